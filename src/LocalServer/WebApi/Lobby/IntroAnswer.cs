using System.Text;
using System.Text.Json.Nodes;

namespace Matgo.LocalServer.WebApi.Lobby;

/// <summary>"intro": the configured answer, with "class_compensation_info"."cur_money" read from the session's account.</summary>
public sealed class IntroAnswer(LobbyStore store, WebApiFixtures fixtures) : IWebApiRead
{
    public byte[] Handle(WebApiRequest request)
    {
        var fixture = fixtures.Answer("intro");
        var root = fixture == null ? null : JsonNode.Parse(fixture) as JsonObject;
        root ??= new JsonObject { ["result"] = 1, ["value"] = new JsonObject() };
        if (root["value"] is not JsonObject value) root["value"] = value = new JsonObject();
        if (value["class_compensation_info"] is not JsonObject klass)
            value["class_compensation_info"] = klass = new JsonObject { ["receive_money"] = 0, ["gift_money"] = 0 };
        klass["cur_money"] = store.Load(request.Gsn).Money;
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }
}
