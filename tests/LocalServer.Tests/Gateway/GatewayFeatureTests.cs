/*
 * Runs real clients against a LocalServer on loopback and checks the gateway's features after
 * login: channels, rooms, web requests, friends, messages between players, and the closing of bad
 * connections. Player creates a guest, logs it in and hands back a client with an empty event
 * queue; tests then send a request and read the next event. Since Kit.NextMessage fails on any
 * other event, each read also proves that nothing unexpected came before it.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;
using QRV;
using Xunit;
using W = ujq.qrv.protocol;

namespace Matgo.Tests.LocalServer.Gateway;

public class GatewayFeatureTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test has its own server,
    /// ports and database folder.
    /// </summary>
    private readonly ServerUnderTest server = new();
    private readonly List<QRVClient> clients = [];

    public void Dispose()
    {
        // The clients go first, while the server they are connected to is still running.
        foreach (var c in clients) c.Dispose();
        server.Dispose();
    }

    private (QRVClient Client, long Gsn) Player(string scheme = "tcp")
    {
        var guest = server.Accounts.CreateGuest();
        var c = Kit.NewClient();
        clients.Add(c);
        Assert.Equal(ErrorCode.Success, Kit.LogIn(c, scheme == "tcp" ? server.Host.TcpUrl : server.Host.WebSocketUrl, guest.AccessToken).Result.Code);
        // The login notice follows the login answer and has to be taken off the queue here, or the
        // test's first NextMessage would receive it in place of its own answer.
        Kit.NextMessage<NtfLoginComplete>(c);
        return (c, guest.Gsn);
    }

    [Fact]
    public void The_category_list_carries_each_configured_channel_with_the_players_in_its_rooms()
    {
        var (a, _) = Player();
        var (b, _) = Player("ws");
        // The second player takes a seat in channel 302 before the list is asked for, and waiting
        // for the answer makes sure that the seat is counted.
        Assert.True(b.Send(new ReqCreateAndJoinRoom { CategoryID = 302, UserInfo = "{}" }));
        Assert.Equal(ErrorCode.Success, Kit.NextMessage<AnsCreateAndJoinRoom>(b).Result.Code);
        Assert.True(a.Send(new ReqCategoryList()));
        var list = Kit.NextMessage<AnsCategoryList>(a);
        Assert.Equal(ErrorCode.Success, list.Result.Code);
        Assert.Equal([301, 302, 303, 304, 305, 306, 307, 308, 401, 402, 403], list.Categories!.Select(c => c.CategoryID.RealValue));
        // The player's room stands for the channel's plain open room; the robots hosting the other open
        // rooms (three of 302's four, both of 301's) count as seated.
        Assert.Equal(1 + 3, list.Categories!.Single(c => c.CategoryID.RealValue == 302).CurrentUserCount);
        Assert.Equal(0 + 2, list.Categories!.Single(c => c.CategoryID.RealValue == 301).CurrentUserCount);
        Assert.Equal("마스터", list.Categories!.Single(c => c.CategoryID.RealValue == 304).Title);
    }

    [Fact]
    public void Players_enter_rooms_exchange_room_messages_and_leave()
    {
        var (a, _) = Player();
        var (b, gsnB) = Player();
        // AutoCreate lets this request open a room when none fits. The second player's request
        // below leaves it out and must land in the same room.
        Assert.True(a.Send(new ReqRandomJoinRoom { CategoryID = 302, UserInfo = "{\"nick\":\"가\"}", AutoCreate = true }));
        var roomA = Kit.NextMessage<AnsRandomJoinRoom>(a);
        Assert.Equal(ErrorCode.Success, roomA.Result.Code);
        // A room id alone lets nobody in: only an invitation (or one's own kept seat) would.
        Assert.True(b.Send(new ReqJoinRoom { RoomID = roomA.RoomID, UserInfo = "{}" }));
        Assert.Equal(ErrorCode.NotExist, Kit.NextMessage<AnsJoinRoom>(b).Result.Code);
        Assert.True(b.Send(new ReqRandomJoinRoom { CategoryID = 302, UserInfo = "{}" }));
        var roomB = Kit.NextMessage<AnsRandomJoinRoom>(b);
        Assert.Equal((ErrorCode.Success, roomA.RoomID), (roomB.Result.Code, roomB.RoomID));

        // The kit starts the server with EchoRoomFactory, so the sender gets its own bytes back.
        Assert.True(a.Send(new ForwardToRoomContents { ContentsMessage = new byte[] { 1, 2, 3 } }));
        Assert.Equal(new byte[] { 1, 2, 3 }, (byte[]?)Kit.NextMessage<ForwardFromRoomContents>(a).ContentsMessage);

        Assert.True(a.Send(new ReqLeaveRoom()));
        Assert.Equal(ErrorCode.Success, Kit.NextMessage<AnsLeaveRoom>(a).Result.Code);
        // Once the player has left, a room message has nowhere to go and comes back as an error
        // naming the server type, rather than being dropped silently.
        Assert.True(a.Send(new ForwardToRoomContents { ContentsMessage = new byte[] { 9 } }));
        var error = Kit.NextMessage<ErrorForwardMessage>(a);
        Assert.Equal(2, error.ServerType);

        // Removal starts on the server side. This notice must be the next event in the second
        // player's queue, so neither the first player's message nor its leaving was sent to the
        // second player.
        Assert.True(server.Host.Gateway.RemoveFromRoom(gsnB, W.RemoveUserReason.kByPurgeRoom));
        Assert.Equal(RemoveUserReason.ByPurgeRoom, Kit.NextMessage<NtfLeaveRoom>(b).Reason);
        // A removed player keeps no seat, so the room id gives NotExist again.
        Assert.True(b.Send(new ReqJoinRoom { RoomID = roomA.RoomID }));
        Assert.Equal(ErrorCode.NotExist, Kit.NextMessage<AnsJoinRoom>(b).Result.Code);
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(0.0)]
    public void Web_requests_are_answered_from_the_fixtures_with_their_own_address(double compressionShare)
    {
        // The configure function returns a new options object, so whatever it doesn't copy from o
        // falls back to its default. MinCompressedLength of 0 leaves no answer too short to
        // compress, so the share of 1.0 or 0.0 alone decides, and the client must read the same
        // text in both cases.
        using var plain = new ServerUnderTest(o => new()
        {
            DatabaseFolder = o.DatabaseFolder, Log = o.Log, FrameObserver = o.FrameObserver, CompressionShare = compressionShare, MinCompressedLength = 0,
        });
        var a = Kit.NewClient();
        clients.Add(a);
        Kit.LogIn(a, plain.Host.TcpUrl, plain.Accounts.CreateGuest().AccessToken);
        Kit.NextMessage<NtfLoginComplete>(a);
        // The answer has to repeat the address in full, including the part after the hash.
        var url = "http://127.0.0.1/api/xvkr/user/move_close#41";
        Assert.True(a.Send(new ReqQuilnBusinessContents { URL = url, BusineesContentsMessage = "{\"usn\":1}" }));
        var answer = Kit.NextMessage<AnsQuilnBusinessContents>(a);
        Assert.Equal(url, answer.URL);
        Assert.Equal("{\"result\":1,\"message\":\"ok\",\"value\":{\"hci\":\"\"}}", ((string)answer.BusinessContentsMessage).Trim());
        // A path with no fixture still gets an answer, with NotExist, and the connection stays
        // usable.
        Assert.True(a.Send(new ReqQuilnBusinessContents { URL = "http://127.0.0.1/api/xvkr/../../etc/passwd#1" }));
        var unknown = Kit.NextMessage<AnsQuilnBusinessContents>(a);
        Assert.Equal(ErrorCode.NotExist, unknown.Result.Code);
    }

    [Fact]
    public void Friends_are_registered_and_their_locations_come_back_through_nested_envelopes()
    {
        var (a, gsnA) = Player();
        var (b, gsnB) = Player();
        Assert.True(b.Send(new ReqCreateAndJoinRoom { CategoryID = 302 }));
        var room = Kit.NextMessage<AnsCreateAndJoinRoom>(b);
        // One known player and one number without an account: the request succeeds as a whole, and
        // the friend list checked below holds only the known one. With the unknown number alone
        // the answer is NotExist.
        Assert.True(a.Send(new ReqAddFriends { Gsns = [gsnB, 4242] }));
        Assert.Equal(ErrorCode.Success, Kit.NextMessage<AnsAddFriends>(a).Result.Code);
        Assert.True(a.Send(new ReqFriendLocations()));
        var locations = Kit.NextMessage<AnsFriendLocations>(a).Locations!;
        // Only the known friend is listed, with the channel and room id from the room it created.
        Assert.Equal(new UserLocation(UserLocationType.Room, 302, room.RoomID), Assert.Single(locations).Value);
        Assert.Equal(gsnB, locations.Single().Key.RealValue);
        Assert.Equal(new[] { gsnB }, server.Accounts.Friends(gsnA));
        Assert.True(a.Send(new ReqAddFriends { Gsns = [4242] }));
        Assert.Equal(ErrorCode.NotExist, Kit.NextMessage<AnsAddFriends>(a).Result.Code);
        // The list has 1001 entries and gives InvalidParameter instead of NotExist, so its size is
        // judged ahead of whether the players exist.
        Assert.True(a.Send(new ReqAddFriends { Gsns = Enumerable.Range(0, 1001).Select(n => (GSN)(5_000_000L + n)).ToList() }));
        Assert.Equal(ErrorCode.InvalidParameter, Kit.NextMessage<AnsAddFriends>(a).Result.Code);
    }

    [Fact]
    public void Object_messages_reach_the_other_player_with_the_sender_as_source()
    {
        var (a, gsnA) = Player();
        var (b, gsnB) = Player("ws");
        // Only friend-fight messages in the sender's own name pass; the others are dropped with a log line.
        Assert.True(a.Send(new ForwardToObject { Destination = new ObjectId(ObjectType.User, gsnB), Message = "{\"type\":\"fight\"}" }));
        // The shape is right but the sender is the receiver's number, so this one is dropped for
        // its sender, not for its type.
        Assert.True(a.Send(new ForwardToObject { Destination = new ObjectId(ObjectType.User, gsnB), Message = "{\"msg_type\":10,\"msg_body\":{\"command\":600,\"sender\":\"" + gsnB + "\"}}" }));
        var refresh = "{\"msg_type\":10,\"msg_body\":{\"command\":600,\"sender\":\"" + gsnA + "\"}}";
        Assert.True(a.Send(new ForwardToObject { Destination = new ObjectId(ObjectType.User, gsnB), Message = refresh }));
        // The first event the other player sees is the third message, which shows that the two
        // before it were not delivered.
        var got = Kit.NextMessage<ForwardFromObject>(b);
        Assert.Equal(new ObjectId(ObjectType.User, gsnA), got.Source);
        Assert.Equal(refresh, (string)got.Message);
        Assert.Contains(server.Log, l => l.Contains("not a friend-fight message", StringComparison.Ordinal));
        Assert.Contains(server.Log, l => l.Contains("a body naming another sender", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bad_frame_closes_only_its_own_connection_with_a_log_line()
    {
        var (a, _) = Player();
        using var raw = new TcpClient();
        raw.Connect("127.0.0.1", server.Host.TcpPort);
        // Four zero bytes announce a frame of length zero, which cannot hold even the category and
        // type.
        raw.GetStream().Write(new byte[] { 0, 0, 0, 0 });
        // Read returns 0 only when the other side has closed the stream, so this waits for the
        // server to hang up.
        Assert.Equal(0, raw.GetStream().Read(new byte[4]));
        // The log line may be written after the close is seen, hence the wait.
        Kit.Until(() => server.Log.Any(l => l.Contains("bad frame")));

        using var early = new TcpClient();
        early.Connect("127.0.0.1", server.Host.TcpPort);
        var body = ThriftCodec.Encode(new ujq.qrv.protocol.client_to_user_gateway.ReqLeaveRoom { Request_key = 0 });
        // Only the body is scrambled, and it must happen before the copy into the frame; the
        // header stays readable.
        Obfuscation.Obfuscate(body, body.Length, 0, Kit.Key);
        var frame = new byte[8 + body.Length];
        // The length counts what follows it: two bytes of category, two of type and the body, so
        // body length plus 4, in an array of body length plus 8. The frame is well formed, which
        // leaves the missing login as the reason for closing.
        BinaryPrimitives.WriteInt32BigEndian(frame, body.Length + 4);
        BinaryPrimitives.WriteInt16BigEndian(frame.AsSpan(4), 1);
        BinaryPrimitives.WriteInt16BigEndian(frame.AsSpan(6), 9);
        body.CopyTo(frame, 8);
        early.GetStream().Write(frame);
        Assert.Equal(0, early.GetStream().Read(new byte[4]));
        Kit.Until(() => server.Log.Any(l => l.Contains("before login")));

        // The player who was logged in throughout still gets answers, so neither closure touched
        // its connection.
        Assert.True(a.Send(new ReqCategoryList()));
        Kit.NextMessage<AnsCategoryList>(a);
    }
}
