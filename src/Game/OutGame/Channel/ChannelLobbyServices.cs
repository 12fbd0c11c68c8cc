using Matgo.Core;

namespace Matgo.Game;

/// <summary>
/// What navigation asks of the lobby: the event-list order and the store tab kept in the lobby's
/// state; the event list, news and safe box open once their popups exist.
/// </summary>
public sealed class ChannelLobbyServices : ILobbyServices
{
    public bool TryShowEventListPopup(bool forced) => false;

    public void SetEventListFirst() => ChannelShared.Instance.evntListAutoPopupOrder = eCHANNEL_EVENT_LIST_AUTO_POPUP_ORDER.kTop;

    public void OpenNewsPopup() => AppLog.Info("lobby: news popup asked");

    public void OpenChannelSafe(pConst.Move target) => ChannelShared.Instance.safeBoxTab = target;

    public int StoreSelectedTabIdx { get; set; } = -1;

    /// <summary>The mini game chosen in the lobby; none is chosen before the mini games exist.</summary>
    public long SelectMiniGameSrl { get; set; }

    /// <summary>Scene changes go on to the PC host window, once it has taken the window.</summary>
    public void OnSceneChanged(string sceneName) => Portal.WindowManager.Current?.OnSceneChanged(sceneName);
    public void OnBeforeSceneChanged(pConst.Move prevScene, pConst.Move nextScene) => Portal.WindowManager.Current?.OnBeforeSceneChanged(prevScene, nextScene);
}
