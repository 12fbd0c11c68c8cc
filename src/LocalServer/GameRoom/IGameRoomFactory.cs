namespace Matgo.LocalServer.GameRoom;

public interface IGameRoomFactory
{
    IGameRoom Create(long roomId, int categoryId, byte[] roomOption);

    /// <summary>Whether the account still has a seat, kept from a lost connection, in a hand under way, and in which room.</summary>
    bool IsSeated(long gsn, out long roomId)
    {
        roomId = 0;
        return false;
    }

    /// <summary>
    /// A host that runs each room's work in turn on its own threads takes the time-out pumps there too:
    /// <paramref name="turn"/> queues a room's pump into its turn, false when the host does not hold the room
    /// (it is pumped as before). Only a factory that pumps on its own clock uses it.
    /// </summary>
    void PumpThrough(Func<IPumpedRoom, bool> turn)
    {
    }
}
