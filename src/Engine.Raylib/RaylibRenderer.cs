using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Matgo.Engine.Raylib;

/// <summary>Draws the engine's draw list with Raylib, in order, into whatever target is bound.</summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    private const int Quads = 0x0007;
    private static readonly Vector2[] OutlineDirections = BuildOutlineDirections();

    private readonly TextureCache _textures = new();
    private readonly List<Texture> _unpainted = new();

    /// <summary>
    /// Paints the pictures of <paramref name="list"/> that are painted at their first draw (a new
    /// screen's buttons and plates), side by side on the pool, before any of them is uploaded.
    /// </summary>
    public void PaintAhead(DrawList list)
    {
        foreach (ref readonly var c in list.AsSpan())
            if (c.Texture is { IsPainted: false } t && !_unpainted.Contains(t)) _unpainted.Add(t);
        if (_unpainted.Count == 0) return;
        try
        {
            if (_unpainted.Count > 1) Parallel.ForEach(_unpainted, t => _ = t.Pixels);
        }
        catch (AggregateException)
        {
            // A picture that cannot be painted fails again at its upload, with its own error.
        }
        _unpainted.Clear();
    }

    /// <summary>Uploads this frame's share of the queued pictures.</summary>
    public void UploadAhead(TextureUploadQueue queue)
    {
        if (queue.Pending) queue.Step(t => _textures.TryGet(t, out _));
    }

    private readonly ClipStack _clips = new();
    private readonly Vector2[] _rim = new Vector2[8];
    private readonly TintShaderProgram _tint = new();

    public RaylibRenderer(RaylibFont font) => Font = font;

    public RaylibFont Font { get; }
    public int TextureCount => _textures.Count;

    /// <summary>The GPU copy of a texture, uploading it if needed (benchmarks draw it directly).</summary>
    internal bool TryGetGpuTexture(Texture texture, out Texture2D gpu) => _textures.TryGet(texture, out gpu);

    public void Draw(DrawList list) => Draw(list, Vector2.Zero, Vector2.One);

    /// <summary>
    /// Draws the list with screen point p landing on (p - <paramref name="origin"/>) * <paramref name="scale"/>
    /// of the bound target, clips included: a region drawn smaller is drawn at the target's own size
    /// rather than at the screen's and copied down.
    /// </summary>
    public void Draw(DrawList list, Vector2 origin, Vector2 scale)
    {
        bool moved = origin != Vector2.Zero || scale != Vector2.One;
        if (moved)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PushMatrix();
            Rlgl.Scalef(scale.X, scale.Y, 1);
            Rlgl.Translatef(-origin.X, -origin.Y, 0);
        }
        _clips.Place(origin, scale);
        try { DrawCommands(list.AsSpan()); }
        finally
        {
            _clips.Place(Vector2.Zero, Vector2.One);
            if (moved)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.PopMatrix();
            }
        }
    }

    /// <summary>
    /// Draws the list's commands from <paramref name="from"/> up to <paramref name="to"/>, as the
    /// whole list would draw them there (a clip open at <paramref name="from"/> is not reopened).
    /// </summary>
    internal void Draw(DrawList list, int from, int to) => DrawCommands(list.AsSpan()[from..to]);

    private void DrawCommands(ReadOnlySpan<DrawCommand> commands)
    {
        Font.Flush();
        _textures.Sweep();
        _clips.Clear();
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (Shortcuts && IsHidden(commands, i))
            {
                Hidden++;
                continue;
            }
            switch (c.Kind)
            {
                case DrawKind.Sprite when c.FlashAmount > 0f:
                    Blend(true);
                    _tint.Begin(c.FlashAmount, c.FlashColor);
                    DrawSprite(in c, plain: false);
                    TintShaderProgram.End();
                    break;
                case DrawKind.Sprite: DrawSprite(in c, plain: true); break;
                case DrawKind.NineSlice: DrawNineSlice(in c); break;
                case DrawKind.Rect:
                {
                    var colour = ToRl(c.Color);
                    Blend(!(colour.A == 255 && Large(c.Size)));
                    Raylib_cs.Raylib.DrawRectanglePro(new Rectangle(c.Position, c.Size), c.Origin, c.Rotation, colour);
                    break;
                }
                case DrawKind.Text: Blend(true); DrawText(in c); break;
                case DrawKind.PushClip:
                {
                    var r = _clips.Push(c.Clip);
                    Raylib_cs.Raylib.BeginScissorMode(r.X, r.Y, r.W, r.H);
                    break;
                }
                case DrawKind.PopClip:
                    if (!_clips.Pop()) break;
                    if (_clips.Depth == 0) Raylib_cs.Raylib.EndScissorMode();
                    else { var t = _clips.Top; Raylib_cs.Raylib.BeginScissorMode(t.X, t.Y, t.W, t.H); }
                    break;
            }
        }
        if (_clips.Depth > 0) Raylib_cs.Raylib.EndScissorMode();
        Blend(true);
    }

    /// <summary>
    /// Off only in tests, which draw a list both ways: with the shortcuts a software GL is spared
    /// (plain rectangles for one-colour pictures, no blending of large opaque draws, nothing drawn
    /// that a later opaque draw hides wholly) and without, for the same pixels.
    /// </summary>
    internal bool Shortcuts { get; set; } = true;

    /// <summary>Draws left out because a later opaque draw hid them, since the renderer was made.</summary>
    internal int Hidden { get; private set; }

    /// <summary>One-colour pictures drawn as plain rectangles, since the renderer was made.</summary>
    internal int PlainRects { get; private set; }

    /// <summary>Draws made with blending off, since the renderer was made.</summary>
    internal int Unblended { get; private set; }

    // Blending an opaque pixel gives the pixel itself; below this area the state change costs more than it saves.
    private const float UnblendedArea = 256 * 256;
    private const int HiddenLookahead = 8;
    private bool _unblended;

    private static bool Large(Vector2 size) => MathF.Abs(size.X * size.Y) >= UnblendedArea;

    private void Blend(bool on)
    {
        if (!Shortcuts || on != _unblended) return;
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableColorBlend();
        else
        {
            Rlgl.DisableColorBlend();
            Unblended++;
        }
        _unblended = !on;
    }

    /// <summary>
    /// True when one of the next few draws is opaque, unturned and covers this draw's whole box,
    /// with no clip opened or closed between: every pixel this draw would set is set again.
    /// </summary>
    private bool IsHidden(ReadOnlySpan<DrawCommand> commands, int at)
    {
        ref readonly var c = ref commands[at];
        if (c.Kind is not (DrawKind.Sprite or DrawKind.NineSlice or DrawKind.Rect) || c.Rotation != 0f || c.Size.X < 0f || c.Size.Y < 0f) return false;
        var box = new Rect(c.Position.X - c.Origin.X, c.Position.Y - c.Origin.Y, c.Size.X, c.Size.Y);
        int end = Math.Min(commands.Length, at + 1 + HiddenLookahead);
        for (int j = at + 1; j < end; j++)
        {
            ref readonly var k = ref commands[j];
            if (k.Kind is DrawKind.PushClip or DrawKind.PopClip) return false;
            if (CoversOpaque(in k, box)) return true;
        }
        return false;
    }

    private bool CoversOpaque(in DrawCommand k, Rect box)
    {
        if (k.Rotation != 0f || k.Color.A8 != 255 || k.FlashAmount > 0f) return false;
        float x = k.Position.X - k.Origin.X, y = k.Position.Y - k.Origin.Y;
        if (box.X < x || box.Y < y || box.XMax > x + k.Size.X || box.YMax > y + k.Size.Y) return false;
        return k.Kind switch
        {
            DrawKind.Rect => true,
            DrawKind.Sprite => k.Fill == FillMethod.None && OpaqueTexture(k.Texture),
            DrawKind.NineSlice => OpaqueTexture(k.Texture),
            _ => false,
        };
    }

    private bool OpaqueTexture(Texture? t) =>
        t is not null && !RaylibRenderTargets.TryGet(t, out _) && _textures.TryGet(t, out _, out var texels) && texels.Opaque;

    internal static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    private void DrawSprite(in DrawCommand c, bool plain)
    {
        if (c.Texture is null) return;
        var src = new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height);
        Texture2D gpu;
        if (RaylibRenderTargets.TryGet(c.Texture, out var rt))
        {
            // A render target is stored bottom-up: take the region from the other end, flipped.
            gpu = rt.Texture;
            var near = ToRaylibSource(src);
            var flipped = new Rectangle(near.X, gpu.Height - near.Y - near.Height, near.Width, -near.Height);
            if (plain) Blend(true);
            Raylib_cs.Raylib.DrawTexturePro(gpu, flipped, new Rectangle(c.Position, c.Size), c.Origin, c.Rotation, ToRl(c.Color));
            return;
        }
        if (!_textures.TryGet(c.Texture, out gpu, out var texels)) return;
        var dest = new Rectangle(c.Position, c.Size);
        var origin = c.Origin;
        float a = Math.Clamp(c.FillAmount, 0f, 1f);
        switch (c.Fill)
        {
            case FillMethod.None:
                break;
            case FillMethod.Horizontal:
                if (a <= 0f) return;
                if (c.FillOrigin == 1)
                {
                    float cut = 1f - a;
                    src.X += src.Width * cut;
                    origin.X -= c.Size.X * cut;
                }
                src.Width *= a;
                dest.Width *= a;
                break;
            case FillMethod.Vertical:
                if (a <= 0f) return;
                if (c.FillOrigin == 0)
                {
                    float cut = 1f - a;
                    src.Y += src.Height * cut;
                    origin.Y -= c.Size.Y * cut;
                }
                src.Height *= a;
                dest.Height *= a;
                break;
            case FillMethod.Radial360:
                if (plain) Blend(true);
                DrawRadial(in c, gpu, a);
                return;
        }
        var tint = ToRl(c.Color);
        if (plain && Shortcuts && texels.Uniform)
        {
            // Any sample of a one-colour picture is that colour: the same pixels as a plain rectangle.
            var colour = Modulate(texels, tint);
            Blend(!(colour.A == 255 && Large(c.Size)));
            Raylib_cs.Raylib.DrawRectanglePro(dest, origin, c.Rotation, colour);
            PlainRects++;
            return;
        }
        if (plain) Blend(!(texels.Opaque && tint.A == 255 && Large(c.Size)));
        Raylib_cs.Raylib.DrawTexturePro(gpu, ToRaylibSource(src), dest, origin, c.Rotation, tint);
    }

    /// <summary>The texel times the tint, rounded as the GL stores it (t·c/255 never falls on a half).</summary>
    internal static RlColor Modulate(TexelSummary t, RlColor c) =>
        new((byte)((t.R * c.R + 127) / 255), (byte)((t.G * c.G + 127) / 255), (byte)((t.B * c.B + 127) / 255), (byte)((t.A * c.A + 127) / 255));

    /// <summary>
    /// A mirrored source comes as its far edge and a negative extent (X = right edge, Width &lt; 0);
    /// Raylib wants the near edge with the negative extent, and flips inside it.
    /// </summary>
    internal static Rectangle ToRaylibSource(Rectangle src)
    {
        if (src.Width < 0) src.X += src.Width;
        if (src.Height < 0) src.Y += src.Height;
        return src;
    }

    private void DrawRadial(in DrawCommand c, Texture2D gpu, float amount)
    {
        if (amount >= 1f)
        {
            Raylib_cs.Raylib.DrawTexturePro(gpu, ToRaylibSource(new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height)),
                new Rectangle(c.Position, c.Size), c.Origin, c.Rotation, ToRl(c.Color));
            return;
        }
        int n = RadialFill.Build(amount, c.FillOrigin, c.FillClockwise, _rim);
        if (n < 2) return;
        float rad = c.Rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float tw = gpu.Width, th = gpu.Height;
        var col = c.Color;
        var pos = c.Position; var size = c.Size; var origin = c.Origin; var srcRect = c.Source;

        Rlgl.CheckRenderBatchLimit(4 * n);
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(col.R8, col.G8, col.B8, col.A8);
        var centre = new Vector2(0.5f, 0.5f);
        for (int i = 0; i + 1 < n; i++)
        {
            // Quads are drawn counter-clockwise on screen; a clockwise sweep runs the other way.
            var p = c.FillClockwise ? _rim[i + 1] : _rim[i];
            var q = c.FillClockwise ? _rim[i] : _rim[i + 1];
            Vertex(centre); Vertex(p); Vertex(q); Vertex(q);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(Vector2 unit)
        {
            float lx = unit.X * size.X - origin.X, ly = unit.Y * size.Y - origin.Y;
            Rlgl.TexCoord2f((srcRect.X + unit.X * srcRect.Width) / tw, (srcRect.Y + unit.Y * srcRect.Height) / th);
            Rlgl.Vertex2f(pos.X + lx * cos - ly * sin, pos.Y + lx * sin + ly * cos);
        }
    }

    private void DrawNineSlice(in DrawCommand c)
    {
        if (c.Texture is null || !_textures.TryGet(c.Texture, out var gpu, out var texels)) return;
        Blend(!(texels.Opaque && c.Color.A8 == 255 && Large(c.Size)));
        // Nine-slices do not mirror: take the region as it is.
        var region = ToRaylibSource(new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height));
        var info = new NPatchInfo
        {
            Source = new Rectangle(region.X, region.Y, MathF.Abs(region.Width), MathF.Abs(region.Height)),
            Left = (int)c.Border.X, Top = (int)c.Border.Y, Right = (int)c.Border.Z, Bottom = (int)c.Border.W,
            Layout = NPatchLayout.NinePatch,
        };
        float s = c.BorderScale > 0f ? c.BorderScale : 1f;
        if (MathF.Abs(s - 1f) < 1e-3f)
        {
            Raylib_cs.Raylib.DrawTextureNPatch(gpu, info, new Rectangle(c.Position, c.Size), c.Origin, c.Rotation, ToRl(c.Color));
            return;
        }
        // Borders are drawn s screen pixels per source pixel: lay the patch out in unscaled units
        // and scale the whole quad set around its pivot.
        Rlgl.PushMatrix();
        Rlgl.Translatef(c.Position.X, c.Position.Y, 0);
        Rlgl.Rotatef(c.Rotation, 0, 0, 1);
        Rlgl.Scalef(s, s, 1);
        Raylib_cs.Raylib.DrawTextureNPatch(gpu, info, new Rectangle(0, 0, c.Size.X / s, c.Size.Y / s), c.Origin / s, 0, ToRl(c.Color));
        Rlgl.PopMatrix();
    }

    private void DrawText(in DrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0) return;
        var from = -c.Origin;
        if (c.OutlineWidth > 0 && c.OutlineColor.A > 0)
        {
            foreach (var d in OutlineDirections)
                Font.DrawLine(c.Text, c.Position, from + d * c.OutlineWidth, c.Rotation, c.FontSize, c.OutlineColor, c.OutlineColor, false);
        }
        Font.DrawLine(c.Text, c.Position, from, c.Rotation, c.FontSize, c.Color, c.GradientBottom, c.HasGradient);
    }

    private static Vector2[] BuildOutlineDirections()
    {
        var d = new Vector2[8];
        for (int i = 0; i < 8; i++) d[i] = new Vector2(MathF.Cos(i * MathF.PI / 4), MathF.Sin(i * MathF.PI / 4));
        return d;
    }

    public void Dispose()
    {
        _tint.Dispose();
        _textures.Dispose();
    }
}
