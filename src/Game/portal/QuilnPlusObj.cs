/*
 * Carries portal operations to the SDK controller and brings the answers back to the game.
 * Creating the singleton builds the start properties in a static builder and sends them;
 * Initialize then sends them again and hooks up the SDK's global events. Requests wrap the
 * caller's receiver and holder in an event handler before the SDK call, while purchases share one
 * stored callback and pause the portal until an answer comes. Unfinished purchases are kept in
 * IncompleteList, which the login methods here empty before they call the SDK.
 */
using Matgo.Core;

namespace Matgo.Game.Portal;

/// <summary>
/// The game's one owner of the portal SDK link: builds the start properties, subscribes to the
/// SDK's global events and carries out every facade operation with its answer adapter.
/// </summary>
public sealed class QuilnPlusObj : QTL.SingletonMono<QuilnPlusObj>
{
    public delegate void QNReceiver(string json, bool success);
    public delegate void QNCallBack<T>(string json, T kind);

    public const string TSTORE_APPLICATION_ID = "GL25904896";

    /// <summary>Unfinished purchases by pay id, in the order the facade keeps.</summary>
    internal readonly IncompleteList incompleteList = new();

    /// <summary>
    /// Holds one callback at a time: StartPurchase overwrites it and FinishPurchase clears it. An
    /// answer leaves it in place, so it outlives the purchase until one of those two runs.
    /// </summary>
    internal QTLQNCallBack<QNHandle.eQN_PURCHASE_CALLBACK_TYPE>? purchaseCallBack;

    /// <summary>
    /// Kept after the first send because Initialize and setWirlProperties change single values on
    /// it and then send the whole set again.
    /// </summary>
    private static PropertyBuilder? builder;

    /// <summary>
    /// Once the registered action has run, LastPropertiesJson gives null and the next Initialize
    /// builds the properties from scratch instead of updating them.
    /// </summary>
    static QuilnPlusObj() => ProcessState.Register(() => builder = null);
    /// <summary>
    /// Gives ReqRequestNoLoading a non-null receiver to wrap when its caller passes none, so the
    /// handler is still built around a receiver.
    /// </summary>
    private static readonly QNReceiver s_ignore = (_, _) => { };

    public static string? LastPropertiesJson => builder?.ToJSON(BuildEnv.isIOS);

    /// <summary>
    /// Only the properties are sent at this point. The global events stay unconnected until
    /// Initialize is called.
    /// </summary>
    protected override void OnCreateInstance() => CreateProperties();

    private static QTL_Environment Env => QTL_Environment_0.Instance;

    /// <summary>
    /// The number is carried over unchanged, so the values behind GetTargetQN and
    /// Constants.TargetServer must agree.
    /// </summary>
    private static Constants.TargetServer EnvTarget => (Constants.TargetServer)(int)Env.GetTargetQN();

    /// <summary>
    /// Reads the store type once and lets it decide the market, the UDID sharing and the external
    /// platform code. The full set must be in the builder before the JSON is made on the last line,
    /// because Initialize on the controller gets only that text.
    /// </summary>
    private static void CreateProperties()
    {
        var store = Env.storeType;
        builder = new PropertyBuilder(QuilnPlusSettings.QuilnAppId, QuilnPlusSettings.QuilnAppKey, QuilnPlusSettings.QuilnAppSecret)
            .TargetServer(EnvTarget)
            .LogLevel((Constants.LogLevel)Env.GetLogLevelQN())
            .UseAnalytics(true)
            .AndroidUseImei(true)
            .ShareUdid(store != eSTORE_TYPE.GOOGLE_PINDU);
        // From here on the setters' return values are dropped, so this code relies on each setter
        // changing the builder object itself.
        if (BuildEnv.isIOS)
        {
            builder.iOSPurchaseVersion(QuilnPlusSettings.iOSPurchaseVersion)
                .iOSScreenOrientation(Constants.iOS.SupportedScreenOrientation.LANDSCAPELEFT)
                .iOSCsboardOrientation(Constants.iOS.SupportedScreenOrientation.LANDSCAPELEFT);
        }
        else
        {
            // The T store needs its own application id next to the market value; every other store
            // type on this branch is reported as Google Play. GOOGLE_PINDU and GOOGLE_WIRL
            // therefore get GOOGLEPLAY here and are told apart by the platform code below.
            if (store == eSTORE_TYPE.T_STORE)
                builder.AndroidMarket(Constants.Android.Market.TSTORE).AndroidTstoreApplicationId(TSTORE_APPLICATION_ID);
            else
                builder.AndroidMarket(Constants.Android.Market.GOOGLEPLAY);
            builder.AndroidScreenOrientation(Constants.Android.ScreenOrientation.SENSOR_LANDSCAPE)
                .AndroidCsboardOrientation(Constants.Android.ScreenOrientation.SENSOR_LANDSCAPE);
        }
        builder.RequireAgeVerification(true).UseMarketingNight(false);
        if (store == eSTORE_TYPE.GOOGLE_PINDU)
            builder.ExternalPlatformCode(Constants.PlatformCode.PINDU);
        else if (store == eSTORE_TYPE.GOOGLE_WIRL)
            builder.ExternalPlatformCode(Constants.PlatformCode.WIRL);
        QNPlugController.Instance.Initialize(builder.ToJSON(BuildEnv.isIOS));
    }

    /// <summary>Sends the properties again with the current target server and leaves one subscription per global event.</summary>
    public override void Initialize()
    {
        // With a builder present only the target server is refreshed; the store type, log level
        // and the rest keep the values they had when it was built. Without one, CreateProperties
        // does the whole job and sends through the controller's Initialize.
        if (builder != null)
        {
            builder.TargetServer(EnvTarget);
            QNPlugController.Instance.SetProperties(builder.ToJSON(BuildEnv.isIOS));
        }
        else
        {
            CreateProperties();
        }
        var c = QNPlugController.Instance;
        // Removing a handler that is not subscribed does nothing, so this is harmless on the first
        // call. On a second call it prevents doubles: without it, one OnNewbie event would send
        // both tracking events twice. A newly added event needs a line in both blocks.
        c.OnRetryPurchase -= onRetryPurchase;
        c.OnRetryUnfinishedPurchaseStart -= onRetryUnfinishedPurchaseStart;
        c.OnRetryUnfinishedPurchaseEnd -= onRetryUnfinishedPurchaseEnd;
        c.OnLogoutFromDashboard -= onLogout;
        c.OnPushReceived -= onPushReceived;
        c.onPushClicked -= onPushClicked;
        c.OnNewbie -= onNewbie;
        c.OnRetryPurchase += onRetryPurchase;
        c.OnRetryUnfinishedPurchaseStart += onRetryUnfinishedPurchaseStart;
        c.OnRetryUnfinishedPurchaseEnd += onRetryUnfinishedPurchaseEnd;
        c.OnLogoutFromDashboard += onLogout;
        c.OnPushReceived += onPushReceived;
        c.onPushClicked += onPushClicked;
        c.OnNewbie += onNewbie;
    }

    /// <summary>
    /// Does nothing for other stores or before the builder exists. The values stay in the builder,
    /// so a later Initialize sends them again along with the target server.
    /// </summary>
    public void setWirlProperties(string userKey, string nickname, string imageUrl, string accessToken)
    {
        if (Env.storeType != eSTORE_TYPE.GOOGLE_WIRL || builder == null)
            return;
        builder.ExternalPlatformCode(Constants.PlatformCode.WIRL).ExternalPlatformSessionId(userKey)
            .ExternalAccessToken(accessToken).ExternalNickname(nickname).ExternalProfileImgUrl(imageUrl);
        QNPlugController.Instance.SetProperties(builder.ToJSON(BuildEnv.isIOS));
    }

    private void onRetryPurchase(string json) => QNHandle.AddIncomplete(json);
    private void onRetryUnfinishedPurchaseStart(string _) { }
    private void onRetryUnfinishedPurchaseEnd(string _) { }
    private void onPushReceived(string _) { }

    private void onLogout(string _)
    {
        var s = PortalServices.Current;
        s.Disconnect();
        UiServices.Navigation.ChangeScene(pConst.Move.Intro, true);
    }

    /// <summary>
    /// The event brings no data, so the click details are fetched from the SDK; an empty answer is
    /// dropped and the portal service hears nothing.
    /// </summary>
    private void onPushClicked()
    {
        var info = QNPlugController.Instance.GetPushClickInfo();
        if (!string.IsNullOrEmpty(info))
            PortalServices.Current.OnPushClicked(info);
    }

    private const int CREATE_GSN = 5, LOGIN = 21;

    private void onNewbie(string _)
    {
        var s = PortalServices.Current;
        s.SendTrackingEvent(CREATE_GSN);
        // The two "null" values are four-letter strings sent as text, not null references.
        s.SendTrackingEvent(LOGIN, ("which", "registration"), ("level", "null"), ("c_money", "null"));
    }

    /// <summary>
    /// Overlay and Quiet differ only in the last flag given to MakeHandler. ReqRequest and
    /// ReqRequestNoLoading show the choice: the same call, once with each.
    /// </summary>
    private static QNEventHandler? Overlay(QNReceiver? r, WeakDelegateHolder h) => QTLQNEvenHandler.MakeHandler(r, h, true);
    private static QNEventHandler? Quiet(QNReceiver? r, WeakDelegateHolder h) => QTLQNEvenHandler.MakeHandler(r, h, false);
    private static QNPlugController Plug => QNPlugController.Instance;

    /// <summary>
    /// The list is cleared before the SDK call, not in the answer, so an entry added while the
    /// login is running is kept.
    /// </summary>
    public void ReqLogin(QNReceiver? receiver, WeakDelegateHolder holder) { incompleteList.Clear(); Plug.Login(Quiet(receiver, holder)); }
    public void ReqLogOut(QNReceiver? receiver, WeakDelegateHolder holder) { incompleteList.Clear(); Plug.Logout(Quiet(receiver, holder)); }

    /// <summary>
    /// The PC login by access token. The SDK has no such call, so the token goes to the native side's
    /// login as its one argument and the answer comes like the portal login's.
    /// </summary>
    public void ReqLoginByAccessToken(string accessToken, QNReceiver? receiver, WeakDelegateHolder holder)
    {
        incompleteList.Clear();
        Plug.LoginByAccessToken(accessToken, Quiet(receiver, holder));
    }

    public void ReqLoginByExternProvider(string providerUserSrl, string providerAccessToken, string ci, string ciIssueDate, QNReceiver? receiver, WeakDelegateHolder holder)
    {
        incompleteList.Clear();
        Plug.LoginByExternProvider(Constants.ServiceProvider.pindu, providerUserSrl, providerAccessToken, ci, ciIssueDate, Quiet(receiver, holder));
    }

    public void ReqLogoutByExternProvider(QNReceiver? r, WeakDelegateHolder h) => Plug.LogoutByExternProvider(Constants.ServiceProvider.pindu, Quiet(r, h));
    public void ReqUnregisterMemberByExternProvider(QNReceiver? r, WeakDelegateHolder h) => Plug.UnregisterMemberByExternProvider(Constants.ServiceProvider.pindu, Quiet(r, h));
    public void ReqRevokeMemberByExternProvider(QNReceiver? r, WeakDelegateHolder h) => Plug.RevokeMemberByExternProvider(Constants.ServiceProvider.pindu, Quiet(r, h));
    public void CheckPromotionBanner(string payload, QNReceiver? r, WeakDelegateHolder h) => Plug.OpenPromotionBanner(payload, Quiet(r, h));
    public void CheckMaintenanceBanner(QNReceiver? r, WeakDelegateHolder h) => Plug.CheckMaintenanceBanner(Quiet(r, h));
    public void OpenDashboard(QNReceiver? loginReceiver, QNEventHandler? handler) => Plug.OpenDashboard(handler);
    /// <summary>
    /// Enum.Parse is case-sensitive and throws on an unknown name, before the SDK is called. The
    /// text "image" gives the same value that OpenProfileImage passes directly.
    /// </summary>
    public void OpenProfile(string profileType, QNEventHandler? handler) => Plug.OpenProfile(Enum.Parse<Constants.ProfileType>(profileType), handler);
    public void OpenProfileImage(QNEventHandler? handler) => Plug.OpenProfile(Constants.ProfileType.image, handler);
    public void OpenCustomerCenter(string target, QNEventHandler? handler) => Plug.OpenCustomerCenter(target, handler);
    public void OpenTermsAndPolicy(QNEventHandler? handler) => Plug.OpenTermsAndPolicy(handler);
    public void OpenMergeToQuilnID(QNEventHandler? handler) => Plug.OpenMergeToQuilnID(handler);
    /// <summary>
    /// Passes no handler, so the caller gets no answer from this call.
    /// </summary>
    public void OpenCheckDeviceContacts() => Plug.CheckDeviceContacts(null);
    public void OpenPersonCert(string parameter, QNEventHandler? handler) => Plug.OpenPersonCert(parameter, handler);
    public string GetInforFromDevice(string itemKey) => Plug.GetInfoFromDevice(itemKey);

    public bool Purchase(string storeInAppId, QTLQNCallBack<QNHandle.eQN_PURCHASE_CALLBACK_TYPE>? callback) =>
        StartPurchase(callback, h => Plug.Purchase(storeInAppId, h));

    public bool Purchase(string storeInAppId, bool isFirstPay, QTLQNCallBack<QNHandle.eQN_PURCHASE_CALLBACK_TYPE>? callback) =>
        StartPurchase(callback, h => Plug.Purchase(storeInAppId, isFirstPay, h));

    public bool Purchase(string storeInAppId, bool isFirstPay, string userPayload, string ci, string ciIssueDate, QTLQNCallBack<QNHandle.eQN_PURCHASE_CALLBACK_TYPE>? callback) =>
        StartPurchase(callback, h => Plug.Purchase(storeInAppId, isFirstPay, userPayload, ci, ciIssueDate, h));

    /// <summary>
    /// Common path of the Purchase overloads, which differ only in the SDK call they pass in. The
    /// callback is stored before that call so that PurchaseAnswer can find it however early the
    /// answer comes. The result true says only that the call was made; the outcome arrives through
    /// the callback.
    /// </summary>
    private bool StartPurchase(QTLQNCallBack<QNHandle.eQN_PURCHASE_CALLBACK_TYPE>? callback, Action<QNEventHandler> call)
    {
        purchaseCallBack = callback;
        call(new QNEventHandler(onPurchase, onPurchaseFail));
        PortalServices.Current.Pause(ePortalPause.ALIVE_PURCHASE);
        // The callback object is also the key for the loading display: PurchaseAnswer hides it
        // with the same object. With no callback, nothing is shown and nothing needs hiding.
        if (purchaseCallBack != null)
            CoreServices.Loading.ShowLoading(purchaseCallBack, false, 0);
        return true;
    }

    private void onPurchase(string json) => PurchaseAnswer(json, QNHandle.eQN_PURCHASE_CALLBACK_TYPE.onPurchase);
    private void onPurchaseFail(string json) => PurchaseAnswer(json, QNHandle.eQN_PURCHASE_CALLBACK_TYPE.onPurchaseFail);

    /// <summary>
    /// Resume comes before the null check, so the pause set by StartPurchase also ends when there
    /// is no callback.
    /// </summary>
    private void PurchaseAnswer(string json, QNHandle.eQN_PURCHASE_CALLBACK_TYPE kind)
    {
        PortalServices.Current.Resume();
        // The local copy matters because the callback may call FinishPurchase, which sets the
        // field to null; HideLoading still needs the object that ShowLoading was given.
        var cb = purchaseCallBack;
        if (cb == null)
            return;
        cb.Callback(json, kind);
        CoreServices.Loading.HideLoading(cb);
    }

    /// <summary>
    /// Dropping the callback first means a purchase answer that arrives later only resumes the
    /// portal.
    /// </summary>
    public void FinishPurchase(string purchaseId) { purchaseCallBack = null; Plug.FinishPurchase(purchaseId); }
    public void FinishPurchase(string purchaseId, string payId) { purchaseCallBack = null; Plug.FinishPurchase(purchaseId, payId); }
    public void FinishPurchase(string purchaseId, string payId, string inAppId) => FinishPurchase(purchaseId, payId);

    public void ReqUnfinishedPurchaseInfo(QNReceiver? r, WeakDelegateHolder h) => Plug.RetryUnfinishedPurchase(Overlay(r, h));
    public void ReqExportContacts(QNReceiver? r, WeakDelegateHolder h) => Plug.ExportContacts(Overlay(r, h));
    public void ReqUnregisterAnonymousUser(QNReceiver? r, WeakDelegateHolder h) => Plug.UnregisterAnonymousUser(Overlay(r, h));
    public void ReqUnregister(QNReceiver? r, WeakDelegateHolder h) => Plug.Unregister(Quiet(r, h));

    /// <summary>
    /// The enum member's name is sent as the request method text, so renaming a member changes what
    /// goes out.
    /// </summary>
    public void ReqRequest(string path, string? json, QNHandle.eQN_REQUEST_METHOD method, bool needsToken, string extraInfo, QNReceiver? r, WeakDelegateHolder h) =>
        Plug.Request(path, json, method.ToString(), needsToken, extraInfo, Overlay(r, h));

    public void ReqRequestNoLoading(string path, string? json, QNHandle.eQN_REQUEST_METHOD method, bool needsToken, string extraInfo, QNReceiver? r, WeakDelegateHolder h) =>
        Plug.Request(path, json, method.ToString(), needsToken, extraInfo, Quiet(r ?? s_ignore, h));

    public void ReqResetDevice() => Plug.ResetDevice();
    public void ReqShareInvitation(bool isReview, QNEventHandler? handler) => Plug.ShareInvitation(isReview, handler);
    public void ReqGetProfile(string profileType, QNReceiver? r, WeakDelegateHolder h) => Plug.GetProfile(Enum.Parse<Constants.ProfileType>(profileType), Overlay(r, h));
    public void ReqGetProfileAll(QNReceiver? r, WeakDelegateHolder h) => Plug.GetProfileAll(Overlay(r, h));
    public void RegisterAlarm(int alarmId, long intervalMs, string jsonMessage) => Plug.RegisterAlarm(alarmId, intervalMs, jsonMessage);
    public void CancelAlarm(int alarmId) => Plug.CancelAlarm(alarmId);
    public bool CheckSMSEnable() => Plug.CheckSMSEnable();
    public bool IsPushAllow() => Plug.IsPushAllow();
    public void SetPushAllow(bool allow) => Plug.SetPushAllow(allow);
    public bool IsLocalPushAllow() => Plug.IsLocalPushAllow();
    public void SetLocalPushAllow(bool allow) => Plug.SetLocalPushAllow(allow);
    public bool IsAdvertiseTerm() => Plug.IsAdvertiseTerm();
    public void SetAdvertisePolicy(bool adTermsAgree, bool adNightAgree) => Plug.SetAdvertisePolicy(adTermsAgree, adNightAgree);
    public string GetPushClickInfo() => Plug.GetPushClickInfo();
    public void CheckPublisherPolicy(QNReceiver? r, WeakDelegateHolder h) => Plug.CheckPublisherPolicy(Quiet(r, h));
    public void SetAllPolicyWithPush() => Plug.SetAllPolicyWithPush();

    /// <summary>
    /// Posts a body such as {"member_ci":"x","ci_issue_date":"y"} with the token flag set, writing
    /// the method as literal text instead of going through ReqRequest.
    /// </summary>
    public void UpdateExternCI(string ci, string issueDate, QNReceiver? r, WeakDelegateHolder h)
    {
        var body = JSON.ToJson(new JsonDictionary { ["member_ci"] = ci, ["ci_issue_date"] = issueDate });
        Plug.Request("/adult_auth/auth_info", body, "POST", true, "", Overlay(r, h));
    }

    public void CertifyValidAccount(string eventCode, QNEventHandler? handler) => Plug.CertifyValidAccount(eventCode, handler);
    public void GetPushToken(QNReceiver? r, WeakDelegateHolder h) => Plug.GetPushToken(Quiet(r, h));
    public void SetBadgeCount(int count, long delayMs) => Plug.SetBadgeCount(count, delayMs);
    public int GetBadgeCount() => Plug.GetBadgeCount();
    public void CheckQNPermissions(IEnumerable<Constants.Android.Permission> permissions, QNEventHandler? handler) => Plug.CheckQNPermissions(permissions, handler);
    public bool NotifyKeyUpEvent(int keyCode) => Plug.NotifyKeyUpEvent(keyCode);
}

/// <summary>
/// The unfinished purchases: a new entry goes to the end, unless it can take the place of the most
/// recently removed entry whose place is still open.
/// </summary>
internal sealed class IncompleteList
{
    /// <summary>
    /// A null element is an open place. Entries keep their index for as long as they stay, which is
    /// what lets openPlaces refer to them by number.
    /// </summary>
    private readonly List<(string PayId, JsonDictionary Doc)?> slots = new();
    /// <summary>
    /// Indexes of emptied slots, latest on top; Remove and Pop push one each time they set a slot
    /// to null.
    /// </summary>
    private readonly Stack<int> openPlaces = new();

    /// <summary>The payments a web page started since the last login: only these may a page finish.</summary>
    public readonly HashSet<string> startedByPage = new(StringComparer.Ordinal);

    /// <summary>
    /// Counts filled slots only: after adding A, B and C and removing B, this gives 2 while
    /// slots.Count is 3.
    /// </summary>
    public int Count => slots.Count(s => s != null);

    public bool Contains(string payId) => slots.Any(s => s?.PayId == payId);

    /// <summary>
    /// Ignores an empty id, and for a known id keeps the first document. Example: with A, B, C in
    /// slots 0 to 2, removing A and then C leaves 0 and 2 on the stack, so D goes to slot 2, E to
    /// slot 0 and F to a new slot 3.
    /// </summary>
    public void Add(string payId, JsonDictionary doc)
    {
        if (string.IsNullOrEmpty(payId) || Contains(payId))
            return;
        while (openPlaces.Count > 0)
        {
            var place = openPlaces.Pop();
            // An index is used only if it lies inside the list and its slot is still open;
            // otherwise it is dropped and the next one tried, so a live entry is not overwritten.
            if (place < slots.Count && slots[place] == null)
            {
                slots[place] = (payId, doc);
                return;
            }
        }
        slots.Add((payId, doc));
    }

    public bool Remove(string? payId)
    {
        // Needed because an open place also yields a null PayId below: a null argument would match
        // it and push its index a second time.
        if (payId == null)
            return false;
        for (int i = 0; i < slots.Count; i++)
        {
            if (slots[i]?.PayId == payId)
            {
                // The slot is emptied rather than taken out of the list, since RemoveAt would
                // shift later entries and make the stored indexes point at the wrong places.
                slots[i] = null;
                openPlaces.Push(i);
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Takes the first entry in slot order that accept allows, which need not be the oldest, as a
    /// newer entry may fill an early slot. Refused entries stay where they are; null means none was
    /// accepted.
    /// </summary>
    public JsonDictionary? Pop(Func<string, bool> accept)
    {
        for (int i = 0; i < slots.Count; i++)
        {
            if (slots[i] is { } entry && accept(entry.PayId))
            {
                slots[i] = null;
                openPlaces.Push(i);
                return entry.Doc;
            }
        }
        return null;
    }

    /// <summary>
    /// Slots and open indexes must go together, since an index has meaning only for the list it
    /// came from. This is also the one place in the class that empties startedByPage; Remove and
    /// Pop leave a pay id in it.
    /// </summary>
    public void Clear()
    {
        slots.Clear();
        openPlaces.Clear();
        startedByPage.Clear();
    }
}
