/*
 * Decides whether the lobby shows a shop offer, a timed chance, the safe-box notice, the charge
 * guide, a help request, a refill or the member conversion. The order matters, because earlier
 * steps steer later ones: IsSpecialOffer sets showChancePopup, which both chance steps need, and a
 * chance that opens sets chanceOrder, which holds back the charge guide. Chance windows are kept
 * in UserDefault as end times, so the same window does not open its popup twice. The public
 * delegates replace the popup openers and the help-request loader, and OpenWith runs the openers
 * so that the ticket exists before a popup can resume.
 */
using System.Collections;
using System.Globalization;
using Matgo.Core;
using Step = Matgo.Core.pConst.Channel.ePOPUP_STEP;

namespace Matgo.Game.OutGame.Channel.AutoPopup;

/// <summary>Steps 23 to 30: the special offer, the chances, the safe box, the free charge, help, refill and the member conversion.</summary>
public sealed partial class AutoPopupController
{
    /// <summary>
    /// Year first and fixed width, so two times written this way and read as numbers compare in
    /// time order. The chance and season race steps rely on that.
    /// </summary>
    private const string TimeFormat = "yyyyMMddHHmmss";

    /// <summary>Whether help requests are offered (the partner edition with its request popup).</summary>
    public Func<bool> sosRequestSupported = () => Friend.SosRequestPopup_0.isSupport;
    /// <summary>A new loader of the help request's context (a test gives one of fake answers).</summary>
    public Func<Friend.SosRequestContextBuilder> newSosRequestContextBuilder = () => new Friend.SosRequestContextBuilder();
    /// <summary>Opens the help-request popup of a step with the context; whether it appeared.</summary>
    public Func<Step, Friend.SosRequestContext, bool> openSosRequest = OpenSosRequest;
    /// <summary>The member conversion: done (true) or offered (false), with the step's resume; tells whether its popup appeared.</summary>
    public Func<bool, Action?, bool> openChangeJoin = OpenChangeJoin;

    private static long Now => QtlUtil.FunctionUtil.GetDateTime(TimeFormat);

    public IEnumerator IsSpecialOffer()
    {
        var text = Shared.channelInfoString;
        // Both flags start from their defaults, so the result of an earlier visit does not linger
        // when the text is missing or has no valid offer.
        Shared.hasSpecialOffer = false;
        Shared.showChancePopup = true;
        if (Json.Deserialize(text)?.GetDictionary("value") is { } value)
        {
            Shared.hasSpecialOffer = value.GetBool("shop_new_special_offer_info");
            if (isSpecialOfferInfoValid(value))
            {
                // A valid offer silences both chance steps for this run, even if its own popup
                // then fails to appear.
                Shared.showChancePopup = false;
                GameData.gameInfoFromInGame.isAllIn = false;
                // The popup receives the whole text as it came, not the parsed value.
                Open(text);
            }
        }
        yield return null;
    }

    public static bool isSpecialOfferInfoValid(JsonDictionary value)
    {
        if (value.GetDictionary("channel_offer_info") is not { } offer) return false;
        // An offer with any of these fields empty is refused as a whole; store_goods_id may be
        // empty on the PC store alone.
        return offer.GetLong("goods_id") != 0 && offer.GetString("price_type").Length > 0 && offer.GetString("receiver_type").Length > 0
            && offer.GetString("img_url").Length > 0 && (QTL_Environment.Instance.isQuilnStorePC || offer.GetString("store_goods_id").Length > 0);
    }

    private static JsonDictionary? ChanceSet(eCHANCE_SET_TYPE type) =>
        Shared.chanceInfo is { } sets && sets.TryGetValue(type, out var set) ? set : null;

    public IEnumerator IsDaebakChanceNew()
    {
        if (Shared.showChancePopup && ChanceSet(eCHANCE_SET_TYPE.kDaebak) is { } set && set.GetLong("remain_time") > 0)
            DaebakChance(set);
        yield return null;
    }

    /// <summary>
    /// Opens the popup once per window: at 12:00:00 with remain_time 3600 it stores 13:00:00 as the
    /// end, and further runs stay quiet until that time has passed. The floating item is added
    /// before this test, so it appears also when the popup does not.
    /// </summary>
    private void DaebakChance(JsonDictionary set)
    {
        var end = UserDefault.GetSecondsAfter(set.GetLong("remain_time"), TimeFormat);
        var now = Now;
        var last = UserDefault.GetLong(UserDefault.eKEY_LONG.CHANCE_DAEBAK);
        Shared.isDaeBakChanceFloating = set.GetYN("enddate_use_yn");
        if (Shared.isDaeBakChanceFloating)
        {
            AddFloating(pConst.Channel.eCHANNEL_FLOATING_TYPE.kDaebakChance, now.ToString(CultureInfo.InvariantCulture), end.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            // A malformed end date makes the set show nothing.
            if (!long.TryParse(set.GetString("end_date"), NumberStyles.None, CultureInfo.InvariantCulture, out var endDate)) return;
            // Sets without a floating item are told apart by their end_date. A new one resets last
            // to 0, so it opens even while the stored window of an earlier set is still running.
            if (endDate != UserDefault.GetLong(UserDefault.eKEY_LONG.CHANCE_DAEBAK_NO_FLOATING))
            {
                UserDefault.SetLong(UserDefault.eKEY_LONG.CHANCE_DAEBAK_NO_FLOATING, endDate);
                UserDefault.Save();
                last = 0;
            }
        }
        if (last >= now) return;
        // Claims the run for this set: LuckyChance then refuses to open, and the charge guide
        // needs kNone.
        Shared.chanceOrder = eCHANCE_SET_TYPE.kDaebak;
        UserDefault.SetLong(UserDefault.eKEY_LONG.CHANCE_DAEBAK, end);
        UserDefault.Save();
        Open();
    }

    public IEnumerator IsSafeAutoPopup()
    {
        if (Shared.changeSafeMoney != 0) Open();
        yield return null;
    }

    public IEnumerator IsLuckyChanceNew()
    {
        var game = GameData.gameInfoFromInGame;
        if (Shared.showChancePopup && Shared.chanceInfo is not null
            && !(Shared.blackListInfo is { } black && black.TryGetValue(eBLACK_LIST.kLuckyChance, out var listed) && listed))
        {
            // kLuckyTwo gets its turn only when kLuckyOne opened nothing. Both share the
            // CHANCE_LUCKY end time.
            foreach (var type in new[] { eCHANCE_SET_TYPE.kLuckyOne, eCHANCE_SET_TYPE.kLuckyTwo })
                if (LuckyChance(type, game.isAllIn)) break;
        }
        // Cleared on each run, whether or not a chance opened, so one all-in loss does not force
        // popups on later visits.
        game.isAllIn = false;
        yield return null;
    }

    /// <summary>One lucky set; true when its popup opened.</summary>
    private bool LuckyChance(eCHANCE_SET_TYPE type, bool allIn)
    {
        if (ChanceSet(type) is not { } set || set.GetLong("remain_time") <= 0) return false;
        var remain = set.GetLong("remain_time");
        var end = UserDefault.GetSecondsAfter(remain, TimeFormat);
        var now = Now;
        var last = UserDefault.GetLong(UserDefault.eKEY_LONG.CHANCE_LUCKY);
        if (type == eCHANCE_SET_TYPE.kLuckyOne) AddFloating(pConst.Channel.eCHANNEL_FLOATING_TYPE.kLuckyChance, remain.ToString(CultureInfo.InvariantCulture));
        // A window that is still running holds the popup back, except after an all-in, which opens
        // it regardless.
        if (last >= now && !allIn) return false;
        UserDefault.SetLong(UserDefault.eKEY_LONG.CHANCE_LUCKY, end);
        UserDefault.Save();
        if (Shared.chanceOrder is not (eCHANCE_SET_TYPE.kNone or eCHANCE_SET_TYPE.kLuckyOne or eCHANCE_SET_TYPE.kLuckyTwo)) return false;
        Shared.chanceOrder = type;
        GameData.categoryInfo.joinMinMoney = 0;
        Open();
        // Open clears isPopupView when no popup appeared, so false lets the caller try the next
        // set.
        return isPopupView;
    }

    public IEnumerator IsFreeChargeGuideNew()
    {
        var category = GameData.categoryInfo;
        var asset = GameData.assetInfo;
        // The safe box counts towards money but not towards marbles. With joinMinMoney 1000, 600
        // in hand and 400 in the safe box make exactly 1000, so the guide is not due; 999 would
        // be.
        var funds = category.moneyType != ChannelInfo.eMATGO_MONEY_TYPE.MONEY ? asset.marbleCnt : asset.currMoney + asset.safeBoxMoney;
        var due = Shared.chargeInfo is not null && Shared.chanceOrder == eCHANCE_SET_TYPE.kNone
            && category.joinMinMoney > 0 && funds < category.joinMinMoney;
        if (CheckAutoPopupOpenable(due)) Open();
        // The minimum serves one run; left in place, it would bring the guide back on the next
        // visit.
        category.joinMinMoney = 0;
        yield return null;
    }

    public IEnumerator IsSosRequest()
    {
        if (!sosRequestSupported() || !Shared.sosRequestEnable) yield break;
        // Cleared before loading, so a failed load also uses up the request and is not retried on
        // the next run.
        Shared.sosRequestEnable = false;
        var builder = newSosRequestContextBuilder().Run();
        // The chain waits here until the loader has finished; hasError and context are read after
        // that.
        yield return builder;
        if (builder.hasError)
        {
            AppLog.Info("lobby chain: no help request (" + builder.error + ")");
            yield break;
        }
        OpenWith(() => openSosRequest(popupStep, builder.context));
    }

    private static bool OpenSosRequest(Step step, Friend.SosRequestContext context)
    {
        // Without a popup list or a popup the answer is false, and the chain goes on; the context
        // is handed over only to a popup that exists.
        if (ChannelPopupList_0.Instance?.OnOpenAutoPopup<Friend.SosRequestPopup>((int)step, ChannelPopupList.sosRequestPopup, true) is not { } popup) return false;
        popup.Show(context);
        return true;
    }

    public IEnumerator IsFreeRefillNew()
    {
        var asset = GameData.assetInfo;
        if (asset.currMoney + asset.safeBoxMoney < pConst.Channel.FREE_REFILL_MIN_MONEY) Open();
        yield return null;
    }

    public IEnumerator IsChangeJoin()
    {
        var user = GameData.userInfo;
        var asset = GameData.assetInfo;
        if (user.isChangedJoin)
        {
            // PendingResume is read inside the lambda because OpenWith creates this step's ticket
            // just before calling it; read outside, it would not yet hold that ticket.
            OpenWith(() => openChangeJoin(true, PendingResume));
        }
        else if (GameData.gameInfo.isChangeJoin && user.level >= pConst.Channel.CHANGE_JOIN_LEVEL && user.isAnonymous
                 && asset.currMoney + asset.safeBoxMoney >= pConst.Channel.CHANGE_JOIN_MONEY)
        {
            // The item stays on offer on each run while the conditions hold; the popup itself
            // comes once a day.
            AddFloating(pConst.Channel.eCHANNEL_FLOATING_TYPE.kChangeJoin);
            if (OnceADay(UserDefault.eKEY_DATE.CHANGE_JOIN)) OpenWith(() => openChangeJoin(false, PendingResume));
        }
        yield return null;
    }

    private static bool OpenChangeJoin(bool done, Action? resume)
    {
        var list = new ChangeJoinPopupList_0(new QNHandleConnectPortal(new QNHandle())) { resume = resume };
        if (done) list.OnChangeJoinOKPopup();
        else list.OnChangeJoinPopup(true);
        // Reports a popup in both cases, so the chain rests until the list calls resume.
        return true;
    }
}
