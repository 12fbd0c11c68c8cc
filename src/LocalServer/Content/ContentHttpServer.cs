using System.Collections.Concurrent;
using System.Text;
using Matgo.LocalServer.Http;
using Microsoft.AspNetCore.Http;

namespace Matgo.LocalServer.Content;

/// <summary>
/// The content site on 127.0.0.1: the patch document, the catalogs and bundles (GET and
/// HEAD) and pictures. Paths are looked up by name in memory, never on disk. Tests can make paths
/// fail a number of times, hide bundles and, through a bounded log they install, read what was asked.
/// </summary>
public sealed class ContentHttpServer : LoopbackSite
{
    private readonly ConcurrentDictionary<string, (int Count, int Status)> failures = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, bool> hidden = new(StringComparer.Ordinal);

    public ContentHttpServer(int port = 0, Action<string>? log = null) : base("content", port, log)
    {
    }

    /// <summary>Set before the first request (the endpoints need the host's own address).</summary>
    public ContentLibrary? Library { get; set; }

    public string PatchUrl => BaseUrl + "/" + ContentLibrary.GameCode + "/upload/" + ContentLibrary.GameCode + ".txt";
    public string ReviewPatchUrl => BaseUrl + "/review/" + ContentLibrary.GameCode + "/upload/" + ContentLibrary.GameCode + ".txt";
    public string BundlePath => BaseUrl + "/bundles/" + ContentLibrary.Version;

    /// <summary>Keeps nothing until a test installs a log: no request history grows with what clients send.</summary>
    private volatile ContentRequestLog? requestLog;

    /// <summary>Starts keeping the last <paramref name="capacity"/> requests (GET and HEAD) from now on, for a test to read.</summary>
    public ContentRequestLog RecordRequests(int capacity = ContentRequestLog.DefaultCapacity) => requestLog = new ContentRequestLog(capacity);

    /// <summary>The next <paramref name="count"/> requests of the path answer with the status.</summary>
    public void FailNext(string path, int count, int status = 500) => failures[path] = (count, status);

    /// <summary>Answers not-found for the bundle (GET and HEAD).</summary>
    public void Hide(string bundleName) => hidden[bundleName] = true;

    private (int Status, string Type, byte[] Body) Answer(string method, string path, string game = "")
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

        if (GameRulePages.TryGet(path, game, out var page))
            return (200, "text/html; charset=utf-8", page);
        if (PromotionPages.TryGet(path, out var promotion))
            return (200, "text/html; charset=utf-8", promotion);

        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 2 && parts[0] == "images" && library.Pictures.TryGetValue(parts[1], out var png))
            return (200, "image/png", png);
        // The mail's whole stamps, by number: "/qjy/xvkr/stamp/NAME.png".
        if (parts is ["qjy", "xvkr", "stamp", var stampFile] && library.Pictures.TryGetValue("stamp_" + stampFile, out var stampPng))
            return (200, "image/png", stampPng);
        if (parts.Length == 4 && parts[0] == "bundles" && parts[1] == ContentLibrary.Version && ContentLibrary.Platforms.Contains(parts[2]))
        {
            if (parts[3] == $"catalog_{ContentLibrary.Version}.json")
                return (200, "application/json; charset=utf-8", Encoding.UTF8.GetBytes(library.Catalog(parts[2])));
            if (!hidden.ContainsKey(parts[3]) && library.Bundles.TryGetValue(parts[3], out var bundle))
                return (200, "application/octet-stream", bundle);
        }
        return (404, "text/plain", Encoding.UTF8.GetBytes("not found"));
    }

    // One catch-all for GET and HEAD: the name is looked up in memory, so no path reaches the disk.
    /// <summary>The portal whose POST paths this site routes too, so one address is the whole web host; set before the host starts.</summary>
    public Portal.PortalHttpServer? Portal { get; set; }

    /// <summary>The ad network's reward callbacks; set once the database is open (refused until then).</summary>
    public WebApi.Ads.AdRewardCallback? AdRewards { get; set; }

    protected internal override void Map(LoopbackRoutes routes)
    {
        Portal?.MapEndpoints(routes);
        routes.Map("POST", WebApi.Ads.AdRewardCallback.Path, context => AdRewards is { } rewards ? rewards.Handle(context) : HttpAnswer.Write(context, StatusCodes.Status503ServiceUnavailable, "text/plain", []));
        routes.Otherwise(Serve);
    }

    private Task Serve(HttpContext context)
    {
        var request = context.Request;
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
            return HttpAnswer.Write(context, StatusCodes.Status405MethodNotAllowed, "text/plain", []);
        var path = request.Path.Value ?? "/";
        var head = HttpMethods.IsHead(request.Method);
        requestLog?.Add(head ? "HEAD" : "GET", path);
        var answer = Answer(head ? "HEAD" : "GET", path, request.Query["game"].ToString());
        context.Response.Headers.CacheControl = "no-store";
        return HttpAnswer.Write(context, answer.Status, answer.Type, answer.Body, withBody: !head);
    }

    public void Stop() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}

/// <summary>The last requests of the content site, as many as its capacity; a longer path is kept cut.</summary>
public sealed class ContentRequestLog
{
    public const int DefaultCapacity = 256;
    public const int MaxPathLength = 512;

    private readonly string[] ring;
    private readonly object gate = new();
    private long count;

    public ContentRequestLog(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        ring = new string[capacity];
    }

    internal void Add(string method, string path)
    {
        var entry = method + " " + (path.Length > MaxPathLength ? path[..MaxPathLength] : path);
        lock (gate) ring[count++ % ring.Length] = entry;
    }

    /// <summary>"METHOD /path" of the requests kept, oldest first.</summary>
    public IReadOnlyList<string> Requests
    {
        get
        {
            lock (gate)
            {
                var kept = (int)Math.Min(count, ring.Length);
                return Enumerable.Range(0, kept).Select(i => ring[(count - kept + i) % ring.Length]).ToArray();
            }
        }
    }

    public int CountOf(string method, string path) => Requests.Count(r => r == method + " " + path);
}
