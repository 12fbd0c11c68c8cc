using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Portal.Profiles;
using Matgo.LocalServer.Storage;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Portal.Friends;

/// <summary>An invitation an account received: who sent it.</summary>
public sealed record ReceivedInvitation(long From, string Nickname, string ImageUrl);

/// <summary>
/// Invitations ("invitations"): who sent one, how (a share of the invitation link), on which day,
/// the account that joined through it once one did, and whether it already paid its reward.
/// The counts and lists are reads; a share and a reward are changes on the server's writer, and a
/// reward marks its invitation in the same change that pays it, so each pays once.
/// </summary>
public sealed class InvitationStore
{
    /// <summary>Invitations one account may send a day, as the invitation event tells the client.</summary>
    public const int DailyLimit = 20;
    public const string Share = "SHARE";

    private readonly FriendRelations relations;
    private readonly string connectionString;
    private readonly Func<DateTime> now;

    public InvitationStore(FriendRelations relations, Func<DateTime>? localNow = null)
    {
        this.relations = relations;
        now = localNow ?? (() => DateTime.Now);
        connectionString = new SqliteConnectionStringBuilder { DataSource = relations.DatabasePath, Mode = SqliteOpenMode.ReadWriteCreate }.ToString();
        using var c = LocalDatabase.Open(connectionString);
        Storage.DatabaseSchema.Ensure(c);
    }

    private string Today => now().ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    /// <summary>(invitations of the account someone joined through, invitations it sent today) (a read).</summary>
    public (long Incoming, long Today) Counts(long gsn)
    {
        using var c = LocalDatabase.Open(connectionString);
        var incoming = Sql.Scalar(c, null, "SELECT count(*) FROM invitations WHERE gsn = $g AND joined_gsn IS NOT NULL", ("$g", gsn)) ?? 0;
        var today = Sql.Scalar(c, null, "SELECT count(*) FROM invitations WHERE gsn = $g AND day = $d", ("$g", gsn), ("$d", Today)) ?? 0;
        return (incoming, today);
    }

    /// <summary>The invitations the account joined through, oldest first, with their senders' profiles (a read).</summary>
    public IReadOnlyList<ReceivedInvitation> Received(long gsn)
    {
        using var c = LocalDatabase.Open(connectionString);
        var senders = new List<long>();
        using (var cmd = Sql.Command(c, null, "SELECT gsn FROM invitations WHERE joined_gsn = $g ORDER BY id LIMIT 200", ("$g", gsn)))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) senders.Add(r.GetInt64(0));
        return senders.Select(s =>
        {
            var p = MemberProfileStore.Get(c, null, s);
            return new ReceivedInvitation(s, p.Nickname, p.ImageUrl);
        }).ToList();
    }

    /// <summary>Records a share of the account's invitation link; its code, or null past the day's limit.</summary>
    public string? RecordShare(long gsn) => Record(gsn, Share);

    public const string Wirl = "WIRL";

    /// <summary>Records an invitation of the account of <paramref name="kind"/>; its code, or null past the day's limit.</summary>
    public string? Record(long gsn, string kind) => Change(c =>
    {
        var day = Today;
        if ((Sql.Scalar(c, null, "SELECT count(*) FROM invitations WHERE gsn = $g AND day = $d", ("$g", gsn), ("$d", day)) ?? 0) >= DailyLimit) return null;
        var code = NewCode();
        Sql.Exec(c, null, "INSERT INTO invitations (gsn, kind, day, code) VALUES ($g, $k, $d, $c)", ("$g", gsn), ("$k", kind), ("$d", day), ("$c", code));
        return code;
    });

    /// <summary>Why an acceptance was refused, or that it was taken.</summary>
    public enum Acceptance { Accepted, NoSuchCode, Taken, OwnInvitation, AcceptedBefore, NotNew }

    /// <summary>
    /// <paramref name="gsn"/> accepts the invitation of <paramref name="code"/>: an account made on or
    /// after the day of the share, which never accepted one before, joins through someone else's
    /// invitation nobody joined yet. Only an accepted invitation pays its sender's refill.
    /// </summary>
    public Acceptance Accept(long gsn, string code) => Change(c =>
    {
        using var cmd = Sql.Command(c, null, "SELECT id, gsn, day, joined_gsn FROM invitations WHERE code = $c", ("$c", code));
        long id, sender;
        string day;
        using (var r = cmd.ExecuteReader())
        {
            if (!r.Read()) return Acceptance.NoSuchCode;
            if (!r.IsDBNull(3)) return Acceptance.Taken;
            (id, sender, day) = (r.GetInt64(0), r.GetInt64(1), r.GetString(2));
        }
        if (sender == gsn) return Acceptance.OwnInvitation;
        if (Sql.Scalar(c, null, "SELECT 1 FROM invitations WHERE joined_gsn = $g", ("$g", gsn)) == 1) return Acceptance.AcceptedBefore;
        var shared = DateTime.ParseExact(day, "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal).ToUniversalTime();
        if (Accounts.AccountStore.CreatedAt(c, gsn) is not { } made || made < shared) return Acceptance.NotNew;
        return Sql.Exec(c, null, "UPDATE invitations SET joined_gsn = $g WHERE id = $i AND joined_gsn IS NULL", ("$g", gsn), ("$i", id)) == 1
            ? Acceptance.Accepted : Acceptance.Taken;
    });

    /// <summary>
    /// Marks the account's oldest invitation a new account accepted that has not paid its reward; false
    /// when none is left (a share nobody accepted pays nothing). Runs inside the caller's change on the
    /// writer, which pays the reward in the same transaction.
    /// </summary>
    public static bool ClaimReward(SqliteConnection c, long gsn)
    {
        var id = Sql.Scalar(c, null, "SELECT id FROM invitations WHERE gsn = $g AND rewarded = 0 AND joined_gsn IS NOT NULL ORDER BY id LIMIT 1", ("$g", gsn));
        return id is { } found && Sql.Exec(c, null, "UPDATE invitations SET rewarded = 1 WHERE id = $i AND rewarded = 0", ("$i", found)) == 1;
    }

    private static string NewCode() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));

    private T Change<T>(Func<SqliteConnection, T> change)
    {
        if (relations.Writer is { } w) return w.Run(change).GetAwaiter().GetResult();
        using var c = LocalDatabase.Open(connectionString);
        return change(c);
    }

    /// <summary>
    /// A seed's {"invitations": [{"gsn", "joined", "day", "rewarded"}]}: an invitation "gsn" sent on
    /// "day" (yyyyMMdd, today without one), joined by "joined" when given; inside the caller's transaction.
    /// </summary>
    internal static void ApplySeed(JsonObject root, SqliteConnection c, SqliteTransaction? tx, DateTime today)
    {
        if (root["invitations"] is null) return;
        if (root["invitations"] is not JsonArray list) throw new FormatException("seed invitations is a list");
        foreach (var node in list)
        {
            if (node is not JsonObject o) throw new FormatException("an invitation is a JSON object");
            var gsn = ProfileSeed.Number(o["gsn"] ?? throw new FormatException("an invitation needs its gsn"), "gsn");
            long? joined = o["joined"] is { } j ? ProfileSeed.Number(j, "joined") : null;
            if (joined == gsn) throw new FormatException("an invitation joined by its own sender");
            var day = o["day"] is { } d ? d.GetValue<string>() : today.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
            if (!DateTime.TryParseExact(day, "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _)) throw new FormatException("an invitation's day is yyyyMMdd");
            var rewarded = o["rewarded"] is { } r && r.GetValue<bool>();
            Sql.Exec(c, tx, "INSERT INTO invitations (gsn, kind, day, code, joined_gsn, rewarded) VALUES ($g, $k, $d, $c, $j, $r)",
                ("$g", gsn), ("$k", Share), ("$d", day), ("$c", NewCode()), ("$j", joined), ("$r", rewarded ? 1 : 0));
        }
    }
}
