/*
 * Carries the connection from the portal's login answer to an accepted game server login.
 * OnQNLogin stores the user and requests the server connection; after SendVersion, OnAnsVersion
 * moves to QRV_LOGIN and sends the first login, and OnAnsLogin sorts the result. Duplicate logins
 * and second factors loop back from popup callbacks into TryQRVLogin or TryResend. Handlers test
 * currentState first, so answers that come too late are dropped or reported. The steps share
 * currentSecuState, waitPopup, answerWait and the retry counters.
 */
using System.Globalization;
using System.Text;
using Matgo.Core;
using QRV;

namespace Matgo.Game.OutGame.Kit.Connection;

/// <summary>The "error_code" values of the login answer's content.</summary>
public enum QRV_LOGIN_ERROR_CODE_TYPES
{
    /// <summary>
    /// OnAnsLogin casts the answer's error_code straight to this enum, so the numbers must stay as
    /// they are. A number with no member, such as 14, ends in the default branch there.
    /// </summary>
    QRV_LOGIN_ERROR_CODE_SUCCESS = 0, QRV_LOGIN_ERROR_CODE_DUPLICATED = 1, QRV_LOGIN_ERROR_CODE_EXCEED = 2,
    QRV_LOGIN_ERROR_CODE_POLICE_PUNISHED = 3, QRV_LOGIN_ERROR_CODE_POLICE_CAUTION = 4, QRV_LOGIN_ERROR_CODE_SECURITY_PASSWORD = 5,
    QRV_LOGIN_ERROR_CODE_SECURITY_SMS = 6, QRV_LOGIN_ERROR_CODE_WRONG_SECURITY_PASSWORD = 7,
    QRV_LOGIN_ERROR_CODE_WRONG_SECURITY_PASSWORD_LIMIT = 8, QRV_LOGIN_ERROR_CODE_SECURITY_SMS_RESEND_FAILED = 9,
    QRV_LOGIN_ERROR_CODE_SECURITY_SMS_RESENT = 10, QRV_LOGIN_ERROR_CODE_WRONG_SECURITY_SMS = 11,
    QRV_LOGIN_ERROR_CODE_WRONG_SECURITY_SMS_LIMIT = 12, QRV_LOGIN_ERROR_CODE_SECURITY_SMS_TIMEOUT = 13,
    QRV_LOGIN_ERROR_CODE_DUPLICATED_CI = 16, QRV_LOGIN_ERROR_CODE_INTERNAL = 100, QRV_LOGIN_ERROR_CODE_INVALID_FORMAT = 101,
    QRV_LOGIN_ERROR_CODE_QN_CALL_HTTP = 102, QRV_LOGIN_ERROR_CODE_QN_PARSING = 103, QRV_LOGIN_ERROR_CODE_QN_ANSWER = 104,
    QRV_LOGIN_ERROR_CODE_INVALID_SSN = 105, QRV_LOGIN_ERROR_CODE_DB = 106, QRV_LOGIN_ERROR_CODE_ASSET_LOGIN_FAILED = 107,
    QRV_LOGIN_ERROR_CODE_LOGIN_QUERY = 108, QRV_LOGIN_ERROR_CODE_FAILED_SESSION = 109,
}

public partial class QRVConnect_0
{
    /// <summary>
    /// Matched by member name in ParsePoliceCode, so renaming a member changes what is recognised.
    /// P is the one PolicePunished treats apart.
    /// </summary>
    public enum QRVPoliceCode { Unknown = 0, A1 = 1, J1 = 2, J2 = 3, JY = 4, UC = 5, P = 6 }

    public const string VersionTimeoutCode = "KT001", LoginTimeoutCode = "KT002", LoginCompleteTimeoutCode = "KT003";
    private const string DupLoginWait = "ReserveTryQRVLogin";

    // ----- portal login -----

    public void OnQNLogin(string msg, bool success)
    {
        // An answer that arrives after the state has left QUILN_PLUS is ignored.
        if (!currentState.CheckState(eQRV_CONNECTION_STATE.QUILN_PLUS)) return;
        JsonDictionary? doc;
        // Unreadable text becomes a null doc, which _implOnQNLogin reports as PL000.
        try { doc = Json.Deserialize(msg); }
        catch (Exception) { doc = null; }
        _implOnQNLogin(msg, doc, success);
    }

    /// <summary>
    /// On success each missing piece stops with its own code, IL002 to IL004. On failure the order
    /// matters: a missing response_code stops first, then TryHandleQNLoginError may take the case,
    /// then 500 exits the app, and only what remains uses up a retry.
    /// </summary>
    public void _implOnQNLogin(string msg, JsonDictionary? doc, bool success)
    {
        var popups = Services.Popups;
        if (doc == null) { popups.AssertToIntro("PL000", "portal answer is not JSON"); return; }
        if (success)
        {
            // The default of -1 makes a missing response_code fail just like a nonzero one.
            if (doc.GetLongOrDefault("response_code", -1) != 0) { popups.AssertToIntro("IL002", "response_code"); return; }
            var value = doc.GetDictionary("value");
            if (value == null) { popups.AssertToIntro("IL003", "value"); return; }
            var member = value.GetDictionary("member");
            if (member == null) { popups.AssertToIntro("IL004", "member"); return; }
            // Done before connecting, because ver2MemberInfo later builds the login payload from
            // GameData.userInfo.
            FillUserInfo(value, member);
            ApplyPushSettings();
            OnQNLoginComplete();
            QuilnPlusMoreGameInfo(value, () =>
            {
                // The state is tested again because it may have changed by the time this callback
                // runs.
                if (currentState.CheckState(eQRV_CONNECTION_STATE.QUILN_PLUS)) ReqQRVConnect();
            });
            return;
        }
        if (!doc.HasKey("response_code")) { popups.AssertToIntro("PL001", "response_code"); return; }
        if (TryHandleQNLoginError(doc)) return;
        var code = doc.GetLong("response_code");
        if (code == 500)
        {
            QtlUtil.FunctionUtil.OnAppExit();
            return;
        }
        // No retries are left, so the player sees both codes and returns to the intro. For
        // response_code 401 without a result_code the text is "QN401.-1".
        if (quilnPlusTryCount == 0)
        {
            var resultCode = doc.GetDictionary("value") is { } v && v.HasKey("result_code") ? v.GetLong("result_code") : -1;
            var popup = popups.OpenQRVPopup(eQTL_QRV_POPUP.CONNECTION_ERROR, eQRV_POPUP_PROC.TO_INTRO);
            popup.SetPopup(QRVPopupModel.DontUpdate, new[] { $"QN{code}.{resultCode}" });
            return;
        }
        // Uses up one retry per failed answer: with 2 left, two more requests go out and the next
        // failure opens the popup above.
        quilnPlusTryCount--;
        if (BuildEnv.IsRelease && QTL_Environment.Instance.isQuilnStorePC) ReqQNConnectByAccessToken(GameData.argsInfo.AccessTokenForPC);
        else ReqQNConnect();
    }

    private void FillUserInfo(JsonDictionary value, JsonDictionary member)
    {
        var user = GameData.userInfo;
        user.SetLogin(value);
        user.SetMember(member);
        user.myPhoneNumber = Services.Device.PhoneNumber;
        user.device = Services.Device.DeviceName;
    }

    /// <summary>After a portal login the local push follows the player's push choice and the icon's badge is cleared.</summary>
    private void ApplyPushSettings()
    {
        var portal = Portal;
        portal.SetLocalPushAllow(portal.IsPushAllow());
        portal.SetBadgeCount(0, 0);
    }

    // ----- version and login requests -----

    private void SendVersion()
    {
        QRVManager.QRVHelper.Send(new ReqVersion
        {
            SSN = InfoSSN, ContentsProtocolVersion = Const.ContentsProtocolVersion, ContentsClientVersion = Const.ContentsClientVersion,
        });
        // OnAnsVersion drops this wait through answerWait once it accepts the answer.
        ExpectAnswer(VersionTimeoutCode, "버젼 응답 시간 초과");
    }

    /// <summary>
    /// Zero or a negative number falls back to 154. The version and login requests both take their
    /// SSN from here.
    /// </summary>
    private static int InfoSSN => QTL_Environment.InfoSSN is var ssn && ssn > 0 ? ssn : 154;

    public void OnAnsVersion(AnsVersion answer)
    {
        if (!currentState.CheckState(eQRV_CONNECTION_STATE.QRV_VERSION)) return;
        answerWait = null;
        if (answer.Result.Code != ErrorCode.Success)
        {
            // The server's code is shown as a number after the prefix, for example "KV7" for code
            // 7.
            SetErrorState("KV" + ((int)answer.Result.Code).ToString(CultureInfo.InvariantCulture), "버젼코드 오류");
            return;
        }
        // Must come before TryQRVLogin, which sends nothing unless the state is already QRV_LOGIN.
        currentState.SetState(eQRV_CONNECTION_STATE.QRV_LOGIN, stateReceiver);
        TryQRVLogin(false, "");
    }

    /// <summary>
    /// The second-factor state, not the caller, decides how pass is sent. With no factor pending
    /// the result is null, so the payload has no command and pass is ignored.
    /// </summary>
    public JsonDictionary? MakeCommand(string pass) => currentSecuState switch
    {
        eQRV_LOGIN_2ND_STATE.WITH_PW => new JsonDictionary { ["type"] = "security_pw", ["password"] = pass },
        eQRV_LOGIN_2ND_STATE.WITH_SMS => new JsonDictionary { ["type"] = "security_sms", ["password"] = pass },
        _ => null,
    };

    /// <summary>The launcher's number; a text that is not a number is sent as 0 rather than stopping the login.</summary>
    public static int ParseQvsCode(string? text)
    {
        // A leading sign is accepted, so "-5" gives -5. Null, spaces, separators as in "1,000" and
        // numbers beyond the int range all fail and give 0.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return value;
        AppLog.Warning("login: the launcher's QvsCode is not a number; 0 is sent");
        return 0;
    }

    /// <summary>
    /// Builds the text "ver2|" followed by JSON. param_1 joins the store string and the version, so
    /// version 1.20 ends it in "1.20". qvs_code is added only for the PC store and command only
    /// when one is given, so their absence is a normal case.
    /// </summary>
    public string ver2MemberInfo(bool reqKick, JsonDictionary? command)
    {
        var env = QTL_Environment.Instance;
        var payload = new JsonDictionary
        {
            ["param_1"] = env.GetStoreString() + QTL_Environment.InfoVersionMajor.ToString(CultureInfo.InvariantCulture) + "."
                          + QTL_Environment.InfoVersionMinor.ToString(CultureInfo.InvariantCulture),
        };
        if (env.isQuilnStorePC) payload["qvs_code"] = (long)ParseQvsCode(GameData.argsInfo.QvsCode);
        payload["quiln_plus"] = GameData.userInfo.accessToken;
        payload["asset_req_kick"] = reqKick ? "yes" : "no";
        payload["app_id"] = (long)Const.AppId;
        payload["udid"] = Services.Device.Udid;
        if (command != null) payload["command"] = command;
        return "ver2|" + Json.Serialize(payload);
    }

    public void TryQRVLogin(bool reqKickOut, string pass)
    {
        // The delayed retry from DuplicateLogin also comes through here, so it sends nothing if
        // the state has moved on while it waited.
        if (!currentState.CheckState(eQRV_CONNECTION_STATE.QRV_LOGIN)) return;
        SendLogin(GameData.userInfo.accessToken.Length == 0 ? (int)QRVMembershipType.kDefault : Const.MembershipType,
            ver2MemberInfo(reqKickOut, MakeCommand(pass)));
    }

    /// <summary>
    /// Asks for a new SMS code. It builds its own command because MakeCommand would send a code to
    /// be checked instead; currentSecuState stays WITH_SMS for the answer.
    /// </summary>
    public void TryResend()
    {
        if (!currentState.CheckState(eQRV_CONNECTION_STATE.QRV_LOGIN)) return;
        SendLogin(Const.MembershipType, ver2MemberInfo(false, new JsonDictionary { ["type"] = "resend_security_sms" }));
    }

    /// <summary>
    /// Both login paths send through here, so each request starts its own wait for an answer.
    /// </summary>
    private void SendLogin(int membership, string payload)
    {
        QRVManager.QRVHelper.Send(new ReqLogin { SSN = InfoSSN, MembershipType = membership, MemberInfo = Encoding.UTF8.GetBytes(payload) });
        ExpectAnswer(LoginTimeoutCode, "로그인 응답 시간 초과");
    }

    // ----- the login answer -----

    private void CloseWaitPopup()
    {
        // The reference is cleared as well, so that OnAnsLogin's type tests don't find a closed
        // popup. Calling this with no popup open does nothing.
        waitPopup?.Close();
        waitPopup = null;
    }

    private void LoginError(int code, string text) => SetErrorState("QRV" + code.ToString(CultureInfo.InvariantCulture), text);

    /// <summary>
    /// Judges two levels: Result.Code tells whether the login was accepted, and the content's
    /// error_code explains a refusal. Second-factor answers must fit the state: a request for a
    /// password or SMS is taken only from NONE, and its follow-ups only from the matching state.
    /// For example, code 5 from NONE opens the password popup and sets WITH_PW; a following code 7
    /// lets the player type again, while code 7 from NONE ends as error "QRV7".
    /// </summary>
    public void OnAnsLogin(AnsLogin answer)
    {
        if (!currentState.CheckState(eQRV_CONNECTION_STATE.QRV_LOGIN)) return;
        answerWait = null;
        JsonDictionary? content = null;
        if (!string.IsNullOrEmpty(answer.ContentResult))
        {
            // Unreadable content counts as none, so a refusal then falls to the plain "KL" error
            // below.
            try { content = Json.Deserialize(answer.ContentResult); }
            catch (Exception) { content = null; }
        }

        if (answer.Result.Code == ErrorCode.Success)
        {
            // A caution comes with an accepted login: the notice is shown and the login goes on.
            if (content != null && content.GetLong("error_code") == (int)QRV_LOGIN_ERROR_CODE_TYPES.QRV_LOGIN_ERROR_CODE_POLICE_CAUTION)
                PoliceCaution(content);
            CloseWaitPopup();
            if (QRVManager.Instance is { } manager) manager.currentSerevrInfo = selectedServerInfo ?? new ServerInfo();
            // An accepted answer isn't the end yet; the completion that follows gets its own time
            // limit.
            ExpectAnswer(LoginCompleteTimeoutCode, "로그인 완료 시간 초과");
            return;
        }
        if (content == null)
        {
            SetErrorState("KL" + ((int)answer.Result.Code).ToString(CultureInfo.InvariantCulture), answer.Result.ErrorString ?? "");
            return;
        }

        var errorCode = (int)content.GetLong("error_code");
        var secu = currentSecuState;
        switch ((QRV_LOGIN_ERROR_CODE_TYPES)errorCode)
        {
            case QRV_LOGIN_ERROR_CODE_TYPES.QRV_LOGIN_ERROR_CODE_DUPLICATED:
                // Reset so that the next login carries no command and a new request for a second
                // factor passes the NONE test.
                currentSecuState = eQRV_LOGIN_2ND_STATE.NONE;
                DuplicateLogin(eQTL_QRV_POPUP.DUPLICATION_ASK);
                break;
            case QRV_LOGIN_ERROR_CODE_TYPES.QRV_LOGIN_ERROR_CODE_DUPLICATED_CI:
                currentSecuState = eQRV_LOGIN_2ND_STATE.NONE;
                DuplicateLogin(eQTL_QRV_POPUP.DUPLICATION_ASK_CI);
                break;
            case QRV_LOGIN_ERROR_CODE_TYPES.QRV_LOGIN_ERROR_CODE_POLICE_PUNISHED:
                currentSecuState = eQRV_LOGIN_2ND_STATE.NONE;
                PolicePunished(content);
                break;
            case QRV_LOGIN_ERROR_CODE_TYPES.QRV_LOGIN_ERROR_CODE_SECURITY_PASSWORD:
                if (secu != eQRV_LOGIN_2ND_STATE.NONE) { LoginError(errorCode, "2차인증 + 상태"); break; }
                currentSecuState = eQRV_LOGIN_2ND_STATE.WITH_PW;
                // Kept in waitPopup because later answers must find this same popup to unlock it.
                waitPopup = Services.Popups.OpenQRVPopup(eQTL_QRV_POPUP.SECU_INPUT_PASS, eQRV_POPUP_PROC.SELF);
                waitPopup.SetPopup(OnInputPassPopup, null);
                break;
            case QRV_LOGIN_ERROR_CODE_TYPES.QRV_LOGIN_ERROR_CODE_SECURITY_SMS:
                if (secu != eQRV_LOGIN_2ND_STATE.NONE) { LoginError(errorCode, "2차인증 + 상태"); break; }
                currentSecuState = eQRV_LOGIN_2ND_STATE.WITH_SMS;
                waitPopup = Services.Popups.OpenQRVPopup(eQTL_QRV_POPUP.SECU_INPUT_SMS, eQRV_POPUP_PROC.SELF);
                waitPopup.SetPopup(OnInputSMSPopup, new[] { content.GetString("phone") });
                break;
            case QRV_LOGIN_ERROR_CODE_TYPES.QRV_LOGIN_ERROR_CODE_WRONG_SECURITY_PASSWORD:
                if (secu != eQRV_LOGIN_2ND_STATE.WITH_PW) { LoginError(errorCode, "2차암호 오류 + 상태"); break; }
                if (waitPopup is not QRVInputPassPopup_0 pass) { Services.Popups.AssertToIntro("QRV_505", "password popup"); break; }
                // OnInputPassPopup locked the input before sending, so it is unlocked for another
                // try. The state stays WITH_PW, and the next input is sent as a password again.
                pass.SetEnable(true);
                Services.Popups.OpenQRVPopup(eQTL_QRV_POPUP.SECU_NOMATCH, eQRV_POPUP_PROC.SELF)
                    .SetPopup(null, new[] { Const.SecuPasswordService, Const.SecuPasswordName });
                break;
            case QRV_LOGIN_ERROR_CODE_TYPES.QRV_LOGIN_ERROR_CODE_WRONG_SECURITY_PASSWORD_LIMIT:
                if (secu != eQRV_LOGIN_2ND_STATE.WITH_PW) { LoginError(errorCode, "2차암호 인증횟수 초과 + 상태"); break; }
                Services.Popups.OpenQRVPopup(eQTL_QRV_POPUP.SECU_OVER_LIMIT, eQRV_POPUP_PROC.EXIT)
                    .SetPopup(QRVPopupModel.DontUpdate, new[] { Const.SecuPasswordService });
                break;
            case QRV_LOGIN_ERROR_CODE_TYPES.QRV_LOGIN_ERROR_CODE_SECURITY_SMS_RESEND_FAILED:
                if (secu != eQRV_LOGIN_2ND_STATE.WITH_SMS) { LoginError(errorCode, "재전송 실패 + 상태"); break; }
                // A null here means SmsPopup has already sent the player to the intro, so nothing
                // more is done.
                if (SmsPopup("QRV_506") is not { } failed) break;
                failed.StartRetry();
                // OnInputSMSPopup locked the popup before asking for the resend; without this the
                // player could not press it again.
                failed.SetEnable(true);
                Services.Popups.MessageBox("인증번호 재전송에 실패했습니다.\n인증번호 재전송을 다시 누르세요.", eQTL_POPUP_GOTO.NONE);
                break;
            case QRV_LOGIN_ERROR_CODE_TYPES.QRV_LOGIN_ERROR_CODE_SECURITY_SMS_RESENT:
                if (secu != eQRV_LOGIN_2ND_STATE.WITH_SMS) { LoginError(errorCode, "재전송 성공 + 상태"); break; }
                if (SmsPopup("QRV_507") is not { } resent) break;
                resent.StartCount(false);
                resent.SetEnable(true);
                Services.Popups.OpenQRVPopup(eQTL_QRV_POPUP.SECU_RESEND, eQRV_POPUP_PROC.NULL).SetPopup(null, null);
                break;
            case QRV_LOGIN_ERROR_CODE_TYPES.QRV_LOGIN_ERROR_CODE_WRONG_SECURITY_SMS:
                if (secu != eQRV_LOGIN_2ND_STATE.WITH_SMS) { LoginError(errorCode, "SMS인증 불일치 + 상태"); break; }
                if (SmsPopup("QRV_508") is not { } wrong) break;
                wrong.SetEnable(true);
                Services.Popups.OpenQRVPopup(eQTL_QRV_POPUP.SECU_NOMATCH, eQRV_POPUP_PROC.NULL)
                    .SetPopup(null, new[] { Const.SecuSMSService, Const.SecuSMSName });
                break;
            case QRV_LOGIN_ERROR_CODE_TYPES.QRV_LOGIN_ERROR_CODE_WRONG_SECURITY_SMS_LIMIT:
                if (secu != eQRV_LOGIN_2ND_STATE.WITH_SMS) { LoginError(errorCode, "SMS 인증횟수 초과 + 상태"); break; }
                // The SMS limit names the SMS service, not the personal password.
                Services.Popups.OpenQRVPopup(eQTL_QRV_POPUP.SECU_OVER_LIMIT, eQRV_POPUP_PROC.EXIT)
                    .SetPopup(QRVPopupModel.DontUpdate, new[] { Const.SecuSMSService });
                break;
            case QRV_LOGIN_ERROR_CODE_TYPES.QRV_LOGIN_ERROR_CODE_SECURITY_SMS_TIMEOUT:
                if (secu != eQRV_LOGIN_2ND_STATE.WITH_SMS) { LoginError(errorCode, "SMS 인증시간 초과 + 상태"); break; }
                if (SmsPopup("QRV_509") is not { } expired) break;
                expired.StartRetry();
                expired.SetEnable(true);
                Services.Popups.MessageBox("입력시간이 초과되었습니다.\n인증번호 재전송을 누르세요.", eQTL_POPUP_GOTO.NONE);
                break;
            default:
                // Takes the codes without a case, such as EXCEED, INTERNAL and DB, and numbers the
                // enum doesn't know. The server's own error_desc is used as the text.
                currentSecuState = eQRV_LOGIN_2ND_STATE.NONE;
                LoginError(errorCode, content.GetString("error_desc"));
                break;
        }
    }

    /// <summary>
    /// Returns the open SMS popup. When waitPopup is something else, it goes to the intro with the
    /// caller's code and returns null, so callers only need to leave their case; the separate codes
    /// tell which answer came without a popup.
    /// </summary>
    private QRVInputSMSPopup_0? SmsPopup(string assertCode)
    {
        if (waitPopup is QRVInputSMSPopup_0 sms) return sms;
        Services.Popups.AssertToIntro(assertCode, "SMS popup");
        return null;
    }

    private void PoliceCaution(JsonDictionary content)
    {
        currentSecuState = eQRV_LOGIN_2ND_STATE.NONE;
        CloseWaitPopup();
        var date = content.GetString("police_date");
        // Each police_date is shown once in a row: the last date is stored, and a caution with the
        // same one returns here without a popup.
        if (UserDefault.GetString(UserDefault.eKEY_STRING.POLICE_DATE) == date) return;
        UserDefault.SetString(UserDefault.eKEY_STRING.POLICE_DATE, date);
        UserDefault.Save();
        var popup = Services.Popups.OpenQRVPopup(eQTL_QRV_POPUP.POLICE_NOTICE, eQRV_POPUP_PROC.NULL);
        // Stays off while the notice is open and is turned on again in the button callback below,
        // so the two calls must remain a pair.
        QRVHandle_0.SetPopEvent(false);
        popup.SetPopup((_, _) =>
        {
            QRVHandle_0.SetPopEvent(true);
            return true;
        }, new[] { content.GetString("error_desc"), content.GetString("police_desc"), "확인" });
    }

    /// <summary>The police code by its name only (a number is no name).</summary>
    public static QRVPoliceCode ParsePoliceCode(string text) =>
        text.Length > 0 && char.IsLetter(text[0]) && Enum.TryParse<QRVPoliceCode>(text, false, out var code) ? code : QRVPoliceCode.Unknown;

    /// <summary>The portal's account-campaign page of a player; the address is encoded as a query value.</summary>
    public string PoliceCampaignUrl(string email) =>
        Services.PortalMobileWebHost.TrimEnd('/') + "/Account/campaign/mob?i_id=" + Uri.EscapeDataString(email) + "&from=qnsdk";

    /// <summary>
    /// Chooses the way out for a punished account. Code P is tested first and wins in any store: OK
    /// opens the campaign page and logs out. Otherwise the two mobile stores offer a choice between
    /// another account and leaving, and the remaining stores only show a notice that exits.
    /// </summary>
    private void PolicePunished(JsonDictionary content)
    {
        var desc = content.GetString("error_desc");
        var police = content.GetString("police_desc");
        var store = QTL_Environment.Instance.storeType;
        if (ParsePoliceCode(content.GetString("police_code")) == QRVPoliceCode.P)
        {
            var url = PoliceCampaignUrl(GameData.userInfo.eMail);
            Services.Popups.OpenQRVPopup(eQTL_QRV_POPUP.POLICE_NOTICE, eQRV_POPUP_PROC.SELF).SetPopup((button, _) =>
            {
                if (button == POPUP_BUTTON_TYPE.OK)
                {
                    QRVHandle.ChangeScene(pConst.Move.OpenBrowser, false, new[] { url });
                    LogOutToIntro();
                }
                return true;
            }, new[] { desc, police, "변경하기" });
        }
        else if (store is eSTORE_TYPE.GOOGLE_PLAY or eSTORE_TYPE.APPLE_STORE)
        {
            Services.Popups.OpenQRVPopup(eQTL_QRV_POPUP.POLICE_NOTICE_CHOICE, eQRV_POPUP_PROC.SELF).SetPopup((button, _) =>
            {
                // CANCEL logs out of the portal so that another account can be used; any other
                // button ends the app.
                if (button == POPUP_BUTTON_TYPE.CANCEL) ReqQNLogOut();
                else QtlUtil.FunctionUtil.OnAppExit();
                return true;
            }, new[] { desc, police, "게임종료", "다른 계정으로 로그인" });
        }
        else
        {
            Services.Popups.OpenQRVPopup(eQTL_QRV_POPUP.POLICE_NOTICE, eQRV_POPUP_PROC.EXIT)
                .SetPopup(QRVPopupModel.DontUpdate, new[] { desc, police, "확인" });
        }
    }

    /// <summary>
    /// Counts retryQRVDupCount down from Const.tryQRVDupCount. With a start value of 3, the first
    /// duplicate answer asks the player, the second and third each schedule a login after the
    /// interval, and the fourth stops with KW001.
    /// </summary>
    private void DuplicateLogin(eQTL_QRV_POPUP askKind)
    {
        if (retryQRVDupCount < 1)
        {
            SetErrorState("KW001", "중복접속 대기 시간안에 접속 실패");
            return;
        }
        // The counter still at its start value marks the first duplicate answer. The next login
        // then depends on OnDuplicationJoinSelect, not on a timer.
        if (retryQRVDupCount == Const.tryQRVDupCount)
        {
            CloseWaitPopup();
            Services.Popups.OpenQRVPopup(askKind, eQRV_POPUP_PROC.SELF).SetPopup(OnDuplicationJoinSelect, null);
        }
        else
        {
            // The player has already agreed by now, so the kick request is repeated without
            // asking. The password is empty because OnAnsLogin reset the second factor.
            After(DupLoginWait, Const.tryQRVDupLoginInterval, () => TryQRVLogin(true, ""));
        }
        retryQRVDupCount--;
    }

    public bool OnDuplicationJoinSelect(POPUP_BUTTON_TYPE button, QRVPopupModel popup)
    {
        if (!currentState.CheckState(eQRV_CONNECTION_STATE.QRV_LOGIN)) return true;
        if (button == POPUP_BUTTON_TYPE.OK)
        {
            // Stays open across the delayed retries, and OnAnsLogin closes it once the login is
            // accepted.
            waitPopup = Services.Popups.OpenQRVPopup(eQTL_QRV_POPUP.DUPLICATION_JOIN_WAIT_PC, eQRV_POPUP_PROC.NULL);
            waitPopup.SetPopup(null, null);
            TryQRVLogin(true, "");
        }
        else
        {
            // On refusal the connection is given up and the state becomes ERROR, so a login answer
            // that still arrives fails the state test and is ignored.
            DetachFromGateway();
            if (CoreServices.Connection.IsConnected) CoreServices.Connection.Disconnect();
            currentState.SetState(eQRV_CONNECTION_STATE.ERROR, stateReceiver);
        }
        return true;
    }

    /// <summary>
    /// Sends the typed password as a login. It returns false while input goes on, since OnAnsLogin
    /// still needs this popup for its answer, and true only after a state error.
    /// </summary>
    public bool OnInputPassPopup(POPUP_BUTTON_TYPE button, QRVPopupModel popup)
    {
        if (currentSecuState != eQRV_LOGIN_2ND_STATE.WITH_PW || !currentState.CheckState(eQRV_CONNECTION_STATE.QRV_LOGIN))
        {
            SetErrorState("QRV_601", "암호 입력 타이밍 오류");
            return true;
        }
        if (button == POPUP_BUTTON_TYPE.OK && popup is QRVInputPassPopup_0 pass)
        {
            // The length must match exactly; otherwise a message is shown, nothing is sent and the
            // popup stays usable.
            if (pass.passWord.Length == Const.SecuPassLength)
            {
                // Locked until the answer arrives, so the same password can't be sent twice; a
                // wrong password answer unlocks it.
                pass.SetEnable(false);
                TryQRVLogin(false, pass.passWord);
            }
            else Services.Popups.MessageBox(Const.SecuPassLengthOverText, eQTL_POPUP_GOTO.NONE);
        }
        return false;
    }

    /// <summary>
    /// Works like OnInputPassPopup, but CANCEL here means "send the code again" and doesn't leave
    /// the login.
    /// </summary>
    public bool OnInputSMSPopup(POPUP_BUTTON_TYPE button, QRVPopupModel popup)
    {
        if (currentSecuState != eQRV_LOGIN_2ND_STATE.WITH_SMS || !currentState.CheckState(eQRV_CONNECTION_STATE.QRV_LOGIN))
        {
            SetErrorState("QRV_602", "SMS 입력 타이밍 오류");
            return true;
        }
        if (popup is not QRVInputSMSPopup_0 sms) return false;
        if (button == POPUP_BUTTON_TYPE.CANCEL)
        {
            sms.SetEnable(false);
            // Goes with the StartRetry calls in OnAnsLogin, made when a resend fails or the time
            // runs out.
            sms.UseRetry();
            TryResend();
        }
        else if (button == POPUP_BUTTON_TYPE.OK)
        {
            // The SMS code is held to the same exact length as the password, so changing
            // Const.SecuPassLength affects both.
            if (sms.smsCode.Length == Const.SecuPassLength)
            {
                sms.SetEnable(false);
                TryQRVLogin(false, sms.smsCode);
            }
            else Services.Popups.MessageBox(Const.SecuPassLengthOverText, eQTL_POPUP_GOTO.NONE);
        }
        return false;
    }
}
