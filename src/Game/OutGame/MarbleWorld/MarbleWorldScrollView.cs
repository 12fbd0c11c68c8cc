using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.OutGame.MarbleWorld;

/// <summary>The row of cells: built from the products in list order, its drag moving each cell's pictures against it.</summary>
public sealed class MarbleWorldScrollView : ScrollRect
{
    /// <summary>The marble world's state of this lobby visit, handed by the scene's builder.</summary>
    public MarbleWorldShared world = null!;
    /// <summary>The marble tree's state of this lobby visit, handed by the scene's builder.</summary>
    public MarbleTreeShared tree = null!;

    public const float Spacing = 24;

    public Template? cellTemplate;
    public readonly List<MarbleWorldCell> cellList = new();
    private float _dragStartX;

    public void InitScrollView(IReadOnlyList<MarbleProductInfo> products)
    {
        foreach (var old in cellList) EngineObject.Destroy(old.SceneObject);
        cellList.Clear();
        if (Content == null || cellTemplate == null) return;
        var size = MarbleWorldArt.CellSize;
        for (var i = 0; i < products.Count; i++)
        {
            var o = cellTemplate.Instantiate(Content.Transform)!;
            o.Name = o.Name.Replace("(Clone)", i.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
            o.Transform.LocalScale = Vector3.One;
            var rt = o.RectTransform!;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0.5f);
            rt.Pivot = new Vector2(0, 0.5f);
            rt.AnchoredPosition = new Vector2(Spacing + i * (size.X + Spacing), 0);
            var cell = o.GetComponent<MarbleWorldCell>()!;
            (cell.world, cell.tree) = (world, tree);
            cell.InitCell(products[i]);
            cellList.Add(cell);
        }
        Content.SizeDelta = new Vector2(Spacing + products.Count * (size.X + Spacing), Content.SizeDelta.Y);
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        base.OnBeginDrag(eventData);
        _dragStartX = Content?.AnchoredPosition.X ?? 0;
    }

    public override void OnDrag(PointerEventData eventData)
    {
        base.OnDrag(eventData);
        DragCells((Content?.AnchoredPosition.X ?? 0) - _dragStartX);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        foreach (var cell in cellList) cell.EndDrag();
    }

    public void DragCells(float distance)
    {
        foreach (var cell in cellList) cell.Drag(distance);
    }
}
