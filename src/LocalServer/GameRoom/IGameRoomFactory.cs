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
}
