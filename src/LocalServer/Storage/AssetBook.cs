using Matgo.LocalServer.Accounts;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Storage;

/// <summary>
/// Every change of an account's safe money, dia, marbles, stars and portal cash total
/// ("account_assets"): the column and its ledger row in one step, on the writer's connection inside its
/// change. Money itself goes through <see cref="Accounts.SqliteRoomAccounts.Store"/>, which writes its own row.
/// </summary>
public static class AssetBook
{
    /// <summary>
    /// Adds <paramref name="amount"/> (takes it when negative) and answers the balance after. A change that
    /// would leave the balance below zero, or an account without its asset row, throws: nothing of the
    /// change is kept, never a part of it.
    /// </summary>
    public static long Add(SqliteConnection c, long gsn, LedgerAsset asset, long amount, LedgerNote note)
    {
        if (amount == 0) return Held(c, gsn, asset) ?? 0;
        var held = Held(c, gsn, asset) ?? throw new InvalidOperationException($"account {gsn} has no asset row");
        long after;
        try
        {
            after = checked(held + amount);
        }
        catch (OverflowException)
        {
            throw new InvalidOperationException($"{AccountLedger.Name(asset)} of {gsn} would pass the largest amount");
        }
        if (after < 0) throw new InvalidOperationException($"{AccountLedger.Name(asset)} of {gsn} would go below zero ({held} {amount:+#;-#;0})");
        Put(c, gsn, asset, after);
        AccountLedger.Write(c, gsn, asset, amount, after, note);
        return after;
    }

    /// <summary>Adds the dia, marbles and stars of a grant (each its own row).</summary>
    public static void Grant(SqliteConnection c, long gsn, long dia, long marble, long star, LedgerNote note)
    {
        Add(c, gsn, LedgerAsset.Dia, dia, note);
        Add(c, gsn, LedgerAsset.Marble, marble, note);
        Add(c, gsn, LedgerAsset.Star, star, note);
    }

    /// <summary>Sets the balance (a seed); the ledger takes the difference.</summary>
    public static void Set(SqliteConnection c, long gsn, LedgerAsset asset, long balance, LedgerNote note, SqliteTransaction? tx = null)
    {
        var held = Held(c, gsn, asset, tx) ?? throw new InvalidOperationException($"account {gsn} has no asset row");
        Put(c, gsn, asset, balance, tx);
        AccountLedger.Write(c, gsn, asset, balance - held, balance, note, tx);
    }

    /// <summary>The balance held; null when the account has no asset row.</summary>
    public static long? Held(SqliteConnection c, long gsn, LedgerAsset asset, SqliteTransaction? tx = null) =>
        Sql.Scalar(c, tx, $"SELECT {AccountLedger.Column(asset)} FROM account_assets WHERE gsn = $g", ("$g", gsn));

    // The column names come from the fixed list of the ledger, never from outside.
    private static void Put(SqliteConnection c, long gsn, LedgerAsset asset, long balance, SqliteTransaction? tx = null) =>
        Sql.Exec(c, tx, $"UPDATE account_assets SET {AccountLedger.Column(asset)} = $v WHERE gsn = $g", ("$v", balance), ("$g", gsn));

    /// <summary>The opening rows of a new account's asset row, as it was just inserted.</summary>
    public static void Open(SqliteConnection c, SqliteTransaction? tx, long gsn)
    {
        foreach (var asset in AccountLedger.AssetColumns)
            if (Held(c, gsn, asset, tx) is { } held) AccountLedger.Write(c, gsn, asset, held, held, LedgerNote.Opening, tx);
    }
}
