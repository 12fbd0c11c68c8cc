/*
 * Paints the portal profile dialogs' pictures from vector shapes. One table maps each resource
 * name to a pixel size and a painting routine. Register hooks that table into the resource lookup,
 * where a known name goes to Paint, which allocates an image of the listed size, runs the routine
 * over it and wraps the result in a texture. The routines share no state and build their picture
 * from back to front, each shape blended over the last, so the order of their calls decides what
 * stays visible.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.Art;

/// <summary>
/// Our pictures for the portal profile dialogs, under the resource names the dialogs load
/// ("qn_close_btn", "qn_nickname_bg", ...). They are painted on first load; a name that is not
/// one of them is left to other loaders.
/// </summary>
public static class ProfileArt
{
    /// <summary>
    /// Keys ignore case, so "QN_OK_BTN" finds the same entry as "qn_ok_btn". Building the table
    /// only stores delegates; nothing is painted until Paint runs one.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, (int W, int H, Action<Painter> Paint)> Pictures = new Dictionary<string, (int W, int H, Action<Painter> Paint)>(StringComparer.OrdinalIgnoreCase)
    {
        ["qn_close_btn"] = (44, 44, Close),
        ["qn_ok_btn"] = (90, 48, Ok),
        ["qn_profile_back"] = (44, 44, Back),
        ["qn_nickname_bg"] = (460, 150, p => Panel(p, "FFF8E1", "F3E0B5")),
        ["qn_nickname_input_bg"] = (340, 48, InputBox),
        ["qn_profileGender_bg"] = (460, 260, p => Panel(p, "FFF8E1", "F3E0B5")),
        ["qn_profile_man_on"] = (150, 150, p => Gender(p, male: true, on: true)),
        ["qn_profile_man_off"] = (150, 150, p => Gender(p, male: true, on: false)),
        ["qn_profile_woman_on"] = (150, 150, p => Gender(p, male: false, on: true)),
        ["qn_profile_woman_off"] = (150, 150, p => Gender(p, male: false, on: false)),
        ["qn_profileArea_bg"] = (600, 440, p => Panel(p, "FFF8E1", "F3E0B5")),
        ["qn_btn_profileArea_on"] = (120, 44, p => Chip(p, "FFD54F", "F9A825", "6D4C00")),
        ["qn_btn_profileArea_off"] = (120, 44, p => Chip(p, "FAFAFA", "E0E0E0", "9E9E9E")),
        ["qn_profile_bg"] = (660, 460, p => Panel(p, "FFF8E1", "F3E0B5")),
        ["qn_profile_image_guide"] = (560, 60, Guide),
    };

    public static IEnumerable<string> Names => Pictures.Keys;

    /// <summary>Lets the resources folder answer the dialogs' names with our pictures.</summary>
    public static void Register() => Resources.AddLoader(path => Pictures.ContainsKey(path) ? Paint(path) : null);

    /// <summary>The picture of a name, or null when it is not one of ours.</summary>
    public static Texture? Paint(string name)
    {
        if (!Pictures.TryGetValue(name, out var art)) return null;
        // A new image and texture are made on each call, as nothing is kept here. The texture
        // carries the name in the caller's spelling, not the table's.
        var img = new ImageData(art.W, art.H);
        art.Paint(new Painter(img));
        return new Texture(name, img);
    }

    /// <summary>
    /// A string that does not parse gives white instead of throwing, so a mistyped colour shows up
    /// only in the picture.
    /// </summary>
    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    private static void Panel(Painter p, string top, string bottom)
    {
        // The dark base runs from 0.5 to 4 pixels before the gradient covers it, leaving a 3.5
        // pixel rim.
        p.FillRoundedRect(0.5f, 0.5f, p.Width - 1, p.Height - 1, 18, Hex("3E2723"));
        p.VerticalGradient(4, 4, p.Width - 8, p.Height - 8, 15, Hex(top), Hex(bottom));
        // The stroke is centred on its rectangle's edge, so this line covers 6.75 to 9.25 pixels
        // in from the side.
        p.StrokeRoundedRect(8, 8, p.Width - 16, p.Height - 16, 12, 2.5f, Hex("C9A227"));
    }

    private static void Close(Painter p)
    {
        float c = p.Width / 2f;
        p.FillCircle(c, c, c - 1, Hex("4A0E0E"));
        // The gradient's centre sits one pixel higher than the disc's, so at size 44 the dark rim
        // is 2 pixels thick at the top and 4 at the bottom.
        p.RadialGradient(c, c - 1, c - 4, Hex("EF5350"), Hex("B71C1C"));
        p.Line(c - 8, c - 8, c + 8, c + 8, 4, Color.White);
        p.Line(c + 8, c - 8, c - 8, c + 8, 4, Color.White);
    }

    private static void Back(Painter p)
    {
        float c = p.Width / 2f;
        p.FillCircle(c, c, c - 1, Hex("01345A"));
        p.RadialGradient(c, c - 1, c - 4, Hex("4FC3F7"), Hex("0277BD"));
        // An open chevron pointing left; at size 44 it runs (26, 12), (16, 22), (26, 32).
        p.Polyline(new Vector2[] { new(c + 4, c - 10), new(c - 6, c), new(c + 4, c + 10) }, 4, Color.White);
    }

    private static void Ok(Painter p)
    {
        p.FillRoundedRect(0.5f, 0.5f, p.Width - 1, p.Height - 1, 12, Hex("1B5E20"));
        p.VerticalGradient(2.5f, 2.5f, p.Width - 5, p.Height - 5, 10, Hex("81C784"), Hex("2E7D32"));
        float cx = p.Width / 2f, cy = p.Height / 2f;
        p.Polyline(new Vector2[] { new(cx - 14, cy), new(cx - 4, cy + 10), new(cx + 14, cy - 10) }, 5, Color.White);
    }

    private static void InputBox(Painter p)
    {
        p.FillRoundedRect(0.5f, 0.5f, p.Width - 1, p.Height - 1, 8, Hex("8D6E63"));
        p.FillRoundedRect(2.5f, 2.5f, p.Width - 5, p.Height - 5, 6, Color.White);
    }

    private static void Chip(Painter p, string top, string bottom, string rim)
    {
        // The rim colour fills the whole chip first, and the inset gradient leaves 2 pixels of it
        // showing.
        p.FillRoundedRect(0.5f, 0.5f, p.Width - 1, p.Height - 1, 10, Hex(rim));
        p.VerticalGradient(2.5f, 2.5f, p.Width - 5, p.Height - 5, 8, Hex(top), Hex(bottom));
    }

    // A round badge with the gender's sign: blue for men, rose for women; grey while off.
    private static void Gender(Painter p, bool male, bool on)
    {
        float c = p.Width / 2f;
        // The off state is tested first, so both genders share the greys and differ only in their
        // sign.
        var (rim, inner, outer) = !on ? (Hex("757575"), Hex("EEEEEE"), Hex("BDBDBD"))
            : male ? (Hex("0D47A1"), Hex("90CAF9"), Hex("1E88E5")) : (Hex("880E4F"), Hex("F8BBD0"), Hex("D81B60"));
        p.FillCircle(c, c, c - 2, rim);
        p.RadialGradient(c, c - 2, c - 8, inner, outer);
        var ink = on ? Color.White : Hex("9E9E9E");
        if (male)
        {
            p.StrokeCircle(c - 8, c + 8, 24, 7, ink);
            // The shaft starts about 25.5 pixels from the ring's centre, inside the stroke's 20.5
            // to 27.5, so the two join without a gap.
            p.Line(c + 10, c - 10, c + 30, c - 30, 7, ink);
            p.Line(c + 12, c - 30, c + 30, c - 30, 7, ink);
            p.Line(c + 30, c - 30, c + 30, c - 12, 7, ink);
        }
        else
        {
            p.StrokeCircle(c, c - 12, 24, 7, ink);
            // The stem starts on the ring's own radius, 24 below its centre, and so overlaps the
            // stroke.
            p.Line(c, c + 12, c, c + 44, 7, ink);
            p.Line(c - 14, c + 30, c + 14, c + 30, 7, ink);
        }
    }

    // A ribbon with a row of picture frames: choose one of the pictures below.
    private static void Guide(Painter p)
    {
        p.FillRoundedRect(0.5f, 0.5f, p.Width - 1, p.Height - 1, 14, Hex("8D6E63"));
        p.VerticalGradient(3, 3, p.Width - 6, p.Height - 6, 12, Hex("FFE082"), Hex("FFCA28"));
        for (int i = 0; i < 7; i++)
        {
            // Frames are 40 wide at a step of 70, so the last spans 460 to 500 of the 560 pixel
            // ribbon; the count and step are fixed and do not follow the picture's width.
            float x = 40 + i * 70;
            p.FillRoundedRect(x, 12, 40, 36, 6, Hex("6D4C41"));
            p.FillRoundedRect(x + 3, 15, 34, 30, 4, i == 3 ? Hex("4FC3F7") : Color.White);
            p.FillCircle(x + 20, 26, 6, Hex("BCAAA4"));
        }
    }
}
