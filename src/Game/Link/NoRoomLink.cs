using Matgo.Core;
using Matgo.RoomProtocol;

namespace Matgo.Game.Link;

/// <summary>
/// The room slots while no room is open (before the first join, after leaving): a message for the
/// room is dropped with a warning, and leaving is granted at once since there is nothing to leave.
/// </summary>
public sealed class NoRoomLink : IRoomMessageLink, ITablePlatform
{
    public void SendToRoom(byte[] contentsMessage) => AppLog.Warning($"room message dropped ({contentsMessage.Length} bytes): no room is open");

    public void ReqLeaveRoom(Action<int> onAnswer) => onAnswer(0);

    public void SetPopEvent(bool enable) => QRVHandle_0.SetPopEvent(enable);

    public void WriteRecentPlayers() { }

    public void AttachTable(InGameScene scene) { }

    /// <summary>Puts a fresh no-room link in both room slots.</summary>
    public static void Install()
    {
        var link = new NoRoomLink();
        InGameServices.Room = link;
        InGameServices.Platform = link;
    }
}
