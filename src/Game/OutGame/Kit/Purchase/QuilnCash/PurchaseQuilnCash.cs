/*
 * Carries a portal-cash purchase from the first checks to the completion popup. ReqPurchase sends
 * the goods ID to the server, and ResponsePurcaseURL validates the answer, applies the purchase
 * limit and stores the two page addresses on the object. It then opens the pay-now page, offers a
 * top-up or buys with the cash held. The manager and the top-up popup read those stored addresses
 * later, so they must be set before either is opened. SuccessStorePurchase applies a granted
 * purchase to the player's data and picks its popup. The top-up kind skips the goods request and
 * goes directly to the manager's page.
 */
using System.Globalization;
using Matgo.Core;
using AFTER = Matgo.Game.OutGame.Kit.Purchase.PurchasePopupListAfter_0.PURCHASE_AFTER_POPUP;
using BEFORE = Matgo.Game.OutGame.Kit.Purchase.PurchasePopupListBefore_0.PURCHASE_BEFORE_POPUP;

namespace Matgo.Game.OutGame.Kit.Purchase.QuilnCash;

/// <summary>
/// The base of the portal-cash kinds: asks the server for the goods' portal pages and the month's
/// limit, then buys with the cash held, opens the pay-now page or offers to top up first; and shows
/// the completion of a cash purchase.
/// </summary>
public class PurchaseQuilnCash : PurchaseBase
{
    public const string SaleInfoNone = "SALEINFOID_NONE";

    public string quilnCashPayBuyCountUrl = "", quilnCashPayBuyNowCountUrl = "";
    /// <summary>
    /// Filled by the manager from the closing text of a portal page; an empty value there leaves
    /// the earlier one in place.
    /// </summary>
    public string pay_cdl = "", pay_type = "";
    protected readonly QRVHandle qrvHandle = new();
    protected QuilnCashManager_0 manager = QuilnCashManager.Instance;

    /// <summary>The start of every kind: only the PC store build, and only goods priced in cash (or free); false stops the step.</summary>
    protected bool Guard(string codePrefix)
    {
        if (!QTL_Environment.Instance.isQuilnStorePC)
        {
            GlobalPopup_0.AssertToIntro(false, codePrefix + "001", "퀼른캐쉬아이템을 퀼른스토어가 아닌곳에서 구입하려고 시도");
            return false;
        }
        // A price of 0 passes whatever the currency is; any other price must be in portal cash.
        if (infoValue != 0 && infoCurrency != eCURRENCY.QUILNCASH)
        {
            GlobalPopup_0.AssertToIntro(false, codePrefix + "002", "퀼른캐쉬아이템을 퀼른캐쉬 아닌 다른 재화로 구입하려고 시도");
            return false;
        }
        return true;
    }

    protected static bool IsGuest => User.isAnonymous;

    protected static void GuestNotice() => PurchaseManager.Expect()?.changeJoinPopup?.OnRegularChangeJoinPopup();

    /// <summary>True when the money-limit warning opened instead.</summary>
    public bool CheckIsWillOver(long totalEffect, Popup? parentPopup)
    {
        // Reaching the limit exactly is allowed: with a limit of 1000 and 900 held, an effect of
        // 100 passes and 101 opens the warning.
        if (Assets.limitMoney >= totalEffect + HeldMoney) return false;
        OpenWillOverPopup(parentPopup);
        return true;
    }

    public override bool ReqPurchase() => RequestPages("PQC000");

    public virtual bool ReqRegularPurchase() => RequestPages("PQC001");

    private bool RequestPages(string code)
    {
        // True means only that the request was sent; the outcome arrives later in
        // ResponsePurcaseURL. A refusal here also reports ERROR to the caller.
        if (infoCurrency != eCURRENCY.QUILNCASH)
        {
            GlobalPopup_0.AssertToChannel(false, code, "퀼른스토어에서 재화단위에 퀼른캐쉬가 아닌 아이템을 구입하려고 시도");
            CallBackResult(ePURCHASE_RESULT.ERROR);
            return false;
        }
        ReqPurchaseURL(infoGoodsID);
        return true;
    }

    public const string NotSoldText = "퀼른캐시로 판매하지 않는 상품입니다.";

    public void ReqPurchaseURL(string goodsID)
    {
        // An ID that is not a whole number, such as "12a", leaves id at 0, and the request is
        // still sent.
        long.TryParse(goodsID, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id);
        var request = new QuilnCashUrlRequest(id);
        qrvHandle.ReqBusinessContentsJson(request.Path, request.ToJson(), ResponsePurcaseURL);
    }

    private bool Check(bool ok, string code, string message)
    {
        // A failed check has already shown its popup and reported ERROR, so callers need only
        // return. In their || chains the first failure ends the evaluation, which gives one report
        // and keeps later checks from touching a null.
        if (ok) return true;
        GlobalPopup_0.AssertToChannel(false, code, message);
        CallBackResult(ePURCHASE_RESULT.ERROR);
        return false;
    }

    public void ResponsePurcaseURL(string url, string? json)
    {
        var doc = Json.Deserialize(json);
        if (!Check(doc != null, "QCC002", "상품 결제 json is null") || !Check(doc!.GetLong("result") > 0, "QCC006", "상품 결제 result == 0")) return;
        var value = doc.GetDictionary("value");
        if (!Check(value != null, "QCC003", "상품 결제 value is null")) return;
        var urls = value!.GetDictionary("quiln_cash_url");
        if (!Check(urls != null, "QCC004", "상품결제 url is null")
            || !Check(urls!.HasKey("pay_buy_count_url"), "QCC005", "pay_buy_count_url is null")
            || !Check(urls.HasKey("pay_buy_now_count_url"), "QCC006", "pay_buy_now_count_url is null"))
            return;
        var buyCount = urls.GetString("pay_buy_count_url");
        var buyNow = urls.GetString("pay_buy_now_count_url");
        // One missing page is enough to refuse the goods, even if the other address is usable.
        if (buyCount == SaleInfoNone || buyNow == SaleInfoNone)
        {
            // A goods the portal does not sell is refused where the player is, not by the error popup that leads to the lobby.
            AppLog.Warning((buyCount == SaleInfoNone ? "QCC007" : "QCC008") + ": 빌링 상품조회 실패 " + infoGoodsID);
            FailedStorePurchase(doc, "구매 실패", NotSoldText, "", "");
            return;
        }
        // The limit's result must be a string: a numeric 1 in the JSON stops here with QCC010.
        var limit = urls.GetDictionary("limit_info");
        if (!Check(limit != null, "QCC009", "구매 한도 정보 없음. limit_info is null")
            || !Check(limit!.TryGetValue("result", out var r) && r is string, "QCC010", "구매한도 성공여부 정보 없음. result is null"))
            return;
        // "1" compares the price with the remaining amount, "2" goes on without a comparison, and
        // anything else fails the purchase.
        var result = limit.GetString("result");
        if (result == "1")
        {
            if (!Check(limit.HasKey("remain_amt"), "QCC011", "구매한도 값 정보 없음. remain_amt is null")) return;
            // A negative remainder counts as 0, so the message never shows a negative amount. With
            // 1000 remaining, a price of 1000 passes and 1001 is refused.
            var remain = Math.Max(0, limit.GetLong("remain_amt"));
            if (remain < infoValue)
            {
                if (limit.GetBool("using_self_care"))
                    FailedStorePurchase(doc, "구매 실패", "설정한 월구매금액을\n초과하여 결제할 수 없습니다.", "월구매금액 변경은 내정보>셀프케어 에서 가능합니다.", "");
                else
                    FailedStorePurchase(doc, "한도 초과 안내", "구매 한도가 초과 되어 구매할 수 없습니다.\n(잔여한도: " + remain.ToString("N0", CultureInfo.InvariantCulture) + "원 남음)", "", "");
                return;
            }
        }
        else if (result != "2")
        {
            FailedStorePurchase(doc, "구매 실패", "구매에 실패했습니다.", "", "");
            return;
        }
        (quilnCashPayBuyCountUrl, quilnCashPayBuyNowCountUrl) = (buyCount, buyNow);
        // Regular goods open the pay-now page whatever cash is held; only the other pages compare
        // the cash with the price.
        if (infoBuyPage is eBUY_PAGE.SHOP_CLASS_REGULAR or eBUY_PAGE.SHOP_ITEM_REGULAR)
            manager.OpenQuilnCashItemModal(this, QuilnCashManager_0.QUILNCASH_URL_TYPE.QUILNCASH_NOWBUY);
        else if (Assets.quilnCash < infoValue)
        {
            // No receiver is passed to the popup, so its own buttons alone open the next page,
            // using the addresses stored on this object.
            lastResult = ePURCHASE_RESULT.CANCEL_QUILNCHASHCHARGE;
            PurchasePopupListBefore_0.Expect()?.OpenPopup<QuilnCashChargePurchasePopup_0>(BEFORE.QUILNCASH_CHARGE)?.SetPopup(null, infoValue, this);
        }
        else PurchaseManager.Expect()?.ReqPurchaseQuilnCash(this);
    }

    /// <summary>A cash purchase was granted; <paramref name="value"/> is the answer's "value".</summary>
    public override void SuccessStorePurchase(JsonDictionary? value)
    {
        // The order of the cases matters: class goods come first, then a lottery name, then
        // tickets, and everything else is treated as an item.
        lastResult = ePURCHASE_RESULT.SUCCESS;
        var cash = value?.GetDictionary("quiln_cash_purchase");
        if (infoBuyPage == eBUY_PAGE.SHOP_CLASS)
        {
            var money = cash?.GetLong("give_money") ?? 0;
            // Class fields change only where the answer names a known class or a positive
            // remaining time; without class_info the player's class stays as it was, but the money
            // below is still added.
            if (value?.GetDictionary("class_info") is { } cls)
            {
                var (name, type) = PurchaseManager.ClassOf(cls.GetString("class_name"), true);
                if (type != 0) (User.className, User.classType) = (name, (Definition.UserInfo.eCLASS_TYPE)type);
                var remain = cls.GetLong("class_remain_date");
                if (remain > 0) User.classRemainDate = (int)remain;
            }
            // The grant is added to the held amount, 500 + 300 = 800, rather than replacing it
            // with a server total, so handling one answer twice would count it twice.
            Assets.Apply(new AssetFields { classBankMoney = Assets.classBankMoney + money });
            ShowIcon(After(AFTER.PURCHASE_REGULAR_COMPLETE, OnItemResulPopup, "구매", infoDispName, "<color=#AC4900>" + GoldText(money) + "</color> 아이템함 지급"), false);
        }
        else if (LotteryName(out var shown)) ShowIcon(After(AFTER.COMPLETE, OnDefaultResulPopup, shown), false);
        else if (infoBuyPage == eBUY_PAGE.TICKET) TicketComplete();
        else
        {
            // Effects are stored by their code, so a new one replaces an earlier one with the same
            // code and leaves the others. The compensation flag is read even when the effect
            // itself is null or has no code.
            if (cash?.HasKey("period_eff_info") == true)
            {
                if (cash.GetDictionary("period_eff_info") is { } effect && effect.GetString("eff_code") is { Length: > 0 } code)
                {
                    User.periodEffInfo ??= new Dictionary<string, JsonDictionary>(StringComparer.Ordinal);
                    User.periodEffInfo[code] = effect;
                }
                infoCompensation = cash.GetBool("is_compensation");
            }
            // Without purchase details the comparison with 2 is false, so the plain completion
            // popup opens.
            ShowIcon(After(cash?.GetLong("eff_display_type") == 2 ? AFTER.COMPLETE_GO_ITEM : AFTER.COMPLETE, OnItemResulPopup, infoDispName), false);
        }
    }
}

/// <summary>A plain top-up of the cash on the portal's top-up page.</summary>
public sealed class PurchaseQuilnCashCharge : PurchaseQuilnCash
{
    public const string DoneTitle = "구매 완료", DoneText = "퀼른 캐쉬가\n충전되었습니다.";
    public readonly string quilnCashUrl;

    public PurchaseQuilnCashCharge(QuilnCashManager_0 manager, string url, CallBackPurchaseResult? callback, eBUY_PAGE buyPage, int price,
        string goodsID, string dispName, string detailUrl)
    {
        // Replaces the inherited default, so the page is opened by the manager that created this
        // purchase.
        this.manager = manager;
        quilnCashUrl = url ?? "";
        initInfo(callback, buyPage, eCURRENCY.QUILNCASH, eTYPE.QUILNCASH, goodsID, dispName, price, 1, "", detailUrl, 0, 0);
    }

    public override string ToString() => base.ToString() + "/quilnCashUrl=" + quilnCashUrl;

    public override void StartPurchase()
    {
        GlobalPopup_0.AssertToIntro(quilnCashUrl.Length > 0, "PQC001", "퀼른캐시 충전 Url이 없습니다.");
        ReqPurchase();
    }

    /// <summary>
    /// Asks for no goods pages and checks no limit, since the address is already known. The result
    /// comes back when the manager reads the page's closing text.
    /// </summary>
    public override bool ReqPurchase()
    {
        manager.OpenQuilnCashChargeModal(this);
        return true;
    }

    public override void SuccessMarketEffectuate(JsonDictionary? result)
    {
        GlobalPopup_0.AssertToIntro(infoBuyPage == eBUY_PAGE.QUILNCASH_CHARGE, "PQCC001", "퀼른캐쉬충전 성공처리 실패");
        lastResult = ePURCHASE_RESULT.SUCCESS;
        // The cash amount is not touched here: the manager asks the server for it when the top-up
        // page closes.
        After(AFTER.PURCHASE_FAILED, OnDefaultResulPopup, DoneTitle, DoneText, "", "");
    }

    public override void FailedMarketPurchase(JsonDictionary? doc)
    {
        // Also reached when there is no window to open the page in. A page the player cancelled
        // does not come here; the manager reports CANCEL_USER instead.
        GlobalPopup_0.AssertToIntro(infoBuyPage == eBUY_PAGE.QUILNCASH_CHARGE, "PQCC002", "퀼른캐쉬충전 실패처리 실패");
        lastResult = ePURCHASE_RESULT.ERROR;
        After(AFTER.PURCHASE_FAILED_GUIDE, OnFailedPopup, "");
    }
}
