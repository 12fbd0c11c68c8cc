using System.Net;
using System.Text;
using Matgo.LocalServer.Http;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Matgo.LocalServer.Portal;

/// <summary>
/// The portal site on 127.0.0.1 only: JSON posts to the portal paths and the form post of the
/// web-token verification, one endpoint a path. Bodies over the host's limit (64 KiB) are refused.
/// </summary>
public sealed class PortalHttpServer : LoopbackSite
{
    public const int MaxBodyBytes = 64 * 1024;

    private readonly Task<PortalApi> api;

    public PortalHttpServer(PortalApi api, int port = 0, Action<string>? log = null) : this(Task.FromResult(api), port, log)
    {
    }

    /// <summary>A site whose paths answer once <paramref name="api"/> is there (the embedded LocalServer
    /// opens its database while Kestrel starts).</summary>
    internal PortalHttpServer(Task<PortalApi> api, int port, Action<string>? log) : base("portal", port, log)
    {
        this.api = api;
    }

    /// <summary>The portal site over the given accounts, started on a host of its own.</summary>
    public static PortalHttpServer StartFor(Accounts.AccountStore accounts, int port = 0, Action<string>? log = null)
    {
        var server = new PortalHttpServer(new PortalApi(new PortalDirectory(accounts), log: log), port, log);
        server.Start();
        return server;
    }

    public PortalApi Api => api.GetAwaiter().GetResult();

    /// <summary>Hands the API to <paramref name="use"/> once it is made (at once when it is), without waiting for it.</summary>
    public void WhenMade(Action<PortalApi> use) =>
        api.ContinueWith(t => { if (t.IsCompletedSuccessfully) use(t.Result); }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    protected internal override void Map(LoopbackRoutes routes)
    {
        MapEndpoints(routes);
        routes.Otherwise(Refuse);
    }

    /// <summary>The portal's own lines, also routed by a site that shares its address (the content site).</summary>
    internal void MapEndpoints(LoopbackRoutes routes)
    {
        foreach (var path in PortalApi.Paths)
            routes.Map("POST", path, context => Serve(context, path));
        PortalPages.Map(routes);
        FortunePage.Map(routes);
        routes.Map("GET", Care.CarePage.Path, context => ServeCashPage(context, (api, _) =>
            api.CarePage?.Describe(context.Request.Query["gsn"].ToString(), context.Request.Query["hash"].ToString())));
        routes.Map("POST", Care.CarePage.Path, context => ServeCashForm(context, (api, _, body) => api.CarePage?.Take(body)));
        routes.Map("GET", QuilnCash.QuilnCashPages.PayPath, ServeCashPage);
        routes.Map("POST", QuilnCash.QuilnCashPages.ChargePath, ServeCashCharge);
        foreach (var (path, kind) in new[] { (QuilnCash.QuilnCashPages.BuyPath, QuilnCash.QuilnCashPages.BuyKind), (QuilnCash.QuilnCashPages.NowPath, QuilnCash.QuilnCashPages.NowKind) })
        {
            routes.Map("GET", path, context => ServeCashPage(context, pages => pages.PurchasePage(kind, context.Request.Query["t"].ToString())));
            routes.Map("POST", path, context => ServeCashForm(context, (pages, body) => pages.TakePurchasePage(kind, body)));
        }
    }

    // The portal's cash pages answer their description as JSON; the game's page window draws it.
    private Task ServeCashPage(HttpContext context) => ServeCashPage(context, pages => pages.ChargePage(context.Request.Query["t"].ToString()));

    private Task ServeCashPage(HttpContext context, Func<QuilnCash.QuilnCashPages, System.Text.Json.Nodes.JsonObject?> describe) =>
        ServeCashPage(context, (api, pages) => pages == null ? null : describe(pages));

    private async Task ServeCashPage(HttpContext context, Func<PortalApi, QuilnCash.QuilnCashPages?, System.Text.Json.Nodes.JsonObject?> describe)
    {
        var portal = await api.ConfigureAwait(false);
        var page = describe(portal, portal.QuilnCash);
        await Write(context, page == null
            ? new PortalAnswer(403, PortalApi.Failure(403, "잘못된 페이지입니다."))
            : new PortalAnswer(200, page.ToJsonString())).ConfigureAwait(false);
    }

    private Task ServeCashCharge(HttpContext context) =>
        ServeCashForm(context, (pages, body) => pages.Charge(body, DateTime.Now.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture)));

    private Task ServeCashForm(HttpContext context, Func<QuilnCash.QuilnCashPages, System.Text.Json.Nodes.JsonObject, string?> take) =>
        ServeCashForm(context, (_, pages, body) => pages == null ? null : take(pages, body));

    private async Task ServeCashForm(HttpContext context, Func<PortalApi, QuilnCash.QuilnCashPages?, System.Text.Json.Nodes.JsonObject, string?> take)
    {
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            limit.MaxRequestBodySize = Math.Min(limit.MaxRequestBodySize ?? MaxBodyBytes, MaxBodyBytes);
        var portal = await api.ConfigureAwait(false);
        string? close = null;
        try
        {
            var body = System.Text.Json.Nodes.JsonNode.Parse(await ReadBody(context).ConfigureAwait(false)) as System.Text.Json.Nodes.JsonObject;
            if (body != null)
                close = take(portal, portal.QuilnCash, body);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or BadHttpRequestException)
        {
        }
        await Write(context, close == null
            ? new PortalAnswer(400, PortalApi.Failure(400, "충전하지 못했습니다."))
            : new PortalAnswer(200, new System.Text.Json.Nodes.JsonObject { ["close"] = close }.ToJsonString())).ConfigureAwait(false);
    }

    private async Task Serve(HttpContext context, string path)
    {
        PortalAnswer answer;
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            limit.MaxRequestBodySize = Math.Min(limit.MaxRequestBodySize ?? MaxBodyBytes, MaxBodyBytes);
        try
        {
            var body = await ReadBody(context).ConfigureAwait(false);
            answer = (await api.ConfigureAwait(false)).Handle(path, body, path == PortalApi.VerifyPath ? ParseForm(body) : null);
        }
        catch (BadHttpRequestException e)
        {
            // Kestrel's limits: a body over the limit, or one that stalls, is refused with its status.
            Log?.Invoke($"portal http: request to {path} refused ({e.StatusCode})");
            answer = new PortalAnswer(e.StatusCode, PortalApi.Failure(200, "잘못된 요청입니다."));
        }
        await Write(context, answer).ConfigureAwait(false);
    }

    // Unknown paths are not found; known ones asked with another method than POST are not allowed.
    private static Task Refuse(HttpContext context)
    {
        var known = PortalApi.Paths.Contains(context.Request.Path.Value ?? "");
        return Write(context, known || !HttpMethods.IsPost(context.Request.Method)
            ? new PortalAnswer(405, PortalApi.Failure(200, "잘못된 요청입니다."))
            : new PortalAnswer(404, PortalApi.Failure(400, "잘못된 경로입니다.")));
    }

    private static Task Write(HttpContext context, PortalAnswer answer) =>
        HttpAnswer.Write(context, answer.Status, "application/json; charset=utf-8", Encoding.UTF8.GetBytes(answer.Body));

    private static async Task<string> ReadBody(HttpContext context)
    {
        using var reader = new StreamReader(context.Request.Body, Encoding.UTF8);
        return await reader.ReadToEndAsync(context.RequestAborted).ConfigureAwait(false);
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
