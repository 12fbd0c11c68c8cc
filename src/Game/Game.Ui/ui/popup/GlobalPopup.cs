/*
 * Opens application-wide popups from static calls. A call on GlobalPopup_0 fetches the cached
 * GlobalPopupList, instantiating it from ListPath when there is none; the list then picks a record
 * by popup type, opens it through its PopupList base and binds the receiver for the requested
 * destination. A missing list, record or component gives a null popup, which callers must expect.
 * The asserts behave differently: on a false condition they throw QTLAssertException whether or
 * not a popup appeared. The list and the current manager are static state shared by all callers
 * and dropped together by the callback registered in the static constructor.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Ui.Popup;

/// <summary>
/// Each value selects one record in RecordOf, so a new value needs a case there too. The confirm
/// box and the certification popup have no value because methods of their own open them.
/// </summary>
public enum eQTL_GLOBAL_POPUP { TEMPORARY_ERROR = 0, ASSET_ERROR = 1, GAMEINFO_ERROR = 2, MESSAGE_BOX = 3, CENTER_NOTIFY = 4 }

/// <summary>Raised by an assert after its error popup has opened, so the asserting flow ends there.</summary>
public sealed class QTLAssertException(string message, string errorCode, string errorMsg) : Exception(message)
{
    public string ErrorCode { get; } = errorCode;
    public string ErrorMsg { get; } = errorMsg;
}

/// <summary>The list of the global popups (template "GlobalPopup/GlobalPopupList").</summary>
public class GlobalPopupList_0 : PopupList
{
    public PopupPrefab? popTemporaryError, popGameInfoError, popAssetError, popMessageBox, popCenterNotify, popFriendFightPersonCert;
    public StaticPopupPrefab popConfirmBox = new("GlobalPopup/ConfirmBox", ePOPUP_TYPE.LOCAL_NORMAL);

    public PopupPrefab? RecordOf(eQTL_GLOBAL_POPUP type) => type switch
    {
        eQTL_GLOBAL_POPUP.TEMPORARY_ERROR => popTemporaryError,
        eQTL_GLOBAL_POPUP.ASSET_ERROR => popAssetError,
        eQTL_GLOBAL_POPUP.GAMEINFO_ERROR => popGameInfoError,
        eQTL_GLOBAL_POPUP.MESSAGE_BOX => popMessageBox,
        eQTL_GLOBAL_POPUP.CENTER_NOTIFY => popCenterNotify,
        _ => null,
    };

    public T? OpenGlobalPopup<T>(PopupManager? manager, eQTL_GLOBAL_POPUP popupType, eQTL_POPUP_GOTO where, string[] msgs) where T : Popup_0
    {
        // The connection is dropped before the record is looked up, so INTRO disconnects even when
        // no popup can be opened. OnClickToIntro disconnects again on the click, which covers a
        // connection made while the popup was showing.
        if (where == eQTL_POPUP_GOTO.INTRO) CoreServices.Connection.Disconnect();
        var record = RecordOf(popupType);
        if (record is null) return null;
        var popup = OpenPopup<T>(record);
        if (popup is null) return null;
        switch (where)
        {
            case eQTL_POPUP_GOTO.INTRO: SetPopupToIntro(popup, msgs); break;
            case eQTL_POPUP_GOTO.CHANNEL: SetPopupToChannel(popup, msgs); break;
            case eQTL_POPUP_GOTO.EXIT: SetPopupToExit(popup, msgs); break;
            case eQTL_POPUP_GOTO.INTRO_EXTERN_LOGIN: SetPopupToIntroExternLogin(popup, msgs); break;
            case eQTL_POPUP_GOTO.INTRO_AUTO_LOGIN: SetPopupToIntroAutoLogin(popup, msgs); break;
            case eQTL_POPUP_GOTO.MYBAG_ITEM: SetPopupToMyBagItem(popup, msgs); break;
            // Destinations without a case, such as NONE, bind no receiver, and without one
            // OBB_OnClickButton simply closes the popup on a click.
            default: popup.SetPopup(null, msgs); break;
        }
        return popup;
    }

    public Popup? OpenConfirmBox(PopupManager? manager, Popup_0.OnPopupButtonClick? onButtonClick, string[] msgs)
    {
        // Checks that the template really loads, so a missing confirm box gives null before the
        // manager is asked to open anything.
        if (!popConfirmBox.hasPrefab()) return null;
        var popup = OpenPopup<Popup>(popConfirmBox);
        popup?.SetPopup(onButtonClick, msgs);
        return popup;
    }

    public void OpenFriendCertPopup(PopupManager? manager, Popup_0.OnPopupButtonClick? closeCallback)
    {
        // Only one certification popup can be open: a second request returns here, and its
        // callback is not bound.
        if (popFriendFightPersonCert is null || CheckExist(popFriendFightPersonCert) is not null) return;
        var popup = OpenPopup<BasePopup>(popFriendFightPersonCert);
        // A caller's callback replaces the default receiver entirely, so certification on OK then
        // starts only if that callback does it.
        popup?.SetPopup(closeCallback ?? OnCloseFriendFightPersonCert, Array.Empty<string>());
    }

    public bool OnCloseFriendFightPersonCert(POPUP_BUTTON_TYPE buttonType, Popup? basePopup)
    {
        // Only OK starts certification; every button closes the popup because the answer is true.
        if (buttonType == POPUP_BUTTON_TYPE.OK) UiServices.Platform.RunCertificationAndMoveChannel();
        return true;
    }
}

public class GlobalPopupList : GlobalPopupList_0 { }

/// <summary>
/// The global popups any code can open without a list of its own: asserts that show an error code
/// and abort their caller, error popups that lead elsewhere, message and confirm boxes, the centre notice.
/// </summary>
public class GlobalPopup_0
{
    public const string ListPath = "GlobalPopup/GlobalPopupList";

    public static PopupManager? currentPopupManager;
    private static GlobalPopupList? _globalPopupList;

    protected GlobalPopup_0() { }

    public static GlobalPopupList? globalPopupList
    {
        get
        {
            // Tests the object itself rather than comparing with null, so a list that no longer
            // counts as alive is forgotten and instantiated again.
            if (_globalPopupList) return _globalPopupList;
            _globalPopupList = null;
            var obj = Resources.Instantiate(ListPath);
            if (obj is null) return null;
            obj.Transform.SetAsFirstSibling();
            _globalPopupList = obj.GetComponent<GlobalPopupList>();
            return _globalPopupList;
        }
    }

    /// <summary>
    /// Turns a manager that tests false into a plain null, so that the "is not null" check in
    /// IsReady can be relied on.
    /// </summary>
    private static PopupManager? Manager => currentPopupManager ? currentPopupManager : null;

    /// <summary>
    /// Code "42" gives "Code : 42". An empty code gives no text, while null still gives the bare
    /// prefix, as only the empty string is compared.
    /// </summary>
    public static string CodeText(string? errorCode) => errorCode == "" ? "" : "Code : " + errorCode;

    public static Popup_0? OpenGlobalPopup(eQTL_GLOBAL_POPUP type, eQTL_POPUP_GOTO where, string? errorCode, string? errorMsg) =>
        globalPopupList?.OpenGlobalPopup<Popup_0>(Manager, type, where, new[] { CodeText(errorCode) });

    public static void AssertToIntro(bool success, string? errorCode, string? errorMsg) => Assert(success, eQTL_POPUP_GOTO.INTRO, "AssertIntro", errorCode, errorMsg);

    public static void AssertToChannel(bool success, string? errorCode, string? errorMsg) => Assert(success, eQTL_POPUP_GOTO.CHANNEL, "AssertChannel", errorCode, errorMsg);

    /// <summary>
    /// Returns only on success. Otherwise it resets the loading state, tries to show the error
    /// popup, logs, and throws to stop the caller. The popup shows just the code; errorMsg goes to
    /// the log and the exception.
    /// </summary>
    private static void Assert(bool success, eQTL_POPUP_GOTO where, string message, string? errorCode, string? errorMsg)
    {
        if (success) return;
        UiServices.Loading.Reset();
        // A failure to open the popup is logged and swallowed here, so the caller still gets the
        // QTLAssertException below and not some other error.
        try
        {
            globalPopupList?.OpenGlobalPopup<Popup_0>(Manager, eQTL_GLOBAL_POPUP.TEMPORARY_ERROR, where, new[] { "Code : " + errorCode });
        }
        catch (Exception e)
        {
            AppLog.Exception(e, "The error popup could not be opened");
        }
        AppLog.Error($"{message} {errorCode}: {errorMsg}");
        throw new QTLAssertException(message, errorCode ?? "", errorMsg ?? "");
    }

    public static void Temporary_Error(eQTL_POPUP_GOTO where, string? errorCode, string? errorMsg) => OpenGlobalPopup(eQTL_GLOBAL_POPUP.TEMPORARY_ERROR, where, errorCode, errorMsg);
    public static void GameInfo_Error(eQTL_POPUP_GOTO where, string? errorCode, string? errorMsg) => OpenGlobalPopup(eQTL_GLOBAL_POPUP.GAMEINFO_ERROR, where, errorCode, errorMsg);
    public static void Asset_Error(eQTL_POPUP_GOTO where, string? errorCode, string? errorMsg) => OpenGlobalPopup(eQTL_GLOBAL_POPUP.ASSET_ERROR, where, errorCode, errorMsg);

    public static Popup_0? MessageBox(string msg, eQTL_POPUP_GOTO where) =>
        globalPopupList?.OpenGlobalPopup<Popup_0>(Manager, eQTL_GLOBAL_POPUP.MESSAGE_BOX, where, new[] { msg });

    public static Popup_0? MessageBox(string msg, Popup_0.OnPopupButtonClick? onButtonClick)
    {
        var popup = globalPopupList?.OpenGlobalPopup<Popup_0>(Manager, eQTL_GLOBAL_POPUP.MESSAGE_BOX, eQTL_POPUP_GOTO.NONE, new[] { msg });
        // The call above went through NONE and bound a null receiver, so the caller's receiver is
        // set in this second step with the same text.
        popup?.SetPopup(onButtonClick, new[] { msg });
        return popup;
    }

    public static Popup? ConfirmBox(string msg, Popup_0.OnPopupButtonClick? onButtonClick) =>
        globalPopupList?.OpenConfirmBox(Manager, onButtonClick, new[] { msg });

    public static CenterNotify_0? CenterNotify(CenterNotify_0.eICON icon, string msg, float showTime, eQTL_POPUP_GOTO where)
    {
        // The popup is fetched as CenterNotify_0, so a template without that component gives null
        // and ShowAlert is skipped.
        var popup = globalPopupList?.OpenGlobalPopup<CenterNotify_0>(Manager, eQTL_GLOBAL_POPUP.CENTER_NOTIFY, where, new[] { msg });
        popup?.ShowAlert(icon, showTime);
        return popup;
    }

    public static void DebugNotify(string msg, float showTime) { }

    public static void OpenFriendCertPopup(Popup_0.OnPopupButtonClick? closeCallback) => globalPopupList?.OpenFriendCertPopup(Manager, closeCallback);

    /// <summary>
    /// Reads the field and not the property, so asking never instantiates the list: the answer
    /// stays false until another call has loaded it and a manager has been set.
    /// </summary>
    public static bool IsReady() => _globalPopupList && Manager is not null;

    public static void SetPopupManager(PopupManager? manager) => currentPopupManager = manager;

    static GlobalPopup_0() => ProcessState.Register(() => (currentPopupManager, _globalPopupList) = (null, null));
}

public class GlobalPopup : GlobalPopup_0
{
    private GlobalPopup() { }
}

/// <summary>The data store's assert through the global popups.</summary>
public sealed class GlobalPopupDataStoreServices : IDataStoreServices
{
    /// <summary>
    /// Passes false as the condition, so this call always ends in an exception and code after it
    /// does not run.
    /// </summary>
    public void AssertToIntro(string code, string message) => GlobalPopup_0.AssertToIntro(false, code, message);
}
