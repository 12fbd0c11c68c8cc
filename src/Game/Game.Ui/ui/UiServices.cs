using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Ui;

/// <summary>Scene navigation as the UI framework uses it.</summary>
public interface IUiNavigation
{
    pConst.Move currentScene { get; }
    string currentSceneName { get; }
    /// <summary>The one road of every scene change (navigation's <c>QRVHandle.ChangeScene</c>).</summary>
    void ChangeScene(pConst.Move target, bool forced = false, string[]? parameters = null);
    bool IsPortraitableScene();
    /// <summary>The current scene's own back-key step (the lobby by default).</summary>
    void OnSceneBackKey();
}

/// <summary>The loading overlay's state and the calls the popups make on it.</summary>
public interface IUiLoading
{
    bool IsLoading { get; }
    /// <summary>Drops every pending caller and hides the overlay.</summary>
    void Reset();
    void CheckRoot();
}

/// <summary>The portal SDK, the Android bridge and the PC window shell.</summary>
public interface IUiPlatform
{
    /// <summary>True when the SDK used the key.</summary>
    bool NotifyKeyUpEvent(int keyCode);
    void CallJavaFunc(string function, string[] arguments);
    /// <summary>Brings the game window to the front.</summary>
    void NotifyTask();
    /// <summary>The identity-certification renewal that moves to the lobby when it succeeds.</summary>
    void RunCertificationAndMoveChannel();
    /// <summary>The platform manager's object, kept for the whole run; none before it exists.</summary>
    SceneObject? PlatformManagerObject { get; }
}

/// <summary>Content delivery's synchronous instantiation.</summary>
public interface IUiAddressables
{
    SceneObject? InstantiateSync(string key, Transform? parent);
    bool ReleaseInstance(SceneObject? obj);

    /// <summary>Whether the content holds a template under the key; asks quietly, without the error popup of a miss.</summary>
    bool HasKey(string key);

    /// <summary>
    /// An object of the content made without a parent, handed to <paramref name="done"/> on the main
    /// thread, or none when the content lacks the key (asked quietly). Our content is built in memory,
    /// so it comes at once; a loader of its own may hand it over frames later.
    /// </summary>
    void InstantiateAsync(string key, Action<SceneObject?> done) => done(HasKey(key) ? InstantiateSync(key, null) : null);
}

/// <summary>The tracking events content delivery and the table send (the tracking manager above takes them).</summary>
public interface IUiTracking
{
    void SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME e);
    void SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME e, IReadOnlyDictionary<string, string> parameters);
}

/// <summary>
/// What the UI framework uses of start-up, navigation, the portal SDK and content delivery. Every
/// slot starts "not installed"; <c>GameBoot</c> installs the real services, a test its stand-ins.
/// </summary>
public static class UiServices
{
    private static readonly ServiceSlot<IUiNavigation> s_navigation = new("UiServices.Navigation");
    private static readonly ServiceSlot<IUiLoading> s_loading = new("UiServices.Loading");
    private static readonly ServiceSlot<IUiPlatform> s_platform = new("UiServices.Platform");
    private static readonly ServiceSlot<IUiAddressables> s_addressables = new("UiServices.Addressables");
    private static readonly ServiceSlot<IUiTracking> s_tracking = new("UiServices.Tracking");

    public static IUiNavigation Navigation { get => s_navigation.Value; set => s_navigation.Value = value; }
    public static IUiLoading Loading { get => s_loading.Value; set => s_loading.Value = value; }
    public static IUiPlatform Platform { get => s_platform.Value; set => s_platform.Value = value; }
    public static IUiAddressables Addressables { get => s_addressables.Value; set => s_addressables.Value = value; }
    public static IUiTracking Tracking { get => s_tracking.Value; set => s_tracking.Value = value; }

    private static IToastOverlay? s_toasts;

    static UiServices() => ProcessState.Register(() => s_toasts = null);

    /// <summary>The toast queue; by default the toast layer of the current host.</summary>
    public static IToastOverlay Toasts
    {
        get => s_toasts ?? ToastOverlay.Instance;
        set => s_toasts = value;
    }
}
