using System.Text.Json;
using System.Text.Json.Nodes;

namespace Matgo.LocalServer.Portal.Requests;

/// <summary>
/// "/referrer/code" {"event_code": C, E or R}: the install referrer a promoted game's link carries,
/// "referrer=" with the event code and the verified account; any other code is refused.
/// </summary>
public sealed class ReferrerCode : IPortalRequest
{
    private static readonly string[] Codes = ["C", "E", "R"];

    public bool NeedsAccount => true;

    public PortalAnswer Handle(PortalRequest request)
    {
        if (request.Account is not { } account || EventCode(request.Body) is not { } code) return Refuse();
        return new(200, PortalApi.Success(JsonValue.Create("referrer=" + code + "_" + account.Gsn.ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    private static string? EventCode(JsonObject body)
    {
        try
        {
            var text = PortalRequestText.Of(body, "params");
            var p = JsonNode.Parse(string.IsNullOrWhiteSpace(text) ? "{}" : text) as JsonObject;
            var code = p?["event_code"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
            return code != null && Codes.Contains(code, StringComparer.Ordinal) ? code : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static PortalAnswer Refuse() =>
        new(200, new JsonObject { ["response_code"] = 300, ["value"] = new JsonObject { ["error_message"] = "LOGIC_FAIL", ["result_code"] = "100" } }.ToJsonString());
}
