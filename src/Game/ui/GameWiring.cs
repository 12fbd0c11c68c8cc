using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game;

/// <summary>The portal SDK and the platform manager as the UI framework uses them on the desktop.</summary>
public sealed class GamePlatformServices : IUiPlatform
{
    public bool NotifyKeyUpEvent(int keyCode) => Portal.QNHandle.NotifyKeyUpEvent(keyCode);
    public void CallJavaFunc(string function, string[] arguments) => StartupServices.Native.CallJavaFunc(function, arguments);

    public void NotifyTask() => Portal.WindowManager.Current?.NotifyTask();

    public void RunCertificationAndMoveChannel() => AppLog.Info("identity certification: not available on this desktop");

    public SceneObject? PlatformManagerObject => QRVManager.IsActive ? QRVManager.Instance?.SceneObject : null;
}
