using Matgo.Engine;
using Matgo.Game.Art;
using Matgo.Game.Art.Ui;
using Xunit;

namespace Matgo.Tests.Game.Art;

/// <summary>The grounds painted where a picture may be missing or small: none of them a flat block.</summary>
public sealed class DrawnGroundTests
{
    public static TheoryData<string> Grounds => new() { "tile", "waiting", "news", "portrait", "woman" };

    private static Sprite Of(string name) => name switch
    {
        "tile" => BannerGroundArt.Tile,
        "waiting" => BannerGroundArt.Waiting,
        "news" => BannerGroundArt.News("test", "AD1457", 360, 260),
        "portrait" => ChannelSprites.Portrait(),
        _ => OutGameSprites.Portrait(woman: true),
    };

    [Theory]
    [MemberData(nameof(Grounds))]
    public void A_ground_holds_many_colours_and_no_one_covers_most_of_it(string name)
    {
        var pixels = Of(name).Texture.Pixels;
        var counts = new Dictionary<int, int>();
        for (var i = 0; i < pixels.Rgba.Length; i += 4)
        {
            var key = (pixels.Rgba[i] >> 4) << 8 | (pixels.Rgba[i + 1] >> 4) << 4 | pixels.Rgba[i + 2] >> 4;
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        // The tile's ground is greys only (the event's colour tints it), so it has fewer steps.
        Assert.True(counts.Count >= (name == "tile" ? 6 : 24), $"{name}: only {counts.Count} colours");
        Assert.True(counts.Values.Max() < pixels.Width * pixels.Height * 0.6, $"{name}: one colour covers most of it");
    }

    [Fact]
    public void The_event_tile_ground_is_grey_so_the_event_colour_tints_it()
    {
        var p = BannerGroundArt.Tile.Texture.Pixels;
        for (var i = 0; i < p.Rgba.Length; i += 4 * 97) Assert.True(p.Rgba[i] == p.Rgba[i + 1] && p.Rgba[i + 1] == p.Rgba[i + 2], "a coloured pixel in the tile's ground");
    }
}
