/*
 * Tests pointer input from the hit test up to clicks, hover, drags, the back key and the right
 * button. The tests lay out boxes on a 1280 x 720 screen whose middle is Centre, feed pointer
 * states through the fixture and then read button states, click lists or the probes' logs.
 * PointerProbe writes to one static log, which has to be emptied between tests, while
 * AnyButtonProbe keeps a log per instance. UiSystemView asks the hit test directly, without any
 * press.
 */
using System.Numerics;
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Engine.Ui;

/// <summary>Records the pointer handlers it receives.</summary>
public sealed class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    /// <summary>
    /// Shared by all probes, so events of several objects keep their relative order; an entry looks
    /// like "a.exit".
    /// </summary>
    public static List<string> Log { get; } = new();
    private void Note(string what) => Log.Add($"{Name}.{what}");
    public void OnPointerDown(PointerEventData e) => Note("down");
    public void OnPointerUp(PointerEventData e) => Note("up");
    public void OnPointerClick(PointerEventData e) => Note("click");
    public void OnPointerEnter(PointerEventData e) => Note("enter");
    public void OnPointerExit(PointerEventData e) => Note("exit");
    public void OnBeginDrag(PointerEventData e) => Note("begin");
    public void OnDrag(PointerEventData e) => Note("drag");
    public void OnEndDrag(PointerEventData e) => Note("end");
    public void OnDrop(PointerEventData e) => Note("drop");
}

public class PointerTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// xUnit constructs the class anew for each test, so entries from an earlier test can't reach
    /// the next one's assertions.
    /// </summary>
    public PointerTests() => PointerProbe.Log.Clear();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Clicks are recorded by name, so a single list shared by several buttons shows which was
    /// clicked and in what order.
    /// </summary>
    private Button MakeButton(string name, Vector2 pos, Vector2 size, Transform? parent = null, List<string>? clicks = null)
    {
        var img = _ui.Box(name, size, pos, parent);
        var b = img.SceneObject.AddComponent<Button>();
        if (clicks != null) b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    [Fact]
    public void Hit_test_picks_the_topmost_raycast_target()
    {
        var back = _ui.Box("back", new Vector2(400, 400));
        var front = _ui.Box("front", new Vector2(100, 100));
        var label = _ui.Box("label", new Vector2(50, 50), parent: front.Transform);
        var system = UiSystem();
        Assert.Same(label, system.Raycast(Centre));
        // label is front's child and drawn over it; once it stops being a target the same point
        // falls to front.
        label.RaycastTarget = false;
        Assert.Same(front, system.Raycast(Centre));
        front.Transform.SetAsFirstSibling(); // now drawn under back
        Assert.Same(back, system.Raycast(Centre));
        // back spans x 440 to 840 and y 160 to 560, so (5, 5) is over nothing.
        Assert.Null(system.Raycast(new Vector2(5, 5)));
    }

    [Fact]
    public void A_higher_sorting_order_canvas_is_hit_first_whatever_its_place_in_the_hierarchy()
    {
        var overlay = _ui.MakeCanvas("Overlay", sortingOrder: 10);
        var top = _ui.Box("top", new Vector2(100, 100), parent: overlay.Transform);
        // Created later but with a lower order: if creation order decided, under would be hit in
        // place of top.
        var other = _ui.MakeCanvas("Later", sortingOrder: 0);
        _ui.Box("under", new Vector2(100, 100), parent: other.Transform);
        _ui.Frame();
        Assert.Same(top, UiSystem().Raycast(Centre));
        var names = _ui.Commands.Select(c => c.Kind).ToArray();
        Assert.Equal(2, names.Length);
    }

    [Fact]
    public void A_group_that_does_not_block_raycasts_lets_the_pointer_through()
    {
        var clicks = new List<string>();
        MakeButton("under", Vector2.Zero, new Vector2(300, 300), clicks: clicks);
        var panel = _ui.Ui("panel", new Vector2(300, 300));
        panel.AddComponent<Image>();
        var group = panel.AddComponent<CanvasGroup>();
        MakeButton("over", Vector2.Zero, new Vector2(100, 100), panel.Transform, clicks);

        Click(Centre);
        // Takes both the panel's own Image and the button inside it out of the hit test, so the
        // second click lands on under.
        group.BlocksRaycasts = false;
        Click(Centre);

        Assert.Equal(new[] { "over", "under" }, clicks);
    }

    [Fact]
    public void A_group_that_is_not_interactable_blocks_but_swallows_clicks()
    {
        var clicks = new List<string>();
        MakeButton("under", Vector2.Zero, new Vector2(300, 300), clicks: clicks);
        var panel = _ui.Ui("panel", new Vector2(300, 300));
        var group = panel.AddComponent<CanvasGroup>();
        var over = MakeButton("over", Vector2.Zero, new Vector2(100, 100), panel.Transform, clicks);
        // The hit still lands on over, which ignores it, so under gets no click either.
        group.Interactable = false;
        Click(Centre);
        Assert.Empty(clicks);
        Assert.False(over.IsInteractable());
        Assert.Equal(SelectionState.Disabled, over.State);
        group.Interactable = true;
        Click(Centre);
        Assert.Equal(new[] { "over" }, clicks);
    }

    [Theory]
    [InlineData(640, 360, true)]   // released over the button
    [InlineData(900, 360, false)]  // released elsewhere
    [InlineData(670, 370, true)]   // moved a little while held, still over it
    public void A_button_clicks_on_press_and_release_over_it(float releaseX, float releaseY, bool clicked)
    {
        var clicks = new List<string>();
        MakeButton("ok", Vector2.Zero, new Vector2(120, 60), clicks: clicks);
        // The button spans x 580 to 700 and y 330 to 390. Releasing at 900 misses it, while (670,
        // 370) is inside, though about 32 pixels from the press.
        _ui.Press(Centre);
        _ui.Frame();
        _ui.Release(new Vector2(releaseX, releaseY));
        Assert.Equal(clicked ? new[] { "ok" } : Array.Empty<string>(), clicks);
    }

    [Fact]
    public void Releasing_over_another_button_clicks_neither()
    {
        var clicks = new List<string>();
        MakeButton("a", new Vector2(-100, 0), new Vector2(80, 80), clicks: clicks);
        MakeButton("b", new Vector2(100, 0), new Vector2(80, 80), clicks: clicks);
        _ui.Press(Centre + new Vector2(-100, 0));
        // a spans x 500 to 580 and b 700 to 780: the press and the release each hit a button, but
        // not the same one.
        _ui.Release(Centre + new Vector2(100, 0));
        Assert.Empty(clicks);
    }

    [Fact]
    public void Pressed_button_shows_its_pressed_tint_until_released()
    {
        var b = MakeButton("tint", Vector2.Zero, new Vector2(100, 100));
        _ui.Press(Centre);
        Assert.Equal(SelectionState.Pressed, b.State);
        Assert.Equal(b.Colors.Pressed, b.TargetGraphic!.TintColor);
        // Released off the button, so it returns to Normal with no hover left over.
        _ui.Release(new Vector2(5, 5));
        Assert.Equal(SelectionState.Normal, b.State);
    }

    [Fact]
    public void Events_go_to_the_nearest_handler_up_the_hierarchy_and_drags_follow_the_threshold()
    {
        var card = _ui.Box("card", new Vector2(100, 100));
        card.SceneObject.AddComponent<PointerProbe>();
        _ui.Box("face", new Vector2(80, 80), parent: card.Transform); // no handlers: the card takes its events
        _ui.MoveTo(Centre);
        _ui.Press(Centre);
        _ui.MoveTo(Centre + new Vector2(5, 0)); // under the drag threshold
        Assert.DoesNotContain("card.begin", PointerProbe.Log);
        _ui.MoveTo(Centre + new Vector2(30, 0));
        // x is now 700, past the card's right edge at 690, so the card gets its exit, yet it keeps
        // receiving the drag until the release.
        _ui.MoveTo(Centre + new Vector2(60, 0));
        _ui.Release(new Vector2(10, 10));
        // No click or drop appears: the release is at (10, 10), away from the card.
        Assert.Equal(new[] { "card.enter", "card.down", "card.begin", "card.drag", "card.drag", "card.exit", "card.drag", "card.up", "card.end" }, PointerProbe.Log);
    }

    [Fact]
    public void Hover_enters_and_exits_as_the_pointer_crosses_targets()
    {
        var a = _ui.Box("a", new Vector2(100, 100), new Vector2(-200, 0));
        a.SceneObject.AddComponent<PointerProbe>();
        var b = _ui.Box("b", new Vector2(100, 100), new Vector2(200, 0));
        b.SceneObject.AddComponent<PointerProbe>();
        _ui.MoveTo(Centre + new Vector2(-200, 0));
        // Still inside a, which spans x 390 to 490, so no second enter is logged.
        _ui.MoveTo(Centre + new Vector2(-190, 0));
        _ui.MoveTo(Centre + new Vector2(200, 0));
        _ui.MoveTo(new Vector2(1, 1));
        Assert.Equal(new[] { "a.enter", "a.exit", "b.enter", "b.exit" }, PointerProbe.Log);
    }

    [Fact]
    public void Clipped_parts_of_a_masked_child_are_not_hit()
    {
        var view = _ui.Ui("view", new Vector2(100, 100));
        view.AddComponent<RectMask2D>();
        var wide = _ui.Box("wide", new Vector2(600, 50), parent: view.Transform);
        Assert.Same(wide, UiSystem().Raycast(Centre));
        // x 840 is inside wide, which reaches 940, but beyond the mask's edge at 690.
        Assert.Null(UiSystem().Raycast(Centre + new Vector2(200, 0)));
    }

    [Fact]
    public void Back_key_is_escape_or_the_close_button()
    {
        _ui.Key(Key.Escape);
        Assert.True(Input.BackKeyDown);
        // The key counts as down for a single frame, so a plain frame clears it.
        _ui.Frame();
        Assert.False(Input.BackKeyDown);
        // Goes to the host directly to hand it a snapshot with CloseRequested set.
        _ui.Host.Frame(0.016f, new InputSnapshot { CloseRequested = true });
        Assert.True(Input.BackKeyDown);
    }

    private void Click(Vector2 at)
    {
        _ui.Press(at);
        _ui.Release(at);
    }

    private UiSystemView UiSystem() => new(_ui.Host);
}

/// <summary>Test access to the stage's hit test.</summary>
public sealed class UiSystemView(EngineHost host)
{
    public Graphic? Raycast(Vector2 screen) => UiRaycast.Topmost(host, screen);
}

/// <summary>Records the right button's presses it asks for.</summary>
public sealed class AnyButtonProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerAnyButtonHandler
{
    public List<string> Log { get; } = new();
    public void OnPointerDown(PointerEventData e) => Log.Add("down " + e.Button);
    public void OnPointerUp(PointerEventData e) => Log.Add("up " + e.Button);
}

public sealed class SecondaryButtonTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private static readonly Vector2 Centre = new(640, 360);

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The left button is left out of the snapshot and so stays up; calling with true and then
    /// false makes one right press and release.
    /// </summary>
    private void Right(bool down) => _ui.Frame(input: new InputSnapshot { PointerPosition = Centre, SecondaryPointerDown = down });

    [Fact]
    public void The_right_button_reaches_only_a_handler_that_asks_for_it_and_never_presses_or_clicks_a_button()
    {
        var outer = _ui.Box("outer", new Vector2(300, 300));
        var probe = outer.SceneObject.AddComponent<AnyButtonProbe>();
        var inner = _ui.Box("inner", new Vector2(100, 100), parent: outer.Transform);
        var button = inner.SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _ui.MoveTo(Centre);

        // The pointer is over inner, whose button doesn't ask for the right button, so the events
        // climb to the probe on outer.
        Right(true);
        Assert.False(button.IsPressed);
        Right(false);
        Assert.Equal(["down Right", "up Right"], probe.Log);
        Assert.Equal(0, clicks);

        // The left button still reaches the button first and clicks it.
        _ui.Press(Centre);
        _ui.Release(Centre);
        Assert.Equal(1, clicks);
        // Still the two right-button entries: the nearer button took the left press, so the probe
        // never saw it.
        Assert.Equal(2, probe.Log.Count);
    }
}
