/*
 * Takes a real-money purchase from the portal SDK's payment to the server's grant, then closes it
 * at the SDK. RequestMarketPurchase asks for the payment, OnMarketPurchase lists the paid document
 * as incomplete and asks for the grant, and the answer handlers either update GameData and finish
 * the payment or leave it listed. Listed payments are granted one at a time by a retry round,
 * which OnPurchaseResult moves on after each result. A web page's purchase is also paid through
 * here, but the page asks for its finish itself.
 */
using Matgo.Core;
using Matgo.Game.Portal;
using AFTER = Matgo.Game.OutGame.Kit.Purchase.PurchasePopupListAfter_0.PURCHASE_AFTER_POPUP;

namespace Matgo.Game.OutGame.Kit.Purchase;

/// <summary>Real money: the platform store's payment, the grant of what was paid, and the payments left unfinished.</summary>
public sealed partial class PurchaseManager
{
    private void RequestMarketPurchase(PurchaseBase purchase)
    {
        QuilnPlusObj.QNCallBack<QNHandle.eQN_PURCHASE_CALLBACK_TYPE> answer = (json, kind) => OnMarketPurchase(purchase, json, kind);
        var started = purchase.infoFirstBuy ? qnHandle.ReqPurchase(purchase.infoGoodsID, true, answer) : qnHandle.ReqPurchase(purchase.infoGoodsID, answer);
        // A request that did not start is reported as failed right here, with no document to show.
        if (!started) purchase.FailedMarketPurchase(null);
    }

    private void OnMarketPurchase(PurchaseBase purchase, string json, QNHandle.eQN_PURCHASE_CALLBACK_TYPE kind)
    {
        // Ignored before the document is even read, so this kind neither ends the purchase nor
        // asks for a grant.
        if (kind == QNHandle.eQN_PURCHASE_CALLBACK_TYPE.onIncompletePurchase) return;
        var doc = Json.Deserialize(json);
        var value = doc?.GetDictionary("value");
        // This test comes before the kind is looked at, so a failure answer without a "value" also
        // ends here as ERROR and does not reach FailedMarketPurchase.
        if (doc is null || value is null)
        {
            GlobalPopup_0.AssertToIntro(false, "purchase", "");
            purchase.CallBackResult(PurchaseBase.ePURCHASE_RESULT.ERROR);
            return;
        }
        if (kind == QNHandle.eQN_PURCHASE_CALLBACK_TYPE.onPurchaseFail)
        {
            purchase.FailedMarketPurchase(doc);
            return;
        }
        var payload = value.GetString("developer_payload");
        var token = value.GetString("purchase_token");
        var order = value.GetString("order_id");
        var pay = value.GetString("pay_id");
        // Stored before the grant is asked, so a grant that never answers is retried later.
        QNHandle.AddIncomplete(doc);
        // The two regular pages sell subscriptions, which have their own request and answer; a
        // purchase from any other page is granted as single goods.
        if (purchase.infoBuyPage is PurchaseBase.eBUY_PAGE.SHOP_CLASS_REGULAR or PurchaseBase.eBUY_PAGE.SHOP_ITEM_REGULAR)
            ReqRegularEffectuate(order, pay, payload, token, purchase);
        else ReqEffectuate(order, pay, payload, token, purchase);
    }

    /// <summary>
    /// Records the ids twice: on the manager as the latest payment, and on the purchase, whose own
    /// copy FinishPurchase reads. Null becomes "", so the length test there can rely on a string.
    /// </summary>
    private void Keep(string order, string pay, PurchaseBase purchase)
    {
        (transactionID, payID) = (order ?? "", pay ?? "");
        (purchase.orderID, purchase.payID) = (transactionID, payID);
    }

    public void ReqEffectuate(string order, string pay, string payload, string token, PurchaseBase purchase)
    {
        // Must run before the request, because the answer handler finishes the payment by the ids
        // kept on the purchase.
        Keep(order, pay, purchase);
        var request = new ImGoodsRequest(payload ?? "", token ?? "", purchase.webTrackingCode);
        qrvHandle.ReqBusinessContentsJson(request.Path, WithChance(request.ToJson()!), (_, json) => OnEffectuate(purchase, json));
    }

    /// <summary>
    /// An unreadable answer goes to GrantNotAnswered. A granted one with code 1 delivers the goods,
    /// and code 2 closes the payment as failed; whatever is left falls through to GrantFailed and
    /// can be retried.
    /// </summary>
    private void OnEffectuate(PurchaseBase purchase, string? json)
    {
        var read = ImGoodsAnswer.Read(json);
        if (read.Answer is not { } answer)
        {
            GrantNotAnswered(purchase, ImGoodsRequest.ImGoodsPath);
            return;
        }
        if (answer.Granted)
        {
            ParseCompensationInfo(answer.Value, ImGoodsRequest.ImGoodsPath);
            switch (answer.ResultCode)
            {
                case 1: SuccessEffectuate(purchase, answer); return;
                case 2:
                    // Finishing takes the payment off the list, so no later round asks for it
                    // again although the purchase is reported as failed.
                    FinishPurchase(purchase);
                    purchase.FailedMarketEffectuate(answer.Document);
                    return;
            }
        }
        GrantFailed(purchase, answer.Document);
    }

    private void SuccessEffectuate(PurchaseBase purchase, ImGoodsAnswer answer)
    {
        GameData.assetInfo.Apply(answer.Assets);
        // The effect replaces one held under the same code, so the next CanBuyThisPaybook already
        // counts it. An effect without a code is not stored.
        if (answer.PeriodEffect is { } eff)
        {
            GameData.userInfo.periodEffInfo ??= new();
            var code = eff.GetString("eff_code");
            if (code.Length > 0) GameData.userInfo.periodEffInfo[code] = eff;
        }
        // Only a CHANNEL_INCOMPLETE purchase takes its name from the answer; the others keep the
        // name they were made with.
        if (purchase.infoBuyPage == PurchaseBase.eBUY_PAGE.CHANNEL_INCOMPLETE) purchase.infoDispName = answer.Name;
        purchase.infoCompensation = answer.IsCompensation;
        Granted(purchase);
        purchase.SuccessMarketEffectuate(answer.Purchase);
    }

    /// <summary>
    /// Works like ReqEffectuate, but the request also names the goods id and the answer is read as
    /// an auto-payment.
    /// </summary>
    public void ReqRegularEffectuate(string order, string pay, string payload, string token, PurchaseBase purchase)
    {
        Keep(order, pay, purchase);
        var request = new AutoPaymentRequest(purchase.infoGoodsID, payload ?? "", token ?? "", purchase.webTrackingCode);
        qrvHandle.ReqBusinessContentsJson(request.Path, WithChance(request.ToJson()!), (_, json) => OnRegularEffectuate(purchase, json));
    }

    private void OnRegularEffectuate(PurchaseBase purchase, string? json)
    {
        var read = AutoPaymentAnswer.Read(json);
        // The pattern asks for a readable answer that also has its Auto part. An answer lacking
        // Auto is treated as no answer, so the payment stays listed.
        if (read.Answer is not { Auto: { } auto } answer)
        {
            GrantNotAnswered(purchase, read.ErrorCode);
            return;
        }
        ParseCompensationInfo(answer.Value, AutoPaymentRequest.AutoPaymentPath);
        if (answer.ResultCode < 1)
        {
            // ERR909 closes the payment for good, while any other refusal keeps it for the next
            // round.
            if (answer.Document.GetString("errorCode") == "ERR909")
            {
                FinishPurchase(purchase);
                purchase.FailedMarketEffectuate(answer.Document);
            }
            else GrantFailed(purchase, answer.Document);
            return;
        }
        // Comes before the class bank sum below, which adds to the record as this call leaves it.
        ApplyAssets(answer.Assets, answer.MaxSafeBoxLimit, null);
        var user = GameData.userInfo;
        // With false the "_more" codes are not recognised. An unknown name gives type 0 and keeps
        // the current class, whose name then also serves as the auto-payment and display name.
        var (name, type) = ClassOf(answer.ClassName, false);
        if (type != 0) (user.className, user.classType) = (name, (Definition.UserInfo.eCLASS_TYPE)type);
        user.autoPaymentClassName = user.className;
        if (answer.RemainDays is { } remain) user.classRemainDate = remain;
        user.isAutoPayment = true;
        purchase.rewardMoney = answer.GiveMoney;
        purchase.rewardMarble = answer.GiveMarble;
        purchase.infoDispName = user.className;
        // Only this one field is set, from the balance just applied: 500 in the class bank and a
        // reward of 200 make 700.
        GameData.assetInfo.Apply(new AssetFields { classBankMoney = GameData.assetInfo.classBankMoney + purchase.rewardMoney });
        Granted(purchase);
        purchase.SuccessMarketEffectuate(auto);
    }

    /// <summary>
    /// The class's days left after a subscription started: the first word of the safe box's remaining-date
    /// text with "일" taken out; none when that word is no whole number (the days stay as they were).
    /// </summary>
    internal static int? RemainDays(JsonDictionary? value)
    {
        // A missing record or date becomes "" here and ends as null. "30일 12시간" is cut to "30일",
        // then to "30", and gives 30; "오늘" does not parse and gives null.
        var remainText = System.Convert.ToString(value?.GetDictionary("asset_info")?.GetValueOrDefault("safebox_remain_date"), System.Globalization.CultureInfo.InvariantCulture) ?? "";
        var days = remainText.Split(' ')[0].Replace("일", "", StringComparison.Ordinal);
        return days.Length > 0 && int.TryParse(days, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var remain) ? remain : null;
    }

    /// <summary>A granted payment: finished at the portal SDK, counted once with its price.</summary>
    private void Granted(PurchaseBase purchase)
    {
        FinishPurchase(purchase);
        AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.PURCHASE,
            [purchase.infoValue.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
    }

    /// <summary>The grant did not happen: the payment stays (or comes back) in the list for the next retry.</summary>
    private void GrantFailed(PurchaseBase purchase, JsonDictionary? doc)
    {
        // A retried payment was popped from the list before its grant was asked, so its document
        // is put back. A fresh payment needs no such step, as OnMarketPurchase listed it and
        // nothing has removed it since.
        if (purchase is PurchaseEffectuateOnly { jsonDoc: { } stored }) QNHandle.AddIncomplete(stored);
        purchase.FailedMarketInComplete(doc);
    }

    /// <summary>
    /// Without a readable answer the outcome is unknown, so the payment is kept for a retry while
    /// the caller still gets its ERROR. The path argument names the failed request, or carries the
    /// reader's error code.
    /// </summary>
    private void GrantNotAnswered(PurchaseBase purchase, string path)
    {
        if (purchase is PurchaseEffectuateOnly { jsonDoc: { } stored }) QNHandle.AddIncomplete(stored);
        GlobalPopup_0.AssertToIntro(false, path, "");
        purchase.CallBackResult(PurchaseBase.ePURCHASE_RESULT.ERROR);
    }

    /// <summary>Closes this purchase's own payment at the portal SDK.</summary>
    public void FinishPurchase(PurchaseBase purchase)
    {
        // The list is keyed by pay id when there is one, else by order id: order "A1" with pay
        // "P9" gives "P9", with an empty pay it gives "A1". FinishWebViewPurchase builds its key
        // the same way.
        var key = purchase.payID.Length > 0 ? purchase.payID : purchase.orderID;
        QNHandle.RemoveIncomplete(key);
        if (QTL_Environment.Instance.storeType == eSTORE_TYPE.WINDOWS_STORE) qnHandle.FinishPurchase(purchase.orderID, purchase.payID, purchase.infoGoodsID);
        else qnHandle.FinishPurchase(purchase.orderID, purchase.payID);
    }

    // ----- unfinished payments -----

    private readonly HashSet<string> triedThisRound = new(StringComparer.Ordinal);
    /// <summary>
    /// True from StartRetryRound until no untried payment is left. It ties the scene change at the
    /// end of a round to that round, so it happens once.
    /// </summary>
    private bool roundRunning;

    /// <summary>
    /// Asks the portal which payments it still holds as unfinished. Success lists them and starts a
    /// round without asking the user, unlike CheckIncompletePurchase, which waits for an OK.
    /// </summary>
    public void RequestUnfinishedPurchase() =>
        qnHandle.ReqUnfinishedPurchaseInfo((json, success) =>
        {
            var doc = Json.Deserialize(json);
            if (doc is null)
            {
                GlobalPopup_0.AssertToIntro(false, "retryUnfinishedPurchase", "");
                return;
            }
            if (success)
            {
                // The list takes the raw text; the parsed document above only shows that the
                // answer can be read.
                QNHandle.AddIncomplete(json);
                if (QNHandle.HasIncomplete()) StartRetryRound();
                return;
            }
            PurchaseBase.After(AFTER.PURCHASE_FAILED_INCOMPLETE, null);
        });

    private void StartRetryRound()
    {
        // Emptied first, so payments that failed in an earlier round get another try. The flag is
        // set before the first item because an empty list ends the round within that same call.
        triedThisRound.Clear();
        roundRunning = true;
        EffacutateIncompleteItem();
    }

    /// <summary>Grants the next payment of this round; a payment that failed in this round waits for the next one.</summary>
    private void EffacutateIncompleteItem()
    {
        // The filter leaves out keys already tried. Without it a payment that GrantFailed put back
        // would be popped again at once, and the round would not end.
        var doc = QNHandle.PopIncomplete(key => !triedThisRound.Contains(key));
        if (doc is null)
        {
            // With no round running, an empty list changes nothing, so a late result does not
            // reload the scene.
            if (!roundRunning) return;
            roundRunning = false;
            QRVHandle.ChangeScene(QRVHandle_0.currentScene, true);
            return;
        }
        // Noted before the grant is asked, since a failed grant puts the document back and its
        // result leads into this method again.
        triedThisRound.Add(QNHandle.IncompleteKey(doc));
        // The manager passes itself as the one to be told, and its OnPurchaseResult then takes the
        // next payment.
        new PurchaseEffectuateOnly(this, doc).CheckDetailPopup(false);
    }

    // ----- purchases a web page starts -----

    /// <summary>
    /// A web page buys: the store's answer goes back to the page without its token; a paid payment is
    /// listed as unfinished (the page grants it) and remembered as the page's own.
    /// </summary>
    public void ReqWebViewPurchase(string goodsId) =>
        qnHandle.ReqPurchase(goodsId, GameData.userInfo.isFirstBuy, (json, kind) =>
        {
            var doc = Json.Deserialize(json);
            var value = doc?.GetDictionary("value");
            // Paid needs both the onPurchase kind and a value; any other answer still reaches the
            // page, but marked "false".
            var paid = kind == QNHandle.eQN_PURCHASE_CALLBACK_TYPE.onPurchase && value != null;
            if (paid) QNHandle.AddPagePayment(doc!);
            // On iOS the payment is recorded by the line above, and the page gets no call from
            // here.
            if (BuildEnv.isIOS) return;
            // A separate dictionary is filled, so the listed document keeps its purchase_token
            // while the page's copy goes without. An answer without a value sends an empty object.
            var shown = new JsonDictionary();
            if (value != null)
                foreach (var (key, item) in value)
                    if (!Equals(key, "purchase_token")) shown[key] = item;
            AndroidManager.GetInstance().CallJavaFunc("onWebViewPurchaseResult", Json.Serialize(shown), paid ? "true" : "false");
        });

    /// <summary>"order id|pay id" from the page: finished only when the page started that payment since the last login.</summary>
    public void FinishWebViewPurchase(string ids)
    {
        // "A1|P9" gives order A1, pay P9 and key P9. "A1" alone gives an empty pay and key A1;
        // null or "" gives an empty key, which is refused below.
        var parts = (ids ?? "").Split('|');
        var order = parts[0];
        var pay = parts.Length > 1 ? parts[1] : "";
        var key = pay.Length > 0 ? pay : order;
        // Asked before anything is removed, so ids the page did not start leave both the
        // incomplete list and the SDK untouched.
        if (key.Length == 0 || !QNHandle.TakePagePayment(key))
        {
            AppLog.Warning("store: a page asked to finish a payment it did not start");
            return;
        }
        QNHandle.RemoveIncomplete(key);
        qnHandle.FinishPurchase(order, pay);
    }
}
