using System.Collections.Concurrent;
using System.Numerics;
using Matgo.Engine;
using Matgo.Core;

namespace Matgo.Game.Art.Ui;

/// <summary>
/// The mission scene's pictures, painted once: the mission kinds' icons, the two ribbons and the reward
/// icons, each reward also in the dim form ("_dim") a collected row shows.
/// </summary>
public static class MissionSprites
{
    public const string Dim = "_dim";

    [ProcessLong("generated art, the same in every run")]
    private static readonly ConcurrentDictionary<string, Sprite> s_cache = new();

    private static Color Hex(string hex) => ChannelSprites.Hex(hex);

    /// <summary>A sprite by its name; a name ending in "_dim" is the greyed form of the name before it.</summary>
    public static Sprite Get(string name) => s_cache.GetOrAdd(name, n =>
        new Sprite("ui/mission/" + n, new Texture("ui/mission/" + n, n.EndsWith(Dim, StringComparison.Ordinal) ? Greyed(Paint(n[..^Dim.Length])) : Paint(n)), null, default));

    /// <summary>The scene's kinds' icons and ribbons, then each reward icon bright and dim.</summary>
    public static readonly string[] SceneNames = ["icon_common", "icon_event", "icon_pansoo", "icon_win", "icon_win_big", "icon_jokbo", "icon_94rematch", "complete_tag", "complete_tag_1"];
    public static readonly string[] RewardNames = ["icon_gold", "icon_dia", "icon_marble", "icon_lottery_basic", "icon_lottery_silver", "icon_lottery_gold", "present"];

    /// <summary>
    /// Paints every picture the scene and its rows ask for, on any thread: the scene's build painted them
    /// in the frame that opened it, so the start's warm-up worker paints them ahead.
    /// </summary>
    public static void PaintAll()
    {
        foreach (var name in SceneNames) _ = Get(name);
        foreach (var name in RewardNames)
        {
            _ = Get(name);
            _ = Get(name + Dim);
        }
    }

    private static ImageData Paint(string name)
    {
        var img = new ImageData(64, 64);
        var p = new Painter(img);
        var ink = Hex("FFF6DC");
        switch (name)
        {
            case "complete_tag":
            case "complete_tag_1":
                img = new ImageData(96, 40);
                p = new Painter(img);
                p.FillPolygon([new(0, 0), new(96, 0), new(84, 20), new(96, 40), new(0, 40)], Hex(name == "complete_tag" ? "D0342C" : "6E6E6E"));
                break;
            case "icon_gold":
            case "icon_dia":
            case "icon_marble":
                p.Copy(PopupSprites.Currency(name).Texture.Pixels, 0, 0);
                break;
            case "icon_lottery_basic":
            case "icon_lottery_silver":
            case "icon_lottery_gold":
                var face = name switch { "icon_lottery_basic" => "43A047", "icon_lottery_silver" => "90A4AE", _ => "F9A825" };
                p.FillRoundedRect(4, 14, 56, 36, 6, Hex("3B2A14"));
                p.FillRoundedRect(7, 17, 50, 30, 5, Hex(face));
                p.FillStar(32, 32, 5, 11, 5, ink);
                break;
            case "present":
                p.FillRoundedRect(10, 24, 44, 32, 4, Hex("8E24AA"));
                p.FillRect(6, 18, 52, 10, Hex("AB47BC"));
                p.FillRect(29, 18, 6, 38, Hex("FFD54F"));
                break;
            default: // the mission kinds: a round badge with a mark
                p.FillCircle(32, 32, 30, Hex("3B2A14"));
                p.FillCircle(32, 32, 27, Hex(KindColour(name)));
                KindMark(p, name, ink);
                break;
        }
        return img;
    }

    private static string KindColour(string name) => name switch
    {
        "icon_pansoo" => "1E88E5", "icon_win" => "43A047", "icon_win_big" => "E53935", "icon_jokbo" => "8E24AA",
        "icon_event" => "FB8C00", "icon_94rematch" => "00897B", _ => "6D4C41",
    };

    private static void KindMark(Painter p, string name, Color ink)
    {
        switch (name)
        {
            case "icon_pansoo": // two cards
                p.FillRoundedRect(16, 16, 18, 28, 3, ink);
                p.FillRoundedRect(30, 20, 18, 28, 3, Hex("FFE082"));
                break;
            case "icon_win": // a crown
            case "icon_win_big":
                p.FillPolygon([new(14, 44), new(14, 22), new(24, 32), new(32, 18), new(40, 32), new(50, 22), new(50, 44)], ink);
                if (name == "icon_win_big") p.FillStar(32, 48, 5, 8, 4, Hex("FFD54F"));
                break;
            case "icon_jokbo": // three light marks
                p.FillCircle(20, 32, 7, ink);
                p.FillCircle(32, 32, 7, Hex("FFE082"));
                p.FillCircle(44, 32, 7, ink);
                break;
            default:
                p.FillStar(32, 32, 5, 18, 8, ink);
                break;
        }
    }

    private static ImageData Greyed(ImageData source)
    {
        var rgba = (byte[])source.Rgba.Clone();
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var grey = (byte)((rgba[i] * 30 + rgba[i + 1] * 59 + rgba[i + 2] * 11) / 100 * 3 / 4);
            (rgba[i], rgba[i + 1], rgba[i + 2]) = (grey, grey, grey);
        }
        return new ImageData(source.Width, source.Height, rgba);
    }
}
