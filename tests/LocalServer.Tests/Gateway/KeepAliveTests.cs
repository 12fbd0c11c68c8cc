/*
 * Checks when the client and the gateway ping, drop or keep a connection, and what pause, resume
 * and close do to that. Client and gateway each run on their own clock, so a test picks which side
 * may time out by choosing which clock it advances. A test advances a clock, then waits either for
 * a frame count on the server or for the client's next event. Where nothing should happen, it
 * waits for watch rounds first, since an assertion made at once would pass before the client had
 * looked.
 */
using QRV;
using Xunit;

namespace Matgo.Tests.LocalServer.Gateway;

/// <summary>The client's watch thread reads a manual clock here, so seconds of silence take no time.</summary>
public class KeepAliveTests
{
    /// <summary>
    /// With pings unanswered and a server clock nobody advances, the gateway neither breaks the
    /// client's silence nor times it out, so only the client's clock decides.
    /// </summary>
    private static ServerUnderTest QuietServer() => new(o => new()
    {
        DatabaseFolder = o.DatabaseFolder, Log = o.Log, FrameObserver = o.FrameObserver,
        AnswerPings = false, Clock = new ManualMonotonicClock(),
    });

    /// <summary>
    /// The clock has not moved when this returns, so a test's advances add up to the exact silence.
    /// The caller disposes the client.
    /// </summary>
    private static (QRVClient Client, ManualMonotonicClock Clock) LoggedIn(ServerUnderTest server)
    {
        var clock = new ManualMonotonicClock();
        var client = Kit.NewClient(clock);
        var guest = server.Accounts.CreateGuest();
        Kit.LogIn(client, server.Host.TcpUrl, guest.AccessToken);
        // Taken off the queue here, so that a test's next event can be the disconnect.
        Kit.NextMessage<NtfLoginComplete>(client);
        return (client, clock);
    }

    /// <summary>Waits until the client's watch thread has looked at the clock a few more times.</summary>
    private static void WatchRounds(QRVClient client)
    {
        var seen = client.SocketConditionManager.WatchRounds;
        // A round already under way may have read the old time, so one more round would not prove
        // that the new time was seen.
        Kit.Until(() => client.SocketConditionManager.WatchRounds >= seen + 3);
    }

    [Fact]
    public void Pings_follow_a_third_of_the_keep_alive_and_silence_past_13000_ms_closes()
    {
        using var server = QuietServer();
        var (client, clock) = LoggedIn(server);
        using var _ = client;

        // A third of 13000 is 4333.3, so no ping is due at 4333 and one is at 4343.
        clock.Advance(4333);
        WatchRounds(client); // the watch thread looks at the unchanged clock several times
        Assert.Equal(0, server.Count(1, 10));
        clock.Advance(10);
        Kit.Until(() => server.Count(1, 10) == 1);
        Assert.Equal(1, client.SocketConditionManager.PingKey);

        clock.Advance(4340);
        Kit.Until(() => server.Count(1, 10) == 2);
        // Brings the total to exactly 13000. The unanswered pings did not restart the silence, or
        // the next 10 ms would not close the connection.
        clock.Advance(13000 - 4343 - 4340);
        WatchRounds(client);
        Assert.True(client.SocketConditionManager.IsEstablished(), "exactly 13000 ms of silence keeps the connection");
        clock.Advance(10);
        Assert.Equal(QRVEventType.Disconnected, Kit.Next(client).EventType);
    }

    [Fact]
    public void A_gateway_that_pings_keeps_the_connection_and_the_client_never_pings()
    {
        var serverClock = new ManualMonotonicClock();
        using var server = new ServerUnderTest(o => new()
        {
            DatabaseFolder = o.DatabaseFolder, Log = o.Log, FrameObserver = o.FrameObserver, PingIntervalMs = 20, Clock = serverClock,
        });
        var (client, clock) = LoggedIn(server);
        using var _ = client;
        for (var i = 0; i < 5; i++)
        {
            // Read before the clocks move; read later, it might already include the pong being
            // waited for.
            var pongs = server.Count(1, 5);
            // Five steps make 20000 ms, past the 13000 limit, yet each stays under the 4333 at
            // which the client would ping.
            clock.Advance(4000);
            // The gateway pings once, only after the client's step: its pong shows the client heard it at the new time.
            serverClock.Advance(21);
            Kit.Until(() => server.Count(1, 5) > pongs);
        }
        Assert.True(client.SocketConditionManager.IsEstablished(), "20 s of client time passed with gateway pings");
        Assert.Equal(0, server.Count(1, 10));
    }

    [Fact]
    public void A_pause_suspends_the_keep_alive_until_its_deadline_then_reports_logout_with_reason_two()
    {
        using var server = QuietServer();
        var (client, clock) = LoggedIn(server);
        using var _ = client;

        client.Pause(60);
        Kit.Until(() => server.Count(1, 11) == 1);
        // The same silence closes a connection that is not paused.
        clock.Advance(13010);
        WatchRounds(client);
        Assert.True(client.SocketConditionManager.IsEstablished());
        // Totals 60001 ms, just past the 60 s pause. The logout reason arrives before the
        // disconnect, and resuming afterwards does not reconnect.
        clock.Advance(60000 - 13010 + 1);
        Assert.Equal(RemoveUserReason.ReconnectTimeOut, Kit.NextMessage<NtfLogout>(client).Reason);
        Assert.Equal(QRVEventType.Disconnected, Kit.Next(client).EventType);
        client.Resume();
        Assert.True(client.SocketConditionManager.IsIdle());
    }

    [Fact]
    public void Resume_restarts_the_keep_alive_from_now_and_tells_the_gateway()
    {
        using var server = QuietServer();
        var (client, clock) = LoggedIn(server);
        using var _ = client;
        client.Pause(600);
        clock.Advance(20000);
        client.Resume();
        Kit.Until(() => server.Count(1, 12) == 1);
        // Counted from before the pause this would be 32000 ms and close; counted from the resume
        // it is 12000, and the next 1010 passes the limit.
        clock.Advance(12000);
        WatchRounds(client);
        Assert.True(client.SocketConditionManager.IsEstablished());
        clock.Advance(1010);
        Assert.Equal(QRVEventType.Disconnected, Kit.Next(client).EventType);
    }

    [Fact]
    public void The_gateway_drops_a_paused_client_once_the_pause_it_announced_has_passed()
    {
        var serverClock = new ManualMonotonicClock();
        using var server = new ServerUnderTest(o => new()
        {
            DatabaseFolder = o.DatabaseFolder, Log = o.Log, FrameObserver = o.FrameObserver, Clock = serverClock,
        });
        // The client's clock is discarded and stands still, so its own pause deadline cannot be
        // what ends the connection.
        var (client, _) = LoggedIn(server);
        using var __ = client;
        client.Pause(2.5);
        Kit.Until(() => server.Count(1, 11) == 1);
        serverClock.Advance(60000);
        Assert.Equal(QRVEventType.Disconnected, Kit.Next(client).EventType);
        Assert.Contains(server.Log, l => l.Contains("pause"));
    }

    [Theory]
    [InlineData("tcp")]
    [InlineData("ws")]
    public void A_graceful_close_sends_what_was_queued_before_it(string scheme)
    {
        using var server = new ServerUnderTest();
        var guest = server.Accounts.CreateGuest();
        using var client = Kit.NewClient();
        Kit.LogIn(client, scheme == "tcp" ? server.Host.TcpUrl : server.Host.WebSocketUrl, guest.AccessToken);
        for (var i = 0; i < 10; i++)
            Assert.True(client.Send(new ReqQuilnBusinessContents { URL = $"http://127.0.0.1/api/xvkr/intro#{i}", BusineesContentsMessage = "{}" }));
        client.Close(true);
        Kit.Until(() => client.SocketConditionManager.IsIdle());
        // Counted after the client is idle, so all ten requests left before the socket closed.
        Kit.Until(() => server.Count(7, 1) == 10);
        Assert.False(client.Send(new ReqCategoryList()));
    }
}
