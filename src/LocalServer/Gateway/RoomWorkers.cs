using System.Collections.Concurrent;
using Matgo.LocalServer.GameRoom;

namespace Matgo.LocalServer.Gateway;

/// <summary>
/// The threads that run rooms' work, apart from the thread pool that carries the gateway's connections:
/// a busy room (a hand played through by robots, a result being told) never holds up another client's
/// answer. Each room's messages keep their order and run one at a time (<see cref="QueuedRoom"/>).
/// Work offered with <see cref="TryPost"/> waits in a queue of at most <c>queueLimit</c> items and is
/// refused beyond it, so a machine that gives the server less than its work needs makes it answer
/// "busy" at once instead of letting every answer wait longer for the whole run.
/// </summary>
internal sealed class RoomWorkers : IDisposable, WebApi.IReadWorkers
{
    private readonly BlockingCollection<Action> work = new();
    private readonly Thread[] threads;
    private readonly Action<string> log;
    private readonly string name;
    private readonly int queueLimit;
    private int offered;
    private long refused;

    /// <param name="queueLimit">Most items offered with <see cref="TryPost"/> that may wait at once (0: no bound).</param>
    public RoomWorkers(int count, Action<string> log, string name = "room worker", int queueLimit = 0)
    {
        this.log = log;
        this.name = name;
        this.queueLimit = queueLimit;
        threads = new Thread[Math.Max(1, count)];
        for (int i = 0; i < threads.Length; i++)
        {
            threads[i] = new Thread(Run) { IsBackground = true, Name = $"LocalServer {name} {i + 1}" };
            threads[i].Start();
        }
    }

    /// <summary>The room workers: a third of the cores, since the rooms' time-out pumps run in their turns too.</summary>
    public static int DefaultCount => Math.Clamp(Environment.ProcessorCount / 3, 2, 8);

    /// <summary>The web workers: half the cores (rooms, the connections' pool and the writer share the rest).</summary>
    public static int WebCount => Math.Clamp(Environment.ProcessorCount / 2, 2, 8);

    /// <summary>
    /// Reads that may wait for a web worker: 1,024 each, at 5-60 µs a read (the lobby's reads kept per
    /// account) 5-60 ms of work, so a read let in is answered within the client's patience, a worker the
    /// machine holds back a few milliseconds does not turn a burst away, and the rest are told "busy".
    /// </summary>
    public static int WebQueueLimit(int workers) => workers * 1024;

    /// <summary>Items <see cref="TryPost"/> refused so far.</summary>
    public long Refused => Interlocked.Read(ref refused);

    /// <summary>Items offered with <see cref="TryPost"/> that wait for a worker now.</summary>
    public int Waiting => Volatile.Read(ref offered);

    /// <summary>Queues <paramref name="action"/> unless the bounded queue is full; false when it is (nothing queued).</summary>
    public bool TryPost(Action action)
    {
        if (queueLimit <= 0)
        {
            Post(action);
            return true;
        }
        if (Interlocked.Increment(ref offered) > queueLimit)
        {
            Interlocked.Decrement(ref offered);
            Interlocked.Increment(ref refused);
            return false;
        }
        Post(() =>
        {
            // Running, no longer waiting: the slot is free for the next one.
            Interlocked.Decrement(ref offered);
            action();
        });
        return true;
    }

    public void Post(Action action)
    {
        try
        {
            work.Add(action);
        }
        catch (InvalidOperationException)
        {
            // Stopping: what comes now is dropped with the server.
        }
    }

    private void Run()
    {
        foreach (var action in work.GetConsumingEnumerable())
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                // A room's failure must not end the worker, nor the process.
                log($"gateway: {name}: work failed: {e}");
            }
        }
    }

    public void Dispose()
    {
        work.CompleteAdding();
        foreach (var t in threads) t.Join(TimeSpan.FromSeconds(5));
    }
}

/// <summary>
/// A room as the gateway holds it: its messages are queued and handed to the room on a room worker, in
/// order and one at a time; everything else goes straight to the room.
/// </summary>
internal sealed class QueuedRoom(IGameRoom room, RoomWorkers workers) : IGameRoom
{
    private const int Burst = 64;
    // A message, (no contents) the player's own leave with the signal that it has run, or (neither) a pump.
    private readonly ConcurrentQueue<(long Gsn, byte[]? Contents, Action? Left)> inbox = new();
    private int scheduled;
    private int pumpQueued;

    /// <summary>Queues the room's time-out pump into its turn, once however often it is asked before it runs; false for a room without one.</summary>
    public bool PumpInTurn()
    {
        if (room is not IPumpedRoom) return false;
        if (Interlocked.CompareExchange(ref pumpQueued, 1, 0) != 0) return true;
        inbox.Enqueue((0, null, null));
        Schedule();
        return true;
    }

    public IGameRoom Inner => room;
    public long RoomId => room.RoomId;
    public int CategoryId => room.CategoryId;
    public int PlayerCount => room.PlayerCount;
    public int OccupantCount => room.OccupantCount;
    public bool IsFull => room.IsFull;
    public bool KeepsAnySeat => room.KeepsAnySeat;

    public RoomJoinResult Join(IRoomPlayer player, byte[] userInfo) => room.Join(player, userInfo);
    public void Leave(long gsn) => room.Leave(gsn);

    /// <summary>
    /// The player's own leave, behind the messages it sent before it (its last answer reaches the room
    /// while it still has a seat). <paramref name="left"/> runs on the room's worker once the leave has
    /// run; nobody waits for a busy room.
    /// </summary>
    public void LeaveInTurn(long gsn, Action left)
    {
        inbox.Enqueue((gsn, null, left));
        Schedule();
    }
    public bool Drop(long gsn) => room.Drop(gsn);

    public void OnRoomMessage(long gsn, byte[] contents)
    {
        inbox.Enqueue((gsn, contents, null));
        Schedule();
    }

    private void Schedule()
    {
        if (Interlocked.CompareExchange(ref scheduled, 1, 0) == 0) workers.Post(Drain);
    }

    private void Drain()
    {
        try
        {
            for (int n = 0; n < Burst && inbox.TryDequeue(out var m); n++) Run(m);
        }
        finally
        {
            // A full fence: the look at the inbox below must not move before this store, or a message
            // queued in between (whose Schedule saw 1) would be left without a turn.
            Interlocked.Exchange(ref scheduled, 0);
            // Whatever came meanwhile (or is left after a burst) gets its own turn, after other rooms'.
            if (!inbox.IsEmpty) Schedule();
        }
    }

    private void Run((long Gsn, byte[]? Contents, Action? Left) m)
    {
        if (m.Contents != null)
        {
            room.OnRoomMessage(m.Gsn, m.Contents);
            return;
        }
        if (m.Left == null)
        {
            Volatile.Write(ref pumpQueued, 0);
            ((IPumpedRoom)room).Pump();
            return;
        }
        try
        {
            room.Leave(m.Gsn);
        }
        finally
        {
            m.Left!();
        }
    }
}
