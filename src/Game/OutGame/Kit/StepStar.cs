using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Kit;

/// <summary>The star the step event gives, drawn the same by the step event and the golden car.</summary>
public static class StepStar
{
    [ProcessLong("generated art, the same in every run")]
    private static readonly Lazy<Sprite> s_sprite = new(() => new Sprite("ui/dailyevent/star", new Texture("ui/dailyevent/star", Paint()), null, default));

    public static Sprite Sprite => s_sprite.Value;

    private static ImageData Paint()
    {
        var img = new ImageData(128, 128);
        var p = new Painter(img);
        p.FillStar(64, 64, 5, 60, 26, ChannelSprites.Hex("FFD23C"));
        p.FillStar(64, 64, 5, 40, 17, ChannelSprites.Hex("FFF0A0"));
        return img;
    }
}
