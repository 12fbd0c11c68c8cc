namespace Matgo.Engine;

/// <summary>
/// Render targets on the CPU, for headless hosts and tests: the pixels live in the target's texture
/// (RGBA8, top row first) and every write bumps its version. Draw lists are drawn by
/// <see cref="CpuRasterizer"/>; shader passes are the built-in blur's, computed here.
/// </summary>
public sealed class CpuRenderTargets : IRenderTargetBackend
{
    public void Allocate(RenderTarget target) { }

    public void Free(RenderTarget target) { }

    public void Clear(RenderTarget target, Color color)
    {
        var px = target.Texture.Pixels.Rgba;
        byte r = color.R8, g = color.G8, b = color.B8, a = color.A8;
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        Touch(target);
    }

    public void Draw(RenderTarget target, DrawList list, Rect screenRegion)
    {
        CpuRasterizer.Draw(target.Texture.Pixels, list.AsSpan(), screenRegion);
        Touch(target);
    }

    public void Blit(RenderTarget source, RenderTarget destination, Material? material, int pass)
    {
        // A target copied into itself reads from a snapshot.
        var src = ReferenceEquals(source, destination) ? Copy(source.Texture.Pixels) : source.Texture.Pixels;
        var dst = destination.Texture.Pixels;
        if (material is null || material.Shader.Name != BlurShader.Name) Scale(src, dst);
        else BlurPass(src, dst, pass, material.GetFloat(BlurShader.RadiusProperty));
        Touch(destination);
    }

    public void Blit(Texture source, RenderTarget destination)
    {
        Scale(source.Pixels, destination.Texture.Pixels);
        Touch(destination);
    }

    public ImageData Read(RenderTarget target) => Copy(target.Texture.Pixels);

    private static void Touch(RenderTarget target) => target.Texture.Update(target.Texture.Pixels);

    private static ImageData Copy(ImageData image) => new(image.Width, image.Height, (byte[])image.Rgba.Clone());

    /// <summary>A bilinear copy scaled to the destination, pixel centres matched.</summary>
    private static void Scale(ImageData src, ImageData dst)
    {
        Span<float> c = stackalloc float[4];
        float fx = (float)src.Width / dst.Width, fy = (float)src.Height / dst.Height;
        for (int y = 0; y < dst.Height; y++)
        for (int x = 0; x < dst.Width; x++)
        {
            Sample(src, (x + 0.5f) * fx - 0.5f, (y + 0.5f) * fy - 0.5f, c);
            Store(dst, x, y, c);
        }
    }

    /// <summary>One pass of the built-in blur: the kernel's taps along one axis, <paramref name="radius"/> source pixels apart.</summary>
    public static void BlurPass(ImageData src, ImageData dst, int pass, float radius)
    {
        var (kernel, horizontal) = BlurShader.Describe(pass);
        var weights = BlurShader.KernelWeights(kernel);
        Span<float> acc = stackalloc float[4];
        Span<float> c = stackalloc float[4];
        float fx = (float)src.Width / dst.Width, fy = (float)src.Height / dst.Height;
        for (int y = 0; y < dst.Height; y++)
        for (int x = 0; x < dst.Width; x++)
        {
            float cx = (x + 0.5f) * fx - 0.5f, cy = (y + 0.5f) * fy - 0.5f;
            acc.Clear();
            for (int i = -(weights.Length - 1); i < weights.Length; i++)
            {
                float d = i * radius;
                Sample(src, horizontal ? cx + d : cx, horizontal ? cy : cy + d, c);
                float w = weights[Math.Abs(i)];
                for (int k = 0; k < 4; k++) acc[k] += c[k] * w;
            }
            Store(dst, x, y, acc);
        }
    }

    /// <summary>Bilinear sample at a point in pixel-centre coordinates, edges clamped; components 0 to 255.</summary>
    private static void Sample(ImageData img, float x, float y, Span<float> c)
    {
        x = Math.Clamp(x, 0, img.Width - 1);
        y = Math.Clamp(y, 0, img.Height - 1);
        int x0 = (int)x, y0 = (int)y;
        int x1 = Math.Min(x0 + 1, img.Width - 1), y1 = Math.Min(y0 + 1, img.Height - 1);
        float ax = x - x0, ay = y - y0;
        var p = img.Rgba;
        int i00 = (y0 * img.Width + x0) * 4, i10 = (y0 * img.Width + x1) * 4;
        int i01 = (y1 * img.Width + x0) * 4, i11 = (y1 * img.Width + x1) * 4;
        for (int k = 0; k < 4; k++)
        {
            float top = p[i00 + k] + (p[i10 + k] - p[i00 + k]) * ax;
            float bottom = p[i01 + k] + (p[i11 + k] - p[i01 + k]) * ax;
            c[k] = top + (bottom - top) * ay;
        }
    }

    private static void Store(ImageData img, int x, int y, ReadOnlySpan<float> c)
    {
        int i = (y * img.Width + x) * 4;
        for (int k = 0; k < 4; k++) img.Rgba[i + k] = (byte)Math.Clamp((int)MathF.Round(c[k]), 0, 255);
    }
}
