/*
 * Runs the entry of an SMS code against a countdown and decides when OK and resend can be pressed.
 * SetPopup starts the count, Update feeds each frame's time to Step, and StartRetry ends the
 * count. SetEnable turns the shared state (meetTimeout, firstResendEnabled, buttonEnabled) into
 * the two buttons' states, so those flags must be set before it is called. A caller that sends a
 * new code begins the next count with StartCount.
 */
using System.Numerics;
using Matgo.Engine;
using Image = Matgo.Engine.Image;

namespace Matgo.Game.OutGame.Friend;

/// <summary>
/// The SMS code entry: the code field, a 180-second countdown on frame time, and the resend button
/// (the popup's CANCEL), usable once before the time runs out and again only after it did; once the
/// time is out the code is cleared every frame and OK stays off until a new code is sent.
/// </summary>
public abstract class FriendInputSMSPopup_0 : SimpleBasePopup
{
    public static class Const
    {
        public const float retryTimeout = 180.0f;
    }

    public const string TimeoutText = "시간초과";
    public const int CodeLimit = 6;

    public InputField? inputLabel;
    public Text? timerLabel, retryLable;
    public Image? retrySignIcon, retryUnderLine;
    public Color retryEnableColor = Color.White, retryDisableColor = Color.White;
    public float timer;
    public bool meetTimeout;
    /// <summary>
    /// Lets resend work during a running count. UseRetry or the first timeout clears it, and
    /// StartCount does not restore it, so in later counts resend waits for the timeout.
    /// </summary>
    public bool firstResendEnabled = true;
    /// <summary>
    /// The last value given to SetEnable. While it is false, starting or ending a count leaves both
    /// buttons off.
    /// </summary>
    public bool buttonEnabled = true;
    /// <summary>Whether the on-screen keyboard covers the timer; the desktop has none.</summary>
    public bool keyboardVisible;

    public bool RetryEnabled { get; private set; }
    public bool SendEnabled { get; private set; }

    /// <summary>The code typed.</summary>
    public string authNumber
    {
        get => inputLabel?.Value ?? "";
        set => inputLabel?.SetTextWithoutNotify(value ?? "");
    }

    public override void SetPopup(OnPopupButtonClick? receiver, string[]? texts)
    {
        base.SetPopup(receiver, texts);
        StartCount();
    }

    /// <summary>
    /// The code is emptied before ShowTime, which would otherwise hide the timer because of the old
    /// text.
    /// </summary>
    public void StartCount()
    {
        meetTimeout = false;
        timer = Const.retryTimeout;
        authNumber = "";
        ShowTime();
        if (buttonEnabled) SetEnable(true);
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame of the countdown, <paramref name="deltaTime"/> seconds long.</summary>
    public void Step(float deltaTime)
    {
        if (meetTimeout)
        {
            if (authNumber.Length > 0) authNumber = "";
            return;
        }
        // With 0.01 seconds left and a frame of 0.016 the count ends here, so the timer never goes
        // negative. An exact match still shows "00:00" for one frame.
        if (timer < deltaTime)
        {
            StartRetry();
            return;
        }
        timer -= deltaTime;
        ShowTime();
    }

    private void ShowTime()
    {
        if (timerLabel == null) return;
        // The timer gives way to a typed code and returns when the field is emptied; the count
        // itself goes on while it is hidden.
        var hidden = authNumber.Length > 0 || keyboardVisible;
        timerLabel.SceneObject.SetActive(!hidden);
        if (hidden) return;
        // The fraction is cut off: 179.98 becomes 179 and shows as "02:59".
        var whole = (int)timer;
        timerLabel.Value = (whole / 60).ToString("D2", System.Globalization.CultureInfo.InvariantCulture) + ":"
            + (whole % 60).ToString("D2", System.Globalization.CultureInfo.InvariantCulture);
    }

    public void StartRetry()
    {
        // Set before SetEnable below, which reads it to switch resend on and OK off.
        meetTimeout = true;
        timer = 0;
        if (timerLabel != null)
        {
            // The timer may be hidden by a typed code, and Step no longer calls ShowTime after the
            // timeout, so it is activated here.
            timerLabel.SceneObject.SetActive(true);
            timerLabel.Value = TimeoutText;
        }
        if (buttonEnabled) SetEnable(true);
        firstResendEnabled = false;
    }

    /// <summary>
    /// Switching back on uses the state of that moment: if the time ran out while the buttons were
    /// off, resend comes on and OK stays off.
    /// </summary>
    public void SetEnable(bool enable)
    {
        buttonEnabled = enable;
        if (!enable)
        {
            SetRetryButton(false);
            SetSendButton(false);
        }
        else if (meetTimeout)
        {
            SetRetryButton(true);
            SetSendButton(false);
        }
        else
        {
            SetRetryButton(firstResendEnabled);
            SetSendButton(true);
        }
    }

    public void SetRetryButton(bool enable)
    {
        RetryEnabled = enable;
        // The button's own caption style goes first, so the resend colours stay on top of it.
        SetButtonEnabled(POPUP_BUTTON_TYPE.CANCEL, enable);
        var color = enable ? retryEnableColor : retryDisableColor;
        if (retryLable != null) retryLable.Color = color;
        if (retryUnderLine != null) retryUnderLine.Color = color;
        // Only the icon's alpha changes; its own colour is kept, unlike the label and the
        // underline.
        if (retrySignIcon != null) retrySignIcon.Color = retrySignIcon.Color.WithAlpha(enable ? 1.0f : 0.4f);
    }

    public void SetSendButton(bool enable)
    {
        SendEnabled = enable;
        SetButtonEnabled(POPUP_BUTTON_TYPE.OK, enable);
    }

    /// <summary>
    /// Changes no button by itself. Call it before StartCount, whose SetEnable reads the flag;
    /// afterwards resend would stay on in the new count.
    /// </summary>
    public void UseRetry() => firstResendEnabled = false;
}

/// <summary>The SMS code entry of every edition.</summary>
public sealed class FriendInputSMSPopup : FriendInputSMSPopup_0
{
    public const string Title = "인증번호 입력";
    public const string Guide = "문자로 받은 인증번호를 입력해 주세요.";
    public const string ResendCaption = "인증번호 재전송";

    public static SceneObject Build()
    {
        var root = FriendConsentUi.Frame<FriendInputSMSPopup>("FriendInputSMSPopup", new Vector2(700, 460), Title, out var p);
        var t = root.Transform;
        FriendUi.Text(t, "Guide", Guide, new Vector2(0, 110), new Vector2(640, 50), 24, FriendUi.Ink);
        p.inputLabel = FriendConsentUi.Field(t, "Code", new Vector2(-60, 30), new Vector2(400, 64), "인증번호 6자리", CodeLimit);
        p.inputLabel.ContentType = InputContentType.Standard;
        // The initial text matches the 180 seconds with which StartCount begins.
        p.timerLabel = UiBuild.Label(UiBuild.Centered("Timer", t, new Vector2(220, 30), new Vector2(160, 60)), "03:00", 30, Color.FromBytes(197, 0, 0, 255));
        // Both colours are set before the sign and underline below are built with the enabled one.
        p.retryEnableColor = Color.FromBytes(11, 86, 136, 255);
        p.retryDisableColor = Color.FromBytes(180, 180, 180, 255);
        var resend = FriendConsentUi.Choice(p, t, POPUP_BUTTON_TYPE.CANCEL, ResendCaption, new Vector2(0, -60), new Vector2(300, 56));
        // A clear background leaves just the caption, sign and underline visible; SetRetryButton
        // recolours these to show the state.
        resend.bg!.Color = Color.Clear;
        p.retryLable = resend.label;
        p.retrySignIcon = UiBuild.Img(UiBuild.Centered("Sign", resend.SceneObject.Transform, new Vector2(-170, 0), new Vector2(28, 28)), PopupSprites.White(), p.retryEnableColor);
        p.retryUnderLine = UiBuild.Img(UiBuild.Centered("Underline", resend.SceneObject.Transform, new Vector2(0, -24), new Vector2(240, 3)), PopupSprites.White(), p.retryEnableColor);
        FriendConsentUi.Choice(p, t, POPUP_BUTTON_TYPE.OK, "확인", new Vector2(0, -150));
        return root;
    }
}
