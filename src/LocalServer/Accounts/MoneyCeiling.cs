using Matgo.LocalServer.Storage;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Accounts;

/// <summary>
/// The carried-money limit as every grant meets it: <see cref="SqliteRoomAccounts.Store"/> hands each
/// change here first, on the writer's connection, and stores what comes back.
/// </summary>
public interface IMoneyCeiling
{
    /// <summary>The change cut to what the limit lets in; what it keeps back is put elsewhere in the same change.</summary>
    MoneyChange Fit(SqliteConnection c, MoneyChange change, LedgerNote note);
}

public sealed partial class SqliteRoomAccounts
{
    /// <summary>The limit grants meet; none lets every change in as it is (rooms without a lobby).</summary>
    public IMoneyCeiling? Ceiling { get; set; }
}
