using System.Globalization;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Portal.Profiles;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Portal.Friends;

/// <summary>What a friendship request came to; the portal's result codes.</summary>
public enum FriendRequestResult { Made, NoSuchPlayer, AlreadyFriends, OverLimit, Blocked, Own }

/// <summary>A friend as the portal lists it.</summary>
public sealed record PortalFriend(long Gsn, string Nickname, string ImageUrl, string PortalId);

/// <summary>
/// The portal's friend relations in LocalServer's database: "friends" (a friendship is stored in both
/// directions), "friend_blocks" (who blocked whom), "member_ids" (portal ids; guests have none) and
/// "member_codes" (the members' recommendation codes). Reads use a connection of their own; every
/// change goes through the database writer when the server runs (a store without one, in tests,
/// writes in a transaction of its own).
/// </summary>
public sealed class FriendRelations
{
    public const int MaxFriends = AccountStore.MaxFriends;
    public const int MaxRevokes = 5;

    private readonly string connectionString;
    private readonly AccountStore accounts;

    public FriendRelations(AccountStore accounts, Storage.DatabaseWriter? writer = null)
    {
        this.accounts = accounts;
        Writer = writer;
        connectionString = new SqliteConnectionStringBuilder { DataSource = accounts.DatabasePath, Mode = SqliteOpenMode.ReadWrite, Pooling = true }.ToString();
        using var c = Open();
        Storage.DatabaseSchema.Ensure(c);
    }

    public string DatabasePath => accounts.DatabasePath;

    /// <summary>The server's one writer; set once the server has made it.</summary>
    public Storage.DatabaseWriter? Writer { get; set; }

    private SqliteConnection Open() => Storage.LocalDatabase.Open(connectionString);

    private T Write<T>(Func<SqliteConnection, SqliteTransaction?, T> change)
    {
        if (Writer is { } w) return w.Run(c => change(c, null)).GetAwaiter().GetResult();
        using var c = Open();
        using var tx = c.BeginTransaction(deferred: false);
        var result = change(c, tx);
        tx.Commit();
        return result;
    }

    private static SqliteCommand Cmd(SqliteConnection c, SqliteTransaction? tx, string sql, params (string, object)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        return cmd;
    }

    private static long Count(SqliteConnection c, SqliteTransaction? tx, string sql, params (string, object)[] args)
    {
        using var cmd = Cmd(c, tx, sql, args);
        return (long)(cmd.ExecuteScalar() ?? 0L);
    }

    private static bool IsFriend(SqliteConnection c, SqliteTransaction? tx, long gsn, long other) =>
        Count(c, tx, "SELECT COUNT(*) FROM friends WHERE gsn = $g AND friend_gsn = $f", ("$g", gsn), ("$f", other)) > 0;

    private static bool Blocks(SqliteConnection c, SqliteTransaction? tx, long gsn, long other) =>
        Count(c, tx, "SELECT COUNT(*) FROM friend_blocks WHERE gsn = $g AND blocked_gsn = $f", ("$g", gsn), ("$f", other)) > 0;

    private static long FriendCount(SqliteConnection c, SqliteTransaction? tx, long gsn) =>
        Count(c, tx, "SELECT COUNT(*) FROM friends WHERE gsn = $g", ("$g", gsn));

    private static bool IsAccount(SqliteConnection c, SqliteTransaction? tx, long gsn) =>
        Count(c, tx, "SELECT COUNT(*) FROM accounts WHERE id = $id", ("$id", PortalDirectory.UsnOf(gsn))) > 0
        && Count(c, tx, "SELECT COUNT(*) FROM withdrawn_accounts WHERE account_id = $id", ("$id", PortalDirectory.UsnOf(gsn))) == 0;

    private static void Befriend(SqliteConnection c, SqliteTransaction? tx, long a, long b)
    {
        using var cmd = Cmd(c, tx, "INSERT OR IGNORE INTO friends (gsn, friend_gsn) VALUES ($a, $b); INSERT OR IGNORE INTO friends (gsn, friend_gsn) VALUES ($b, $a);",
            ("$a", a), ("$b", b));
        cmd.ExecuteNonQuery();
    }

    private static void Unfriend(SqliteConnection c, SqliteTransaction? tx, long a, long b)
    {
        using var cmd = Cmd(c, tx, "DELETE FROM friends WHERE (gsn = $a AND friend_gsn = $b) OR (gsn = $b AND friend_gsn = $a)", ("$a", a), ("$b", b));
        cmd.ExecuteNonQuery();
    }

    /// <summary>The player asks for a friendship: made at once, both ways, unless a rule refuses it.</summary>
    public FriendRequestResult Request(long gsn, long target) => Write((c, tx) =>
    {
        if (target == gsn) return FriendRequestResult.Own;
        // A player who blocked the asker is not found, as one who does not play.
        if (!IsAccount(c, tx, target) || Blocks(c, tx, target, gsn)) return FriendRequestResult.NoSuchPlayer;
        if (Blocks(c, tx, gsn, target)) return FriendRequestResult.Blocked;
        if (IsFriend(c, tx, gsn, target)) return FriendRequestResult.AlreadyFriends;
        if (FriendCount(c, tx, gsn) >= MaxFriends || FriendCount(c, tx, target) >= MaxFriends) return FriendRequestResult.OverLimit;
        Befriend(c, tx, gsn, target);
        return FriendRequestResult.Made;
    });

    /// <summary>A friendship both accepted (at the table); false when a rule refuses it.</summary>
    public bool Accept(long gsn, long other) => Request(gsn, other) is FriendRequestResult.Made or FriendRequestResult.AlreadyFriends;

    /// <summary>Blocks one of the player's friends (the friendship ends) or unblocks one the player blocked (it starts again); false when it is neither.</summary>
    public bool SetBlock(long gsn, long target, bool block) => Write((c, tx) =>
    {
        if (block)
        {
            if (!IsFriend(c, tx, gsn, target)) return false;
            Unfriend(c, tx, gsn, target);
            using var put = Cmd(c, tx, "INSERT OR IGNORE INTO friend_blocks (gsn, blocked_gsn) VALUES ($g, $f)", ("$g", gsn), ("$f", target));
            put.ExecuteNonQuery();
            return true;
        }
        return Unblock(c, tx, gsn, [target]);
    });

    /// <summary>Unblocks up to <see cref="MaxRevokes"/> of the player's own blocks at once, all or none.</summary>
    public bool Revoke(long gsn, IReadOnlyCollection<long> targets) => targets.Count is > 0 and <= MaxRevokes && targets.Distinct().Count() == targets.Count
        && Write((c, tx) => Unblock(c, tx, gsn, targets));

    private static bool Unblock(SqliteConnection c, SqliteTransaction? tx, long gsn, IReadOnlyCollection<long> targets)
    {
        foreach (var t in targets) if (!Blocks(c, tx, gsn, t)) return false;
        if (FriendCount(c, tx, gsn) + targets.Count > MaxFriends) return false;
        foreach (var t in targets) if (FriendCount(c, tx, t) >= MaxFriends) return false;
        foreach (var t in targets)
        {
            using var del = Cmd(c, tx, "DELETE FROM friend_blocks WHERE gsn = $g AND blocked_gsn = $f", ("$g", gsn), ("$f", t));
            del.ExecuteNonQuery();
            Befriend(c, tx, gsn, t);
        }
        return true;
    }

    public IReadOnlyList<PortalFriend> Friends(long gsn) => List(gsn, "SELECT friend_gsn FROM friends WHERE gsn = $g ORDER BY friend_gsn");

    public IReadOnlyList<PortalFriend> Blocked(long gsn) => List(gsn, "SELECT blocked_gsn FROM friend_blocks WHERE gsn = $g ORDER BY blocked_gsn");

    private List<PortalFriend> List(long gsn, string sql)
    {
        using var c = Open();
        var numbers = new List<long>();
        using (var cmd = Cmd(c, null, sql, ("$g", gsn)))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) numbers.Add(r.GetInt64(0));
        return numbers.Select(n => Friend(c, n)).ToList();
    }

    private static PortalFriend Friend(SqliteConnection c, long gsn)
    {
        var p = MemberProfileStore.Get(c, null, gsn);
        return new PortalFriend(gsn, p.Nickname, p.ImageUrl, PortalId(c, gsn));
    }

    private static string PortalId(SqliteConnection c, long gsn)
    {
        using var cmd = Cmd(c, null, "SELECT member_id FROM member_ids WHERE gsn = $g", ("$g", gsn));
        return cmd.ExecuteScalar() as string ?? "";
    }

    /// <summary>The player's relation to another: friend, blocked by the player.</summary>
    public (bool Friend, bool Blocked) Relation(long gsn, long other)
    {
        using var c = Open();
        return (IsFriend(c, null, gsn, other), Blocks(c, null, gsn, other));
    }

    public bool IsMember(long gsn)
    {
        using var c = Open();
        return IsAccount(c, null, gsn);
    }

    /// <summary>The member of a portal id, 0 when none (or withdrawn).</summary>
    public long FindById(string id)
    {
        using var c = Open();
        using var cmd = Cmd(c, null, "SELECT gsn FROM member_ids WHERE member_id = $id", ("$id", id));
        return cmd.ExecuteScalar() is long g && IsAccount(c, null, g) ? g : 0;
    }

    /// <summary>The member whose profile holds this nickname, 0 when none (or withdrawn) or the word is no nickname.</summary>
    public long FindByNickname(string nickname)
    {
        if (nickname.Length is 0 or > MemberProfileStore.NicknameMaxLength) return 0;
        using var c = Open();
        try
        {
            using var cmd = Cmd(c, null, "SELECT gsn FROM member_profiles WHERE nickname = $n", ("$n", nickname));
            return cmd.ExecuteScalar() is long g && IsAccount(c, null, g) ? g : 0;
        }
        catch (SqliteException)
        {
            // No profile was ever stored.
            return 0;
        }
    }

    /// <summary>The member of a recommendation code, 0 when none (or withdrawn).</summary>
    public long FindByCode(long code)
    {
        using var c = Open();
        return CodeOwner(c, code);
    }

    /// <summary>The member of a recommendation code read on the caller's connection (a writer's too), 0 when none (or withdrawn).</summary>
    internal static long CodeOwner(SqliteConnection c, long code)
    {
        using var cmd = Cmd(c, null, "SELECT gsn FROM member_codes WHERE code = $c", ("$c", code));
        return cmd.ExecuteScalar() is long g && IsAccount(c, null, g) ? g : 0;
    }

    /// <summary>The account's level from its room standing, 1 without one.</summary>
    public int Level(long gsn)
    {
        using var c = Open();
        try
        {
            using var cmd = Cmd(c, null, "SELECT exp FROM room_accounts WHERE gsn = $g", ("$g", gsn));
            return cmd.ExecuteScalar() is long exp ? Accounts.RoomLevels.LevelOf((int)Math.Min(int.MaxValue, exp)) : 1;
        }
        catch (SqliteException)
        {
            return 1;
        }
    }

    /// <summary>
    /// A seed's portal ids, codes, friendships and blocks: {"members": [{"gsn", "member_id", "code",
    /// "friends": [gsn], "blocks": [gsn]}]}, inside the caller's transaction; friendships both ways.
    /// </summary>
    internal static void ApplySeed(System.Text.Json.Nodes.JsonObject root, SqliteConnection c, SqliteTransaction? tx)
    {
        if (root["members"] is not { } members) return;
        if (members is not System.Text.Json.Nodes.JsonArray list) throw new FormatException("seed members is a list");
        foreach (var node in list)
        {
            if (node is not System.Text.Json.Nodes.JsonObject m) throw new FormatException("a seeded member is a JSON object");
            var gsn = ProfileSeed.Number(m["gsn"] ?? throw new FormatException("a seeded member needs its gsn"), "gsn");
            if (m["member_id"] is { } id)
            {
                var text = id.GetValue<string>();
                if (!IsPortalId(text)) throw new FormatException("seed member_id is 1 to 40 letters, digits, '.', '_', '-' or '@'");
                using var put = Cmd(c, tx, "INSERT OR REPLACE INTO member_ids (gsn, member_id) VALUES ($g, $m)", ("$g", gsn), ("$m", text));
                put.ExecuteNonQuery();
            }
            if (m["code"] is { } code)
            {
                using var put = Cmd(c, tx, "INSERT OR REPLACE INTO member_codes (gsn, code) VALUES ($g, $c)", ("$g", gsn), ("$c", ProfileSeed.Number(code, "code")));
                put.ExecuteNonQuery();
            }
            foreach (var f in Numbers(m, "friends")) Befriend(c, tx, gsn, f);
            foreach (var b in Numbers(m, "blocks"))
            {
                Unfriend(c, tx, gsn, b);
                using var put = Cmd(c, tx, "INSERT OR IGNORE INTO friend_blocks (gsn, blocked_gsn) VALUES ($g, $f)", ("$g", gsn), ("$f", b));
                put.ExecuteNonQuery();
            }
        }
    }

    private static IEnumerable<long> Numbers(System.Text.Json.Nodes.JsonObject m, string key)
    {
        if (m[key] is null) return [];
        if (m[key] is not System.Text.Json.Nodes.JsonArray a) throw new FormatException($"seed {key} is a list");
        return a.Select(n => ProfileSeed.Number(n ?? throw new FormatException($"seed {key} holds numbers"), key)).ToList();
    }

    /// <summary>A portal id as the search takes it: 1 to 40 letters, digits, '.', '_', '-' or '@'.</summary>
    public static bool IsPortalId(string? id) =>
        id is { Length: > 0 and <= 40 } && id.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '.' or '_' or '-' or '@');

    public static string Text(long n) => n.ToString(CultureInfo.InvariantCulture);
}
