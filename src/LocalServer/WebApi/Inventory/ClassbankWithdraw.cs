using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.WebApi.Lobby;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Inventory;

/// <summary>
/// "user/classbank_withdraw": the whole class bank into the carried money. "result_code" 1 when it
/// moved, 2 when the bank is empty, 0 when it would pass the carried limit (carried and safe money
/// together); "cur_money" is the carried money afterwards.
/// </summary>
public sealed class ClassbankWithdraw(LobbyStore lobby) : IWebApiWrite
{
    public byte[] Write(WebApiRequest request, SqliteConnection connection)
    {
        var a = lobby.ReadForWrite(connection, request.Gsn);
        var bank = Paybooks.Find(connection, request.Gsn, Paybooks.ClassBank);
        int code;
        if (bank is not { Money: > 0 }) code = 2;
        else if (bank.Money > PaybookWithdraw.Room(a)) code = 0;
        else
        {
            Paybooks.MoveToCarried(lobby, connection, request.Gsn, bank, bank.Money, request.Note());
            a = lobby.ReadForWrite(connection, request.Gsn);
            code = 1;
        }
        var body = new JsonObject { ["result_code"] = code, ["cur_money"] = a.Money };
        return Encoding.UTF8.GetBytes(new JsonObject { ["result"] = 1, ["value"] = new JsonObject { ["classbank_withdraw"] = body } }.ToJsonString());
    }
}
