/*
 * Exercises the vertical list, the horizontal list and the grid with cells that print their own
 * index. The two lists initialise with no data and then receive their count, which takes them
 * through the empty state and the later rebind; the grid binds its items while the pool is
 * created. The views supply the text in UpdateCell, and the base classes do the rest.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Core;

/// <summary>A demonstration cell: it shows its data index as text.</summary>
public class QTLTableViewDemoCell : QTLTableViewItem
{
    public Text? label;

    /// <summary>A template of a demonstration cell of the given size.</summary>
    public static Template CreateTemplate(string path, Vector2 size, Color background) => new(path, () =>
    {
        // The size given here does not set the spacing: the views take their pitch from the
        // content's size, so the two should agree.
        var cell = new SceneObject("cell", ui: true);
        cell.RectTransform!.SizeDelta = size;
        var image = cell.AddComponent<Image>();
        image.Color = background;
        image.RaycastTarget = false;
        var text = new SceneObject("label", ui: true);
        text.Transform.SetParent(cell.Transform, false);
        text.RectTransform!.Stretch();
        var t = text.AddComponent<Text>();
        t.FontSize = 20;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Color = Color.White;
        t.RaycastTarget = false;
        cell.AddComponent<QTLTableViewDemoCell>().label = t;
        return cell;
    });
}

/// <summary>The vertical demonstration list: starts empty, then shows 200 items.</summary>
public class QTLTableViewDemo : QTLTableView<QTLTableViewDemoCell>
{
    /// <summary>
    /// Counts calls, not distinct pages: it rises on each scroll change while the end of the data
    /// is in the window.
    /// </summary>
    public int Pages { get; private set; }

    protected override void Start()
    {
        // Must come first, because it creates the pool and the pitch that UpdateCount works with.
        // The cells start hidden, and the count of 200 then activates them.
        TableViewInit(0, eQTL_TABLEVIEW_TYPE.V);
        UpdateCount(200, true);
    }

    public override void UpdateCell(int index, QTLTableViewDemoCell cell)
    {
        // Uses the argument because cell.itemIndex may still be the former item.
        if (cell.label != null)
            cell.label.Value = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public override void UpdateCellPart(int index, QTLTableViewDemoCell cell) { }

    public override void OnPaging() => Pages++;
}

/// <summary>The horizontal demonstration list: starts empty, then shows 200 items.</summary>
public class QTLTableViewHDemo : QTLTableViewH<QTLTableViewDemoCell>
{
    protected override void Start()
    {
        // The type must be H, or the initialisation returns without creating cells.
        TableViewInit(0, eQTL_TABLEVIEW_TYPE.H);
        UpdateCount(200, true);
    }

    public override void UpdateCell(int index, QTLTableViewDemoCell cell)
    {
        if (cell.label != null)
            cell.label.Value = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public override void UpdateCellPart(int index, QTLTableViewDemoCell cell) { }
}

/// <summary>The demonstration grid: shows 100 items.</summary>
public class QTLTableViewVHDemo : QTLTableViewVH<QTLTableViewDemoCell>
{
    /// <summary>
    /// Passing the count directly skips CheckDraggable, so the scroll component keeps its enabled
    /// state.
    /// </summary>
    protected override void Start() => TableViewInit(100, eQTL_TABLEVIEW_TYPE.V_H);

    public override void UpdateCell(int index, QTLTableViewDemoCell cell)
    {
        if (cell.label != null)
            cell.label.Value = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public override void UpdateCellPart(int index, QTLTableViewDemoCell cell) { }
}
