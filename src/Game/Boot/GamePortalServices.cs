using Matgo.Core;

namespace Matgo.Game.Boot;

/// <summary>The portal layer's calls into the connection, the popups and the browser of the running game.</summary>
public sealed class GamePortalServices : IPortalServices
{
    private readonly QRVPopup_0 _connectionPopups = new();

    public bool IsConnected => QRVHandle_0.IsConnected;
    public void Pause(ePortalPause kind) => QRVHandle_0.Pause((QRVHandle_0.eQRV_PAUSE_TYPE)(int)kind);
    public void Resume() => QRVHandle_0.Resume();
    public void Disconnect() => QRVHandle_0.Disconnect();

    private Popup_0? _exitBox;

    /// <summary>
    /// A message whose answer ends the program; one at a time, since the first already ends it. With
    /// no popup to show it in, the program ends at once.
    /// </summary>
    public void ExitMessageBox(string text)
    {
        AppLog.Info(text);
        if (_exitBox) return;
        _exitBox = GlobalPopup_0.MessageBox(text, eQTL_POPUP_GOTO.EXIT);
        if (_exitBox is null) QtlUtil.FunctionUtil.OnAppExit();
    }
    public void AssertToIntro(string code, string message) => GlobalPopup_0.AssertToIntro(false, code, message);
    public void AssertToChannel(string code, string message) => GlobalPopup_0.AssertToChannel(false, code, message);

    public void ConnectionErrorToIntro(string codeText) =>
        _connectionPopups.OpenQRVPopup(eQTL_QRV_POPUP.CONNECTION_ERROR, eQRV_POPUP_PROC.TO_INTRO).SetPopup(QRVPopupModel.DontUpdate, new[] { codeText });

    // The friend list is not kept by this client yet; the portal's removal is only logged.
    public void RemoveFriend(long gsn) => Friends.FriendManager.Instance.RemoveFriend(gsn);

    /// <summary>A tapped push goes the alarm route of the device bridge; its content is not logged.</summary>
    public void OnPushClicked(string pushClickInfo)
    {
        if (BuildEnv.isIOS) iOSManager.GetInstance().OnQNAlarm(pushClickInfo);
        else AndroidManager.GetInstance().OnQNAlarm(pushClickInfo);
    }

    /// <summary>Events with parameters go in the tracking manager's parameter form, the others in the counted form.</summary>
    public void SendTrackingEvent(int eventName, params (string Key, string Value)[] parameters)
    {
        var e = (eAPP_TRACKING_EVENT_NAME)eventName;
        if (parameters.Length == 0)
            AppTrackingSDKManager.Instance.SendAppTrackingEvent(e);
        else
            AppTrackingSDKManager.Instance.SendAppTrackingEvent(e, parameters.ToDictionary(p => p.Key, p => p.Value));
    }

    public bool OpenBrowser(string url) => StartupServices.Browser.Open(url);

    // Made on demand, so missing only once destroyed for the run: then no page has a receiver.
    public void PageScriptMessage(string message) => AndroidManager.Instance?.ZelqJavascriptBridgeOnMessage(message);
    public void ReleasePageScript() => AndroidManager.Instance?.SetZelqJavascriptBridgeMessageCallback(null);

    // The desktop has no shell message box of its own: the game's message box carries the text.
    public void ShellMessage(string message, string title)
    {
        AppLog.Info($"{title}: {message}");
        GlobalPopup_0.MessageBox(message, eQTL_POPUP_GOTO.NONE);
    }
}
