/*
 * Paints the emoticon pictures on first request and keeps them by name. The public methods choose
 * a name and a canvas and pass a callback to Paint, which fills the cache. Basic and Mascot draw
 * different heads and then share Face, which places the features for a mood around a given centre
 * and scale. TabIcon paints nothing of its own: it returns the first picture of one of the three
 * sets, so the icon and that emoticon are the same sprite.
 */
using System.Collections.Concurrent;
using Matgo.Engine;
using Matgo.Core;

namespace Matgo.Game.Art;

/// <summary>
/// Generated pictures of the table's emoticons: eight basic faces, the mascot with the same eight
/// moods, the speech bubble of the text set and the three tab icons. Painted once and kept.
/// </summary>
public static class EmoticonArt
{
    /// <summary>
    /// Count is the limit for clamping a number to a Mood, so it has to match the number of enum
    /// values, which run from 0 without gaps.
    /// </summary>
    public const int Count = 8, Size = 96;
    [ProcessLong("generated art, the same in every run")]
    private static readonly ConcurrentDictionary<string, Sprite> s_sprites = new();

    private static readonly Color Ink = Color.FromBytes(62, 39, 35);
    /// <summary>
    /// Partly transparent, so the skin shows through the cheeks.
    /// </summary>
    private static readonly Color Blush = Color.FromBytes(255, 138, 128, 170);

    /// <summary>The moods in emoticon order: smile, laugh, cry, angry, surprise, wink, love, shy.</summary>
    public enum Mood { Smile = 0, Laugh = 1, Cry = 2, Angry = 3, Surprise = 4, Wink = 5, Love = 6, Shy = 7 }

    /// <summary>
    /// A stored name returns its sprite without running the callback. Everything that changes a
    /// picture must therefore be part of its name, as the number is below.
    /// </summary>
    private static Sprite Paint(string name, int w, int h, Action<Painter> draw) => s_sprites.GetOrAdd(name, _ =>
    {
        var image = new ImageData(w, h);
        draw(new Painter(image));
        return new Sprite("emoticon/" + name, new Texture("emoticon/" + name, image));
    });

    /// <summary>A basic face, 0 to 7.</summary>
    public static Sprite Basic(int number) => Paint($"basic{number}", Size, Size, p =>
    {
        // Out-of-range numbers are clamped, so 12 draws Shy and -3 draws Smile. The cache name
        // keeps the raw number, which means "basic12" is stored apart from "basic7" though they
        // look alike.
        var mood = (Mood)Math.Clamp(number, 0, Count - 1);
        var skin = mood == Mood.Angry ? Color.FromBytes(255, 138, 101) : Color.FromBytes(255, 213, 79);
        // The dark disc is 2 pixels larger and 2 lower than the skin, so its rim is 4 pixels at
        // the bottom and fades to nothing at the top.
        p.FillCircle(48, 50, 42, Color.FromBytes(120, 80, 20));
        p.FillCircle(48, 48, 40, skin);
        Face(p, mood, 48, 48, 1f);
    });

    /// <summary>The mascot's head with one of the eight moods.</summary>
    public static Sprite Mascot(int number) => Paint($"mascot{number}", Size + 16, Size + 8, p =>
    {
        var mood = (Mood)Math.Clamp(number, 0, Count - 1);
        var fur = Color.FromBytes(255, 183, 77);
        var rim = Color.FromBytes(121, 85, 72);
        // Ears are drawn before the head, which covers their inner parts. Their x values, 22 and
        // 90, lie evenly about the middle at 56.
        foreach (float ex in new[] { 22f, 90f })
        {
            p.FillCircle(ex, 24, 18, rim);
            p.FillCircle(ex, 24, 15, fur);
            p.FillCircle(ex, 24, 8, Color.FromBytes(255, 224, 178));
        }
        p.FillEllipse(56, 60, 46, 40, rim);
        p.FillEllipse(56, 60, 43, 37, fur);
        p.FillEllipse(56, 74, 22, 14, Color.FromBytes(255, 236, 204));
        p.FillEllipse(56, 66, 6, 4, Ink);
        Face(p, mood, 56, 56, 0.9f);
    });

    /// <summary>The speech bubble a text emoticon's line stands on.</summary>
    public static Sprite TextBubble(int number) => Paint($"bubble{number}", 168, 84, p =>
    {
        // Four fills repeat, so number 5 looks like number 1. A negative number that is not a
        // multiple of 4 leaves a negative remainder and takes the last colour.
        var fill = (number % 4) switch
        {
            0 => Color.FromBytes(255, 255, 255),
            1 => Color.FromBytes(255, 249, 196),
            2 => Color.FromBytes(225, 245, 254),
            _ => Color.FromBytes(252, 228, 236),
        };
        // The ink shapes go down first and the smaller fills on top leave the outline. The tail's
        // fill starts at y = 58, inside the bubble's fill, which wipes out the ink line between
        // the two.
        p.FillRoundedRect(2, 2, 164, 64, 24, Ink);
        p.FillPolygon([new(28, 60), new(56, 60), new(30, 82)], Ink);
        p.FillRoundedRect(6, 6, 156, 56, 20, fill);
        p.FillPolygon([new(32, 58), new(52, 58), new(33, 75)], fill);
    });

    /// <summary>The tab icons: a face for the basic set, the mascot for its own, a bubble for the text set.</summary>
    public static Sprite TabIcon(int kind) => kind switch
    {
        1 => Mascot(0),
        2 => TextBubble(0),
        _ => Basic(0),
    };

    public static Sprite TabBackground(bool on) => Paint(on ? "tabOn" : "tabOff", 64, 60, p =>
    {
        p.FillRoundedRect(0, 0, 64, 60, 10, on ? Color.FromBytes(255, 179, 0) : Color.FromBytes(69, 90, 100));
        p.StrokeRoundedRect(2, 2, 60, 56, 9, 3, on ? Color.FromBytes(255, 236, 179) : Color.FromBytes(38, 50, 56));
    });

    private static void Face(Painter p, Mood mood, float cx, float cy, float s)
    {
        // All offsets scale with s. Here ex is half the distance between the eyes, ey the eye line
        // and my the mouth line: for a basic face centred on (48, 48) the eyes are at x 34 and 62,
        // y 40, and the mouth at y 62.
        float ex = 14 * s, ey = cy - 8 * s, my = cy + 14 * s;
        switch (mood)
        {
            case Mood.Smile:
                Eyes(p, cx, ex, ey, s);
                Smile(p, cx, my, 14 * s, s);
                break;
            case Mood.Laugh:
                Arc(p, cx - ex, ey, 6 * s, s, up: true);
                Arc(p, cx + ex, ey, 6 * s, s, up: true);
                p.FillEllipse(cx, my + 2 * s, 15 * s, 10 * s, Ink);
                p.FillEllipse(cx, my + 6 * s, 9 * s, 4 * s, Color.FromBytes(239, 83, 80));
                break;
            case Mood.Cry:
                Arc(p, cx - ex, ey, 6 * s, s, up: false);
                Arc(p, cx + ex, ey, 6 * s, s, up: false);
                // Each tear begins 7 units below the eye line, just clear of the closed eye's bow.
                p.FillEllipse(cx - ex, ey + 16 * s, 4 * s, 9 * s, Color.FromBytes(79, 195, 247));
                p.FillEllipse(cx + ex, ey + 16 * s, 4 * s, 9 * s, Color.FromBytes(79, 195, 247));
                // The bow that reads as a happy eye reads as a frown when used as a mouth, because
                // its ends hang below its middle.
                Arc(p, cx, my + 6 * s, 10 * s, s, up: true);
                break;
            case Mood.Angry:
                // The brows drop towards the nose, from 10 units above the eye line to 4, and the
                // eyes move down by 2 to make room.
                p.Line(cx - ex - 8 * s, ey - 10 * s, cx - ex + 6 * s, ey - 4 * s, 4 * s, Ink);
                p.Line(cx + ex + 8 * s, ey - 10 * s, cx + ex - 6 * s, ey - 4 * s, 4 * s, Ink);
                Eyes(p, cx, ex, ey + 2 * s, s);
                Arc(p, cx, my + 6 * s, 11 * s, s, up: true);
                break;
            case Mood.Surprise:
                p.FillCircle(cx - ex, ey, 6 * s, Ink);
                p.FillCircle(cx + ex, ey, 6 * s, Ink);
                p.FillCircle(cx - ex + 2 * s, ey - 2 * s, 2 * s, Color.White);
                p.FillCircle(cx + ex + 2 * s, ey - 2 * s, 2 * s, Color.White);
                p.FillEllipse(cx, my + 2 * s, 7 * s, 9 * s, Ink);
                break;
            case Mood.Wink:
                p.FillCircle(cx - ex, ey, 5 * s, Ink);
                Arc(p, cx + ex, ey, 6 * s, s, up: true);
                Smile(p, cx, my, 14 * s, s);
                break;
            case Mood.Love:
                Heart(p, cx - ex, ey, 8 * s);
                Heart(p, cx + ex, ey, 8 * s);
                Smile(p, cx, my, 14 * s, s);
                break;
            // Shy is drawn here, with a mouth of half-width 8 where Smile has 14. A mood added
            // without its own case would also look shy.
            default:
                Eyes(p, cx, ex, ey, s);
                p.FillEllipse(cx - 24 * s, cy + 6 * s, 8 * s, 5 * s, Blush);
                p.FillEllipse(cx + 24 * s, cy + 6 * s, 8 * s, 5 * s, Blush);
                Smile(p, cx, my, 8 * s, s);
                break;
        }
    }

    private static void Eyes(Painter p, float cx, float ex, float ey, float s)
    {
        p.FillEllipse(cx - ex, ey, 4.5f * s, 6 * s, Ink);
        p.FillEllipse(cx + ex, ey, 4.5f * s, 6 * s, Ink);
    }

    /// <summary>
    /// w is half the mouth's width. As y grows downwards, the ends at y - 3 * s sit above the
    /// middle at y + 6 * s, which makes the curve a smile.
    /// </summary>
    private static void Smile(Painter p, float cx, float y, float w, float s)
    {
        p.Polyline([new(cx - w, y - 3 * s), new(cx - w / 2, y + 4 * s), new(cx, y + 6 * s), new(cx + w / 2, y + 4 * s), new(cx + w, y - 3 * s)], 3.5f * s, Ink);
    }

    // A bow of three strokes: up bends like a closed happy eye, down like a sad one.
    private static void Arc(Painter p, float cx, float y, float w, float s, bool up)
    {
        // A negative offset lifts the two middle points, since y grows downwards.
        float d = up ? -4 * s : 4 * s;
        p.Polyline([new(cx - w, y), new(cx - w / 2, y + d), new(cx + w / 2, y + d), new(cx + w, y)], 3.5f * s, Ink);
    }

    /// <summary>
    /// Two discs form the lobes and a triangle the point, which lies r below the centre. The
    /// triangle's half-width of 0.92 r stays just inside the lobes' reach of 0.95 r, so no corners
    /// stick out.
    /// </summary>
    private static void Heart(Painter p, float cx, float cy, float r)
    {
        p.FillCircle(cx - r * 0.45f, cy - r * 0.2f, r * 0.5f, Color.FromBytes(229, 57, 53));
        p.FillCircle(cx + r * 0.45f, cy - r * 0.2f, r * 0.5f, Color.FromBytes(229, 57, 53));
        p.FillPolygon([new(cx - r * 0.92f, cy), new(cx + r * 0.92f, cy), new(cx, cy + r)], Color.FromBytes(229, 57, 53));
    }
}
