using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Matgo.LocalServer.Http;

namespace Matgo.LocalServer.Content;

/// <summary>
/// The content host over HTTP on 127.0.0.1: the patch document, the catalogs and bundles (GET and
/// HEAD) and pictures. Paths are looked up by name in memory, never on disk. Tests can make paths
/// fail a number of times, hide bundles and read what was asked.
/// </summary>
public sealed class ContentHttpServer : LoopbackHttpServer
{
    private readonly ConcurrentDictionary<string, (int Count, int Status)> failures = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, bool> hidden = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> requests = new();

    public ContentHttpServer(int port = 0, Action<string>? log = null) : base("content", port, log)
    {
    }

    /// <summary>The host that answers the POSTs sent here (the portal), so one address serves the whole web host.</summary>
    public LoopbackHttpServer? PostHost { get; set; }

    /// <summary>Set before the first request (the endpoints need the host's own address).</summary>
    public ContentLibrary? Library { get; set; }

    public string PatchUrl => BaseUrl + "/" + ContentLibrary.GameCode + "/upload/" + ContentLibrary.GameCode + ".txt";
    public string ReviewPatchUrl => BaseUrl + "/review/" + ContentLibrary.GameCode + "/upload/" + ContentLibrary.GameCode + ".txt";
    public string BundlePath => BaseUrl + "/bundles/" + ContentLibrary.Version;

    /// <summary>"METHOD /path" of every request, in order of arrival.</summary>
    public IReadOnlyList<string> Requests => requests.ToArray();

    public int CountOf(string method, string path) => requests.Count(r => r == method + " " + path);

    /// <summary>The next <paramref name="count"/> requests of the path answer with the status.</summary>
    public void FailNext(string path, int count, int status = 500) => failures[path] = (count, status);

    /// <summary>Answers not-found for the bundle (GET and HEAD).</summary>
    public void Hide(string bundleName) => hidden[bundleName] = true;

    private (int Status, string Type, byte[] Body) Answer(string method, string path)
    {
        var library = Library;
        if (library == null) return (503, "text/plain", Encoding.UTF8.GetBytes("no content"));
        if (failures.TryGetValue(path, out var f) && f.Count > 0)
        {
            failures[path] = (f.Count - 1, f.Status);
            return (f.Status, "text/plain", Encoding.UTF8.GetBytes("failure"));
        }
        if (method == "GET" && (path == "/" + ContentLibrary.GameCode + "/upload/" + ContentLibrary.GameCode + ".txt"
                                || path == "/review/" + ContentLibrary.GameCode + "/upload/" + ContentLibrary.GameCode + ".txt"))
            return (200, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(library.PatchText));

        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 2 && parts[0] == "images" && library.Pictures.TryGetValue(parts[1], out var png))
            return (200, "image/png", png);
        if (parts.Length == 4 && parts[0] == "bundles" && parts[1] == ContentLibrary.Version && ContentLibrary.Platforms.Contains(parts[2]))
        {
            if (parts[3] == $"catalog_{ContentLibrary.Version}.json")
                return (200, "application/json; charset=utf-8", Encoding.UTF8.GetBytes(library.Catalog(parts[2])));
            if (!hidden.ContainsKey(parts[3]) && library.Bundles.TryGetValue(parts[3], out var bundle))
                return (200, "application/octet-stream", bundle);
        }
        return (404, "text/plain", Encoding.UTF8.GetBytes("not found"));
    }

    protected override async Task Serve(HttpListenerContext context)
    {
        if (context.Request.HttpMethod == "POST" && PostHost is { } other)
        {
            await other.ServeFor(context).ConfigureAwait(false);
            return;
        }
        var response = context.Response;
        try
        {
            var request = context.Request;
            var path = request.Url?.AbsolutePath ?? "/";
            requests.Enqueue(request.HttpMethod + " " + path);
            (int Status, string Type, byte[] Body) answer;
            if (!IPAddress.IsLoopback(request.RemoteEndPoint.Address)) answer = (403, "text/plain", Array.Empty<byte>());
            else if (request.HttpMethod is not ("GET" or "HEAD")) answer = (405, "text/plain", Array.Empty<byte>());
            else answer = Answer(request.HttpMethod == "HEAD" ? "HEAD" : "GET", path);
            response.StatusCode = answer.Status;
            response.ContentType = answer.Type;
            response.Headers["Cache-Control"] = "no-store";
            response.ContentLength64 = answer.Body.Length;
            if (request.HttpMethod != "HEAD")
                await response.OutputStream.WriteAsync(answer.Body).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            Log?.Invoke("content http: answer failed (" + e.GetType().Name + ")");
        }
        finally
        {
            try { response.Close(); } catch (Exception) { }
        }
    }

    public void Stop() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
