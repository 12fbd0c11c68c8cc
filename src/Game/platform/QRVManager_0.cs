/*
 * Drives the platform connection from the frame loop: Update calls Step, which pumps the client
 * wrapper, and a Connected event registers the answer handlers on that wrapper. Features put a
 * receiver in a slot through the Hold methods; the matching answer handler later passes the slot
 * to Call, which runs the receiver and, for one-shot answers, releases it. Web API requests take
 * the same path, but their slots sit in a dictionary keyed by the full request URL. The wrapper,
 * the slots, the pause type and the two pump locks are shared state that ResetQRV clears as a
 * whole after a lost connection or a logout. Initialize has to run for each new wrapper, because
 * it attaches the handler that receives Connected, and ResetQRV therefore ends with it.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Matgo.Core;
using Matgo.Engine;
using QRV;

namespace Matgo.Game.Platform;

/// <summary>
/// The one place where the game meets the platform client: pumps at most one platform event per
/// frame, turns connection events into popups and a reset, routes answers to the receivers that
/// features registered through their facade, handles logout and operator notices, pauses the
/// keep-alive with the application, and carries the web API. Main thread only.
/// </summary>
public abstract class QRVManager_0<T> : QTL.SingletonMono<T> where T : QRVManager_0<T>, new()
{
    /// <summary>
    /// The url arrives without the server domain but still with its "#serial" tail; jsonString is
    /// "" when the answer has no body.
    /// </summary>
    public delegate void delegateBusinessContents(string url, string jsonString);
    public delegate void delegateAnsCategoryList(AnsCategoryList answer);
    public delegate void delegateAnsLeaveRoom(AnsLeaveRoom answer);
    /// <summary>
    /// Takes the bare IAnswer because three different join answers end in the same receiver, which
    /// has to tell them apart itself.
    /// </summary>
    public delegate void delegateAnsJoinRoom(IAnswer answer);
    public delegate void delegateRoomContents(ForwardFromRoomContents answer);
    public delegate void delegateNotify(AnsMessageType type, IAnswer answer);
    public delegate void delegateForwardFromObject(QRV.Buffer answer);
    /// <summary>A user's message with the GSN the gateway names as its source.</summary>
    public delegate void delegateForwardFromUser(QRV.Buffer answer, long sourceGsn);
    public delegate void delegateAnsAddFriends(AnsAddFriends answer);
    public delegate void delegateAnsFriendsLocations(AnsFriendLocations answer);
    public delegate void delegateAnsSearchRoom(AnsSearchRoom answer);

    /// <summary>Serial of web API requests, 0 to 99999; never reset.</summary>
    public static int hash;
    /// <summary>
    /// True from a "555" notice until a "000" notice or the next Connected event. While it is true,
    /// QRVManager shows the notice again after a scene load unless the caller passes no555.
    /// ResetQRV leaves it as it is.
    /// </summary>
    public static bool OnNoticeState555;
    /// <summary>
    /// Meaningful only while OnNoticeState555 is true: the "000" command and a new connection clear
    /// the flag but leave this text.
    /// </summary>
    public static string NoticeState555Text = "";
    /// <summary>
    /// Held by QRVManager from the start of a scene load to its finish, so that no platform event
    /// is pumped between two scenes.
    /// </summary>
    public static bool sceneChangeEventPumpLock;
    public static bool otherEventPumpLock;
    /// <summary>
    /// Null before first use and after ApplicationQuit. Code that must not create a wrapper by
    /// accident reads this field; the QRVHelper property creates one.
    /// </summary>
    private static QRV_CLIENT_HELPER? qrvHelper;

    /// <summary>
    /// Static members of a generic class exist once per closed type, so each T registers the reset
    /// of its own set, when that type is first used.
    /// </summary>
    static QRVManager_0() => ProcessState.Register(ResetProcessState);

    /// <summary>
    /// Exclusive upper bound of the serial: after 99999 comes 0.
    /// </summary>
    public const int HashLimit = 100000;
    public const string PoliceTitle = "게임이용제한";
    public const string PoliceMessage = "폴리스에 의해 게임이용이 제한되었습니다.";
    public const string PoliceButton = "확인";

    /// <summary>
    /// NONE means no pause is outstanding. Pause and Resume keep it in step with what the wrapper
    /// was last told.
    /// </summary>
    public QRVHandle_0.eQRV_PAUSE_TYPE currentPauseType { get; private set; } = QRVHandle_0.eQRV_PAUSE_TYPE.NONE;
    /// <summary>
    /// Its Domain is put in front of each web API URL and cut off again when the answer is handed
    /// to the receiver.
    /// </summary>
    public ServerInfo currentSerevrInfo { get; set; } = new();

    /// <summary>
    /// Keyed by the complete URL including "#serial", compared ordinally. An entry leaves when its
    /// answer arrives, when a request with the same key replaces it, or on ResetQRV. The weak
    /// reference does not keep the receiver's record alive, so an entry can outlast its record.
    /// </summary>
    protected Dictionary<string, WeakReference<WeakDelegate>?> receiverBusinessContents = new(StringComparer.Ordinal);
    /// <summary>
    /// One slot per kind of answer, not a queue: holding a second receiver releases the first. Null
    /// means nothing is held. A new slot also has to be added to ResetQRV and HeldReceivers, which
    /// list the slots by hand.
    /// </summary>
    private WeakReference<WeakDelegate>? receiverCategoryList, receiverJoinRoom, receiverRoomContents, receiverLeaveRoom,
        receiverNotify, receiverForwardFromDiy, receiverForwardFromUser, receiveAddFriends, receiveFriendsLocations, receiverSearchRoom;

    /// <summary>The client wrapper, created on first use.</summary>
    public static QRV_CLIENT_HELPER QRVHelper => qrvHelper ??= new QRV_CLIENT_HELPER();

    /// <summary>
    /// Lets a caller ask for the wrapper without creating it, as reading QRVHelper would.
    /// </summary>
    internal static bool HasHelper => qrvHelper != null;

    /// <summary>
    /// Either lock alone stops the pump, so clearing one has no effect while the other is set.
    /// </summary>
    public static bool IsPumpLocked => sceneChangeEventPumpLock || otherEventPumpLock;

    public int OutstandingWebRequests => receiverBusinessContents.Count;

    protected override void OnCreateInstance()
    {
        receiverBusinessContents = new Dictionary<string, WeakReference<WeakDelegate>?>(StringComparer.Ordinal);
        base.OnCreateInstance();
    }

    /// <summary>Adds the manager's connection handler to the wrapper (once, however often it is called).</summary>
    public override void Initialize()
    {
        // Reading the property creates the wrapper if there is none; this is how ResetQRV gets its
        // fresh one.
        QRVHelper.SetCallBack(OnQRVEvent);
    }

    /// <summary>
    /// Works on otherEventPumpLock alone; a lock held by a scene load stays in force.
    /// </summary>
    public static void SetPopEvent(bool enable) => otherEventPumpLock = !enable;

    /// <summary>Process-wide state as at start (a new run in the same process: tests, a restarted host).</summary>
    private static void ResetProcessState()
    {
        hash = 0;
        OnNoticeState555 = false;
        NoticeState555Text = "";
        sceneChangeEventPumpLock = false;
        otherEventPumpLock = false;
        // Goes through the field, so a reset with no wrapper does not create one just to close it.
        qrvHelper?.Close();
        qrvHelper = null;
    }

    protected override void Update()
    {
        Step(Time.UnscaledDeltaTime);
    }

    /// <summary>One frame: the pump unless locked, then the loading time-outs, which run on while locked.</summary>
    public void Step(float dt)
    {
        // Tests the field, not the property, so frames after ApplicationQuit do not bring up a new
        // wrapper.
        if (!IsPumpLocked && qrvHelper != null)
        {
            // An exception from a handler is logged here; otherwise it would skip the time-out
            // check below for this frame.
            try { qrvHelper.Pump(); }
            catch (Exception e) { AppLog.Exception(e, "platform event"); }
        }
        LoadingOverlayServices.Current.CheckTimeOut(dt);
    }

    // ---- connection events -------------------------------------------------------------------

    private void OnQRVEvent(QRVEventType eType, IQRVEvent e)
    {
        switch (eType)
        {
            case QRVEventType.Connected:
                // Routes belong to a wrapper and ResetQRV replaces the wrapper, so they are
                // registered on the current one at each connection.
                RegisterRoutes(QRVHelper);
                // A notice from the previous connection must not reappear after the next scene
                // load.
                OnNoticeState555 = false;
                break;
            case QRVEventType.Disconnected:
                // A null LastError is logged as a close by the other side.
                AppLog.Warning("connection: the gateway connection was lost in " + QRVHandle_0.currentSceneName
                    + (QRVHelper.LastError is { } cause ? " after " + cause : " (closed by the other side)"));
                // The PC store build can only leave the game from this popup, while the others
                // return to the intro and log in again by themselves.
                if (QTL_Environment.Instance.isQuilnStorePC)
                    StartupServices.Popups.OpenQRVPopup(eQTL_QRV_POPUP.DISCONNECT, eQRV_POPUP_PROC.EXIT);
                else
                    StartupServices.Popups.OpenQRVPopup(eQTL_QRV_POPUP.DISCONNECT_NETWORK, eQRV_POPUP_PROC.TO_INTRO_AUTO_LOGIN);
                // When this event comes out of Step's Pump call, the wrapper being pumped is
                // closed and replaced before that call returns.
                ResetQRV();
                break;
        }
    }

    /// <summary>
    /// Binds message types to handlers. Several types may share one handler, and a handler tied to
    /// one answer type tests the type itself and ignores a mismatch.
    /// </summary>
    private void RegisterRoutes(QRV_CLIENT_HELPER h)
    {
        h.AddAnsCallBack(AnsMessageType.AnsCategoryList, OnAnsCategoryList);
        h.AddAnsCallBack(AnsMessageType.AnsLeaveRoom, OnAnsLeaveRoom);
        h.AddAnsCallBack(AnsMessageType.AnsQuilnBusinessContents, OnAnsBusinessContents);
        // The three ways to enter a room share one slot, so a waiting receiver is served by
        // whichever of these answers comes first.
        h.AddAnsCallBack(AnsMessageType.AnsRandomJoinRoom, OnAnsJoinRoom);
        h.AddAnsCallBack(AnsMessageType.AnsCreateAndJoinRoom, OnAnsJoinRoom);
        h.AddAnsCallBack(AnsMessageType.AnsJoinRoom, OnAnsJoinRoom);
        h.AddAnsCallBack(AnsMessageType.ForwardFromRoomContents, OnRoomContents);
        h.AddAnsCallBack(AnsMessageType.NtfLeaveRoom, OnNotify);
        h.AddAnsCallBack(AnsMessageType.NtfLoginComplete, OnNotify);
        h.AddAnsCallBack(AnsMessageType.ErrorForwardMessage, OnNotify);
        h.AddAnsCallBack(AnsMessageType.NtfLogout, OnLogout);
        h.AddAnsCallBack(AnsMessageType.NtfNotice, OnNotice);
        h.AddAnsCallBack(AnsMessageType.AnsAddFriends, OnAnsAddFriends);
        h.AddAnsCallBack(AnsMessageType.AnsFriendLocations, OnAnsFriendsLocations);
        h.AddAnsCallBack(AnsMessageType.ForwardFromObject, OnForwardFromObject);
        h.AddAnsCallBack(AnsMessageType.AnsSearchRoom, OnAnsSearchRoom);
    }

    // ---- receivers ---------------------------------------------------------------------------

    /// <summary>Holds a receiver in a slot, releasing the one before it.</summary>
    internal static void Hold(ref WeakReference<WeakDelegate>? slot, Delegate receiver, WeakDelegateHolder holder, bool timeout, bool showLoading) =>
        WeakDelegate.HoldWeakDelegate(ref slot, receiver, holder, timeout, showLoading);

    /// <summary>Calls a slot's receiver unless its facade is gone; a receiver's failure stays here.</summary>
    internal static void Call(ref WeakReference<WeakDelegate>? slot, bool release, Action<Delegate> call)
    {
        // Only a QRVHandle_0 can report that it was destroyed; a record with another holder, such
        // as the client wrapper in InternalWebAPI, goes straight to the call below.
        if (slot != null && slot.TryGetTarget(out var record) && record.holder is QRVHandle_0 { IsDestroyed: true })
        {
            // Drops the receiver even when release is false, so a standing receiver of a destroyed
            // facade goes at the next message for its slot.
            WeakDelegate.RemoveWeakDelegate(ref slot);
            return;
        }
        // With release true the receiver is one-shot; with false it stays for further messages.
        WeakDelegate.CallWeakDelegate(ref slot, release, call);
    }

    /// <summary>
    /// In these Hold methods the last two arguments are the time-out and the loading overlay.
    /// Requests that await an answer mostly take a time-out; standing receivers for room contents,
    /// notifications and forwarded messages take neither, since no particular moment is expected
    /// for their messages.
    /// </summary>
    internal void HoldCategoryList(delegateAnsCategoryList r, WeakDelegateHolder h) => Hold(ref receiverCategoryList, r, h, true, true);
    /// <summary>
    /// One-shot like the other answers, yet held without a time-out, so the receiver waits until
    /// the answer, a replacement or a reset.
    /// </summary>
    internal void HoldLeaveRoom(delegateAnsLeaveRoom r, WeakDelegateHolder h) => Hold(ref receiverLeaveRoom, r, h, false, false);
    internal void HoldJoinRoom(delegateAnsJoinRoom r, WeakDelegateHolder h) => Hold(ref receiverJoinRoom, r, h, true, false);
    internal void HoldSearchRoom(delegateAnsSearchRoom r, WeakDelegateHolder h) => Hold(ref receiverSearchRoom, r, h, true, false);
    internal void HoldAddFriends(delegateAnsAddFriends r, WeakDelegateHolder h) => Hold(ref receiveAddFriends, r, h, true, false);
    /// <summary>
    /// The caller decides on the overlay, so the same request can also run unnoticed in the
    /// background.
    /// </summary>
    internal void HoldFriendsLocations(delegateAnsFriendsLocations r, WeakDelegateHolder h, bool showLoading) => Hold(ref receiveFriendsLocations, r, h, true, showLoading);
    internal void HoldRoomContents(delegateRoomContents r, WeakDelegateHolder h) => Hold(ref receiverRoomContents, r, h, false, false);
    internal void HoldNotify(delegateNotify r, WeakDelegateHolder h) => Hold(ref receiverNotify, r, h, false, false);
    internal void HoldForwardFromUser(delegateForwardFromUser r, WeakDelegateHolder h) => Hold(ref receiverForwardFromUser, r, h, false, false);
    internal void HoldForwardFromDiy(delegateForwardFromObject r, WeakDelegateHolder h) => Hold(ref receiverForwardFromDiy, r, h, false, false);

    /// <summary>Whether a join answer has a receiver waiting.</summary>
    internal bool JoinPending => receiverJoinRoom != null;

    private void OnAnsCategoryList(IAnswer a)
    {
        // An answer of another type leaves the slot untouched, and the receiver goes on waiting.
        // The cast back from Delegate holds because HoldCategoryList is what fills this slot; the
        // handlers below rely on the same pairing of Hold method and slot.
        if (a is AnsCategoryList ans) Call(ref receiverCategoryList, true, d => ((delegateAnsCategoryList)d)(ans));
    }

    private void OnAnsLeaveRoom(IAnswer a)
    {
        if (a is AnsLeaveRoom ans) Call(ref receiverLeaveRoom, true, d => ((delegateAnsLeaveRoom)d)(ans));
    }

    /// <summary>
    /// No type test here, unlike the neighbouring handlers: a test for one answer type would drop
    /// the other two join answers.
    /// </summary>
    private void OnAnsJoinRoom(IAnswer a) => Call(ref receiverJoinRoom, true, d => ((delegateAnsJoinRoom)d)(a));

    private void OnRoomContents(IAnswer a)
    {
        // Release is false because a room sends many messages to the same receiver.
        if (a is ForwardFromRoomContents ans) Call(ref receiverRoomContents, false, d => ((delegateRoomContents)d)(ans));
    }

    /// <summary>
    /// Passes the message type along, so that one receiver can tell a room exit, a completed login
    /// and a forwarding error apart.
    /// </summary>
    private void OnNotify(IAnswer a) => Call(ref receiverNotify, false, d => ((delegateNotify)d)(a.MessageType, a));

    private void OnAnsAddFriends(IAnswer a)
    {
        if (a is AnsAddFriends ans) Call(ref receiveAddFriends, true, d => ((delegateAnsAddFriends)d)(ans));
    }

    private void OnAnsFriendsLocations(IAnswer a)
    {
        if (a is AnsFriendLocations ans) Call(ref receiveFriendsLocations, true, d => ((delegateAnsFriendsLocations)d)(ans));
    }

    private void OnAnsSearchRoom(IAnswer a)
    {
        if (a is AnsSearchRoom ans) Call(ref receiverSearchRoom, true, d => ((delegateAnsSearchRoom)d)(ans));
    }

    private void OnForwardFromObject(IAnswer a)
    {
        if (a is not ForwardFromObject ans) return;
        var message = ans.Message;
        // The source decides the slot: a user's message also hands over source.serial as the
        // sender's GSN, a Diy message carries only the buffer, and any other source type is
        // dropped.
        switch (ans.Source.type)
        {
            case ObjectType.User: Call(ref receiverForwardFromUser, false, d => ((delegateForwardFromUser)d)(message, ans.Source.serial)); break;
            case ObjectType.Diy: Call(ref receiverForwardFromDiy, false, d => ((delegateForwardFromObject)d)(message)); break;
        }
    }

    // ---- logout and operator notices ---------------------------------------------------------

    private void OnLogout(IAnswer a)
    {
        if (a is not NtfLogout ntf) return;
        var pc = QTL_Environment.Instance.isQuilnStorePC;
        var popups = StartupServices.Popups;
        switch (ntf.Reason)
        {
            case RemoveUserReason.ReconnectTimeOut:
                popups.OpenQRVPopup(eQTL_QRV_POPUP.DISCONNECT_TIMEOUT, eQRV_POPUP_PROC.TO_INTRO_AUTO_LOGIN);
                break;
            case RemoveUserReason.Duplicated:
                popups.OpenQRVPopup(eQTL_QRV_POPUP.DUPLICATION_DISCONNECT, eQRV_POPUP_PROC.TO_INTRO);
                break;
            // The guard limits this case to the PC store; elsewhere UserDefined_1 falls to the
            // default popup.
            case RemoveUserReason.UserDefined_1 when pc:
                SetPopEvent(false);
                popups.OpenQRVPopup(eQTL_QRV_POPUP.POLICE_NOTICE, eQRV_POPUP_PROC.EXIT, [PoliceTitle, PoliceMessage, PoliceButton], _ =>
                {
                    SetPopEvent(true);
                    var page = PortalGamePage();
                    if (page.Length > 0) StartupServices.Browser.Open(page);
                    CoreServices.Application.Quit();
                    return true;
                });
                break;
            // The guarded case has to stand before the plain UserDefined_2 case, which would
            // otherwise match first. The PC store quits the application from the popup, other
            // builds go back to the intro.
            case RemoveUserReason.UserDefined_2 when pc:
                SetPopEvent(false);
                popups.OpenQRVPopup(eQTL_QRV_POPUP.DISCONNECT_DROPOUT, eQRV_POPUP_PROC.SELF, null, _ =>
                {
                    SetPopEvent(true);
                    CoreServices.Application.Quit();
                    return true;
                });
                break;
            case RemoveUserReason.UserDefined_2:
                popups.OpenQRVPopup(eQTL_QRV_POPUP.DISCONNECT_DROPOUT, eQRV_POPUP_PROC.TO_INTRO);
                break;
            default:
                popups.OpenQRVPopup(eQTL_QRV_POPUP.DISCONNECT, eQRV_POPUP_PROC.TO_INTRO);
                break;
        }
        // Runs for every logout reason, after the popup has been requested: the session's
        // receivers and wrapper are of no further use, and a new login needs a fresh wrapper.
        ResetQRV();
    }

    /// <summary>Where the desktop's portal serves its game page.</summary>
    public const string PortalGamePath = "/game";

    /// <summary>The portal's game page for this service: a setting of the build (else the portal host's own), with ssn=154.</summary>
    public static string PortalGamePage()
    {
        var page = QTL_Environment.Instance.GetSetting("PortalGamePageUrl");
        // An empty setting selects the fallback. TrimEnd avoids a double slash, since
        // PortalGamePath starts with one.
        if (page.Length == 0) page = Portal.Pc.StandAloneWinManager.ContentApiHost().TrimEnd('/') + PortalGamePath;
        // Extends an existing query instead of starting a second one: "/game" becomes
        // "/game?ssn=154", "/game?a=1" becomes "/game?a=1&ssn=154".
        return page + (page.Contains('?') ? "&" : "?") + "ssn=154";
    }

    private void OnNotice(IAnswer a)
    {
        if (a is NtfNotice ntf) HandleNotice(ntf.NoticeMessage, StartupServices.Slot);
    }

    /// <summary>Reads an operator notice for the given server slot and acts on its command.</summary>
    public static void HandleNotice(string? notice, int slot)
    {
        // Format: an optional slot prefix, a three-character command and a message, separated by
        // '$'. For slot 3, "S03$555$Hello$World" loses "S03$", gives command "555" and the message
        // "Hello" and "World" on two lines. A null notice counts as empty and does nothing.
        var text = notice ?? "";
        var first = text.IndexOf('$');
        if (first >= 0)
        {
            var prefix = text[..first].ToUpperInvariant();
            // "S00" addresses every slot. A prefix for another slot is left in place: with slot 3,
            // "S04$555$Hi" is then read as command "S04", which matches no case, so the notice is
            // ignored.
            if (prefix == "S" + slot.ToString("00", CultureInfo.InvariantCulture) || prefix == "S00")
                text = text[(first + 1)..];
        }
        // The command must be exactly three characters followed by '$'. "000" alone is ignored,
        // while "000$" works and has an empty message.
        if (text.IndexOf('$') != 3) return;
        var command = text[..3];
        var message = text[4..].Replace('$', '\n');
        switch (command)
        {
            case "000":
                LoadingOverlayServices.Current.SetQVSCommand(QRV_QVS_COMMAND.C000, "", true);
                OnNoticeState555 = false;
                break;
            case "111":
                LoadingOverlayServices.Current.SetQVSCommand(QRV_QVS_COMMAND.C111, message, true);
                break;
            case "333":
                LoadingOverlayServices.Current.SetQVSCommand(QRV_QVS_COMMAND.C333, message, true);
                break;
            case "555":
                LoadingOverlayServices.Current.SetQVSCommand(QRV_QVS_COMMAND.C555, message, true);
                // Of the commands, only this one is remembered, so that QRVManager can show it
                // again after a scene change; 111 and 333 are shown once.
                OnNoticeState555 = true;
                NoticeState555Text = message;
                break;
        }
    }

    // ---- keep-alive pause --------------------------------------------------------------------

    public static double PauseSeconds(QRVHandle_0.eQRV_PAUSE_TYPE type) => type switch
    {
        QRVHandle_0.eQRV_PAUSE_TYPE.ALIVE_QN => 600,
        QRVHandle_0.eQRV_PAUSE_TYPE.ALIVE_HOMEKEY => 60,
        QRVHandle_0.eQRV_PAUSE_TYPE.ALIVE_PURCHASE => 900,
        QRVHandle_0.eQRV_PAUSE_TYPE.ALIVE_WEBVIEW => 600,
        _ => 0,
    };

    public void Pause(QRVHandle_0.eQRV_PAUSE_TYPE pauseType)
    {
        // Without a wrapper nothing is recorded, so currentPauseType does not claim a pause that
        // no connection has.
        if (qrvHelper == null) return;
        if (currentPauseType != QRVHandle_0.eQRV_PAUSE_TYPE.NONE)
        {
            // The home-key pause gives way to one already running: leaving the application during
            // a purchase keeps the 900 seconds instead of cutting them to 60.
            if (pauseType == QRVHandle_0.eQRV_PAUSE_TYPE.ALIVE_HOMEKEY) return;
            // Any other type replaces the running pause. The wrapper is resumed first, so it does
            // not get two pauses in a row.
            Resume();
        }
        currentPauseType = pauseType;
        qrvHelper.Pause(PauseSeconds(pauseType));
    }

    public void Resume()
    {
        // Does nothing when no pause is outstanding, which lets QRVManager call it on every scene
        // change by target.
        if (qrvHelper == null || currentPauseType == QRVHandle_0.eQRV_PAUSE_TYPE.NONE) return;
        currentPauseType = QRVHandle_0.eQRV_PAUSE_TYPE.NONE;
        qrvHelper.Resume();
    }

    protected override void OnApplicationPause(bool paused) => ApplicationPause(paused);

    /// <summary>The application leaves (true) or regains (false) the foreground.</summary>
    public void ApplicationPause(bool paused)
    {
        var scene = QRVSceneBase.Instance;
        if (paused)
        {
            if (scene) scene!.OnPause();
            // A purchase, web view or other pause already covers the absence, so the image cache
            // flush and the home-key pause are both skipped.
            if (currentPauseType == QRVHandle_0.eQRV_PAUSE_TYPE.NONE)
            {
                StartupServices.Native.FlushImageCache();
                QRVHandle_0.Pause(QRVHandle_0.eQRV_PAUSE_TYPE.ALIVE_HOMEKEY);
            }
        }
        else
        {
            if (scene) scene!.OnResume();
            // Undoes only the pause that leaving the foreground set. A purchase or web view pause
            // survives the return and ends with its own Resume, a replacing Pause or a reset.
            if (currentPauseType == QRVHandle_0.eQRV_PAUSE_TYPE.ALIVE_HOMEKEY)
                QRVHandle_0.Resume();
        }
    }

    /// <summary>The application ends: the pump stops and the connection closes.</summary>
    public static void ApplicationQuit()
    {
        // The lock stays set afterwards, so Step does not pump even if something reads QRVHelper
        // and creates a new wrapper.
        SetPopEvent(false);
        qrvHelper?.Close();
        qrvHelper = null;
    }

    protected override void OnDestroy() => ApplicationQuit();

    // ---- reset -------------------------------------------------------------------------------

    /// <summary>Drops every receiver and the client, clears the locks, the pause and the overlay, and starts a fresh wrapper.</summary>
    public void ResetQRV()
    {
        // Walks a snapshot of the keys, so a change to the dictionary during the loop cannot break
        // the enumeration.
        foreach (var key in receiverBusinessContents.Keys.ToArray())
        {
            // A dictionary value cannot be passed by ref, so the release works on a local copy;
            // the entries themselves go with Clear below.
            var slot = receiverBusinessContents[key];
            WeakDelegate.RemoveWeakDelegate(ref slot);
        }
        receiverBusinessContents.Clear();

        WeakDelegate.RemoveWeakDelegate(ref receiverCategoryList);
        WeakDelegate.RemoveWeakDelegate(ref receiverJoinRoom);
        WeakDelegate.RemoveWeakDelegate(ref receiverRoomContents);
        WeakDelegate.RemoveWeakDelegate(ref receiverLeaveRoom);
        WeakDelegate.RemoveWeakDelegate(ref receiverNotify);
        WeakDelegate.RemoveWeakDelegate(ref receiverForwardFromDiy);
        WeakDelegate.RemoveWeakDelegate(ref receiverForwardFromUser);
        WeakDelegate.RemoveWeakDelegate(ref receiveAddFriends);
        WeakDelegate.RemoveWeakDelegate(ref receiveFriendsLocations);
        WeakDelegate.RemoveWeakDelegate(ref receiverSearchRoom);

        // The old wrapper must be dropped before Initialize, which would otherwise find it and
        // attach the handler to a closed client.
        qrvHelper?.Close();
        qrvHelper = null;

        sceneChangeEventPumpLock = false;
        otherEventPumpLock = false;
        // Set directly instead of through Resume, because the wrapper that was paused no longer
        // exists.
        currentPauseType = QRVHandle_0.eQRV_PAUSE_TYPE.NONE;

        LoadingOverlayServices.Current.Reset();
        Initialize();
    }

    /// <summary>How many receiver slots hold something (the ten single slots and the web requests).</summary>
    public int HeldReceivers =>
        receiverBusinessContents.Count +
        new[] { receiverCategoryList, receiverJoinRoom, receiverRoomContents, receiverLeaveRoom, receiverNotify,
            receiverForwardFromDiy, receiverForwardFromUser, receiveAddFriends, receiveFriendsLocations, receiverSearchRoom }
            .Count(s => s != null);

    // ---- web API -----------------------------------------------------------------------------

    /// <summary>Sends a web API request over the platform connection; false, with no effect, when not connected.</summary>
    public bool ReqBusinessContents(string URLPath, JsonDictionary? jsonParam, delegateBusinessContents receiver,
        WeakDelegateHolder holder, bool showLoading, bool isNAPI)
    {
        // Checked before anything else, so a refused request leaves the caller's dictionary, the
        // serial and the slots untouched.
        if (qrvHelper == null || !qrvHelper.IsConnected) return false;

        // A dictionary passed in is itself modified: the keys set below are added to it and
        // overwrite entries of the same name.
        jsonParam ??= new JsonDictionary();
        var env = QTL_Environment.Instance;
        jsonParam["store_type"] = env.GetStoreString().ToLowerInvariant();
        // Major and minor version only, in culture-independent digits: 2 and 7 give "2.7".
        jsonParam["app_ver"] = QTL_Environment.InfoVersionMajor.ToString(CultureInfo.InvariantCulture) + "."
            + QTL_Environment.InfoVersionMinor.ToString(CultureInfo.InvariantCulture);
        if (env.isPindu)
        {
            jsonParam["pindu_user_id"] = (long)PinduHandle.userInfo.id;
            jsonParam["pindu_service_id"] = PinduHandle.userInfo.serviceUserId;
        }
        var json = Json.Serialize(jsonParam);

        // The serial after '#' gives two requests for the same path different keys, so each answer
        // finds its own receiver.
        var url = currentSerevrInfo.Domain + (isNAPI ? QTL_Environment.WebNAPIPrefix : QTL_Environment.WebAPIPrefix)
            + URLPath + "#" + TakeSerial().ToString(CultureInfo.InvariantCulture);

        // The same key can return once the serial has wrapped, after 100000 requests. The older
        // receiver is then released, and the answer goes to the newer one.
        if (receiverBusinessContents.TryGetValue(url, out var old))
        {
            receiverBusinessContents.Remove(url);
            WeakDelegate.RemoveWeakDelegate(ref old);
        }
        WeakReference<WeakDelegate>? slot = null;
        Hold(ref slot, receiver, holder, true, showLoading);
        // Stored before Send, so the receiver is in place whenever the answer arrives.
        receiverBusinessContents[url] = slot;

        qrvHelper.Send(new ReqQuilnBusinessContents { URL = url, BusineesContentsMessage = Encoding.UTF8.GetBytes(json) });
        return true;
    }

    private static int TakeSerial()
    {
        var serial = hash;
        // Returns the current value and stores the next: at 99999 the call returns 99999 and
        // leaves 0 behind.
        hash = serial + 1 >= HashLimit ? 0 : serial + 1;
        return serial;
    }

    private void OnAnsBusinessContents(IAnswer a)
    {
        // The answer has to repeat the request's URL exactly, serial included. One that matches no
        // entry, for instance because ResetQRV dropped it, is ignored.
        if (a is not AnsQuilnBusinessContents ans || ans.URL == null) return;
        if (!receiverBusinessContents.TryGetValue(ans.URL, out var slot)) return;
        // Taken out before the receiver runs, so a receiver that sends a new request or reads
        // OutstandingWebRequests no longer finds this one.
        receiverBusinessContents.Remove(ans.URL);
        var domain = currentSerevrInfo.Domain;
        // Cuts off the domain only if the URL starts with it; the API prefix and the "#serial"
        // remain, so a receiver comparing paths must allow for both. An empty domain leaves the
        // URL whole.
        var path = domain.Length > 0 && ans.URL.StartsWith(domain, StringComparison.Ordinal) ? ans.URL[domain.Length..] : ans.URL;
        var bytes = ans.BusinessContentsMessage.RealValue;
        // A missing or empty body becomes "", so the receiver gets a string in either case.
        var body = bytes == null || bytes.Length == 0 ? "" : Encoding.UTF8.GetString(bytes);
        Call(ref slot, true, d => ((delegateBusinessContents)d)(path, body));
    }

    /// <summary>After <paramref name="timer"/> seconds, a request without overlay held by the client wrapper.</summary>
    public void InternalWebAPI(string URLPath, JsonDictionary? Param, delegateBusinessContents receiver, float timer = 0)
    {
        StartRoutine(InternalWebAPIRoutine(URLPath, Param, receiver, timer));
    }

    private IEnumerator InternalWebAPIRoutine(string path, JsonDictionary? param, delegateBusinessContents receiver, float timer)
    {
        // Waits in real time; zero or a negative timer skips the wait.
        if (timer > 0) yield return new WaitForSecondsRealtime(timer);
        // The wrapper is looked up after the wait, since a reset may have replaced it meanwhile.
        // It also serves as holder, which ties the receiver to the connection and not to a
        // feature. If not connected by then, nothing is sent and the receiver is not called.
        if (qrvHelper != null) ReqBusinessContents(path, param, receiver, qrvHelper, false, false);
    }

    public void TestMoneyMigration() => QRVHandle_0.ReqdMoneyMigration();

    /// <summary>The PC-room check, as a routine on the manager object.</summary>
    public void IsHowPCBang(Action<bool, string> callback) => StartRoutine(PCBangCheck.Run(callback));
}
