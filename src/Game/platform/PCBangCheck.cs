using System.Collections;
using System.Net;
using System.Net.Sockets;
using Matgo.Core;

namespace Matgo.Game.Platform;

/// <summary>
/// The PC-room check: asks the checker service (a setting of the build) whether this machine's
/// address is a paid PC room. No flow of the game calls it.
/// </summary>
public static class PCBangCheck
{
    public const string SettingName = "PCBangCheckerUrl";
    public const string NetworkError = "network error or httperror";
    public const string NullAnswer = "howpcbang api's res is null";

    [ProcessLong("a shared HTTP client keeps nothing of the run")]
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>Fetches a body by address; null on a connection or protocol error. Replaceable for tests.</summary>
    public static Func<string, Task<string?>> Fetch { get; set; } = GetBodyAsync;

    static PCBangCheck() => ProcessState.Register(() => Fetch = GetBodyAsync);

    private static async Task<string?> GetBodyAsync(string url)
    {
        try
        {
            using var response = await Http.GetAsync(url).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return null;
            return await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException)
        {
            return null;
        }
    }

    /// <summary>The last IPv4 address of the machine's own name lookup; "" when there is none.</summary>
    public static string LocalAddress()
    {
        try
        {
            var v4 = Dns.GetHostAddresses(Dns.GetHostName()).Where(a => a.AddressFamily == AddressFamily.InterNetwork).ToArray();
            return v4.Length == 0 ? "" : v4[^1].ToString();
        }
        catch (SocketException)
        {
            return "";
        }
    }

    /// <summary>A routine: waits for the answer, then calls back with (is a PC room, detail).</summary>
    public static IEnumerator Run(Action<bool, string> callback, string? localAddress = null)
    {
        var address = localAddress ?? LocalAddress();
        var checker = QTL_Environment.Instance.GetSetting(SettingName);
        var task = Fetch(checker + "api/isHowPcbang?ip=" + Uri.EscapeDataString(address) + "&ppcLevel=PAID");
        yield return task;
        var body = task.IsCompletedSuccessfully ? task.Result : null;
        if (body == null)
        {
            callback(false, NetworkError);
            yield break;
        }
        var json = Json.Deserialize(body);
        if (json == null)
        {
            callback(false, NullAnswer);
            yield break;
        }
        var detail = "ip=" + address + "\n" + body;
        switch (json.GetString("code"))
        {
            case "OK": callback(true, detail); break;
            case "FAIL": callback(false, detail); break;
        }
    }
}
