/*
 * Builds its answer from two reads, the account and its bankbook rows, which Paybooks.Info joins
 * into one JSON value.
 */
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.WebApi.Lobby;

namespace Matgo.LocalServer.WebApi.Inventory;

/// <summary>"user/paybook_info": the signed-in account's bankbooks with the carried money and its limit.</summary>
public sealed class PaybookInfo(LobbyStore lobby) : IWebApiRead
{
    public byte[] Handle(WebApiRequest request)
    {
        var a = lobby.Load(request.Gsn);
        var rows = lobby.Read(c => Paybooks.Of(c, request.Gsn));
        // PaybookWithdraw builds its success answer with the same Paybooks.Info, so a change to
        // that shape reaches both requests.
        var value = new JsonObject { ["paybook_info"] = Paybooks.Info(a, rows, lobby.Now) };
        return Encoding.UTF8.GetBytes(new JsonObject { ["result"] = 1, ["value"] = value }.ToJsonString());
    }
}
