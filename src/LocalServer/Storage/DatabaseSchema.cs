using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Storage;

/// <summary>
/// Makes and migrates the database once, at start, in one transaction: every table of
/// <see cref="SchemaTables"/>, the columns later features added to tables of older databases, and
/// <c>PRAGMA user_version</c> set to <see cref="Version"/>. A database already at the version is left
/// alone after one read of it, so a part may call <see cref="Ensure(SqliteConnection)"/> when it is
/// built; no request ever makes a table.
/// </summary>
public static class DatabaseSchema
{
    /// <summary>Raise it with every change of <see cref="SchemaTables"/> or <see cref="Migrate"/>.</summary>
    public const int Version = 2;

    // Columns later features added; rows written before them (and seeds) take the defaults.
    // The names come from these fixed lists, never from outside.
    private static readonly (string Table, string Column, string Type)[] AddedColumns =
    [
        ("room_results", "points", "INTEGER NOT NULL DEFAULT 0"),
        ("room_results", "dealer_fee", "INTEGER NOT NULL DEFAULT 0"),
        ("room_results", "play_ms", "INTEGER NOT NULL DEFAULT 0"),
        ("event_quest_days", "pro_hands", "INTEGER NOT NULL DEFAULT 0"),
        ("event_quest_days", "master_hands", "INTEGER NOT NULL DEFAULT 0"),
        ("member_profiles", "introduce", "TEXT NOT NULL DEFAULT ''"),
        ("account_assets", "quiln_cash_total", "INTEGER NOT NULL DEFAULT 0"),
        ("account_assets", "quiln_cash_manual", "INTEGER NOT NULL DEFAULT 0"),
        ("account_assets", "quiln_cash_balance", "INTEGER NOT NULL DEFAULT 0"),
        ("account_assets", "quiln_cash_ticket", "INTEGER NOT NULL DEFAULT 0"),
        ("account_assets", "quiln_cash_event", "INTEGER NOT NULL DEFAULT 0"),
        // Rows made before the carried-money limit existed take the new accounts' default when read.
        ("account_assets", "own_money_limit", "INTEGER NOT NULL DEFAULT 0"),
        ("account_assets", "qa_member_type", "TEXT NOT NULL DEFAULT ''"),
        ("account_assets", "star_cnt", "INTEGER NOT NULL DEFAULT 0"),
        ("account_assets", "star_cnt_limit", "INTEGER NOT NULL DEFAULT 0"),
        ("account_assets", "safebox_end_date", "TEXT NOT NULL DEFAULT ''"),
        ("account_assets", "interstitial_user", "INTEGER NOT NULL DEFAULT 0"),
        // Accounts kept before the messenger's chat use was known are taken as its users.
        ("partner_accounts", "talk_user", "INTEGER NOT NULL DEFAULT 1"),
        ("partner_invitations", "opened_ms", "INTEGER"),
    ];

    /// <summary>Brings the database at <paramref name="databasePath"/> to <see cref="Version"/>.</summary>
    public static void Ensure(string databasePath)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder
        { DataSource = databasePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString());
        c.Open();
        Ensure(c);
    }

    public static void Ensure(SqliteConnection c)
    {
        if (VersionOf(c, null) >= Version) return;
        Sql.Exec(c, null, "PRAGMA busy_timeout=5000;");
        // WAL lets reads go on while the writer (or another program) holds the write lock; it cannot change inside a transaction.
        Sql.Exec(c, null, "PRAGMA journal_mode=WAL;");
        using var tx = c.BeginTransaction(deferred: false);
        // Another connection may have made it meanwhile.
        if (VersionOf(c, tx) >= Version) return;
        var hadLedger = TableExists(c, tx, AccountLedger.Table);
        Sql.Exec(c, tx, SchemaTables.All);
        Migrate(c, tx);
        if (!hadLedger) AccountLedger.OpenCarriedBalances(c, tx);
        // The version is a whole number of this file, never from outside.
        Sql.Exec(c, tx, $"PRAGMA user_version = {Version}");
        tx.Commit();
    }

    /// <summary>The version the database records (0 for one made before versions).</summary>
    public static long VersionOf(SqliteConnection c, SqliteTransaction? tx) => Sql.Scalar(c, tx, "PRAGMA user_version") ?? 0;

    private static void Migrate(SqliteConnection c, SqliteTransaction tx)
    {
        foreach (var (table, column, type) in AddedColumns)
            if (!ColumnExists(c, tx, table, column))
                Sql.Exec(c, tx, $"ALTER TABLE {table} ADD COLUMN {column} {type}");
    }

    private static bool TableExists(SqliteConnection c, SqliteTransaction tx, string name) =>
        Sql.Scalar(c, tx, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = $n", ("$n", name)) == 1;

    private static bool ColumnExists(SqliteConnection c, SqliteTransaction tx, string table, string column) =>
        Sql.Scalar(c, tx, "SELECT count(*) FROM pragma_table_info($t) WHERE name = $n", ("$t", table), ("$n", column)) == 1;
}
