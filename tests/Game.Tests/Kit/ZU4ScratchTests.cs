/*
 * Checks the scratch card: an editable copy of the cover picture whose pixels a brush clears to
 * alpha zero. Some tests call Brush directly in cover pixels and compare exact counts; others
 * press on the screen and so also exercise the mapping from pointer to pixel. Card builds the
 * cover and runs one frame, and Cleared and ClearedCount then read the copy in tempTexture.
 * Whatever affects the layout, such as the screen size or the camera, has to be set before Card is
 * called.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Game.Ui;
using Xunit;

namespace Matgo.Tests.Game.Kit;

[Collection(UiCollection.Name)]
public sealed class ZU4ScratchTests : KitTestBase
{
    private const int W = 200, H = 100;

    /// <summary>An opaque 200x100 cover at a local position of the canvas (or of the given parent).</summary>
    private ZU4Scratch Card(Vector2 position = default, Transform? parent = null)
    {
        var o = Ui("cover", new Vector2(W, H), position, parent);
        var pixels = new ImageData(W, H);
        // Fills the alpha bytes too, so a pixel with alpha 0 can only come from a brush.
        Array.Fill(pixels.Rgba, (byte)200);
        o.AddComponent<Image>().Sprite = new Sprite("cover", new Texture("cover", pixels));
        var card = o.AddComponent<ZU4Scratch>();
        // The tests read tempTexture right after this call, so the card gets a frame first.
        Step();
        return card;
    }

    /// <summary>
    /// Rows follow each other with four bytes per pixel and alpha last: (100, 50) is byte (50 * 200
    /// + 100) * 4 + 3 = 40403. There is no range check, so x must stay below W, or the next row is
    /// read.
    /// </summary>
    private static bool Cleared(ZU4Scratch card, int x, int y) => card.tempTexture!.Pixels.Rgba[(y * W + x) * 4 + 3] == 0;

    private static int ClearedCount(ZU4Scratch card) =>
        Enumerable.Range(0, W * H).Count(i => card.tempTexture!.Pixels.Rgba[i * 4 + 3] == 0);

    [Fact]
    public void It_shows_an_editable_copy_and_a_press_outside_changes_nothing_but_starts_the_drag()
    {
        var card = Card();
        var image = card.GetComponent<Image>()!;
        Assert.Same(card.tempTexture, image.Sprite!.Texture);
        Assert.Equal(new Rect(0, 0, W, H), card.scratchedTextureRect);
        int starts = 0, ends = 0;
        card.SetDragStart(() => starts++);
        card.SetDragEnd(() => ends++);

        // The control's own object is wider than the cover it scratches: a press beside the cover.
        var frame = Ui("frame", new Vector2(600, 300), new Vector2(0, 300));
        // The image gives the frame something for the pointer to hit beside the cover.
        frame.AddComponent<Image>();
        var outer = frame.AddComponent<ZU4Scratch>();
        outer.scratchedTexture = image;
        // Sharing the copy and its rectangle means that a wrongly mapped press on the frame would
        // show up in the card's own pixels.
        outer.tempTexture = card.tempTexture;
        outer.scratchedTextureRect = card.scratchedTextureRect;
        outer.SetDragStart(() => starts++);
        Step();
        // The frame is centred at screen (640, 60) and spans x 340 to 940, so this press hits it,
        // while the cover spans x 540 to 740 and y 310 to 410.
        Press(new Vector2(400, 60));
        Assert.Equal(1, starts);
        Assert.Equal(0, ClearedCount(card));
        Release();

        Press(new Vector2(640, 360));
        Assert.Equal(2, starts);
        Assert.True(Cleared(card, 100, 50));
        Release();
        // Only the card has an end callback, so the frame's release adds nothing here.
        Assert.Equal(1, ends);
        // The frame draws the copy, not the original picture.
        Assert.Contains(Host.DrawList.Commands, c => c.Kind == DrawKind.Sprite && ReferenceEquals(c.Texture, card.tempTexture));
    }

    [Fact]
    public void A_disc_at_the_corner_clears_only_the_quarter_inside_the_cover()
    {
        var card = Card();
        // The centre is the cover's first pixel, so three quarters of the disc fall outside and
        // must be skipped without touching other rows.
        card.Brush(0, 0);
        (int X, int Y, bool Clear)[] probes =
        {
            (0, 0, true), (30, 0, true), (0, 30, true), (21, 21, true), (22, 21, true), (22, 22, false), (31, 0, false), (0, 31, false), (30, 1, false), (29, 8, true), (29, 9, false),
        };
        foreach (var (x, y, clear) in probes) Assert.True(Cleared(card, x, y) == clear, $"pixel ({x}, {y}) should be {(clear ? "cleared" : "kept")}");
        // Column i is cleared from row 0 down to the rounded-up half chord of a radius of 30. For
        // i = 29 that is ceil(sqrt(59)) = 8, so rows 0 to 8, nine pixels, are cleared. This is why
        // (29, 8) goes although it lies just outside the true circle.
        int expected = Enumerable.Range(0, 31).Sum(i => (int)Math.Ceiling(Math.Sqrt(900 - i * i)) + 1);
        Assert.Equal(expected, ClearedCount(card));
    }

    [Fact]
    public void A_square_brush_of_thirty_clears_sixty_one_by_sixty_one()
    {
        var card = Card();
        card.scratchType = SCRATCH_TYPE.RECTANGLE;
        card.Brush(100, 50);
        // Thirty pixels on either side plus the centre make 61: columns 70 to 130 and rows 20 to
        // 80, both ends included.
        Assert.Equal(61 * 61, ClearedCount(card));
        Assert.True(Cleared(card, 70, 20) && Cleared(card, 130, 80));
        Assert.False(Cleared(card, 69, 50) || Cleared(card, 131, 50) || Cleared(card, 100, 19) || Cleared(card, 100, 81));
    }

    [Fact]
    public void A_custom_brush_clears_its_mask_centred_and_without_a_mask_only_shows_the_copy_again()
    {
        var card = Card();
        card.scratchType = SCRATCH_TYPE.CUSTOM;
        int version = card.tempTexture!.Version;
        var before = card.sprite;
        card.Brush(100, 50);
        Assert.Equal(0, ClearedCount(card));
        // Even without a mask the brush uploads the copy once and makes a new sprite, though no
        // pixel changes.
        Assert.Equal(version + 1, card.tempTexture.Version);
        Assert.NotSame(before, card.sprite);

        var mask = new ImageData(4, 3);
        mask.Rgba[(1 * 4 + 0) * 4 + 3] = 255; // (0, 1)
        mask.Rgba[(2 * 4 + 3) * 4 + 3] = 1;   // (3, 2)
        card.customTexture = new Texture("mask", mask);
        card.Brush(100, 50);
        Assert.Equal(2, ClearedCount(card));
        // The mask's corner is the centre less half its size in whole numbers: (100 - 2, 50 - 1) =
        // (98, 49). Mask pixel (0, 1) therefore lands on (98, 50) and (3, 2) on (101, 51). An
        // alpha of 1 is enough to clear.
        Assert.True(Cleared(card, 98, 50) && Cleared(card, 101, 51));
    }

    [Fact]
    public void The_cleared_share_runs_from_nothing_to_everything()
    {
        var card = Card();
        Assert.Equal(0f, card.CalcScratchedPercent(card.tempTexture!));
        card.scratchType = SCRATCH_TYPE.RECTANGLE;
        // A reach of 200 around the centre passes every edge of the cover, so the brush is clipped
        // and nothing is left.
        card.length = 200;
        card.Brush(100, 50);
        Assert.Equal(1f, card.CalcScratchedPercent(card.tempTexture!));
    }

    [Fact]
    public void Hiding_the_cover_and_destroying_the_card_let_go_of_the_copy()
    {
        var card = Card();
        // Held separately because the card's own reference is null after it is destroyed.
        var copy = card.tempTexture!;
        card.SetTextureOff();
        Assert.False(card.SceneObject.ActiveSelf);
        EngineObject.DestroyImmediate(card);
        Assert.True(copy.IsReleased);
        Assert.Null(card.tempTexture);
    }

    /// <summary>Screen size, the canvas camera's viewport (null: whole screen), the scaler's match, the cover's place, a screen point and its cover pixel.</summary>
    public static TheoryData<int, int, Rect?, float, Vector2, Vector2, Vector2> Mappings => new()
    {
        // 16:9: the screen's centre is the cover's centre, as the design formula has it.
        { 1280, 720, null, 0f, Vector2.Zero, new(640, 360), new(100, 50) },
        { 2560, 1440, null, 0f, Vector2.Zero, new(1280, 720), new(100, 50) },
        { 2560, 1440, null, 0f, Vector2.Zero, new(1080, 620), new(0, 0) },
        // Moved right and up: y counts from the top of the picture.
        { 1280, 720, null, 0f, new(300, 100), new(840, 220), new(0, 10) },
        // 21:9 with pillar bars: the viewport is 1280 wide in the middle of 1680.
        { 1680, 720, new Rect(200f / 1680, 0, 1280f / 1680, 1), 0f, Vector2.Zero, new(740, 310), new(0, 0) },
        { 1680, 720, new Rect(200f / 1680, 0, 1280f / 1680, 1), 0f, Vector2.Zero, new(940, 410), new(200, 100) },
        // The wide canvas: 1680 units across, matched to the height.
        { 1680, 720, null, 1f, Vector2.Zero, new(740, 310), new(0, 0) },
        { 1680, 720, null, 1f, new(-400, 0), new(390, 335), new(50, 25) },
    };

    [Theory]
    [MemberData(nameof(Mappings))]
    public void The_pointer_is_mapped_through_the_covers_own_rectangle(int sw, int sh, Rect? viewport, float match, Vector2 place, Vector2 screen, Vector2 pixel)
    {
        // Screen, scaler and camera are set before Card, whose frame lays the cover out with them.
        Host.SetScreenSize(sw, sh);
        Canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = match;
        if (viewport is { } v)
        {
            var cam = new SceneObject("camera").AddComponent<Camera>();
            cam.Rect = v;
            Canvas.WorldCamera = cam;
        }
        var card = Card(place);
        // At 2560x1440 the canvas scale is 2, so the cover is 400x200 screen pixels around (1280,
        // 720) and its top left corner is (1080, 620), cover pixel (0, 0). With the cover moved by
        // (300, 100) at scale 1, its corner is at (840, 210), and the point (840, 220) gives (0,
        // 10).
        Assert.True(card.ScreenToCoverPixel(screen, out var p));
        Assert.Equal(pixel.X, p.X, 2);
        Assert.Equal(pixel.Y, p.Y, 2);

        Press(screen);
        Release();
        // The far corner maps to (200, 100), one past the last pixel, so it is checked at (199,
        // 99).
        int cx = Math.Min((int)pixel.X, W - 1), cy = Math.Min((int)pixel.Y, H - 1);
        Assert.True(Cleared(card, cx, cy), $"the spot under the finger ({cx}, {cy}) was not cleared");
    }
}
