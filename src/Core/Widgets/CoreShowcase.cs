/*
 * Builds a demonstration panel from code and hands back references to its live parts. One static
 * method creates the objects, wires the components and returns them in a read-only holder; small
 * helpers make the rectangles, tab looks and badge. The tab bar must have its lists filled, then
 * be linked, then have a tab opened, because linking is what subscribes items and panels to
 * selection broadcasts. The tween chain runs by itself once started: each finished tween advances
 * a counter and starts the next.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Core;

/// <summary>
/// A small panel of the core widgets for a showcase screen: a scrolling table view of 200 items,
/// a tab bar of three tabs with a badge on the second, and a chain of tweens that moves, turns,
/// scales and fades a marker in a loop. Build it under any canvas object.
/// </summary>
public sealed class CoreShowcase
{
    /// <summary>
    /// The children are placed by fixed numbers, not by these sizes, so a new width or height means
    /// new offsets in Build. The table, for example, is 220 wide at x = -180 and spans -290 to -70
    /// of a panel spanning -310 to 310.
    /// </summary>
    public const float Width = 620, Height = 400;

    public SceneObject Root { get; }
    public QTLTableViewDemo List { get; }
    public ScrollRect Scroll { get; }
    public QTLTab Tabs { get; }
    public IReadOnlyList<QTLTabItem> TabItems { get; }
    /// <summary>
    /// Kept apart from the tab bar's own contentsList, which Link empties after subscribing the
    /// panels.
    /// </summary>
    public IReadOnlyList<QTLTabContents> Panels { get; }
    public TabPostBadge Badge { get; }
    public TweenChainDemo Chain { get; }

    private CoreShowcase(SceneObject root, QTLTableViewDemo list, ScrollRect scroll, QTLTab tabs,
        IReadOnlyList<QTLTabItem> items, IReadOnlyList<QTLTabContents> panels, TabPostBadge badge, TweenChainDemo chain)
    {
        Root = root;
        List = list;
        Scroll = scroll;
        Tabs = tabs;
        TabItems = items;
        Panels = panels;
        Badge = badge;
        Chain = chain;
    }

    private static readonly Color Panel = Color.FromBytes(24, 38, 30, 230);
    private static readonly Color CellColor = Color.FromBytes(46, 92, 66);
    private static readonly Color TabOn = Color.FromBytes(214, 150, 40);
    private static readonly Color TabOff = Color.FromBytes(70, 70, 70);

    /// <summary>
    /// Builds the panel under <paramref name="parent"/>, its centre at <paramref name="centre"/> in the
    /// parent's units (y up, origin at the parent's pivot). The list starts on the next frame.
    /// </summary>
    public static CoreShowcase Build(Transform parent, Vector2 centre)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = Ui("CoreShowcase", parent, new Vector2(Width, Height), centre);
        root.AddComponent<Image>().Color = Panel;

        // Table view: a masked, scrolling viewport on the left.
        var viewport = Ui("TableView", root.Transform, new Vector2(220, 360), new Vector2(-180, 0));
        viewport.AddComponent<Image>().Color = Color.FromBytes(12, 20, 16);
        viewport.AddComponent<RectMask2D>();
        var content = Ui("Content", viewport.Transform, new Vector2(200, 44), Vector2.Zero);
        var contentRect = content.RectTransform!;
        // Anchor and pivot at the top centre make the content grow downwards as its height
        // increases. The wheel constrainer reads this pivot too: content 44 high at the top of a
        // 360 view is padded downwards to 360, so it causes no shift.
        contentRect.AnchorMin = contentRect.AnchorMax = new Vector2(0.5f, 1f);
        contentRect.Pivot = new Vector2(0.5f, 1f);
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Content = contentRect;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Elastic;
        // Must sit on the same object as the ScrollRect, which it finds with GetComponent. Here it
        // allows a vertical gap of 36 units, a tenth of 360, and skips the horizontal axis because
        // that is switched off.
        viewport.AddComponent<QTLScrollRectWheelConstrainer>();
        var list = viewport.AddComponent<QTLTableViewDemo>();
        list.scrollView = content;
        list.cellMargin = 6;
        list.cellTemplate = QTLTableViewDemoCell.CreateTemplate("showcase/DemoCell", new Vector2(200, 44), CellColor);

        // Tab bar with three tabs and their panels, top right.
        var tabs = root.AddComponent<QTLTab>();
        var names = new[] { "목록", "이벤트", "설정" };
        var items = new List<QTLTabItem>();
        var panels = new List<QTLTabContents>();
        // Filled only when i is 1, so the non-null assertion at the return holds as long as there
        // are at least two names.
        TabPostBadge? badge = null;
        for (int i = 0; i < names.Length; i++)
        {
            // Centres fall at 10, 128 and 246; with buttons 112 wide this leaves gaps of 6 and
            // puts the middle tab above the page centre at 128.
            var button = Ui("Tab" + i, root.Transform, new Vector2(112, 44), new Vector2(10 + i * 118, 160));
            var hit = button.AddComponent<Image>();
            // This transparent image takes the clicks: the looks, their labels and the badge all
            // turn their raycast targets off.
            hit.Color = Color.Clear;
            var item = button.AddComponent<QTLTabItem>();
            item.tab = tabs;
            item.activeTab = Look(button.Transform, "On", TabOn, names[i], out item.onTabName);
            item.deactiveTab = Look(button.Transform, "Off", TabOff, names[i], out item.offTabName);
            // The active flag of this look doubles as the selected state: OBB_OnClickTabItem
            // broadcasts nothing while it is on.
            item.activeTab.SetActive(false);
            button.AddComponent<Button>().OnClick.AddListener(item.OBB_OnClickTabItem);
            if (i == 1)
            {
                badge = MakeBadge(button.Transform);
                item.noticeTxt = badge;
            }
            items.Add(item);
            tabs.itemList.Add(item);

            var page = Ui("Page" + i, root.Transform, new Vector2(350, 120), new Vector2(128, 60));
            page.AddComponent<Image>().Color = Color.FromBytes(36, 56, 46);
            var pageText = Ui("Text", page.Transform, new Vector2(330, 100), Vector2.Zero).AddComponent<Text>();
            pageText.Value = names[i] + " 탭의 내용";
            pageText.FontSize = 22;
            pageText.Alignment = TextAnchor.MiddleCenter;
            pageText.Color = Color.White;
            var contents = page.AddComponent<QTLTabContents>();
            // Without its item a panel ignores broadcasts and would stay visible over the others,
            // as all pages share one position.
            contents.tabItem = item;
            panels.Add(contents);
            tabs.contentsList.Add(contents);
        }
        // Needed before OpenTab, which does nothing while callBack is null. A second call would
        // unsubscribe the panels, since the first has cleared their list.
        tabs.Link();
        // Shows the first look and page and hides the others, without the click sound.
        tabs.OpenTab(0);
        // Reaches the badge through noticeTxt, set in the loop; an empty text or "0" would hide
        // it.
        tabs.setTabPost(1, "3");

        // Tween chain, bottom right.
        var lane = Ui("TweenLane", root.Transform, new Vector2(350, 120), new Vector2(128, -120));
        lane.AddComponent<Image>().Color = Color.FromBytes(18, 30, 24);
        var marker = Ui("Marker", lane.Transform, new Vector2(40, 40), new Vector2(-140, 0));
        marker.AddComponent<Image>().Color = TabOn;
        var chain = lane.AddComponent<TweenChainDemo>();
        // Has to be set before the chain's Start runs, which gives up for good on a null marker.
        chain.marker = marker;

        return new CoreShowcase(root, list, scroll, tabs, items, panels, badge!, chain);
    }

    private static SceneObject Ui(string name, Transform parent, Vector2 size, Vector2 position)
    {
        var o = new SceneObject(name, ui: true);
        o.Transform.SetParent(parent, false);
        var rect = o.RectTransform!;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return o;
    }

    private static SceneObject Look(Transform parent, string name, Color color, string label, out Text? text)
    {
        var look = Ui(name, parent, new Vector2(112, 44), Vector2.Zero);
        var image = look.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        var t = Ui("Label", look.Transform, new Vector2(112, 44), Vector2.Zero).AddComponent<Text>();
        t.Value = label;
        t.FontSize = 20;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Color = Color.White;
        t.RaycastTarget = false;
        text = t;
        return look;
    }

    /// <summary>
    /// The component sits on the holder of background and text, so hiding its object hides both.
    /// Colour and width are left to setPost. At (50, 20) the badge overhangs the button's top right
    /// corner by 11 and 15 units.
    /// </summary>
    private static TabPostBadge MakeBadge(Transform parent)
    {
        var o = Ui("Badge", parent, new Vector2(34, 34), new Vector2(50, 20));
        var badge = o.AddComponent<TabPostBadge>();
        var bg = Ui("Bg", o.Transform, new Vector2(34, 34), Vector2.Zero).AddComponent<Image>();
        bg.RaycastTarget = false;
        var t = Ui("Text", o.Transform, new Vector2(34, 34), Vector2.Zero).AddComponent<Text>();
        t.FontSize = 18;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Color = Color.White;
        t.RaycastTarget = false;
        badge.background = bg;
        badge.label = t;
        return badge;
    }
}

/// <summary>Moves, turns, scales and fades its marker, one tween after another, for ever.</summary>
public class TweenChainDemo : Behaviour
{
    public SceneObject? marker;
    public int Step { get; private set; }
    public int Completed { get; private set; }

    protected override void Start() => Next();

    private void Next()
    {
        // Ends the loop once the marker is gone, as nothing else calls Next again.
        if (marker == null || !marker.IsAlive)
            return;
        // Move and turn restart from fixed values, so step 4 jumps the marker from 140 back to
        // -140. Scale and alpha have no SetFrom and begin at whatever value the previous ping-pong
        // left.
        IQTLTween tween = (Step % 4) switch
        {
            0 => QTLTween.moveLocalX(marker, 140f, 0.8f).SetFrom(-140f).SetEase(QTLTween.EaseType.easeInOutCubic),
            1 => QTLTween.rotateZ(marker, 180f, 0.5f).SetFrom(0f).SetEase(QTLTween.EaseType.easeOutBack),
            2 => QTLTween.scale(marker, 1.6f, 0.4f).SetLoop(QTLTween.LoopType.pingPong, 1).SetEase(QTLTween.EaseType.easeOutQuad),
            _ => QTLTween.alpha(marker, 0.2f, 0.3f).SetLoop(QTLTween.LoopType.pingPong, 1),
        };
        tween.SetOnComplete(() =>
        {
            Completed++;
            // Must come before Next, which picks the tween from Step; otherwise the same tween
            // would repeat.
            Step++;
            Next();
        });
    }
}
