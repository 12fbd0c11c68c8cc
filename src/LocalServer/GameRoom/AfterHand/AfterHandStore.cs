using Matgo.LocalServer.Accounts.Seasons;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.GameRoom.AfterHand;

/// <summary>
/// The accounts' after-hand counters in LocalServer's database: the day's hands of the step event, season points,
/// the marble reward's count and the piggy bank. Hands change them inside their settlement (<see cref="AfterHandChange"/>);
/// this store makes the tables and reads for the room's entry records.
/// </summary>
public sealed class AfterHandStore
{
    private readonly string connectionString;

    public AfterHandStore(string databasePath)
    {
        connectionString = new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true }.ToString();
        using var c = Open();
        Storage.DatabaseSchema.Ensure(c);
    }

    public SqliteConnection Open() => Storage.LocalDatabase.Open(connectionString);

    /// <summary>Places the seasons' rival rows that are not in the database yet; rows already there keep their points.</summary>
    public void PlaceRivals(SeasonCatalogue seasons)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        foreach (var s in seasons.Seasons)
            foreach (var r in s.Rivals)
                Storage.Sql.Exec(c, tx, """
                    INSERT OR IGNORE INTO season_race_points (season_srl, gsn, group_srl, points, nickname) VALUES ($s, $g, $grp, $p, $n)
                    """, ("$s", s.Srl), ("$g", r.Gsn), ("$grp", r.Group), ("$p", r.Points), ("$n", r.Nickname));
        tx.Commit();
    }

    /// <summary>Wins the account has counted towards its next marble.</summary>
    public int MarbleWins(long gsn)
    {
        using var c = Open();
        return MarbleReward.Wins(c, gsn);
    }

    /// <summary>The account's saving in its piggy bank.</summary>
    public long PiggyBankSaving(long gsn)
    {
        using var c = Open();
        return Storage.Sql.Scalar(c, null, "SELECT saved_money FROM piggy_banks WHERE gsn = $g", ("$g", gsn)) ?? 0;
    }

    /// <summary>The hands the account played on that day (yyyyMMdd).</summary>
    public int HandsOn(long gsn, string day)
    {
        using var c = Open();
        return (int)(Storage.Sql.Scalar(c, null, "SELECT hands FROM event_quest_days WHERE gsn = $g AND day = $d", ("$g", gsn), ("$d", day)) ?? 0);
    }

    /// <summary>The account's season points and rank; null before its first points.</summary>
    public (int Group, long Points, int Rank)? SeasonStanding(long seasonSrl, long gsn)
    {
        using var c = Open();
        if (SeasonRaceStanding.Row(c, seasonSrl, gsn) is not { } row) return null;
        return (row.Group, row.Points, SeasonRaceStanding.Rank(c, seasonSrl, row.Group, row.Points));
    }
}
