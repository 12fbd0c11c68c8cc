using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Content;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.Gateway;
using Matgo.LocalServer.Portal;
using QRV;

namespace Matgo.LocalServer;

public sealed class LocalServerOptions
{
    /// <summary>Folder of the SQLite database (accounts, tokens, friends).</summary>
    public required string DatabaseFolder { get; init; }

    /// <summary>Fixture folder ("categories.json", "web/"); found next to the program or in the source tree when not given.</summary>
    public string? DataDirectory { get; init; }

    public int TcpPort { get; init; }
    public int WebSocketPort { get; init; }
    public int ScramblerKey { get; init; } = 5;
    public IMonotonicClock Clock { get; init; } = SystemMonotonicClock.Instance;
    public (string Host, int Port)? RedirectLoginsTo { get; init; }
    public bool AnswerPings { get; init; } = true;
    public double CompressionShare { get; init; } = 1.0;
    public int PingIntervalMs { get; init; } = 4000;
    public int IdleTimeoutMs { get; init; } = 30000;
    public string? ClientLogLevel { get; init; }
    /// <summary>Caps on open connections, in all and before login; the gateway's defaults when not given.</summary>
    public int? MaxConnections { get; init; }
    public int? MaxConnectionsBeforeLogin { get; init; }
    /// <summary>The game rooms; null runs the Matgo room with money in the database and recording as <see cref="RecordDirectory"/> says.</summary>
    public IGameRoomFactory? RoomFactory { get; init; }

    /// <summary>Folder where the default rooms record one file per hand; null records nothing.</summary>
    public string? RecordDirectory { get; init; }
    public Action<string>? Log { get; init; }
    public Action<long, short, short>? FrameObserver { get; init; }

    /// <summary>Port of the content host (patch document, catalogs, bundles, pictures); 0 picks a free one.</summary>
    public int ContentPort { get; init; }

    /// <summary>False leaves the content host out.</summary>
    public bool ServeContent { get; init; } = true;

    /// <summary>Port of the portal REST host (logins, launch tokens, web login); 0 picks a free one.</summary>
    public int PortalPort { get; init; }

    /// <summary>False leaves the portal REST host out.</summary>
    public bool ServePortal { get; init; } = true;

    /// <summary>The web API domain the patch document names.</summary>
    public string ApiDomain { get; init; } = "http://127.0.0.1:20080/";
}

/// <summary>LocalServer embedded in a process: start on loopback ports (free ones unless given), read the ports, stop.</summary>
public sealed class LocalServerHost : IAsyncDisposable, IDisposable
{
    private int stopped;

    private readonly MatgoRoomFactory? ownRooms;

    private LocalServerHost(GatewayServer gateway, AccountStore accounts, ContentHttpServer? content, PortalHttpServer? portal, MatgoRoomFactory? ownRooms)
    {
        this.ownRooms = ownRooms;
        Gateway = gateway;
        Accounts = accounts;
        Content = content;
        Portal = portal;
    }

    /// <summary>The portal REST host, when served.</summary>
    public PortalHttpServer? Portal { get; }

    /// <summary>The content host, when served.</summary>
    public ContentHttpServer? Content { get; }

    public LoginScripts LoginScripts => Gateway.Options.LoginScripts;

    public GatewayServer Gateway { get; }
    public AccountStore Accounts { get; }
    public int TcpPort => Gateway.TcpPort;
    public int WebSocketPort => Gateway.WebSocketPort;
    public string TcpUrl => $"tcp://127.0.0.1:{TcpPort}";
    public string WebSocketUrl => $"ws://127.0.0.1:{WebSocketPort}/";

    public static LocalServerHost Start(LocalServerOptions options)
    {
        var accounts = new AccountStore(options.DatabaseFolder);
        var ownRooms = options.RoomFactory == null
            ? MatgoRoomFactory.ForLocalServer(accounts.DatabasePath, options.RecordDirectory, options.Log)
            : null;
        var gateway = new GatewayServer(new GatewayOptions
        {
            ScramblerKey = options.ScramblerKey,
            Clock = options.Clock,
            DataDirectory = options.DataDirectory ?? FindDataDirectory(),
            RedirectLoginsTo = options.RedirectLoginsTo,
            AnswerPings = options.AnswerPings,
            CompressionShare = options.CompressionShare,
            PingIntervalMs = options.PingIntervalMs,
            IdleTimeoutMs = options.IdleTimeoutMs,
            ClientLogLevel = options.ClientLogLevel,
            MaxConnections = options.MaxConnections ?? new GatewayOptions().MaxConnections,
            MaxConnectionsBeforeLogin = options.MaxConnectionsBeforeLogin ?? new GatewayOptions().MaxConnectionsBeforeLogin,
            RoomFactory = options.RoomFactory ?? ownRooms!,
            Log = options.Log,
            FrameObserver = options.FrameObserver,
        }, accounts, options.TcpPort, options.WebSocketPort);
        gateway.Start();
        ContentHttpServer? content = null;
        if (options.ServeContent)
        {
            content = new ContentHttpServer(options.ContentPort, options.Log);
            content.Library = ContentLibrary.FromDataDirectory(options.DataDirectory ?? FindDataDirectory(),
                new ContentEndpoints("127.0.0.1", gateway.TcpPort, options.ApiDomain, content.BaseUrl));
            content.Start();
        }
        var portal = options.ServePortal ? PortalHttpServer.StartFor(accounts, options.PortalPort, options.Log) : null;
        return new LocalServerHost(gateway, accounts, content, portal, ownRooms);
    }

    /// <summary>The fixture folder: "data" beside the program, else src/LocalServer/data above it.</summary>
    public static string? FindDataDirectory()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "data");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "LocalServer", "data");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void Stop() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0) return;
        if (Portal != null) await Portal.DisposeAsync().ConfigureAwait(false);
        if (Content != null) await Content.DisposeAsync().ConfigureAwait(false);
        await Gateway.DisposeAsync().ConfigureAwait(false);
        ownRooms?.Dispose();
    }

    public void Dispose() => Stop();
}
