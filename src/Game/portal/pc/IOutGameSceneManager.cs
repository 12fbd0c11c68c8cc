using Matgo.Core;

namespace Matgo.Game.Portal.Pc;

/// <summary>The out-game transition manager as the PC window hands it scene changes.</summary>
public interface IOutGameSceneManager
{
    void OnBeforeSceneChanged(pConst.Move prevScene, pConst.Move nextScene);
    void OnSceneChanged(string sceneName);
}
