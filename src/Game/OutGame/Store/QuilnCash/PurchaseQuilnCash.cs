/*
 * Holds the data of portal-cash purchases and runs the plain top-up. StartPurchase checks the page
 * address, and ReqPurchase hands the purchase to its manager, which opens the page. When the page
 * closes, the manager calls SuccessMarketEffectuate or FailedMarketPurchase, and each records
 * lastResult and then queues its popup.
 */
using Matgo.Core;
using AFTER = Matgo.Game.OutGame.Store.PurchasePopupListAfter_0.PURCHASE_AFTER_POPUP;

namespace Matgo.Game.OutGame.Store.QuilnCash;

/// <summary>The base of the portal-cash kinds: the page addresses the server gives and what the pay-now page returns.</summary>
public class PurchaseQuilnCash : PurchaseBase
{
    public string quilnCashPayBuyCountUrl = "", quilnCashPayBuyNowCountUrl = "";
    /// <summary>
    /// Empty means no pay-now code: PurchaseManager takes the pay-now path only when both are
    /// filled.
    /// </summary>
    public string pay_cdl = "", pay_type = "";
}

/// <summary>A plain top-up of the cash on the portal's top-up page.</summary>
public sealed class PurchaseQuilnCashCharge : PurchaseQuilnCash
{
    public const string DoneTitle = "구매 완료", DoneText = "퀼른 캐쉬가\n충전되었습니다.";
    private readonly QuilnCashManager_0 manager;
    public readonly string quilnCashUrl;

    public PurchaseQuilnCashCharge(QuilnCashManager_0 manager, string url, CallBackPurchaseResult? callback, eBUY_PAGE buyPage, int price,
        string goodsID, string dispName, string detailUrl)
    {
        this.manager = manager;
        // Null becomes empty so that the length check in StartPurchase can run.
        quilnCashUrl = url ?? "";
        initInfo(callback, buyPage, eCURRENCY.QUILNCASH, eTYPE.QUILNCASH, goodsID, dispName, price, 1, "", detailUrl, 0, 0);
    }

    public override void StartPurchase()
    {
        GlobalPopup_0.AssertToIntro(quilnCashUrl.Length > 0, "PQC001", "퀼른캐시 충전 Url이 없습니다.");
        ReqPurchase();
    }

    public override bool ReqPurchase()
    {
        // True means only that the request was handed over. Without a shell window the manager
        // calls FailedMarketPurchase before this call returns.
        manager.OpenQuilnCashChargeModal(this);
        return true;
    }

    public override void SuccessMarketEffectuate(JsonDictionary? result)
    {
        GlobalPopup_0.AssertToIntro(infoBuyPage == eBUY_PAGE.QUILNCASH_CHARGE, "PQCC001", "퀼른캐쉬충전 성공처리 실패");
        lastResult = ePURCHASE_RESULT.SUCCESS;
        After(AFTER.PURCHASE_FAILED, OnDefaultResulPopup, DoneTitle, DoneText, "", "");
    }

    /// <summary>
    /// Reached for each closing text that is not read as Effectuate; doc is not used.
    /// </summary>
    public override void FailedMarketPurchase(JsonDictionary? doc)
    {
        GlobalPopup_0.AssertToIntro(infoBuyPage == eBUY_PAGE.QUILNCASH_CHARGE, "PQCC002", "퀼른캐쉬충전 실패처리 실패");
        lastResult = ePURCHASE_RESULT.ERROR;
        After(AFTER.PURCHASE_FAILED_GUIDE, OnFailedPopup, "");
    }
}
