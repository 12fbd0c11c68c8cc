using Matgo.Core;

namespace Matgo.Game.OutGame.Channel.RoomEnter;

/// <summary>The lobby's room-entry slot: <see cref="RoomEnterManager"/>'s checks.</summary>
public sealed class LiveRoomEnter : IRoomEnterManager
{
    // Installed once for the run, it serves whichever lobby visit is current.
    public void StartRoomEnter(ChannelInfo channel, pConst.Move target) => RoomEnterManager.StartRoomEnter(LobbyVisit.Current.Channel, channel, target);
}
