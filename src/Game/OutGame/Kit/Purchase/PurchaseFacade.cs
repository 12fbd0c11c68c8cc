/*
 * Turns a goods record into the matching purchase object and opens its detail step. The
 * portal-cash road is tried first and returns its own purchase; otherwise the goods are tried as a
 * class, then as real-money dia, and whatever is left becomes a PurchaseItem. Each try method
 * answers null to pass the goods on, so their order decides the kind.
 */
using Matgo.Core;
using System.Globalization;

namespace Matgo.Game.OutGame.Kit.Purchase;

/// <summary>Picks the purchase kind of a goods record and starts it at its detail step.</summary>
public static class PurchaseFacade
{
    /// <summary>Where the portal-cash road of the PC store build takes over; installed by that road, none until then.</summary>
    public static IQuilnCashPurchases? QuilnCash;

    static PurchaseFacade() => Matgo.Core.ProcessState.Register(() => QuilnCash = null);

    public static PurchaseBase ReqPurchase(CallBackPurchaseResult? callback, StoreGoodsInfo goodsInfo, PurchaseBase.eBUY_PAGE buyPage, bool isDetailPopup) =>
        ReqPurchase(callback, null, goodsInfo, buyPage, isDetailPopup);

    public static PurchaseBase ReqPurchase(CallBackPurchaseResult? callback, IStoreGoodsContainer? container, StoreGoodsInfo goodsInfo,
        PurchaseBase.eBUY_PAGE buyPage, bool isDetailPopup)
    {
        // Returns without calling CheckDetailPopup here, since isDetailPopup has already been
        // passed along that road.
        if (TryPurchaseByQuilnCash(callback, goodsInfo, buyPage, isDetailPopup) is { } cash) return cash;
        // The class test must precede the dia test: a class goods with "M" as both price and
        // receiver type would otherwise become a PurchaseDia. PurchaseEtc accepts what remains, so
        // the result is not null.
        PurchaseBase purchase = (PurchaseBase?)TryPurchaseClass(callback, container, goodsInfo, isDetailPopup)
            ?? (PurchaseBase?)TryPurchaseDiaByRealMoney(callback, goodsInfo, buyPage)
            ?? PurchaseEtc(callback, goodsInfo, buyPage);
        purchase.CheckDetailPopup(isDetailPopup);
        return purchase;
    }

    private static bool IsClass(StoreGoodsInfo g) => g.effCode.Contains("class", StringComparison.Ordinal);

    private static PurchaseBase? TryPurchaseByQuilnCash(CallBackPurchaseResult? callback, StoreGoodsInfo g, PurchaseBase.eBUY_PAGE page, bool isDetailPopup)
    {
        if (!QTL_Environment.Instance.isQuilnStorePC) return null;
        // Class goods take this road whatever their price type; others only with "C" or "M", so a
        // "D" or "S" goods falls back to the ordinary kinds.
        if (IsClass(g))
            return QuilnCashManager_0.PurchaseGoods(callback, g.autoPaymentGoods ? PurchaseBase.eBUY_PAGE.SHOP_CLASS_REGULAR : PurchaseBase.eBUY_PAGE.SHOP_CLASS, g, isDetailPopup);
        return g.priceType is "C" or "M" ? QuilnCashManager_0.PurchaseGoods(callback, page, g, isDetailPopup) : null;
    }

    private static PurchaseClass? TryPurchaseClass(CallBackPurchaseResult? callback, IStoreGoodsContainer? container, StoreGoodsInfo g, bool isDetailPopup)
    {
        if (!IsClass(g)) return null;
        var desc = "";
        // Only a regular class whose dia-month counterpart is found gets this comparison text;
        // otherwise it stays empty. A price of 9900 is shown as "9,900원", the invariant culture
        // fixing the comma.
        if (g.autoPaymentGoods && container?.FindClassMonthGoods(g.effCode) is { } month)
            desc = QtlUtil.FunctionUtil.ToRichText(string.Format(CultureInfo.InvariantCulture, "<color=#C50000>다이아 {0}개</color>가 <color=#C50000>{1}</color>",
                month.price, g.price.ToString("N0", CultureInfo.InvariantCulture) + "원"));
        // A regular class is identified by its store ID, a dia month by the numeric goods ID as
        // text.
        return new PurchaseClass(callback, g.autoPaymentGoods ? PurchaseBase.eBUY_PAGE.SHOP_CLASS_REGULAR : PurchaseBase.eBUY_PAGE.SHOP_CLASS, g.price,
            g.autoPaymentGoods ? g.storeGoodsID : g.goodsID.ToString(CultureInfo.InvariantCulture), g.goodsName, g.classType, isDetailPopup, g.detailImageUrl,
            g.rewardMoney, g.classMoney, g.rewardMarble, g.autoPaymentGoods, desc, g.detailImageType, g.linkButtonName, g.linkButtonURL);
    }

    private static PurchaseDia? TryPurchaseDiaByRealMoney(CallBackPurchaseResult? callback, StoreGoodsInfo g, PurchaseBase.eBUY_PAGE page)
    {
        // Both types must be "M"; real-money goods with another receiver type go on to
        // PurchaseEtc.
        if (g.priceType != "M" || g.receiverType != "M") return null;
        // The default is set first because GetBuyPage takes the page by reference and can replace
        // it according to the category.
        if (page == PurchaseBase.eBUY_PAGE.UNKNOWN) page = PurchaseBase.eBUY_PAGE.SHOP_DIA;
        StoreGoodsInfoUtil.GetBuyPage(g.categoryName, ref page);
        return new PurchaseDia(callback, page, g.price, g.storeGoodsID, g.goodsName, g.detailImageUrl, g.effCode, g.detailDesc, g.goodsDesc2, g.detailImageType, "");
    }

    private static PurchaseItem PurchaseEtc(CallBackPurchaseResult? callback, StoreGoodsInfo g, PurchaseBase.eBUY_PAGE page)
    {
        var goodsID = g.goodsID.ToString(CultureInfo.InvariantCulture);
        // Real money counts as type DIA only when the goods reward dia. A price type not listed
        // here is charged in marbles.
        var (currency, type) = g.priceType switch
        {
            "D" => (PurchaseBase.eCURRENCY.DIA, PurchaseBase.eTYPE.DIA),
            "C" => (PurchaseBase.eCURRENCY.QUILNCASH, PurchaseBase.eTYPE.QUILNCASH),
            "M" => (PurchaseBase.eCURRENCY.REALMONEY, g.rewardDia > 0 ? PurchaseBase.eTYPE.DIA : PurchaseBase.eTYPE.NONE),
            "S" => (PurchaseBase.eCURRENCY.STAR, PurchaseBase.eTYPE.NONE),
            _ => (PurchaseBase.eCURRENCY.MARBLE, PurchaseBase.eTYPE.NONE),
        };
        // Real-money goods carry the store's ID instead of the numeric one.
        if (g.priceType == "M") goodsID = g.storeGoodsID;
        if (page == PurchaseBase.eBUY_PAGE.UNKNOWN) page = PurchaseBase.eBUY_PAGE.SHOP_ITEM;
        // The reward money becomes infoItemEffect, the amount later weighed against the money
        // limit; the only-one flag is set for hot deals and for real-money goods.
        return new PurchaseItem(callback, page, g.price, goodsID, g.goodsName, currency, type, g.detailDesc, g.rewardMoney, g.effPeriod,
            g.hotDealID > 0 || g.priceType == "M", g.detailImageUrl, g.effCode, g.goodsDesc2, g.detailImageType, "", g.designType);
    }
}
