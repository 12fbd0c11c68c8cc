using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts;

namespace Matgo.LocalServer.WebApi.Friends;

/// <summary>"friend/list": the session's own friends as the gateway keeps them, {"list": [{"gsn"}]}.</summary>
public sealed class FriendList(AccountStore accounts) : IWebApiRead
{
    public byte[] Handle(WebApiRequest request)
    {
        var list = new JsonArray();
        foreach (var gsn in accounts.Friends(request.Gsn)) list.Add(new JsonObject { ["gsn"] = gsn });
        return Encoding.UTF8.GetBytes(new JsonObject { ["result"] = 1, ["key"] = "RES_FRIEND_LIST", ["list"] = list }.ToJsonString());
    }
}
