/*
 * Carries the game's calls to the portal SDK and brings the SDK's answers back to the callers. An
 * operation stores its QNEventHandler under a new key, passes that key among the native arguments
 * and returns; the answer later enters through SendMessage, is split by OnEvent or assembled from
 * chunks by OnEvent2, and reaches the handler through parseEvent. Replies under the key "main"
 * belong to no single call and go to the latest handler of their kind or to a global event. The
 * pending handlers, partial replies and facade are static and so shared by the whole process. The
 * facade must be installed before the first operation, and its "initialize" call runs ahead of any
 * other made through Native.
 */
using System.Globalization;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Portal;

/// <summary>The native side of the portal SDK: one call by method name with positional arguments.</summary>
public interface IQNNativeFacade
{
    /// <summary>Runs the native method; queries answer at once (bool, int or text), every other result comes later as a reply line.</summary>
    object? Call(string method, params object?[] args);
}

/// <summary>A native facade made of a function (how the desktop wires its own native side in).</summary>
public sealed class DelegateQNNativeFacade(Func<string, object?[], object?> call) : IQNNativeFacade
{
    public object? Call(string method, params object?[] args) => call(method, args);
}

/// <summary>The callback pair of one SDK call; the reply's parameter goes to one of them.</summary>
public class QNEventHandler
{
    public delegate void OnListener(string param);

    /// <summary>
    /// Either listener may be null; a reply meant for it is then dropped without a word.
    /// </summary>
    public OnListener? Success;
    public OnListener? Fail;

    public QNEventHandler() { }

    public QNEventHandler(OnListener? success, OnListener? fail)
    {
        Success = success;
        Fail = fail;
    }
}

/// <summary>
/// The client's one door to the portal SDK: every operation becomes one native call, pending
/// callbacks wait under generated keys, and the SDK's reply lines ("key|method|param") and chunks
/// ("key|method|index|count|chunk") come back here on the main thread. Replies and tokens are never
/// written to the log: only method names and keys are.
/// </summary>
public sealed class QNPlugController : Behaviour
{
    public const int TEXTURE_LIMIT = 300;
    public const string QNFACADE = "com.quilnplus.sdk.QNFacadeDirect";
    public const string PERMISSION_PREFIX = "android.permission.";
    /// <summary>
    /// The key of replies that answer no particular call. parseEvent lets this key alone go on to
    /// the remembered handlers and the global events.
    /// </summary>
    public const string MAIN_KEY = "main";

    /// <summary>Largest chunk count a reply may announce; a bigger one is refused.</summary>
    public const int MaxChunkCount = 4096;

    /// <summary>Partial replies kept at once; the oldest goes when a further one starts.</summary>
    public const int MaxPendingChunkSets = 64;

    /// <summary>
    /// The chunks of one reply received so far. Filled equals the number of non-null entries in
    /// Parts, because OnEvent2 drops a repeated chunk before it would be counted again.
    /// </summary>
    private sealed class ChunkSet(int count)
    {
        public readonly int Count = count;
        /// <summary>
        /// Indexed from 0, while the chunk numbers in the reply lines start at 1.
        /// </summary>
        public readonly string?[] Parts = new string?[count];
        public int Filled;
    }

    private static readonly ProcessSlot<QNPlugController> s_slot = new();
    /// <summary>
    /// Handlers waiting for their reply, by generated key. An entry leaves when its first reply
    /// arrives or when ForgetAll clears the map, so a call that is never answered keeps its
    /// handler, and what that handler captures, until then.
    /// </summary>
    private static readonly Dictionary<string, QNEventHandler> handlerMap = new(StringComparer.Ordinal);
    /// <summary>
    /// Partial replies by call key and method. The order of insertion matters: entry 0 is the one
    /// begun longest ago, and OnEvent2 removes that one when the map is full.
    /// </summary>
    private static readonly OrderedDictionary<string, ChunkSet> splitMsgsMap = new(StringComparer.Ordinal);
    private static readonly ServiceSlot<IQNNativeFacade> s_facade = new("QNPlugController.NativeFacade");
    /// <summary>
    /// Tells whether the installed facade has had its "initialize" call. It belongs to the facade
    /// and not to the controller, so replacing the facade resets it.
    /// </summary>
    private static bool s_facadeInitialized;

    /// <summary>
    /// Runs before the first use of this class and registers the cleanup, so resetting the process
    /// state also empties the static maps.
    /// </summary>
    static QNPlugController() => ProcessState.Register(ForgetAll);

    /// <summary>The native side, installed at start-up (<see cref="NoNativeSide"/> where the program has none).</summary>
    public static IQNNativeFacade NativeFacade
    {
        get => s_facade.Value;
        set
        {
            s_facade.Value = value;
            // The new facade has not been initialized yet, so the next call through Native does
            // it. Pending handlers are kept and can still be answered.
            s_facadeInitialized = false;
        }
    }

    /// <summary>The native side of a program without the SDK (a stand-alone screen): every call is logged by name and nothing answers.</summary>
    public static IQNNativeFacade NoNativeSide { get; } = new MissingNativeFacade();

    // Global events, in the order of the SDK's list.
    public event Action<string>? OnViewClose;
    /// <summary>
    /// This and the events around it are raised by parseEvent for replies under the "main" key.
    /// Exceptions from subscribers are caught and logged by SafeDispatch.
    /// </summary>
    public event Action<string>? OnProfileChange;
    /// <summary>
    /// Raised for its own reply and also for a "main" purchase result that arrives while no
    /// purchase handler is remembered.
    /// </summary>
    public event Action<string>? OnRetryPurchase;
    public event Action<string>? OnRetryUnfinishedPurchaseStart;
    public event Action<string>? OnRetryUnfinishedPurchaseEnd;
    public event Action<string>? OnLogoutFromDashboard;
    public event Action<string>? OnPushReceived;
    /// <summary>
    /// Carries no text: the reply's parameter is dropped. A subscriber can ask GetPushClickInfo for
    /// the details.
    /// </summary>
    public event Action? onPushClicked;
    public event Action<string>? OnNewbie;

    // The latest handler of each kind.
    public QNEventHandler? OnLogin, OnLogout, OnPurchase, OnRequest, OnExportContacts, OnShareInvitation,
        OnUnregisterAnonymousUser, OnCheckPublisherPolicy;

    /// <summary>
    /// Gives the controller on the scene object named by QUILNPLUS_OBJECT, reusing an existing
    /// object or component before making one. The first access also initializes the facade, so
    /// NativeFacade must be set before it.
    /// </summary>
    public static QNPlugController Instance
    {
        get
        {
            if (s_slot.Value is { } held)
                return held;
            var obj = SceneObject.Find(Constants.QUILNPLUS_OBJECT) ?? new SceneObject(Constants.QUILNPLUS_OBJECT);
            var controller = obj.GetComponent<QNPlugController>() ?? obj.AddComponent<QNPlugController>();
            // Replies may come after a scene change, so the object has to outlive the scene it was
            // made in.
            EngineObject.DontDestroyOnLoad(obj);
            // Held before the facade is initialized, so that a reply sent during "initialize"
            // finds this controller instead of entering the creation again.
            s_slot.Hold(controller);
            EnsureFacade();
            return controller;
        }
    }

    private static void EnsureFacade()
    {
        if (s_facadeInitialized)
            return;
        // Read before the flag is set: if reading the slot throws, the flag is still false and a
        // later call tries again.
        var facade = NativeFacade;
        // Set before the call, so an operation started from within "initialize" does not
        // initialize the facade a second time.
        s_facadeInitialized = true;
        facade.Call("initialize", "desktop");
    }

    /// <summary>Calls to pending and partial replies, for tests and diagnostics.</summary>
    public static int PendingCount => handlerMap.Count;
    /// <summary>
    /// At most MaxPendingChunkSets, as OnEvent2 makes room before it adds a set.
    /// </summary>
    public static int PartialReplyCount => splitMsgsMap.Count;

    /// <summary>Forgets the facade, the pending calls and the partial replies (the slot forgets the instance).</summary>
    private static void ForgetAll()
    {
        // Waiting handlers are dropped without being called. A reply that still arrives for one of
        // them is then treated as unregistered.
        s_facadeInitialized = false;
        handlerMap.Clear();
        splitMsgsMap.Clear();
    }

    /// <summary>
    /// The way every operation reaches the SDK. Arguments are positional and not checked here, so
    /// their order and types must match the named native method. A registerCallback among them has
    /// already run by now, so the handler is waiting before the SDK can answer, even if it answers
    /// at once.
    /// </summary>
    private static object? Native(string method, params object?[] args)
    {
        EnsureFacade();
        return NativeFacade.Call(method, args);
    }

    /// <summary>
    /// Stores the handler and returns the key the SDK must send back with its reply. A null handler
    /// is allowed: it leaves nothing waiting and costs a warning in the log.
    /// </summary>
    private static string registerCallback(QNEventHandler? handler)
    {
        if (handler == null)
        {
            QNUtils.LogWarning("QN::registerCallback callback is null!");
            return "";
        }
        // This form of a GUID holds hexadecimal digits and hyphens but no "|", so the key cannot
        // disturb the splitting of a reply line.
        var key = Guid.NewGuid().ToString("D");
        handlerMap[key] = handler;
        return key;
    }

    private static string PermissionText(Constants.Android.Permission p) => PERMISSION_PREFIX + p;

    /// <summary>
    /// Joins the full permission names with colons, so two permissions A and B become
    /// "android.permission.A:android.permission.B". A null list gives an empty text.
    /// </summary>
    private static string PermissionList(IEnumerable<Constants.Android.Permission>? list) =>
        string.Join(":", (list ?? Array.Empty<Constants.Android.Permission>()).Select(PermissionText));

    // ----- operations -----

    public void Initialize(string jsonString) { QNUtils.Log("QN::Initialize"); Native("setProperties", jsonString); }
    /// <summary>
    /// Calls the same native method as Initialize. The facade's own "initialize" call is made by
    /// EnsureFacade, not by either of these.
    /// </summary>
    public void SetProperties(string jsonString) { QNUtils.Log("QN::SetProperties"); Native("setProperties", jsonString); }
    public void OpenPromotionBanner(string payload, QNEventHandler? handler) { QNUtils.Log("QN::OpenPromotionBanner"); Native("openPromotionBanner", registerCallback(handler), payload); }
    public void CheckMaintenanceBanner(QNEventHandler? handler) { QNUtils.Log("QN::CheckMaintenanceBanner"); Native("checkMaintenanceBanner", registerCallback(handler)); }
    /// <summary>
    /// The key's place differs between native methods: here it follows the category, while
    /// openPromotionBanner takes it first. Keep each line's order when editing.
    /// </summary>
    public void OpenCustomerCenter(string category, QNEventHandler? handler) { QNUtils.Log("QN::OpenCustomerCenter " + category); Native("openCustomerCenter", category, registerCallback(handler)); }
    public void OpenTermsAndPolicy(QNEventHandler? handler) { QNUtils.Log("QN::OpenTermsAndPolicy"); Native("openTermsAndPolicy", registerCallback(handler)); }

    /// <summary>
    /// The true returned means that the call was handed over, not that anything was bought; the
    /// outcome comes through the handler. The other overloads behave alike and differ in the
    /// arguments they pass.
    /// </summary>
    public bool Purchase(string storeInAppId, QNEventHandler? handler)
    {
        QNUtils.Log("QN::Purchase " + storeInAppId);
        // Remembered before the native call, so a purchase result under the "main" key finds it
        // even if it arrives during that call. The reply under the generated key does not use this
        // field.
        OnPurchase = handler;
        Native("purchase", storeInAppId, registerCallback(handler));
        return true;
    }

    public bool Purchase(string storeInAppId, bool isFirstPay, QNEventHandler? handler)
    {
        QNUtils.Log("QN::Purchase " + storeInAppId);
        OnPurchase = handler;
        Native("purchase", storeInAppId, isFirstPay, registerCallback(handler));
        return true;
    }

    /// <summary>
    /// The native side tells this form from the one with isFirstPay by the type of the second
    /// argument, text here and bool there, as both pass three arguments to "purchase".
    /// </summary>
    public bool Purchase(string storeInAppId, string userPayload, QNEventHandler? handler)
    {
        QNUtils.Log("QN::Purchase " + storeInAppId);
        OnPurchase = handler;
        Native("purchase", storeInAppId, userPayload, registerCallback(handler));
        return true;
    }

    public bool Purchase(string storeInAppId, bool isFirstPay, string userPayload, string ci, string ciIssueDate, QNEventHandler? handler)
    {
        QNUtils.Log("QN::Purchase " + storeInAppId);
        OnPurchase = handler;
        Native("purchase", storeInAppId, isFirstPay, userPayload, ci, ciIssueDate, registerCallback(handler));
        return true;
    }

    public void RetryUnfinishedPurchase(QNEventHandler? handler) { QNUtils.Log("QN::RetryUnfinishedPurchase"); Native("retryUnfinishedPurchase", registerCallback(handler)); }

    public void FinishPurchase(string purchaseId, QNEventHandler? handler = null)
    {
        QNUtils.Log("QN::FinishPurchase " + purchaseId);
        // A caller that gives no handler still gets a key, so the reply is matched and removed
        // quietly instead of being reported as unregistered.
        Native("finishPurchase", purchaseId, registerCallback(handler ?? Silent()));
    }

    /// <summary>The SDK takes the pay id only.</summary>
    public void FinishPurchase(string purchaseId, string payId, QNEventHandler? handler = null)
    {
        QNUtils.Log("QN::FinishPurchase " + purchaseId + " " + payId);
        Native("finishPurchase", payId, registerCallback(handler ?? Silent()));
    }

    /// <summary>
    /// A pair that ignores its reply. It is a real handler, so registerCallback does not warn as it
    /// would for null.
    /// </summary>
    private static QNEventHandler Silent() => new(_ => { }, _ => { });

    /// <summary>
    /// Sends one portal request through the SDK, whose answer goes to the handler. jsonParam may be
    /// null and is passed on as null. The log names the HTTP method and path but leaves out the
    /// parameters and extraInfo.
    /// </summary>
    public void Request(string path, string? jsonParam, string method, bool requireAccessToken, string extraInfo, QNEventHandler? handler)
    {
        QNUtils.Log("QN::Request " + method + " " + path);
        OnRequest = handler;
        Native("request", path, jsonParam, method, requireAccessToken, extraInfo, registerCallback(handler));
    }

    public void SetAdvertisePolicy(bool adTermsAgree, bool adNightAgree) { QNUtils.Log("QN::SetAdvertisePolicy"); Native("setAdvertisePolicy", adTermsAgree, adNightAgree); }
    public bool IsAdvertiseTerm() => AsBool(Native("isAdvertiseTerm"), "QN::IsAdvertiseTerm");
    public bool IsAdvertiseNightTerm() => AsBool(Native("isAdvertiseNightTerm"), "QN::IsAdvertiseNightTerm");

    public void CheckPublisherPolicy(QNEventHandler? handler)
    {
        QNUtils.Log("QN::CheckPublisherPolicy");
        OnCheckPublisherPolicy = handler;
        Native("checkPublisherPolicy", registerCallback(handler));
    }

    public void SetPublisherPolicy(bool agree) { QNUtils.Log("QN::SetPublisherPolicy"); Native("setPublisherPolicy", agree); }
    public void SetAgreeAllPolicy(bool agree) { QNUtils.Log("QN::SetAgreeAllPolicy"); Native("setAgreeAllPolicy", agree); }

    /// <summary>
    /// Agrees to all policies, then sets the advertising consent from the current push setting and
    /// the night consent to false. If the SDK answers true to isPushAllow, the last call is
    /// setAdvertisePolicy(true, false).
    /// </summary>
    public void SetAllPolicyWithPush()
    {
        QNUtils.Log("QN::SetAllPolicyWithPush -> setAgreeAllPolicy(true),setAdvertisePolicy(isPushAllow(), false);");
        Native("setAgreeAllPolicy", true);
        // Asked after the agreement has been sent, so the answer is the push setting as it stands
        // then. The null log line keeps this inner query out of the log.
        var push = AsBool(Native("isPushAllow"), null);
        Native("setAdvertisePolicy", push, false);
    }

    public bool IsPushAllow() => AsBool(Native("isPushAllow"), "QN::IsPushAllow");
    public void SetPushAllow(bool allow) { QNUtils.Log("QN::SetPushAllow"); Native("setPushAllow", allow); }
    public bool IsLocalPushAllow() => AsBool(Native("isLocalPushAllow"), "QN::IsLocalPushAllow");
    public void SetLocalPushAllow(bool allow) { QNUtils.Log("QN::SetLocalPushAllow"); Native("setLocalPushAllow", allow); }
    public void RegisterAlarm(int alarmId, long intervalTime, string jsonMessage) { QNUtils.Log("QN::RegisterAlarm " + alarmId); Native("registerAlarm", alarmId, intervalTime, jsonMessage); }
    public void CancelAlarm(int alarmId) { QNUtils.Log("QN::CancelAlarm " + alarmId); Native("cancelAlarm", alarmId); }
    /// <summary>
    /// An answer that is not text, null included, becomes an empty string, so callers need no null
    /// check.
    /// </summary>
    public string GetPushClickInfo() => AsText(Native("getPushClickInfo"));
    public void CancelNotification(string pushType) { QNUtils.Log("QN::CancelNotification"); Native("cancelNotification", pushType); }
    public void GetSubscribedToTopicPush(QNEventHandler? handler) { QNUtils.Log("QN::GetSubscribedToTopicPush"); Native("getSubscribedToTopicPush", registerCallback(handler)); }
    public void SubscribeToTopicPush(string topic) { QNUtils.Log("QN::SubscribeToTopicPush"); Native("subscribeToTopicPush", topic); }
    public void UnsubscribeFromTopicPush(string topic) { QNUtils.Log("QN::UnsubscribeFromTopicPush"); Native("unsubscribeFromTopicPush", topic); }
    public void SetBadgeCount(int count, long intervalTime) { QNUtils.Log("QN::SetBadgeCount"); Native("setBadgeCount", count, intervalTime); }

    public int GetBadgeCount()
    {
        var answer = Native("getBadgeCount");
        // The answer comes boxed, so int and long have to be matched separately. Null or another
        // type counts as 0.
        return answer switch { int i => i, long l => (int)l, _ => 0 };
    }

    public void CheckQNPermissions(IEnumerable<Constants.Android.Permission>? permissions, QNEventHandler? handler)
    {
        QNUtils.Log("QN::CheckQNPermissions");
        Native("checkQNPermissions", registerCallback(handler), PermissionList(permissions));
    }

    /// <summary>The permissions the SDK says are not granted, in the given order.</summary>
    public List<Constants.Android.Permission> HasPermissions(IEnumerable<Constants.Android.Permission> permissions)
    {
        // With A, B and C given and only B granted, the result is A and C; an empty result means
        // that all are granted. An answer other than true counts as not granted, so without a
        // native side every permission is returned.
        var missing = new List<Constants.Android.Permission>();
        foreach (var p in permissions)
            if (!AsBool(Native("hasPermission", PermissionText(p)), null))
                missing.Add(p);
        return missing;
    }

    public void GrantPermissions(IEnumerable<Constants.Android.Permission> permissions, bool required, string popupMessage, QNEventHandler? handler)
    {
        QNUtils.Log("QN::GrantPermissions");
        Native("grantPermissions", registerCallback(handler), PermissionList(permissions), required, popupMessage);
    }

    /// <summary>
    /// Login, AutoLogin and the other login methods share OnLogin, so the latest one receives a
    /// login result sent under "main". Each call that registers a key still gets its own reply by
    /// that key.
    /// </summary>
    public void Login(QNEventHandler? handler) { QNUtils.Log("QN::Login"); OnLogin = handler; Native("login", registerCallback(handler)); }
    public void AutoLogin(QNEventHandler? handler) { QNUtils.Log("QN::AutoLogin"); OnLogin = handler; Native("autoLogin", registerCallback(handler)); }

    /// <summary>The PC login with the launcher's access token (the token is never logged).</summary>
    public void LoginByAccessToken(string accessToken, QNEventHandler? handler)
    {
        QNUtils.Log("QN::LoginByAccessToken");
        OnLogin = handler;
        // Here the key comes before the token, as in the other login calls.
        Native("loginByAccessToken", registerCallback(handler), accessToken);
    }

    /// <summary>No native call; only the handler is remembered.</summary>
    public void LoginById(string id, string password, QNEventHandler? handler) { QNUtils.Log("QN::LoginById " + id); OnLogin = handler; }

    /// <summary>
    /// The handler stays in OnLogout after its reply, and while it is there later "main" logouts go
    /// to it and not to OnLogoutFromDashboard. Logout(null) clears the field.
    /// </summary>
    public void Logout(QNEventHandler? handler) { QNUtils.Log("QN::Logout"); OnLogout = handler; Native("logout", registerCallback(handler)); }

    public void LoginByExternProvider(Constants.ServiceProvider provider, string providerUserSrl, string providerAccessToken, string ci, string ciIssueDate, QNEventHandler? handler)
    {
        QNUtils.Log("QN::LoginByExternProvider " + provider);
        OnLogin = handler;
        Native("loginByExternProvider", registerCallback(handler), provider.ToString(), providerUserSrl, providerAccessToken, ci, ciIssueDate);
    }

    public void LogoutByExternProvider(Constants.ServiceProvider provider, QNEventHandler? handler)
    {
        QNUtils.Log("QN::LogoutByExternProvider " + provider);
        OnLogout = handler;
        Native("logoutByExternProvider", registerCallback(handler), provider.ToString());
    }

    /// <summary>
    /// Unlike logout, this handler is kept under its key alone, so a reply under "main" cannot
    /// reach it.
    /// </summary>
    public void UnregisterMemberByExternProvider(Constants.ServiceProvider provider, QNEventHandler? handler) { QNUtils.Log("QN::UnregisterMemberByExternProvider"); Native("unregisterMemberByExternProvider", registerCallback(handler), provider.ToString()); }
    public void RevokeMemberByExternProvider(Constants.ServiceProvider provider, QNEventHandler? handler) { QNUtils.Log("QN::RevokeMemberByExternProvider"); Native("revokeMemberByExternProvider", registerCallback(handler), provider.ToString()); }
    public void OpenDashboard(QNEventHandler? handler) { QNUtils.Log("QN::OpenDashboard"); Native("openDashboard", registerCallback(handler)); }
    public void ExportContacts(QNEventHandler? handler) { QNUtils.Log("QN::ExportContacts"); OnExportContacts = handler; Native("exportContacts", registerCallback(handler)); }
    public void ResetDevice() { QNUtils.Log("QN::ResetDevice"); Native("resetDevice"); }

    public void ShareInvitation(bool isReview, QNEventHandler? handler)
    {
        QNUtils.Log("QN::ShareInvitation");
        OnShareInvitation = handler;
        Native("shareInvitation", isReview, registerCallback(handler));
    }

    // Only the Android SDK has profile screens and profile reads of its own; elsewhere the client
    // layer's profile editor asks the portal's REST paths and draws its own dialogs.
    private static bool NativeProfiles => BuildEnv.isANDROID;

    /// <summary>
    /// Opens the editor for one profile field. On Android the handler waits in handlerMap for the
    /// SDK's reply; elsewhere it goes straight to QNProfileHelper and never gets a key.
    /// </summary>
    public void OpenProfile(Constants.ProfileType profileType, QNEventHandler? handler)
    {
        QNUtils.Log("QN::OpenProfile " + profileType);
        if (NativeProfiles)
        {
            Native("openProfile", profileType.ToString(), registerCallback(handler));
            return;
        }
        // A type outside these four opens nothing, and the handler is not called.
        switch (profileType)
        {
            case Constants.ProfileType.nickname: Profile.QNProfileHelper.OpenProfileNickName(handler); break;
            case Constants.ProfileType.gender: Profile.QNProfileHelper.OpenProfileGender(handler); break;
            case Constants.ProfileType.image: Profile.QNProfileHelper.OpenProfileImage(handler); break;
            case Constants.ProfileType.area: Profile.QNProfileHelper.OpenProfileArea(handler); break;
        }
    }

    public void GetProfile(Constants.ProfileType profileType, QNEventHandler? handler)
    {
        QNUtils.Log("QN::GetProfile " + profileType);
        // The two branches answer by different routes: the SDK's reply comes back through
        // parseEvent, the helper is given the handler itself.
        if (NativeProfiles) Native("getProfile", profileType.ToString(), registerCallback(handler));
        else Profile.QNProfileHelper.GetProfile(profileType, handler);
    }

    public void GetProfileAll(QNEventHandler? handler)
    {
        QNUtils.Log("QN::GetProfileAll");
        if (NativeProfiles) Native("getProfileAll", registerCallback(handler));
        else Profile.QNProfileHelper.GetProfileAll(handler);
    }
    public void CheckDeviceContacts(QNEventHandler? handler) { QNUtils.Log("QN::CheckDeviceContacts"); Native("checkDeviceContacts", registerCallback(handler)); }
    public void OpenMergeToQuilnID(QNEventHandler? handler) { QNUtils.Log("QN::OpenMergeToQuilnID"); Native("openMergeToQuilnID", registerCallback(handler)); }
    public bool CheckSMSEnable() => AsBool(Native("checkSMSEnable"), "QN::CheckSMSEnable");
    public void OpenPersonCert(string eventCode, QNEventHandler? handler) { QNUtils.Log("QN::OpenPersonCert " + eventCode); Native("openPersonCert", registerCallback(handler), eventCode); }
    /// <summary>
    /// The event code precedes the key here, the reverse of openPersonCert on the line above.
    /// </summary>
    public void CertifyValidAccount(string eventCode, QNEventHandler? handler) { QNUtils.Log("QN::CertifyValidAccount " + eventCode); Native("certifyValidAccount", eventCode, registerCallback(handler)); }
    public string GetInfoFromDevice(string itemKey) => AsText(Native("getInfoFromDevice", itemKey));
    public void SetExternReferrer() { QNUtils.Log("QN::SetExternReferrer"); Native("setExternReferrer"); }
    public void Unregister(QNEventHandler? handler) { QNUtils.Log("QN::Unregister"); Native("unregister", registerCallback(handler)); }

    public void UnregisterAnonymousUser(QNEventHandler? handler)
    {
        QNUtils.Log("QN::UnregisterAnonymousUser");
        OnUnregisterAnonymousUser = handler;
        Native("unregisterAnonymousUser", registerCallback(handler));
    }

    public void LogTrackingEvent(string category, string action) { QNUtils.Log("QN::LogTrackingEvent " + category + " " + action); Native("logTrackingEvent", category, action); }
    public void GetPushToken(QNEventHandler? handler) { QNUtils.Log("QN::GetPushToken"); Native("getPushToken", registerCallback(handler)); }

    public void SetProfile(Constants.ProfileType profileType, string value, QNEventHandler? handler) => QNUtils.Log("QN::SetProfile " + profileType);
    public void SetPurchaseProperties(string purchaseId, string properties) => QNUtils.Log("QN::SetPurchaseProperties");
    public void RestoreCompletedPurchases() => QNUtils.Log("QN::RestoreCompletedPurchases");
    public void OpenMemberApprovePurchase(QNEventHandler? handler) => QNUtils.Log("QN::OpenMemberApprovePurchase");

    /// <summary>The SDK never takes a key; where the client layer draws the profile dialogs, Escape closes them first.</summary>
    public bool NotifyKeyUpEvent(int keyCode)
    {
        QNUtils.Log("QN::NotifyKeyUpEvent " + keyCode.ToString(CultureInfo.InvariantCulture));
        // Where the SDK has its own profile screens the helper is not asked and the result is
        // false; elsewhere the result is the helper's.
        return !NativeProfiles && Profile.QNProfileHelper.OnKeyUp(keyCode);
    }

    public void PushPublish(string memberIds, string message, QNEventHandler? handler) =>
        throw new NotImplementedException("PushPublish is not supported");

    /// <summary>
    /// Only a boxed true counts as true: null, the number 1 and the text "true" all give false.
    /// With a log line the result is logged beside it; null keeps the query silent.
    /// </summary>
    private static bool AsBool(object? answer, string? logLine)
    {
        if (logLine != null)
            QNUtils.Log(logLine + " " + (answer is true));
        return answer is true;
    }

    private static string AsText(object? answer) => answer as string ?? "";

    // ----- replies -----

    /// <summary>The message bridge: the native side addresses "OnEvent" or "OnEvent2" with one text. Main thread only.</summary>
    public static void SendMessage(string entryPoint, string text)
    {
        // Names are compared exactly, case included. Using Instance creates the controller if it
        // does not exist yet, so an early reply is not lost for want of one.
        if (entryPoint == nameof(OnEvent2))
            Instance.OnEvent2(text);
        else if (entryPoint == nameof(OnEvent))
            Instance.OnEvent(text);
        else
            AppLog.Warning("portal SDK: no entry point " + entryPoint);
    }

    /// <summary>One whole reply line: key "|" method "|" param (param may hold further "|").</summary>
    public void OnEvent(string? line)
    {
        // In "k|onLogin|a|b" the bars that count are at 1 and 9, which gives the key "k", the
        // method "onLogin" and the parameter "a|b". A null line gives -1 and ends in the warning.
        int first = line?.IndexOf('|') ?? -1;
        int second = first < 0 ? -1 : line!.IndexOf('|', first + 1);
        if (second < 0)
        {
            // The line itself is kept out of the warning, since it may hold reply data.
            AppLog.Warning("QN::OnEvent parse error: a reply line without key and method");
            return;
        }
        var key = line![..first];
        var method = line[(first + 1)..second];
        QNUtils.Log("QN::OnEvent method:" + method);
        SafeDispatch(key, method, line[(second + 1)..]);
    }

    /// <summary>One chunk: key "|" method "|" index "|" count "|" chunk, index 1-based.</summary>
    public void OnEvent2(string? line)
    {
        // Positions of the first four bars; any later bar belongs to the chunk.
        // "k|onRequest|2|3|abc" gives 1, 11, 13 and 15, so the chunk starts at 16.
        var pipes = new int[4];
        int at = -1;
        for (int i = 0; i < 4; i++)
        {
            at = line == null ? -1 : line.IndexOf('|', at + 1);
            if (at < 0)
            {
                AppLog.Warning("QN::OnEvent2 parse error: a chunk without its four fields");
                return;
            }
            pipes[i] = at;
        }
        var key = line![..pipes[0]];
        var method = line[(pipes[0] + 1)..pipes[1]];
        QNUtils.Log("QN::OnEvent2 method:" + method);
        // The number between two bars has the length of their distance less one: 13 - 11 - 1 = 1
        // in the example above. A sign is accepted but spaces are not, so "-1" parses and is
        // refused by the range check that follows.
        if (!int.TryParse(line.AsSpan(pipes[1] + 1, pipes[2] - pipes[1] - 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var index)
            || !int.TryParse(line.AsSpan(pipes[2] + 1, pipes[3] - pipes[2] - 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var count))
        {
            AppLog.Warning("QN::OnEvent2 parse error: index or count is not a number (method " + method + ")");
            return;
        }
        // Checked before anything is stored: the count sizes an array, so a huge one must not get
        // through, and the index must fit that array once 1 is taken off.
        if (count < 1 || count > MaxChunkCount || index < 1 || index > count)
        {
            AppLog.Warning($"QN::OnEvent2 chunk {index} of {count} refused (method {method})");
            return;
        }
        var chunk = line[(pipes[3] + 1)..];
        // The method is part of the key, so a success and a failure reply to the same call are
        // never mixed into one text.
        var assemblyKey = key + method;

        if (splitMsgsMap.TryGetValue(assemblyKey, out var set))
        {
            // The index was checked against the new count, which may be larger than the stored
            // set. For chunk 5 of 6 against a set of 2, Min gives slot 1 instead of running past
            // the array, and the differing count then discards the set.
            var old = set.Parts[Math.Min(index, set.Count) - 1];
            if (set.Count != count || (old != null && old != chunk))
            {
                // A new reply of the same call began: the old one lost a chunk and can never complete.
                AppLog.Warning("QN::OnEvent2 an incomplete reply was superseded (method " + method + ")");
                splitMsgsMap.Remove(assemblyKey);
                // Lets the code below start a fresh set with the present chunk as its first.
                set = null;
            }
            else if (old != null)
            {
                AppLog.Warning($"QN::OnEvent2 chunk {index} of {count} repeated and dropped (method {method})");
                return;
            }
        }
        if (set == null)
        {
            // Makes room before adding, so the map never exceeds the limit. Entry 0 is the set
            // begun first, even if it received a chunk recently.
            while (splitMsgsMap.Count >= MaxPendingChunkSets)
            {
                AppLog.Warning("QN::OnEvent2 the oldest incomplete reply was dropped");
                splitMsgsMap.RemoveAt(0);
            }
            set = new ChunkSet(count);
            splitMsgsMap[assemblyKey] = set;
        }
        set.Parts[index - 1] = chunk;
        // Reached only for an empty slot, so the count rises once per index and equals set.Count
        // exactly when no slot is left empty.
        set.Filled++;
        // Chunks may come in any order: of three, 3 and then 1 bring Filled to 2 and wait, and 2
        // completes the reply.
        if (set.Filled < set.Count)
            return;
        // Removed before the dispatch, so a listener that throws leaves no finished set behind,
        // and chunks arriving during the callback start a new one.
        splitMsgsMap.Remove(assemblyKey);
        // Joins the parts by index and not by arrival, and from here on the reply is handled like
        // a whole line from OnEvent.
        SafeDispatch(key, method, string.Concat(set.Parts));
    }

    /// <summary>
    /// Keeps an exception from a listener or subscriber from reaching the native side that
    /// delivered the reply. The type name alone is logged, because the exception's message could
    /// repeat reply data.
    /// </summary>
    private void SafeDispatch(string key, string method, string param)
    {
        try
        {
            parseEvent(key, method, param);
        }
        catch (Exception e)
        {
            AppLog.Error("QN::parseEvent failed for method " + method + ": " + e.GetType().Name);
        }
    }

    /// <summary>
    /// Finds the receiver of a reply in two steps: the handler waiting under the key, or, for the
    /// "main" key, the remembered handler or event that fits the method.
    /// </summary>
    private void parseEvent(string key, string method, string param)
    {
        // The handler is taken out before it runs, so it answers once, and it may start new
        // operations from inside the callback. A second reply with the same key counts as
        // unregistered.
        if (handlerMap.Remove(key, out var handler))
        {
            invokeCallback(method, param, handler);
            return;
        }
        // Generated keys are GUIDs, so "main" is never in the map and this warning is also written
        // for ordinary global events.
        QNUtils.LogWarning("QN::parseEvent Unregistered callback handler: " + method);
        // A late or repeated reply to a single call stops here; it must not reach the latest
        // handler of its kind, which may belong to another call.
        if (key != MAIN_KEY)
            return;

        switch (method)
        {
            case Constants.Callbacks.onLogin or Constants.Callbacks.onLoginFail: invokeCallback(method, param, OnLogin); break;
            case Constants.Callbacks.onLogout or Constants.Callbacks.onLogoutFail:
                // A remembered handler takes the result, success or failure. Without one, a
                // successful logout is announced as coming from the dashboard and a failed one is
                // dropped.
                if (OnLogout != null)
                    invokeCallback(method, param, OnLogout);
                else if (!method.Contains("Fail", StringComparison.Ordinal))
                    OnLogoutFromDashboard?.Invoke(param);
                break;
            case Constants.Callbacks.onPurchase or Constants.Callbacks.onPurchaseFail:
                // The remembered handler comes first. Without one, both a purchase and a failed
                // purchase go to OnRetryPurchase, whose subscribers get the parameter but not the
                // method; with neither, the result is dropped.
                if (OnPurchase != null)
                    invokeCallback(method, param, OnPurchase);
                else if (OnRetryPurchase != null)
                {
                    QNUtils.LogWarning("QN::parseEvent call OnRetryPurchase for iOS.");
                    OnRetryPurchase(param);
                }
                break;
            case Constants.Callbacks.onRequest or Constants.Callbacks.onRequestFail: invokeCallback(method, param, OnRequest); break;
            case Constants.Callbacks.onExportContacts or Constants.Callbacks.onExportContactsFail: invokeCallback(method, param, OnExportContacts); break;
            case Constants.Callbacks.onShareInvitation or Constants.Callbacks.onShareInvitationFail: invokeCallback(method, param, OnShareInvitation); break;
            case Constants.Callbacks.onUnregisterAnonymousUser or Constants.Callbacks.onUnregisterAnonymousUserFail: invokeCallback(method, param, OnUnregisterAnonymousUser); break;
            case Constants.Callbacks.onCheckPublisherPolicy or Constants.Callbacks.onCheckPublisherPolicyFail: invokeCallback(method, param, OnCheckPublisherPolicy); break;
            // Raises the event even when a purchase handler is remembered, unlike the purchase
            // case above.
            case Constants.Callbacks.onRetryPurchase: OnRetryPurchase?.Invoke(param); break;
            case Constants.Callbacks.onRetryUnfinishedPurchaseStart: OnRetryUnfinishedPurchaseStart?.Invoke(param); break;
            case Constants.Callbacks.onRetryUnfinishedPurchaseEnd: OnRetryUnfinishedPurchaseEnd?.Invoke(param); break;
            case Constants.Callbacks.onViewClose: OnViewClose?.Invoke(param); break;
            case Constants.Callbacks.onProfileChange: OnProfileChange?.Invoke(param); break;
            case Constants.Callbacks.onNewbie: OnNewbie?.Invoke(param); break;
            case Constants.Callbacks.onPushReceived: OnPushReceived?.Invoke(param); break;
            case Constants.Callbacks.onPushClicked: onPushClicked?.Invoke(); break;
            default:
                QNUtils.LogWarning("QN::parseEvent undefined Callback handler method : " + method);
                break;
        }
    }

    /// <summary>
    /// Chooses the listener by the method's name and gives it the parameter unchanged. A null
    /// handler is normal here, as a "main" reply may come before any operation of its kind.
    /// </summary>
    private static void invokeCallback(string method, string param, QNEventHandler? handler)
    {
        if (handler == null)
            return;
        QNUtils.Log("QN::invokeCallback method:" + method);
        // The name alone decides: "onLoginFail" goes to Fail and "onLogin" to Success. A new
        // callback name containing "Fail" in this exact case would be treated as a failure.
        var listener = method.Contains("Fail", StringComparison.Ordinal) ? handler.Fail : handler.Success;
        listener?.Invoke(param);
    }

    private sealed class MissingNativeFacade : IQNNativeFacade
    {
        /// <summary>
        /// The null answer reads as false, an empty text or a badge count of 0 in the queries
        /// above. Since no reply follows, a handler registered for the call stays pending until
        /// ForgetAll.
        /// </summary>
        public object? Call(string method, params object?[] args)
        {
            AppLog.Warning("portal SDK: no native side for " + method);
            return null;
        }
    }
}
