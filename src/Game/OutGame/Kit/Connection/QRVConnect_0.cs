/*
 * Drives start-up as a chain of callbacks, where each step sets the state and starts work whose
 * answer begins the next step. StartConnect resets the chain and begins with the patch document;
 * then come content, banners, permissions and the portal login, and ReqQRVConnect opens the
 * gateway part. Update must run each frame, since retries, the network watch and the answer
 * time-out all count down there. Failures meet in SetErrorState, which stops the waits, detaches
 * from the gateway and locks the state in ERROR until the next StartConnect.
 */
using System.Globalization;
using Matgo.Core;
using QRV;

namespace Matgo.Game.OutGame.Kit.Connection;

/// <summary>The steps of the start-up connection.</summary>
public enum eQRV_CONNECTION_STATE
{
    /// <summary>
    /// The numbers do not give the running order: BANNER (6) comes before QUILN_PLUS (5). PATCH is
    /// zero and so also the state of a new ConnectionState.
    /// </summary>
    PATCH = 0, ADDRESSABLE_TEST = 1, ADDRESSABLE = 2, HARD_NOTICE = 3, DEV = 4, QUILN_PLUS = 5, BANNER = 6,
    QRV_CONNECT = 7, QRV_VERSION = 8, QRV_LOGIN = 9, WIRL_LOGIN = 10, ERROR = 11, DONE = 12, PINDU_LOGIN = 13,
}

/// <summary>The second factor the server asked for.</summary>
public enum eQRV_LOGIN_2ND_STATE { NONE = 0, WITH_PW = 1, WITH_SMS = 2 }

/// <summary>The observer of the chain (the intro scene).</summary>
public interface QRVConnectState
{
    /// <summary>
    /// Called before the new state is stored, so a receiver that reads the chain's State here still
    /// sees the old one.
    /// </summary>
    void onChangeState(eQRV_CONNECTION_STATE state);
    void onChangeProgress(float rate);
}

/// <summary>
/// The start-up chain from a cold start to a logged-in gateway connection: patch information,
/// content, banners, permissions, portal login, gateway connection, version and platform login.
/// Every continuation checks the state it expects first, so answers of an earlier attempt are
/// ignored; any failure ends in ERROR with the connection-error popup. The owner calls
/// <see cref="Update"/> once per frame with the real frame time; every wait reads that clock.
/// </summary>
public partial class QRVConnect_0
{
    public static class Const
    {
        /// <summary>
        /// Counts requests, the first included, unlike tryQRVCount below, which counts the retries
        /// after a first try. Time-outs and intervals are in seconds.
        /// </summary>
        public const int tryPatchCount = 3;
        public const int patchTimeout = 10;
        public const int tryQuilnPlus = 3;
        public const int tryQRVCount = 3;
        public const int tryQRVRetryConnectInterval = 2;
        public const int tryQRVDupCount = 15;
        public const int tryQRVDupLoginInterval = 2;
        public const int ContentsProtocolVersion = 101;
        public const int ContentsClientVersion = 100;
        public const int MembershipType = 3;
        public const string SecuPasswordService = "개인암호";
        public const string SecuSMSService = "SMS보안";
        public const string SecuPasswordName = "개인암호";
        public const string SecuSMSName = "보안코드";
        public const int SecuPassLength = 4;
        public const string SecuPassLengthOverText = "4글자로 입력해주세요.";
        public const int AppId = 554;
        public const string GameCode = "xvkr";
    }

    public enum QRVMembershipType { kDefault = 1, kQuilnPlus = 2, kAsset = 3 }

    /// <summary>The intro's texts per state; none leaves the text as it was.</summary>
    public static string? StateText(eQRV_CONNECTION_STATE state) => state switch
    {
        eQRV_CONNECTION_STATE.PATCH => "버전체크 중...",
        eQRV_CONNECTION_STATE.ADDRESSABLE_TEST => "어드레서블 테스트",
        eQRV_CONNECTION_STATE.ADDRESSABLE => "컨텐츠 다운로드 중...",
        eQRV_CONNECTION_STATE.HARD_NOTICE => "점검중...",
        eQRV_CONNECTION_STATE.DEV => "버전체크 중...",
        eQRV_CONNECTION_STATE.QUILN_PLUS => "로그인 중...",
        eQRV_CONNECTION_STATE.QRV_CONNECT => "접속 중...",
        eQRV_CONNECTION_STATE.WIRL_LOGIN => "뷔르 로그인 중...",
        eQRV_CONNECTION_STATE.PINDU_LOGIN => "핀두 로그인 중...",
        _ => null,
    };

    /// <summary>The current state and the progress within it.</summary>
    public sealed class ConnectionState
    {
        public eQRV_CONNECTION_STATE state;
        public float rate;

        /// <summary>
        /// ERROR is final here: later calls change nothing and tell nobody, so a late callback
        /// cannot revive a failed chain.
        /// </summary>
        public void SetState(eQRV_CONNECTION_STATE newState, QRVConnectState? receiver)
        {
            if (state == eQRV_CONNECTION_STATE.ERROR) return;
            receiver?.onChangeState(newState);
            state = newState;
            rate = 0;
        }

        /// <summary>
        /// Progress of a step the chain has already left is dropped, so it cannot move the bar of
        /// the next step.
        /// </summary>
        public void SetProgress(eQRV_CONNECTION_STATE expectingState, float newRate, QRVConnectState? receiver)
        {
            if (state == eQRV_CONNECTION_STATE.ERROR || state != expectingState) return;
            receiver?.onChangeProgress(newRate);
            rate = newRate;
        }

        /// <summary>
        /// Writes the field directly, because SetState would refuse to leave ERROR; the receiver is
        /// not told.
        /// </summary>
        public void ResetState() => state = eQRV_CONNECTION_STATE.PATCH;
        public bool CheckState(eQRV_CONNECTION_STATE s) => state == s;
        public bool IsGUI() => state == eQRV_CONNECTION_STATE.DEV;

        /// <summary>
        /// The states in which CheckNetworkOnce goes on looking. The gateway states are left out,
        /// as connection failures are reported there by gateway events.
        /// </summary>
        public bool NeedNetworkCheck() => state is eQRV_CONNECTION_STATE.PATCH or eQRV_CONNECTION_STATE.ADDRESSABLE
            or eQRV_CONNECTION_STATE.DEV or eQRV_CONNECTION_STATE.QUILN_PLUS;
    }

    // Named waits on the chain's clock.
    private sealed class Wait(string name, float remaining, Action action)
    {
        public string Name { get; } = name;
        /// <summary>
        /// Seconds left, counted down by Update; the other values stay fixed.
        /// </summary>
        public float Remaining = remaining;
        public Action Action { get; } = action;
    }

    public const string NetworkWatchName = "CheckNetworkState";

    /// <summary>
    /// Static, so these outlive a single chain: ApplyPatch fills them, and the reset registered
    /// with ProcessState empties them.
    /// </summary>
    public static string option = "";
    public static int slot;

    static QRVConnect_0() => ProcessState.Register(() => (option, slot) = ("", 0));

    public int quilnPlusTryCount = Const.tryQuilnPlus;
    /// <summary>
    /// Null until the patch step has chosen; AfterPatchInfo turns a remaining null into a recovery
    /// server.
    /// </summary>
    public ServerInfo? selectedServerInfo;
    public StoreInfo? selectedStoreInfo;
    protected QRVConnectState? stateReceiver;
    public readonly ConnectionState currentState = new();
    /// <summary>
    /// The popup whose answer the chain is waiting for. SetErrorState closes it, and Update runs
    /// its countdown when it is the SMS entry.
    /// </summary>
    public QRVPopupModel? waitPopup;
    public eQRV_LOGIN_2ND_STATE currentSecuState = eQRV_LOGIN_2ND_STATE.NONE;
    public Action<DownloadStatus>? callbackAddressableDownloadStatus;
    public int retryQRVConnectCount;
    public int retryQRVDupCount;

    private readonly List<Wait> waits = new();
    /// <summary>
    /// The handlers are created once and kept, because removing them from the helper needs the same
    /// delegates that were added.
    /// </summary>
    private readonly QRV_CLIENT_HELPER.QRVEventCallBack onQRVEvent;
    private readonly QRV_CLIENT_HELPER.AnsCallBack onAnsVersion, onAnsLogin, onLoginComplete;
    /// <summary>
    /// The helper that holds the handlers, or null when the chain is not listening.
    /// </summary>
    private QRV_CLIENT_HELPER? attachedHelper;
    private bool debugSkipNetworkCheck;

    // The wait for an answer of the gateway: the state it belongs to, seconds left and the error it ends in.
    private (eQRV_CONNECTION_STATE State, float Remaining, string Code, string Message)? answerWait;

    /// <summary>Whether the chain waits under a time-out for the patch document or an answer of the gateway.</summary>
    public bool AwaitsAnswer => answerWait != null || patchRequest != null;

    public QRVConnect_0(ConnectServices? services = null)
    {
        Services = services ?? new ConnectServices();
        onQRVEvent = OnQRVEvent;
        onAnsVersion = a => OnAnsVersion((AnsVersion)a);
        onAnsLogin = a => OnAnsLogin((AnsLogin)a);
        onLoginComplete = OnNtfLoginComplete;
    }

    public ConnectServices Services { get; }
    public eQRV_CONNECTION_STATE State => currentState.state;
    public bool IsLoginComplete { get; private set; }
    public event Action<IAnswer>? LoginCompleted;

    /// <summary>True while the chain handles connection events (attached at the gateway step, detached on error).</summary>
    public bool IsAttachedToGateway => attachedHelper != null;

    public bool DebugSkipNetworkCheck
    {
        // Release builds ignore the switch on both reading and writing, so the network watch
        // cannot be turned off there.
        get => !BuildEnv.IsRelease && debugSkipNetworkCheck;
        set { if (!BuildEnv.IsRelease) debugSkipNetworkCheck = value; }
    }

    /// <summary>
    /// Falls back to a bare file name when there is no data path; WritePatcherData checks for that
    /// before it writes.
    /// </summary>
    public string lastPatcherData => Path.Combine(Services.PersistentDataPath ?? "", "patcher.dat");

    private IConnectPortal Portal => Services.Portal ?? throw new InvalidOperationException("no portal");

    // ----- virtual operations -----

    public virtual bool UseStricVersionCheck() => false;
    public virtual void ReqQNConnect() => Portal.ReqLogin(OnQNLogin);

    /// <summary>
    /// The answer is ignored: the user is taken back to the intro whether or not the portal's
    /// logout succeeded.
    /// </summary>
    public virtual void ReqQNLogOut() => Portal.ReqLogOut((_, _) => LogOutToIntro());

    public virtual void ReqQNLogOutExtern() => Portal.ReqLogoutByExternProvider((_, _) => LogOutToIntro());

    public virtual void ReqQNConnectByAccessToken(string accessToken) => Portal.ReqLoginByAccessToken(accessToken, OnQNLogin);
    public virtual void OnUserInfoSetting(bool result) { }

    /// <summary>
    /// The base goes straight on; an override takes over the duty of calling next.
    /// </summary>
    public virtual void QuilnPlusMoreGameInfo(JsonDictionary value, Action next) => next();

    public virtual bool TryHandleQNLoginError(JsonDictionary doc) => false;
    public virtual void OnQNLoginComplete() { }

    private static void LogOutToIntro()
    {
        // Disconnected first, so the intro starts without the old connection.
        CoreServices.Connection.Disconnect();
        QRVHandle.ChangeScene(pConst.Move.Intro, true);
    }

    // ----- the clock -----

    /// <summary>One frame: finished work of the content and patch requests, the named waits and the answer time-out.</summary>
    public void Update(float deltaTime)
    {
        Services.Content.Update(deltaTime);
        PollPatch(deltaTime);
        if (waitPopup is QRVInputSMSPopup_0 sms) sms.Update(deltaTime);

        // Walks a copy, because actions add and clear waits. The Contains test skips a wait that
        // an earlier action of the same frame removed, as SetErrorState does. A wait added during
        // the walk starts counting in the next frame.
        foreach (var w in waits.ToArray())
        {
            if (!waits.Contains(w)) continue;
            // A wait of 1 second with frames of 0.25 goes 0.75, 0.5, 0.25, 0 and fires in the
            // fourth frame. Time beyond zero is not carried over.
            w.Remaining -= deltaTime;
            if (w.Remaining > 0) continue;
            // Removed before the action runs, so the action can queue itself again under the same
            // name, as the network watch does.
            waits.Remove(w);
            w.Action();
        }

        // The pattern copies the tuple, so the reduced time has to be written back at the end.
        // While the pump is locked the time stands still, so the chain does not time out during
        // the lock.
        if (answerWait is { } a && !QRVManager.IsPumpLocked)
        {
            // The state has moved on, so the answer is no longer waited for and its error must not
            // appear.
            if (State != a.State) answerWait = null;
            else if ((a.Remaining -= deltaTime) <= 0)
            {
                answerWait = null;
                SetErrorState(a.Code, a.Message);
            }
            else answerWait = a;
        }
    }

    /// <summary>
    /// Does not replace a wait of the same name: both would run, and StopWait removes them
    /// together.
    /// </summary>
    private void After(string name, float seconds, Action action) => waits.Add(new Wait(name, seconds, action));

    private void StopWait(string name) => waits.RemoveAll(w => w.Name == name);

    public bool IsWaiting(string name) => waits.Any(w => w.Name == name);

    /// <summary>
    /// Takes the current state as the one the answer belongs to, so SetState must come first;
    /// otherwise Update drops the wait as outdated. A new call replaces the wait before it.
    /// </summary>
    private void ExpectAnswer(string code, string message) =>
        answerWait = (State, Services.AnswerTimeout, code, message);

    // ----- the chain -----

    public void StartConnect(QRVConnectState? receiver)
    {
        stateReceiver = receiver;
        quilnPlusTryCount = Const.tryQuilnPlus;
        IsLoginComplete = false;
        answerWait = null;
        waits.Clear();
        // Must come before the network watch and the patch step: the watch runs only in certain
        // states, PATCH among them, and SetState would ignore both steps' changes while ERROR
        // stood.
        currentState.ResetState();
        StartNetworkWatch();
        // The first network check runs at once and may already have failed, in which case no
        // document is requested.
        if (currentState.CheckState(eQRV_CONNECTION_STATE.ERROR)) return;
        GetPatchData();
    }

    private void StartNetworkWatch()
    {
        if (DebugSkipNetworkCheck) return;
        CheckNetworkOnce();
    }

    private void CheckNetworkOnce()
    {
        // Returning without queuing another check is what ends the watch once the chain has left
        // the watched states.
        if (!currentState.NeedNetworkCheck()) return;
        if (!Services.Device.IsInternetReachable)
        {
            SetErrorState("CON01", "네트웍 연결 안됨");
            return;
        }
        // Queues itself again, which gives a check about five times a second.
        After(NetworkWatchName, 0.2f, CheckNetworkOnce);
    }

    public void SetErrorState(string errorCode, string errorMessage)
    {
        StopWait(NetworkWatchName);
        waits.Clear();
        answerWait = null;
        waitPopup?.Close();
        waitPopup = null;
        // Detached before disconnecting, so events caused by the disconnect find no attached
        // helper and are ignored.
        DetachFromGateway();
        if (CoreServices.Connection.IsConnected) CoreServices.Connection.Disconnect();
        // If the chain is already in ERROR, the receiver is not told again, but the popup still
        // opens and LastError takes the newer values.
        currentState.SetState(eQRV_CONNECTION_STATE.ERROR, stateReceiver);
        var popup = Services.Popups.OpenQRVPopup(eQTL_QRV_POPUP.CONNECTION_ERROR, eQRV_POPUP_PROC.NULL);
        popup.SetPopup(null, new[] { errorCode, errorMessage });
        LastError = (errorCode, errorMessage);
    }

    /// <summary>The code and message of the last error, for the intro and diagnostics.</summary>
    public (string Code, string Message)? LastError { get; private set; }

    public void AfterPatchInfo()
    {
        // Whatever way the patch step ended, the content step needs a server, so a missing one
        // becomes a recovery server.
        selectedServerInfo ??= new ServerInfo { Recovery = true };
        StartAddressableProcess(AfterAddressable);
    }

    public void StartAddressableProcess(Action next)
    {
        var content = Services.Content;
        var path = selectedServerInfo?.BundlePath ?? "";
        // The path and catalog name must be set before InitAddressable starts. An empty path is
        // passed on too, but the catalog name then stays as it was.
        content.SetRemoteLoadPath(path);
        if (path.Length > 0) content.CatalogName = QTLAddressable.CatalogNameFor(path);
        InitAddressable(1, next);
    }

    /// <summary>
    /// TrackAddressable picks these by position, so a change of order would put values under the
    /// wrong keys.
    /// </summary>
    private static readonly string[] s_trackKeys = { "which", "what", "location", "how", "level", "c_money" };

    private void TrackAddressable(string which) =>
        AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.ADDRESSABLE, new Dictionary<string, string>
        {
            [s_trackKeys[0]] = which, [s_trackKeys[1]] = "login", [s_trackKeys[2]] = "intro", [s_trackKeys[3]] = "a",
            [s_trackKeys[4]] = "null", [s_trackKeys[5]] = "null",
        });

    /// <summary>
    /// The try count runs on into the download instead of starting over. If the first initialize
    /// fails and the second succeeds, the download starts at 2; one failure there offers a retry,
    /// and the next, at 3, gives the final popup.
    /// </summary>
    public void InitAddressable(int tryCount, Action next)
    {
        currentState.SetState(eQRV_CONNECTION_STATE.ADDRESSABLE, stateReceiver);
        Services.Content.InitializeAsync((success, code) =>
        {
            if (!currentState.CheckState(eQRV_CONNECTION_STATE.ADDRESSABLE)) return;
            if (success)
            {
                TrackAddressable("initialize");
                DownloadAddressable(tryCount, next);
            }
            else ContentFailed(code, tryCount, () => InitAddressable(tryCount + 1, next));
        });
    }

    public void DownloadAddressable(int tryCount, Action next)
    {
        Services.Content.DownLoadBundle(QTLAdressableCosnt.All_Down, status =>
        {
            currentState.SetProgress(eQRV_CONNECTION_STATE.ADDRESSABLE, status.Percent, stateReceiver);
            callbackAddressableDownloadStatus?.Invoke(status);
        }, (success, code) =>
        {
            // The download may finish after an error has ended the step; without this check it
            // would carry on a failed chain.
            if (!currentState.CheckState(eQRV_CONNECTION_STATE.ADDRESSABLE)) return;
            if (!success)
            {
                ContentFailed(code, tryCount, () => DownloadAddressable(tryCount + 1, next));
                return;
            }
            TrackAddressable("download");
            // Its end is not waited for; the chain goes on when the frame number information has
            // loaded.
            Services.Content.LoadBuildInfo(() => { });
            Services.Content.LoadFrameNumberInfo(next);
        });
    }

    private void ContentFailed(string code, int tryCount, Action retry)
    {
        // Tries 1 and 2 offer a retry, which runs only when the popup is answered; from try 3 on
        // the failure is final.
        if (tryCount > 2) Services.Content.OpenDownloadFailedPopup(code);
        else Services.Content.OpenDownloadRetryPopup(code, (_, _) =>
        {
            retry();
            return true;
        });
    }

    private void AfterAddressable()
    {
        // Loading the frame number information comes after the last state check, so the state is
        // tested again before the portal is started.
        if (!currentState.CheckState(eQRV_CONNECTION_STATE.ADDRESSABLE)) return;
        Portal.Initialize();
        AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.ASSET_DOWNLOAD);
        CheckMaintenanceBanner();
    }

    public void CheckMaintenanceBanner()
    {
        currentState.SetState(eQRV_CONNECTION_STATE.BANNER, stateReceiver);
        Portal.CheckMaintenanceBanner((_, success) =>
        {
            if (!currentState.CheckState(eQRV_CONNECTION_STATE.BANNER)) return;
            // A negative answer closes the app instead of going to ERROR, so no connection-error
            // popup appears.
            if (success) CheckPromotionBanner();
            else QtlUtil.FunctionUtil.OnAppExit();
        });
    }

    public void CheckPromotionBanner()
    {
        // No callback is passed, so the permission check starts without waiting for the promotion
        // banner. The state stays BANNER, which LoginStart expects.
        Portal.CheckPromotionBanner("");
        CheckPemission();
    }

    public void CheckPemission() => PermissionsChecker.Run(Portal, LoginStart);

    public void LoginStart()
    {
        // Also stops a second call, since the first one has already moved the state on.
        if (!currentState.CheckState(eQRV_CONNECTION_STATE.BANNER)) return;
        var env = QTL_Environment.Instance;
        if (Services.IsDevelopmentLogin()
            || (!BuildEnv.IsRelease && env.isQuilnStorePC && GameData.argsInfo.AccessTokenForPC.Length == 0))
        {
            // The chain rests in DEV: no portal login is started from here. This is for a
            // development login, or a non-release PC store build that was started without an
            // access token.
            currentState.SetState(eQRV_CONNECTION_STATE.DEV, stateReceiver);
            return;
        }
        currentState.SetState(eQRV_CONNECTION_STATE.QUILN_PLUS, stateReceiver);
        if (env.isQuilnStorePC) ReqQNConnectByAccessToken(GameData.argsInfo.AccessTokenForPC);
        else ReqQNConnect();
    }

    public void ReqQRVConnect()
    {
        currentState.SetState(eQRV_CONNECTION_STATE.QRV_CONNECT, stateReceiver);
        StopWait(NetworkWatchName);
        // The handlers must be in place before TryQRVConnect starts, or an early connection event
        // could be missed.
        AttachToGateway();
        // Three retries follow the first try: failures take the count to 2, 1 and 0, and the
        // fourth failure ends in an error. Refused starts and ErrorConnect events share this
        // count.
        retryQRVConnectCount = Const.tryQRVCount;
        retryQRVDupCount = Const.tryQRVDupCount;
        waitPopup = null;
        currentSecuState = eQRV_LOGIN_2ND_STATE.NONE;
        TryQRVConnect();
    }

    private void AttachToGateway()
    {
        // Takes the answer handlers off the helper used before, so a repeated attach does not
        // leave them behind on an old one.
        DetachFromGateway();
        var helper = QRVManager.QRVHelper;
        helper.SetCallBack(onQRVEvent);
        helper.AddAnsCallBack(AnsMessageType.AnsVersion, onAnsVersion);
        helper.AddAnsCallBack(AnsMessageType.AnsLogin, onAnsLogin);
        helper.AddAnsCallBack(AnsMessageType.NtfLoginComplete, onLoginComplete);
        attachedHelper = helper;
    }

    // The wrapper has no way to drop one event handler: the chain stops listening instead, and a
    // later attach adds the same delegate, which the wrapper keeps once.
    private void DetachFromGateway()
    {
        var helper = attachedHelper;
        attachedHelper = null;
        if (helper == null) return;
        helper.RemoveAnsCallBack(AnsMessageType.AnsVersion, onAnsVersion);
        helper.RemoveAnsCallBack(AnsMessageType.AnsLogin, onAnsLogin);
        helper.RemoveAnsCallBack(AnsMessageType.NtfLoginComplete, onLoginComplete);
    }

    public void TryQRVConnect()
    {
        // Also called from a delayed retry, by which time the chain may have failed or moved on.
        if (!currentState.CheckState(eQRV_CONNECTION_STATE.QRV_CONNECT)) return;
        var server = selectedServerInfo ?? new ServerInfo();
        var helper = QRVManager.QRVHelper;
        // The manager may hand out another helper than the one attached; without attaching again
        // its events would find no handlers.
        if (helper != attachedHelper) AttachToGateway();
        // A single host uses the plain overload; any other number, zero included, goes in as a
        // list.
        var started = server.Hosts.Length == 1 ? helper.Connect(server.Hosts[0], server.Port) : helper.Connect(server.Hosts, server.Port);
        if (started) return;
        // A refused start tells no event: counted as a failed try, or the chain would wait for good.
        AppLog.Warning("connection chain: the platform client refused to connect");
        if (retryQRVConnectCount < 1)
        {
            SetErrorState("KC1", "connect refused");
            return;
        }
        retryQRVConnectCount--;
        After("TryQRVConnect", Const.tryQRVRetryConnectInterval, TryQRVConnect);
    }

    public void OnQRVEvent(QRVEventType eventType, IQRVEvent e)
    {
        // The event handler stays registered after a detach, so this test is what makes the chain
        // deaf to later events.
        if (attachedHelper == null) return;
        switch (eventType)
        {
            // Counts only while the first connection is awaited, so a Connected event in a later
            // state does not send the version again.
            case QRVEventType.Connected when currentState.CheckState(eQRV_CONNECTION_STATE.QRV_CONNECT):
                currentState.SetState(eQRV_CONNECTION_STATE.QRV_VERSION, stateReceiver);
                SendVersion();
                break;
            case QRVEventType.ErrorConnect when currentState.CheckState(eQRV_CONNECTION_STATE.QRV_CONNECT):
                if (retryQRVConnectCount < 1)
                {
                    SetErrorState("KC" + e.Error.code.ToString(CultureInfo.InvariantCulture), e.Error.msg + "/" + (e.Message?.ToString() ?? ""));
                    return;
                }
                retryQRVConnectCount--;
                // The retry waits two seconds on the chain's clock, so an error in between cancels
                // it along with the other waits.
                After("TryQRVConnect", Const.tryQRVRetryConnectInterval, TryQRVConnect);
                break;
            case QRVEventType.ErrorConnect when State is eQRV_CONNECTION_STATE.QRV_VERSION or eQRV_CONNECTION_STATE.QRV_LOGIN:
                // A reconnection (a redirect during login) that failed: no later try would follow.
                SetErrorState("KL" + e.Error.code.ToString(CultureInfo.InvariantCulture), e.Error.msg + "/" + (e.Message?.ToString() ?? ""));
                break;
        }
    }

    private void OnNtfLoginComplete(IAnswer answer)
    {
        if (!currentState.CheckState(eQRV_CONNECTION_STATE.QRV_LOGIN)) return;
        // The time-out is cleared and the flag set before the event is raised, so subscribers
        // already see IsLoginComplete as true and Update cannot report a late answer.
        answerWait = null;
        IsLoginComplete = true;
        LoginCompleted?.Invoke(answer);
    }
}

/// <summary>The intro's base: the strict version check of submission builds.</summary>
public class QRVConnect : QRVConnect_0
{
    public QRVConnect(ConnectServices? services = null) : base(services) { }

    /// <summary>
    /// When true, ApplyPatch accepts only an entry with exactly the running major and minor
    /// version; any difference ends in a message box that leads to the exit.
    /// </summary>
    public override bool UseStricVersionCheck() => QTL_Environment.Instance.IsGameRatingSubmit;
}
