using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlShader = Raylib_cs.Shader;

namespace Matgo.Engine.Raylib;

/// <summary>
/// Render targets as Raylib render textures. Draw lists go through the window's renderer; shader
/// passes run the built-in blur, one fragment shader per kernel made from the engine's weight
/// tables, so the GPU blurs as the CPU backend does. Render textures are stored bottom-up: every
/// copy between them flips, so each one holds its picture the same way up.
/// </summary>
public sealed unsafe class RaylibRenderTargets : IRenderTargetBackend, IDisposable
{
    private const int GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;

    private readonly RaylibRenderer _renderer;
    private readonly RlShader?[] _blur = new RlShader?[3];
    private RenderTexture2D _scratch;

    public RaylibRenderTargets(RaylibRenderer renderer) => _renderer = renderer;

    internal sealed class Handle
    {
        public RenderTexture2D Target;
    }

    internal static bool TryGet(Texture texture, out RenderTexture2D target)
    {
        if (texture.RenderTarget is { IsReleased: false, BackendHandle: Handle h }) { target = h.Target; return true; }
        target = default;
        return false;
    }

    /// <summary>
    /// Draws the sample into a tiny render texture, then copies it plainly and through each blur
    /// kernel, so the GL has made every program those need before a frame asks for one.
    /// </summary>
    internal void Warm(DrawList sample)
    {
        // Screen-size targets have odd sides, a texture's own may not: both are sources of a copy.
        var a = Raylib_cs.Raylib.LoadRenderTexture(64, 64);
        var odd = Raylib_cs.Raylib.LoadRenderTexture(60, 36);
        try
        {
            foreach (var t in new[] { a.Texture, odd.Texture })
            {
                Raylib_cs.Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                Raylib_cs.Raylib.SetTextureWrap(t, TextureWrap.Clamp);
            }
            Raylib_cs.Raylib.BeginTextureMode(a);
            Raylib_cs.Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
            _renderer.Draw(sample);
            Raylib_cs.Raylib.EndTextureMode();
            foreach (var (from, to) in new[] { (a, odd), (odd, a) })
            {
                var region = new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height);
                Copy(from.Texture, region, to, null);
                for (int kernel = 0; kernel < _blur.Length; kernel++) Copy(from.Texture, region, to, Blur(kernel));
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadRenderTexture(a);
            Raylib_cs.Raylib.UnloadRenderTexture(odd);
        }
    }

    public void Allocate(RenderTarget target)
    {
        var rt = Raylib_cs.Raylib.LoadRenderTexture(target.Width, target.Height);
        Raylib_cs.Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        target.BackendHandle = new Handle { Target = rt };
        Clear(target, Engine.Color.Clear);
    }

    public void Free(RenderTarget target)
    {
        if (target.BackendHandle is Handle h && h.Target.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(h.Target);
        target.BackendHandle = null;
    }

    public void Clear(RenderTarget target, Engine.Color color)
    {
        Raylib_cs.Raylib.BeginTextureMode(Rt(target));
        Raylib_cs.Raylib.ClearBackground(RaylibRenderer.ToRl(color));
        Raylib_cs.Raylib.EndTextureMode();
    }

    public void Draw(RenderTarget target, DrawList list, Rect screenRegion)
    {
        var rt = Rt(target);
        if (screenRegion.X == 0 && screenRegion.Y == 0 && (int)screenRegion.Width == target.Width && (int)screenRegion.Height == target.Height)
        {
            Raylib_cs.Raylib.BeginTextureMode(rt);
            _renderer.Draw(list);
            Raylib_cs.Raylib.EndTextureMode();
            return;
        }
        var scale = new Vector2(target.Width / screenRegion.Width, target.Height / screenRegion.Height);
        if (scale.X <= 1 && scale.Y <= 1)
        {
            // Smaller: drawn at the target's size (a quarter of the pixels to fill at half size) rather than at the screen's and copied down.
            Raylib_cs.Raylib.BeginTextureMode(rt);
            Raylib_cs.Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
            _renderer.Draw(list, screenRegion.Min, scale);
            Raylib_cs.Raylib.EndTextureMode();
            return;
        }
        // Larger: drawn as the screen is, then the region scaled over the target.
        var scratch = Scratch((int)MathF.Ceiling(screenRegion.XMax), (int)MathF.Ceiling(screenRegion.YMax));
        Raylib_cs.Raylib.BeginTextureMode(scratch);
        Raylib_cs.Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        _renderer.Draw(list);
        Raylib_cs.Raylib.EndTextureMode();
        var h = scratch.Texture.Height;
        Copy(scratch.Texture, new Rectangle(screenRegion.X, h - screenRegion.Y - screenRegion.Height, screenRegion.Width, -screenRegion.Height), rt, null);
    }

    public void Blit(RenderTarget source, RenderTarget destination, Material? material, int pass)
    {
        var src = Rt(source).Texture;
        if (ReferenceEquals(source, destination))
        {
            // A texture cannot be sampled while it is drawn into: go through the scratch target.
            var scratch = Scratch(source.Width, source.Height);
            Copy(src, new Rectangle(0, 0, src.Width, -src.Height), scratch, null);
            src = scratch.Texture;
        }
        RlShader? shader = null;
        float radius = 0;
        int kernel = 0;
        bool horizontal = true;
        if (material is { } m && m.Shader.Name == BlurShader.Name && pass > 0)
        {
            (kernel, horizontal) = BlurShader.Describe(pass);
            shader = Blur(kernel);
            radius = m.GetFloat(BlurShader.RadiusProperty);
        }
        if (shader is { } s)
        {
            var step = horizontal ? new Vector2(radius / src.Width, 0) : new Vector2(0, radius / src.Height);
            Raylib_cs.Raylib.SetShaderValue(s, Raylib_cs.Raylib.GetShaderLocation(s, "_Step"), step, ShaderUniformDataType.Vec2);
        }
        Copy(src, new Rectangle(0, 0, src.Width, -src.Height), Rt(destination), shader);
    }

    public void Blit(Texture source, RenderTarget destination)
    {
        if (source.RenderTarget is { } target)
        {
            // A target's own texture has no pixels on this side: copy the render texture.
            Blit(target, destination, null, 0);
            return;
        }
        if (!_renderer.TryGetGpuTexture(source, out var gpu)) return;
        Copy(gpu, new Rectangle(0, 0, gpu.Width, gpu.Height), Rt(destination), null);
    }

    public ImageData Read(RenderTarget target)
    {
        var image = Raylib_cs.Raylib.LoadImageFromTexture(Rt(target).Texture);
        try
        {
            Raylib_cs.Raylib.ImageFlipVertical(&image);
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib_cs.Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ImageData(image.Width, image.Height);
            new ReadOnlySpan<byte>(image.Data, pixels.Rgba.Length).CopyTo(pixels.Rgba);
            return pixels;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>Draws a texture region over the whole destination, replacing its pixels (no blending).</summary>
    private static void Copy(Texture2D source, Rectangle region, RenderTexture2D destination, RlShader? shader)
    {
        Raylib_cs.Raylib.BeginTextureMode(destination);
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.Custom);
        if (shader is { } s) Raylib_cs.Raylib.BeginShaderMode(s);
        Raylib_cs.Raylib.DrawTexturePro(source, region, new Rectangle(0, 0, destination.Texture.Width, destination.Texture.Height), Vector2.Zero, 0, RlColor.White);
        if (shader is not null) Raylib_cs.Raylib.EndShaderMode();
        Raylib_cs.Raylib.EndBlendMode();
        Raylib_cs.Raylib.EndTextureMode();
    }

    private static RenderTexture2D Rt(RenderTarget target) =>
        target.BackendHandle is Handle h ? h.Target : throw new InvalidOperationException($"{target.Name} is not a Raylib render target");

    private RenderTexture2D Scratch(int width, int height)
    {
        if (_scratch.Id != 0 && _scratch.Texture.Width == width && _scratch.Texture.Height == height) return _scratch;
        if (_scratch.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(_scratch);
        _scratch = Raylib_cs.Raylib.LoadRenderTexture(width, height);
        Raylib_cs.Raylib.SetTextureFilter(_scratch.Texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(_scratch.Texture, TextureWrap.Clamp);
        return _scratch;
    }

    private RlShader Blur(int kernel)
    {
        if (_blur[kernel] is { } s) return s;
        // No vertex source: Raylib's default vertex shader.
        var fs = Encoding.UTF8.GetBytes(BlurSource(kernel) + "\0");
        RlShader shader;
        fixed (byte* p = fs) shader = Raylib_cs.Raylib.LoadShaderFromMemory((sbyte*)null, (sbyte*)p);
        _blur[kernel] = shader;
        return shader;
    }

    /// <summary>The fragment shader of one kernel: its weights baked in, the tap step a uniform.</summary>
    internal static string BlurSource(int kernel)
    {
        var w = BlurShader.KernelWeights(kernel);
        var sb = new StringBuilder();
        sb.Append("#version 330\nin vec2 fragTexCoord;\nin vec4 fragColor;\nuniform sampler2D texture0;\nuniform vec2 _Step;\nout vec4 finalColor;\n");
        sb.Append("void main() {\n  vec4 acc = texture(texture0, fragTexCoord) * ").Append(F(w[0])).Append(";\n");
        for (int i = 1; i < w.Length; i++)
            sb.Append("  acc += (texture(texture0, fragTexCoord + _Step * ").Append(i).Append(".0) + texture(texture0, fragTexCoord - _Step * ")
              .Append(i).Append(".0)) * ").Append(F(w[i])).Append(";\n");
        sb.Append("  finalColor = acc;\n}\n");
        return sb.ToString();

        static string F(float v) => v.ToString("0.000000000", CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        foreach (var s in _blur) if (s is { } shader) Raylib_cs.Raylib.UnloadShader(shader);
        if (_scratch.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(_scratch);
        _scratch = default;
    }
}
