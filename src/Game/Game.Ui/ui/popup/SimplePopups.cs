/*
 * Holds popups that work from a button list set up in the template, a timed alert and a message
 * box built on the first kind. SetPopup receives the click receiver and the texts. In the list
 * popups ButtonList is the link between a button type and its button, and OnCreate copies the
 * types over on Awake before clicks can use them. The alert runs in a fixed order: SetPopup fills
 * the label, ShowAlert measures it and starts the timer, OBB_OnClose begins hiding, and
 * OnCloseComplete reports CLOSE and removes the popup.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Ui.Popup;

using Image = Matgo.Engine.Image;

/// <summary>
/// Searches by type in SimpleBasePopup_0 read buttonType from this entry, not from the button, so
/// an entry counts as a match even when its button is null.
/// </summary>
public sealed class SimplePopupButton
{
    public PopupButton? button;
    public POPUP_BUTTON_TYPE buttonType;
}

/// <summary>A popup whose template lists its buttons with their types.</summary>
public class SimpleBasePopup_0 : Popup
{
    public List<SimplePopupButton> ButtonList = new();

    protected override void Awake() => OnCreate();

    /// <summary>Gives every listed button its type, once.</summary>
    public virtual void OnCreate()
    {
        foreach (var e in ButtonList)
            if (e.button is not null) e.button.buttonType = e.buttonType;
    }

    /// <summary>
    /// NONE acts as a wildcard and sets the whole list; another type sets its first entry only, so
    /// a second button of the same type keeps its state.
    /// </summary>
    public virtual void SetButtonEnabled(POPUP_BUTTON_TYPE type, bool enable)
    {
        foreach (var e in ButtonList)
        {
            if (type != POPUP_BUTTON_TYPE.NONE && e.buttonType != type) continue;
            if (e.button is not null) e.button.buttonEnabled = enable;
            if (type != POPUP_BUTTON_TYPE.NONE) return;
        }
    }

    public void SetButtonText(POPUP_BUTTON_TYPE type, string? label)
    {
        var e = ButtonList.FirstOrDefault(b => b.buttonType == type);
        if (e?.button is not null) e.button.text = label ?? "";
    }

    public override void OnClickBackKey()
    {
        if (IsOnClickNull)
        {
            SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null, true);
            ClosePopup();
            return;
        }
        // Plays the press of the mildest choice listed: CLOSE, else CANCEL, else OK, so the
        // receiver hears about the back key as a click. With none of the three the key does
        // nothing.
        var e = ButtonList.FirstOrDefault(b => b.buttonType == POPUP_BUTTON_TYPE.CLOSE)
                ?? ButtonList.FirstOrDefault(b => b.buttonType == POPUP_BUTTON_TYPE.CANCEL)
                ?? ButtonList.FirstOrDefault(b => b.buttonType == POPUP_BUTTON_TYPE.OK);
        if (e?.button is not null) OBB_OnClickButton(e.button.SceneObject);
    }
}

public class SimpleBasePopup : SimpleBasePopup_0 { }

/// <summary>A popup without buttons that shows its message for some seconds and closes itself; the back key never closes it.</summary>
public class BaseAlert_0 : Popup
{
    public SceneObject? container;
    public Text? label;
    public Image? icon;
    public float marginX = 200;
    public bool open;
    private Tween? _timedClose;

    public override void SetPopup(OnPopupButtonClick? onClickReceiver, string[]? pParams)
    {
        base.SetPopup(onClickReceiver, null);
        if (pParams is { Length: > 0 } && label is not null) label.Value = pParams[0] ?? "";
    }

    /// <summary>
    /// Calls made while the alert is open are ignored and do not extend its time. Set the text
    /// first, because the width is taken from the label here: a preferred width of 300 with marginX
    /// 200 gives 500.
    /// </summary>
    public virtual void ShowAlert(float showTime)
    {
        if (open) return;
        open = true;
        container?.SetActive(true);
        if (label is not null && SceneObject.RectTransform is { } rt)
            rt.SetSizeWithCurrentAnchors(Axis.Horizontal, label.PreferredWidth + marginX);
        ShowAnimation();
        _timedClose?.Kill();
        _timedClose = Tweens.DelayedCall(this, Math.Max(0f, showTime), OBB_OnClose);
    }

    public virtual void ShowAnimation() { }
    public virtual void HideAnimation() { }

    public void SetIcon(Sprite? sprite)
    {
        if (icon is null) return;
        icon.Sprite = sprite;
        icon.SetNativeSize();
    }

    /// <summary>
    /// Dropping the timer first keeps a close that comes early from being repeated when the delay
    /// runs out. The open flag stays set until OnCloseComplete.
    /// </summary>
    public void OBB_OnClose()
    {
        _timedClose?.Kill();
        _timedClose = null;
        HideAnimation();
    }

    public void OnCloseComplete()
    {
        container?.SetActive(false);
        open = false;
        // A receiver that throws is only logged, so the alert is still removed below.
        try
        {
            SendButtonClick(POPUP_BUTTON_TYPE.CLOSE, this as Popup);
        }
        catch (Exception e)
        {
            AppLog.Exception(e, "Alert receiver failed");
        }
        ClosePopup();
    }

    public override void OnClickBackKey() { }
}

public class BaseAlert : BaseAlert_0 { }

/// <summary>A message from the server: title, text, an optional picture and a link button.</summary>
public class MsgBoxContentPopup_0 : SimpleBasePopup
{
    public enum MSGBOX_PARAMS
    {
        MSGBOX_PARAMS_TITLE = 0, MSGBOX_PARAMS_CONTENT = 1, MSGBOX_PARAMS_IMAGEURL = 2,
        MSGBOX_PARAMS_INNERLINK_YN = 3, MSGBOX_PARAMS_LINK = 4,
    }

    public Text? title, content;
    public ImageOnline2? downloader;
    public Image? image;
    public ScrollRect? scrollRect;
    public RectTransform? message;
    public string[] strParams = Array.Empty<string>();

    public override void SetPopup(OnPopupButtonClick? onClickReceiver, string[]? pParams)
    {
        base.SetPopup(onClickReceiver, pParams);
        strParams = pParams ?? Array.Empty<string>();
        // The list is used whole or not at all: with fewer than five entries the texts, the OK
        // button and the height stay as they were, though strParams already holds the new list.
        if (strParams.Length < 5) return;
        if (title is not null) title.Value = strParams[0] ?? "";
        if (content is not null) content.Value = strParams[1] ?? "";
        if (!string.IsNullOrEmpty(strParams[2]) && downloader is not null)
            downloader.Load(strParams[2], _ => image?.SetNativeSize());
        SetButtonEnabled(POPUP_BUTTON_TYPE.OK, !string.IsNullOrEmpty(strParams[4]));
        CheckHeight();
    }

    public void CheckHeight()
    {
        // Missing parts count as 0 and 78 is added for fixed spacing. A title of 40 and a content
        // of 200 give 318, which does not scroll; a content of 300 gives 418, which does. Exactly
        // 394 does not scroll, and ScrollsAt repeats that limit, so change both together.
        float h = (title?.PreferredHeight ?? 0) + (image?.PreferredSize.Y ?? 0) + (content?.PreferredHeight ?? 0) + 30 + 24 + 24;
        if (message is not null) message.SetSizeWithCurrentAnchors(Axis.Vertical, h);
        if (scrollRect is not null) scrollRect.Enabled = h > 394;
    }

    /// <summary>Whether scrolling is on for a content height.</summary>
    public static bool ScrollsAt(float height) => height > 394;
}

public class MsgBoxContentPopup : MsgBoxContentPopup_0 { }
