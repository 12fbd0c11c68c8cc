using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.GameRoom.AfterHand;

/// <summary>
/// The accounts' after-hand counters in LocalServer's database: the day's hands of the step event, season points,
/// the marble reward's count and the piggy bank. Hands change them inside their settlement (<see cref="AfterHandChange"/>);
/// this store makes the tables and reads for the room's entry records.
/// </summary>
public sealed class AfterHandStore
{
    public const string Schema = """
        CREATE TABLE IF NOT EXISTS event_quest_days (
          gsn INTEGER NOT NULL,
          day TEXT NOT NULL,
          hands INTEGER NOT NULL,
          PRIMARY KEY (gsn, day));
        CREATE TABLE IF NOT EXISTS season_race_points (
          season_srl INTEGER NOT NULL,
          gsn INTEGER NOT NULL,
          group_srl INTEGER NOT NULL,
          points INTEGER NOT NULL,
          nickname TEXT NOT NULL DEFAULT '',
          PRIMARY KEY (season_srl, gsn));
        CREATE TABLE IF NOT EXISTS marble_rewards (
          gsn INTEGER PRIMARY KEY,
          wins INTEGER NOT NULL,
          granted INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS piggy_banks (
          gsn INTEGER PRIMARY KEY,
          saved_money INTEGER NOT NULL,
          full_since TEXT);
        """;

    private readonly string connectionString;

    public AfterHandStore(string databasePath)
    {
        connectionString = new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true }.ToString();
        using var c = Open();
        Storage.Sql.Exec(c, null, Schema + SeasonRaceWelcome.Schema);
        AddChannelCounters(c);
    }

    /// <summary>The day's hands in pro and master channels, given to a database made before they were counted.</summary>
    public static void AddChannelCounters(SqliteConnection c)
    {
        var present = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var cmd = Storage.Sql.Command(c, null, "SELECT name FROM pragma_table_info('event_quest_days')"))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) present.Add(r.GetString(0));
        foreach (var column in new[] { "pro_hands", "master_hands" })
            if (!present.Contains(column)) Storage.Sql.Exec(c, null, $"ALTER TABLE event_quest_days ADD COLUMN {column} INTEGER NOT NULL DEFAULT 0");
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
