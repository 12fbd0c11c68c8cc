/*
 * Shows a short toast that scales and fades in, waits, and then plays the same animation
 * backwards. ShowNotify sets the open flag, builds the text and schedules OBB_OnClose; when the
 * closing tween ends, the flag is cleared, the popup closes and the receiver is told the
 * direction.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.Money;

public enum SAFENOTIFY_TYPE { DEPOSIT = 0, WITHDRAW = 1 }

/// <summary>The toast after a safe-box move: the amount and its direction for 0.8 s; a second request while it shows is dropped.</summary>
public class SafeNotify : Popup
{
    public delegate void OnPopupClose(SAFENOTIFY_TYPE type);

    public SceneObject? container;
    public Text? label;
    public AnimationPlayer? arrAnimation;
    public Engine.Image? iconL, iconR;
    /// <summary>
    /// Counted from the start of the 0.4 s opening tween, so the toast rests for about 0.4 s before
    /// the 0.25 s closing begins.
    /// </summary>
    public float showTime = 0.8f;
    public string labelString = "";
    public bool open;
    public SAFENOTIFY_TYPE type;
    public OnPopupClose? OnSafeNotifyClick;
    public CanvasGroup? alphaGroup;
    private Tween? _close;

    /// <summary>Opens with the standard scale animation and no sound.</summary>
    protected override void Start() =>
        Tweens.Value(SceneObject, new Vector3(AnimConst.POPUP_OPEN_START_SCALE, AnimConst.POPUP_OPEN_START_SCALE, 1), Vector3.One,
            AnimConst.POPUP_OPEN_DURATION, PopupAnimation).SetEase(Ease.OutBack);

    public void ShowNotify(long money, SAFENOTIFY_TYPE notifyType, OnPopupClose? receiver)
    {
        // A dropped request's receiver is not stored, so it is never called.
        if (open) return;
        open = true;
        // Must be set before SetType, which appends the ending of the sentence to it.
        labelString = "<color=#eb6100>" + QTLDivMoney.getDivMoneyString(money, 2, true, QTLDivMoney.MONEY_TYPE.NONE) + "냥</color>";
        SetType(notifyType);
        OnSafeNotifyClick = receiver;
        ShowAnimation();
        _close?.Kill();
        _close = Tweens.DelayedCall(this, showTime, OBB_OnClose);
    }

    public void SetType(SAFENOTIFY_TYPE notifyType)
    {
        type = notifyType;
        var data = PopupUIData.Instance;
        var deposit = notifyType == SAFENOTIFY_TYPE.DEPOSIT;
        labelString += deposit ? "이 입금되었습니다." : "이 출금되었습니다.";
        SetIcon(iconL, deposit ? data?.vault_gold : data?.vault_orange);
        SetIcon(iconR, deposit ? data?.vault_orange : data?.vault_gold);
        SFXPlayer.PlaySound(deposit ? SFX_OUTGAME.DEPOSIT_SAFEBOX : SFX_OUTGAME.WITHDRAW_SAFEBOX, null, true);
        if (label is not null) label.Value = labelString;
    }

    private static void SetIcon(Engine.Image? icon, Sprite? sprite)
    {
        if (icon is null) return;
        icon.Sprite = sprite;
        icon.SetNativeSize();
    }

    private void ShowAnimation()
    {
        container?.SetActive(true);
        // Applies the smallest, transparent state at once, so the container is not seen at full
        // size before the tween's first step.
        OnAnimationUpdate(0);
        Tweens.Value(this, 0f, 1f, 0.4f, OnAnimationUpdate).SetEase(Ease.OutBack);
        arrAnimation?.Play("SafeArrowLoop");
    }

    /// <summary>
    /// OutBack overshoots 1, so alpha is clamped while the scale is left free to bounce: v = 1.1
    /// gives a scale of 1.08, and v = 0 gives 0.2.
    /// </summary>
    private void OnAnimationUpdate(float v)
    {
        if (alphaGroup is not null) alphaGroup.Alpha = Math.Clamp(v, 0, 1);
        if (container?.Transform is { } t) t.LocalScale = new Vector3(0.2f + 0.8f * v, 0.2f + 0.8f * v, 1);
    }

    public void OBB_OnClose()
    {
        // Cancels the pending timer, so closing early does not trigger a second close later.
        _close?.Kill();
        _close = null;
        Tweens.Value(this, 1f, 0f, 0.25f, OnAnimationUpdate).SetEase(Ease.OutExpo).OnComplete(OnCloseComplete);
    }

    private void OnCloseComplete()
    {
        arrAnimation?.Stop();
        container?.SetActive(false);
        // Cleared before the receiver runs, so ShowNotify accepts a new request made from that
        // callback.
        open = false;
        ClosePopup();
        OnSafeNotifyClick?.Invoke(type);
    }

    /// <summary>
    /// Left empty so that the back key does not dismiss the toast.
    /// </summary>
    public override void OnClickBackKey() { }
}
