using System.Globalization;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.GameRoom.Missions;
using Matgo.LocalServer.WebApi.Lobby;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.User.Stamps;

/// <summary>One of the three stamp tables: the kind's letter in the album and its name in answers.</summary>
public enum StampTableKind { Week, Month, Event }

/// <summary>A table as it stands now: the kind's current set and its stamps in catalogue order.</summary>
public sealed record StampTableNow(StampTableKind Kind, int Set, long EndDate, IReadOnlyList<StampEntry> Stamps);

/// <summary>
/// The mascot mail's sets (the missions' stamp catalogue: type 1 month, 2 event, else week) and what
/// an account did with them: its pieces in "room_stamps", and in "stamp_album" the stamps it sent, each
/// once, with the postcard, the reward granted and whether the reward was reported yet.
/// </summary>
public sealed class StampStore
{
    public const string RewardTitle = "뷔시의 답장 선물";

    private readonly IReadOnlyList<StampEntry> catalogue;

    public StampStore(LobbyStore lobby, string databasePath, IReadOnlyList<StampEntry> catalogue)
    {
        Lobby = lobby;
        this.catalogue = catalogue;
        using var c = Storage.LocalDatabase.Open(new SqliteConnectionStringBuilder { DataSource = databasePath }.ToString());
        Storage.DatabaseSchema.Ensure(c);
    }

    public LobbyStore Lobby { get; }
    public DateTime Now => Lobby.Now;

    public static StampTableKind KindOf(int type) => type switch { 1 => StampTableKind.Month, 2 => StampTableKind.Event, _ => StampTableKind.Week };

    public static string Letter(StampTableKind kind) => kind switch { StampTableKind.Month => "M", StampTableKind.Event => "E", _ => "W" };

    /// <summary>Each kind's current set: that of its first stamp still open; none when all have ended.</summary>
    public IReadOnlyList<StampTableNow?> Tables(DateTime now)
    {
        // The tables change only from one second to the next (stamps end on a second, terms on a day), and
        // every login answer asks for them: they are made once a second.
        var second = now.Ticks / TimeSpan.TicksPerSecond;
        if (lastTables is { } last && last.Second == second && last.Kind == now.Kind) return last.Tables;
        var tables = TablesAt(now);
        lastTables = new TablesOfSecond(second, now.Kind, tables);
        return tables;
    }

    private sealed record TablesOfSecond(long Second, DateTimeKind Kind, IReadOnlyList<StampTableNow?> Tables);
    private volatile TablesOfSecond? lastTables;

    private IReadOnlyList<StampTableNow?> TablesAt(DateTime now) =>
        Enum.GetValues<StampTableKind>().Select(kind =>
        {
            var first = catalogue.FirstOrDefault(e => KindOf(e.Type) == kind && e.IsOpen(now));
            if (first == null) return null;
            var stamps = catalogue.Where(e => KindOf(e.Type) == kind && e.Set == first.Set).Select(e => e.At(now)).ToList();
            return new StampTableNow(kind, first.Set, stamps.Max(e => e.EndDate), stamps);
        }).ToList();

    /// <summary>The stamps the account sent: (set, name) to whether its reward was reported.</summary>
    public static Dictionary<StampKey, (StampTableKind Kind, long Reward, bool Reported)> Album(SqliteConnection c, long gsn)
    {
        using var cmd = Storage.Sql.Command(c, null, "SELECT stamp_set, stamp_name, kind, reward, reported FROM stamp_album WHERE gsn = $g ORDER BY at, stamp_name", ("$g", gsn));
        using var r = cmd.ExecuteReader();
        var sent = new Dictionary<StampKey, (StampTableKind, long, bool)>();
        while (r.Read())
            sent[new StampKey(r.GetInt32(0), r.GetString(1))] = (r.GetString(2) switch { "M" => StampTableKind.Month, "E" => StampTableKind.Event, _ => StampTableKind.Week }, r.GetInt64(3), r.GetInt64(4) != 0);
        return sent;
    }

    /// <summary>Seconds from <paramref name="now"/> to an end "yyyyMMddHHmmss"; 0 once it has passed.</summary>
    public static long RemainSeconds(long endDate, DateTime now) =>
        DateTime.TryParseExact(endDate.ToString(CultureInfo.InvariantCulture), "yyyyMMddHHmmss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var end)
            ? Math.Max(0, (long)(end - now).TotalSeconds) : 0;

    /// <summary>Whether the account holds a complete stamp of a current set it has not sent (the login answer's mark).</summary>
    public bool HasCompleteUnsent(SqliteConnection c, long gsn, IReadOnlyList<StampTableNow?> tables)
    {
        var held = RoomStamps.Read(c, gsn);
        var complete = tables.Where(t => t != null).SelectMany(t => t!.Stamps).Select(e => new StampKey(e.Set, e.Name))
            .Where(k => held.GetValueOrDefault(k) == RoomStamps.AllPieces).ToList();
        // Most logins hold no complete stamp; the album is read only for one that does.
        if (complete.Count == 0) return false;
        var sent = Album(c, gsn);
        return complete.Any(k => !sent.ContainsKey(k));
    }
}
