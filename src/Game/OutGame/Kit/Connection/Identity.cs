/*
 * Renews a player's identity certification, runs "cmd" links and offers guests the conversion to a
 * member account. CiUpdator picks an implementation by edition; each sends a portal or partner
 * request and finishes in its answer, reporting an ErrorCode to the caller's callback.
 * CommandLinkExec turns a link into such a renewal or into a merge, and ChangeJoinPopupList_0
 * leads from the offer through the merge to the closing notice. They reach the lobby, the popups
 * and the money migration through the replaceable delegates of IdentityServices. CommandLinkExec
 * needs its qnHandle set before a valid command runs.
 */
using Matgo.Core;

namespace Matgo.Game.OutGame.Kit.Connection;

/// <summary>The services of the lobby and the global popups that renewal, links and conversion touch.</summary>
public static class IdentityServices
{
    /// <summary>True while the lobby scene is live.</summary>
    public static Func<bool> IsLobbyLive { get; set; } = LobbyIsLive;

    /// <summary>The lobby's resume entry: its popup chain goes on when it waits for a popup.</summary>
    public static Action NextLobbyPopup { get; set; } = OpenNextLobbyPopup;

    /// <summary>Opens a popup of a list other than the connection popups (confirm box, conversion popups).</summary>
    public static Func<string, QRVPopupModel> OpenPopup { get; set; } = QRVPopup_0.OpenOther;

    /// <summary>
    /// Called once a renewal has gone through: by the general and forced renewals after the
    /// caller's callback, by the partner's before it.
    /// </summary>
    public static Action MoneyMigration { get; set; } = QRVHandle_0.ReqdMoneyMigration;

    /// <summary>
    /// Registers a reset that puts the four delegates back to their defaults, so a replacement does
    /// not outlast the run it was made for. A delegate added to this class needs its line here too.
    /// </summary>
    static IdentityServices() => ProcessState.Register(() =>
    {
        IsLobbyLive = LobbyIsLive;
        NextLobbyPopup = OpenNextLobbyPopup;
        OpenPopup = QRVPopup_0.OpenOther;
        MoneyMigration = QRVHandle_0.ReqdMoneyMigration;
    });

    private static bool LobbyIsLive() => QRVHandle_0.currentScene == pConst.Move.Channel;

    private static void OpenNextLobbyPopup() => StartupServices.Lobby.OnNextAutoChannelPopup();
}

/// <summary>Renews the player's identity verification through the portal (or the partner SDK on its edition).</summary>
public static class CiUpdator
{
    /// <summary>
    /// ClientError covers a failed request as well as a refused or declined one and leaves the
    /// player where they are; KickOut means that the session has to end.
    /// </summary>
    public enum ErrorCode { NoError = 0, ClientError = 1, KickOut = 2 }

    /// <summary>
    /// On the general editions the result is the portal's answer text, even after a failure. On the
    /// partner's it is that text only when the update succeeded, and otherwise empty, so the code
    /// is what to decide by.
    /// </summary>
    public delegate void Callback(string result, ErrorCode code);

    public const string logoutConfrimBoxMessage = "본인 확인 아이디 보유 개수를 초과하여\n해당 기능을 이용할 수 없습니다.\n\n다른 계정으로 로그인하시겠습니까?";

    private static bool IsPindu => QTL_Environment.Instance.isPindu;

    /// <summary>
    /// The partner handle matters only on the partner edition, where a null one is replaced by a
    /// new handle. Elsewhere the portal is asked with an empty event code, which marks a renewal
    /// outside any event.
    /// </summary>
    public static void Run(IConnectPortal qnHandle, PinduHandle? pinduHandle, Callback? callback)
    {
        if (IsPindu) new PinduUpdatorImpl(qnHandle, pinduHandle ?? new PinduHandle(), callback).Run();
        else new GenericUpdatorImpl(qnHandle, callback).Run("");
    }

    /// <summary>
    /// Differs from Run only off the partner edition: it opens the portal's person certification
    /// instead of validating the account, and so never reports KickOut.
    /// </summary>
    public static void RunForced(IConnectPortal qnHandle, PinduHandle? pinduHandle, Callback? callback)
    {
        if (IsPindu)
        {
            new PinduUpdatorImpl(qnHandle, pinduHandle ?? new PinduHandle(), callback).Run();
            return;
        }
        new GenericUpdatorForcedImpl(qnHandle, callback).Run("");
    }

    public static void RunAndMoveChannelIfSuccessful(IConnectPortal qnHandle, PinduHandle? pinduHandle) =>
        Run(qnHandle, pinduHandle, MoveChannelIfSuccessful);

    /// <summary>
    /// On the partner edition this returns at once and the callback is not called, so a caller must
    /// not wait for it there.
    /// </summary>
    public static void RunAsEvent(string eventCode, IConnectPortal qnHandle, Callback? callback)
    {
        if (IsPindu) return;
        new GenericUpdatorImpl(qnHandle, callback).Run(eventCode);
    }

    /// <summary>
    /// Shows the box without a renewal before it; on other editions nothing opens and the callback
    /// stays silent.
    /// </summary>
    public static void ShowLogoutConfirmBox_PersonnalCertLimit(IConnectPortal qnHandle, PinduHandle? pinduHandle, Callback? callback)
    {
        if (IsPindu) new PinduUpdatorImpl(qnHandle, pinduHandle ?? new PinduHandle(), callback).ShowLogoutConfirmBox();
    }

    public static void Fire(Callback? callback, string result, ErrorCode code) => callback?.Invoke(result, code);

    /// <summary>
    /// A ready-made callback for Run. ClientError has no case, so after a failure the player stays
    /// in the current scene.
    /// </summary>
    public static void MoveChannelIfSuccessful(string result, ErrorCode code)
    {
        switch (code)
        {
            case ErrorCode.KickOut:
                QRVHandle_0.Disconnect();
                QRVHandle.ChangeScene(pConst.Move.Intro, true);
                break;
            case ErrorCode.NoError:
                QRVHandle.ChangeScene(pConst.Move.Channel, true);
                break;
        }
    }

    /// <summary>The renewal on every edition but the partner's: the portal certifies the account.</summary>
    private sealed class GenericUpdatorImpl(IConnectPortal qnHandle, Callback? callback)
    {
        public void Run(string eventCode) => qnHandle.CertifyValidAccount(eventCode, OnCertify);

        private void OnCertify(string json, bool success)
        {
            // The success flag is checked before the text is parsed, so a failed request is never
            // read as a logout answer.
            if (!success) { Fire(callback, json, ErrorCode.ClientError); return; }
            JsonDictionary? value = null;
            try { value = Json.Deserialize(json)?.GetDictionary("value"); }
            catch (Exception) { value = null; }
            // A missing or unreadable "value" counts as false for both flags. So logout true with
            // login false gives KickOut and Intro, both true give KickOut and IntroAutoLogin, and
            // logout false gives NoError whatever login says; the target is then unused.
            var logout = value?.GetBool("logout") ?? false;
            var login = value?.GetBool("login") ?? false;
            var code = logout ? ErrorCode.KickOut : ErrorCode.NoError;
            var target = logout && !login ? pConst.Move.Intro : pConst.Move.IntroAutoLogin;
            // The callback runs first, while the connection and the scene are still as they were;
            // the migration or the disconnect follows.
            Fire(callback, json, code);
            if (code == ErrorCode.NoError) IdentityServices.MoneyMigration();
            else
            {
                QRVHandle_0.Disconnect();
                QRVHandle.ChangeScene(target, true);
            }
        }
    }

    /// <summary>The forced renewal: the portal's identity certification itself.</summary>
    private sealed class GenericUpdatorForcedImpl(IConnectPortal qnHandle, Callback? callback)
    {
        public void Run(string eventCode) => qnHandle.OpenPersonCert(eventCode, OnCert);

        /// <summary>
        /// The answer text is passed on unparsed: success alone decides, and no scene change
        /// follows from here.
        /// </summary>
        private void OnCert(string json, bool success)
        {
            if (!success) { Fire(callback, json, ErrorCode.ClientError); return; }
            Fire(callback, json, ErrorCode.NoError);
            IdentityServices.MoneyMigration();
        }
    }

    /// <summary>The partner renewal from the partner SDK's answer on (its check and logout are stubs on this build).</summary>
    public static void ContinuePartnerRenewal(AuthCiChecker.Response response, IConnectPortal qnHandle, PinduHandle pinduHandle, Callback? callback) =>
        new PinduUpdatorImpl(qnHandle, pinduHandle, callback).OnAuth(response);

    /// <summary>
    /// The chain is the partner's check, then the portal's update of the certification value, then,
    /// if the account limit is hit, the logout box. ContinuePartnerRenewal enters it at OnAuth.
    /// </summary>
    private sealed class PinduUpdatorImpl(IConnectPortal qnHandle, PinduHandle pinduHandle, Callback? callback)
    {
        public void Run()
        {
            AuthCiChecker.Reset();
            AuthCiChecker.RequestAuth(pinduHandle, OnAuth);
        }

        public void OnAuth(AuthCiChecker.Response response)
        {
            // The first three codes all bring a certification to hand to the portal, even if it
            // was already there. The other two end the renewal with ClientError; a code outside
            // both groups would end it without a callback.
            switch (response.code)
            {
                case AuthCiChecker.ResponseCode.AlreadyAuthorized:
                case AuthCiChecker.ResponseCode.Refreshed:
                case AuthCiChecker.ResponseCode.Authorized:
                    // The invariant culture keeps the digits and calendar independent of the
                    // player's locale; a time of 9:05:03 ends the text with 090503.
                    qnHandle.UpdateExternCI(response.ci, response.ciAuthAt.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture), OnUpdateCi);
                    break;
                case AuthCiChecker.ResponseCode.NeedAuthorize:
                case AuthCiChecker.ResponseCode.Rejected:
                    Fire(callback, "", ErrorCode.ClientError);
                    break;
            }
        }

        private void OnUpdateCi(string json, bool success)
        {
            if (success)
            {
                IdentityServices.MoneyMigration();
                Fire(callback, json, ErrorCode.NoError);
                return;
            }
            // -1 stands for an answer without a readable result code and ends as ClientError. A
            // result code of 0 is treated as done although success was false: the migration runs
            // and the caller gets NoError.
            long resultCode = -1;
            try { resultCode = Json.Deserialize(json)?.GetDictionary("value")?.GetLongOrDefault("result_code", -1) ?? -1; }
            catch (Exception) { resultCode = -1; }
            if (resultCode == 0) IdentityServices.MoneyMigration();
            // Nothing is fired here, because the box takes over the callback and answers it with
            // KickOut or ClientError, depending on the button.
            if (resultCode == Portal.QNHandle.API_ERR_PERSONNAL_CERT_LIMIT)
            {
                ShowLogoutConfirmBox();
                return;
            }
            // The update failed: the caller hears of it rather than of a success.
            Fire(callback, "", resultCode == 0 ? ErrorCode.NoError : ErrorCode.ClientError);
        }

        public void ShowLogoutConfirmBox()
        {
            var box = IdentityServices.OpenPopup("ConfirmBox");
            box.SetPopup((button, _) =>
            {
                // False keeps the box open while the two logouts run; the callback is answered at
                // their end. Any other button gives up the renewal and closes the box.
                if (button == POPUP_BUTTON_TYPE.OK)
                {
                    LogoutToIntro();
                    return false;
                }
                Fire(callback, "", ErrorCode.ClientError);
                return true;
            }, new[] { logoutConfrimBoxMessage });
        }

        /// <summary>
        /// The order is partner logout, portal logout, callback, disconnect, scene change. Neither
        /// logout's result is looked at, so the player reaches the login scene even when one
        /// reports a failure.
        /// </summary>
        private void LogoutToIntro() => pinduHandle.Logout(_ => qnHandle.ReqLogoutByExternProvider((_, _) =>
        {
            Fire(callback, "", ErrorCode.KickOut);
            QRVHandle_0.Disconnect();
            QRVHandle.ChangeScene(pConst.Move.IntroExternLogin, true);
        }));
    }
}

/// <summary>Runs the "cmd" links of banners, news and offers.</summary>
public class CommandLinkExec : QTL.Singleton<CommandLinkExec>
{
    public IConnectPortal? qnHandle { get; set; }
    public PinduHandle pinduHandle { get; } = new();

    /// <summary>
    /// Throws when no portal was set. Links that are refused for their scheme or host never get
    /// this far, so they are answered even without one.
    /// </summary>
    private IConnectPortal Portal => qnHandle ?? throw new InvalidOperationException("no portal");

    /// <summary>The callback gets an error code, empty on success.</summary>
    public virtual void RequestCommandLink(string url, Action<string> callback)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            // A text that is no address is no command either.
            callback("CL0001");
            return;
        }
        if (!string.Equals(uri.Scheme, "cmd", StringComparison.OrdinalIgnoreCase)) { callback("CL0001"); return; }
        switch (uri.Host)
        {
            case "": callback("CL0002"); break;
            case "open_merge_to_quiln_id": RequestOpenMergeToQuilnId(uri, callback); break;
            case "update_ci": RequestUpdateCi(uri, callback); break;
            default: callback("CL0002"); break;
        }
    }

    public virtual void RequestOpenMergeToQuilnId(Uri uri, Action<string> callback)
    {
        // The merge is offered only in the live lobby; elsewhere the link is answered with CL0003
        // before the portal is touched.
        if (!IdentityServices.IsLobbyLive()) { callback("CL0003"); return; }
        Portal.OpenMergeToQuilnID((_, success) =>
        {
            // A merge that failed or was cancelled also answers with the empty code, so that code
            // does not prove that the account was converted.
            if (!success) { callback(""); return; }
            new ChangeJoinPopupList_0(Portal).ShowChangeJoinOKPopup(() =>
            {
                callback("");
                QRVHandle.ChangeScene(pConst.Move.IntroAutoLogin);
            });
        });
    }

    /// <summary>
    /// The address itself is not read further. Only a failed renewal reaches the callback, with an
    /// empty code; the other two outcomes end in a scene change instead.
    /// </summary>
    public virtual void RequestUpdateCi(Uri uri, Action<string> callback) =>
        CiUpdator.Run(Portal, pinduHandle, (_, code) =>
        {
            switch (code)
            {
                case CiUpdator.ErrorCode.KickOut:
                    QRVHandle_0.Disconnect();
                    QRVHandle.ChangeScene(pConst.Move.Intro, true);
                    break;
                case CiUpdator.ErrorCode.NoError:
                    QRVHandle.ChangeScene(pConst.Move.Channel, true);
                    break;
                default:
                    callback("");
                    break;
            }
        });
}

/// <summary>Offers a guest the conversion to a portal member and shows when it is done.</summary>
public class ChangeJoinPopupList_0(IConnectPortal qnHandle)
{
    public const string changeJoinPopup = "ChangeJoinPopup", changeJoinOKPopup = "ChangeJoinOKPopup", regularErrorPopup = "RegularChangeJoinPopup";

    public bool isAuto;
    public QRVPopupModel? openPopup;
    /// <summary>The lobby chain's resume of the step that opened these popups; none resumes through the lobby's entry.</summary>
    public Action? resume;

    /// <summary>
    /// Built anew on each read, so a popup shows the reward text that the game data holds when it
    /// opens.
    /// </summary>
    private static string[] RewardText => new[] { GameData.gameInfo.changeJoinReward };

    /// <summary>
    /// auto tells that the lobby's popup chain opened the offer, which then has to be resumed when
    /// the player declines.
    /// </summary>
    public QRVPopupModel OnChangeJoinPopup(bool auto)
    {
        isAuto = auto;
        var popup = IdentityServices.OpenPopup(changeJoinPopup);
        popup.SetPopup(OnChangeJoinClose, RewardText);
        return popup;
    }

    public bool OnChangeJoinClose(POPUP_BUTTON_TYPE button, QRVPopupModel popup)
    {
        // Every button but close and cancel starts the merge. The offer stays open meanwhile, so
        // that a cancelled merge returns to it; OnChangeJoinOKPopup closes it after a success.
        if (button is not (POPUP_BUTTON_TYPE.CLOSE or POPUP_BUTTON_TYPE.CANCEL))
        {
            OnQNJoin(popup);
            return false;
        }
        if (IdentityServices.IsLobbyLive() && isAuto) ResumeLobby();
        return true;
    }

    private void ResumeLobby()
    {
        var next = resume ?? IdentityServices.NextLobbyPopup;
        // Cleared before the call, since the next step may set a resume of its own, which clearing
        // afterwards would wipe out. It also makes each resume good for one use.
        resume = null;
        next();
    }

    public void OnQNJoin(QRVPopupModel popup)
    {
        openPopup = popup;
        qnHandle.OpenMergeToQuilnID(QNCallBackOpenMergetoQuilnID);
    }

    /// <summary>A merge that failed or was cancelled leaves the offer open.</summary>
    public void QNCallBackOpenMergetoQuilnID(string json, bool success)
    {
        if (success) OnChangeJoinOKPopup();
    }

    public QRVPopupModel OnChangeJoinOKPopup()
    {
        openPopup?.Close();
        var popup = IdentityServices.OpenPopup(changeJoinOKPopup);
        popup.SetPopup(OnChangeJoinOKClose, RewardText);
        return popup;
    }

    public bool OnChangeJoinOKClose(POPUP_BUTTON_TYPE button, QRVPopupModel popup)
    {
        // With the conversion already marked in the user data, the lobby just goes on, and the
        // flag is cleared so that it counts once. Otherwise the player passes through
        // IntroAutoLogin to log in again.
        if (IdentityServices.IsLobbyLive() && GameData.userInfo.isChangedJoin)
        {
            GameData.userInfo.isChangedJoin = false;
            ResumeLobby();
            return true;
        }
        QRVHandle.ChangeScene(pConst.Move.IntroAutoLogin);
        return true;
    }

    /// <summary>
    /// Shares the offer's button handling, but leaves isAuto as it was: false on a new object, else
    /// the value of the last OnChangeJoinPopup.
    /// </summary>
    public QRVPopupModel OnRegularChangeJoinPopup()
    {
        var popup = IdentityServices.OpenPopup(regularErrorPopup);
        popup.SetPopup(OnChangeJoinClose, null);
        return popup;
    }

    /// <summary>
    /// Unlike OnChangeJoinOKPopup, it neither closes an open offer nor resumes the lobby: any
    /// button runs the callback and closes the notice, and the caller decides what follows.
    /// </summary>
    public QRVPopupModel ShowChangeJoinOKPopup(Action? callback)
    {
        var popup = IdentityServices.OpenPopup(changeJoinOKPopup);
        popup.SetPopup((_, _) =>
        {
            callback?.Invoke();
            return true;
        }, RewardText);
        return popup;
    }
}
