using System.Collections.Concurrent;
using System.Numerics;
using Matgo.Engine;
using Matgo.Core;

namespace Matgo.Game.Art.Ui;

/// <summary>The lobby's pictures, painted once: channel cards per game type, the enter button, locks, badges, bars and icons.</summary>
public static class ChannelSprites
{
    [ProcessLong("generated art, the same in every run")]
    private static readonly ConcurrentDictionary<string, Sprite> s_cache = new();

    // Painted at the first draw, so a screen pays only for the pictures it shows.
    private static Sprite Cached(string name, int width, int height, Func<ImageData> paint, Vector4 border = default) =>
        s_cache.GetOrAdd(name, n => new Sprite("ui/" + n, new Texture("ui/" + n, width, height, paint), null, border));

    public static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    /// <summary>A card of a channel: its colours by look ("mg", "vqg", "gostop", "free", "master").</summary>
    public static Sprite Card(string look) => Cached("channel_card_" + look, 96, 128, () =>
    {
        var (top, bottom, rim) = look switch
        {
            "vqg" => (Hex("5E8BD6"), Hex("2D4F93"), Hex("1A2D57")),
            "gostop" => (Hex("E0815A"), Hex("9B3E22"), Hex("55200F")),
            "free" => (Hex("77C48A"), Hex("2F7A45"), Hex("173F22")),
            "master" => (Hex("3B2E55"), Hex("17112A"), Hex("D8B25A")),
            "special" => (Hex("F0C75A"), Hex("B97A17"), Hex("5E3B06")),
            _ => (Hex("D65E6E"), Hex("8E2434"), Hex("4C0F19")),
        };
        var img = new ImageData(96, 128);
        var p = new Painter(img);
        p.FillRoundedRect(0.5f, 2.5f, 95, 125, 22, Color.Black.WithAlpha(0.35f));
        p.FillRoundedRect(0.5f, 0.5f, 95, 124, 22, rim);
        p.VerticalGradient(4, 4, 88, 116, 19, top, bottom);
        p.StrokeRoundedRect(9, 9, 78, 106, 14, 2f, Color.White.WithAlpha(0.35f));
        return img;
    }, new Vector4(30));

    /// <summary>The enter button of a card.</summary>
    public static Sprite Enter(string look) => Cached("channel_enter_" + look, 64, 40, () =>
    {
        var img = new ImageData(64, 40);
        var p = new Painter(img);
        p.FillRoundedRect(0.5f, 1.5f, 63, 38, 16, Color.Black.WithAlpha(0.4f));
        p.VerticalGradient(0.5f, 0.5f, 63, 36, 16, look == "master" ? Hex("F5D37A") : Hex("FFE08A"), look == "master" ? Hex("B7861F") : Hex("F0A020"));
        return img;
    }, new Vector4(18, 18, 18, 18));

    /// <summary>A rounded translucent panel (bars, drawer, badges' background).</summary>
    public static Sprite Panel(string name, Color fill, Color rim) => Cached("channel_panel_" + name, 48, 48, () =>
    {
        var img = new ImageData(48, 48);
        var p = new Painter(img);
        p.FillRoundedRect(0.5f, 0.5f, 47, 47, 14, rim);
        p.FillRoundedRect(2.5f, 2.5f, 43, 43, 12, fill);
        return img;
    }, new Vector4(16));

    /// <summary>The badge background (notice_base_basic / new / event).</summary>
    public static Sprite Badge(string name) => Cached(name, 34, 34, () =>
    {
        var img = new ImageData(34, 34);
        var p = new Painter(img);
        p.FillRoundedRect(0.5f, 0.5f, 33, 33, 16.5f, name == "notice_base_new" ? Hex("2F8FE0") : Hex("E8322E"));
        p.StrokeRoundedRect(1.5f, 1.5f, 31, 31, 15.5f, 2, Color.White);
        return img;
    }, new Vector4(16));

    /// <summary>A lobby background (tab_bg_vqg / tab_bg_mg / tab_bg_gostop): its colour, lighter at the top.</summary>
    public static Sprite TabBackground(string name, Color colour) => Cached(name, 16, 64, () =>
    {
        var img = new ImageData(16, 64);
        var top = new Color(Math.Min(1, colour.R * 1.12f), Math.Min(1, colour.G * 1.12f), Math.Min(1, colour.B * 1.12f), 1);
        var bottom = new Color(colour.R * 0.88f, colour.G * 0.88f, colour.B * 0.88f, 1);
        new Painter(img).VerticalGradient(0, 0, 16, 64, 0, top, bottom);
        return img;
    });

    /// <summary>A menu's corner label (notice_main_new / notice_main_event): a pill its word is written on.</summary>
    public static Sprite MenuLabel(string name) => Cached(name, 62, 24, () =>
    {
        var img = new ImageData(62, 24);
        var p = new Painter(img);
        p.FillRoundedRect(0.5f, 0.5f, 61, 23, 11.5f, name == "notice_main_event" ? Hex("E8322E") : Hex("2F8FE0"));
        p.StrokeRoundedRect(1.5f, 1.5f, 59, 21, 10.5f, 1.5f, Color.White);
        return img;
    }, new Vector4(11));

    public static Sprite Lock() => Cached("channel_lock", 64, 64, () =>
    {
        var img = new ImageData(64, 64);
        var p = new Painter(img);
        p.StrokeCircle(32, 24, 13, 6, Hex("E8E8E8"));
        p.FillRoundedRect(12, 26, 40, 32, 7, Hex("E8E8E8"));
        p.FillCircle(32, 40, 5, Hex("404040"));
        p.FillRect(30, 40, 4, 10, Hex("404040"));
        return img;
    });

    /// <summary>The master crown (dimmed for an inactive master channel).</summary>
    public static Sprite Crown(bool dim) => Cached("channel_master" + (dim ? "_dim" : ""), 64, 48, () =>
    {
        var img = new ImageData(64, 48);
        var p = new Painter(img);
        var gold = dim ? Hex("8A8A8A") : Hex("F5C542");
        p.FillPolygon([new(6, 42), new(4, 12), new(20, 26), new(32, 4), new(44, 26), new(60, 12), new(58, 42)], gold);
        p.FillCircle(32, 30, 5, dim ? Hex("5A5A5A") : Hex("D0342C"));
        return img;
    });

    /// <summary>The level mark of a master card, its rim, and its dim twin.</summary>
    public static Sprite Exp(string kind) => Cached("channel_exp_" + kind, 48, 48, () =>
    {
        var img = new ImageData(48, 48);
        var p = new Painter(img);
        if (kind == "border") p.StrokeCircle(24, 24, 21, 3, Hex("F5D37A"));
        else p.FillStar(24, 25, 5, 20, 9, kind == "dim" ? Hex("7A7A7A") : Hex("FFE27A"));
        return img;
    });

    /// <summary>The default portrait of the profile.</summary>
    public static Sprite Portrait() => Cached("channel_portrait", 128, 128, () =>
    {
        var img = new ImageData(128, 128);
        AvatarArt.Paint(new Painter(img), woman: false);
        return img;
    });

    /// <summary>The gender mark of a profile: a blue circle with an arrow, or a pink one with a cross.</summary>
    public static Sprite Gender(bool male) => Cached(male ? "profile_gender_male" : "profile_gender_female", 28, 28, () =>
    {
        var img = new ImageData(28, 28);
        var p = new Painter(img);
        var ink = male ? Hex("1E88E5") : Hex("E84A7F");
        p.FillCircle(14, 14, 13, ink);
        p.StrokeCircle(12, 15, 5.5f, 2.2f, Color.White);
        if (male)
        {
            p.Line(16, 11, 21, 6, 2.2f, Color.White);
            p.Line(17, 6, 21, 6, 2.2f, Color.White);
            p.Line(21, 6, 21, 10, 2.2f, Color.White);
        }
        else
        {
            p.Line(12, 20.5f, 12, 25, 2.2f, Color.White);
            p.Line(9.5f, 23, 14.5f, 23, 2.2f, Color.White);
        }
        return img;
    });

    /// <summary>A small coin, marble or gem before the amounts.</summary>
    public static Sprite Coin(string kind) => Cached("channel_coin_" + kind, 40, 40, () =>
    {
        var img = new ImageData(40, 40);
        var p = new Painter(img);
        switch (kind)
        {
            case "marble":
                p.RadialGradient(20, 20, 16, Hex("BFE6FF"), Hex("2B7BC0"));
                break;
            case "dia":
                p.FillPolygon([new(20, 4), new(36, 16), new(20, 36), new(4, 16)], Hex("7FE3F0"));
                p.Line(4, 16, 36, 16, 1.5f, Color.White.WithAlpha(0.7f));
                break;
            default:
                p.FillCircle(20, 20, 16, Hex("F0B429"));
                p.StrokeCircle(20, 20, 12, 2, Hex("B77C0B"));
                break;
        }
        return img;
    });

    /// <summary>A side picture of the lobby background: a rounded hill of the tab's colour.</summary>
    public static Sprite Side(int index) => Cached("channel_side_" + index, 128, 256, () =>
    {
        var img = new ImageData(128, 256);
        var p = new Painter(img);
        var shade = 0.10f + 0.06f * index;
        p.FillEllipse(64, 200, 70, 120, Color.White.WithAlpha(shade));
        p.FillCircle(48, 70 + index * 20, 18, Color.White.WithAlpha(shade + 0.05f));
        return img;
    });
}
