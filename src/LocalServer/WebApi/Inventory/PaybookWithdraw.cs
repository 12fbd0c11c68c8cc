using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.WebApi.Lobby;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Inventory;

/// <summary>
/// "user/paybook_withdraw" {"paybook_type", "withdraw_money" (a decimal text)}: money of one of the
/// account's bankbooks into the carried money. "result_code" 1 with the bankbooks afterwards; 2 when
/// the amount is above the bankbook's money or would pass the carried limit (carried and safe money
/// together); 3 when the bankbook has expired; 0 for a bankbook the account lacks or an amount that
/// is not a whole number above 0. Only code 1 moves money.
/// </summary>
public sealed class PaybookWithdraw(LobbyStore lobby) : IWebApiWrite
{
    public byte[] Write(WebApiRequest request, SqliteConnection connection)
    {
        using var doc = InventoryRequest.Object(request);
        var type = InventoryRequest.Text(doc.RootElement, "paybook_type");
        var amount = InventoryRequest.Amount(doc.RootElement, "withdraw_money");
        var a = lobby.ReadForWrite(connection, request.Gsn);
        var book = Paybooks.IsBankbook(type) ? Paybooks.Find(connection, request.Gsn, type!) : null;
        int code;
        if (book is null || amount is not > 0) code = 0;
        else if (Paybooks.Expired(book, lobby.Now)) code = 3;
        else if (amount > book.Money || amount > Room(a)) code = 2;
        else
        {
            Paybooks.MoveToCarried(lobby, connection, request.Gsn, book, amount.Value, request.Note());
            a = lobby.ReadForWrite(connection, request.Gsn);
            code = 1;
        }
        var body = code == 1 ? Paybooks.Info(a, Paybooks.Of(connection, request.Gsn), lobby.Now) : new JsonObject { ["result_code"] = code };
        return Encoding.UTF8.GetBytes(new JsonObject { ["result"] = 1, ["value"] = new JsonObject { ["paybook_withdraw"] = body } }.ToJsonString());
    }

    /// <summary>What the carried limit still takes, the safe money counted in; never below zero.</summary>
    internal static long Room(LobbyAccount a) => CarriedMoneyLimit.Room(a);
}
