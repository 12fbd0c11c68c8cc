using System.Net;
using System.Net.Sockets;
using System.Diagnostics;
using QRV;
using Xunit;

namespace Matgo.Tests.PlatformClient;

/// <summary>
/// A connect that fails hands its error to the main thread only once the client can be asked
/// again: a caller that retries as soon as it reads the error must not be refused.
/// </summary>
public sealed class ConnectFailureTests
{
    [Theory]
    [InlineData("tcp")]
    [InlineData("ws")]
    public void A_connect_retried_as_soon_as_its_error_is_read_is_started(string scheme)
    {
        var port = ClosedPort();
        using var client = QRVClient.CreateClient(new QRVClientSettings
        {
            TcpConnectTimeoutMs = 500,
            WebSocketConnectTimeoutMs = 500,
            LogSink = new SlowToIdle(),
            InitialLogLevel = LogLevel.Trace,
        });
        var url = $"{scheme}://127.0.0.1:{port}";
        Assert.True(client.Connect(url));
        for (var attempt = 0; attempt < 3; attempt++)
        {
            WaitForError(client);
            Assert.True(client.Connect(url), $"attempt {attempt}: refused right after its error was read");
        }
        WaitForError(client);
    }

    /// <summary>Holds the connect thread where it goes back to idle, as a loaded machine may.</summary>
    private sealed class SlowToIdle : Logger
    {
        public SlowToIdle() { LogLevel = LogLevel.Trace; }

        public override void PrintLog(LogLevel level, string log)
        {
            if (log.Contains("ConditionManager Deactivate", StringComparison.Ordinal)) Thread.Sleep(300);
        }
    }

    private static void WaitForError(QRVClient client)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < 10_000)
        {
            var e = client.PopEvent();
            if (e?.EventType == QRVEventType.ErrorConnect) return;
            Assert.True(e == null, $"unexpected {e?.EventType}");
        }
        Assert.Fail("no connect error within 10 s");
    }

    private static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
