using Matgo.Core;

namespace Matgo.Game.Ui.Connection;

/// <summary>A connection popup's button receiver: true lets the popup close.</summary>
public delegate bool QRVPopupClick(POPUP_BUTTON_TYPE button, QRVPopupModel popup);

/// <summary>
/// One open connection popup: its kind, follow-up, texts and button receiver. The entry popups
/// keep their own state in subclasses; the screen draws what the model holds.
/// </summary>
public class QRVPopupModel
{
    public QRVPopupModel(eQTL_QRV_POPUP kind, eQRV_POPUP_PROC proc)
    {
        Kind = kind;
        Proc = proc;
        Record = QRVPopupList_0.RecordOf(kind) ?? kind.ToString();
    }

    /// <summary>A popup of another list (a confirm box, the conversion popups), named by its record.</summary>
    public QRVPopupModel(string record)
    {
        Record = record;
    }

    /// <summary>The connection popup kind; none for popups of other lists.</summary>
    public eQTL_QRV_POPUP? Kind { get; }
    /// <summary>The popup record it opens: the kind's record of the connection list, or the other list's record.</summary>
    public string Record { get; internal set; }
    public eQRV_POPUP_PROC Proc { get; }
    public string[] Texts { get; private set; } = Array.Empty<string>();
    public QRVPopupClick? OnClick { get; private set; }
    public bool IsOpen { get; private set; } = true;
    public event Action<QRVPopupModel>? Closed;

    /// <summary>The marker receiver that leaves the follow-up's receiver in place.</summary>
    public static bool DontUpdate(POPUP_BUTTON_TYPE button, QRVPopupModel popup) => true;

    public virtual void SetPopup(QRVPopupClick? onClick, string[]? texts)
    {
        Texts = texts ?? Array.Empty<string>();
        if (onClick != DontUpdate) OnClick = onClick;
        var show = pendingShow;
        pendingShow = null;
        show?.Invoke();
    }

    // Shows the popup through a seam that reads its texts at once: deferred until they are given.
    internal Action? pendingShow;

    internal void SetFollowUp(QRVPopupClick? onClick) => OnClick = onClick;

    /// <summary>A button press: the receiver decides whether the popup closes; none closes it.</summary>
    public void Click(POPUP_BUTTON_TYPE button)
    {
        if (!IsOpen) return;
        var close = OnClick?.Invoke(button, this) ?? true;
        if (close) Close();
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Closed?.Invoke(this);
    }

    /// <summary>The back key: most popups ignore it.</summary>
    public virtual void OnClickBackKey() { }
}

/// <summary>
/// Where the connection popups are drawn: the current scene's popup manager and the view. The UI
/// framework sets them as managers come and go; <see cref="QRVPopup_0"/> above opens the popups.
/// </summary>
public abstract class QRVPopupScreen
{
    /// <summary>The popup manager of the current scene; each new manager sets it.</summary>
    public static PopupManager? currentPopupManager;

    public static void SetPopupManager(PopupManager? manager) => currentPopupManager = manager;

    /// <summary>The manager popups open on: the current one while it lives, else the scene's.</summary>
    public static PopupManager? Manager => currentPopupManager ? currentPopupManager : PopupManager_0.Instance;

    /// <summary>Draws each popup as it opens and answers whether it could (start-up sets the connection popups' view).</summary>
    public static Func<QRVPopupModel, bool>? ShowView { get; set; }

    static QRVPopupScreen() => ProcessState.Register(() => (currentPopupManager, ShowView) = (null, null));
}
