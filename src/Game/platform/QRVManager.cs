using System.Collections;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Platform;

/// <summary>
/// The platform manager with the scene loader: loads run as routines on this object, which survives
/// the change. Navigation chooses the scene (its name, and whether content delivery holds it); the
/// manager only loads it.
/// </summary>
public sealed class QRVManager : QRVManager_0<QRVManager>
{
    /// <summary>Starts the load of a target's scene, then resumes a paused connection.</summary>
    public void ReplaceScene(SceneTarget scene, bool noLoading, bool no555, Action<bool>? completeCallback)
    {
        StartRoutine(LoadLevel(scene, noLoading, no555, completeCallback));
        Resume();
    }

    /// <summary>Loads a scene by name through the engine alone, with the same locking, overlay and notice steps.</summary>
    public void ReplaceScene(string sceneName, bool noLoading, bool no555) =>
        StartRoutine(LoadByName(sceneName, noLoading, no555));

    public IEnumerator LoadLevel(SceneTarget scene, bool noLoading, bool no555, Action<bool>? completeCallback)
    {
        var sceneName = scene.Name();
        Begin(noLoading);

        var ok = false;
        if (scene.Addressable)
        {
            var load = StartupServices.Assets.LoadSceneAsync(sceneName, success => ok = success);
            if (load != null) yield return load;
        }
        else if (SceneManager.IsRegistered(sceneName))
        {
            yield return SceneManager.LoadSceneAsync(sceneName);
            ok = true;
        }
        else
        {
            AppLog.Error($"scene \"{sceneName}\" is not registered");
        }
        Complete(completeCallback, ok);

        Finish(sceneName, noLoading, no555);
    }

    private IEnumerator LoadByName(string sceneName, bool noLoading, bool no555)
    {
        Begin(noLoading);
        if (SceneManager.IsRegistered(sceneName)) yield return SceneManager.LoadSceneAsync(sceneName);
        else AppLog.Error($"scene \"{sceneName}\" is not registered");
        Finish(sceneName, noLoading, no555);
    }

    private static void Complete(Action<bool>? callback, bool ok)
    {
        try { callback?.Invoke(ok); }
        catch (Exception e) { AppLog.Exception(e, "scene load completion"); }
    }

    private void Begin(bool noLoading)
    {
        sceneChangeEventPumpLock = true;
        if (!noLoading) LoadingOverlayServices.Current.Show(this, false, LoadingOverlayServices.DefaultTimeout);
        LoadingOverlayServices.Current.SceneLoading = true;
    }

    private void Finish(string sceneName, bool noLoading, bool no555)
    {
        LoadingOverlayServices.Current.SceneLoading = false;
        if (noLoading) StartupServices.Popups.UpdateLoading();
        else LoadingOverlayServices.Current.Hide(this);
        sceneChangeEventPumpLock = false;
        StartupServices.Screen.SetLPBGImage(sceneName);

        if (OnNoticeState555 && !no555)
            LoadingOverlayServices.Current.SetQVSCommand(QRV_QVS_COMMAND.C555, NoticeState555Text, false);
        if (sceneName != "Intro" && !QRVHandle_0.IsConnected)
            StartupServices.Popups.OpenQRVPopup(eQTL_QRV_POPUP.DISCONNECT, eQRV_POPUP_PROC.TO_INTRO);
    }
}

/// <summary>
/// A scene a navigation target leads to, as the loader takes it: its name, asked when the load begins
/// (a target's name may hang on state its move set), and whether it comes from content delivery.
/// </summary>
public readonly record struct SceneTarget(Func<string> Name, bool Addressable);
