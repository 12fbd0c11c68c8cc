using Matgo.Core;
using Matgo.Game.Device;
using Matgo.Game.Portal;
using Matgo.Game.Tracking;

namespace Matgo.Game;

/// <summary>
/// What the portal layer calls in the running program: the platform connection and navigation,
/// the global popups, the system browser, the alarm route of the device bridge and the tracking manager.
/// </summary>
public sealed class LivePortalServices : IPortalServices
{
    public bool IsConnected => QRVHandle_0.IsConnected;
    public void Pause(ePortalPause kind) => QRVHandle_0.Pause((QRVHandle_0.eQRV_PAUSE_TYPE)(int)kind);
    public void Resume() => QRVHandle_0.Resume();
    public void Disconnect() => QRVHandle_0.Disconnect();

    public void ChangeScene(pConst.Move target, bool forced, params string[] parameters) =>
        QRVHandle.ChangeScene(target, forced, parameters.Length > 0 ? parameters : null);

    public void ExitMessageBox(string text) => GlobalPopup_0.MessageBox(text, eQTL_POPUP_GOTO.EXIT);

    public void AssertToIntro(string code, string message) => GlobalPopup_0.AssertToIntro(false, code, message);

    public void AssertToChannel(string code, string message) => GlobalPopup_0.AssertToChannel(false, code, message);

    public void ConnectionErrorToIntro(string codeText) =>
        StartupServices.Popups.OpenQRVPopup(eQTL_QRV_POPUP.CONNECTION_ERROR, eQRV_POPUP_PROC.TO_INTRO,
            new[] { codeText, "서버와의 연결이 끊어졌습니다.\n(code : " + codeText + ")" });

    public void RemoveFriend(long gsn) => AppLog.Info("friend list: no cached friends to update");

    public void OnPushClicked(string pushClickInfo)
    {
        if (BuildEnv.isIOS) iOSManager.GetInstance().OnQNAlarm(pushClickInfo);
        else AndroidManager.GetInstance().OnQNAlarm(pushClickInfo);
    }

    /// <summary>Events with parameters go in the parameter form, the others in the counted form.</summary>
    public void SendTrackingEvent(int eventName, params (string Key, string Value)[] parameters)
    {
        var e = (eAPP_TRACKING_EVENT_NAME)eventName;
        if (parameters.Length == 0)
            AppTrackingSDKManager.Instance.SendAppTrackingEvent(e);
        else
            AppTrackingSDKManager.Instance.SendAppTrackingEvent(e, parameters.ToDictionary(p => p.Key, p => p.Value));
    }

    public bool OpenBrowser(string url) => StartupServices.Browser.Open(url);

    public void ShellMessage(string message, string title) => GlobalPopup_0.MessageBox(message, eQTL_POPUP_GOTO.NONE);
}
