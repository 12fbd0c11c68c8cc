using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// What the result tells beyond the score: the dealer's fee (taken from the winner's gain and stored with
/// the hand), the win limit, the winning run and the records from the account's results, a big game,
/// the day's loss and play time against the account's self-care limits (a stop sends the seat away),
/// and whether the seat came back during the hand.
/// </summary>
public sealed partial class MatgoRoom
{
    private readonly long[] dealerFee = new long[SeatCount];
    private readonly bool[] cameBack = new bool[SeatCount];
    private ResultStanding?[] settledStanding = new ResultStanding?[SeatCount];
    private long handStartMs;

    /// <summary>The fee each seat paid from its gain in the last hand.</summary>
    public long DealerFee(int seat) { lock (gate) return dealerFee[seat]; }

    /// <summary>A new hand: no fee yet, nobody came back, the clock of its play time starts.</summary>
    private void ResultHandStarted()
    {
        Array.Clear(dealerFee);
        Array.Clear(cameBack);
        handStartMs = options.Clock.NowMilliseconds;
    }

    /// <summary>A seat taken back during its hand offers no move to another room at the result.</summary>
    private void ResultSeatCameBack(int seat) => cameBack[seat] = true;

    /// <summary>The fee of the seat's gain, rounded down; a loss or a draw pays none.</summary>
    private long TakeDealerFee(int seat, long change)
    {
        long fee = change > 0 && kind.DealerFee > 0 ? (long)((Int128)change * kind.DealerFee / 10_000) : 0;
        dealerFee[seat] = fee;
        return fee;
    }

    /// <summary>The row the results table keeps of the seat's hand.</summary>
    private HandEntry Entry(int seat, long moneyChange, HandResultKind result, MatgoOutcome outcome) => new(
        moneyChange, result,
        outcome.Winner == seat && outcome.Settlement is { } st ? st.Points : 0,
        dealerFee[seat],
        Math.Max(0, options.Clock.NowMilliseconds - handStartMs));

    private void ResultSettled(int seat, ResultStanding standing) => settledStanding[seat] = standing;

    private void ResultClearSettled() => settledStanding = new ResultStanding?[SeatCount];

    /// <summary>Fills the result's record and limit fields of a seat.</summary>
    private void FillResultRecord(thResultData r, int seat, MatgoOutcome outcome)
    {
        bool winner = outcome.Winner == seat;
        var st = outcome.Settlement;
        r.Resultmoney -= dealerFee[seat];
        if (winner)
        {
            r.Dealerpee = kind.DealerFee;
            r.Biggame = st is not null && st.Points >= hand!.Rules.BigGamePoints;
            r.Exceed_get_limit = st is not null && MatgoScore.CappedByWinLimit(st.Points, hand!.Options.MoneyPerPoint, hand!.Options.SeatMoney[1 - seat], hand.Options.WinLimitOf(seat));
        }
        if (seats[seat].IsRobot) return;
        r.Reconnect = cameBack[seat];
        if (settledStanding[seat] is not { } standing) return;
        if (winner)
        {
            r.Contwin = standing.WinRun >= 2;
            r.Contcount = standing.WinRun;
            r.Highscore = standing.BestScore;
            r.Highscore_today = standing.BestScoreToday;
        }
        var day = standing.Today;
        if (day.Limits.DailyLossLimit > 0)
        {
            r.Dmoney = day.Loss;
            r.Dmoney_limit = day.Limits.DailyLossLimit;
            r.Dmoney_limit_warn = day.LossWarn;
            r.Dmoney_limit_stop = day.LossStop;
        }
        r.PlayTime = day.PlayedHours;
        r.PlayTime_limit = day.Limits.PlayTimeLimitHours > 0 ? day.Limits.PlayTimeLimitHours : -1;
        r.PlayTime_limit_warn = day.PlayWarn;
        r.PlayTime_limit_stop = day.PlayStop;
        if (r.Dmoney_limit_stop || r.PlayTime_limit_stop)
        {
            Log($"player {seats[seat].Gsn} reached a self-care limit (loss {day.Loss}, played {day.PlayedSeconds} s) and leaves at the result");
            r.Kickout = true;
        }
    }
}
