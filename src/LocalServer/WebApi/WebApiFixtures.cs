using System.Text;
using System.Text.Json;

namespace Matgo.LocalServer.WebApi;

/// <summary>Web API answers read once from JSON files; a request's path only ever selects among them,
/// so no part of a request reaches the file system.</summary>
public sealed class WebApiFixtures
{
    private static readonly string[] Prefixes = ["/api/xvkr/", "/napi/xvkr/"];
    private readonly Dictionary<string, byte[]> answers = new(StringComparer.Ordinal);

    public WebApiFixtures(string? directory, Action<string>? log = null)
    {
        if (directory == null || !Directory.Exists(directory)) return;
        foreach (var file in Directory.EnumerateFiles(directory, "*.json", SearchOption.AllDirectories))
        {
            var key = Path.GetRelativePath(directory, file).Replace('\\', '/');
            key = key[..^".json".Length];
            try
            {
                var text = Storage.DataFile.ReadText(file);
                using (JsonDocument.Parse(text)) { }
                answers[key] = Encoding.UTF8.GetBytes(text);
            }
            catch (Exception e) when (e is JsonException or IOException)
            {
                log?.Invoke($"web fixture {key} skipped: {e.Message}");
            }
        }
    }

    public IReadOnlyCollection<string> Paths => answers.Keys;

    public void Set(string path, string json) => answers[path] = Encoding.UTF8.GetBytes(json);

    /// <summary>The API path of an address: what follows the API prefix, up to the "#" serial.</summary>
    public static string? PathOf(string? url)
    {
        if (string.IsNullOrEmpty(url)) return null;
        foreach (var prefix in Prefixes)
        {
            var i = url.IndexOf(prefix, StringComparison.Ordinal);
            if (i < 0) continue;
            var rest = url[(i + prefix.Length)..];
            var hash = rest.IndexOf('#');
            return hash < 0 ? rest : rest[..hash];
        }
        return null;
    }

    /// <summary>The request serial of an address: the decimal number after its "#", or null when there is none.</summary>
    public static int? SerialOf(string? url)
    {
        var hash = url?.LastIndexOf('#') ?? -1;
        if (hash < 0) return null;
        var digits = url.AsSpan(hash + 1);
        return digits.Length is > 0 and <= 9 && !digits.ContainsAnyExceptInRange('0', '9')
            ? int.Parse(digits, System.Globalization.CultureInfo.InvariantCulture) : null;
    }

    /// <summary>The fixture of an API path (see <see cref="PathOf"/>), or null.</summary>
    public byte[]? Answer(string path) => answers.TryGetValue(path, out var body) ? body : null;
}
