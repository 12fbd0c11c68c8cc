/*
 * Opens the golden car popups and fills the two that show data. Each opening method goes through
 * Open, which creates the popup from its record and gives it a receiver and texts. The goods
 * detail popup is then filled at once from the shared goods list, while the entry list popup is
 * handed the shared state and builds its table in its own Start. GoldCarEntryList feeds that
 * table, and each cell formats one entry. Other screens reach the popup list through the static
 * instance, which is set in Awake and cleared in OnDestroy.
 */
using System.Globalization;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.GoldCar;

/// <summary>The raffle's popups, each opened with the receiver's further step and its texts.</summary>
public sealed class GoldCarPopupList : PopupList
{
    public const string Folder = "GoldCarPopup/";

    public PopupPrefab endPopup = new(Folder + "End", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab entryOverPopup = new(Folder + "EntryOver", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab entryConfirmPopup = new(Folder + "EntryConfirm", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab starLackPopup = new(Folder + "StarLack", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab entryEndPopup = new(Folder + "EntryEnd", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab entryFailPopup = new(Folder + "EntryFail", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab entryNoPopup = new(Folder + "EntryNo", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab goodsNormalDetailPopup = new(Folder + "GoodsNormalDetail", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab goodsHighDetailPopup = new(Folder + "GoodsHighDetail", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab noticePopup = new(Folder + "Notice", ePOPUP_TYPE.LOCAL_NORMAL);
    public PopupPrefab entryListPopup = new(Folder + "EntryList", ePOPUP_TYPE.LOCAL_NORMAL);

    /// <summary>The golden car's state of this lobby visit, handed by the scene's builder.</summary>
    public GoldCarShared goldCar = null!;

    public static GoldCarPopupList? instance { get; private set; }

    /// <summary>
    /// The static field outlives the scene's objects, so a callback that clears it is registered
    /// once, when the type is first used.
    /// </summary>
    static GoldCarPopupList() => ProcessState.Register(() => instance = null);

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Clears the field only if it still points here; if another list's Awake has already
        // replaced it, that one stays reachable.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// A null receiver is replaced by Closes, so SetPopup gets a callback either way. When no popup
    /// could be opened the result is null, which callers must allow for.
    /// </summary>
    private Popup? Open(PopupPrefab record, Popup_0.OnPopupButtonClick? receiver, string[] texts)
    {
        var popup = OpenPopup<Popup>(record);
        popup?.SetPopup(receiver ?? Closes, texts);
        return popup;
    }

    public Popup? OpenEndPopup(Popup_0.OnPopupButtonClick? receiver) => Open(endPopup, receiver, []);
    public Popup? OpenEntryOverPopup(Popup_0.OnPopupButtonClick? receiver) => Open(entryOverPopup, receiver, []);
    public Popup? OpenEntryConfirmPopup(Popup_0.OnPopupButtonClick? receiver, string[] pParams) => Open(entryConfirmPopup, receiver, pParams);
    public Popup? OpenStarLackPopup(Popup_0.OnPopupButtonClick? receiver) => Open(starLackPopup, receiver, []);
    public Popup? OpenEntryEndPopup(Popup_0.OnPopupButtonClick? receiver) => Open(entryEndPopup, receiver, []);
    public Popup? OpenEntryFailPopup(string errorDesc, Popup_0.OnPopupButtonClick? receiver) => Open(entryFailPopup, receiver, [errorDesc]);
    public Popup? OpenEntryNoPopup(string goldCarName, Popup_0.OnPopupButtonClick? receiver) => Open(entryNoPopup, receiver, [goldCarName]);
    public Popup? OpenNoticePopup(Popup_0.OnPopupButtonClick? receiver) => Open(noticePopup, receiver, []);
    public Popup? OpenEntryListPopup(Popup_0.OnPopupButtonClick? receiver)
    {
        var popup = Open(entryListPopup, receiver, []);
        // Must be set before the popup's Start runs, because Start reads the entries from it.
        if (popup is GoldCarEntryListPopup entries) entries.goldCar = goldCar;
        return popup;
    }

    /// <summary>
    /// Default receiver, answering true to whichever button is pressed.
    /// </summary>
    private static bool Closes(POPUP_BUTTON_TYPE button, Popup? popup) => true;

    public Popup? OpenGoodsDetailPopup(int goodsIndex, Popup_0.OnPopupButtonClick? receiver)
    {
        var goods = goldCar.goldCarGoodsInfo;
        // Returns null and opens nothing when the goods aren't loaded or the index doesn't fit:
        // with three goods, 0 to 2 are accepted.
        if (goods == null || goodsIndex < 0 || goodsIndex >= goods.Count) return null;
        // The goods type picks one of two prefabs; both are filled by the same detail code if
        // their popup is a GoldCarGoodsDetailPopup.
        var popup = Open(goods[goodsIndex].goodsType == eGC_GOODS_TYPE.HIGH ? goodsHighDetailPopup : goodsNormalDetailPopup, receiver, []);
        (popup as GoldCarGoodsDetailPopup)?.SetGoodsDetailUI(goods, goodsIndex);
        return popup;
    }
}

/// <summary>A goods' label, name, picture and detail picture.</summary>
public sealed class GoldCarGoodsDetailPopup : SimpleBasePopup
{
    public Image? goodsLabel;
    public Text? goodsName, goodsCaption;
    public ImageOnline2? goodsImage, detailImage;

    /// <summary>
    /// Fills whichever parts the prefab has, so the high and normal layouts may leave fields unset.
    /// An index outside the list changes nothing.
    /// </summary>
    public void SetGoodsDetailUI(List<GoldCarGoodsInfo> goods, int goodsIndex)
    {
        if ( goodsIndex < 0 || goodsIndex >= goods.Count) return;
        var info = goods[goodsIndex];
        if (goodsLabel != null && GoldCarUIData.Label(info) is { } label) goodsLabel.Sprite = label;
        if (goodsCaption != null) goodsCaption.Value = GoldCarUIData.LabelCaption(GoldCarUIData.LabelName(info.goodsType, info.labelType));
        if (goodsName != null) goodsName.Value = info.goodsName;
        // Pictures are requested only for a non-empty address; otherwise the image keeps what it
        // already shows.
        if (info.imgUrl.Length > 0) goodsImage?.Load(info.imgUrl);
        if (info.detailUrl.Length > 0) detailImage?.Load(info.detailUrl);
    }
}

/// <summary>The player's past entries in a vertical table.</summary>
public sealed class GoldCarEntryListPopup : SimpleBasePopup
{
    public GoldCarEntryList? entryList;
    /// <summary>The golden car's state of this lobby visit, handed by the popup list that opens it.</summary>
    public GoldCarShared goldCar = null!;
    /// <summary>
    /// Set once the table has been built, so a repeated Start doesn't build it again; it stays
    /// false while there is no entryList.
    /// </summary>
    private bool initialised;

    protected override void Start()
    {
        if (!initialised && entryList != null)
        {
            initialised = true;
            entryList.InitTableView(goldCar.goldCarEntryInfo);
        }
        base.Start();
    }
}

/// <summary>
/// Connects the generic table to the entries: the table works with a count and cell indexes, and
/// UpdateCell turns an index into that entry's texts.
/// </summary>
public sealed class GoldCarEntryList : QTLTableView<GoldCarEntryListItem>
{
    /// <summary>
    /// The caller's own list, not a copy. The table learns its length only in InitTableView, so
    /// that must be called again after entries are added or removed.
    /// </summary>
    private List<GoldCarEntryInfo>? entries;

    public void InitTableView(List<GoldCarEntryInfo>? shown)
    {
        // Stored before Init, so any cell update made while the table is set up finds the entries.
        // A null list gives an empty table with count 0.
        entries = shown;
        var count = entries?.Count ?? 0;
        Init(count);
        UpdateCount(count, true);
    }

    public override void UpdateCell(int index, GoldCarEntryListItem cell) => cell.SetInfo(entries, index);

    /// <summary>
    /// A partial refresh rewrites the whole cell, since its texts all come from the one entry.
    /// </summary>
    public override void UpdateCellPart(int index, GoldCarEntryListItem cell) => UpdateCell(index, cell);
}

/// <summary>One past entry: its date "yy.MM.dd", time "HH:mm", goods, stars spent and entry count.</summary>
public sealed class GoldCarEntryListItem : QTLTableViewItem
{
    public Text? entryDate, entryTime, goodsName, spendStar, entryCnt;

    public void SetInfo(List<GoldCarEntryInfo>? entries, int entryIndex)
    {
        // An index that no longer fits leaves the cell's present texts in place.
        if (entries == null || entryIndex < 0 || entryIndex >= entries.Count) return;
        var e = entries[entryIndex];
        var (date, time) = Stamp(e.entryDate);
        if (entryDate != null) entryDate.Value = date;
        if (entryTime != null) entryTime.Value = time;
        if (goodsName != null) goodsName.Value = e.goodsName;
        if (spendStar != null) spendStar.Value = e.spendStar.ToString(CultureInfo.InvariantCulture);
        if (entryCnt != null) entryCnt.Value = e.applyCnt.ToString(CultureInfo.InvariantCulture) + "회";
    }

    /// <summary>
    /// Needs exactly fourteen digits, year to seconds. The year is cut to two digits and the
    /// seconds are dropped, so a time part of 140530 shows as 14:05. Null, malformed or impossible
    /// values give two empty strings instead of an exception, and the cell then shows no date or
    /// time.
    /// </summary>
    public static (string Date, string Time) Stamp(string entryDate) =>
        DateTime.TryParseExact(entryDate, "yyyyMMddHHmmss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var t)
            ? (string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}", t.ToString("yy", CultureInfo.InvariantCulture), t.ToString("MM", CultureInfo.InvariantCulture), t.ToString("dd", CultureInfo.InvariantCulture)),
               string.Format(CultureInfo.InvariantCulture, "{0}:{1}", t.ToString("HH", CultureInfo.InvariantCulture), t.ToString("mm", CultureInfo.InvariantCulture)))
            : ("", "");
}
