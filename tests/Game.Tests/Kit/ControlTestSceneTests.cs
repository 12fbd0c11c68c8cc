/*
 * Runs the control test screen on a headless host and checks its lists, blur capture, buttons,
 * spot and swipe strip. The constructor registers and loads the scene and lets a few frames pass
 * before it looks up the screen, which the tests share through _screen. Input is given as one
 * pointer snapshot per frame, and results are read from the controls or from the host's draw list.
 * Because animations and rebuilt views need frames to take effect, the frame calls between action
 * and check are part of each test.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Game.Ui;
using Xunit;

namespace Matgo.Tests.Game.Kit;

[Collection(UiCollection.Name)]
public sealed class ControlTestSceneTests : UiTestBase
{
    private readonly ControlTestScreen _screen;

    public ControlTestSceneTests() : base(withManager: false)
    {
        ControlTestScene.Register();
        SceneManager.LoadScene(ControlTestScene.Name);
        Frame(count: 4);
        _screen = EngineObject.FindObjectOfType<ControlTestScreen>()!;
    }

    /// <summary>
    /// Reads the draw list afresh at each use, so it holds the texts of the latest drawn frame
    /// only.
    /// </summary>
    private List<string?> Texts => Host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text).ToList();

    /// <summary>
    /// A click takes two frames at the same point, one with the pointer down and one with it up.
    /// </summary>
    private void Click(Vector2 at)
    {
        Frame(input: new InputSnapshot { PointerPosition = at, PointerDown = true });
        Frame(input: new InputSnapshot { PointerPosition = at });
    }

    [Fact]
    public void The_scroll_example_builds_shuffles_and_swaps_its_layout()
    {
        var example = _screen.example!;
        Assert.Equal("20", example.numOfItemFiled!.Value);
        var list = (QTLTableView<ScrollExampleCell>)example.View!;
        Assert.Equal(20, list.NumOfCells);
        Assert.Equal(20, example.imageList.Count);
        Assert.Contains("1", Texts);
        var first = list.FindItem(0)!;
        Assert.Same(example.imageList[0], first.image!.Sprite);

        example.TestShuffle();
        // The first cell must already show the shuffled list's first picture, with no frame in
        // between.
        Assert.Same(example.imageList[0], list.FindItem(0)!.image!.Sprite);

        example.TestLayout();
        // Switching the layout drops the view at once and builds the other kind on the next frame,
        // so the view has to be fetched again after Frame.
        Assert.Null(example.View);
        Frame();
        var grid = (QTLTableView<ScrollExampleCell>)example.View!;
        Assert.True(example.View!.IsGrid);
        Assert.Equal(2, grid.ColumnCount);
        Assert.Equal(20, grid.NumOfCells);
        Assert.False(list.SceneObject.IsAlive);
        example.TestLayout();
        Frame();
        Assert.False(example.View!.IsGrid);

        example.TestAutoBuild();
        // The count is picked by the example, so it is read back from the input field and only its
        // range is fixed.
        int count = int.Parse(example.numOfItemFiled.Value);
        Assert.InRange(count, 1, 100);
        Assert.Equal(count, ((QTLTableView<ScrollExampleCell>)example.View).NumOfCells);
    }

    [Fact]
    public void Each_list_holds_a_thousand_rows_in_a_small_pool_and_a_delete_button_removes_its_row()
    {
        Assert.Equal(4, _screen.lists.Count);
        Assert.All(_screen.lists, l => Assert.Equal(SCROLL_RECT2_STATE.INFINITE, l.nowState));
        // A thousand rows share 7 to 12 row objects, which are reused as the list scrolls.
        Assert.All(_screen.lists, l => Assert.InRange(l.ContentRect!.ChildCount, 7, 12));
        var list = _screen.lists[0];
        var firstRow = list.ContentRect!.GetChild(0);
        var delete = firstRow.Find("Delete")!.SceneObject.RectTransform!.ScreenRect.Center;
        Assert.Contains("행 1", Texts);
        Click(delete);
        // The removal needs time to play out; only then do the rows hold their new labels and is
        // the list enabled again.
        Run(0.5f);
        var rows = list.ContentRect.Children.Select(c => c.SceneObject.GetComponent<ControlTestRow>()!).ToList();
        Assert.Equal(999, list.totalItemNum);
        Assert.Equal("행 2", rows[0].label!.Value);
        Assert.DoesNotContain(rows, r => r.label!.Value == "행 1");
        Assert.True(list.Enabled);
    }

    [Fact]
    public void The_screen_captures_itself_blurred_and_the_swipe_and_spot_answer()
    {
        Assert.NotNull(_screen.capture);
        Assert.Contains(Host.DrawList.Commands, c => c.Kind == DrawKind.Sprite && ReferenceEquals(c.Texture, _screen.capture!.Texture));
        // The capture holds the screen's pictures (the felt's green), softened.
        var pixels = Graphics.ReadPixels(_screen.capture!);
        // Each pixel takes four bytes, red first and green second. A pixel counts as felt when
        // green exceeds red by more than 20, and over a third of the picture must do so.
        int green = Enumerable.Range(0, pixels.Width * pixels.Height).Count(i => pixels.Rgba[i * 4 + 1] > pixels.Rgba[i * 4] + 20);
        Assert.True(green > pixels.Width * pixels.Height / 3);

        _screen.NextGoods(1);
        Assert.Equal(1, _screen.goods);
        _screen.ToggleSpot();
        Assert.True(_screen.spot!.isShowing);
        // Lets the show animation finish before the second toggle asks the spot to hide.
        Run(1f);
        _screen.ToggleSpot();
        Run(1f);
        Assert.False(_screen.spot.isShowing);
    }

    [Fact]
    public void A_button_dips_while_held_returns_when_released_and_still_clicks()
    {
        var button = EngineObject.FindObjectsOfType<Button>().Single(b => b.SceneObject.Name == "SpotButton");
        var home = button.Transform.LocalPosition;
        var at = button.SceneObject.RectTransform!.ScreenRect.Center;
        Frame(input: new InputSnapshot { PointerPosition = at, PointerDown = true });
        // The first frame registers the press; thirty more bring the button to the end of its dip.
        Frame(count: 30, input: new InputSnapshot { PointerPosition = at, PointerDown = true });
        Assert.Equal(home + new Vector3(3, -3, 0), button.Transform.LocalPosition);
        Frame(input: new InputSnapshot { PointerPosition = at });
        Run(0.5f);
        Assert.Equal(home, button.Transform.LocalPosition);
        // The click must count although the button has moved by (3, -3) under the pointer.
        Assert.True(_screen.spot!.isShowing);
    }

    [Fact]
    public void The_spring_strip_follows_the_finger_and_settles_inside_its_limits()
    {
        var strip = _screen.strip!;
        var item = strip.Transform.GetChild(1).SceneObject.RectTransform!.ScreenRect.Center;
        Frame(input: new InputSnapshot { PointerPosition = item, PointerDown = true });
        // Ten steps of 20 pixels to the left make 200 in all, with the pointer held down
        // throughout.
        for (int i = 1; i <= 10; i++) Frame(input: new InputSnapshot { PointerPosition = item - new Vector2(20 * i, 0), PointerDown = true });
        float dragged = strip.Transform.LocalPosition.X;
        Assert.InRange(dragged, -200, -150); // the threshold's first 10 pixels are not a drag
        Frame(input: new InputSnapshot { PointerPosition = item - new Vector2(200, 0) });
        Run(2f);
        Assert.False(strip.fling);
        // After release the strip may slide on to the left but not beyond its limit, and must not
        // come to rest right of where it was let go.
        Assert.InRange(strip.Transform.LocalPosition.X, strip.limit, dragged);
    }

    [Fact]
    public void Scrolling_half_way_shows_the_middle_rows()
    {
        _screen.ScrollListsHalfWay();
        Frame(count: 2);
        // Half of a thousand rows is about 500. The lowest index among the pooled rows marks the
        // top of the visible part, so it sits at or a little below that.
        foreach (var list in _screen.lists)
            Assert.InRange(list.ContentRect!.Children.Min(c => c.SceneObject.GetComponent<ZU4ScrollRectItem>()!.itemIndex), 480, 500);
        Assert.Contains("행 500", Texts);
    }
}
