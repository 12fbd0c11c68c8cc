/*
 * Seats extra guests in rooms of a running LocalServer without any game client. Seat makes a guest
 * account, then takes one raw connection through version, login and create-and-join, and each step
 * must succeed before the next is sent. The connections stay open in a shared list until Dispose
 * closes them, so keep the object undisposed while the seats are needed.
 */
using System.Diagnostics;
using Matgo.LocalServer;
using QRV;
using Xunit;

namespace Matgo.Tests.EndToEnd.Lobby;

/// <summary>Other guests seated in rooms over bare connections (each room's robot sits too), so the lobby counts them.</summary>
public sealed class SeatedGuests(LocalServerHost server) : IDisposable
{
    private readonly List<QRVClient> _clients = new();

    public void Seat(int channel)
    {
        // The count is read before the new client joins the list, so two guests in channel 302 get
        // the names ending 302-0 and 302-1 and do not share one.
        var account = server.Portal!.Api.Directory.GuestLogin("e2e-other-" + channel + "-" + _clients.Count);
        var client = QRVClient.CreateClient(new QRVClientSettings { ScramblerKey = 5 });
        // Listed before it connects, so Dispose also closes a client whose later step threw.
        _clients.Add(client);
        // Polls up to ten seconds for an answer of the asked type; events of other types are taken
        // off the queue and dropped.
        T Next<T>() where T : class, IAnswer
        {
            var watch = Stopwatch.StartNew();
            while (watch.ElapsedMilliseconds < 10000)
            {
                if (client.PopEvent() is { Message: T m }) return m;
                Thread.Sleep(1);
            }
            throw new TimeoutException("the other guest's connection went quiet");
        }
        Assert.True(client.Connect(server.TcpUrl));
        var connecting = Stopwatch.StartNew();
        while (client.PopEvent() is not { EventType: QRVEventType.Connected })
        {
            if (connecting.ElapsedMilliseconds > 10000) throw new TimeoutException("the other guest never connected");
            Thread.Sleep(1);
        }
        Assert.True(client.Send(new ReqVersion { SSN = 154, ContentsProtocolVersion = 101, ContentsClientVersion = 100 }));
        Assert.Equal(ErrorCode.Success, Next<AnsVersion>().Result.Code);
        Assert.True(client.Send(new ReqLogin
        {
            SSN = 154, MembershipType = 3,
            MemberInfo = "ver2|" + System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object> { ["quiln_plus"] = account.AccessToken, ["asset_req_kick"] = "no" }),
        }));
        Assert.Equal(ErrorCode.Success, Next<AnsLogin>().Result.Code);
        Assert.True(client.Send(new ReqCreateAndJoinRoom { CategoryID = channel, UserInfo = "{}" }));
        Assert.Equal(ErrorCode.Success, Next<AnsCreateAndJoinRoom>().Result.Code);
    }

    public void Dispose()
    {
        foreach (var c in _clients) c.Dispose();
    }
}
