namespace Matgo.LocalServer.GameRoom;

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
