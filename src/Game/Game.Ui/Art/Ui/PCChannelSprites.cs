using System.Collections.Concurrent;
using System.Numerics;
using Matgo.Engine;
using Matgo.Core;

namespace Matgo.Game.Art.Ui;

/// <summary>The PC lobby's pictures, painted once: buttons by state, rows, glows, the top bar's icons and the row marks.</summary>
public static class PCChannelSprites
{
    [ProcessLong("generated art, the same in every run")]
    private static readonly ConcurrentDictionary<string, Sprite> s_cache = new();

    // Painted at the first draw: most faces (hovered, pressed, off) are never drawn in the lobby's first frame.
    private static Sprite Cached(string name, int width, int height, Func<ImageData> paint, Vector4 border = default) =>
        s_cache.GetOrAdd(name, n => new Sprite("ui/pc/" + n, new Texture("ui/pc/" + n, width, height, paint), null, border));

    private static Color Hex(string hex) => ChannelSprites.Hex(hex);

    /// <summary>A rounded gradient button face; <paramref name="name"/> keys the cache.</summary>
    public static Sprite Button(string name, Color top, Color bottom, Color rim) => Cached("btn_" + name, 64, 44, () =>
    {
        var img = new ImageData(64, 44);
        var p = new Painter(img);
        p.FillRoundedRect(0.5f, 2.5f, 63, 41, 12, Color.Black.WithAlpha(0.35f));
        p.FillRoundedRect(0.5f, 0.5f, 63, 41, 12, rim);
        p.VerticalGradient(2.5f, 2.5f, 59, 37, 10, top, bottom);
        p.FillRoundedRect(6, 4, 52, 10, 5, Color.White.WithAlpha(0.18f));
        return img;
    }, new Vector4(16));

    /// <summary>The four faces of a button of one colour: normal, hovered (lighter), pressed (darker) and off (grey).</summary>
    public static (Sprite Origin, Sprite Highlighted, Sprite Pressed, Sprite Disabled) Faces(string name, Color top, Color bottom, Color rim)
    {
        static Color Lift(Color c, float by) => new(MathF.Min(1, c.R + by), MathF.Min(1, c.G + by), MathF.Min(1, c.B + by), c.A);
        static Color Sink(Color c, float by) => new(c.R * by, c.G * by, c.B * by, c.A);
        return (Button(name, top, bottom, rim), Button(name + "_over", Lift(top, 0.12f), Lift(bottom, 0.12f), rim),
            Button(name + "_down", Sink(top, 0.78f), Sink(bottom, 0.78f), rim), Button("off", Hex("7A7A7A"), Hex("4E4E4E"), Hex("2E2E2E")));
    }

    /// <summary>A channel row's plate.</summary>
    public static Sprite Row() => Cached("row", 64, 48, () =>
    {
        var img = new ImageData(64, 48);
        var p = new Painter(img);
        p.FillRoundedRect(0.5f, 0.5f, 63, 47, 10, Hex("000000").WithAlpha(0.55f));
        p.StrokeRoundedRect(1.5f, 1.5f, 61, 45, 9, 1.5f, Color.White.WithAlpha(0.18f));
        return img;
    }, new Vector4(14));

    /// <summary>A soft round glow of one colour, the background's effect picture.</summary>
    public static Sprite Glow(string name, Color color) => Cached("glow_" + name, 128, 128, () =>
    {
        var img = new ImageData(128, 128);
        new Painter(img).RadialGradient(64, 64, 62, color, color.WithAlpha(0));
        return img;
    });

    /// <summary>The guide icon: an open book in <paramref name="color"/>.</summary>
    public static Sprite Guide(string name, Color color) => Cached("guide_" + name, 40, 40, () =>
    {
        var img = new ImageData(40, 40);
        var p = new Painter(img);
        p.FillPolygon([new(4, 8), new(19, 11), new(19, 34), new(4, 31)], color);
        p.FillPolygon([new(36, 8), new(21, 11), new(21, 34), new(36, 31)], color);
        return img;
    });

    /// <summary>The settings icon: a cog in <paramref name="color"/>.</summary>
    public static Sprite Setting(string name, Color color) => Cached("setting_" + name, 40, 40, () =>
    {
        var img = new ImageData(40, 40);
        var p = new Painter(img);
        p.FillStar(20, 20, 8, 18, 13, color);
        p.FillCircle(20, 20, 12, color);
        p.FillCircle(20, 20, 5, Color.Black.WithAlpha(0.7f));
        return img;
    });

    /// <summary>The master's double-experience plate, bright or dimmed.</summary>
    public static Sprite ExpX2(bool enabled) => Cached("exp_x2_" + (enabled ? "on" : "off"), 64, 30, () =>
    {
        var img = new ImageData(64, 30);
        var p = new Painter(img);
        p.VerticalGradient(0.5f, 0.5f, 63, 29, 14, enabled ? Hex("B67CFF") : Hex("777777"), enabled ? Hex("5B23B0") : Hex("444444"));
        return img;
    }, new Vector4(14));

    /// <summary>The out-of-range mark beside the enter button: a red disc with a bar.</summary>
    public static Sprite OutOfRange() => Cached("out_of_range", 32, 32, () =>
    {
        var img = new ImageData(32, 32);
        var p = new Painter(img);
        p.FillCircle(16, 16, 15, Hex("E8322E"));
        p.FillRoundedRect(7, 13.5f, 18, 5, 2.5f, Color.White);
        return img;
    });

    /// <summary>The little arrow of the game drop-down.</summary>
    public static Sprite Arrow() => Cached("arrow", 24, 16, () =>
    {
        var img = new ImageData(24, 16);
        new Painter(img).FillPolygon([new(2, 3), new(22, 3), new(12, 14)], Color.White);
        return img;
    });
}
