using System.Globalization;
using Matgo.LocalServer.GameRoom;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Lobby;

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

    public LobbyStore(string databasePath, ChannelConfig config, Func<DateTime>? localNow = null)
    {
        this.config = config;
        now = localNow ?? (() => DateTime.Now);
        // The room's own table first, so money has one home whoever starts first.
        _ = new SqliteRoomAccounts(databasePath);
        connectionString = new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true }.ToString();
        using var c = Open();
        Exec(c, null, """
            CREATE TABLE IF NOT EXISTS account_assets (
              gsn INTEGER PRIMARY KEY,
              safe_money INTEGER NOT NULL DEFAULT 0,
              safe_money_limit INTEGER NOT NULL DEFAULT 0,
              marble_cnt INTEGER NOT NULL DEFAULT 0,
              own_marble_limit INTEGER NOT NULL DEFAULT 0,
              dia_cnt INTEGER NOT NULL DEFAULT 0,
              extmoney INTEGER NOT NULL DEFAULT 0,
              hci TEXT NOT NULL DEFAULT '',
              effects TEXT NOT NULL DEFAULT '[]');
            CREATE TABLE IF NOT EXISTS free_refills (
              gsn INTEGER NOT NULL,
              day TEXT NOT NULL,
              cnt INTEGER NOT NULL,
              PRIMARY KEY (gsn, day));
            CREATE TABLE IF NOT EXISTS lobby_settings (
              key TEXT PRIMARY KEY,
              value INTEGER NOT NULL);
            """);
        AddMissingColumns(c);
    }

    /// <summary>The portal-cash columns of "account_assets", in the order of the answer's amounts.</summary>
    public static readonly string[] PortalCashColumns = ["quiln_cash_total", "quiln_cash_manual", "quiln_cash_balance", "quiln_cash_ticket", "quiln_cash_event"];

    /// <summary>Columns later features added to "account_assets", given to a database made before them.</summary>
    private static void AddMissingColumns(SqliteConnection c)
    {
        var present = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM pragma_table_info('account_assets')";
            using var r = cmd.ExecuteReader();
            while (r.Read()) present.Add(r.GetString(0));
        }
        // The names come from the fixed lists here, never from outside.
        foreach (var column in PortalCashColumns)
            if (!present.Contains(column)) Exec(c, null, $"ALTER TABLE account_assets ADD COLUMN {column} INTEGER NOT NULL DEFAULT 0");
        // Rows made before the carried-money limit existed take the new accounts' default when read.
        if (!present.Contains("own_money_limit")) Exec(c, null, "ALTER TABLE account_assets ADD COLUMN own_money_limit INTEGER NOT NULL DEFAULT 0");
        if (!present.Contains("qa_member_type")) Exec(c, null, "ALTER TABLE account_assets ADD COLUMN qa_member_type TEXT NOT NULL DEFAULT ''");
    }

    public ChannelConfig Config => config;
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
        using var c = Open();
        return Setting(c, null, key, fallback);
    }

    private static long Setting(SqliteConnection c, SqliteTransaction? tx, string key, long fallback) =>
        Scalar(c, tx, "SELECT value FROM lobby_settings WHERE key = $k", ("$k", key)) ?? fallback;

    internal static void SetSetting(SqliteConnection c, SqliteTransaction tx, string key, long value) =>
        Exec(c, tx, "INSERT INTO lobby_settings (key, value) VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET value = $v", ("$k", key), ("$v", value));

    /// <summary>The account's self-care limits and where it stands against them today, from the one store the room reads too.</summary>
    public Storage.SelfCareDay SelfCareToday(long gsn)
    {
        using var c = Open();
        return Storage.SelfCare.Today(c, null, gsn, now(), config.DailyLossLimit);
    }

    /// <summary>Gives an account its rows (new accounts' defaults) when it has none yet.</summary>
    internal void EnsureAccount(SqliteConnection c, SqliteTransaction tx, long gsn)
    {
        // Most visits find every row: reading first keeps them off the write lock.
        if (Scalar(c, tx, """
            SELECT 1 FROM room_accounts r JOIN account_assets a ON a.gsn = r.gsn
            WHERE r.gsn = $g AND EXISTS (SELECT 1 FROM free_refills f WHERE f.gsn = $g AND f.day = $day)
            """, ("$g", gsn), ("$day", Today)) == 1)
            return;
        long D(string key, long fallback) => Setting(c, tx, "new_" + key, config.NewAccountValue(key, fallback));
        Exec(c, tx, "INSERT OR IGNORE INTO room_accounts (gsn, money, exp, wins, losses, draws) VALUES ($g, $m, $e, 0, 0, 0)",
            ("$g", gsn), ("$m", D("money", MemoryRoomAccounts.DefaultStartingMoney)), ("$e", (int)Math.Min(int.MaxValue, D("exp", 0))));
        Exec(c, tx, """
            INSERT OR IGNORE INTO account_assets (gsn, safe_money, safe_money_limit, marble_cnt, own_marble_limit, dia_cnt, own_money_limit)
            VALUES ($g, $s, $sl, $mc, $ml, $d, $l)
            """, ("$g", gsn), ("$s", D("safe_money", 0)), ("$sl", D("safe_money_limit", 0)), ("$mc", D("marble_cnt", 0)),
            ("$ml", D("own_marble_limit", 0)), ("$d", D("dia_cnt", 0)), ("$l", D("own_money_limit", 0)));
        Exec(c, tx, "INSERT OR IGNORE INTO free_refills (gsn, day, cnt) VALUES ($g, $day, $n)",
            ("$g", gsn), ("$day", Today), ("$n", Setting(c, tx, "refill_count_per_day", config.Refill.CountPerDay)));
    }

    /// <summary>The account's standing, creating its rows on first sight.</summary>
    public LobbyAccount Load(long gsn)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        EnsureAccount(c, tx, gsn);
        var a = Read(c, tx, gsn);
        tx.Commit();
        return a;
    }

    private LobbyAccount Read(SqliteConnection c, SqliteTransaction tx, long gsn)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = """
            SELECT r.money, r.exp, a.safe_money, a.safe_money_limit, a.marble_cnt, a.own_marble_limit, a.dia_cnt, a.extmoney, a.hci, a.effects,
                   (SELECT cnt FROM free_refills WHERE gsn = $g AND day = $day), a.qa_member_type,
                   a.quiln_cash_total, a.quiln_cash_manual, a.quiln_cash_balance, a.quiln_cash_ticket, a.quiln_cash_event,
                   a.own_money_limit
            FROM room_accounts r JOIN account_assets a ON a.gsn = r.gsn WHERE r.gsn = $g
            """;
        cmd.Parameters.AddWithValue("$g", gsn);
        cmd.Parameters.AddWithValue("$day", Today);
        using var r = cmd.ExecuteReader();
        if (!r.Read()) throw new InvalidOperationException("account rows missing");
        return new LobbyAccount(gsn, r.GetInt64(0), r.GetInt32(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4), r.GetInt64(5), r.GetInt64(6),
            r.GetInt64(7), r.GetString(8), r.GetString(9), r.IsDBNull(10) ? 0 : r.GetInt32(10))
        {
            QaMemberType = r.GetString(11),
            PortalCash = Enumerable.Range(12, PortalCashColumns.Length).Select(r.GetInt64).ToArray(),
            MoneyLimit = r.GetInt64(12 + PortalCashColumns.Length) is > 0 and var limit
                ? limit : Setting(c, tx, "new_own_money_limit", config.NewAccountValue("own_money_limit", 0)),
        };
    }

    /// <summary>
    /// One "instant" refill: granted when a refill of today is left and the money is below the rule's
    /// threshold; the money and the count change together or not at all. Null when refused.
    /// </summary>
    public (long Received, int Left)? UseInstantRefill(long gsn)
    {
        var rule = config.Refill;
        var below = Setting("refill_below", rule.Below);
        var amount = Setting("refill_amount", rule.Amount);
        using var c = Open();
        using var tx = c.BeginTransaction(deferred: false);
        EnsureAccount(c, tx, gsn);
        var a = Read(c, tx, gsn);
        if (a.RefillsLeft <= 0 || a.Money >= below || amount <= 0) return null;
        var money = a.Money > long.MaxValue - amount ? long.MaxValue : a.Money + amount;
        Exec(c, tx, "UPDATE room_accounts SET money = $m WHERE gsn = $g", ("$m", money), ("$g", gsn));
        Exec(c, tx, "UPDATE free_refills SET cnt = cnt - 1 WHERE gsn = $g AND day = $day AND cnt > 0", ("$g", gsn), ("$day", Today));
        tx.Commit();
        return (amount, a.RefillsLeft - 1);
    }
}
