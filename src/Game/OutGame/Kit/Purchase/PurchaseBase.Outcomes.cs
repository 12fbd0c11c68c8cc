/*
 * Turns the outcome of a purchase into the popup the player sees and the one result the caller
 * hears. The Success and Failed methods store lastResult first and then open an after-purchase
 * popup; the popup's receiver later passes that field to CallBackResult, so a new outcome must set
 * it before opening anything. A dia chance purchase, and a failed payment without an answer or a
 * connection, skip the popup and call CallBackResult directly. CallBackResult uses the reported
 * flag to let one result through, sends the matching tracking event with the values from
 * MakeTrackingEventParam, and then calls infoCallBackResult.
 */
using System.Globalization;
using Matgo.Core;
using Matgo.Game.Portal;
using AFTER = Matgo.Game.OutGame.Kit.Purchase.PurchasePopupListAfter_0.PURCHASE_AFTER_POPUP;

namespace Matgo.Game.OutGame.Kit.Purchase;

/// <summary>What happens after the purchase manager has an answer: the popups of each outcome and the one result.</summary>
public partial class PurchaseBase
{
    /// <summary>Opens an after-purchase popup with its texts and receiver; none when the list has no such popup.</summary>
    internal static BasePopup? After(AFTER id, Popup_0.OnPopupButtonClick? receiver, params string[] texts)
    {
        // A missing list or popup makes the steps below do nothing and null comes back. No
        // receiver is then attached, so nothing here reports the result.
        var popup = PurchasePopupListAfter_0.Expect()?.OpenPopup(id);
        popup?.SetPopup(receiver, texts);
        // Fit comes after SetPopup so that it works on a popup that already holds its texts.
        popup?.SceneObject.GetComponent<PurchaseCompletePopup_0>()?.Fit();
        return popup;
    }

    /// <summary>The ticket-complete popup, told which ticket the selling screen chose.</summary>
    protected void TicketComplete()
    {
        // The typed OpenPopup gives access to Show, which takes the ticket choice from the caller
        // when that caller is a TicketChargePopup_0, and null otherwise.
        var popup = PurchasePopupListAfter_0.Expect()?.OpenPopup<PurchaseTicketCompletePopup>(AFTER.PURCHASE_TICKET);
        popup?.SetPopup(OnDefaultResulPopup, null);
        popup?.Show((infoCallBackResult as TicketChargePopup_0)?.ticketChoice);
    }

    protected static string GoldText(long money) => QTLDivMoney.getDivMoneyString(money, 2, true, QTLDivMoney.MONEY_TYPE.GOLD);

    /// <summary>A lottery name "kind#name" shows its second part.</summary>
    protected bool LotteryName(out string shown)
    {
        // Shown starts as the full name and changes only when there is exactly one '#': "복권#A"
        // shows "A", while "복권" or "복권#A#B" stays whole. The return value says whether the name
        // contains "복권", not whether it was split.
        shown = infoDispName;
        if (!infoDispName.Contains("복권", StringComparison.Ordinal)) return false;
        var parts = infoDispName.Split('#');
        if (parts.Length == 2) shown = parts[1];
        return true;
    }

    protected static void ShowIcon(BasePopup? popup, bool dia) =>
        popup?.SceneObject.GetComponent<PurchaseCompletePopup_0>()?.SetPurchaseIcon(dia ? eUI_PURCHASETYPE.DIA : eUI_PURCHASETYPE.NONE);

    /// <summary>A game-currency purchase was granted; <paramref name="value"/> is the answer's "value".</summary>
    public virtual void SuccessStorePurchase(JsonDictionary? value)
    {
        // Stored before a popup opens, because OnDefaultResulPopup and OnItemResulPopup report
        // whatever lastResult holds when the button is pressed. The branches below run from
        // special to general: the class page is tested before the lottery name, and the name
        // before the ticket and dia chance pages.
        lastResult = ePURCHASE_RESULT.SUCCESS;
        var goods = value?.GetDictionary("goods_purchase");
        if (infoBuyPage == eBUY_PAGE.SHOP_CLASS)
        {
            // An answer without "goods_purchase" counts as 0 money, so the bank total stays as it
            // was and the popup still opens.
            var money = goods?.GetLong("give_money") ?? 0;
            // The answer gives the amount added, not the new balance, so the new total is worked
            // out here: 1,000 held and 500 given applies 1,500.
            Assets.Apply(new AssetFields { classBankMoney = Assets.classBankMoney + money });
            After(AFTER.PURCHASE_REGULAR_COMPLETE, OnItemResulPopup, "구매", infoDispName, "<color=#AC4900>" + GoldText(money) + "</color> 아이템함 지급");
        }
        else if (LotteryName(out var shown)) After(AFTER.COMPLETE, OnDefaultResulPopup, shown);
        else if (infoBuyPage == eBUY_PAGE.TICKET) TicketComplete();
        else if (infoBuyPage == eBUY_PAGE.CHANNEL_DIA_CHANCE) CallBackResult(ePURCHASE_RESULT.SUCCESS);
        else After(goods?.GetLong("eff_display_type") == 2 ? AFTER.COMPLETE_GO_ITEM : AFTER.COMPLETE, OnItemResulPopup, infoDispName);
    }

    /// <summary>A paid purchase was granted; <paramref name="result"/> is the grant's own object.</summary>
    public virtual void SuccessMarketEffectuate(JsonDictionary? result)
    {
        // Here the subscription pages are tested before the lottery name, so a subscription keeps
        // its own popup whatever its name contains.
        lastResult = ePURCHASE_RESULT.SUCCESS;
        if (infoBuyPage == eBUY_PAGE.SHOP_ITEM_REGULAR) After(AFTER.COMPLETE, OnDefaultResulPopup, infoDispName);
        else if (infoBuyPage == eBUY_PAGE.SHOP_CLASS_REGULAR)
            After(AFTER.PURCHASE_REGULAR_COMPLETE, OnItemResulPopup, "정기결제", infoDispName,
                PurchaseCompletePopup_0.GetItemText(rewardMoney, rewardMarble, result?.GetLong("running_auto_payment") ?? 0));
        else if (LotteryName(out var shown)) After(AFTER.COMPLETE, OnDefaultResulPopup, shown);
        else if (infoBuyPage == eBUY_PAGE.TICKET) TicketComplete();
        else
        {
            // An eff_display_type of 2 selects the popup variant that can lead to the item bag; a
            // missing result object falls to the plain one.
            var goItem = result?.GetLong("eff_display_type") == 2;
            var id = goItem ? AFTER.COMPLETE_GO_ITEM : AFTER.COMPLETE;
            // Dia goods keep the default receiver even with the go-item popup, so a link press
            // there reports the result instead of moving to the bag. Other goods get
            // OnItemResulPopup exactly when that popup is used.
            if (infoType == eTYPE.DIA) ShowIcon(After(id, OnDefaultResulPopup, "<color=#057FE8>" + infoDispName + "</color>"), true);
            else ShowIcon(After(id, goItem ? OnItemResulPopup : OnDefaultResulPopup, infoDispName), false);
        }
    }

    public virtual void FailedMarketInComplete(JsonDictionary? doc)
    {
        // This code is neither 20018 nor 20019, so reporting it does not make CallBackResult ask
        // the manager for unfinished purchases.
        lastResult = ePURCHASE_RESULT.ERROR_FAILED_INCOMPLETE;
        After(AFTER.PURCHASE_FAILED_INCOMPLETE, OnDefaultResulPopup);
    }

    /// <summary>The payment was granted before.</summary>
    public virtual void FailedMarketEffectuate(JsonDictionary? doc)
    {
        // Reported as a plain ERROR, with fixed texts and an empty code line; doc is not read
        // here, but an override can use it.
        lastResult = ePURCHASE_RESULT.ERROR;
        After(AFTER.PURCHASE_FAILED, OnDefaultResulPopup, "중복지급 안내", "이미 지급되었습니다.", "", "");
    }

    public virtual void FailedStorePurchase(JsonDictionary? doc, string title, string msg, string subMsg, string errCode)
    {
        // The texts come ready from the caller, and their order must stay title, message, sub
        // message, code, as in the other PURCHASE_FAILED calls.
        lastResult = ePURCHASE_RESULT.ERROR;
        After(AFTER.PURCHASE_FAILED, OnDefaultResulPopup, title, msg, subMsg, errCode);
    }

    /// <summary>
    /// The keys are the numeric values of ePURCHASE_RESULT. A code without an entry makes
    /// FailureTexts return null, which sends FailedMarketPurchase to the guide popup, so adding an
    /// entry also changes which popup is shown.
    /// </summary>
    private static readonly IReadOnlyDictionary<int, (string Title, string Msg, string Sub)> s_failures = new Dictionary<int, (string, string, string)>
    {
        [1] = ("구매 실패", "결제를 취소했습니다.", ""),
        [20001] = ("구매 실패", "일시적으로 구매가 중지된 상품입니다.", ""),
        [20013] = ("구매 실패", "결제 검증에 실패했습니다.\n정상적인 경로로 다시 시도하세요.", ""),
        [20018] = ("재지급 안내", "구매 후 미지급된 상품이 있어서\n지급을 먼저 시도합니다.", ""),
        [20019] = ("재지급 안내", "구매 후 미지급된 상품이 있어서\n지급을 먼저 시도합니다.", ""),
        [20020] = ("구매 실패", "구매에 실패했습니다.\n해당 상품을 이미 보유하고 있습니다.", ""),
        [20023] = ("첫구매 불가 안내", "다른 계정으로 구매 내역이 확인되어\n해당 상품을 구매할 수 없습니다.", "일반 다이아플러스 상품 혜택을 확인해 보세요."),
        [20024] = ("구매 실패", "본인 인증 과정에서 중단 되었습니다.", ""),
        [20026] = ("구매 불가", "현재 구독중인 상품이 있어\n구독 상품을 구매할 수 없습니다.", ""),
        [20027] = ("결제 오류", "결제 한도 정보 조회 시 오류가 발생하였습니다.\n잠시 후 다시 시도해주세요.", ""),
        [20050] = ("상품 지급 실패", "상품 지급에 실패했습니다.\n다시 로그인 시 상품이 지급됩니다.", ""),
        [40010] = ("구매 실패", "설정한 월구매금액을\n초과하여 결제할 수 없습니다.", "월구매금액 변경은 내정보>셀프케어 에서 가능합니다."),
    };

    /// <summary>The failure texts of a payment result; none where the failure-guide popup is shown instead.</summary>
    public static (string Title, string Msg, string Sub)? FailureTexts(int result, JsonDictionary? value)
    {
        // The two cases here need the answer's value to build their text, which is why they are
        // not in the fixed table.
        switch (result)
        {
            case 20015:
                // The remaining amount is grouped in thousands, so 50000 reads "50,000"; without a
                // value it reads "0".
                return ("한도 초과 안내", string.Format(CultureInfo.InvariantCulture, "결제 한도가 초과 되었습니다.\n (잔여한도: {0}원 남음)",
                    (value?.GetLong("pay_remaining_amount") ?? 0).ToString("N0", CultureInfo.InvariantCulture)), "");
            case 20016:
                // A product_type of "subs" means the subscription belongs to another account;
                // other types, or no value, get the text about an earlier grant problem.
                return ("구매 실패", value?.GetString("product_type") == "subs"
                    ? "구매에 실패했습니다.\n다른 계정으로 이미 구독 중인 상품입니다."
                    : "지급에 문제가 있었던 내역이 남아 있어서\n재구매에 실패했습니다.\n고객센터로 연락 부탁드립니다.", "");
            default:
                return s_failures.TryGetValue(result, out var texts) ? texts : null;
        }
    }

    /// <summary>The platform store payment failed; <paramref name="doc"/> is the portal SDK's answer.</summary>
    public virtual void FailedMarketPurchase(JsonDictionary? doc)
    {
        // ERROR is the starting point, and stays when the response code is neither 400 nor 500 or
        // when its result_code is not a number.
        lastResult = ePURCHASE_RESULT.ERROR;
        if (doc is null || !QRVHandle_0.IsConnected)
        {
            // Nothing to show, but the caller still hears that the purchase ended.
            CallBackResult(ePURCHASE_RESULT.ERROR);
            return;
        }
        var codeLine = "Code : " + ((int)ePURCHASE_RESULT.ERROR).ToString(CultureInfo.InvariantCulture);
        var value = doc.GetDictionary("value");
        // Sent before the cause is known, so it also covers payments that turn out to be
        // cancelled. It is separate from the goods event that CallBackResult sends later.
        UiTracking(eAPP_TRACKING_EVENT_NAME.FAIL_PURCHASE);
        if (value is null)
        {
            FailedGuide("");
            return;
        }
        switch (doc.GetLong("response_code"))
        {
            case 400:
                // For a 400 the answer carries the detailed code as text: "20018" becomes
                // ERROR_PAY_ITEM_NOT_CONSUME, which picks its texts below and, once reported,
                // makes CallBackResult request the unfinished purchase.
                lastResult = int.TryParse(value.GetString("result_code"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var code)
                    ? (ePURCHASE_RESULT)code : ePURCHASE_RESULT.ERROR;
                break;
            case 500: lastResult = ePURCHASE_RESULT.CANCEL_USER; break;
        }
        var result = (int)lastResult;
        // These codes have no entry in s_failures either; catching them here gives the guide popup
        // the code line instead of the error message used below.
        if (result is 20010 or 20011 or 20017 or 20021)
        {
            FailedGuide(codeLine);
            return;
        }
        if (FailureTexts(result, value) is not { } texts)
        {
            // The raw error message is shown in non-release builds; a release build opens the same
            // guide with an empty line.
            FailedGuide(BuildEnv.IsRelease ? "" : value.GetString("error_message"));
            return;
        }
        // Result 1 is the player's own cancel, from a 500 answer, so its popup carries no code.
        After(AFTER.PURCHASE_FAILED, OnDefaultResulPopup, texts.Title, texts.Msg, texts.Sub, result == 1 ? "" : codeLine);
    }

    /// <summary>
    /// Uses OnFailedPopup instead of the default receiver because the guide has a link button to
    /// the payment FAQ.
    /// </summary>
    private void FailedGuide(string codeLine) => After(AFTER.PURCHASE_FAILED_GUIDE, OnFailedPopup, codeLine);

    // ----- popup receivers -----

    public bool OnDefaultResulPopup(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        // The button does not matter. Popups that refuse a class or plus goods share this
        // receiver, so their checks also have to store lastResult before opening.
        CallBackResult(lastResult);
        return true;
    }

    public virtual bool OnFailedPopup(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        // The link opens the payment FAQ without reporting; the other buttons report the stored
        // result.
        if (type == POPUP_BUTTON_TYPE.LINK)
        {
            qnHandle.OpenCustomCenter(QNHandle.eQN_CUSTOM_CENTER.FAQ_PAY);
            return true;
        }
        CallBackResult(lastResult);
        return true;
    }

    public virtual bool OnItemResulPopup(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        // The link moves to the item bag without calling CallBackResult; the other buttons report
        // the stored result.
        if (type == POPUP_BUTTON_TYPE.LINK)
        {
            QRVHandle.ChangeScene(pConst.Move.MyBagItem);
            return true;
        }
        CallBackResult(lastResult);
        return true;
    }

    // ----- the one result -----

    private bool reported;

    /// <summary>Reports the result once; a cancel keeps the code an earlier check stored.</summary>
    public void CallBackResult(ePURCHASE_RESULT result)
    {
        // Without a callback nothing is reported or tracked, and the flag stays unset.
        if (infoCallBackResult is null || reported) return;
        // Set before the callback runs, so a receiver that closes a popup and thereby calls back
        // in here gets no second result.
        reported = true;
        // Example: ReqPurchase stores CANCEL_DIACHARGE, the charge popup goes and passes
        // CANCEL_USER, and the caller still hears CANCEL_DIACHARGE. Another result overwrites the
        // stored one.
        if (result != ePURCHASE_RESULT.CANCEL_USER) lastResult = result;
        // Null parameters suppress the tracking event alone; the callback below still runs.
        if (MakeTrackingEventParam(infoBuyPage) is { } param)
        {
            // Only a plain CANCEL_USER is tracked as a cancel. Refusals such as CANCEL_REMAINTERM
            // or CANCEL_DIACHARGE fall to GOODS_FAIL.
            var name = lastResult switch
            {
                ePURCHASE_RESULT.SUCCESS => eAPP_TRACKING_EVENT_NAME.GOODS_SUCCESS,
                ePURCHASE_RESULT.CANCEL_USER => eAPP_TRACKING_EVENT_NAME.GOODS_CANCEL,
                _ => eAPP_TRACKING_EVENT_NAME.GOODS_FAIL,
            };
            AppTrackingSDKManager.Instance.SendAppTrackingEvent(name, param);
        }
        if (lastResult == ePURCHASE_RESULT.SUCCESS) infoCallBackResult.OnPurchaseResult(true, ePURCHASE_RESULT.SUCCESS, this);
        else
        {
            // The caller hears the failure first; then, for a payment not yet consumed or not yet
            // granted, the manager is asked to finish it.
            infoCallBackResult.OnPurchaseResult(false, lastResult, this);
            if (lastResult is ePURCHASE_RESULT.ERROR_PAY_ITEM_NOT_CONSUME or ePURCHASE_RESULT.ERROR_PAY_ITEM_NOT_EFFECT)
                PurchaseManager.Expect()?.RequestUnfinishedPurchase();
        }
    }

    // ----- analytics -----

    private static readonly (string Which, string Location)[] s_pages =
    [
        ("dia", "shop"), ("charge_dia", "shop"), ("item", "shop"), ("main", "shop"), ("recent", "shop"), ("recommend", "shop"),
        ("card", "shop"), ("deco", "shop"), ("eco", "shop"), ("ben", "shop"), ("hotdeal", "shop"), ("monthly_class", "shop"),
        ("sub_class", "shop"), ("sub_item", "shop"), ("mall_class", "shop"), ("unknown", "unknown"), ("unknown", "unknown"),
        ("plus_ex", "lobby"), ("plus_lucky", "lobby"), ("plus_money", "lobby"), ("chance_lucky", "chance"), ("redo", "null"),
        ("chance_daebak", "chance"), ("charge_cash", "null"), ("chance_rv", "lobby"), ("chance", "lobby"), ("charge_dia", "chance"),
        ("", "lobby"), ("special_offer", "lobby"), ("dia_charge", "marble"), ("charge_dia", "ddakji"), ("ticket", "ddakji"),
        ("unknown", "unknown"),
    ];

    /// <summary>"what", "which" and "location" of a purchase; none for a news purchase without its tracking code.</summary>
    public Dictionary<string, string>? MakeTrackingEventParam(eBUY_PAGE buyPage)
    {
        // The enum's number is the index into s_pages, so a page added or renumbered in eBUY_PAGE
        // needs its entry at the same position. Numbers outside the table become "unknown".
        var index = (int)buyPage;
        var (which, location) = index >= 0 && index < s_pages.Length ? s_pages[index] : ("unknown", "unknown");
        if (buyPage == eBUY_PAGE.CHANNEL_NEWSPOPUP_PURCHASE)
        {
            // The news page's table entry has an empty "which", and the tracking code fills it.
            // Without that code null is returned and callers send no event.
            if (string.IsNullOrEmpty(newsTrackingCode)) return null;
            which = newsTrackingCode;
        }
        return new Dictionary<string, string> { ["what"] = infoGoodsID, ["which"] = which, ["location"] = location };
    }

    public void GoodsTouchEventTracking()
    {
        // Counts the tap itself, so it is sent even when a later check refuses the purchase.
        if (MakeTrackingEventParam(infoBuyPage) is { } param)
            AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.GOODS_TCH, param);
    }

    private static void UiTracking(eAPP_TRACKING_EVENT_NAME name) => AppTrackingSDKManager.Instance.SendAppTrackingEvent(name);
}
