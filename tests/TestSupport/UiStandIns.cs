/*
 * Gives tests working replacements for the UI's navigation, loading overlay, platform and
 * addressable services. Calls worth checking are noted through Record, inherited from
 * RecordingStandIn, while scene changes go on to QRVHandle and asset requests are answered from
 * Resources. The portrait flag, the loading flag and the answer to the back key are plain settable
 * properties, so a test sets them before driving the UI.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;

namespace Matgo.Tests.Support;

public sealed class UiNavigationStandIn : RecordingStandIn, IUiNavigation
{
    public pConst.Move currentScene { get; set; } = pConst.Move.Channel;
    public string currentSceneName { get; set; } = "Channel";
    public bool Portraitable { get; set; }

    public bool IsPortraitableScene() => Portraitable;
    public void OnSceneBackKey() => Record("SceneBackKey");
    public void ChangeScene(pConst.Move target, bool forced, string[]? parameters) => QRVHandle.ChangeScene(target, forced, parameters);
}

/// <summary>The overlay until start-up brings its own: a flag and a record of resets.</summary>
public sealed class UiLoadingStandIn : RecordingStandIn, IUiLoading
{
    public bool IsLoading { get; set; }

    public void Reset()
    {
        Record("Reset");
        IsLoading = false;
        // The flag is cleared first, so the popup manager finds loading already over when it
        // updates. With no popup manager yet, the call is skipped.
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
            // The kept object is rebuilt if it was destroyed or belongs to another EngineHost;
            // otherwise an object from an earlier host would leak into the next one.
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

    /// <summary>
    /// Existing is not enough: a key whose resource does not load as a Template gives false.
    /// </summary>
    public bool HasKey(string key) => Resources.Exists(key) && Resources.Load<Template>(key) is not null;

    public bool ReleaseInstance(SceneObject? obj)
    {
        // A null or dead object returns false and leaves no record, so recorded releases count
        // only real ones.
        if (obj is null || !obj.IsAlive) return false;
        Record($"ReleaseInstance({obj.Name})");
        EngineObject.Destroy(obj);
        return true;
    }
}
