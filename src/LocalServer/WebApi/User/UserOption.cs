using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Matgo.LocalServer.WebApi.User;

/// <summary>
/// "user/option" {"target_gsn"} (a number or its digits): an account's invitation option. Another
/// account's answer holds that option alone, which an inviter needs to know whether invitations are
/// blocked; a target that is no number is refused with "result" 0.
/// </summary>
public sealed class UserOption(UserOptionStore store) : IWebApiRead
{
    private static readonly byte[] Refused = Encoding.UTF8.GetBytes("{\"result\":0,\"value\":{}}");

    public byte[] Handle(WebApiRequest request)
    {
        using var doc = JsonDocument.Parse(request.Body.ToArray());
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("user/option body is not an object");
        if (!doc.RootElement.TryGetProperty("target_gsn", out var target) || Number(target) is not { } gsn || gsn <= 0) return Refused;
        var value = new JsonObject { ["user_option"] = new JsonObject { ["option_info"] = store.Get(gsn) } };
        return Encoding.UTF8.GetBytes(new JsonObject { ["result"] = 1, ["key"] = "RES_USROPT", ["value"] = value }.ToJsonString());
    }

    private static long? Number(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n) ? n
        : e.ValueKind == JsonValueKind.String && long.TryParse(e.GetString(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var s) ? s
        : null;
}
