using System.Numerics;
using static Matgo.LocalServer.Content.Art.Canvas;

namespace Matgo.LocalServer.Content.Art;

/// <summary>
/// The missions' stamps: a postage stamp with a perforated edge whose four quarters are the pieces'
/// colours under one flower, and each piece its quarter of that stamp.
/// </summary>
internal static class StampPainter
{
    /// <summary>The whole stamp, quarters in order left top, right top, left bottom, right bottom.</summary>
    public static Canvas Whole(Vector3[] quarters, int size = 120)
    {
        var c = new Canvas(size, size);
        float s = size / 120f, m = 8 * s;
        c.VerticalGradient(Hex(0xFFF6DC), Hex(0xF3E2B8));
        for (var q = 0; q < 4; q++)
        {
            float x = q % 2 == 0 ? m : size / 2f, y = q < 2 ? m : size / 2f, w = size / 2f - m;
            c.Fill(x, y, x + w, y + w, RoundRectAt(x, y, w, w, 0), (px, py) => Mix(Mix(quarters[q], Hex(0xFFFFFF), 0.35f), quarters[q], (py - y) / w));
        }
        Flower(c, size / 2f, size / 2f, 34 * s);
        // Perforation: cream bites along each edge.
        for (var k = 0; k <= 10; k++)
        {
            var t = k * size / 10f;
            foreach (var (x, y) in new[] { (t, 0f), (t, (float)size), (0f, t), ((float)size, t) }) c.Circle(x, y, 4 * s, Hex(0xFFFFFF));
        }
        var rim = RoundRectAt(m, m, size - 2 * m, size - 2 * m, 2);
        c.Fill(0, 0, size, size, (x, y) => MathF.Abs(rim(x, y)) - 1.2f * s, Hex(0x8D6E63), 0.8f);
        return c;
    }

    /// <summary>One piece: its quarter of the stamp, drawn small.</summary>
    public static Canvas Piece(Vector3[] quarters, int piece, int size = 28)
    {
        var whole = Whole(quarters, size * 2);
        var c = new Canvas(size, size);
        int ox = piece % 2 == 0 ? 0 : size, oy = piece < 2 ? 0 : size;
        for (var y = 0; y < size; y++) Array.Copy(whole.Rgb, ((oy + y) * whole.Width + ox) * 3, c.Rgb, y * size * 3, size * 3);
        return c;
    }

    private static void Flower(Canvas c, float cx, float cy, float r)
    {
        for (var i = 0; i < 5; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.Tau / 5;
            c.Circle(cx + MathF.Cos(a) * r * 0.55f, cy + MathF.Sin(a) * r * 0.55f, r * 0.42f, Hex(0xFFFFFF), 0.75f);
        }
        c.Circle(cx, cy, r * 0.3f, Hex(0xFFC107));
        c.Ring(cx, cy, r * 0.3f, 2, Hex(0xE65100), 0.7f);
    }
}
