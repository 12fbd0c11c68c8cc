/*
 * Fills one column of play statistics from the shared record of a single game type. UpdateInfo
 * fetches that record, turns each number into Korean display text through Record, WinRate or
 * Money, and Set writes it to the matching label. The labels must be assigned before the call,
 * since nothing is kept to redraw later.
 */
using System.Globalization;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.MyInfo;

/// <summary>One game type's play record on the my-info screen: today's and the total games, rate and bests.</summary>
public sealed class MyInfoDunro : Behaviour
{
    public const string TodayFormat = "오늘 전적 : 총 {0}전 {1}승 {2}패", TotalFormat = "누적 전적 : 총 {0}전 {1}승 {2}패";

    public Text? todayRecord, todayWinRate, todayMaxWinMoney, todayMaxWinPoint, todayMaxWinningStreak;
    public Text? totalRecord, totalWinRate, totalMaxWinMoney, totalMaxWinPoint, totalMaxWinningStreak;

    public void UpdateInfo(MyInfoShared records, int gameType)
    {
        // Of answers with the DUNRO record for any number other than GOSTOP or MATGO, so an
        // unknown game type shows that record instead of failing.
        var p = records.Of(gameType);
        Set(todayRecord, Record(TodayFormat, p.todayWin, p.todayLose));
        Set(todayWinRate, WinRate(p.todayWin, p.todayLose));
        Set(todayMaxWinMoney, Money(p.todayMaxWinMoney));
        Set(todayMaxWinPoint, p.todayMaxWinPoint.ToString(CultureInfo.InvariantCulture) + "점");
        Set(todayMaxWinningStreak, p.todayWinningStreak.ToString(CultureInfo.InvariantCulture) + "연승");
        Set(totalRecord, Record(TotalFormat, p.totalWin, p.totalLose));
        Set(totalWinRate, WinRate(p.totalWin, p.totalLose));
        Set(totalMaxWinMoney, Money(p.totalMaxWinMoney));
        Set(totalMaxWinPoint, p.totalMaxWinPoint.ToString(CultureInfo.InvariantCulture) + "점");
        Set(totalMaxWinningStreak, p.totalWinningStreak.ToString(CultureInfo.InvariantCulture) + "연승");
    }

    public static string Record(string format, long wins, long losses) => string.Format(CultureInfo.InvariantCulture, format, wins + losses, wins, losses);

    /// <summary>"(승률 " and the rate as a percentage with two decimals; 0 when no game was played.</summary>
    public static string WinRate(long wins, long losses)
    {
        var games = wins + losses;
        // The cast comes before the division, since whole-number division would give 0 for every
        // mixed record. With 7 wins and 3 losses, 7.0 / 10 is 0.7, shown as 70.00%.
        var rate = games > 0 ? (double)wins / games : 0;
        return "(승률 " + (rate * 100).ToString("0.00", CultureInfo.InvariantCulture) + "%)";
    }

    private static string Money(long money) => QTLDivMoney.getDivMoneyString(money, MyInfoCommon.goodsDiv, true, QTLDivMoney.MONEY_TYPE.NONE);

    private static void Set(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }
}
