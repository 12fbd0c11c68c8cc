using Matgo.Core;

namespace Matgo.Game.OutGame.Store;

/// <summary>Who hears a purchase's result.</summary>
public interface IPurchaseResultCallback
{
    void OnPurchaseResult(bool success, int result, PurchaseBase pInfo);
}

/// <summary>
/// A purchase kind as the lobby starts it. Until the store exists a started purchase is only
/// recorded (<see cref="Started"/>) and logged; nothing is bought and no result comes.
/// </summary>
public class PurchaseBase
{
    public enum eBUY_PAGE { NONE = 0, CHANNEL_DIAPLUS_EXTENSION = 17, CHANNEL_LUCKYPLUS_EXTENSION = 18, CHANNEL_MONEYPLUS_EXTENSION = 19 }
    public enum eDETAIL_TYPE { NONE = 0, IMAGE = 3 }
    public enum eTYPE { NONE = 0, DIA = 1 }

    /// <summary>Every purchase started here, for the store's later work and for tests.</summary>
    public static event Action<PurchaseBase>? Started;

    static PurchaseBase() => ProcessState.Register(() => Started = null);

    public IPurchaseResultCallback? callback;
    public eBUY_PAGE buyPage;
    public bool infoCompensation;
    public string infoDispName = "";

    internal static void Record(PurchaseBase purchase, string what)
    {
        AppLog.Info("store: " + what + " asked; purchases are not built yet");
        Started?.Invoke(purchase);
    }
}

/// <summary>A real-money dia purchase (a plus product when its effect code holds "plus").</summary>
public sealed class PurchaseDia : PurchaseBase
{
    public readonly long price;
    public readonly string goodsId, goodsName, detailImageUrl, effCode, desc, desc2, trackingCode;
    public readonly eDETAIL_TYPE detailType;
    public readonly eTYPE type;

    public PurchaseDia(IPurchaseResultCallback? callback, eBUY_PAGE buyPage, long price, string goodsId, string goodsName, string detailImageUrl,
        string effCode, string desc, string desc2, eDETAIL_TYPE detailType, eTYPE type, string trackingCode)
    {
        this.callback = callback;
        this.buyPage = buyPage;
        this.price = price;
        this.goodsId = goodsId;
        this.goodsName = goodsName;
        this.detailImageUrl = detailImageUrl;
        this.effCode = effCode;
        this.desc = desc;
        this.desc2 = desc2;
        this.detailType = detailType;
        this.type = type;
        this.trackingCode = trackingCode;
        infoDispName = goodsName;
    }

    public bool IsPlus => effCode.Contains("plus", StringComparison.Ordinal);

    public void CheckDetailPopup(bool confirm) => Record(this, "dia purchase " + goodsId);
}

/// <summary>A goods record of the store.</summary>
public sealed class StoreGoodsInfo
{
    public int goodsID;
    public string goodsName = "", detailImageUrl = "", effCode = "";
    public long price;
    public int detailImageType;
}

/// <summary>A portal-cash purchase of store goods (PC portal-store build).</summary>
public sealed class QuilnCashPurchase : PurchaseBase
{
    public StoreGoodsInfo goods = new();
    public bool isDetailPopup;
}

/// <summary>Portal-cash purchases of the PC portal-store build; recorded until the store exists.</summary>
public static class QuilnCashManager_0
{
    public static QuilnCashPurchase PurchaseGoods(IPurchaseResultCallback? callback, PurchaseBase.eBUY_PAGE page, StoreGoodsInfo goods, bool isDetailPopup)
    {
        var purchase = new QuilnCashPurchase { callback = callback, buyPage = page, goods = goods, isDetailPopup = isDetailPopup, infoDispName = goods.goodsName };
        PurchaseBase.Record(purchase, "portal-cash purchase " + goods.goodsID);
        return purchase;
    }
}
