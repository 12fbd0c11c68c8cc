/*
 * Checks the pictures the game draws for itself: the table of card faces, the painted cards and
 * their atlas, the month names, the Painter's shapes and blending, and the interface art. Card ids
 * are mapped to picture numbers by CardFaces, painted by CardPainter and packed into
 * CardArt.Atlas, and the tests follow that path. Colours are checked by reading single pixels back
 * through a Painter laid over the image, so those coordinates depend on the card layout.
 */
using System.Security.Cryptography;
using Matgo.Engine;
using Matgo.Game.Art;
using Xunit;

namespace Matgo.Tests.Visual;

/// <summary>The generated card and interface pictures.</summary>
public sealed class ArtTests
{
    [Fact]
    public void FaceTableHasTheDeckCounts()
    {
        // The kinds below add up to the whole deck: 5 + 9 + 10 + 24 = 48, so no card is left
        // without a kind.
        var months = Enumerable.Range(0, 48).Select(CardFaces.Of).ToList();
        Assert.Equal(5, months.Count(f => f.Kind == CardKind.Bright));
        Assert.Equal(9, months.Count(f => f.Kind == CardKind.Animal));
        Assert.Equal(10, months.Count(f => f.Kind == CardKind.Ribbon));
        Assert.Equal(24, months.Count(f => f.Kind is CardKind.Pee or CardKind.DoublePee));
        // Three sets of three cover nine cards, so at least one of the ten ribbons belongs to none
        // of these sets.
        foreach (var set in new[] { RibbonSet.Red, RibbonSet.Blue, RibbonSet.Grass })
            Assert.Equal(3, months.Count(f => f.Ribbon == set));
        // Ids run month by month in fours: 0 to 3 are month 1, and 47 / 4 + 1 gives month 12.
        Assert.All(months, f => Assert.Equal(f.Id / 4 + 1, f.Month));
        // This card is worth two pee yet its kind stays Animal, so it is counted among the nine
        // animals above and not among the pee.
        Assert.Equal(2, CardFaces.Of(CardFaces.Gukjin).Pee);
        Assert.Equal(CardKind.Animal, CardFaces.Of(CardFaces.Gukjin).Kind);
    }

    /// <summary>
    /// An id above 51 is not its own picture number: id 52 shows picture 49, while picture 52
    /// belongs to id 54. Code that draws must go through PictureOf.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(47, 47)]
    [InlineData(51, 51)]
    [InlineData(52, 49)]
    [InlineData(53, 49)]
    [InlineData(54, 52)]
    [InlineData(55, 49)]
    [InlineData(56, 48)]
    [InlineData(57, 24)]
    [InlineData(59, 24)]
    public void SpecialFacesBorrowPictures(int id, int picture) => Assert.Equal(picture, CardFaces.PictureOf(id));

    /// <summary>
    /// These lie just outside the range: 0 and 59 are accepted above, so -1 and 60 are the nearest
    /// ids to refuse.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(60)]
    public void UnknownIdentitiesAreRefused(int id)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => CardFaces.Of(id));
        Assert.Throws<ArgumentOutOfRangeException>(() => CardFaces.PictureOf(id));
        Assert.Throws<ArgumentOutOfRangeException>(() => CardArt.Sprite(id));
    }

    [Fact]
    public void EveryPictureIsDistinctAndSitsInItsOwnAtlasCell()
    {
        var atlas = CardArt.Atlas;
        var hashes = new HashSet<string>();
        for (int pic = 0; pic < CardFaces.PictureCount; pic++)
        {
            var cell = CardAtlas.Cell(pic);
            Assert.Equal(cell, atlas.Picture(pic).Rect);
            Assert.True(cell.XMax <= atlas.Texture.Width && cell.YMax <= atlas.Texture.Height);
            // Add returns false for a hash already present, which is how a repeated picture is
            // caught. The hash is turned into text because byte arrays in a set would compare by
            // reference.
            Assert.True(hashes.Add(Convert.ToHexString(SHA256.HashData(CardPainter.Paint(pic).Rgba))), $"picture {pic} repeats another");
            // What the atlas holds is what the painter paints.
            var one = CardPainter.Paint(pic);
            var p = new Painter(atlas.Texture.Pixels);
            // One pixel stands for the picture: (60, 90) on the card is looked up at the same
            // offset from its cell's corner in the atlas.
            Assert.Equal(new Painter(one).Get(60, 90), p.Get((int)cell.X + 60, (int)cell.Y + 90));
        }
        // Same compares references, so ids that borrow a picture must share one sprite object, not
        // hold equal copies.
        for (int id = 0; id < CardFaces.Count; id++) Assert.Same(atlas.Picture(CardFaces.PictureOf(id)), atlas.Face(id));
    }

    [Fact]
    public void MonthsLookDifferentAndKindsCarryTheirMarks()
    {
        // The face colour (sampled low on the card, away from motifs) differs between months.
        var grounds = Enumerable.Range(1, 12).Select(m => CardPainter.Themes[m - 1].Bottom).ToHashSet();
        Assert.Equal(12, grounds.Count);
        // A bright has its red sun where the pee of the same month has sky.
        var bright = new Painter(CardPainter.Paint(0)).Get(88, 36);
        var pee = new Painter(CardPainter.Paint(2)).Get(88, 36);
        Assert.True(bright.R8 > 180 && bright.G8 < 80, $"sun {bright}");
        Assert.NotEqual(bright, pee);
        // Red and blue ribbons are red and blue at the band's middle.
        var red = new Painter(CardPainter.Paint(1)).Get(58, 80);
        var blue = new Painter(CardPainter.Paint(21)).Get(58, 80);
        Assert.True(red.R8 > 150 && red.B8 < 90, $"red ribbon {red}");
        Assert.True(blue.B8 > 120 && blue.R8 < 90, $"blue ribbon {blue}");
    }

    [Fact]
    public void MonthNamesAreTheTwelveFlowers()
    {
        Assert.Equal(12, MonthNames.All.Count);
        Assert.Equal("송학", MonthNames.Of(1));
        Assert.Equal("공산", MonthNames.Of(8));
        Assert.Equal("비", MonthNames.Of(12));
        // Months count from 1, so 12 is the last valid one.
        Assert.Throws<ArgumentOutOfRangeException>(() => MonthNames.Of(13));
    }

    [Fact]
    public void PainterCoversShapesWithSmoothEdges()
    {
        var img = new ImageData(40, 40);
        var p = new Painter(img);
        p.FillCircle(20, 20, 10, Color.White);
        float covered = 0;
        bool partial = false;
        // Starts at 3 and steps by 4 to read only the alpha bytes of the RGBA data. Their sum over
        // 255 is the painted area in pixels.
        for (int i = 3; i < img.Rgba.Length; i += 4)
        {
            covered += img.Rgba[i] / 255f;
            partial |= img.Rgba[i] is > 0 and < 255;
        }
        // A circle of radius 10 covers about 314.2 pixels, so the two percent margin allows
        // roughly 307.9 to 320.4.
        Assert.InRange(covered, MathF.PI * 100 * 0.98f, MathF.PI * 100 * 1.02f);
        Assert.True(partial, "edges are not smoothed");
        // Painting over blends source-over: half-transparent red on opaque white is pink and opaque.
        p.FillRect(15, 15, 10, 10, Color.Red.WithAlpha(0.5f));
        var c = p.Get(20, 20);
        // Pixel (20, 20) was opaque white at the circle's centre. Half red leaves green and blue
        // at 255 * 0.5 = 127.5, rounded to 128, while red and alpha stay at 255.
        Assert.Equal((255, 128, 128, 255), (c.R8, c.G8, c.B8, c.A8));
    }

    [Fact]
    public void ButtonsAndPanelsAreNineSliced()
    {
        foreach (var s in new[] { UiArt.Button(ButtonStyle.Primary), UiArt.Button(ButtonStyle.Danger), UiArt.Panel() })
        {
            Assert.True(s.IsSliced);
            // X and Z are taken from the width, Y and W from the height. If either pair used up
            // the whole size, nothing would remain to stretch between the borders.
            Assert.True(s.Border.X + s.Border.Z < s.Size.X && s.Border.Y + s.Border.W < s.Size.Y, $"{s.Name} borders leave no centre");
        }
        // Asking twice for a style must return the same sprite object, so callers can ask
        // repeatedly without a new picture being made.
        Assert.Same(UiArt.Button(ButtonStyle.Gold), UiArt.Button(ButtonStyle.Gold));
        var felt = UiArt.PaintFelt(64, 36);
        var centre = new Painter(felt).Get(32, 18);
        var corner = new Painter(felt).Get(0, 0);
        Assert.True(centre.G8 > centre.R8 + 30 && centre.G > corner.G, "felt is green and lighter in the middle");
    }
}
