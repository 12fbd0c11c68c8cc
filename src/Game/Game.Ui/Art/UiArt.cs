/*
 * Paints interface pictures in code and hands them out as sprites. Each Paint method draws a fresh
 * ImageData on the CPU and keeps nothing, while Button, Panel, Ring and TableFelt wrap that image
 * in a Texture and Sprite on first request and return the stored sprite afterwards. Felt is the
 * exception among the wrappers: it paints a new texture on every call, and TableFelt is the cached
 * way to it. The stored sprites are shared by all callers, so a change made to one shows wherever
 * it is used.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Matgo.Engine;
using Matgo.Core;

namespace Matgo.Game.Art;

public enum ButtonStyle { Primary, Secondary, Danger, Gold }

/// <summary>Generated interface pictures: the table felt, 9-sliced buttons and panel frames.</summary>
public static class UiArt
{
    /// <summary>
    /// The border must cover the rounded corners, because only the middle should stretch: 48 - 2 *
    /// 16 leaves 16 pixels for a button, and 64 - 2 * 24 leaves 16 for a panel.
    /// </summary>
    public const int ButtonSize = 48, ButtonBorder = 16;
    public const int PanelSize = 64, PanelBorder = 24;
    [ProcessLong("generated art, the same in every run")]
    private static readonly ConcurrentDictionary<ButtonStyle, Sprite> Buttons = new();
    /// <summary>
    /// Lazy runs the painter once even when several threads ask together; GetOrAdd above may paint
    /// a style twice in such a race, but every caller gets the one stored sprite.
    /// </summary>
    [ProcessLong("generated art, the same in every run")]
    private static readonly Lazy<Sprite> LazyPanel = new(() => new Sprite("ui/panel", new Texture("ui/panel", PaintPanel()), null,
        new Vector4(PanelBorder)));

    /// <summary>
    /// Text that does not parse gives white instead of an exception, so a mistyped colour shows up
    /// only on screen.
    /// </summary>
    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    /// <summary>
    /// Primary has no case of its own: it takes the default blue, as does any undefined style
    /// value.
    /// </summary>
    private static (Color Top, Color Bottom, Color Rim) ButtonColours(ButtonStyle style) => style switch
    {
        ButtonStyle.Secondary => (Hex("90A4AE"), Hex("455A64"), Hex("263238")),
        ButtonStyle.Danger => (Hex("EF5350"), Hex("B71C1C"), Hex("4A0E0E")),
        ButtonStyle.Gold => (Hex("FFE082"), Hex("F9A825"), Hex("6D4C00")),
        _ => (Hex("4FC3F7"), Hex("0277BD"), Hex("01345A")),
    };

    /// <summary>A 9-sliced button face (borders of <see cref="ButtonBorder"/> pixels).</summary>
    public static Sprite Button(ButtonStyle style = ButtonStyle.Primary) =>
        Buttons.GetOrAdd(style, s => new Sprite($"ui/button/{s}", new Texture($"ui/button/{s}", PaintButton(s)), null, new Vector4(ButtonBorder)));

    /// <summary>A 9-sliced panel with a gold frame (borders of <see cref="PanelBorder"/> pixels).</summary>
    public static Sprite Panel() => LazyPanel.Value;

    /// <summary>
    /// The ring's corners start at 2 with radius 8, so they end at 10, exactly the border.
    /// </summary>
    public const int RingSize = 32, RingBorder = 10;
    [ProcessLong("generated art, the same in every run")]
    private static readonly Lazy<Sprite> LazyRing = new(() => new Sprite("ui/ring", new Texture("ui/ring", PaintRing()), null, new Vector4(RingBorder)));

    /// <summary>A white 9-sliced rounded ring, open in the middle, to be tinted (a frame around a panel).</summary>
    public static Sprite Ring() => LazyRing.Value;

    public static ImageData PaintRing()
    {
        var img = new ImageData(RingSize, RingSize);
        new Painter(img).StrokeRoundedRect(2, 2, RingSize - 4, RingSize - 4, 8, 4, Color.White);
        return img;
    }

    public static ImageData PaintButton(ButtonStyle style)
    {
        var (top, bottom, rim) = ButtonColours(style);
        var img = new ImageData(ButtonSize, ButtonSize);
        var p = new Painter(img);
        // Layers go from back to front. The shadow reaches down to 47.5 and the rim only to 45.5,
        // which leaves a 2 pixel shadow below the button.
        p.FillRoundedRect(0.5f, 1.5f, ButtonSize - 1, ButtonSize - 2, 12, Color.Black.WithAlpha(0.35f));
        p.FillRoundedRect(0.5f, 0.5f, ButtonSize - 1, ButtonSize - 3, 12, rim);
        // Inset 2 pixels from the rim on each side, with the radius cut from 12 to 10 so the rim
        // keeps an even width round the corners.
        p.VerticalGradient(2.5f, 2.5f, ButtonSize - 5, ButtonSize - 7, 10, top, bottom);
        // The highlight spans rows 4 to 12, inside the 16 pixel top border, so a taller button
        // does not stretch it vertically.
        p.FillRoundedRect(6, 4, ButtonSize - 12, 8, 4, Color.White.WithAlpha(0.25f));
        return img;
    }

    public static ImageData PaintPanel()
    {
        var img = new ImageData(PanelSize, PanelSize);
        var p = new Painter(img);
        p.FillRoundedRect(0.5f, 0.5f, PanelSize - 1, PanelSize - 1, 16, Hex("3E2723"));
        p.VerticalGradient(4, 4, PanelSize - 8, PanelSize - 8, 13, Hex("FFF8E1"), Hex("F3E0B5"));
        // The gold line's corners end at 7 + 10 = 17, well inside the 24 pixel border, so resizing
        // does not distort them.
        p.StrokeRoundedRect(7, 7, PanelSize - 14, PanelSize - 14, 10, 2.5f, Hex("C9A227"));
        return img;
    }

    /// <summary>The table's felt: green, lighter in the middle, with a faint fibre noise and dark edges.</summary>
    public static Texture Felt(int width = 640, int height = 360) => new("ui/felt", PaintFelt(width, height));

    [ProcessLong("generated art, the same in every run")]
    private static readonly Lazy<Sprite> LazyTableFelt = new(() => new Sprite("felt", Felt()));

    /// <summary>The card table's felt, painted once for every table.</summary>
    public static Sprite TableFelt() => LazyTableFelt.Value;

    public static ImageData PaintFelt(int width, int height)
    {
        var img = new ImageData(width, height);
        var px = img.Rgba;
        var centre = Hex("2E7D4F");
        var edge = Hex("0F3D24");
        // The distance from centre to corner scales t to run from 0 in the middle to 1 at the
        // corner.
        float cx = width / 2f, cy = height / 2f, maxD = MathF.Sqrt(cx * cx + cy * cy);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float dx = x - cx, dy = y - cy;
                float t = MathF.Sqrt(dx * dx + dy * dy) / maxD;
                // Squaring t keeps the middle light for longer; the factor 1.2 brings the mix to
                // full edge colour at t of about 0.91, before the corner.
                var c = Color.Lerp(centre, edge, t * t * 1.2f);
                // Shifts brightness by at most 0.03 either way, and equally in all three channels,
                // so the grain does not change the hue.
                float n = (Noise(x, y) - 0.5f) * 0.06f;
                int i = (y * width + x) * 4;
                px[i] = Byte(c.R + n);
                px[i + 1] = Byte(c.G + n);
                px[i + 2] = Byte(c.B + n);
                px[i + 3] = 255;
            }
        return img;
    }

    private static float Noise(int x, int y)
    {
        // Hashes the position instead of using a random generator, so a pixel gets the same grain
        // in every run. The int products are meant to wrap, which already happens at x = 6, so
        // this needs unchecked arithmetic.
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    /// <summary>
    /// Adds 0.5 to round to nearest, then clamps, since noise can push a channel outside 0 to 1:
    /// 0.5 gives 128, 1.03 gives 255 and -0.03 gives 0.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
