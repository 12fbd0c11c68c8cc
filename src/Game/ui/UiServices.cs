using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game;

/// <summary>Scene navigation as the UI framework uses it.</summary>
public interface IUiNavigation
{
    pConst.Move currentScene { get; }
    string currentSceneName { get; }
    void ChangeScene(pConst.Move target, bool forced, string[]? parameters);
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
}

/// <summary>
/// What the UI framework uses of start-up, navigation, the portal SDK and content delivery. Each
/// starts as a recording stand-in; the subsystems that own them put their real ones here.
/// </summary>
public static class UiServices
{
    public static IUiNavigation Navigation { get; set; } = new UiNavigationStandIn();
    public static IUiLoading Loading { get; set; } = new UiLoadingStandIn();
    public static IUiPlatform Platform { get; set; } = new UiPlatformStandIn();
    public static IUiAddressables Addressables { get; set; } = new UiAddressablesStandIn();

    private static IToastOverlay? s_toasts;

    /// <summary>The toast queue; by default the toast layer of the current host.</summary>
    public static IToastOverlay Toasts
    {
        get => s_toasts ?? ToastOverlay.Instance;
        set => s_toasts = value;
    }

    public static void ResetToStandIns()
    {
        s_toasts = null;
        Navigation = new UiNavigationStandIn();
        Loading = new UiLoadingStandIn();
        Platform = new UiPlatformStandIn();
        Addressables = new UiAddressablesStandIn();
    }
}

public sealed class UiNavigationStandIn : RecordingStandIn, IUiNavigation
{
    public pConst.Move currentScene { get; set; } = pConst.Move.Channel;
    public string currentSceneName { get; set; } = "Channel";
    public bool Portraitable { get; set; }

    public void ChangeScene(pConst.Move target, bool forced, string[]? parameters) =>
        Record($"ChangeScene({target},{(forced ? "forced" : "not forced")})");

    public bool IsPortraitableScene() => Portraitable;
    public void OnSceneBackKey() => Record("SceneBackKey");
}

/// <summary>The overlay until start-up brings its own: a flag and a record of resets.</summary>
public sealed class UiLoadingStandIn : RecordingStandIn, IUiLoading
{
    public bool IsLoading { get; set; }

    public void Reset()
    {
        Record("Reset");
        IsLoading = false;
        PopupManager_0.Instance?.UpdateLoading();
    }

    public void CheckRoot() => Record("CheckRoot");
}

public sealed class UiPlatformStandIn : RecordingStandIn, IUiPlatform
{
    private SceneObject? _manager;
    private EngineHost? _managerHost;

    /// <summary>Whether the portal SDK claims the back key (it never does on the desktop).</summary>
    public bool SdkUsesKeys { get; set; }

    public bool NotifyKeyUpEvent(int keyCode)
    {
        Record($"NotifyKeyUpEvent({keyCode})");
        return SdkUsesKeys;
    }

    public void CallJavaFunc(string function, string[] arguments) => Record($"CallJavaFunc({function})");
    public void NotifyTask() => Record("NotifyTask");
    public void RunCertificationAndMoveChannel() => Record("RunCertificationAndMoveChannel");

    /// <summary>The stand-in makes a kept "QRVManager" object on first use.</summary>
    public SceneObject? PlatformManagerObject
    {
        get
        {
            if (_manager is null || !_manager.IsAlive || !ReferenceEquals(_managerHost, EngineHost.CurrentOrNull))
            {
                _managerHost = EngineHost.Current;
                _manager = new SceneObject("QRVManager");
                EngineObject.DontDestroyOnLoad(_manager);
            }
            return _manager;
        }
    }
}

public sealed class UiAddressablesStandIn : RecordingStandIn, IUiAddressables
{
    public SceneObject? InstantiateSync(string key, Transform? parent)
    {
        Record($"InstantiateSync({key})");
        return Resources.Instantiate(key, parent);
    }

    public bool ReleaseInstance(SceneObject? obj)
    {
        if (obj is null || !obj.IsAlive) return false;
        Record($"ReleaseInstance({obj.Name})");
        EngineObject.Destroy(obj);
        return true;
    }
}
