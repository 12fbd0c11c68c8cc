/*
 * Seats players by gsn under one lock and sends each message back to its sender alone, never to
 * the other seat. A message from a gsn that is not seated is dropped, and the user info given on
 * joining is not read.
 */
namespace Matgo.LocalServer.GameRoom;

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
            // Tested before the seat count, so an account already seated gets Joined even in a
            // full room.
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
        // Only the lookup holds the lock; sending happens outside it.
        lock (gate) players.TryGetValue(gsn, out p);
        p?.SendRoomMessage(contents);
    }
}
