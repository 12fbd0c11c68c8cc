/*
 * Builds small UI trees, runs a frame and compares the resulting draw commands, in order, with
 * hand-worked values. The tests cover drawing order, inherited alpha, text runs, sliced and filled
 * images, and clipping. Commands are in screen pixels with y growing downwards, while the trees
 * are laid out in canvas units, so changing the screen size shows how the canvas scale enters the
 * commands. At 1280 by 720 one unit is one pixel.
 */
using System.Numerics;
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Engine.Ui;

public class DrawListTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Draw_order_follows_canvas_sorting_then_hierarchy_and_skips_what_is_hidden()
    {
        // The overlay is made first but drawn last, because its order 5 outranks sibling order.
        // The nested canvas at 1 falls between it and the boxes placed directly on the fixture's
        // canvas.
        var overlay = _ui.MakeCanvas("Overlay", sortingOrder: 5);
        _ui.Box("popup", new Vector2(10, 10), parent: overlay.Transform, color: Color.Red);
        _ui.Box("table", new Vector2(10, 10), color: Color.Green);
        var card = _ui.Box("card", new Vector2(10, 10), color: Color.Blue);
        _ui.Box("hidden", new Vector2(10, 10), color: Color.Black).SceneObject.SetActive(false);
        // An inactive object and a disabled image are two separate ways to be hidden, and neither
        // may leave a command behind.
        _ui.Box("off", new Vector2(10, 10), color: Color.Gray).Enabled = false;
        var nested = _ui.Ui("nested", new Vector2(10, 10));
        var nestedCanvas = nested.AddComponent<Canvas>();
        nestedCanvas.OverrideSorting = true;
        nestedCanvas.SortingOrder = 1;
        _ui.Box("effect", new Vector2(10, 10), parent: nested.Transform, color: Color.Yellow);
        _ui.Frame();
        Assert.Equal(new[] { Color.Green, Color.Blue, Color.Yellow, Color.Red }, _ui.Commands.Select(c => c.Color));

        card.Transform.SetAsFirstSibling();
        _ui.Frame();
        Assert.Equal(new[] { Color.Blue, Color.Green, Color.Yellow, Color.Red }, _ui.Commands.Select(c => c.Color));
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree_unless_ignored()
    {
        var panel = _ui.Ui("panel", new Vector2(100, 100));
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = _ui.Ui("inner", new Vector2(50, 50), parent: panel.Transform);
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        _ui.Box("a", new Vector2(10, 10), parent: inner.Transform, color: Color.White.WithAlpha(0.8f));
        var free = _ui.Ui("free", new Vector2(50, 50), parent: inner.Transform);
        var g = free.AddComponent<CanvasGroup>();
        g.IgnoreParentGroups = true;
        _ui.Box("b", new Vector2(10, 10), parent: free.Transform);
        _ui.Frame();
        // For a, 0.8 * 0.5 * 0.5 = 0.2. For b, the group that ignores its parents cuts off both
        // halves above it, leaving 1. Rounding absorbs the float error of the products.
        Assert.Equal(new[] { 0.2f, 1f }, _ui.Commands.Select(c => MathF.Round(c.Color.A, 4)));

        g.Alpha = 0;
        _ui.Frame();
        // A group at alpha 0 takes its box out of the list altogether instead of emitting a
        // transparent command, so only a remains.
        Assert.Single(_ui.Commands);
    }

    [Fact]
    public void Text_is_one_command_per_colour_run_per_line_with_outline_and_gradient()
    {
        var label = _ui.Ui("label", new Vector2(400, 100)).AddComponent<Text>();
        label.FontSize = 20;
        label.Value = "광 <color=#FF0000>3</color>점\n두번째";
        var outline = label.SceneObject.AddComponent<Outline>();
        outline.EffectColor = Color.Black;
        outline.EffectDistance = new Vector2(2, -2);
        _ui.Frame();
        var cmds = _ui.Commands;
        Assert.All(cmds, c => Assert.Equal(DrawKind.Text, c.Kind));
        // The tag splits the first line into three runs and the newline starts a fourth command.
        // The tags themselves do not reach the drawn text.
        Assert.Equal(new[] { "광 ", "3", "점", "두번째" }, cmds.Select(c => c.Text));
        Assert.Equal(Color.Red, cmds[1].Color);
        Assert.All(cmds, c => Assert.Equal(2f, c.OutlineWidth));
        Assert.Equal(cmds[0].Position.Y, cmds[2].Position.Y);
        Assert.True(cmds[3].Position.Y > cmds[0].Position.Y);
        // Runs on a line join without a gap: each begins where the measured width of the one
        // before it ends.
        Assert.Equal(cmds[0].Position.X + cmds[0].Size.X, cmds[1].Position.X, 3);

        var gradient = label.SceneObject.AddComponent<Gradient>();
        gradient.Top = Color.Yellow;
        gradient.Bottom = Color.Red;
        _ui.Host.SetScreenSize(2560, 1440); // twice the reference: fonts and outlines scale with the canvas
        _ui.Frame();
        Assert.All(_ui.Commands, c => Assert.True(c.HasGradient));
        Assert.Equal(Color.Red, _ui.Commands[0].GradientBottom);
        // The canvas scale is 2560 / 1280 = 2, so font size 20 becomes 40 and the outline's 2
        // becomes 4.
        Assert.Equal(40f, _ui.Commands[0].FontSize);
        Assert.Equal(4f, _ui.Commands[0].OutlineWidth);
    }

    [Fact]
    public void Sliced_and_filled_images_carry_their_borders_and_fill()
    {
        var tex = new Texture("frame", new ImageData(32, 32));
        var sliced = new Sprite("frame", tex, border: new Vector4(8, 8, 8, 8));
        var panel = _ui.Box("panel", new Vector2(300, 200));
        panel.Sprite = sliced;
        panel.Type = ImageType.Sliced;
        var gauge = _ui.Box("gauge", new Vector2(100, 20));
        gauge.Sprite = new Sprite("bar", tex);
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = FillMethod.Horizontal;
        gauge.FillAmount = 0.25f;
        // The scale here is 1920 / 1280 = 1.5, which turns the 300 by 200 panel into 450 by 300
        // pixels.
        _ui.Host.SetScreenSize(1920, 1080);
        _ui.Frame();
        var cmds = _ui.Commands;
        Assert.Equal(DrawKind.NineSlice, cmds[0].Kind);
        // The border stays in the sprite's own pixels and the canvas scale travels beside it in
        // BorderScale, so multiplying the border here as well would scale it twice.
        Assert.Equal(new Vector4(8, 8, 8, 8), cmds[0].Border);
        Assert.Equal(1.5f, cmds[0].BorderScale, 4);
        Assert.Equal(new Vector2(450, 300), cmds[0].Size);
        Assert.Equal(DrawKind.Sprite, cmds[1].Kind);
        Assert.Equal(FillMethod.Horizontal, cmds[1].Fill);
        Assert.Equal(0.25f, cmds[1].FillAmount);
    }

    [Fact]
    public void Masks_wrap_their_children_in_clip_commands()
    {
        var view = _ui.Ui("view", new Vector2(200, 100));
        var mask = view.AddComponent<Mask>();
        mask.ShowMaskGraphic = false;
        view.AddComponent<Image>();
        _ui.Box("item", new Vector2(50, 50), parent: view.Transform);
        _ui.Box("after", new Vector2(50, 50));
        _ui.Frame();
        var kinds = _ui.Commands.Select(c => c.Kind).ToArray();
        // With ShowMaskGraphic off the view's own image adds nothing, so the first Rect is the
        // item. The pop comes before the sibling "after", which must not be clipped.
        Assert.Equal(new[] { DrawKind.PushClip, DrawKind.Rect, DrawKind.PopClip, DrawKind.Rect }, kinds);
        // A 200 by 100 view around (640, 360) starts at (640 - 100, 360 - 50).
        Assert.Equal(new Rect(540, 310, 200, 100), _ui.Commands[0].Clip);
    }

    [Fact]
    public void Fading_a_text_fades_its_tagged_runs_too()
    {
        var label = _ui.Ui("label", new Vector2(400, 100)).AddComponent<Text>();
        label.Value = "a<color=#00FF00>b</color>";
        label.Color = new Color(0, 0, 1, 0.5f);
        _ui.Frame();
        // A tag replaces the colour but not the opacity: the tagged run takes green from the tag
        // and 0.5 from the label.
        Assert.Equal(new[] { new Color(0, 0, 1, 0.5f), new Color(0, 1, 0, 0.5f) }, _ui.Commands.Select(c => c.Color));
    }
}
