using System.Globalization;
using System.Text.Json;

namespace Matgo.LocalServer.WebApi.Inventory;

/// <summary>What the money handlers read of a request body: an object, and amounts the client may not stretch.</summary>
internal static class InventoryRequest
{
    /// <summary>The body as an object; anything else is a malformed request.</summary>
    public static JsonDocument Object(WebApiRequest request)
    {
        var doc = JsonDocument.Parse(request.Body.ToArray());
        if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc;
        doc.Dispose();
        throw new FormatException(request.Path + " body is not an object");
    }

    /// <summary>
    /// A whole amount from a JSON number or a decimal text; null when it is missing, not whole, or past
    /// 64 bits. Zero and negative amounts are returned as they are: the caller refuses them.
    /// </summary>
    public static long? Amount(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out var v)) return null;
        return v.ValueKind switch
        {
            JsonValueKind.Number when v.TryGetInt64(out var n) => n,
            JsonValueKind.String when long.TryParse(v.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s) => s,
            _ => null,
        };
    }

    public static string? Text(JsonElement root, string key) =>
        root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
