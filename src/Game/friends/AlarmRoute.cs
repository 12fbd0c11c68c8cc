using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.Friends;

/// <summary>
/// Where a routed alarm leads, once its type is stored: the marble tree for "alarm", the lobby or
/// the invitation loading for the friend-fight alarms; nothing in the game scene or while disconnected.
/// </summary>
public static class AlarmRoute
{
    public static bool OnAlarmExec(string extra)
    {
        var services = PortalServices.Current;
        var type = GameData.alarmInfo.alarmType;
        if (!services.IsConnected || QRVHandle_0.currentSceneName is "InGame" or "Gostop" || string.IsNullOrEmpty(type)) return false;
        switch (type)
        {
            case "alarm":
                QRVHandle.ChangeScene(pConst.Move.MarbleTree, false);
                return true;
            case "fight":
                return CheckFightAlarm(extra);
            case "fight64":
                return CheckFightAlarm(ExternFriendManager_0.DecryptUrl(extra, GameData.userInfo.gsn.ToString(CultureInfo.InvariantCulture)));
            default:
                return false;
        }
    }

    /// <summary>
    /// A friend-fight alarm. Its payload is kept only as the held invitation, whose room id the
    /// game-room server checks at the join; nothing of it is logged.
    /// </summary>
    public static bool CheckFightAlarm(string extra)
    {
        if (!GameData.userInfo.IsPersonCert())
        {
            GameData.userInfo.needPersonCert = true;
            QRVHandle.ChangeScene(pConst.Move.Channel, false);
            return true;
        }
        if (!QRVUserContentsManager.Instance.ParseExtraInfo(extra)) return false;
        QRVHandle.ChangeScene(pConst.Move.Loading_InGameInvite, false);
        return true;
    }
}
