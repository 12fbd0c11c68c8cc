/*
 * Signs the player in with the partner platform before the intro's connection chain may run.
 * BeginExternLogin picks the way in: a button to press, the WIRL policy gate and session check, or
 * an automatic PINDU login. Every success ends in Chain.StartConnect, while a failure puts up a
 * button whose handler tries again. Answers come through callbacks that may outlive this object,
 * so those that go on to use it test it first. The Show methods extend the base ones and keep the
 * login button in step with them.
 */
using System.Collections;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.OutGame.Setting;
using Matgo.Game.Platform.Pindu;

namespace Matgo.Game.OutGame.Intro;

/// <summary>
/// The partner editions' road into the chain: on <c>GOOGLE_WIRL</c> the publisher-policy gate, then
/// the social platform's session (or its own sign-in from the login button) handed to the portal SDK;
/// on <c>GOOGLE_PINDU</c> the messenger platform's sign-in. The chain starts only once the partner
/// has answered with an account; without one the login button waits for the player.
/// </summary>
public sealed partial class Intro
{
    public const string WirlLoginCaption = "뷔르 로그인", PinduLoginCaption = "핀두 로그인";

    public SceneObject? loginButton;
    /// <summary>
    /// True while a WIRL answer belongs to the session check rather than to a pressed button; it
    /// decides which button a failure shows.
    /// </summary>
    public bool isAutoLogin;
    public readonly PinduHandle pinduHandle = new();

    /// <summary>
    /// Every store but GOOGLE_PINDU gets the WIRL caption.
    /// </summary>
    private static string LoginCaption() => QTL_Environment.Instance.storeType == eSTORE_TYPE.GOOGLE_PINDU ? PinduLoginCaption : WirlLoginCaption;

    protected override void BeginExternLogin()
    {
        var store = QTL_Environment.Instance.storeType;
        // Comes first so that arriving in the login scene, as after a refused account, waits for
        // the player instead of signing in by itself. A direct scene move skips this and goes on
        // to the cases below.
        if (QRVHandle_0.currentScene == pConst.Move.IntroExternLogin && !GameData.doesNotRuntimeReset.IsDirectSceneMove())
        {
            reJoinBackKeyEnable = false;
            ShowReLoginButton();
        }
        else if (reJoinBackKeyEnable) ShowReconnectButton();
        else if (store == eSTORE_TYPE.GOOGLE_WIRL)
        {
            QTLWirlHelper.initialize();
            checkWirlPolicy();
        }
        else PinduLogin(automatic: true);
    }

    // ----- GOOGLE_WIRL -----

    private void checkWirlPolicy() => PublisherPolicyChecker.Run(Chain.Services.Portal!, initializeWirlLogin);

    private void initializeWirlLogin()
    {
        if (!this) return;
        onChangeState(eQRV_CONNECTION_STATE.WIRL_LOGIN);
        // BeginExternLogin and the reconnect button both enter the gate with this flag false, so
        // unless it is set meanwhile the session check follows one second later.
        if (reJoinBackKeyEnable) checkWirlLogin();
        else StartRoutine(WaitForSecondForWirl(1));
    }

    private IEnumerator WaitForSecondForWirl(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        checkWirlLogin();
    }

    private void checkWirlLogin()
    {
        isAutoLogin = true;
        ShowProgressBar();
        QTLWirlHelper.CheckWirlLoginSession(OnCheckWirlLoginSession);
    }

    /// <summary>
    /// Receives both the session check's answer and the button sign-in's; a null profile means no
    /// account.
    /// </summary>
    private void OnCheckWirlLoginSession(QTLWirlHelper.WirlUserProfile? profile)
    {
        if (!this) return;
        if (profile != null)
        {
            ShowProgressBar();
            // The profile goes to qnHandle before the chain is started, so that it is in place
            // when the chain runs.
            qnHandle.SetWirlProperties(profile.userKey, profile.userName, profile.profileImageUrl, profile.accessToken);
            Chain.StartConnect(this);
            return;
        }
        if (isAutoLogin)
        {
            // Cleared here so that a later failure from the login button shows the re-login layout
            // instead.
            isAutoLogin = false;
            ShowLoginButton();
        }
        else ShowReLoginButton();
    }

    public override void implOnClickLoginWirl()
    {
        ShowProgressBar();
        onChangeState(eQRV_CONNECTION_STATE.WIRL_LOGIN);
        QTLWirlHelper.WirlLoginProcess(OnCheckWirlLoginSession);
    }

    public override void implOnClickReconnectWirl()
    {
        reJoinBackKeyEnable = false;
        ShowProgressBar();
        checkWirlPolicy();
    }

    /// <summary>The portal refused the partner's account (result 125): signed out of the partner, back to its login.</summary>
    public override bool TryHandleQNLoginError(JsonDictionary doc)
    {
        // Other stores, other codes and an answer without "value" are left to the caller: a
        // missing dictionary yields null, which differs from 125.
        if (QTL_Environment.Instance.storeType != eSTORE_TYPE.GOOGLE_WIRL || doc.GetLong("response_code") != 300
            || doc.GetDictionary("value")?.GetLong("result_code") != 125) return false;
        // Runs after this method has returned true. Partner data and connection are dropped before
        // the scene change, and the login scene then offers the re-login button.
        QTLWirlHelper.WirlLogout((_, _) =>
        {
            QTLWirlHelper.WirlDataClear();
            QRVHandle_0.Disconnect();
            QRVHandle.ChangeScene(pConst.Move.IntroExternLogin, true);
        });
        return true;
    }

    public override void OnQNLoginComplete()
    {
        base.OnQNLoginComplete();
        if (QTL_Environment.Instance.storeType == eSTORE_TYPE.GOOGLE_WIRL) QTLWirlHelper.SetWirlInviter();
    }

    // ----- GOOGLE_PINDU -----

    private void PinduLogin(bool automatic)
    {
        // An automatic attempt passes signIn false and falls back to the plain login button; one
        // from a button passes true and falls back to re-login. If Init reports not ready, both
        // show the reconnect button.
        onChangeState(eQRV_CONNECTION_STATE.PINDU_LOGIN);
        pinduHandle.Init(ready =>
        {
            if (!this) return;
            if (!ready)
            {
                ShowReconnectButton();
                return;
            }
            pinduHandle.Login(result =>
            {
                if (!this) return;
                if (result == PinduHandle.ePINDU_LOGIN_RESULT.OK) Chain.StartConnect(this);
                else if (automatic) ShowLoginButton();
                else ShowReLoginButton();
            }, signIn: !automatic);
        });
    }

    public override void implOnClickLoginPindu()
    {
        ShowProgressBar();
        PinduLogin(automatic: false);
    }

    public override void implOnClickReconnectPindu()
    {
        // Must be cleared, or the next BeginExternLogin could stop at the reconnect button again.
        reJoinBackKeyEnable = false;
        ShowProgressBar();
        PinduLogin(automatic: false);
    }

    // ----- buttons -----

    public override void ShowProgressBar()
    {
        base.ShowProgressBar();
        // Hidden while an attempt runs, so the player cannot start a second one from it.
        loginButton?.SetActive(false);
    }

    public override void ShowReconnectButton()
    {
        base.ShowReconnectButton();
        loginButton?.SetActive(false);
    }

    public override void ShowLoginButton()
    {
        base.ShowLoginButton();
        // Set after the base call, so this layout has the last word on which buttons are visible.
        customCenterButton?.SetActive(false);
        reconnectButton?.SetActive(false);
        ShowLogin(alone: true);
    }

    public override void ShowReLoginButton()
    {
        base.ShowReLoginButton();
        customCenterButton?.SetActive(true);
        reconnectButton?.SetActive(false);
        ShowLogin(alone: false);
    }

    // Alone it stands in the middle; beside the customer centre it takes the reconnect button's place.
    private void ShowLogin(bool alone)
    {
        // Only X moves, to 0 or -110; the height set in the layout is kept.
        if (loginButton?.RectTransform is { } rt) rt.AnchoredPosition = new System.Numerics.Vector2(alone ? 0 : -110, rt.AnchoredPosition.Y);
        loginButton?.SetActive(true);
    }
}
