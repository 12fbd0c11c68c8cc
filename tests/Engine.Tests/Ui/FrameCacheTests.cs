/*
 * Checks that values remembered between frames never go stale and that a warmed-up frame allocates
 * no memory. The tests first run frames so the remembered values exist, then change something and
 * run more frames, comparing commands, pointer events or sizes with worked numbers. That first
 * frame is essential, since without it the change would only be part of the initial computation.
 * The two allocation tests use the same pattern, with a warm-up before the measured frames.
 */
using System.Numerics;
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Engine.Ui;

/// <summary>
/// The stage keeps world placements, sizes, the canvas order, the layout and the pointer's target
/// from one frame to the next: each must still follow every change, made in a frame or between frames.
/// </summary>
public class FrameCacheTests : IDisposable
{
    private readonly UiFixture _ui = new();

    /// <summary>
    /// The probe's log is static and shared between tests, so it is emptied before each one; the
    /// exact event lists below depend on that.
    /// </summary>
    public FrameCacheTests() => PointerProbe.Log.Clear();

    public void Dispose() => _ui.Dispose();

    public sealed class Tree
    {
        public required RectTransform Parent, Middle, Child, Other;
    }

    /// <summary>
    /// Only the child has a graphic, so a frame yields a single command. It is centred in two
    /// nested parents at offset 100, which puts its middle at (740, 360) and its top left corner at
    /// (715, 335).
    /// </summary>
    private Tree Build()
    {
        var parent = _ui.Ui("parent", new Vector2(200, 200), new Vector2(100, 0)).RectTransform!;
        var middle = _ui.Ui("middle", new Vector2(200, 200), parent: parent).RectTransform!;
        var child = _ui.Box("child", new Vector2(50, 50), parent: middle).RectTransform;
        var other = _ui.Ui("other", new Vector2(100, 100), new Vector2(-300, 0)).RectTransform!;
        return new Tree { Parent = parent, Middle = middle, Child = child, Other = other };
    }

    /// <summary>
    /// Each row gives a name for the failure message, the change, and the expected top left corner
    /// and size in pixels. Anchored y grows upwards and screen y downwards, so moving the parent up
    /// by 50 takes 335 to 285. Turning by 60 degrees about the vertical axis halves the width, as
    /// cos 60 = 0.5, and the left edge becomes 740 - 12.5 = 727.5.
    /// </summary>
    public static TheoryData<string, Action<Tree, UiFixture>, Vector2, Vector2> Changes => new()
    {
        { "nothing", (_, _) => { }, new(715, 335), new(50, 50) },
        { "the parent moves", (t, _) => t.Parent.AnchoredPosition = new Vector2(100, 50), new(715, 285), new(50, 50) },
        { "the parent scales", (t, _) => t.Parent.LocalScale = new Vector3(2, 2, 1), new(690, 310), new(100, 100) },
        { "the middle turns edge-on", (t, _) => t.Middle.LocalEulerAngles = new Vector3(0, 60, 0), new(727.5f, 335), new(25, 50) },
        { "the child is anchored to a corner of a parent that grows", (t, _) =>
            {
                // Anchors at (1, 1) pin the child's middle to the parent's top right corner. Once
                // the parent is 400 wide that corner is at (940, 160), so the child starts at
                // (915, 135) although its own offset and size were not touched.
                t.Child.AnchorMin = t.Child.AnchorMax = Vector2.One;
                t.Middle.SizeDelta = new Vector2(400, 400);
            }, new(915, 135), new(50, 50) },
        { "the middle moves to another parent", (t, _) => t.Middle.SetParent(t.Other, false), new(315, 335), new(50, 50) },
        { "the screen doubles", (_, ui) => ui.Host.SetScreenSize(2560, 1440), new(1430, 670), new(100, 100) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Drawing_follows_each_change_of_placement_after_a_drawn_frame(string what, Action<Tree, UiFixture> change, Vector2 topLeft, Vector2 size)
    {
        var tree = Build();
        // Fills the remembered placements, so the change that follows has something to invalidate.
        _ui.Frame();
        change(tree, _ui);
        _ui.Frame();
        var cmd = Assert.Single(_ui.Commands);
        Assert.True(Vector2.Distance(topLeft, cmd.Position) < 0.01f && Vector2.Distance(size, cmd.Size) < 0.01f,
            $"{what}: drawn at {cmd.Position} size {cmd.Size}, expected {topLeft} size {size}");
        // Game code reads the same placement.
        Assert.True(Vector2.Distance(topLeft + size / 2, Centre(tree.Child)) < 0.01f, what);
    }

    /// <summary>
    /// Averages two opposite corners, which gives the middle whatever the rotation or scale. The
    /// corners come out in the same screen pixels as the draw commands, so both can be compared
    /// directly.
    /// </summary>
    private static Vector2 Centre(RectTransform rt)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetWorldCorners(c);
        return (c[0] + c[2]) / 2;
    }

    [Fact]
    public void An_idle_pointer_meets_what_moves_under_it_between_frames_and_by_tweens()
    {
        var a = _ui.Box("a", new Vector2(100, 100));
        a.SceneObject.AddComponent<PointerProbe>();
        var b = _ui.Box("b", new Vector2(100, 100), new Vector2(400, 0));
        b.SceneObject.AddComponent<PointerProbe>();
        _ui.MoveTo(new Vector2(640, 360));
        _ui.Frames(3);
        // Three frames over the same box give one enter: the event marks a change of target, not
        // the pointer's presence.
        Assert.Equal(["a.enter"], PointerProbe.Log);

        // Moved outside a frame, the pointer still: the next frame sees the new target.
        a.RectTransform.AnchoredPosition = new Vector2(-400, 0);
        _ui.Frame();
        Assert.Equal(["a.enter", "a.exit"], PointerProbe.Log);

        // Moved by a tween during frames.
        b.RectTransform.MoveAnchored(Vector2.Zero, 0.1f);
        // Ten frames at the default step last about 0.17 s, enough for the 0.1 s tween to finish
        // with b under the pointer.
        _ui.Frames(10);
        Assert.Equal(["a.enter", "a.exit", "b.enter"], PointerProbe.Log);

        // Switched off under the pointer, and a click on what is under it then.
        b.SceneObject.SetActive(false);
        var clicks = new List<string>();
        var back = _ui.Box("back", new Vector2(300, 300));
        // As first sibling the button lies below b, so it can only receive the click because b has
        // been switched off. No frame is requested between the switch and the press.
        back.Transform.SetAsFirstSibling();
        back.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("back"));
        _ui.Press(new Vector2(640, 360));
        _ui.Release();
        Assert.Equal(["back"], clicks);
    }

    [Fact]
    public void Canvas_order_follows_sorting_and_sibling_changes_after_it_was_sorted()
    {
        var low = _ui.MakeCanvas("low");
        var high = _ui.MakeCanvas("high");
        _ui.Box("in low", new Vector2(10, 10), parent: low.Transform, color: Color.Red);
        _ui.Box("in high", new Vector2(10, 10), parent: high.Transform, color: Color.Blue);
        // Runs a frame before reading, so each call shows the order after the latest change. The
        // colours stand for the canvases, one box in each.
        Color[] Order()
        {
            _ui.Frame();
            return _ui.Commands.Select(c => c.Color).ToArray();
        }
        Assert.Equal([Color.Red, Color.Blue], Order());
        low.SortingOrder = 5;
        Assert.Equal([Color.Blue, Color.Red], Order());
        // Back at equal sorting orders, only the sibling order can put blue first, so this checks
        // that moving a canvas in the hierarchy also renews the sorted order.
        low.SortingOrder = 0;
        high.Transform.SetAsFirstSibling();
        Assert.Equal([Color.Blue, Color.Red], Order());
        high.Enabled = false;
        Assert.Equal([Color.Red], Order());
    }

    [Fact]
    public void Layout_follows_text_and_children_changed_between_frames()
    {
        var row = _ui.Ui("row", new Vector2(10, 40));
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.ChildForceExpandWidth = false;
        var fitter = row.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        var label = _ui.Ui("label", new Vector2(10, 40), parent: row.Transform).AddComponent<Text>();
        label.FontSize = 20;
        label.Value = "ab";
        group.ChildControlWidth = true;
        var icon = _ui.Ui("icon", new Vector2(30, 40), parent: row.Transform);
        icon.AddComponent<LayoutElement>().PreferredWidth = 30;
        icon.SetActive(false);
        _ui.Frame();
        float before = row.RectTransform!.Size.X;
        // The approximate measurer counts 0.55 of the font size for each of these letters, so two
        // letters at size 20 give 22. The inactive icon adds nothing until it is switched on, when
        // its 30 joins the 44 of four letters.
        Assert.Equal(2 * 20 * 0.55f, before, 2);

        label.Value = "abcd";
        _ui.Frame();
        Assert.Equal(4 * 20 * 0.55f, row.RectTransform.Size.X, 2);

        icon.SetActive(true);
        _ui.Frame();
        Assert.Equal(4 * 20 * 0.55f + 30, row.RectTransform.Size.X, 2);
    }

    /// <summary>Spins and fades a little every frame, as an idle screen's decorations do.</summary>
    private sealed class Spinner : Behaviour
    {
        /// <summary>
        /// Only the turn happens here; the fade and the movement are looping tweens that the test
        /// starts on the same object.
        /// </summary>
        protected override void Update() => Transform.LocalRotation += 1f;
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var panel = _ui.Box("panel", new Vector2(600, 400));
        panel.SceneObject.AddComponent<Mask>();
        var list = _ui.Ui("list", new Vector2(500, 300), parent: panel.Transform);
        list.AddComponent<VerticalLayoutGroup>();
        for (int i = 0; i < 5; i++)
        {
            var text = _ui.Ui($"line {i}", new Vector2(400, 40), parent: list.Transform).AddComponent<Text>();
            text.Value = $"줄 <color=#ff0000>{i}</color> 점수";
            if (i % 2 == 0) text.SceneObject.AddComponent<Outline>();
        }
        var button = _ui.Box("button", new Vector2(120, 60), new Vector2(0, -250));
        button.SceneObject.AddComponent<Button>();
        var spinner = _ui.Box("spinner", new Vector2(40, 40), new Vector2(300, 250));
        spinner.SceneObject.AddComponent<Spinner>();
        spinner.RectTransform.MoveAnchored(new Vector2(-300, 250), 1f).SetLoops(-1, LoopType.PingPong);
        spinner.Fade(0.2f, 0.5f).SetLoops(-1, LoopType.PingPong);
        _ui.MoveTo(new Vector2(640, 610)); // over the button, idle from here on
        // Two seconds of warm-up take the one second move and the half second fade through both
        // directions, so buffers have grown and first-use work is done before counting starts.
        _ui.Frames(120);

        // The counter covers the current thread only, so work on other threads cannot disturb it.
        // The failure message is built after the difference is taken and stays out of the count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _ui.Frames(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"60 steady frames allocated {allocated} bytes");
    }

    /// <summary>Grows a little every frame, as a ticker or a timer inside a layout does, so the layout runs each frame.</summary>
    private sealed class Grower : Behaviour
    {
        protected override void Update()
        {
            var le = SceneObject.GetComponent<LayoutElement>()!;
            // The height climbs from 30 to 60 and then drops back to 30, so it differs from the
            // frame before at every step and the layout cannot be skipped. The object needs a
            // LayoutElement, or the lookup above yields null.
            le.PreferredHeight = le.PreferredHeight >= 60 ? 30 : le.PreferredHeight + 1;
        }
    }

    [Fact]
    public void A_frame_that_lays_out_again_allocates_nothing()
    {
        var list = _ui.Ui("list", new Vector2(500, 300));
        // The list controls its rows' heights and the fitter takes the list's own height from
        // them, so one growing row changes the layout at both levels.
        list.AddComponent<VerticalLayoutGroup>().ChildControlHeight = true;
        list.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 4; i++)
        {
            var row = _ui.Ui($"row {i}", new Vector2(400, 40), parent: list.Transform);
            row.AddComponent<HorizontalLayoutGroup>();
            row.AddComponent<LayoutElement>().PreferredHeight = 30 + i;
            for (int k = 0; k < 3; k++) _ui.Box($"cell {i}.{k}", new Vector2(60, 30), parent: row.Transform);
        }
        list.Transform.GetChild(0).SceneObject.AddComponent<Grower>();
        _ui.Frames(60);
        float before = list.RectTransform!.Size.Y;
        _ui.Frame();
        // Proves that the layout really runs in a single frame; without this, zero allocations
        // could just mean that nothing was laid out.
        Assert.NotEqual(before, list.RectTransform.Size.Y);

        // The variable first holds the counter's starting value and then, after the frames, the
        // difference.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        _ui.Frames(60);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Assert.True(allocated == 0, $"60 frames that lay out again allocated {allocated} bytes");
    }
}
