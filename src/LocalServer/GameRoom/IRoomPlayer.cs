namespace Matgo.LocalServer.GameRoom;

/// <summary>What a room sees of one seated player: its number and a way to reach it.</summary>
public interface IRoomPlayer
{
    long Gsn { get; }

    /// <summary>Sends one room message (the bytes of a server envelope) to this player.</summary>
    void SendRoomMessage(byte[] contents);

    /// <summary>Takes the player out of the room; the player is told why.</summary>
    void RemoveFromRoom(ujq.qrv.protocol.RemoveUserReason reason);
}
