using System.Collections.Concurrent;
using System.Numerics;
using Matgo.Engine;
using Matgo.Core;

namespace Matgo.Game.Art.Ui;

/// <summary>
/// The out-game frame's pictures, painted once: the top bar's title icons, the tab badge
/// backgrounds, the level badges, the store's tab faces and icons, and the bar's own panels.
/// </summary>
public static class OutGameSprites
{
    [ProcessLong("generated art, the same in every run")]
    private static readonly ConcurrentDictionary<string, Sprite> s_cache = new();

    private static Sprite Cached(string name, Func<ImageData> paint, Vector4 border = default) =>
        s_cache.GetOrAdd(name, n => new Sprite("ui/outgame/" + n, new Texture("ui/outgame/" + n, paint()), null, border));

    private static Color Hex(string hex) => ChannelSprites.Hex(hex);

    private static ImageData Icon(int size, Action<Painter> paint)
    {
        var img = new ImageData(size, size);
        paint(new Painter(img));
        return img;
    }

    /// <summary>Title icon by entry: 0 default, 1 store, 2 bag, 3 friends, 4 quests, 5 events, 6 settings, 7 post, 8 special mall.</summary>
    public static Sprite TitleIcon(int entry) => Cached("top_icon_" + entry, () => Icon(56, p =>
    {
        p.FillCircle(28, 28, 26, Hex("3B2A14"));
        p.FillCircle(28, 28, 23, Hex(TitleColour(entry)));
        var ink = Hex("FFF6DC");
        switch (entry)
        {
            case 1: // a shopping bag
                p.FillRoundedRect(15, 22, 26, 20, 4, ink);
                p.StrokeCircle(28, 22, 7, 3, ink);
                break;
            case 2: // a bag with a clasp
                p.FillRoundedRect(14, 18, 28, 24, 6, ink);
                p.FillRect(24, 24, 8, 6, Hex(TitleColour(entry)));
                break;
            case 3: // two heads
                p.FillCircle(21, 22, 6, ink);
                p.FillCircle(35, 22, 6, ink);
                p.FillEllipse(21, 38, 9, 6, ink);
                p.FillEllipse(35, 38, 9, 6, ink);
                break;
            case 4: // a flag
                p.FillRect(18, 14, 3, 28, ink);
                p.FillPolygon([new(21, 14), new(40, 20), new(21, 27)], ink);
                break;
            case 5: // a gift box
                p.FillRoundedRect(15, 22, 26, 20, 3, ink);
                p.FillRect(26, 16, 4, 26, Hex("D0342C"));
                p.FillRect(15, 28, 26, 4, Hex("D0342C"));
                break;
            case 6: // a gear
                p.FillStar(28, 28, 8, 16, 12, ink);
                p.FillCircle(28, 28, 5, Hex(TitleColour(entry)));
                break;
            case 7: // a letter
                p.FillRect(14, 19, 28, 19, ink);
                p.Line(14, 19, 28, 30, 2, Hex(TitleColour(entry)));
                p.Line(42, 19, 28, 30, 2, Hex(TitleColour(entry)));
                break;
            case 8: // a star
                p.FillStar(28, 29, 5, 16, 7, ink);
                break;
            default: // a house
                p.FillPolygon([new(14, 28), new(28, 14), new(42, 28)], ink);
                p.FillRect(18, 28, 20, 13, ink);
                break;
        }
    }));

    private static string TitleColour(int entry) => entry switch
    {
        1 => "E0862A", 2 => "8A5A2B", 3 => "2F8F5A", 4 => "3A6FC4", 5 => "C43A6F",
        6 => "6A6A6A", 7 => "D6A326", 8 => "B0308A", _ => "4F7A3A",
    };

    /// <summary>A tab badge's background: basic (0) red, new (1) blue, event (2) orange.</summary>
    public static Sprite TabPostBG(int entry) => Cached("tab_post_" + entry, () => Icon(34, p =>
    {
        p.FillRoundedRect(0.5f, 0.5f, 33, 33, 16.5f, Hex(entry switch { 1 => "2F8FE0", 2 => "F08A20", _ => "E8322E" }));
        p.StrokeRoundedRect(1.5f, 1.5f, 31, 31, 15.5f, 2, Color.White);
    }), new Vector4(16));

    /// <summary>A level badge: one tier every ten levels, 0 (up to 9) to 9 (90 and up).</summary>
    public static Sprite LevelBadge(int tier) => Cached("level_" + tier, () => Icon(48, p =>
    {
        string[] colours = ["9C9C9C", "8FB35A", "4FA36B", "3C9CB8", "3A6FC4", "6A4CC4", "B04CC4", "C43A6F", "D6A326", "E8322E"];
        var c = Hex(colours[Math.Clamp(tier, 0, 9)]);
        p.FillPolygon([new(24, 2), new(44, 10), new(40, 34), new(24, 46), new(8, 34), new(4, 10)], Hex("2A1A08"));
        p.FillPolygon([new(24, 6), new(40, 12), new(37, 32), new(24, 42), new(11, 32), new(8, 12)], c);
        for (var i = 0; i <= Math.Min(tier, 4); i++) p.FillCircle(14 + i * 5, 24, 1.8f, Color.White.WithAlpha(0.9f));
    }));

    /// <summary>A tab face of the store: normal, hot deal and social kinds, on and off.</summary>
    public static Sprite TabFace(string kind, bool on) => Cached("tab_" + kind + (on ? "_on" : "_off"), () =>
    {
        var img = new ImageData(48, 40);
        var p = new Painter(img);
        var (top, bottom) = (kind, on) switch
        {
            ("hotdeal", true) => (Hex("FF7A45"), Hex("D0342C")),
            ("wirl", true) => (Hex("FFE24A"), Hex("E0B000")),
            ("sub", true) => (Hex("FFE08A"), Hex("F0A020")),
            (_, true) => (Hex("FFD36A"), Hex("E08A1A")),
            _ => (Hex("5A4A36"), Hex("3A2E20")),
        };
        p.VerticalGradient(0.5f, 0.5f, 47, 39, 10, top, bottom);
        return img;
    }, new Vector4(12));

    /// <summary>A small tab icon of the store (card, alddeul, class, dia, item, silsok, star) and the dia of the store.</summary>
    public static Sprite TabIcon(string kind) => Cached("tab_icon_" + kind, () => Icon(40, p =>
    {
        switch (kind)
        {
            case "dia":
                p.FillPolygon([new(20, 4), new(36, 16), new(20, 36), new(4, 16)], Hex("7FE3F0"));
                break;
            case "star":
                p.FillStar(20, 21, 5, 17, 7, Hex("FFD34A"));
                break;
            case "card":
                p.FillRoundedRect(10, 5, 20, 30, 3, Hex("D0342C"));
                p.StrokeRoundedRect(10, 5, 20, 30, 3, 2, Color.White);
                break;
            case "class":
                p.FillPolygon([new(6, 32), new(6, 12), new(14, 20), new(20, 8), new(26, 20), new(34, 12), new(34, 32)], Hex("F5C542"));
                break;
            default:
                p.FillCircle(20, 20, 15, Hex(kind switch { "alddeul" => "2F8F5A", "item" => "8A5A2B", "silsok" => "3A6FC4", _ => "9C9C9C" }));
                p.StrokeCircle(20, 20, 11, 2, Color.White.WithAlpha(0.8f));
                break;
        }
    }));

    /// <summary>A small clock: the remaining time of a stamp table.</summary>
    public static Sprite Clock() => Cached("clock", () => Icon(40, p =>
    {
        p.FillCircle(20, 20, 18, Hex("FFF6DC"));
        p.StrokeCircle(20, 20, 16, 3, Hex("8A5A2B"));
        p.Line(20, 20, 20, 9, 3, Hex("3B2A14"));
        p.Line(20, 20, 28, 20, 3, Hex("3B2A14"));
        p.FillCircle(20, 20, 2.5f, Hex("D0342C"));
    }));

    /// <summary>The default man and woman portraits of profiles.</summary>
    public static Sprite Portrait(bool woman) => Cached(woman ? "woman" : "man", () => Icon(128, p => AvatarArt.Paint(p, woman)));

    /// <summary>The bar's strip across the top.</summary>
    public static Sprite Bar() => Cached("top_bar", () =>
    {
        var img = new ImageData(48, 48);
        var p = new Painter(img);
        p.VerticalGradient(0, 0, 48, 48, 0, Hex("4A2E12"), Hex("24160A"));
        p.FillRect(0, 44, 48, 4, Hex("D6A326"));
        return img;
    }, new Vector4(8, 8, 8, 8));

    /// <summary>A rounded box behind an amount or a button of the bar.</summary>
    // Named by its colours too: two screens' boxes of one name are two pictures, whichever is painted first.
    public static Sprite Box(string name, string fill, string rim) => Cached("top_box_" + name + "_" + fill + "_" + rim, () =>
    {
        var img = new ImageData(48, 48);
        var p = new Painter(img);
        p.FillRoundedRect(0.5f, 0.5f, 47, 47, 14, Hex(rim));
        p.FillRoundedRect(2.5f, 2.5f, 43, 43, 12, Hex(fill));
        return img;
    }, new Vector4(16));
}
