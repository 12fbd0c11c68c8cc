using System.Numerics;

namespace Matgo.Engine;

/// <summary>
/// Draws draw-list commands into CPU pixels for headless render targets: solid and textured quads
/// (rotated, mirrored, nine-sliced; textures sampled nearest) blended over what is there, inside the
/// open clips. Fills draw whole and text is not drawn: the CPU has no font, and what tests read of
/// a capture is its pictures.
/// </summary>
public static class CpuRasterizer
{
    /// <summary>Draws the commands that fall in <paramref name="region"/> (screen pixels) over the whole of <paramref name="target"/>.</summary>
    public static void Draw(ImageData target, ReadOnlySpan<DrawCommand> commands, Rect region)
    {
        var scale = new Vector2(target.Width / region.Width, target.Height / region.Height);
        var clips = new Stack<Rect>();
        var full = new Rect(0, 0, target.Width, target.Height);
        foreach (ref readonly var c in commands)
        {
            switch (c.Kind)
            {
                case DrawKind.PushClip:
                {
                    var r = new Rect((c.Clip.X - region.X) * scale.X, (c.Clip.Y - region.Y) * scale.Y, c.Clip.Width * scale.X, c.Clip.Height * scale.Y);
                    clips.Push((clips.Count > 0 ? clips.Peek() : full).Intersect(r));
                    break;
                }
                case DrawKind.PopClip:
                    if (clips.Count > 0) clips.Pop();
                    break;
                case DrawKind.Rect:
                case DrawKind.Sprite:
                case DrawKind.NineSlice:
                    Quad(target, in c, region.Min, scale, clips.Count > 0 ? clips.Peek() : full);
                    break;
            }
        }
    }

    private static void Quad(ImageData target, in DrawCommand c, Vector2 origin, Vector2 scale, Rect clip)
    {
        if (c.Size.X == 0 || c.Size.Y == 0 || c.Color.A <= 0) return;
        if (c.Kind != DrawKind.Rect && (c.Texture is null || c.Texture.IsReleased)) return;
        float rad = c.Rotation * MathF.PI / 180f;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        // Local quad point (0..Size) to target pixels: rotate around Origin, place at Position.
        var (pos, pivot) = (c.Position, c.Origin);
        Vector2 ToTarget(Vector2 l)
        {
            var d = l - pivot;
            var s = pos + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
            return (s - origin) * scale;
        }
        Span<Vector2> corners = stackalloc Vector2[] { ToTarget(Vector2.Zero), ToTarget(new(c.Size.X, 0)), ToTarget(c.Size), ToTarget(new(0, c.Size.Y)) };
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        int x0 = Math.Max((int)MathF.Floor(MathF.Max(min.X, clip.X)), 0), y0 = Math.Max((int)MathF.Floor(MathF.Max(min.Y, clip.Y)), 0);
        int x1 = Math.Min((int)MathF.Ceiling(MathF.Min(max.X, clip.XMax)), target.Width), y1 = Math.Min((int)MathF.Ceiling(MathF.Min(max.Y, clip.YMax)), target.Height);
        var tint = c.Color;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            float px = x + 0.5f, py = y + 0.5f;
            if (px < clip.X || px >= clip.XMax || py < clip.Y || py >= clip.YMax) continue;
            // Back from target pixels to the quad's local point.
            var s = new Vector2(px / scale.X, py / scale.Y) + origin - c.Position;
            var l = new Vector2(s.X * cos + s.Y * sin, -s.X * sin + s.Y * cos) + c.Origin;
            if (l.X < 0 || l.Y < 0 || l.X >= c.Size.X || l.Y >= c.Size.Y) continue;
            Color col = c.Kind == DrawKind.Rect ? tint : Texel(in c, l) * tint;
            Blend(target, x, y, col);
        }
    }

    private static Color Texel(in DrawCommand c, Vector2 l)
    {
        var tex = c.Texture!.Pixels;
        var src = c.Source;
        float u, v;
        if (c.Kind == DrawKind.NineSlice)
        {
            float bs = c.BorderScale > 0 ? c.BorderScale : 1f;
            u = Slice(l.X, c.Size.X, MathF.Abs(src.Width), c.Border.X, c.Border.Z, bs);
            v = Slice(l.Y, c.Size.Y, MathF.Abs(src.Height), c.Border.Y, c.Border.W, bs);
            u = MathF.Min(src.X, src.X + src.Width) + u;
            v = MathF.Min(src.Y, src.Y + src.Height) + v;
        }
        else
        {
            // A mirrored source comes as its far edge with a negative extent.
            u = src.X + l.X / c.Size.X * src.Width;
            v = src.Y + l.Y / c.Size.Y * src.Height;
        }
        int tx = Math.Clamp((int)MathF.Floor(u), 0, tex.Width - 1), ty = Math.Clamp((int)MathF.Floor(v), 0, tex.Height - 1);
        int i = (ty * tex.Width + tx) * 4;
        return Color.FromBytes(tex.Rgba[i], tex.Rgba[i + 1], tex.Rgba[i + 2], tex.Rgba[i + 3]);
    }

    /// <summary>Source offset of a nine-slice along one axis: borders at <paramref name="scale"/>, the middle stretched.</summary>
    private static float Slice(float p, float size, float src, float near, float far, float scale)
    {
        float nearOut = near * scale, farOut = far * scale;
        if (p < nearOut) return p / scale;
        if (p >= size - farOut) return src - (size - p) / scale;
        float mid = size - nearOut - farOut;
        return mid <= 0 ? near : near + (p - nearOut) / mid * (src - near - far);
    }

    private static void Blend(ImageData target, int x, int y, Color c)
    {
        int i = (y * target.Width + x) * 4;
        var p = target.Rgba;
        float da = p[i + 3] / 255f, a = c.A;
        float oa = a + da * (1 - a);
        if (oa <= 0) { p[i] = p[i + 1] = p[i + 2] = p[i + 3] = 0; return; }
        p[i] = Mix(c.R, p[i], a, da, oa);
        p[i + 1] = Mix(c.G, p[i + 1], a, da, oa);
        p[i + 2] = Mix(c.B, p[i + 2], a, da, oa);
        p[i + 3] = (byte)Math.Clamp((int)MathF.Round(oa * 255), 0, 255);
    }

    private static byte Mix(float src, byte dst, float a, float da, float oa) =>
        (byte)Math.Clamp((int)MathF.Round((src * a + dst / 255f * da * (1 - a)) / oa * 255), 0, 255);
}
