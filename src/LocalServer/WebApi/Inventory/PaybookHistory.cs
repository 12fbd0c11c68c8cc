/*
 * Answers a read request with the stored withdrawals of one bankbook as JSON; the type is checked
 * before the database is asked, and nothing is written.
 */
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.WebApi.Lobby;

namespace Matgo.LocalServer.WebApi.Inventory;

/// <summary>"user/paybook_his" {"paybook_type"}: the last four withdrawals of one of the account's bankbooks, newest first.</summary>
public sealed class PaybookHistory(LobbyStore lobby) : IWebApiRead
{
    public const int Shown = 4;

    public byte[] Handle(WebApiRequest request)
    {
        using var doc = InventoryRequest.Object(request);
        var type = InventoryRequest.Text(doc.RootElement, "paybook_type");
        // A type that IsBankbook refuses skips the query and gives an empty list, still under
        // "result" 1.
        var rows = Paybooks.IsBankbook(type) ? lobby.Read(c => Paybooks.History(c, request.Gsn, type!, Shown)) : [];
        // The sign is turned for the client: a row with Money -3000 is told as "out_money" 3000.
        var list = new JsonArray(rows.Select(r => (JsonNode)new JsonObject { ["out_date"] = r.At, ["out_money"] = -r.Money, ["rest_money"] = r.Left }).ToArray());
        return Encoding.UTF8.GetBytes(new JsonObject { ["result"] = 1, ["value"] = new JsonObject { ["paybook_his"] = list } }.ToJsonString());
    }
}
