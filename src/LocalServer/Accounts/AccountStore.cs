using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Accounts;

public sealed record GuestAccount(long Gsn, long Usn, string AccessToken);

/// <summary>Accounts, their access tokens and friend lists in LocalServer's SQLite database.
/// Tokens are kept only as SHA-256 digests, so the file never holds a usable token. An account keeps
/// its newest <see cref="MaxTokensPerAccount"/> tokens, each for <see cref="TokenLifetime"/>.</summary>
public sealed class AccountStore
{
    public const string DatabaseFileName = "localserver.db";
    public const long GsnBase = 1_000_000;

    /// <summary>Live tokens of one account; a new one retires the oldest. A desktop holds one, and gets a new one each start.</summary>
    public const int MaxTokensPerAccount = 8;

    /// <summary>How long a token logs in after its issue; older ones are deleted.</summary>
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromDays(30);

    private readonly string connectionString;
    private readonly Func<DateTime> utcNow;

    public AccountStore(string folder, Func<DateTime>? utcNow = null)
    {
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        Directory.CreateDirectory(folder);
        DatabasePath = Path.Combine(folder, DatabaseFileName);
        connectionString = new SqliteConnectionStringBuilder { DataSource = DatabasePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true }.ToString();
        using var c = Open();
        Storage.DatabaseSchema.Ensure(c);
    }

    /// <summary>
    /// Turns a guest account into a portal member: the account, its gsn and everything held under it
    /// stay; only the member record is added. False when the account is already a member or withdrawn.
    /// </summary>
    public bool ConvertToMember(long gsn, out string portalId)
    {
        portalId = "qn" + (gsn - GsnBase).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (IsWithdrawn(gsn)) return false;
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = """
            INSERT OR IGNORE INTO portal_members (account_id, portal_id, joined_at)
            SELECT id, $pid, $now FROM accounts WHERE id = $id
            """;
        cmd.Parameters.AddWithValue("$id", gsn - GsnBase);
        cmd.Parameters.AddWithValue("$pid", portalId);
        cmd.Parameters.AddWithValue("$now", utcNow().ToString("O"));
        return cmd.ExecuteNonQuery() == 1;
    }

    /// <summary>The account's portal id when it is a member, else none.</summary>
    public string? MemberId(long gsn)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT portal_id FROM portal_members WHERE account_id = $id";
        cmd.Parameters.AddWithValue("$id", gsn - GsnBase);
        return cmd.ExecuteScalar() as string;
    }

    /// <summary>True once, at the first login after the conversion (the game then says it is done).</summary>
    public bool TakeConversionNotice(long gsn)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "UPDATE portal_members SET announced = 1 WHERE account_id = $id AND announced = 0";
        cmd.Parameters.AddWithValue("$id", gsn - GsnBase);
        return cmd.ExecuteNonQuery() == 1;
    }

    public string DatabasePath { get; }

    private SqliteConnection Open() => Storage.LocalDatabase.Open(connectionString);

    private static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static string Digest(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string Stamp(DateTime utc) => utc.ToUniversalTime().ToString("O", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Makes a guest account and issues its access token (shown once, stored only as a digest).</summary>
    public GuestAccount CreateGuest(string? device = null) => TryCreateGuest(device, int.MaxValue)!;

    /// <summary>As <see cref="CreateGuest"/> unless <paramref name="perDay"/> guests were made in the last 24 hours; then null and nothing is stored.</summary>
    public GuestAccount? TryCreateGuest(string? device, int perDay)
    {
        using var c = Open();
        using var tx = c.BeginTransaction(deferred: false);
        var created = TryCreateGuest(c, tx, device, perDay);
        if (created != null) tx.Commit();
        return created;
    }

    /// <summary>As <see cref="TryCreateGuest(string?, int)"/>, inside the caller's transaction (a writer change).</summary>
    public GuestAccount? TryCreateGuest(SqliteConnection c, SqliteTransaction? tx, string? device, int perDay)
    {
        var now = utcNow();
        if (perDay < int.MaxValue)
        {
            using var count = c.CreateCommand();
            count.Transaction = tx;
            count.CommandText = "SELECT COUNT(*) FROM accounts WHERE kind = 'guest' AND created_at > $since";
            count.Parameters.AddWithValue("$since", Stamp(now - TimeSpan.FromDays(1)));
            if ((long)count.ExecuteScalar()! >= perDay) return null;
        }
        long id;
        using (var cmd = c.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO accounts (kind, device, created_at) VALUES ('guest', $device, $now); SELECT last_insert_rowid();";
            cmd.Parameters.AddWithValue("$device", (object?)device ?? DBNull.Value);
            cmd.Parameters.AddWithValue("$now", Stamp(now));
            id = (long)cmd.ExecuteScalar()!;
        }
        var token = NewToken(c, tx, id);
        return new GuestAccount(GsnBase + id, id, token);
    }

    /// <summary>The kind of the accounts the rooms seat as guests: they play at tables, never log in, and hold no token.</summary>
    public const string TableGuestKind = "table_guest";

    /// <summary>
    /// The account of the table guest of this nickname, made the first time it is asked for: the same
    /// nickname names the same account in every later start.
    /// </summary>
    /// <remarks>Runs inside the caller's transaction (a writer change).</remarks>
    public static long TableGuest(SqliteConnection c, SqliteTransaction? tx, string nickname, DateTime utcNow)
    {
        using (var find = c.CreateCommand())
        {
            find.Transaction = tx;
            find.CommandText = "SELECT id FROM accounts WHERE kind = $kind AND device = $nick ORDER BY id LIMIT 1";
            find.Parameters.AddWithValue("$kind", TableGuestKind);
            find.Parameters.AddWithValue("$nick", nickname);
            if (find.ExecuteScalar() is long id) return GsnBase + id;
        }
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT INTO accounts (kind, device, created_at) VALUES ($kind, $nick, $now); SELECT last_insert_rowid();";
        cmd.Parameters.AddWithValue("$kind", TableGuestKind);
        cmd.Parameters.AddWithValue("$nick", nickname);
        cmd.Parameters.AddWithValue("$now", Stamp(utcNow));
        return GsnBase + (long)cmd.ExecuteScalar()!;
    }

    /// <summary>A further token for an existing account; null when there is no such account or it was withdrawn.</summary>
    public string? IssueToken(long gsn)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        var token = IssueToken(c, tx, gsn);
        if (token != null) tx.Commit();
        return token;
    }

    /// <summary>As <see cref="IssueToken(long)"/>, inside the caller's transaction (a writer change).</summary>
    public string? IssueToken(SqliteConnection c, SqliteTransaction? tx, long gsn)
    {
        using (var cmd = c.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = "SELECT COUNT(*) FROM accounts WHERE id = $id AND id NOT IN (SELECT account_id FROM withdrawn_accounts)";
            cmd.Parameters.AddWithValue("$id", gsn - GsnBase);
            if ((long)cmd.ExecuteScalar()! == 0) return null;
        }
        return NewToken(c, tx, gsn - GsnBase);
    }

    // The new token retires the account's oldest beyond the cap, and every token past its lifetime goes.
    private string NewToken(SqliteConnection c, SqliteTransaction? tx, long accountId)
    {
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        var now = utcNow();
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = """
            INSERT INTO tokens (token_hash, account_id, issued_at) VALUES ($h, $id, $now);
            DELETE FROM tokens WHERE account_id = $id AND rowid NOT IN
              (SELECT rowid FROM tokens WHERE account_id = $id ORDER BY issued_at DESC, rowid DESC LIMIT $keep);
            DELETE FROM tokens WHERE issued_at <= $expired;
            """;
        cmd.Parameters.AddWithValue("$h", Digest(token));
        cmd.Parameters.AddWithValue("$id", accountId);
        cmd.Parameters.AddWithValue("$now", Stamp(now));
        cmd.Parameters.AddWithValue("$keep", MaxTokensPerAccount);
        cmd.Parameters.AddWithValue("$expired", Stamp(now - TokenLifetime));
        cmd.ExecuteNonQuery();
        return token;
    }

    /// <summary>The account a token was issued for, or null for a token this server never issued.</summary>
    public (long Gsn, long Usn)? Authenticate(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 512) return null;
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT account_id FROM tokens WHERE token_hash = $h AND issued_at > $expired";
        cmd.Parameters.AddWithValue("$h", Digest(token));
        cmd.Parameters.AddWithValue("$expired", Stamp(utcNow() - TokenLifetime));
        var r = cmd.ExecuteScalar();
        return r is long id ? (GsnBase + id, id) : null;
    }

    /// <summary>
    /// Withdraws an account: it is marked withdrawn and its tokens are deleted in one transaction,
    /// so none of them logs in again and no new one is issued. False for an unknown account.
    /// </summary>
    public bool Withdraw(long gsn)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        using (var find = c.CreateCommand())
        {
            find.Transaction = tx;
            find.CommandText = "SELECT COUNT(*) FROM accounts WHERE id = $id";
            find.Parameters.AddWithValue("$id", gsn - GsnBase);
            if ((long)find.ExecuteScalar()! == 0) return false;
        }
        using (var mark = c.CreateCommand())
        {
            mark.Transaction = tx;
            mark.CommandText = "INSERT OR IGNORE INTO withdrawn_accounts (account_id, withdrawn_at) VALUES ($id, $now); DELETE FROM tokens WHERE account_id = $id;";
            mark.Parameters.AddWithValue("$id", gsn - GsnBase);
            mark.Parameters.AddWithValue("$now", DateTime.UtcNow.ToString("O"));
            mark.ExecuteNonQuery();
        }
        tx.Commit();
        return true;
    }

    public bool IsWithdrawn(long gsn)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM withdrawn_accounts WHERE account_id = $id";
        cmd.Parameters.AddWithValue("$id", gsn - GsnBase);
        return (long)cmd.ExecuteScalar()! > 0;
    }

    /// <summary>The most friends one account keeps, as many as the game's friend screens show.</summary>
    public const int MaxFriends = 1000;

    /// <summary>
    /// Adds the known accounts among <paramref name="friends"/> to the player's list (others are left out);
    /// nothing is added when the list would grow past <see cref="MaxFriends"/> or none of them is an account.
    /// </summary>
    /// <remarks>Runs inside the caller's transaction: the database writer's (its <paramref name="tx"/> is null), or a store's own.</remarks>
    public FriendsAdded AddFriends(SqliteConnection c, SqliteTransaction? tx, long gsn, IEnumerable<long> friends)
    {
        var wanted = new HashSet<long>();
        foreach (var f in friends)
        {
            if (f == gsn) continue;
            // Checked while reading: a request far over the cap is refused before it costs any work.
            if (wanted.Add(f) && wanted.Count > MaxFriends) return FriendsAdded.OverLimit;
        }
        if (wanted.Count == 0) return FriendsAdded.Added;
        var existing = new HashSet<long>(Friends(c, tx, gsn));
        var added = new List<long>();
        foreach (var f in wanted)
            if (!existing.Contains(f) && IsAccount(c, tx, f)) added.Add(f);
        if (added.Count == 0) return wanted.All(existing.Contains) ? FriendsAdded.Added : FriendsAdded.UnknownAccounts;
        if (existing.Count + added.Count > MaxFriends) return FriendsAdded.OverLimit;
        foreach (var f in added)
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT OR IGNORE INTO friends (gsn, friend_gsn) VALUES ($g, $f)";
            cmd.Parameters.AddWithValue("$g", gsn);
            cmd.Parameters.AddWithValue("$f", f);
            cmd.ExecuteNonQuery();
        }
        return FriendsAdded.Added;
    }

    /// <summary>Whether the number is one of the accounts (withdrawn ones included).</summary>
    public bool IsAccount(long gsn)
    {
        using var c = Open();
        return IsAccount(c, null, gsn);
    }

    /// <summary>The same inside a caller's transaction (a seed's).</summary>
    public static bool IsAccount(SqliteConnection c, SqliteTransaction? tx, long gsn)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT 1 FROM accounts WHERE id = $id";
        cmd.Parameters.AddWithValue("$id", gsn - GsnBase);
        return cmd.ExecuteScalar() != null;
    }

    /// <summary>When the account was made (UTC), or null when there is no such account or it was withdrawn.</summary>
    public static DateTime? CreatedAt(SqliteConnection c, long gsn)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT created_at FROM accounts WHERE id = $id AND id NOT IN (SELECT account_id FROM withdrawn_accounts)";
        cmd.Parameters.AddWithValue("$id", gsn - GsnBase);
        return cmd.ExecuteScalar() is string at
            && DateTime.TryParse(at, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind, out var t)
            ? t.ToUniversalTime() : null;
    }

    /// <summary>The same in a transaction of its own, for a store used without the server's writer (tests, tools).</summary>
    public FriendsAdded AddFriends(long gsn, IEnumerable<long> friends)
    {
        using var c = Open();
        using var tx = c.BeginTransaction(deferred: false);
        var added = AddFriends(c, tx, gsn, friends);
        tx.Commit();
        return added;
    }

    /// <remarks>Runs inside the caller's transaction: the database writer's (its <paramref name="tx"/> is null), or a store's own.</remarks>
    public void RemoveFriends(SqliteConnection c, SqliteTransaction? tx, long gsn, IEnumerable<long> friends)
    {
        foreach (var f in friends)
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "DELETE FROM friends WHERE gsn = $g AND friend_gsn = $f";
            cmd.Parameters.AddWithValue("$g", gsn);
            cmd.Parameters.AddWithValue("$f", f);
            cmd.ExecuteNonQuery();
        }
    }

    /// <summary>The same in a transaction of its own, for a store used without the server's writer (tests, tools).</summary>
    public void RemoveFriends(long gsn, IEnumerable<long> friends)
    {
        using var c = Open();
        using var tx = c.BeginTransaction(deferred: false);
        RemoveFriends(c, tx, gsn, friends);
        tx.Commit();
    }

    public IReadOnlyList<long> Friends(long gsn)
    {
        using var c = Open();
        return Friends(c, null, gsn);
    }

    private static List<long> Friends(SqliteConnection c, SqliteTransaction? tx, long gsn)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT friend_gsn FROM friends WHERE gsn = $g ORDER BY friend_gsn";
        cmd.Parameters.AddWithValue("$g", gsn);
        using var r = cmd.ExecuteReader();
        var list = new List<long>();
        while (r.Read()) list.Add(r.GetInt64(0));
        return list;
    }
}

/// <summary>What became of a request to add friends.</summary>
public enum FriendsAdded { Added, OverLimit, UnknownAccounts }
