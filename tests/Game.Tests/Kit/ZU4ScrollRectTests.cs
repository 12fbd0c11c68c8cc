/*
 * Checks a scrolling list that shows many data items with a small pool of objects, and two small
 * helpers for scroll buttons and the mouse wheel. List builds a list from a template and runs a
 * frame; the tests then drag with the pointer or remove items, and read the pool back through
 * Items and Placement. RowItem records the index it was last told to show, which reveals whether a
 * recycled object was really refreshed. Drags are followed by many idle frames, so that the
 * content has come to rest before positions are compared.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Game.Ui;
using Xunit;

namespace Matgo.Tests.Game.Kit;

/// <summary>An item that remembers what it was last asked to show.</summary>
public sealed class RowItem : ZU4ScrollRectItem
{
    /// <summary>
    /// -1 is no valid index, so an object that was never updated stands out.
    /// </summary>
    public int Shown = -1;
    public int Updates;

    public override void UpdateItem()
    {
        Shown = itemIndex;
        // Comparing the sum of this count before and after a drag shows whether anything was
        // recycled.
        Updates++;
    }
}

[Collection(UiCollection.Name)]
public sealed class ZU4ScrollRectTests : KitTestBase
{
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>A list with a 500-unit mask and 100-unit items, no spacing, in the middle of the screen.</summary>
    private ZU4ScrollRect List(int count, SCROLL_DIRECTION direction = SCROLL_DIRECTION.TOP_BOTTOM, Func<SceneObject>? build = null)
    {
        bool vertical = direction is SCROLL_DIRECTION.TOP_BOTTOM or SCROLL_DIRECTION.BOTTOM_TOP;
        // The 500 units lie along the scrolling axis, so five 100-unit items fill the view in
        // every direction.
        var view = Ui("list", vertical ? new Vector2(200, 500) : new Vector2(500, 200));
        var list = view.AddComponent<ZU4ScrollRect>();
        list.direction = direction;
        list.item = new Template("row", build ?? (() =>
        {
            var o = new SceneObject("row", ui: true);
            o.RectTransform!.SizeDelta = new Vector2(100, 100);
            o.AddComponent<Image>();
            o.AddComponent<RowItem>();
            return o;
        }));
        list.Init(count);
        // Lays the new items out; their screen rectangles are read straight after.
        Step();
        return list;
    }

    /// <summary>
    /// Keeps the order of the children, which for a BOTTOM_TOP list is the reverse of the data
    /// order. Inactive objects are left out.
    /// </summary>
    private static RowItem[] Items(ZU4ScrollRect list) =>
        list.ContentRect!.Children.Select(c => c.SceneObject.GetComponent<RowItem>()!).Where(r => r.SceneObject.ActiveSelf).ToArray();

    /// <summary>Each shown item's data index with the screen centre of its object, in data order.</summary>
    private static (int Index, Vector2 Screen)[] Placement(ZU4ScrollRect list) =>
        Items(list).Select(r => (r.itemIndex, r.SceneObject.RectTransform!.ScreenRect.Center)).OrderBy(p => p.itemIndex).ToArray();

    /// <summary>
    /// Five items fill the 500-unit mask. Fewer than that is FEW, five to eight is NORMAL with an
    /// object for each item, and from nine on the list is INFINITE and the pool stays at nine
    /// objects however long the data is.
    /// </summary>
    public static TheoryData<int, SCROLL_RECT2_STATE, int> Builds => new()
    {
        { 4, SCROLL_RECT2_STATE.FEW, 4 },
        { 5, SCROLL_RECT2_STATE.NORMAL, 5 },
        { 8, SCROLL_RECT2_STATE.NORMAL, 8 },
        { 9, SCROLL_RECT2_STATE.INFINITE, 9 },
        { 20, SCROLL_RECT2_STATE.INFINITE, 9 },
        { 1000, SCROLL_RECT2_STATE.INFINITE, 9 },
    };

    [Theory]
    [MemberData(nameof(Builds))]
    public void The_data_count_decides_the_state_and_the_pool(int count, SCROLL_RECT2_STATE state, int objects)
    {
        var list = List(count);
        Assert.Equal(state, list.nowState);
        Assert.Equal(objects, list.ContentRect!.ChildCount);
        Assert.Equal(Enumerable.Range(0, objects), Items(list).Select(r => r.Shown));
        // With FEW the content does not fill the mask, so scrolling is switched off.
        Assert.Equal(state != SCROLL_RECT2_STATE.FEW, list.Enabled);
        // The content is as long as the pool, not the data: 1000 items still give 900 units.
        Assert.Equal(objects * 100f, list.contentSize);
        Assert.Equal("item 0", list.ContentRect.GetChild(0).SceneObject.Name);
    }

    [Fact]
    public void Without_a_template_the_list_stays_empty()
    {
        var view = Ui("list", new Vector2(200, 500));
        var list = view.AddComponent<ZU4ScrollRect>();
        list.Init(20);
        Step();
        // The content object exists even so; it just has no children.
        Assert.Equal(0, list.ContentRect!.ChildCount);
    }

    /// <summary>Finger movement that shows higher data indices, per direction.</summary>
    public static TheoryData<SCROLL_DIRECTION, Vector2> Directions => new()
    {
        { SCROLL_DIRECTION.TOP_BOTTOM, new Vector2(0, -1) },
        { SCROLL_DIRECTION.BOTTOM_TOP, new Vector2(0, 1) },
        { SCROLL_DIRECTION.LEFT_RIGHT, new Vector2(-1, 0) },
        { SCROLL_DIRECTION.RIGHT_LEFT, new Vector2(1, 0) },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Scrolling_recycles_at_both_ends_and_keeps_the_items_in_data_order(SCROLL_DIRECTION direction, Vector2 forward)
    {
        var list = List(40, direction);
        // For TOP_BOTTOM, forward is (0, -1) and the mask's top edge is at y = 110, so item 0 has
        // its centre at 360 - 200 = 160.
        var first = Placement(list);
        // Data item 0 sits at the start of the view: top, bottom, left or right edge.
        var start = Centre + forward * 200;
        Assert.True(Vector2.Distance(first[0].Screen, start) < 1, $"item 0 is at {first[0].Screen}, not {start}");

        Press(Centre - forward * 200);
        // The drag covers 450 units in 40 frames, about 11 a frame, so that items cross the edge
        // of the view one by one.
        MoveTo(Centre + forward * 250, 40);
        Release();
        // Lets the movement left after the release run out before positions are read.
        Step(200);
        var far = Placement(list);
        Assert.Equal(9, far.Length);
        Assert.True(far[0].Index >= 4, $"scrolling forward showed nothing new: first index {far[0].Index}");
        AssertInOrder(far, forward);

        // And back to the start: the recycled objects return with the low indices.
        for (int i = 0; i < 3; i++)
        {
            // Several drags back go further than the one forward, so the list is pushed against
            // its start and must settle there.
            Press(Centre + forward * 200);
            MoveTo(Centre - forward * 250, 40);
            Release();
        }
        Step(200);
        var back = Placement(list);
        Assert.Equal(Enumerable.Range(0, 9), back.Select(p => p.Index));
        AssertInOrder(back, forward);
        Assert.True(Vector2.Distance(back[0].Screen, start) < 1, $"item 0 came back at {back[0].Screen}");
    }

    /// <summary>Consecutive data indices, each one item further along the scrolling direction.</summary>
    private static void AssertInOrder((int Index, Vector2 Screen)[] placed, Vector2 forward)
    {
        // Higher indices lie against the finger's movement: further down for a list scrolled upwards.
        for (int i = 1; i < placed.Length; i++)
        {
            Assert.Equal(placed[i - 1].Index + 1, placed[i].Index);
            // For TOP_BOTTOM, item 1 lies 100 below item 0: (0, 100) dotted with (0, -1) is -100.
            // The same sum holds for all four directions.
            Assert.Equal(-100f, Vector2.Dot(placed[i].Screen - placed[i - 1].Screen, forward), 1);
        }
    }

    [Fact]
    public void A_list_of_twenty_scrolled_to_its_end_shows_nineteen_last_and_recycles_no_more()
    {
        var list = List(20);
        // Twenty items less the mask leave 1500 units to scroll; four drags of 450 make 1800,
        // which is enough to reach the end.
        for (int i = 0; i < 4; i++)
        {
            Press(Centre + new Vector2(0, 200));
            MoveTo(Centre - new Vector2(0, 250), 30);
            Release();
        }
        Step(300);
        var items = Items(list);
        Assert.Equal(19, items[^1].itemIndex);
        // The nine pooled objects hold the last nine indices, 11 to 19, and have been refreshed
        // with them.
        Assert.Equal(Enumerable.Range(11, 9), items.Select(r => r.Shown));
        int updates = items.Sum(r => r.Updates);

        Press(Centre + new Vector2(0, 200));
        MoveTo(Centre - new Vector2(0, 250), 30);
        Release();
        Step(300);
        // Another drag at the end must not refresh a single object.
        Assert.Equal(updates, Items(list).Sum(r => r.Updates));
        Assert.Equal(19, Items(list)[^1].itemIndex);
    }

    [Fact]
    public void A_bottom_to_top_list_shows_index_zero_at_the_bottom_and_higher_indices_above()
    {
        var list = List(20, SCROLL_DIRECTION.BOTTOM_TOP);
        var items = Items(list);
        Assert.Equal(0, items[^1].itemIndex);
        // Index 0 is the last child and touches the mask's lower edge: 360 + 250 = 610.
        Assert.Equal(610f, items[^1].SceneObject.RectTransform!.ScreenRect.YMax, 1);
        Press(Centre - new Vector2(0, 200));
        MoveTo(Centre + new Vector2(0, 150), 30);
        Release();
        Step(120);
        items = Items(list);
        // The first child started with index 8, the highest in the pool, so anything above it was
        // recycled.
        Assert.True(items[0].itemIndex > 8, "the top object should have moved up with a higher index");
        Assert.Equal(items.Select(r => r.itemIndex).OrderByDescending(i => i), items.Select(r => r.itemIndex));
    }

    [Fact]
    public void A_recycling_during_a_drag_rebases_it_so_the_finger_keeps_its_item()
    {
        var list = List(40);
        Press(Centre + new Vector2(0, 230));
        // A short first move gets the drag going before the item under the finger is noted.
        MoveTo(Centre + new Vector2(0, 210), 2);
        var grabbed = UiRaycast.Topmost(Pointer)!.SceneObject.GetComponent<RowItem>()!.itemIndex;
        // 440 units in 46 frames are under 10 a frame, so a lost step is small against a 100-unit
        // row.
        MoveTo(Centre - new Vector2(0, 230), 46);
        var under = UiRaycast.Topmost(Pointer)!.SceneObject.GetComponent<RowItem>()!.itemIndex;
        Release();
        // Each re-basing drops one frame's step; the item under the finger stays within one row of the one taken.
        Assert.InRange(under, grabbed, grabbed + 1);
        Assert.True(Items(list)[0].itemIndex > 0, "the drag should have recycled");
    }

    [Fact]
    public void Removing_one_of_ten_keeps_the_pool_and_reuses_the_freed_object()
    {
        var list = List(10);
        var freed = Items(list).Single(r => r.itemIndex == 3);
        freed.Transform.LocalScale = Vector3.Zero; // as a delete animation leaves it
        list.Remove(3);
        Step();
        // Nine data items remain, the smallest count that still recycles, so no object is
        // destroyed.
        Assert.Equal(SCROLL_RECT2_STATE.INFINITE, list.nowState);
        Assert.Equal(9, list.ContentRect!.ChildCount);
        Assert.Equal(Enumerable.Range(0, 9), Items(list).Select(r => r.itemIndex));
        // The freed object moves to the end of the pool and takes index 8, the data item that now
        // fills the ninth place. Its scale has to be restored, or the row would stay invisible.
        Assert.Same(freed, Items(list)[^1]);
        Assert.Equal(8, freed.Shown);
        Assert.Equal(Vector3.One, freed.Transform.LocalScale);
    }

    [Fact]
    public void Removing_one_of_nine_turns_the_list_normal_and_destroys_the_object()
    {
        var list = List(9);
        var removed = Items(list).Single(r => r.itemIndex == 4);
        list.Remove(4);
        Step();
        // Eight remaining items are below the recycling limit, so the pool shrinks with the data
        // instead of reusing the object.
        Assert.Equal(SCROLL_RECT2_STATE.NORMAL, list.nowState);
        Assert.Equal(8, list.ContentRect!.ChildCount);
        Assert.False(removed.SceneObject.IsAlive);
        Assert.Equal(Enumerable.Range(0, 8), Items(list).Select(r => r.itemIndex));
    }

    [Fact]
    public void Removing_down_to_few_stops_scrolling_and_returns_the_content_home()
    {
        var list = List(6);
        // Scrolls the content away from home, so that the return to zero below has something to
        // undo.
        list.ContentRect!.AnchoredPosition = new Vector2(0, 60);
        list.Remove(5);
        // The state changes within Remove itself, before any frame runs. Five items are still
        // NORMAL.
        Assert.Equal(SCROLL_RECT2_STATE.NORMAL, list.nowState);
        list.Remove(0);
        Step();
        Assert.Equal(SCROLL_RECT2_STATE.FEW, list.nowState);
        Assert.False(list.Enabled);
        Assert.Equal(Vector2.Zero, list.ContentRect.AnchoredPosition);
        // Removing index 0 shifts the others down, so the indices stay without a gap.
        Assert.Equal(new[] { 0, 1, 2, 3 }, Items(list).Select(r => r.itemIndex));
    }

    [Fact]
    public void The_delete_animation_stops_scrolling_and_its_end_removes_the_item_at_the_end_of_the_frame()
    {
        // The default row has no animation player, so this list needs its own template.
        var list = List(9, build: () =>
        {
            var o = new SceneObject("row", ui: true);
            o.RectTransform!.SizeDelta = new Vector2(100, 100);
            o.AddComponent<Image>();
            o.AddComponent<RowItem>();
            // The clip shrinks the row from 1 to 0 in 0.25 seconds, 15 frames, and its closing
            // event is what triggers the removal.
            var clip = new AnimationClip("delete").AddTween("", AnimatedProperty.Scale, 0, 0.25f, 1, 0).AddEvent(0.25f, ZU4ScrollRectItem.AnimationEndEvent);
            var player = o.AddComponent<AnimationPlayer>();
            // Otherwise each row would play its delete animation as soon as it appeared.
            player.PlayAutomatically = false;
            player.AddClip(clip);
            player.Clip = clip;
            return o;
        });
        list.RemoveWithAnimation(2);
        Assert.False(list.Enabled);
        Step(10);
        // Ten frames are about 0.17 seconds: the clip is still running and the row still counts.
        // Ten more pass its end.
        Assert.Equal(9, Items(list).Length);
        Step(10);
        Assert.True(list.Enabled);
        Assert.Equal(SCROLL_RECT2_STATE.NORMAL, list.nowState);
        Assert.Equal(8, Items(list).Length);

        list.RemoveWithAnimation(42); // no shown item has it
        // With no animation to wait for, the list must not be left disabled.
        Assert.True(list.Enabled);
    }

    [Fact]
    public void The_scroll_button_steps_views_a_quarter_to_the_right()
    {
        var view = Ui("strip", new Vector2(400, 100));
        var content = Ui("content", new Vector2(1200, 100), parent: view.Transform).RectTransform!;
        // Anchored and pivoted at the left edge, the content starts at normalised position 0.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 0.5f);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Vertical = false;
        Step();
        var buttons = view.AddComponent<ScrollRectButton>();
        buttons.scrollRects.Add(scroll);
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 3);
        buttons.OnRightClick();
        // The content is 800 units longer than the view, so a quarter is 200 units. The step takes
        // effect without a frame.
        Assert.Equal(0.25f, scroll.HorizontalNormalizedPosition, 3);
        buttons.OnLeftClick();
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void The_wheel_event_is_raised_from_the_input_snapshot()
    {
        var wheel = Ui("wheel", new Vector2(10, 10)).AddComponent<ZU4MouseScrollWheel>();
        var heard = new List<float>();
        wheel.wheelCallback += heard.Add;
        // Calls Host.Frame directly because Step has no wheel movement in its snapshot.
        Host.Frame(1f / 60, new InputSnapshot { ScrollDelta = 1.5f });
        Host.Frame(1f / 60, default);
        // The second frame has no wheel movement and must raise no event, so a single value is
        // heard.
        Assert.Equal(new[] { 1.5f }, heard);
    }
}
