using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Ui;

/// <summary>Wiring of the UI framework to a running host.</summary>
public static class UiRuntime
{
    /// <summary>Registers the templates, installs the platform the host gives and routes the core library's effect sound and the data store's assert through the framework.</summary>
    public static void Install(IUiPlatform platform, IUiState state)
    {
        UiTemplates.Install();
        Art.ProfileArt.Register();
        CoreServices.Sfx = new SfxPlayerBridge();
        DataStoreServices.Current = new GlobalPopupDataStoreServices();
        CoreServices.Ui = state;
        UiServices.Platform = platform;
    }

    /// <summary>
    /// Forgets the run-wide objects the framework keeps in statics (players, the screen manager, the
    /// global list, the friend toast), for a new engine host that starts from nothing.
    /// </summary>
    public static void ResetStatics()
    {
        GlobalPopup_0.ResetList();
        GlobalPopup_0.currentPopupManager = null;
        QRVPopupScreen.currentPopupManager = null;
        QRVPopupScreen.ShowView = null;
        SFXPlayer_0.Instance = null;
        SFXPlayer_0.Root = null;
        BGMPlayer.ResetInstance();
        ScreenManager.ResetInstance();
        PopupUIData.Instance = null;
        ToastNoticeUIData.Instance = null;
        SmallToastItemFriend_0.lastItem = null;
        UiServices.ResetToasts();
    }
}
