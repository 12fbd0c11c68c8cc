/*
 * Checks buttons, colour components, the flash tint and the sprite sequence by building them on
 * the canvas, running frames and reading back transforms, colours and draw commands. The button
 * tests hold the pointer for 30 frames, half a second, so the press animation is over before its
 * result is compared. The colour and tint tests keep apart what a setter does at once and what
 * takes a frame, so the place of each Step matters.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Game.Ui;
using Xunit;

namespace Matgo.Tests.Game.Kit;

/// <summary>The press animation, colour following, the flash tint on the draw list and the sprite sequence.</summary>
[Collection(UiCollection.Name)]
public sealed class ZU4ColorAndButtonTests : KitTestBase
{
    /// <summary>
    /// Moves and lifts the pointer in one frame, whereas the inherited Release lifts it wherever it
    /// was left.
    /// </summary>
    private void Release(Vector2 at)
    {
        Pointer = at;
        Down = false;
        Step();
    }

    [Theory]
    [InlineData(ZU4Button.AnimationType.POSITION, 3f, -3f)]
    [InlineData(ZU4Button.AnimationType.POSITION_DOWN, 0f, -3f)]
    public void A_pressed_button_moves_by_its_offset_and_returns_exactly_home(ZU4Button.AnimationType type, float dx, float dy)
    {
        var o = Ui("Button", new Vector2(100, 40), new Vector2(50, 20));
        o.AddComponent<Image>();
        // Inactive while the button is added, so that animationType is already set when the object
        // becomes active.
        o.SetActive(false);
        var b = o.AddComponent<ZU4Button>();
        b.animationType = type;
        o.SetActive(true);
        var home = o.Transform.LocalPosition;
        // Screen y grows downwards and canvas y upwards, so canvas (50, 20) is screen (690, 340).
        var at = new Vector2(640 + 50, 360 - 20);
        Press(at);
        Step(30);
        Assert.Equal(home + new Vector3(dx, dy, 0), o.Transform.LocalPosition);
        Release(at);
        Step(30);
        Assert.Equal(home, o.Transform.LocalPosition);
    }

    [Fact]
    public void A_scale_button_grows_to_a_tenth_more_and_a_click_raises_its_event()
    {
        var o = Ui("Button", new Vector2(100, 40));
        o.AddComponent<Image>();
        o.Transform.LocalScale = new Vector3(2);
        o.SetActive(false);
        var b = o.AddComponent<ZU4Button>();
        b.animationType = ZU4Button.AnimationType.SCALE;
        o.SetActive(true);
        int clicks = 0;
        b.clickEvent.AddListener(() => clicks++);
        Press(new Vector2(640, 360));
        Step(30);
        // The growth is relative to the starting scale: 2 * 1.1 = 2.2.
        Assert.Equal(2.2f, o.Transform.LocalScale.X, 3);
        Release(new Vector2(640, 360));
        // Only the release frame has run, so the click must be raised within it.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_subtree_colour_applies_white_on_its_first_frame_and_only_changes_after()
    {
        var o = Ui("Root", new Vector2(10, 10));
        var img = o.AddComponent<Image>();
        img.TintColor = Color.Black;
        var child = Ui("Child", new Vector2(10, 10), default, o.Transform).AddComponent<Image>();
        child.TintColor = Color.Black;
        var rc = o.AddComponent<ZU4RendererColor>();
        Step();
        // Both images were painted black, so white here proves that the first frame writes to the
        // root and its child.
        Assert.Equal(Color.White, img.TintColor);
        Assert.Equal(Color.White, child.TintColor);
        rc.color = Color.FromBytes(255, 0, 0);
        // No Step in between: the setter itself must reach the child.
        Assert.Equal(Color.FromBytes(255, 0, 0), child.TintColor);
        Assert.Equal(Color.FromBytes(255, 0, 0), rc.color);

        var ic = Ui("Label", new Vector2(10, 10)).AddComponent<ZU4ImageColor>();
        var text = ic.SceneObject.AddComponent<Text>();
        ic.color = Color.FromBytes(0, 0, 255);
        Step();
        Assert.Equal(Color.FromBytes(0, 0, 255), text.Color);
    }

    [Fact]
    public void The_flash_tint_writes_zero_first_touches_the_material_once_per_change_and_reaches_the_draw_list()
    {
        var o = Ui("Flash", new Vector2(32, 32));
        var img = o.AddComponent<Image>();
        img.Sprite = new Sprite("white", new Texture("white", new ImageData(4, 4)));
        var tint = o.AddComponent<ZU4SpriteTint>();
        Step();
        Assert.True(tint.isMaterialReady);
        Assert.Equal(ZU4SpriteTint.SHADER_TINT, img.Material!.Shader.Name);
        Assert.Equal(0f, tint.amount);
        // Counted after the first frame, so the set-up writes are left out and two equal
        // assignments must add just one.
        int writes = tint.MaterialWrites;
        tint.amount = 0.75f;
        tint.amount = 0.75f;
        Assert.Equal(writes + 1, tint.MaterialWrites);
        tint.m_Tint = Color.FromBytes(255, 0, 0);
        Step();
        var cmd = Host.DrawList.Commands.Single(c => c.Kind == DrawKind.Sprite && c.Texture?.Name == "white");
        Assert.Equal(0.75f, cmd.FlashAmount);
        Assert.Equal(Color.FromBytes(255, 0, 0), cmd.FlashColor);
        // Full strength replaces the colour but keeps the source's alpha of 0.5; WithAlpha
        // overrides the 128 given before it.
        Assert.Equal(Color.FromBytes(255, 0, 0, 128).WithAlpha(0.5f), TintShader.Apply(Color.White.WithAlpha(0.5f), 1, Color.FromBytes(255, 0, 0)));
    }

    /// <summary>
    /// With 10 sprites a time of 0.55 shows index 5 and reads back as 5 / 9, the index over the
    /// last index. Frames -3 and 42 are clamped to 0 and 9. A single sprite has a last index of 0,
    /// and its time stays at 0.7.
    /// </summary>
    public static TheoryData<int, float, float, int, float> Sequences => new()
    {
        // sprites, wanted normalised time, wanted frame (used when the time is unchanged), sprite shown, normalised time after
        { 10, 1.0f, 0, 9, 1f },
        { 10, 0.55f, 0, 5, 5 / 9f },
        { 10, 0f, -3, 0, 0f },
        { 10, 0f, 42, 9, 1f },
        { 1, 0.7f, 0, 0, 0.7f },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void A_sprite_sequence_shows_the_frame_of_its_time_or_its_clamped_frame(int count, float time, float frame, int shown, float after)
    {
        var o = Ui("Sequence", new Vector2(10, 10));
        var img = o.AddComponent<Image>();
        var seq = o.AddComponent<ZU4ImageSequence>();
        for (int i = 0; i < count; i++) seq.sequenceList.Add(new Sprite($"f{i}", new Texture($"f{i}", new ImageData(2 + i, 2))));
        Step();
        seq.m_NormalizeTime = time;
        seq.m_FramePosition = frame;
        Step();
        Assert.Same(seq.sequenceList[shown], img.Sprite);
        Assert.Equal(after, seq.normalizeTime, 3);
    }
}
