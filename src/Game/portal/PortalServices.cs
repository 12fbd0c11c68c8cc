using Matgo.Core;

namespace Matgo.Game.Portal;

/// <summary>Keep-alive pause kinds the portal layer asks for.</summary>
public enum ePortalPause { ALIVE_QN = 1, ALIVE_PURCHASE = 3, ALIVE_WEBVIEW = 4 }

/// <summary>What the portal layer needs of the connection, navigation, popups and device bridges.</summary>
public interface IPortalServices
{
    bool IsConnected { get; }
    void Pause(ePortalPause kind);
    void Resume();
    void Disconnect();
    void ChangeScene(pConst.Move target, bool forced, params string[] parameters);

    /// <summary>The global message box whose button ends the program.</summary>
    void ExitMessageBox(string text);

    /// <summary>Error popup leading to the intro; throws to end the caller's flow.</summary>
    void AssertToIntro(string code, string message);

    /// <summary>Error popup leading to the lobby; throws to end the caller's flow.</summary>
    void AssertToChannel(string code, string message);

    /// <summary>The connection-error popup that leads to the intro, showing one code text; the caller goes on.</summary>
    void ConnectionErrorToIntro(string codeText);

    void RemoveFriend(long gsn);
    void OnPushClicked(string pushClickInfo);
    void SendTrackingEvent(int eventName, params (string Key, string Value)[] parameters);
    bool OpenBrowser(string url);

    /// <summary>The shell's native message box (title and text).</summary>
    void ShellMessage(string message, string title);
}

/// <summary>Raised by the stand-in's asserts, as the real popups end the caller's flow.</summary>
public sealed class PortalAssertException(string code) : Exception("portal assert " + code)
{
    public string Code { get; } = code;
}

/// <summary>Records every call as a short text; the real services replace it at start-up.</summary>
public sealed class PortalServicesRecorder : RecordingStandIn, IPortalServices
{
    public bool IsConnected { get; set; } = true;
    public bool BrowserAnswer { get; set; } = true;

    public void Pause(ePortalPause kind) => Record("Pause(" + kind + ")");
    public void Resume() => Record("Resume");
    public void Disconnect() => Record("Disconnect");

    public void ChangeScene(pConst.Move target, bool forced, params string[] parameters) =>
        Record($"ChangeScene({target},{forced}{(parameters.Length > 0 ? "," + string.Join(",", parameters) : "")})");

    public void ExitMessageBox(string text) => Record("ExitMessageBox(" + text + ")");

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

    public void SendTrackingEvent(int eventName, params (string Key, string Value)[] parameters) =>
        Record($"Track({eventName}{string.Concat(parameters.Select(p => "," + p.Key + "=" + p.Value))})");

    public bool OpenBrowser(string url)
    {
        Record("OpenBrowser(" + url + ")");
        return BrowserAnswer;
    }

    public void ShellMessage(string message, string title) => Record("ShellMessage(" + message + ")");
}

public static class PortalServices
{
    public static IPortalServices Current { get; set; } = new PortalServicesRecorder();
}
