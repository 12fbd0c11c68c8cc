/*
 * Supplies the raffle's pictures by name, painting them in code. Label turns a goods' type and
 * label into a name, Sprite looks the name up in a process-wide cache, and on a miss Paint draws a
 * 128 by 128 image that is wrapped as texture and sprite. LabelCaption and Paint both read a
 * label's last two characters, so a new name ending has to be added to LabelName, the caption and
 * the colour together.
 */
using System.Collections.Concurrent;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.OutGame.Channel;

namespace Matgo.Game.OutGame.GoldCar;

/// <summary>The goods' label pictures, high and normal, and the screen's own art, drawn in code.</summary>
public static class GoldCarUIData
{
    /// <summary>
    /// The cover and inbox names have no drawing of their own: Paint gives them the same plate as
    /// the 00 label of their class.
    /// </summary>
    public static readonly string[] LabelNames =
    [
        "gc_classhigh_00", "gc_classhigh_01", "gc_classhigh_02", "gc_classhigh_cover", "gc_classhigh_inbox",
        "gc_classnormal_00", "gc_classnormal_01", "gc_classnormal_02", "gc_classnormal_cover", "gc_classnormal_inbox",
    ];

    /// <summary>The label's picture name: any label but 2 and 3 counts as 1, any type but normal takes the high pictures.</summary>
    public static string LabelName(eGC_GOODS_TYPE type, eGC_GOODS_LABEL_TYPE label)
    {
        // The endings do not follow the enum's numbers: NEW_SPECIAL (3) gives 01 and
        // POPULAR_PREMIUM (2) gives 02, so a HIGH goods marked popular becomes "gc_classhigh_02".
        var kind = type == eGC_GOODS_TYPE.NORMAL ? "gc_classnormal_" : "gc_classhigh_";
        return kind + label switch { eGC_GOODS_LABEL_TYPE.NEW_SPECIAL => "01", eGC_GOODS_LABEL_TYPE.POPULAR_PREMIUM => "02", _ => "00" };
    }

    public static Sprite? Label(GoldCarGoodsInfo info) => Sprite(LabelName(info.goodsType, info.labelType));

    /// <summary>The caption our label art carries.</summary>
    public static string LabelCaption(string name) => name[^2..] switch { "01" => "NEW", "02" => "BEST", _ => name.Contains("high", StringComparison.Ordinal) ? "HIGH" : "NORMAL" };

    /// <summary>
    /// Keyed by name alone, which works because Paint uses nothing else. Two threads asking at once
    /// may both paint, but GetOrAdd hands both the one stored sprite.
    /// </summary>
    [ProcessLong("generated art, the same in every run")]
    private static readonly ConcurrentDictionary<string, Sprite> s_cache = new();

    /// <summary>Our picture of a name; the star is the step event's, the same star the player earns there.</summary>
    public static Sprite Sprite(string name) => name == "star" ? StepStar.Sprite : s_cache.GetOrAdd(name, n => new Sprite("ui/goldcar/" + n, new Texture("ui/goldcar/" + n, Paint(n)), null, default));

    /// <summary>
    /// Later shapes cover earlier ones, so the order of the calls is part of each picture. A name
    /// without a case of its own is drawn as a label plate and needs at least two characters for
    /// the slice.
    /// </summary>
    private static ImageData Paint(string name)
    {
        var img = new ImageData(128, 128);
        var p = new Painter(img);
        switch (name)
        {
            case "wheel":
                p.FillCircle(64, 64, 60, ChannelSprites.Hex("3A2A1A"));
                p.FillCircle(64, 64, 44, ChannelSprites.Hex("D6A326"));
                for (int i = 0; i < 6; i++)
                {
                    // Six spokes a sixth of a turn apart: for i = 1 the angle is 60 degrees and
                    // the tip lies near (85, 100). The length of 42 stays inside the disc of
                    // radius 44.
                    var a = i * MathF.PI / 3;
                    p.Line(64, 64, 64 + 42 * MathF.Cos(a), 64 + 42 * MathF.Sin(a), 6, ChannelSprites.Hex("8A5A1A"));
                }
                p.FillCircle(64, 64, 12, ChannelSprites.Hex("FFF0A0"));
                return img;
            case "sun":
                // The glow fades to zero alpha at radius 64, the edge of the image, so no square
                // border shows.
                p.RadialGradient(64, 64, 64, ChannelSprites.Hex("FFF6B0"), new Color(1, 0.95f, 0.6f, 0));
                p.FillCircle(64, 64, 34, ChannelSprites.Hex("FFE25A"));
                return img;
            case "moon":
                p.RadialGradient(64, 64, 64, ChannelSprites.Hex("E8E0FF"), new Color(0.8f, 0.75f, 1, 0));
                p.FillCircle(64, 64, 34, ChannelSprites.Hex("FFF6D8"));
                // An opaque disc set off to the upper right bites the crescent out of the moon.
                // Its colour is about (105, 61, 186), close to NIGHT_CAMERA_COLOR, so it blends in
                // on the night backdrop only.
                p.FillCircle(80, 52, 30, new Color(0.41f, 0.24f, 0.73f, 1));
                return img;
            case "car":
                p.FillRoundedRect(10, 40, 108, 56, 18, ChannelSprites.Hex("E8B820"));
                p.FillRoundedRect(30, 18, 68, 36, 14, ChannelSprites.Hex("FFD860"));
                p.FillRoundedRect(38, 24, 22, 22, 4, ChannelSprites.Hex("9AD8FF"));
                p.FillRoundedRect(66, 24, 22, 22, 4, ChannelSprites.Hex("9AD8FF"));
                p.FillCircle(34, 98, 16, ChannelSprites.Hex("3A2A1A"));
                p.FillCircle(94, 98, 16, ChannelSprites.Hex("3A2A1A"));
                return img;
            case "gift":
                p.FillRoundedRect(18, 44, 92, 70, 8, ChannelSprites.Hex("C0302C"));
                p.FillRoundedRect(12, 32, 104, 22, 6, ChannelSprites.Hex("E04A40"));
                // The ribbon runs from the lid's top at 32 to the box's bottom at 114, so it comes
                // after both.
                p.FillRect(56, 32, 16, 82, ChannelSprites.Hex("FFD860"));
                p.FillCircle(50, 26, 12, ChannelSprites.Hex("FFD860"));
                p.FillCircle(78, 26, 12, ChannelSprites.Hex("FFD860"));
                return img;
        }
        // The class decides the colour only for endings other than 01 and 02; "gc_classhigh_01"
        // and "gc_classnormal_01" share one green.
        var high = name.Contains("high", StringComparison.Ordinal);
        var fill = name[^2..] switch { "01" => "3FB86A", "02" => "E85A7A", _ => high ? "D6A326" : "3F8FE8" };
        p.FillRoundedRect(4, 36, 120, 56, 20, ChannelSprites.Hex(fill));
        p.StrokeRoundedRect(4, 36, 120, 56, 20, 4, ChannelSprites.Hex("FFF6DC"));
        return img;
    }
}
