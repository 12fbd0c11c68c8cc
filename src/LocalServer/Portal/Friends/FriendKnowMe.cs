using Matgo.LocalServer.Portal.Profiles;
using Matgo.LocalServer.Storage;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Portal.Friends;

/// <summary>One who added the account one way: when, in milliseconds since 1970 UTC.</summary>
public sealed record KnowMeEntry(long Gsn, string Nickname, string ImageUrl, int Level, long CreatedMs);

/// <summary>
/// Those who added an account one way ("friend_knows", seeded: the portal's friendships made here
/// are both ways), less those the account befriended since or refused ("friend_refusals").
/// </summary>
public sealed class FriendKnowMe
{
    public const int MaxPage = 50;

    private readonly FriendRelations relations;
    private readonly string connectionString;

    public FriendKnowMe(FriendRelations relations)
    {
        this.relations = relations;
        connectionString = new SqliteConnectionStringBuilder { DataSource = relations.DatabasePath, Mode = SqliteOpenMode.ReadWriteCreate }.ToString();
        using var c = LocalDatabase.Open(connectionString);
        Storage.DatabaseSchema.Ensure(c);
    }

    private const string Open_ = """
        FROM friend_knows k WHERE k.gsn = $g
          AND NOT EXISTS (SELECT 1 FROM friends f WHERE f.gsn = k.gsn AND f.friend_gsn = k.known_by)
          AND NOT EXISTS (SELECT 1 FROM friend_refusals r WHERE r.gsn = k.gsn AND r.refused_gsn = k.known_by)
        """;

    /// <summary>The open entries of the account, newest first (a read).</summary>
    public IReadOnlyList<KnowMeEntry> List(long gsn, int start, int size)
    {
        using var c = LocalDatabase.Open(connectionString);
        var rows = new List<(long Gsn, long Ms)>();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT k.known_by, k.crt_ms " + Open_ + " ORDER BY k.crt_ms DESC, k.known_by LIMIT $n OFFSET $s";
            cmd.Parameters.AddWithValue("$g", gsn);
            cmd.Parameters.AddWithValue("$n", Math.Clamp(size, 0, MaxPage));
            cmd.Parameters.AddWithValue("$s", Math.Max(0, start));
            using var r = cmd.ExecuteReader();
            while (r.Read()) rows.Add((r.GetInt64(0), r.GetInt64(1)));
        }
        return rows.Select(k =>
        {
            var p = MemberProfileStore.Get(c, null, k.Gsn);
            return new KnowMeEntry(k.Gsn, p.Nickname, p.ImageUrl, relations.Level(k.Gsn), k.Ms);
        }).ToList();
    }

    /// <summary>Refuses an open entry of the account; false when there is none for that member.</summary>
    public bool Refuse(long gsn, long other) => Change(c =>
    {
        if (Sql.Scalar(c, null, "SELECT 1 " + Open_ + " AND k.known_by = $o", ("$g", gsn), ("$o", other)) != 1) return false;
        Sql.Exec(c, null, "INSERT OR IGNORE INTO friend_refusals (gsn, refused_gsn) VALUES ($g, $o)", ("$g", gsn), ("$o", other));
        return true;
    });

    private T Change<T>(Func<SqliteConnection, T> change)
    {
        if (relations.Writer is { } w) return w.Run(change).GetAwaiter().GetResult();
        using var c = LocalDatabase.Open(connectionString);
        return change(c);
    }

    /// <summary>A seed's {"know_me": [{"gsn", "by", "crt_dt"}]}: "by" added "gsn" one way at "crt_dt" (ms); inside the caller's transaction.</summary>
    internal static void ApplySeed(System.Text.Json.Nodes.JsonObject root, SqliteConnection c, SqliteTransaction? tx)
    {
        if (root["know_me"] is null) return;
        if (root["know_me"] is not System.Text.Json.Nodes.JsonArray list) throw new FormatException("seed know_me is a list");
        foreach (var node in list)
        {
            if (node is not System.Text.Json.Nodes.JsonObject o) throw new FormatException("a know_me entry is a JSON object");
            var gsn = ProfileSeed.Number(o["gsn"] ?? throw new FormatException("a know_me entry needs its gsn"), "gsn");
            var by = ProfileSeed.Number(o["by"] ?? throw new FormatException("a know_me entry needs its by"), "by");
            var ms = o["crt_dt"] is { } t ? ProfileSeed.Number(t, "crt_dt") : DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            if (gsn == by) throw new FormatException("a know_me entry names two members");
            Sql.Exec(c, tx, "INSERT OR REPLACE INTO friend_knows (gsn, known_by, crt_ms) VALUES ($g, $b, $t)", ("$g", gsn), ("$b", by), ("$t", ms));
        }
    }
}
