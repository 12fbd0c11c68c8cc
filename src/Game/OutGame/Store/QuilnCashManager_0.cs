using Matgo.Core;

namespace Matgo.Game.OutGame.Store;

/// <summary>The portal-cash road of the PC store build: the one place the facade and the lobby hand such goods to.</summary>
public interface IQuilnCashPurchases
{
    PurchaseBase PurchaseGoods(CallBackPurchaseResult? callback, PurchaseBase.eBUY_PAGE page, StoreGoodsInfo goods, bool isDetailPopup);
}

/// <summary>A portal-cash purchase of store goods, as far as the road without its manager knows it.</summary>
public sealed class QuilnCashPurchase : PurchaseBase
{
    public StoreGoodsInfo goods = new();
    public bool isDetailPopup;
}

/// <summary>Portal-cash purchases; they go to the installed road, or end at once as failed while there is none.</summary>
public static class QuilnCashManager_0
{
    public static PurchaseBase PurchaseGoods(CallBackPurchaseResult? callback, PurchaseBase.eBUY_PAGE page, StoreGoodsInfo goods, bool isDetailPopup)
    {
        if (PurchaseFacade.QuilnCash is { } road) return road.PurchaseGoods(callback, page, goods, isDetailPopup);
        var purchase = new QuilnCashPurchase
        {
            infoCallBackResult = callback, infoBuyPage = page, goods = goods, isDetailPopup = isDetailPopup, infoDispName = goods.goodsName,
            infoCurrency = PurchaseBase.eCURRENCY.QUILNCASH, infoGoodsID = goods.goodsID.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        PurchaseBase.NotifyStarted(purchase);
        AppLog.Info("store: this build has no portal-cash purchases; the purchase ends");
        purchase.CallBackResult(PurchaseBase.ePURCHASE_RESULT.ERROR);
        return purchase;
    }
}
