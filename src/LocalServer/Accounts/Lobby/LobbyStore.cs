using System.Globalization;
using Matgo.LocalServer.Accounts;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Accounts.Lobby;

/// <summary>An account's lobby standing: room money and experience, the asset columns, and today's refills.</summary>
public sealed record LobbyAccount(long Gsn, long Money, int Exp, long SafeMoney, long SafeMoneyLimit, long MarbleCnt, long MarbleLimit,
    long DiaCnt, long ExtMoney, string Hci, string Effects, int RefillsLeft)
{
    /// <summary>The money the account may carry ("own_money_limit").</summary>
    public long MoneyLimit { get; init; }
    /// <summary>Portal cash: total, bought, balance, tickets, event (the "quiln_cash_info" amounts).</summary>
    public long[] PortalCash { get; init; } = new long[LobbyStore.PortalCashColumns.Length];
    /// <summary>The tester label a seed gives the account; empty for everyone else.</summary>
    public string QaMemberType { get; init; } = "";
    /// <summary>Stars held and the most the account may hold.</summary>
    public long StarCnt { get; init; }
    public long StarLimit { get; init; }
    /// <summary>When the safe box's term ends (yyyyMMddHHmmss), empty for none.</summary>
    public string SafeboxEndDate { get; init; } = "";
}

/// <summary>
/// The lobby's part of LocalServer's database: "account_assets" (safe box, marbles, dia, limits, the
/// identity code, period effects), "free_refills" (refills left per account and day) and
/// "lobby_settings" (the daily loss limit and new accounts' defaults a seed sets). Money is
/// <c>room_accounts.money</c>, the one money of room and lobby. Every change is one transaction.
/// </summary>
public sealed class LobbyStore
{
    private readonly string connectionString;
    private readonly ChannelConfig config;
    private readonly Func<DateTime> now;

    private readonly Storage.DatabaseWriter? writer;
    private readonly Storage.ReadConnections reads;

    /// <param name="writer">The one writer that stores what reads find missing; none writes it at once (a store used alone).</param>
    /// <param name="money">
    /// The rooms' accounts, whose kept standings every money change of the lobby updates (on their writer,
    /// which must be <paramref name="writer"/>); none gives the store accounts of its own.
    /// </param>
    public LobbyStore(string databasePath, ChannelConfig config, Func<DateTime>? localNow = null, Storage.DatabaseWriter? writer = null,
        SqliteRoomAccounts? money = null)
    {
        if (money != null && writer != null && money.Writer != writer)
            throw new ArgumentException("the lobby's money goes through the rooms' own writer", nameof(money));
        this.config = config;
        this.writer = writer;
        reads = new Storage.ReadConnections(databasePath);
        now = localNow ?? (() => DateTime.Now);
        // The room's own table first, so money has one home whoever starts first.
        Money = money ?? new SqliteRoomAccounts(databasePath, writer: writer, localNow: now);
        Money.Ceiling ??= new CarriedMoneyLimit(this);
        Money.Stored += Forget;
        connectionString = new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true }.ToString();
        using var c = Open();
        Storage.DatabaseSchema.Ensure(c);
    }

    /// <summary>The portal-cash columns of "account_assets", in the order of the answer's amounts.</summary>
    public static readonly string[] PortalCashColumns = ["quiln_cash_total", "quiln_cash_manual", "quiln_cash_balance", "quiln_cash_ticket", "quiln_cash_event"];

    /// <summary>The stars a new account may hold when the configuration names no limit: below it the store's star counter opens the step event.</summary>
    public const long DefaultStarLimit = 1000;

    /// <summary>The star columns of "account_assets": held and the limit.</summary>
    public static readonly string[] StarColumns = ["star_cnt", "star_cnt_limit"];

    public ChannelConfig Config => config;

    /// <summary>The accounts every money change of the lobby goes through (<see cref="SqliteRoomAccounts.Store"/>), on their writer.</summary>
    public SqliteRoomAccounts Money { get; }

    /// <summary>Whether help answers wait to be told to the account at its login: asked by every "intro", written rarely.</summary>
    public Storage.AccountCache<bool> SosUntold { get; } = new();

    /// <summary>What "intro" reads of each account, until a committed write of the account forgets it (<see cref="Forget"/>).</summary>
    public Storage.AccountCache<IntroFacts> IntroFacts { get; } = new();

    /// <summary>Forgets what the lobby keeps of the account; called once its write is committed.</summary>
    public void Forget(long gsn)
    {
        SosUntold.Forget(gsn);
        IntroFacts.Forget(gsn);
    }

    /// <summary>Forgets what the lobby keeps of every account (a seed wrote rows of any of them).</summary>
    public void ForgetAll()
    {
        SosUntold.ForgetAll();
        IntroFacts.ForgetAll();
    }

    /// <summary>From inside a writer's change: forgets the account's kept reads once that change is committed (at once outside one).</summary>
    internal void ForgetAfterCommit(long gsn)
    {
        if (!Storage.DatabaseWriter.AfterCurrentCommit(() => Forget(gsn))) Forget(gsn);
    }
    public DateTime Now => now();
    public string Today => now().ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    internal SqliteConnection Open()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        Exec(c, null, "PRAGMA busy_timeout=5000;");
        return c;
    }

    internal static int Exec(SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        return cmd.ExecuteNonQuery();
    }

    private static long? Scalar(SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        var v = cmd.ExecuteScalar();
        return v is null or DBNull ? null : Convert.ToInt64(v, CultureInfo.InvariantCulture);
    }

    /// <summary>A setting a seed stored, else the configured value.</summary>
    public long Setting(string key, long fallback)
    {
        using var lease = reads.Rent();
        var v = lease.Command("SELECT value FROM lobby_settings WHERE key = $k", ("$k", key)).ExecuteScalar();
        return v is null or DBNull ? fallback : Convert.ToInt64(v, CultureInfo.InvariantCulture);
    }

    private static long Setting(SqliteConnection c, SqliteTransaction? tx, string key, long fallback) =>
        Scalar(c, tx, "SELECT value FROM lobby_settings WHERE key = $k", ("$k", key)) ?? fallback;

    internal static void SetSetting(SqliteConnection c, SqliteTransaction? tx, string key, long value) =>
        Exec(c, tx, "INSERT INTO lobby_settings (key, value) VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET value = $v", ("$k", key), ("$v", value));

    /// <summary>The account's self-care limits and where it stands against them today, from the one store the room reads too.</summary>
    public Storage.SelfCareDay SelfCareToday(long gsn)
    {
        using var lease = reads.Rent();
        return Storage.SelfCare.Today(lease.Connection, null, gsn, now(), config.DailyLossLimit);
    }

    /// <summary>Runs a read of other tables on a read connection, without the write lock.</summary>
    public T Read<T>(Func<SqliteConnection, T> read)
    {
        using var lease = reads.Rent();
        return read(lease.Connection);
    }

    /// <summary>Gives an account its rows (new accounts' defaults) when it has none yet.</summary>
    internal void EnsureAccount(SqliteConnection c, SqliteTransaction? tx, long gsn)
    {
        // Most visits find every row: reading first keeps them off the write lock.
        if (Scalar(c, tx, """
            SELECT 1 FROM room_accounts r JOIN account_assets a ON a.gsn = r.gsn
            WHERE r.gsn = $g AND EXISTS (SELECT 1 FROM free_refills f WHERE f.gsn = $g AND f.day = $day)
            """, ("$g", gsn), ("$day", Today)) == 1)
            return;
        long D(string key, long fallback) => Setting(c, tx, "new_" + key, config.NewAccountValue(key, fallback));
        var money = D("money", MemoryRoomAccounts.DefaultStartingMoney);
        // A new account's first balances are its ledger's opening rows.
        if (Exec(c, tx, "INSERT OR IGNORE INTO room_accounts (gsn, money, exp, wins, losses, draws) VALUES ($g, $m, $e, 0, 0, 0)",
                ("$g", gsn), ("$m", money), ("$e", (int)Math.Min(int.MaxValue, D("exp", 0)))) == 1)
            Storage.AccountLedger.Write(c, gsn, Storage.LedgerAsset.Money, money, money, Storage.LedgerNote.Opening, tx);
        if (Exec(c, tx, """
            INSERT OR IGNORE INTO account_assets (gsn, safe_money, safe_money_limit, marble_cnt, own_marble_limit, dia_cnt, own_money_limit, star_cnt_limit)
            VALUES ($g, $s, $sl, $mc, $ml, $d, $l, $stl)
            """, ("$g", gsn), ("$s", D("safe_money", 0)), ("$sl", D("safe_money_limit", 0)), ("$mc", D("marble_cnt", 0)),
            ("$ml", D("own_marble_limit", 0)), ("$d", D("dia_cnt", 0)), ("$l", D("own_money_limit", 0)), ("$stl", D("star_cnt_limit", DefaultStarLimit))) == 1)
            Storage.AssetBook.Open(c, tx, gsn);
        Exec(c, tx, "INSERT OR IGNORE INTO free_refills (gsn, day, cnt) VALUES ($g, $day, $n)",
            ("$g", gsn), ("$day", Today), ("$n", Setting(c, tx, "refill_count_per_day", config.Refill.CountPerDay)));
    }

    /// <summary>
    /// The account's standing, read without the write lock: an account (or a day) the database has no
    /// rows for yet reads as the rows it is given, which are queued to the writer (or, for a store used
    /// without one, written at once).
    /// </summary>
    public LobbyAccount Load(long gsn)
    {
        LobbyAccount a;
        bool complete;
        using (var lease = reads.Rent())
            (a, complete) = Read(lease.Connection, null, gsn, lease);
        if (complete) return a;
        if (writer == null)
        {
            using var c = Open();
            using var tx = c.BeginTransaction(deferred: false);
            EnsureAccount(c, tx, gsn);
            tx.Commit();
        }
        else if (creating.TryAdd(gsn, 0))
        {
            writer.Run(c =>
            {
                EnsureAccount(c, null, gsn);
                return 0;
            }).ContinueWith(_ => creating.TryRemove(gsn, out byte _), TaskScheduler.Default);
        }
        return a;
    }

    // Accounts whose rows are queued to the writer, so a busy lobby queues each once.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<long, byte> creating = new();

    private const string ReadSql = """
            SELECT r.money, r.exp, a.safe_money, a.safe_money_limit, a.marble_cnt, a.own_marble_limit, a.dia_cnt, a.extmoney, a.hci, a.effects,
                   f.cnt, a.qa_member_type,
                   a.quiln_cash_total, a.quiln_cash_manual, a.quiln_cash_balance, a.quiln_cash_ticket, a.quiln_cash_event,
                   a.own_money_limit, r.gsn, a.gsn, a.star_cnt, a.star_cnt_limit, a.safebox_end_date
            FROM (SELECT $g AS gsn) k
            LEFT JOIN room_accounts r ON r.gsn = k.gsn
            LEFT JOIN account_assets a ON a.gsn = k.gsn
            LEFT JOIN free_refills f ON f.gsn = k.gsn AND f.day = $day
            """;

    // The standing as stored; what is missing reads as what EnsureAccount would store. Complete when nothing was missing.
    private (LobbyAccount Account, bool Complete) Read(SqliteConnection c, SqliteTransaction? tx, long gsn, Storage.ReadConnections.Lease? lease = null)
    {
        // One statement: it reads one commit, so it needs no transaction of its own.
        using var own = lease == null ? c.CreateCommand() : null;
        var cmd = lease?.Command(ReadSql, ("$g", gsn), ("$day", Today)) ?? own!;
        if (own != null)
        {
            own.Transaction = tx;
            own.CommandText = ReadSql;
            own.Parameters.AddWithValue("$g", gsn);
            own.Parameters.AddWithValue("$day", Today);
        }
        using var r = cmd.ExecuteReader();
        r.Read();
        long D(string key, long fallback) => Setting(c, tx, "new_" + key, config.NewAccountValue(key, fallback));
        long L(int i, string key) => r.IsDBNull(i) ? D(key, 0) : r.GetInt64(i);
        string S(int i, string fallback) => r.IsDBNull(i) ? fallback : r.GetString(i);
        bool hasRoom = !r.IsDBNull(18), hasAssets = !r.IsDBNull(19), hasRefills = !r.IsDBNull(10);
        var account = new LobbyAccount(gsn,
            hasRoom ? r.GetInt64(0) : D("money", MemoryRoomAccounts.DefaultStartingMoney),
            hasRoom ? r.GetInt32(1) : (int)Math.Min(int.MaxValue, D("exp", 0)),
            L(2, "safe_money"), L(3, "safe_money_limit"), L(4, "marble_cnt"), L(5, "own_marble_limit"), L(6, "dia_cnt"),
            hasAssets ? r.GetInt64(7) : 0, S(8, ""), S(9, "[]"),
            hasRefills ? r.GetInt32(10) : (int)Setting(c, tx, "refill_count_per_day", config.Refill.CountPerDay))
        {
            QaMemberType = S(11, ""),
            PortalCash = Enumerable.Range(12, PortalCashColumns.Length).Select(i => hasAssets ? r.GetInt64(i) : 0).ToArray(),
            MoneyLimit = hasAssets && r.GetInt64(12 + PortalCashColumns.Length) is > 0 and var limit
                ? limit : Setting(c, tx, "new_own_money_limit", config.NewAccountValue("own_money_limit", 0)),
            StarCnt = hasAssets ? r.GetInt64(20) : 0,
            // A row made before the star limit was stored (0) takes the new accounts' limit, as the money limit does.
            StarLimit = hasAssets && r.GetInt64(21) is > 0 and var stars ? stars : D("star_cnt_limit", DefaultStarLimit),
            SafeboxEndDate = hasAssets ? r.GetString(22) : "",
        };
        return (account, hasRoom && hasAssets && hasRefills);
    }

    /// <summary>
    /// One "instant" refill: granted when a refill of today is left and the money is below the rule's
    /// threshold; the money and the count change together or not at all. Null when refused.
    /// </summary>
    /// <remarks>Runs on the connection of <see cref="Money"/>'s writer, inside its transaction.</remarks>
    /// <summary>The account's standing read on the writer's connection (its rows made first), for a change that decides on it.</summary>
    internal LobbyAccount ReadForWrite(SqliteConnection c, long gsn)
    {
        EnsureAccount(c, null, gsn);
        return Read(c, null, gsn).Account;
    }

    public (long Received, int Left)? UseInstantRefill(SqliteConnection c, long gsn, Storage.LedgerNote note)
    {
        var rule = config.Refill;
        var below = Setting(c, null, "refill_below", rule.Below);
        var amount = Setting(c, null, "refill_amount", rule.Amount);
        EnsureAccount(c, null, gsn);
        var (a, _) = Read(c, null, gsn);
        if (a.RefillsLeft <= 0 || a.Money >= below || amount <= 0) return null;
        Money.Store(c, new MoneyChange.Add(gsn, amount), note);
        Exec(c, null, "UPDATE free_refills SET cnt = cnt - 1 WHERE gsn = $g AND day = $day AND cnt > 0", ("$g", gsn), ("$day", Today));
        return (amount, a.RefillsLeft - 1);
    }

    /// <summary>
    /// The refill an invitation earns: <paramref name="amount"/> (the invitation event's reward) once for
    /// each invitation <paramref name="claimInvitation"/> claims (one a call, false when none is left
    /// unrewarded); the day's refills stay.
    /// </summary>
    public (long Received, int Left)? UseInviteRefill(SqliteConnection c, long gsn, long amount, Storage.LedgerNote note, Func<SqliteConnection, long, bool> claimInvitation)
    {
        if (amount <= 0 || !claimInvitation(c, gsn)) return null;
        EnsureAccount(c, null, gsn);
        var (a, _) = Read(c, null, gsn);
        Money.Store(c, new MoneyChange.Add(gsn, amount), note);
        return (amount, a.RefillsLeft);
    }
}
