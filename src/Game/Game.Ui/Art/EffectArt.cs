using System.Collections.Concurrent;
using Matgo.Engine;
using Matgo.Core;

namespace Matgo.Game.Art;

/// <summary>
/// Generated pictures of the table's effects: star bursts behind the effect words, the go and stop
/// ribbons, the flash of a bomb's background and the mission pop ring. Painted once and kept.
/// </summary>
public static class EffectArt
{
    public const int BurstSize = 160, RibbonWidth = 320, RibbonHeight = 120;
    [ProcessLong("generated art, the same in every run")]
    private static readonly ConcurrentDictionary<string, Sprite> s_sprites = new();

    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    /// <summary>A star burst of <paramref name="spikes"/> points, bright in the middle.</summary>
    public static Sprite Burst(string name, string inner, string outer, int spikes = 12) => s_sprites.GetOrAdd("burst/" + name, _ =>
    {
        var image = new ImageData(BurstSize, BurstSize);
        var p = new Painter(image);
        float c = BurstSize / 2f;
        p.FillStar(c, c, spikes, c - 2, c * 0.55f, Hex(outer));
        p.FillStar(c, c, spikes, c * 0.78f, c * 0.45f, Hex(inner), 180f / spikes);
        p.RadialGradient(c, c, c * 0.42f, Color.FromBytes(255, 255, 255, 230), Color.FromBytes(255, 255, 255, 0));
        return new Sprite("effect/" + name, new Texture("effect/" + name, image));
    });

    /// <summary>A banner ribbon with a dark rim (go and stop banners, the daebak badge).</summary>
    public static Sprite Ribbon(string name, string top, string bottom) => s_sprites.GetOrAdd("ribbon/" + name, _ =>
    {
        var image = new ImageData(RibbonWidth, RibbonHeight);
        var p = new Painter(image);
        p.FillRoundedRect(2, 2, RibbonWidth - 4, RibbonHeight - 4, 26, Color.FromBytes(40, 16, 8, 230));
        p.VerticalGradient(8, 8, RibbonWidth - 16, RibbonHeight - 16, 20, Hex(top), Hex(bottom));
        p.StrokeRoundedRect(14, 14, RibbonWidth - 28, RibbonHeight - 28, 16, 3, Color.FromBytes(255, 243, 196, 200));
        return new Sprite("effect/" + name, new Texture("effect/" + name, image));
    });

    /// <summary>A soft ring (mission pop, hit shock wave).</summary>
    public static Sprite Ring(string name, string colour) => s_sprites.GetOrAdd("ring/" + name, _ =>
    {
        var image = new ImageData(96, 96);
        var p = new Painter(image);
        p.StrokeCircle(48, 48, 38, 10, Hex(colour));
        p.RadialGradient(48, 48, 30, Color.FromBytes(255, 255, 255, 160), Color.FromBytes(255, 255, 255, 0));
        return new Sprite("effect/" + name, new Texture("effect/" + name, image));
    });

    /// <summary>A number in thick outlined strokes on a clear ground (go counts, score and result digits).</summary>
    public static Sprite Number(string name, int number, string colour, int height = 64) => s_sprites.GetOrAdd($"number/{name}/{number}/{height}", _ =>
    {
        int digits = Math.Abs(number).ToString(System.Globalization.CultureInfo.InvariantCulture).Length;
        int w = (int)(height * (0.5f * digits + 0.3f * (digits - 1))) + height / 2, h = height + height / 3;
        var image = new ImageData(w, h);
        var p = new Painter(image);
        StrokeDigits.Draw(p, number, w / 2f, h / 2f, height * 0.8f, height * 0.22f, Color.FromBytes(40, 16, 8));
        StrokeDigits.Draw(p, number, w / 2f, h / 2f, height * 0.8f, height * 0.13f, Hex(colour));
        return new Sprite($"effect/number/{name}/{number}", new Texture($"effect/number/{name}/{number}", image));
    });

    /// <summary>A round badge with a number (card state icons, level badges, month tiles).</summary>
    public static Sprite Badge(string name, string colour, int number) => s_sprites.GetOrAdd("badge/" + name, _ =>
    {
        var image = new ImageData(48, 48);
        var p = new Painter(image);
        p.FillCircle(24, 24, 23, Color.FromBytes(30, 20, 10, 220));
        p.RadialGradient(24, 20, 21, Color.Lerp(Hex(colour), Color.White, 0.35f), Hex(colour));
        StrokeDigits.Draw(p, number, 24, 24, 22, 4, Color.White);
        return new Sprite("effect/badge/" + name, new Texture("effect/badge/" + name, image));
    });
}
