using Matgo.Core;
using Matgo.Game.Portal.Pc;

namespace Matgo.Game.OutGame.Store.QuilnCash;

/// <summary>The portal-cash road of the PC store build: the one place the facade and the lobby hand such goods to.</summary>
public interface IQuilnCashPurchases
{
    PurchaseBase PurchaseGoods(CallBackPurchaseResult? callback, PurchaseBase.eBUY_PAGE page, StoreGoodsInfo goods, bool isDetailPopup);
}

/// <summary>A portal-cash purchase of store goods, as far as the road without its goods purchase knows it.</summary>
public sealed class QuilnCashPurchase : PurchaseBase
{
    public StoreGoodsInfo goods = new();
    public bool isDetailPopup;
}

/// <summary>
/// The portal-cash road of the PC edition: builds the purchase kind, opens the portal's page in the
/// modal page window, turns its closing text into the next step and refreshes the cash afterwards.
/// </summary>
public class QuilnCashManager_0 : CallBackPurchaseResult
{
    public enum QUILNCASH_URL_TYPE { NONE = 0, QUILNCASH_CHARGE = 1, QUILNCASH_CHARGEANDBUY = 2, QUILNCASH_NOWBUY = 3 }

    public const string PageTitle = StandAloneWinManager.SHELL_TITLE;
    public const string ConfirmCharge = "confirmCharge", CancelCharge = "cancelCharge", RegularPurchase = "regularPurchase";

    /// <summary>The last kind created; kept alive until the next replaces it.</summary>
    public PurchaseBase? purchasetemp;
    protected readonly QRVHandle qrvHandle = new();

    /// <summary>A goods bought with cash: the installed road, or ended at once as failed while there is none.</summary>
    public static PurchaseBase PurchaseGoods(CallBackPurchaseResult? callback, PurchaseBase.eBUY_PAGE page, StoreGoodsInfo goods, bool isDetailPopup)
    {
        if (PurchaseFacade.QuilnCash is { } road) return road.PurchaseGoods(callback, page, goods, isDetailPopup);
        var purchase = new QuilnCashPurchase
        {
            infoCallBackResult = callback, infoBuyPage = page, goods = goods, isDetailPopup = isDetailPopup, infoDispName = goods.goodsName,
            infoCurrency = PurchaseBase.eCURRENCY.QUILNCASH, infoGoodsID = goods.goodsID.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        PurchaseBase.NotifyStarted(purchase);
        AppLog.Info("store: this build has no portal-cash goods purchases; the purchase ends");
        purchase.CallBackResult(PurchaseBase.ePURCHASE_RESULT.ERROR);
        return purchase;
    }

    /// <summary>Tops up the cash on the portal's top-up page.</summary>
    public PurchaseQuilnCashCharge ProcessQuilnCashCharge(CallBackPurchaseResult? callback)
    {
        var url = GameData.quilnCashChargeUrl ?? "";
        GlobalPopup_0.AssertToIntro(url.Length > 0, "QCC000", "퀼른캐시 일반 충전 URL 이 없음");
        AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.GOODS_IMP,
            new Dictionary<string, string> { ["which"] = "charge_cash", ["location"] = "null" });
        var charge = new PurchaseQuilnCashCharge(this, url, callback ?? this, PurchaseBase.eBUY_PAGE.QUILNCASH_CHARGE, 0, "", "퀼른캐시", "");
        purchasetemp = charge;
        charge.CheckDetailPopup(false);
        return charge;
    }

    /// <summary>Opens the kind's top-up page.</summary>
    public void OpenQuilnCashChargeModal(PurchaseQuilnCashCharge purchase) => ReqPurchase(purchase, purchase.quilnCashUrl);

    /// <summary>Opens a portal page for the kind; its closing text decides what follows.</summary>
    public void ReqPurchase(PurchaseBase purchase, string url)
    {
        var shell = StandAloneWinManager.GetInstance();
        if (shell is null)
        {
            purchase.FailedMarketPurchase(new JsonDictionary());
            return;
        }
        shell.OpenWebView(url, StandAloneWinManager.WEBPAGE_TYPE.MODAL, StandAloneWinManager.WEBURL_TYPE.QUILN_CASH, pConst.Move.None, PageTitle,
            text => OnPageClosed(purchase, text));
    }

    /// <summary>What a page's closing text leads to.</summary>
    public void OnPageClosed(PurchaseBase purchase, string? text)
    {
        // The cash may have changed on any page, whoever hears the result: show what the server holds.
        if (purchase is PurchaseQuilnCashCharge) RefreshCash();
        switch (QuilnCashPageAnswer.Read(text))
        {
            case { Kind: QuilnCashPageAnswer.Step.Effectuate }:
                purchase.SuccessMarketEffectuate(new JsonDictionary());
                break;
            default:
                purchase.FailedMarketPurchase(new JsonDictionary());
                break;
        }
    }

    /// <summary>Asks the server for the player's cash and shows it.</summary>
    public void RefreshCash() =>
        qrvHandle.ReqBusinessContentsJson("quilncash/info", null, (url, json) => ResponseQuilnCashInfo(url, json));

    public void ResponseQuilnCashInfo(string url, string? json)
    {
        var doc = Json.Deserialize(json);
        var value = doc?.GetDictionary("value");
        var ok = doc != null && doc.GetLong("result") > 0 && value != null;
        GlobalPopup_0.AssertToIntro(ok, "", "");
        if (!ok) return;
        if (value!.GetDictionary("quiln_cash_info") is { } cash) GameData.assetInfo.ParseQuilnCash(cash);
        QRVSceneBase.Instance?.AssetUpdate();
    }

    public virtual void OnPurchaseResult(bool success, PurchaseBase.ePURCHASE_RESULT result, PurchaseBase pInfo)
    {
        // A top-up has refreshed the cash when its page closed.
        if (pInfo is not PurchaseQuilnCashCharge) RefreshCash();
    }
}

/// <summary>The one portal-cash manager of the run.</summary>
public sealed class QuilnCashManager : QuilnCashManager_0
{
    private static QuilnCashManager? instance;

    static QuilnCashManager() => ProcessState.Register(() => instance = null);

    public static QuilnCashManager Instance => instance ??= new QuilnCashManager();
}
