/*
 * Follows the client from connecting to login and logout against real servers on loopback, over
 * TCP and WebSocket. Kit.LogIn performs connect, version check and login in that order and returns
 * the login answer; tests that expect a failure along the way send these steps by hand instead.
 * The checks are on the order of events as much as their content: Kit.Next takes the next event,
 * and a null PopEvent shows that no extra one is waiting. The redirect tests pass RedirectLoginsTo
 * to the server that the client reaches first.
 */
using System.Text.Json;
using QRV;
using Xunit;
using W = ujq.qrv.protocol;

namespace Matgo.Tests.LocalServer.Gateway;

public class GatewayLoginTests
{
    [Theory]
    [InlineData("tcp")]
    [InlineData("ws")]
    public void Connect_version_and_login_events_arrive_in_order(string scheme)
    {
        using var server = new ServerUnderTest();
        var guest = server.Accounts.CreateGuest("device-1");
        using var client = Kit.NewClient();
        var url = scheme == "tcp" ? server.Host.TcpUrl : server.Host.WebSocketUrl;

        var login = Kit.LogIn(client, url, guest.AccessToken);
        Assert.Equal(ErrorCode.Success, login.Result.Code);
        Assert.Equal(guest.Gsn, login.GSN.RealValue);
        // The completion notice is a separate message after the login answer, and carries the
        // location and session data that the answer lacks.
        var complete = Kit.NextMessage<NtfLoginComplete>(client);
        Assert.False(complete.IsAttached);
        Assert.Equal(UserLocationType.Lobby, complete.UserLocation.Type);
        using var session = JsonDocument.Parse((string)complete.SessionInfo);
        Assert.Equal(guest.Usn, session.RootElement.GetProperty("usn").GetInt64());
        // Nothing may be left over once connect, version, login and completion have been read.
        Assert.Null(client.PopEvent());
    }

    [Theory]
    [InlineData("not-issued-here", ErrorCode.ErrorAuthContents, 109)]
    [InlineData("", ErrorCode.ErrorAuthContents, 109)]
    public void A_token_the_server_did_not_issue_is_refused(string token, ErrorCode code, int contentCode)
    {
        using var server = new ServerUnderTest();
        // An account exists, so the refusal is about the token and not an empty store.
        server.Accounts.CreateGuest();
        using var client = Kit.NewClient();
        var login = Kit.LogIn(client, server.Host.TcpUrl, token);
        Assert.Equal(code, login.Result.Code);
        using var content = JsonDocument.Parse(login.ContentResult!);
        Assert.Equal(contentCode, content.RootElement.GetProperty("error_code").GetInt32());
        // A refused token must not appear in the log. The length guard leaves a token without
        // characters out of this check.
        Assert.DoesNotContain(server.Log, l => token.Length > 0 && l.Contains(token));
    }

    [Fact]
    public void A_second_login_is_refused_as_duplicate_unless_it_asks_to_push_the_first_out()
    {
        using var server = new ServerUnderTest();
        var guest = server.Accounts.CreateGuest();
        using var first = Kit.NewClient();
        Assert.Equal(ErrorCode.Success, Kit.LogIn(first, server.Host.TcpUrl, guest.AccessToken).Result.Code);
        Kit.NextMessage<NtfLoginComplete>(first);

        using var second = Kit.NewClient();
        var refused = Kit.LogIn(second, server.Host.TcpUrl, guest.AccessToken);
        // The refusal leaves the first player logged in and the second connection open, which is
        // why the second client can send another login below without connecting again.
        Assert.Equal(ErrorCode.Duplicated, refused.Result.Code);
        using (var content = JsonDocument.Parse(refused.ContentResult!))
            Assert.Equal(1, content.RootElement.GetProperty("error_code").GetInt32());

        Assert.True(second.Send(Kit.Login(guest.AccessToken, kick: true)));
        Assert.Equal(ErrorCode.Success, Kit.NextMessage<AnsLogin>(second).Result.Code);
        // The player pushed out is told the reason first and disconnected after it; in the other
        // order the reason would be lost.
        Assert.Equal(RemoveUserReason.Duplicated, Kit.NextMessage<NtfLogout>(first).Reason);
        Assert.Equal(QRVEventType.Disconnected, Kit.Next(first).EventType);
    }

    [Theory]
    [InlineData("tcp")]
    [InlineData("ws")]
    public void A_redirect_is_followed_silently_and_the_stored_login_is_the_first_frame_on_the_new_socket(string scheme)
    {
        // The target has to start first because its port goes into the other server's options.
        using var target = new ServerUnderTest();
        var guest = target.Accounts.CreateGuest();
        // Both servers use the target's folder, so the guest created on one is known to the other.
        // This server doesn't own the folder and leaves it in place; it is disposed before the
        // target, which deletes it.
        using var first = new ServerUnderTest(o => new()
        {
            DatabaseFolder = o.DatabaseFolder, Log = o.Log, FrameObserver = o.FrameObserver,
            RedirectLoginsTo = ("127.0.0.1", scheme == "tcp" ? target.Host.TcpPort : target.Host.WebSocketPort),
        }, target.Folder);
        using var client = Kit.NewClient();
        var url = scheme == "tcp" ? first.Host.TcpUrl : first.Host.WebSocketUrl;

        var login = Kit.LogIn(client, url, guest.AccessToken);
        Assert.Equal(ErrorCode.Success, login.Result.Code);
        Assert.Equal(guest.Gsn, login.GSN.RealValue);
        Kit.NextMessage<NtfLoginComplete>(client);
        // No second Connected and no Disconnected event may show that the socket was changed.
        Assert.Null(client.PopEvent());
        // Kit.LogIn sent a version request and then a login to the first server. The target must
        // see the login, (1, 2), as its first frame and no (1, 1) frame at all.
        var firstFrame = target.Frames.First();
        Assert.Equal(((short)1, (short)2), (firstFrame.Category, firstFrame.Type));
        Assert.Equal(0, target.Count(1, 1));
    }

    [Fact]
    public void A_redirect_to_a_host_outside_the_gateway_list_is_not_followed_and_reaches_the_game_as_a_failed_login()
    {
        // The redirect names a host that is not in the client's gateway list, so the client must
        // not connect to it.
        using var server = new ServerUnderTest(o => new()
        {
            DatabaseFolder = o.DatabaseFolder, Log = o.Log, FrameObserver = o.FrameObserver, RedirectLoginsTo = ("203.0.113.9", 7000),
        });
        var guest = server.Accounts.CreateGuest();
        using var client = Kit.NewClient();
        var login = Kit.LogIn(client, server.Host.TcpUrl, guest.AccessToken);
        Assert.Equal(ErrorCode.IncorrectServer, login.Result.Code);
        // The login failed but the connection to the first server is kept, so the game can go on
        // from there.
        Assert.True(client.SocketConditionManager.IsEstablished());
    }

    [Fact]
    public void A_failed_redirect_reports_the_failure_and_leaves_the_client_free_to_connect_again()
    {
        // ClosedPort keeps the port bound without listening, so connecting to it is refused for
        // the whole run.
        var closedPort = Kit.ClosedPort();
        using var server = new ServerUnderTest(o => new()
        {
            DatabaseFolder = o.DatabaseFolder, Log = o.Log, FrameObserver = o.FrameObserver, RedirectLoginsTo = ("127.0.0.1", closedPort),
        });
        var guest = server.Accounts.CreateGuest();
        using var client = Kit.NewClient();
        // The steps are sent by hand because Kit.LogIn would insist on a login answer, while here
        // the next event is ErrorConnect.
        Assert.True(client.Connect(server.Host.TcpUrl));
        Assert.Equal(QRVEventType.Connected, Kit.Next(client).EventType);
        Assert.True(client.Send(Kit.Login(guest.AccessToken)));
        var failure = Kit.Next(client);
        Assert.Equal(QRVEventType.ErrorConnect, failure.EventType);
        Assert.Contains("127.0.0.1:" + closedPort, failure.Error.msg);
        // The failure event can be read before the client has finished tearing down, so the test
        // waits for the idle state before it connects again.
        Kit.Until(client.SocketConditionManager.IsIdle);
        Assert.True(client.Connect(server.Host.TcpUrl));
        Assert.Equal(QRVEventType.Connected, Kit.Next(client).EventType);
    }

    [Theory]
    [InlineData(false, "90111")]
    [InlineData(true, "90000")]
    public void An_unreachable_list_gives_error_connect_with_the_probe_code_and_the_last_url(bool probesAnswer, string code)
    {
        using var server = new ServerUnderTest();
        var dead = $"tcp://127.0.0.1:{Kit.ClosedPort()}";
        var live = $"127.0.0.1:{server.Host.TcpPort}";
        // With null probes NewClient sets three null endpoints, and the code is 90111; with three
        // endpoints on the live server it is 90000. The address being connected to is dead in both
        // cases, so only the probes change the code.
        using var client = Kit.NewClient(probes: probesAnswer ? ["http://" + live, "tcp://" + live, "tcp://" + live] : null);
        Assert.True(client.Connect([dead]));
        var e = Kit.Next(client);
        Assert.Equal(QRVEventType.ErrorConnect, e.EventType);
        Assert.Equal(1, e.Error.code);
        // The message joins the probe code and the address tried last, separated by a comma and a
        // space.
        Assert.Equal(code + ", " + dead, e.Error.msg);
        Kit.Until(client.SocketConditionManager.IsIdle);
    }

    [Fact]
    public void A_websocket_refused_by_the_first_address_opens_on_the_next_with_one_connected_event()
    {
        using var server = new ServerUnderTest();
        // Each round uses a new client on the same server, so a refused handshake in one round
        // must not affect the next.
        for (var i = 0; i < 3; i++)
        {
            using var client = Kit.NewClient();
            // The TCP port answers the upgrade request as a bad frame and closes: the handshake is refused.
            Assert.True(client.Connect([$"ws://127.0.0.1:{server.Host.TcpPort}/", server.Host.WebSocketUrl]));
            Assert.Equal(QRVEventType.Connected, Kit.Next(client).EventType);
            Assert.True(client.Send(new ReqVersion { SSN = 154 }));
            Kit.NextMessage<AnsVersion>(client);
            // The failed first address must leave no event, neither before the Connected event nor
            // after the version answer.
            Assert.Null(client.PopEvent());
        }
    }

    [Fact]
    public void A_websocket_list_that_never_opens_gives_error_connect_with_the_time_out_code()
    {
        using var client = Kit.NewClient();
        // Both addresses are refused, so the client runs through the list before it reports once.
        Assert.True(client.Connect([$"ws://127.0.0.1:{Kit.ClosedPort()}/", $"ws://127.0.0.1:{Kit.ClosedPort()}/"]));
        var e = Kit.Next(client);
        Assert.Equal(QRVEventType.ErrorConnect, e.EventType);
        // A WebSocket list that fails reports 10060, while a TCP list that fails reports 1 with
        // the probe code in its message.
        Assert.Equal(10060, e.Error.code);
        Kit.Until(client.SocketConditionManager.IsIdle);
    }

    [Fact]
    public void An_entry_that_does_not_parse_or_resolve_does_not_end_the_address_list()
    {
        using var server = new ServerUnderTest();
        for (var i = 0; i < 4; i++)
        {
            using var client = Kit.NewClient();
            // Names under .invalid are reserved and never resolve, so the first entry fails at
            // lookup and the client has to move on to the second.
            Assert.True(client.Connect(["tcp://no-such-host.invalid:1", server.Host.TcpUrl]));
            Assert.Equal(QRVEventType.Connected, Kit.Next(client).EventType);
        }
    }

    [Fact]
    public void Operator_pushes_reach_the_player_notice_then_logout()
    {
        using var server = new ServerUnderTest();
        var guest = server.Accounts.CreateGuest();
        using var client = Kit.NewClient();
        Kit.LogIn(client, server.Host.TcpUrl, guest.AccessToken);
        Kit.NextMessage<NtfLoginComplete>(client);
        // The text holds separators and Korean characters and must arrive unchanged.
        Assert.True(server.Host.Gateway.PushNotice(guest.Gsn, "1$001$점검 안내"));
        Assert.Equal("1$001$점검 안내", Kit.NextMessage<NtfNotice>(client).NoticeMessage);
        // The server takes the Thrift reason and the client reads its own matching enum value; the
        // disconnect follows the notice.
        Assert.True(server.Host.Gateway.Logout(guest.Gsn, W.RemoveUserReason.kUserDefined_1));
        Assert.Equal(RemoveUserReason.UserDefined_1, Kit.NextMessage<NtfLogout>(client).Reason);
        Assert.Equal(QRVEventType.Disconnected, Kit.Next(client).EventType);
    }
}
