using Matgo.Core;

namespace Matgo.Game;

/// <summary>The lobby's popup-list slot: the list of the lobby on screen.</summary>
public sealed class LiveChannelPopups : IChannelPopups
{
    public bool IsShowTutorial => TutorialPopup_0.IsShowTutorial;

    public void OpenFriendCertPopup() => GlobalPopup_0.OpenFriendCertPopup(null);

    public void OpenChannelManualAppExit() => AppLog.Info("lobby: app-exit popup asked");
    public void OpenChannelManualFreeRefillOk(string receivedMoney) => AppLog.Info("lobby: free refill received " + receivedMoney);
    public void OpenFriendFight() => AppLog.Info("lobby: friend-fight choice asked");
    public void OpenRoomEnterPopup(bool make) => AppLog.Info(make ? "lobby: room make popup asked" : "lobby: room join popup asked");

    public void OnOpenAutoPopup(Core.pConst.Channel.ePOPUP_STEP step, bool auto)
    {
        if (ChannelPopupList_0.Instance is { } list) list.OnOpenAutoPopup(step, auto);
        else AppLog.Info($"lobby: popup step {step} asked with no lobby on screen");
    }
}
