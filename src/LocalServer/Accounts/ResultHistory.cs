using Matgo.LocalServer.Storage;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Accounts;

/// <summary>
/// One hand of a seat as the results table keeps it: what the account's money changed by (after the
/// dealer's fee), the outcome, the winner's points, the fee taken and how long the hand lasted; and what else
/// the hand stores in the same transaction (<see cref="ISettlementExtra"/>; accounts without a database store none).
/// </summary>
public sealed record HandEntry(long MoneyChange, HandResultKind Result, long Points = 0, long DealerFee = 0, long PlayMs = 0,
    ISettlementExtra? Extra = null)
{
    /// <summary>The stamp piece the hand's mission gave the account, stored with the result.</summary>
    public StampPieceGrant? Stamp { get; init; }
}

/// <summary>What the account's results say once a hand is stored: the winning run, the records, and today against the limits.</summary>
public sealed record ResultStanding(int WinRun, bool BestScore, bool BestScoreToday, SelfCareDay Today)
{
    public static ResultStanding None { get; } = new(0, false, false, new SelfCareDay(SelfCareLimits.None, 0, 0));
}

/// <summary>A hand stored: the account's new standing and what its results say.</summary>
public sealed record SettledHand(RoomAccount Account, ResultStanding Standing);

/// <summary>
/// The result columns of "room_results" and what the room reads back from them, inside the
/// transaction that stores the hand, so the standing always includes it.
/// </summary>
public static class ResultHistory
{
    /// <summary>Longest run read back: a streak is counted up to this many wins.</summary>
    public const int RunCap = 1000;

    public static void Insert(SqliteConnection c, long gsn, HandEntry hand, DateTime localNow, SqliteTransaction? tx = null)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = """
            INSERT INTO room_results (gsn, money_change, result, at, points, dealer_fee, play_ms)
            VALUES ($gsn, $change, $result, $at, $points, $fee, $ms)
            """;
        cmd.Parameters.AddWithValue("$gsn", gsn);
        cmd.Parameters.AddWithValue("$change", hand.MoneyChange);
        cmd.Parameters.AddWithValue("$result", hand.Result.ToString());
        cmd.Parameters.AddWithValue("$at", SelfCare.Stamp(localNow));
        cmd.Parameters.AddWithValue("$points", hand.Result == HandResultKind.Win ? hand.Points : 0);
        cmd.Parameters.AddWithValue("$fee", hand.DealerFee);
        cmd.Parameters.AddWithValue("$ms", Math.Max(0, hand.PlayMs));
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// The best win before this hand (all time and today), read before it is inserted: a win beats a record
    /// only with more points than every earlier win.
    /// </summary>
    public static (long Ever, long Today) BestBefore(SqliteConnection c, long gsn, DateTime localNow)
    {
        var (from, to) = SelfCare.DayRange(localNow);
        using var cmd = c.CreateCommand();
        cmd.CommandText = """
            SELECT COALESCE(MAX(points), 0), COALESCE(MAX(CASE WHEN at >= $from AND at < $to THEN points END), 0)
            FROM room_results WHERE gsn = $g AND result = 'Win'
            """;
        cmd.Parameters.AddWithValue("$g", gsn);
        cmd.Parameters.AddWithValue("$from", from);
        cmd.Parameters.AddWithValue("$to", to);
        using var r = cmd.ExecuteReader();
        r.Read();
        return (r.GetInt64(0), r.GetInt64(1));
    }

    /// <summary>Wins in a row up to the latest hand; a drawn hand neither ends nor lengthens a run.</summary>
    public static int WinRun(SqliteConnection c, long gsn)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT result FROM room_results WHERE gsn = $g AND result <> 'Draw' ORDER BY id DESC LIMIT $cap";
        cmd.Parameters.AddWithValue("$g", gsn);
        cmd.Parameters.AddWithValue("$cap", RunCap);
        using var r = cmd.ExecuteReader();
        int run = 0;
        while (r.Read() && r.GetString(0) == nameof(HandResultKind.Win)) run++;
        return run;
    }

    /// <summary>Stores the hand's row and reads what the results say with it.</summary>
    public static ResultStanding Record(SqliteConnection c, long gsn, HandEntry hand, DateTime localNow, long configuredLossLimit)
    {
        var best = BestBefore(c, gsn, localNow);
        Insert(c, gsn, hand, localNow);
        bool won = hand.Result == HandResultKind.Win && hand.Points > 0;
        return new ResultStanding(WinRun(c, gsn), won && hand.Points > best.Ever, won && hand.Points > best.Today,
            SelfCare.Today(c, null, gsn, localNow, configuredLossLimit));
    }
}
