using System.Collections.Concurrent;
using Matgo.Engine;
using Matgo.Core;

namespace Matgo.Game.InGame.Mission;

/// <summary>Generated pictures of the mission panel: multiplier digits and signs, arrows, marks and the first-come icons.</summary>
public static class MissionArt
{
    [ProcessLong("generated art, the same in every run")]
    private static readonly ConcurrentDictionary<string, Sprite> s_sprites = new();

    private static Sprite Paint(string name, int w, int h, Action<Painter> draw) => s_sprites.GetOrAdd(name, _ =>
    {
        var image = new ImageData(w, h);
        draw(new Painter(image));
        return new Sprite("mission/" + name, new Texture("mission/" + name, image));
    });

    /// <summary>The digit of a multiplier, 2 to 9.</summary>
    public static Sprite Digit(int multi) => EffectArt.Number("MissionMulti", multi, "FFEB3B", 40);

    /// <summary>The multiplication sign in three weights: small (x2), middle (x3), large (x4 and up).</summary>
    public static Sprite Sign(int weight) => Paint($"sign{weight}", 32, 32, p =>
    {
        float t = 4 + 2 * weight;
        var colour = weight switch { 0 => Color.FromBytes(255, 241, 118), 1 => Color.FromBytes(255, 202, 40), _ => Color.FromBytes(255, 112, 67) };
        p.Line(7, 7, 25, 25, t + 3, Color.FromBytes(40, 16, 8));
        p.Line(25, 7, 7, 25, t + 3, Color.FromBytes(40, 16, 8));
        p.Line(7, 7, 25, 25, t, colour);
        p.Line(25, 7, 7, 25, t, colour);
    });

    /// <summary>An arrow pointing down (toward the player's seat); the controls turn it for the others.</summary>
    public static Sprite Arrow() => Paint("arrow", 28, 36, p =>
    {
        p.FillRect(10, 0, 8, 18, Color.White);
        p.FillPolygon([new(2, 16), new(26, 16), new(14, 34)], Color.White);
    });

    /// <summary>
    /// The success arrow points up, at the seat across the table: the result turns it from there
    /// toward the winner (0° for the opponent, 180° for the player).
    /// </summary>
    public static Sprite SuccessArrow() => Paint("success-arrow", 28, 36, p =>
    {
        p.FillRect(10, 18, 8, 18, Color.White);
        p.FillPolygon([new(2, 20), new(26, 20), new(14, 2)], Color.White);
    });

    public static Sprite Mark(bool success) => Paint(success ? "clear" : "fail", 64, 64, p =>
    {
        var c = success ? Color.FromBytes(67, 160, 71) : Color.FromBytes(229, 57, 53);
        p.StrokeCircle(32, 32, 26, 7, c);
        if (success) p.StrokeCircle(32, 32, 12, 6, c);
        else
        {
            p.Line(18, 18, 46, 46, 7, c);
            p.Line(46, 18, 18, 46, 7, c);
        }
    });

    public static Sprite Badge(string name, string colour) => Paint("badge/" + name, 64, 64, p =>
    {
        p.FillCircle(32, 32, 30, Color.FromBytes(30, 20, 10, 220));
        p.FillCircle(32, 32, 26, Color.TryParseHex(colour, out var c) ? c : Color.White);
    });

    public static Sprite Piece() => Paint("piece", 40, 40, p =>
    {
        p.FillRoundedRect(2, 2, 36, 36, 6, Color.FromBytes(255, 236, 179));
        p.StrokeRoundedRect(2, 2, 36, 36, 6, 3, Color.FromBytes(191, 54, 12));
        p.FillStar(20, 20, 5, 12, 5, Color.FromBytes(230, 81, 0));
    });

    /// <summary>The paper a stamp piece sits on, its edge perforated.</summary>
    public static Sprite PostBackground() => Paint("post-bg", 48, 48, p =>
    {
        p.FillRect(3, 3, 42, 42, Color.FromBytes(255, 248, 225));
        for (int i = 6; i <= 42; i += 6)
            foreach (var (x, y) in new[] { (i, 3), (i, 45), (3, i), (45, i) })
                p.FillCircle(x, y, 2, Color.FromBytes(141, 110, 99));
    });

    /// <summary>The glow behind a won piece.</summary>
    public static Sprite PostGlow() => Paint("post-glow", 64, 64, p => p.RadialGradient(32, 32, 31, Color.FromBytes(255, 241, 118, 230), Color.FromBytes(255, 193, 7, 0)));

    /// <summary>The sparkle ring round a won piece.</summary>
    public static Sprite PostRing() => Paint("post-ring", 64, 64, p => p.StrokeCircle(32, 32, 27, 3, Color.FromBytes(255, 255, 255, 220)));

    /// <summary>A postmark over the piece's corner.</summary>
    public static Sprite PostDeco() => Paint("post-deco", 24, 24, p =>
    {
        p.StrokeCircle(12, 12, 9, 2, Color.FromBytes(198, 40, 40, 200));
        p.Line(4, 12, 20, 12, 2, Color.FromBytes(198, 40, 40, 200));
    });

    /// <summary>The first-come kind's icon from the table's art catalogue, else a drawn one.</summary>
    public static Sprite FirstComeIcon(eMISSION_FIRSTCOME_TYPE type) =>
        UIData.Instance?.FirstcomeSprite(type) ?? Drawn(type);

    public static Sprite FirstComeLabel(eMISSION_FIRSTCOME_TYPE type) =>
        UIData.Instance?.FirstcomePaeSprite(type) ?? Drawn(type);

    private static Sprite Drawn(eMISSION_FIRSTCOME_TYPE type) => Badge("first" + type, type switch
    {
        eMISSION_FIRSTCOME_TYPE.TEN => "FFB300",
        eMISSION_FIRSTCOME_TYPE.TTE => "E53935",
        _ => "43A047",
    });

    public static string FirstComeName(eMISSION_FIRSTCOME_TYPE type) => type switch
    {
        eMISSION_FIRSTCOME_TYPE.TEN => "열끗",
        eMISSION_FIRSTCOME_TYPE.TTE => "띠",
        eMISSION_FIRSTCOME_TYPE.PEE => "피",
        _ => "",
    };
}
