using Matgo.LocalServer.Gateway;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// Makes Matgo rooms for the gateway and keeps them answering time-outs: a timer pumps every live room
/// (tests leave the timer off and pump by hand on their own clock).
/// </summary>
public sealed class MatgoRoomFactory : IGameRoomFactory, IDisposable
{
    private readonly MatgoRoomOptions options;
    private readonly List<WeakReference<MatgoRoom>> rooms = new();
    private readonly Timer? timer;

    public MatgoRoomFactory(MatgoRoomOptions options, int pumpIntervalMs = 250)
    {
        this.options = options;
        if (pumpIntervalMs > 0) timer = new Timer(_ => PumpAll(), null, pumpIntervalMs, pumpIntervalMs);
    }

    public MatgoRoomOptions Options => options;

    /// <summary>
    /// The factory LocalServer runs by default: money and levels in its database beside the accounts,
    /// each hand recorded into <paramref name="recordDirectory"/> when one is given (--record DIR).
    /// </summary>
    public static MatgoRoomFactory ForLocalServer(string databasePath, string? recordDirectory = null, Action<string>? log = null) =>
        new(new MatgoRoomOptions
        {
            Seed = (ulong)DateTime.UtcNow.Ticks,
            Accounts = new SqliteRoomAccounts(databasePath),
            RecordDirectory = recordDirectory,
            Log = log,
        });

    public IGameRoom Create(long roomId, int categoryId, byte[] roomOption)
    {
        var room = new MatgoRoom(roomId, categoryId, options);
        lock (rooms) rooms.Add(new WeakReference<MatgoRoom>(room));
        return room;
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

    private List<MatgoRoom> Live()
    {
        List<MatgoRoom> live = new();
        lock (rooms)
        {
            rooms.RemoveAll(w => !w.TryGetTarget(out _));
            foreach (var w in rooms)
                if (w.TryGetTarget(out var r)) live.Add(r);
        }
        return live;
    }

    /// <summary>Lets every room's robot answer for players whose time ran out.</summary>
    public void PumpAll()
    {
        foreach (var r in Live())
        {
            try
            {
                r.Pump();
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException)
            {
                options.Log?.Invoke($"room {r.RoomId}: pump failed: {e.Message}");
            }
        }
    }

    public void Dispose() => timer?.Dispose();
}
