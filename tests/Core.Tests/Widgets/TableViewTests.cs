/*
 * Tests the recycling table views: vertical, horizontal and grid. A small pool of cells serves a
 * longer list, and scrolling moves a cell to another item and binds it again. Make builds a view
 * with its content, Start initialises the pool, then a test moves the content and calls
 * DragObserving, or raises the scroll event, to refresh the window. The list subclasses record
 * binds and paging requests, so tests can tell which cells were touched as well as where they
 * ended up.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Core.Widgets;

public class TestCell : QTLTableViewItem { }

/// <summary>
/// Common surface of the three recording lists, which derive from different table views.
/// </summary>
public interface ITestList
{
    List<(int index, string cell)> Bound { get; }
    int Pages { get; }
    void Start(int count);
}

public sealed class TestList : QTLTableView<TestCell>, ITestList
{
    public List<(int index, string cell)> Bound { get; } = new();
    public int Pages { get; private set; }
    public override void UpdateCell(int index, TestCell cell) => Bound.Add((index, cell.SceneObject.Name));
    /// <summary>
    /// Part updates are stored as -index - 1, so item 0 becomes -1 and cannot be mistaken for a
    /// full bind of item 0.
    /// </summary>
    public override void UpdateCellPart(int index, TestCell cell) => Bound.Add((-index - 1, cell.SceneObject.Name));
    public override void OnPaging() => Pages++;
    public void Start(int count) => TableViewInit(count, eQTL_TABLEVIEW_TYPE.V);
}

public sealed class TestListH : QTLTableViewH<TestCell>, ITestList
{
    public List<(int index, string cell)> Bound { get; } = new();
    public int Pages { get; private set; }
    public override void UpdateCell(int index, TestCell cell) => Bound.Add((index, cell.SceneObject.Name));
    public override void UpdateCellPart(int index, TestCell cell) { }
    public override void OnPaging() => Pages++;
    public void Start(int count) => TableViewInit(count, eQTL_TABLEVIEW_TYPE.H);
}

public sealed class TestGrid : QTLTableViewVH<TestCell>, ITestList
{
    public List<(int index, string cell)> Bound { get; } = new();
    public int Pages { get; private set; }
    public override void UpdateCell(int index, TestCell cell) => Bound.Add((index, cell.SceneObject.Name));
    public override void UpdateCellPart(int index, TestCell cell) { }
    public override void OnPaging() => Pages++;
    public void Start(int count) => TableViewInit(count, eQTL_TABLEVIEW_TYPE.V_H);
}

public class TableViewTests : EngineTestBase
{
    /// <summary>
    /// Factory for pooled cells. The cell gets no size here; the spacing comes from the content set
    /// up in Make.
    /// </summary>
    private readonly Template _template = new("test/cell", () =>
    {
        var o = new SceneObject("cell", ui: true);
        o.AddComponent<TestCell>();
        return o;
    });

    private RectTransform _content = null!;

    /// <summary>
    /// The profile is static and affects the pool size, so it is set again for each test; xUnit
    /// creates a new instance of the class per test.
    /// </summary>
    public TableViewTests() => BuildEnv.Profile = BuildEnvProfile.Android;

    /// <summary>
    /// Assembles a view ready for Start and keeps its content in _content for later scrolling. The
    /// requested cell size is passed on solely as the content's starting size, so it must be set
    /// before Start, which then resizes the content to hold the items.
    /// </summary>
    private T Make<T>(Vector2 viewport, Vector2 cell, int margin) where T : QTLTableView<TestCell>, new()
    {
        var view = new SceneObject("view", ui: true);
        view.RectTransform!.SizeDelta = viewport;
        var content = new SceneObject("content", ui: true);
        content.Transform.SetParent(view.Transform, false);
        _content = content.RectTransform!;
        _content.SizeDelta = cell;
        var list = view.AddComponent<T>();
        list.scrollView = content;
        list.cellTemplate = _template;
        list.cellMargin = margin;
        return list;
    }

    /// <summary>
    /// Item index held by each pooled cell, in pool order; -1 marks a spare cell.
    /// </summary>
    private static int[] Slots(QTLTableView<TestCell> list) => list.Cells.Select(c => c.itemIndex).ToArray();

    /// <summary>
    /// A cell of 100 plus a margin of 10 takes 110, and 700 / 110 leaves 6 whole rows. Two extra
    /// make 8, and the desktop profile raises that to 10.
    /// </summary>
    [Theory]
    [InlineData(false, 8)]
    [InlineData(true, 10)]
    public void The_pool_is_one_screen_plus_two_and_two_more_on_pc(bool pc, int pooled)
    {
        if (pc)
            BuildEnv.Profile = BuildEnvProfile.Desktop;
        var list = Make<TestList>(new(500, 700), new(100, 100), 10);
        list.Start(20);
        Assert.Equal((110, 110, pooled), (list.CellWidth, list.CellHeight, list.CellsCount));
        // 20 * 110 - 10: the last row has no margin after it.
        Assert.Equal(2190f, _content.Size.Y);
        Assert.Equal(Enumerable.Range(0, pooled), Slots(list));
        Assert.Equal("cell3", list.Cells[3].SceneObject.Name);
        Assert.Equal(new Vector3(0, -330, 0), list.Cells[3].Transform.LocalPosition);
    }

    [Fact]
    public void Counts_below_the_pool_hide_the_spare_cells_and_zero_hides_all()
    {
        var list = Make<TestList>(new(500, 700), new(100, 100), 10);
        list.Start(5);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, -1, -1, -1 }, Slots(list));
        Assert.All(list.Cells.Skip(5), c => Assert.False(c.SceneObject.ActiveSelf));
        list.UpdateCount(0, false);
        Assert.All(list.Cells, c => Assert.False(c.SceneObject.ActiveSelf));
        // An empty list has height 0, not the -10 that the size formula would give for zero rows.
        Assert.Equal(0f, _content.Size.Y);
        list.UpdateCount(2, false);
        Assert.Equal(new[] { 0, 1, -1, -1, -1, -1, -1, -1 }, Slots(list));
        Assert.True(list.Cells[1].SceneObject.ActiveSelf);
        list.UpdateCount(300, false);
        Assert.Equal(-110f, list.Cells[1].Transform.LocalPosition.Y); // cells keep their place as the content grows
    }

    [Fact]
    public void Scrolling_rebinds_only_the_cells_whose_slot_changes_and_places_them()
    {
        var list = Make<TestList>(new(500, 700), new(100, 100), 10);
        list.Start(20);
        list.Bound.Clear();
        // An offset of 385 is 3.5 rows, so the window is items 3 to 10. An item sits in slot index
        // % 8: items 8, 9 and 10 take over slots 0, 1 and 2, while 3 to 7 stay put and are not
        // bound again.
        _content.AnchoredPosition = new Vector2(0, 3.5f * 110);
        list.DragObserving();
        Assert.Equal(new[] { 8, 9, 10, 3, 4, 5, 6, 7 }, Slots(list));
        Assert.Equal(new[] { 8, 9, 10 }, list.Bound.Select(b => b.index));
        foreach (var cell in list.Cells)
            Assert.Equal(-cell.itemIndex * 110f, cell.Transform.LocalPosition.Y);
        Assert.Equal(0, list.Pages);
    }

    [Fact]
    public void Paging_is_asked_on_every_scroll_while_the_end_is_in_the_window()
    {
        var list = Make<TestList>(new(500, 700), new(100, 100), 10);
        list.Start(10);
        _content.AnchoredPosition = new Vector2(0, 110);
        list.DragObserving(); // window 1..8: the end is not in it yet
        Assert.Equal(0, list.Pages);
        // At 220 the window is 2 to 9 and reaches the last of the ten items. At 250 the first row
        // is still 2, yet paging is asked again, so an OnPaging handler has to cope with repeated
        // calls. With 40 items the end is out of reach and the requests stop.
        _content.AnchoredPosition = new Vector2(0, 220);
        list.DragObserving();
        Assert.Equal(1, list.Pages);
        _content.AnchoredPosition = new Vector2(0, 250);
        list.DragObserving();
        Assert.Equal(2, list.Pages);
        list.UpdateCount(40, false);
        list.DragObserving();
        Assert.Equal(2, list.Pages);
    }

    [Fact]
    public void Single_cell_updates_parts_and_reinitialisation()
    {
        var list = Make<TestList>(new(500, 700), new(100, 100), 10);
        list.Start(20);
        list.Bound.Clear();
        // Item 15 is outside the pooled window 0 to 7, so there is no cell to bind and the call is
        // ignored.
        list.UpdateCell(15);
        Assert.Empty(list.Bound);
        list.UpdateCell(2);
        Assert.Equal(new[] { (2, "cell2") }, list.Bound);
        Assert.Same(list.Cells[2], list.FindItem(2));
        list.Bound.Clear();
        list.UpdateAllCellPart();
        Assert.Equal(8, list.Bound.Count);

        _content.AnchoredPosition = new Vector2(0, 3.5f * 110);
        list.DragObserving();
        // Starting again after a scroll returns the content to the top and puts the reused cells
        // back in their first order and places.
        list.Start(20);
        Assert.Equal(Vector2.Zero, _content.AnchoredPosition);
        Assert.Equal(Enumerable.Range(0, 8), Slots(list));
        Assert.Equal(-330f, list.Cells[3].Transform.LocalPosition.Y);
    }

    [Fact]
    public void The_horizontal_list_scrolls_right_with_a_negative_x()
    {
        var list = Make<TestListH>(new(700, 200), new(100, 100), 10);
        list.Start(30);
        Assert.Equal(8, list.CellsCount);
        Assert.Equal(30 * 110 - 10f, _content.Size.X);
        // Moving the content left by 225 passes two columns of 110, so slots 0 and 1 now hold
        // items 8 and 9; item 9 lies at 9 * 110 = 990.
        _content.AnchoredPosition = new Vector2(-2 * 110 - 5, 0);
        list.DragObserving();
        Assert.Equal(new[] { 8, 9, 2, 3, 4, 5, 6, 7 }, Slots(list));
        Assert.Equal(new Vector3(990, 0, 0), list.Cells[1].Transform.LocalPosition);
    }

    [Fact]
    public void The_grid_fits_whole_columns_and_pages_only_past_the_last_item()
    {
        var grid = Make<TestGrid>(new(500, 300), new(150, 100), 10);
        grid.Start(10);
        // Three columns of 160 fit into 500, and ten items need four rows. The content is 3 * 160
        // - 10 by 4 * 110 - 10, and item 5 falls in column 2 of row 1, at (320, -110).
        Assert.Equal((3, 4), (grid.ColumnCount, grid.RowCount));
        Assert.Equal(new Vector2(470, 430), _content.Size);
        Assert.Equal(3 * (3 + 1), grid.CellsCount);
        Assert.Equal(new Vector3(320, -110, 0), grid.Cells[5].Transform.LocalPosition);

        grid.UpdateCount(12, false); // four full rows: the window ends exactly at the last item
        _content.AnchoredPosition = new Vector2(0, 0);
        grid.DragObserving();
        Assert.Equal(0, grid.Pages);
        // The pool spans 12 positions. With 12 items the window stops exactly on the last one and
        // no page is asked; with 11 it runs past the end and one is.
        grid.UpdateCount(11, false);
        grid.DragObserving();
        Assert.Equal(1, grid.Pages);
    }

    [Fact]
    public void A_grid_narrower_than_a_cell_keeps_one_column()
    {
        // A 160 wide step does not fit into 100, so plain division would give zero columns; one is
        // kept and three items make three rows.
        var grid = Make<TestGrid>(new(100, 300), new(150, 100), 10);
        grid.Start(3);
        Assert.Equal((1, 3), (grid.ColumnCount, grid.RowCount));
    }

    [Fact]
    public void Scrolling_is_enabled_only_when_the_content_is_larger_than_the_view()
    {
        var list = Make<TestList>(new(500, 700), new(100, 100), 10);
        var scroll = list.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = _content;
        list.Start(3);
        list.UpdateCount(3, true);
        // Three rows take 320 of the 700 high view, so there is nothing to scroll; thirty rows
        // take 3290.
        Assert.False(scroll.Enabled);
        list.UpdateCount(30, true);
        Assert.True(scroll.Enabled);

        _content.AnchoredPosition = new Vector2(0, 2 * 110);
        scroll.OnValueChanged.Invoke(Vector2.Zero); // the view follows the scroll area's events
        Assert.Equal(2, list.Cells[2].itemIndex);
        Assert.Equal(8, list.Cells[0].itemIndex);
    }

    [Fact]
    public void A_view_without_content_does_nothing()
    {
        var view = new SceneObject("view", ui: true).AddComponent<TestList>();
        view.cellTemplate = _template;
        view.Start(10);
        Assert.Empty(view.Cells);
        // scrollView was never set, so there are no cells. These last calls have no assertion and
        // pass by not throwing.
        view.DragObserving();
        view.UpdateCount(5, true);
    }
}
