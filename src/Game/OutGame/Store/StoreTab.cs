/*
 * Builds the store's tab bar from the catalogue answer and keeps one selected tab lit. On
 * kApiRecv, BuildIndex fills the shared indexes, goods maps, labels and tab names, and kTabLoad is
 * announced; on kContentsLoad, MakeTab creates the tab items from those names, StartingTab picks
 * one and SelectTab raises onSelectedTab. The first status must therefore come before the second.
 * Clicks on a StoreTabItem and the top bar's shortcuts end in the same event, which each item
 * answers by switching its lit face on or off. A tab is identified throughout by its position in
 * the catalogue.
 */
using System.Globalization;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using STATUS = Matgo.Core.pConst.Store.STORE_LOADING_STATUS;

namespace Matgo.Game.OutGame.Store;

/// <summary>
/// The store's tab bar and catalogue index: one tab per catalogue category, the shared tab indexes by
/// category name, the tab the opening target selects, and the dia, card and item tabs the top bar asks for.
/// </summary>
public partial class StoreTab_0 : Behaviour, IUpdateNotify<STATUS>
{
    /// <summary>
    /// Claimed in Awake and released in OnDestroy, so Instance follows the life of the scene's tab
    /// bar.
    /// </summary>
    private static readonly ProcessSlot<StoreTab_0> s_slot = new();

    public static StoreTab_0? Instance => s_slot.Value;

    /// <summary>
    /// Raised with the chosen item; MakeTab subscribes each item it creates, so one call lights the
    /// chosen tab and darkens the others.
    /// </summary>
    public event Action<StoreTabItem>? onSelectedTab;
    public StoreScene? storeScene;
    /// <summary>The store's state of this lobby visit, handed by the scene's builder.</summary>
    public StoreShared store = null!;
    public Template? tabTemplate;
    public SceneObject? layoutGroup;
    /// <summary>
    /// A navigation target, not a position; BuildIndex translates it into selectedTabIdx, the
    /// position in the bar.
    /// </summary>
    public pConst.Move tabIndex = pConst.Move.Store;
    public int selectedTabIdx;
    /// <summary>
    /// In catalogue order: the place of a name here is its tab's index, the same number that keys
    /// goodsInfo and, through Key, cateInfo.
    /// </summary>
    public readonly List<string> tabNames = new();
    public readonly List<StoreTabItem> tabItems = new();

    /// <summary>Category name → the shared index it sets and the target that selects it.</summary>
    private static readonly IReadOnlyDictionary<string, (Action<StoreShared, int> Set, pConst.Move Target)> s_categories =
        new Dictionary<string, (Action<StoreShared, int>, pConst.Move)>(StringComparer.Ordinal)
        {
            // Several names may set the same index. If the catalogue holds more than one of them
            // the later overwrites the earlier: "카드" at tab 2 and "실속팩" at tab 4 leave cardTab at
            // 4.
            ["메인"] = ((s, i) => s.mainTab = i, pConst.Move.StoreMain),
            ["추천"] = ((s, i) => s.mainTab = i, pConst.Move.StoreMain),
            ["다이아"] = ((s, i) => s.diaCateID = i, pConst.Move.StoreRubyDia),
            ["아이템"] = ((s, i) => s.itemTab = i, pConst.Move.StoreItem),
            ["알뜰팩"] = ((s, i) => s.itemTab = i, pConst.Move.StoreItem),
            ["클래스"] = ((s, i) => s.classTab = i, pConst.Move.StoreClass),
            ["패키지"] = ((s, i) => s.classTab = i, pConst.Move.StoreClass),
            ["카드"] = ((s, i) => s.cardTab = i, pConst.Move.StoreCard),
            ["실속팩"] = ((s, i) => s.cardTab = i, pConst.Move.StoreCard),
            ["바로구매"] = ((s, i) => s.cardTab = i, pConst.Move.StoreCard),
            ["머니템"] = ((s, i) => s.cardTab = i, pConst.Move.StoreCard),
            ["핫딜"] = ((s, i) => s.hotDealTab = i, pConst.Move.StoreHotDeal),
            ["꾸미기"] = ((s, i) => s.decoTab = i, pConst.Move.StoreDeco),
        };

    public const string NoSubCategory = "없음";
    public const string AllGoods = "전체";

    protected override void Awake()
    {
        s_slot.Claim(this);
        tabIndex = OpeningTab(QRVHandle_0.currentScene);
    }

    protected override void OnDestroy()
    {
        s_slot.Release(this);
        onSelectedTab = null;
    }

    /// <summary>The target that opened the store; the plain store opens on the main tab.</summary>
    public static pConst.Move OpeningTab(pConst.Move target) => target == pConst.Move.Store ? pConst.Move.StoreMain : target;

    public virtual void OnUpdateNotify(STATUS status)
    {
        if (storeScene is null) return;
        if (status == STATUS.kApiRecv)
        {
            // Fills the store state before kTabLoad goes out, so listeners to that status find the
            // finished index.
            selectedTabIdx = BuildIndex(storeScene.storeInfo, tabIndex, store, storeScene.cateInfo, storeScene.subCateInfo, tabNames);
            storeScene.storeNotify.NotifyToList(STATUS.kTabLoad);
        }
        else if (status == STATUS.kContentsLoad)
        {
            // The items must exist before StartingTab runs, because IsTabIndexAvailable measures
            // tabItems, not tabNames.
            MakeTab();
            var shared = store;
            shared.selectedTabIdx = StartingTab(shared, selectedTabIdx, IsTabIndexAvailable);
            SelectTab(shared.selectedTabIdx);
            // The badge is read from the label BuildIndex stored under the same key; a tab without
            // a label gets an empty text.
            for (int i = 0; i < tabItems.Count; i++)
                setTabPost(i, storeScene.cateInfo.GetDictionary(Key(i))?.GetString("label_type") ?? "");
        }
    }

    /// <summary>The tab to show: the opening target's when none is remembered, else the remembered one, or the card tab when that is gone.</summary>
    public static int StartingTab(StoreShared shared, int targetTab, Func<int, bool> available)
    {
        // -1 means no tab is remembered. With four tabs, a remembered 2 is kept, while a
        // remembered 5 fails the check and gives cardTab.
        if (shared.selectedTabIdx == -1) return targetTab;
        return available(shared.selectedTabIdx) ? shared.selectedTabIdx : shared.cardTab;
    }

    /// <summary>
    /// Invariant digits, so that the text key written by BuildIndex is the one looked up later,
    /// whatever the device's culture.
    /// </summary>
    public static string Key(int tab) => tab.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Builds the catalogue index from "shop_goods_list": the shared tab indexes, the goods of each tab by
    /// sub-category and order number (the first goods of an order number in a category wins), the
    /// categories' badges and notices and the sub-category names. Gives the tab the target selects, 0 when none.
    /// </summary>
    public static int BuildIndex(JsonDictionary storeInfo, pConst.Move target, StoreShared shared, JsonDictionary cateInfo, JsonDictionary subCateInfo,
        List<string> tabNames)
    {
        // The caller's containers are emptied and refilled in place, so a repeated answer replaces
        // the former catalogue instead of adding to it.
        cateInfo.Clear();
        subCateInfo.Clear();
        tabNames.Clear();
        shared.Clear();
        var selected = 0;
        var tab = 0;
        foreach (var (nameKey, categoryValue) in storeInfo)
        {
            var name = nameKey as string ?? "";
            // A name missing from the table still gets its tab, goods and label; it merely sets no
            // shared index and cannot be selected by a target.
            if (s_categories.TryGetValue(name, out var match))
            {
                // OpeningTab is applied here too, so a plain Store target matches the main
                // categories. When two categories share the target, the later one stays selected.
                if (OpeningTab(target) == match.Target) selected = tab;
                match.Set(shared, tab);
            }
            tabNames.Add(name);
            var category = categoryValue as JsonDictionary ?? new JsonDictionary();
            // The key "없음" marks a flat category; without it, each key of the category is a
            // sub-category name.
            var hasSubs = !category.HasKey(NoSubCategory);
            var label = new JsonDictionary { ["label_type"] = "", ["notice"] = "", ["label_dp_start"] = "", ["label_dp_end"] = "" };
            if (!hasSubs && category.GetList(NoSubCategory) is { Count: > 0 } plain) ReadLabel(plain[0], label);
            var names = new JsonDictionary();
            if (hasSubs) names[Key(0)] = AllGoods;
            var maps = new Dictionary<int, SortedDictionary<int, StoreGoodsInfo>>();
            var all = new SortedDictionary<int, StoreGoodsInfo>();
            // Slot 0 is kept for the "전체" view when there are sub-categories, so they count from
            // 1: keys A and B give 0 = all, 1 = A, 2 = B. A flat category puts its own list in
            // slot 0, so slot 0 can be read in both cases.
            var sub = hasSubs ? 1 : 0;
            foreach (var (subKey, subValue) in category)
            {
                var list = subValue as JsonList;
                // The label comes from the first goods of the first sub-category only; if that
                // list is empty, the four label texts stay empty.
                if (hasSubs && sub == 1 && list is { Count: > 0 }) ReadLabel(list[0], label);
                var map = new SortedDictionary<int, StoreGoodsInfo>();
                for (int i = 0; list is not null && i < list.Count; i++)
                {
                    if (list[i] is not { } entry) continue;
                    var order = (int)entry.GetLong("order_no");
                    // Checked against the whole category, not the current list: order 3 in the
                    // first sub-category keeps a second order 3 out of a later sub-category's map
                    // as well.
                    if (all.ContainsKey(order)) continue;
                    var goods = SetGoodsInfo(entry, name);
                    all[order] = goods;
                    map[order] = goods;
                }
                maps.TryAdd(sub, map);
                if (hasSubs) names[Key(sub)] = subKey as string ?? "";
                sub++;
            }
            if (hasSubs)
            {
                // Holds the same StoreGoodsInfo objects as the sub-category maps, so a change to
                // one goods shows in both views.
                maps[0] = all;
                subCateInfo[Key(tab)] = names;
            }
            cateInfo[Key(tab)] = label;
            shared.goodsInfo[tab] = maps;
            tab++;
        }
        return selected;
    }

    /// <summary>
    /// Renames the server's keys to those the bar reads, such as "shop_desc" to "notice"; a null
    /// entry leaves the label as it was.
    /// </summary>
    private static void ReadLabel(JsonDictionary? first, JsonDictionary label)
    {
        if (first is null) return;
        label["label_type"] = first.GetString("label_type");
        label["notice"] = first.GetString("shop_desc");
        label["label_dp_start"] = first.GetString("label_type_dp_start");
        label["label_dp_end"] = first.GetString("label_type_dp_end");
    }

    public void MakeTab()
    {
        // Each old item is unsubscribed before it is destroyed; otherwise the next selection would
        // still call it.
        foreach (var item in tabItems)
        {
            onSelectedTab -= item.OnTabItemChanged;
            Destroy(item.SceneObject);
        }
        tabItems.Clear();
        if (tabTemplate is null || layoutGroup is null) return;
        float x = 0;
        for (int i = 0; i < tabNames.Count; i++)
        {
            var obj = tabTemplate.Instantiate(layoutGroup.Transform);
            if (obj?.GetComponent<StoreTabItem>() is not { } item) continue;
            tabItems.Add(item);
            onSelectedTab += item.OnTabItemChanged;
            var width = SetTabDesign(item, i);
            var rt = obj.RectTransform!;
            obj.Transform.LocalScale = Vector3.One;
            rt.SizeDelta = new Vector2(width, StoreTab.Const.TAB_ON_HEIGHT);
            // The anchor position is the tab's middle, while x tracks its left edge. A 110-wide
            // main tab in front is centred at 55 and moves x to 114, so a 160-wide tab after it is
            // centred at 194 and moves x to 278.
            rt.AnchoredPosition = new Vector2(x + width / 2, 0);
            x += width + StoreTab.Const.TAB_SPACING;
            item.tab = this;
            item.tabIndex = i;
            // Relies on the index BuildIndex stored, so the bar has to be made after the catalogue
            // is read.
            if (i == store.hotDealTab) item.IsHotDealTab = true;
        }
    }

    /// <summary>The tab's look and width: the main tab a star and 110, the hot-deal tab its own faces and 170, any other its name and 160.</summary>
    public virtual float SetTabDesign(StoreTabItem item, int index)
    {
        // Goes by the exact name, not the shared index: "추천" also sets mainTab but is drawn as an
        // ordinary named tab of width 160.
        var name = tabNames[index];
        if (name == "메인")
        {
            item.tabName = "";
            item.IsStoreMainTab = true;
            return StoreTab.Const.TAB_STORE_MAIN_WIDTH;
        }
        if (name == "핫딜")
        {
            item.tabName = "";
            return StoreTab.Const.TAB_STORE_HOTDEAL_WIDTH;
        }
        item.tabName = name;
        return StoreTab.Const.TAB_STORE_WIDTH;
    }

    public bool IsTabIndexAvailable(int index) => index >= 0 && index < tabItems.Count;

    /// <summary>
    /// An index outside the bar raises no event, so the tab lit before stays lit.
    /// </summary>
    public void SelectTab(int index)
    {
        if (!IsTabIndexAvailable(index)) return;
        onSelectedTab?.Invoke(tabItems[index]);
    }

    internal void OnClickTabItem(StoreTabItem item) => onSelectedTab?.Invoke(item);

    public void setTabPost(int index, string text)
    {
        if (IsTabIndexAvailable(index)) tabItems[index].tabPost = text;
    }

    public void OnDiaTab() => SelectShared(store.diaCateID);
    public void OnCardTab() => SelectShared(store.cardTab);
    public void OnItemTab() => SelectShared(store.itemTab);

    private void SelectShared(int index)
    {
        if (index != -1) SelectTab(index);
    }
}

/// <summary>The store's tab bar.</summary>
public sealed class StoreTab : StoreTab_0
{
    public static class Const
    {
        public const float TAB_OFF_HEIGHT = 66, TAB_ON_HEIGHT = 75, TAB_STORE_MAIN_WIDTH = 110, TAB_STORE_WIDTH = 160, TAB_STORE_HOTDEAL_WIDTH = 170;
        public const float TAB_SPACING = 4;
    }
}

/// <summary>One tab of the store's bar: its faces on and off, its name, icon and badge.</summary>
public sealed class StoreTabItem : Behaviour
{
    public StoreTab_0? tab;
    public SceneObject? activeTab;
    public TabPostTxt? noticeTxt;
    public Text? activeTabName, deactiveTabName;
    public Image? activeTabBg, deactiveTabBg, activeTabIcon, deactiveTabIcon;
    public Text? hotDealLabel;
    public int tabIndex = -1;

    public string tabName
    {
        set
        {
            // Both labels are written or neither, so the lit and unlit faces cannot show different
            // names.
            if (activeTabName is null || deactiveTabName is null) return;
            activeTabName.Value = value;
            deactiveTabName.Value = value;
        }
    }

    public bool IsHotDealTab
    {
        set
        {
            // Only true has an effect; setting false does not bring the ordinary faces back.
            // Without the UI data the tab keeps its template look.
            if (!value || OutGameUIData.Instance is not { } data) return;
            hotDealLabel?.SceneObject.SetActive(true);
            if (activeTabBg is not null) activeTabBg.Sprite = data.hotdealTabOn;
            if (deactiveTabBg is not null) deactiveTabBg.Sprite = data.hotdealTabOff;
        }
    }

    public bool IsStoreMainTab
    {
        set
        {
            if (!value || OutGameUIData.Instance?.tabIconsStar is not { } star) return;
            foreach (var icon in new[] { activeTabIcon, deactiveTabIcon })
            {
                if (icon is null) continue;
                icon.Sprite = star;
                // Comes after the sprite is assigned, because the native size is taken from the
                // current sprite.
                icon.SetNativeSize();
                icon.SceneObject.SetActive(true);
            }
        }
    }

    public string tabPost
    {
        set => noticeTxt?.setPost(value, TabPostTxt_0.TABPOST_TYPE.TABPOST_TYPE_BASIC);
    }

    public void OnClickTabItem()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        // A click on the tab already lit plays the sound but raises no event, so its contents are
        // not selected again.
        if (tab is null || activeTab is null || activeTab.ActiveSelf) return;
        tab.OnClickTabItem(this);
    }

    public void OnTabItemChanged(StoreTabItem selected) => activeTab?.SetActive(selected == this);
}
