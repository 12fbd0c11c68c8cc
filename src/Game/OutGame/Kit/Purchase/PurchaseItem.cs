/*
 * Handles purchases that are neither class nor real-money dia goods. Goods paid with portal cash
 * or real money go from the detail popup's buy button to the limit check and ReqPurchase, while
 * dia, star and marble goods pass through ConfirmPopup, which tests star and marble balances
 * first. StartPurchase also uses ConfirmPopup, except on the TICKET page, which requests at once.
 */
using Matgo.Core;
using BEFORE = Matgo.Game.OutGame.Kit.Purchase.PurchasePopupListBefore_0.PURCHASE_BEFORE_POPUP;

namespace Matgo.Game.OutGame.Kit.Purchase;

/// <summary>A goods bought with dia, marbles, stars, portal cash or real money that is no dia or class goods.</summary>
public sealed class PurchaseItem : PurchaseBase
{
    public string infoItemDescrption, infoItemDescrption2, effectCode;
    public eDETAIL_TYPE popupType;
    public long infoItemEffect;
    public int infoItemPeriod;
    public bool infoItemOnlyOne;
    public eDESIGN_TYPE designType;

    public PurchaseItem(CallBackPurchaseResult? callback, eBUY_PAGE buyPage, int price, string goodsID, string dispName, eCURRENCY currency, eTYPE type,
        string desc, long itemEffect, int period, bool onlyOne, string detailUrl, string effectCode, string desc2, eDETAIL_TYPE popupType,
        string newsTrackingCode, eDESIGN_TYPE designType)
    {
        infoItemDescrption = desc ?? "";
        infoItemDescrption2 = desc2 ?? "";
        infoItemEffect = itemEffect;
        infoItemPeriod = period;
        infoItemOnlyOne = onlyOne;
        this.effectCode = effectCode ?? "";
        this.popupType = popupType;
        this.designType = designType;
        initInfo(callback, buyPage, currency, type, goodsID, dispName, price, 1, newsTrackingCode, detailUrl, 0, 0);
    }

    public override string ToString() => base.ToString() + "/infoItemEffect=" + infoItemEffect + "/infoItemPeriod=" + infoItemPeriod + "/infoItemOnlyOne=" + infoItemOnlyOne;

    public override void CheckDetailPopup(bool isDetailPopup)
    {
        GoodsTouchEventTracking();
        ShowDetailPopup(isDetailPopup, popupType);
    }

    /// <summary>
    /// NONE yields no texts and IMAGE the base ones; other types get five positional texts, the
    /// last being the design type's enum name.
    /// </summary>
    public override List<string> GetDetailPopupMsg() => popupType switch
    {
        eDETAIL_TYPE.NONE => [],
        eDETAIL_TYPE.IMAGE => base.GetDetailPopupMsg(),
        _ => [detailUrl, infoDispName, infoItemDescrption, infoItemDescrption2, designType.ToString()],
    };

    private bool PaidOutside => infoCurrency is eCURRENCY.QUILNCASH or eCURRENCY.REALMONEY;

    public override bool OnDetailPopup(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        switch (type)
        {
            case POPUP_BUTTON_TYPE.IMAGE: return false;
            // The limit check comes first: if its warning opens, the answer is false and
            // ReqPurchase is not called; otherwise ReqPurchase's own result is the answer.
            case POPUP_BUTTON_TYPE.BUY when PaidOutside: return !CheckIsWillOver(infoItemEffect, popup) && ReqPurchase();
            case POPUP_BUTTON_TYPE.BUY: ConfirmPopup(); return true;
            default: CallBackResult(ePURCHASE_RESULT.CANCEL_USER); return true;
        }
    }

    public override void StartPurchase()
    {
        if (infoBuyPage == eBUY_PAGE.TICKET) ReqPurchase();
        else ConfirmPopup();
    }

    private void ConfirmPopup()
    {
        // A balance equal to the price is enough: 10 stars buy a goods costing 10, 9 open the
        // need-more popup. Dia is not compared with the price in this method.
        if (infoCurrency == eCURRENCY.STAR && Assets.curStar < infoValue)
        {
            // Recorded before the popup opens, as its handler is the shared OnDefaultResulPopup,
            // which is not told the reason.
            lastResult = ePURCHASE_RESULT.CANCEL_NEEDMORESTAR;
            Before(BEFORE.ITEM_NEEDMORESTAR, OnDefaultResulPopup);
            return;
        }
        if (infoCurrency == eCURRENCY.MARBLE && Assets.marbleCnt < infoValue)
        {
            lastResult = ePURCHASE_RESULT.CANCEL_NEEDMOREMARBLE;
            Before(BEFORE.ITEM_NEEDMOREMARBLE, OnDefaultResulPopup);
            return;
        }
        Before(BEFORE.ITEM_PURCHASE_CONFIRM, (type, popup) =>
        {
            // The limit is tested when buy is pressed, not when the confirmation opens, so it uses
            // the money held at that moment.
            if (type == POPUP_BUTTON_TYPE.BUY && !CheckIsWillOver(infoItemEffect, popup)) ReqPurchase();
            return true;
        });
    }

    /// <summary>True when the money-limit warning opened instead.</summary>
    public bool CheckIsWillOver(long effect, Popup? parentPopup)
    {
        // Reaching the limit exactly is allowed: with a limit of 100 and an effect of 30, 70 held
        // passes and 71 opens the warning. A caller that gets true must not go on to ReqPurchase.
        if (Assets.limitMoney >= effect + HeldMoney) return false;
        OpenWillOverPopup(parentPopup);
        return true;
    }
}
