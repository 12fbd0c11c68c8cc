/*
 * Takes the amount from the body and leaves the limit checks, both bookings and the answer to
 * Safebox.Move.
 */
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.WebApi.Lobby;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Inventory;

/// <summary>"user/safebox_deposit" {"deposit_money"}: carried money into the safe box.</summary>
public sealed class SafeboxDeposit(LobbyStore lobby) : IWebApiWrite
{
    public byte[] Write(WebApiRequest request, SqliteConnection connection)
    {
        using var doc = InventoryRequest.Object(request);
        // A null amount or one not above 0 is passed on; Move answers it with "result_code" 0.
        return Safebox.Move(lobby, connection, request.Gsn, InventoryRequest.Amount(doc.RootElement, "deposit_money"), deposit: true, request.Note());
    }
}
