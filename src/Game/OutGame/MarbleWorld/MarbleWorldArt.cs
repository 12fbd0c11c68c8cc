/*
 * Paints the marble world's sprites in code and keeps them by name, so a picture is drawn on first
 * request and shared afterwards. The sprite methods go through Cached, which makes an image of the
 * given size, runs the painting delegate on it and wraps the result as a texture and sprite.
 * Positions are pixels of that image, with y growing downward. MarbleWorldCell picks pictures and
 * colours by product type and design, while MarbleWorldLayout takes fixed ones such as the lock
 * and the tree stages.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.MarbleWorld;

/// <summary>The marble world's pictures, painted once: each product's picture, the tree's four stages and the marble.</summary>
public static class MarbleWorldArt
{
    [ProcessLong("generated art, the same in every run")]
    private static readonly ConcurrentDictionary<string, Sprite> s_cache = new();

    public static readonly Color Border = ChannelSprites.Hex("D6A326");
    public static readonly Color SpecialBorder = ChannelSprites.Hex("E0457B");

    /// <summary>
    /// The name alone is the key: size and paint count only when the name is new. A picture that
    /// varies must carry the variation in its name, as "tree_2" and "roulette_special" do, or the
    /// first look painted would be returned for the others too. If two threads ask first at once,
    /// the painting may run twice, but both get the one sprite that was stored.
    /// </summary>
    private static Sprite Cached(string name, int w, int h, Action<Painter> paint) => s_cache.GetOrAdd(name, n =>
    {
        var img = new ImageData(w, h);
        paint(new Painter(img));
        return new Sprite("ui/marbleworld/" + n, new Texture("ui/marbleworld/" + n, img), null, default);
    });

    private static Color Hex(string hex) => ChannelSprites.Hex(hex);

    public static string BubbleOf(eMARBLE_PRODUCT_TYPE type) => type switch
    {
        eMARBLE_PRODUCT_TYPE.FORTUNE => "오늘의 운세를 확인하세요",
        eMARBLE_PRODUCT_TYPE.MARBLE_TREE => "수확하세요!",
        eMARBLE_PRODUCT_TYPE.MARBLE_EXCHANGE => "구슬을 머니로!",
        eMARBLE_PRODUCT_TYPE.COMING_SOON => "Coming Soon",
        _ => "최대",
    };

    public static Sprite Marble() => Cached("marble", 40, 40, p =>
    {
        p.RadialGradient(20, 20, 18, Hex("E3D4FF"), Hex("7050C0"));
        p.FillCircle(14, 13, 5, Color.White.WithAlpha(0.8f));
    });

    /// <summary>A product's main picture; the roulette has a second look for its special cell.</summary>
    public static Sprite Picture(eMARBLE_PRODUCT_TYPE type, int design) => type switch
    {
        eMARBLE_PRODUCT_TYPE.CHOICE_3KWANG => Cached("choice3", 200, 160, p =>
        {
            // Steps of 50 under cards 60 wide overlap neighbours by 10: x is 30, 80 and 130,
            // ending at 190 of 200. The middle card sits 10 higher.
            for (var i = 0; i < 3; i++)
            {
                var x = 30 + i * 50f;
                p.FillRoundedRect(x, 30 + (i == 1 ? -10 : 0), 60, 96, 8, Hex("5A1414"));
                p.FillRoundedRect(x + 4, 34 + (i == 1 ? -10 : 0), 52, 88, 6, Hex("D8352C"));
                p.FillCircle(x + 30, 78 + (i == 1 ? -10 : 0), 16, Hex("FFD36A"));
            }
        }),
        eMARBLE_PRODUCT_TYPE.VUSHIVUSHI_BANGBNAG => Cached(design != 0 ? "roulette_special" : "roulette", 200, 160, p =>
        {
            var (a, b) = design != 0 ? (Hex("E0457B"), Hex("FFD36A")) : (Hex("3FB7E8"), Hex("FFF6DC"));
            p.FillCircle(100, 80, 70, Hex("5A3A1A"));
            for (var i = 0; i < 8; i++)
            {
                // Wedge i covers 45 degrees. Its outer corners at 64 leave the disc of radius 70
                // showing as a rim, and as eight is even, the two colours also alternate where the
                // last wedge meets the first.
                var t0 = i * MathF.Tau / 8;
                var t1 = (i + 1) * MathF.Tau / 8;
                p.FillPolygon([new(100, 80), new(100 + 64 * MathF.Cos(t0), 80 + 64 * MathF.Sin(t0)), new(100 + 64 * MathF.Cos(t1), 80 + 64 * MathF.Sin(t1))], i % 2 == 0 ? a : b);
            }
            p.FillCircle(100, 80, 12, Hex("FFD36A"));
        }),
        eMARBLE_PRODUCT_TYPE.FORTUNE => Cached("fortune", 200, 160, p =>
        {
            p.RadialGradient(100, 80, 60, Hex("F3E5FF"), Hex("7A52C8"));
            p.FillStar(100, 80, 5, 30, 13, Hex("FFD36A"));
        }),
        eMARBLE_PRODUCT_TYPE.MARBLE_TREE => Tree(0),
        eMARBLE_PRODUCT_TYPE.MARBLE_EXCHANGE => Cached("exchange", 200, 160, p =>
        {
            p.RadialGradient(62, 80, 34, Hex("E3D4FF"), Hex("7050C0"));
            p.FillPolygon([new(104, 70), new(126, 70), new(126, 60), new(144, 80), new(126, 100), new(126, 90), new(104, 90)], Hex("FFF6DC"));
            p.FillCircle(166, 80, 26, Hex("D6A326"));
            p.FillCircle(166, 80, 18, Hex("FFD36A"));
        }),
        _ => Cached("coming_soon", 200, 160, p =>
        {
            p.FillRoundedRect(40, 30, 120, 100, 18, Hex("4A4A5A"));
            p.FillCircle(80, 80, 9, Hex("BDBDC8"));
            p.FillCircle(100, 80, 9, Hex("BDBDC8"));
            p.FillCircle(120, 80, 9, Hex("BDBDC8"));
        }),
    };

    /// <summary>The tree at a stage 0 (a sprout) to 3 (bearing marbles).</summary>
    public static Sprite Tree(int stage) => Cached("tree_" + stage, 200, 160, p =>
    {
        p.FillEllipse(100, 146, 70, 10, Hex("5A3A1A"));
        // Stages 0 to 3 give trunks of 24, 46, 68 and 90, measured up from y 146. With its crown
        // of 48, stage 3 tops out at 146 - 90 - 48 = 8, just inside the picture, so a taller stage
        // would need new numbers.
        var height = 24 + stage * 22f;
        p.FillRect(94, 146 - height, 12, height, Hex("8A5A2A"));
        var crown = 12 + stage * 12f;
        if (stage > 0) p.FillCircle(100, 146 - height, crown, Hex("3FA34D"));
        else p.FillEllipse(108, 146 - height, 14, 7, Hex("3FA34D"), -30);
        // The dots ring the crown's centre at 0.6 of its radius: none for the sprout, then 2, 4
        // and 6.
        for (var i = 0; i < stage * 2; i++)
        {
            var t = i * MathF.Tau / Math.Max(1, stage * 2);
            p.FillCircle(100 + crown * 0.6f * MathF.Cos(t), 146 - height + crown * 0.6f * MathF.Sin(t), stage == 3 ? 8 : 4, stage == 3 ? Hex("B08CFF") : Hex("FFF6DC"));
        }
    });

    public static Sprite Lock() => Cached("lock", 64, 64, p =>
    {
        p.StrokeCircle(32, 24, 14, 6, Hex("D9D9D9"));
        p.FillRoundedRect(12, 26, 40, 30, 6, Hex("D9D9D9"));
        p.FillCircle(32, 40, 5, Hex("4A4A5A"));
    });

    public static Sprite Glow() => Cached("glow", 220, 220, p => p.RadialGradient(110, 110, 109, Hex("FFEB3F"), Hex("FFEB3F").WithAlpha(0)));

    public static Sprite Sparkle() => Cached("sparkle", 24, 24, p => p.FillStar(12, 12, 4, 11, 3, Hex("FFF6DC")));

    public static Sprite Drop() => Cached("drop", 20, 30, p =>
    {
        p.FillCircle(10, 20, 8, Hex("3FB7E8"));
        p.FillPolygon([new(3, 18), new(17, 18), new(10, 2)], Hex("3FB7E8"));
    });

    public static Sprite Star() => Cached("star", 80, 80, p => p.FillStar(40, 42, 5, 36, 15, Hex("FFD36A")));

    /// <summary>
    /// The row steps its cells by this width plus its spacing, and BuildCell places the cell's
    /// parts at fixed offsets chosen within this size, so a change here means checking both.
    /// </summary>
    public static Vector2 CellSize => new(300, 460);
}
