/*
 * Makes an echo room for any category, ignoring the room option.
 */
namespace Matgo.LocalServer.GameRoom;

public sealed class EchoRoomFactory : IGameRoomFactory
{
    public IGameRoom Create(long roomId, int categoryId, byte[] roomOption) => new EchoRoom(roomId, categoryId);
}
