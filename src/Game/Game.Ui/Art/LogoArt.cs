using System.Collections.Concurrent;
using System.Numerics;
using Matgo.Engine;
using Matgo.Core;

namespace Matgo.Game.Art;

/// <summary>
/// The table's game logo per game: a plain plate and a coloured emblem drawn over its left end
/// (fanned cards, one per seat of the game). Painted once and kept.
/// </summary>
public static class LogoArt
{
    public const int Width = 150, Height = 56;
    [ProcessLong("generated art, the same in every run")]
    private static readonly ConcurrentDictionary<string, Sprite> s_sprites = new();

    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    private static Sprite Cached(string name, Action<Painter> paint) => s_sprites.GetOrAdd(name, _ =>
    {
        var image = new ImageData(Width, Height);
        paint(new Painter(image));
        return new Sprite("logo/" + name, new Texture("logo/" + name, image));
    });

    /// <summary>The plain plate of <paramref name="game"/> ("matgo", "gostop", "dunro").</summary>
    public static Sprite Plate(string game) => Cached(game + "-normal", p =>
    {
        var (light, dark) = Tones(game);
        p.VerticalGradient(2, 2, Width - 4, Height - 4, 14, Color.Lerp(light, Color.White, 0.35f) with { A = 0.55f }, dark with { A = 0.55f });
        p.StrokeRoundedRect(2, 2, Width - 4, Height - 4, 14, 2, Color.White with { A = 0.6f });
    });

    /// <summary>The coloured emblem of <paramref name="game"/>: fanned cards at the plate's left end.</summary>
    public static Sprite Emblem(string game) => Cached(game + "-color", p =>
    {
        int cards = game switch { "gostop" => 3, "dunro" => 1, _ => 2 };
        string[] faces = { "C62828", "212121", "F9A825" };
        for (int i = 0; i < cards; i++)
        {
            float spread = (i - (cards - 1) / 2f) * 14;
            var corners = Card(30 + spread * 0.6f, 30, 11, 17, spread);
            p.FillPolygon(corners, Hex("FFF8E1"));
            p.Polyline(Closed(corners), 1.5f, Hex("5D4037"));
            p.FillCircle(30 + spread * 0.6f + (float)Math.Sin(spread * Math.PI / 180) * 6, 30 - (float)Math.Cos(spread * Math.PI / 180) * 6, 4, Hex(faces[i]));
        }
    });

    private static (Color Light, Color Dark) Tones(string game) => game switch
    {
        "gostop" => (Hex("42A5F5"), Hex("0D47A1")),
        "dunro" => (Hex("A1887F"), Hex("4E342E")),
        _ => (Hex("66BB6A"), Hex("1B5E20")),
    };

    // A card of half size (hw, hh) centred at (cx, cy), turned by degrees about its bottom middle.
    private static Vector2[] Card(float cx, float cy, float hw, float hh, float degrees)
    {
        float a = degrees * MathF.PI / 180, s = MathF.Sin(a), c = MathF.Cos(a);
        var pivot = new Vector2(cx, cy + hh);
        Vector2 Turn(float x, float y)
        {
            var d = new Vector2(x - pivot.X, y - pivot.Y);
            return pivot + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
        }
        return new[] { Turn(cx - hw, cy - hh), Turn(cx + hw, cy - hh), Turn(cx + hw, cy + hh), Turn(cx - hw, cy + hh) };
    }

    private static Vector2[] Closed(Vector2[] points) => points.Append(points[0]).ToArray();
}
