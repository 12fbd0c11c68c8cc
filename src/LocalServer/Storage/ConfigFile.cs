using System.Text.Json;
using System.Text.Json.Nodes;

namespace Matgo.LocalServer.Storage;

/// <summary>One configuration file of the data folder: parsed when present, else its fallback; a file that does not read is logged.</summary>
internal static class ConfigFile
{
    public static T Load<T>(string? dataDirectory, string name, Func<JsonObject, T> parse, T fallback, Action<string>? log)
    {
        var file = dataDirectory == null ? null : Path.Combine(dataDirectory, name);
        if (file == null || !File.Exists(file)) return fallback;
        try
        {
            return JsonNode.Parse(DataFile.ReadText(file)) is JsonObject o ? parse(o) : throw new FormatException("not a JSON object");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            log?.Invoke($"{name} unreadable ({e.Message}); left out");
            return fallback;
        }
    }

    /// <summary>A whole number of the object, its fallback when absent, refused outside [min, max].</summary>
    public static long Number(JsonObject o, string key, long fallback, long min, long max)
    {
        long v = o[key]?.GetValue<long>() ?? fallback;
        return v >= min && v <= max ? v : throw new FormatException($"\"{key}\" is {v}, outside {min} to {max}");
    }

    /// <summary>A value given by its name only: a number would pass an enum's parse for any value.</summary>
    public static T Named<T>(JsonNode? node, string what) where T : struct, Enum
    {
        var name = node?.GetValue<string>();
        return name != null && Enum.GetNames<T>().Contains(name) ? Enum.Parse<T>(name) : throw new FormatException($"no {what} \"{name}\"");
    }
}
