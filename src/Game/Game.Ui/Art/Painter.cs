using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.Art;

/// <summary>
/// A small anti-aliased rasteriser over <see cref="ImageData"/>. Every shape is a signed distance
/// (negative inside); a pixel's coverage is how far its centre lies inside the edge, which gives
/// one pixel of smoothing without supersampling. Paint is blended source-over.
/// </summary>
public sealed class Painter
{
    public Painter(ImageData image) => Image = image;

    public ImageData Image { get; }
    public int Width => Image.Width;
    public int Height => Image.Height;

    public delegate float Distance(float x, float y);
    public delegate Color Paint(float x, float y);

    public void Clear(Color c)
    {
        byte r = c.R8, g = c.G8, b = c.B8, a = c.A8;
        var px = Image.Rgba;
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
    }

    /// <summary>
    /// Fills where <paramref name="distance"/> is negative, within the given bounds. The distance must be
    /// a true one (it changes by at most one a pixel), as every shape here is: a pixel far inside or
    /// outside then vouches for its neighbours along the row, which are filled or passed unmeasured.
    /// </summary>
    public void Fill(float x0, float y0, float x1, float y1, Distance distance, Paint paint) => Cover(x0, y0, x1, y1, distance, paint, default);

    public void Fill(float x0, float y0, float x1, float y1, Distance distance, Color color) => Cover(x0, y0, x1, y1, distance, null, color);

    private void Cover(float x0, float y0, float x1, float y1, Distance distance, Paint? paint, Color color)
    {
        int ix0 = Math.Max(0, (int)MathF.Floor(x0) - 1), iy0 = Math.Max(0, (int)MathF.Floor(y0) - 1);
        int ix1 = Math.Min(Width, (int)MathF.Ceiling(x1) + 1), iy1 = Math.Min(Height, (int)MathF.Ceiling(y1) + 1);
        for (int y = iy0; y < iy1; y++)
        {
            float py = y + 0.5f;
            for (int x = ix0; x < ix1;)
            {
                float px = x + 0.5f, d = distance(px, py);
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover > 0f) Blend(x, y, paint is null ? color : paint(px, py), cover);
                x++;
                // The next pixels lie at least |d| - 1 from the edge, one pixel kept as a margin for rounding.
                int sure = (int)(MathF.Abs(d) - 1.5f);
                if (sure <= 0) continue;
                int end = Math.Min(ix1, x + sure);
                if (d > 0) x = end;
                else for (; x < end; x++) Blend(x, y, paint is null ? color : paint(x + 0.5f, py));
            }
        }
    }

    public void FillRect(float x, float y, float w, float h, Color c) => FillRoundedRect(x, y, w, h, 0, c);

    public void FillRoundedRect(float x, float y, float w, float h, float radius, Color c) =>
        Fill(x, y, x + w, y + h, RoundedRect(x, y, w, h, radius), c);

    public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, Color c)
    {
        var d = RoundedRect(x, y, w, h, radius);
        float half = thickness / 2;
        Fill(x - half, y - half, x + w + half, y + h + half, (px, py) => MathF.Abs(d(px, py)) - half, c);
    }

    /// <summary>A rectangle (optionally rounded) shading from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public void VerticalGradient(float x, float y, float w, float h, float radius, Color top, Color bottom) =>
        Fill(x, y, x + w, y + h, RoundedRect(x, y, w, h, radius), (_, py) => Color.Lerp(top, bottom, (py - y) / h));

    public void RadialGradient(float cx, float cy, float radius, Color inner, Color outer) =>
        Fill(cx - radius, cy - radius, cx + radius, cy + radius, Circle(cx, cy, radius),
            (px, py) => Color.Lerp(inner, outer, Vector2.Distance(new(px, py), new(cx, cy)) / radius));

    public void FillCircle(float cx, float cy, float r, Color c) => Fill(cx - r, cy - r, cx + r, cy + r, Circle(cx, cy, r), c);

    public void StrokeCircle(float cx, float cy, float r, float thickness, Color c)
    {
        float half = thickness / 2, o = r + half;
        Fill(cx - o, cy - o, cx + o, cy + o, (px, py) => MathF.Abs(Vector2.Distance(new(px, py), new(cx, cy)) - r) - half, c);
    }

    /// <summary>An ellipse with radii rx, ry, turned by <paramref name="degrees"/> clockwise.</summary>
    public void FillEllipse(float cx, float cy, float rx, float ry, Color c, float degrees = 0)
    {
        float rad = degrees * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float m = MathF.Max(rx, ry);
        float k = MathF.Min(rx, ry);
        Fill(cx - m, cy - m, cx + m, cy + m, (px, py) =>
        {
            float dx = px - cx, dy = py - cy;
            float lx = dx * cos + dy * sin, ly = -dx * sin + dy * cos;
            // Scaled-circle distance: exact on the axes, close enough elsewhere for small shapes.
            return (MathF.Sqrt(lx * lx / (rx * rx) + ly * ly / (ry * ry)) - 1f) * k;
        }, c);
    }

    /// <summary>A stroke with round ends.</summary>
    public void Line(float x0, float y0, float x1, float y1, float thickness, Color c)
    {
        float half = thickness / 2;
        var a = new Vector2(x0, y0);
        var ab = new Vector2(x1, y1) - a;
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        Fill(MathF.Min(x0, x1) - half, MathF.Min(y0, y1) - half, MathF.Max(x0, x1) + half, MathF.Max(y0, y1) + half, (px, py) =>
        {
            var ap = new Vector2(px, py) - a;
            float t = Math.Clamp(Vector2.Dot(ap, ab) / len2, 0f, 1f);
            return Vector2.Distance(ap, ab * t) - half;
        }, c);
    }

    public void Polyline(ReadOnlySpan<Vector2> points, float thickness, Color c)
    {
        for (int i = 0; i + 1 < points.Length; i++) Line(points[i].X, points[i].Y, points[i + 1].X, points[i + 1].Y, thickness, c);
    }

    /// <summary>A closed polygon (even-odd rule).</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color c)
    {
        if (points.Length < 3) return;
        var pts = points.ToArray();
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in pts) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
        Fill(x0, y0, x1, y1, (px, py) => PolygonDistance(pts, new Vector2(px, py)), c);
    }

    /// <summary>A regular star or polygon: <paramref name="points"/> tips, alternating outer and inner radius.</summary>
    public void FillStar(float cx, float cy, int points, float outer, float inner, Color c, float degrees = 0)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = (degrees + i * 180f / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + r * MathF.Sin(a), cy - r * MathF.Cos(a));
        }
        FillPolygon(pts, c);
    }

    public static Distance Circle(float cx, float cy, float r) => (px, py) => Vector2.Distance(new(px, py), new(cx, cy)) - r;

    public static Distance RoundedRect(float x, float y, float w, float h, float radius)
    {
        float hx = w / 2, hy = h / 2, cx = x + hx, cy = y + hy;
        float r = Math.Clamp(radius, 0f, MathF.Min(hx, hy));
        return (px, py) =>
        {
            float qx = MathF.Abs(px - cx) - (hx - r), qy = MathF.Abs(py - cy) - (hy - r);
            float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
            return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
        };
    }

    internal static float PolygonDistance(Vector2[] v, Vector2 p)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            float t = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-9f), 0f, 1f);
            d = MathF.Min(d, (w - e * t).LengthSquared());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        float dist = MathF.Sqrt(d);
        return inside ? -dist : dist;
    }

    /// <summary>Source-over blend of a non-premultiplied colour at the given coverage.</summary>
    public void Blend(int x, int y, Color c, float coverage = 1f)
    {
        float sa = Math.Clamp(c.A * coverage, 0f, 1f);
        if (sa <= 0f) return;
        int i = (y * Width + x) * 4;
        var px = Image.Rgba;
        int under = px[i + 3];
        if (under == 0 || sa >= 1f)
        {
            // Nothing beneath, or nothing of it shows: the colour itself at its alpha.
            px[i] = ToByte(c.R);
            px[i + 1] = ToByte(c.G);
            px[i + 2] = ToByte(c.B);
            px[i + 3] = ToByte(sa);
            return;
        }
        float k = under * (1f / 255f) * (1 - sa);
        float oa = sa + k;
        // One division for the three channels: each is (source * sa + dest * k) / oa.
        float inv = 1f / oa, s = sa * inv, d = k * inv * (1f / 255f);
        px[i] = ToByte(c.R * s + px[i] * d);
        px[i + 1] = ToByte(c.G * s + px[i + 1] * d);
        px[i + 2] = ToByte(c.B * s + px[i + 2] * d);
        px[i + 3] = ToByte(oa);
    }

    public Color Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        var px = Image.Rgba;
        return Color.FromBytes(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    /// <summary>Copies another image here with its top-left at (x, y), unblended.</summary>
    public void Copy(ImageData source, int x, int y)
    {
        for (int row = 0; row < source.Height; row++)
        {
            int ty = y + row;
            if (ty < 0 || ty >= Height) continue;
            int sx0 = Math.Max(0, -x), sx1 = Math.Min(source.Width, Width - x);
            if (sx1 <= sx0) continue;
            Buffer.BlockCopy(source.Rgba, (row * source.Width + sx0) * 4, Image.Rgba, (ty * Width + x + sx0) * 4, (sx1 - sx0) * 4);
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
