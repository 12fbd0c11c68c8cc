using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Matgo.LocalServer.Portal;

/// <summary>
/// The portal host over HTTP on 127.0.0.1 only: JSON posts to the portal paths and the form post of
/// the web-token verification. Bodies over 64 KiB are refused.
/// </summary>
public sealed class PortalHttpServer : IAsyncDisposable, IDisposable
{
    public const int MaxBodyBytes = 64 * 1024;

    private readonly HttpListener listener = new();
    private readonly PortalApi api;
    private readonly Action<string>? log;
    private readonly CancellationTokenSource stop = new();
    private Task? loop;

    public PortalHttpServer(PortalApi api, int port = 0, Action<string>? log = null)
    {
        this.api = api;
        this.log = log;
        Port = port > 0 ? port : FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
    }

    /// <summary>The portal host over the given accounts, started (how the embedded LocalServer adds it).</summary>
    public static PortalHttpServer StartFor(Accounts.AccountStore accounts, int port = 0, Action<string>? log = null)
    {
        var server = new PortalHttpServer(new PortalApi(new PortalDirectory(accounts), log: log), port, log);
        server.Start();
        return server;
    }

    public PortalApi Api => api;

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}";

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Start()
    {
        listener.Start();
        loop = Task.Run(AcceptLoop);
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
                log?.Invoke("portal http: accept failed " + e.ErrorCode);
                continue;
            }
            _ = Task.Run(() => Serve(context));
        }
    }

    private async Task Serve(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            var request = context.Request;
            PortalAnswer answer;
            if (!IPAddress.IsLoopback(request.RemoteEndPoint.Address))
                answer = new PortalAnswer(403, PortalApi.Failure(251, "파트너 권한 없음"));
            else if (request.HttpMethod != "POST")
                answer = new PortalAnswer(405, PortalApi.Failure(200, "잘못된 요청입니다."));
            else
            {
                var body = await ReadBody(request).ConfigureAwait(false);
                if (body == null)
                    answer = new PortalAnswer(413, PortalApi.Failure(200, "잘못된 요청입니다."));
                else
                {
                    var path = request.Url?.AbsolutePath ?? "/";
                    var form = path == PortalApi.VerifyPath ? ParseForm(body) : null;
                    answer = api.Handle(path, body, form);
                }
            }
            var bytes = Encoding.UTF8.GetBytes(answer.Body);
            response.StatusCode = answer.Status;
            response.ContentType = "application/json; charset=utf-8";
            response.ContentLength64 = bytes.Length;
            await response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            log?.Invoke("portal http: answer failed (" + e.GetType().Name + ")");
        }
        finally
        {
            try { response.Close(); } catch (Exception) { }
        }
    }

    private static async Task<string?> ReadBody(HttpListenerRequest request)
    {
        if (request.ContentLength64 > MaxBodyBytes)
            return null;
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int n;
        while ((n = await request.InputStream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > MaxBodyBytes)
                return null;
            buffer.Write(chunk, 0, n);
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>The fields of an application/x-www-form-urlencoded body; the last of a repeated field wins.</summary>
    public static Dictionary<string, string> ParseForm(string body)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var piece in body.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = piece.IndexOf('=');
            var key = eq < 0 ? piece : piece[..eq];
            var value = eq < 0 ? "" : piece[(eq + 1)..];
            map[WebUtility.UrlDecode(key)] = WebUtility.UrlDecode(value);
        }
        return map;
    }

    public async ValueTask DisposeAsync()
    {
        if (stop.IsCancellationRequested)
            return;
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (ObjectDisposedException) { }
        if (loop != null)
            await loop.ConfigureAwait(false);
        stop.Dispose();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
