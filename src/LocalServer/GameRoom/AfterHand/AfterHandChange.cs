using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.Accounts.Seasons;
using Matgo.RoomProtocol;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.GameRoom.AfterHand;

/// <summary>What one hand meant for one account beyond its money, as the room settles it.</summary>
/// <param name="MoneyChange">The hand's money, the mission's share included.</param>
/// <param name="PointsWon">The points the account won with (0 unless it won).</param>
/// <param name="MarbleReward">The room gives the marble reward.</param>
public sealed record AfterHandHand(long Gsn, HandResultKind Result, long MoneyChange, long PointsWon, bool MarbleReward)
{
    /// <summary>The room's channel label: pro and master hands also count for their ddakji.</summary>
    public eLABEL_TYPE Label { get; init; } = eLABEL_TYPE.NORMAL;
}

/// <summary>
/// One account's after-hand counters, written with the hand's settlement: the day's hand for the step event, the
/// season's points, a win towards the marble, the piggy bank's share. Its results are read once the settlement is
/// stored; a retried write starts them again from the database.
/// </summary>
public sealed class AfterHandChange(AfterHandOptions options, AfterHandHand hand, Action<string>? log = null) : ISettlementExtra
{
    // Taken once: a write retried after midnight still counts the hand's own day.
    private readonly DateTime now = options.Now();

    public AfterHandHand Hand => hand;
    public (eXVKR_EVENT_TYPE Type, int Remain)? EventQuestNotice { get; private set; }
    public SC_SeasonRaceNoti? SeasonRaceNoti { get; private set; }
    /// <summary>The seat's marble count after the hand, in a room with the marble reward.</summary>
    public int? MarbleCount { get; private set; }
    public ePIGGY_BANK_NOTI_TYPE PiggyBank { get; private set; }

    public void Write(SqliteConnection connection, RoomAccount settled)
    {
        EventQuestNotice = null;
        SeasonRaceNoti = null;
        MarbleCount = null;
        PiggyBank = ePIGGY_BANK_NOTI_TYPE.NONE;
        if (options.EventQuest is { } quest)
            EventQuestNotice = quest.Notice(EventQuestRule.CountHand(connection, hand.Gsn, now.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture), hand.Label), settled.Level);
        if (options.Seasons.Racing(now) is { } season)
        {
            // The first hand of the season, whatever its result, joins the race: its welcome gift goes to the gift box.
            SeasonRaceWelcome.Give(connection, season, hand.Gsn, now);
            if (hand.PointsWon > 0)
                SeasonRaceNoti = SeasonRaceStanding.AddPoints(connection, season, hand.Gsn, hand.PointsWon, season.RateAt(SeasonCatalogue.Stamp(now)));
        }
        if (hand.MarbleReward)
            MarbleCount = hand.Result == HandResultKind.Win ? MarbleReward.CountWin(connection, hand.Gsn, log) : MarbleReward.Wins(connection, hand.Gsn);
        if (options.PiggyBank is { } bank)
            PiggyBank = bank.Save(connection, hand.Gsn, bank.Share(hand.Result, hand.MoneyChange), now);
    }
}
