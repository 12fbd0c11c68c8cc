using System.Net.Sockets;
using System.Text.Json;
using Matgo.LocalServer.Gateway;
using QRV;
using Xunit;
using CUG = ujq.qrv.protocol.client_to_user_gateway;

namespace Matgo.Tests.LocalServer.Gateway;

/// <summary>Connections that never log in cannot keep the places before login: the deadline counts from the connection.</summary>
public sealed class LoginDeadlineTests : IDisposable
{
    private const int CapBeforeLogin = 12;
    private readonly ManualMonotonicClock clock = new();
    private readonly ServerUnderTest server;
    private readonly List<IDisposable> open = [];

    public LoginDeadlineTests() => server = ServerUnderTest.OnClock(clock, maxConnectionsBeforeLogin: CapBeforeLogin);

    public void Dispose()
    {
        foreach (var d in open) d.Dispose();
        server.Dispose();
    }

    private static readonly byte[] PingFrame = Kit.RawFrame(10, new CUG.Ping { Request_key = 1, Time_stamp = 1 });

    private TcpClient Pinger()
    {
        var tcp = new TcpClient();
        open.Add(tcp);
        tcp.Connect("127.0.0.1", server.Host.TcpPort);
        tcp.GetStream().Write(PingFrame);
        return tcp;
    }

    private QRVClient Client()
    {
        var client = Kit.NewClient();
        open.Add(client);
        return client;
    }

    private static readonly Dictionary<string, string> RightPassword = new() { ["type"] = "security_pw", ["password"] = "1234" };

    private static int ContentCode(AnsLogin answer) => JsonDocument.Parse(answer.ContentResult!).RootElement.GetProperty("error_code").GetInt32();

    [Fact]
    public void Connections_that_only_ping_are_closed_at_the_deadline_and_a_login_then_gets_in()
    {
        var gateway = server.Host.Gateway;
        var pingers = Enumerable.Range(0, CapBeforeLogin).Select(_ => Pinger()).ToList();
        // Counted at accept, their deadlines start with their sessions: the clock moves only once those exist.
        Kit.Until(() => gateway.OpenConnections.BeforeLogin == CapBeforeLogin && gateway.SessionCount == CapBeforeLogin);

        // A ping every 4 s keeps the idle drop away; it does not move the login deadline.
        for (var i = 0; i < 3; i++)
        {
            clock.Advance(4_000);
            foreach (var p in pingers)
                try { p.GetStream().Write(PingFrame); } catch (IOException) { /* closed already */ }
        }
        try
        {
            Kit.Until(() => gateway.OpenConnections.BeforeLogin == 0);
        }
        catch (TimeoutException)
        {
            Assert.Fail($"{gateway.OpenConnections} open, {gateway.SessionCount} sessions; log:\n" + string.Join("\n", server.Log));
        }
        Assert.All(pingers, p => Kit.Until(() => Kit.Closed(p)));

        var guest = server.Accounts.CreateGuest();
        Assert.Equal(ErrorCode.Success, Kit.LogIn(Client(), server.Host.TcpUrl, guest.AccessToken).Result.Code);
    }

    [Fact]
    public void A_login_asked_for_its_password_may_wait_past_the_deadline_and_only_the_newest_wait_of_an_account_is_kept()
    {
        var gateway = server.Host.Gateway;
        var guest = server.Accounts.CreateGuest();
        server.Host.LoginScripts.Set(guest.Gsn, LoginScript.Password("1234"));

        var first = Client();
        Assert.Equal(5, ContentCode(Kit.LogIn(first, server.Host.TcpUrl, guest.AccessToken)));
        var second = Client();
        Assert.Equal(5, ContentCode(Kit.LogIn(second, server.Host.TcpUrl, guest.AccessToken)));
        Assert.Equal(QRVEventType.Disconnected, Kit.Next(first).EventType);
        // The one that waits for a person's answer no longer holds a place before login.
        Kit.Until(() => gateway.OpenConnections == (1, 0));

        // Past the plain deadline (the pinger's end shows the gateway has looked) and within the idle time.
        var pinger = Pinger();
        Kit.Until(() => gateway.OpenConnections.BeforeLogin == 1 && gateway.SessionCount == 2);
        clock.Advance(25_000);
        Kit.Until(() => Kit.Closed(pinger));
        Assert.True(second.Send(Kit.Login(guest.AccessToken, command: RightPassword)));
        Assert.Equal(ErrorCode.Success, Kit.NextMessage<AnsLogin>(second).Result.Code);
        Kit.NextMessage<NtfLoginComplete>(second);
    }

    private TcpClient Silent()
    {
        var tcp = new TcpClient();
        open.Add(tcp);
        tcp.Connect("127.0.0.1", server.Host.TcpPort);
        return tcp;
    }

    [Fact]
    public void Sockets_that_never_log_in_and_come_back_as_soon_as_they_are_cut_keep_no_login_out()
    {
        var gateway = server.Host.Gateway;
        var churn = Enumerable.Range(0, CapBeforeLogin).Select(_ => Silent()).ToList();
        void Refill(int loggedIn)
        {
            // Every socket cut (by the deadline or for a newer connection) is opened again at once; the
            // clock moves only once their sessions exist.
            for (var i = 0; i < churn.Count; i++)
                if (Kit.Closed(churn[i])) churn[i] = Silent();
            Kit.Until(() => gateway.OpenConnections.BeforeLogin == CapBeforeLogin && gateway.SessionCount == CapBeforeLogin + loggedIn);
        }
        Refill(0);

        for (var round = 0; round < 5; round++)
        {
            var guest = server.Accounts.CreateGuest();
            var login = Kit.LogIn(Client(), server.Host.TcpUrl, guest.AccessToken);
            Assert.Equal(ErrorCode.Success, login.Result.Code);
            Refill(round + 1);
            clock.Advance(11_000);
            Kit.Until(() => churn.All(Kit.Closed));
            Refill(round + 1);
        }
        Assert.Equal(5, gateway.OpenConnections.All - gateway.OpenConnections.BeforeLogin);
    }
}
