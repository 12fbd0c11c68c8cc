using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.OutGame.MarbleWorld;

/// <summary>
/// The row of cells: built from the products in list order, its drag moving each cell's pictures against it.
/// The answer's frame builds the first cells the viewport shows (<see cref="CellsAtOnce"/>); the rest
/// follow one a frame, each in its place, so the finished row is the one built at once. A drag first
/// finishes the row.
/// </summary>
public sealed class MarbleWorldScrollView : ScrollRect
{
    /// <summary>The marble world's state of this lobby visit, handed by the scene's builder.</summary>
    public MarbleWorldShared world = null!;
    /// <summary>The marble tree's state of this lobby visit, handed by the scene's builder.</summary>
    public MarbleTreeShared tree = null!;

    public const float Spacing = 24;
    /// <summary>
    /// The cells the answer's frame builds: each costs about two milliseconds on the frame thread, and
    /// the answer's frame carries the answer's reading too; the viewport's others follow in the next frames.
    /// </summary>
    public const int CellsAtOnce = 2;

    public Template? cellTemplate;
    public readonly List<MarbleWorldCell> cellList = new();
    private float _dragStartX;
    private MarbleProductInfo[] _products = [];
    private int _builtInFrame = -1;

    /// <summary>Whether cells of the row are still to be built.</summary>
    public bool Building => cellList.Count < _products.Length;

    public void InitScrollView(IReadOnlyList<MarbleProductInfo> products)
    {
        foreach (var old in cellList) EngineObject.Destroy(old.SceneObject);
        cellList.Clear();
        _products = [];
        if (Content == null || cellTemplate == null) return;
        _products = [.. products];
        var size = MarbleWorldArt.CellSize;
        Content.SizeDelta = new Vector2(Spacing + products.Count * (size.X + Spacing), Content.SizeDelta.Y);
        _builtInFrame = Time.FrameCount;
        var width = SceneObject.RectTransform?.Rect.Width ?? 0;
        while (Building && cellList.Count < CellsAtOnce && (cellList.Count == 0 || CellLeft(cellList.Count) < width)) AddCell();
    }

    /// <summary>Builds every cell still to be built.</summary>
    public void FinishRow()
    {
        while (Building) AddCell();
    }

    protected override void Update()
    {
        if (Building && _builtInFrame != Time.FrameCount) AddCell();
    }

    private static float CellLeft(int i) => Spacing + i * (MarbleWorldArt.CellSize.X + Spacing);

    private void AddCell()
    {
        int i = cellList.Count;
        var o = cellTemplate!.Instantiate(Content!.Transform)!;
        o.Name = o.Name.Replace("(Clone)", i.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        o.Transform.LocalScale = Vector3.One;
        var rt = o.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0.5f);
        rt.Pivot = new Vector2(0, 0.5f);
        rt.AnchoredPosition = new Vector2(CellLeft(i), 0);
        var cell = o.GetComponent<MarbleWorldCell>()!;
        (cell.world, cell.tree) = (world, tree);
        cell.InitCell(_products[i]);
        cellList.Add(cell);
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        FinishRow();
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
