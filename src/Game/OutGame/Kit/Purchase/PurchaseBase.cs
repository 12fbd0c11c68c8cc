/*
 * Carries one purchase from the tap to the purchase manager. CheckDetailPopup tracks the tap and
 * calls ShowDetailPopup, which either opens a detail popup or calls StartPurchase; both routes
 * lead to ReqPurchase, which checks the dia balance and hands this object over. Checks that refuse
 * store their reason in lastResult before opening a popup, because a later CANCEL_USER passed to
 * CallBackResult keeps that stored reason. Subclasses change the steps through the virtual methods
 * and fill the shared fields with initInfo.
 */
using System.Globalization;
using Matgo.Core;
using Matgo.Game.Portal;
using BEFORE = Matgo.Game.OutGame.Kit.Purchase.PurchasePopupListBefore_0.PURCHASE_BEFORE_POPUP;

namespace Matgo.Game.OutGame.Kit.Purchase;

/// <summary>Who hears a purchase's one result.</summary>
public interface CallBackPurchaseResult
{
    /// <summary>
    /// Called by CallBackResult at most once per purchase object. Success is true exactly when
    /// result is SUCCESS; otherwise result tells the reason.
    /// </summary>
    void OnPurchaseResult(bool success, PurchaseBase.ePURCHASE_RESULT result, PurchaseBase info);
}

/// <summary>
/// One attempt to buy one goods, from the first tap to its one reported result: the shared fields,
/// the detail popup, the checks every kind shares and the hand-over to the purchase manager.
/// </summary>
public partial class PurchaseBase
{
    /// <summary>
    /// The numbers matter, not just the names: a payment answer's result_code is cast straight to
    /// this enum, and the failure texts are looked up by the same numbers.
    /// </summary>
    public enum ePURCHASE_RESULT
    {
        SUCCESS = 0, CANCEL_USER = 1, CANCEL_CANTBUYSILVER = 2, CANCEL_REMAINTERM = 3, CANCEL_NEEDMOREMARBLE = 4,
        CANCEL_OVERMONEYLIMIT = 5, CANCEL_DIACHARGE = 6, CANCEL_QUILNCHASHCHARGE = 7, CANCEL_NEEDMORESTAR = 8, ERROR = 9,
        ERROR_GOOGLE_ITEM_UNAVAILABLE = 20001, ERROR_GOOGLE_NOT_SUPPORTED = 20010, ERROR_GOOGLE_DEVELOPER = 20011,
        ERROR_VERIFY_FAIL = 20013, ERROR_LIMIT_MONEY = 20015, ERROR_ALREADY_PAID_DIFF_MEMBER = 20016,
        ERROR_GOOGLE_NETWORK_FAIL = 20017, ERROR_PAY_ITEM_NOT_CONSUME = 20018, ERROR_PAY_ITEM_NOT_EFFECT = 20019,
        ERROR_ALREADY_EFFECTUATED = 20020, ERROR_GOOGLE_UNKNOWN = 20021, ERROR_FIRST_BUY = 20023,
        ERROR_NEED_PERSON_CERT = 20024, ERROR_ALREADY_SUBSCRIBE = 20026, ERROR_LIMIT_READ_FAIL = 20027,
        ERROR_FAILED_INCOMPLETE = 20050, ERROR_SELFCARE_LIMIT_MONEY = 40010,
    }

    public enum eBUY_PAGE
    {
        /// <summary>
        /// The values index the tracking table s_pages, and the names are written into
        /// webTrackingCode, so renumbering or renaming a page changes what is tracked.
        /// </summary>
        SHOP_DIA = 0, SHOP_DIA_CHARGER = 1, SHOP_ITEM = 2, SHOP_MAIN = 3, SHOP_RECENT = 4, SHOP_RECOMMEND = 5, SHOP_CARD = 6,
        SHOP_DECO = 7, SHOP_ECO = 8, SHOP_BEN = 9, SHOP_HOTDEAL = 10, SHOP_CLASS = 11, SHOP_CLASS_REGULAR = 12,
        SHOP_ITEM_REGULAR = 13, SHOP_CLASSMALL = 14, SHOP_PACKAGE = 15, SHOP_MONEY_ITEM = 16, CHANNEL_DIAPLUS_EXTENSION = 17,
        CHANNEL_LUCKYPLUS_EXTENSION = 18, CHANNEL_MONEYPLUS_EXTENSION = 19, CHANNEL_LUCKY_CHANCE = 20, CHANNEL_INCOMPLETE = 21,
        CHANNEL_DAEBAK_CHANCE = 22, QUILNCASH_CHARGE = 23, CHANNEL_DIA_CHANCE = 24, CHANNEL_CHARGE = 25,
        CHANCE_DIA_CHARGE_POPUP = 26, CHANNEL_NEWSPOPUP_PURCHASE = 27, CHANNEL_SPECIAL_OFFER_POPUP = 28,
        MINIGAME_DIA_CHARGE_POPUP = 29, DDAKJI_OPEN = 30, TICKET = 31, UNKNOWN = 32,
    }

    /// <summary>
    /// ReqPurchase checks the balance for DIA alone; the other currencies pass to the manager
    /// without a check there.
    /// </summary>
    public enum eCURRENCY { REALMONEY = 0, DIA = 1, MARBLE = 2, QUILNCASH = 3, STAR = 4 }
    public enum eTYPE { NONE = 0, DIA = 1, CARD = 2, QUILNCASH = 3, STAR = 4 }
    /// <summary>
    /// NONE makes ShowDetailPopup start the purchase at once, even when a detail popup was asked
    /// for.
    /// </summary>
    public enum eDETAIL_TYPE { NONE = 1, TEMPLATE = 2, IMAGE = 3, PROFILEUI = 4 }
    public enum eDESIGN_TYPE { NORMAL = 1, OUTLINE = 2, OUTLINE_EFFECT = 3, IMAGE = 4 }

    /// <summary>
    /// When null, CallBackResult returns at once, with neither a tracking event nor a report.
    /// </summary>
    public CallBackPurchaseResult? infoCallBackResult;
    public eBUY_PAGE infoBuyPage;
    public eCURRENCY infoCurrency;
    public string infoGoodsID = "";
    public string infoDispName = "";
    public eTYPE infoType;
    /// <summary>
    /// The price of one unit; ReqPurchase multiplies it by infoCount, so a count of 0 gives a total
    /// of 0 and passes the balance check.
    /// </summary>
    public int infoValue;
    public int infoCount;
    /// <summary>
    /// Copied from the user when initInfo runs; later changes to the user's flag do not reach this
    /// purchase.
    /// </summary>
    public bool infoFirstBuy;
    /// <summary>
    /// When empty, the detail popup is skipped and the purchase starts directly.
    /// </summary>
    public string detailUrl = "";
    public long rewardMoney;
    public long rewardMarble;
    public string webTrackingCode = "";
    /// <summary>
    /// Needed for the news popup page: without it MakeTrackingEventParam returns null and no goods
    /// event is sent.
    /// </summary>
    public string newsTrackingCode = "";
    public bool infoCompensation;
    /// <summary>
    /// Starts as CANCEL_USER so that closing a popup before a check has stored a reason is reported
    /// as the player's own cancel.
    /// </summary>
    public ePURCHASE_RESULT lastResult = ePURCHASE_RESULT.CANCEL_USER;

    /// <summary>The payment this purchase is being granted for: each purchase carries its own, so a second payment leaves it alone.</summary>
    public string orderID = "", payID = "";

    protected readonly QNHandle qnHandle = new();

    /// <summary>Every purchase whose detail step began; for the screens that watch purchases and for tests.</summary>
    public static event Action<PurchaseBase>? Started;

    /// <summary>
    /// Registers an action that drops the subscribers of the static event, which would otherwise
    /// stay referenced for as long as the process lives.
    /// </summary>
    static PurchaseBase() => ProcessState.Register(() => Started = null);

    /// <summary>
    /// C# lets an event be raised only inside its declaring class, so subclasses and other types
    /// have to go through this method.
    /// </summary>
    internal static void NotifyStarted(PurchaseBase purchase) => Started?.Invoke(purchase);

    /// <summary>
    /// Read from GameData at each use, so checks made after a popup see the current user and
    /// assets, not those from when the purchase was made.
    /// </summary>
    protected static Definition.UserInfo User => GameData.userInfo;
    protected static Definition.AssetInfo Assets => GameData.assetInfo;

    /// <summary>
    /// Null texts become empty strings here, which lets the later checks use Length, Contains and
    /// Split without null tests.
    /// </summary>
    protected void initInfo(CallBackPurchaseResult? callback, eBUY_PAGE buyPage, eCURRENCY currency, eTYPE type, string goodsID, string dispName,
        int price, int count, string newsTrackingCode, string detailUrl, long rewardMoney, long rewardMarble)
    {
        infoCallBackResult = callback;
        infoBuyPage = buyPage;
        infoCurrency = currency;
        infoType = type;
        infoGoodsID = goodsID ?? "";
        infoDispName = dispName ?? "";
        infoValue = price;
        infoCount = count;
        infoFirstBuy = User.isFirstBuy;
        this.newsTrackingCode = newsTrackingCode ?? "";
        this.detailUrl = detailUrl ?? "";
        this.rewardMoney = rewardMoney;
        this.rewardMarble = rewardMarble;
        // Has to come last, because the code is built from infoBuyPage and infoGoodsID as set
        // above.
        UpdateTrackingCode();
    }

    /// <summary>
    /// Joins the scene, the page name and the goods id: goods 12 on the dia page of a scene "Shop"
    /// gives "Shop|SHOP_DIA|12". The scene is the one current at the call, so call it again if the
    /// purchase goes on in another scene.
    /// </summary>
    public void UpdateTrackingCode() => webTrackingCode = QRVHandle_0.GetCurrentSceneName() + "|" + infoBuyPage + "|" + infoGoodsID;

    public override string ToString() =>
        "PurchaseInfo/infoBuyPage=" + infoBuyPage + "/infoCurrency=" + infoCurrency + "/infoGoodsID=" + infoGoodsID + "/infoDispName=" + infoDispName
        + "/infoType=" + infoType + "/infoValue=" + infoValue + "/infoCount=" + infoCount + "/lastResult=" + lastResult;

    /// <summary>
    /// The place for a subclass's own checks before the purchase; the base has none and goes
    /// straight to ReqPurchase.
    /// </summary>
    public virtual void StartPurchase() => ReqPurchase();

    public virtual void CheckDetailPopup(bool isDetailPopup)
    {
        // The base passes NONE, so its detail popup does not open whatever isDetailPopup says; a
        // subclass with a detail view passes its own kind.
        GoodsTouchEventTracking();
        ShowDetailPopup(isDetailPopup, eDETAIL_TYPE.NONE);
    }

    /// <summary>
    /// False means that a filled fourth detail text leads to the view without purchase; a subclass
    /// returns true to keep the buying view.
    /// </summary>
    public virtual bool CheckOwningPeriodEffExtendible() => false;

    /// <summary>
    /// The positions have meaning in ShowDetailPopup: a filled fourth text can switch to the view
    /// without purchase, and a filled fifth text selects the view with a link button.
    /// </summary>
    public virtual List<string> GetDetailPopupMsg() => [detailUrl, "구매하기", "상세 보기", ""];

    /// <summary>
    /// BUY goes to ReqPurchase and not through StartPurchase, so a subclass with checks in
    /// StartPurchase has to run them from its override here too.
    /// </summary>
    public virtual bool OnDetailPopup(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        switch (type)
        {
            case POPUP_BUTTON_TYPE.IMAGE: return false;
            case POPUP_BUTTON_TYPE.BUY: ReqPurchase(); return true;
            default: CallBackResult(ePURCHASE_RESULT.CANCEL_USER); return true;
        }
    }

    /// <summary>Shows the detail popup of its kind, or starts the purchase at once.</summary>
    protected void ShowDetailPopup(bool isDetailPopup, eDETAIL_TYPE detailType)
    {
        // Raised before the popup or the start, so watchers also hear of purchases that are later
        // refused or cancelled.
        NotifyStarted(this);
        if (!isDetailPopup || string.IsNullOrEmpty(detailUrl))
        {
            StartPurchase();
            return;
        }
        switch (detailType)
        {
            case eDETAIL_TYPE.PROFILEUI: Before(BEFORE.DEATILVIEW_PROFILEUI, OnDetailPopup, GetDetailPopupMsg()); break;
            case eDETAIL_TYPE.TEMPLATE: Before(BEFORE.DEATILVIEW_TEMPLATE, OnDetailPopup, GetDetailPopupMsg()); break;
            case eDETAIL_TYPE.IMAGE:
                var texts = GetDetailPopupMsg();
                var extendible = CheckOwningPeriodEffExtendible();
                // Tested in order: fewer than four texts give the plain view, then the view
                // without purchase wins over the link button. The base's four texts, with an empty
                // fourth, give the plain view.
                var id = texts.Count < 4 ? BEFORE.DEATILVIEW
                    : texts[3].Length > 0 && !extendible ? BEFORE.DEATILVIEW_NONE_PURCHASE
                    : texts.Count > 4 && texts[4].Length > 0 ? BEFORE.DEATILVIEW_LINK_BUTTON
                    : BEFORE.DEATILVIEW;
                Before(id, OnDetailPopup, texts);
                break;
            default: StartPurchase(); break;
        }
    }

    /// <summary>Opens a before-purchase popup; false when the list has no such popup.</summary>
    internal static bool Before(BEFORE id, Popup_0.OnPopupButtonClick? receiver, IEnumerable<string>? texts = null) => OpenBefore(id, receiver, texts) is not null;

    private static BasePopup? OpenBefore(BEFORE id, Popup_0.OnPopupButtonClick? receiver, IEnumerable<string>? texts)
    {
        var popup = PurchasePopupListBefore_0.Expect()?.OpenPopup(id);
        var arr = texts?.ToArray() ?? [];
        // A popup that reads its own opening texts, such as the dia charge popup, gets them
        // directly; the others get them through the frame. A missing popup gives null.
        if (popup?.GetComponent<IPurchaseOpenedPopup>() is { } own) own.SetPopup(receiver, arr);
        else popup?.SetPopup(receiver, arr);
        return popup;
    }

    /// <summary>The dia balance check, then the hand-over to the purchase manager; true when handed over.</summary>
    public virtual bool ReqPurchase()
    {
        // Widened to long before multiplying: 50,000 times 50,000 is 2,500,000,000, which does not
        // fit an int.
        var total = (long)infoValue * infoCount;
        if (infoCurrency == eCURRENCY.DIA && Assets.diaCnt < total)
        {
            // Stored first, so the CANCEL_USER sent below, or by the charge popup when it is
            // destroyed, is reported as CANCEL_DIACHARGE.
            lastResult = ePURCHASE_RESULT.CANCEL_DIACHARGE;
            // Two units at 30 with 45 dia held make a total of 60 and a need of 15. The charge
            // popup shows the need as its first text, compares its goods with the total, and picks
            // the web API by "chance".
            var need = (total - Assets.diaCnt).ToString(CultureInfo.InvariantCulture);
            var price = total.ToString(CultureInfo.InvariantCulture);
            var charge = PurchaseManager.IsChanceBuyPage(infoBuyPage)
                ? OpenBefore(BEFORE.CHANCE_DIACHARGE, null, [need, price, "chance"])
                : OpenBefore(BEFORE.DIACHARGE, null, [need, price]);
            // The shortage is this purchase's one result, reported when the charge popup goes.
            if (charge?.GetComponent<DiaChargePopup_0>() is { } popup) popup.waiting = this;
            else CallBackResult(ePURCHASE_RESULT.CANCEL_USER);
            // False also covers the open charge popup: this purchase is over, and the goods bought
            // there are purchases of their own.
            return false;
        }
        // The manager is made again from its template whenever it is missing: without one the program
        // lacks its store, and the purchase ends as an error rather than as handed over.
        if (PurchaseManager.Instance is not { } manager)
        {
            AppLog.Error($"purchase of {infoGoodsID}: no purchase manager to hand it to");
            CallBackResult(ePURCHASE_RESULT.ERROR);
            return false;
        }
        manager.ReqPurchase(this);
        // True says only that the manager has the purchase, not that it was granted.
        return true;
    }

    /// <summary>Receiver of the confirmations whose buy button goes on with the purchase.</summary>
    public bool OnConfirmPopup(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        // Used where the checks have already run or the popup itself was the question, so BUY goes
        // directly to ReqPurchase.
        if (type == POPUP_BUTTON_TYPE.BUY)
        {
            ReqPurchase();
            return true;
        }
        CallBackResult(ePURCHASE_RESULT.CANCEL_USER);
        return true;
    }

    // ----- shared checks -----

    private static bool Held(Dictionary<string, JsonDictionary> table, string word) => table.Keys.Any(k => k.Contains(word, StringComparison.Ordinal));

    /// <summary>The plus-goods rules; false when a popup refused or asks first.</summary>
    public bool CheckPlus(string effectCode)
    {
        // The table's keys are effect codes, and Held matches parts of them, so one word covers a
        // whole family of goods. No table means nothing is held, and the purchase may go on.
        if (User.periodEffInfo is not { } table) return true;
        effectCode ??= "";
        if (effectCode.Contains("holidayplus", StringComparison.Ordinal))
        {
            // Holiday goods are decided in this block, so they do not reach the renewal rule
            // below, even for the same effect code.
            if (!Held(table, "holidayplus")) return true;
            Before(BEFORE.PLUS_PURCHASE_FAIL, OnConfirmPopup,
                [string.Format(CultureInfo.InvariantCulture, "현재 이용중인 {0} 상품이 있습니다.\n{0} 상품은 1개의 상품만\n구매 가능합니다.", infoDispName)]);
            return false;
        }
        // The same goods is already running: whether it may be renewed depends on the days left
        // against the recommended day.
        if (table.TryGetValue(effectCode, out var own))
        {
            var n = own.GetLong("remain_day");
            var r = own.GetLong("renew_recommend_day");
            var remain = n == 0 ? "(<color=#C50000>오늘</color> 만료)" : "(<color=#C50000>" + n.ToString(CultureInfo.InvariantCulture) + "일</color> 남음)";
            // With a recommended day of 3, 10 days left is refused and the popup gets "4"; 3 days
            // left or fewer asks for confirmation instead.
            if (r < n)
            {
                lastResult = ePURCHASE_RESULT.CANCEL_REMAINTERM;
                Before(BEFORE.PLUS_REMAINTERM, OnDefaultResulPopup, [(r + 1).ToString(CultureInfo.InvariantCulture), remain]);
            }
            else Before(BEFORE.PLUS_REMAINTERMCONFIRM, OnConfirmPopup, [remain]);
            // False even when the popup asks: OnConfirmPopup then calls ReqPurchase itself, so the
            // caller must stop here or the purchase would be requested twice.
            return false;
        }
        const string both = "현재 이용 중인 플러스 상품들이 있습니다.\n플러스 상품은 각 상품별로 1개의 상품만\n구매 가능합니다.";
        // The families are judged separately: dia plus goods are refused only while a dia plus is
        // held, and money plus goods likewise. Holding both just changes the text. Buying a dia
        // plus beside a money plus alone leaves this null and is allowed.
        string? refusal = null;
        if (effectCode.Contains("diaplus", StringComparison.Ordinal))
            refusal = Held(table, "diaplus") && Held(table, "moneyplus") ? both
                : Held(table, "diaplus") ? "현재 이용 중인 다이아플러스 상품이 있습니다.\n다이아플러스 상품은 다이아플러스와 슈퍼다이아\n플러스 상품 중 1개의 상품만 구매 가능합니다." : null;
        else if (effectCode.Contains("moneyplus", StringComparison.Ordinal))
            refusal = Held(table, "diaplus") && Held(table, "moneyplus") ? both
                : Held(table, "moneyplus") ? "현재 이용 중인 머니플러스 상품이 있습니다.\n머니플러스 상품은 머니플러스와 슈퍼머니\n플러스 상품 중 1개의 상품만 구매 가능합니다." : null;
        if (refusal is null) return true;
        Before(BEFORE.PLUS_PURCHASE_FAIL, OnConfirmPopup, [refusal]);
        return false;
    }

    /// <summary>A warning that still lets the player buy past the money limit.</summary>
    public void OpenWillOverPopup(Popup? parentPopup)
    {
        // Kept as the reason in case the purchase ends in a cancel; a later success or error
        // overwrites it.
        lastResult = ePURCHASE_RESULT.CANCEL_OVERMONEYLIMIT;
        Before(BEFORE.WILLOVERLIMITMONEY, (type, _) =>
        {
            // The parent popup closes only after ReqPurchase has handed the purchase over; when
            // dia is short it stays open under the charge popup.
            if (type is POPUP_BUTTON_TYPE.OK or POPUP_BUTTON_TYPE.BUY && ReqPurchase() && parentPopup) parentPopup!.ClosePopup();
            return true;
        });
    }

    public void OpenOverLimitMoneyPopup()
    {
        // Unlike the warning above, this popup's receiver does not buy; it does not report either,
        // so the stored code waits for whoever ends the purchase.
        lastResult = ePURCHASE_RESULT.CANCEL_OVERMONEYLIMIT;
        Before(BEFORE.OVERLIMITMONEY, (_, _) => true);
    }

    /// <summary>
    /// Money on hand plus the safe box; the class bank money is not counted.
    /// </summary>
    protected static long HeldMoney => Assets.currMoney + Assets.safeBoxMoney;
}
