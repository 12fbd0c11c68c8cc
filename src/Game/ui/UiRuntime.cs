using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game;

/// <summary>Wiring of the UI framework to a running host.</summary>
public static class UiRuntime
{
    /// <summary>Registers the templates and routes the core library's effect sound and the data store's assert through the framework.</summary>
    public static void Install()
    {
        UiTemplates.Install();
        Art.ProfileArt.Register();
        CoreServices.Sfx = new SfxPlayerBridge();
        DataStoreServices.Current = new GlobalPopupDataStoreServices();
        CoreServices.Ui = new CoreUiStateBridge();
        UiServices.Platform = new GamePlatformServices();
    }
}

/// <summary>The core library's view of the popups and the screen.</summary>
public sealed class CoreUiStateBridge : IUiState
{
    public bool IsPopupOrLoadingOpen => PopupManager_0.isPopupOrLoadingOpen;
    public bool IsLandscape => !ScreenManager.IsPortraitScene();
    public void SetLPBGImageBlackTint(bool active) => ScreenManager.SetBlackTint(active);
    public Sprite? GetLevelSprite(int level) => OutGameUIData.GetLevelSprite(level);
}
