using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Portal.Profiles;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Portal;

/// <summary>
/// The portal's side of the accounts: which device plays which guest account (device ids kept as
/// digests) and the one-time launch tokens the desktop launcher asks for. Access tokens stay with
/// <see cref="AccountStore"/>, which checks every one.
/// </summary>
public sealed class PortalDirectory
{
    public static readonly TimeSpan LaunchTokenLifetime = TimeSpan.FromMinutes(5);
    private const long GsnBase = 1_000_000;

    private sealed record LaunchToken(long Usn, DateTime ExpiresUtc);

    private readonly string connectionString;
    private readonly Func<DateTime> utcNow;
    private readonly object gate = new();
    private readonly Dictionary<string, LaunchToken> launchTokens = new(StringComparer.Ordinal);

    public PortalDirectory(AccountStore accounts, Func<DateTime>? utcNow = null, GuestLoginLimiter? limiter = null, ProfileCatalog? profileCatalog = null)
    {
        Accounts = accounts;
        Limiter = limiter ?? new GuestLoginLimiter();
        Profiles = new MemberProfileStore(accounts);
        Friends = new Friends.FriendRelations(accounts);
        Pushes = new Friends.FriendPushes(Friends);
        ProfileCatalog = profileCatalog ?? ProfileCatalog.Load(LocalServerHost.FindDataDirectory());
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        Phones = new Contacts.PhoneContacts(Friends, () => this.utcNow());
        Partners = new Partners.PartnerPlatforms(Friends, AccountOf, () => this.utcNow());
        connectionString = new SqliteConnectionStringBuilder { DataSource = accounts.DatabasePath, Mode = SqliteOpenMode.ReadWrite, Pooling = true }.ToString();
        using var c = Open();
        Storage.DatabaseSchema.Ensure(c);
    }

    public AccountStore Accounts { get; }
    public GuestLoginLimiter Limiter { get; }

    /// <summary>The accounts' portal profiles (nickname, gender, area, picture).</summary>
    public MemberProfileStore Profiles { get; }

    /// <summary>Friendships, blocks, portal ids and member codes.</summary>
    public Friends.FriendRelations Friends { get; }

    /// <summary>Phone verification codes and the accounts' contact consent.</summary>
    public Contacts.PhoneContacts Phones { get; }

    /// <summary>The partner platforms' accounts, friends, groups, posts and invitations.</summary>
    public Partners.PartnerPlatforms Partners { get; }

    /// <summary>The pushes sent to friends' devices.</summary>
    public Friends.FriendPushes Pushes { get; }

    /// <summary>The portal device code each account's client last named.</summary>
    public Clients.ClientCodes DeviceCodes { get; } = new();

    /// <summary>The areas and pictures a profile may name.</summary>
    public ProfileCatalog ProfileCatalog { get; }

    private SqliteConnection Open() => Storage.LocalDatabase.Open(connectionString);

    private static string Digest(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    public static long UsnOf(long gsn) => gsn - GsnBase;
    public static long GsnOf(long usn) => usn + GsnBase;

    /// <summary>The device's guest account with a fresh access token; a device seen for the first time gets a new account.</summary>
    public GuestAccount GuestLogin(string device) => Login(device, limited: false, out _)!;

    /// <summary>
    /// The device's guest account, when it has one that was not withdrawn, read without a login: no
    /// token is issued, so none of the account's live ones is retired.
    /// </summary>
    public long? AccountOf(string device)
    {
        lock (gate)
        {
            using var c = Open();
            using var find = c.CreateCommand();
            find.CommandText = "SELECT gsn FROM portal_devices WHERE device_hash = $h";
            find.Parameters.AddWithValue("$h", Digest("device:" + device));
            return find.ExecuteScalar() is long gsn && !Accounts.IsWithdrawn(gsn) ? gsn : null;
        }
    }

    /// <summary>As <see cref="GuestLogin"/> within the limiter's rates and the day's bound; null and the reason when over them (nothing is stored).</summary>
    public GuestAccount? TryGuestLogin(string device, out GuestRefusal refusal) => Login(device, limited: true, out refusal);

    /// <summary>
    /// The one writer of the database, through which logins store their accounts and tokens; the
    /// directory makes its own when none is handed in.
    /// </summary>
    public Storage.DatabaseWriter Writer
    {
        get { lock (gate) return writer ??= new Storage.DatabaseWriter(Accounts.DatabasePath); }
        set { lock (gate) writer = value; }
    }

    private Storage.DatabaseWriter? writer;

    /// <summary>
    /// How long a login waits for the writer (another program holding the database's lock) before it
    /// is answered <see cref="GuestRefusal.Busy"/>; within the portal client's own time-out.
    /// </summary>
    public TimeSpan LoginWait { get; set; } = TimeSpan.FromSeconds(10);

    private GuestAccount? Login(string device, bool limited, out GuestRefusal refusal)
    {
        refusal = GuestRefusal.TooOften;
        var hash = Digest("device:" + device);
        if (limited && !Limiter.TryLogin(hash)) return null;
        // A device seen before logs in again; only a new one spends the rate of new accounts.
        if (limited && Known(hash) == null && !Limiter.TryCreate()) return null;
        var perDay = limited ? Limiter.NewAccountsPerDay : int.MaxValue;
        if (!TryStore(c => LoginIn(c, hash, perDay), out var account))
        {
            refusal = GuestRefusal.Busy;
            return null;
        }
        refusal = account == null ? GuestRefusal.DayFull : GuestRefusal.None;
        return account;
    }

    // One change: the device's account and its token, or a new account for the device, so two logins
    // of one device never make two accounts.
    private GuestAccount? LoginIn(SqliteConnection c, string hash, int perDay)
    {
        if (Storage.Sql.Scalar(c, null, "SELECT gsn FROM portal_devices WHERE device_hash = $h", ("$h", hash)) is { } gsn
            && Accounts.IssueToken(c, null, gsn) is { } token)
            return new GuestAccount(gsn, UsnOf(gsn), token);
        var created = Accounts.TryCreateGuest(c, null, hash[..16], perDay);
        if (created != null)
            Storage.Sql.Exec(c, null, "INSERT OR REPLACE INTO portal_devices (device_hash, gsn) VALUES ($h, $g)", ("$h", hash), ("$g", created.Gsn));
        return created;
    }

    // The device's account when it has one that was not withdrawn (a read).
    private long? Known(string hash)
    {
        using var c = Open();
        var gsn = Storage.Sql.Scalar(c, null, "SELECT gsn FROM portal_devices WHERE device_hash = $h", ("$h", hash));
        return gsn is { } g && !Accounts.IsWithdrawn(g) ? g : null;
    }

    /// <summary>
    /// A further access token for an existing account, stored through the writer: null when there is no
    /// such account or it was withdrawn, and also when the writer did not store it within <see cref="LoginWait"/>.
    /// </summary>
    public string? IssueToken(long gsn) => TryStore(c => Accounts.IssueToken(c, null, gsn), out var token) ? token : null;

    // The change's value once stored; false when the writer took longer than the login may wait. The
    // change then stays queued and is stored later (a token or account nobody was told of, which the
    // device's next login finds).
    private bool TryStore<T>(Func<SqliteConnection, T> change, out T value)
    {
        var task = Writer.Run(change);
        value = default!;
        try
        {
            if (!task.Wait(LoginWait)) return false;
            value = task.Result;
            return true;
        }
        catch (AggregateException e) when (e.InnerException is SqliteException)
        {
            throw e.InnerException;
        }
    }

    /// <summary>The account's creation time as yyyyMMddHHmmss (UTC), 0 when unknown.</summary>
    public long CreatedAt(long gsn)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT created_at FROM accounts WHERE id = $id";
        cmd.Parameters.AddWithValue("$id", UsnOf(gsn));
        return cmd.ExecuteScalar() is string s && DateTime.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t)
            ? long.Parse(t.ToUniversalTime().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture)
            : 0;
    }

    /// <summary>A one-time launch token for the account; it replaces the account's earlier one.</summary>
    public string IssueLaunchToken(long usn)
    {
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        lock (gate)
        {
            Purge();
            foreach (var old in launchTokens.Where(p => p.Value.Usn == usn).Select(p => p.Key).ToList())
                launchTokens.Remove(old);
            launchTokens[Digest(token)] = new LaunchToken(usn, utcNow() + LaunchTokenLifetime);
        }
        return token;
    }

    /// <summary>The verification codes: 1 valid (token consumed), -1 no token for the account, -2 another token, -3 another account's token, -4 another service.</summary>
    public int VerifyLaunchToken(string ssn, string usnText, string token, string expectedSsn, out long gsn)
    {
        gsn = 0;
        if (!long.TryParse(usnText, NumberStyles.None, CultureInfo.InvariantCulture, out var usn))
            return -1;
        lock (gate)
        {
            Purge();
            var key = Digest(token ?? "");
            if (!launchTokens.TryGetValue(key, out var record))
                return launchTokens.Values.Any(t => t.Usn == usn) ? -2 : -1;
            if (record.Usn != usn)
                return -3;
            if (!string.Equals(ssn, expectedSsn, StringComparison.Ordinal))
                return -4;
            launchTokens.Remove(key);
            gsn = GsnOf(usn);
            return 1;
        }
    }

    private void Purge()
    {
        var now = utcNow();
        foreach (var gone in launchTokens.Where(p => p.Value.ExpiresUtc <= now).Select(p => p.Key).ToList())
            launchTokens.Remove(gone);
    }
}

/// <summary>Why a guest login was refused.</summary>
public enum GuestRefusal { None, TooOften, DayFull, Busy }
