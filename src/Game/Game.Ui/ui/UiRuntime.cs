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
}
