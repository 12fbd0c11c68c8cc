using System.Globalization;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using AFTER = Matgo.Game.OutGame.Kit.Purchase.PurchasePopupListAfter_0.PURCHASE_AFTER_POPUP;

namespace Matgo.Game.OutGame.Store;

/// <summary>
/// One goods of a store list: its picture, name, price, corner mark and hot-deal state; a tap checks
/// the hot deal and buys through the purchase facade, and the result reloads the store or leaves it.
/// </summary>
public abstract class StoreGoodsItem_0 : Behaviour, CallBackPurchaseResult
{
    public const string HotDealStatePath = "shop/hotdeal_state";
    public const string SaleFailedTitle = "구매 실패";
    public const string SaleEnded = "해당 상품은 판매가 종료되었습니다.";
    public const string InvalidGoods = "유효하지 않은 상품 정보입니다.";
    public const string EventEndedTitle = "이벤트 종료 안내";
    public const string EventEnded = "해당 이벤트는 종료 되었습니다.";

    public SceneObject? bgObj, imageEffect, detailBtn, loadingBg;
    public Image? normalBg;
    public ImageDownload? imageObj;
    public Text? loadingTxt;
    public StoreGoodsItemContents? contents;
    public StoreGoodsItemHotDeal? hotDeal;
    public Button? button;
    public StoreGoodsInfo? goodsInfo;
    /// <summary>The store's state of this lobby visit, handed by the list that shows the item.</summary>
    public StoreShared store = null!;
    public QRVHandle qrvHandle = new();

    protected override void OnDestroy()
    {
        StopAllRoutines();
        qrvHandle.Destroy();
    }

    public void AddGoodsInfo(StoreGoodsInfo record)
    {
        goodsInfo = record;
        SetDesignType(record.designType);
        if (record.designType != PurchaseBase.eDESIGN_TYPE.IMAGE && contents is not null)
        {
            contents.dispName = record.goodsDispName;
            contents.priceType = record.priceType;
            contents.price = record.price;
            contents.labelType = record.goodsLabelType;
        }
        detailBtn?.SetActive(record.detailImageType is PurchaseBase.eDETAIL_TYPE.TEMPLATE or PurchaseBase.eDETAIL_TYPE.IMAGE or PurchaseBase.eDETAIL_TYPE.PROFILEUI);
        SetHotDeal(record);
        imageObj?.Load(record.imageURL, null);
    }

    public virtual void SetDesignType(PurchaseBase.eDESIGN_TYPE design)
    {
        imageEffect?.SetActive(false);
        var framed = true;
        var data = StoreUIData.Instance;
        switch (design)
        {
            case PurchaseBase.eDESIGN_TYPE.OUTLINE:
            case PurchaseBase.eDESIGN_TYPE.OUTLINE_EFFECT:
                if (normalBg is not null && data is not null) normalBg.Sprite = data.goods_bg_special;
                if (design == PurchaseBase.eDESIGN_TYPE.OUTLINE_EFFECT) imageEffect?.SetActive(true);
                break;
            case PurchaseBase.eDESIGN_TYPE.NORMAL:
                if (normalBg is not null && data is not null) normalBg.Sprite = data.goods_bg_normal;
                break;
            default:
                framed = false;
                break;
        }
        SetDownloadImage(framed);
        bgObj?.SetActive(framed);
        contents?.SceneObject.SetActive(framed);
        loadingBg?.SetActive(!framed);
    }

    public virtual void SetDownloadImage(bool framed) { }

    public virtual bool GetEnabled() => true;

    private void SetHotDeal(StoreGoodsInfo g)
    {
        if (hotDeal is null) return;
        StopAllRoutines();
        var view = HotDealView.Of(g, CoreClock.Now);
        hotDeal.Show(view);
        SetSoldOut(view.SoldOut);
        if (view.CountdownTo is { } end && hotDeal.minuteLabel is { } label)
            StartRoutine(QtlUtil.FunctionUtil.SetTimerTextCallBack(end, label, false, "", null));
    }

    private void SetSoldOut(bool soldOut)
    {
        hotDeal?.soldOutObj?.SetActive(soldOut);
        if (button is not null) button.Interactable = !soldOut;
    }

    public void OnClick()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        if (goodsInfo is not { } g) return;
        switch (HotDealView.TapOf(g, CoreClock.Now))
        {
            case HotDealTap.Buy:
                SetPurchase(false);
                break;
            case HotDealTap.Ended:
                OpenFailed(EventEndedTitle, EventEnded);
                break;
            default:
                var request = new HotDealStateRequest(g.goodsID);
                qrvHandle.ReqBusinessContentsJson(request.Path, request.ToJson(), OnHotDealState);
                break;
        }
    }

    private void OnHotDealState(string url, string json)
    {
        var read = HotDealStateAnswer.Read(json);
        GlobalPopup_0.AssertToChannel(read.Ok, read.ErrorCode, read.Reason);
        if (read.Answer is not { } state) return;
        var code = state.ResultCode;
        if (code == 1) SetPurchase(false);
        else OpenFailed(SaleFailedTitle, code == 0 ? SaleEnded : InvalidGoods);
    }

    /// <summary>The failure popup whose every button reloads the store.</summary>
    private static void OpenFailed(string title, string text) =>
        PurchasePopupListAfter_0.Expect()?.OpenPopup(AFTER.PURCHASE_FAILED)?.SetPopup((_, _) =>
        {
            StoreScene.ReloadStore();
            return true;
        }, [title, text, "", ""]);

    /// <summary>
    /// The detail button: the purchase opens its goods' detail popup first, and a profile item's popup
    /// plays its preview in the store's <see cref="StoreDetailPlayLayer"/>.
    /// </summary>
    public void OnDetailView() => SetPurchase(true);

    public virtual void SetPurchase(bool isDetailPopup)
    {
        if (goodsInfo is null) return;
        var page = PurchaseBase.eBUY_PAGE.UNKNOWN;
        StoreGoodsInfoUtil.GetBuyPage(goodsInfo.categoryName, ref page);
        PurchaseFacade.ReqPurchase(this, store, goodsInfo, page, isDetailPopup);
    }

    public virtual void OnPurchaseResult(bool success, PurchaseBase.ePURCHASE_RESULT result, PurchaseBase purchase)
    {
        switch (ResultOf(result, purchase))
        {
            case AfterPurchase.Lobby:
                QRVHandle.ChangeScene(pConst.Move.Channel, true);
                break;
            case AfterPurchase.Compensation:
                PurchasePopupListAfter_0.Expect()?.OpenPopup(AFTER.PLUS_MIN_REWARD)?.SetPopup(OnCompensationClosePopup, [purchase.infoDispName, purchase.infoDispName]);
                break;
            case AfterPurchase.Reload:
                StoreScene.ReloadStore();
                break;
        }
    }

    public enum AfterPurchase { Nothing, Lobby, Compensation, Reload }

    /// <summary>What a purchase result leads to: the first-buy refusal and a regular item to the lobby, a compensation to its popup, a success reloads.</summary>
    public static AfterPurchase ResultOf(PurchaseBase.ePURCHASE_RESULT result, PurchaseBase purchase) => result switch
    {
        PurchaseBase.ePURCHASE_RESULT.ERROR_FIRST_BUY => AfterPurchase.Lobby,
        PurchaseBase.ePURCHASE_RESULT.SUCCESS when purchase.infoCompensation => AfterPurchase.Compensation,
        PurchaseBase.ePURCHASE_RESULT.SUCCESS when purchase.infoBuyPage == PurchaseBase.eBUY_PAGE.SHOP_ITEM_REGULAR => AfterPurchase.Lobby,
        PurchaseBase.ePURCHASE_RESULT.SUCCESS => AfterPurchase.Reload,
        _ => AfterPurchase.Nothing,
    };

    public bool OnCompensationClosePopup(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        if (type == POPUP_BUTTON_TYPE.OK) QRVHandle.ChangeScene(pConst.Move.MyBagGift);
        else StoreScene.ReloadStore();
        return true;
    }
}

/// <summary>A goods item of the store's lists, framed 266 x 228 or, for the image design, 288 x 412.</summary>
public class StoreGoodsItem : StoreGoodsItem_0
{
    public override void SetDownloadImage(bool framed)
    {
        if (imageObj?.SceneObject.RectTransform is not { } rt) return;
        rt.SizeDelta = framed ? new Vector2(266, 228) : new Vector2(288, 412);
        rt.AnchoredPosition = framed ? Vector2.Zero : new Vector2(0, 8);
    }
}

/// <summary>A goods item's texts: two name lines, the price with its icon, the corner mark.</summary>
public sealed class StoreGoodsItemContents : Behaviour
{
    public Image? topMark, priceIcon;
    public Text? nameLabel_0, nameLabel_1, priceLabel, topMarkText;
    public SceneObject? strikeImg;
    private string _priceType = "", _labelType = "";

    public string dispName
    {
        set
        {
            if (nameLabel_0 is null || nameLabel_1 is null) return;
            var (first, second, strike) = NameLines(value);
            strikeImg?.SetActive(strike);
            nameLabel_0.SceneObject.SetActive(first is not null);
            nameLabel_1.SceneObject.SetActive(second is not null);
            nameLabel_0.Value = first ?? "";
            nameLabel_1.Value = second ?? "";
        }
    }

    /// <summary>
    /// The two name lines of a display name: a struck former price becomes a small yellow first line,
    /// "&lt;br&gt;" splits the lines; one line goes to the second label alone; an empty name shows neither.
    /// </summary>
    public static (string? First, string? Second, bool Strike) NameLines(string? name)
    {
        if (string.IsNullOrEmpty(name)) return (null, null, false);
        var strike = name.Contains("<strike>", StringComparison.Ordinal);
        // The first label is the small one: our text draws colour tags, so the struck price keeps only its colour.
        if (strike) name = name.Replace("<strike>", "<color=#ffcc00>", StringComparison.Ordinal).Replace("</strike>", "</color><br>", StringComparison.Ordinal);
        var parts = QtlUtil.FunctionUtil.ToRichText(name.Replace("<br>", "\n", StringComparison.Ordinal)).Split('\n');
        return parts.Length >= 2 ? (parts[0], parts[1], strike) : (null, parts[0], strike);
    }

    public string priceType
    {
        set
        {
            _priceType = value ?? "";
            if (priceIcon is null) return;
            var sprite = StoreUIData.Instance is { } data ? _priceType switch { "D" => data.store_dia, "B" => data.store_marble, "S" => data.store_star, _ => null } : null;
            priceIcon.SceneObject.SetActive(sprite is not null);
            if (sprite is null) return;
            priceIcon.Sprite = sprite;
            priceIcon.SetNativeSize();
        }
    }

    public int price
    {
        set
        {
            if (priceLabel is null) return;
            priceLabel.SceneObject.SetActive(_priceType.Length > 0);
            priceLabel.Value = PriceText(value, _priceType);
        }
    }

    /// <summary>The word on a corner mark's plate.</summary>
    public static string MarkText(string code) => code switch { "H" => "HOT", "N" => "NEW", "S" => "SALE", _ => "" };

    /// <summary>A grouped price, in won for real money.</summary>
    public static string PriceText(long price, string priceType) => price.ToString("N0", CultureInfo.InvariantCulture) + (priceType == "M" ? "원" : "");

    public string labelType
    {
        set
        {
            if (topMark is null) return;
            _labelType = value ?? "";
            var sprite = StoreUIData.Instance is { } data ? _labelType switch { "H" => data.top_mark_hot, "N" => data.top_mark_new, "S" => data.top_mark_sale, _ => null } : null;
            topMark.SceneObject.SetActive(sprite is not null);
            if (sprite is not null) topMark.Sprite = sprite;
            if (topMarkText is not null) topMarkText.Value = MarkText(_labelType);
        }
    }
}

/// <summary>A goods item's hot-deal part: the caption, the countdown or pieces left, the urgency mark and the sold-out cover.</summary>
public sealed class StoreGoodsItemHotDeal : Behaviour
{
    public Text? minuteLabel, titleLabel;
    public SceneObject? minuteSprite, soldOutObj;

    public void Show(HotDealView view)
    {
        SceneObject.SetActive(view.Shown);
        minuteLabel?.SceneObject.SetActive(view.LabelsShown);
        titleLabel?.SceneObject.SetActive(view.LabelsShown && view.Caption is not null);
        if (titleLabel is not null) titleLabel.Value = view.Caption ?? "";
        minuteSprite?.SetActive(view.Urgent);
        if (minuteLabel is not null && view.Count is { } count) minuteLabel.Value = count.ToString("N0", CultureInfo.InvariantCulture) + "개";
    }
}

public enum HotDealTap { Buy, Ended, AskServer }

/// <summary>What a goods item shows of its hot deal at a moment, and what a tap on it does.</summary>
public sealed record HotDealView(bool Shown, bool LabelsShown, bool Urgent, string? Caption, int? Count, string? CountdownTo, bool SoldOut)
{
    public const string TimeCaption = "남은 시간";
    public const string CountCaption = "남은 개수";

    private static readonly HotDealView None = new(false, false, false, null, null, null, false);
    private static readonly HotDealView NoDates = new(true, false, false, null, null, null, false);

    public static DateTime? Date(string? text) =>
        DateTime.TryParseExact(text, "yyyyMMddHHmmss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : null;

    private static bool NoDate(StoreGoodsInfo g) => g.hotDealStartDate.Length == 0 && g.hotDealEndDate.Length == 0;

    /// <summary>
    /// A deal with only one of its two dates cannot be placed in time: it counts as no hot deal (our
    /// choice), as a deal without dates does, so it is bought as any goods.
    /// </summary>
    private static bool NotADeal(StoreGoodsInfo g) => g.hotDealID <= 0 || Date(g.hotDealStartDate) is null || Date(g.hotDealEndDate) is null;

    public static HotDealView Of(StoreGoodsInfo g, DateTime now)
    {
        if (g.hotDealID <= 0) return None;
        if (NoDate(g) || NotADeal(g)) return NoDates;
        if (g.hotDealReadyCnt == 0)
        {
            var urgent = (Date(g.hotDealEndDate)!.Value - now).TotalSeconds < 86400;
            return new HotDealView(true, true, urgent, urgent ? null : TimeCaption, null, g.hotDealEndDate, false);
        }
        var left = g.hotDealReadyCnt - g.hotDealSellCnt;
        if (left <= 0) return new HotDealView(true, true, false, CountCaption, 0, null, true);
        var few = left * 10 <= g.hotDealReadyCnt;
        return new HotDealView(true, true, few, few ? null : CountCaption, left, null, false);
    }

    public static HotDealTap TapOf(StoreGoodsInfo g, DateTime now)
    {
        if (NotADeal(g)) return HotDealTap.Buy;
        var ended = g.hotDealReadyCnt == 0
            ? now < Date(g.hotDealStartDate)!.Value || now > Date(g.hotDealEndDate)!.Value
            : g.hotDealReadyCnt - g.hotDealSellCnt <= 0;
        return ended ? HotDealTap.Ended : HotDealTap.AskServer;
    }
}
