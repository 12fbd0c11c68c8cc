/*
 * Draws card pictures of 120 by 180 pixels in code, in layers where later shapes cover earlier
 * ones. Paint(int) serves the basic pack: it sends the back, the bomb filler and the bonus
 * pictures to their own painters, and builds a month face from Frame, Motif, a mark for the card's
 * kind and MonthNumber, in that order. The overloads that take a CardSkin serve the other packs
 * and end in the same private painters, with Basic standing in as the basic pack's skin.
 * PaintFrame makes an overlay instead of a whole card. No picture is kept here, so each call
 * paints a new image and caching is left to the caller.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.Art;

/// <summary>
/// Paints one card picture: a cream border around a month-coloured face, the month's motif, the
/// mark of its kind (sun disc, animal silhouette, ribbon band, double-pee badge) and the month
/// number in a corner. Every card is drawn by code; nothing is loaded.
/// </summary>
public static class CardPainter
{
    /// <summary>
    /// The motifs and marks use plain coordinates laid out for this size, with x = 60 as the
    /// middle. Changing these constants would resize the frame and the back's border but leave
    /// those drawings where they are.
    /// </summary>
    public const int Width = 120, Height = 180;
    private const float Inset = 7, Radius = 11;

    /// <summary>
    /// Text that does not parse becomes white instead of throwing, so a mistyped colour shows up
    /// only in the picture.
    /// </summary>
    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    /// <summary>Each month's sky (top, bottom) and its motif colours (main, accent), January first.</summary>
    public static IReadOnlyList<(Color Top, Color Bottom, Color Main, Color Accent)> Themes => ThemeTable;

    /// <summary>
    /// The row index is the month minus one, so the order of rows matters. Main and Accent have no
    /// fixed role: for pine they are the foliage and the trunk, for rain the willow and the
    /// raindrops.
    /// </summary>
    private static readonly (Color Top, Color Bottom, Color Main, Color Accent)[] ThemeTable =
    [
        (Hex("F4E4C8"), Hex("E8C9A0"), Hex("1F6B3A"), Hex("8B5A2B")), // 1 pine
        (Hex("FBE3EA"), Hex("F2B8C9"), Hex("D63A6A"), Hex("5B3A29")), // 2 plum
        (Hex("FFF0F5"), Hex("F7C6D9"), Hex("F48FB1"), Hex("B03060")), // 3 cherry
        (Hex("EDEBDD"), Hex("C9C6AE"), Hex("2B2B2B"), Hex("6E6E50")), // 4 black clover
        (Hex("E6EEF8"), Hex("BFD3EE"), Hex("4B3A9E"), Hex("2E7D32")), // 5 iris
        (Hex("E8F5F3"), Hex("B2DFDB"), Hex("C2185B"), Hex("2E7D32")), // 6 peony
        (Hex("FFF3F0"), Hex("F7CFC4"), Hex("C62828"), Hex("7B4B2A")), // 7 red clover
        (Hex("FF9E59"), Hex("E2582B"), Hex("1B1B1B"), Hex("F5F5DC")), // 8 moon hill
        (Hex("F1ECF8"), Hex("CFC2E6"), Hex("E3A300"), Hex("6D4C41")), // 9 chrysanthemum
        (Hex("FFF1E0"), Hex("F7C59F"), Hex("D84315"), Hex("8D2A0E")), // 10 maple
        (Hex("EFF6EA"), Hex("C8DDBF"), Hex("1E3D1E"), Hex("F2C230")), // 11 paulownia
        (Hex("D9DEE6"), Hex("9AA6B8"), Hex("3E5641"), Hex("1C2833")), // 12 rain
    ];

    private static readonly Color Cream = Hex("FBF6EA");
    private static readonly Color Ink = Hex("1A1A1A");
    private static readonly Color Red = Hex("D32F2F");
    private static readonly Color Blue = Hex("1E4FA8");

    /// <summary>
    /// The special pictures have to be handled before the range check, which lets through only 0 to
    /// 47, the month faces.
    /// </summary>
    public static ImageData Paint(int picture)
    {
        var img = new ImageData(Width, Height);
        var p = new Painter(img);
        if (picture == CardFaces.Back) { PaintBack(p); return img; }
        if (picture == CardFaces.BombFiller) { PaintBomb(p); return img; }
        if (picture is CardFaces.Bonus3 or CardFaces.Bonus2 or CardFaces.Bonus1Picture)
        {
            // The number passed on is both the digit shown and the count of small stars. Whatever
            // is neither Bonus3 nor Bonus2 here must be Bonus1Picture, because of the test above.
            PaintBonus(p, picture == CardFaces.Bonus3 ? 3 : picture == CardFaces.Bonus2 ? 2 : 1);
            return img;
        }
        // Outside a checked context the cast turns a negative number into a huge one (-1 becomes
        // 4294967295), so one comparison rejects both ends of the range.
        if ((uint)picture >= 48) throw new ArgumentOutOfRangeException(nameof(picture), picture, "no such card picture");

        var face = CardFaces.Of(picture);
        var theme = ThemeTable[face.Month - 1];
        // The frame fills the whole card and would hide anything drawn before it.
        Frame(p, theme.Top, theme.Bottom);
        // Each of a month's four cards varies the motif a little, so two pee of one month differ.
        Motif(p, face.Month, picture % 4, theme.Main, theme.Accent);
        // A kind without a case adds no mark, which leaves just the motif and the month number.
        switch (face.Kind)
        {
            case CardKind.Bright: Sun(p); break;
            case CardKind.Animal: Animal(p, picture, theme.Main); break;
            case CardKind.Ribbon: Ribbon(p, face.Ribbon); break;
            case CardKind.DoublePee: Badge(p, 2, Hex("6A1B9A")); break;
        }
        // This stands outside the switch because the Gukjin card carries the badge on top of the
        // mark its kind has already given it.
        if (picture == CardFaces.Gukjin) Badge(p, 2, Hex("6A1B9A"));
        // The number goes on last since motifs reach into its corner, such as the first hanging
        // strand of month 4 at x = 32.
        MonthNumber(p, face.Month);
        return img;
    }

    /// <summary>
    /// Three nested shapes leave a dark rim about 1.5 pixels wide, then a cream band from 2 to 7,
    /// then the gradient of 106 by 166 pixels. Bonus and bomb cards use it too, with just the
    /// gradient colours changed.
    /// </summary>
    private static void Frame(Painter p, Color top, Color bottom)
    {
        p.FillRoundedRect(0.5f, 0.5f, Width - 1, Height - 1, Radius, Hex("3A2A1A"));
        p.FillRoundedRect(2, 2, Width - 4, Height - 4, Radius - 1.5f, Cream);
        p.VerticalGradient(Inset, Inset, Width - 2 * Inset, Height - 2 * Inset, 5, top, bottom);
    }

    private static void MonthNumber(Painter p, int month)
    {
        // The nearly opaque disc keeps the digits readable over any sky or motif.
        p.FillCircle(22, 22, 12, Cream.WithAlpha(0.92f));
        p.StrokeCircle(22, 22, 12, 1.5f, Ink.WithAlpha(0.6f));
        StrokeDigits.Draw(p, month, 22, 22, 12, 2.2f, Ink);
    }

    private static void Motif(Painter p, int month, int variant, Color main, Color accent)
    {
        // The variant runs from 0 to 3, so v is 0, 7, 14 or 21. Each month scales it to its own
        // needs: v / 3 shifts a strand by at most 7 pixels, while month 9 adds v to an angle in
        // degrees.
        float v = variant * 7f;
        switch (month)
        {
            case 1: // pine: stacked green tiers on a brown trunk
                p.Line(60, 170, 58 - v / 3, 70, 7, accent);
                for (int i = 0; i < 4; i++)
                {
                    // Tiers widen downwards and overlap: the first spans y 74 to 102 and the
                    // second starts at 94. The last has w = 53 and so runs from x = 7 to 113,
                    // exactly the width of the gradient. Raising the step of 9 would push it over
                    // the cream border.
                    float y = 80 + i * 20, w = 26 + i * 9;
                    p.FillPolygon([new(60 - w, y + 22), new(60 + w, y + 22), new(60 + v / 4, y - 6)], main);
                }
                break;
            case 2: // plum: a dark branch with round blossoms
                p.Polyline([new(12, 150), new(45, 120), new(70, 125), new(108, 85)], 5, accent);
                // Blossoms climb 4 pixels per step and every second one jumps 16 higher. With v =
                // 0 the first sits at (30, 118) and the second at (47, 98).
                for (int i = 0; i < 5; i++) Blossom(p, 30 + i * 17, 118 - (i % 2) * 16 - i * 4 + v / 2, 7, main, Hex("FFEB3B"));
                break;
            case 3: // cherry: clouds of pale blossom
                // The remainders scatter the blossoms in a way that looks random yet repeats on
                // every run, with x from 20 to below 104 and y from 60 to 159. For i = 4 and v = 0
                // this gives (28, 108).
                for (int i = 0; i < 7; i++) Blossom(p, 20 + (i * 23 + v * 2) % 84, 60 + (i * 37) % 100, 9, main, accent);
                break;
            case 4: // black bush clover: hanging strands of dark leaves
                for (int s = 0; s < 3; s++)
                {
                    float x = 32 + s * 28 + v / 3;
                    p.Line(x, 10, x + 6, 120 + s * 12, 2, accent);
                    // The offset x + k follows the strand's lean of 6 pixels, and the tilt
                    // alternates between 35 and -35 degrees.
                    for (int k = 0; k < 7; k++) p.FillEllipse(x + k, 24 + k * 15, 6, 3, main, 35 - (k % 2) * 70);
                }
                break;
            case 5: // iris: sword leaves and violet flowers
                // Only the tips move with v; the feet stay planted at y = 170.
                for (int s = 0; s < 4; s++) p.FillPolygon([new(26 + s * 22, 170), new(36 + s * 22, 170), new(28 + s * 22 + v / 2, 70)], accent);
                p.FillEllipse(44, 72, 10, 16, main, -20);
                p.FillEllipse(78, 64 + v / 2, 10, 16, main, 20);
                break;
            case 6: // peony: one large layered flower and leaves
                p.FillEllipse(34, 140, 22, 10, accent, -30);
                p.FillEllipse(86, 140, 22, 10, accent, 30);
                for (int k = 0; k < 8; k++)
                {
                    // Eight discs of radius 15 sit 45 degrees apart on a circle of radius 20,
                    // close enough to merge into one flower. The gap left in the middle is covered
                    // by the pale disc drawn afterwards.
                    float a = k * MathF.PI / 4;
                    p.FillCircle(60 + 20 * MathF.Cos(a), 100 + v / 2 + 20 * MathF.Sin(a), 15, main);
                }
                p.FillCircle(60, 100 + v / 2, 14, Hex("F8BBD0"));
                break;
            case 7: // red bush clover: hanging red strands
                for (int s = 0; s < 3; s++)
                {
                    float x = 30 + s * 30 - v / 3;
                    p.Line(x, 10, x - 4, 130, 2, accent);
                    // Lean and tilt are mirrored against month 4, so the two hanging plants differ
                    // in more than colour.
                    for (int k = 0; k < 7; k++) p.FillEllipse(x - k * 0.6f, 22 + k * 15, 6, 3, main, -35 + (k % 2) * 70);
                }
                break;
            case 8: // moon hill: a black hill with pale grass under a red sky
                // The variant lowers the hill: its crest is at y = 175 - 70 = 105 for v = 0 and at
                // 126 for v = 21.
                p.FillEllipse(60, 175, 80, 70 - v, main);
                for (int k = 0; k < 6; k++) p.Line(18 + k * 17, 150, 22 + k * 17, 125 - (k % 3) * 6, 2, accent);
                break;
            case 9: // chrysanthemum: a round flower of petals
                for (int k = 0; k < 12; k++)
                {
                    // The position uses radians and the petal's rotation below uses degrees.
                    // MathF.PI / 6 and k * 30 are the same angle and must change together, or the
                    // petals stop pointing outwards.
                    float a = k * MathF.PI / 6;
                    // Petals point outwards, alternating two shades so they read as separate.
                    p.FillEllipse(60 + 20 * MathF.Cos(a), 105 + 20 * MathF.Sin(a), 13, 4.5f, k % 2 == 0 ? main : Hex("FFD54F"), k * 30);
                }
                p.FillCircle(60, 105, 9, accent);
                // This leaf is the one part of the month 9 motif that varies between its four
                // cards.
                p.FillEllipse(30, 160, 16, 7, Hex("33691E"), -20 + v);
                break;
            case 10: // maple: pointed red leaves
                // The x offset wraps at 70, which keeps leaf centres between 30 and 100. With v =
                // 21 and k = 1 it is (29 + 42) % 70 = 1, so the leaf lands at x = 31.
                for (int k = 0; k < 4; k++)
                    p.FillStar(30 + (k * 29 + v * 2) % 70, 60 + k * 27, 5, 17, 8, k % 2 == 0 ? main : accent, k * 20);
                break;
            case 11: // paulownia: broad dark leaves with a yellow-tipped stalk
                p.FillEllipse(40, 70, 28, 20, main, -25);
                p.FillEllipse(82, 78, 26, 18, main, 25);
                p.Line(60, 170, 60, 100, 4, main);
                for (int k = 0; k < 5; k++) p.FillCircle(48 + k * 6, 150 - k * 9 + v / 3, 5, accent);
                break;
            case 12: // rain: drooping willow strokes and slanted rain
                for (int k = 0; k < 5; k++) p.Polyline([new(20 + k * 20, 10), new(26 + k * 20, 60), new(22 + k * 20 + v / 2, 120)], 3, main);
                for (int k = 0; k < 8; k++) p.Line(16 + k * 12, 130 + (k % 3) * 8, 10 + k * 12, 150 + (k % 3) * 8, 1.5f, accent.WithAlpha(0.6f));
                break;
        }
    }

    private static void Blossom(Painter p, float cx, float cy, float r, Color petal, Color heart)
    {
        for (int k = 0; k < 5; k++)
        {
            // Petals are 72 degrees apart. Since y grows downwards, subtracting a quarter turn
            // points the first one straight up. The flower reaches 1.25 times r from its centre.
            float a = k * MathF.PI * 2 / 5 - MathF.PI / 2;
            p.FillCircle(cx + r * 0.7f * MathF.Cos(a), cy + r * 0.7f * MathF.Sin(a), r * 0.55f, petal);
        }
        p.FillCircle(cx, cy, r * 0.3f, heart);
    }

    private static void Sun(Painter p)
    {
        // A bright: a red sun disc inside a pale halo, top-right.
        p.FillCircle(88, 36, 24, Hex("FFF59D").WithAlpha(0.75f));
        p.FillCircle(88, 36, 17, Red);
        p.StrokeCircle(88, 36, 21, 2, Hex("FBC02D"));
    }

    private static void Animal(Painter p, int id, Color main)
    {
        // The bare numbers are picture ids. Any animal card without a case becomes a bird: id 29
        // shows three of them, the others one, and id 4 is green where the rest are ink.
        switch (id)
        {
            case CardFaces.Pig: Pig(p); break;
            case 36: Deer(p); break;
            case 20: Butterfly(p, 44, 60); Butterfly(p, 80, 84); break;
            case 16: Bridge(p); break;
            case CardFaces.Gukjin: Cup(p); break;
            default: Bird(p, id == 29 ? 3 : 1, id == 4 ? Hex("6B8E23") : Ink); break;
        }
    }

    private static void Bird(Painter p, int count, Color c)
    {
        for (int i = 0; i < count; i++)
        {
            // Centres the row on x = 60: three birds stand at x 34, 60 and 86, each 10 pixels
            // lower than the last, and a single one at 60. Dividing by 2f keeps the half step an
            // even count would need.
            float x = 60 + (i - (count - 1) / 2f) * 26, y = 48 + i * 10;
            p.FillEllipse(x, y, 14, 7, c, -10);
            p.FillCircle(x + 13, y - 5, 5, c);
            p.FillPolygon([new(x + 17, y - 6), new(x + 25, y - 3), new(x + 17, y - 2)], Hex("F57C00"));
            p.FillPolygon([new(x - 4, y - 3), new(x + 6, y - 4), new(x - 8, y - 22)], c);
            p.FillPolygon([new(x - 12, y), new(x - 24, y - 6), new(x - 20, y + 4)], c);
        }
    }

    private static void Pig(Painter p)
    {
        var c = Hex("4E342E");
        p.FillEllipse(58, 60, 30, 18, c);
        p.FillCircle(86, 54, 12, c);
        p.FillEllipse(97, 57, 5, 4, Hex("8D6E63"));
        p.FillPolygon([new(80, 44), new(84, 34), new(88, 44)], c);
        // The legs start at y = 72, inside the body, so no gap shows where they join.
        for (int k = 0; k < 4; k++) p.Line(40 + k * 13, 72, 40 + k * 13, 86, 5, c);
    }

    private static void Deer(Painter p)
    {
        var c = Hex("8D4A1F");
        p.FillEllipse(56, 66, 26, 13, c);
        p.Line(78, 58, 86, 40, 7, c);
        p.FillEllipse(90, 38, 8, 5, c, 20);
        p.Polyline([new(86, 34), new(82, 18), new(76, 12)], 2, c);
        p.Polyline([new(84, 24), new(92, 16)], 2, c);
        for (int k = 0; k < 4; k++) p.Line(38 + k * 12, 74, 36 + k * 12, 92, 3, c);
        for (int k = 0; k < 4; k++) p.FillCircle(46 + k * 8, 62 + (k % 2) * 4, 2, Cream);
    }

    private static void Butterfly(Painter p, float x, float y)
    {
        // Wings mirror each other by flipping the sign of both the x offset and the angle. The
        // body line comes last to cover the place where they meet.
        var wing = Hex("7B1FA2");
        p.FillEllipse(x - 8, y - 5, 9, 6, wing, -30);
        p.FillEllipse(x + 8, y - 5, 9, 6, wing, 30);
        p.FillEllipse(x - 6, y + 5, 6, 4, wing, 30);
        p.FillEllipse(x + 6, y + 5, 6, 4, wing, -30);
        p.Line(x, y - 8, x, y + 8, 2.5f, Ink);
    }

    private static void Bridge(Painter p)
    {
        var c = Hex("5D4037");
        p.Polyline([new(12, 60), new(40, 48), new(80, 48), new(108, 60)], 6, c);
        for (int k = 0; k < 5; k++) p.Line(24 + k * 18, 54, 24 + k * 18, 78, 3, c);
    }

    private static void Cup(Painter p)
    {
        var c = Hex("B71C1C");
        p.FillPolygon([new(38, 40), new(82, 40), new(70, 70), new(50, 70)], c);
        p.FillRect(56, 70, 8, 10, c);
        p.FillEllipse(60, 82, 16, 4, c);
        p.Line(46, 48, 74, 48, 2, Hex("FFD54F"));
    }

    private static void Ribbon(Painter p, RibbonSet set)
    {
        // A set other than Blue or None is painted red. If it is not the Red set either, the
        // missing strokes of writing are all that tells it apart.
        var band = set switch { RibbonSet.Blue => Blue, RibbonSet.None => Hex("B0A58A"), _ => Red };
        // A slanted band hanging from the upper left.
        Vector2[] shape = [new(40, 30), new(60, 28), new(76, 120), new(56, 124)];
        p.FillPolygon(shape, band);
        p.FillPolygon([new(56, 124), new(76, 120), new(72, 136), new(62, 130)], band);
        if (set is RibbonSet.Red or RibbonSet.Blue)
        {
            // The poem sets carry writing: short pale strokes down the band.
            for (int k = 0; k < 5; k++)
            {
                // The strokes follow the left edge, from shape[0] to shape[3], so the order of the
                // corners matters. They sit at 15 to 79 percent of its length; the first starts
                // near (49, 44).
                float t = 0.15f + k * 0.16f;
                var a = Vector2.Lerp(shape[0], shape[3], t) + new Vector2(7, 0);
                p.Line(a.X, a.Y, a.X + 5, a.Y + 2, 2, Cream);
            }
        }
    }

    /// <summary>
    /// The lower right corner is clear of the month number and the sun.
    /// </summary>
    private static void Badge(Painter p, int number, Color c)
    {
        p.FillCircle(94, 154, 15, c);
        p.StrokeCircle(94, 154, 15, 2, Cream);
        StrokeDigits.Draw(p, number, 94, 154, 14, 2.6f, Cream);
    }

    /// <summary>The basic pack's colours, which the other packs vary.</summary>
    public static readonly CardSkin Basic = new("basic", Hex("B71C1C"), Hex("7F0000"), Hex("3A1010"), Hex("E57373"), Hex("FFD54F"),
        Hex("FFF3B0"), Hex("F2B705"), Hex("E65100"), Hex("5A5A66"), Hex("2E2E36"), null);

    private static void PaintBonus(Painter p, int pee) => PaintBonus(p, Basic, pee);

    public static ImageData PaintBonus(CardSkin skin, int pee) => Paint(p => PaintBonus(p, skin, pee));
    public static ImageData PaintBomb(CardSkin skin) => Paint(p => PaintBomb(p, skin));
    public static ImageData PaintBack(CardSkin skin) => Paint(p => PaintBack(p, skin));

    /// <summary>A pack's frame: a coloured ring over the card's cream border, open in the middle so the face shows.</summary>
    public static ImageData PaintFrame(CardSkin skin) => Paint(p =>
    {
        // A skin without a frame colour still gets an image, in its edge colour, because
        // CardPackAtlas.Build fills a fixed row of six cells. The atlas then reports a null Frame
        // for that skin.
        var c = skin.Frame ?? skin.Edge;
        p.StrokeRoundedRect(1.5f, 1.5f, Width - 3, Height - 3, Radius, 4, c);
        p.StrokeRoundedRect(5.5f, 5.5f, Width - 11, Height - 11, Radius - 3, 1.5f, c.WithAlpha(0.7f));
        foreach (var (x, y) in new[] { (9f, 9f), (Width - 9f, 9f), (9f, Height - 9f), (Width - 9f, Height - 9f) })
            p.FillCircle(x, y, 4, c);
    });

    /// <summary>
    /// Pixels the callback does not touch keep the value a new ImageData gives them. PaintFrame
    /// depends on that for its open middle.
    /// </summary>
    private static ImageData Paint(Action<Painter> draw)
    {
        var img = new ImageData(Width, Height);
        draw(new Painter(img));
        return img;
    }

    /// <summary>
    /// The small stars are centred on x = 60 whatever their count: three stand at 40, 60 and 80,
    /// two at 50 and 70, one at 60.
    /// </summary>
    private static void PaintBonus(Painter p, CardSkin skin, int pee)
    {
        Frame(p, skin.BonusTop, skin.BonusBottom);
        p.FillStar(60, 88, 12, 44, 28, Hex("FFFDE7"), 0);
        // The disc's radius of 26 is less than the star's inner radius of 28, so a pale rim
        // remains all round it.
        p.FillCircle(60, 88, 26, skin.Disc);
        StrokeDigits.Draw(p, pee, 60, 88, 26, 4.5f, Hex("FFFDE7"));
        // "bonus": a ring of small stars below.
        for (int k = 0; k < pee; k++) p.FillStar(60 + (k - (pee - 1) / 2f) * 20, 152, 5, 8, 3.5f, skin.Disc);
    }

    private static void PaintBomb(Painter p) => PaintBomb(p, Basic);

    private static void PaintBomb(Painter p, CardSkin skin)
    {
        Frame(p, skin.BombTop, skin.BombBottom);
        p.FillCircle(58, 100, 28, Ink);
        p.FillCircle(50, 92, 7, skin.BombTop);
        // Neck, fuse and spark join by coordinates alone: the fuse starts at the middle of the
        // neck's top, (70, 66), and ends beside the spark. Move one and the others must follow.
        p.FillRect(64, 66, 12, 10, Ink);
        p.Polyline([new(70, 66), new(76, 50), new(88, 44)], 3, Hex("A1887F"));
        p.FillStar(90, 42, 6, 9, 4, Hex("FFB300"));
    }

    private static void PaintBack(Painter p) => PaintBack(p, Basic);

    private static void PaintBack(Painter p, CardSkin skin)
    {
        // The back skips Frame, so it has no cream band and the edge colour shows as a thin rim
        // around the gradient.
        p.FillRoundedRect(0.5f, 0.5f, Width - 1, Height - 1, Radius, skin.Edge);
        p.VerticalGradient(3, 3, Width - 6, Height - 6, Radius - 2, skin.BackTop, skin.BackBottom);
        // A lattice of small diamonds and a centre emblem.
        for (int row = 0; row < 9; row++)
            for (int col = 0; col < 6; col++)
            {
                // Odd rows shift by 9, half the column step, which staggers the lattice. The
                // furthest diamonds reach x = 114 + 5 and y = 166 + 5, still on the card; another
                // row or column would run off it.
                float x = 15 + col * 18 + (row % 2) * 9, y = 14 + row * 19;
                p.FillPolygon([new(x, y - 5), new(x + 5, y), new(x, y + 5), new(x - 5, y)], skin.Lattice.WithAlpha(0.55f));
            }
        // Painted after the lattice so that the emblem has a plain ground.
        p.FillCircle(60, 90, 24, skin.BackBottom);
        p.StrokeCircle(60, 90, 24, 3, skin.Trim);
        if (skin.Mascot)
        {
            // The mascot's round face: two eyes and a smile.
            p.FillCircle(60, 90, 18, Hex("FFFFFF"));
            p.FillCircle(53, 86, 3, Ink);
            p.FillCircle(67, 86, 3, Ink);
            p.Polyline([new(52, 96), new(60, 101), new(68, 96)], 2.2f, Ink);
        }
        else p.FillStar(60, 90, 8, 16, 7, skin.Trim);
        p.StrokeRoundedRect(8, 8, Width - 16, Height - 16, 6, 2, skin.Trim.WithAlpha(0.8f));
    }
}
