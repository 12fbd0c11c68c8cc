using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Matgo.LocalServer.WebApi.Events;

/// <summary>What the events' handlers share: the answers' shape and reading a number of the body.</summary>
internal static class EventAnswers
{
    public static byte[] Answer(JsonObject value, string? key = null)
    {
        var root = new JsonObject { ["result"] = 1 };
        if (key != null) root["key"] = key;
        root["value"] = value;
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    public static byte[] Refused() => Encoding.UTF8.GetBytes(new JsonObject { ["result"] = 0, ["value"] = new JsonObject() }.ToJsonString());

    /// <summary>A whole number of the body's object, as a number or its decimal text; null when missing, neither, or the body is no object.</summary>
    public static long? Long(WebApiRequest request, string key)
    {
        using var doc = Inventory.InventoryAnswers.Body(request, request.Path);
        return Inventory.InventoryAnswers.Long(doc.RootElement, key);
    }

    public static string Text(WebApiRequest request, string key)
    {
        using var doc = Inventory.InventoryAnswers.Body(request, request.Path);
        return doc.RootElement.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
    }
}
