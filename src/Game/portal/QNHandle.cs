/*
 * Passes game requests to the portal SDK object and brings its answers back to the receivers.
 * Plain requests hand over the receiver together with the handle as its holder; SDK screens get a
 * handler from UIHandler, which pauses the keep-alive; purchases get a QTLQNCallBack. The adapters
 * refer to a receiver only weakly, and the handle's list keeps it alive while an answer is
 * pending. The static members need no handle and share the SDK object's state, above all its list
 * of unfinished purchases. The error methods at the end read an answer's codes and choose the
 * popup.
 */
using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.Portal;

/// <summary>Answer adapter of a plain request: optionally the loading overlay with its 10-second time-out.</summary>
public sealed class QTLQNEvenHandler : QNEventHandler
{
    /// <summary>
    /// Weak on purpose: the strong reference lies in the holder's list, so once the owning feature
    /// and its handle are gone this adapter does not keep the callback alive.
    /// </summary>
    private WeakReference<WeakDelegate>? localReceiver;

    private QTLQNEvenHandler()
    {
        Success = localSuccess;
        Fail = localFail;
    }

    /// <summary>No handler for an absent receiver: the request still goes out and its answer reaches nobody.</summary>
    public static QTLQNEvenHandler? MakeHandler(QuilnPlusObj.QNReceiver? receiver, WeakDelegateHolder holder, bool timeout)
    {
        if (receiver == null)
            return null;
        var h = new QTLQNEvenHandler();
        // The one timeout argument fills both flags, so the overlay and its time limit are
        // switched on or off together.
        WeakDelegate.HoldWeakDelegate(ref h.localReceiver, receiver, holder, timeout, timeout);
        return h;
    }

    /// <summary>
    /// Success and failure end in the same receiver and differ only in the second argument, true
    /// here and false in localFail. The message text is passed on as it came.
    /// </summary>
    private void localSuccess(string msg) => WeakDelegate.CallWeakDelegate(ref localReceiver, true, d => ((QuilnPlusObj.QNReceiver)d)(msg, true));
    private void localFail(string msg) => WeakDelegate.CallWeakDelegate(ref localReceiver, true, d => ((QuilnPlusObj.QNReceiver)d)(msg, false));
}

/// <summary>Answer adapter of an SDK screen: the keep-alive pauses until the screen answers.</summary>
public sealed class QTLQNUIHandler : QNEventHandler
{
    private WeakReference<WeakDelegate>? localReceiver;

    private QTLQNUIHandler()
    {
        Success = localSuccess;
        Fail = localFail;
    }

    /// <summary>Always a handler, so the screen's answer resumes the keep-alive even without a receiver.</summary>
    public static QTLQNUIHandler MakeHandler(QuilnPlusObj.QNReceiver? receiver, WeakDelegateHolder holder)
    {
        // The pause begins when the handler is made, not when the screen opens. Make a handler
        // only for a call that will answer, since the answer is what resumes the keep-alive.
        if (!QTL_Environment_0.Instance.isQuilnStorePC)
            PortalServices.Current.Pause(ePortalPause.ALIVE_QN);
        var h = new QTLQNUIHandler();
        // Without a receiver localReceiver stays null, and the answer then does no more than
        // resume the keep-alive.
        if (receiver != null)
            WeakDelegate.HoldWeakDelegate(ref h.localReceiver, receiver, holder, false, false);
        return h;
    }

    private void localSuccess(string msg)
    {
        // Resuming comes before the receiver runs, so the keep-alive is back even if the receiver
        // throws, and a receiver that opens another screen has its new pause left in place.
        PortalServices.Current.Resume();
        WeakDelegate.CallWeakDelegate(ref localReceiver, true, d => ((QuilnPlusObj.QNReceiver)d)(msg, true));
    }

    private void localFail(string msg)
    {
        PortalServices.Current.Resume();
        WeakDelegate.CallWeakDelegate(ref localReceiver, true, d => ((QuilnPlusObj.QNReceiver)d)(msg, false));
    }
}

/// <summary>Answer adapter of a purchase: every answer of the purchase reaches the callback, with its kind.</summary>
public sealed class QTLQNCallBack<T>
{
    private WeakReference<WeakDelegate>? receiver;

    public static QTLQNCallBack<T>? MakeHandler(QuilnPlusObj.QNCallBack<T>? callback, WeakDelegateHolder holder)
    {
        // A missing callback gives no adapter at all, and ReqPurchase then passes null to the SDK
        // while still starting the purchase.
        if (callback == null)
            return null;
        var h = new QTLQNCallBack<T>();
        WeakDelegate.HoldWeakDelegate(ref h.receiver, callback, holder, false, false);
        return h;
    }

    /// <summary>
    /// Passes false where the two other adapters pass true, as one purchase can answer more than
    /// once, each time with its own kind.
    /// </summary>
    public void Callback(string json, T kind) =>
        WeakDelegate.CallWeakDelegate(ref receiver, false, d => ((QuilnPlusObj.QNCallBack<T>)d)(json, kind));
}

/// <summary>
/// The one class through which game code reaches the portal SDK. Each feature owns its handle; the
/// handle keeps that feature's pending callbacks alive, so a late answer to a gone feature is dropped.
/// </summary>
public sealed class QNHandle : WeakDelegateHolder
{
    public const int API_ERR_PERSONNAL_CERT_LIMIT = 11204;

    /// <summary>
    /// Members of several of these enums are sent by name: the profile type in ReqGetProfile and
    /// OpenProfile, the alarm type in RegisterAlarm and the referrer code in ReqInstallReferrer.
    /// Renaming one of those changes the request, not just the code.
    /// </summary>
    public enum eQN_REQUEST_METHOD { GET = 0, POST = 1 }
    public enum eQN_PROFILE_TYPE { nickname = 0, gender = 1, image = 2, area = 3 }
    public enum eQN_PURCHASE_CALLBACK_TYPE { onPurchase = 0, onPurchaseFail = 1, onIncompletePurchase = 2 }
    public enum eQN_ALARM_TYPE { ad = 0, game = 1, fight = 2, alarm = 3 }
    public enum eQN_CUSTOM_CENTER { INQ_GAME = 0, INQ_PAY = 1, FAQ_PAY = 2, NOTICE = 3, UPDATE_GUIDE = 4, DEFAULT = 5 }
    public enum eQN_INSTALL_REFERRER_EVENT_CODE { NONE = 0, C = 1, E = 2, R = 3 }

    public const string AWT099 = "게임을 실행 할 수 없습니다.\n(code : AWT099)";

    /// <summary>
    /// Holds the strong references to waiting callbacks. Dropping the handle drops this list, and
    /// with it the receivers' hold on life.
    /// </summary>
    private readonly List<WeakDelegate> delegateList = new();

    public int PendingCount => delegateList.Count;

    /// <summary>
    /// The holder side of WeakDelegate: true registers a waiting callback, false lets it go.
    /// Removing one that is not in the list has no effect.
    /// </summary>
    public void delegateHolder(WeakDelegate target, bool isAdd)
    {
        if (isAdd)
            delegateList.Add(target);
        else
            delegateList.Remove(target);
    }

    /// <summary>
    /// Read anew on each use, so a replaced SDK object is picked up. When it is gone the call
    /// throws before its arguments are evaluated; a screen call thus fails before UIHandler has
    /// paused the keep-alive.
    /// </summary>
    private static QuilnPlusObj Obj => QuilnPlusObj.Instance ?? throw new InvalidOperationException("the portal SDK object is gone");

    // ----- requests -----

    public void ReqLogin(QuilnPlusObj.QNReceiver? receiver) => Obj.ReqLogin(receiver, this);
    public void ReqLogOut(QuilnPlusObj.QNReceiver? receiver) => Obj.ReqLogOut(receiver, this);

    /// <summary>The partner social platform's account the portal login goes on with (<c>GOOGLE_WIRL</c> only).</summary>
    public void SetWirlProperties(string userKey, string nickname, string imageUrl, string accessToken) =>
        Obj.setWirlProperties(userKey, nickname, imageUrl, accessToken);

    /// <summary>An empty token shows the AWT099 exit box and sends nothing.</summary>
    public void ReqLoginByAccessToken(string? accessToken, QuilnPlusObj.QNReceiver? receiver)
    {
        if (string.IsNullOrEmpty(accessToken))
        {
            // The receiver is not called on this path, so a caller must not wait for an answer
            // after passing an empty token.
            PortalServices.Current.ExitMessageBox(AWT099);
            return;
        }
        Obj.ReqLoginByAccessToken(accessToken, receiver, this);
    }

    public void ReqLoginByExternProvider(string providerUserSrl, string providerAccessToken, string ci, string ciIssueDate, QuilnPlusObj.QNReceiver? receiver) =>
        Obj.ReqLoginByExternProvider(providerUserSrl, providerAccessToken, ci, ciIssueDate, receiver, this);

    public void ReqLogoutByExternProvider(QuilnPlusObj.QNReceiver? r) => Obj.ReqLogoutByExternProvider(r, this);
    public void ReqUnregisterMemberByExternProvider(QuilnPlusObj.QNReceiver? r) => Obj.ReqUnregisterMemberByExternProvider(r, this);
    public void ReqRevokeMemberByExternProvider(QuilnPlusObj.QNReceiver? r) => Obj.ReqRevokeMemberByExternProvider(r, this);

    /// <summary>
    /// Also the way out for the requests of QNExtension and for ReqInstallReferrer. A null
    /// jsonParam is accepted and passed on as null.
    /// </summary>
    public void ReqRequest(string path, string? jsonParam, eQN_REQUEST_METHOD method, bool reqAccessToken, QuilnPlusObj.QNReceiver? receiver) =>
        Obj.ReqRequest(path, jsonParam, method, reqAccessToken, "", receiver, this);

    public void ReqRequestNoLoading(string path, string? jsonParam, eQN_REQUEST_METHOD method, bool reqAccessToken, QuilnPlusObj.QNReceiver? receiver) =>
        Obj.ReqRequestNoLoading(path, jsonParam, method, reqAccessToken, "", receiver, this);

    public void ReqGetProfile(eQN_PROFILE_TYPE type, QuilnPlusObj.QNReceiver? r) => Obj.ReqGetProfile(type.ToString(), r, this);
    public void ReqGetProfileAll(QuilnPlusObj.QNReceiver? r) => Obj.ReqGetProfileAll(r, this);
    public void ReqExportContacts(QuilnPlusObj.QNReceiver? r) => Obj.ReqExportContacts(r, this);
    public void ReqUnregisterAnonymousUser(QuilnPlusObj.QNReceiver? r) => Obj.ReqUnregisterAnonymousUser(r, this);
    public void ReqUnregister(QuilnPlusObj.QNReceiver? r) => Obj.ReqUnregister(r, this);
    public void CheckPromotionBanner(string payLoad, QuilnPlusObj.QNReceiver? r) => Obj.CheckPromotionBanner(payLoad, r, this);
    public void CheckMaintenanceBanner(QuilnPlusObj.QNReceiver? r) => Obj.CheckMaintenanceBanner(r, this);
    public void GetPushToken(QuilnPlusObj.QNReceiver? r) => Obj.GetPushToken(r, this);
    public void ReqUnfinishedPurchaseInfo(QuilnPlusObj.QNReceiver? r) => Obj.ReqUnfinishedPurchaseInfo(r, this);
    public void CheckPublisherPolicy(QuilnPlusObj.QNReceiver? r) => Obj.CheckPublisherPolicy(r, this);

    /// <summary>
    /// Formats the date as 14 digits with a 24-hour clock, without converting its time zone; a time
    /// of 14:07:09 ends in 140709. The overload below takes text that is already in this form.
    /// </summary>
    public void UpdateExternCI(string ci, DateTime date, QuilnPlusObj.QNReceiver? r) =>
        Obj.UpdateExternCI(ci, date.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture), r, this);

    public void UpdateExternCI(string ci, string yyyyMMddHHmmss, QuilnPlusObj.QNReceiver? r) => Obj.UpdateExternCI(ci, yyyyMMddHHmmss, r, this);

    public void ReqInstallReferrer(QuilnPlusObj.QNReceiver? r, eQN_INSTALL_REFERRER_EVENT_CODE eventCode)
    {
        // NONE sends an empty parameter text; a real code such as C sends {"event_code":"C"}.
        var param = eventCode == eQN_INSTALL_REFERRER_EVENT_CODE.NONE ? "" : JSON.ToJson(new JsonDictionary { ["event_code"] = eventCode.ToString() });
        ReqRequest("/referrer/code", param, eQN_REQUEST_METHOD.GET, true, r);
    }

    // ----- SDK screens -----

    public QNEventHandler UIHandler(QuilnPlusObj.QNReceiver? receiver) => QTLQNUIHandler.MakeHandler(receiver, this);
    public void ReqShareInvitation(bool isReview, QuilnPlusObj.QNReceiver? r) => Obj.ReqShareInvitation(isReview, UIHandler(r));
    public void CertifyValidAccount(string eventCode, QuilnPlusObj.QNReceiver? r) => Obj.CertifyValidAccount(eventCode, UIHandler(r));
    public void CheckQNPermission(IEnumerable<Constants.Android.Permission> permissions, QuilnPlusObj.QNReceiver? r) => Obj.CheckQNPermissions(permissions, UIHandler(r));
    /// <summary>
    /// The same receiver goes in twice, directly for the login and wrapped for the screen's own
    /// answer, so it must be able to take both.
    /// </summary>
    public void OpenDashboard(QuilnPlusObj.QNReceiver? onLoginReceiver) => Obj.OpenDashboard(onLoginReceiver, UIHandler(onLoginReceiver));
    public void OpenProfile(eQN_PROFILE_TYPE type, QuilnPlusObj.QNReceiver? r) => Obj.OpenProfile(type.ToString(), UIHandler(r));
    public void OpenProfileImage(QuilnPlusObj.QNReceiver? r) => Obj.OpenProfileImage(UIHandler(r));
    /// <summary>
    /// No receiver, but still a handler: without one nothing would resume the keep-alive after the
    /// screen closes.
    /// </summary>
    public void OpenCustomCenter(eQN_CUSTOM_CENTER start) => Obj.OpenCustomerCenter(CustomCenterPage(start), UIHandler(null));
    public void OpenTermsAndPolicy() => Obj.OpenTermsAndPolicy(UIHandler(null));
    public void OpenMergeToQuilnID(QuilnPlusObj.QNReceiver? onMerge) => Obj.OpenMergeToQuilnID(UIHandler(onMerge));
    public void OpenPersonCert(string eventCode, QuilnPlusObj.QNReceiver? r) => Obj.OpenPersonCert(eventCode, UIHandler(r));
    /// <summary>
    /// Opens the same screen as OpenPersonCert, with an empty event code.
    /// </summary>
    public void OpenMemberApprove(QuilnPlusObj.QNReceiver? r) => Obj.OpenPersonCert("", UIHandler(r));

    /// <summary>
    /// DEFAULT and any value outside the enum give an empty page name.
    /// </summary>
    public static string CustomCenterPage(eQN_CUSTOM_CENTER start) => start switch
    {
        eQN_CUSTOM_CENTER.INQ_GAME => "inquiry/game",
        eQN_CUSTOM_CENTER.INQ_PAY => "inquiry/pay",
        eQN_CUSTOM_CENTER.FAQ_PAY => "faq/7",
        eQN_CUSTOM_CENTER.NOTICE => "notice",
        eQN_CUSTOM_CENTER.UPDATE_GUIDE => "faq/2/723",
        _ => "",
    };

    // ----- purchases -----

    public bool ReqPurchase(string storeInAppId, QuilnPlusObj.QNCallBack<eQN_PURCHASE_CALLBACK_TYPE> callBack) =>
        Obj.Purchase(storeInAppId, QTLQNCallBack<eQN_PURCHASE_CALLBACK_TYPE>.MakeHandler(callBack, this));

    public bool ReqPurchase(string storeInAppId, bool isFirstPay, QuilnPlusObj.QNCallBack<eQN_PURCHASE_CALLBACK_TYPE> callBack) =>
        Obj.Purchase(storeInAppId, isFirstPay, QTLQNCallBack<eQN_PURCHASE_CALLBACK_TYPE>.MakeHandler(callBack, this));

    public bool ReqPurchase(string storeInAppId, bool isFirstPay, string userPayload, string ci, string ciIssueDate, QuilnPlusObj.QNCallBack<eQN_PURCHASE_CALLBACK_TYPE> callBack) =>
        Obj.Purchase(storeInAppId, isFirstPay, userPayload, ci, ciIssueDate, QTLQNCallBack<eQN_PURCHASE_CALLBACK_TYPE>.MakeHandler(callBack, this));

    public void FinishPurchase(string purchaseId) => Obj.FinishPurchase(purchaseId);
    public void FinishPurchase(string purchaseId, string payId) => Obj.FinishPurchase(purchaseId, payId);
    public void FinishPurchase(string purchaseId, string payId, string inAppId) => Obj.FinishPurchase(purchaseId, payId, inAppId);

    // ----- forwarded -----

    public void LogTrackingEvent(string category, string action) => QNPlugController.Instance.LogTrackingEvent(category, action);
    public void OpenCheckDeviceContacts() => Obj.OpenCheckDeviceContacts();
    public void SetAllPolicyWithPush() => Obj.SetAllPolicyWithPush();
    public void UpdateProfileImageForPC(Action<object?>? profileImgCallback, QuilnPlusObj.QNReceiver? receiver) { }
    public void ChangeNickNameForPC(QuilnPlusObj.QNReceiver? receiver) { }

    // ----- class operations -----

    public static void ResetDevice() => Obj.ReqResetDevice();
    public static void CancelAlarm(int alarmID) => Obj.CancelAlarm(alarmID);
    public static bool CheckSMSEnable() => Obj.CheckSMSEnable();

    /// <summary>
    /// In the editor and on the desktop builds itemKey is ignored: the answer is the computer's
    /// name and the SDK object is not needed. Elsewhere the SDK looks the item up.
    /// </summary>
    public static string GetInforFromDevice(string itemKey) =>
        BuildEnv.isEDITOR || BuildEnv.isSTANDALONE_WIN || BuildEnv.isSTANDALONE_OSX
            ? Environment.GetEnvironmentVariable("COMPUTERNAME") ?? Environment.MachineName
            : Obj.GetInforFromDevice(itemKey);

    public static bool IsPushAllow() => Obj.IsPushAllow();
    public static void SetPushAllow(bool allow) => Obj.SetPushAllow(allow);
    public static bool IsLocalPushAllow() => Obj.IsLocalPushAllow();
    public static void SetLocalPushAllow(bool allow) => Obj.SetLocalPushAllow(allow);
    public static bool IsAdvertiseTerm() => Obj.IsAdvertiseTerm();
    public static void SetAdvertisePolicy(bool adTermsAgree, bool adNightAgree) => Obj.SetAdvertisePolicy(adTermsAgree, adNightAgree);
    public static string GetPushClickInfo() => Obj.GetPushClickInfo();
    public static void SetBadgeCount(int count, long intervalTime) => Obj.SetBadgeCount(count, intervalTime);
    public static int GetBadgeCount() => Obj.GetBadgeCount();
    public static bool NotifyKeyUpEvent(int keyCode) => Obj.NotifyKeyUpEvent(keyCode);

    /// <summary>Registers a local alarm that fires between 08:00 and 21:00 local time; false (nothing registered) otherwise.</summary>
    public static bool RegisterAlarm(int alarmID, long intervalTime, eQN_ALARM_TYPE type, string title, string msg)
    {
        // The integer division drops the part below a minute, so 90000 ms counts as 1 minute in
        // this check. The SDK still receives the full interval.
        var fire = CoreClock.Now.AddMinutes(intervalTime / 60000);
        // Turns the clock time into a number to compare: 07:59 is 759 and refused, 08:00 is 800
        // and 21:00 is 2100, both accepted. At 20:00 an interval of 5400000 ms gives 21:30, so
        // 2130, and false.
        var hhmm = int.Parse(fire.ToString("HHmm", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        if (hhmm < 800 || hhmm > 2100)
            return false;
        var message = new JsonDictionary
        {
            ["type"] = type.ToString(),
            ["title"] = title,
            ["content"] = msg,
            ["title_color"] = "ffff8383",
            ["content_color"] = "ffdddddd",
            ["noti_bg_color"] = "ff4d0000",
        };
        Obj.RegisterAlarm(alarmID, intervalTime, JSON.ToJson(message));
        return true;
    }

    // ----- unfinished purchases -----

    public static void AddIncomplete(string payID, JsonDictionary jsonDoc) => Obj.incompleteList.Add(payID, jsonDoc);

    /// <summary>
    /// Takes the answer that lists unfinished purchases and stores each one separately. Text that
    /// is no JSON object, a code other than 0 or a missing list stores nothing and raises no error.
    /// </summary>
    public static void AddIncomplete(string? jsonString)
    {
        var doc = Json.Deserialize(jsonString);
        // HasKey is tested first so that an answer without a response_code is not mistaken for a
        // successful one.
        if (doc == null || !doc.HasKey("response_code") || doc.GetLong("response_code") != 0)
            return;
        var list = doc.GetList("value");
        if (list == null)
            return;
        foreach (var item in list)
        {
            if (item is not JsonDictionary purchase)
                continue;
            // Wraps each purchase as an answer of its own, because IncompleteKey looks for the ids
            // inside "value". A list of two purchases becomes two such documents.
            AddIncomplete(new JsonDictionary { ["response_code"] = 0L, ["value"] = purchase });
        }
    }

    /// <summary>The key of a stored payment: its pay id, or its order id when the store gave no pay id.</summary>
    public static string IncompleteKey(JsonDictionary? doc)
    {
        // An empty pay_id counts as missing: with pay_id "" and order_id "A1" the key is "A1".
        // With neither id, or without a "value" object, the key is an empty string.
        var value = doc?.GetDictionary("value");
        var pay = value?.GetString("pay_id") ?? "";
        return pay.Length > 0 ? pay : value?.GetString("order_id") ?? "";
    }

    public static void AddIncomplete(JsonDictionary doc) => Obj.incompleteList.Add(IncompleteKey(doc), doc);

    public static void RemoveIncomplete(string? payID) => Obj.incompleteList.Remove(payID);
    /// <summary>
    /// Accepts every key. The payment leaves the list as it is returned, so a caller that cannot
    /// finish it has to add it again.
    /// </summary>
    public static JsonDictionary? PopIncomplete() => Obj.incompleteList.Pop(_ => true);

    /// <summary>Takes out the first stored payment whose key <paramref name="accept"/> takes.</summary>
    public static JsonDictionary? PopIncomplete(Func<string, bool> accept) => Obj.incompleteList.Pop(accept);
    public static bool HasIncomplete() => Obj.incompleteList.Count > 0;

    /// <summary>A payment a web page started: listed as unfinished, and one the page may finish later.</summary>
    public static void AddPagePayment(JsonDictionary doc)
    {
        // Both lists use the key from IncompleteKey, so TakePagePayment must be asked with that
        // same key, which is the order id when there is no pay id.
        AddIncomplete(doc);
        Obj.incompleteList.startedByPage.Add(IncompleteKey(doc));
    }

    /// <summary>Whether a page started this payment since the last login; it is taken off that list.</summary>
    public static bool TakePagePayment(string key) => Obj.incompleteList.startedByPage.Remove(key);

    // ----- errors -----

    /// <summary>True (and the friend dropped) when the answer says the friend's account was withdrawn.</summary>
    public static bool CheckWithdrawalUser(long gsn, string? json)
    {
        var doc = Json.Deserialize(json);
        // Both codes must match, 300 outside and 110 inside "value". Without a "value" object the
        // comparison is with null, which differs from 110, so the result is false and the friend
        // stays.
        if (doc == null || doc.GetLong("response_code") != 300 || doc.GetDictionary("value")?.GetLong("result_code") != 110)
            return false;
        PortalServices.Current.RemoveFriend(gsn);
        return true;
    }

    /// <summary>The popup code of a portal answer: "QN" response "." result (-1 without a "value" object); null when the text is no JSON object.</summary>
    public static string? ErrorCode(string? json)
    {
        var doc = Json.Deserialize(json);
        if (doc == null)
            return null;
        var response = doc.GetLong("response_code");
        var value = doc.GetDictionary("value");
        // A response 300 with result 110 gives "QN300.110"; without a "value" object it gives
        // "QN300.-1".
        var result = value == null ? -1 : value.GetLong("result_code");
        return "QN" + response.ToString(CultureInfo.InvariantCulture) + "." + result.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Picks the popup for a failed answer. isIntro wins over gotoInstro, and its popup shows the
    /// code without the message. The two asserts throw to end the caller's flow, while
    /// ConnectionErrorToIntro returns, so callers must be ready for both.
    /// </summary>
    public static void ShowErrorMessage(string? json, bool gotoInstro, bool isIntro)
    {
        var s = PortalServices.Current;
        var code = ErrorCode(json);
        if (code == null)
        {
            s.AssertToIntro("QNnull01", "");
            return;
        }
        // The text is known to parse here, since ErrorCode returns null for anything that does
        // not.
        var response = Json.Deserialize(json)!.GetLong("response_code");
        var message = ErrorText(response);
        if (isIntro)
            s.ConnectionErrorToIntro(code);
        else if (gotoInstro)
            s.AssertToIntro(code, message);
        else
            s.AssertToChannel(code, message);
    }

    /// <summary>
    /// Text for the outer response code only; the result code appears just in the popup's code.
    /// Zero, which AddIncomplete takes as success, reads as a time-out here, and unlisted codes
    /// share the last text.
    /// </summary>
    public static string ErrorText(long responseCode) => responseCode switch
    {
        0 => "The request timed out",
        100 => "앱 인증에 실패했습니다.",
        110 => "사용자 인증에 실패했습니다.",
        111 => "성인 인증을 해야함",
        112 => "비밀번호입력 필요 (앱 최초 자동로그인시)",
        113 => "성인인증 실패",
        114 => "회원 전환 요구",
        115 => "주민등록번호 사용횟수 초과",
        120 => "Access Token 인증 실패",
        130 => "외부 서버와의 연결 타임아웃",
        131 => "외부 서버와의 인증 실패",
        132 => "외부 서버와의 요청 실패",
        200 => "잘못된 요청입니다.",
        201 => "이메일 중복",
        202 => "닉네임 중복",
        203 => "SNS 연동이 안되어 있음",
        204 => "SNS 친구 매핑 진행중",
        205 => "이미 친구임",
        250 => "파트너 인증 실패",
        251 => "파트너 권한 없음",
        261 => "중복된 구매 영수증(Receipt)",
        300 => "실행에 실패했습니다.",
        400 => "잘못된 경로입니다.",
        500 => "점검중입니다.",
        _ => "알 수 없는 에러 코드 입니다.",
    };
}
