using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using STATUS = Matgo.Core.pConst.Store.STORE_LOADING_STATUS;

namespace Matgo.Game.OutGame.Store;

/// <summary>
/// The store's content pages, one per tab, with each page's sub-category menu and notice; shows the
/// selected tab as the main page, the class page or the goods list of its chosen sub-category.
/// </summary>
public abstract class StoreContents_0 : Behaviour, IUpdateNotify<STATUS>
{
    private static readonly ProcessSlot<StoreContents_0> s_slot = new();

    public static StoreContents_0? Instance => s_slot.Value;

    public StoreScene? storeScene;
    /// <summary>The store's state of this lobby visit, handed by the scene's builder.</summary>
    public StoreShared store = null!;
    public StoreTab_0? storeTab;
    public StoreGoodsList? storeList;
    public StoreMain? storeMain;
    public SceneObject? listObj;
    public Template? goodsItemTemplate, contentTemplate, subItemTemplate;
    public ScrollRect? goodsListScrollRect;
    public SceneObject? goodsListArrowButton;
    public readonly Dictionary<int, SceneObject> subMenuInfo = new();
    public readonly Dictionary<int, Dictionary<int, StoreSubItem>> subMenuItemInfo = new();
    public readonly Dictionary<int, JsonDictionary> subMenuSelectedInfo = new();
    public int selectedTab, oldSelectedTab = -1;
    public readonly List<int> oldSelectedSubCateID = new();
    /// <summary>The tabs' pages by tab; a page not made yet (its tab not shown since the answer) is null.</summary>
    public List<SceneObject?> contentList = new();

    protected override void Awake()
    {
        s_slot.Claim(this);
    }

    /// <summary>The goods items the store's pool keeps ready.</summary>
    public const int PooledGoodsItems = 5;

    private bool _poolFilling;

    // The scene's pools exist once every object of the scene is awake. The store opens on its main
    // page, which shows no goods item: the pool's items are made one a frame after the start rather
    // than in its frame (a list shown before then makes the ones it takes).
    protected override void Start()
    {
        if (listObj is not null)
            _poolFilling = Spawner.Register(SPAWNER_POOL_TYPE.STORE, listObj.Transform, goodsItemTemplate, PooledGoodsItems, SPAWNER_CACHE_TYPE.UNLIMIT, madeNow: 0);
        _poolStartFrame = Time.FrameCount;
    }

    private int _poolStartFrame = -1;

    protected override void Update()
    {
        if (FirstPageWaiting)
        {
            if (Time.FrameCount != _firstPageFrame) FinishFirstPage();
        }
        else if (_poolFilling && Time.FrameCount != _poolStartFrame) _poolFilling = Spawner.Fill(SPAWNER_POOL_TYPE.STORE);
    }

    // The catalogue's answer makes the tabs and selects the opening one; the page that tab shows is
    // filled in the next frame, so the answer's frame does not pay for both. A tab chosen meanwhile
    // fills it first, so every choice sees the store as the one filled at once.
    private StoreTabItem? _firstPage;
    private int _firstPageFrame = -1;

    /// <summary>Whether the opening tab's page waits for the frame after the answer.</summary>
    public bool FirstPageWaiting => _firstPage is not null;

    /// <summary>Fills the opening tab's page now if it waits.</summary>
    public void FinishFirstPage()
    {
        if (_firstPage is not { } item) return;
        _firstPage = null;
        Select(item);
    }

    protected override void OnDestroy()
    {
        s_slot.Release(this);
    }

    public virtual void OnUpdateNotify(STATUS status)
    {
        if (status != STATUS.kTabLoad || storeScene is null || storeTab is null) return;
        storeTab.onSelectedTab -= SelectedTab;
        storeTab.onSelectedTab += SelectedTab;
        selectedTab = 0;
        oldSelectedTab = -1;
        oldSelectedSubCateID.Clear();
        subMenuInfo.Clear();
        subMenuItemInfo.Clear();
        subMenuSelectedInfo.Clear();
        foreach (var page in contentList) if (page is not null) Destroy(page);
        contentList = new List<SceneObject?>();
        _firstPage = null;
        _firstPageFrame = Time.FrameCount;
        for (int i = 0; i < storeTab.tabNames.Count; i++)
        {
            oldSelectedSubCateID.Add(0);
            contentList.Add(null);
        }
        storeScene.storeNotify.NotifyToList(STATUS.kContentsLoad);
    }

    /// <summary>
    /// Makes the tab's page (its sub-category menu and notice) if it is not made yet: the answer's frame
    /// makes only the page of the tab it shows, each other one is made when its tab is first chosen, in
    /// its place among its siblings, so the store is the one whose pages were all made at once.
    /// </summary>
    public void EnsurePage(int tab)
    {
        if (tab < 0 || tab >= contentList.Count || contentList[tab] is not null || storeScene is null) return;
        if (contentTemplate?.Instantiate(Transform) is not { } page) return;
        if (contentList.Skip(tab + 1).FirstOrDefault(p => p is not null) is { } next) page.Transform.SiblingIndex = next.Transform.SiblingIndex;
        page.Transform.LocalScale = Vector3.One;
        contentList[tab] = page;
        if (page.Transform.Find("SubMenu") is { } menu) MakeSubMenu(tab, menu.SceneObject);
        if (page.Transform.Find("Notice") is { } notice && notice.Find("NoticeText")?.SceneObject.GetComponent<Text>() is { } text)
        {
            if (storeScene.cateInfo.GetDictionary(StoreTab_0.Key(tab)) is { } info)
            {
                var n = info.GetString("notice");
                if (n.Length > 0)
                {
                    notice.SceneObject.SetActive(true);
                    text.Value = n;
                }
            }
            else notice.SceneObject.SetActive(false);
        }
        page.SetActive(false);
    }

    /// <summary>Makes every page not made yet.</summary>
    public void EnsureAllPages()
    {
        for (int i = 0; i < contentList.Count; i++) EnsurePage(i);
    }

    private void MakeSubMenu(int tab, SceneObject menu)
    {
        menu.SetActive(false);
        subMenuInfo[tab] = menu;
        if (storeScene?.subCateInfo.GetDictionary(StoreTab_0.Key(tab)) is not { } names) return;
        var items = new Dictionary<int, StoreSubItem>();
        var j = 0;
        foreach (var (key, name) in names)
        {
            if (subItemTemplate?.Instantiate(menu.Transform) is not { } o || o.GetComponent<StoreSubItem>() is not { } item) continue;
            o.Transform.LocalScale = Vector3.One;
            o.RectTransform!.AnchoredPosition = new Vector2(StoreLayout.SubItemStart + j * StoreLayout.SubItemStep, 0);
            item.onSubClick = OnSubClick;
            o.SetActive(true);
            item.index = j;
            item.subCateID = int.Parse((string)key, System.Globalization.CultureInfo.InvariantCulture);
            if (item.subCateName is not null) item.subCateName.Value = name as string ?? "";
            item.menuEnabled = j == 0;
            items[j] = item;
            j++;
        }
        subMenuItemInfo[tab] = items;
        subMenuSelectedInfo[tab] = new JsonDictionary { ["selected"] = 0L, ["oldSelected"] = 0L };
    }

    public virtual void SelectedTab(StoreTabItem item)
    {
        if (oldSelectedTab == -1 && _firstPage is null && Time.FrameCount == _firstPageFrame)
        {
            _firstPage = item;
            selectedTab = item.tabIndex;
            store.selectedTabIdx = item.tabIndex;
            return;
        }
        FinishFirstPage();
        Select(item);
    }

    private void Select(StoreTabItem item)
    {
        selectedTab = item.tabIndex;
        store.selectedTabIdx = item.tabIndex;
        if (selectedTab == oldSelectedTab) return;
        EnsurePage(selectedTab);
        for (int k = 0; k < contentList.Count; k++) contentList[k]?.SetActive(k == selectedTab);
        if (subMenuInfo.TryGetValue(selectedTab, out var menu)) menu.SetActive(true);
        if (oldSelectedTab != -1 && subMenuInfo.TryGetValue(oldSelectedTab, out var old)) old.SetActive(false);
        oldSelectedTab = selectedTab;
        ShowContents();
        StoreTabEventTracking(selectedTab);
        FillPage();
        if (goodsListArrowButton is not null)
            goodsListArrowButton.SetActive(QTL_Environment_0.Instance.isQuilnStorePC && selectedTab != store.mainTab);
    }

    public abstract void ShowContents();

    public virtual void StoreTabEventTracking(int tab) { }

    protected abstract void FillClassPage();

    private void FillPage()
    {
        var shared = store;
        if (selectedTab == shared.classTab) FillClassPage();
        else if (selectedTab == shared.mainTab) ShowStoreMain();
        else storeList?.SetList(selectedTab, selectedTab < oldSelectedSubCateID.Count ? oldSelectedSubCateID[selectedTab] : 0);
    }

    /// <summary>The main page with the special offers when there are any, else with the recommended slots.</summary>
    public virtual void ShowStoreMain()
    {
        var shared = store;
        storeMain?.Show(shared.specialOfferInfoList.Count > 0 ? shared.specialOfferInfoList.Cast<StoreRecommendGoodsInfo?>().ToList() : shared.recommendGoodsInfoList);
    }

    public void OnSubClick(StoreSubItem item)
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        if (subMenuSelectedInfo.TryGetValue(selectedTab, out var info))
        {
            var old = (int)info.GetLong("oldSelected");
            info["selected"] = (long)item.index;
            if (item.index == old) return;
            SetSubMenuEnabled(selectedTab, old, item);
            info["oldSelected"] = (long)item.index;
        }
        if (selectedTab < oldSelectedSubCateID.Count) oldSelectedSubCateID[selectedTab] = item.subCateID;
        storeList?.SetList(selectedTab, item.subCateID);
    }

    public void SetSubMenuEnabled(int tab, int oldPosition, StoreSubItem? item)
    {
        if (!subMenuItemInfo.TryGetValue(tab, out var items)) return;
        if (items.TryGetValue(oldPosition, out var old)) old.menuEnabled = false;
        var chosen = item ?? items.GetValueOrDefault(0);
        if (chosen is not null) chosen.menuEnabled = true;
    }
}

/// <summary>The store's contents with the class page and its three class items.</summary>
public sealed class StoreContents : StoreContents_0
{
    public SceneObject? subMenuBG, classContainer, emptyGoods;
    public ScrollRect? classListScrollRect;
    public StoreClassItem? silverItem, goldItem, royalItem;

    private static readonly IReadOnlyDictionary<string, string> s_trackingCodes = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["실속팩"] = "ben", ["클래스몰"] = "classmall", ["메인"] = "main", ["카드"] = "card", ["바로구매"] = "nowbuy", ["하우몰"] = "howmall",
        ["알뜰팩"] = "eco", ["최근 구매 상품"] = "main", ["꾸미기"] = "deco", ["추천"] = "main", ["아이템"] = "item", ["핫딜"] = "hotdeal",
        ["클래스"] = "class", ["다이아"] = "dia",
    };

    public static string TrackingCode(string categoryName) => s_trackingCodes.GetValueOrDefault(categoryName, "unknown");

    public override void ShowContents()
    {
        var shared = store;
        var isClass = selectedTab == shared.classTab;
        var isMain = selectedTab == shared.mainTab;
        listObj?.SetActive(!isClass && !isMain);
        storeList?.SceneObject.SetActive(!isClass && !isMain);
        classContainer?.SetActive(isClass);
        if (!isMain) storeMain?.Hide();
        if (goodsListScrollRect is not null) goodsListScrollRect.Enabled = !isClass && !isMain;
        if (classListScrollRect is not null) classListScrollRect.Enabled = isClass;
        subMenuBG?.SetActive(!isMain);
    }

    public override void StoreTabEventTracking(int tab)
    {
        var name = storeTab is not null && tab < storeTab.tabNames.Count ? storeTab.tabNames[tab] : "";
        AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.GOODS_IMP,
            new Dictionary<string, string> { ["which"] = TrackingCode(name), ["location"] = "shop" });
    }

    protected override void FillClassPage()
    {
        var shared = store;
        var items = new[] { silverItem, goldItem, royalItem };
        foreach (var item in items) item?.Clear();
        var received = new HashSet<StoreClassItem>();
        if (shared.goodsInfo.TryGetValue(selectedTab, out var tab) && tab.TryGetValue(0, out var all))
            foreach (var goods in all.Values)
            {
                goods.classMoney = storeScene?.GetClassMoney(goods.goodsID) ?? 0;
                if (ClassItemOf(goods.goodsName, items) is not { } item) continue;
                if (IsRegularOffer(goods, QTL_Environment_0.Instance)) item.AddRegularInfo(goods);
                else item.AddGoodsInfo(goods);
                received.Add(item);
            }
        emptyGoods?.SetActive(received.Count == 0);
        foreach (var item in received) item.UpdateItem();
    }

    /// <summary>The class item a class goods belongs to by its name: silver, gold, royal, or none.</summary>
    public static T? ClassItemOf<T>(string goodsName, IReadOnlyList<T?> silverGoldRoyal) where T : class =>
        goodsName.Contains("실버", StringComparison.Ordinal) ? silverGoldRoyal[0]
        : goodsName.Contains("골드", StringComparison.Ordinal) ? silverGoldRoyal[1]
        : goodsName.Contains("로얄", StringComparison.Ordinal) ? silverGoldRoyal[2] : null;

    /// <summary>A regular class offer: a regular goods not priced "R" or "D", on a Google Play edition or the PC store build.</summary>
    public static bool IsRegularOffer(StoreGoodsInfo goods, QTL_Environment_0 env) =>
        goods.autoPaymentGoods && goods.priceType is not ("R" or "D") && (env.isGooglePlayMarket || env.isQuilnStorePC);
}

/// <summary>One entry of a sub-category menu.</summary>
public abstract class StoreSubItem_0 : Behaviour
{
    public Text? subCateName;
    public Action<StoreSubItem>? onSubClick;
    public int subCateID;
    public int index = -1;

    public virtual bool menuEnabled { set { } }

    public void OnClick() => onSubClick?.Invoke((StoreSubItem)this);
}

public sealed class StoreSubItem : StoreSubItem_0
{
    public Image? bg;

    public override bool menuEnabled
    {
        set
        {
            if (bg is not null && OutGameUIData.Instance is { } data) bg.Sprite = value ? data.sub_tab_on : data.sub_tab_off;
            if (subCateName is not null) subCateName.Color = value ? Color.FromBytes(205, 224, 238, 255) : Color.FromBytes(255, 255, 255, 199);
        }
    }
}
