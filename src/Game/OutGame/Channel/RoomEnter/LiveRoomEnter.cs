using Matgo.Core;

namespace Matgo.Game.OutGame.Channel.RoomEnter;

/// <summary>The lobby's room-entry slot: <see cref="RoomEnterManager"/>'s checks.</summary>
public sealed class LiveRoomEnter : IRoomEnterManager
{
    public void StartRoomEnter(ChannelInfo channel, pConst.Move target) => RoomEnterManager.StartRoomEnter(channel, target);
}
