using Matgo.LocalServer.Gateway;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// A room's messages and leavers: what arrives while the room is busy is handled in order by the run in
/// progress, under the room's lock; the players the room sends away are removed once the lock is let go,
/// since the gateway takes its own lock and calls the room's leave.
/// </summary>
public sealed class RoomInbox(Action<long, byte[]> handle)
{
    private readonly Queue<(long Gsn, byte[] Contents)> messages = new();
    private bool handling;

    /// <summary>The players to remove from the room once its lock is let go.</summary>
    public List<IRoomPlayer> Leavers { get; } = new();

    /// <summary>Under the room's lock: queues the message and handles it; false when a run in progress will.</summary>
    public bool Take(long gsn, byte[] contents)
    {
        messages.Enqueue((gsn, contents));
        return Run(() => { });
    }

    /// <summary>
    /// Under the room's lock: runs the step, then every message that arrived meanwhile; false, and nothing
    /// run, while a run is in progress (the caller is inside it and leaves the leavers to it).
    /// </summary>
    public bool Run(Action step)
    {
        if (handling) return false;
        handling = true;
        try
        {
            step();
            while (messages.TryDequeue(out var m)) handle(m.Gsn, m.Contents);
        }
        finally
        {
            handling = false;
        }
        return true;
    }

    /// <summary>Under the room's lock: the leavers to remove, taken.</summary>
    public List<IRoomPlayer> TakeLeavers()
    {
        List<IRoomPlayer> leavers = [.. Leavers];
        Leavers.Clear();
        return leavers;
    }

    /// <summary>Outside the room's lock: removes the leavers taken.</summary>
    public static void Remove(IEnumerable<IRoomPlayer> leavers)
    {
        foreach (var p in leavers) p.RemoveFromRoom(ujq.qrv.protocol.RemoveUserReason.kFromUser);
    }
}
