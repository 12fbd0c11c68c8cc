using System.Text;
using Matgo.Core;

namespace Matgo.Game.Portal.Pc;

/// <summary>
/// The launcher's part on the desktop: asks the portal host for a launch token for this device and
/// builds the query the PC shell reads ("wmrx", "ups1", "ups2", "usn", "env", "qvscode").
/// </summary>
public static class PcLauncher
{
    public const string ISSUE_PATH = "/launcher/issue";

    /// <summary>The launcher query, or null (with the reason logged, never the token) when no token was issued.</summary>
    public static async Task<string?> RequestLaunchQueryAsync(string portalBaseUrl, string device, string env = "", string qvsCode = "1000", CancellationToken cancel = default)
    {
        if (!Uri.TryCreate(portalBaseUrl.TrimEnd('/') + ISSUE_PATH, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            AppLog.Warning("launcher: the portal address is not http or https");
            return null;
        }
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            using var body = new StringContent(JSON.ToJson(new JsonDictionary { ["udid"] = device }), Encoding.UTF8, "application/json");
            using var response = await http.PostAsync(uri, body, cancel).ConfigureAwait(false);
            var doc = Json.Deserialize(await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false));
            var value = doc?.GetDictionary("value");
            if (!response.IsSuccessStatusCode || doc == null || doc.GetLong("response_code") != 0 || value == null)
            {
                AppLog.Warning("launcher: no launch token (HTTP " + (int)response.StatusCode + ")");
                return null;
            }
            return BuildQuery(value.GetString("wmrx"), value.GetString("ups1"), value.GetString("ups2"), value.GetString("usn"), env, qvsCode);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            AppLog.Warning("launcher: the portal host did not answer (" + e.GetType().Name + ")");
            return null;
        }
    }

    /// <summary>
    /// The command line the PC shell reads: the given launcher query when there is one, else a fresh
    /// one from the portal host; null when neither is to be had.
    /// </summary>
    public static async Task<string[]?> LauncherCommandLineAsync(string programPath, string? launcherQuery, string portalBaseUrl, string device, CancellationToken cancel = default)
    {
        if (!string.IsNullOrEmpty(launcherQuery))
            return new[] { programPath, launcherQuery };
        var query = await RequestLaunchQueryAsync(portalBaseUrl, device, cancel: cancel).ConfigureAwait(false);
        return query == null ? null : new[] { programPath, query };
    }

    /// <summary>The query in the launcher's key order; values are URL-safe tokens and numbers, written as they are.</summary>
    public static string BuildQuery(string wmrx, string ups1, string ups2, string usn, string env, string qvsCode) =>
        "?wmrx=" + Uri.EscapeDataString(wmrx) + "&ups1=" + Uri.EscapeDataString(ups1) + "&ups2=" + Uri.EscapeDataString(ups2)
        + "&usn=" + Uri.EscapeDataString(usn) + "&env=" + Uri.EscapeDataString(env) + "&qvscode=" + Uri.EscapeDataString(qvsCode);
}
