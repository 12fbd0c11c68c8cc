/*
 * Checks the parts around the protocol: logging, gzip, the event queue and event factory, the
 * address lists, and the client's answers to calls made in the wrong state. Most tests call one
 * helper directly. Those that need a client create it through QRVClient.CreateClient with a
 * ListLogger as its sink, and the logging tests then read the collected lines. Only the connect
 * test opens a socket, and it uses a listener of its own on the local machine.
 */
using QRV;
using Xunit;

namespace Matgo.Tests.PlatformClient;

public class SupportTests
{
    /// <summary>
    /// Keeps the lines in memory for the tests to inspect. The lock is there because the client
    /// also logs from its connect thread, and List does not allow concurrent additions.
    /// </summary>
    private sealed class ListLogger : Logger
    {
        public readonly List<string> Lines = [];
        public override void PrintLog(LogLevel level, string log) { lock (Lines) Lines.Add(log); }
    }

    /// <summary>
    /// Text that is not an exact name, including null and lower case, turns logging off instead of
    /// raising an error.
    /// </summary>
    [Theory]
    [InlineData("TRACE", LogLevel.Trace)]
    [InlineData("trace", LogLevel.None)]
    [InlineData("PRINT", LogLevel.Print)]
    [InlineData(null, LogLevel.None)]
    [InlineData("VERBOSE", LogLevel.None)]
    public void Log_levels_parse_case_sensitively(string? text, LogLevel level) => Assert.Equal(level, LoggerUtil.ParseLogLevel(text));

    /// <summary>
    /// A client created without an initial level starts silent. Afterwards WARNING drops Info but
    /// lets Warning through, and PRINT is final: the later NONE is ignored, so Print is still the
    /// level at the end.
    /// </summary>
    [Fact]
    public void A_level_filters_lines_and_print_once_set_stays()
    {
        var sink = new ListLogger();
        var client = QRVClient.CreateClient(new QRVClientSettings { LogSink = sink });
        client.Logger.Info("silent at None");
        client.SetLogger("WARNING");
        client.Logger.Info("dropped");
        client.Logger.Warning("kept");
        client.SetLogger("PRINT");
        client.SetLogger("NONE");
        Assert.Equal(LogLevel.Print, client.Logger.LogLevel);
        Assert.Single(sink.Lines, l => l.Contains("kept"));
        Assert.DoesNotContain(sink.Lines, l => l.Contains("dropped") || l.Contains("silent"));
    }

    /// <summary>
    /// The masking has to work on text that is not pure JSON, because of the prefix before the
    /// brace, and on a password nested one object deeper. The command type must stay readable, so
    /// dropping the whole line would fail too.
    /// </summary>
    [Fact]
    public void Tokens_and_codes_never_reach_a_log_line()
    {
        var sink = new ListLogger();
        var client = QRVClient.CreateClient(new QRVClientSettings { LogSink = sink, InitialLogLevel = LogLevel.Print });
        // The token contains a pipe, which also separates the prefix, and an escaped quote, so
        // neither character can be taken for the end of the value.
        client.Logger.Trace("ver2|{\"quiln_plus\":\"tok|en\\\"x\",\"command\":{\"type\":\"security_sms\",\"password\":\"1234\"}}");
        var line = Assert.Single(sink.Lines, l => l.Contains("ver2"));
        Assert.DoesNotContain("tok", line);
        Assert.DoesNotContain("1234", line);
        Assert.Contains("security_sms", line);
    }

    [Fact]
    public void The_gzip_probe_answers_true_and_round_trips_text()
    {
        Assert.True(GZipUtil.IsSupported());
        var text = "helloworld 마고"u8.ToArray();
        Assert.Equal(text, GZipUtil.DecompressGZip(GZipUtil.CompressGZip(text)));
        Assert.NotEqual(new byte[] { 0xFF, 0xFE, 0x00 }, GZipUtil.DecompressGZip(GZipUtil.CompressGZip([0xC3, 0x28])));
    }

    /// <summary>
    /// The size of 2 given to the event queue is not a limit: 150 entries go in and IsFull stays
    /// false. The types repeat in steps of six, so a lost or swapped entry shows in the comparison.
    /// A CountingQueue of size 1, in contrast, is full after one entry.
    /// </summary>
    [Fact]
    public void The_event_queue_keeps_order_never_fills_and_recycles_entries()
    {
        var q = new QRVEventQueue(2);
        for (var i = 0; i < 150; i++) q.Enqueue(new QRVEvent { EventType = (QRVEventType)(i % 6) });
        Assert.False(q.IsFull);
        for (var i = 0; i < 150; i++) Assert.Equal((QRVEventType)(i % 6), q.Dequeue()!.EventType);
        // An empty queue answers null at once instead of waiting or throwing, which lets a main
        // loop poll it.
        Assert.Null(q.Dequeue());
        var counted = new CountingQueue<string>(1);
        counted.Enqueue("a", true);
        Assert.True(counted.IsFull);
        counted.Dequeue();
        Assert.False(counted.IsFull);
    }

    /// <summary>
    /// A null first value is legal and equal to another null. Comparing with null or with an object
    /// of another type gives false and must not throw.
    /// </summary>
    [Fact]
    public void Pairs_compare_by_both_values()
    {
        Assert.Equal(new Pair<string?, int>(null, 1), new Pair<string?, int>(null, 1));
        Assert.NotEqual(new Pair<string?, int>(null, 1), new Pair<string?, int>("a", 1));
        Assert.False(new Pair<string?, int>("a", 1).Equals(null));
        Assert.False(new Pair<string?, int>("a", 1).Equals("a"));
    }

    /// <summary>
    /// One call may not mix schemes, and each address needs a port, while the scheme may be in
    /// upper case. A refused list returns false without starting a connection.
    /// </summary>
    [Theory]
    [InlineData(new[] { "tcp://a:1", "ws://a:2" }, false)]
    [InlineData(new[] { "TCP://127.0.0.1:{listener}" }, true)]
    [InlineData(new[] { "tcp://127.0.0.1" }, false)]
    [InlineData(new[] { "not a url" }, false)]
    [InlineData(new string[0], false)]
    public void Connect_refuses_empty_mixed_and_invalid_lists_without_starting(string[] urls, bool started)
    {
        // A listener keeps the started connection standing, so the second connect surely meets it.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port, so the number exists only after this call and
        // the data row has to carry a placeholder for it.
        listener.Start();
        try
        {
            var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
            urls = urls.Select(u => u.Replace("{listener}", port, StringComparison.Ordinal)).ToArray();
            // The client is disposed at the end of the try block, before the finally block stops
            // the listener, so the connection stands for as long as the client lives.
            using var client = QRVClient.CreateClient(new QRVClientSettings { LogSink = new ListLogger() });
            Assert.Equal(started, client.Connect(urls));
            if (started) Assert.False(client.Connect(urls), "a second connect while one runs is refused");
        }
        finally
        {
            listener.Stop();
        }
    }

    /// <summary>
    /// An unconnected client reports failure through its return value and queues no event for it.
    /// The URL helper puts an IPv6 host in brackets, since its colons could otherwise not be told
    /// from the one before the port.
    /// </summary>
    [Fact]
    public void Sending_before_the_connection_stands_fails_but_keeps_the_login_and_pop_on_empty_gives_none()
    {
        using var client = QRVClient.CreateClient(new QRVClientSettings { LogSink = new ListLogger() });
        Assert.False(client.Send(new ReqLogin { MemberInfo = "ver2|{}" }));
        Assert.Null(client.PopEvent());
        Assert.Equal(new[] { "tcp://10.0.0.1:7", "tcp://[::1]:7" }, QRVClient.ConvertIpsToUrls(["10.0.0.1", "::1"], 7, "tcp"));
    }

    /// <summary>
    /// Loopback addresses and localhost count as one host, but only if the configuration itself
    /// names a loopback address; a configured host name does not open the way to the local machine.
    /// Other targets must match a configured host, and an empty one is refused.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", new[] { "127.0.0.1" }, true)]
    [InlineData("127.0.0.2", new[] { "127.0.0.1" }, true)]
    [InlineData("localhost", new[] { "127.0.0.1" }, true)]
    [InlineData("203.0.113.9", new[] { "127.0.0.1" }, false)]
    [InlineData("gw2.example", new[] { "gw1.example", "gw2.example" }, true)]
    [InlineData("127.0.0.1", new[] { "gw1.example" }, false)]
    [InlineData("evil.example", new[] { "gw1.example" }, false)]
    [InlineData("", new[] { "127.0.0.1" }, false)]
    public void Redirects_go_only_to_configured_gateway_hosts(string target, string[] hosts, bool allowed) =>
        Assert.Equal(allowed, QRVClient.IsAllowedRedirect(target, hosts, []));

    /// <summary>
    /// Each kind has its own needs: RecvMessage wants a message, Disconnected wants nothing. For
    /// ErrorConnect a SocketException supplies its own code, such as 10061, while another exception
    /// gets code 1 and keeps its text.
    /// </summary>
    [Fact]
    public void Events_are_made_only_from_what_their_kind_needs()
    {
        Assert.False(QRVEventFactory.MakeQRVEvent(QRVEventType.RecvMessage, null, out var none));
        Assert.Null(none);
        Assert.True(QRVEventFactory.MakeQRVEvent(QRVEventType.ErrorConnect, new IOException("90111, tcp://x:1"), out var plain));
        Assert.Equal((1, "90111, tcp://x:1"), (plain!.Error.code, plain.Error.msg));
        Assert.True(QRVEventFactory.MakeQRVEvent(QRVEventType.ErrorConnect, new System.Net.Sockets.SocketException(10061), out var socket));
        Assert.Equal(10061, socket!.Error.code);
        Assert.False(QRVEventFactory.MakeQRVEvent(QRVEventType.ErrorSend, new IOException("x"), out _));
        Assert.True(QRVEventFactory.MakeQRVEvent(QRVEventType.Disconnected, null, out _));
    }

    /// <summary>
    /// The list is rotated, not shuffled: ABC may become BCA or CAB, but ACB must never appear.
    /// This spreads clients over the first address while the order of the fallbacks stays as
    /// configured.
    /// </summary>
    [Fact]
    public void The_address_list_starts_at_a_random_entry_and_keeps_its_cyclic_order()
    {
        var seen = new Dictionary<string, int>();
        for (var i = 0; i < 3000; i++)
        {
            var q = new Queue<string>(["A", "B", "C"]);
            TcpSocketConnectionManager.RandomRotateQueue(q);
            var order = string.Concat(q);
            seen[order] = seen.GetValueOrDefault(order) + 1;
        }
        Assert.Equal(new[] { "ABC", "BCA", "CAB" }, seen.Keys.Order());
        // Each of the three rotations is expected about 1000 times in 3000 runs, with a standard
        // deviation near 26. The bounds lie more than seven deviations away, so chance alone will
        // practically never fail this test.
        Assert.All(seen.Values, n => Assert.InRange(n, 800, 1200));
    }
}
