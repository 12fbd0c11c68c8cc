using Matgo.LocalServer;
using Matgo.LocalServer.GameRoom;
using Matgo.RoomProtocol;
using Matgo.Tests.LocalServer.GameRoom;
using QRV;
using Xunit;

namespace Matgo.Tests.LocalServer.Gateway;

/// <summary>
/// A player whose connection is lost mid-hand: the next login of that account is told it is still in
/// the room, and joining that room again gives the seat back with the table rebuilt.
/// </summary>
public sealed class AttachedLoginTests : IDisposable
{
    private readonly ManualClock clock = new();
    private readonly MatgoRoomFactory factory;
    private readonly ServerUnderTest server;
    private readonly List<QRVClient> clients = new();

    public AttachedLoginTests()
    {
        MatgoRoomFactory? made = null;
        server = new ServerUnderTest(o =>
        {
            made = new MatgoRoomFactory(new MatgoRoomOptions { Seed = 7, Clock = clock, EntryDelayMs = 0 }, pumpIntervalMs: 0);
            return new LocalServerOptions { DatabaseFolder = o.DatabaseFolder, Log = o.Log, FrameObserver = o.FrameObserver, RoomFactory = made };
        });
        factory = made!;
    }

    private QRVClient LogIn(string token, out NtfLoginComplete notice)
    {
        var client = Kit.NewClient();
        clients.Add(client);
        Assert.Equal(ErrorCode.Success, Kit.LogIn(client, server.Host.TcpUrl, token).Result.Code);
        notice = Kit.NextMessage<NtfLoginComplete>(client);
        return client;
    }

    /// <summary>Reports the table's level, as a table does once it exists, then pumps the room's messages into the driver until <paramref name="done"/> holds.</summary>
    private static void Play(QRVClient client, RoomDriver driver, Func<bool> done)
    {
        driver.Transport = bytes => Assert.True(client.Send(new ForwardToRoomContents { ContentsMessage = bytes }));
        driver.SendLevel();
        while (!done())
        {
            if (Kit.Next(client).Message is ForwardFromRoomContents f) driver.SendRoomMessage(f.ContentsMessage!);
            driver.Run();
        }
    }

    /// <summary>A guest seated in a Matgo room who loses the connection while the room waits on its first turn.</summary>
    private (long Gsn, long RoomId) DroppedAtItsTurn()
    {
        var guest = server.Accounts.CreateGuest();
        var first = LogIn(guest.AccessToken, out var fresh);
        Assert.False(fresh.IsAttached);
        Assert.True(first.Send(new ReqCreateAndJoinRoom { CategoryID = 301, UserInfo = "{}" }));
        var joined = Kit.NextMessage<AnsCreateAndJoinRoom>(first);
        Assert.Equal(ErrorCode.Success, joined.Result.Code);
        var driver = new RoomDriver(guest.Gsn, 3) { GoQuietAt = m => m.Type == eSC_TYPE.ReqSelectCard && m.Reqselectcard!.Gsn == guest.Gsn };
        Play(first, driver, () => driver.Silent);
        Assert.False(factory.IsSeated(guest.Gsn, out _));

        first.Dispose();
        clients.Remove(first);
        Kit.Until(() => factory.IsSeated(guest.Gsn, out _));
        return (guest.Gsn, joined.RoomID.RealValue);
    }

    [Fact]
    public void The_next_login_is_attached_and_takes_the_seat_back_and_its_table_is_rebuilt_once_it_speaks()
    {
        var (gsn, roomId) = DroppedAtItsTurn();

        // An attached client goes straight to its table without a join: the login takes the seat back.
        var back = LogIn(server.Accounts.IssueToken(gsn)!, out var notice);
        Assert.True(notice.IsAttached);
        Assert.Equal(new UserLocation(UserLocationType.Room, 301, roomId), notice.UserLocation);
        Assert.False(factory.IsSeated(gsn, out _));

        // Nobody else may take the seat.
        var stranger = LogIn(server.Accounts.CreateGuest().AccessToken, out _);
        Assert.True(stranger.Send(new ReqJoinRoom { RoomID = roomId, UserInfo = "{}" }));
        Assert.NotEqual(ErrorCode.Success, Kit.NextMessage<AnsJoinRoom>(stranger).Result.Code);

        // A join of that same room only confirms the seat.
        Assert.True(back.Send(new ReqJoinRoom { RoomID = roomId, UserInfo = "{}" }));
        Assert.Equal(ErrorCode.Success, Kit.NextMessage<AnsJoinRoom>(back).Result.Code);
        var driver = new RoomDriver(gsn, 4) { HandsToPlay = 1 };
        Play(back, driver, () => driver.Results.Count == 1);
        // The same hand went on from a rebuilt table: no start or pick of a new hand came before its result.
        var types = driver.Received.Select(r => r.Type).TakeWhile(t => t != eSC_TYPE.ReqResult).ToList();
        Assert.DoesNotContain(eSC_TYPE.ReqStart, types);
        Assert.DoesNotContain(eSC_TYPE.SunGame, types);
        Assert.True(types.IndexOf(eSC_TYPE.RaceStream) < types.IndexOf(eSC_TYPE.ReqSelectCard));
        Assert.False(factory.IsSeated(gsn, out _));
    }

    [Fact]
    public void Once_the_kept_turn_times_out_the_robot_finishes_the_hand_and_the_login_is_not_attached()
    {
        var (gsn, roomId) = DroppedAtItsTurn();
        clock.NowMilliseconds += new MatgoRoomOptions().DecisionTimeoutMs - 1;
        factory.PumpAll();
        Assert.True(factory.IsSeated(gsn, out var kept));
        Assert.Equal(roomId, kept);

        clock.NowMilliseconds += 2;
        factory.PumpAll();
        Assert.False(factory.IsSeated(gsn, out _));
        LogIn(server.Accounts.IssueToken(gsn)!, out var notice);
        Assert.False(notice.IsAttached);
        Assert.Equal(UserLocationType.Lobby, notice.UserLocation.Type);
        // The finished room is let go by the gateway.
        Kit.Until(() => server.Host.Gateway.RoomCount == 0);
    }

    public void Dispose()
    {
        foreach (var c in clients) c.Dispose();
        factory.Dispose();
        server.Dispose();
    }
}
