/*
 * Runs the store's home page. StoreMain_0.Show places the two columns once and hands the records
 * to StoreMainGoodsList, which deals the previous, current and next record to its pages; each
 * StoreMainGoods_0 then shows the one StoreMainGoodsItem_0 that fits the record's design. A turn
 * slides the content sideways, then deals the pages afresh around the new index and puts the
 * content back to zero. The store state is passed down this chain and must be set at each step
 * before the records are. Two routine handles, one for the slide and one for the automatic turn,
 * keep at most one of each tracked.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Store;

/// <summary>The store's main page: the left column with the time bonus and the carousel of recommended slots or special offers.</summary>
public abstract class StoreMain_0 : Behaviour
{
    public Template? leftTemplate, mainTemplate;
    /// <summary>
    /// Null until first placed, then kept and reused by later calls to Show.
    /// </summary>
    public SceneObject? leftContent, mainContent;

    public const string NoSlots = "shop_slot_info 없는데 메인 탭 컨텐츠 표시하려고 함";

    /// <summary>The store's state of this lobby visit, handed by the scene's builder.</summary>
    public StoreShared store = null!;

    /// <summary>
    /// With no records it reports an assertion and leaves the page as it was, shown or hidden.
    /// </summary>
    public void Show(IReadOnlyList<StoreRecommendGoodsInfo?> records)
    {
        if (records.Count == 0)
        {
            GlobalPopup_0.AssertToChannel(false, "SM00", NoSlots);
            return;
        }
        SceneObject.SetActive(true);
        Init();
        if (mainContent?.GetComponentInChildren<StoreMainGoodsList>() is not { } list) return;
        // Must precede SetMainGoodsListUI, which passes the store on to the pages straight away.
        list.store = store;
        list.SetMainGoodsListUI(records);
    }

    /// <summary>
    /// Runs on every Show: the columns are placed just once, but the time-bonus timer is started
    /// each time. A column whose template gave nothing stays null and is tried again on the next
    /// call.
    /// </summary>
    public virtual void Init()
    {
        leftContent ??= Place(leftTemplate);
        mainContent ??= Place(mainTemplate);
        leftContent?.GetComponentInChildren<TimeBonusUnlimitLottery>()?.StartTimer();
    }

    private SceneObject? Place(Template? template)
    {
        if (template?.Instantiate(Transform) is not { } o) return null;
        o.Transform.LocalPosition = Vector3.Zero;
        o.Transform.LocalScale = Vector3.One;
        return o;
    }

    public void Hide() => SceneObject.SetActive(false);
}

public sealed class StoreMain : StoreMain_0 { }

/// <summary>
/// The carousel: three pages (previous, current, next) over the records, "{i}/{n}", arrows, a drag to
/// either side, and a turn by itself every 8 seconds while more than one record shows and no page is held.
/// </summary>
public sealed class StoreMainGoodsList : Behaviour
{
    public const float AUTO_SLIDE_TIME = 8, LIST_INTERVAL_SPACE = 20, LIST_DEFAULT_WIDTH = 786, TURN_TIME = 0.3f;

    public Text? indexText;
    public Button? prevBtn, nextBtn;
    public RectTransform? viewContent, maskRectTransform;
    public DragEventHelper? dragHelper;
    public readonly List<StoreMainGoods> listItem = new();
    /// <summary>The store's state of this lobby visit, handed by the main page.</summary>
    public StoreShared store = null!;
    public List<StoreRecommendGoodsInfo?> curInfoList = new();
    public int currentIndex, nextIndex, maxIndex;
    public float itemWidth = LIST_DEFAULT_WIDTH;
    /// <summary>
    /// Handles of the pending automatic turn and of the running slide; null when there is none.
    /// </summary>
    private Routine? _autoRolling, _turn;
    private bool _playingTween;

    /// <summary>Whether the carousel turns by itself now (for the tests and the held page).</summary>
    public bool IsAutoRolling => _autoRolling is { IsDone: false };

    /// <summary>
    /// Dragging right brings in the previous record, dragging left the next. The pages must be in
    /// listItem by now, since their press helpers are connected here once.
    /// </summary>
    protected override void Start()
    {
        if (dragHelper is not null)
        {
            dragHelper.OnRightDrag = Prev;
            dragHelper.OnLeftDrag = Next;
        }
        foreach (var page in listItem)
            if (page.GetComponent<StoreMainGoodsItemScaleUpEventHelper>() is { } press)
            {
                press.OnItemScaleUp = () => MaskScaleUp = true;
                press.OnItemScaleDown = () => MaskScaleUp = false;
            }
    }

    /// <summary>
    /// Starts over at the first record. A running slide is stopped first, because it would
    /// otherwise finish later with an index meant for the old records. One record alone gets no
    /// arrows, drag or automatic turn.
    /// </summary>
    public void SetMainGoodsListUI(IReadOnlyList<StoreRecommendGoodsInfo?> records)
    {
        curInfoList = records.ToList();
        if (curInfoList.Count == 0) return;
        PlayingTween = false;
        StopAutoRolling();
        if (_turn is not null) StopRoutine(_turn);
        _turn = null;
        // Set before CurrentIndex, whose setter prints it in the counter.
        maxIndex = curInfoList.Count;
        CurrentIndex = 0;
        var several = curInfoList.Count > 1;
        prevBtn?.SceneObject.SetActive(several);
        nextBtn?.SceneObject.SetActive(several);
        if (dragHelper is not null) dragHelper.Enabled = several;
        if (several) StartAutoRolling();
    }

    /// <summary>
    /// Setting it deals the records to the pages again, even for the same index. A value past the
    /// end is ignored; callers pass zero or more.
    /// </summary>
    public int CurrentIndex
    {
        get => currentIndex;
        set
        {
            if (value >= curInfoList.Count) return;
            currentIndex = value;
            // Back to zero in the same step as the new deal, so the record that slid in stays in
            // the middle.
            if (viewContent is not null) viewContent.AnchoredPosition = Vector2.Zero;
            var n = curInfoList.Count;
            for (int k = 0; k < listItem.Count && k < 3; k++)
            {
                // Wraps at both ends: with 5 records and value 0, the pages get 4, 0 and 1. With 2
                // records both side pages hold the same one.
                var record = curInfoList[(value + k - 1 + n) % n];
                // Pages stand one width plus gap apart: at the default width, -806, 0 and 806.
                listItem[k].SceneObject.RectTransform!.AnchoredPosition = new Vector2((k - 1) * (itemWidth + LIST_INTERVAL_SPACE), 0);
                listItem[k].ShowMainGoods(record, store);
            }
            if (indexText is not null) indexText.Value = Counter(value, maxIndex);
        }
    }

    /// <summary>
    /// Turns the zero-based index into a one-based one: index 0 of 5 reads 1/5, with the total
    /// fainter.
    /// </summary>
    public static string Counter(int index, int count) =>
        string.Format(CultureInfo.InvariantCulture, "{0}<color=#ffffff55>/{1}</color>", index + 1, count);

    /// <summary>
    /// Locks just the arrow buttons during a slide; a drag or the automatic turn still reaches
    /// Turn.
    /// </summary>
    public bool PlayingTween
    {
        get => _playingTween;
        set
        {
            _playingTween = value;
            if (prevBtn is not null) prevBtn.Interactable = !value;
            if (nextBtn is not null) nextBtn.Interactable = !value;
        }
    }

    public void Prev() => Turn(-1);
    public void Next() => Turn(1);

    private void Turn(int step)
    {
        if (curInfoList.Count < 2) return;
        // Adding the count keeps the remainder from going negative: from 0 of 5, a step of -1
        // gives 4.
        var target = (currentIndex + step + curInfoList.Count) % curInfoList.Count;
        // A slide cut short has not changed currentIndex, so the target counts from the last
        // record that settled.
        if (_turn is not null) StopRoutine(_turn);
        _turn = StartRoutine(Slide(step < 0 ? itemWidth : -itemWidth, target));
        // Restarts the wait, so a turn by hand is followed by a full 8 seconds.
        StartAutoRolling();
    }

    private IEnumerator Slide(float to, int target)
    {
        float t = 0;
        while (t < TURN_TIME)
        {
            t += Time.DeltaTime;
            PlayingTween = true;
            // Halfway, at 0.15 s, the content stands at half the distance; the cap keeps a long
            // frame from overshooting.
            if (viewContent is not null) viewContent.AnchoredPosition = new Vector2(to * Math.Min(1, t / TURN_TIME), 0);
            yield return null;
        }
        CurrentIndex = target;
        PlayingTween = false;
        _turn = null;
    }

    public void StartAutoRolling()
    {
        if (curInfoList.Count < 2) return;
        // Drops the earlier wait, so calling this repeatedly never leaves two turns pending.
        StopAutoRolling();
        _autoRolling = StartRoutine(AutoRoll());
    }

    public void StopAutoRolling()
    {
        if (_autoRolling is not null) StopRoutine(_autoRolling);
        _autoRolling = null;
    }

    private IEnumerator AutoRoll()
    {
        yield return new WaitForSeconds(AUTO_SLIDE_TIME);
        // Cleared before Next, which restarts the rolling through Turn; otherwise StopAutoRolling
        // would stop this very routine while it is running. That restart is also what keeps the
        // carousel going, as each routine turns just once.
        _autoRolling = null;
        Next();
    }

    /// <summary>A held page widens the window by 20 on every side and stops the turning; released, both go back.</summary>
    public bool MaskScaleUp
    {
        set
        {
            // Without a mask the whole setter is skipped, so holding a page does not pause the
            // turning either.
            if (maskRectTransform is null) return;
            maskRectTransform.OffsetMin = value ? new Vector2(-20, -20) : Vector2.Zero;
            maskRectTransform.OffsetMax = value ? new Vector2(20, 20) : Vector2.Zero;
            if (value) StopAutoRolling();
            else StartAutoRolling();
        }
    }

    /// <summary>
    /// The button versions add the click sound; drags and automatic turns call Prev and Next
    /// directly and stay silent.
    /// </summary>
    public void OBB_OnPrev()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        Prev();
    }

    public void OBB_OnNext()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        Next();
    }
}

/// <summary>A carousel page's press: down widens at once, up narrows half a second later unless pressed again.</summary>
public sealed class StoreMainGoodsItemScaleUpEventHelper : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Action? OnItemScaleUp, OnItemScaleDown;
    private Routine? _release;

    public void OnPointerDown(PointerEventData eventData)
    {
        // Cancels a release still waiting its half second, so a quick second press keeps the
        // window wide without a flicker.
        if (_release is not null) StopRoutine(_release);
        _release = null;
        OnItemScaleUp?.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData) => _release = StartRoutine(Release());

    private IEnumerator Release()
    {
        yield return new WaitForSeconds(0.5f);
        _release = null;
        OnItemScaleDown?.Invoke();
    }
}

/// <summary>One carousel page: one main item per design, the one of its record shown.</summary>
public abstract class StoreMainGoods_0 : Behaviour
{
    public StoreMainGoodsItem? goodsTypeA, goodsTypeB, goodsTypeC, goodsTypeD, goodsTypeDownload, goodsTypeSpecialOffer;
    public StoreMainGoodsItem? currentMainGoodsItem;
    public StoreRecommendGoodsInfo? recommendGoodsInfo;

    public const string NoSlot = "상점홈 B Slot 정보가 없음.";

    /// <summary>
    /// Pages are reused for record after record, so every design is hidden first and at most one is
    /// shown. A null record reports an assertion and leaves the page blank, as does a design
    /// without an item.
    /// </summary>
    public void ShowMainGoods(StoreRecommendGoodsInfo? record, StoreShared store)
    {
        foreach (var item in new[] { goodsTypeA, goodsTypeB, goodsTypeC, goodsTypeD, goodsTypeDownload, goodsTypeSpecialOffer })
            item?.SceneObject.SetActive(false);
        recommendGoodsInfo = record;
        if (record is null)
        {
            GlobalPopup_0.AssertToChannel(false, "SMG01", NoSlot);
            return;
        }
        currentMainGoodsItem = CheckDesignType(record.designType);
        if (currentMainGoodsItem is null) return;
        currentMainGoodsItem.SceneObject.SetActive(true);
        // Set before AddMainGoodsInfo, which looks up the goods in it.
        currentMainGoodsItem.store = store;
        currentMainGoodsItem.AddMainGoodsInfo(record);
    }

    public virtual StoreMainGoodsItem? CheckDesignType(StoreRecommendGoodsInfo.eDESIGN_TYPE design) => design switch
    {
        StoreRecommendGoodsInfo.eDESIGN_TYPE.A => goodsTypeA,
        StoreRecommendGoodsInfo.eDESIGN_TYPE.B => goodsTypeB,
        StoreRecommendGoodsInfo.eDESIGN_TYPE.C => goodsTypeC,
        StoreRecommendGoodsInfo.eDESIGN_TYPE.D => goodsTypeD,
        StoreRecommendGoodsInfo.eDESIGN_TYPE.Image => goodsTypeDownload,
        StoreRecommendGoodsInfo.eDESIGN_TYPE.SpecialOffer => goodsTypeSpecialOffer,
        _ => null,
    };

    public void OnClick() => currentMainGoodsItem?.OnClick();
}

public sealed class StoreMainGoods : StoreMainGoods_0 { }

/// <summary>A main-page item: a goods item shown large, with its headline, description, price and, for a special offer, its time left.</summary>
public abstract class StoreMainGoodsItem_0 : StoreGoodsItem_0
{
    public Text? goodsHead, goodsName, goodsPrice, goodsDesc, bottomSubTitle, remainTimeText;
    public Image? priceIcon;
    public ImageDownload? goodsImageDownload;
    public SceneObject? loadingObj, remainTimeObj, effectObj;
    private Routine? _countdown;

    /// <summary>
    /// Fills the visuals, then resolves the record to its goods entry in the inherited goodsInfo.
    /// </summary>
    public void AddMainGoodsInfo(StoreRecommendGoodsInfo record)
    {
        SetUI(record);
        goodsInfo = record.GetStoreGoodsInfo(store);
    }

    /// <summary>
    /// The loading object shows first and goes away only when the picture has loaded; on failure it
    /// stays. Special offers and image designs are mostly picture, while the default branch also
    /// fills in the texts.
    /// </summary>
    public virtual void SetUI(StoreRecommendGoodsInfo record)
    {
        loadingObj?.SetActive(true);
        switch (record.designType)
        {
            case StoreRecommendGoodsInfo.eDESIGN_TYPE.SpecialOffer:
                // Time and effect wait for the picture, so they do not appear over an empty frame.
                remainTimeObj?.SetActive(false);
                effectObj?.SetActive(false);
                goodsImageDownload?.Load(record.imageURL, ok =>
                {
                    loadingObj?.SetActive(!ok);
                    remainTimeObj?.SetActive(ok);
                    effectObj?.SetActive(ok);
                });
                // An item shown again must drop its earlier countdown, or two of them would write
                // to the same text.
                if (_countdown is not null) StopRoutine(_countdown);
                if (remainTimeText is not null)
                    _countdown = StartRoutine(QtlUtil.FunctionUtil.SetTimerTextCallBack(SecondsLeft(record, Time.UnscaledElapsed).ToString(CultureInfo.InvariantCulture),
                        remainTimeText, true, "", null));
                break;
            case StoreRecommendGoodsInfo.eDESIGN_TYPE.Image:
                goodsImageDownload?.Load(record.imageURL, ok => loadingObj?.SetActive(!ok));
                break;
            default:
                if (goodsHead is not null) goodsHead.Value = record.mainTitle;
                if (goodsName is not null) goodsName.Value = record.goodsName;
                if (goodsPrice is not null) goodsPrice.Value = record.price.ToString("N0", CultureInfo.InvariantCulture);
                // Has to follow the price text, because type M appends to it: 12000 becomes
                // "12,000" and then "12,000원".
                SetPriceIconstring(record.priceType);
                if (goodsDesc is not null) goodsDesc.Value = QtlUtil.FunctionUtil.ToRichText(record.goodsDesc.Replace("<br>", "\n", StringComparison.Ordinal));
                goodsImageDownload?.Load(record.imageURL, ok => loadingObj?.SetActive(!ok));
                if (bottomSubTitle is not null) bottomSubTitle.Value = record.subTitle;
                break;
        }
    }

    /// <summary>A special offer's seconds left, counted from when the catalogue was read.</summary>
    public static long SecondsLeft(StoreRecommendGoodsInfo record, float sinceStart) => Math.Max(0, (long)(record.remainAppTime - sinceStart));

    /// <summary>
    /// M is written with a suffix and no icon, B and D with a marble or dia icon. An empty or other
    /// type changes nothing, nor do B and D when the icon or the sprite table is missing.
    /// </summary>
    public virtual void SetPriceIconstring(string priceType)
    {
        if (string.IsNullOrEmpty(priceType)) return;
        var data = StoreUIData.Instance;
        switch (priceType)
        {
            case "M":
                priceIcon?.SceneObject.SetActive(false);
                if (goodsPrice is not null) goodsPrice.Value += "원";
                break;
            case "B" or "D" when priceIcon is not null && data is not null:
                priceIcon.Sprite = priceType == "B" ? data.title_price_marble : data.title_price_dia;
                // The two sprites may differ in size, so the icon takes the size of the one just
                // set.
                priceIcon.SetNativeSize();
                priceIcon.SceneObject.SetActive(true);
                break;
        }
    }
}

public sealed class StoreMainGoodsItem : StoreMainGoodsItem_0 { }
