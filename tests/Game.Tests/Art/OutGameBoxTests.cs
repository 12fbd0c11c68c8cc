using Matgo.Game.Art.Ui;
using Xunit;

namespace Matgo.Tests.Game.Art;

/// <summary>The out-game frame's boxes are painted once each; two screens' boxes of one name keep their own colours.</summary>
public sealed class OutGameBoxTests
{
    [Fact]
    public void Two_boxes_of_one_name_in_other_colours_are_two_pictures_whichever_is_asked_first()
    {
        var mail = OutGameSprites.Box("test_row", "352B47", "6B5A2A");
        var other = OutGameSprites.Box("test_row", "243B2E", "6B5A2A");
        Assert.NotSame(mail, other);
        // The middle of each is its own fill colour.
        Assert.Equal((0x35, 0x2B, 0x47), Middle(mail));
        Assert.Equal((0x24, 0x3B, 0x2E), Middle(other));
        Assert.Same(mail, OutGameSprites.Box("test_row", "352B47", "6B5A2A"));
    }

    private static (int, int, int) Middle(Matgo.Engine.Sprite sprite)
    {
        var p = sprite.Texture.Pixels;
        int i = (p.Height / 2 * p.Width + p.Width / 2) * 4;
        return (p.Rgba[i], p.Rgba[i + 1], p.Rgba[i + 2]);
    }
}
