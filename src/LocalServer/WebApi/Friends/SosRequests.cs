using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.Storage;
using Matgo.LocalServer.WebApi.Inventory;
using Matgo.LocalServer.WebApi.Lobby;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Friends;

/// <summary>What became of a help request.</summary>
public enum SosRequestResult { Sent = 1, NoFriends = 2, OverPerRequest = 3, OverToday = 4, NotFriend = 5, AlreadyAsked = 6 }

/// <summary>
/// Help requests between friends ("sos_requests": who asked whom on which day, the gift that carries
/// it, whether it was answered and whether each side has heard of the answer). A request puts one "sos"
/// gift in each asked friend's gift box; the friend's receiving it is the answer, which credits the
/// requester <see cref="Reward"/> once, in the same change as the gift's received mark. At most
/// <see cref="CountPerOne"/> friends a request and a daily limit (<see cref="DailyLimit"/>, or the
/// account's seeded one) a day, each friend once a day.
/// </summary>
public sealed class SosRequests
{
    public const int CountPerOne = 5, DailyLimit = 10;
    public const long Reward = 1_000_000;
    public const string GiftKind = "sos", Prize = "도움 요청", Title = "친구가 도움을 요청했어요";

    private readonly LobbyStore lobby;

    public SosRequests(LobbyStore lobby, string databasePath)
    {
        this.lobby = lobby;
        using var c = LocalDatabase.Open(new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadWriteCreate }.ToString());
        Storage.DatabaseSchema.Ensure(c);
    }

    /// <summary>The friends the account asked today and how many more it may ask (a read).</summary>
    public (IReadOnlyList<long> Asked, long Possible) Today(long gsn) => lobby.Read(c =>
    {
        var asked = AskedToday(c, gsn, lobby.Today);
        return ((IReadOnlyList<long>)asked.Order().ToList(), Math.Max(0, Limit(c, gsn) - asked.Count));
    });

    /// <summary>
    /// Asks the friends, on the writer's connection: all or none. Each must be a friend not asked today,
    /// no more than <see cref="CountPerOne"/> and no more than today's remaining asks.
    /// </summary>
    public SosRequestResult Request(SqliteConnection c, long gsn, IReadOnlyCollection<long> friends)
    {
        if (friends.Count == 0) return SosRequestResult.NoFriends;
        if (friends.Count > CountPerOne) return SosRequestResult.OverPerRequest;
        var today = lobby.Today;
        var asked = AskedToday(c, gsn, today);
        if (asked.Count + friends.Count > Limit(c, gsn)) return SosRequestResult.OverToday;
        foreach (var f in friends)
        {
            if (f == gsn || Sql.Scalar(c, null, "SELECT 1 FROM friends WHERE gsn = $g AND friend_gsn = $f", ("$g", gsn), ("$f", f)) != 1)
                return SosRequestResult.NotFriend;
            if (asked.Contains(f)) return SosRequestResult.AlreadyAsked;
        }
        var nickname = Nickname(c, gsn);
        var exp = Sql.Scalar(c, null, "SELECT exp FROM room_accounts WHERE gsn = $g", ("$g", gsn)) ?? 0;
        var level = RoomLevels.LevelOf((int)Math.Min(int.MaxValue, exp));
        foreach (var f in friends)
        {
            var serial = InventoryStore.AddGift(c, null, f, GiftKind, 0, 0, 0, 0, Title, InventoryStore.Stamp(lobby.Now.AddDays(7)), gsn, nickname, level, Prize);
            Sql.Exec(c, null, "INSERT INTO sos_requests (gsn, friend_gsn, day, serial) VALUES ($g, $f, $d, $s)", ("$g", gsn), ("$f", f), ("$d", today), ("$s", serial));
        }
        return SosRequestResult.Sent;
    }

    /// <summary>
    /// A help gift received (inside the change that marked it received): the request is answered and its
    /// requester credited, once; false when the gift carries no open request.
    /// </summary>
    public static bool Answer(SqliteConnection c, LobbyStore lobby, long serial)
    {
        long requester, helper;
        using (var cmd = Sql.Command(c, null, "UPDATE sos_requests SET answered = 1 WHERE serial = $s AND answered = 0 RETURNING gsn, friend_gsn", ("$s", serial)))
        using (var r = cmd.ExecuteReader())
        {
            if (!r.Read()) return false;
            (requester, helper) = (r.GetInt64(0), r.GetInt64(1));
        }
        // Both sides now have an answer to hear of at their next login.
        lobby.Money.Writer.AfterCommit(() =>
        {
            lobby.Forget(requester);
            lobby.Forget(helper);
        });
        lobby.ReadForWrite(c, requester);
        lobby.Money.Store(c, new MoneyChange.Add(requester, Reward), new Storage.LedgerNote("sos answer", $"gift:{serial}"));
        return true;
    }

    /// <summary>
    /// Answers the account has not heard of yet, taken once: (its requests answered, its answers to
    /// others). A read finds most accounts without any and stays off the writer.
    /// </summary>
    public (long Received, long Sent) TakeAnswers(long gsn)
    {
        if (!lobby.Read(c => Untold(c, gsn) != (0, 0))) return (0, 0);
        var told = lobby.Money.Change(c =>
        {
            var counts = Untold(c, gsn);
            Sql.Exec(c, null, "UPDATE sos_requests SET requester_told = 1 WHERE gsn = $g AND answered = 1 AND requester_told = 0", ("$g", gsn));
            Sql.Exec(c, null, "UPDATE sos_requests SET helper_told = 1 WHERE friend_gsn = $g AND answered = 1 AND helper_told = 0", ("$g", gsn));
            return counts;
        });
        // Committed: nothing is left to tell.
        lobby.Forget(gsn);
        return told;
    }

    /// <summary>Whether answers to the account's requests, or its own answers, wait to be told at its login.</summary>
    public static bool HasUntold(SqliteConnection c, long gsn) => Untold(c, gsn) != (0, 0);

    /// <summary><see cref="HasUntold"/> as last read, until a write of the account's help answers (<see cref="LobbyStore.SosUntold"/>).</summary>
    public static bool HasUntold(LobbyStore lobby, SqliteConnection c, long gsn)
    {
        if (lobby.SosUntold.TryGet(gsn, out var untold, out var stamp)) return untold;
        untold = HasUntold(c, gsn);
        lobby.SosUntold.Keep(gsn, untold, stamp);
        return untold;
    }

    private static (long, long) Untold(SqliteConnection c, long gsn) =>
        (Sql.Scalar(c, null, "SELECT count(*) FROM sos_requests WHERE gsn = $g AND answered = 1 AND requester_told = 0", ("$g", gsn)) ?? 0,
         Sql.Scalar(c, null, "SELECT count(*) FROM sos_requests WHERE friend_gsn = $g AND answered = 1 AND helper_told = 0", ("$g", gsn)) ?? 0);

    private static HashSet<long> AskedToday(SqliteConnection c, long gsn, string today)
    {
        using var cmd = Sql.Command(c, null, "SELECT friend_gsn FROM sos_requests WHERE gsn = $g AND day = $d", ("$g", gsn), ("$d", today));
        using var r = cmd.ExecuteReader();
        var set = new HashSet<long>();
        while (r.Read()) set.Add(r.GetInt64(0));
        return set;
    }

    private static long Limit(SqliteConnection c, long gsn) =>
        Sql.Scalar(c, null, "SELECT daily_limit FROM sos_limits WHERE gsn = $g", ("$g", gsn)) ?? DailyLimit;

    // The name the gift shows is the stored one, whatever the request says.
    private static string Nickname(SqliteConnection c, long gsn)
    {
        if (Sql.Scalar(c, null, "SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = 'member_profiles'") == 1)
        {
            using var cmd = Sql.Command(c, null, "SELECT nickname FROM member_profiles WHERE gsn = $g", ("$g", gsn));
            if (cmd.ExecuteScalar() is string stored && stored.Length > 0) return stored;
        }
        return Portal.Profiles.MemberProfileStore.GuestNickname(c, null, gsn);
    }

    /// <summary>
    /// A seed's help requests: {"sos": [{"gsn", "daily_limit", "asked": [friend, ...]}]}: the account's
    /// daily limit and friends asked today (their gifts included). A malformed entry refuses the seed.
    /// </summary>
    internal static void ApplySeed(System.Text.Json.Nodes.JsonObject root, SqliteConnection c, LobbyStore lobby)
    {
        if (root["sos"] is null) return;
        if (root["sos"] is not System.Text.Json.Nodes.JsonArray list) throw new FormatException("seed sos is a list");
        lobby.ForgetAll();
        foreach (var node in list)
        {
            if (node is not System.Text.Json.Nodes.JsonObject o) throw new FormatException("a sos entry is a JSON object");
            var gsn = Number(o["gsn"] ?? throw new FormatException("a sos entry needs its gsn"), "gsn");
            if (o["daily_limit"] is { } limit)
            {
                var n = Number(limit, "daily_limit");
                if (n < 0 || n > 1000) throw new FormatException("seed sos daily_limit is 0 to 1000");
                Sql.Exec(c, null, "INSERT OR REPLACE INTO sos_limits (gsn, daily_limit) VALUES ($g, $n)", ("$g", gsn), ("$n", n));
            }
            if (o["asked"] is null) continue;
            if (o["asked"] is not System.Text.Json.Nodes.JsonArray asked) throw new FormatException("seed sos asked is a list");
            foreach (var f in asked)
            {
                var friend = Number(f ?? throw new FormatException("seed sos asked holds numbers"), "asked");
                var serial = InventoryStore.AddGift(c, null, friend, GiftKind, 0, 0, 0, 0, Title, InventoryStore.Stamp(lobby.Now.AddDays(7)), gsn, Nickname(c, gsn), 0, Prize);
                Sql.Exec(c, null, "INSERT INTO sos_requests (gsn, friend_gsn, day, serial) VALUES ($g, $f, $d, $s)",
                    ("$g", gsn), ("$f", friend), ("$d", lobby.Today), ("$s", serial));
            }
        }
    }

    private static long Number(System.Text.Json.Nodes.JsonNode node, string name) => Portal.Profiles.ProfileSeed.Number(node, name);
}
