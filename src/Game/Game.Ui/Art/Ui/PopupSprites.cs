/*
 * Paints the popup framework's pictures from simple shapes and serves each one as a shared Sprite.
 * A sprite method builds a name and passes it to Cached with a paint function; the first call for
 * a name paints at once, and later calls return the stored sprite. The name alone identifies a
 * picture, so an argument that changes the pixels must also change the name. PaintFace and
 * PaintBar bypass the cache and return a new image on each call. Sprites given a border are
 * 9-sliced, and their rounded corners have to fit inside it.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Matgo.Engine;
using Matgo.Core;

namespace Matgo.Game.Art.Ui;

/// <summary>
/// Generated pictures of the popup framework: the close control, the four button faces and their
/// switched-off faces (9-sliced), notice and toast icons, currency icons, amount buttons, the popup
/// frame, the dim background and the letterbox and pillarbox bars of every colour.
/// </summary>
public static class PopupSprites
{
    /// <summary>
    /// The border of 22 covers the corner radius of 18 used in PaintFace and leaves a middle of 20
    /// pixels (64 - 2 * 22) to stretch.
    /// </summary>
    public const int FaceSize = 64, FaceBorder = 22;
    /// <summary>
    /// All methods here share this one set of names, so a new picture needs a name that no other
    /// method uses.
    /// </summary>
    [ProcessLong("generated art, the same in every run")]
    private static readonly ConcurrentDictionary<string, Sprite> s_cache = new(StringComparer.Ordinal);

    /// <summary>
    /// Text that does not parse as a colour gives white instead of an exception, so a mistyped
    /// value shows up as a white shape.
    /// </summary>
    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    /// <summary>
    /// The paint function runs inside the factory, so its cost falls on the thread that first asks
    /// for the name, not on the first draw. A border passed on a later call for a stored name is
    /// ignored.
    /// </summary>
    private static Sprite Cached(string name, Func<ImageData> paint, Vector4 border = default) =>
        s_cache.GetOrAdd(name, n => new Sprite("ui/" + n, new Texture("ui/" + n, paint()), null, border));

    /// <summary>Button faces a (OK, orange), b (cancel, brown), c (buy, pink), d (link, blue); off faces are paler and flatter.</summary>
    public static Sprite ButtonFace(char face, bool off) =>
        Cached($"button_{face}{(off ? "_off" : "")}_9", () => PaintFace(face, off), new Vector4(FaceBorder));

    /// <summary>
    /// Any other character, 'a' included, falls through to orange.
    /// </summary>
    private static (Color Top, Color Bottom, Color Rim) FaceColours(char face) => face switch
    {
        'b' => (Hex("C9A27A"), Hex("8D6239"), Hex("4E3219")),
        'c' => (Hex("F06AA8"), Hex("B3185F"), Hex("5E0830")),
        'd' => (Hex("5CB8F0"), Hex("1769A8"), Hex("0A3559")),
        _ => (Hex("FFB347"), Hex("E06A00"), Hex("6B2E00")),
    };

    public static ImageData PaintFace(char face, bool off)
    {
        var (top, bottom, rim) = FaceColours(face);
        // Mixing at 0.6 keeps 40 % of the face's own colour, so the switched-off kinds can still
        // be told apart. For the orange top, red goes from 255 to about 232 and blue from 71 to
        // 158.
        if (off)
        {
            top = Color.Lerp(top, Hex("D8D8D8"), 0.6f);
            bottom = Color.Lerp(bottom, Hex("A0A0A0"), 0.6f);
            rim = Color.Lerp(rim, Hex("707070"), 0.6f);
        }
        var img = new ImageData(FaceSize, FaceSize);
        var p = new Painter(img);
        // Layers go from back to front: the shadow ends at 63.5, the rim at 60.5 and the gradient
        // at 58. That leaves 3 pixels of shadow below the button and 2.5 of rim around the
        // gradient.
        p.FillRoundedRect(0.5f, 2.5f, FaceSize - 1, FaceSize - 3, 18, Color.Black.WithAlpha(0.3f));
        p.FillRoundedRect(0.5f, 0.5f, FaceSize - 1, FaceSize - 4, 18, rim);
        p.VerticalGradient(3, 3, FaceSize - 6, FaceSize - 9, 15, top, bottom);
        // The gloss lies between heights 5 and 15, inside the top border of 22, so a resized
        // button stretches it in width but not in height.
        if (!off) p.FillRoundedRect(9, 5, FaceSize - 18, 10, 5, Color.White.WithAlpha(0.28f));
        return img;
    }

    public static Sprite Close() => Cached("popup_close", () =>
    {
        var img = new ImageData(56, 56);
        var p = new Painter(img);
        // The shadow disc sits 2 pixels lower than the rim disc of equal radius, so only a thin
        // crescent shows beneath it.
        p.FillCircle(28, 29, 26, Color.Black.WithAlpha(0.3f));
        p.FillCircle(28, 27, 26, Hex("5D2C0C"));
        p.RadialGradient(28, 25, 23, Hex("F08A3C"), Hex("B8470B"));
        p.Line(18, 17, 38, 37, 5, Color.White);
        p.Line(38, 17, 18, 37, 5, Color.White);
        return img;
    });

    /// <summary>A prize's picture: a pile of gold coins, one more for each slot up to the sixth, the top one with a sparkle.</summary>
    public static Sprite PrizeCoins(int slot) => Cached("prize_coins_" + Math.Clamp(slot, 1, 6), () =>
    {
        // The same clamp builds the cache name, so slot 0 shares the picture of slot 1 and slot 9
        // that of slot 6. It also keeps the loop within the six places.
        var n = Math.Clamp(slot, 1, 6);
        var img = new ImageData(96, 96);
        var p = new Painter(img);
        // Rows from the bottom: 3, 2, 1 coins, filled in the order the pile grows.
        (float X, float Y)[] places = [(48, 72), (26, 72), (70, 72), (37, 52), (59, 52), (48, 32)];
        // Coins are 32 wide but stand only 20 to 22 apart, so each new one partly covers its
        // neighbours. The order of the places is therefore the stacking order as well.
        for (var i = 0; i < n; i++)
        {
            var (x, y) = places[i];
            p.FillCircle(x, y + 2, 17, Hex("7A4A06"));
            p.RadialGradient(x, y, 16, Hex("FFE27A"), Hex("E0A010"));
            p.StrokeCircle(x, y, 11, 2, Hex("B87A0A"));
        }
        // Only the full pile gets the sparkle, a cross centred on (80, 18).
        if (n == 6)
        {
            p.Line(80, 8, 80, 28, 3, Color.White);
            p.Line(70, 18, 90, 18, 3, Color.White);
        }
        return img;
    });

    /// <summary>A red check mark on clear ground, drawn rather than taken from the font, which has no such sign.</summary>
    public static Sprite CheckMark() => Cached("check_mark", () =>
    {
        var img = new ImageData(40, 40);
        var p = new Painter(img);
        // Both strokes share the point (16, 31), which closes the corner of the mark.
        p.Line(7, 21, 16, 31, 6, Hex("D0342C"));
        p.Line(16, 31, 34, 9, 6, Hex("D0342C"));
        return img;
    });

    /// <summary>The popup frame: a cream panel with a dark rim and a gold inner line (9-sliced).</summary>
    public static Sprite Frame() => Cached("popup_frame", () =>
    {
        var img = new ImageData(96, 96);
        var p = new Painter(img);
        p.FillRoundedRect(0.5f, 1.5f, 95, 94, 26, Color.Black.WithAlpha(0.35f));
        p.FillRoundedRect(0.5f, 0.5f, 95, 93, 26, Hex("4A2A12"));
        p.VerticalGradient(5, 5, 86, 84, 22, Hex("FFF9EC"), Hex("F2E2C0"));
        // The curve of this line ends 27 pixels in (10 + 17) and that of the rim at 26.5. Both
        // stay inside the border of 34, so the corners keep their shape when the frame is resized.
        p.StrokeRoundedRect(10, 10, 76, 74, 17, 2.5f, Hex("D8B25A"));
        return img;
    }, new Vector4(34));

    /// <summary>A plain white square, tinted by the image colour (dim background, overlays, strips).</summary>
    public static Sprite White() => Cached("white", () =>
    {
        // A flat colour looks the same at any scale, so 4 by 4 pixels are enough.
        var img = new ImageData(4, 4);
        new Painter(img).Clear(Color.White);
        return img;
    });

    /// <summary>A fully transparent square: the picture shown while a remote one has not arrived.</summary>
    public static Sprite Clear() => Cached("clear", () => new ImageData(2, 2));

    /// <summary>A rounded strip for toasts (9-sliced), dark and translucent.</summary>
    public static Sprite ToastStrip() => Cached("toast_strip", () =>
    {
        var img = new ImageData(64, 64);
        var p = new Painter(img);
        p.FillRoundedRect(0.5f, 0.5f, 63, 63, 20, Hex("1B1B1B").WithAlpha(0.88f));
        // The line's curve ends at 20 and the strip's at 20.5, both within the border of 22.
        p.StrokeRoundedRect(2, 2, 60, 60, 18, 2, Hex("F5C04A"));
        return img;
    }, new Vector4(22));

    public static Sprite Caution() => Cached("notice_window_caution_icon", () => Icon(p =>
    {
        p.FillPolygon(new Vector2[] { new(32, 4), new(61, 58), new(3, 58) }, Hex("6B4A00"));
        p.FillPolygon(new Vector2[] { new(32, 10), new(56, 55), new(8, 55) }, Hex("FFC928"));
        p.FillRoundedRect(29, 24, 6, 19, 3, Hex("3A2A00"));
        p.FillCircle(32, 49, 3.5f, Hex("3A2A00"));
    }));

    public static Sprite Check() => Cached("notice_window_check_icon", () => Icon(p =>
    {
        p.FillCircle(32, 32, 29, Hex("1B5E20"));
        p.FillCircle(32, 32, 26, Hex("43A047"));
        p.Polyline(new Vector2[] { new(18, 33), new(28, 43), new(47, 22) }, 6, Color.White);
    }));

    public static Sprite LoadingIcon() => Cached("notice_window_loading_icon", () => Icon(p =>
    {
        // Eight dots stand 45 degrees apart on a circle of radius 22, starting at the right and
        // going clockwise, as y grows downward. Radius rises from 3 to 6.5 and opacity from 0.3 to
        // 0.93, which gives the ring a head and a tail.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            p.FillCircle(32 + 22 * MathF.Cos(a), 32 + 22 * MathF.Sin(a), 3 + i * 0.5f, Hex("1E88E5").WithAlpha(0.3f + i * 0.09f));
        }
    }));

    /// <summary>
    /// The name serves as the cache name unchanged and also picks the drawing. An unknown name does
    /// not fail: it gets the gold coin, stored under that name. MissionSprites copies these pixels
    /// for its own gold, dia and marble icons, so a change here shows there too.
    /// </summary>
    public static Sprite Currency(string name) => Cached(name, () => Icon(p =>
    {
        switch (name)
        {
            case "icon_marble":
                p.FillCircle(32, 32, 26, Hex("0D47A1"));
                p.RadialGradient(28, 26, 22, Hex("B3E5FC"), Hex("1976D2"));
                p.FillCircle(24, 22, 6, Color.White.WithAlpha(0.7f));
                break;
            case "icon_dia":
                p.FillPolygon(new Vector2[] { new(32, 58), new(4, 24), new(16, 8), new(48, 8), new(60, 24) }, Hex("006064"));
                p.FillPolygon(new Vector2[] { new(32, 53), new(9, 24), new(18, 12), new(46, 12), new(55, 24) }, Hex("4DD0E1"));
                p.FillPolygon(new Vector2[] { new(18, 12), new(32, 24), new(46, 12) }, Hex("B2EBF2"));
                break;
            case "icon_star":
                p.FillStar(32, 33, 5, 29, 13, Hex("8D5A00"));
                p.FillStar(32, 33, 5, 25, 11, Hex("FFD54F"));
                break;
            case "vault_gold":
            case "vault_orange":
                p.FillRoundedRect(6, 8, 52, 48, 8, Hex("3E2723"));
                p.VerticalGradient(9, 11, 46, 42, 6, name == "vault_gold" ? Hex("FFE082") : Hex("FFB74D"), name == "vault_gold" ? Hex("C49000") : Hex("E65100"));
                p.StrokeCircle(32, 32, 10, 3, Hex("3E2723"));
                break;
            default:
                p.FillCircle(32, 32, 27, Hex("7A4F00"));
                p.RadialGradient(28, 27, 23, Hex("FFF176"), Hex("F9A825"));
                p.StrokeCircle(32, 32, 17, 2.5f, Hex("A06A00"));
                break;
        }
    }));

    /// <summary>
    /// Both flags go into the name, giving four pictures, such as "amount_plus_button_2" for plus
    /// and second.
    /// </summary>
    public static Sprite AmountButton(bool plus, bool second) => Cached($"amount_{(plus ? "plus" : "minus")}_button{(second ? "_2" : "")}", () => Icon(p =>
    {
        p.FillCircle(32, 32, 27, second ? Hex("4E342E") : Hex("0D47A1"));
        p.RadialGradient(30, 28, 24, second ? Hex("BCAAA4") : Hex("90CAF9"), second ? Hex("6D4C41") : Hex("1565C0"));
        p.FillRoundedRect(18, 29, 28, 6, 3, Color.White);
        // The bar above already makes the minus; this upright one crosses it at the centre (32,
        // 32).
        if (plus) p.FillRoundedRect(29, 18, 6, 28, 3, Color.White);
    }));

    /// <summary>Mascot and notice icons of the toasts.</summary>
    public static Sprite ToastIcon(string name) => Cached(name, () => Icon(p =>
    {
        // As in Currency, the bare name is both cache name and choice of drawing, and an unknown
        // one gets the orange board with three lines.
        switch (name)
        {
            case "vushi_icon":
                p.FillCircle(32, 34, 26, Hex("5D4037"));
                p.FillCircle(32, 34, 23, Hex("FFCC80"));
                p.FillCircle(14, 14, 8, Hex("5D4037"));
                p.FillCircle(50, 14, 8, Hex("5D4037"));
                p.FillCircle(24, 31, 3, Hex("3E2723"));
                p.FillCircle(40, 31, 3, Hex("3E2723"));
                p.FillEllipse(32, 44, 7, 4, Hex("E57373"));
                break;
            case "yinta_icon":
                p.FillCircle(32, 34, 26, Hex("37474F"));
                p.FillCircle(32, 34, 23, Hex("ECEFF1"));
                p.FillPolygon(new Vector2[] { new(8, 20), new(16, 2), new(26, 14) }, Hex("37474F"));
                p.FillPolygon(new Vector2[] { new(56, 20), new(48, 2), new(38, 14) }, Hex("37474F"));
                p.FillCircle(24, 31, 3, Hex("263238"));
                p.FillCircle(40, 31, 3, Hex("263238"));
                p.FillEllipse(32, 43, 5, 3, Hex("F06292"));
                break;
            case "qrv_notice_icon_2":
                p.FillCircle(32, 32, 26, Hex("2E7D32"));
                p.Polyline(new Vector2[] { new(19, 33), new(28, 42), new(46, 23) }, 6, Color.White);
                break;
            case "qrv_notice_icon_3":
                p.FillCircle(32, 32, 26, Hex("C62828"));
                p.FillRoundedRect(29, 16, 6, 22, 3, Color.White);
                p.FillCircle(32, 46, 3.5f, Color.White);
                break;
            case "qrv_notice_icon_dia":
                p.FillCircle(32, 32, 26, Hex("00838F"));
                p.FillPolygon(new Vector2[] { new(32, 48), new(16, 28), new(22, 18), new(42, 18), new(48, 28) }, Hex("B2EBF2"));
                break;
            default:
                p.FillRoundedRect(8, 8, 48, 48, 10, Hex("E65100"));
                p.FillRoundedRect(18, 18, 28, 5, 2, Color.White);
                p.FillRoundedRect(18, 29, 28, 5, 2, Color.White);
                p.FillRoundedRect(18, 40, 18, 5, 2, Color.White);
                break;
        }
    }));

    /// <summary>
    /// The canvas is fixed at 64 by 64 and the drawings use literal coordinates for it.
    /// MissionSprites also copies currency icons onto a canvas of that size.
    /// </summary>
    private static ImageData Icon(Action<Painter> draw)
    {
        var img = new ImageData(64, 64);
        draw(new Painter(img));
        return img;
    }

    /// <summary>Bar colours: blue (out-game scenes), green (the table), gray (mini games), each with a landscape and a portrait look.</summary>
    public static Sprite Bar(string colour, bool portrait, bool pillar, bool top)
    {
        // A side bar is named without regard to top, because PaintBar ignores top when pillar is
        // set. An example is "green_portrait_side".
        string name = $"{colour}_{(portrait ? "portrait" : "landscape")}_{(pillar ? "side" : top ? "top" : "bottom")}";
        return Cached(name, () => PaintBar(colour, portrait, pillar, top));
    }

    /// <summary>
    /// At four bytes a pixel, a long bar takes 2,688,000 bytes and a side bar 2,048,000, and the
    /// cache keeps each one that was asked for.
    /// </summary>
    public const int BarLong = 1680, BarShort = 400, BarSideLong = 1280;

    public static ImageData PaintBar(string colour, bool portrait, bool pillar, bool top)
    {
        var (light, dark) = colour switch
        {
            "green" => (Hex("2E7D4F"), Hex("0F3D24")),
            "gray" => (Hex("8A8F96"), Hex("3C4046")),
            _ => (Hex("3D7BC8"), Hex("12305A")),
        };
        // Only the light end moves, a quarter of the way to the dark one, so portrait bars are
        // darker and have less contrast.
        if (portrait) light = Color.Lerp(light, dark, 0.25f);
        int w = pillar ? BarShort : BarLong, h = pillar ? BarSideLong : BarShort;
        var img = new ImageData(w, h);
        // Pixels are written straight into the image's array, row by row, as four bytes each: red,
        // green, blue, alpha.
        var px = img.Rgba;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Lighter next to the viewport, darker toward the screen edge; a side bar serves both sides, so it shades from its middle.
                float towardEdge = pillar ? Math.Abs(2 * (x / (float)(w - 1)) - 1) : top ? 1 - y / (float)(h - 1) : y / (float)(h - 1);
                // The factor 0.8 stops the shade short of the full dark colour. In a side bar of
                // width 400, towardEdge is 1 at x = 0 and x = 399 and almost 0 in the middle; in a
                // top bar it falls from 1 at y = 0 to 0 at y = 399.
                var c = Color.Lerp(light, dark, towardEdge * 0.8f);
                // Integer division makes diagonal stripes 12 pixels wide along a row: x + y from 0
                // to 11 gives 0, which is even and lighter, and 12 to 23 gives 1, which is darker.
                float weave = ((x + y) / 12 % 2 == 0) ? 0.04f : -0.02f;
                int i = (y * w + x) * 4;
                px[i] = Byte(c.R + weave);
                px[i + 1] = Byte(c.G + weave);
                px[i + 2] = Byte(c.B + weave);
                px[i + 3] = 255;
            }
        return img;
    }

    /// <summary>
    /// Adding 0.5 rounds to the nearest step. The clamp is needed because the weave can push a
    /// channel out of range: 1.04 gives 265 and becomes 255, and -0.02 gives -4 and becomes 0,
    /// where a bare cast to byte would wrap around.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255 + 0.5f), 0, 255);
}
