/*
 * Assembles the store scene's object tree and wires its components together. Register ties Build
 * to the scene name; Build creates the root, the pool and the StoreScene, then passes that scene
 * and its store state to the tab bar, contents, goods list and main page. Repeated pieces such as
 * tabs, pages, sub-items and goods items are not built there but handed over as builder methods
 * inside Template objects. Stretch and Box are the shared helpers for filling a parent and for
 * placing a fixed-size sprite.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Store;

/// <summary>
/// Builds the store scene in code at 1280 x 720: the top bar, the tab bar, the content pages with
/// their sub-menus and notices, the horizontal goods list with its pooled items, the class page and
/// the main page with its carousel and time-bonus column.
/// </summary>
public static class StoreLayout
{
    /// <summary>
    /// StoreGoodsList_0.SetList steps by width plus spacing, so a normal item takes 284 and an
    /// image item 306.
    /// </summary>
    public const float ItemWidth = 266, ImageItemWidth = 288, ItemSpacing = 18, ItemHeight = 412;
    public const float SubItemStart = -520, SubItemStep = 150;
    /// <summary>
    /// Used twice in Build, for the top of the tab bar and for the top of the contents area, so
    /// that the two stay joined when it changes.
    /// </summary>
    public const float TabTop = 88;

    /// <summary>
    /// Passed as both anchors, it makes a position an offset from the middle of the parent.
    /// </summary>
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Color Ink = ChannelSprites.Hex("FFF6DC");
    private static readonly Color Gold = ChannelSprites.Hex("FFD36A");

    public static void Register() => SceneManager.Register(StoreScene.SceneName, _ => Build());

    public static void Build()
    {
        var root = OutGameLayout.Root(StoreScene.SceneName);
        root.AddComponent<Spawner>();
        var content = OutGameTopLayout.Content(root, StoreScene.SceneName);
        OutGameLayout.Fill("Background", content, ChannelSprites.Hex("1F3A2C"));
        AddSprites(root);
        // Has to be added before the parts below, because the tab bar, contents, goods list and
        // main page all read scene.store while they are being wired.
        var scene = root.AddComponent<StoreScene>();

        var bar = OutGameLayout.Rect("TabBar", content, new Vector2(0, 1), new Vector2(0, 1), new Vector2(1200, StoreTab.Const.TAB_ON_HEIGHT), new Vector2(40, -TabTop));
        // With the pivot in the top left corner, the position (40, -88) is that corner itself; 40
        // + 1200 leaves the same margin of 40 on the right of a 1280 screen.
        bar.RectTransform!.Pivot = new Vector2(0, 1);
        var row = OutGameLayout.Rect("Row", bar, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        var tab = bar.AddComponent<StoreTab>();
        tab.storeScene = scene;
        tab.store = scene.store;
        tab.layoutGroup = row;
        // BuildTab is passed as a method, not called here, so each instance can get its own
        // objects and click handler.
        tab.tabTemplate = new Template("store/tab", BuildTab);

        var area = OutGameLayout.Rect("Contents", content, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Lowers the top edge by the tab bar's offset and height, so the area starts exactly where
        // the bar ends.
        area.RectTransform!.OffsetMax = new Vector2(0, -(TabTop + StoreTab.Const.TAB_ON_HEIGHT));
        var contents = area.AddComponent<StoreContents>();
        contents.storeScene = scene;
        contents.store = scene.store;
        contents.storeTab = tab;
        // Same anchor, size and offset as the SubMenu that BuildPage makes, so the menu lies right
        // on this background; change both together.
        contents.subMenuBG = Box(area, "SubMenuBG", new Vector2(0.5f, 1), new Vector2(1200, 56), new Vector2(0, -32), OutGameSprites.Box("submenu", "15281E", "6B5A2A"));
        BuildList(area, contents, scene);
        BuildClassPage(area, contents);
        var main = OutGameLayout.Rect("StoreMain", area, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Stays hidden until StoreMain_0.Show receives at least one record.
        main.SetActive(false);
        var storeMain = main.AddComponent<StoreMain>();
        // StoreMain_0.Init instantiates both columns on the first Show, so nothing of them is
        // built with the scene.
        storeMain.leftTemplate = new Template("store/main_left", StoreMainLayout.BuildLeftColumn);
        storeMain.mainTemplate = new Template("store/main_carousel", StoreMainLayout.BuildCarousel);
        contents.storeMain = storeMain;
        storeMain.store = scene.store;
        contents.contentTemplate = new Template("store/page", BuildPage);
        contents.subItemTemplate = new Template("store/sub_item", BuildSubItem);
        // Both targets must already exist, which is why this comes after the tab bar and the
        // contents are created.
        scene.storeNotify.targets = [tab, contents];

        BuildPreviewLayer(content);
        OutGameTopLayout.Add(content, "상점");
        PopupManager.Create();
    }

    /// <summary>The store's sprite table on an object of the scene.</summary>
    public static StoreUIData AddSprites(SceneObject owner)
    {
        // The title_price sprites are read through StoreUIData.Instance by
        // StoreMainGoodsItem_0.SetPriceIconstring, which covers marble and dia prices.
        var data = owner.AddComponent<StoreUIData>();
        data.goods_bg_normal = StoreSprites.GoodsFrame(false);
        data.goods_bg_special = StoreSprites.GoodsFrame(true);
        data.store_dia = StoreSprites.PriceIcon("dia", false);
        data.store_marble = StoreSprites.PriceIcon("marble", false);
        data.store_star = StoreSprites.PriceIcon("star", false);
        data.title_price_dia = StoreSprites.PriceIcon("dia", true);
        data.title_price_marble = StoreSprites.PriceIcon("marble", true);
        data.top_mark_hot = StoreSprites.TopMark("hot");
        data.top_mark_new = StoreSprites.TopMark("new");
        data.top_mark_sale = StoreSprites.TopMark("sale");
        return data;
    }

    /// <summary>
    /// Stacks two full-size faces, Off and On, each with its own icon and name, and gives
    /// StoreTabItem references to both. The On face, hot-deal word and badge start hidden, so a new
    /// tab looks unselected until the item is told otherwise.
    /// </summary>
    private static SceneObject BuildTab()
    {
        var o = new SceneObject("StoreTabItem", ui: true);
        o.RectTransform!.SizeDelta = new Vector2(StoreTab.Const.TAB_STORE_WIDTH, StoreTab.Const.TAB_ON_HEIGHT);
        var item = o.AddComponent<StoreTabItem>();
        var off = Stretch(o, "Off");
        item.deactiveTabBg = off.AddComponent<Image>();
        // The fallback face is used both when there is no OutGameUIData and when its sprite is not
        // set.
        item.deactiveTabBg.Sprite = OutGameUIData.Instance?.normalTabOff ?? OutGameSprites.TabFace("normal", false);
        item.deactiveTabBg.Type = ImageType.Sliced;
        item.deactiveTabIcon = Icon(off);
        item.deactiveTabName = OutGameLayout.Label(off, "Name", "", Vector2.Zero, 26, Ink, 150);
        var on = Stretch(o, "On");
        item.activeTab = on;
        item.activeTabBg = on.AddComponent<Image>();
        item.activeTabBg.Sprite = OutGameUIData.Instance?.normalTabOn ?? OutGameSprites.TabFace("normal", true);
        item.activeTabBg.Type = ImageType.Sliced;
        // The On face covers the whole tab, so it is taken out of hit testing and leaves presses
        // to what lies beneath it.
        item.activeTabBg.RaycastTarget = false;
        item.activeTabIcon = Icon(on);
        item.activeTabName = OutGameLayout.Label(on, "Name", "", Vector2.Zero, 28, ChannelSprites.Hex("4A2A12"), 150);
        on.SetActive(false);
        // The hot-deal faces carry their word, as drawn faces would.
        item.hotDealLabel = OutGameLayout.Label(o, "HotDeal", "핫딜", Vector2.Zero, 28, Color.White, 160);
        item.hotDealLabel.SceneObject.SetActive(false);
        // Anchored to the top right corner: centred at (-26, -10) with size 60 x 30, it sticks out
        // 4 to the right and 5 above the tab.
        var badge = Box(o, "Badge", new Vector2(1, 1), new Vector2(60, 30), new Vector2(-26, -10), OutGameSprites.TabPostBG(0));
        var post = badge.AddComponent<TabPostTxt>();
        // Box has already put the Image on the badge, so this lookup finds it.
        post.tabPostBG = badge.GetComponent<Image>();
        post.tabPostText = OutGameLayout.Label(badge, "Text", "", Vector2.Zero, 18, Color.White, 60);
        badge.SetActive(false);
        item.noticeTxt = post;
        o.AddComponent<Button>().OnClick.AddListener(item.OnClickTabItem);
        return o;
    }

    private static Image Icon(SceneObject parent)
    {
        var icon = OutGameLayout.Rect("Icon", parent, Center, Center, new Vector2(40, 40), Vector2.Zero).AddComponent<Image>();
        icon.RaycastTarget = false;
        // Hidden until a sprite is chosen, since an Image without one would have nothing
        // meaningful to show.
        icon.SceneObject.SetActive(false);
        return icon;
    }

    /// <summary>
    /// The page carries no component and hands out no references, so its user has to reach the
    /// menu, notice and text through the hierarchy. Treat their names and nesting as part of the
    /// page's contract. Menu and notice both start hidden.
    /// </summary>
    private static SceneObject BuildPage()
    {
        var page = new SceneObject("StoreContentPage", ui: true);
        var rt = page.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        var menu = OutGameLayout.Rect("SubMenu", page, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(1200, 56), new Vector2(0, -32));
        menu.SetActive(false);
        // Spans 20 to 580 right of the middle, inside the right half of the 1200-wide menu strip;
        // with right alignment, short and long notices end at the same edge.
        var notice = OutGameLayout.Rect("Notice", page, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(560, 40), new Vector2(300, -32));
        var text = OutGameLayout.Label(notice, "NoticeText", "", Vector2.Zero, 20, ChannelSprites.Hex("CFE3C8"), 560);
        text.Alignment = TextAnchor.MiddleRight;
        notice.SetActive(false);
        return page;
    }

    private static SceneObject BuildSubItem()
    {
        var o = new SceneObject("StoreSubItem", ui: true);
        // Items set one SubItemStep of 150 apart keep a gap of 10 at this width.
        o.RectTransform!.SizeDelta = new Vector2(140, 44);
        var item = o.AddComponent<StoreSubItem>();
        item.bg = o.AddComponent<Image>();
        item.bg.Sprite = OutGameUIData.Instance?.sub_tab_off ?? OutGameSprites.TabFace("sub", false);
        item.bg.Type = ImageType.Sliced;
        item.subCateName = OutGameLayout.Label(o, "Name", "", Vector2.Zero, 22, Color.White, 140);
        o.AddComponent<Button>().OnClick.AddListener(item.OnClick);
        return o;
    }

    /// <summary>
    /// Builds a clipped window with a content strip inside it, and gives the same ScrollRect to
    /// both the list and the contents. The list moves and sizes the strip; the contents get the
    /// strip, the item template and the arrow.
    /// </summary>
    private static void BuildList(SceneObject area, StoreContents contents, StoreScene scene)
    {
        var listRoot = OutGameLayout.Rect("StoreGoodsList", area, Center, Center, new Vector2(1200, ItemHeight), new Vector2(0, -36));
        // Clips items that scroll beyond the 1200-wide window.
        listRoot.AddComponent<RectMask2D>();
        var list = listRoot.AddComponent<StoreGoodsList>();
        list.storeScene = scene;
        list.store = scene.store;
        // Starts with no width; SetList writes the real width once it has laid out the items.
        var inner = OutGameLayout.Rect("ListContent", listRoot, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, ItemHeight), Vector2.Zero);
        // With the pivot on the left edge, widening the strip extends it to the right, and an X of
        // 0 shows the first item. SetList relies on this when it saves and restores the offset.
        inner.RectTransform!.Pivot = new Vector2(0, 0.5f);
        var scroll = listRoot.AddComponent<ScrollRect>();
        scroll.Content = inner.RectTransform;
        scroll.Vertical = false;
        // The strip stops at its ends, with no overshoot to spring back from.
        scroll.MovementType = MovementType.Clamped;
        list.scrollRect = scroll;
        contents.goodsListScrollRect = scroll;
        contents.listObj = inner;
        contents.storeList = list;
        contents.goodsItemTemplate = new Template("store/goods_item", BuildGoodsItem);
        var empty = OutGameLayout.Label(listRoot, "Empty", "판매 중인 상품이 없습니다.", Vector2.Zero, 28, Ink, 800);
        // SetList switches this message according to whether the chosen sub-category has goods.
        empty.SceneObject.SetActive(false);
        list.emptyGoods = empty.SceneObject;
        // Child of the area rather than of the list, so it neither scrolls with the goods nor gets
        // clipped by the mask.
        var arrow = Box(area, "ListArrow", new Vector2(1, 0.5f), new Vector2(56, 56), new Vector2(-30, -36), StoreSprites.Arrow(false));
        arrow.SetActive(false);
        contents.goodsListArrowButton = arrow;
    }

    /// <summary>
    /// Makes one goods item with its layers added from back to front: frame, glow, loading cover,
    /// picture, texts, deal strip, sold-out cover and detail button. Keep that order, as later
    /// siblings draw over earlier ones. The texts belong to StoreGoodsItemContents and the deal
    /// strip to StoreGoodsItemHotDeal, both referenced by the item.
    /// </summary>
    public static SceneObject BuildGoodsItem()
    {
        var o = new SceneObject("StoreGoodsItem", ui: true);
        o.RectTransform!.SizeDelta = new Vector2(ItemWidth, ItemHeight);
        var hit = o.AddComponent<Image>();
        // Fully transparent, yet it still gives the root button a hit area over the whole item;
        // the frame above it does not take presses.
        hit.Color = Color.White.WithAlpha(0);
        var item = o.AddComponent<StoreGoodsItem>();
        item.button = o.AddComponent<Button>();
        item.button.OnClick.AddListener(item.OnClick);
        var bg = Stretch(o, "Bg");
        item.normalBg = bg.AddComponent<Image>();
        item.normalBg.Sprite = StoreSprites.GoodsFrame(false);
        item.normalBg.Type = ImageType.Sliced;
        item.normalBg.RaycastTarget = false;
        item.bgObj = bg;
        // 16 larger than the item in each direction, so a rim of 8 shows on every side.
        var glow = Box(o, "Glow", Center, new Vector2(ItemWidth + 16, ItemHeight + 16), Vector2.Zero, OutGameSprites.Box("glow", "FFE08A", "FFB23A"));
        glow.GetComponent<Image>()!.Color = Color.White.WithAlpha(0.35f);
        item.imageEffect = glow;
        // Sized for the wider image goods, so it also covers a normal item completely.
        var loading = Box(o, "LoadingBg", Center, new Vector2(ImageItemWidth, ItemHeight), Vector2.Zero, OutGameSprites.Box("loading", "15281E", "3A4A3A"));
        item.loadingBg = loading;
        item.loadingTxt = OutGameLayout.Label(loading, "Text", "불러오는 중", Vector2.Zero, 22, Ink, 200);
        var picture = OutGameLayout.Rect("Image", o, Center, Center, new Vector2(266, 228), Vector2.Zero);
        picture.AddComponent<RawImage>().RaycastTarget = false;
        item.imageObj = picture.AddComponent<ImageDownload>();

        var texts = Stretch(o, "Contents");
        var c = texts.AddComponent<StoreGoodsItemContents>();
        item.contents = c;
        c.nameLabel_0 = OutGameLayout.Label(texts, "Name0", "", new Vector2(0, 172), 22, ChannelSprites.Hex("FFE08A"), 250);
        c.nameLabel_1 = OutGameLayout.Label(texts, "Name1", "", new Vector2(0, 140), 28, Ink, 250);
        // Shares the position of Name0, so the line runs through the middle of that label, as for
        // an old price or name struck out.
        c.strikeImg = OutGameLayout.Rect("Strike", texts, Center, Center, new Vector2(120, 3), new Vector2(0, 172));
        c.strikeImg.AddComponent<Image>().Color = ChannelSprites.Hex("FFCC00");
        var price = OutGameLayout.Rect("Price", texts, Center, Center, new Vector2(230, 52), new Vector2(0, -170));
        price.AddComponent<Image>().Sprite = OutGameSprites.Box("price", "3A2412", "D6A326");
        price.GetComponent<Image>()!.Type = ImageType.Sliced;
        c.priceIcon = OutGameLayout.Rect("Icon", price, Center, Center, new Vector2(30, 30), new Vector2(-80, 0)).AddComponent<Image>();
        c.priceLabel = OutGameLayout.Label(price, "Text", "", new Vector2(16, 0), 26, Gold, 180);
        var mark = OutGameLayout.Rect("TopMark", texts, Center, Center, new Vector2(72, 34), new Vector2(-88, 186));
        c.topMark = mark.AddComponent<Image>();
        c.topMarkText = OutGameLayout.Label(mark, "Text", "", Vector2.Zero, 18, Color.White, 72);
        mark.SetActive(false);

        var deal = OutGameLayout.Rect("HotDeal", o, Center, Center, new Vector2(250, 40), new Vector2(0, -128));
        deal.AddComponent<Image>().Color = ChannelSprites.Hex("000000").WithAlpha(0.55f);
        var hot = deal.AddComponent<StoreGoodsItemHotDeal>();
        hot.titleLabel = OutGameLayout.Label(deal, "Title", "", new Vector2(-60, 0), 20, Ink, 110);
        hot.minuteLabel = OutGameLayout.Label(deal, "Minute", "", new Vector2(50, 0), 22, Gold, 140);
        hot.minuteSprite = Box(deal, "Urgent", new Vector2(0, 0.5f), new Vector2(34, 34), new Vector2(22, 0), OutGameSprites.TabPostBG(0));
        OutGameLayout.Label(hot.minuteSprite, "Text", "!", Vector2.Zero, 22, Color.White, 34);
        deal.SetActive(false);
        item.hotDeal = hot;
        // Held by the hot-deal component but parented to the item, so it covers the whole item and
        // can show while the deal strip itself is hidden.
        var sold = Stretch(o, "SoldOut");
        sold.AddComponent<Image>().Color = ChannelSprites.Hex("000000").WithAlpha(0.6f);
        OutGameLayout.Label(sold, "Text", "SOLD OUT", Vector2.Zero, 40, ChannelSprites.Hex("FF6A5A"), 260);
        sold.SetActive(false);
        hot.soldOutObj = sold;
        var detail = Box(o, "Detail", Center, new Vector2(44, 44), new Vector2(100, 140), OutGameSprites.Box("detail", "3A6FC4", "FFFFFF"));
        OutGameLayout.Label(detail, "Text", "i", Vector2.Zero, 26, Color.White, 44);
        // Box switches hit testing off, so it must be switched on again here, or the detail button
        // would get no presses.
        detail.GetComponent<Image>()!.RaycastTarget = true;
        detail.AddComponent<Button>().OnClick.AddListener(item.OnDetailView);
        detail.SetActive(false);
        item.detailBtn = detail;
        return o;
    }

    /// <summary>
    /// Builds the three class cards and the message for none on sale. Cards are 360 wide at -400, 0
    /// and 400, which leaves 40 between them and 20 to each edge of the page. The page and cards
    /// start hidden.
    /// </summary>
    private static void BuildClassPage(SceneObject area, StoreContents contents)
    {
        var page = OutGameLayout.Rect("ClassPage", area, Center, Center, new Vector2(1200, 440), new Vector2(0, -36));
        contents.classListScrollRect = page.AddComponent<ScrollRect>();
        contents.classListScrollRect.Vertical = false;
        // The ScrollRect gets no content and is disabled: the three cards fit the page, and the
        // contents keep just a reference to it.
        contents.classListScrollRect.Enabled = false;
        contents.classContainer = page;
        contents.silverItem = ClassItem(page, "Silver", "실버", -400, "B8C4D0");
        contents.goldItem = ClassItem(page, "Gold", "골드", 0, "F5C542");
        contents.royalItem = ClassItem(page, "Royal", "로얄", 400, "C06AE0");
        var empty = OutGameLayout.Label(page, "Empty", "판매 중인 클래스가 없습니다.", Vector2.Zero, 28, Ink, 800);
        empty.SceneObject.SetActive(false);
        contents.emptyGoods = empty.SceneObject;
        page.SetActive(false);
    }

    /// <summary>
    /// Builds one card and passes its buttons, labels and icon to the StoreClassItem. The colour
    /// tints both crown and title, so one crown sprite serves the three classes.
    /// </summary>
    private static StoreClassItem ClassItem(SceneObject page, string name, string title, float x, string colour)
    {
        var o = Box(page, name, Center, new Vector2(360, 420), new Vector2(x, 0), StoreSprites.GoodsFrame(true));
        var item = o.AddComponent<StoreClassItem>();
        var head = Box(o, "Crown", Center, new Vector2(80, 80), new Vector2(0, 130), OutGameSprites.TabIcon("class"));
        head.GetComponent<Image>()!.Color = ChannelSprites.Hex(colour);
        OutGameLayout.Label(o, "Title", title + " 클래스", new Vector2(0, 60), 34, ChannelSprites.Hex(colour), 340);
        // The name comes from StoreClassItem_0, so both sides agree on it: OnButtonClick receives
        // just the button object and must tell from it which one was pressed. The caption is
        // fixed, so its label is discarded.
        var detail = ClassButton(o, StoreClassItem_0.DetailButton, "혜택 보기", new Vector2(0, 0), item, out _);
        detail.GetComponent<Image>()!.Color = ChannelSprites.Hex("3A6FC4");
        // monthObj and regularObj are the inner buttons, not their holders; code that hides an
        // offer whole has to go one parent up.
        item.monthObj = ClassButton(o, "BtnMonth", "", new Vector2(0, -80), item, out var monthLabel);
        item.payLabel = monthLabel;
        item.payIcon = OutGameLayout.Rect("Icon", item.monthObj, Center, Center, new Vector2(30, 30), new Vector2(-90, 0)).AddComponent<Image>();
        item.payIcon.Sprite = StoreSprites.PriceIcon("dia", false);
        item.regularObj = ClassButton(o, "BtnRegular", "", new Vector2(0, -150), item, out var regularLabel);
        item.regularLabel = regularLabel;
        OutGameLayout.Label(item.regularObj, "Caption", "정기결제", new Vector2(-90, 0), 18, Ink, 90);
        var mark = Box(o, "New", Center, new Vector2(72, 34), new Vector2(-130, 185), StoreSprites.TopMark("new"));
        OutGameLayout.Label(mark, "Text", "NEW", Vector2.Zero, 18, Color.White, 72);
        mark.SetActive(false);
        item.newMarkObj = mark;
        o.SetActive(false);
        return item;
    }

    // Each buy button sits in a holder of its own, which the item hides when only the other offer is sold.
    private static SceneObject ClassButton(SceneObject parent, string name, string label, Vector2 position, StoreClassItem item, out Text text)
    {
        // The position goes to the holder and the button sits at zero inside it, so the two always
        // cover the same rectangle.
        var holder = OutGameLayout.Rect(name + "Holder", parent, Center, Center, new Vector2(300, 56), position);
        var button = OutGameLayout.Rect(name, holder, Center, Center, new Vector2(300, 56), Vector2.Zero);
        button.AddComponent<Image>().Color = ChannelSprites.Hex("C88A1A");
        // The lambda captures this card's item and this button, so one handler method serves the
        // three buttons of a card.
        button.AddComponent<Button>().OnClick.AddListener(() => item.OnButtonClick(button));
        text = OutGameLayout.Label(button, "Text", label, new Vector2(10, 0), 26, Color.White, 220);
        return button;
    }

    /// <summary>Above the popup layer's canvas (100).</summary>
    public const int PreviewSortingOrder = 150;

    /// <summary>Where the preview plays: the upper middle of a detail popup, whose sample frame stands there.</summary>
    public static readonly Vector2 PreviewPosition = new(0, 60);

    // The goods preview, hidden until a detail popup opens it over the store.
    private static void BuildPreviewLayer(SceneObject content)
    {
        var layerObj = OutGameLayout.Rect("StoreDetailPlayLayer", content, Center, Center, new Vector2(400, 400), PreviewPosition);
        // The layer object itself stays active; only the preview inside it is hidden, and the
        // layer can switch it through uiList.
        var layer = layerObj.AddComponent<StoreDetailPlayLayer>();
        // Drawn over the popups: the detail popup that opens the preview stands around it.
        var canvas = layerObj.AddComponent<Canvas>();
        // Without the override a nested canvas follows its parent's order, and the sorting order
        // below would have no effect.
        canvas.OverrideSorting = true;
        canvas.SortingOrder = PreviewSortingOrder;
        var preview = OutGameLayout.Rect("ProfileItem", layerObj, Center, Center, new Vector2(160, 160), Vector2.Zero);
        // Added before StoreProfileItemDetail so that the lookup two lines on finds it.
        preview.AddComponent<CanvasGroup>();
        var detail = preview.AddComponent<StoreProfileItemDetail>();
        detail.canvasGroup = preview.GetComponent<CanvasGroup>();
        var profile = OutGameLayout.Rect("ProfileUI", preview, Center, Center, ProfileUI.ArtSize, Vector2.Zero);
        var portrait = profile.AddComponent<Image>();
        portrait.Sprite = OutGameSprites.Portrait(false);
        portrait.RaycastTarget = false;
        detail.profileUI = ProfileUI.Attach(profile);
        preview.SetActive(false);
        // Pairs the preview with its type; a further kind of preview needs its own object and
        // entry here.
        layer.uiList.Add(new StoreDetailPlayUI { type = eSTORE_DETAIL_PLAY_TYPE.PROFILE_ITEM, uiObj = preview });
    }

    /// <summary>
    /// Anchors at opposite corners with zero size make the child follow the parent's size, even
    /// when the parent is resized later.
    /// </summary>
    internal static SceneObject Stretch(SceneObject parent, string name) => OutGameLayout.Rect(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    /// <summary>
    /// One anchor for both corners keeps the size fixed. Hit testing is off, so a caller that makes
    /// the box pressable has to turn it on, as BuildGoodsItem does for its detail button.
    /// </summary>
    internal static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Sprite sprite)
    {
        var o = OutGameLayout.Rect(name, parent, anchor, anchor, size, position);
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        // A sprite with a border is stretched in slices to keep its corners; one without is drawn
        // plain.
        image.Type = sprite.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        image.RaycastTarget = false;
        return o;
    }
}
