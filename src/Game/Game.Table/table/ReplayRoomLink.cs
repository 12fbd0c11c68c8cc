using Matgo.RoomProtocol;

namespace Matgo.Game.Table;

/// <summary>The room of a replayed table: the recording already holds what the room did, so the table's answers go nowhere.</summary>
public sealed class ReplayRoomLink : IRoomMessageLink
{
    public int Discarded { get; private set; }

    public void SendToRoom(byte[] contentsMessage) => Discarded++;
}
