namespace Matgo.LocalServer.Gateway;

/// <summary>What a room sees of one seated player: its number and a way to reach it.</summary>
public interface IRoomPlayer
{
    long Gsn { get; }

    /// <summary>Sends one room message (the bytes of a server envelope) to this player.</summary>
    void SendRoomMessage(byte[] contents);

    /// <summary>Takes the player out of the room; the player is told why.</summary>
    void RemoveFromRoom(ujq.qrv.protocol.RemoveUserReason reason);
}

public enum RoomJoinOutcome { Joined, Full, Rejected }

public readonly record struct RoomJoinResult(RoomJoinOutcome Outcome, int ContentsErrorCode = 0);

/// <summary>A game room as the gateway drives it: join, leave, and room messages from a player.</summary>
public interface IGameRoom
{
    long RoomId { get; }
    int CategoryId { get; }
    int PlayerCount { get; }

    /// <summary>Seats taken, robots included (the lobby's user count).</summary>
    int OccupantCount => PlayerCount;
    bool IsFull { get; }

    RoomJoinResult Join(IRoomPlayer player, byte[] userInfo);

    void Leave(long gsn);

    /// <summary>
    /// The player's connection was lost; true when the room keeps the seat for the same account to join
    /// again (a hand under way). A room that keeps no seats treats it as a leave.
    /// </summary>
    bool Drop(long gsn)
    {
        Leave(gsn);
        return false;
    }

    /// <summary>Whether the room still keeps a seat for a lost connection (so it must outlive its last player).</summary>
    bool KeepsAnySeat => false;

    void OnRoomMessage(long gsn, byte[] contents);
}

public interface IGameRoomFactory
{
    IGameRoom Create(long roomId, int categoryId, byte[] roomOption);

    /// <summary>Whether the account still has a seat, kept from a lost connection, in a hand under way, and in which room.</summary>
    bool IsSeated(long gsn, out long roomId)
    {
        roomId = 0;
        return false;
    }
}

/// <summary>The stand-in room until the game room exists: two seats, and every message is acknowledged by echoing it back.</summary>
public sealed class EchoRoom(long roomId, int categoryId) : IGameRoom
{
    public const int Seats = 2;
    private readonly object gate = new();
    private readonly Dictionary<long, IRoomPlayer> players = new();

    public long RoomId { get; } = roomId;
    public int CategoryId { get; } = categoryId;

    public int PlayerCount { get { lock (gate) return players.Count; } }
    public bool IsFull { get { lock (gate) return players.Count >= Seats; } }

    public RoomJoinResult Join(IRoomPlayer player, byte[] userInfo)
    {
        lock (gate)
        {
            if (players.ContainsKey(player.Gsn)) return new RoomJoinResult(RoomJoinOutcome.Joined);
            if (players.Count >= Seats) return new RoomJoinResult(RoomJoinOutcome.Full);
            players[player.Gsn] = player;
            return new RoomJoinResult(RoomJoinOutcome.Joined);
        }
    }

    public void Leave(long gsn)
    {
        lock (gate) players.Remove(gsn);
    }

    public void OnRoomMessage(long gsn, byte[] contents)
    {
        IRoomPlayer? p;
        lock (gate) players.TryGetValue(gsn, out p);
        p?.SendRoomMessage(contents);
    }
}

public sealed class EchoRoomFactory : IGameRoomFactory
{
    public IGameRoom Create(long roomId, int categoryId, byte[] roomOption) => new EchoRoom(roomId, categoryId);
}
