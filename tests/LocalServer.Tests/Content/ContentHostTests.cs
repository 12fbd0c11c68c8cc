/*
 * Drives a running local server over real HTTP and checks what its content host returns: the patch
 * document, bundle catalogs, web pages, pictures and the portal's login. xUnit creates a new
 * instance for each test case, so each one has its own server and client, and a request log,
 * forced failure or hidden bundle is set on that case's host. Requests whose method or failure
 * status matters go through Send, while plain downloads use the client's string and byte helpers,
 * which throw on a failure status.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text.Json;
using Matgo.LocalServer.Content;
using Matgo.Tests.LocalServer.Gateway;
using Xunit;

namespace Matgo.Tests.LocalServer.Content;

public sealed class ContentHostTests : IDisposable
{
    private readonly ServerUnderTest server = new();
    private readonly HttpClient http = new();

    private ContentHttpServer Host => server.Host.Content!;

    /// <summary>
    /// The path is joined to the base address as it stands, so it must begin with a slash. A
    /// failure status comes back in the response instead of as an exception, and the caller
    /// disposes the response.
    /// </summary>
    private async Task<HttpResponseMessage> Send(HttpMethod method, string path) =>
        await http.SendAsync(new HttpRequestMessage(method, Host.BaseUrl + path));

    [Fact]
    public async Task The_patch_document_names_this_gateway_and_this_content_host()
    {
        using var doc = JsonDocument.Parse(await http.GetStringAsync(Host.PatchUrl));
        var gateway = doc.RootElement.GetProperty("QRVGatewayInfoList")[0];
        Assert.Equal(server.Host.TcpPort, gateway.GetProperty("Port").GetInt32());
        Assert.Equal("127.0.0.1", gateway.GetProperty("IP1").GetString());
        Assert.Equal(Host.BundlePath, doc.RootElement.GetProperty("AssetBundlesInfoList")[0].GetProperty("URL").GetString());
        var stores = doc.RootElement.GetProperty("AppVersionInfoList").EnumerateArray().Select(s => s.GetProperty("Store").GetString()).ToList();
        Assert.Contains("QuilnStore", stores);
        Assert.Contains("GooglePlay", stores);
        Assert.Equal(await http.GetStringAsync(Host.PatchUrl), await http.GetStringAsync(Host.ReviewPatchUrl));
    }

    [Theory]
    [InlineData("Android")]
    [InlineData("StandaloneWindows64")]
    public async Task Each_bundle_of_the_catalog_downloads_with_its_size_and_hash(string platform)
    {
        var baseUrl = $"/bundles/{ContentLibrary.Version}/{platform}";
        using var doc = JsonDocument.Parse(await http.GetStringAsync(Host.BaseUrl + baseUrl + $"/catalog_{ContentLibrary.Version}.json"));
        var bundles = doc.RootElement.GetProperty("Bundles").EnumerateArray().ToList();
        // The count is fixed at two for both platforms, so a bundle added to the library needs a
        // change here too.
        Assert.Equal(2, bundles.Count);
        foreach (var b in bundles)
        {
            // The id holds the literal RemoteLoadPath placeholder and can't be fetched as it is,
            // so the download address is built from the bundle's Name.
            Assert.StartsWith("{RemoteLoadPath}/", b.GetProperty("InternalId").GetString());
            var bytes = await http.GetByteArrayAsync(Host.BaseUrl + baseUrl + "/" + b.GetProperty("Name").GetString());
            Assert.Equal(b.GetProperty("Size").GetInt64(), bytes.LongLength);
            // String comparison is case-sensitive, so the catalog must give the SHA-256 of the
            // served bytes in lowercase hex.
            Assert.Equal(b.GetProperty("Hash").GetString(), Convert.ToHexStringLower(SHA256.HashData(bytes)));
            Assert.Contains("All", b.GetProperty("Labels").EnumerateArray().Select(l => l.GetString()));
        }
    }

    /// <summary>
    /// Unknown names and platforms give 404, and a POST gives 405. The row with %2e%2e%2f puts an
    /// escaped parent step before a bundle name that does exist, and it must still be missing.
    /// Query strings don't change the status, even with an empty value as in the cs row.
    /// </summary>
    [Theory]
    [InlineData("HEAD", "/bundles/1/Android/core.bundle", HttpStatusCode.OK)]
    [InlineData("HEAD", "/bundles/1/Android/none.bundle", HttpStatusCode.NotFound)]
    [InlineData("HEAD", "/bundles/1/Linux/core.bundle", HttpStatusCode.NotFound)]
    [InlineData("HEAD", "/bundles/1/iOS/catalog_1.json", HttpStatusCode.OK)]
    [InlineData("GET", "/bundles/1/Android/%2e%2e%2fcore.bundle", HttpStatusCode.NotFound)]
    [InlineData("GET", "/images/update.png", HttpStatusCode.OK)]
    [InlineData("POST", "/xvkr/upload/xvkr.txt", HttpStatusCode.MethodNotAllowed)]
    [InlineData("GET", "/xvkr/gamerule/guide.htm?store_type=i&go=rng", HttpStatusCode.OK)]
    [InlineData("GET", "/xvkr/gamerule/gostop.html?store_type=pc-gostop&game=gostop", HttpStatusCode.OK)]
    [InlineData("GET", "/xvkr/gamerule/rules.htm", HttpStatusCode.NotFound)]
    [InlineData("GET", "/cs?page=", HttpStatusCode.OK)]
    [InlineData("GET", "/terms", HttpStatusCode.OK)]
    [InlineData("GET", "/static/matgo/promotions/winners?hash=1", HttpStatusCode.OK)]
    [InlineData("GET", "/static/matgo/promotions/other", HttpStatusCode.NotFound)]
    public async Task Paths_are_answered_by_name_only(string method, string path, HttpStatusCode status)
    {
        using var response = await Send(new HttpMethod(method), path);
        Assert.Equal(status, response.StatusCode);
        // A HEAD answer carries no body, for a found path and a missing one alike.
        if (method == "HEAD") Assert.Empty(await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// Each row continues the store_type value and then adds the game parameter, so the first one
    /// requests store_type=pc-matgo&amp;game=matgo. The last row sends percent-encoded angle
    /// brackets and expects them back as HTML entities, which shows the name as text instead of
    /// markup.
    /// </summary>
    [Theory]
    [InlineData("pc-matgo&game=matgo", "맞고 게임 규칙")]
    [InlineData("pc-gostop&game=gostop", "고스톱 게임 규칙")]
    [InlineData("pc-dunro&game=dunro", "dunro 게임의 규칙은 여기서 제공하지 않습니다.")]
    [InlineData("pc-x&game=%3Cb%3E", "&lt;b&gt; 게임의 규칙은")]
    public async Task The_rules_page_shows_the_section_its_game_query_picks(string query, string expected)
    {
        using var response = await Send(HttpMethod.Get, "/xvkr/gamerule/gostop.html?store_type=" + query);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Contains(expected, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task The_portal_answers_on_the_content_address_too_so_one_address_is_the_whole_web_host()
    {
        // The login is posted to the content host's own address, and a response_code of 0 shows
        // that the portal handled it there.
        using var response = await http.PostAsync(Host.BaseUrl + Matgo.LocalServer.Portal.PortalApi.LoginPath,
            new StringContent("{\"udid\":\"one-address\"}"));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.Equal(0, doc.RootElement.GetProperty("response_code").GetInt32());
        Assert.NotEqual("", doc.RootElement.GetProperty("value").GetProperty("access_token").GetString());
    }

    [Fact]
    public async Task The_request_log_a_test_installs_keeps_only_its_last_requests_with_long_paths_cut()
    {
        // The loop and the HEAD after it make 41 requests. With a capacity of 4, the last three
        // GETs and the HEAD remain, oldest first.
        var seen = Host.RecordRequests(capacity: 4);
        var longPath = "/" + new string('x', 8_000);
        for (var i = 0; i < 40; i++)
        {
            using var r = await Send(HttpMethod.Get, longPath + i);
            Assert.Equal(HttpStatusCode.NotFound, r.StatusCode);
        }
        using (await Send(HttpMethod.Head, "/bundles/1/Android/core.bundle")) { }
        Assert.Equal(4, seen.Requests.Count);
        Assert.Equal("HEAD /bundles/1/Android/core.bundle", seen.Requests[^1]);
        // An entry is the method, a space and the cut path. The limit applies to the path alone,
        // so a GET entry is four characters longer than MaxPathLength.
        Assert.All(seen.Requests.Take(3), r => Assert.Equal("GET ".Length + ContentRequestLog.MaxPathLength, r.Length));
    }

    [Fact]
    public async Task A_path_fails_as_often_as_asked_and_a_hidden_bundle_is_missing()
    {
        // The first two requests use up the forced failures and the third gets the real answer.
        // Failed requests are logged as well, which is why the count at the end is three.
        Host.FailNext("/bundles/1/Android/core.bundle", 2, 503);
        Host.Hide("popups.bundle");
        var seen = Host.RecordRequests();
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 3; i++)
        {
            using var r = await Send(HttpMethod.Head, "/bundles/1/Android/core.bundle");
            statuses.Add(r.StatusCode);
        }
        Assert.Equal(new[] { HttpStatusCode.ServiceUnavailable, HttpStatusCode.ServiceUnavailable, HttpStatusCode.OK }, statuses);
        using var hidden = await Send(HttpMethod.Get, "/bundles/1/Android/popups.bundle");
        Assert.Equal(HttpStatusCode.NotFound, hidden.StatusCode);
        Assert.Equal(3, seen.CountOf("HEAD", "/bundles/1/Android/core.bundle"));
    }

    [Fact]
    public async Task The_pictures_are_png_files()
    {
        var png = await http.GetByteArrayAsync(Host.BaseUrl + "/images/banner.png");
        // These are the first four bytes of the PNG signature: 137 followed by the letters P, N
        // and G.
        Assert.Equal(new byte[] { 137, 80, 78, 71 }, png[..4]);
    }

    /// <summary>
    /// The lobby's banners at their own size; the event list's pictures as wide as a tile and as tall as
    /// the big one, since a tile shows its picture at its own size (a smaller tile shows its middle).
    /// </summary>
    [Theory]
    [InlineData("banner_weekend.png", 240, 136)]
    [InlineData("banner_friends.png", 240, 136)]
    [InlineData("banner_refill.png", 240, 136)]
    [InlineData("banner_promotion.png", 534, 612)]
    [InlineData("banner_goldcar.png", 534, 612)]
    public async Task The_lobby_banners_are_the_drawn_pictures_of_the_data_folder(string name, int width, int height)
    {
        // A PNG has an 8-byte signature, then the length and type of its header chunk, 4 bytes
        // each. The width therefore starts at byte 16 and the height at byte 20, both big-endian.
        var png = await http.GetByteArrayAsync(Host.BaseUrl + "/images/" + name);
        var drawn = File.ReadAllBytes(Path.Combine(global::Matgo.LocalServer.LocalServerHost.FindDataDirectory()!, "content", "images", name));
        // The host must pass the file through unchanged; encoding the same picture again could
        // alter the bytes and fail here.
        Assert.Equal(drawn, png);
        // The header's size: the banner's own, not a colour block's.
        Assert.Equal((width, height), (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
    }

    /// <summary>
    /// xUnit calls this after each test case. The client lets go of its connections before the
    /// server they lead to is shut down.
    /// </summary>
    public void Dispose()
    {
        http.Dispose();
        server.Dispose();
    }
}
