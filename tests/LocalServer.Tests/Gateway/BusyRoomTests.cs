using Matgo.LocalServer.Gateway;
using QRV;
using Xunit;

namespace Matgo.Tests.LocalServer.Gateway;

public sealed class BusyRoomTests
{
    /// <summary>A room whose work takes as long as the test says: each message waits for the gate.</summary>
    private sealed class StuckRoom(long id, int category, ManualResetEventSlim gate) : IGameRoom
    {
        private readonly EchoRoom echo = new(id, category);
        public long RoomId => id;
        public int CategoryId => category;
        public int PlayerCount => echo.PlayerCount;
        public bool IsFull => echo.IsFull;
        public int Handled;
        public RoomJoinResult Join(IRoomPlayer player, byte[] userInfo) => echo.Join(player, userInfo);
        public void Leave(long gsn) => echo.Leave(gsn);

        public void OnRoomMessage(long gsn, byte[] contents)
        {
            gate.Wait(TimeSpan.FromSeconds(30));
            Interlocked.Increment(ref Handled);
            echo.OnRoomMessage(gsn, contents);
        }
    }

    private sealed class StuckRooms(ManualResetEventSlim gate) : IGameRoomFactory
    {
        public readonly List<StuckRoom> Made = [];
        public IGameRoom Create(long roomId, int categoryId, byte[] roomOption)
        {
            var r = new StuckRoom(roomId, categoryId, gate);
            lock (Made) Made.Add(r);
            return r;
        }
    }

    [Fact]
    public void A_room_busy_with_a_message_holds_up_no_answer_of_the_gateway_and_keeps_its_order()
    {
        using var gate = new ManualResetEventSlim();
        var rooms = new StuckRooms(gate);
        using var server = new ServerUnderTest(o => new() { DatabaseFolder = o.DatabaseFolder, Log = o.Log, FrameObserver = o.FrameObserver, RoomFactory = rooms });
        using var player = Kit.NewClient();
        using var other = Kit.NewClient();
        foreach (var c in new[] { player, other })
        {
            Kit.LogIn(c, server.Host.TcpUrl, server.Accounts.CreateGuest().AccessToken);
            Kit.NextMessage<NtfLoginComplete>(c);
        }
        Assert.True(player.Send(new ReqCreateAndJoinRoom { CategoryID = 2, UserInfo = "{}" }));
        Kit.NextMessage<AnsCreateAndJoinRoom>(player);

        // Both messages wait on the stuck room; the player's own next request and the other client's are answered meanwhile.
        Assert.True(player.Send(new ForwardToRoomContents { ContentsMessage = new byte[] { 1 } }));
        Assert.True(player.Send(new ForwardToRoomContents { ContentsMessage = new byte[] { 2 } }));
        Assert.True(player.Send(new ReqCategoryList()));
        Kit.NextMessage<AnsCategoryList>(player);
        Assert.True(other.Send(new ReqCategoryList()));
        Kit.NextMessage<AnsCategoryList>(other);
        Assert.Equal(0, rooms.Made.Single().Handled);

        gate.Set();
        Assert.Equal(new byte[] { 1 }, (byte[]?)Kit.NextMessage<ForwardFromRoomContents>(player).ContentsMessage);
        Assert.Equal(new byte[] { 2 }, (byte[]?)Kit.NextMessage<ForwardFromRoomContents>(player).ContentsMessage);
    }
}
