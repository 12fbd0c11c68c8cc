using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;

namespace Matgo.LocalServer.Http;

/// <summary>
/// The Kestrel host of LocalServer's web sites, on 127.0.0.1 only, one port a site. Kestrel holds
/// the limits (<see cref="LoopbackWebLimits"/>); this host adds what HTTP on loopback needs on top:
/// a request naming another host is not found, and a client that goes away ends its request quietly.
/// Kestrel runs without the generic host, so starting it costs little more than the listening sockets.
/// </summary>
public sealed class LoopbackWebHost : IHttpApplication<HttpContext>, IAsyncDisposable, IDisposable
{
    private readonly KestrelServer server;
    private readonly List<(LoopbackSite Site, LoopbackRoutes Routes, ListenOptions Listen)> bindings = [];
    private readonly Action<string>? log;
    private readonly LoopbackConnectionPlaces places;
    // Filled once the ports are bound; until then no client can know them.
    private volatile Dictionary<int, LoopbackRoutes> sites = [];
    private int stopped;

    private LoopbackWebHost(IReadOnlyList<LoopbackSite> sites, LoopbackWebLimits limits, Action<string>? log)
    {
        this.log = log;
        places = new LoopbackConnectionPlaces(limits.MaxConcurrentConnections, limits.MaxConnectionsPerAddress, log);
        var options = new KestrelServerOptions { AddServerHeader = false };
        limits.ApplyTo(options.Limits);
        foreach (var site in sites)
        {
            var routes = new LoopbackRoutes();
            site.Map(routes);
            // Port 0 is bound by the system itself, so no other listener can take the port in between.
            options.Listen(IPAddress.Loopback, site.Port, listen =>
            {
                listen.Protocols = HttpProtocols.Http1;
                listen.Use(next => async connection =>
                {
                    if (!places.TryEnter(connection)) return;
                    try { await next(connection).ConfigureAwait(false); }
                    finally { places.Leave(connection); }
                });
                bindings.Add((site, routes, listen));
            });
        }
        var transport = new SocketTransportFactory(Options.Create(new SocketTransportOptions()), NullLoggerFactory.Instance);
        server = new KestrelServer(Options.Create(options), transport, NullLoggerFactory.Instance);
    }

    /// <summary>Connections open now, and those of them in the middle of a request.</summary>
    public (int Open, int InRequest) Connections => places.Count;

    /// <summary>Starts Kestrel on every site's port; a site that asked for port 0 learns the one it got.</summary>
    public static LoopbackWebHost Start(IReadOnlyList<LoopbackSite> sites, LoopbackWebLimits? limits = null, Action<string>? log = null)
    {
        var host = new LoopbackWebHost(sites, limits ?? new LoopbackWebLimits(), log);
        host.server.StartAsync(host, CancellationToken.None).GetAwaiter().GetResult();
        var bound = new Dictionary<int, LoopbackRoutes>();
        foreach (var (site, routes, listen) in host.bindings)
        {
            site.Port = listen.IPEndPoint!.Port;
            bound[site.Port] = routes;
        }
        host.sites = bound;
        return host;
    }

    private static string HostOf(int port) => "127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    HttpContext IHttpApplication<HttpContext>.CreateContext(IFeatureCollection features) => new DefaultHttpContext(features);

    void IHttpApplication<HttpContext>.DisposeContext(HttpContext context, Exception? exception) { }

    async Task IHttpApplication<HttpContext>.ProcessRequestAsync(HttpContext context)
    {
        var connection = context.Connection;
        var request = context.Request;
        // Kestrel listens on loopback only; the checks below hold whatever it is given.
        if (connection.RemoteIpAddress == null || !IPAddress.IsLoopback(connection.RemoteIpAddress))
        {
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }
        // As a listener bound to http://127.0.0.1:port/ answers: any other Host is not found here.
        if (!sites.TryGetValue(connection.LocalPort, out var routes)
            || !string.Equals(request.Host.Value, HostOf(connection.LocalPort), StringComparison.OrdinalIgnoreCase))
        {
            // ... and the connection closes: whoever names another host is no client of ours.
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            context.Response.Headers.Connection = "close";
            return;
        }
        places.RequestStarted(connection.Id);
        try
        {
            await routes.Find(request.Method, request.Path.Value ?? "/")(context).ConfigureAwait(false);
        }
        catch (Exception e) when (context.RequestAborted.IsCancellationRequested && e is OperationCanceledException or IOException)
        {
            log?.Invoke($"http {Printable(request.Path)}: client went away ({e.GetType().Name})");
        }
        catch (Microsoft.AspNetCore.Http.BadHttpRequestException e) when (!context.Response.HasStarted)
        {
            // A limit of Kestrel's met while a handler read the body: its status, and the connection closes.
            log?.Invoke($"http {Printable(request.Path)}: refused ({e.StatusCode})");
            context.Response.StatusCode = e.StatusCode;
        }
        catch (Exception e) when (!context.Response.HasStarted)
        {
            log?.Invoke($"http {Printable(request.Path)}: failed ({e.GetType().Name}: {e.Message})");
            context.Response.StatusCode = StatusCodes.Status500InternalServerError;
        }
        finally
        {
            places.RequestEnded(connection.Id);
        }
    }

    // The path arrives percent-decoded: a client must not write lines of its own into the log.
    private static string Printable(PathString path)
    {
        var text = path.Value ?? "/";
        if (text.Length > 120) text = text[..120] + "...";
        return string.Create(text.Length, text, (span, t) =>
        {
            for (var i = 0; i < t.Length; i++) span[i] = char.IsControl(t[i]) ? '?' : t[i];
        });
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0) return;
        using (var grace = new CancellationTokenSource(TimeSpan.FromSeconds(2)))
        {
            try { await server.StopAsync(grace.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { /* requests still running are cut */ }
        }
        server.Dispose();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
