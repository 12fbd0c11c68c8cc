using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Storage;

/// <summary>
/// Replays the ledger of every account against what is stored: each balance (money, safe money, dia,
/// marbles, stars, portal cash) must equal the sum of its rows, opening row included, and each row's
/// balance the rows up to it. Reads only, on a connection of its own, so it may run beside a live server
/// (it reads one snapshot) or after a killed one.
/// </summary>
public static class LedgerAudit
{
    /// <summary>Every disagreement found, one line each; empty when the books are exact.</summary>
    public static IReadOnlyList<string> Mismatches(string databasePath)
    {
        var faults = new List<string>();
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var tx = c.BeginTransaction(deferred: true);
        if (Sql.Scalar(c, tx, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'account_ledger'") != 1)
        {
            faults.Add("the database has no account ledger");
            return faults;
        }
        var hasAssets = Sql.Scalar(c, tx, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'account_assets'") == 1;
        Compare(c, tx, faults, "money", "SELECT gsn, money FROM room_accounts");
        if (hasAssets)
            foreach (var asset in AccountLedger.AssetColumns)
                // The names come from the ledger's fixed list, never from outside.
                Compare(c, tx, faults, AccountLedger.Name(asset), $"SELECT gsn, {AccountLedger.Column(asset)} FROM account_assets");
        using (var cmd = Sql.Command(c, tx, """
            SELECT id, gsn, asset, balance, running FROM (
              SELECT id, gsn, asset, balance, SUM(amount) OVER (PARTITION BY gsn, asset ORDER BY id) AS running FROM account_ledger)
            WHERE balance <> running LIMIT 100
            """))
        using (var r = cmd.ExecuteReader())
            while (r.Read())
                faults.Add($"row {r.GetInt64(0)} of {r.GetInt64(1)} ({r.GetString(2)}): balance {r.GetInt64(3)}, its rows add up to {r.GetInt64(4)}");
        return faults;
    }

    /// <summary>Throws with what disagrees unless the books are exact; the number of accounts checked.</summary>
    public static long Check(string databasePath)
    {
        var faults = Mismatches(databasePath);
        if (faults.Count > 0) throw new InvalidOperationException($"the ledger disagrees with the balances ({faults.Count}):\n" + string.Join("\n", faults.Take(20)));
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        return Sql.Scalar(c, null, "SELECT count(*) FROM room_accounts") ?? 0;
    }

    private static void Compare(SqliteConnection c, SqliteTransaction tx, List<string> faults, string asset, string balances)
    {
        // Both ways: a balance without its rows, and rows of an account that holds no balance row.
        using var cmd = Sql.Command(c, tx, $"""
            WITH held(gsn, amount) AS ({balances}),
                 booked(gsn, amount) AS (SELECT gsn, SUM(amount) FROM account_ledger WHERE asset = $a GROUP BY gsn)
            SELECT h.gsn, h.amount, COALESCE(b.amount, 0) FROM held h LEFT JOIN booked b ON b.gsn = h.gsn WHERE h.amount <> COALESCE(b.amount, 0)
            UNION ALL
            SELECT b.gsn, 0, b.amount FROM booked b WHERE b.amount <> 0 AND b.gsn NOT IN (SELECT gsn FROM held)
            LIMIT 100
            """, ("$a", asset));
        using var r = cmd.ExecuteReader();
        while (r.Read())
            faults.Add($"{asset} of {r.GetInt64(0)}: holds {r.GetInt64(1)}, its ledger adds up to {r.GetInt64(2)}");
    }
}
