using System.Collections.Concurrent;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Art;

/// <summary>
/// Grounds for banners and tiles that have no picture of their own: a light-to-shade sweep with soft
/// discs, rays and confetti, drawn in greys so an image's colour tints it (event tiles), a coloured
/// news banner with a gift drawn on it, and the waiting tile of an empty event place.
/// </summary>
public static class BannerGroundArt
{
    public const int TileWidth = 480, TileHeight = 320;

    [ProcessLong("generated art, the same in every run")]
    private static readonly ConcurrentDictionary<string, Sprite> s_sprites = new();

    private static Color Grey(int v, int a = 255) => Color.FromBytes((byte)v, (byte)v, (byte)v, (byte)a);

    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    private static Sprite Keep(string name, int w, int h, Action<Painter> paint) => s_sprites.GetOrAdd(name, _ =>
    {
        var image = new ImageData(w, h);
        paint(new Painter(image));
        return new Sprite("banner/" + name, new Texture("banner/" + name, image));
    });

    /// <summary>Paints every ground ahead, on any thread.</summary>
    public static void PaintAll()
    {
        _ = Tile;
        _ = Waiting;
    }

    /// <summary>The tintable ground of an event tile.</summary>
    public static Sprite Tile => Keep("tile", TileWidth, TileHeight, p => Ground(p, Grey(255), Grey(150)));

    /// <summary>The tile of an empty event place: a cream ground with an hourglass.</summary>
    public static Sprite Waiting => Keep("waiting", TileWidth, TileHeight, p =>
    {
        Ground(p, Hex("F3E9DA"), Hex("D6C7B0"));
        float cx = p.Width / 2f, cy = p.Height * 0.4f;
        p.FillRoundedRect(cx - 46, cy - 70, 92, 14, 6, Hex("8D6E63"));
        p.FillRoundedRect(cx - 46, cy + 56, 92, 14, 6, Hex("8D6E63"));
        p.FillPolygon([new(cx - 36, cy - 56), new(cx + 36, cy - 56), new(cx + 6, cy), new(cx + 36, cy + 56), new(cx - 36, cy + 56), new(cx - 6, cy)], Color.FromBytes(255, 255, 255, 200));
        p.FillPolygon([new(cx - 22, cy - 40), new(cx + 22, cy - 40), new(cx, cy - 8)], Hex("FFB74D"));
        p.FillPolygon([new(cx, cy + 18), new(cx + 30, cy + 54), new(cx - 30, cy + 54)], Hex("FFB74D"));
        p.Line(cx, cy - 4, cx, cy + 30, 3, Hex("FFB74D"));
    });

    /// <summary>A news banner in one colour with a wrapped gift and confetti; its caption is drawn over it as text.</summary>
    public static Sprite News(string name, string colour, int width, int height) => Keep("news/" + name, width, height, p =>
    {
        var c = Hex(colour);
        Ground(p, Mix(c, Color.White, 0.25f), Mix(c, Color.Black, 0.35f));
        Gift(p, p.Width * 0.5f, p.Height * 0.66f, p.Height * 0.22f);
    });

    private static Color Mix(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1);

    private static void Ground(Painter p, Color top, Color bottom)
    {
        float w = p.Width, h = p.Height;
        p.VerticalGradient(0, 0, w, h, 0, top, bottom);
        for (var i = 0; i < 9; i++)
        {
            float a0 = -MathF.PI + i * MathF.PI / 9, a1 = a0 + MathF.PI / 22, r = w + h;
            p.FillPolygon([new(w / 2, h * 1.05f), new(w / 2 + r * MathF.Cos(a0), h + r * MathF.Sin(a0)), new(w / 2 + r * MathF.Cos(a1), h + r * MathF.Sin(a1))], Grey(255, 26));
        }
        p.FillCircle(w * 0.86f, h * 0.2f, h * 0.3f, Grey(255, 40));
        p.FillCircle(w * 0.1f, h * 0.86f, h * 0.22f, Grey(255, 34));
        p.FillCircle(w * 0.95f, h * 0.9f, h * 0.12f, Grey(0, 24));
        var random = new Random(17);
        for (var i = 0; i < 18; i++)
        {
            float x = (float)random.NextDouble() * w, y = (float)random.NextDouble() * h;
            p.FillStar(x, y, 4, 5 + (float)random.NextDouble() * 6, 1.6f, Grey(255, 150), (float)random.NextDouble() * 45);
        }
        p.StrokeRoundedRect(4, 4, w - 8, h - 8, 12, 3, Grey(255, 90));
    }

    private static void Gift(Painter p, float cx, float cy, float r)
    {
        p.FillRoundedRect(cx - r, cy - r * 0.55f, r * 2, r * 1.5f, r * 0.1f, Hex("E53935"));
        p.FillRoundedRect(cx - r * 1.1f, cy - r * 0.85f, r * 2.2f, r * 0.4f, r * 0.08f, Hex("EF5350"));
        p.FillRect(cx - r * 0.16f, cy - r * 0.85f, r * 0.32f, r * 1.8f, Hex("FFD54F"));
        p.FillEllipse(cx - r * 0.35f, cy - r * 1.05f, r * 0.38f, r * 0.2f, Hex("FFCA28"), -25);
        p.FillEllipse(cx + r * 0.35f, cy - r * 1.05f, r * 0.38f, r * 0.2f, Hex("FFCA28"), 25);
        p.FillCircle(cx, cy - r * 0.95f, r * 0.14f, Hex("FFB300"));
    }
}
