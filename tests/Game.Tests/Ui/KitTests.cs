/*
 * Checks the small helpers of the UI kit: number and angle functions, text cutting, object pools,
 * outline and gradient meshes, tooltips, side padding and a light least-recently-used cache. Most
 * cases call a static function and compare its result. The mesh tests build a list of vertices
 * with Quad and pass it through the outline and the gradient, which change the list in place. The
 * pool and tooltip tests need scene objects, and the tooltip also needs frames to pass.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game;
using Xunit;

namespace Matgo.Tests.Game.Ui;

[Collection(UiCollection.Name)]
public sealed class KitTests : UiTestBase
{
    public KitTests() : base(withManager: false) { }

    /// <summary>
    /// The range 0 to 200 is mapped onto 1 down to 0, so 100 gives 0.5. Inputs outside the range
    /// stick to the nearer end: 500 gives 0 and -50 gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(100f, 0.5f)]
    [InlineData(200f, 0f)]
    [InlineData(500f, 0f)]
    [InlineData(-50f, 1f)]
    public void Linear_mapping_is_clamped(float x, float expected) => Assert.Equal(expected, UIUtil_0.GetLinearResult(x, 0, 200, 1, 0), 5);

    [Fact]
    public void Angles_and_powers()
    {
        // Straight down is -90 degrees. With true the result is lifted by a full turn to 3π/2,
        // with false it stays -π/2.
        Assert.Equal(3 * MathF.PI / 2, UIUtil_0.GetRadian(Vector2.Zero, new(0, -1), true), 4);
        Assert.Equal(-MathF.PI / 2, UIUtil_0.GetRadian(Vector2.Zero, new(0, -1), false), 4);
        // Rotation zero points up, so a target to the right is 0 - 90 = -90 degrees, and a target
        // to the left is 180 - 90 = 90. Here the flag works the other way round: false gives 270
        // and true keeps -90.
        Assert.Equal(270, UIUtil_0.RotateToTarget(Vector2.Zero, new(1, 0), false), 3);
        Assert.Equal(-90, UIUtil_0.RotateToTarget(Vector2.Zero, new(1, 0), true), 3);
        Assert.Equal(90, UIUtil_0.RotateToTarget(Vector2.Zero, new(-1, 0), false), 3);
        // Powers of ten, where zero and negative exponents give 1.
        Assert.Equal(new long[] { 1, 1, 1000 }, new[] { UIUtil_0.GetPow(0), UIUtil_0.GetPow(-3), UIUtil_0.GetPow(3) });
    }

    /// <summary>
    /// A null expectation means that the exact cut depends on the font, so only its properties are
    /// checked. At width 1 not even the dots fit, and the text becomes empty.
    /// </summary>
    [Theory]
    [InlineData("짧은", 400f, "짧은")]
    [InlineData("아주아주긴닉네임입니다정말로", 120f, null)]
    [InlineData("가나다", 1f, "")]
    [InlineData("👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽", 60f, null)]
    public void Texts_are_cut_with_dots_to_their_width_never_inside_a_character(string text, float width, string? expected)
    {
        var label = new SceneObject("L", ui: true).AddComponent<Text>();
        label.FontSize = 24;
        UIUtil_0.LimitTextWidth(label, text, width);
        if (expected is not null) Assert.Equal(expected, label.Value);
        else
        {
            Assert.EndsWith("...", label.Value);
            // The width is measured with the dots included.
            Assert.True(label.PreferredWidth <= width);
            var kept = label.Value[..^3];
            Assert.StartsWith(kept, text);
            // An emoji takes two chars, a high and a low surrogate. A kept text that ends in a
            // high one would have been cut through the middle of a character.
            Assert.False(kept.Length > 0 && char.IsHighSurrogate(kept[^1]));
        }
    }

    [Fact]
    public void A_limited_pool_hands_out_its_objects_and_takes_them_back()
    {
        new SceneObject("Spawner").AddComponent<Spawner>();
        var parent = new SceneObject("Pool").Transform;
        var template = new Template("row", () => new SceneObject("Row"));
        Assert.True(Spawner.Register(SPAWNER_POOL_TYPE.STORE, parent, template, 3, SPAWNER_CACHE_TYPE.LIMIT));
        // A type can be registered once; the second call returns false and adds no copies, so the
        // parent still has three children.
        Assert.False(Spawner.Register(SPAWNER_POOL_TYPE.STORE, parent, template, 3, SPAWNER_CACHE_TYPE.LIMIT));
        Assert.Equal(3, parent.ChildCount);

        var taken = Enumerable.Range(0, 3).Select(_ => Spawner.Get(SPAWNER_POOL_TYPE.STORE)!).ToList();
        Assert.All(taken, o => Assert.True(o.ActiveSelf));
        // A LIMIT pool gives null when all its objects are out, instead of making another.
        Assert.Null(Spawner.Get(SPAWNER_POOL_TYPE.STORE));
        Assert.True(Spawner.Remove(SPAWNER_POOL_TYPE.STORE, taken[1]));
        Assert.False(taken[1].ActiveSelf);
        // The returned object is the only free one, so it must be the one handed out again.
        Assert.Same(taken[1], Spawner.Get(SPAWNER_POOL_TYPE.STORE));
        Assert.False(Spawner.Remove(SPAWNER_POOL_TYPE.STORE, new SceneObject("Stranger")));
        Assert.Null(Spawner.Get(SPAWNER_POOL_TYPE.CHANNEL));

        Assert.True(Spawner.Register(SPAWNER_POOL_TYPE.CHANNEL, parent, template, 1, SPAWNER_CACHE_TYPE.UNLIMIT));
        Spawner.Get(SPAWNER_POOL_TYPE.CHANNEL);
        // An UNLIMIT pool goes on past its size: it was registered with one copy and still hands
        // out a second.
        Assert.NotNull(Spawner.Get(SPAWNER_POOL_TYPE.CHANNEL));
    }

    // A pool filled a copy a frame, with copies taken before it is full, ends as the one made at once
    // with the same copies taken: as many copies, in the same order, the same ones in use.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 2)]
    [InlineData(2, 1)]
    [InlineData(1, 4)]
    [InlineData(0, 7)]
    public void A_pool_filled_over_frames_ends_as_the_one_made_at_once(int madeNow, int taken)
    {
        // Builds a pool of five, takes some copies and lists each child's name and active state.
        // Without fillFrom, -1 is passed and all copies are made at once; otherwise that many are
        // made now and Fill adds the rest.
        List<string> Pool(SPAWNER_POOL_TYPE type, int? fillFrom)
        {
            var parent = new SceneObject("Pool" + type).Transform;
            int made = 0;
            // The counter numbers the copies in the order they are made, so comparing names also
            // compares the order.
            var template = new Template("row", () => new SceneObject("Row" + made++));
            Assert.True(Spawner.Register(type, parent, template, 5, SPAWNER_CACHE_TYPE.UNLIMIT, fillFrom ?? -1));
            for (int i = 0; i < taken; i++) Assert.NotNull(Spawner.Get(type));
            if (fillFrom is not null)
            {
                int frames = 0;
                while (Spawner.Fill(type)) frames++;
                // Fill returns true for each copy it makes. Taking copies can also make them, so
                // with 1 made now and 4 taken one fill is left (5 - 4), and with 7 taken none is.
                Assert.Equal(Math.Max(0, 5 - Math.Max(madeNow, taken)), frames);
            }
            Assert.False(Spawner.Fill(type));
            return Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i)).Select(t => $"{t.SceneObject.Name} {t.SceneObject.ActiveSelf}").ToList();
        }

        new SceneObject("Spawner").AddComponent<Spawner>();
        Assert.Equal(Pool(SPAWNER_POOL_TYPE.STORE, null), Pool(SPAWNER_POOL_TYPE.CHANNEL, madeNow));
    }

    /// <summary>
    /// Both a larger font and a wider outline raise the count: at distance 2, size 24 gives 6
    /// copies and size 30 gives 8. A size of -1 gets 10.
    /// </summary>
    [Theory]
    [InlineData(-1, 1f, 10)]
    [InlineData(24, 1f, 4)]
    [InlineData(24, 2f, 6)]
    [InlineData(24, 3f, 8)]
    [InlineData(30, 2f, 8)]
    [InlineData(30, 4f, 10)]
    [InlineData(40, 1f, 6)]
    [InlineData(40, 1.5f, 8)]
    [InlineData(40, 2.5f, 8)]
    [InlineData(40, 3.4f, 10)]
    public void The_outline_copy_count_follows_font_size_and_width(int fontSize, float distance, int copies) =>
        Assert.Equal(copies, ZU4Outline.CopyCount(fontSize, distance));

    /// <summary>
    /// One glyph as two triangles, a b c and c d a. Index 0 is the top left corner, 2 the bottom
    /// right and 4 the bottom left, which the tests below rely on.
    /// </summary>
    private static List<UIVertex> Quad(float top, float bottom, byte alpha = 255)
    {
        UIVertex V(float x, float y) => new() { position = new(x, y, 0), color = (255, 255, 255, alpha), uv0 = new(x, y, 0, 0) };
        var (a, b, c, d) = (V(0, top), V(10, top), V(10, bottom), V(0, bottom));
        return new List<UIVertex> { a, b, c, c, d, a };
    }

    [Fact]
    public void The_outline_draws_its_copies_around_the_glyph_first_and_marks_them_for_a_gradient()
    {
        var stream = Quad(10, 0);
        ZU4Outline.Apply(stream, ZU4Outline.CopyCount(24, 1), new Vector2(1, -1), (0, 0, 0, 128), true, mark: true);
        // Size 24 at distance 1 gives 4 copies, and with the glyph itself that is 5 quads of 6
        // vertices. Later vertices are drawn on top, so the glyph has to come last, from index 24.
        Assert.Equal(5 * 6, stream.Count);
        // The first vertex of each copy minus the glyph's top left corner gives that copy's
        // offset. The four go round the glyph in quarter turns.
        var offsets = Enumerable.Range(0, 4).Select(i => stream[i * 6].position - new Vector3(0, 10, 0)).ToList();
        var expected = new[] { new Vector3(0, -1, 0), new(1, 0, 0), new(0, 1, 0), new(-1, 0, 0) };
        for (int i = 0; i < 4; i++) Assert.True(Vector3.Distance(expected[i], offsets[i]) < 1e-4f, $"copy {i} at {offsets[i]}");
        Assert.All(stream.Take(24), v => Assert.Equal((0, 0, 0, 128), ((int)v.color.r, (int)v.color.g, (int)v.color.b, (int)v.color.a)));
        Assert.All(stream.Take(24), v => Assert.Equal(ZU4Outline.OutlineMarker, v.uv1.X));
        Assert.Equal(new Vector3(0, 10, 0), stream[24].position);

        var colours = new[] { Color.Red, Color.Blue };
        ZU4TextGradient.Apply(stream, colours, new[] { 0f, 1f }, true);
        Assert.Equal(30, stream.Count);
        // The marker in uv1.X makes the gradient skip these vertices.
        Assert.Equal((byte)0, stream[0].color.r); // the outline keeps its colour
        Assert.Equal((byte)255, stream[24].color.r);
        Assert.Equal((byte)255, stream[28].color.b);
    }

    [Fact]
    public void Inner_gradient_stops_lie_on_the_whole_text_height()
    {
        var stream = Quad(20, 10);
        stream.AddRange(Quad(0, -10));
        var colours = new[] { Color.Red, Color.Green, Color.Blue };
        ZU4TextGradient.Apply(stream, colours, new[] { 0f, 0.5f, 1f }, false);
        // The inner stop cuts each of the two glyphs into two slices of 6 vertices. The text runs
        // from 20 to -10, so the stop lies at 5, in the gap between the glyphs, and is clamped to
        // the nearer edge of each.
        Assert.Equal(2 * 2 * 6, stream.Count);
        // The upper glyph runs from the first stop at its top to the second at its bottom; its second slice is flat.
        Assert.Equal((20f, 10f), (stream[0].position.Y, stream[2].position.Y));
        Assert.Equal((byte)255, stream[2].color.g);
        Assert.Equal(stream[6].position.Y, stream[8].position.Y);
        // The lower glyph: the first slice is flat at its top, the second runs to the last stop.
        Assert.Equal(stream[12].position.Y, stream[14].position.Y);
        Assert.Equal((byte)255, stream[20].color.b);

        var untouched = Quad(10, 0);
        // Three colours with two positions do not match, so the vertices are left alone.
        ZU4TextGradient.Apply(untouched, colours, new[] { 0f, 1f }, true);
        Assert.Equal(6, untouched.Count);
        var gradient = new SceneObject("G", ui: true).AddComponent<ZU4TextGradient>();
        gradient.AddGradient(0, Color.Red);
        gradient.AddGradient(1, Color.Blue);
        int refreshes = gradient.RefreshCount;
        // There are two stops, so index 2 is past the end and the call must not cause a refresh.
        gradient.SetGraPos(0.5f, 2);
        Assert.Equal(refreshes, gradient.RefreshCount);
        Assert.Equal((Color.Red, Color.Blue), (gradient.Top, gradient.Bottom));
    }

    [Fact]
    public void The_tooltip_appears_after_its_delay_and_hangs_from_the_right_edge_near_the_screen_side()
    {
        var layerObj = new SceneObject("Layer", ui: true);
        layerObj.AddComponent<Canvas>();
        var tipObj = UiBuild.Node("Tip", layerObj.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 1), Vector2.Zero, new(200, 60));
        var tip = tipObj.AddComponent<ToolTipObject>();
        tip.toolTipImage = UiBuild.Img(tipObj, null);
        tip.rightAlignmentToolTipSPrite = Matgo.Game.Art.Ui.PopupSprites.White();
        var layer = layerObj.AddComponent<ToolTipLayer>();
        layer.toolTip = tip;
        var target = UiBuild.Centered("Target", layerObj.Transform, new(500, 100), new(100, 40)).RectTransform!;
        Frame();
        layer.ShowToolTip("도움말", target);
        Run(0.5f);
        // The hidden tooltip is parked at a corner of the 1280 x 720 screen. The delay is longer
        // than 0.5 and at most 0.8 seconds.
        Assert.Equal(new Vector2(-640, -360), tip.Rect.AnchoredPosition);
        Run(0.3f);
        Assert.False(tip.m_LeftAlignment);
        // The target is centred on (500, 100) and measures 100 x 40, so its right edge is at 550
        // and its bottom at 80.
        Assert.Equal(new Vector2(550, 80), tip.Rect.AnchoredPosition);
        Assert.Equal("도움말", tip.toolTipText?.Value ?? "도움말");
        layer.HideToolTip();
        Assert.Equal(new Vector2(-640, -360), tip.Rect.AnchoredPosition);
    }

    /// <summary>
    /// The factor runs from 0 at a width of 1280 to 1 at the maximum: (1600 - 1280) / (1680 - 1280)
    /// = 0.8. A maximum of 1280 leaves no range to divide by, and gives 0.
    /// </summary>
    [Theory]
    [InlineData(1280, 1680, 0f)]
    [InlineData(1600, 1680, 0.8f)]
    [InlineData(1680, 1680, 1f)]
    [InlineData(1600, 1280, 0f)]
    public void Side_padding_grows_with_the_view_width(int view, int max, float factor) =>
        Assert.Equal(factor, HLayoutGroupVariablePadding.PaddingFactor(view, max), 4);
}

public sealed class LruCacheLiteTests
{
    [Fact]
    public void At_capacity_the_least_recent_node_takes_the_new_pair_and_a_repeated_key_is_found_newest_first()
    {
        var lite = new LruCacheLite<string, int>(2);
        lite.Add("a", 1);
        lite.Add("b", 2);
        Assert.True(lite.TryGet("a", out _)); // a is now the most recent; b the least
        // Add does not replace an existing key. The full cache reuses the node of "b", so "a" is
        // now there twice, with 3 as the newer value and 1 as the older.
        lite.Add("a", 3);
        Assert.Equal(2, lite.Count);
        Assert.True(lite.TryGet("a", out var v));
        Assert.Equal(3, v);
        Assert.Null(lite.FindByKey("b"));
        Assert.Equal(1, lite.Last);
        Assert.True(lite.TryGetAndRemove("a", out _));
        // Only the newer "a" is removed; the older pair stays.
        Assert.Equal(1, lite.Count);
        // A capacity of zero is raised to one.
        Assert.Equal(1, new LruCacheLite<int, int>(0).Capacity);
    }
}
