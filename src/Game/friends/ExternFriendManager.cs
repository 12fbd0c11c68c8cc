using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.Friends;

/// <summary>A partner friend's reachability.</summary>
public enum eEXTERN_FRIEND_STATE { EXIST = 0, NOT_EXITS_OR_BLOCKED = 1, NOT_ALLOW_MSG = 2 }

/// <summary>The outcome of a help message on the partner platform.</summary>
public enum eGAME_MESSAGE_RESULT { SUCCESS = 0, FAIL = 1, EXCEED_LIMIT = 2, TEMPORARY_ERROR = 3, REJECT = 4, UNKNOWN = 5 }

/// <summary>The outcome of an invitation sent on the partner platform.</summary>
public enum eFRIEND_INVITE_RESULT { SUCCESS = 0, SUCCESS_NO_GIFT = 1, FAIL = 2, EXCEED_LIMIT = 3, ALREADY_INVITE = 4, TEMPORARY_ERROR = 5, REJECT = 6, UNKNOWN = 7 }

/// <summary>Whether a partner invitation candidate can be invited.</summary>
public enum FRIEND_INVITE_STATE { ENABLE = 0, DISABLE = 1, COMPLETE = 2 }

/// <summary>A partner invitation candidate: a partner friend who does not play yet.</summary>
public sealed class ExternFriendInvInfo
{
    /// <summary>The friend's key on the partner platform.</summary>
    public string externKey = "";
    public string nickName = "", imageUrl = "";
    public FRIEND_INVITE_STATE inviteState;
}

/// <summary>What an invitation screen asks of the partner platform: the player's partner record, candidates, sendings.</summary>
public interface IExternInviteSource
{
    bool UseExternFriendManager();
    /// <summary>The player's partner record; nothing answers without a partner.</summary>
    void RequestMe(Action<Platform.Pindu.LoginResponse, bool> callback);
    /// <summary>A page of candidates, appended to the shared invitation list before the receiver hears of it.</summary>
    void RequestInviteFriend(int pageStart, int pageSize, IExternFriend? callBack);
    void SendInviteMessageFortuneShare(long score, ExternFriendInvInfo friendInfo, IExternFriend? callBack);
    void SendInviteMessageFreeRefillChance(ExternFriendInvInfo friendInfo, IExternFriend? callBack) => callBack?.OnExternInviteSend(friendInfo, eFRIEND_INVITE_RESULT.UNKNOWN);
    /// <summary>Whether an invitation through the partner earns a free refill (the messenger partner's edition).</summary>
    bool CanInviteForRefill() => false;
}

/// <summary>What an invitation screen hears from the partner platform.</summary>
public interface IExternFriend
{
    void OnExternRecvInviteFriend(bool hasMoreList);
    void OnExternInviteSend(ExternFriendInvInfo fInfo, eFRIEND_INVITE_RESULT result);
    /// <summary>The list a page of candidates is appended to; none keeps them out of this receiver.</summary>
    List<object>? InviteList => null;
}

/// <summary>
/// The seam to a partner social platform's friends. No edition has one, so every partner operation
/// gives its fixed answer at once (or none), and the two partner caches ("extfriend.db",
/// "extinvite_00.db") are kept only for an implementation that may come.
/// </summary>
public abstract class ExternFriendManager_0<T> : QTL.Singleton<T>, IExternInviteSource where T : ExternFriendManager_0<T>, new()
{
    public const string CacheFileName = "extfriend.db", CacheInvFileName = "extinvite_00.db", OldInvFileName = "extinvite.db";

    public delegate void roomMessageResult(bool success, eINGAME_INVITE_STATE state);
    public delegate void OnExternInviteLink(string link, bool success);
    public delegate void OnGameMessageCallback(eGAME_MESSAGE_RESULT result);

    /// <summary>The partner friends ("list" of the friends cache).</summary>
    public JsonDictionary friendJson { get; private set; } = new();
    /// <summary>The partner account the friends cache belongs to; nothing sets it without a partner.</summary>
    public string currentUserKey = "";
    /// <summary>The invitation keys already sent ("list" of the invitations cache).</summary>
    public JsonDictionary inviteJson { get; private set; } = new();
    public string currentYYYYMM = "";

    public static string CacheFilePath => Path.Combine(CorePaths.DataDirectory, CacheFileName);
    public static string CacheInvFilePath => Path.Combine(CorePaths.DataDirectory, CacheInvFileName);

    /// <summary>After the portal login: the partner caches of this account, when a partner fills them.</summary>
    public override void Initialize()
    {
        ReadCahedList();
        ReadCachedInvList();
    }

    public virtual void SyncQuilnPlus() { }
    /// <summary>
    /// The room's invitation through the partner (the messenger platform's edition): sent, the row keeps
    /// its timer; refused, the row rests busy. Without the partner the row rests busy at once.
    /// </summary>
    public virtual void SendFightRoomMessage(long receiverGSN, string externID, long roomNumber, string extraInfo, roomMessageResult? result)
    {
        if (!OnMessengerPartner)
        {
            result?.Invoke(false, eINGAME_INVITE_STATE.TIMER_BUSY);
            return;
        }
        new Platform.Pindu.PinduHandle().SendRoomMessage(receiverGSN, extraInfo, (sent, _) =>
            result?.Invoke(sent, sent ? eINGAME_INVITE_STATE.TIMER_PUSH : eINGAME_INVITE_STATE.TIMER_BUSY));
    }
    public virtual void SendGiftMessage(string externID) { }
    /// <summary>A help request's message through the messenger partner to the friend who plays as <paramref name="externId"/> (its portal member); elsewhere it fails.</summary>
    public virtual void SendSosMessage(string externId, OnGameMessageCallback? callback)
    {
        if (!OnMessengerPartner)
        {
            callback?.Invoke(eGAME_MESSAGE_RESULT.FAIL);
            return;
        }
        new Platform.Pindu.PinduHandle().SendHelpMessage(externId, SosMessage, (sent, code) => callback?.Invoke(sent ? eGAME_MESSAGE_RESULT.SUCCESS : code switch
        {
            1002 => eGAME_MESSAGE_RESULT.EXCEED_LIMIT,
            -1 => eGAME_MESSAGE_RESULT.TEMPORARY_ERROR,
            Platform.Partner.PartnerPlatform.NoPlatformCode => eGAME_MESSAGE_RESULT.UNKNOWN,
            _ => eGAME_MESSAGE_RESULT.FAIL,
        }));
    }

    public const string SosMessage = "게임 머니가 부족해요. 도와주세요!";
    /// <summary>The fortune share's invitation through the messenger partner, the page's score in its text; elsewhere nobody receives it.</summary>
    public virtual void SendInviteMessageFortuneShare(long score, ExternFriendInvInfo friendInfo, IExternFriend? callBack) =>
        SendGameInvitation(friendInfo, "fortune", string.Format(System.Globalization.CultureInfo.InvariantCulture, FortuneMessage, score), callBack);

    public const string FortuneMessage = "오늘의 운세 점수는 {0}점! 맞고에서 함께 확인해 보세요.";
    /// <summary>The free-refill invitation through the messenger partner; elsewhere there is nobody to invite it to.</summary>
    public virtual void SendInviteMessageFreeRefillChance(ExternFriendInvInfo friendInfo, IExternFriend? callBack)
    {
        if (!OnMessengerPartner)
        {
            callBack?.OnExternInviteSend(friendInfo, eFRIEND_INVITE_RESULT.UNKNOWN);
            return;
        }
        SendGameInvitation(friendInfo, "refill_invite", RefillInviteMessage, callBack);
    }

    public const string RefillInviteMessage = "같이 맞고 한 판 해요! 지금 시작하면 게임 머니를 드려요.";

    /// <summary>The partner's answer to an invitation as the invitation screens read it.</summary>
    public static eFRIEND_INVITE_RESULT InviteResult(bool sent, int code) => sent ? eFRIEND_INVITE_RESULT.SUCCESS : code switch
    {
        1003 => eFRIEND_INVITE_RESULT.ALREADY_INVITE,
        1002 => eFRIEND_INVITE_RESULT.EXCEED_LIMIT,
        -1 => eFRIEND_INVITE_RESULT.TEMPORARY_ERROR,
        Platform.Partner.PartnerPlatform.NoPlatformCode => eFRIEND_INVITE_RESULT.UNKNOWN,
        _ => eFRIEND_INVITE_RESULT.FAIL,
    };

    public virtual bool CanInviteForRefill() => OnMessengerPartner;

    private static bool OnMessengerPartner => QTL_Environment.Instance.isPindu;
    /// <summary>The invitation tab's invitation through the messenger partner.</summary>
    public virtual void SendInviteMessage(ExternFriendInvInfo friendInfo, IExternFriend? callBack) =>
        SendGameInvitation(friendInfo, "invite", RefillInviteMessage, callBack);

    private void SendGameInvitation(ExternFriendInvInfo friendInfo, string kind, string message, IExternFriend? callBack)
    {
        if (!OnMessengerPartner)
        {
            callBack?.OnExternInviteSend(friendInfo, eFRIEND_INVITE_RESULT.UNKNOWN);
            return;
        }
        new Platform.Pindu.PinduHandle().SendMessage(friendInfo.externKey, kind, message, (sent, code) =>
        {
            if (sent) AddInvitedList(friendInfo.externKey);
            callBack?.OnExternInviteSend(friendInfo, InviteResult(sent, code));
        });
    }
    /// <summary>
    /// A page of the messenger partner's friends who do not play, appended to the receiver's list (one
    /// invited this month comes disabled); elsewhere nothing answers.
    /// </summary>
    public virtual void RequestInviteFriend(int pageStart, int pageSize, IExternFriend? callBack)
    {
        if (!OnMessengerPartner || callBack == null) return;
        new Platform.Pindu.PinduHandle().RequestInvitableFriends((friends, ok) =>
        {
            var all = ok ? friends.friendInfoList : [];
            var start = Math.Clamp(pageStart, 0, all.Count);
            var page = all.Skip(start).Take(Math.Max(0, pageSize)).ToList();
            if (callBack.InviteList is { } list)
                foreach (var f in page)
                    list.Add(new ExternFriendInvInfo
                    {
                        externKey = f.uuid, nickName = f.profileNickname, imageUrl = f.profileThumbnailImage,
                        inviteState = CheckInvited(f.uuid) ? FRIEND_INVITE_STATE.DISABLE : FRIEND_INVITE_STATE.ENABLE,
                    });
            callBack.OnExternRecvInviteFriend(pageSize > 0 && start + page.Count < all.Count);
        });
    }
    public virtual void RequestMe(Action<Platform.Pindu.LoginResponse, bool> callback) => new Platform.Pindu.PinduHandle().RequestMe(callback);
    public virtual string ReplaceRealName(string key, string realName) => realName;
    public virtual bool IsExist(string? externID) => true;
    public virtual eEXTERN_FRIEND_STATE GetState(string? externID) => eEXTERN_FRIEND_STATE.EXIST;
    public virtual void CheckMissingFriend(IEnumerable<string> list) { }
    public virtual void GetInviteLink(OnExternInviteLink? action) => action?.Invoke("", false);
    public virtual bool isContactAuthNeed() => false;
    public virtual string ContactAuthNeedMessage() => "";
    /// <summary>The messenger partner supplies invitation candidates; no other edition has one.</summary>
    public virtual bool UseExternFriendManager() => OnMessengerPartner;

    /// <summary>Deletes the invitations file of an older version.</summary>
    public void Reset() => TryDelete(Path.Combine(CorePaths.DataDirectory, OldInvFileName));

    /// <summary>Reads the partner friends cache; one of another partner account deletes both caches.</summary>
    public void ReadCahedList()
    {
        Reset();
        friendJson = new JsonDictionary();
        if (!File.Exists(CacheFilePath)) return;
        if (Json.Deserialize(ExternFriendManager_0.ReadAllText(CacheFilePath)) is not { } doc) return;
        if (doc.GetString("userKey") != currentUserKey)
        {
            TryDelete(CacheFilePath);
            TryDelete(CacheInvFilePath);
            return;
        }
        friendJson = doc.GetDictionary("list") ?? new JsonDictionary();
    }

    public void WriteCachedList() =>
        ExternFriendManager_0.WriteAllText(CacheFilePath, Json.Serialize(new JsonDictionary { ["userKey"] = currentUserKey, ["list"] = friendJson }));

    /// <summary>Reads the sent invitations; the stored month is left to <see cref="CheckYYYYMM"/>.</summary>
    public void ReadCachedInvList()
    {
        currentYYYYMM = GetYYYYMM();
        inviteJson = new JsonDictionary();
        if (!File.Exists(CacheInvFilePath)) return;
        inviteJson = Json.Deserialize(ExternFriendManager_0.ReadAllText(CacheInvFilePath))?.GetDictionary("list") ?? new JsonDictionary();
    }

    public void WriteInvCachedList() =>
        ExternFriendManager_0.WriteAllText(CacheInvFilePath, Json.Serialize(new JsonDictionary { ["YYYYMM"] = currentYYYYMM, ["list"] = inviteJson }));

    public bool CheckInvited(string invKey)
    {
        CheckYYYYMM();
        return inviteJson.HasKey(invKey);
    }

    public void AddInvitedList(string invKey)
    {
        CheckYYYYMM();
        if (!inviteJson.HasKey(invKey)) inviteJson[invKey] = new JsonDictionary();
        WriteInvCachedList();
    }

    public static string GetYYYYMM() => CoreClock.Now.ToString("yyyyMM", CultureInfo.InvariantCulture);

    /// <summary>A partner implementation resets the invitations here when the month changes.</summary>
    protected virtual void CheckYYYYMM() { }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AppLog.Warning("could not delete " + Path.GetFileName(path) + ": " + e.Message);
        }
    }
}

/// <summary>The external-friend manager of every edition: the fixed answers of the base.</summary>
public sealed class ExternFriendManager : ExternFriendManager_0<ExternFriendManager> { }
