using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.WebApi.Lobby;

namespace Matgo.LocalServer.WebApi.Store;

/// <summary>"quilncash/info": the session's portal cash, its total and four parts, as stored.</summary>
public sealed class QuilnCashInfo(LobbyStore lobby) : IWebApiRead
{
    public byte[] Handle(WebApiRequest request) => Encoding.UTF8.GetBytes(new JsonObject
    {
        ["result"] = 1,
        ["value"] = new JsonObject { ["quiln_cash_info"] = SimpleAssetInfo.QuilnCashInfo(lobby.Load(request.Gsn)) },
    }.ToJsonString());
}
