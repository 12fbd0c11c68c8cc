using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Matgo.LocalServer.WebApi.User;

/// <summary>
/// "user/option" {"target_gsn"}: the session's own invitation option; another account's number
/// answers "result" 0, since no account reads another's options.
/// </summary>
public sealed class UserOption(UserOptionStore store) : IWebApiRead
{
    private static readonly byte[] Refused = Encoding.UTF8.GetBytes("{\"result\":0,\"value\":{}}");

    public byte[] Handle(WebApiRequest request)
    {
        using var doc = JsonDocument.Parse(request.Body.ToArray());
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("user/option body is not an object");
        if (!doc.RootElement.TryGetProperty("target_gsn", out var target) || !target.TryGetInt64(out var gsn) || gsn != request.Gsn)
            return Refused;
        var value = new JsonObject { ["user_option"] = new JsonObject { ["option_info"] = store.Get(gsn) } };
        return Encoding.UTF8.GetBytes(new JsonObject { ["result"] = 1, ["key"] = "RES_USROPT", ["value"] = value }.ToJsonString());
    }
}
