using System.Text;
using System.Text.Json.Nodes;

namespace Matgo.LocalServer.WebApi.User;

/// <summary>"user/hash": the hash the game's pages carry, made for the session's account so that a page can tell it is that account's.</summary>
public sealed class UserHash(Portal.QuilnCash.QuilnCashPages pages) : IWebApiRead
{
    public byte[] Handle(WebApiRequest request) => Encoding.UTF8.GetBytes(new JsonObject
    {
        ["result"] = 1, ["message"] = "ok",
        ["value"] = new JsonObject { ["gen_hash"] = new JsonObject { ["hash"] = pages.PageHash(request.Gsn) } },
    }.ToJsonString());
}
