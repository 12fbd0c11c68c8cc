/*
 * Draws shapes into a byte array by way of distance functions, which give a point's distance from
 * the shape's edge, negative inside. Fill visits the pixels of a box, turns the distance at each
 * centre into coverage and hands it to Blend, which writes to Rgb. The named shapes supply a box,
 * a distance and a colour, while gradient and glow call Blend directly. Later calls paint over
 * earlier ones, so the order of drawing matters.
 */
using System.Numerics;

namespace Matgo.LocalServer.Content.Art;

/// <summary>
/// An RGB picture drawn with soft-edged shapes (each shape a distance function, one pixel of blend at
/// its edge), for the pictures the content host serves.
/// </summary>
internal sealed class Canvas
{
    public delegate float Distance(float x, float y);

    public Canvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "picture size must be positive");
        Width = width;
        Height = height;
        Rgb = new byte[width * height * 3];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels, three bytes a pixel, row 0 at the top.</summary>
    public byte[] Rgb { get; }

    public (byte R, byte G, byte B) At(int x, int y)
    {
        var i = (y * Width + x) * 3;
        return (Rgb[i], Rgb[i + 1], Rgb[i + 2]);
    }

    /// <summary>A colour from 0xRRGGBB.</summary>
    public static Vector3 Hex(uint rgb) => new((rgb >> 16) & 0xFF, (rgb >> 8) & 0xFF, rgb & 0xFF);

    public static Vector3 Mix(Vector3 a, Vector3 b, float t) => a + (b - a) * Math.Clamp(t, 0, 1);

    /// <summary>
    /// Pixels off the picture are dropped here, so callers may draw past its edges. Each channel
    /// moves toward c by alpha: 100 toward 200 at 0.25 gives 125.
    /// </summary>
    public void Blend(int x, int y, Vector3 c, float alpha)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height || alpha <= 0) return;
        alpha = Math.Min(alpha, 1);
        var i = (y * Width + x) * 3;
        Rgb[i] = (byte)Math.Round(Rgb[i] + (c.X - Rgb[i]) * alpha);
        Rgb[i + 1] = (byte)Math.Round(Rgb[i + 1] + (c.Y - Rgb[i + 1]) * alpha);
        Rgb[i + 2] = (byte)Math.Round(Rgb[i + 2] + (c.Z - Rgb[i + 2]) * alpha);
    }

    /// <summary>The whole picture from top to bottom in two colours.</summary>
    public void VerticalGradient(Vector3 top, Vector3 bottom)
    {
        for (var y = 0; y < Height; y++)
        {
            // Dividing by Height - 1 gives the last row exactly the bottom colour; a single row
            // would divide 0 by 0, so it takes the top one.
            var c = Mix(top, bottom, Height == 1 ? 0 : y / (float)(Height - 1));
            for (var x = 0; x < Width; x++) Blend(x, y, c, 1);
        }
    }

    /// <summary>Light falling off from a point, added over what is there.</summary>
    public void Glow(float cx, float cy, float radius, Vector3 c, float strength)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var d = Vector2.Distance(new(x + 0.5f, y + 0.5f), new(cx, cy)) / radius;
                if (d < 1) Blend(x, y, c, strength * (1 - d) * (1 - d));
            }
    }

    /// <summary>Fills where <paramref name="distance"/> is negative inside the box, in one colour or a shade of the point.</summary>
    public void Fill(float x0, float y0, float x1, float y1, Distance distance, Func<float, float, Vector3> paint, float alpha = 1)
    {
        // The box must hold the whole shape, or the rest is cut off; one more pixel on each side
        // leaves room for the soft edge.
        for (var y = Math.Max(0, (int)MathF.Floor(y0) - 1); y < Math.Min(Height, (int)MathF.Ceiling(y1) + 1); y++)
            for (var x = Math.Max(0, (int)MathF.Floor(x0) - 1); x < Math.Min(Width, (int)MathF.Ceiling(x1) + 1); x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // A centre right on the edge is half covered; half a pixel inside it is full, half
                // a pixel outside it is nothing. A distance of 0.2 gives 0.3.
                var coverage = Math.Clamp(0.5f - distance(px, py), 0, 1);
                if (coverage > 0) Blend(x, y, paint(px, py), coverage * alpha);
            }
    }

    public void Fill(float x0, float y0, float x1, float y1, Distance distance, Vector3 c, float alpha = 1) =>
        Fill(x0, y0, x1, y1, distance, (_, _) => c, alpha);

    public void Circle(float cx, float cy, float r, Vector3 c, float alpha = 1) => Fill(cx - r, cy - r, cx + r, cy + r, CircleAt(cx, cy, r), c, alpha);

    /// <summary>A disc shaded from a light top left to a darker bottom right.</summary>
    public void Ball(float cx, float cy, float r, Vector3 light, Vector3 dark) =>
        Fill(cx - r, cy - r, cx + r, cy + r, CircleAt(cx, cy, r), (x, y) => Mix(light, dark, Vector2.Distance(new(x, y), new(cx - r * 0.4f, cy - r * 0.4f)) / (r * 1.6f)));

    public void Ring(float cx, float cy, float r, float thickness, Vector3 c, float alpha = 1) =>
        Fill(cx - r - thickness, cy - r - thickness, cx + r + thickness, cy + r + thickness, (x, y) => MathF.Abs(Vector2.Distance(new(x, y), new(cx, cy)) - r) - thickness / 2, c, alpha);

    public void Ellipse(float cx, float cy, float rx, float ry, Vector3 c, float alpha = 1) =>
        Fill(cx - rx, cy - ry, cx + rx, cy + ry, (x, y) =>
        {
            // The point is measured on a unit circle and scaled by the smaller radius, which is
            // exact on the outline but too small along the longer axis: with radii 40 and 10, a
            // point 4 pixels past the long end gives 1.
            float u = (x - cx) / rx, v = (y - cy) / ry;
            return (MathF.Sqrt(u * u + v * v) - 1) * MathF.Min(rx, ry);
        }, c, alpha);

    public void RoundRect(float x, float y, float w, float h, float radius, Vector3 c, float alpha = 1) =>
        Fill(x, y, x + w, y + h, RoundRectAt(x, y, w, h, radius), c, alpha);

    public void RoundRect(float x, float y, float w, float h, float radius, Vector3 top, Vector3 bottom) =>
        Fill(x, y, x + w, y + h, RoundRectAt(x, y, w, h, radius), (_, py) => Mix(top, bottom, (py - y) / h));

    public void Polygon(ReadOnlySpan<Vector2> points, Vector3 c, float alpha = 1)
    {
        // The distance function is a lambda and cannot capture a span, hence the array. Min and
        // Max throw on an empty one.
        var p = points.ToArray();
        float x0 = p.Min(q => q.X), y0 = p.Min(q => q.Y), x1 = p.Max(q => q.X), y1 = p.Max(q => q.Y);
        Fill(x0, y0, x1, y1, PolygonAt(p), c, alpha);
    }

    public void Line(float ax, float ay, float bx, float by, float thickness, Vector3 c, float alpha = 1) =>
        Fill(MathF.Min(ax, bx) - thickness, MathF.Min(ay, by) - thickness, MathF.Max(ax, bx) + thickness, MathF.Max(ay, by) + thickness,
            (x, y) => SegmentDistance(new(x, y), new(ax, ay), new(bx, by)) - thickness / 2, c, alpha);

    public void Star(float cx, float cy, int points, float outer, float inner, Vector3 c, float degrees = -90, float alpha = 1)
    {
        var corners = new Vector2[points * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            // Corners alternate between the outer and inner radius, 180 / points degrees apart, 36
            // for five points. As y grows downwards, -90 puts the first tip at the top.
            var a = (degrees + i * 180f / points) * MathF.PI / 180;
            var r = i % 2 == 0 ? outer : inner;
            corners[i] = new(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        Polygon(corners, c, alpha);
    }

    public static Distance CircleAt(float cx, float cy, float r) => (x, y) => Vector2.Distance(new(x, y), new(cx, cy)) - r;

    public static Distance RoundRectAt(float x, float y, float w, float h, float radius) => (px, py) =>
    {
        // Symmetry folds the point into one quarter, measured from the rectangle left when the
        // radius is taken off each side. A size of 20 by 10 with radius 2 gives q = (-8, -3) at
        // the centre, so -3 - 2 = -5, the distance to the nearest side.
        float hx = w / 2 - radius, hy = h / 2 - radius;
        float qx = MathF.Abs(px - (x + w / 2)) - hx, qy = MathF.Abs(py - (y + h / 2)) - hy;
        return new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length() + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    };

    /// <summary>Negative inside (even-odd), the distance to the nearest edge.</summary>
    public static Distance PolygonAt(Vector2[] p) => (x, y) =>
    {
        var q = new Vector2(x, y);
        var nearest = float.MaxValue;
        var inside = false;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
        {
            nearest = MathF.Min(nearest, SegmentDistance(q, p[j], p[i]));
            // Counts the edges crossed to the right of the point; an odd count means inside.
            // Comparing both ends with > counts a shared corner once and skips level edges, which
            // would divide by zero.
            if ((p[i].Y > y) != (p[j].Y > y) && x < (p[j].X - p[i].X) * (y - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X) inside = !inside;
        }
        return inside ? -nearest : nearest;
    };

    private static float SegmentDistance(Vector2 q, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // The clamp keeps the nearest point on the segment, so lines get round ends; a segment of
        // no length is treated as its point a.
        var t = ab.LengthSquared() == 0 ? 0 : Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(q, a + ab * t);
    }

    public byte[] ToPng() => Png.FromRgb(Width, Height, Rgb);
}
