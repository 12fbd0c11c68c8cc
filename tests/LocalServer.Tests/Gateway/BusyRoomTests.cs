/*
 * Checks that work stuck inside one room delays no other answer of the gateway and never changes
 * the order of what a player sent, and that the queue in front of each room keeps that order. The
 * first class runs a server with connected clients against rooms that block on gates, so a test
 * can collect answers while a room is held and then let it go. The second class drives QueuedRoom
 * and RoomWorkers directly, with small rooms that count or record what reaches them. In the gated
 * tests, what arrives before the gate opens shows independence, and what arrives afterwards shows
 * order.
 */
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.Gateway;
using QRV;
using Xunit;

namespace Matgo.Tests.LocalServer.Gateway;

public sealed class BusyRoomTests
{
    /// <summary>A room whose work takes as long as the test says: each message (and with a join gate, each join) waits for its gate.</summary>
    private sealed class StuckRoom(long id, int category, ManualResetEventSlim gate, ManualResetEventSlim? joinGate) : IGameRoom
    {
        /// <summary>
        /// Does the seating and sends each message back, so the client sees the answers of a
        /// working room, only later.
        /// </summary>
        private readonly EchoRoom echo = new(id, category);
        public long RoomId => id;
        public int CategoryId => category;
        public int PlayerCount => echo.PlayerCount;
        public bool IsFull => echo.IsFull;
        /// <summary>
        /// Raised after the gate and before the echo, so zero means that no message has got past
        /// the gate yet.
        /// </summary>
        public int Handled;
        public RoomJoinResult Join(IRoomPlayer player, byte[] userInfo)
        {
            // Without a join gate the join goes straight through. The result of the wait is
            // ignored: after 30 seconds the join goes on even if nobody opened the gate.
            joinGate?.Wait(TimeSpan.FromSeconds(30));
            return echo.Join(player, userInfo);
        }

        /// <summary>
        /// Not gated, so a leave that is answered late was held up by the messages queued before it
        /// and not by the leave itself.
        /// </summary>
        public void Leave(long gsn) => echo.Leave(gsn);

        public void OnRoomMessage(long gsn, byte[] contents)
        {
            // The limit keeps a failed test from holding the server's thread for good; once it
            // passes, the message is handled as if the gate had opened.
            gate.Wait(TimeSpan.FromSeconds(30));
            Interlocked.Increment(ref Handled);
            echo.OnRoomMessage(gsn, contents);
        }
    }

    private sealed class StuckRooms(ManualResetEventSlim gate, ManualResetEventSlim? joinGate = null) : IGameRoomFactory
    {
        /// <summary>
        /// Tests read this without the lock, but only after an answer to the client has shown that
        /// the room was already created.
        /// </summary>
        public readonly List<StuckRoom> Made = [];
        public IGameRoom Create(long roomId, int categoryId, byte[] roomOption)
        {
            var r = new StuckRoom(roomId, categoryId, gate, joinGate);
            // The server calls this while it handles a client's request, not on the test's thread,
            // so the list is changed under a lock.
            lock (Made) Made.Add(r);
            return r;
        }
    }

    [Fact]
    public void A_room_busy_with_a_message_holds_up_no_answer_of_the_gateway_and_keeps_its_order()
    {
        // Starts closed. It is declared before the server so that it is disposed after it: a room
        // may still be waiting on the gate while the server shuts down.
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
        Assert.True(player.Send(new ReqCreateAndJoinRoom { CategoryID = 302, UserInfo = "{}" }));
        Kit.NextMessage<AnsCreateAndJoinRoom>(player);

        // Both messages wait on the stuck room; the player's own next request and the other client's are answered meanwhile.
        Assert.True(player.Send(new ForwardToRoomContents { ContentsMessage = new byte[] { 1 } }));
        Assert.True(player.Send(new ForwardToRoomContents { ContentsMessage = new byte[] { 2 } }));
        Assert.True(player.Send(new ReqCategoryList()));
        Kit.NextMessage<AnsCategoryList>(player);
        Assert.True(other.Send(new ReqCategoryList()));
        Kit.NextMessage<AnsCategoryList>(other);
        // Still zero, so both category answers were given while the first message was held, and
        // not after a room that happened to finish quickly.
        Assert.Equal(0, rooms.Made.Single().Handled);

        gate.Set();
        // The echo carries the payload back, so receiving 1 and then 2 shows that the room took
        // the messages in the order they were sent.
        Assert.Equal(new byte[] { 1 }, (byte[]?)Kit.NextMessage<ForwardFromRoomContents>(player).ContentsMessage);
        Assert.Equal(new byte[] { 2 }, (byte[]?)Kit.NextMessage<ForwardFromRoomContents>(player).ContentsMessage);
    }

    /// <summary>
    /// The player sends a message, a leave and a web request in that order. The web answer must
    /// overtake the other two, while the leave has to wait: the echo of the message comes first,
    /// then the answer to the leave.
    /// </summary>
    [Fact]
    public void A_leave_behind_a_busy_room_holds_up_no_answer_and_is_answered_after_the_rooms_messages()
    {
        using var gate = new ManualResetEventSlim();
        var rooms = new StuckRooms(gate);
        using var server = new ServerUnderTest(o => new() { DatabaseFolder = o.DatabaseFolder, Log = o.Log, FrameObserver = o.FrameObserver, RoomFactory = rooms });
        using var player = Kit.NewClient();
        using var other = Kit.NewClient();
        try
        {
            foreach (var c in new[] { player, other })
            {
                Kit.LogIn(c, server.Host.TcpUrl, server.Accounts.CreateGuest().AccessToken);
                Kit.NextMessage<NtfLoginComplete>(c);
            }
            Assert.True(player.Send(new ReqCreateAndJoinRoom { CategoryID = 302, UserInfo = "{}" }));
            Kit.NextMessage<AnsCreateAndJoinRoom>(player);
            Assert.True(player.Send(new ForwardToRoomContents { ContentsMessage = new byte[] { 1 } }));
            Assert.True(player.Send(new ReqLeaveRoom()));
            // The answer repeats the end of this URL, so the "#1" ties it to this request.
            Assert.True(player.Send(new ReqQuilnBusinessContents { URL = "http://127.0.0.1/api/xvkr/intro#1", BusineesContentsMessage = "{}" }));

            // However long the room takes, the web answer and another client's answers go out meanwhile.
            Assert.EndsWith("#1", Kit.NextMessage<AnsQuilnBusinessContents>(player, 5_000).URL);
            Assert.True(other.Send(new ReqCategoryList()));
            Kit.NextMessage<AnsCategoryList>(other);
            gate.Set();
            Assert.Equal(new byte[] { 1 }, (byte[]?)Kit.NextMessage<ForwardFromRoomContents>(player).ContentsMessage);
            Assert.Equal(ErrorCode.Success, Kit.NextMessage<AnsLeaveRoom>(player).Result.Code);
            // A second leave is refused because the first one really gave up the seat; a success
            // here would mean that the first was answered without being carried out.
            Assert.True(player.Send(new ReqLeaveRoom()));
            Assert.NotEqual(ErrorCode.Success, Kit.NextMessage<AnsLeaveRoom>(player).Result.Code);
        }
        finally
        {
            // Also reached when an assertion fails before the gate was opened. Otherwise the room
            // would sit out its 30 seconds while the server is being disposed. Opening the gate
            // twice does no harm.
            gate.Set();
        }
    }

    [Fact]
    public void A_room_entry_that_waits_holds_up_no_web_answer_and_what_the_client_sent_after_it_follows_its_answer()
    {
        // Starts open, so in this test only the join can block.
        using var gate = new ManualResetEventSlim(true);
        using var joinGate = new ManualResetEventSlim();
        var rooms = new StuckRooms(gate, joinGate);
        using var server = new ServerUnderTest(o => new() { DatabaseFolder = o.DatabaseFolder, Log = o.Log, FrameObserver = o.FrameObserver, RoomFactory = rooms });
        using var player = Kit.NewClient();
        try
        {
            Kit.LogIn(player, server.Host.TcpUrl, server.Accounts.CreateGuest().AccessToken);
            Kit.NextMessage<NtfLoginComplete>(player);
            Assert.True(player.Send(new ReqCreateAndJoinRoom { CategoryID = 302, UserInfo = "{}" }));
            // Sent while the player has no seat yet. The gateway has to keep this message and the
            // leave until the join is decided; if it handled them at once, there would be no room
            // to pass the message to and none to leave.
            Assert.True(player.Send(new ForwardToRoomContents { ContentsMessage = new byte[] { 7 } }));
            Assert.True(player.Send(new ReqLeaveRoom()));
            Assert.True(player.Send(new ReqQuilnBusinessContents { URL = "http://127.0.0.1/api/xvkr/intro#1", BusineesContentsMessage = "{}" }));

            // The join waits for its room; the connection reads on and the web answer goes out.
            Assert.EndsWith("#1", Kit.NextMessage<AnsQuilnBusinessContents>(player, 5_000).URL);
            joinGate.Set();
            Assert.Equal(ErrorCode.Success, Kit.NextMessage<AnsCreateAndJoinRoom>(player).Result.Code);
            Assert.Equal(new byte[] { 7 }, (byte[]?)Kit.NextMessage<ForwardFromRoomContents>(player).ContentsMessage);
            Assert.Equal(ErrorCode.Success, Kit.NextMessage<AnsLeaveRoom>(player).Result.Code);
            // Asks the room itself: the leave has reached it and freed the seat, and was not just
            // answered by the gateway.
            Assert.Equal(0, rooms.Made.Single().PlayerCount);
        }
        finally
        {
            joinGate.Set();
        }
    }

    /// <summary>
    /// Fails while the room is being made, so there is neither a room nor a seat when the gateway
    /// has to answer.
    /// </summary>
    private sealed class BrokenRooms : IGameRoomFactory
    {
        public IGameRoom Create(long roomId, int categoryId, byte[] roomOption) => throw new InvalidOperationException("no room today");
    }

    [Fact]
    public void A_room_entry_that_fails_is_answered_and_what_was_sent_behind_it_goes_on()
    {
        using var server = new ServerUnderTest(o => new() { DatabaseFolder = o.DatabaseFolder, Log = o.Log, FrameObserver = o.FrameObserver, RoomFactory = new BrokenRooms() });
        using var player = Kit.NewClient();
        Kit.LogIn(player, server.Host.TcpUrl, server.Accounts.CreateGuest().AccessToken);
        Kit.NextMessage<NtfLoginComplete>(player);
        Assert.True(player.Send(new ReqCreateAndJoinRoom { CategoryID = 302, UserInfo = "{}" }));
        // Sent without waiting for the answer to the failed entry, so it is queued behind that
        // entry and would never be answered if the exception stopped the queue.
        Assert.True(player.Send(new ReqCategoryList()));
        Assert.Equal(ErrorCode.Internal, Kit.NextMessage<AnsCreateAndJoinRoom>(player).Result.Code);
        Assert.Equal(ErrorCode.Success, Kit.NextMessage<AnsCategoryList>(player).Result.Code);
        // The exception cost the client neither its connection nor its session.
        Assert.Equal(1, server.Host.Gateway.SessionCount);
    }
}

/// <summary>
/// Calls on a QueuedRoom return before the inner room has done the work, so each test waits for a
/// count or a callback before it looks at the result.
/// </summary>
public sealed class RoomMailboxTests
{
    /// <summary>Counts what it is handed and checks each sender's messages come in the order sent.</summary>
    private sealed class CountingRoom : IGameRoom
    {
        /// <summary>
        /// A plain dictionary with no lock, as is the plain increment of OutOfOrder: both rely on
        /// the one-at-a-time handling that this room is there to check, which Concurrent watches
        /// over separately.
        /// </summary>
        private readonly Dictionary<long, int> last = new();
        public int Handled;
        public int OutOfOrder;
        public int Concurrent;
        private int inside;
        public long RoomId => 1;
        public int CategoryId => 1;
        public int PlayerCount => 0;
        public bool IsFull => false;
        public RoomJoinResult Join(IRoomPlayer player, byte[] userInfo) => new(RoomJoinOutcome.Joined);
        public void Leave(long gsn) { }

        public void OnRoomMessage(long gsn, byte[] contents)
        {
            // The count goes from 0 to 1 when a call enters alone. If it reaches 2, another call
            // is still inside, and the overlap is recorded.
            if (Interlocked.Increment(ref inside) > 1) Interlocked.Increment(ref Concurrent);
            int n = BitConverter.ToInt32(contents);
            // A sender's first number is taken as it comes; after that each must be exactly one
            // higher. After 4, a 5 passes, while a second 4 (handled twice) or a 6 (one lost or
            // overtaken) is counted.
            if (last.TryGetValue(gsn, out var before) && n != before + 1) OutOfOrder++;
            last[gsn] = n;
            Interlocked.Decrement(ref inside);
            // Raised last, so a test that has seen the full count can read the other counters as
            // final.
            Interlocked.Increment(ref Handled);
        }
    }

    [Fact]
    public void Messages_from_many_threads_are_each_handled_once_in_order_and_one_at_a_time()
    {
        using var workers = new RoomWorkers(4, _ => { });
        var inner = new CountingRoom();
        var room = new QueuedRoom(inner, workers);
        const int Senders = 8, Each = 20_000;
        var threads = Enumerable.Range(0, Senders).Select(s => new Thread(() =>
        {
            // Each thread sends under its own number and counts from 0. The threads may interleave
            // freely; only the order within one sender is checked.
            for (int i = 0; i < Each; i++) room.OnRoomMessage(s, BitConverter.GetBytes(i));
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // The joined threads have only queued their messages, so the test still waits for the
        // workers to handle all 8 × 20,000 = 160,000. A lost message shows up as a timeout here,
        // and one handled twice as out of order.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref inner.Handled) == Senders * Each, TimeSpan.FromSeconds(30)),
            $"{inner.Handled} of {Senders * Each} handled");
        Assert.Equal((0, 0), (inner.OutOfOrder, inner.Concurrent));
    }

    [Fact]
    public void A_message_sent_as_the_last_one_finishes_is_never_left_waiting()
    {
        // Each message waits for the one before it to be handled, so every message is the last in its
        // room's inbox at some moment: the moment a lost turn would strand it.
        using var workers = new RoomWorkers(4, _ => { });
        var rooms = Enumerable.Range(0, 4).Select(_ => new CountingRoom()).ToArray();
        var stuck = 0;
        var threads = rooms.Select(inner => new Thread(() =>
        {
            var room = new QueuedRoom(inner, workers);
            // The next message goes out as soon as the count shows the last one handled, when the
            // worker may still be finishing its turn with this room. If the queue took the room
            // for busy at that moment and the worker took the inbox for empty, nobody would pick
            // the message up.
            for (int i = 0; i < 20_000; i++)
            {
                room.OnRoomMessage(1, BitConverter.GetBytes(i));
                // Message 0 brings the count to 1, so message i is done at i + 1. No later message
                // follows that could wake a stranded one, so running out of 5 seconds counts as
                // stuck.
                if (!SpinWait.SpinUntil(() => Volatile.Read(ref inner.Handled) == i + 1, TimeSpan.FromSeconds(5)))
                {
                    Interlocked.Increment(ref stuck);
                    return;
                }
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Equal(0, stuck);
    }

    /// <summary>Writes down what reaches it; the first message waits at the gate.</summary>
    private sealed class RecordingRoom(ManualResetEventSlim gate) : IGameRoom
    {
        public readonly List<string> Seen = new();
        public long RoomId => 1;
        public int CategoryId => 1;
        public int PlayerCount => 0;
        public bool IsFull => false;
        public RoomJoinResult Join(IRoomPlayer player, byte[] userInfo) => new(RoomJoinOutcome.Joined);
        public void Leave(long gsn) { lock (Seen) Seen.Add("leave " + gsn); }

        public void OnRoomMessage(long gsn, byte[] contents)
        {
            // Only a payload of 1 waits, and without a time limit: a test that sends one has to
            // open the gate before anything queued behind it can run.
            if (contents[0] == 1) gate.Wait();
            lock (Seen) Seen.Add("message " + contents[0]);
        }
    }

    [Fact]
    public void A_leave_the_player_asks_for_comes_after_the_messages_it_sent_before()
    {
        // With two workers, one stays free while the other is held at the gate. So it is the order
        // of the room's queue that keeps the leave back, not a lack of workers.
        using var workers = new RoomWorkers(2, _ => { });
        using var gate = new ManualResetEventSlim();
        var inner = new RecordingRoom(gate);
        var room = new QueuedRoom(inner, workers);
        room.OnRoomMessage(7, [1]);
        room.OnRoomMessage(7, [2]);
        using var left = new ManualResetEventSlim();
        // The callback runs once the leave has been carried out, so from then on the record is
        // complete and can be read without the lock.
        room.LeaveInTurn(7, left.Set);
        Assert.False(left.Wait(200), "the leave went ahead of the busy room's messages");
        gate.Set();
        Assert.True(left.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal(["message 1", "message 2", "leave 7"], inner.Seen);
    }
    /// <summary>A recording room the host pumps for its time-outs.</summary>
    private sealed class PumpedRecordingRoom(ManualResetEventSlim gate) : IPumpedRoom
    {
        /// <summary>
        /// Messages, leaves and pumps all end up in this one list, which lets a test compare their
        /// order.
        /// </summary>
        private readonly RecordingRoom recording = new(gate);
        public List<string> Seen => recording.Seen;
        public long RoomId => 1;
        public int CategoryId => 1;
        public int PlayerCount => 0;
        public bool IsFull => false;
        public RoomSettings? Settings => null;
        public RoomJoinResult Join(IRoomPlayer player, byte[] userInfo) => recording.Join(player, userInfo);
        public void Leave(long gsn) => recording.Leave(gsn);
        public void OnRoomMessage(long gsn, byte[] contents) => recording.OnRoomMessage(gsn, contents);
        public void Pump() { lock (Seen) Seen.Add("pump"); }
        public bool KeepsSeat(long gsn) => false;
        public T BetweenSteps<T>(Func<T> look) => look();
    }

    [Fact]
    public void A_pump_runs_once_in_the_room_s_turn_after_the_messages_before_it()
    {
        using var workers = new RoomWorkers(2, _ => { });
        using var gate = new ManualResetEventSlim();
        var inner = new PumpedRecordingRoom(gate);
        var room = new QueuedRoom(inner, workers);
        room.OnRoomMessage(7, [1]);
        room.OnRoomMessage(7, [2]);
        // All three calls come while the first message is held. Each reports true, yet the record
        // below has a single "pump": a call made while a pump is already waiting adds no second
        // one.
        Assert.Equal([true, true, true], new[] { room.PumpInTurn(), room.PumpInTurn(), room.PumpInTurn() });
        using var left = new ManualResetEventSlim();
        room.LeaveInTurn(7, left.Set);
        gate.Set();
        Assert.True(left.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal(["message 1", "message 2", "pump", "leave 7"], inner.Seen);
        // The inner room here is not an IPumpedRoom, so there is nothing to pump and the call says
        // so with false.
        Assert.False(new QueuedRoom(new RecordingRoom(gate), workers).PumpInTurn());
    }
}
