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
        CoreServices.Sfx = new SfxPlayerBridge();
        DataStoreServices.Current = new GlobalPopupDataStoreServices();
        CoreServices.GlobalPopup = new CoreGlobalPopupBridge();
        CoreServices.Ui = new CoreUiStateBridge();
        CoreServices.Sound = new CoreSoundBridge();
        UiServices.Platform = new GamePlatformServices();
    }

    /// <summary>
    /// Forgets the run-wide objects the framework keeps in statics (players, the screen manager, the
    /// global list, the friend toast), for a new engine host that starts from nothing.
    /// </summary>
    public static void ResetStatics()
    {
        GlobalPopup_0.ResetList();
        GlobalPopup_0.currentPopupManager = null;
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

/// <summary>The core library's global-popup seam.</summary>
public sealed class CoreGlobalPopupBridge : IGlobalPopup
{
    public void AssertToIntro(bool condition, string errorCode, string message) => GlobalPopup_0.AssertToIntro(condition, errorCode, message);
}

/// <summary>The core library's view of the popups and the screen.</summary>
public sealed class CoreUiStateBridge : IUiState
{
    public bool IsPopupOrLoadingOpen => PopupManager_0.isPopupOrLoadingOpen;
    public bool IsLandscape => !ScreenManager.IsPortraitScene();
    public void SetLPBGImageBlackTint(bool active) => ScreenManager.SetBlackTint(active);
    public Sprite? GetLevelSprite(int level) => null;
}

/// <summary>The core library's sound seam, played through the sound manager.</summary>
public sealed class CoreSoundBridge : ISoundManager
{
    public void AllStop() => SoundManager.Instance?.AllStop();
    public AudioSource? PlayBGM(AudioClip? clip, float delay = 0, bool loop = false) => SoundManager.Instance?.PlayBGM(clip, delay, loop);
    public AudioSource? PlaySfx(AudioClip? clip, float delay = 0, bool loop = false) => SoundManager.Instance?.PlaySfx(clip, delay, loop);
    public AudioSource? PlayVoice(AudioClip? clip, float delay = 0, bool loop = false) => SoundManager.Instance?.PlayVoice(clip, delay, loop);
    public void StopBGM(AudioSource? source) => SoundManager.Instance?.StopBGM(source);
    public void StopSfx(AudioSource? source) => SoundManager.Instance?.StopSfx(source);
}
