using System.Net;
using System.Net.Sockets;

namespace Matgo.LocalServer.Http;

/// <summary>
/// An HTTP listener on 127.0.0.1 only, on a given or a free port: the accept loop and the shutdown
/// that the local hosts (portal, content) share. Each request is served on the thread pool.
/// </summary>
public abstract class LoopbackHttpServer : IAsyncDisposable, IDisposable
{
    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new();
    private Task? loop;

    protected LoopbackHttpServer(string name, int port, Action<string>? log)
    {
        Name = name;
        Log = log;
        Port = port > 0 ? port : FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
    }

    /// <summary>Prefix of this host's log lines.</summary>
    protected string Name { get; }
    protected Action<string>? Log { get; }

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}";

    public void Start()
    {
        listener.Start();
        loop = Task.Run(AcceptLoop);
    }

    /// <summary>Answers one request and closes its response, whatever happens.</summary>
    protected abstract Task Serve(HttpListenerContext context);

    /// <summary>Answers a request another host received (one address for several hosts).</summary>
    public Task ServeFor(HttpListenerContext context) => Serve(context);

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception) when (stop.IsCancellationRequested || !listener.IsListening)
            {
                return;
            }
            catch (HttpListenerException e)
            {
                Log?.Invoke($"{Name} http: accept failed {e.ErrorCode}");
                continue;
            }
            _ = Task.Run(() => Serve(context));
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (stop.IsCancellationRequested) return;
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (ObjectDisposedException) { }
        if (loop != null) { try { await loop.ConfigureAwait(false); } catch (Exception) { } }
        stop.Dispose();
        GC.SuppressFinalize(this);
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
