/*
 * Gives each feature one object through which to call the web API, send room and friend requests
 * and register for pushed messages, all carried out by QRVManager. A request first checks that the
 * facade is not destroyed and that a manager exists, then has the manager hold the receiver with
 * this facade as its holder, and only then sends. Destroy ends that: awaits are cancelled,
 * receivers dropped and later requests ignored. The static members keep the navigation state
 * shared by all facades and wrap connection control, and QRVConnectionFacade exposes two of them
 * as an instance.
 */
using System.Text;
using Matgo.Core;
using QRV;

namespace Matgo.Game.Platform;

/// <summary>
/// What every feature holds to talk to the platform. The facade is the holder of the receivers it
/// registers, so they live exactly as long as it does: once it is destroyed, late answers are dropped.
/// </summary>
public class QRVHandle_0 : WeakDelegateHolder
{
    public enum eQRV_PAUSE_TYPE { NONE = 0, ALIVE_QN = 1, ALIVE_HOMEKEY = 2, ALIVE_PURCHASE = 3, ALIVE_WEBVIEW = 4 }

    public const string JoinRefusedBy555 = "점검으로 인해 게임방 입장이 제한됩니다.";

    private readonly List<WeakDelegate> delegateList = new();
    private readonly TcsCache tcsCache = new();

    /// <summary>
    /// Read this at each use instead of keeping a copy, since ResetNavigation puts a new facade
    /// here.
    /// </summary>
    public static QRVHandle_0 qrvHandle { get; set; } = new();
    public static string currentSceneName = "";
    /// <summary>
    /// The starting values of these fields are repeated in ResetNavigation; change both together,
    /// or a second run in the same process starts differently from the first.
    /// </summary>
    public static pConst.Move currentScene = pConst.Move.IntroAutoLogin;
    public static pConst.Move prevScene = 0;
    public static SceneGateway m_sceneGateway = new();

    /// <summary>
    /// Static field initialisers run before this body, so the fields already have their starting
    /// values when the reset is registered.
    /// </summary>
    static QRVHandle_0() => ProcessState.Register(ResetNavigation);

    /// <summary>Navigation as at start (a new run in the same process).</summary>
    private static void ResetNavigation()
    {
        currentSceneName = "";
        currentScene = pConst.Move.IntroAutoLogin;
        prevScene = 0;
        m_sceneGateway = new SceneGateway();
        qrvHandle = new QRVHandle_0();
    }

    public bool IsDestroyed { get; private set; }
    public int HeldCount => delegateList.Count;
    public TcsCache Cache => tcsCache;

    /// <summary>
    /// Looked up again at each use, so a facade may exist before the manager does; while there is
    /// none, requests do nothing.
    /// </summary>
    private static QRVManager? Manager => QRVManager.Instance;

    /// <summary>
    /// Adds or removes a receiver on this facade's list. After Destroy an add is ignored, so that a
    /// late registration cannot be kept alive, while a remove stays allowed and finds nothing.
    /// Remove takes out one entry, so a target added twice must be removed twice.
    /// </summary>
    public virtual void delegateHolder(WeakDelegate target, bool isAdd)
    {
        if (isAdd)
        {
            if (!IsDestroyed) delegateList.Add(target);
        }
        else delegateList.Remove(target);
    }

    /// <summary>The screen that owns this facade has gone: outstanding awaits are cancelled and its receivers dropped.</summary>
    public virtual void Destroy()
    {
        // Set before the cancelling, so that code which reacts to a cancelled await and calls back
        // in already finds the facade closed.
        IsDestroyed = true;
        tcsCache.CancelAll();
        delegateList.Clear();
        // Its waiting receivers no longer hold the overlay or run into a time-out.
        LoadingOverlayServices.Current.Refresh();
    }

    // ---- web API -----------------------------------------------------------------------------

    public void ReqBusinessContentsJson(string URLPath, JsonDictionary? jsonParam, QRVManager.delegateBusinessContents receiver,
        bool showLoading = true, bool isNAPI = false)
    {
        // The receiver is not called in this case, so a caller that must learn of the end should
        // use the Task form, which is cancelled instead.
        if (IsDestroyed) return;
        Manager?.ReqBusinessContents(URLPath, jsonParam, receiver, this, showLoading, isNAPI);
    }

    public Task<QRVBuisinessContentsResult> ReqBusinessContentsJsonTask(string URLPath, JsonDictionary? jsonParam,
        bool showLoading = true, bool isNAPI = false)
    {
        // Created before the check below, so that even a destroyed facade has a task to return.
        var tcs = tcsCache.Create();
        if (IsDestroyed)
        {
            // Covers the source created just above, so the caller gets a cancelled task and not
            // one that stays pending.
            tcsCache.CancelAll();
            return tcs.Task;
        }
        // The answer's lambda captures this local and the source, not the facade, which is passed
        // separately as the holder. In the test below, "!= true" treats a missing manager (null)
        // and a refused request (false) alike.
        var cache = tcsCache;
        // A request that is not sent (no manager, not connected) gets no answer: its await ends now, as
        // a cancelled one, instead of holding its caller for ever.
        if (Manager?.ReqBusinessContents(URLPath, jsonParam, (url, json) => cache.RemoveAndSetResult(tcs, new(url, json)),
                this, showLoading, isNAPI) != true)
            cache.RemoveAndCancel(tcs);
        return tcs.Task;
    }

    /// <summary>Asks the server for a page's hash and hands the finished page address to <paramref name="response"/>.</summary>
    public void ReqWebURLWithHashCode(string webURL, Action<string> response)
    {
        // Kept for the answer as well: its Cpa flag decides which address ReadHashAnswer returns.
        var request = new PageHashRequest(webURL);
        ReqBusinessContentsJson(request.Path, request.ToJson(), (_, json) =>
        {
            // Throws on a bad answer, so response is called only with an address that passed the
            // checks.
            var address = ReadHashAnswer(webURL, request.Cpa, json);
            response(address);
        });
    }

    /// <summary>Checks a page-hash answer (each failure is an assert to the lobby) and gives the page address.</summary>
    public static string ReadHashAnswer(string webURL, bool cpa, string json)
    {
        // With cpa false, a result of 1 and a gen_hash.hash of "abc" give SetEventUrl(webURL,
        // "abc"). With cpa true the same hash must still be present, but the address returned is
        // the server's own cpa.url and webURL is not used.
        var popups = StartupServices.Popups;
        var root = Json.Deserialize(json);
        // Never returns normally: it shows the assert and then throws. The string return type only
        // lets the checks below be written as "return Fail(...)".
        string Fail(string code, string text)
        {
            popups.AssertToChannel(code, text);
            throw new StartupAssertException(code, text);
        }
        // Only exactly 1 counts as success; a missing answer and any other result share code HC001
        // with a missing value.
        if (root == null || root.GetLong("result") != 1) return Fail("HC001", "해쉬 응답 value is null");
        var value = root.GetDictionary("value") ?? (JsonDictionary?)null;
        if (value == null) return Fail("HC001", "해쉬 응답 value is null");
        var gen = value.GetDictionary("gen_hash");
        if (gen == null) return Fail("HC002", "해쉬 응답 gen_hash is null");
        var hashText = gen.GetString("hash");
        if (hashText.Length == 0) return Fail("HC003", "해쉬 응답 hash string is \"\"");
        if (!cpa) return QtlUtil.FunctionUtil.SetEventUrl(webURL, hashText);
        var cpaInfo = value.GetDictionary("cpa");
        if (cpaInfo == null) return Fail("HC004", "CPA JsonDicionary is null");
        var url = cpaInfo.GetString("url");
        if (url.Length == 0) return Fail("HC005", "cpa URL string is \"\"");
        return url;
    }

    /// <summary>The money-migration closing call, five seconds later, without overlay.</summary>
    public static void ReqdMoneyMigration()
    {
        // No holder is passed, so this call is not tied to the life of any facade.
        Manager?.InternalWebAPI("user/move_close", null, (_, json) =>
        {
            var root = Json.Deserialize(json);
            // Any positive result is accepted here, unlike the page hash, which needs 1. On
            // failure hci keeps its old value; on success without a value it becomes "".
            if (root != null && root.GetLong("result") > 0)
                GameData.userInfo.hci = root.GetDictionary("value")?.GetString("hci") ?? "";
        }, 5f);
    }

    // ---- platform requests -------------------------------------------------------------------

    public void ReqCategoryList(QRVManager.delegateAnsCategoryList receiver)
    {
        if (IsDestroyed || Manager is not { } m) return;
        // Held before the send, so the receiver is in place whenever the answer comes. The other
        // requests below keep the same order.
        m.HoldCategoryList(receiver, this);
        QRVManager.QRVHelper.Send(new ReqCategoryList());
    }

    /// <summary>
    /// Not subject to RefusedBy555, so a player can still leave a room while joining is barred.
    /// </summary>
    public void ReqLeaveRoom(QRVManager.delegateAnsLeaveRoom receiver)
    {
        if (IsDestroyed || Manager is not { } m) return;
        m.HoldLeaveRoom(receiver, this);
        QRVManager.QRVHelper.Send(new ReqLeaveRoom());
    }

    /// <summary>
    /// Besides answering, this shows the message box. The join methods therefore test it last: a
    /// destroyed facade or a missing manager returns before any box appears. A refused join does
    /// not call its receiver.
    /// </summary>
    private static bool RefusedBy555()
    {
        if (!QRVManager.OnNoticeState555) return false;
        StartupServices.Popups.MessageBox(JoinRefusedBy555, eQTL_POPUP_GOTO.CHANNEL);
        return true;
    }

    /// <summary>
    /// A null userInfo or roomOption is sent as zero bytes, while searchOption is passed on
    /// unchanged as a string. All three join requests go through HoldJoinRoom and so report through
    /// the same kind of receiver.
    /// </summary>
    public void ReqRandomJoinRoom(int caregoryID, string userInfo, string searchOption, string roomOption, bool autoCreate,
        QRVManager.delegateAnsJoinRoom receiver)
    {
        if (IsDestroyed || Manager is not { } m || RefusedBy555()) return;
        m.HoldJoinRoom(receiver, this);
        QRVManager.QRVHelper.Send(new ReqRandomJoinRoom
        {
            CategoryID = caregoryID, UserInfo = Encoding.UTF8.GetBytes(userInfo ?? ""), SearchCondition = searchOption,
            RoomOption = Encoding.UTF8.GetBytes(roomOption ?? ""), AutoCreate = autoCreate,
        });
    }

    public void ReqCreateAndJoinRoom(int caregoryID, string userInfo, string roomOption, QRVManager.delegateAnsJoinRoom receiver)
    {
        if (IsDestroyed || Manager is not { } m || RefusedBy555()) return;
        m.HoldJoinRoom(receiver, this);
        QRVManager.QRVHelper.Send(new ReqCreateAndJoinRoom
        {
            CategoryID = caregoryID, UserInfo = Encoding.UTF8.GetBytes(userInfo ?? ""), RoomOption = Encoding.UTF8.GetBytes(roomOption ?? ""),
        });
    }

    /// <summary>
    /// The room is already known, so no category, search or room option is sent.
    /// </summary>
    public void ReqJoinRoom(long roomID, string userInfo, QRVManager.delegateAnsJoinRoom receiver)
    {
        if (IsDestroyed || Manager is not { } m || RefusedBy555()) return;
        m.HoldJoinRoom(receiver, this);
        QRVManager.QRVHelper.Send(new ReqJoinRoom { RoomID = roomID, UserInfo = Encoding.UTF8.GetBytes(userInfo ?? "") });
    }

    /// <summary>
    /// Has no RefusedBy555 check, so rooms can be searched while entering them is barred.
    /// </summary>
    public void ReqSearchRoom(int caregoryID, int maxRoomCount, string searchOption, QRVManager.delegateAnsSearchRoom receiver)
    {
        if (IsDestroyed || Manager is not { } m) return;
        m.HoldSearchRoom(receiver, this);
        QRVManager.QRVHelper.Send(new ReqSearchRoom { MaxRoomCount = maxRoomCount, SearchCondition = searchOption, CategoryID = caregoryID });
    }

    /// <summary>The time-out runs, but the overlay never shows, whatever <paramref name="showLoading"/> says.</summary>
    public void ReqAddFriends(List<GSN> list, QRVManager.delegateAnsAddFriends receiver, bool showLoading = true)
    {
        if (IsDestroyed || Manager is not { } m) return;
        m.HoldAddFriends(receiver, this);
        QRVManager.QRVHelper.Send(new ReqAddFriends { Gsns = list });
    }

    public void ReqFriendsLocations(QRVManager.delegateAnsFriendsLocations receiver, bool showLoading = true)
    {
        if (IsDestroyed || Manager is not { } m) return;
        // Passes showLoading on, unlike ReqAddFriends, so here the caller's choice reaches the
        // manager.
        m.HoldFriendsLocations(receiver, this, showLoading);
        QRVManager.QRVHelper.Send(new ReqFriendLocations());
    }

    /// <summary>
    /// Sends nothing; it only has the manager hold the receiver. Without a manager the registration
    /// is skipped and not tried again later, so call this once the manager exists. The three
    /// methods below work the same way.
    /// </summary>
    public void RegistRoomContents(QRVManager.delegateRoomContents receiver)
    {
        if (!IsDestroyed) Manager?.HoldRoomContents(receiver, this);
    }

    public void RegistNotify(QRVManager.delegateNotify receiver)
    {
        if (!IsDestroyed) Manager?.HoldNotify(receiver, this);
    }

    public void RegistForwardFromUser(QRVManager.delegateForwardFromUser receiver)
    {
        if (!IsDestroyed) Manager?.HoldForwardFromUser(receiver, this);
    }

    public void RegistForwardFromDiy(QRVManager.delegateForwardFromObject receiver)
    {
        if (!IsDestroyed) Manager?.HoldForwardFromDiy(receiver, this);
    }

    // ---- statics -----------------------------------------------------------------------------

    public static bool IsConnected => QRVManager.HasHelper && QRVManager.QRVHelper.IsConnected;

    /// <summary>
    /// Goes straight to the helper without the IsConnected test that Pause and Resume make, so the
    /// caller should check the connection first.
    /// </summary>
    public static void SendRoomContants(byte[] buffer) =>
        QRVManager.QRVHelper.Send(new ForwardToRoomContents { ContentsMessage = buffer });

    /// <summary>
    /// Reaches one player: the destination pairs the User object type with the player's GSN, where
    /// SendRoomContants addresses the room.
    /// </summary>
    public static void SendClientContants(GSN targetGsn, QRV.Buffer buffer) =>
        QRVManager.QRVHelper.Send(new ForwardToObject { Destination = new ObjectId(ObjectType.User, targetGsn), Message = buffer });

    public static void SetPopEvent(bool enable) => QRVManager.SetPopEvent(enable);

    public static void Pause(eQRV_PAUSE_TYPE pauseType)
    {
        if (IsConnected) Manager?.Pause(pauseType);
    }

    public static void Resume()
    {
        if (IsConnected) Manager?.Resume();
    }

    /// <summary>
    /// Does nothing when not connected, so a repeated call is harmless once the connection is down.
    /// </summary>
    public static void Disconnect()
    {
        if (IsConnected) Manager?.ResetQRV();
    }

    /// <summary>
    /// Reads the same flag as RefusedBy555 but shows no message, for callers that only need the
    /// state.
    /// </summary>
    public static bool CheckQVSState555() => QRVManager.OnNoticeState555;

    public static string GetCurrentSceneName() => currentSceneName;
    public static pConst.Move GetCurrentSceneType() => currentScene;
    public static pConst.Move GetPrevSceneType() => prevScene;
    public static SceneGateway sceneGateway => m_sceneGateway;

    /// <summary>The menu's name when the target is under maintenance, else "".</summary>
    public static string IsCheckMenu(pConst.Move target) => GameData.gameInfo.GetCheckMenu(target) ?? "";
}

/// <summary>The facade as the core library reaches it.</summary>
public sealed class QRVConnectionFacade : IConnectionFacade
{
    /// <summary>
    /// Holds no state of its own, so every instance reports and controls the one shared connection.
    /// </summary>
    public bool IsConnected => QRVHandle_0.IsConnected;
    public void Disconnect() => QRVHandle_0.Disconnect();
}
