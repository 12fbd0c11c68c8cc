/*
 * Runs contact consent as a chain of callbacks in which a popup button or a server answer starts
 * the next step. Request goes straight to Register when a number is stored; otherwise
 * OnInputPhonePopup takes a typed one, ReqPhoneAuthCode has a code sent, and OnInputSMSPopup has
 * that code verified before Register. OnRegister, OnMappingUpdate and OnExported then follow in
 * that order. The steps share action and phoneNumber, which outlive each callback, and failed
 * phone or mapping requests end in OnRequestFail.
 */
using System.Globalization;
using Matgo.Core;
using Matgo.Game.Friends;
using Matgo.Game.Portal;

namespace Matgo.Game.OutGame.Friend;

/// <summary>
/// Contact consent: the phone number (known, or typed), its SMS code, registration, friend mapping,
/// the contact export, the one-time consent gift and the completion popup. Closing an entry popup or
/// finishing runs the caller's continuation; an error ends the sequence without it. The number and
/// the code travel only in request bodies and are never logged.
/// </summary>
public sealed class FriendConsent
{
    public const string WrongNumberMessage = "올바른 휴대폰 번호가 아닙니다.";
    public const string ResentMessage = "인증번호를 재전송했습니다.";
    public const string SendFailedMessage = "인증번호 발송에 실패했습니다.\n인증번호 재전송 버튼을 누르세요.";
    public const string WrongCodeMessage = "인증번호를 확인 후 다시 입력하세요.";
    public const string RegisterFailedMessage = "번호 등록 중 오류가 발생하였습니다.\n잠시후 다시 시도해 주시기 바랍니다.";
    public const string MappingFailedMessage = "친구찾기 동의 중 오류가 발생하였습니다.\n잠시후 다시 시도해 주시기 바랍니다.";
    public const string DeviceClockMessage = "디바이스 시간 및 날짜가 올바르지 않습니다\n재설정 후 이용하시기 바랍니다.";
    public const string GiftPath = "giftbox/send";
    public const int ContactGiftType = 6;

    public QNHandle qnHandle = new();
    public QRVHandle qrvHandle = new();
    /// <summary>
    /// A second Request replaces this and phoneNumber, so a sequence still waiting for an answer
    /// would finish with the newer caller's continuation.
    /// </summary>
    public Action? action;
    public string phoneNumber = "";

    /// <summary>
    /// Evaluated at each opening instead of once in the constructor, since popups open after server
    /// answers and the list may have changed or gone by then.
    /// </summary>
    private readonly Func<FriendPopupList_0?> popups;

    public FriendConsent(Func<FriendPopupList_0?> popups) => this.popups = popups;

    /// <summary>
    /// Shared by the code, verification, registration and mapping requests, so a change here
    /// changes all four.
    /// </summary>
    private static QNHandle.eQN_REQUEST_METHOD PhoneMethod => QNHandle.eQN_REQUEST_METHOD.POST;

    public void Request(Action? continuation)
    {
        action = continuation;
        phoneNumber = GameData.userInfo.myPhoneNumber ?? "";
        // A stored number skips both the typing and the SMS code; only an empty or null one opens
        // the input popup.
        if (phoneNumber.Length > 0)
        {
            Register();
            return;
        }
        popups()?.OpenPopup(FriendPopupList_0.FRIEND_POPUP_ID.INPUT_PHONENUMBER)?.SetPopup(OnInputPhonePopup, null);
    }

    public void OnSkipProcess() => action?.Invoke();

    public void UpdateFriendList() => FriendManager.Instance.SetFriendDirty(true);

    /// <summary>10 or 11 characters, each a digit 0 to 9.</summary>
    public static bool IsPhoneNumber(string text) => text.Length is 10 or 11 && text.All(char.IsAsciiDigit);

    /// <summary>4 characters or more, each a digit 0 to 9.</summary>
    public static bool IsCode(string text) => text.Length >= 4 && text.All(char.IsAsciiDigit);

    public bool OnInputPhonePopup(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        switch (type)
        {
            case POPUP_BUTTON_TYPE.CLOSE:
                action?.Invoke();
                return true;
            case POPUP_BUTTON_TYPE.OK:
                // A popup of another type, or none, reads as an empty string and so fails the
                // check below instead of throwing.
                var text = (popup as FriendInputPhonePopup_0)?.phoneNumber ?? "";
                // "01012345678" passes with 11 digits, while "010-1234-5678" is refused: it has 13
                // characters and the hyphens are not digits.
                if (!IsPhoneNumber(text))
                {
                    GlobalPopup_0.MessageBox(WrongNumberMessage, eQTL_POPUP_GOTO.NONE);
                    return false;
                }
                // Stored only after the check, because the code request and the later Register
                // both read the field and not the popup.
                phoneNumber = text;
                ReqPhoneAuthCode(null);
                return true;
            default:
                return true;
        }
    }

    /// <summary>
    /// Null means a first request from the number popup; the resend button passes its own popup so
    /// that the answer can reuse it.
    /// </summary>
    public void ReqPhoneAuthCode(FriendInputSMSPopup_0? codePopup) =>
        qnHandle.ReqRequest(pConst.QNPlus.QN_REQ_PHONE_AUTH_CODE, pConst.QNPlus.QN_REQ_PHONE_AUTH_CODE_PARAM(phoneNumber), PhoneMethod, true,
            (json, ok) => OnPhoneAuthCode(json, ok, codePopup));

    private void OnPhoneAuthCode(string json, bool ok, FriendInputSMSPopup_0? codePopup)
    {
        if (!ok)
        {
            OnRequestFail(json);
            return;
        }
        var doc = Json.Deserialize(json);
        GlobalPopup_0.AssertToChannel(doc != null, "FC030", "phone auth code");
        GlobalPopup_0.AssertToChannel(doc!.HasKey("value"), "FC031", "phone auth code");
        var sent = doc.GetBool("value");
        // The popup may have been closed while the request was running. A dead one counts as none,
        // and a new one is opened in its place.
        var popup = codePopup is { IsAlive: true } ? codePopup : null;
        // Must be taken before the assignment below fills popup, or a new popup would look like a
        // reused one and get no handler.
        var opened = popup == null;
        popup ??= popups()?.OpenPopup(FriendPopupList_0.FRIEND_POPUP_ID.INPUT_SMS_CODE) as FriendInputSMSPopup_0;
        if (opened) popup?.SetPopup(OnInputSMSPopup, null);
        if (sent)
        {
            // A reused popup means the code was asked for again, so only then is the resend
            // confirmed; a newly opened popup speaks for itself.
            if (!opened) GlobalPopup_0.MessageBox(ResentMessage, eQTL_POPUP_GOTO.NONE);
            popup?.StartCount();
            popup?.SetEnable(true);
            return;
        }
        // The server answered but sent no code. The popup stays in its retry state and is enabled
        // again, so the resend button named in the message can be pressed.
        popup?.StartRetry();
        popup?.SetEnable(true);
        GlobalPopup_0.MessageBox(SendFailedMessage, eQTL_POPUP_GOTO.NONE);
    }

    public bool OnInputSMSPopup(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        var sms = popup as FriendInputSMSPopup_0;
        switch (type)
        {
            case POPUP_BUTTON_TYPE.CLOSE:
                action?.Invoke();
                return true;
            // CANCEL is the resend button here. The popup stays up but disabled until
            // OnPhoneAuthCode enables it again, which holds back a second press during the
            // request.
            case POPUP_BUTTON_TYPE.CANCEL:
                ReqPhoneAuthCode(sms);
                sms?.UseRetry();
                sms?.SetEnable(false);
                return false;
            case POPUP_BUTTON_TYPE.OK:
                var code = sms?.authNumber ?? "";
                // "123" fails for length and "12a4" for its letter, so neither costs a server
                // request.
                if (!IsCode(code))
                {
                    GlobalPopup_0.MessageBox(WrongCodeMessage, eQTL_POPUP_GOTO.NONE);
                    return false;
                }
                sms?.SetEnable(false);
                qnHandle.ReqRequest(pConst.QNPlus.QN_REQ_VERIFY_AUTH_CODE, pConst.QNPlus.QN_REQ_VERIFY_AUTH_CODE_PARAM(code, GameData.userInfo.device ?? ""),
                    PhoneMethod, true, (json, ok) => OnVerifyAuthCode(json, ok, sms));
                // The popup is kept open until the server has judged the code: OnVerifyAuthCode
                // closes it on a match and enables it again on a mismatch.
                return false;
            default:
                return true;
        }
    }

    private void OnVerifyAuthCode(string json, bool ok, FriendInputSMSPopup_0? sms)
    {
        if (!ok)
        {
            OnRequestFail(json);
            return;
        }
        var doc = Json.Deserialize(json);
        GlobalPopup_0.AssertToChannel(doc != null, "FC040", "phone code check");
        GlobalPopup_0.AssertToChannel(doc!.HasKey("value"), "FC041", "phone code check");
        // Only 1 counts as a match. The popup is closed before Register starts, since this handler
        // is what ends the wait begun by the OK button.
        if (doc.GetLong("value") == 1)
        {
            if (sms is { IsAlive: true }) sms.ClosePopup();
            Register();
            return;
        }
        if (sms is { IsAlive: true }) sms.SetEnable(true);
        GlobalPopup_0.MessageBox(WrongCodeMessage, eQTL_POPUP_GOTO.NONE);
    }

    private void Register() =>
        qnHandle.ReqRequest(pConst.QNPlus.QN_REQ_PHONE_REGISTER, pConst.QNPlus.QN_REQ_PHONE_REGISTER_PARAM(phoneNumber), PhoneMethod, true, OnRegister);

    private void OnRegister(string json, bool ok)
    {
        if (!ok)
        {
            OnRequestFail(json);
            return;
        }
        var doc = Json.Deserialize(json);
        GlobalPopup_0.AssertToChannel(doc != null, "FC001", "phone registration");
        if (doc!.GetLong("value") == 0)
        {
            GlobalPopup_0.MessageBox(RegisterFailedMessage, eQTL_POPUP_GOTO.CHANNEL);
            return;
        }
        // Cleared before the mapping request, so the number stays registered for this session even
        // if the mapping then fails.
        GameData.userInfo.isPhoneAuthNeed = false;
        qnHandle.ReqRequest(pConst.QNPlus.QN_REQ_FRIEND_MAPPING_UPDATE, pConst.QNPlus.QN_REQ_FRIEND_MAPPING_UPDATE_PARAM(pConst.QNPlus.QN_REQ_PARAM_TRUE),
            PhoneMethod, true, OnMappingUpdate);
    }

    private void OnMappingUpdate(string json, bool ok)
    {
        if (!ok)
        {
            OnRequestFail(json);
            return;
        }
        var doc = Json.Deserialize(json);
        GlobalPopup_0.AssertToChannel(doc != null, "FC005", "friend mapping");
        if (!doc!.GetBool("value"))
        {
            GlobalPopup_0.MessageBox(MappingFailedMessage, eQTL_POPUP_GOTO.CHANNEL);
            return;
        }
        // The consent flag and the dirty mark are set before the export starts, so they hold
        // whatever the export brings.
        GameData.userInfo.isFriendFind = true;
        UpdateFriendList();
        // Both callback arguments are ignored: a failed export still leads on to the gift and the
        // completion popup.
        qnHandle.ReqExportContacts((_, _) => OnExported());
    }

    private void OnExported()
    {
        if (!GameData.userInfo.isContactGift)
        {
            var request = new SystemGiftRequest(GameData.userInfo.gsn, pConst.Global.SYSTEM_SENDER_NAME, ContactGiftType);
            // Sent without waiting, so the completion popup below opens before the answer. An
            // answer with result 1 and an empty value object counts as granted; the same answer
            // with an errCode inside gift_result_info does not.
            qrvHandle.ReqBusinessContentsJson(request.Path, request.ToJson(), (_, answer) =>
            {
                // Only a granted gift marks it claimed: a refused or failed one may be asked again.
                if (IsGranted(answer)) GameData.userInfo.isContactGift = true;
            });
        }
        // The button type is ignored, so closing the popup in any way its handler hears runs the
        // continuation.
        popups()?.OpenPopup(FriendPopupList_0.FRIEND_POPUP_ID.COMPLETE_CONSENT)?.SetPopup((_, _) =>
        {
            action?.Invoke();
            return true;
        }, null);
    }

    /// <summary>A gift answer with a value and no "gift_result_info"."errCode".</summary>
    public static bool IsGranted(string? answer) =>
        Json.Deserialize(answer) is { } doc && doc.GetLong("result") == 1 && doc.GetDictionary("value") is { } value
        && value.GetDictionary("gift_result_info")?.HasKey("errCode") != true;

    /// <summary>
    /// Expects the failure body to hold a "value" object. The clock error gets its own message
    /// because the player can cure it in the device settings; other codes go to the shared error
    /// display with the whole body.
    /// </summary>
    public void OnRequestFail(string? json)
    {
        var doc = Json.Deserialize(json);
        GlobalPopup_0.AssertToChannel(doc != null, "FC010", "phone request");
        var value = doc!.GetDictionary("value");
        GlobalPopup_0.AssertToChannel(value != null, "FC011", "phone request");
        if (value!.GetLong("result_code") == pConst.QNPlus.QN_FINGERPRINT_ERROR)
        {
            GlobalPopup_0.MessageBox(DeviceClockMessage, eQTL_POPUP_GOTO.CHANNEL);
            return;
        }
        QNHandle.ShowErrorMessage(json, true, false);
    }
}
