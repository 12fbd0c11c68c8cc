/*
 * Drives a ScrollRect in a headless host and checks where its content ends up, what is drawn and
 * which events fire. The constructor builds view, content and rows through UiFixture, then runs
 * one frame so that layout is done before a test reads it. Tests then move the pointer or set a
 * position, run frames and read the content's AnchoredPosition.Y, which is 0 at the start of the
 * list and 800 at its end.
 */
using System.Numerics;
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Engine.Ui;

public class ScrollRectTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>A 200x200 view over a 200x1000 column of ten 100-high rows, scrolling vertically.</summary>
    public ScrollRectTests()
    {
        var view = _ui.Ui("view", new Vector2(200, 200));
        view.AddComponent<Image>();
        view.AddComponent<RectMask2D>();
        var content = _ui.Ui("content", new Vector2(200, 1000), parent: view.Transform);
        _content = (RectTransform)content.Transform;
        // With anchor and pivot at the top centre, AnchoredPosition.Y tells how far the column has
        // moved up: 0 shows its top, and 1000 - 200 = 800 shows its bottom.
        _content.AnchorMin = _content.AnchorMax = new Vector2(0.5f, 1);
        _content.Pivot = new Vector2(0.5f, 1);
        for (int i = 0; i < 10; i++) _ui.Box($"row{i}", new Vector2(200, 100), new Vector2(0, 450 - i * 100), content.Transform);
        _scroll = view.AddComponent<ScrollRect>();
        _scroll.Content = _content;
        _scroll.Horizontal = false;
        _ui.Frame();
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Content_is_clipped_to_the_view()
    {
        var cmds = _ui.Commands;
        Assert.Equal(DrawKind.PushClip, cmds[1].Kind);
        Assert.Equal(new Rect(540, 260, 200, 200), cmds[1].Clip);
        Assert.Equal(DrawKind.PopClip, cmds[^1].Kind);
        // The view's own Image is the eleventh rectangle, hence the 1 taken off; rows outside the
        // clip still count.
        Assert.Equal(10, cmds.Count(c => c.Kind == DrawKind.Rect) - 1);
        Assert.Equal(1f, _scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Dragging_scrolls_and_inertia_carries_on_after_release()
    {
        _ui.Drag(Centre, Centre - new Vector2(0, 150), steps: 6, release: false);
        // The drag takes hold where it began (25 units in, past the threshold) and follows the finger from there.
        Assert.Equal(125f, _content.AnchoredPosition.Y, 2);
        _ui.Release();
        float released = _content.AnchoredPosition.Y;
        _ui.Frames(10);
        Assert.True(_content.AnchoredPosition.Y > released + 10, "the content keeps moving after the finger lifts");
        // These 300 frames are 5 seconds, enough for the velocity to reach exactly zero and not
        // just a small remainder.
        _ui.Frames(300);
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
        Assert.InRange(_content.AnchoredPosition.Y, 151, 800);
    }

    [Fact]
    public void Pulled_past_the_start_the_content_stretches_and_springs_back()
    {
        _ui.Drag(Centre, Centre + new Vector2(0, 100), steps: 4, release: false);
        float pulled = _content.AnchoredPosition.Y;
        Assert.InRange(pulled, -99, -1); // follows the finger with resistance
        _ui.Release();
        _ui.Frames(120);
        Assert.Equal(0f, _content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Clamped_content_stops_at_the_end_and_the_wheel_scrolls()
    {
        _scroll.MovementType = MovementType.Clamped;
        _ui.Drag(Centre, Centre - new Vector2(0, 2000), steps: 10);
        _ui.Frames(60);
        Assert.Equal(800f, _content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, _scroll.VerticalNormalizedPosition, 3);

        _scroll.VerticalNormalizedPosition = 1;
        Assert.Equal(0f, _content.AnchoredPosition.Y, 2);
        _ui.Host.Frame(1f / 60, new InputSnapshot { PointerPosition = Centre, ScrollDelta = 2 });
        Assert.Equal(2 * _scroll.ScrollSensitivity, _content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Value_changed_reports_the_normalised_position()
    {
        var seen = new List<float>();
        _scroll.OnValueChanged.AddListener(p => seen.Add(p.Y));
        _scroll.VerticalNormalizedPosition = 0.5f;
        _ui.Frame();
        // Assert.Single also demands that the set and the frame after it raise the event once, not
        // twice. Half of the 800 range gives the 400 below.
        Assert.Equal(0.5f, Assert.Single(seen), 3);
        Assert.Equal(400f, _content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void A_button_in_the_list_clicks_on_a_tap_but_not_after_a_drag()
    {
        var clicks = 0;
        var row = _content.GetChild(0).SceneObject;
        row.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var rowCentre = ((RectTransform)row.Transform).ScreenRect.Center;
        _ui.Press(rowCentre);
        _ui.Release(rowCentre);
        Assert.Equal(1, clicks);
        // The content follows the finger, so the pointer is still over the 100-high row when it
        // lifts: the click is withheld because of the drag, not because the row was left.
        _ui.Drag(rowCentre, rowCentre - new Vector2(0, 60), steps: 3);
        Assert.Equal(1, clicks);
    }
}
