using Matgo.Core;

namespace Matgo.Game.Ui.Startup;

/// <summary>Where a global message box leads after its button.</summary>
public enum eQTL_POPUP_GOTO { INTRO = 0, CHANNEL = 1, EXIT = 2, INTRO_EXTERN_LOGIN = 3, INTRO_AUTO_LOGIN = 4, MYBAG_ITEM = 5, NONE = 6 }

/// <summary>The connection and login popups.</summary>
public enum eQTL_QRV_POPUP
{
    DISCONNECT = 0, DISCONNECT_NETWORK = 1, DISCONNECT_TIMEOUT = 2, DISCONNECT_DROPOUT = 3, CONNECTION_ERROR = 4,
    PATCH_NOTICE = 5, MINOR_UPDATE = 6, MAJOR_UPDATE = 7, DUPLICATION_DISCONNECT = 8, DUPLICATION_ASK = 9,
    DUPLICATION_JOIN_WAIT_PC = 10, DUPLICATION_ASK_CI = 11, POLICE_NOTICE = 12, POLICE_NOTICE_CHOICE = 13,
    SECU_INPUT_PASS = 14, SECU_INPUT_SMS = 15, SECU_NOMATCH = 16, SECU_OVER_LIMIT = 17, SECU_RESEND = 18,
}

/// <summary>What a connection popup does after its button.</summary>
public enum eQRV_POPUP_PROC { NULL = 0, SELF = 1, TO_CHANNEL = 2, TO_INTRO = 3, TO_INTRO_AUTO_LOGIN = 4, EXIT = 5 }

/// <summary>A popup's button receiver: true lets the popup close.</summary>
public delegate bool PopupButtonClick(int buttonType);

/// <summary>The global popups and the connection popups, as start-up uses them.</summary>
public interface IStartupPopups
{
    void MessageBox(string text, eQTL_POPUP_GOTO goTo);

    /// <summary>Resets the loading overlay, shows the temporary-error popup leading to the intro and throws to end the caller's flow.</summary>
    void AssertToIntro(string code, string message);

    /// <summary>The same, leading to the lobby.</summary>
    void AssertToChannel(string code, string message);

    /// <summary>Opens a connection popup; texts (title, message, button) and a button receiver are optional.</summary>
    void OpenQRVPopup(eQTL_QRV_POPUP kind, eQRV_POPUP_PROC proc, string[]? texts = null, PopupButtonClick? onButton = null);

    /// <summary>Lets the popup manager re-layer its popups after the overlay changed.</summary>
    void UpdateLoading();
}

/// <summary>Device, portal and advertising calls that navigation targets run, and the clipboard the lower layers copy to.</summary>
public interface INativeServices
{
    void OpenWebView(pConst.Move target, string[] param);
    void GoMarket(string[] param);
    string AppLink(string[] param);
    /// <summary>The portal's customer centre at a start page (DEFAULT 5, UPDATE_GUIDE 4).</summary>
    void OpenCustomCenter(int startPage);
    void ShowOfferwall();
    /// <summary>Calls a method of the Android activity by name.</summary>
    void CallJavaFunc(string method, string[] args);
    /// <summary>Asks the device's image cache to write out what it holds.</summary>
    void FlushImageCache();
    /// <summary>Puts a text on the device's clipboard.</summary>
    void CopyTextToClipBoard(string text);
}

/// <summary>The lobby's, store's and mini games' shared state and popups that navigation touches.</summary>
public interface ILobbyServices
{
    /// <summary>Shows the lobby's event-list popup when the lobby is shown; true when it did.</summary>
    bool TryShowEventListPopup(bool forced);
    /// <summary>Makes the lobby open its event list first on entry.</summary>
    void SetEventListFirst();
    /// <summary>Opens the news popup step when the lobby's popup list exists.</summary>
    void OpenNewsPopup();
    /// <summary>The lobby's resume entry of its popup chain, for popups other parts open for it.</summary>
    void OnNextAutoChannelPopup();
    /// <summary>Opens the safe box on the target's tab when the lobby's money popups exist.</summary>
    void OpenChannelSafe(pConst.Move target);
    int StoreSelectedTabIdx { get; set; }
    long SelectMiniGameSrl { get; }
    /// <summary>Tells the PC window shell about scene changes.</summary>
    void OnSceneChanged(string sceneName);
    void OnBeforeSceneChanged(pConst.Move prevScene, pConst.Move nextScene);
}

/// <summary>Letterbox background, the asset bar and remote scenes.</summary>
public interface IScreenServices
{
    void SetLPBGImage(string sceneName);
    void SetLPBGImageBlackTint(bool tint);
    /// <summary>Redoes the letterbox and pillarbox bars for the screen as it is now.</summary>
    void UpdateLetterPillarBox();
    /// <summary>The out-game top bar's amounts; false when there is no bar.</summary>
    bool SetSimpleAssetInfo(long money, long marbles, long dia, long cash, long stars);
}

/// <summary>Scenes that come from the remote asset delivery.</summary>
public interface ISceneAssets
{
    /// <summary>A routine that loads the scene and reports success through the callback, or null when it cannot start.</summary>
    System.Collections.IEnumerator? LoadSceneAsync(string sceneName, Action<bool> callback);
}

/// <summary>The services of other parts of the game that start-up calls; each starts "not installed".</summary>
public static class StartupServices
{
    private static readonly ServiceSlot<IStartupPopups> s_popups = new("StartupServices.Popups");
    private static readonly ServiceSlot<INativeServices> s_native = new("StartupServices.Native");
    private static readonly ServiceSlot<ILobbyServices> s_lobby = new("StartupServices.Lobby");
    private static readonly ServiceSlot<IScreenServices> s_screen = new("StartupServices.Screen");
    private static readonly ServiceSlot<ISceneAssets> s_assets = new("StartupServices.Assets");
    private static readonly ServiceSlot<ISystemBrowser> s_browser = new("StartupServices.Browser");

    public static IStartupPopups Popups { get => s_popups.Value; set => s_popups.Value = value; }
    public static INativeServices Native { get => s_native.Value; set => s_native.Value = value; }
    public static ILobbyServices Lobby { get => s_lobby.Value; set => s_lobby.Value = value; }
    public static IScreenServices Screen { get => s_screen.Value; set => s_screen.Value = value; }
    public static ISceneAssets Assets { get => s_assets.Value; set => s_assets.Value = value; }
    public static ISystemBrowser Browser { get => s_browser.Value; set => s_browser.Value = value; }

    /// <summary>The game-server slot of the patch information; the connection chain sets it.</summary>
    public static int Slot { get; set; } = 1;

    static StartupServices() => ProcessState.Register(() => Slot = 1);
}

/// <summary>Raised by an assert popup to end the caller's flow.</summary>
public sealed class StartupAssertException(string code, string message) : Exception($"assert {code}: {message}")
{
    public string Code { get; } = code;
    public string Text { get; } = message;
}

/// <summary>Opens a web page outside the game.</summary>
public interface ISystemBrowser
{
    /// <summary>False when the address was refused or the browser could not start.</summary>
    bool Open(string address);
}
