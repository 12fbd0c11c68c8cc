/*
 * Paints a portrait in layers from back to front on one canvas, so the call order decides what
 * covers what. Positions are written for an 80-pixel square and multiplied by s, which keeps
 * proportions at other sizes. ContentLibrary defers each Paint until its picture is requested.
 */
using System.Numerics;
using static Matgo.LocalServer.Content.Art.Canvas;

namespace Matgo.LocalServer.Content.Art;

/// <summary>The portal's profile pictures: a drawn face and shoulders on a coloured ground, each number its own hair, shirt and ground.</summary>
internal static class PortraitArt
{
    private static readonly uint[] Hair = [0x3E2723, 0x212121, 0x6D4C41, 0xA1887F, 0x4E342E];
    private static readonly uint[] Skin = [0xFFE0BD, 0xF1C27D, 0xFFDBAC, 0xE0AC69];

    /// <summary>
    /// The number must not be negative, since a negative remainder would index outside the arrays.
    /// Number 7 gives shirt 2, hair 2, skin 7 / 3 % 4 = 2 and short hair.
    /// </summary>
    public static Canvas Paint(int number, Vector3 ground, int size = 80)
    {
        var c = new Canvas(size, size);
        float s = size / 80f, cx = size / 2f;
        c.VerticalGradient(Mix(ground, Hex(0xFFFFFF), 0.35f), Mix(ground, Hex(0), 0.25f));
        c.Glow(cx, size * 0.35f, size * 0.6f, Hex(0xFFFFFF), 0.35f);
        var shirt = Hex(new[] { 0x1565C0u, 0xC62828u, 0x2E7D32u, 0x6A1B9Au, 0xEF6C00u }[number % 5]);
        var hair = Hex(Hair[number % Hair.Length]);
        var skin = Hex(Skin[number / 3 % Skin.Length]);
        // Shoulders, neck, then the head with its hair.
        c.Ellipse(cx, size + 8 * s, 34 * s, 30 * s, shirt);
        c.Polygon([new(cx - 8 * s, 66 * s), new(cx, 76 * s), new(cx + 8 * s, 66 * s)], Mix(shirt, Hex(0xFFFFFF), 0.6f));
        c.RoundRect(cx - 6 * s, 50 * s, 12 * s, 14 * s, 4 * s, Mix(skin, Hex(0), 0.12f));
        var longHair = number % 2 == 0;
        // Drawn before the face, which then hides its middle and leaves hair down both sides.
        if (longHair) c.RoundRect(cx - 20 * s, 22 * s, 40 * s, 42 * s, 14 * s, hair);
        c.Ellipse(cx, 38 * s, 17 * s, 20 * s, skin);
        var crown = CircleAt(cx, 36 * s, 19 * s);
        // Max intersects the crown circle with the area above a slanted hairline: y 30 at the
        // centre, 25.25 at the edges.
        c.Fill(cx - 19 * s, 14 * s, cx + 19 * s, 34 * s, (x, y) => MathF.Max(crown(x, y), y - (30 * s - MathF.Abs(x - cx) * 0.25f)), hair);
        foreach (var side in new[] { -1f, 1f })
        {
            c.Circle(cx + side * 7 * s, 40 * s, 2.2f * s, Hex(0x3E2723));
            c.Circle(cx + side * 11 * s, 47 * s, 3 * s, Hex(0xF48FB1), 0.5f);
        }
        // The box starts below the ring's centre at y 44, leaving the lower arc as a smile.
        c.Fill(cx - 6 * s, 46 * s, cx + 6 * s, 52 * s, (x, y) => MathF.Abs(Vector2.Distance(new(x, y), new(cx, 44 * s)) - 6 * s) - 0.9f * s + MathF.Max(0, 45 * s - y), Hex(0xB71C1C));
        return c;
    }
}
