/*
 * Runs the schema step against real SQLite files in a temporary folder and reads the outcome back
 * with plain SQL. Most tests first build a starting database with Run, from the fixture script or
 * from tables written inline, then let DatabaseSchema.Ensure or a whole host start bring it up to
 * the version. Scalar and Run each open and close a connection of their own, so only the file
 * carries state from one step to the next. The last test touches no database: it searches the text
 * of the server's source for table statements.
 */
using Matgo.LocalServer;
using Matgo.LocalServer.Storage;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.LocalServer.Storage;

/// <summary>
/// The one schema: made and migrated at start in one step under a version number, so databases the
/// server wrote before it open with every row they hold, and no other file makes or alters a table.
/// </summary>
public sealed class DatabaseSchemaTests : IDisposable
{
    /// <summary>
    /// The tests look up the fixture's rows by this number, so it has to match the account written
    /// in database-before-versions.sql.
    /// </summary>
    private const long Gsn = 800_000_000_001;
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-schema-").FullName;

    private string Db => Path.Combine(folder, "localserver.db");

    /// <summary>
    /// Pooled connections left by the host can keep the file open and block the delete, so the
    /// pools are emptied first. A folder that still cannot be deleted is left behind and does not
    /// fail the test.
    /// </summary>
    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// With pooling off, disposing the connection really closes the file, so no handle lingers into
    /// the next step.
    /// </summary>
    private SqliteConnection Open()
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Db, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    /// <summary>
    /// SQLite integers come back as a boxed long, which is why the expected values are written 0L,
    /// 7L and so on. A query without rows gives null.
    /// </summary>
    private object? Scalar(string sql)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>
    /// One command runs all the statements in its text, which lets a whole script go through a
    /// single call.
    /// </summary>
    private void Run(string sql)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static string BeforeVersions =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Storage", "Fixtures", "database-before-versions.sql"));

    private static Dictionary<string, HashSet<string>> Columns(SqliteConnection c)
    {
        var tables = new Dictionary<string, HashSet<string>>();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT m.name, p.name FROM sqlite_master m JOIN pragma_table_info(m.name) p WHERE m.type = 'table'";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            // The new set goes into the dictionary and into the local at once, so the Add below
            // fills the stored set.
            if (!tables.TryGetValue(r.GetString(0), out var columns)) tables[r.GetString(0)] = columns = [];
            columns.Add(r.GetString(1));
        }
        return tables;
    }

    [Fact]
    public void A_database_the_server_made_before_versions_starts_with_every_row_it_held()
    {
        Run(BeforeVersions);
        // A file whose user_version was never set reads 0, and that is how a database from before
        // versions presents itself.
        Assert.Equal(0L, Scalar("PRAGMA user_version"));

        using (var host = LocalServerHost.Start(new LocalServerOptions { DatabaseFolder = folder }))
        {
            var account = host.RoomAccounts.Load(Gsn);
            Assert.Equal((123_456L, 3, 2, 1), (account.Money, account.Wins, account.Losses, account.Draws));
        }

        // The cast matters: Scalar returns an object holding a long, and a boxed int of the same
        // value would not be equal to it.
        Assert.Equal((long)DatabaseSchema.Version, Scalar("PRAGMA user_version"));
        Assert.Equal(7_000L, Scalar($"SELECT safe_money FROM account_assets WHERE gsn = {Gsn}"));
        Assert.Equal(7L, Scalar($"SELECT points FROM room_results WHERE gsn = {Gsn}"));
        Assert.Equal("안녕하세요", Scalar($"SELECT introduce FROM member_profiles WHERE gsn = {Gsn}"));
        Assert.Equal(1L, Scalar($"SELECT count(*) FROM friends WHERE gsn = {Gsn}"));
        Assert.Equal(3_000L, Scalar($"SELECT reward_money FROM gifts WHERE gsn = {Gsn}"));
        // The ledger it kept stays as it was: no second opening.
        Assert.Equal(2L, Scalar($"SELECT count(*) FROM account_ledger WHERE gsn = {Gsn}"));
        // Tables the old server made only at a request's time are there from the start now.
        Assert.Equal(2L, Scalar("SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name IN ('goods_purchases', 'bear_penalties')"));
    }

    [Fact]
    public void A_fresh_database_holds_every_table_and_column_of_one_made_before_versions()
    {
        Run(BeforeVersions);
        Dictionary<string, HashSet<string>> before;
        using (var c = Open()) before = Columns(c);
        var fresh = Path.Combine(folder, "fresh.db");
        // The path names no file yet, so this makes the schema from nothing, beside the old
        // database and not over it.
        DatabaseSchema.Ensure(fresh);
        using var f = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = fresh, Pooling = false }.ToString());
        f.Open();
        var made = Columns(f);
        foreach (var (table, columns) in before)
        {
            Assert.True(made.ContainsKey(table), $"the schema lacks {table}");
            // The check runs one way: a column only the fresh database has is fine, while one only
            // the old database has fails with its name.
            Assert.Empty(columns.Except(made[table]));
        }
    }

    [Fact]
    public void An_older_database_gets_the_columns_it_lacks_and_an_opening_ledger_for_its_balances()
    {
        // These tables lack columns the current schema has, such as points, pro_hands and
        // introduce, and there is no account_ledger at all. The one account holds 5000 money, 900
        // safe money and 4 dia, the balances the ledger must open with.
        Run($"""
            CREATE TABLE room_accounts (gsn INTEGER PRIMARY KEY, money INTEGER NOT NULL, exp INTEGER NOT NULL, wins INTEGER NOT NULL, losses INTEGER NOT NULL, draws INTEGER NOT NULL);
            CREATE TABLE room_results (id INTEGER PRIMARY KEY AUTOINCREMENT, gsn INTEGER NOT NULL, money_change INTEGER NOT NULL, result TEXT NOT NULL, at TEXT NOT NULL);
            CREATE TABLE account_assets (gsn INTEGER PRIMARY KEY, safe_money INTEGER NOT NULL DEFAULT 0, dia_cnt INTEGER NOT NULL DEFAULT 0);
            CREATE TABLE event_quest_days (gsn INTEGER NOT NULL, day TEXT NOT NULL, hands INTEGER NOT NULL, PRIMARY KEY (gsn, day));
            CREATE TABLE member_profiles (gsn INTEGER PRIMARY KEY, nickname TEXT UNIQUE);
            INSERT INTO room_accounts VALUES ({Gsn}, 5000, 0, 1, 0, 0);
            INSERT INTO room_results (gsn, money_change, result, at) VALUES ({Gsn}, 500, 'Win', '2026-01-01');
            INSERT INTO account_assets (gsn, safe_money, dia_cnt) VALUES ({Gsn}, 900, 4);
            INSERT INTO event_quest_days VALUES ({Gsn}, '20260101', 3);
            INSERT INTO member_profiles VALUES ({Gsn}, '오래된');
            """);

        DatabaseSchema.Ensure(Db);

        Assert.Equal((long)DatabaseSchema.Version, Scalar("PRAGMA user_version"));
        // In SQL a sum with a NULL in it is NULL, so a result of 0 shows that the added columns
        // exist and that the old row got a number in each.
        Assert.Equal(0L, Scalar($"SELECT points + dealer_fee + play_ms FROM room_results WHERE gsn = {Gsn}"));
        Assert.Equal(0L, Scalar($"SELECT pro_hands + master_hands FROM event_quest_days WHERE gsn = {Gsn}"));
        // A NULL on either side of || makes the whole result NULL, so one query covers a text
        // column from each of the two tables, joined by gsn.
        Assert.Equal("", Scalar($"SELECT introduce || qa_member_type FROM member_profiles, account_assets USING (gsn)"));
        Assert.Equal(0L, Scalar($"SELECT star_cnt + quiln_cash_total + own_money_limit + interstitial_user FROM account_assets WHERE gsn = {Gsn}"));
        // Each balance gets one 'carried' row, and the order by id fixes the text compared: money
        // first, then safe_money, then dia. Balances at 0, such as star_cnt, get no row.
        Assert.Equal("money:5000 safe_money:900 dia:4",
            Scalar($"SELECT group_concat(asset || ':' || balance, ' ') FROM (SELECT asset, balance FROM account_ledger WHERE gsn = {Gsn} AND kind = 'carried' ORDER BY id)"));
        // Opening the ledger only records the balance; the account's money is neither added to nor
        // reset.
        Assert.Equal(5_000L, Scalar($"SELECT money FROM room_accounts WHERE gsn = {Gsn}"));
    }

    [Fact]
    public void A_database_at_the_version_is_left_as_it_is()
    {
        DatabaseSchema.Ensure(Db);
        // The dropped table is a marker: if the second Ensure made tables again in spite of the
        // matching version, it would be back.
        Run("DROP TABLE lobby_banners");
        DatabaseSchema.Ensure(Db);
        Assert.Equal(0L, Scalar("SELECT count(*) FROM sqlite_master WHERE name = 'lobby_banners'"));
    }

    [Fact]
    public void No_file_of_the_server_but_the_schema_makes_or_alters_a_table()
    {
        // Climbs from the test's output folder to the one that holds Matgo.slnx; running out of
        // parents leaves null, which the assertion below reports.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Matgo.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        var source = Path.Combine(root.FullName, "src", "LocalServer");
        // Written relative to the server's source folder, because the filter compares them with
        // relative paths.
        string[] schema = [Path.Combine("Storage", "SchemaTables.cs"), Path.Combine("Storage", "DatabaseSchema.cs")];
        // This is a text search without regard to case, so the words in a comment or a string
        // count as well as real SQL. Build output under bin and obj is skipped.
        var offenders = Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Where(f => !schema.Contains(Path.GetRelativePath(source, f)))
            .Where(f => File.ReadAllText(f) is var text
                && (text.Contains("CREATE TABLE", StringComparison.OrdinalIgnoreCase) || text.Contains("ALTER TABLE", StringComparison.OrdinalIgnoreCase)))
            .Select(f => Path.GetRelativePath(source, f))
            .ToList();
        Assert.Empty(offenders);
    }
}
