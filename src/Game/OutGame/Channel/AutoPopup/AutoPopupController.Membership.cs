/*
 * Decides which membership, money-limit, plus-goods, compensation or subscription popup the lobby
 * owes the player. The steps read GameData and Shared, and several limit their repeats through
 * UserDefault: EveryNDays stores a future date, OnceADay stores today, and IsMoneyOver stores the
 * last amount. These helpers write as they test, so they stand last in a condition; called
 * earlier, they would use up the day's turn for a popup that is not due. Steps without such a mark
 * open on each run while their condition holds.
 */
using System.Collections;
using Matgo.Core;
using Plus = Matgo.Game.Data.Definition.ePLUS_PERIOD_TYPE;

namespace Matgo.Game.OutGame.Channel.AutoPopup;

/// <summary>Steps 9 to 22: memberships, money limits, plus goods, compensations and subscriptions.</summary>
public sealed partial class AutoPopupController
{
    private static Definition.UserInfo User => GameData.userInfo;

    /// <summary>"Every N days": due when the stored date has passed; stores the date N days on.</summary>
    private static bool EveryNDays(UserDefault.eKEY_DATE key, int n)
    {
        // The stored day itself is still too early. With n = 4, a popup shown on day 1 stores day
        // 5; on day 5 the test 5 >= 5 refuses, and on day 6 it is due again.
        if (UserDefault.GetDate(key) >= UserDefault.GetToday()) return false;
        UserDefault.SetDate(key, UserDefault.GetDayAfter(n));
        UserDefault.Save();
        return true;
    }

    /// <summary>"Once a day": due when today is not stored yet; stores today.</summary>
    private static bool OnceADay(UserDefault.eKEY_DATE key)
    {
        var today = UserDefault.CheckToday(key);
        // CheckToday gives today's date while the key does not hold it yet; zero or less means the
        // turn was already used today.
        if (today <= 0) return false;
        UserDefault.SetDate(key, today);
        UserDefault.Save();
        return true;
    }

    public IEnumerator IsRegularExtension()
    {
        var env = QTL_Environment.Instance;
        // Meant for a player who has no class now but still has an end date from a running auto
        // payment, on the two platforms named here. The floating item appears on each run, also on
        // days when EveryNDays holds the popup back.
        if (User.classType == Definition.UserInfo.eCLASS_TYPE.NONE_CLASS && User.autoPaymentRunningEndDate.Length > 0
            && (env.isGooglePlayMarket || env.isQuilnStorePC))
        {
            AddFloating(pConst.Channel.eCHANNEL_FLOATING_TYPE.kRegularPayment);
            if (EveryNDays(UserDefault.eKEY_DATE.REGULAR_EXTENSION, 4)) Open();
        }
        yield return null;
    }

    public IEnumerator IsRegularPaymentOK()
    {
        if (User.classType != Definition.UserInfo.eCLASS_TYPE.NONE_CLASS && User.isAutoPaymentPopup) Open();
        yield return null;
    }

    public IEnumerator IsRemainClassMoneyGuide()
    {
        if (User.IsRemainClassMoneyGuidePopup) Open();
        yield return null;
    }

    public IEnumerator IsClassRefill()
    {
        if (User.classType != Definition.UserInfo.eCLASS_TYPE.NONE_CLASS && Shared.isClassRefillView)
        {
            Shared.isClassRefillView = false;
            Open();
        }
        yield return null;
    }

    public IEnumerator IsMoneyOver()
    {
        var ext = GameData.assetInfo.extMoney;
        // Opens when the excess differs from the last one shown: 500 stored and 500 now gives
        // nothing, 700 opens and stores 700. A fall to 0 leaves the stored value alone, so coming
        // back to exactly 700 stays quiet.
        if (ext > 0 && ext != UserDefault.GetLong(UserDefault.eKEY_LONG.CLASS_EXT_MONEY))
        {
            UserDefault.SetLong(UserDefault.eKEY_LONG.CLASS_EXT_MONEY, ext);
            UserDefault.Save();
            Open();
        }
        yield return null;
    }

    public IEnumerator IsMarbleOver()
    {
        var asset = GameData.assetInfo;
        // Reaching the limit exactly already counts, and nothing is stored, so the popup returns
        // on each run until the count drops below the limit.
        if (asset.marbleCnt >= asset.marbleLimit) Open();
        yield return null;
    }

    /// <summary>The renewal of a plus period is recommended and has goods.</summary>
    public static bool CheckPlusExtention(Plus type)
    {
        if (Store == eSTORE_TYPE.QUILN_STORE && type is Plus.DIA or Plus.SUPER_DIA) return false;
        // Two lookups lead to the goods: plusPeriodInfo turns the type into a key, and
        // periodEffInfo turns that key into the goods record. A gap at either one means no renewal
        // to offer.
        if (User.plusPeriodInfo is not { } periods || !periods.TryGetValue(type, out var key)) return false;
        if (User.periodEffInfo is not { } effects || key is null || !effects.TryGetValue(key, out var goods) || goods is null) return false;
        // With renew_recommend_day 5, the renewal is recommended at 5 remaining days or fewer, not
        // at 6; a goods_id of 0 means there is nothing to sell.
        return goods.GetLong("renew_recommend_day") >= goods.GetLong("remain_day") && goods.GetLong("goods_id") != 0;
    }

    public static bool CheckPlusExtentionTodayShow(Plus type, UserDefault.eKEY_DATE keyDate) =>
        CheckPlusExtention(type) && OnceADay(keyDate);

    public IEnumerator IsDiaPlusExtension()
    {
        // The second check does not run when the first succeeds, so SUPER_DIA keeps its own daily
        // turn and can still open on a later run the same day.
        if (CheckPlusExtentionTodayShow(Plus.DIA, UserDefault.eKEY_DATE.CHANNEL_DIAPLUS_RECOMMEND)
            || CheckPlusExtentionTodayShow(Plus.SUPER_DIA, UserDefault.eKEY_DATE.CHANNEL_SUPER_DIAPLUS_RECOMMEND)) Open();
        yield return null;
    }

    public IEnumerator IsLuckyPlusExtension()
    {
        if (CheckPlusExtentionTodayShow(Plus.LUCKY, UserDefault.eKEY_DATE.CHANNEL_LUCKYPLUS_RECOMMEND)) Open();
        yield return null;
    }

    public IEnumerator IsMoneyPlusExtension()
    {
        if (CheckPlusExtentionTodayShow(Plus.MONEY, UserDefault.eKEY_DATE.CHANNEL_MONEYPLUS_RECOMMEND)
            || CheckPlusExtentionTodayShow(Plus.SUPER_MONEY, UserDefault.eKEY_DATE.CHANNEL_SUPER_MONEYPLUS_RECOMMEND)) Open();
        yield return null;
    }

    public IEnumerator IsPlusMinReward()
    {
        if (Shared.plusMinRewardInfo is { Count: > 0 }) Open();
        yield return null;
    }

    public IEnumerator IsPaybookMinReward()
    {
        if (Shared.paybookMinRewardEffectName.Length > 0 && OnceADay(UserDefault.eKEY_DATE.CHANNEL_PAYBOOK_MINREWARD)) Open();
        yield return null;
    }

    public IEnumerator IsClassExtension()
    {
        // Class members with 5 days or fewer left and no auto payment to renew for them; the Apple
        // store is left out.
        if (User.classType != Definition.UserInfo.eCLASS_TYPE.NONE_CLASS && User.classRemainDate <= 5 && !User.isAutoPayment
            && Store != eSTORE_TYPE.APPLE_STORE)
        {
            AddFloating(pConst.Channel.eCHANNEL_FLOATING_TYPE.kClassExtension);
            if (EveryNDays(UserDefault.eKEY_DATE.CLASS_EXTENSION, 6)) Open();
        }
        yield return null;
    }

    public IEnumerator IsGoogleSubscriptionGrace()
    {
        // The status is tested first, so the stored date moves only while the subscription is in
        // grace; the hold step keeps a separate date in the same way.
        if (User.googleSubscriptionStatus == "GRACE" && EveryNDays(UserDefault.eKEY_DATE.CHANNEL_GOOGLE_SUBSCRIPTION_GRACE, 1)) Open();
        yield return null;
    }

    public IEnumerator IsGoogleSubscriptionHold()
    {
        if (User.googleSubscriptionStatus == "HOLD" && EveryNDays(UserDefault.eKEY_DATE.CHANNEL_GOOGLE_SUBSCRIPTION_HOLD, 1)) Open();
        yield return null;
    }
}
