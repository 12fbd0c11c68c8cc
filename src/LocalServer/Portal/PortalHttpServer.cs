using System.Net;
using System.Text;
using Matgo.LocalServer.Http;

namespace Matgo.LocalServer.Portal;

/// <summary>
/// The portal host over HTTP on 127.0.0.1 only: JSON posts to the portal paths and the form post of
/// the web-token verification. Bodies over 64 KiB are refused.
/// </summary>
public sealed class PortalHttpServer : LoopbackHttpServer
{
    public const int MaxBodyBytes = 64 * 1024;

    private readonly PortalApi api;

    public PortalHttpServer(PortalApi api, int port = 0, Action<string>? log = null) : base("portal", port, log)
    {
        this.api = api;
    }

    /// <summary>The portal host over the given accounts, started (how the embedded LocalServer adds it).</summary>
    public static PortalHttpServer StartFor(Accounts.AccountStore accounts, int port = 0, Action<string>? log = null)
    {
        var server = new PortalHttpServer(new PortalApi(new PortalDirectory(accounts), log: log), port, log);
        server.Start();
        return server;
    }

    public PortalApi Api => api;

    protected override async Task Serve(HttpListenerContext context)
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
            Log?.Invoke("portal http: answer failed (" + e.GetType().Name + ")");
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
}
