using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Kit.Connection;

/// <summary>The connection popups the chain opens, and the two message boxes and asserts it needs.</summary>
public interface IQRVPopups
{
    QRVPopupModel OpenQRVPopup(eQTL_QRV_POPUP kind, eQRV_POPUP_PROC proc);
    void MessageBox(string text, eQTL_POPUP_GOTO goTo);
    /// <summary>The global error popup leading to the intro; throws to abort the caller's flow.</summary>
    void AssertToIntro(string code, string message);
    IReadOnlyList<QRVPopupModel> Open { get; }
}

/// <summary>
/// Opens connection popups by kind and follow-up: the models are kept here, and each is drawn on
/// the current scene's popup manager by the view (<see cref="ShowView"/>); without a view they go
/// through the start-up popup seam once their texts are given.
/// </summary>
public class QRVPopup_0 : QRVPopupScreen, IQRVPopups
{
    private readonly List<QRVPopupModel> open = new();

    public IReadOnlyList<QRVPopupModel> Open => open;

    /// <summary>Puts the connection popups on the screen through their view.</summary>
    public static void UseView() => ShowView = model => QRVPopupView.Show(model) is not null;

    public QRVPopupModel OpenQRVPopup(eQTL_QRV_POPUP kind, eQRV_POPUP_PROC proc)
    {
        Loading_0.Reset();
        if (QRVPopupList_0.RecordOf(kind) is not { } record)
        {
            AssertToIntro("K_1" + ((int)kind).ToString(System.Globalization.CultureInfo.InvariantCulture), "");
            throw new InvalidOperationException("unreachable");
        }
        if (QRVPopupList_0.ClosesOthers(kind))
        {
            foreach (var p in open.ToArray()) p.Close();
            if (ShowView != null) Manager?.CloseAllPopup();
        }
        QRVPopupModel popup = kind switch
        {
            eQTL_QRV_POPUP.SECU_INPUT_PASS => new QRVInputPassPopup_0(proc),
            eQTL_QRV_POPUP.SECU_INPUT_SMS => new QRVInputSMSPopup_0(proc),
            eQTL_QRV_POPUP.MAJOR_UPDATE => new QRVMajorUpdatePopup_0(proc),
            _ => new QRVPopupModel(kind, proc),
        };
        popup.Record = record;
        // Going back to the intro: a web view left open would cover it.
        if ((proc is eQRV_POPUP_PROC.TO_INTRO or eQRV_POPUP_PROC.TO_INTRO_AUTO_LOGIN) && GameData.gameInfo.isWebViewOpen)
            StartupServices.Native.CallJavaFunc("onWebViewClose", [""]);
        if (ShowView != null)
        {
            if (!ShowView(popup))
            {
                AssertToIntro("K_2" + ((int)kind).ToString(System.Globalization.CultureInfo.InvariantCulture), "");
                throw new InvalidOperationException("unreachable");
            }
        }
        else popup.pendingShow = () => StartupServices.Popups.OpenQRVPopup(kind, proc, popup.Texts, b => { popup.Click((POPUP_BUTTON_TYPE)b); return !popup.IsOpen; });
        popup.SetFollowUp(FollowUp(proc));
        open.Add(popup);
        popup.Closed += p => open.Remove(p);
        return popup;
    }

    /// <summary>
    /// Opens a popup of another list (confirm box, conversion popups): drawn by the view when one is
    /// set, else shown through the connection-popup seam once its texts are given.
    /// </summary>
    public static QRVPopupModel OpenOther(string record)
    {
        var popup = new QRVPopupModel(record);
        if (ShowView is { } show && show(popup)) return popup;
        popup.pendingShow = () => StartupServices.Popups.OpenQRVPopup(eQTL_QRV_POPUP.CONNECTION_ERROR, eQRV_POPUP_PROC.SELF,
            new[] { "", QRVPopupView.BodyOf(popup) }, b =>
            {
                popup.Click((POPUP_BUTTON_TYPE)b);
                return !popup.IsOpen;
            });
        return popup;
    }

    /// <summary>The receiver a follow-up installs.</summary>
    public static QRVPopupClick? FollowUp(eQRV_POPUP_PROC proc) => proc switch
    {
        eQRV_POPUP_PROC.TO_CHANNEL => (_, _) =>
        {
            QRVHandle.ChangeScene(CoreServices.Connection.IsConnected ? pConst.Move.Channel : pConst.Move.Intro, true);
            return false;
        },
        eQRV_POPUP_PROC.TO_INTRO => (_, _) =>
        {
            CoreServices.Connection.Disconnect();
            QRVHandle.ChangeScene(pConst.Move.Intro, true);
            return false;
        },
        eQRV_POPUP_PROC.TO_INTRO_AUTO_LOGIN => (_, _) =>
        {
            CoreServices.Connection.Disconnect();
            QRVHandle.ChangeScene(pConst.Move.IntroAutoLogin);
            return false;
        },
        eQRV_POPUP_PROC.EXIT => (_, _) =>
        {
            QtlUtil.FunctionUtil.OnAppExit();
            return false;
        },
        _ => null,
    };

    public virtual void MessageBox(string text, eQTL_POPUP_GOTO goTo) => StartupServices.Popups.MessageBox(text, goTo);

    public virtual void AssertToIntro(string code, string message) => StartupServices.Popups.AssertToIntro(code, message);
}

/// <summary>The personal-password entry.</summary>
public class QRVInputPassPopup_0(eQRV_POPUP_PROC proc) : QRVPopupModel(eQTL_QRV_POPUP.SECU_INPUT_PASS, proc)
{
    public string passWord { get; set; } = "";
    public bool OkEnabled { get; private set; } = true;

    public void SetEnable(bool enable) => OkEnabled = enable;
}

/// <summary>The SMS-code entry with its three-minute countdown and resend button.</summary>
public class QRVInputSMSPopup_0(eQRV_POPUP_PROC proc) : QRVPopupModel(eQTL_QRV_POPUP.SECU_INPUT_SMS, proc)
{
    public const float retryTimeout = 180.0f;
    public const string mainText = "<color=#FF9600>{0}</color>로 발송된 인증번호를 입력하세요.";
    public const string mainText2nd = "발송된 인증번호를 입력하세요.";
    public const string TimeoutText = "시간초과";

    public float timer { get; private set; }
    public bool meetTimeout { get; private set; }
    public string phoneNumber { get; private set; } = "000-0000-0000";
    public bool firstResendEnabled { get; private set; } = true;
    public bool buttonEnabled { get; private set; } = true;
    public string smsCode { get; set; } = "";
    public string mainLabel { get; private set; } = "";
    public string timerLabel { get; private set; } = "";
    public bool timerVisible { get; private set; }
    public bool RetryEnabled { get; private set; }
    public bool OkEnabled { get; private set; }
    /// <summary>The resend label's and underline's colours while the resend answers and while it does not.</summary>
    public Color retryEnableColor = Color.White, retryDisableColor = Color.White;
    /// <summary>The resend sign's alpha: whole while the resend answers, faded while it does not.</summary>
    public float RetrySignAlpha => RetryEnabled ? 1f : 0.4f;
    public Color RetryColor => RetryEnabled ? retryEnableColor : retryDisableColor;
    /// <summary>True while the on-screen keyboard covers the timer.</summary>
    public bool KeyboardVisible { get; set; }

    private bool shownThisFrame;

    public override void SetPopup(QRVPopupClick? onClick, string[]? texts)
    {
        phoneNumber = FormatPhone(texts is { Length: > 0 } ? texts[0] : phoneNumber);
        base.SetPopup(onClick, null);
        StartCount(true);
    }

    /// <summary>Dashes into a 10-digit (3-3-4) or 11-digit (3-4-4) number; other lengths unchanged.</summary>
    public static string FormatPhone(string phone) => phone.Length switch
    {
        10 => $"{phone[..3]}-{phone[3..6]}-{phone[6..]}",
        11 => $"{phone[..3]}-{phone[3..7]}-{phone[7..]}",
        _ => phone,
    };

    public void StartCount(bool showPhoneNumber)
    {
        // The countdown starts with the frame after the one that showed it, so "03:00" is seen.
        shownThisFrame = true;
        meetTimeout = false;
        timer = retryTimeout;
        smsCode = "";
        mainLabel = showPhoneNumber ? string.Format(System.Globalization.CultureInfo.InvariantCulture, mainText, phoneNumber) : mainText2nd;
        UpdateTimerLabel();
        if (buttonEnabled) SetEnable(true);
    }

    public void SetEnable(bool enable)
    {
        buttonEnabled = enable;
        if (!enable) { SetRetryButton(false); SetSendButton(false); }
        else if (meetTimeout) { SetRetryButton(true); SetSendButton(false); }
        else { SetRetryButton(firstResendEnabled); SetSendButton(true); }
    }

    public void SetRetryButton(bool enable) => RetryEnabled = enable;
    public void SetSendButton(bool enable) => OkEnabled = enable;
    public void UseRetry() => firstResendEnabled = false;

    public void StartRetry()
    {
        meetTimeout = true;
        timer = 0;
        timerLabel = TimeoutText;
        timerVisible = true;
        if (buttonEnabled) SetEnable(true);
        firstResendEnabled = false;
    }

    /// <summary>One frame of the countdown.</summary>
    public void Update(float deltaTime)
    {
        if (!IsOpen) return;
        if (shownThisFrame)
        {
            shownThisFrame = false;
            return;
        }
        if (meetTimeout)
        {
            smsCode = "";
            return;
        }
        if (timer < deltaTime)
        {
            StartRetry();
            return;
        }
        timer -= deltaTime;
        UpdateTimerLabel();
    }

    private void UpdateTimerLabel()
    {
        if (smsCode.Length > 0 || KeyboardVisible)
        {
            timerVisible = false;
            return;
        }
        var whole = (int)timer;
        timerLabel = $"{whole / 60:D2}:{whole % 60:D2}";
        timerVisible = true;
    }
}

/// <summary>
/// The required-update popup: the store page and the picture it shows. Once shown it waits for its
/// picture, then plays its entrance and the update button's; its buttons answer only after both.
/// </summary>
public class QRVMajorUpdatePopup_0(eQRV_POPUP_PROC proc) : QRVPopupModel(eQTL_QRV_POPUP.MAJOR_UPDATE, proc)
{
    public string storeURL { get; private set; } = "";
    public string popupImgURL { get; private set; } = "";
    public bool ButtonsEnabled { get; private set; } = true;
    public bool ContentShown { get; private set; }
    public bool UpdateButtonShown { get; private set; }
    public bool ButtonAnimatorOn { get; private set; }
    /// <summary>The downloaded picture; none while none arrived.</summary>
    public Texture? Picture { get; private set; }

    /// <summary>The view's entrance and button tweens; each calls its argument at its end (at once without a view).</summary>
    public Action<Action>? PlayPopupTween, PlayButtonTween;

    private Action<string, Action<Texture?>>? loadImage;
    private bool shown, textsGiven, begun;

    public override void SetPopup(QRVPopupClick? onClick, string[]? texts)
    {
        storeURL = texts is { Length: > 0 } ? texts[0] : "";
        popupImgURL = texts is { Length: > 1 } ? texts[1] : "";
        textsGiven = true;
        // The buttons act on their own; the handler is not kept.
        base.SetPopup(OnButton, texts);
        if (shown) Begin();
    }

    /// <summary>When it is shown: buttons off; the entrance waits for the texts, and for the picture when it has one.</summary>
    public void OnShown(Action<string, Action<Texture?>>? imageLoader)
    {
        shown = true;
        loadImage = imageLoader;
        SetButtonsEnable(false);
        ButtonAnimatorOn = false;
        if (textsGiven) Begin();
    }

    private void Begin()
    {
        if (begun) return;
        begun = true;
        if (popupImgURL.Length > 0 && loadImage != null) loadImage(popupImgURL, OnCompleteDownload);
        else StartPopupTween();
    }

    /// <summary>The picture arrived, or could not be had: the entrance plays either way, so the popup never stays hidden.</summary>
    public void OnCompleteDownload(Texture? texture)
    {
        Picture = texture;
        StartPopupTween();
    }

    public void SetButtonsEnable(bool enable) => ButtonsEnabled = enable;

    public void StartPopupTween()
    {
        if (ContentShown) return;
        ContentShown = true;
        UpdateButtonShown = false;
        Play(PlayPopupTween, OBB_OnCompletePopupTween);
    }

    public void OBB_OnCompletePopupTween()
    {
        UpdateButtonShown = true;
        Play(PlayButtonTween, OBB_OnCompleteButtonTween);
    }

    public void OBB_OnCompleteButtonTween()
    {
        SetButtonsEnable(true);
        ButtonAnimatorOn = true;
    }

    private static void Play(Action<Action>? tween, Action done)
    {
        if (tween is null) done();
        else tween(done);
    }

    private bool OnButton(POPUP_BUTTON_TYPE button, QRVPopupModel popup)
    {
        if (!ButtonsEnabled) return false;
        switch (button)
        {
            case POPUP_BUTTON_TYPE.OK: OBB_OnClickUpdateButton(); break;
            case POPUP_BUTTON_TYPE.CANCEL: OBB_OnClickCustomerCenterButton(); break;
            case POPUP_BUTTON_TYPE.LINK: OBB_OnClickUpdateGuideButton(); break;
        }
        return false;
    }

    public void OBB_OnClickUpdateButton() => QRVHandle.ChangeScene(pConst.Move.GoMarket, false, new[] { storeURL, "ma_update" });

    public void OBB_OnClickCustomerCenterButton() => StartupServices.Native.OpenCustomCenter((int)QNHandle.eQN_CUSTOM_CENTER.DEFAULT);

    public void OBB_OnClickUpdateGuideButton() => StartupServices.Native.OpenCustomCenter((int)QNHandle.eQN_CUSTOM_CENTER.UPDATE_GUIDE);

    public override void OnClickBackKey() => OBB_OnClickUpdateButton();
}
