using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.Storage;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Accounts.Lobby;

/// <summary>
/// The carried-money limit ("own_money_limit"), one rule for every grant: money plus safe money may
/// reach the limit, never pass it (a limit of 0 is none). A grant that would pass it is cut to what
/// fits, and the rest goes to the gift box as money, in the grant's own change, whence it can be
/// received once there is room. Moves within the account (the safe box) are no grants.
/// </summary>
public sealed class CarriedMoneyLimit(LobbyStore lobby) : IMoneyCeiling
{
    public const string OverflowTitle = "보유 한도 초과 머니";
    public const int OverflowDays = 30;

    /// <summary>What the limit still lets in for the account, the safe money counted in; never below zero.</summary>
    public static long Room(LobbyAccount a) =>
        a.MoneyLimit <= 0 ? long.MaxValue : (long)Int128.Max(0, (Int128)a.MoneyLimit - a.Money - a.SafeMoney);

    public MoneyChange Fit(SqliteConnection c, MoneyChange change, LedgerNote note)
    {
        if (change is not MoneyChange.Add { Amount: > 0 } add || note.Move) return change;
        var room = Room(lobby.ReadForWrite(c, add.Gsn));
        if (add.Amount <= room) return change;
        InventoryStore.AddGift(c, null, add.Gsn, "money", add.Amount - room, 0, 0, 0, OverflowTitle,
            InventoryStore.Stamp(lobby.Now.AddDays(OverflowDays)));
        return new MoneyChange.Add(add.Gsn, room);
    }
}
