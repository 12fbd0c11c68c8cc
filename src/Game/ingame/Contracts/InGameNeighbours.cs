using Matgo.Core;
using Matgo.Game.Device;
using Matgo.Game.Friends;

namespace Matgo.Game;

/// <summary>The interstitial events the table reports (the ads subsystem decides what they make ready).</summary>
public enum eINTERSTITIAL_EVENT { Winner = 0, AllIn = 1, LeaveRoomFromResultPopup = 2 }

/// <summary>
/// Calls the end of a hand makes into subsystems around the table: the ads, the device's vibration,
/// the friend-fight invitation and the lobby's level-up flag.
/// </summary>
public interface IInGameNeighbours
{
    void SetInterstitialEvent(eINTERSTITIAL_EVENT type, bool value);
    /// <summary>Vibrates once with alternating off and on durations in milliseconds.</summary>
    void DeviceVibrate(long[] pattern);
    void FriendFightSend(eFRIEND_FIGHT_COMMAND command);
    /// <summary>The lobby's shared flag that it should show its own level-up popup.</summary>
    void SetShowLevelupPopup(bool show);
}

/// <summary>The program's neighbours: the device, friends and lobby calls as they stand; no ads subsystem yet, so its events are logged.</summary>
public sealed class LiveInGameNeighbours : IInGameNeighbours
{
    public void SetInterstitialEvent(eINTERSTITIAL_EVENT type, bool value) => AppLog.Info($"interstitial event {type} {value}");
    public void DeviceVibrate(long[] pattern) => NativeUtil.DeviceVibrate(pattern, -1);
    public void FriendFightSend(eFRIEND_FIGHT_COMMAND command) => QRVUserContentsManager_0.FriendFightSend(command);
    public void SetShowLevelupPopup(bool show) => ChannelShared.Instance.showLevelupPopup = show;
}
