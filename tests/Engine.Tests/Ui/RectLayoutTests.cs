/*
 * Tests where rectangles end up on screen: anchors, pivots and canvas scaling, layout groups and a
 * size fitter, nested and camera canvases, rotation and mirroring. Each test builds its own
 * UiFixture, sets up rectangles and, except for the local position test, runs one or more frames
 * before it reads ScreenRect, Size or the draw commands. Anchored y runs upwards, while screen y
 * runs downwards from the top-left corner. The canvas scale is 1 at 1280 x 720, and on other
 * screens the match value decides whether width (0) or height (1) sets it.
 */
using System.Numerics;
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Engine.Ui;

public class RectLayoutTests
{
    /// <summary>
    /// Expected values follow from scale and anchor. First row: the right edge is 1280 - 10 = 1270,
    /// so x is 1170, and y is 20 down from the top. At 1920 x 1080 the scale is 1.5, giving x =
    /// 1920 - 1.5 x 110 = 1755. In the bottom-left rows y is 720 - 100 - 10 = 610, as the pivot is
    /// in the middle of a height of 20.
    /// </summary>
    public static TheoryData<int, int, float, float[], float[]> Placements => new()
    {
        // screen w, h, match; anchorMin.xy anchorMax.xy pivot.xy anchored.xy size.xy; expected x, y, w, h on screen
        { 1280, 720, 0f, new float[] { 1, 1, 1, 1, 1, 1, -10, -20, 100, 50 }, new float[] { 1170, 20, 100, 50 } },
        { 1920, 1080, 0f, new float[] { 1, 1, 1, 1, 1, 1, -10, -20, 100, 50 }, new float[] { 1755, 30, 150, 75 } },
        // 20:9, matching the width: the canvas is 1280 x 576 at scale 1.25.
        { 1600, 720, 0f, new float[] { 1, 1, 1, 1, 1, 1, -10, -20, 100, 50 }, new float[] { 1462.5f, 25, 125, 62.5f } },
        // 20:9, matching the height: the canvas is 1600 x 720 at scale 1.
        { 1600, 720, 1f, new float[] { 1, 1, 1, 1, 1, 1, -10, -20, 100, 50 }, new float[] { 1490, 20, 100, 50 } },
        // Bottom-left anchor, centre pivot.
        { 1280, 720, 0f, new float[] { 0, 0, 0, 0, 0.5f, 0.5f, 100, 100, 40, 20 }, new float[] { 80, 610, 40, 20 } },
        { 1600, 720, 1f, new float[] { 0, 0, 0, 0, 0.5f, 0.5f, 100, 100, 40, 20 }, new float[] { 80, 610, 40, 20 } },
        // Stretched across the width with 10 units each side, 30 high at the top.
        { 1280, 720, 0f, new float[] { 0, 1, 1, 1, 0.5f, 1, 0, 0, -20, 30 }, new float[] { 10, 0, 1260, 30 } },
        { 1600, 720, 1f, new float[] { 0, 1, 1, 1, 0.5f, 1, 0, 0, -20, 30 }, new float[] { 10, 0, 1580, 30 } },
        // Centre anchor, pivot at the top-left corner.
        { 1280, 720, 0f, new float[] { 0.5f, 0.5f, 0.5f, 0.5f, 0, 1, 0, 0, 200, 100 }, new float[] { 640, 360, 200, 100 } },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_canvas_scaling_place_the_rectangle_on_screen(int w, int h, float match, float[] p, float[] expected)
    {
        using var ui = new UiFixture(w, h, match);
        var o = ui.Ui("box", Vector2.Zero);
        var rt = (RectTransform)o.Transform;
        rt.AnchorMin = new Vector2(p[0], p[1]);
        rt.AnchorMax = new Vector2(p[2], p[3]);
        rt.Pivot = new Vector2(p[4], p[5]);
        rt.AnchoredPosition = new Vector2(p[6], p[7]);
        rt.SizeDelta = new Vector2(p[8], p[9]);
        o.AddComponent<Image>();
        ui.Frame();

        var r = rt.ScreenRect;
        Assert.Equal(expected[0], r.X, 2);
        Assert.Equal(expected[1], r.Y, 2);
        Assert.Equal(expected[2], r.Width, 2);
        Assert.Equal(expected[3], r.Height, 2);
        var cmd = Assert.Single(ui.Commands);
        Assert.Equal(new Vector2(expected[0], expected[1]), cmd.Position);
        Assert.Equal(new Vector2(expected[2], expected[3]), cmd.Size);
    }

    [Fact]
    public void A_resized_screen_moves_anchored_children_with_the_canvas()
    {
        using var ui = new UiFixture(1280, 720, match: 1f);
        var o = ui.Ui("corner", new Vector2(50, 50));
        var rt = (RectTransform)o.Transform;
        // Anchors and pivot at (1, 1) pin the box's top-right corner to the canvas corner: 1280 -
        // 50 = 1230, then 1600 - 50 = 1550.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.One;
        ui.Frame();
        Assert.Equal(1230f, rt.ScreenRect.X, 2);
        // The height stays 720 and match is 1, so the scale stays 1 and only the canvas width
        // grows; the new size is read after another frame.
        ui.Host.SetScreenSize(1600, 720);
        ui.Frame();
        Assert.Equal(1550f, rt.ScreenRect.X, 2);
        Assert.Equal(new Vector2(1600, 720), ui.Canvas.RectTransform.Size);
    }

    [Fact]
    public void Local_position_and_anchored_position_move_together()
    {
        using var ui = new UiFixture();
        var parent = ui.Ui("parent", new Vector2(200, 100));
        var child = (RectTransform)ui.Ui("child", new Vector2(10, 10), parent: parent.Transform).Transform;
        child.AnchorMin = child.AnchorMax = new Vector2(0, 0); // lower-left of a 200x100 parent centred on its pivot
        Assert.Equal(new Vector3(-100, -50, 0), child.LocalPosition);
        child.LocalPosition = new Vector3(-90, -40, 0);
        Assert.Equal(new Vector2(10, 10), child.AnchoredPosition);
        ((RectTransform)parent.Transform).SizeDelta = new Vector2(400, 100);
        // Widening the parent to 400 moves its left edge to -200; the anchored 10 is kept, so the
        // local x becomes -190. No frame is needed in between.
        Assert.Equal(new Vector3(-190, -40, 0), child.LocalPosition);
    }

    [Fact]
    public void Rotated_and_mirrored_elements_report_their_quad()
    {
        using var ui = new UiFixture();
        var rotated = ui.Box("rotated", new Vector2(100, 50));
        rotated.Transform.LocalRotation = 90; // counter-clockwise on screen
        var mirrored = ui.Box("mirrored", new Vector2(100, 50), new Vector2(300, 0));
        mirrored.Transform.LocalScale = new Vector3(-1, 1, 1);
        var tex = new Texture("t", new ImageData(8, 4));
        mirrored.Sprite = new Sprite("s", tex);
        ui.Frame();
        var cmds = ui.Commands;
        // Screen y points down, so a counter-clockwise quarter turn is drawn as -90.
        Assert.Equal(-90f, cmds[0].Rotation, 3);
        Assert.Equal(new Vector2(100, 50), cmds[0].Size);
        // The top-left offset (-50, -25) turns into (-25, 50), which gives (615, 410).
        Assert.Equal(new Vector2(640 - 25, 360 + 50), cmds[0].Position); // the unrotated top-left, turned
        Assert.Equal(0f, cmds[1].Rotation, 3);
        Assert.Equal(new Vector2(890, 335), cmds[1].Position);
        Assert.True(cmds[1].Source.Width < 0, "a mirrored sprite is drawn with a flipped source");
    }

    [Fact]
    public void Vertical_layout_stacks_children_from_the_top_with_padding_and_spacing()
    {
        using var ui = new UiFixture();
        var list = ui.Ui("list", new Vector2(200, 300));
        var group = list.AddComponent<VerticalLayoutGroup>();
        // The 10 on the left and right leave 200 - 20 = 180 for the controlled width; the 5 is the
        // top.
        group.Padding = new RectOffset(10, 10, 5, 0);
        group.Spacing = 4;
        group.ChildControlWidth = true;
        group.ChildControlHeight = false;
        group.ChildForceExpandHeight = false;
        var items = Enumerable.Range(0, 3).Select(i => (RectTransform)ui.Ui($"item{i}", new Vector2(50, 20 + i * 10), parent: list.Transform).Transform).ToArray();
        var hidden = ui.Ui("hidden", new Vector2(50, 50), parent: list.Transform);
        // Inactive children take no slot and no spacing; if counted, hidden would cut the spare
        // height used below by 54.
        hidden.SetActive(false);
        ui.Frame();
        var top = ((RectTransform)list.Transform).ScreenRect.Y;
        Assert.Equal(top + 5, items[0].ScreenRect.Y, 2);
        Assert.Equal(top + 5 + 20 + 4, items[1].ScreenRect.Y, 2);
        Assert.Equal(top + 5 + 20 + 4 + 30 + 4, items[2].ScreenRect.Y, 2);
        Assert.All(items, i => Assert.Equal(180f, i.ScreenRect.Width, 2));

        // Expanding without controlling the heights: equal slots share the spare 197 units.
        group.ChildForceExpandHeight = true;
        ui.Frame();
        // 295 is 300 less the top padding; 98 is 20 + 30 + 40 plus two gaps of 4. Each slot grows
        // by about 65.67.
        float slot = (295f - 98f) / 3;
        Assert.Equal(top + 5, items[0].ScreenRect.Y, 2);
        Assert.Equal(top + 5 + 20 + slot + 4, items[1].ScreenRect.Y, 2);
        // Heights aren't controlled, so the spare goes into the gap after each item and item1
        // stays 30 high.
        Assert.Equal(30f, items[1].ScreenRect.Height, 2);
    }

    [Fact]
    public void Grid_layout_with_fixed_columns_and_a_size_fitter_grows_the_content()
    {
        using var ui = new UiFixture();
        var content = ui.Ui("content", new Vector2(0, 0));
        var rt = (RectTransform)content.Transform;
        rt.Pivot = new Vector2(0.5f, 1);
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 10);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Five cells in two columns make three rows: 2 x 100 + 10 = 210 wide, 3 x 50 + 2 x 10 =
        // 170 high.
        grid.ConstraintCount = 2;
        var fitter = content.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 5).Select(i => (RectTransform)ui.Ui($"c{i}", new Vector2(1, 1), parent: content.Transform).Transform).ToArray();
        ui.Frame();
        Assert.Equal(new Vector2(210, 170), rt.Size);
        var origin = rt.ScreenRect.Min;
        // cells[3] is row 1, column 1, counting from 0, and cells[4] starts row 2; a step is cell
        // plus spacing, 110 across and 60 down.
        Assert.Equal(origin + new Vector2(110, 60), cells[3].ScreenRect.Min);
        Assert.Equal(origin + new Vector2(0, 120), cells[4].ScreenRect.Min);
        Assert.Equal(new Vector2(100, 50), cells[4].Size);
    }

    [Fact]
    public void Horizontal_layout_shares_spare_width_by_flexible_weight()
    {
        using var ui = new UiFixture();
        var row = ui.Ui("row", new Vector2(300, 40));
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = false;
        var a = ui.Ui("a", Vector2.Zero, parent: row.Transform);
        var b = ui.Ui("b", Vector2.Zero, parent: row.Transform);
        var la = a.AddComponent<LayoutElement>();
        la.PreferredWidth = 100;
        var lb = b.AddComponent<LayoutElement>();
        lb.PreferredWidth = 50;
        // Preferred widths take 150 of 300; b holds the sole flexible weight, so it gets the spare
        // 150 on top of its 50.
        lb.FlexibleWidth = 1;
        ui.Frame();
        Assert.Equal(100f, ((RectTransform)a.Transform).Size.X, 2);
        Assert.Equal(200f, ((RectTransform)b.Transform).Size.X, 2);
    }

    [Fact]
    public void A_canvas_under_a_plain_object_still_covers_the_screen()
    {
        using var ui = new UiFixture(1920, 1080);
        var holder = new SceneObject("PopupRoot");
        // An offset and a scale that must not reach the canvas: the box stays centred on (960,
        // 540) at 100 x 1.5 = 150 pixels.
        holder.Transform.LocalPosition = new Vector3(300, 200, 0);
        holder.Transform.LocalScale = new Vector3(2, 2, 1);
        var canvasObject = new SceneObject("PopupCanvas", ui: true);
        canvasObject.Transform.SetParent(holder.Transform, false);
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        var box = ui.Box("box", new Vector2(100, 100), parent: canvasObject.Transform);
        ui.Frame();
        Assert.Equal(new Rect(885, 465, 150, 150), ((RectTransform)box.Transform).ScreenRect);
    }

    [Fact]
    public void A_canvas_with_a_camera_covers_and_clips_to_its_viewport()
    {
        using var ui = new UiFixture();
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Rect = new Rect(0.1f, 0, 0.8f, 1); // pillarboxed: 1024 x 720 in the middle
        ui.Canvas.WorldCamera = camera;
        var bg = ui.Box("bg", Vector2.Zero);
        ((RectTransform)bg.Transform).Stretch();
        ((RectTransform)bg.Transform).SizeDelta = new Vector2(400, 0); // wider than the viewport
        var corner = ui.Box("corner", new Vector2(100, 100));
        var crt = (RectTransform)corner.Transform;
        crt.AnchorMin = crt.AnchorMax = crt.Pivot = Vector2.Zero;
        ui.Frame();
        // The viewport's width, not the screen's, sets the scale: 1024 / 1280.
        Assert.Equal(0.8f, ui.Canvas.ScaleFactor, 4);
        // The canvas is 1280 units wide and bg 400 more, so 1680 x 0.8 = 1344 pixels centred on
        // 640, starting at -32.
        Assert.Equal(new Rect(-32, 0, 1344, 720), ((RectTransform)bg.Transform).ScreenRect);
        // 100 units are 80 pixels; the corner is the viewport's bottom-left, so x is 128 and y is
        // 720 - 80.
        Assert.Equal(new Rect(128, 640, 80, 80), crt.ScreenRect);
        Assert.Equal(DrawKind.PushClip, ui.Commands[0].Kind);
        Assert.Equal(new Rect(128, 0, 1024, 720), ui.Commands[0].Clip);
        Assert.Null(UiRaycast.Topmost(new Vector2(50, 360))); // on the image, outside the viewport
        Assert.Same(bg, UiRaycast.Topmost(new Vector2(200, 360)));
    }

    [Theory]
    [InlineData(0f, 100f, false)]
    [InlineData(60f, 50f, false)]
    [InlineData(120f, 50f, true)]  // past edge-on the element shows mirrored
    [InlineData(180f, 100f, true)]
    public void Turning_about_the_vertical_axis_narrows_the_element(float angle, float width, bool mirrored)
    {
        using var ui = new UiFixture();
        var card = ui.Box("card", new Vector2(100, 150));
        // The sprite gives the command a source rectangle, whose negative width is how mirroring
        // shows.
        card.Sprite = new Sprite("face", new Texture("t", new ImageData(4, 6)));
        var rt = (RectTransform)card.Transform;
        rt.RotateLocal(new Vector3(0, angle, 0), 0.5f);
        ui.Frames(40);
        Assert.Equal(new Vector3(0, angle, 0), rt.LocalEulerAngles);
        var cmd = Assert.Single(ui.Commands);
        // The width is 100 times the cosine of the angle, without its sign: 50 at both 60 and 120
        // degrees, but at 120 the cosine is negative and the source flips.
        Assert.Equal(width, cmd.Size.X, 2);
        Assert.Equal(150f, cmd.Size.Y, 2);
        Assert.Equal(640f - width / 2, cmd.Position.X, 2);
        Assert.Equal(mirrored, cmd.Source.Width < 0);
    }
}
