using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.Gateway;

namespace Matgo.LocalServer.GameRoom;

/// <summary>A room the factory keeps answering time-outs and asks about kept seats.</summary>
public interface IPumpedRoom : IGameRoom
{
    void Pump();
    bool KeepsSeat(long gsn);
    /// <summary>The options the gateway made the room with; null for a room of its category's kind.</summary>
    RoomSettings? Settings { get; }
    /// <summary>A look at the room between its steps (under its lock), never in the middle of one.</summary>
    T BetweenSteps<T>(Func<T> look);
}

/// <summary>
/// Makes the gateway's rooms (Go-Stop for a channel whose id / 100 is its game type 4, Matgo for the
/// rest) and keeps them answering time-outs: a thread pumps every live room (tests leave the pump off
/// and pump by hand on their own clock).
/// </summary>
public sealed class MatgoRoomFactory : IGameRoomFactory, Missions.IForcedMissionRooms, IDisposable
{
    private readonly MatgoRoomOptions options;
    private readonly List<WeakReference<IPumpedRoom>> rooms = new();
    private readonly Thread? pump;
    private readonly ManualResetEventSlim stopping = new();
    private readonly IDisposable? ownAccounts;

    public MatgoRoomFactory(MatgoRoomOptions options, int pumpIntervalMs = 250) : this(options, pumpIntervalMs, null)
    {
    }

    private MatgoRoomFactory(MatgoRoomOptions options, int pumpIntervalMs, IDisposable? ownAccounts)
    {
        this.options = options;
        this.ownAccounts = ownAccounts;
        if (pumpIntervalMs <= 0) return;
        // Its own thread, not the pool's: robots finishing timed-out hands never hold up the connections.
        pump = new Thread(() =>
        {
            while (!stopping.Wait(pumpIntervalMs)) PumpAll();
        }) { IsBackground = true, Name = "LocalServer room pump" };
        pump.Start();
    }

    public MatgoRoomOptions Options => options;

    public Missions.ForcedMissions ForcedMissions => options.ForcedMissions;

    /// <summary>
    /// The factory LocalServer runs by default: money and levels in its database beside the accounts,
    /// each hand recorded into <paramref name="recordDirectory"/> when one is given (--record DIR).
    /// </summary>
    /// <param name="writer">The database's one writer, when its owner shares it; none gives the rooms one of their own.</param>
    /// <param name="localNow">The server's wall clock, which names the day of the loss limits, the records and the after-hand counters.</param>
    public static MatgoRoomFactory ForLocalServer(string databasePath, string? recordDirectory = null, Action<string>? log = null, string? dataDirectory = null,
        Storage.DatabaseWriter? writer = null, Func<DateTime>? localNow = null)
    {
        // The lobby's configured loss limit is every account's unless the lobby's settings or the account's own say otherwise.
        var lossLimit = ChannelConfig.Load(dataDirectory).DailyLossLimit;
        var ownWriter = writer == null;
        var accounts = new SqliteRoomAccounts(databasePath, writer: writer ?? new Storage.DatabaseWriter(databasePath, log: log), localNow: localNow,
            configuredLossLimit: lossLimit) { LevelRewards = LevelRewards.Load(dataDirectory, log) };
        var kinds = RoomKinds.Load(dataDirectory, log);
        // The guests the rooms seat are accounts of this database, made once.
        kinds = kinds.WithGuests(Accounts.TableGuests.Register(accounts, kinds.Guests));
        return new(new MatgoRoomOptions
        {
            Seed = (ulong)DateTime.UtcNow.Ticks,
            Accounts = accounts,
            RecordDirectory = recordDirectory,
            RecordRun = HandRecorder.RunName(DateTime.UtcNow),
            Log = log,
            Kinds = kinds,
            Missions = Missions.MissionOptions.Load(dataDirectory, log),
            Friends = new SqliteRoomFriends(accounts.Writer),
            AfterHand = AfterHand.AfterHandOptions.Load(dataDirectory, new AfterHand.AfterHandStore(databasePath), log, localNow),
            RunningHands = new SqliteRunningHands(databasePath, accounts.Writer),
        }, 250, new OwnedAccounts(accounts, ownWriter));
    }

    private sealed class OwnedAccounts(SqliteRoomAccounts accounts, bool ownWriter) : IDisposable
    {
        public void Dispose()
        {
            accounts.Dispose();
            if (ownWriter) accounts.Writer.Dispose();
        }
    }

    public IGameRoom Create(long roomId, int categoryId, byte[] roomOption)
    {
        var settings = RoomSettings.FromOption(roomOption);
        IPumpedRoom room = IsGostop(categoryId)
            ? new GostopRoom(roomId, categoryId, options, settings)
            : new MatgoRoom(roomId, categoryId, options, settings: settings);
        lock (rooms) rooms.Add(new WeakReference<IPumpedRoom>(room));
        return room;
    }

    /// <summary>A channel id names its game: id / 100 is the game type.</summary>
    public static bool IsGostop(int categoryId) => categoryId / 100 == GameTypes.Gostop;

    /// <summary>
    /// Brings back every hand the last run left in progress (call before the gateway takes logins).
    /// Returns the rooms whose player is awaited, for the gateway to hold; a hand that was over is
    /// settled, and one that cannot be brought back is forgotten.
    /// </summary>
    public IReadOnlyList<IPumpedRoom> RestoreKeptHands()
    {
        var waiting = new List<IPumpedRoom>();
        if (options.RunningHands is not { } store) return waiting;
        foreach (var k in store.LoadAll(options.Log))
        {
            IPumpedRoom? room = IsGostop(k.CategoryId) ? GostopRoom.Restore(k, options) : MatgoRoom.Restore(k, options);
            if (room == null)
            {
                store.Forget(k.RoomId);
                continue;
            }
            lock (rooms) rooms.Add(new WeakReference<IPumpedRoom>(room));
            if (room.KeepsAnySeat) waiting.Add(room);
        }
        return waiting;
    }

    public bool IsSeated(long gsn, out long roomId)
    {
        foreach (var r in Live())
        {
            if (!r.KeepsSeat(gsn)) continue;
            roomId = r.RoomId;
            return true;
        }
        roomId = 0;
        return false;
    }

    private List<IPumpedRoom> Live()
    {
        List<IPumpedRoom> live = new();
        lock (rooms)
        {
            rooms.RemoveAll(w => !w.TryGetTarget(out _));
            foreach (var w in rooms)
                if (w.TryGetTarget(out var r)) live.Add(r);
        }
        return live;
    }

    private volatile Func<IPumpedRoom, bool>? pumpInTurn;

    // The pump thread only hands each room's pump to its turn on the host's room workers: 1,000 rooms
    // pumped one after another on this one thread left every guest's move waiting for the rooms before it.
    public void PumpThrough(Func<IPumpedRoom, bool> turn)
    {
        if (pump != null) pumpInTurn = turn;
    }

    /// <summary>Lets every room's robot answer for players whose time ran out.</summary>
    public void PumpAll()
    {
        var turn = pumpInTurn;
        foreach (var r in Live())
        {
            try
            {
                if (turn != null && turn(r)) continue;
                r.Pump();
            }
            catch (Exception e)
            {
                // On the pump's thread an exception would end the process: the room keeps its state and
                // is pumped again on the next tick.
                options.Log?.Invoke($"room {r.RoomId}: pump failed: {e}");
            }
        }
    }

    public void Dispose()
    {
        stopping.Set();
        pump?.Join(TimeSpan.FromSeconds(5));
        ownAccounts?.Dispose();
    }
}
