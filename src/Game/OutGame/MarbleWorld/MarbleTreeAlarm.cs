using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.OutGame.MarbleWorld;

/// <summary>
/// The tree's local alarm, three hours after a water or a harvest, one a day at most: once the alarm's time has passed
/// the day is marked, and no alarm is scheduled again until the date changes.
/// </summary>
public static class MarbleTreeAlarm
{
    public static int HHmm(DateTime t) => int.Parse(t.ToString("HHmm", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    /// <summary>Schedules the alarm unless pushes are off or the day is marked; true when one was scheduled.</summary>
    public static bool MarbleTreeRegisterAlarm(Random random)
    {
        if (!QNHandle.IsLocalPushAllow() || UserDefault.CheckToday(UserDefault.eKEY_DATE.TODAY_MARBLE_TREE_PUSH) == 0) return false;
        var texts = MarbleTreeShared.MARBLE_TREE_PUSH_ALARM_TEXT_LIST;
        if (!QNHandle.RegisterAlarm(MarbleTreeConst.ALARM_ID, MarbleTreeConst.MARBLE_TREE_PUSH_ALARM_TIME * 60_000L, QNHandle.eQN_ALARM_TYPE.alarm,
                MarbleTreeConst.ALARM_TITLE, texts[random.Next(texts.Count)]))
            return false;
        UserDefault.SetInt(UserDefault.eKEY_INT.MARBLE_TREE_PUSH_ALARM_TIME, HHmm(CoreClock.Now.AddMinutes(MarbleTreeConst.MARBLE_TREE_PUSH_ALARM_TIME)));
        return true;
    }

    /// <summary>An alarm whose time has passed marks the day; the mark holds until the date changes.</summary>
    public static void MarbleTreeCheckAlarm()
    {
        var at = UserDefault.GetInt(UserDefault.eKEY_INT.MARBLE_TREE_PUSH_ALARM_TIME);
        if (at == 0 || at >= HHmm(CoreClock.Now)) return;
        UserDefault.SetInt(UserDefault.eKEY_INT.MARBLE_TREE_PUSH_ALARM_TIME, 0);
        // Marked once and kept: clearing a mark already set would allow a second alarm the same day.
        if (UserDefault.CheckToday(UserDefault.eKEY_DATE.TODAY_MARBLE_TREE_PUSH) is var today and not 0)
            UserDefault.SetDate(UserDefault.eKEY_DATE.TODAY_MARBLE_TREE_PUSH, today);
    }
}
