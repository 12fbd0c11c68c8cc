/*
 * Describes one lucky-chance goods and carries its purchase up to the request. The constructor
 * picks the currency and fills the base record; StartPurchase or the detail popup's buy button
 * then leads to CheckPurchase, which calls ReqPurchase only when the reward money still fits under
 * the held-money limit.
 */
using Matgo.Core;
using System.Globalization;

namespace Matgo.Game.OutGame.Kit.Purchase;

/// <summary>The lobby's lucky-chance goods.</summary>
public sealed class PurchaseLuckyChance : PurchaseBase
{
    public string infoImageURL;

    public PurchaseLuckyChance(CallBackPurchaseResult? callback, eTYPE type, int price, string goodsID, string dispName, string imageURL,
        bool storePayment, long rewardMoney, long rewardMarble, eBUY_PAGE buyPage)
    {
        infoImageURL = imageURL ?? "";
        // The PC store wins over storePayment: there the currency is QUILNCASH even when
        // storePayment is true. Elsewhere true gives REALMONEY and false gives DIA.
        var currency = QTL_Environment.Instance.isQuilnStorePC ? eCURRENCY.QUILNCASH : storePayment ? eCURRENCY.REALMONEY : eCURRENCY.DIA;
        initInfo(callback, buyPage, currency, type, goodsID, dispName, price, 1, "", infoImageURL, rewardMoney, rewardMarble);
    }

    public override string ToString() => base.ToString() + "/infoImageURL=" + infoImageURL;

    public override void StartPurchase() => CheckPurchase(null);

    public override void CheckDetailPopup(bool isDetailPopup)
    {
        GoodsTouchEventTracking();
        ShowDetailPopup(isDetailPopup, eDETAIL_TYPE.NONE);
    }

    public override List<string> GetDetailPopupMsg() =>
        [infoImageURL, infoCurrency == eCURRENCY.REALMONEY ? infoValue.ToString("N0", CultureInfo.InvariantCulture) + "원" : "", infoDispName, ""];

    public override bool OnDetailPopup(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        switch (type)
        {
            case POPUP_BUTTON_TYPE.IMAGE: return false;
            case POPUP_BUTTON_TYPE.BUY: return CheckPurchase(popup);
            default: CallBackResult(ePURCHASE_RESULT.CANCEL_USER); return true;
        }
    }

    /// <summary>True when the purchase was started.</summary>
    public bool CheckPurchase(Popup? popup)
    {
        // Goods without reward money skip the limit. With a limit of 100 and 70 held, a reward of
        // 40 is stopped (100 < 110), while 30 reaches exactly 100 and passes.
        if (rewardMoney > 0 && Assets.limitMoney < HeldMoney + rewardMoney)
        {
            OpenWillOverPopup(popup);
            return false;
        }
        ReqPurchase();
        return true;
    }
}
