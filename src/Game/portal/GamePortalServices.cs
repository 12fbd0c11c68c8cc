using Matgo.Core;

namespace Matgo.Game.Portal;

/// <summary>The portal layer's calls into the connection, the popups and the browser of the running game.</summary>
public sealed class GamePortalServices : IPortalServices
{
    private readonly QRVPopup_0 _connectionPopups = new();

    public bool IsConnected => QRVHandle_0.IsConnected;
    public void Pause(ePortalPause kind) => QRVHandle_0.Pause((QRVHandle_0.eQRV_PAUSE_TYPE)(int)kind);
    public void Resume() => QRVHandle_0.Resume();
    public void Disconnect() => QRVHandle_0.Disconnect();

    public void ExitMessageBox(string text) => GlobalPopup_0.MessageBox(text, eQTL_POPUP_GOTO.EXIT);
    public void AssertToIntro(string code, string message) => GlobalPopup_0.AssertToIntro(false, code, message);
    public void AssertToChannel(string code, string message) => GlobalPopup_0.AssertToChannel(false, code, message);

    public void ConnectionErrorToIntro(string codeText) =>
        _connectionPopups.OpenQRVPopup(eQTL_QRV_POPUP.CONNECTION_ERROR, eQRV_POPUP_PROC.TO_INTRO).SetPopup(QRVPopupModel.DontUpdate, new[] { codeText });

    // The friend list is not kept by this client yet; the portal's removal is only logged.
    public void RemoveFriend(long gsn) => AppLog.Info("portal removed a friend");

    // Push messages carry no route this client follows yet; their content is not logged.
    public void OnPushClicked(string pushClickInfo) => AppLog.Info("push notice clicked");

    public void SendTrackingEvent(int eventName, params (string Key, string Value)[] parameters) =>
        AppLog.Info($"tracking event {eventName} ({parameters.Length} parameters)");

    public bool OpenBrowser(string url) => StartupServices.Browser.Open(url);

    // The desktop has no shell message box of its own: the game's message box carries the text.
    public void ShellMessage(string message, string title)
    {
        AppLog.Info($"{title}: {message}");
        GlobalPopup_0.MessageBox(message, eQTL_POPUP_GOTO.NONE);
    }
}
