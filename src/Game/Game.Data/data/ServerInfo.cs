using Matgo.Core;

namespace Matgo.Game.Data;

/// <summary>Where a server is: gateway port, web API domain and remote asset bundles.</summary>
public class ServerInfo_0
{
    public enum ServerType { LIVE = 0, REVIEW = 1, TQ = 2, QA = 3, DEV = 4, LOCAL = 5 }

    public const int DefaultPort = 20001;

    public string Name = "";
    public int Port = DefaultPort;
    /// <summary>True for the built-in default description; nothing reads it.</summary>
    public bool Recovery = true;
    public string BundlePath = "";
    protected string apiDomain = DefaultDomain;

    /// <summary>The default API domain: a setting of the build (the embedded local server unless changed).</summary>
    public static string DefaultDomain => QTL_Environment.Instance.localDomain;

    /// <summary>The default gateway host: a setting of the build.</summary>
    public static string DefaultHost => QTL_Environment.Instance.localHost;

    public string Domain
    {
        get => apiDomain;
        set => apiDomain = value ?? "";
    }
}

public class ServerInfo : ServerInfo_0
{
    public string[] Hosts = { DefaultHost };

    /// <summary>One entry of the patch information's "QRVGatewayInfoList".</summary>
    public static ServerInfo FromGatewayEntry(JsonDictionary entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var ip2 = entry.GetString("IP2");
        return new ServerInfo
        {
            Name = entry.GetString("ServerName"),
            Domain = entry.GetString("Domain"),
            Port = (int)entry.GetLong("Port"),
            Hosts = ip2.Length == 0 ? new[] { entry.GetString("IP1") } : new[] { entry.GetString("IP1"), ip2 },
            Recovery = false,
            BundlePath = "",
        };
    }

    /// <summary>The servers of the list by name; the first entry of a name wins.</summary>
    public static Dictionary<string, ServerInfo> ParseGatewayList(JsonList? list)
    {
        var servers = new Dictionary<string, ServerInfo>(StringComparer.Ordinal);
        if (list == null) return servers;
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (entry == null) continue;
            var server = FromGatewayEntry(entry);
            servers.TryAdd(server.Name, server);
        }
        return servers;
    }

    /// <summary>The named server of the list, or the built-in default when the name is missing or unknown.</summary>
    public static ServerInfo Choose(Dictionary<string, ServerInfo> servers, string? name) =>
        name != null && servers.TryGetValue(name, out var server) ? server : new ServerInfo();
}
