using Matgo.Core;

namespace Matgo.Game.OutGame.Channel;

/// <summary>
/// What navigation asks of the lobby: the event list and the news through the lobby's popup list,
/// the event-list order kept in the lobby's state, the store's remembered tab through the store's contract; the safe
/// box over the lobby.
/// </summary>
public sealed class ChannelLobbyServices : ILobbyServices
{
    // Installed once for the run, it serves whichever lobby visit is current.
    private static ChannelShared State => LobbyVisit.Current.Channel;

    public bool TryShowEventListPopup(bool forced) => ChannelPopupList_0.TryShowEventListPopup(forced);

    public void SetEventListFirst() => State.evntListAutoPopupOrder = eCHANNEL_EVENT_LIST_AUTO_POPUP_ORDER.kTop;

    public void OpenNewsPopup()
    {
        if (ChannelPopupList_0.Instance is { } list) list.OnOpenAutoPopup(pConst.Channel.ePOPUP_STEP.IsNewsPopup, false);
        else AppLog.Info("lobby: news popup asked with no lobby on screen");
    }

    public void OnNextAutoChannelPopup()
    {
        if (MobChannelScene.Instance is { } lobby) lobby.OnNextAutoChannelPopup();
        else AppLog.Info("lobby: a chain resume with no lobby on screen");
    }

    /// <summary>The safe box opens over the lobby; elsewhere the target is kept for the lobby's next safe box.</summary>
    public void OpenChannelSafe(pConst.Move target)
    {
        if (MobChannelScene.Instance is not null && ChannelMoneyPopupList.Instance is { } list) list.OpenChannelSafe(target, null);
        else State.safeBoxTab = target;
    }

    /// <summary>The store's remembered tab, kept by the store for the whole run.</summary>
    public int StoreSelectedTabIdx { get => OutGameFeatures.Store.SelectedTabIdx; set => OutGameFeatures.Store.SelectedTabIdx = value; }

    /// <summary>The marble world's last tapped cell, which picks the roulette's look.</summary>
    public long SelectMiniGameSrl
    {
        get => OutGameFeatures.MarbleWorld.SelectedMiniGameSrl;
        set => OutGameFeatures.MarbleWorld.SelectedMiniGameSrl = value;
    }

    /// <summary>Scene changes go on to the PC host window, once it has taken the window.</summary>
    public void OnSceneChanged(string sceneName) => WindowManager.Current?.OnSceneChanged(sceneName);
    public void OnBeforeSceneChanged(pConst.Move prevScene, pConst.Move nextScene) => WindowManager.Current?.OnBeforeSceneChanged(prevScene, nextScene);
}
