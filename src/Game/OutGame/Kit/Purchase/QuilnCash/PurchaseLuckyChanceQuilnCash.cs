/*
 * Buys an offered goods with portal cash, putting a detail popup, a money-limit check and a
 * confirmation in front of the page request it inherits. StartPurchase and the detail popup's BUY
 * button both lead to CheckPurchase, which stops, asks for confirmation or goes straight to
 * ReqPurchase. From there the base class handles the server's answer.
 */
using System.Globalization;
using Matgo.Core;
using BEFORE = Matgo.Game.OutGame.Kit.Purchase.PurchasePopupListBefore_0.PURCHASE_BEFORE_POPUP;

namespace Matgo.Game.OutGame.Kit.Purchase.QuilnCash;

/// <summary>A chance offer's goods bought with portal cash.</summary>
public sealed class PurchaseLuckyChanceQuilnCash : PurchaseQuilnCash
{
    public string infoImageURL;

    public PurchaseLuckyChanceQuilnCash(CallBackPurchaseResult? callback, eTYPE type, int price, string goodsID, string dispName, string imageURL,
        bool firstBuy, long rewardMoney, long rewardMarble, eBUY_PAGE buyPage)
    {
        infoImageURL = imageURL ?? "";
        initInfo(callback, buyPage, eCURRENCY.QUILNCASH, type, goodsID, dispName, price, 1, "", infoImageURL, rewardMoney, rewardMarble);
        infoFirstBuy = firstBuy;
    }

    public override string ToString() => base.ToString() + "/infoImageURL=" + infoImageURL;

    public override void StartPurchase() => CheckPurchase(null);

    public override void CheckDetailPopup(bool isDetailPopup)
    {
        GoodsTouchEventTracking();
        ShowDetailPopup(isDetailPopup, eDETAIL_TYPE.NONE);
    }

    public override List<string> GetDetailPopupMsg() => [infoImageURL, infoValue.ToString("N0", CultureInfo.InvariantCulture) + "원", infoDispName, ""];

    public override bool OnDetailPopup(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        switch (type)
        {
            case POPUP_BUTTON_TYPE.IMAGE: return false;
            case POPUP_BUTTON_TYPE.BUY: return CheckPurchase(popup);
            default: CallBackResult(ePURCHASE_RESULT.CANCEL_USER); return true;
        }
    }

    /// <summary>True when the purchase went on (to its confirmation or its page request).</summary>
    public bool CheckPurchase(Popup? popup)
    {
        if (!Guard("PLQC")) return false;
        // Goods that give no money skip the limit, so a player already at it can still buy them.
        if (rewardMoney > 0 && Assets.limitMoney < HeldMoney + rewardMoney)
        {
            OpenWillOverPopup(popup);
            return false;
        }
        // With too little cash the confirmation is skipped, because the base class answers with
        // its top-up offer: price 3000 with 2000 held goes straight to the request.
        if (Assets.quilnCash < infoValue) ReqPurchase();
        else ConfirmPopup();
        return true;
    }

    /// <summary>
    /// The name binds to this class's own OnConfirmPopup; code in a base class would reach the
    /// hidden one.
    /// </summary>
    public void ConfirmPopup() => Before(BEFORE.ITEM_PURCHASE_CONFIRM, OnConfirmPopup);

    // The offer stays on the lobby: closing its confirmation unbought reports nothing.
    public new bool OnConfirmPopup(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        if (type == POPUP_BUTTON_TYPE.BUY) ReqPurchase();
        return true;
    }
}
