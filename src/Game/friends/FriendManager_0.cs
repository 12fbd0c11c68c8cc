using System.Globalization;
using Matgo.Core;
using Matgo.RoomProtocol;

namespace Matgo.Game.Friends;

/// <summary>The outcome of the last friend-list refresh.</summary>
public enum FRIEND_ERROR { None = 0, Busy = 1, QuilnUnknown = 2, QuilnNoAgreement = 3, QrvBusy = 4, QrvError = 5, QrvDisconnect = 6 }

/// <summary>A friend's presence.</summary>
public enum FRIEND_STATE { OnLine = 0, OnLineInRoom = 1, OffLine = 2 }

/// <summary>Whether the list must be fetched.</summary>
public enum FRIEND_DIRTY { Clean = 0, Dirty = 1, Updated = 2 }

/// <summary>Receives the manager's live map (read only) and the outcome.</summary>
public delegate void OnRecvFriendDictionary(Dictionary<long, friendInfo> friendDic, FRIEND_ERROR error);

/// <summary>
/// The player's portal friends for the whole run: read from "friend.db" when first used, fetched
/// from the portal when marked dirty and written back, with each friend's presence from the
/// platform's friends service. Everything runs on the main thread.
/// </summary>
public abstract class FriendManager_0<T> : QTL.Singleton<T> where T : FriendManager_0<T>, new()
{
    public const string FileName = "friend.db";
    public const string FriendsAllPath = "/apps/{0}/friendsAll";
    public const string NewFriendNickname = "새로운 친구";
    /// <summary>Least distance between two presence requests, in units of the yyyyMMddHHmmss number.</summary>
    public const long friendStateList_RefreshTime = 5;
    /// <summary>Far above a thousand friends' bytes; a bigger file reads as broken.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    public FriendInfoFile friendList = new() { Data = new Dictionary<long, friendInfo>() };
    public FRIEND_ERROR friendError = FRIEND_ERROR.None;
    public FRIEND_DIRTY friendDirty = FRIEND_DIRTY.Dirty;
    public readonly Dictionary<long, FRIEND_STATE> friendStateList = new();
    public bool updated;
    public long refreshTime;
    public bool updateShowLoading = true;
    private OnRecvFriendDictionary? OnCallBack;

    private static IFriendRequests Requests => FriendServices.Requests;

    public Dictionary<long, friendInfo> Map => friendList.Data ??= new Dictionary<long, friendInfo>();

    public static string FriendDBPath() => Path.Combine(CorePaths.DataDirectory, FileName);

    private static long MyGsn => GameData.userInfo.gsn;

    protected override void OnCreateInstance()
    {
        friendList.Data = new Dictionary<long, friendInfo>();
        friendDirty = FRIEND_DIRTY.Clean;
        var me = MyGsn;
        var path = FriendDBPath();
        if (!File.Exists(path))
        {
            Reown(me);
            return;
        }
        var read = FriendFileCodec.TryDecode(ExternFriendManager_0.ReadAllBytes(path));
        if (read == null)
        {
            AppLog.Warning(FileName + " could not be read; the friend list is fetched again");
            Reown(me);
            return;
        }
        friendList = read;
        if (friendList.Gsn != me)
        {
            Reown(me);
            return;
        }
        if (!UserDefault.GetBool(UserDefault.eKEY_BOOL.IS_FRIENDMANAGER_DIRTY)) return;
        friendList.Gsn = me;
        friendDirty = FRIEND_DIRTY.Dirty;
    }

    private void Reown(long me)
    {
        friendList.Data = new Dictionary<long, friendInfo>();
        friendList.Gsn = me;
        friendDirty = FRIEND_DIRTY.Dirty;
    }

    /// <summary>Keeps the callback (dropping one still pending) and refreshes; answers at once when nothing is awaited.</summary>
    public void ReqFriendList(OnRecvFriendDictionary? OnFunc, bool showLoading, bool needUpdateState)
    {
        OnCallBack = OnFunc;
        if (!UpdateFriend(needUpdateState, showLoading)) OnFunc?.Invoke(Map, friendError);
    }

    /// <summary>True when an answer is pending.</summary>
    public bool UpdateFriend(bool pNeedUpdateState, bool showLoading)
    {
        updateShowLoading = showLoading;
        if (friendList.Gsn != MyGsn)
        {
            Reown(MyGsn);
            updated = false;
        }
        if (friendError is FRIEND_ERROR.Busy or FRIEND_ERROR.QrvBusy) return true;
        if (friendDirty == FRIEND_DIRTY.Dirty && !updated)
        {
            updated = true;
            friendError = FRIEND_ERROR.Busy;
            var path = string.Format(CultureInfo.InvariantCulture, FriendsAllPath, QTL_Environment.InfoQNID);
            Requests.ReqPortal(path, "", (json, ok) => OnRecvFriendList(json, ok, pNeedUpdateState));
            friendDirty = FRIEND_DIRTY.Updated;
            return true;
        }
        if (friendDirty == FRIEND_DIRTY.Dirty && !pNeedUpdateState)
        {
            friendError = FRIEND_ERROR.None;
            return false;
        }
        return pNeedUpdateState && UpdateFriendState(false);
    }

    /// <summary>Unforced, a clean list becomes dirty; forced, the list is fetched again whatever happened this run.</summary>
    public void SetFriendDirty(bool pForced)
    {
        if (pForced)
        {
            friendDirty = FRIEND_DIRTY.Dirty;
            updated = false;
        }
        else if (friendDirty == FRIEND_DIRTY.Clean)
        {
            friendDirty = FRIEND_DIRTY.Dirty;
        }
    }

    /// <summary>The intro's static data arrived: presence forgotten, the list taken as it is.</summary>
    public static void ClearFriendState()
    {
        if (!IsActive) return;
        var m = Instance;
        m.friendStateList.Clear();
        m.friendDirty = FRIEND_DIRTY.Clean;
        m.friendError = FRIEND_ERROR.None;
    }

    public FRIEND_ERROR GetFriendListState() => friendError;

    public void OnRecvFriendList(string json, bool success, bool needUpdateState)
    {
        if (!success)
        {
            // Stays Busy until the intro clears it: the portal error leads there.
            Requests.ShowPortalError(json);
            return;
        }
        var doc = Json.Deserialize(json);
        if (doc == null) { Requests.Abort("FM0001", false); return; }
        if (doc.GetLong("response_code") != 0) { Requests.Abort("FM0002", true); return; }
        var value = doc.GetDictionary("value");
        if (value == null) { Requests.Abort("FM0003", true); return; }
        var list = value.GetList("list");
        if (list == null) { Requests.Abort("FM0004", true); return; }

        friendError = FRIEND_ERROR.None;
        var map = Map;
        foreach (var f in map.Values) f.Check = true;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not { } e) continue;
            var info = new friendInfo
            {
                Gsn = e.GetLong("member_id"),
                ProfileURL = e.GetString("profile_img_url"),
                NickName = e.GetString("nickname"),
                RealName = e.GetString("feeling"),
                Login_dt = e.GetLong("recent_login_dt"),
                Accept_cd = e.GetString("friend_accept_cd"),
                Email = e.GetString("email"),
            };
            if (!ExternFriendManager.Instance.IsExist(info.Email)) continue;
            info.Check = false;
            map[info.Gsn] = info;
        }
        foreach (var gone in map.Where(p => p.Value.Check).Select(p => p.Key).ToList()) map.Remove(gone);
        if (map.Count == 0 && value.GetString("phone_auth_cd") is "DEL" or "BLIND") friendError = FRIEND_ERROR.QuilnNoAgreement;
        WriteFile();
        if (needUpdateState && !UpdateFriendState(false)) OnCallBackFriend();
    }

    /// <summary>Writes the list now; the dirty mark is cleared only once the file is stored.</summary>
    public void WriteFile()
    {
        var bytes = FriendFileCodec.Encode(friendList);
        QTL.Dispatcher.InvokeAsync(() =>
        {
            if (!ExternFriendManager_0.WriteAllBytes(FriendDBPath(), bytes)) return;
            if (!UserDefault.GetBool(UserDefault.eKEY_BOOL.IS_FRIENDMANAGER_DIRTY)) return;
            UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_FRIENDMANAGER_DIRTY, false);
            UserDefault.Save();
        });
    }

    /// <summary>Asks for the friends' presence; true when an answer is pending. <paramref name="pForced"/> has no effect.</summary>
    public bool UpdateFriendState(bool pForced)
    {
        var map = Map;
        if (map.Count == 0)
        {
            friendStateList.Clear();
            return false;
        }
        long now = QtlUtil.FunctionUtil.GetDateTime("yyyyMMddHHmmss");
        // Compared as numbers: 5 seconds within a minute, any later time across its boundary.
        if (now - refreshTime < friendStateList_RefreshTime) return false;
        refreshTime = now;
        friendError = FRIEND_ERROR.QrvBusy;
        var fresh = new List<long>();
        foreach (var gsn in map.Keys)
        {
            if (!friendStateList.ContainsKey(gsn)) fresh.Add(gsn);
            friendStateList[gsn] = FRIEND_STATE.OffLine;
        }
        if (!Requests.IsConnected)
        {
            friendError = FRIEND_ERROR.QrvDisconnect;
            OnCallBackFriend();
            return true;
        }
        if (fresh.Count > 0) Requests.ReqAddFriends(fresh, ResponseAddFriends, updateShowLoading);
        else Requests.ReqFriendsLocations(ResponseFriendsLocations, updateShowLoading);
        return true;
    }

    public void ResponseAddFriends(int result)
    {
        if (result != 0)
        {
            friendError = FRIEND_ERROR.QrvError;
            OnCallBackFriend();
            return;
        }
        if (Requests.IsConnected)
        {
            Requests.ReqFriendsLocations(ResponseFriendsLocations, updateShowLoading);
            return;
        }
        friendError = FRIEND_ERROR.QrvDisconnect;
        OnCallBackFriend();
    }

    /// <summary>The online friends by number, true for those in a room; the others stay offline.</summary>
    public void ResponseFriendsLocations(IReadOnlyDictionary<long, bool> inRoomByGsn)
    {
        foreach (var (gsn, inRoom) in inRoomByGsn)
            friendStateList[gsn] = inRoom ? FRIEND_STATE.OnLineInRoom : FRIEND_STATE.OnLine;
        friendError = FRIEND_ERROR.None;
        OnCallBackFriend();
    }

    private void OnCallBackFriend()
    {
        var cb = OnCallBack;
        if (cb == null) return;
        OnCallBack = null;
        cb(Map, friendError);
    }

    /// <summary>The player added, accepted or unblocked a friend: kept in memory, the file left to the next fetch.</summary>
    public void AddFriend(long pGsn, string? pNickName, string? profileURL)
    {
        Map[pGsn] = new friendInfo
        {
            Gsn = pGsn,
            NickName = string.IsNullOrEmpty(pNickName) ? NewFriendNickname : pNickName,
            RealName = "",
            Check = false,
            ProfileURL = profileURL ?? "",
        };
        Requests.RemoveProfile(pGsn);
        UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_FRIENDMANAGER_DIRTY, true);
    }

    public void RemoveFriend(long pGsn)
    {
        Map.Remove(pGsn);
        Requests.RemoveProfile(pGsn);
        UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_FRIENDMANAGER_DIRTY, true);
    }

    public int GetFriendCount() => Map.Count;
    public bool IsFriend(long pGsn) => Map.ContainsKey(pGsn);
    public FRIEND_STATE GetFriendState(long pGsn) => friendStateList.TryGetValue(pGsn, out var s) ? s : FRIEND_STATE.OffLine;
    public virtual int GetFriendCountMax() => 1000;
    public virtual bool useRecommendFriend() => false;
    public virtual bool canBlockFriend() => false;

    /// <summary>The cache file as it reads now and the live list, for diagnostics.</summary>
    public static JsonDictionary Snapshot()
    {
        var path = FriendDBPath();
        var file = File.Exists(path) ? FriendFileCodec.TryDecode(ExternFriendManager_0.ReadAllBytes(path)) : null;
        var snapshot = new JsonDictionary { ["file"] = Shape(file) };
        if (File.Exists(path))
            ((JsonDictionary)snapshot["file"]!)["last_write"] = File.GetLastWriteTime(path).ToString("yyyy.MM.dd HH:mm", CultureInfo.InvariantCulture);
        if (IsActive)
        {
            var memory = Shape(Instance.friendList);
            memory["friend_dirty"] = Instance.friendDirty.ToString();
            memory["freind_error"] = Instance.friendError.ToString();
            snapshot["memory"] = memory;
        }
        snapshot["userdefault_dirty"] = UserDefault.GetBool(UserDefault.eKEY_BOOL.IS_FRIENDMANAGER_DIRTY);
        return snapshot;
    }

    public static void Log() => _ = Json.Serialize(Snapshot());

    private static JsonDictionary Shape(FriendInfoFile? f)
    {
        var data = new JsonDictionary();
        if (f?.Data != null)
            foreach (var (gsn, info) in f.Data)
                data[gsn.ToString(CultureInfo.InvariantCulture)] = new JsonDictionary { ["NickName"] = info?.NickName ?? "" };
        return new JsonDictionary { ["Gsn"] = f?.Gsn ?? 0, ["Data"] = data };
    }
}

/// <summary>The friend manager of every edition: recommendations for members off the partner edition, blocking off it.</summary>
public sealed class FriendManager : FriendManager_0<FriendManager>
{
    // The login makes the list; a read that made the manager would pass for the login's list, and the
    // table's profiles would then ask the portal for a list no login made.
    /// <summary>The manager a login made, or null: reading through it never makes one.</summary>
    public static FriendManager? Listed => IsActive ? Instance : null;

    public override bool useRecommendFriend() =>
        QTL_Environment_0.Instance.storeType != eSTORE_TYPE.GOOGLE_PINDU && !GameData.userInfo.isAnonymous;

    public override bool canBlockFriend() => QTL_Environment_0.Instance.storeType != eSTORE_TYPE.GOOGLE_PINDU;
}
