/*
 * Buys dia for real money, with extra rules for goods whose effect code marks them as plus.
 * StartPurchase and the detail popup's buy button both lead to CheckPurchase, which lets
 * ReqPurchase run only after the guest, plus and paybook checks; DiaChargePurchase goes around
 * them. The effect the user already holds, looked up by effect code, drives both the extension
 * rule and the detail popup's texts.
 */
using System.Globalization;
using Matgo.Core;
using BEFORE = Matgo.Game.OutGame.Kit.Purchase.PurchasePopupListBefore_0.PURCHASE_BEFORE_POPUP;

namespace Matgo.Game.OutGame.Kit.Purchase;

/// <summary>A real-money dia purchase; a plus goods when its effect code holds "plus".</summary>
public sealed class PurchaseDia : PurchaseBase
{
    public string detailImageUrl, effectCode, infoItemDescrption, infoItemDescrption2;
    public eDETAIL_TYPE detailType;
    public bool isPlusProduct;

    public PurchaseDia(CallBackPurchaseResult? callback, eBUY_PAGE buyPage, int price, string goodsID, string goodsName, string detailImageUrl,
        string effectCode, string desc, string desc2, eDETAIL_TYPE detailType, string newsTrackingCode)
    {
        this.detailImageUrl = detailImageUrl ?? "";
        this.effectCode = effectCode ?? "";
        infoItemDescrption = desc ?? "";
        infoItemDescrption2 = desc2 ?? "";
        this.detailType = detailType;
        // The match is case-sensitive and on any part of the code, so "holidayplus" counts as plus
        // here too, though CheckOwningPeriodEffExtendible excludes it.
        isPlusProduct = this.effectCode.Contains("plus", StringComparison.Ordinal);
        initInfo(callback, buyPage, eCURRENCY.REALMONEY, eTYPE.NONE, goodsID, goodsName, price, 1, newsTrackingCode, this.detailImageUrl, 0, 0);
    }

    /// <summary>
    /// A range over the enum's numeric values: members added or reordered between these two pages
    /// change which ones count.
    /// </summary>
    private bool IsLobbyPlus => infoBuyPage is >= eBUY_PAGE.CHANNEL_DIAPLUS_EXTENSION and <= eBUY_PAGE.CHANNEL_MONEYPLUS_EXTENSION;

    public override string ToString() => base.ToString() + "/effectCode=" + effectCode + "/detailType=" + detailType + "/isPlusProduct=" + isPlusProduct;

    public override void StartPurchase() => CheckPurchase();

    public override void CheckDetailPopup(bool isDetailPopup)
    {
        // For the pages in IsLobbyPlus the touch event waits until the buy button in
        // OnDetailPopup; other pages send it here.
        if (!IsLobbyPlus) GoodsTouchEventTracking();
        ShowDetailPopup(isDetailPopup, detailType);
    }

    /// <summary>The dia charge popup's entry: straight to the balance check, without the detail, plus or paybook rules.</summary>
    public void DiaChargePurchase()
    {
        GoodsTouchEventTracking();
        NotifyStarted(this);
        ReqPurchase();
    }

    /// <summary>
    /// Null when there is no effect table or no entry for this code; read anew on each access.
    /// </summary>
    private JsonDictionary? HeldEffect => User.periodEffInfo is { } t && t.TryGetValue(effectCode, out var e) ? e : null;

    /// <summary>
    /// Example: with renew_recommend_day 7, a held effect with 7 or fewer days left can be
    /// extended, one with 8 cannot. Without a held effect the answer is false.
    /// </summary>
    public override bool CheckOwningPeriodEffExtendible() =>
        isPlusProduct && HeldEffect is { } e && !effectCode.Contains("holidayplus", StringComparison.Ordinal)
        && e.GetLong("renew_recommend_day") >= e.GetLong("remain_day");

    public override List<string> GetDetailPopupMsg()
    {
        // The texts are positional, so their order must be kept.
        if (!isPlusProduct)
            return detailType == eDETAIL_TYPE.TEMPLATE ? [detailUrl, infoDispName, infoItemDescrption, infoItemDescrption2] : base.GetDetailPopupMsg();
        var label = "구매하기";
        var note = "";
        if (HeldEffect is { } e)
        {
            var n = e.GetLong("remain_day");
            note = n == 0
                ? infoDispName + "가 <color=#C50000>오늘</color> 만료됩니다."
                : infoDispName + string.Format(CultureInfo.InvariantCulture, " 만료까지 <color=#C50000>{0}</color>일 남았습니다.", n);
            // An effect held but not yet extendible turns the buy label into a plain confirm
            // label; with nothing held the buy label stays and the note is empty.
            if (!CheckOwningPeriodEffExtendible()) label = "확인";
        }
        return [detailUrl, label, "상세 보기", note];
    }

    public override bool OnDetailPopup(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        switch (type)
        {
            case POPUP_BUTTON_TYPE.IMAGE: return false;
            case POPUP_BUTTON_TYPE.BUY:
                if (IsLobbyPlus) GoodsTouchEventTracking();
                CheckPurchase();
                return true;
            default: CallBackResult(ePURCHASE_RESULT.CANCEL_USER); return true;
        }
    }

    public void CheckPurchase()
    {
        if (isPlusProduct)
        {
            if (User.isAnonymous && QTL_Environment.Instance.storeType != eSTORE_TYPE.APPLE_STORE)
            {
                PurchaseManager.Expect()?.changeJoinPopup?.OnRegularChangeJoinPopup();
                return;
            }
            if (!CheckPlus(effectCode)) return;
        }
        // Runs for ordinary dia as well as plus goods, and only a true result goes on to the
        // purchase request.
        if (PurchaseManager.CheckPaybook(this, effectCode)) ReqPurchase();
    }
}
