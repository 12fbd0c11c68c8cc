using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Ui.Popup;

public enum POPUP_BUTTON_TYPE { NONE = 0, CLOSE = 1, CANCEL = 2, OK = 3, BUY = 4, IMAGE = 5, LINK = 6 }

/// <summary>Price kinds a buy button can show an icon for.</summary>
public enum eUI_PRICETYPE { NONE = 0, DIA = 1 }

/// <summary>
/// Base of every popup: knows its manager and its click receiver. A click reports the button's type
/// to the receiver, whose answer decides whether the popup closes; a throwing receiver still closes it.
/// </summary>
public class Popup_0 : Behaviour
{
    public delegate bool OnPopupButtonClick(POPUP_BUTTON_TYPE type, Popup? popup);

    private static readonly OnPopupButtonClick s_dontUpdate = DontUpdate;
    private readonly object _clickLock = new();
    private OnPopupButtonClick? _onClick;

    public PopupManager? popupManager;

    public event OnPopupButtonClick OnClick
    {
        add { lock (_clickLock) _onClick += value; }
        remove { lock (_clickLock) _onClick -= value; }
    }

    public void SetManager(PopupManager? manager) => popupManager = manager;

    public bool IsOnClickNull => _onClick is null;

    /// <summary>Sets the receiver (the <see cref="DontUpdate"/> placeholder keeps the earlier one); derived kinds read their texts from the parameters.</summary>
    public virtual void SetPopup(OnPopupButtonClick? onClickReceiver, string[]? pParams)
    {
        if (onClickReceiver is not null && onClickReceiver.Equals(s_dontUpdate)) return;
        lock (_clickLock) _onClick = onClickReceiver;
    }

    public static bool DontUpdate(POPUP_BUTTON_TYPE type, Popup? popup) => true;

    /// <summary>The click entry of every popup button.</summary>
    public void OBB_OnClickButton(SceneObject? clicked)
    {
        if (_onClick is null)
        {
            SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null, true);
            ClosePopup();
            return;
        }
        var button = clicked?.GetComponent<PopupButton_0>();
        if (button is not null && button.IsSwitchedOff) return;
        var type = button?.buttonType ?? POPUP_BUTTON_TYPE.NONE;
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null, true);
        bool close;
        try
        {
            close = SendButtonClick(type, this as Popup);
        }
        catch (Exception e)
        {
            AppLog.Exception(e, $"Popup receiver of {Name} failed");
            close = true;
        }
        if (close) ClosePopup();
    }

    public void ClosePopup()
    {
        if (popupManager) popupManager!.ClosePopup(SceneObject);
    }

    /// <summary>Set on a popup the back key must leave open: only its own buttons answer it.</summary>
    public bool ignoreBackKey;

    public virtual void OnClickBackKey()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null, true);
        ClosePopup();
    }

    /// <summary>Calls the receiver (the last one's answer counts); true without one.</summary>
    public bool SendButtonClick(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        var receiver = _onClick;
        return receiver is null || receiver(type, popup);
    }
}

/// <summary>A popup with the standard open (0.7 to 1, out-back, 0.25 s) and close (1 to 0.9, linear, 0.1 s) animations.</summary>
public class Popup : Popup_0
{
    public static class AnimConst
    {
        public const float POPUP_OPEN_DURATION = 0.25f;
        public const float POPUP_OPEN_START_SCALE = 0.7f;
        public const Ease POPUP_OPEN_EASE_TYPE = Ease.OutBack;
        public const float POPUP_CLOSE_DURATION = 0.1f;
        public const float POPUP_CLOSE_END_SCALE = 0.9f;
        public const Ease POPUP_CLOSE_EASE_TYPE = Ease.Linear;
    }

    private bool _closing;

    /// <summary>Runs once, when the popup is first shown.</summary>
    protected override void Start()
    {
        var from = new Vector3(AnimConst.POPUP_OPEN_START_SCALE, AnimConst.POPUP_OPEN_START_SCALE, 1f);
        Tweens.Value(SceneObject, from, Vector3.One, AnimConst.POPUP_OPEN_DURATION, PopupAnimation)
            .SetEase(AnimConst.POPUP_OPEN_EASE_TYPE)
            .OnComplete(PopupAnimationStartComplete);
        SFXPlayer.PlaySound(SFX_OUTGAME.OPEN_POPUP, null, true);
    }

    public virtual void PopupCloseFromManager()
    {
        if (_closing) return;
        _closing = true;
        Tweens.Kill(SceneObject);
        var to = new Vector3(AnimConst.POPUP_CLOSE_END_SCALE, AnimConst.POPUP_CLOSE_END_SCALE, 1f);
        Tweens.Value(SceneObject, Vector3.One, to, AnimConst.POPUP_CLOSE_DURATION, PopupAnimation)
            .SetEase(AnimConst.POPUP_CLOSE_EASE_TYPE)
            .OnComplete(PopupAnimationComplete);
    }

    public virtual void PopupAnimation(Vector3 scale) => Transform.LocalScale = scale;

    public virtual void PopupAnimationStartComplete() { }

    /// <summary>Removes the popup at once through the manager's base close.</summary>
    public void PopupAnimationComplete()
    {
        if (popupManager) popupManager!.ClosePopupReal(SceneObject);
        else EngineObject.Destroy(SceneObject);
    }
}
