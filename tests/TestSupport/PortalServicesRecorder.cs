/*
 * Logs the portal calls of the code under test as text and gives back answers the test sets
 * beforehand. The two asserts log and then throw, so their caller stops there. The page script
 * pair is not logged but forwarded to the current AndroidManager.
 */
using Matgo.Core;
using Matgo.Game.Portal;

namespace Matgo.Tests.Support;

/// <summary>Records every call as a short text; the real services replace it at start-up.</summary>
public sealed class PortalServicesRecorder : RecordingStandIn, IPortalServices
{
    public bool IsConnected { get; set; } = true;
    public bool BrowserAnswer { get; set; } = true;

    public void Pause(ePortalPause kind) => Record("Pause(" + kind + ")");
    public void Resume() => Record("Resume");
    public void Disconnect() => Record("Disconnect");

    public void ExitMessageBox(string text) => Record("ExitMessageBox(" + text + ")");

    /// <summary>
    /// Recording comes first because the throw ends the method. The message is dropped: only the
    /// code reaches the log and the exception.
    /// </summary>
    public void AssertToIntro(string code, string message)
    {
        Record("AssertToIntro(" + code + ")");
        throw new PortalAssertException(code);
    }

    public void AssertToChannel(string code, string message)
    {
        Record("AssertToChannel(" + code + ")");
        throw new PortalAssertException(code);
    }

    public void ConnectionErrorToIntro(string codeText) => Record("ConnectionErrorToIntro(" + codeText + ")");
    public void RemoveFriend(long gsn) => Record("RemoveFriend(" + gsn + ")");
    public void OnPushClicked(string pushClickInfo) => Record("OnPushClicked");

    /// <summary>
    /// Event 7 with a=1 and b=2 is logged as "Track(7,a=1,b=2)", and without parameters as
    /// "Track(7)"; the pairs keep the order the caller gave them.
    /// </summary>
    public void SendTrackingEvent(int eventName, params (string Key, string Value)[] parameters) =>
        Record($"Track({eventName}{string.Concat(parameters.Select(p => "," + p.Key + "=" + p.Value))})");

    /// <summary>
    /// Starts no browser; set BrowserAnswer to false to lead the caller down its refused path.
    /// </summary>
    public bool OpenBrowser(string url)
    {
        Record("OpenBrowser(" + url + ")");
        return BrowserAnswer;
    }

    public void ShellMessage(string message, string title) => Record("ShellMessage(" + message + ")");

    // The real bridge: tests read the page receiver a feature set on it.
    public void PageScriptMessage(string message) => Matgo.Game.Device.AndroidManager.Instance?.ZelqJavascriptBridgeOnMessage(message);
    /// <summary>
    /// Hands over null as the callback; without an AndroidManager instance nothing happens.
    /// </summary>
    public void ReleasePageScript() => Matgo.Game.Device.AndroidManager.Instance?.SetZelqJavascriptBridgeMessageCallback(null);
}
