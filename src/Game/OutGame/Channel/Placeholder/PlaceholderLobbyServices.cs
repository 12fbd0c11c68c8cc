using Matgo.Core;

namespace Matgo.Game;

/// <summary>
/// What navigation asks of the lobby while the lobby is a placeholder: it has no event list, news
/// or safe box to open, so those steps fall through to the plain move; the store tab is kept.
/// </summary>
public sealed class PlaceholderLobbyServices : ILobbyServices
{
    public bool EventListFirst { get; private set; }

    public bool TryShowEventListPopup(bool forced) => false;
    public void SetEventListFirst() => EventListFirst = true;
    public void OpenNewsPopup() { }
    public void OpenChannelSafe(pConst.Move target) => AppLog.Info($"safe box ({target}): the lobby has none yet");
    public int StoreSelectedTabIdx { get; set; } = -1;
    public long SelectMiniGameSrl => 0;
    public void OnSceneChanged(string sceneName) => Portal.WindowManager.Current?.OnSceneChanged(sceneName);
    public void OnBeforeSceneChanged(pConst.Move prevScene, pConst.Move nextScene) => Portal.WindowManager.Current?.OnBeforeSceneChanged(prevScene, nextScene);
}
