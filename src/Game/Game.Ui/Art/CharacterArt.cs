/*
 * Paints the table characters when they are first asked for and returns the stored sprite after
 * that. Each public method hands Cached a name, a canvas size and a callback that draws on the new
 * image. Zobbo and RaRuzur share Figure and differ in colours and ears. VushiHead takes the mood
 * from the end of the name it is given, so that name is both the cache key and the drawing
 * instruction.
 */
using System.Collections.Concurrent;
using Matgo.Engine;
using Matgo.Core;

namespace Matgo.Game.Art;

/// <summary>
/// The table characters' pictures: Zobbo (the Matgo figure), RaRuzur (the Go-Stop figure) and the
/// mascot's head and body in each mood. Painted once and kept.
/// </summary>
public static class CharacterArt
{
    /// <summary>
    /// Figure's coordinates are plain numbers laid out for this square, with x = 80 as its middle.
    /// </summary>
    public const int Size = 160;
    [ProcessLong("generated art, the same in every run")]
    private static readonly ConcurrentDictionary<string, Sprite> s_sprites = new();

    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    /// <summary>
    /// The name alone is the key: on a hit the size and the callback are ignored, so two pictures
    /// must not share a name. Threads racing on a new name may both paint, but GetOrAdd gives them
    /// the same stored sprite.
    /// </summary>
    private static Sprite Cached(string name, int w, int h, Action<Painter> paint) => s_sprites.GetOrAdd(name, _ =>
    {
        var image = new ImageData(w, h);
        paint(new Painter(image));
        return new Sprite("character/" + name, new Texture("character/" + name, image));
    });

    /// <summary>A round figure with a belly, big eyes and small feet.</summary>
    private static void Figure(Painter p, string body, string belly, bool ears)
    {
        var dark = Color.FromBytes(40, 24, 16);
        // Ears come first so that the body covers their lower ends.
        if (ears)
        {
            p.FillEllipse(46, 30, 16, 26, Hex(body), -20);
            p.FillEllipse(114, 30, 16, 26, Hex(body), 20);
            p.FillEllipse(46, 32, 8, 16, Hex(belly), -20);
            p.FillEllipse(114, 32, 8, 16, Hex(belly), 20);
        }
        p.FillEllipse(56, 146, 20, 10, dark);
        p.FillEllipse(104, 146, 20, 10, dark);
        p.FillCircle(80, 88, 62, dark);
        // The body's centre is 8 pixels above the dark circle's, which leaves the dark rim
        // thickest underneath.
        p.RadialGradient(80, 80, 58, Color.Lerp(Hex(body), Color.White, 0.3f), Hex(body));
        p.FillEllipse(80, 108, 34, 28, Hex(belly));
        p.FillCircle(58, 70, 15, Color.White);
        p.FillCircle(102, 70, 15, Color.White);
        // Pupils sit 3 pixels inwards from the eye centres, so the figure looks ahead.
        p.FillCircle(61, 72, 7, dark);
        p.FillCircle(99, 72, 7, dark);
        p.FillCircle(63, 69, 2.5f, Color.White);
        p.FillCircle(101, 69, 2.5f, Color.White);
        p.FillEllipse(80, 92, 8, 5, Hex("E57373"));
    }

    public static Sprite Zobbo() => Cached("zobbo", Size, Size, p => Figure(p, "FFA726", "FFE0B2", false));

    public static Sprite RaRuzur() => Cached("raruzur", Size, Size, p => Figure(p, "9575CD", "EDE7F6", true));

    /// <summary>The mascot's head in a mood ("Vushi_Head", "Vushi_Head_happy", "_angry", "_bad", "_night").</summary>
    public static Sprite VushiHead(string texture) => Cached(texture, 120, 110, p =>
    {
        var dark = Color.FromBytes(10, 30, 60);
        // Night changes just the head's colours; its features are those of the calm face in the
        // last branch.
        bool night = texture.EndsWith("_night", StringComparison.Ordinal);
        p.FillCircle(60, 56, 52, dark);
        p.RadialGradient(60, 50, 48, night ? Hex("7986CB") : Hex("81D4FA"), night ? Hex("303F9F") : Hex("0288D1"));
        p.FillCircle(42, 50, 11, Color.White);
        p.FillCircle(78, 50, 11, Color.White);
        var eye = dark;
        // The match is case-sensitive, and a name with no known ending gets the calm face.
        // "_angry" and "_bad" draw the same picture but are cached separately.
        if (texture.EndsWith("_happy", StringComparison.Ordinal))
        {
            p.Line(34, 52, 42, 46, 3, eye);
            p.Line(42, 46, 50, 52, 3, eye);
            p.Line(70, 52, 78, 46, 3, eye);
            p.Line(78, 46, 86, 52, 3, eye);
            p.FillEllipse(60, 78, 14, 8, Hex("E53935"));
        }
        else if (texture.EndsWith("_angry", StringComparison.Ordinal) || texture.EndsWith("_bad", StringComparison.Ordinal))
        {
            p.FillCircle(42, 52, 5, eye);
            p.FillCircle(78, 52, 5, eye);
            p.Line(32, 38, 50, 44, 3, eye);
            p.Line(88, 38, 70, 44, 3, eye);
            p.Line(48, 82, 72, 82, 3, eye);
        }
        else
        {
            p.FillCircle(42, 52, 5, eye);
            p.FillCircle(78, 52, 5, eye);
            p.FillEllipse(60, 78, 10, 5, Hex("E57373"));
        }
    });

    public static Sprite VushiBody() => Cached("Vushi_Body", 100, 90, p =>
    {
        p.FillRoundedRect(10, 4, 80, 80, 30, Color.FromBytes(10, 30, 60));
        p.VerticalGradient(14, 8, 72, 72, 26, Hex("4FC3F7"), Hex("0277BD"));
        p.FillEllipse(50, 50, 22, 20, Hex("E1F5FE"));
    });

    /// <summary>A small round part of the mascot's rig (hands, feet).</summary>
    public static Sprite Limb() => Cached("vushi_limb", 32, 32, p =>
    {
        p.FillCircle(16, 16, 15, Color.FromBytes(10, 30, 60));
        p.FillCircle(16, 16, 12, Hex("29B6F6"));
    });
}
