using System.Collections.Concurrent;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Art.Ui;

/// <summary>
/// The store's own pictures, painted once: the goods frames (normal and special), the price icons
/// (dia, marble, star) in list and headline sizes, and the corner-mark plates behind "HOT", "NEW", "SALE".
/// </summary>
public static class StoreSprites
{
    [ProcessLong("generated art, the same in every run")]
    private static readonly ConcurrentDictionary<string, Sprite> s_cache = new();

    private static Sprite Cached(string name, Func<ImageData> paint, Vector4 border = default) =>
        s_cache.GetOrAdd(name, n => new Sprite("ui/store/" + n, new Texture("ui/store/" + n, paint()), null, border));

    private static Color Hex(string hex) => ChannelSprites.Hex(hex);

    private static ImageData Paint(int w, int h, Action<Painter> paint)
    {
        var img = new ImageData(w, h);
        paint(new Painter(img));
        return img;
    }

    /// <summary>A goods frame: normal is a dark panel with a gold rim, special a warmer panel with a brighter double rim.</summary>
    public static Sprite GoodsFrame(bool special) => Cached(special ? "goods_bg_special" : "goods_bg_normal", () => Paint(64, 64, p =>
    {
        p.FillRoundedRect(0.5f, 0.5f, 63, 63, 14, Hex(special ? "FFB23A" : "8A6A2A"));
        p.VerticalGradient(3.5f, 3.5f, 57, 57, 11, Hex(special ? "5A2A12" : "2E3A2C"), Hex(special ? "2A1208" : "16201A"));
        if (special) p.StrokeRoundedRect(6.5f, 6.5f, 51, 51, 9, 1.5f, Hex("FFE08A"));
    }), new Vector4(20));

    /// <summary>A price icon: "dia", "marble" or "star"; the headline size is larger.</summary>
    public static Sprite PriceIcon(string kind, bool headline) => Cached("price_" + kind + (headline ? "_title" : ""), () =>
    {
        var s = headline ? 44 : 30;
        return Paint(s, s, p =>
        {
            var c = s / 2f;
            switch (kind)
            {
                case "dia":
                    p.FillPolygon([new(c, 2), new(s - 3, c * 0.8f), new(c, s - 2), new(3, c * 0.8f)], Hex("7FE3F0"));
                    p.FillPolygon([new(c, 2), new(s - 3, c * 0.8f), new(c, c * 0.8f)], Hex("C8F6FF"));
                    break;
                case "marble":
                    p.FillCircle(c, c, c - 2, Hex("8A5AE0"));
                    p.FillCircle(c * 0.75f, c * 0.7f, c * 0.3f, Color.White.WithAlpha(0.7f));
                    break;
                default:
                    p.FillStar(c, c + 1, 5, c - 1, c * 0.42f, Hex("FFD34A"));
                    break;
            }
        });
    });

    /// <summary>The plate of a corner mark: "hot" red, "new" green, "sale" blue.</summary>
    public static Sprite TopMark(string kind) => Cached("top_mark_" + kind, () => Paint(72, 34, p =>
    {
        p.FillRoundedRect(0.5f, 0.5f, 71, 33, 10, Hex(kind switch { "hot" => "E8322E", "new" => "2FA05A", _ => "2F7FE0" }));
        p.StrokeRoundedRect(1.5f, 1.5f, 69, 31, 9, 2, Color.White.WithAlpha(0.85f));
    }));

    /// <summary>A round arrow button of the carousel.</summary>
    public static Sprite Arrow(bool left) => Cached(left ? "arrow_left" : "arrow_right", () => Paint(56, 56, p =>
    {
        p.FillCircle(28, 28, 26, Hex("2A1A08").WithAlpha(0.8f));
        p.StrokeCircle(28, 28, 25, 2, Hex("D6A326"));
        if (left) p.FillPolygon([new(34, 16), new(18, 28), new(34, 40)], Hex("FFE08A"));
        else p.FillPolygon([new(22, 16), new(38, 28), new(22, 40)], Hex("FFE08A"));
    }));
}
