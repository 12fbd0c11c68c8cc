using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Storage;

/// <summary>The balances the ledger keeps, each one column of the database.</summary>
public enum LedgerAsset { Money, Safe, Dia, Marble, Star, Cash }

/// <summary>
/// Why a balance changed: the kind of change (a web path, "hand", "penalty", "seed", ...) and the
/// request or hand it belongs to. <see cref="Move"/> marks money moved within the account (the safe
/// box), which the carried-money limit does not count as a grant.
/// </summary>
public sealed record LedgerNote(string Kind, string Ref = "")
{
    public bool Move { get; init; }

    private static long next;

    /// <summary>A note for one request: every row it writes shares its reference.</summary>
    public static LedgerNote ForRequest(string kind, long gsn, int? serial = null) =>
        new(kind, string.Create(CultureInfo.InvariantCulture, $"req:{gsn}:{(serial is { } s ? s + ":" : "")}{Environment.ProcessId:x}-{Interlocked.Increment(ref next):x}"));

    public static LedgerNote Seed { get; } = new("seed");
    public static LedgerNote Opening { get; } = new("open");
}

/// <summary>
/// "account_ledger": one row for every change of an account's money, safe money, dia, marbles, stars
/// and portal cash (the amount, the balance after it, the kind and what it belongs to), written in the
/// transaction of the change itself. An account's first balance is a row of its own ("open"), so each
/// balance is the sum of its rows and every row's balance is the one before it plus its amount
/// (<see cref="LedgerAudit"/>).
/// </summary>
public static class AccountLedger
{
    public const string Table = "account_ledger";

    /// <summary>The name a row gives its asset.</summary>
    public static string Name(LedgerAsset asset) => asset switch
    {
        LedgerAsset.Money => "money",
        LedgerAsset.Safe => "safe_money",
        LedgerAsset.Dia => "dia",
        LedgerAsset.Marble => "marble",
        LedgerAsset.Star => "star",
        LedgerAsset.Cash => "cash",
        _ => throw new ArgumentOutOfRangeException(nameof(asset)),
    };

    /// <summary>The "account_assets" column of an asset other than money.</summary>
    public static string Column(LedgerAsset asset) => asset switch
    {
        LedgerAsset.Safe => "safe_money",
        LedgerAsset.Dia => "dia_cnt",
        LedgerAsset.Marble => "marble_cnt",
        LedgerAsset.Star => "star_cnt",
        LedgerAsset.Cash => "quiln_cash_total",
        _ => throw new ArgumentOutOfRangeException(nameof(asset), "money lives in room_accounts"),
    };

    public static readonly LedgerAsset[] AssetColumns = [LedgerAsset.Safe, LedgerAsset.Dia, LedgerAsset.Marble, LedgerAsset.Star, LedgerAsset.Cash];

    /// <summary>The asset an "account_assets" column holds, or null for a column the ledger does not keep.</summary>
    public static LedgerAsset? AssetOf(string column)
    {
        foreach (var asset in AssetColumns)
            if (Column(asset) == column) return asset;
        return null;
    }

    /// <summary>
    /// An opening row for every balance a database made before the ledger already holds, so its
    /// accounts add up from here on (when <see cref="DatabaseSchema"/> makes the table).
    /// </summary>
    public static void OpenCarriedBalances(SqliteConnection c, SqliteTransaction tx)
    {
        var at = Stamp();
        if (TableExists(c, tx, "room_accounts"))
            Sql.Exec(c, tx, "INSERT INTO account_ledger (gsn, asset, amount, balance, kind, at) SELECT gsn, 'money', money, money, 'carried', $at FROM room_accounts WHERE money <> 0",
                ("$at", at));
        if (TableExists(c, tx, "account_assets"))
            foreach (var asset in AssetColumns)
                if (ColumnExists(c, tx, Column(asset)))
                    // The names come from the fixed lists above, never from outside.
                    Sql.Exec(c, tx, $"""
                        INSERT INTO account_ledger (gsn, asset, amount, balance, kind, at)
                        SELECT gsn, '{Name(asset)}', {Column(asset)}, {Column(asset)}, 'carried', $at FROM account_assets WHERE {Column(asset)} <> 0
                        """, ("$at", at));
    }

    private static bool TableExists(SqliteConnection c, SqliteTransaction tx, string name) =>
        Sql.Scalar(c, tx, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = $n", ("$n", name)) == 1;

    private static bool ColumnExists(SqliteConnection c, SqliteTransaction tx, string column) =>
        Sql.Scalar(c, tx, "SELECT count(*) FROM pragma_table_info('account_assets') WHERE name = $n", ("$n", column)) == 1;

    /// <summary>Writes one row; a change of nothing writes none.</summary>
    public static void Write(SqliteConnection c, long gsn, LedgerAsset asset, long amount, long balance, LedgerNote note, SqliteTransaction? tx = null)
    {
        if (amount == 0) return;
        Sql.Exec(c, tx, "INSERT INTO account_ledger (gsn, asset, amount, balance, kind, ref, at) VALUES ($g, $a, $n, $b, $k, $r, $at)",
            ("$g", gsn), ("$a", Name(asset)), ("$n", amount), ("$b", balance), ("$k", note.Kind), ("$r", note.Ref), ("$at", Stamp()));
    }

    /// <summary>Gives the account's last row of <paramref name="kind"/>, when it has no reference yet, the one it belongs to (a hand's stored result).</summary>
    public static void Refer(SqliteConnection c, long gsn, string kind, string reference) =>
        Sql.Exec(c, null, """
            UPDATE account_ledger SET ref = $r
            WHERE id = (SELECT max(id) FROM account_ledger WHERE gsn = $g AND asset = 'money') AND kind = $k AND ref = ''
            """, ("$r", reference), ("$g", gsn), ("$k", kind));

    private static string Stamp() => DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
}
