/*
 * Hands the requested amount to Safebox.Move, the code deposits use too, with the direction
 * reversed.
 */
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.WebApi.Lobby;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Inventory;

/// <summary>"user/safebox_withdraw" {"withdraw_money"}: safe-box money into the carried money.</summary>
public sealed class SafeboxWithdraw(LobbyStore lobby) : IWebApiWrite
{
    public byte[] Write(WebApiRequest request, SqliteConnection connection)
    {
        using var doc = InventoryRequest.Object(request);
        // With deposit false, an accepted 500 is booked as -500 on the safe and +500 on the
        // carried money.
        return Safebox.Move(lobby, connection, request.Gsn, InventoryRequest.Amount(doc.RootElement, "withdraw_money"), deposit: false, request.Note());
    }
}
