using Matgo.Core;
using Matgo.Game.Device;
using Matgo.Game.Friends;
using Matgo.RoomProtocol;

namespace Matgo.Game;

/// <summary>The interstitial events the table reports (the ads subsystem decides what they make ready).</summary>
public enum eINTERSTITIAL_EVENT { Winner = 0, AllIn = 1, LeaveRoomFromResultPopup = 2 }

/// <summary>
/// The program's neighbours: the mascot mail's piece log, the device, friends and lobby calls as
/// they stand; no ads subsystem yet, so its events are logged.
/// </summary>
public sealed class LiveInGameNeighbours : IInGameNeighbours
{
    public readonly StampPieceLog stamps = new();

    public void UpdateStampPieceCount(int stampSet, string stampName, eSTAMP_PIECE piece, string endDate, int kind) =>
        stamps.UpdateStampPieceCount(stampSet, stampName, piece, endDate, kind);
    public void SetInterstitialEvent(eINTERSTITIAL_EVENT type, bool value) => AppLog.Info($"interstitial event {type} {value}");
    public void DeviceVibrate(long[] pattern) => NativeUtil.DeviceVibrate(pattern, -1);
    public void FriendFightSend(eFRIEND_FIGHT_COMMAND command) => QRVUserContentsManager_0.FriendFightSend(command);
    public void SetShowLevelupPopup(bool show) => ChannelShared.Instance.showLevelupPopup = show;
    public IInGameFriends Friends { get; } = new TableFriends();
}
