/*
 * Carries friend-fight invitations in both directions and holds at most one received invitation in
 * currentInviter, whose sender of 0 means that none is held. Initialize must run first, since it
 * registers RecvForwardFromUser for incoming messages. From there OnFriendFight picks by command:
 * an invitation is refused by an automatic reply or kept and shown as a toast, and OnToast then
 * accepts or answers it. Outgoing messages are built as FriendFightData and pass through Send,
 * which wraps them and calls sendToUser.
 */
using System.Globalization;
using System.Text;
using Matgo.Core;

namespace Matgo.Game.Friends;

/// <summary>
/// Friend-fight invitations between clients, carried as user-contents messages
/// ({"msg_type": 10, "msg_body": …}) through the gateway. The invited side weighs each invitation at
/// once (scene, sanctions, money range) and answers it, or shows the invitation toast for 30 seconds;
/// the inviting side sends invitations and withdrawals and hands every answer to the table's invite panel.
/// </summary>
public abstract class QRVUserContentsManager_0<T> : QTL.Singleton<T> where T : QRVUserContentsManager_0<T>, new()
{
    public const string KEY_USER_MESSAGE_TYPE = "msg_type", KEY_USER_MESSAGE_BODY = "msg_body";
    public const int FRIEND_FIGHT = 10;
    public const float ToastSeconds = 30f;

    public QRVHandle? qrvHandle;
    /// <summary>
    /// One object for the manager's whole life: Keep overwrites its fields and Clean zeroes only
    /// the sender, so the other fields still hold old values while IsEmpty is true.
    /// </summary>
    public FriendFightData currentInviter { get; } = new();

    /// <summary>Where messages go: the platform's forward to the user object of the GSN.</summary>
    public Action<long, byte[]> sendToUser = (gsn, bytes) =>
    {
        // Without a connection the message is dropped here; it is not queued and the caller is not
        // told.
        if (QRVHandle_0.IsConnected) QRVHandle_0.SendClientContants(new QRV.GSN(gsn), bytes);
    };

    protected static long MyGsn => GameData.userInfo.gsn;

    public override void Initialize()
    {
        qrvHandle ??= new QRVHandle();
        qrvHandle.RegistForwardFromUser(RecvForwardFromUser);
        currentInviter.Clean();
    }

    /// <summary>
    /// True lets a newer invitation push out the one held; false keeps the held one and answers the
    /// newcomer as busy.
    /// </summary>
    public abstract bool DeferExistingInvite();
    public abstract void ShowSmallToast(string nickName, string reason, float delay);
    public abstract bool IsEnableInviteScene();
    public abstract string GetGameTypeName();
    public abstract bool IsMiniGameScene();
    public abstract void TryGoInviteRoom();
    public abstract void SendCommandToInGame(eFRIEND_FIGHT_COMMAND command, long sender, int key, long roomID);

    /// <summary>A message from another client; one whose "sender" is not the envelope's source is dropped.</summary>
    public void RecvForwardFromUser(QRV.Buffer message, long sourceGsn)
    {
        JsonDictionary? doc;
        try
        {
            doc = message.RealValue is { } bytes ? Json.Deserialize(Encoding.UTF8.GetString(bytes)) : null;
        }
        catch (Exception e) when (e is DecoderFallbackException or ArgumentException)
        {
            doc = null;
        }
        if (doc == null || doc.GetLong(KEY_USER_MESSAGE_TYPE) != FRIEND_FIGHT || doc.GetDictionary(KEY_USER_MESSAGE_BODY) is not { } body) return;
        var data = FriendFightData.ExtractJson(body);
        // A missing or non-numeric sender reads as 0 and ends here: "123" gives 123, "abc" gives
        // 0.
        if (data.IsEmpty()) return;
        // Replies go to data.sender and withdrawals are matched on it, so past this point it has
        // to equal the envelope's source.
        if (data.sender != sourceGsn)
        {
            AppLog.Warning($"friend-fight message {(int)data.command} names sender {data.sender} but came from {sourceGsn}; dropped");
            return;
        }
        OnFriendFight(data);
    }

    public void OnFriendFight(FriendFightData data)
    {
        switch (data.command)
        {
            case eFRIEND_FIGHT_COMMAND.INVITE: OnInvite(data); break;
            case eFRIEND_FIGHT_COMMAND.INVITE_CANCEL:
                // Sender and key must both match, so a late withdrawal of an earlier invitation
                // leaves a newer one alone: with key 7 held, a cancel for key 6 does nothing. The
                // room is not compared because a cancel carries none.
                if (!currentInviter.IsEmpty() && currentInviter.sender == data.sender && currentInviter.key == data.key)
                {
                    currentInviter.Clean();
                    SmallToastItemFriend_0.RemoveFriendToast();
                }
                break;
            case eFRIEND_FIGHT_COMMAND.REJECT or eFRIEND_FIGHT_COMMAND.MIN_MONEY or eFRIEND_FIGHT_COMMAND.MAX_MONEY
                or eFRIEND_FIGHT_COMMAND.AUTO_BUSY or eFRIEND_FIGHT_COMMAND.AUTO_NOWAY:
                if (QRVHandle.IsInGame()) SendCommandToInGame(data.command, data.sender, data.key, data.roomID);
                break;
            case eFRIEND_FIGHT_COMMAND.REFLASH:
                // Only the stored flag is set; the friend manager reads it when its instance is
                // created, so a list already in memory is not marked dirty by this.
                UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_FRIENDMANAGER_DIRTY, true);
                break;
        }
    }

    private void OnInvite(FriendFightData data)
    {
        if (!currentInviter.IsEmpty() && DeferExistingInvite())
        {
            SmallToastItemFriend_0.RemoveFriendToast();
            // A repeat for the same target and room replaces the old invitation without a busy
            // answer; a different room or target releases the earlier inviter first.
            if (currentInviter.targetGSN != data.targetGSN || currentInviter.roomID != data.roomID)
                FriendFightSendReply(eFRIEND_FIGHT_COMMAND.AUTO_BUSY, currentInviter);
            currentInviter.Clean();
        }
        if (!currentInviter.IsEmpty() || !IsEnableInviteScene())
        {
            ShowSmallToast(data.nickName, IsMiniGameScene() ? "구슬월드 이용 중" : "", 0);
            FriendFightSendReply(eFRIEND_FIGHT_COMMAND.AUTO_BUSY, data);
            return;
        }
        var sanction = GameData.dMoneyInfo;
        // These flags stop only invitations played for money; a marble invitation goes straight to
        // the range check.
        if (!data.useMarble && (sanction.isShowPop || sanction.showPlayTimePop))
        {
            Refuse(eFRIEND_FIGHT_COMMAND.AUTO_NOWAY, "손실한도 초과 제재 중", data);
            return;
        }
        long have = data.useMarble ? GameData.assetInfo.marbleCnt : GameData.assetInfo.currMoney;
        if (have < data.minMoney)
        {
            Refuse(eFRIEND_FIGHT_COMMAND.MIN_MONEY, "게임방 입장 머니 부족", data);
            return;
        }
        // The range includes the minimum but not the maximum: with limits 1000 and 5000, a balance
        // of 1000 or 4999 passes and 5000 is refused. A missing maxMoney reads as 0, so any
        // balance from 0 up is refused here.
        if (have >= data.maxMoney)
        {
            Refuse(eFRIEND_FIGHT_COMMAND.MAX_MONEY, "게임방 입장 머니 초과", data);
            return;
        }
        // Must come before the toast: GetGameTypeName reads currentInviter.gameType, and OnToast
        // ignores an answer while no invitation is held.
        Keep(data);
        SmallToastItemFriend_0.Push(GetGameTypeName(), data.roomID, data.profileURL, data.nickName, data.channelName, OnToast, ToastSeconds);
    }

    private void Refuse(eFRIEND_FIGHT_COMMAND command, string reason, FriendFightData data)
    {
        ShowSmallToast(data.nickName, reason, 0);
        FriendFightSendReply(command, data);
    }

    /// <summary>
    /// Copies field by field because currentInviter is never replaced. A field added to
    /// FriendFightData must be added here too, whereas Copy picks it up by itself.
    /// </summary>
    private void Keep(FriendFightData data)
    {
        var c = currentInviter;
        (c.command, c.sender, c.key, c.roomID, c.nickName) = (data.command, data.sender, data.key, data.roomID, data.nickName);
        (c.minMoney, c.maxMoney, c.useMarble, c.gameType) = (data.minMoney, data.maxMoney, data.useMarble, data.gameType);
        (c.profileURL, c.channelName, c.targetGSN) = (data.profileURL, data.channelName, data.targetGSN);
    }

    /// <summary>The invitation toast's answer while the invitation is still current.</summary>
    public void OnToast(SmallToastCloseType type)
    {
        if (currentInviter.IsEmpty()) return;
        switch (type)
        {
            // Accepting leaves the invitation in currentInviter, unlike the two answers below,
            // which drop it.
            case SmallToastCloseType.OK: FriendInviteJoinRoomCheck(); break;
            case SmallToastCloseType.CANCEL: FriendFightSend(eFRIEND_FIGHT_COMMAND.REJECT); break;
            case SmallToastCloseType.TIMEOUT: FriendFightSend(eFRIEND_FIGHT_COMMAND.AUTO_BUSY); break;
        }
    }

    public virtual void FriendInviteJoinRoomCheck()
    {
        if (GameData.userInfo.IsPersonCert() || QRVHandle.IsInGame())
        {
            FriendInviteGotoInGame();
            return;
        }
        // Sends busy and drops the invitation before the popup opens, so completing the
        // certification does not resume this join.
        FriendFightSend(eFRIEND_FIGHT_COMMAND.AUTO_BUSY);
        GlobalPopup_0.OpenFriendCertPopup(null);
    }

    public void FriendInviteGotoInGame()
    {
        if (QRVHandle.IsInGame()) TryGoInviteRoom();
        else QRVHandle.ChangeScene(pConst.Move.Loading_InGameInvite);
    }

    /// <summary>Answers the current invitation with the command and drops it; nothing when none is current.</summary>
    public void FriendFightSend(eFRIEND_FIGHT_COMMAND command)
    {
        if (currentInviter.IsEmpty()) return;
        // The copy is needed because Clean zeroes the sender, which is the reply's address; Send
        // would discard a message to 0.
        var held = currentInviter.Copy();
        currentInviter.Clean();
        FriendFightSendReply(command, held);
    }

    /// <summary>An answer goes to the message's sender, with the player as sender and the message's key and room.</summary>
    public void FriendFightSendReply(eFRIEND_FIGHT_COMMAND command, FriendFightData data)
    {
        var to = data.sender;
        var reply = new FriendFightData { command = command, sender = MyGsn, key = data.key, roomID = data.roomID };
        Send(to, reply);
    }

    public void FriendFightSendInvite(long targetGsn, long roomID, bool useMarble, string channelName, int key) =>
        Send(targetGsn, MakeInviteDataGame(roomID, useMarble, channelName, key, targetGsn));

    /// <summary>
    /// Returns the bare message body without the msg_type envelope, the form ParseExtraInfo reads
    /// back.
    /// </summary>
    public JsonDictionary FriendFightPushInvite(long targetGsn, long roomID, bool useMarble, string channelName, int key) =>
        MakeInviteDataGame(roomID, useMarble, channelName, key, targetGsn).MakeJson();

    /// <summary>
    /// The key must be the one sent with the invitation, since the receiver finds it by sender and
    /// key.
    /// </summary>
    public void FriendFightSendInviteCancel(long targetGsn, int key) =>
        Send(targetGsn, new FriendFightData { command = eFRIEND_FIGHT_COMMAND.INVITE_CANCEL, sender = MyGsn, key = key });

    /// <summary>
    /// Money limits and game type come from the category current at the time of the call, not from
    /// the room id.
    /// </summary>
    public virtual FriendFightData MakeInviteDataGame(long roomID, bool useMarble, string channelName, int key, long targetGsn)
    {
        var c = GameData.categoryInfo;
        return new FriendFightData
        {
            command = eFRIEND_FIGHT_COMMAND.INVITE, sender = MyGsn, key = key, roomID = roomID,
            nickName = GameData.userInfo.nickNameFull, profileURL = GameData.userInfo.profileUrl,
            minMoney = c.joinMinMoney, maxMoney = c.joinMaxMoney, gameType = (int)c.gameType,
            useMarble = useMarble, channelName = channelName, targetGSN = targetGsn,
        };
    }

    private void Send(long to, FriendFightData data)
    {
        if (to == 0) return;
        var envelope = new JsonDictionary { [KEY_USER_MESSAGE_TYPE] = (long)FRIEND_FIGHT, [KEY_USER_MESSAGE_BODY] = data.MakeJson() };
        sendToUser(to, Encoding.UTF8.GetBytes(Json.Serialize(envelope)));
    }

    /// <summary>Keeps an invitation from a push's extra text as the current one; false for text that is no invitation.</summary>
    public bool ParseExtraInfo(string? extraInfo)
    {
        if (Json.Deserialize(extraInfo) is not { } doc) return false;
        var data = FriendFightData.ExtractJson(doc);
        if (data.IsEmpty()) return false;
        Keep(data);
        return true;
    }

    /// <summary>
    /// Hands out the live object, so a later Clean or Keep changes what the caller holds; use Copy
    /// to keep the values.
    /// </summary>
    public FriendFightData GetFriendFightData() => currentInviter;

    /// <summary>An invitation current where none is taken goes, with its toast.</summary>
    public void CheckInvitedState()
    {
        // No answer is sent to the inviter. In QRVUserContentsManager the Loading_InGameInvite
        // scene takes no invitations either, so a call during that scene also drops an accepted
        // one.
        if (currentInviter.IsEmpty() || IsEnableInviteScene()) return;
        currentInviter.Clean();
        SmallToastItemFriend_0.RemoveFriendToast();
    }

    protected static string N(long n) => n.ToString(CultureInfo.InvariantCulture);
}
