/*
 * Runs a small test of pooled scrolling: a count becomes a list of randomly drawn sprites, and the
 * pooled view asks for each cell's content as it comes into view. Building draws the sprites,
 * hands the view a listener and then gives it the count; the listener reads the drawn sprite by
 * index. The layout swap destroys the view and goes through the same build a frame later. The
 * sprite list and the view's count have to stay in step, which is why both are set in one method.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Ui.Kit;

/// <summary>
/// The scroll example test screen: builds a pooled list of random pictures for the count in its
/// field, shuffles them, and swaps the list for a two-column grid and back.
/// </summary>
public class ScrollExample : Behaviour
{
    public InputField? numOfItemFiled;
    public List<Sprite> sprites = new();
    public List<Sprite> imageList = new();
    /// <summary>Where the pooled view is built; the example owns it and rebuilds it on a layout swap.</summary>
    public RectTransform? viewParent;
    public Vector2 viewSize = new(620, 500);
    public Random random = new();

    public IScrollExampleView? View { get; private set; }

    protected override void Awake()
    {
        if (numOfItemFiled != null) numOfItemFiled.Value = "20";
    }

    protected override void Start()
    {
        // A build may have made the view already, and a second one would lie over it.
        if (View is null) View = CreateView(grid: false);
    }

    public void TestBuild()
    {
        // Text that is not a whole number leaves the view as it is; a negative number builds an
        // empty one.
        if (numOfItemFiled != null && int.TryParse(numOfItemFiled.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int count))
            Build(Math.Max(0, count));
    }

    public void TestAutoBuild()
    {
        // The upper bound is exclusive, so this gives 1 to 100.
        int count = random.Next(1, 101);
        if (numOfItemFiled != null) numOfItemFiled.Value = count.ToString(CultureInfo.InvariantCulture);
        Build(count);
    }

    public void Build(int count)
    {
        View ??= CreateView(grid: false);
        // The listener and the sprites are set before the view builds, because cells announced
        // during the build read both.
        View.SetVisibleListener(OnEnterItemVisible);
        Draw(count);
        View.Build(count);
    }

    public void TestShuffle()
    {
        // Draws anew for the same count rather than reordering, so a sprite may appear more or
        // less often than before. The count is passed by value before the list is cleared.
        Draw(imageList.Count);
        View?.RefreshVisible();
    }

    /// <summary>Swaps the list for the grid or back: the old view goes at once, the new one comes next frame.</summary>
    public void TestLayout()
    {
        // A missing view counts as the list, so the swap then goes to the grid.
        bool grid = View is not { IsGrid: true };
        if (View is { } old) DestroyImmediate(old.SceneObject);
        View = null;
        StartRoutine(NextFrame(grid));
    }

    private IEnumerator NextFrame(bool grid)
    {
        yield return null;
        View = CreateView(grid);
        // Building draws again: the new layout keeps the count but not the pictures.
        Build(imageList.Count);
    }

    private void Draw(int count)
    {
        imageList.Clear();
        if (sprites.Count == 0) return;
        for (int i = 0; i < count; i++) imageList.Add(sprites[random.Next(sprites.Count)]);
    }

    public void OnEnterItemVisible(int index, ScrollExampleCell cell)
    {
        // With no sprites the drawn list is empty while the view still has its count, so cells are
        // left as built.
        if (sprites.Count == 0 || index < 0 || index >= imageList.Count) return;
        if (cell.image != null)
        {
            cell.image.Sprite = imageList[index];
            cell.image.SetNativeSize();
        }
        // The index starts at 0 and the number shown at 1.
        if (cell.label != null) cell.label.Value = (index + 1).ToString(CultureInfo.InvariantCulture);
        // The native size differs from sprite to sprite, so the cell is laid out again at once.
        LayoutSystem.ForceRebuild(cell.SceneObject.RectTransform!);
    }

    /// <summary>A pooled view in <see cref="viewParent"/>: the list (cells 600 x 190, 10 apart) or the grid (300 x 280, 10 apart, two columns).</summary>
    private IScrollExampleView CreateView(bool grid)
    {
        var parent = viewParent ?? SceneObject.RectTransform!;
        var viewport = UiBuild.Centered(grid ? "Grid" : "List", parent, Vector2.Zero, viewSize);
        UiBuild.Img(viewport, null, Color.FromBytes(20, 40, 30, 200), raycast: true);
        viewport.AddComponent<RectMask2D>();
        // The list cell follows the view's width: 620 - 20 = 600.
        var cell = grid ? new Vector2(300, 280) : new Vector2(viewSize.X - 20, 190);
        var content = UiBuild.Node("Content", viewport.Transform, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, cell);
        if (grid)
        {
            // The grid's content hangs from the top left corner. Two columns of 300 and a gap of
            // 10 take 610, so a view 620 wide leaves a margin of 5 on each side.
            var r = content.RectTransform!;
            r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0, 1);
            r.AnchoredPosition = new Vector2((viewSize.X - 610) / 2, 0);
        }
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Content = content.RectTransform;
        scroll.Horizontal = false;
        var template = new Template(grid ? "ScrollExample/GridCell" : "ScrollExample/ListCell", () => BuildCell(cell));
        // The shared base type lets the fields be set once for both views; the cast at the end
        // holds because both classes implement the interface.
        QTLTableView<ScrollExampleCell> view = grid ? viewport.AddComponent<ScrollExampleGrid>() : viewport.AddComponent<ScrollExampleList>();
        view.scrollView = content;
        view.cellTemplate = template;
        view.cellMargin = 10;
        return (IScrollExampleView)view;
    }

    private static SceneObject BuildCell(Vector2 size)
    {
        var o = new SceneObject("cell", ui: true);
        o.RectTransform!.SizeDelta = size;
        UiBuild.Img(o, null, Color.FromBytes(250, 240, 215));
        var c = o.AddComponent<ScrollExampleCell>();
        c.image = UiBuild.Img(UiBuild.Centered("Picture", o.Transform, Vector2.Zero, new Vector2(120, 180)), null);
        c.label = UiBuild.Label(UiBuild.Node("Number", o.Transform, new(0, 1), new(0, 1), new(0, 1), new(10, -6), new(80, 40)), "", 30, UiBuild.Ink, TextAnchor.UpperLeft);
        return o;
    }
}
