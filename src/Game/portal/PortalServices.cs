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

    /// <summary>A page's script message (JSON) for the device bridge's page receiver; a refused one throws its assert.</summary>
    void PageScriptMessage(string message);

    /// <summary>Lets the device bridge's page receiver go: the page that set it has closed.</summary>
    void ReleasePageScript();
}

/// <summary>Raised by the stand-in's asserts, as the real popups end the caller's flow.</summary>
public sealed class PortalAssertException(string code) : Exception("portal assert " + code)
{
    public string Code { get; } = code;
}

/// <summary>The portal layer's services; <c>GameBoot</c> installs <c>GamePortalServices</c>.</summary>
public static class PortalServices
{
    private static readonly ServiceSlot<IPortalServices> s_current = new("PortalServices.Current");

    public static IPortalServices Current { get => s_current.Value; set => s_current.Value = value; }
}
