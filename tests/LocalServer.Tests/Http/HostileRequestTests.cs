/*
 * Sends raw, malformed or overlong requests to a local server's web ports and checks that each is
 * refused or cut off while ordinary requests are still answered. The bytes go over plain sockets,
 * since an HTTP client would not send such requests, and ReadToClose collects the reply up to the
 * end of the connection. Further tests check which WebSocket origins are let in. The last ones
 * start their own server through Capped, with small connection limits, and watch which connections
 * are closed when the places run out.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Matgo.LocalServer.Http;
using Matgo.Tests.LocalServer.Gateway;
using Xunit;

namespace Matgo.Tests.LocalServer.Http;

/// <summary>
/// Requests a hostile local program would send to the web host and the gateway's WebSocket listener:
/// each is cut by a limit while a normal request on the same host is answered.
/// </summary>
public sealed class HostileRequestTests : IDisposable
{
    // Kestrel's header timeout runs on its own one-second heartbeat, so the test shortens the timeout
    // rather than driving a clock; the reads below wait on the socket, bounded by a deadline.
    private readonly ServerUnderTest server = new(o => new()
    {
        DatabaseFolder = o.DatabaseFolder, RoomFactory = o.RoomFactory, Log = o.Log, FrameObserver = o.FrameObserver,
        WebLimits = new LoopbackWebLimits { RequestHeadersTimeout = TimeSpan.FromSeconds(1) },
    });

    public void Dispose() => server.Dispose();

    public enum Attack { UnfinishedHeaders, OversizedBody, ForeignHost, HeadersTooLarge, BodyCutShort, WebSocketForeignOrigin }

    private int PortalPort => server.Host.Portal!.Port;

    /// <summary>
    /// Gives the port, the raw bytes and whether to end the sending side afterwards. Two cases
    /// announce more than they send: OversizedBody claims 1 &lt;&lt; 20 = 1,048,576 bytes and sends
    /// 70,000, while BodyCutShort claims 500, sends 8 and then stops.
    /// </summary>
    private (int Port, string Bytes, bool CloseAfterSend) Request(Attack attack) => attack switch
    {
        Attack.UnfinishedHeaders => (PortalPort, $"POST /portal/login HTTP/1.1\r\nHost: 127.0.0.1:{PortalPort}\r\nContent-Ty", false),
        Attack.OversizedBody => (PortalPort, $"POST /portal/login HTTP/1.1\r\nHost: 127.0.0.1:{PortalPort}\r\nContent-Length: {1 << 20}\r\n\r\n" + new string('x', 70_000), false),
        Attack.ForeignHost => (server.Host.Content!.Port, "GET /xvkr/upload/xvkr.txt HTTP/1.1\r\nHost: evil.example\r\n\r\n", false),
        Attack.HeadersTooLarge => (PortalPort, $"POST /portal/login HTTP/1.1\r\nHost: 127.0.0.1:{PortalPort}\r\nX-Pad: {new string('p', 40_000)}\r\n\r\n", false),
        Attack.BodyCutShort => (PortalPort, $"POST /portal/login HTTP/1.1\r\nHost: 127.0.0.1:{PortalPort}\r\nContent-Length: 500\r\n\r\n{{\"udid\":", true),
        _ => (server.Host.WebSocketPort, "GET / HTTP/1.1\r\nHost: 127.0.0.1\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n"
            + "Sec-WebSocket-Version: 13\r\nSec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\nOrigin: https://evil.example\r\n\r\n", false),
    };

    /// <summary>
    /// A null status means that no particular answer is required, only that the connection ends
    /// without a 200.
    /// </summary>
    [Theory]
    [InlineData(Attack.UnfinishedHeaders, null)]
    [InlineData(Attack.OversizedBody, 413)]
    [InlineData(Attack.ForeignHost, 404)]
    [InlineData(Attack.HeadersTooLarge, 431)]
    [InlineData(Attack.BodyCutShort, null)]
    [InlineData(Attack.WebSocketForeignOrigin, 403)]
    public async Task Each_is_cut_while_a_normal_request_is_answered(Attack attack, int? status)
    {
        var (port, bytes, closeAfterSend) = Request(attack);
        using var hostile = new TcpClient();
        await hostile.ConnectAsync(IPAddress.Loopback, port);
        // This timeout governs synchronous reads only, which is why ReadToClose uses Read and not
        // ReadAsync.
        hostile.ReceiveTimeout = 15_000;
        var stream = hostile.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(bytes));
        // Only the sending half is closed: the server sees the body end early, while its reply can
        // still be read here.
        if (closeAfterSend) hostile.Client.Shutdown(SocketShutdown.Send);

        using var http = new HttpClient();
        // Sent before the hostile reply is read, while this side still holds the hostile
        // connection open, so one bad client must not keep others from being served.
        using var normal = await http.PostAsync(server.Host.Portal!.BaseUrl + "/portal/login", new StringContent("{\"udid\":\"normal\"}"));
        Assert.Equal(HttpStatusCode.OK, normal.StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(server.Host.Content!.PatchUrl)).StatusCode);

        var answer = ReadToClose(stream);
        if (status is { } expected)
            Assert.StartsWith($"HTTP/1.1 {expected} ", answer);
        else
            Assert.DoesNotContain("HTTP/1.1 200", answer);
        // Refusing such a request is ordinary work, so it must not appear in the log as a failure.
        Assert.DoesNotContain(server.Log, l => l.Contains("failed (", StringComparison.Ordinal));
    }

    /// <summary>Everything the server sends until it closes the connection; throws if it never does.</summary>
    private static string ReadToClose(NetworkStream stream)
    {
        var text = new StringBuilder();
        var buffer = new byte[4096];
        try
        {
            // Read returns 0 when the server closes in an orderly way. A reset counts as closed
            // too, but a read timeout carries another socket error, passes the filter below and
            // fails the test.
            int n;
            while ((n = stream.Read(buffer)) > 0) text.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.ConnectionReset })
        {
            // cut without a goodbye: closed all the same
        }
        return text.ToString();
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("http://127.0.0.1:8080", true)]
    [InlineData("http://localhost", true)]
    [InlineData("https://[::1]:3000", true)]
    [InlineData("https://evil.example", false)]
    [InlineData("http://127.0.0.1.evil.example", false)]
    [InlineData("http://127.0.0.2", false)]
    [InlineData("null", false)]
    [InlineData("file:///home/user/page.html", false)]
    public void WebSocket_origins_are_absent_or_loopback(string? origin, bool allowed) =>
        Assert.Equal(allowed, LoopbackOrigin.IsAllowed(origin));

    [Fact]
    public async Task A_WebSocket_from_a_loopback_page_is_accepted()
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, server.Host.WebSocketPort);
        tcp.ReceiveTimeout = 15_000;
        var stream = tcp.GetStream();
        // The same handshake as in the foreign-origin case except for the Origin header, so the
        // different outcome, 101 instead of 403, rests on the origin alone.
        await stream.WriteAsync(Encoding.ASCII.GetBytes("GET / HTTP/1.1\r\nHost: 127.0.0.1\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n"
            + "Sec-WebSocket-Version: 13\r\nSec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\nOrigin: http://localhost:5173\r\n\r\n"));
        var buffer = new byte[256];
        var n = await stream.ReadAsync(buffer);
        Assert.StartsWith("HTTP/1.1 101 ", Encoding.ASCII.GetString(buffer, 0, n));
    }

    /// <summary>
    /// Starts a further server with the given limits on connections in all and per client address;
    /// the caller disposes it.
    /// </summary>
    private static ServerUnderTest Capped(int max, int perAddress) => new(o => new()
    {
        DatabaseFolder = o.DatabaseFolder, RoomFactory = o.RoomFactory, Log = o.Log,
        WebLimits = new LoopbackWebLimits { MaxConcurrentConnections = max, MaxConnectionsPerAddress = perAddress },
    });

    private static async Task<TcpClient> ConnectFrom(string address, int port)
    {
        // Binding the local end first makes the server see this address as the client's, which the
        // per-address limit counts by. Port 0 lets the system pick a free one.
        var c = new TcpClient(new IPEndPoint(IPAddress.Parse(address), 0));
        await c.ConnectAsync(IPAddress.Loopback, port);
        c.ReceiveTimeout = 15_000;
        return c;
    }

    /// <summary>
    /// Returns null when the connection fails or is closed without an answer. The client is new for
    /// each call, so each call needs a place of its own and gives it back at the end.
    /// </summary>
    private static async Task<HttpStatusCode?> Post(string baseUrl, string udid)
    {
        using var http = new HttpClient();
        try
        {
            using var r = await http.PostAsync(baseUrl + "/portal/login", new StringContent("{\"udid\":\"" + udid + "\"}"));
            return r.StatusCode;
        }
        catch (HttpRequestException)
        {
            return null;
        }
    }

    [Fact]
    public async Task Connections_over_the_cap_while_every_place_is_in_a_request_are_closed_and_a_freed_place_serves_again()
    {
        using var capped = Capped(3, 3);
        var port = capped.Host.Portal!.Port;
        // Each announces a body it never finishes: its request holds the place.
        var busy = new List<TcpClient>();
        for (var i = 0; i < 3; i++)
        {
            var c = await ConnectFrom("127.0.0.1", port);
            // The doubled brace is one character in an interpolated string, so 1 of the 100
            // announced bytes arrives and the request stays under way.
            await c.GetStream().WriteAsync(Encoding.ASCII.GetBytes($"POST /portal/login HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\nContent-Length: 100\r\n\r\n{{"));
            busy.Add(c);
        }
        // The server takes note of connections in its own time, so the fourth must wait until the
        // three are counted; otherwise it could get a place itself.
        Kit.Until(() => capped.Host.WebConnections == (3, 3));
        using var over = await ConnectFrom("127.0.0.1", port);
        await over.GetStream().WriteAsync(Encoding.ASCII.GetBytes($"POST /portal/login HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\nContent-Length: 2\r\n\r\n{{}}"));
        // The request was complete, yet not even a status line comes back: the connection is
        // closed without an HTTP answer.
        Assert.Equal("", ReadToClose(over.GetStream()));

        busy[0].Dispose();
        HttpStatusCode? status = null;
        // The server notices the closed socket some time after Dispose, so the request is repeated
        // until one is answered.
        Kit.Until(() => (status = Post(capped.Host.Portal.BaseUrl, "freed").GetAwaiter().GetResult()) != null);
        Assert.Equal(HttpStatusCode.OK, status);
        foreach (var c in busy) c.Dispose();
    }

    /// <summary>
    /// Two newcomers arrive after the idlers. From one address, 12 idlers are cut to the share of 4
    /// and the newcomers push out 2 more, leaving 2. From eight addresses, 8 idlers fill the 8
    /// places with one each, and the newcomers leave 6.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", 12, 2)]  // one address holding more than its share, the desktop's too
    [InlineData("127.0.0.2-9", 8, 6)] // many addresses together holding every place
    public async Task Keep_alive_idlers_give_way_so_the_patch_document_and_the_portal_stay_reachable(string from, int idlers, int idlersLeft)
    {
        using var capped = Capped(8, 4);
        var content = capped.Host.Content!;
        var addresses = from.Contains('-')
            ? Enumerable.Range(2, 8).Select(i => "127.0.0." + i).ToArray()
            : [from];
        var held = new List<TcpClient>();
        for (var i = 0; i < idlers; i++)
        {
            var c = await ConnectFrom(addresses[i % addresses.Length], content.Port);
            var stream = c.GetStream();
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET /none HTTP/1.1\r\nHost: 127.0.0.1:{content.Port}\r\n\r\n"));
            var answer = new byte[4096];
            // Reading the answer before the next client connects makes sure that this connection
            // has been served, and so sets the order in which the idlers went idle.
            Assert.StartsWith("HTTP/1.1 404 ", Encoding.ASCII.GetString(answer, 0, await stream.ReadAsync(answer)));
            held.Add(c);
        }

        using var http = new HttpClient();
        Assert.Contains("QRVGatewayInfoList", await http.GetStringAsync(content.PatchUrl));
        // Post opens a second connection while http still holds the first, so two idlers have to
        // make room and not one.
        Assert.Equal(HttpStatusCode.OK, await Post(content.BaseUrl, "desktop"));
        // Each newcomer closed the connection idle longest: an idler, never the one just served.
        Kit.Until(() => held.Count(c => !(c.Client.Poll(0, SelectMode.SelectRead) && c.Client.Available == 0)) == idlersLeft);
        foreach (var c in held) c.Dispose();
    }
}
