/*
 * Covers portal-cash goods other than classes, with a shared base for the detail texts and the Buy
 * button, one class for single purchases and one for subscribed goods. StartPurchase passes the
 * guard and goes to ConfirmPopup, which applies the paybook check and opens a popup whose handler
 * runs OnBuy with the matching request. Single purchases add rules for plus goods and for too
 * little cash. The effect code drives these choices: it marks plus goods, finds the held effect
 * and is passed to the paybook check.
 */
using System.Globalization;
using Matgo.Core;
using BEFORE = Matgo.Game.OutGame.Kit.Purchase.PurchasePopupListBefore_0.PURCHASE_BEFORE_POPUP;

namespace Matgo.Game.OutGame.Kit.Purchase.QuilnCash;

/// <summary>What the item and the regular (subscribed) item bought with portal cash share: their records and detail texts.</summary>
public abstract class PurchaseGoodsQuilnCash : PurchaseQuilnCash
{
    public string infoItemDescrption, infoItemDescrption2, effectCode;
    public eDETAIL_TYPE popupType;
    /// <summary>
    /// Stands in for reward money in the limit check of OnBuy, since the constructor passes zero
    /// for both rewards to initInfo.
    /// </summary>
    public long infoItemEffect;

    protected PurchaseGoodsQuilnCash(CallBackPurchaseResult? callback, eBUY_PAGE buyPage, int price, string goodsID, string dispName, eCURRENCY currency,
        eTYPE type, string desc, long itemEffect, string detailUrl, string effectCode, string desc2, eDETAIL_TYPE popupType)
    {
        infoItemDescrption = desc ?? "";
        infoItemDescrption2 = desc2 ?? "";
        infoItemEffect = itemEffect;
        this.effectCode = effectCode ?? "";
        this.popupType = popupType;
        initInfo(callback, buyPage, currency, type, goodsID, dispName, price, 1, "", detailUrl, 0, 0);
    }

    public override string ToString() => base.ToString() + "/infoItemEffect=" + infoItemEffect + "/effectCode=" + effectCode;

    public override void CheckDetailPopup(bool isDetailPopup)
    {
        GoodsTouchEventTracking();
        ShowDetailPopup(isDetailPopup, popupType);
    }

    /// <summary>
    /// NONE has no texts and IMAGE uses the base ones; any other type gets four texts whose order
    /// matters, because the popup looks refer to them by position.
    /// </summary>
    public override List<string> GetDetailPopupMsg() => popupType switch
    {
        eDETAIL_TYPE.NONE => [],
        eDETAIL_TYPE.IMAGE => base.GetDetailPopupMsg(),
        _ => [detailUrl, infoDispName, infoItemDescrption, infoItemDescrption2],
    };

    public override bool OnDetailPopup(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        switch (type)
        {
            case POPUP_BUTTON_TYPE.IMAGE: return false;
            case POPUP_BUTTON_TYPE.BUY: StartPurchase(); return true;
            default: CallBackResult(ePURCHASE_RESULT.CANCEL_USER); return true;
        }
    }

    /// <summary>The buy button of the confirmation: the money-limit warning first (it keeps the popup), then <paramref name="buy"/>.</summary>
    protected bool OnBuy(POPUP_BUTTON_TYPE type, Popup? popup, bool checkWillOver, Func<bool> buy)
    {
        if (type != POPUP_BUTTON_TYPE.BUY)
        {
            CallBackResult(ePURCHASE_RESULT.CANCEL_USER);
            return true;
        }
        // The check runs only when asked for, and a warning stops the request while keeping the
        // confirmation open. Otherwise the popup closes whatever the request returns, as its
        // result is not used.
        if (checkWillOver && CheckIsWillOver(infoItemEffect, popup)) return false;
        buy();
        return true;
    }
}

/// <summary>A goods bought with portal cash that is no class and no subscription: plus, paybook and the other items.</summary>
public sealed class PurchaseItemQuilnCash : PurchaseGoodsQuilnCash
{
    public int infoItemPeriod;
    public readonly bool isPlusProduct;

    public PurchaseItemQuilnCash(CallBackPurchaseResult? callback, eBUY_PAGE buyPage, int price, string goodsID, string dispName, eCURRENCY currency,
        eTYPE type, string desc, long itemEffect, int period, string detailUrl, string effectCode, string desc2, eDETAIL_TYPE popupType)
        : base(callback, buyPage, price, goodsID, dispName, currency, type, desc, itemEffect, detailUrl, effectCode, desc2, popupType)
    {
        infoItemPeriod = period;
        // Reads the field, which the base constructor has already turned from null into an empty
        // string, not the parameter. The match is case-sensitive and also takes in holidayplus
        // codes, so those count as plus goods that cannot be extended.
        isPlusProduct = this.effectCode.Contains("plus", StringComparison.Ordinal);
    }

    public override string ToString() => base.ToString() + "/infoItemPeriod=" + infoItemPeriod + "/isPlusProduct=" + isPlusProduct;

    /// <summary>Every plus goods but the holiday plus may be bought again before it ends.</summary>
    public static bool isExtendiblePeriodEffectCode(string effectCode) => !(effectCode ?? "").Contains("holidayplus", StringComparison.Ordinal);

    /// <summary>
    /// Null both when there is no effect table and when it has no entry for this code; callers
    /// treat either as not held.
    /// </summary>
    private JsonDictionary? HeldEffect => User.periodEffInfo is { } table && table.TryGetValue(effectCode, out var held) ? held : null;

    /// <summary>
    /// Renewal opens once the days left fall to the recommended number or below: with a
    /// recommendation of 7, 5 days left gives true and 10 gives false. Goods that are not held give
    /// false too.
    /// </summary>
    public override bool CheckOwningPeriodEffExtendible() =>
        isPlusProduct && HeldEffect is { } held && isExtendiblePeriodEffectCode(effectCode) && held.GetLong("renew_recommend_day") >= held.GetLong("remain_day");

    public override List<string> GetDetailPopupMsg()
    {
        if (!isPlusProduct) return base.GetDetailPopupMsg();
        // A plus goods not yet held is offered with the buy caption and an empty note, as there is
        // no expiry to report.
        if (HeldEffect is not { } held) return [detailUrl, "구매하기", "상세 보기", ""];
        var days = held.GetLong("remain_day");
        var note = days == 0 ? infoDispName + "가 <color=#C50000>오늘</color> 만료됩니다."
            : infoDispName + string.Format(CultureInfo.InvariantCulture, " 만료까지 <color=#C50000>{0}</color>일 남았습니다.", days);
        // While the held plus is outside its renewal window the caption is 확인 instead of 구매하기, but
        // the note still tells the days left.
        return [detailUrl, CheckOwningPeriodEffExtendible() ? "구매하기" : "확인", "상세 보기", note];
    }

    public override void StartPurchase()
    {
        if (Guard("PIQC")) ConfirmPopup();
    }

    public void ConfirmPopup()
    {
        // Guests are stopped before the plus and paybook checks, so they see only the guest
        // notice; goods that are not plus skip this rule.
        if (isPlusProduct && IsGuest)
        {
            GuestNotice();
            return;
        }
        if (isPlusProduct && !CheckPlus(effectCode)) return;
        if (!PurchaseManager.CheckPaybook(this, effectCode)) return;
        // Too little cash: the page request offers the top-up.
        if (Assets.quilnCash < infoValue) ReqPurchase();
        else Before(BEFORE.ITEM_PURCHASE_CONFIRM, OnConfirmPopup);
    }

    /// <summary>
    /// Plus goods skip the money-limit warning; the other goods are measured by their item effect.
    /// </summary>
    public new bool OnConfirmPopup(POPUP_BUTTON_TYPE type, Popup? popup) => OnBuy(type, popup, !isPlusProduct, ReqPurchase);
}

/// <summary>A subscribed goods bought with portal cash: agreed on the regular-purchase popup, paid on the pay-now page.</summary>
public sealed class PurchaseRegularQuilnCash : PurchaseGoodsQuilnCash
{
    /// <summary>
    /// The price as coloured text for the regular-purchase popup; 12000 becomes 12,000원, grouped
    /// the same way whatever the device's culture.
    /// </summary>
    public readonly string descString;

    public PurchaseRegularQuilnCash(CallBackPurchaseResult? callback, eBUY_PAGE buyPage, int price, string goodsID, string dispName, eCURRENCY currency,
        eTYPE type, string desc, long itemEffect, string detailUrl, string effectCode, string desc2, eDETAIL_TYPE popupType)
        : base(callback, buyPage, price, goodsID, dispName, currency, type, desc, itemEffect, detailUrl, effectCode, desc2, popupType) =>
        descString = string.Format(CultureInfo.InvariantCulture, "<color=#C50000>{0}원</color> ", price.ToString("N0", CultureInfo.InvariantCulture));

    public override void StartPurchase()
    {
        if (Guard("PIQC")) ConfirmPopup();
    }

    public void ConfirmPopup()
    {
        // When the list or the popup is missing, the null-conditional calls end here without
        // opening anything or reporting a result to the callback.
        if (PurchaseManager.CheckPaybook(this, effectCode))
            PurchasePopupListBefore_0.Expect()?.OpenPopup<RegularPurchasePopup_0>(BEFORE.CLASS_REGULAR_PURCHASE)?.SetPopup(OnConfirmPopup, descString, infoDispName);
    }

    /// <summary>
    /// The money-limit check is on for subscribed goods, and passing it sends the regular request
    /// instead of the one for a single purchase.
    /// </summary>
    public new bool OnConfirmPopup(POPUP_BUTTON_TYPE type, Popup? popup) => OnBuy(type, popup, true, ReqRegularPurchase);
}
