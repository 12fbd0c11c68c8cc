using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Ui.Kit;

using Image = Matgo.Engine.Image;

/// <summary>A cell of the scroll example: one picture and its number.</summary>
public class ScrollExampleCell : QTLTableViewItem
{
    public Image? image;
    public Text? label;
}

/// <summary>What the scroll example needs of its pooled view: build for a count, announce each cell that comes into view, refresh.</summary>
public interface IScrollExampleView
{
    bool IsGrid { get; }
    SceneObject SceneObject { get; }
    void SetVisibleListener(Action<int, ScrollExampleCell> listener);
    void Build(int count);
    void RefreshVisible();
}

/// <summary>The example's vertical list over the core library's pooled table view.</summary>
public class ScrollExampleList : QTLTableView<ScrollExampleCell>, IScrollExampleView
{
    private Action<int, ScrollExampleCell>? _visible;
    public bool IsGrid => false;
    public void SetVisibleListener(Action<int, ScrollExampleCell> listener) => _visible = listener;
    public void Build(int count) { Init(count); UpdateCount(count, true); }
    public void RefreshVisible() => UpdateAllCell();
    public override void UpdateCell(int index, ScrollExampleCell cell) => _visible?.Invoke(index, cell);
    public override void UpdateCellPart(int index, ScrollExampleCell cell) { }
}

/// <summary>The example's two-column grid over the core library's pooled grid view.</summary>
public class ScrollExampleGrid : QTLTableViewVH<ScrollExampleCell>, IScrollExampleView
{
    private Action<int, ScrollExampleCell>? _visible;
    public bool IsGrid => true;
    public void SetVisibleListener(Action<int, ScrollExampleCell> listener) => _visible = listener;
    public void Build(int count) { Init(count); UpdateCount(count, true); }
    public void RefreshVisible() => UpdateAllCell();
    public override void UpdateCell(int index, ScrollExampleCell cell) => _visible?.Invoke(index, cell);
    public override void UpdateCellPart(int index, ScrollExampleCell cell) { }
}
