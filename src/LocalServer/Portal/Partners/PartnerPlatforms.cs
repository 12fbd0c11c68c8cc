using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Portal.Friends;
using Matgo.LocalServer.Storage;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Portal.Partners;

/// <summary>One partner account as the partner's SDK reports it.</summary>
/// <param name="TalkUser">Whether the account uses the messenger's chat (the messenger platform's own word; on by default).</param>
public sealed record PartnerAccount(string Platform, string Key, long Id, string Name, string ImageUrl, long? Gsn, bool TalkUser = true);

/// <summary>One partner group with its members' keys.</summary>
public sealed record PartnerGroup(string Key, string Name, IReadOnlyList<string> Members);

/// <summary>A room's invitation waiting in the partner's messenger: who sent it and what it says.</summary>
public sealed record PartnerMessage(long Serial, string FromName, string Message);

/// <summary>Why a partner write was refused.</summary>
public enum PartnerRefusal { None, NotMember, NotFriend, Empty, Already, DayMax }

/// <summary>
/// The partner platforms of the partner editions ("wirl", the social platform; "pindu", the
/// messenger platform): their accounts, each bound to the device the partner app is signed in on
/// (kept as a digest), friends, groups, the posts written to a group and the invitations sent to a
/// friend. A device seen for the first time gets an account of its own; a seed names accounts,
/// friends and groups ("partners", "partner_groups"). Access tokens live in memory only and are never logged.
/// </summary>
public sealed class PartnerPlatforms
{
    public static readonly IReadOnlySet<string> Platforms = new HashSet<string>(StringComparer.Ordinal) { "wirl", "pindu" };
    public const int MaxTextLength = 2000;

    /// <summary>Posts one account may write a day (UTC), over all its groups.</summary>
    public const int MaxPostsPerDay = 3;
    /// <summary>The invitations to the game one account may send in a day (the partner's remaining count).</summary>
    public const int MaxInvitesPerDay = 20;
    /// <summary>The invitation kinds that ask a friend to the game: each friend gets one, ever.</summary>
    public static readonly IReadOnlySet<string> GameInvitations = new HashSet<string>(StringComparer.Ordinal) { "invite", "refill_invite", "fortune" };

    private readonly FriendRelations relations;
    private readonly string connectionString;
    private readonly Func<DateTime> utcNow;
    private readonly ConcurrentDictionary<string, (string Platform, string Key, string Device)> tokens = new(StringComparer.Ordinal);
    private readonly Func<string, long?> accountOfDevice;

    /// <param name="accountOfDevice">The game account a device plays on the portal, if any.</param>
    public PartnerPlatforms(FriendRelations relations, Func<string, long?> accountOfDevice, Func<DateTime>? utcNow = null)
    {
        this.relations = relations;
        this.accountOfDevice = accountOfDevice;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        connectionString = new SqliteConnectionStringBuilder { DataSource = relations.DatabasePath, Mode = SqliteOpenMode.ReadWriteCreate }.ToString();
        using var c = LocalDatabase.Open(connectionString);
        DatabaseSchema.Ensure(c);
    }

    public static string DeviceHash(string device) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes("partner-device:" + device)));

    private long NowMs => new DateTimeOffset(utcNow(), TimeSpan.Zero).ToUnixTimeMilliseconds();

    /// <summary>
    /// The account signed in on the device, made on its first sign-in, with a fresh token; null when the
    /// device's account signed out and <paramref name="signIn"/> is not set (a session check).
    /// </summary>
    public (PartnerAccount Account, string Token)? SignIn(string platform, string device, bool signIn)
    {
        var gsn = accountOfDevice(device);
        var hash = DeviceHash(device);
        var account = Change(c =>
        {
            var found = Find(c, "platform = $p AND device_hash = $h", ("$p", platform), ("$h", hash));
            if (found is { } f)
            {
                var signedIn = Sql.Scalar(c, null, "SELECT signed_in FROM partner_accounts WHERE platform = $p AND user_key = $k", ("$p", platform), ("$k", f.Key)) == 1;
                if (!signedIn && !signIn) return null;
                // The game account the device plays now (a new one after a withdrawal), else the one kept.
                Sql.Exec(c, null, "UPDATE partner_accounts SET signed_in = 1, gsn = COALESCE($g, gsn) WHERE platform = $p AND user_key = $k",
                    ("$p", platform), ("$k", f.Key), ("$g", gsn));
                return f with { Gsn = gsn ?? f.Gsn };
            }
            var id = (Sql.Scalar(c, null, "SELECT MAX(id) FROM partner_accounts WHERE platform = $p", ("$p", platform)) ?? 7_000_000) + 1;
            var key = platform + "-" + hash[..12].ToLowerInvariant();
            var name = (platform == "wirl" ? "뷔르회원" : "핀두회원") + (id % 10000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Sql.Exec(c, null, "INSERT INTO partner_accounts (platform, user_key, id, device_hash, gsn, name) VALUES ($p, $k, $i, $h, $g, $n)",
                ("$p", platform), ("$k", key), ("$i", id), ("$h", hash), ("$g", gsn), ("$n", name));
            return new PartnerAccount(platform, key, id, name, "", gsn);
        });
        if (account == null) return null;
        var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(24));
        tokens[token] = (platform, account.Key, device);
        return (account, token);
    }

    /// <summary>Signs the token's account out on its device: the next session check finds none. False for an unknown token.</summary>
    public bool SignOut(string token)
    {
        if (!tokens.TryRemove(token, out var who)) return false;
        Change(c => Sql.Exec(c, null, "UPDATE partner_accounts SET signed_in = 0 WHERE platform = $p AND user_key = $k", ("$p", who.Platform), ("$k", who.Key)));
        return true;
    }

    /// <summary>The token's account, or null for a token never issued (or signed out).</summary>
    public PartnerAccount? Authenticate(string platform, string token)
    {
        if (token.Length == 0 || !tokens.TryGetValue(token, out var who) || who.Platform != platform) return null;
        PartnerAccount? account;
        using (var c = LocalDatabase.Open(connectionString))
            account = Find(c, "platform = $p AND user_key = $k", ("$p", platform), ("$k", who.Key));
        // Signed in before the device's portal login (its first, or the one after a withdrawal): the
        // game account the device plays is known from then on.
        if (account != null && accountOfDevice(who.Device) is { } gsn && account.Gsn != gsn)
        {
            Change(c => Sql.Exec(c, null, "UPDATE partner_accounts SET gsn = $g WHERE platform = $p AND user_key = $k",
                ("$g", gsn), ("$p", platform), ("$k", who.Key)));
            account = account with { Gsn = gsn };
        }
        return account;
    }

    public IReadOnlyList<PartnerAccount> FriendsOf(PartnerAccount me)
    {
        using var c = LocalDatabase.Open(connectionString);
        return List(c, "platform = $p AND user_key IN (SELECT friend_key FROM partner_friends WHERE platform = $p AND user_key = $k)",
            ("$p", me.Platform), ("$k", me.Key));
    }

    /// <summary>Adds each partner friend who plays (has a game account) to the player's game friends; the number added.</summary>
    public int SyncFriends(PartnerAccount me)
    {
        if (me.Gsn is not { } gsn) return 0;
        var added = 0;
        foreach (var friend in FriendsOf(me))
            if (friend.Gsn is { } other && other != gsn && relations.Request(gsn, other) == FriendRequestResult.Made) added++;
        return added;
    }

    public IReadOnlyList<PartnerGroup> GroupsOf(PartnerAccount me)
    {
        using var c = LocalDatabase.Open(connectionString);
        var groups = new List<(string Key, string Name)>();
        using (var cmd = Sql.Command(c, null, """
            SELECT g.group_key, g.name FROM partner_groups g JOIN partner_group_members m ON m.platform = g.platform AND m.group_key = g.group_key
            WHERE g.platform = $p AND m.user_key = $k ORDER BY g.group_key
            """, ("$p", me.Platform), ("$k", me.Key)))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) groups.Add((r.GetString(0), r.GetString(1)));
        return groups.Select(g => new PartnerGroup(g.Key, g.Name, MembersOf(c, me.Platform, g.Key))).ToList();
    }

    /// <summary>The accounts of a group the player belongs to, the player left out; empty for any other group.</summary>
    public IReadOnlyList<PartnerAccount> GroupMembers(PartnerAccount me, string group)
    {
        using var c = LocalDatabase.Open(connectionString);
        var members = MembersOf(c, me.Platform, group);
        if (!members.Contains(me.Key)) return [];
        return List(c, "platform = $p AND user_key IN (SELECT user_key FROM partner_group_members WHERE platform = $p AND group_key = $g) AND user_key <> $k",
            ("$p", me.Platform), ("$g", group), ("$k", me.Key));
    }

    /// <summary>A post to a group the player belongs to; its serial, or the refusal.</summary>
    public (long Serial, PartnerRefusal Refusal) Post(PartnerAccount me, string group, string body, string imageUrl)
    {
        if (string.IsNullOrWhiteSpace(body) || body.Length > MaxTextLength || imageUrl.Length > MaxTextLength) return (0, PartnerRefusal.Empty);
        return Change(c =>
        {
            if (!MembersOf(c, me.Platform, group).Contains(me.Key)) return (0L, PartnerRefusal.NotMember);
            var dayStart = NowMs - NowMs % 86_400_000;
            if (Sql.Scalar(c, null, "SELECT count(*) FROM partner_posts WHERE platform = $p AND group_key = $g AND user_key = $k AND body = $b AND at_ms >= $d",
                    ("$p", me.Platform), ("$g", group), ("$k", me.Key), ("$b", body), ("$d", dayStart)) > 0) return (0L, PartnerRefusal.Already);
            if (Sql.Scalar(c, null, "SELECT count(*) FROM partner_posts WHERE platform = $p AND user_key = $k AND at_ms >= $d",
                    ("$p", me.Platform), ("$k", me.Key), ("$d", dayStart)) >= MaxPostsPerDay) return (0L, PartnerRefusal.DayMax);
            Sql.Exec(c, null, "INSERT INTO partner_posts (platform, group_key, user_key, body, image_url, at_ms) VALUES ($p, $g, $k, $b, $i, $t)",
                ("$p", me.Platform), ("$g", group), ("$k", me.Key), ("$b", body), ("$i", imageUrl), ("$t", NowMs));
            return (Sql.Scalar(c, null, "SELECT last_insert_rowid()") ?? 0, PartnerRefusal.None);
        });
    }

    /// <summary>An invitation to a partner friend or a member of one of the player's groups; its serial, or the refusal.</summary>
    public (long Serial, PartnerRefusal Refusal) Invite(PartnerAccount me, string to, string kind, string message)
    {
        if (to.Length == 0 || message.Length > MaxTextLength || kind.Length is 0 or > 40) return (0, PartnerRefusal.Empty);
        var sent = Write(me, to, kind, message);
        // A room's invitation from one player to another lets its target into the room, as the gateway's own do.
        if (sent.Refusal == PartnerRefusal.None && kind == RoomInvitation && me.Gsn is { } from && GameAccountOf(me.Platform, to) is { } target)
            RoomInvitationSent?.Invoke(from, target, message);
        return sent;
    }

    /// <summary>The kind of a room's invitation (a friend-fight message).</summary>
    public const string RoomInvitation = "fight";

    /// <summary>Hears each room's invitation stored: its sender's and target's game accounts and its message.</summary>
    public Action<long, long, string>? RoomInvitationSent { get; set; }

    private long? GameAccountOf(string platform, string key)
    {
        using var c = LocalDatabase.Open(connectionString);
        return Find(c, "platform = $p AND user_key = $k", ("$p", platform), ("$k", key))?.Gsn;
    }

    /// <summary>The room invitations sent to the account and not opened yet, the newest first (a few at most).</summary>
    public IReadOnlyList<PartnerMessage> Inbox(PartnerAccount me)
    {
        using var c = LocalDatabase.Open(connectionString);
        var list = new List<PartnerMessage>();
        using var cmd = Sql.Command(c, null, """
            SELECT i.serial, COALESCE(a.name, ''), i.message FROM partner_invitations i
            LEFT JOIN partner_accounts a ON a.platform = i.platform AND a.user_key = i.from_key
            WHERE i.platform = $p AND i.to_key = $k AND i.kind = $d AND i.opened_ms IS NULL ORDER BY i.serial DESC LIMIT 20
            """, ("$p", me.Platform), ("$k", me.Key), ("$d", RoomInvitation));
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add(new PartnerMessage(r.GetInt64(0), r.GetString(1), r.GetString(2)));
        return list;
    }

    /// <summary>Opens one of the account's room invitations (marked opened, once); its message, or null for none of the account's.</summary>
    public string? Open(PartnerAccount me, long serial) => Change(c =>
    {
        using var cmd = Sql.Command(c, null, "SELECT message FROM partner_invitations WHERE serial = $s AND platform = $p AND to_key = $k AND kind = $d",
            ("$s", serial), ("$p", me.Platform), ("$k", me.Key), ("$d", RoomInvitation));
        var message = cmd.ExecuteScalar() as string;
        if (message != null)
            Sql.Exec(c, null, "UPDATE partner_invitations SET opened_ms = COALESCE(opened_ms, $n) WHERE serial = $s", ("$n", NowMs), ("$s", serial));
        return message;
    });

    private (long Serial, PartnerRefusal Refusal) Write(PartnerAccount me, string to, string kind, string message)
    {
        return Change(c =>
        {
            var known = Sql.Scalar(c, null, """
                SELECT count(*) FROM partner_friends WHERE platform = $p AND user_key = $k AND friend_key = $t
                """, ("$p", me.Platform), ("$k", me.Key), ("$t", to)) > 0
                || Sql.Scalar(c, null, """
                SELECT count(*) FROM partner_group_members a JOIN partner_group_members b ON a.platform = b.platform AND a.group_key = b.group_key
                WHERE a.platform = $p AND a.user_key = $k AND b.user_key = $t
                """, ("$p", me.Platform), ("$k", me.Key), ("$t", to)) > 0;
            if (!known) return (0L, PartnerRefusal.NotFriend);
            // An invitation to the game goes once to each friend, a day's few at most; a room's invitations as often as rooms are opened.
            if (GameInvitations.Contains(kind))
            {
                if (Sql.Scalar(c, null, "SELECT count(*) FROM partner_invitations WHERE platform = $p AND from_key = $k AND to_key = $t AND kind IN ('invite', 'refill_invite', 'fortune')",
                        ("$p", me.Platform), ("$k", me.Key), ("$t", to)) > 0) return (0L, PartnerRefusal.Already);
                if (InvitesToday(c, me) >= MaxInvitesPerDay) return (0L, PartnerRefusal.DayMax);
            }
            Sql.Exec(c, null, "INSERT INTO partner_invitations (platform, from_key, to_key, kind, message, at_ms) VALUES ($p, $k, $t, $d, $m, $n)",
                ("$p", me.Platform), ("$k", me.Key), ("$t", to), ("$d", kind), ("$m", message), ("$n", NowMs));
            return (Sql.Scalar(c, null, "SELECT last_insert_rowid()") ?? 0, PartnerRefusal.None);
        });
    }

    /// <summary>The key of the partner friend who plays as the portal member <paramref name="portalId"/>; empty for none.</summary>
    public string FriendKeyOfPortalMember(PartnerAccount me, string portalId)
    {
        if (!FriendRelations.IsPortalId(portalId) || relations.FindById(portalId) is not (> 0 and var gsn)) return "";
        return FriendsOf(me).FirstOrDefault(f => f.Gsn == gsn)?.Key ?? "";
    }

    /// <summary>Whether the account shows its partner profile in the game (on until it says otherwise).</summary>
    public bool ProfileOn(PartnerAccount me)
    {
        using var c = LocalDatabase.Open(connectionString);
        return Sql.Scalar(c, null, "SELECT profile_on FROM partner_profiles WHERE platform = $p AND user_key = $k", ("$p", me.Platform), ("$k", me.Key)) is not 0;
    }

    public void SetProfileOn(PartnerAccount me, bool on) => Change(c => Sql.Exec(c, null,
        "INSERT INTO partner_profiles (platform, user_key, profile_on) VALUES ($p, $k, $o) ON CONFLICT (platform, user_key) DO UPDATE SET profile_on = $o",
        ("$p", me.Platform), ("$k", me.Key), ("$o", on ? 1 : 0)));

    /// <summary>The invitations to the game the account may still send today.</summary>
    public int RemainingInvites(PartnerAccount me)
    {
        using var c = LocalDatabase.Open(connectionString);
        return (int)Math.Max(0, MaxInvitesPerDay - InvitesToday(c, me));
    }

    private long InvitesToday(SqliteConnection c, PartnerAccount me) =>
        Sql.Scalar(c, null, "SELECT count(*) FROM partner_invitations WHERE platform = $p AND from_key = $k AND kind IN ('invite', 'refill_invite', 'fortune') AND at_ms >= $d",
            ("$p", me.Platform), ("$k", me.Key), ("$d", NowMs - NowMs % 86_400_000)) ?? 0;

    /// <summary>
    /// Marks the oldest free-refill invitation the account's partner accounts sent and no refill paid for;
    /// false when none is left. Runs inside the caller's change on the writer, which pays the refill in the
    /// same transaction.
    /// </summary>
    public static bool ClaimRefillInvitation(SqliteConnection c, long gsn)
    {
        var serial = Sql.Scalar(c, null, """
            SELECT i.serial FROM partner_invitations i JOIN partner_accounts a ON a.platform = i.platform AND a.user_key = i.from_key
            WHERE a.gsn = $g AND i.kind = 'refill_invite' AND i.serial NOT IN (SELECT invitation FROM partner_refill_claims) ORDER BY i.serial LIMIT 1
            """, ("$g", gsn));
        return serial is { } found && Sql.Exec(c, null, "INSERT OR IGNORE INTO partner_refill_claims (invitation) VALUES ($i)", ("$i", found)) == 1;
    }

    private static List<string> MembersOf(SqliteConnection c, string platform, string group)
    {
        var keys = new List<string>();
        using var cmd = Sql.Command(c, null, "SELECT user_key FROM partner_group_members WHERE platform = $p AND group_key = $g ORDER BY user_key", ("$p", platform), ("$g", group));
        using var r = cmd.ExecuteReader();
        while (r.Read()) keys.Add(r.GetString(0));
        return keys;
    }

    private static PartnerAccount? Find(SqliteConnection c, string where, params (string, object?)[] args) => List(c, where, args).FirstOrDefault();

    // The game account: the one named, else the one the same device plays on the portal.
    private static List<PartnerAccount> List(SqliteConnection c, string where, params (string, object?)[] args)
    {
        var list = new List<PartnerAccount>();
        using var cmd = Sql.Command(c, null, "SELECT platform, user_key, id, name, image_url, gsn, talk_user FROM partner_accounts WHERE " + where + " ORDER BY id", args);
        using var r = cmd.ExecuteReader();
        while (r.Read())
            list.Add(new PartnerAccount(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetString(3), r.GetString(4), r.IsDBNull(5) ? null : r.GetInt64(5),
                r.GetInt64(6) != 0));
        return list;
    }

    private T Change<T>(Func<SqliteConnection, T> change) => LocalDatabase.Change(relations.Writer, connectionString, change);

    /// <summary>
    /// "partners": [{"platform", "key", "name", "image_url", "device" or "gsn", "friends": [keys], "signed_in", "talk_user"}],
    /// "partner_groups": [{"platform", "key", "name", "members": [keys]}]. Friendships go both ways.
    /// </summary>
    internal static void ApplySeed(JsonObject root, SqliteConnection c, SqliteTransaction? tx)
    {
        if (root["partners"] is null && root["partner_groups"] is null) return;
        if (root["partners"] is { } accounts)
        {
            if (accounts is not JsonArray list) throw new FormatException("seed partners is a list");
            foreach (var node in list)
            {
                if (node is not JsonObject o) throw new FormatException("a partners entry is a JSON object");
                var platform = PlatformOf(o);
                var key = Text(o, "key");
                if (key.Length is 0 or > 64) throw new FormatException("a partners entry needs its key");
                var device = Text(o, "device");
                long? gsn = o["gsn"] is { } g ? Profiles.ProfileSeed.Number(g, "gsn") : null;
                var id = o["id"] is { } i ? Profiles.ProfileSeed.Number(i, "id")
                    : (Sql.Scalar(c, tx, "SELECT MAX(id) FROM partner_accounts WHERE platform = $p", ("$p", platform)) ?? 7_000_000) + 1;
                var signedIn = o["signed_in"] is not JsonValue s || !s.TryGetValue<bool>(out var b) || b;
                var talkUser = o["talk_user"] is not JsonValue t || !t.TryGetValue<bool>(out var talks) || talks;
                Sql.Exec(c, tx, """
                    INSERT OR REPLACE INTO partner_accounts (platform, user_key, id, device_hash, gsn, name, image_url, signed_in, talk_user)
                    VALUES ($p, $k, $i, $h, $g, $n, $u, $s, $t)
                    """, ("$p", platform), ("$k", key), ("$i", id), ("$h", device.Length == 0 ? null : DeviceHash(device)), ("$g", gsn),
                    ("$n", Text(o, "name") is { Length: > 0 } n ? n : key), ("$u", Text(o, "image_url")), ("$s", signedIn ? 1 : 0), ("$t", talkUser ? 1 : 0));
                if (o["friends"] is JsonArray friends)
                    foreach (var f in friends)
                    {
                        var other = f?.GetValue<string>() ?? throw new FormatException("a partner friend is a key");
                        Sql.Exec(c, tx, "INSERT OR IGNORE INTO partner_friends (platform, user_key, friend_key) VALUES ($p, $a, $b), ($p, $b, $a)",
                            ("$p", platform), ("$a", key), ("$b", other));
                    }
            }
        }
        if (root["partner_groups"] is { } groups)
        {
            if (groups is not JsonArray list) throw new FormatException("seed partner_groups is a list");
            foreach (var node in list)
            {
                if (node is not JsonObject o) throw new FormatException("a partner_groups entry is a JSON object");
                var platform = PlatformOf(o);
                var key = Text(o, "key");
                if (key.Length is 0 or > 64) throw new FormatException("a partner group needs its key");
                Sql.Exec(c, tx, "INSERT OR REPLACE INTO partner_groups (platform, group_key, name) VALUES ($p, $g, $n)", ("$p", platform), ("$g", key), ("$n", Text(o, "name")));
                if (o["members"] is JsonArray members)
                    foreach (var m in members)
                        Sql.Exec(c, tx, "INSERT OR IGNORE INTO partner_group_members (platform, group_key, user_key) VALUES ($p, $g, $k)",
                            ("$p", platform), ("$g", key), ("$k", m?.GetValue<string>() ?? throw new FormatException("a group member is a key")));
            }
        }
    }

    private static string PlatformOf(JsonObject o) =>
        Text(o, "platform") is var p && Platforms.Contains(p) ? p : throw new FormatException("a partner entry's platform is \"wirl\" or \"pindu\"");

    private static string Text(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";
}
