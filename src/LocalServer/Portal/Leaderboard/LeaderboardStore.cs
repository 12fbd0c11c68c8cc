using System.Globalization;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Portal.Leaderboard;

/// <summary>One player's standing on the portal leaderboard.</summary>
public sealed record LeaderboardRow(long Gsn, long Score, int Level, string UpdatedAt);

/// <summary>
/// The portal leaderboard in LocalServer's database. A player's score is what LocalServer itself
/// holds for the account (room money from the room accounts), never an amount a client posts;
/// the rank list is the account and its friends, by score.
/// </summary>
public sealed class LeaderboardStore
{
    private readonly string connectionString;
    private readonly IRoomAccounts rooms;
    private readonly AccountStore accounts;
    private readonly Func<DateTime> utcNow;

    public LeaderboardStore(AccountStore accounts, IRoomAccounts? rooms = null, Func<DateTime>? utcNow = null)
    {
        this.accounts = accounts;
        this.rooms = rooms ?? new SqliteRoomAccounts(accounts.DatabasePath);
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        connectionString = new SqliteConnectionStringBuilder { DataSource = accounts.DatabasePath, Mode = SqliteOpenMode.ReadWrite, Pooling = true }.ToString();
        using var c = Open();
        Storage.DatabaseSchema.Ensure(c);
    }

    private SqliteConnection Open() => Storage.LocalDatabase.Open(connectionString);

    /// <summary>Records the account's own standing now: its room money and level.</summary>
    public LeaderboardRow Update(long gsn)
    {
        var standing = rooms.Load(gsn);
        var row = new LeaderboardRow(gsn, standing.Money, standing.Level, utcNow().ToString("O", CultureInfo.InvariantCulture));
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = """
            INSERT INTO leaderboard (gsn, score, level, updated_at) VALUES ($gsn, $score, $level, $at)
            ON CONFLICT(gsn) DO UPDATE SET score = $score, level = $level, updated_at = $at
            """;
        cmd.Parameters.AddWithValue("$gsn", row.Gsn);
        cmd.Parameters.AddWithValue("$score", row.Score);
        cmd.Parameters.AddWithValue("$level", row.Level);
        cmd.Parameters.AddWithValue("$at", row.UpdatedAt);
        cmd.ExecuteNonQuery();
        return row;
    }

    public LeaderboardRow? Row(long gsn)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT score, level, updated_at FROM leaderboard WHERE gsn = $gsn";
        cmd.Parameters.AddWithValue("$gsn", gsn);
        using var r = cmd.ExecuteReader();
        return r.Read() ? new LeaderboardRow(gsn, r.GetInt64(0), r.GetInt32(1), r.GetString(2)) : null;
    }

    /// <summary>
    /// The account and its friends, highest score first (ties by player number), and how many there
    /// are: a member never recorded stands with what the rooms hold for it now.
    /// </summary>
    public (int Total, IReadOnlyList<LeaderboardRow> Page) Ranking(long gsn, int start, int size)
    {
        var members = new HashSet<long>(accounts.Friends(gsn)) { gsn };
        var rows = members.Select(g => Row(g) ?? Standing(g))
            .OrderByDescending(r => r.Score).ThenBy(r => r.Gsn).ToList();
        return (rows.Count, rows.Skip(Math.Max(0, start)).Take(Math.Max(0, size)).ToList());
    }

    private LeaderboardRow Standing(long gsn)
    {
        var s = rooms.Load(gsn);
        return new LeaderboardRow(gsn, s.Money, s.Level, "");
    }

    /// <summary>Whether the account's friends ranking is refused as the portal does when its app-friend list is not ready (700).</summary>
    public bool FallsBack(long gsn)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT 1 FROM rank_fallbacks WHERE gsn = $gsn";
        cmd.Parameters.AddWithValue("$gsn", gsn);
        return cmd.ExecuteScalar() != null;
    }

    /// <summary>A seed's {"rank_fallbacks": [gsn]}: those accounts' app-friend rankings answer 700; inside the caller's transaction.</summary>
    internal static void ApplySeed(System.Text.Json.Nodes.JsonObject root, SqliteConnection c, SqliteTransaction? tx)
    {
        if (root["rank_fallbacks"] is null) return;
        if (root["rank_fallbacks"] is not System.Text.Json.Nodes.JsonArray list) throw new FormatException("seed rank_fallbacks is a list");
        foreach (var node in list)
        {
            using var put = c.CreateCommand();
            put.Transaction = tx;
            put.CommandText = "INSERT OR IGNORE INTO rank_fallbacks (gsn) VALUES ($g)";
            put.Parameters.AddWithValue("$g", Portal.Profiles.ProfileSeed.Number(node ?? throw new FormatException("seed rank_fallbacks holds numbers"), "rank_fallbacks"));
            put.ExecuteNonQuery();
        }
    }
}
