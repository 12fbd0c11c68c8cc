/*
 * Runs scene loads as routines, each one framed by Begin, which locks the event pump and raises
 * the overlay, and Finish, which undoes both and then shows pending notices. LoadLevel resolves a
 * move target, picks a loader and reports success through a callback; LoadByName takes a ready
 * scene name and reports to nobody.
 */
using System.Collections;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Navigation;

/// <summary>The platform manager with the scene loader: loads run as routines on this object, which survives the change.</summary>
public sealed class QRVManager : QRVManager_0<QRVManager>
{
    /// <summary>Starts the scene load, then resumes a paused connection.</summary>
    public void ReplaceScene(pConst.Move sceneType, bool noLoading, bool no555, Action<bool>? completeCallback)
    {
        StartRoutine(LoadLevel(sceneType, noLoading, no555, completeCallback));
        Resume();
    }

    /// <summary>Loads a scene by name through the engine alone, with the same locking, overlay and notice steps.</summary>
    public void ReplaceScene(string sceneName, bool noLoading, bool no555) =>
        StartRoutine(LoadByName(sceneName, noLoading, no555));

    public IEnumerator LoadLevel(pConst.Move sceneType, bool noLoading, bool no555, Action<bool>? completeCallback)
    {
        var sceneName = QRVHandle.GetSceneMove(sceneType);
        Begin(noLoading);

        // Stays false unless a loader reports success, so a null load or an unregistered scene
        // reaches the callback as a failure.
        var ok = false;
        if (QRVHandle.IsAddressableScene(sceneType))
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
        // Runs before Finish, so on failure QRVHandle has its old scene fields back before the
        // pump is unlocked.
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
        // An exception from the callback is logged and goes no further; otherwise Finish would be
        // skipped, leaving the pump locked and the overlay up.
        try { callback?.Invoke(ok); }
        catch (Exception e) { AppLog.Exception(e, "scene load completion"); }
    }

    private void Begin(bool noLoading)
    {
        sceneChangeEventPumpLock = true;
        // The overlay is shown and hidden with this object as its owner, so Begin and Finish must
        // be given the same noLoading value.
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
        // The connection may drop while the scene loads, so it is checked again here; "Intro" is
        // exempt, as it is in ChangeScene.
        if (sceneName != "Intro" && !QRVHandle.IsConnected)
            StartupServices.Popups.OpenQRVPopup(eQTL_QRV_POPUP.DISCONNECT, eQRV_POPUP_PROC.TO_INTRO);
    }
}
