using System.Globalization;
using Matgo.Core;
using Matgo.Game.Portal.Pc;

namespace Matgo.Game.OutGame.Kit.Purchase.QuilnCash;

/// <summary>The portal-cash road of the PC store build: the one place the facade and the lobby hand such goods to.</summary>
public interface IQuilnCashPurchases
{
    PurchaseBase PurchaseGoods(CallBackPurchaseResult? callback, PurchaseBase.eBUY_PAGE page, StoreGoodsInfo goods, bool isDetailPopup);
}

/// <summary>
/// The portal-cash road of the PC edition: builds the purchase kind, opens the portal's page in the
/// modal page window, turns its closing text into the next step and refreshes the cash afterwards.
/// </summary>
public class QuilnCashManager_0 : CallBackPurchaseResult, IQuilnCashPurchases
{
    public enum QUILNCASH_URL_TYPE { NONE = 0, QUILNCASH_CHARGE = 1, QUILNCASH_CHARGEANDBUY = 2, QUILNCASH_NOWBUY = 3 }

    public const string PageTitle = StandAloneWinManager.SHELL_TITLE;
    public const string ConfirmCharge = "confirmCharge", CancelCharge = "cancelCharge", RegularPurchase = "regularPurchase";

    /// <summary>The last kind created; kept alive until the next replaces it.</summary>
    public PurchaseBase? purchasetemp;
    protected readonly QRVHandle qrvHandle = new();

    /// <summary>A goods bought with cash, through the installed road (the manager itself unless one is installed).</summary>
    public static PurchaseBase PurchaseGoods(CallBackPurchaseResult? callback, PurchaseBase.eBUY_PAGE page, StoreGoodsInfo goods, bool isDetailPopup) =>
        (PurchaseFacade.QuilnCash ?? QuilnCashManager.Instance).PurchaseGoods(callback, page, goods, isDetailPopup);

    PurchaseBase IQuilnCashPurchases.PurchaseGoods(CallBackPurchaseResult? callback, PurchaseBase.eBUY_PAGE page, StoreGoodsInfo goods, bool isDetailPopup) =>
        goods.effCode.Contains("class", StringComparison.Ordinal)
            ? PurchaseClass(callback, page, goods, isDetailPopup)
            : PurchaseGoodsRecord(callback, page, goods, isDetailPopup);

    private static string Id(int goodsID) => goodsID.ToString(CultureInfo.InvariantCulture);

    private T Keep<T>(T purchase, bool isDetailPopup) where T : PurchaseBase
    {
        purchasetemp = purchase;
        purchase.CheckDetailPopup(isDetailPopup);
        return purchase;
    }

    /// <summary>A goods record bought with cash: a subscription as a regular item, anything else as an item.</summary>
    public PurchaseQuilnCash PurchaseGoodsRecord(CallBackPurchaseResult? callback, PurchaseBase.eBUY_PAGE page, StoreGoodsInfo g, bool isDetailPopup)
    {
        StoreGoodsInfoUtil.GetBuyPage(g.categoryName, ref page);
        const PurchaseBase.eCURRENCY cash = PurchaseBase.eCURRENCY.QUILNCASH;
        const PurchaseBase.eTYPE icon = PurchaseBase.eTYPE.QUILNCASH;
        PurchaseQuilnCash kind = g.autoPaymentGoods
            ? new PurchaseRegularQuilnCash(callback, PurchaseBase.eBUY_PAGE.SHOP_ITEM_REGULAR, g.price, Id(g.goodsID), g.goodsName, cash, icon, g.detailDesc,
                g.effValue, g.detailImageUrl, g.effCode, g.goodsDesc2, g.detailImageType)
            : new PurchaseItemQuilnCash(callback, page, g.price, Id(g.goodsID), g.goodsName, cash, icon, g.detailDesc, g.effValue, g.effPeriod,
                g.detailImageUrl, g.effCode, g.goodsDesc2, g.detailImageType);
        return Keep(kind, isDetailPopup);
    }

    /// <summary>A chance offer's goods bought with cash.</summary>
    public PurchaseLuckyChanceQuilnCash PurchaseGoods(CallBackPurchaseResult? callback, ILuckyChanceGoods contents, bool isDetailPopup) =>
        Keep(new PurchaseLuckyChanceQuilnCash(callback, PurchaseBase.eTYPE.NONE, contents.Price, Id(contents.GoodsId), contents.DisplayName,
            contents.DetailImage, GameData.userInfo.isFirstBuy, contents.Reward, contents.RewardMarble, PurchaseBase.eBUY_PAGE.CHANNEL_LUCKY_CHANCE), isDetailPopup);

    private static string RegularDescription(int price) =>
        string.Format(CultureInfo.InvariantCulture, "<color=#C50000>{0}원</color> ", price.ToString("N0", CultureInfo.InvariantCulture));

    /// <summary>Class goods of a goods record: regular when the record is a subscription.</summary>
    public PurchaseClassQuilnCash PurchaseClass(CallBackPurchaseResult? callback, PurchaseBase.eBUY_PAGE page, StoreGoodsInfo g, bool isDetailPopup) =>
        Keep(new PurchaseClassQuilnCash(callback, page, g.price, Id(g.goodsID), g.goodsName, g.classType, isDetailPopup, g.detailImageUrl, g.rewardMoney,
            g.classMoney, g.rewardMarble, g.autoPaymentGoods ? RegularDescription(g.price) : "", g.detailImageType, g.linkButtonName, g.linkButtonURL), isDetailPopup);

    /// <summary>Tops up the cash on the portal's top-up page.</summary>
    public PurchaseQuilnCashCharge ProcessQuilnCashCharge(CallBackPurchaseResult? callback)
    {
        var url = GameData.quilnCashChargeUrl ?? "";
        GlobalPopup_0.AssertToIntro(url.Length > 0, "QCC000", "퀼른캐시 일반 충전 URL 이 없음");
        AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.GOODS_IMP,
            new Dictionary<string, string> { ["which"] = "charge_cash", ["location"] = "null" });
        return Keep(new PurchaseQuilnCashCharge(this, url, callback ?? this, PurchaseBase.eBUY_PAGE.QUILNCASH_CHARGE, 0, "", "퀼른캐시", ""), false);
    }

    /// <summary>Opens the kind's top-up page.</summary>
    public void OpenQuilnCashChargeModal(PurchaseQuilnCashCharge purchase) => ReqPurchase(purchase, purchase.quilnCashUrl, true);

    /// <summary>Opens a goods' pay-now or top-up-and-buy page, as the kind obtained them.</summary>
    public void OpenQuilnCashItemModal(PurchaseQuilnCash purchase, QUILNCASH_URL_TYPE urlType)
    {
        switch (urlType)
        {
            case QUILNCASH_URL_TYPE.QUILNCASH_NOWBUY: ReqPurchase(purchase, purchase.quilnCashPayBuyNowCountUrl); break;
            case QUILNCASH_URL_TYPE.QUILNCASH_CHARGEANDBUY: ReqPurchase(purchase, purchase.quilnCashPayBuyCountUrl, true); break;
            case QUILNCASH_URL_TYPE.QUILNCASH_CHARGE:
                GlobalPopup_0.AssertToIntro(false, "QCC010", "잘못된 호출입니다.");
                purchase.CallBackResult(PurchaseBase.ePURCHASE_RESULT.ERROR);
                break;
            default: ReqPurchase(purchase, ""); break;
        }
    }

    /// <summary>Opens a portal page for the kind; its closing text decides what follows.</summary>
    public void ReqPurchase(PurchaseBase purchase, string url) => ReqPurchase(purchase, url, false);

    private void ReqPurchase(PurchaseBase purchase, string url, bool topUp)
    {
        var shell = StandAloneWinManager.GetInstance();
        if (shell is null)
        {
            purchase.FailedMarketPurchase(new JsonDictionary());
            return;
        }
        shell.OpenWebView(url, StandAloneWinManager.WEBPAGE_TYPE.MODAL, StandAloneWinManager.WEBURL_TYPE.QUILN_CASH, pConst.Move.None, PageTitle,
            text => OnPageClosed(purchase, text, topUp));
    }

    /// <summary>What a page's closing text leads to.</summary>
    public void OnPageClosed(PurchaseBase purchase, string? text) => OnPageClosed(purchase, text, purchase is PurchaseQuilnCashCharge);

    private void OnPageClosed(PurchaseBase purchase, string? text, bool topUp)
    {
        // The cash may have changed on a top-up page, whoever hears the result: show what the server holds.
        if (topUp) RefreshCash();
        var answer = QuilnCashPageAnswer.Read(text);
        var cash = purchase as PurchaseQuilnCash;
        if (cash != null && answer.Kind is QuilnCashPageAnswer.Step.PurchaseNow or QuilnCashPageAnswer.Step.Failed)
        {
            if (answer.PayCdl.Length > 0) cash.pay_cdl = answer.PayCdl;
            if (answer.PayType.Length > 0) cash.pay_type = answer.PayType;
        }
        switch (answer.Kind)
        {
            case QuilnCashPageAnswer.Step.Effectuate:
                purchase.SuccessMarketEffectuate(new JsonDictionary());
                break;
            case QuilnCashPageAnswer.Step.Purchase or QuilnCashPageAnswer.Step.PurchaseNow when cash != null && PurchaseManager.Instance is { } pm:
                pm.ReqPurchaseQuilnCash(cash);
                break;
            case QuilnCashPageAnswer.Step.Regular when cash != null:
                ReqRegularEffectuateQuilnCash(cash);
                break;
            case QuilnCashPageAnswer.Step.Cancelled:
                // The player closed the page: nothing failed, so no failure popup; the caller hears the cancel.
                purchase.CallBackResult(PurchaseBase.ePURCHASE_RESULT.CANCEL_USER);
                break;
            default:
                purchase.FailedMarketPurchase(new JsonDictionary());
                break;
        }
    }

    /// <summary>Starts the subscription the pay-now page recorded.</summary>
    public void ReqRegularEffectuateQuilnCash(PurchaseQuilnCash goodsInfo)
    {
        var request = new QuilnAutoPaymentRequest(goodsInfo.infoGoodsID, goodsInfo.webTrackingCode);
        qrvHandle.ReqBusinessContentsJson(request.Path, request.ToJson(), (url, json) => ResponseRegularEffectuateQuilnCash(url, json, goodsInfo));
    }

    public void ResponseRegularEffectuateQuilnCash(string url, string? jsonString, PurchaseQuilnCash pInfo)
    {
        var read = AutoPaymentAnswer.ReadPortalCash(jsonString);
        if (read.Answer is not { } answer)
        {
            GlobalPopup_0.AssertToIntro(false, read.ErrorCode, "");
            pInfo.CallBackResult(PurchaseBase.ePURCHASE_RESULT.ERROR);
            return;
        }
        PurchaseManager.ParseCompensationInfo(answer.Value, QuilnAutoPaymentRequest.QuilnAutoPaymentPath);
        if (answer.Auto is not { } auto || answer.ResultCode <= 0)
        {
            pInfo.FailedMarketInComplete(answer.Value);
            return;
        }
        PurchaseManager.ApplyAssets(answer.Assets, answer.MaxSafeBoxLimit, answer.Cash);
        var user = GameData.userInfo;
        var (name, type) = PurchaseManager.ClassOf(answer.ClassName, false);
        if (type != 0) (user.className, user.classType) = (name, (Definition.UserInfo.eCLASS_TYPE)type);
        user.autoPaymentClassName = user.className;
        if (answer.RemainDays is { } remain) user.classRemainDate = remain;
        user.isAutoPayment = true;
        pInfo.rewardMoney = answer.GiveMoney;
        pInfo.rewardMarble = answer.GiveMarble;
        if (answer.ClassName.Length > 0) pInfo.infoDispName = user.className;
        if (user.classType != Definition.UserInfo.eCLASS_TYPE.NONE_CLASS)
        {
            GameData.assetInfo.Apply(new AssetFields { classBankMoney = GameData.assetInfo.classBankMoney + pInfo.rewardMoney });
            user.pcAutopayStatus = "Y";
        }
        pInfo.SuccessMarketEffectuate(auto);
    }

    /// <summary>Asks the server for the player's cash and shows it.</summary>
    public void RefreshCash()
    {
        var asked = GameData.assetInfo.quilnCashChanges;
        var request = new QuilnCashInfoRequest();
        qrvHandle.ReqBusinessContentsJson(request.Path, request.ToJson(), (url, json) => ResponseQuilnCashInfo(url, json, asked));
    }

    public void ResponseQuilnCashInfo(string url, string? json) => ResponseQuilnCashInfo(url, json, GameData.assetInfo.quilnCashChanges);

    /// <summary>
    /// The cash read; ignored when another answer (a purchase's, made after this read was asked) has
    /// set the cash since: that answer holds the newer amount.
    /// </summary>
    private void ResponseQuilnCashInfo(string url, string? json, int asked)
    {
        var read = QuilnCashInfoAnswer.Read(json);
        GlobalPopup_0.AssertToIntro(read.Ok, read.ErrorCode, "");
        if (read.Answer is not { } answer) return;
        if (GameData.assetInfo.quilnCashChanges != asked) return;
        if (answer.Cash is { } cash) GameData.assetInfo.Apply(cash);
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
    private static readonly ProcessSlot<QuilnCashManager> s_slot = new();

    public static QuilnCashManager Instance => s_slot.GetOrMake(() => new QuilnCashManager());
}
