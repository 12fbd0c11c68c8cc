using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Boot;

/// <summary>The portal SDK and the platform manager as the UI framework uses them on the desktop.</summary>
public sealed class GamePlatformServices : IUiPlatform
{
    public bool NotifyKeyUpEvent(int keyCode) => Portal.QNHandle.NotifyKeyUpEvent(keyCode);
    public void CallJavaFunc(string function, string[] arguments) => StartupServices.Native.CallJavaFunc(function, arguments);

    public void NotifyTask() => WindowManager.Current?.NotifyTask();

    public void RunCertificationAndMoveChannel() => AppLog.Info("identity certification: not available on this desktop");

    public SceneObject? PlatformManagerObject => QRVManager.IsActive ? QRVManager.Instance?.SceneObject : null;
}

/// <summary>The core library's view of the popups and the screen.</summary>
public sealed class CoreUiStateBridge : IUiState
{
    public bool IsPopupOrLoadingOpen => PopupManager_0.isPopupOrLoadingOpen;
    public bool IsLandscape => !ScreenManager.IsPortraitScene();
    public void SetLPBGImageBlackTint(bool active) => ScreenManager.SetBlackTint(active);
    public Sprite? GetLevelSprite(int level) => OutGameUIData.GetLevelSprite(level);
}

/// <summary>The UI framework installed with the game's platform services and the core library's view of the screen.</summary>
public static class GameUiRuntime
{
    public static void Install() => UiRuntime.Install(new GamePlatformServices(), new CoreUiStateBridge());
}
