
namespace Matgo.LocalServer.Http;

/// <summary>
/// One site of the loopback web host (portal, content): its own port on 127.0.0.1 and its endpoints.
/// The embedded LocalServer serves all its sites from one <see cref="LoopbackWebHost"/>; a site can
/// also be started alone, on a host of its own.
/// </summary>
public abstract class LoopbackSite : IAsyncDisposable, IDisposable
{
    private LoopbackWebHost? own;

    protected LoopbackSite(string name, int port, Action<string>? log)
    {
        Name = name;
        Log = log;
        Port = port;
    }

    /// <summary>Prefix of this site's log lines.</summary>
    public string Name { get; }
    protected Action<string>? Log { get; }

    /// <summary>The port asked for (0: a free one, known once the host has started), then the one bound.</summary>
    public int Port { get; internal set; }
    public string BaseUrl => $"http://127.0.0.1:{Port}";

    /// <summary>Adds the site's endpoints, one line a path.</summary>
    protected internal abstract void Map(LoopbackRoutes routes);

    /// <summary>Serves this site alone, on a host of its own.</summary>
    public void Start(LoopbackWebLimits? limits = null) => own ??= LoopbackWebHost.Start([this], limits, Log);

    public async ValueTask DisposeAsync()
    {
        var host = Interlocked.Exchange(ref own, null);
        if (host != null) await host.DisposeAsync().ConfigureAwait(false);
        GC.SuppressFinalize(this);
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
