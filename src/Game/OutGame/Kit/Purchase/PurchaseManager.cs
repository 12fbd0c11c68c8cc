/*
 * Routes a purchase by its currency and settles the ones paid through the web API. ReqPurchase
 * drops chance ids left from another page, then sends the purchase to the goods request or, once
 * the user's hci is present, to the market payment; answers update GameData before the purchase
 * hears of success. The manager is one scene object held in s_slot, which Awake fills and
 * OnDestroy releases. SetChanceInfo must run before the purchase it belongs to, because its values
 * wait in fields shared by the requests. The paybook checks are static and judge by GameData
 * alone.
 */
using System.Runtime.CompilerServices;
using System.Globalization;
using Matgo.Core;
using System.Numerics;
using Matgo.Engine;
using Matgo.Game.Portal;
using AFTER = Matgo.Game.OutGame.Kit.Purchase.PurchasePopupListAfter_0.PURCHASE_AFTER_POPUP;
using BEFORE = Matgo.Game.OutGame.Kit.Purchase.PurchasePopupListBefore_0.PURCHASE_BEFORE_POPUP;

namespace Matgo.Game.OutGame.Kit.Purchase;

/// <summary>
/// Carries a purchase whose checks passed to its granted goods: game currency through the web API,
/// real money through the portal SDK and then the grant, unfinished payments retried, and the asset
/// records kept from the answers. One object, made again from its template when it is missing.
/// </summary>
public sealed partial class PurchaseManager : Behaviour, CallBackPurchaseResult
{
    public const string TemplatePath = "PurchaseManager";
    /// <summary>
    /// A paybook_b whose remaining eff_value has reached this amount cannot be bought again; the
    /// refusal popup shows the same amount.
    /// </summary>
    public const long paybookBaseAmount = 100000000000;

    /// <summary>
    /// The outcome of CanBuyThisPaybook. CheckPaybook turns each value but CAN into a popup, and
    /// its default branch serves CANT_MORE_PASS_CLASS_PAYBOOK, so a new value needs a branch of its
    /// own there.
    /// </summary>
    public enum ePAYBOOK_BUY_CHECK
    {
        CAN = 0, CANT_REMAINMONEY = 1, CANT_SAME = 2, CANT_LOWER = 3, CANT_AUTOPAY = 4, CANT_CANCEL_AUTOPAY = 5, CANT_MORE_PASS_CLASS_PAYBOOK = 6,
    }

    public readonly QRVHandle qrvHandle = new();
    public readonly QNHandle qnHandle = new();
    public readonly PinduHandle pinduHandle = new();
    /// <summary>
    /// Filled in Awake from the components on the manager's own object, so the template has to
    /// carry both lists.
    /// </summary>
    public PurchasePopupListAfter? popupListAfter;
    public PurchasePopupListBefore? popupListBefore;
    public ChangeJoinPopupList_0? changeJoinPopup;

    /// <summary>Order and pay id of the payment granted last; each purchase carries its own as well.</summary>
    public string transactionID = "", payID = "";

    /// <summary>
    /// WithChance sends these with a goods request. They outlast the purchase they were set for,
    /// until a purchase from a page that is no chance page sets them to zero.
    /// </summary>
    private int _chanceID, _chanceSetID, _chanceContentID, _chanceNo;
    private int _buyType = 1;

    private static readonly ProcessSlot<PurchaseManager> s_slot = new();

    public static PurchaseManager? Instance
    {
        get
        {
            // Reading Instance can create the object. The slot is filled by Awake and not by the
            // call below, so null remains when the template is missing or could not be made.
            CheckAndReBirth();
            return s_slot.Value;
        }
    }

    /// <summary>The manager for a caller that hands it work; it is made at start, so a missing one is logged.</summary>
    public static PurchaseManager? Expect([CallerFilePath] string file = "", [CallerMemberName] string member = "") => Missing.Logged(Instance, file, member);

    /// <summary>Makes the manager (with its popup lists) from its template when none exists.</summary>
    public static void CheckAndReBirth()
    {
        if (s_slot.Value is not null) return;
        // A missing template ends quietly here, and callers of Instance then have to cope with
        // null.
        if (!Resources.Exists(TemplatePath)) return;
        var obj = Resources.Instantiate(TemplatePath);
        if (obj is null) return;
        obj.Transform.SetParent(null, false);
        obj.Transform.LocalPosition = Vector3.Zero;
    }

    protected override void Awake()
    {
        s_slot.Hold(this);
        popupListAfter = SceneObject.GetComponent<PurchasePopupListAfter>();
        popupListBefore = SceneObject.GetComponent<PurchasePopupListBefore>();
        changeJoinPopup = new ChangeJoinPopupList_0(new QNHandleConnectPortal(qnHandle));
    }

    protected override void OnDestroy()
    {
        s_slot.Release(this);
        qrvHandle.Destroy();
    }

    // ----- chance ids -----

    public void SetChanceInfo(int chanceID, int chanceSetID, int chanceContentID, int chanceNo, bool isFloating)
    {
        (_chanceID, _chanceSetID, _chanceContentID, _chanceNo) = (chanceID, chanceSetID, chanceContentID, chanceNo);
        _buyType = isFloating ? 2 : 1;
    }

    /// <summary>
    /// Purchases from these pages keep the ids SetChanceInfo stored. CHANNEL_CHARGE belongs to them
    /// although its name has no chance in it.
    /// </summary>
    public static bool IsChanceBuyPage(PurchaseBase.eBUY_PAGE page) => page is PurchaseBase.eBUY_PAGE.CHANNEL_LUCKY_CHANCE
        or PurchaseBase.eBUY_PAGE.CHANNEL_DAEBAK_CHANCE or PurchaseBase.eBUY_PAGE.CHANNEL_DIA_CHANCE or PurchaseBase.eBUY_PAGE.CHANNEL_CHARGE;

    /// <summary>
    /// Runs before a new purchase's request is built. Without it, a shop purchase made after a
    /// chance would be sent with that chance's ids.
    /// </summary>
    private void ResetChanceUnlessChance(PurchaseBase purchase)
    {
        if (IsChanceBuyPage(purchase.infoBuyPage)) return;
        _chanceID = _chanceSetID = _chanceContentID = _chanceNo = 0;
        _buyType = 1;
    }

    /// <summary>
    /// Changes the dictionary it is given and returns that same one, so it can wrap a request's
    /// JSON directly in the call.
    /// </summary>
    private JsonDictionary WithChance(JsonDictionary param)
    {
        param["chance_id"] = (long)_chanceID;
        param["chance_set_id"] = (long)_chanceSetID;
        param["contents_id"] = (long)_chanceContentID;
        param["no"] = (long)_chanceNo;
        param["buy_type"] = (long)_buyType;
        return param;
    }

    // ----- routing -----

    public void ReqPurchase(PurchaseBase purchase)
    {
        ResetChanceUnlessChance(purchase);
        // Any currency but REALMONEY takes the web API, DIA and QUILNCASH alike; the edition and
        // hci checks below concern real money alone.
        if (purchase.infoCurrency != PurchaseBase.eCURRENCY.REALMONEY)
        {
            RequestStorePurchase(purchase);
            return;
        }
        if (QTL_Environment.Instance.storeType == eSTORE_TYPE.GOOGLE_PINDU)
        {
            // The partner edition sells nothing for real money here; the caller still hears the end.
            AppLog.Info("store: the partner edition has no real-money purchase");
            purchase.CallBackResult(PurchaseBase.ePURCHASE_RESULT.ERROR);
            return;
        }
        // Without hci the payment waits for CiUpdator and is requested only from its NoError
        // branch. ClientError fails the purchase, with an empty document when the result cannot be
        // parsed.
        if (string.IsNullOrEmpty(GameData.userInfo.hci))
        {
            CiUpdator.Run(new QNHandleConnectPortal(qnHandle), pinduHandle, (result, code) =>
            {
                switch (code)
                {
                    case CiUpdator.ErrorCode.NoError: RequestMarketPurchase(purchase); break;
                    case CiUpdator.ErrorCode.ClientError: purchase.FailedMarketPurchase(Json.Deserialize(result) ?? new JsonDictionary()); break;
                }
            });
            return;
        }
        RequestMarketPurchase(purchase);
    }

    // ----- game currency -----

    private void RequestStorePurchase(PurchaseBase purchase)
    {
        // The goods id is text on the purchase but a number in the request, read without regard to
        // the device's culture.
        int.TryParse(purchase.infoGoodsID, NumberStyles.Integer, CultureInfo.InvariantCulture, out var goodsID);
        var request = new GoodsPurchaseRequest(goodsID, purchase.infoCount, purchase.webTrackingCode);
        qrvHandle.ReqBusinessContentsJson(request.Path, WithChance(request.ToJson()!), (_, json) => OnStorePurchase(purchase, json));
    }

    private void OnStorePurchase(PurchaseBase purchase, string? json)
    {
        var read = GoodsPurchaseAnswer.Read(json);
        if (read.Answer is not { } answer)
        {
            GlobalPopup_0.AssertToChannel(false, read.ErrorCode, "");
            purchase.CallBackResult(PurchaseBase.ePURCHASE_RESULT.ERROR);
            return;
        }
        // Stands before the Bought test, so compensation in the answer counts even when the
        // purchase was refused.
        ParseCompensationInfo(answer.Value, GoodsPurchaseRequest.GoodsPath);
        if (!answer.Bought)
        {
            purchase.FailedStorePurchase(answer.Document, "구매 실패", "구매에 실패했습니다.", "", "");
            return;
        }
        if (answer.ClassCode is { } code)
        {
            // With true, "goldclass_more" gives the same name and type 2 as "goldclass". An
            // unknown code gives type 0 and leaves the class alone, while the remaining days below
            // are still taken when above zero.
            var (name, type) = ClassOf(code, true);
            if (type != 0)
            {
                GameData.userInfo.className = name;
                GameData.userInfo.classType = (Definition.UserInfo.eCLASS_TYPE)type;
            }
            if (answer.ClassRemainDate > 0) GameData.userInfo.classRemainDate = (int)answer.ClassRemainDate;
        }
        if (answer.Assets is { } assets)
        {
            GameData.assetInfo.Apply(assets);
            GameData.gameInfo.maxSafeBoxLimit = answer.MaxSafeBoxLimit;
        }
        if (answer.Cash is { } cash) GameData.assetInfo.Apply(cash);
        // Comes last, so that whoever hears of the success finds the class, assets and cash
        // already updated.
        purchase.SuccessStorePurchase(answer.Value);
    }

    /// <summary>
    /// Type 0 with an empty name means that the code is no known class, so callers test the type
    /// before they store anything.
    /// </summary>
    internal static (string Name, int Type) ClassOf(string code, bool more) => code switch
    {
        "silverclass" => ("실버클래스", 1),
        "goldclass" => ("골드클래스", 2),
        "royaleclass" => ("로얄클래스", 3),
        "silverclass_more" when more => ("실버클래스", 1),
        "goldclass_more" when more => ("골드클래스", 2),
        "royaleclass_more" when more => ("로얄클래스", 3),
        _ => ("", 0),
    };

    // ----- asset records -----

    public void UpdateAssetInfo(JsonDictionary? assetInfo, JsonDictionary? quilnCashInfo)
    {
        // Takes the raw dictionaries, where ApplyAssets takes amounts already read. A null
        // argument leaves its part of the records as it was.
        var a = GameData.assetInfo;
        if (assetInfo is not null)
        {
            a.Apply(AssetFields.ParseWhole(assetInfo));
            GameData.gameInfo.maxSafeBoxLimit = assetInfo.GetLong("max_safe_box_limit");
        }
        if (quilnCashInfo is not null) a.ApplyQuilnCash(quilnCashInfo);
    }

    /// <summary>An answer's read amounts: the whole asset record with the safe box's largest limit, and the portal cash.</summary>
    public static void ApplyAssets(AssetFields? assets, long maxSafeBoxLimit, AssetFields? cash)
    {
        // The limit is stored only together with assets, so an answer without them does not
        // overwrite the limit held.
        if (assets is { } read)
        {
            GameData.assetInfo.Apply(read);
            GameData.gameInfo.maxSafeBoxLimit = maxSafeBoxLimit;
        }
        if (cash is { } portal) GameData.assetInfo.Apply(portal);
    }

    /// <summary>
    /// An answer without compensation_info changes nothing, so the handlers can pass theirs in
    /// without a test. The location tells SetRemainClassMoneyData which request the data came from.
    /// </summary>
    public static void ParseCompensationInfo(JsonDictionary? json, string location)
    {
        if (json?.GetDictionary("compensation_info") is not { } compensation) return;
        GameData.assetInfo.Apply(new AssetFields { currMoney = AssetFields.MoneyOf(compensation) ?? 0 });
        GameData.userInfo.SetRemainClassMoneyData(compensation, location);
    }

    // ----- lobby and its retries -----

    /// <summary>The lobby's end: offers the grant of the unfinished payments it holds.</summary>
    public void CheckIncompletePurchase()
    {
        if (!QNHandle.HasIncomplete()) return;
        PurchaseBase.Before(BEFORE.INCOMPLETE, (type, _) =>
        {
            // Only OK starts the round; after any other button the payments stay listed.
            if (type == POPUP_BUTTON_TYPE.OK) StartRetryRound();
            return true;
        });
    }

    /// <summary>
    /// Success and failure both go on to the next payment, so one failed grant does not stop the
    /// round. The arguments are not needed, as the tried keys are already noted.
    /// </summary>
    public void OnPurchaseResult(bool success, PurchaseBase.ePURCHASE_RESULT result, PurchaseBase info) => EffacutateIncompleteItem();

    // ----- paybooks -----

    private static readonly string[] s_paybookRanking =
    [
        "paybook_o_s_2", "paybook_o_s_5", "paybook_o_s_8", "paybook_o_g_2", "paybook_o_g_5", "paybook_o_g_8", "paybook_o_r_5", "paybook_o_r_8",
        "paybook_c_s_2", "paybook_c_s_5", "paybook_c_s_8", "paybook_c_g_2", "paybook_c_g_5", "paybook_c_g_8", "paybook_c_r_5", "paybook_c_r_8",
    ];

    /// <summary>
    /// Ordinal, so the match is case-sensitive and does not depend on the culture.
    /// </summary>
    private static bool Contains(string code, string word) => code.Contains(word, StringComparison.Ordinal);

    /// <summary>
    /// Finds the paybook's family by a substring of its code. For paybook_b the remaining value
    /// decides, for paybook_c the auto-pay status, then holding and rank, and for paybook_o holding
    /// any of its family, then rank. Other codes may be bought, and a null table counts as nothing
    /// held.
    /// </summary>
    public static ePAYBOOK_BUY_CHECK CanBuyThisPaybook(string effectCode)
    {
        var table = GameData.userInfo.periodEffInfo;
        // Judged by the very code asked for: held with 100000000000 left it is refused, with
        // 99999999999 left or not held at all it may be bought.
        if (Contains(effectCode, "paybook_b"))
            return table is not null && table.TryGetValue(effectCode, out var held) && held.GetLong("eff_value") >= paybookBaseAmount
                ? ePAYBOOK_BUY_CHECK.CANT_REMAINMONEY : ePAYBOOK_BUY_CHECK.CAN;
        if (Contains(effectCode, "paybook_c"))
        {
            var status = GameData.userInfo.pcAutopayStatus;
            // The status is tested before the holdings, so a user without auto-pay is told about
            // that and not about a paybook already held.
            if (string.IsNullOrEmpty(status)) return ePAYBOOK_BUY_CHECK.CANT_AUTOPAY;
            if (status == "H") return ePAYBOOK_BUY_CHECK.CANT_CANCEL_AUTOPAY;
            // paybook_c_r_8 is left out of this test. When held it is the last in the ranking, so
            // the rank test below refuses it as CANT_LOWER instead of CANT_SAME.
            if (!Contains(effectCode, "paybook_c_r_8") && table is not null && table.ContainsKey(effectCode)) return ePAYBOOK_BUY_CHECK.CANT_SAME;
            return IsThisPaybookHigherThanNow(effectCode) ? ePAYBOOK_BUY_CHECK.CAN : ePAYBOOK_BUY_CHECK.CANT_LOWER;
        }
        if (Contains(effectCode, "paybook_o"))
        {
            // One held paybook_o blocks the whole family. The rank test below can therefore fail
            // only against a held paybook_c, as those all stand higher in the ranking.
            if (table is not null && table.Keys.Any(k => Contains(k, "paybook_o"))) return ePAYBOOK_BUY_CHECK.CANT_MORE_PASS_CLASS_PAYBOOK;
            return IsThisPaybookHigherThanNow(effectCode) ? ePAYBOOK_BUY_CHECK.CAN : ePAYBOOK_BUY_CHECK.CANT_LOWER;
        }
        return ePAYBOOK_BUY_CHECK.CAN;
    }

    /// <summary>
    /// Compares places in s_paybookRanking, where a later entry is the higher one. Null or empty
    /// goods are never higher; with no table of effects, any other goods are.
    /// </summary>
    public static bool IsThisPaybookHigherThanNow(string goods)
    {
        if (string.IsNullOrEmpty(goods)) return false;
        if (GameData.userInfo.periodEffInfo is not { } table) return true;
        // The highest paybook held counts. Holding paybook_o_g_2 (index 3) and paybook_c_s_5
        // (index 9) gives 9, so paybook_c_s_8 (10) passes and paybook_c_s_2 (8) does not.
        var owned = Array.FindLastIndex(s_paybookRanking, table.ContainsKey);
        var target = Array.LastIndexOf(s_paybookRanking, goods);
        if (owned == s_paybookRanking.Length - 1) return false;
        // Goods missing from the ranking have target -1, so they pass only when no ranked paybook
        // is held.
        return owned == -1 || target > owned;
    }

    /// <summary>The paybook rules; false when a popup refused the purchase (no result is reported then).</summary>
    public static bool CheckPaybook(PurchaseBase purchase, string effectCode)
    {
        effectCode ??= "";
        if (!Contains(effectCode, "paybook")) return true;
        var check = CanBuyThisPaybook(effectCode);
        if (check == ePAYBOOK_BUY_CHECK.CAN) return true;
        // Only the remaining-money popup has a text to fill in, the base amount; the others get an
        // empty one.
        var (id, text) = check switch
        {
            ePAYBOOK_BUY_CHECK.CANT_REMAINMONEY => (BEFORE.PAYBOOK_REMAINMONEY, QTLDivMoney.getDivMoneyString(paybookBaseAmount, 2, false, QTLDivMoney.MONEY_TYPE.GOLD)),
            ePAYBOOK_BUY_CHECK.CANT_SAME => (BEFORE.PAYBOOK_CANTBUYSAME, ""),
            ePAYBOOK_BUY_CHECK.CANT_LOWER => (BEFORE.PAYBOOK_CANTBUYLOWER, ""),
            ePAYBOOK_BUY_CHECK.CANT_AUTOPAY => (BEFORE.PAYBOOK_CANTBUYUPGRADECLASS, ""),
            ePAYBOOK_BUY_CHECK.CANT_CANCEL_AUTOPAY => (BEFORE.PAYBOOK_CANCELCLASS, ""),
            _ => (BEFORE.PAYBOOK_CANTBUY_MORE_PASS_CLASSPAYBOOK, ""),
        };
        PurchaseBase.Before(id, (type, _) =>
        {
            // The link leads to the subscription page for CANT_CANCEL_AUTOPAY and to the class
            // shop for CANT_AUTOPAY. In the other popups a link press does nothing more.
            if (type == POPUP_BUTTON_TYPE.LINK && check == ePAYBOOK_BUY_CHECK.CANT_CANCEL_AUTOPAY) Instance?.OpenRegularWebView();
            else if (type == POPUP_BUTTON_TYPE.LINK && check == ePAYBOOK_BUY_CHECK.CANT_AUTOPAY) QRVHandle.ChangeScene(pConst.Move.StoreClass, true);
            return true;
        }, [text]);
        return false;
    }

    /// <summary>The subscription management page.</summary>
    public void OpenRegularWebView() =>
        qrvHandle.ReqWebURLWithHashCode(QTL_Environment.Instance.subscriptionUrl, url =>
        {
            // Appended with "&", which relies on the returned address already having a query.
            if (QTL_Environment.Instance.isQuilnStorePC) url += "&qvscode=" + GameData.argsInfo.QvsCode;
            QRVHandle.ChangeScene(pConst.Move.WebView, false, [url, "kEvent", "", "MODALESS", "CLASS"]);
        });
}
