using System.Text.Json.Nodes;

namespace Matgo.LocalServer.Portal.Requests;

/// <summary>A text field of a forwarded request; "" when it is missing or not a text.</summary>
public static class PortalRequestText
{
    public static string Of(JsonObject body, string key) =>
        body[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";
}
