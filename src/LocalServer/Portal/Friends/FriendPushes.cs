using System.Globalization;
using Matgo.LocalServer.Storage;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Portal.Friends;

/// <summary>
/// The pushes an account sends its friends' devices ("friend_pushes": sender, friend, payload, when).
/// No device is reached from here; the stored row is what a phone would have been sent. Only friends
/// of the sender get one: a list naming anyone else is refused whole, nothing stored.
/// </summary>
public sealed class FriendPushes
{
    public const int MaxTargets = 100, MaxPayload = 8 * 1024;
    private readonly FriendRelations relations;
    private readonly string connectionString;
    private readonly Func<DateTime> now;

    public FriendPushes(FriendRelations relations, Func<DateTime>? localNow = null)
    {
        this.relations = relations;
        now = localNow ?? (() => DateTime.Now);
        connectionString = new SqliteConnectionStringBuilder { DataSource = relations.DatabasePath, Mode = SqliteOpenMode.ReadWriteCreate }.ToString();
        using var c = LocalDatabase.Open(connectionString);
        Storage.DatabaseSchema.Ensure(c);
    }

    /// <summary>Stores one push per friend; false (nothing stored) when a target is no friend of <paramref name="gsn"/>.</summary>
    public bool Send(long gsn, IReadOnlyCollection<long> targets, string payload)
    {
        if (targets.Count is 0 or > MaxTargets || payload.Length > MaxPayload) return false;
        var at = now().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        return Change(c =>
        {
            foreach (var to in targets)
                if (Sql.Scalar(c, null, "SELECT 1 FROM friends WHERE gsn = $g AND friend_gsn = $t", ("$g", gsn), ("$t", to)) != 1) return false;
            foreach (var to in targets)
                Sql.Exec(c, null, "INSERT INTO friend_pushes (gsn, to_gsn, payload, at) VALUES ($g, $t, $p, $a)", ("$g", gsn), ("$t", to), ("$p", payload), ("$a", at));
            return true;
        });
    }

    /// <summary>The payloads pushed to an account, oldest first (a read).</summary>
    public IReadOnlyList<(long From, string Payload)> To(long gsn)
    {
        using var c = LocalDatabase.Open(connectionString);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT gsn, payload FROM friend_pushes WHERE to_gsn = $t ORDER BY id";
        cmd.Parameters.AddWithValue("$t", gsn);
        using var r = cmd.ExecuteReader();
        var list = new List<(long, string)>();
        while (r.Read()) list.Add((r.GetInt64(0), r.GetString(1)));
        return list;
    }

    private T Change<T>(Func<SqliteConnection, T> change)
    {
        if (relations.Writer is { } w) return w.Run(change).GetAwaiter().GetResult();
        using var c = LocalDatabase.Open(connectionString);
        return change(c);
    }
}
