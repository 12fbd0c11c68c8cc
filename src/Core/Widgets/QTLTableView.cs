/*
 * Shows long lists and grids through a fixed pool of reused cells. Initialisation takes the cell
 * pitch from the content's size, stretches the content to fit the whole data count and creates the
 * pool. From then on item k belongs to pool slot k % cellsCount, so scrolling and refreshing find
 * a cell without searching. Scroll events reach DragObserving, which binds and moves the cells
 * that enter the window; UpdateCount rebinds the window when the data changes. Both go through
 * GoToUpdateCell, which binds or hides a cell and has the concrete view fill it in UpdateCell. The
 * horizontal list and the grid replace the axis arithmetic but keep the slot rule.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Core;

/// <summary>
/// Chooses the layout at initialisation; the horizontal list and the grid return at once when given
/// a value other than their own.
/// </summary>
public enum eQTL_TABLEVIEW_TYPE
{
    NONE = 0,
    V = 1,
    H = 2,
    V_H = 3,
}

/// <summary>Base of every table view cell: the data index it shows, -1 when unbound.</summary>
public class QTLTableViewItem : Behaviour
{
    public int itemIndex = -1;
}

/// <summary>
/// A vertical list of many data items shown by a small pool of cells: only about a screen's worth
/// of cells exists, each re-bound to another item as it scrolls out and re-enters. The view sits on
/// the viewport; <see cref="scrollView"/> is the scrolled content, whose design-time size is one
/// cell. Positions are in the content's units, y up, so rows run downwards with negative y.
/// </summary>
public abstract class QTLTableView<TCell> : Behaviour where TCell : QTLTableViewItem
{
    public SceneObject? scrollView;
    public Template? cellTemplate;
    public int cellMargin;

    protected RectTransform? tableViewRect;
    protected RectTransform? scrollViewRect;
    protected List<TCell>? cells;
    /// <summary>
    /// Pitch from one cell to the next, margin included: a content height of 100 with a margin of
    /// 10 gives 110.
    /// </summary>
    protected int cellWidth, cellHeight;
    /// <summary>
    /// Size of the pool and the divisor that maps an item to its slot. It is fixed by the first
    /// initialisation, unlike numOfCells, which is the data count.
    /// </summary>
    protected int cellsCount;
    /// <summary>
    /// Cross-axis coordinate, read from the content once: the vertical list keeps X and the
    /// horizontal list Y, so moved cells stay in line.
    /// </summary>
    protected float cellPosX, cellPosY;
    protected int numOfCells;
    /// <summary>
    /// Set by the grid's ComputeGrid; the two lists leave them at zero.
    /// </summary>
    protected int columnCount, rowCount;
    protected eQTL_TABLEVIEW_TYPE tableViewType;
    /// <summary>
    /// Prevents a second scroll listener when the view is initialised again.
    /// </summary>
    private bool _observing;

    public IReadOnlyList<TCell> Cells => cells ?? (IReadOnlyList<TCell>)Array.Empty<TCell>();
    public int CellsCount => cellsCount;
    public int NumOfCells => numOfCells;
    public int CellWidth => cellWidth;
    public int CellHeight => cellHeight;
    public int ColumnCount => columnCount;
    public int RowCount => rowCount;

    // ----- virtual operations -----

    public abstract void UpdateCell(int index, TCell cell);
    /// <summary>
    /// UpdateAllCellPart calls this for bound cells, as a refresh that leaves the binding as it is.
    /// </summary>
    public abstract void UpdateCellPart(int index, TCell cell);

    /// <summary>Called when the end of the data comes into the pooled window; fetch the next page here.</summary>
    public virtual void OnPaging() { }

    protected virtual void TableViewInit(int numOfCells, eQTL_TABLEVIEW_TYPE type)
    {
        if (!BeginInit(type))
            return;
        if (type == eQTL_TABLEVIEW_TYPE.V)
            scrollViewRect!.Pivot = new Vector2(0.5f, 1f);

        if (cells != null)
        {
            // A repeated call reuses the pool. BeginInit has reset the scroll, so slot i shows
            // item i and goes to row i before UpdateCount rebinds it.
            if (type == eQTL_TABLEVIEW_TYPE.V)
                for (int i = 0; i < cells.Count; i++)
                    cells[i].Transform.LocalPosition = new Vector3(cellPosX, -i * cellHeight, 0);
            UpdateCount(numOfCells, false);
            return;
        }

        // Must run before the content is resized, because it reads the cell size from the
        // content's current size.
        FirstInit(numOfCells);
        if (type == eQTL_TABLEVIEW_TYPE.V)
            scrollViewRect!.SetSizeWithCurrentAnchors(Axis.Vertical, ListLength(cellHeight));
        // The two added cells cover a partly visible cell at each end: a viewport of 720 at pitch
        // 110 gives 6 + 2 = 8.
        cellsCount = Truncate(ViewportHeight() / cellHeight) + 2 + PcExtra();
        cells = new List<TCell>(cellsCount);
        if (type != eQTL_TABLEVIEW_TYPE.V)
            return;

        cellPosX = scrollViewRect!.LocalPosition.X;
        for (int i = 0; i < cellsCount; i++)
            CreateCell(i, new Vector3(cellPosX, -i * cellHeight, 0), new Vector2(0.5f, 1f));
    }

    public virtual void UpdateCount(int numOfCells, bool checkDraggable)
    {
        this.numOfCells = numOfCells;
        if (scrollViewRect != null)
            scrollViewRect.SetSizeWithCurrentAnchors(Axis.Vertical, ListLength(cellHeight));
        // Forces fresh data into the window even where indexes are unchanged, but moves no cell.
        RebindInPlace(FirstIndex(cellHeight));
        if (checkDraggable)
            CheckDraggable();
    }

    public virtual void UpdateAllPosition()
    {
        if (cells == null || tableViewType != eQTL_TABLEVIEW_TYPE.V)
            return;
        // An unbound cell has index -1 and lands one pitch above row 0, where it stays inactive.
        foreach (var cell in cells)
            cell.Transform.LocalPosition = new Vector3(cellPosX, -cell.itemIndex * cellHeight, 0);
    }

    public virtual void DragObserving()
    {
        if (cells == null || cellsCount == 0 || scrollViewRect == null)
            return;
        // Content pulled past its top gives a negative offset, which counts as row 0. At pitch 110
        // an offset of 250 starts at row 2.
        int first = cellHeight == 0 ? 0 : Math.Max(0, ScrollOffset()) / cellHeight;
        int last = WalkList(first, index => new Vector3(cellPosX, -index * cellHeight, 0));
        // With 200 items and 9 cells, a first row of 191 or more gets here. It happens again on
        // each scroll change in that range, so an override must tolerate repeated calls.
        if (numOfCells > 0 && last >= numOfCells)
            OnPaging();
    }

    protected virtual void CheckDraggable() => CheckDraggable(horizontal: false);

    // ----- shared operations -----

    /// <summary>Binds or hides one cell.</summary>
    protected void GoToUpdateCell(int index, TCell cell, bool forced)
    {
        // An index outside the data, including the -1 of an unbound cell, hides the cell; slots
        // beyond a short list disappear this way.
        if (index < 0 || index >= numOfCells)
        {
            cell.itemIndex = -1;
            cell.SceneObject.SetActive(false);
            return;
        }
        // Hiding sets -1, so the object needs activating only when it leaves that state.
        if (cell.itemIndex == -1)
            cell.SceneObject.SetActive(true);
        if (forced || index != cell.itemIndex)
        {
            // itemIndex is written after this call, so an override must use the index argument:
            // the cell may still carry its former item.
            UpdateCell(index, cell);
            cell.itemIndex = index;
        }
    }

    /// <summary>Re-binds the pooled cell that shows <paramref name="idx"/>, when there is one.</summary>
    public void UpdateCell(int idx)
    {
        // An item outside the pool is skipped, as it gets its data when it scrolls in. The forced
        // flag is needed because the index already matches.
        var cell = FindItem(idx);
        if (cell != null)
            GoToUpdateCell(idx, cell, true);
    }

    public void UpdateAllCell()
    {
        if (cells == null)
            return;
        foreach (var cell in cells)
            GoToUpdateCell(cell.itemIndex, cell, true);
    }

    public void UpdateAllCellPart()
    {
        if (cells == null)
            return;
        foreach (var cell in cells)
            if (cell.itemIndex != -1)
                UpdateCellPart(cell.itemIndex, cell);
    }

    /// <summary>
    /// Searches the pool linearly. Null means that no cell shows the item or that no pool exists
    /// yet; -1 can return an unbound cell.
    /// </summary>
    public TCell? FindItem(int idx)
    {
        if (cells == null)
            return null;
        foreach (var cell in cells)
            if (cell.itemIndex == idx)
                return cell;
        return null;
    }

    /// <summary>Starts the view with no data (call once, usually when its screen is created).</summary>
    public void Init(int count = 0) => TableViewInit(count, DefaultType);

    protected virtual eQTL_TABLEVIEW_TYPE DefaultType => eQTL_TABLEVIEW_TYPE.V;

    // ----- helpers for the three layouts -----

    protected bool BeginInit(eQTL_TABLEVIEW_TYPE type)
    {
        tableViewType = type;
        tableViewRect = SceneObject.RectTransform;
        scrollViewRect = scrollView?.RectTransform;
        // On false the callers create no pool, and later scroll events or refreshes stop at their
        // check for null cells.
        if (tableViewRect == null || scrollViewRect == null)
            return false;
        scrollViewRect.AnchoredPosition = Vector2.Zero;
        if (!_observing && GetComponent<ScrollRect>() is { } scroll)
        {
            scroll.OnValueChanged.AddListener(_ => DragObserving());
            _observing = true;
        }
        return true;
    }

    protected void FirstInit(int count)
    {
        numOfCells = count;
        var size = scrollViewRect!.Size;
        cellWidth = cellMargin + Truncate(size.X);
        cellHeight = cellMargin + Truncate(size.Y);
    }

    /// <summary>
    /// Rounds towards zero, so an offset of -0.5 still counts as 0 and not as pulled past the
    /// start.
    /// </summary>
    protected static int Truncate(float v) => (int)MathF.Truncate(v);

    protected int PcExtra() => QTL_Environment_0.Instance.isQuilnStorePC ? 2 : 0;

    protected float ViewportHeight()
    {
        // A negative height has 720 added, so -120 counts as 600; ViewportWidth does the same with
        // 1280.
        var h = tableViewRect!.Size.Y;
        return h < 0 ? h + 720 : h;
    }

    protected float ViewportWidth()
    {
        var w = tableViewRect!.Size.X;
        return w < 0 ? w + 1280 : w;
    }

    /// <summary>
    /// No gap follows the last cell: 10 items at pitch 110 with margin 10 give 1090. An empty list
    /// is 0 long, not minus one margin.
    /// </summary>
    protected float ListLength(int pitch) => numOfCells > 0 ? numOfCells * pitch - cellMargin : 0;

    /// <summary>The scroll offset in whole units: positive when scrolled down (right for the horizontal list).</summary>
    protected virtual int ScrollOffset() => scrollViewRect == null ? 0 : Truncate(scrollViewRect.AnchoredPosition.Y);

    protected int FirstIndex(int pitch)
    {
        // A negative offset yields -1, which makes RebindInPlace do nothing; DragObserving clamps
        // to 0 instead.
        int offset = ScrollOffset();
        if (offset < 0)
            return -1;
        return pitch == 0 ? 0 : offset / pitch;
    }

    /// <summary>Re-binds every pooled cell from <paramref name="first"/> on, in place (a negative first skips it).</summary>
    protected void RebindInPlace(int first)
    {
        // The modulo below can reach each slot under cellsCount, so the pool must be complete.
        if (first < 0 || cells == null || cellsCount <= 0 || cells.Count < cellsCount)
            return;
        // Consecutive indexes hit each slot once: with 9 cells and first 5, items 5 to 8 use slots
        // 5 to 8 and items 9 to 13 use slots 0 to 4. Indexes past the data hide their cells.
        for (int i = 0; i < cellsCount; i++)
            GoToUpdateCell(first + i, cells[(first + i) % cellsCount], true);
    }

    /// <summary>Walks the pooled window from <paramref name="first"/>; returns the index at which it stopped.</summary>
    protected int WalkList(int first, Func<int, Vector3> position)
    {
        for (int i = 0; i < cellsCount; i++)
        {
            int index = first + i;
            // The slots left over at the end of the data are not touched; they may still hold
            // items just above the window.
            if (index >= numOfCells)
                return index;
            var cell = cells![index % cellsCount];
            // A cell that already shows its item is neither rebound nor moved, which keeps small
            // scroll steps cheap.
            if (cell.itemIndex == index)
                continue;
            GoToUpdateCell(index, cell, false);
            if (cell.itemIndex == index)
                cell.Transform.LocalPosition = position(index);
        }
        return first + cellsCount;
    }

    protected TCell CreateCell(int slot, Vector3 position, Vector2 pivot)
    {
        var obj = cellTemplate?.Instantiate(scrollViewRect) ?? throw new InvalidOperationException("The table view has no cell template.");
        var cell = obj.GetComponent<TCell>() ?? throw new InvalidOperationException("The cell template has no cell component.");
        obj.Name = TemplateName() + slot;
        obj.Transform.LocalScale = Vector3.One;
        if (obj.RectTransform is { } rect)
        {
            // Anchored at its own pivot's corner of the content, so a cell keeps its place when the
            // content grows or shrinks with the data count.
            rect.AnchorMin = rect.AnchorMax = pivot;
            rect.Pivot = pivot;
        }
        obj.Transform.LocalPosition = position;
        // The list position must equal the slot, so callers create the cells in ascending order
        // from 0.
        cells!.Add(cell);
        // Binds the cell if the data has this item and deactivates it otherwise, so a pool may be
        // larger than the data.
        GoToUpdateCell(slot, cell, false);
        return cell;
    }

    private string TemplateName()
    {
        var path = cellTemplate?.Path ?? "cell";
        // Keeps what follows the last slash: "ui/list/row" names slot 3 "row3".
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    protected void CheckDraggable(bool horizontal)
    {
        var scroll = GetComponent<ScrollRect>();
        if (scroll == null || scroll.Content == null || tableViewRect == null)
            return;
        // The sizes below are read after a forced layout, so they reflect a count changed just
        // before.
        LayoutSystem.ForceRebuild(scroll.Content);
        var view = horizontal ? tableViewRect.Size.X : tableViewRect.Size.Y;
        var content = horizontal ? scroll.Content.Size.X : scroll.Content.Size.Y;
        // Only content longer than the viewport scrolls; equal sizes disable it.
        scroll.Enabled = view < content;
    }
}

/// <summary>The horizontal list: cells side by side, scrolling right.</summary>
public abstract class QTLTableViewH<TCell> : QTLTableView<TCell> where TCell : QTLTableViewItem
{
    protected override eQTL_TABLEVIEW_TYPE DefaultType => eQTL_TABLEVIEW_TYPE.H;

    /// <summary>
    /// Scrolling right moves the content left, hence the sign change: X of -250 gives 250, which is
    /// cell 2 at pitch 100.
    /// </summary>
    protected override int ScrollOffset() => scrollViewRect == null ? 0 : Truncate(-scrollViewRect.AnchoredPosition.X);

    protected override void TableViewInit(int numOfCells, eQTL_TABLEVIEW_TYPE type)
    {
        if (type != eQTL_TABLEVIEW_TYPE.H || !BeginInit(type))
            return;
        scrollViewRect!.Pivot = new Vector2(0f, 0.5f);
        if (cells != null)
        {
            for (int i = 0; i < cells.Count; i++)
                cells[i].Transform.LocalPosition = new Vector3(i * cellWidth, cellPosY, 0);
            UpdateCount(numOfCells, false);
            return;
        }
        FirstInit(numOfCells);
        scrollViewRect.SetSizeWithCurrentAnchors(Axis.Horizontal, ListLength(cellWidth));
        cellsCount = Truncate(ViewportWidth() / cellWidth) + 2 + PcExtra();
        cells = new List<TCell>(cellsCount);
        cellPosY = scrollViewRect.LocalPosition.Y;
        for (int i = 0; i < cellsCount; i++)
            CreateCell(i, new Vector3(i * cellWidth, cellPosY, 0), new Vector2(0f, 0.5f));
    }

    public override void UpdateCount(int numOfCells, bool checkDraggable)
    {
        this.numOfCells = numOfCells;
        scrollViewRect?.SetSizeWithCurrentAnchors(Axis.Horizontal, ListLength(cellWidth));
        // FirstIndex calls the overridden ScrollOffset, so the shared helper measures along X
        // here.
        RebindInPlace(FirstIndex(cellWidth));
        if (checkDraggable)
            CheckDraggable();
    }

    public override void UpdateAllPosition()
    {
        if (cells == null || tableViewType != eQTL_TABLEVIEW_TYPE.H)
            return;
        foreach (var cell in cells)
            cell.Transform.LocalPosition = new Vector3(cell.itemIndex * cellWidth, cellPosY, 0);
    }

    public override void DragObserving()
    {
        if (cells == null || cellsCount == 0 || scrollViewRect == null)
            return;
        int first = cellWidth == 0 ? 0 : Math.Max(0, ScrollOffset()) / cellWidth;
        int last = WalkList(first, index => new Vector3(index * cellWidth, cellPosY, 0));
        if (numOfCells > 0 && last >= numOfCells)
            OnPaging();
    }

    protected override void CheckDraggable() => CheckDraggable(horizontal: true);
}

/// <summary>The grid: rows of several columns, scrolling vertically.</summary>
public abstract class QTLTableViewVH<TCell> : QTLTableView<TCell> where TCell : QTLTableViewItem
{
    protected override eQTL_TABLEVIEW_TYPE DefaultType => eQTL_TABLEVIEW_TYPE.V_H;

    /// <summary>
    /// Items fill row by row: with 3 columns, item 7 is in column 1 of row 2, at (cellWidth, -2 *
    /// cellHeight). The zero result avoids dividing by an uncomputed column count.
    /// </summary>
    private Vector3 GridPosition(int k) =>
        columnCount <= 0 ? Vector3.Zero : new Vector3(cellWidth * (k % columnCount), -cellHeight * (k / columnCount), 0);

    /// <summary>
    /// The margin is added to the width because the last column needs none: a width of 630 at pitch
    /// 160 with margin 10 gives 640 / 160 = 4 columns, not 3.
    /// </summary>
    private void ComputeGrid()
    {
        // A viewport narrower than one cell still shows one column.
        columnCount = cellWidth <= 0 ? 1 : Math.Max(1, Truncate((ViewportWidth() + cellMargin) / cellWidth));
        // Rounds up so that a partial row counts: 10 items in 4 columns give 13 / 4 = 3 rows.
        rowCount = (numOfCells + columnCount - 1) / columnCount;
    }

    private void SetGridSize()
    {
        if (scrollViewRect == null)
            return;
        // Without this branch an empty grid would get a height of minus one margin.
        if (numOfCells <= 0)
        {
            scrollViewRect.SetSizeWithCurrentAnchors(Axis.Horizontal, 0);
            scrollViewRect.SetSizeWithCurrentAnchors(Axis.Vertical, 0);
            return;
        }
        scrollViewRect.SetSizeWithCurrentAnchors(Axis.Horizontal, columnCount * cellWidth - cellMargin);
        scrollViewRect.SetSizeWithCurrentAnchors(Axis.Vertical, rowCount * cellHeight - cellMargin);
    }

    protected override void TableViewInit(int numOfCells, eQTL_TABLEVIEW_TYPE type)
    {
        if (type != eQTL_TABLEVIEW_TYPE.V_H || !BeginInit(type))
            return;
        scrollViewRect!.Pivot = new Vector2(0f, 1f);
        if (cells != null)
        {
            for (int i = 0; i < cells.Count; i++)
                cells[i].Transform.LocalPosition = GridPosition(i);
            UpdateCount(numOfCells, false);
            return;
        }
        FirstInit(numOfCells);
        ComputeGrid();
        SetGridSize();
        // One row more than fits, as scrolling can cut a row at both ends: height 600 at pitch 160
        // gives 4 + 1 rows, or 20 cells in 4 columns.
        cellsCount = columnCount * ((int)MathF.Ceiling(ViewportHeight() / cellHeight) + 1) + PcExtra();
        cells = new List<TCell>(cellsCount);
        for (int i = 0; i < cellsCount; i++)
            CreateCell(i, GridPosition(i), new Vector2(0f, 1f));
    }

    public override void UpdateCount(int numOfCells, bool checkDraggable)
    {
        this.numOfCells = numOfCells;
        // The new row and column counts must be ready before the resize and the rebind use them.
        // Before initialisation there is no viewport to measure.
        if (tableViewRect != null)
            ComputeGrid();
        SetGridSize();
        int firstRow = FirstIndex(cellHeight);
        // Turns a row into its first item: row 2 of 4 columns starts at item 8.
        RebindInPlace(firstRow < 0 ? -1 : firstRow * columnCount);
        if (checkDraggable)
            CheckDraggable();
    }

    public override void UpdateAllPosition()
    {
        if (cells == null || tableViewType != eQTL_TABLEVIEW_TYPE.V_H)
            return;
        foreach (var cell in cells)
            cell.Transform.LocalPosition = GridPosition(cell.itemIndex);
    }

    public override void DragObserving()
    {
        if (cells == null || cellsCount == 0 || scrollViewRect == null || columnCount <= 0)
            return;
        int firstRow = cellHeight == 0 ? 0 : Math.Max(0, ScrollOffset()) / cellHeight;
        // Limits the walk to one pass over the pool, so no slot is bound twice; it can stop in
        // mid-row when the pool is not a whole number of rows.
        int visited = 0;
        bool reachedEnd = false;
        for (int row = firstRow; row < rowCount && visited < cellsCount; row++)
        {
            for (int col = 0; col < columnCount && visited < cellsCount; col++)
            {
                int index = row * columnCount + col;
                if (index >= numOfCells)
                {
                    reachedEnd = true;
                    break;
                }
                visited++;
                var cell = cells[index % cellsCount];
                if (cell.itemIndex == index)
                    continue;
                GoToUpdateCell(index, cell, false);
                if (cell.itemIndex == index)
                    cell.Transform.LocalPosition = GridPosition(index);
            }
        }
        if (reachedEnd)
            OnPaging();
    }
}
