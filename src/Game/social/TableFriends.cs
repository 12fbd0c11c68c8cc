/*
 * Adapts the table's friend interface to the friend manager, the portal, the web API and the
 * recent player list, keeping only two handles, each made at first use. IsFriend, GetFriendCount
 * and OnlineState read FriendManager.Listed and fall back to false, 0 or OFF when there is no
 * list. Changes and list requests go to FriendManager.Instance. Requests answer later through the
 * delegate they were given, with the JSON already reduced to simple flags where the table needs
 * only those.
 */
using System.Globalization;
using Matgo.Core;
using Matgo.Game.Portal;
using Matgo.RoomProtocol;

namespace Matgo.Game.Social;

/// <summary>
/// What the table has of the friends part: the friend manager's list, the portal's one-way friend
/// request, the recent players and the invite list's requests.
/// </summary>
public sealed class TableFriends : IInGameFriends
{
    private QNHandle? qnHandle;
    private QRVHandle? qrvHandle;

    /// <summary>
    /// Comparing with true turns the null of a missing list into false.
    /// </summary>
    public bool IsFriend(long gsn) => FriendManager.Listed?.IsFriend(gsn) == true;

    public int GetFriendCount() => FriendManager.Listed?.GetFriendCount() ?? 0;

    public int GetFriendCountMax() => FriendManager.Instance.GetFriendCountMax();

    /// <summary>
    /// The success flag is dropped: the caller gets only the text, empty when there was none, and
    /// must read the outcome from it.
    /// </summary>
    public void ReqMakeFriend(long gsn, Action<string> answer)
    {
        qnHandle ??= new QNHandle();
        qnHandle.ReqRequest(pConst.QNPlus.QN_REQ_MAKE_FRIEND_ONE_WAY(gsn), "", QNHandle.eQN_REQUEST_METHOD.POST, true, (json, _) => answer(json ?? ""));
    }

    public void AddFriend(long gsn, string nickname, string profileUrl) => FriendManager.Instance.AddFriend(gsn, nickname, profileUrl);

    public void AcceptedFriend(long gsn, string nickname, string profileUrl) => FriendManager.Instance.AddFriend(gsn, nickname, profileUrl);

    /// <summary>
    /// The game type is stored as its number, which also goes into the saved file, so renumbering
    /// eGAME_TYPE would change what saved entries mean.
    /// </summary>
    public void AddRecentPlayer(long gsn, string nickName, string profileURL, int level, eGAME_TYPE gameType) =>
        RecentPlayerManager.Instance.AddPlayer(gsn, nickName, profileURL, level, (int)gameType);

    public void FillInviteList(InviteList_0 list)
    {
        // One active manager is enough to send the request. When both are inactive the list is
        // told at once, with null friends and the error, so it is not left waiting.
        if (!FriendManager.IsActive && !QRVManager.IsActive)
        {
            list.OnFriend(null, (int)FRIEND_ERROR.QrvDisconnect);
            return;
        }
        FriendManager.Instance.ReqFriendList((friends, error) => list.OnFriend(friends, (int)error), false, true);
    }

    public void SetFriendDirty(bool forced) => FriendManager.Instance.SetFriendDirty(forced);

    /// <summary>
    /// A missing list and any state other than the two online ones both count as offline.
    /// </summary>
    public eINGAME_INVITE_ONLINE OnlineState(long gsn) => FriendManager.Listed?.GetFriendState(gsn) switch
    {
        FRIEND_STATE.OnLine => eINGAME_INVITE_ONLINE.ON_LOBBY,
        FRIEND_STATE.OnLineInRoom => eINGAME_INVITE_ONLINE.ON_ROOM,
        _ => eINGAME_INVITE_ONLINE.OFF,
    };

    public void ReqFriendStatus(long gsn, Action<bool> answer)
    {
        qnHandle ??= new QNHandle();
        qnHandle.ReqRequest(pConst.QNPlus.QN_REQ_FRIEND_STATUS(gsn), "", QNHandle.eQN_REQUEST_METHOD.GET, true, (json, ok) =>
        {
            // A failed request leaves this null, so the answer is false and the text is not
            // parsed.
            var value = ok ? Json.Deserialize(json)?.GetDictionary("value") : null;
            // A missing blind counts as true, so {"friend":true} answers false; only friend true
            // together with an explicit blind false answers true.
            answer(value != null && value.GetBool("friend") && !value.GetBoolOrDefault("blind", true));
        });
    }

    /// <summary>
    /// The handle is assigned inside the argument, so later calls reuse it.
    /// </summary>
    public void ReqUserOption(long gsn, Action<bool, bool> answer) => UserOptionServices.Check.Read(qrvHandle ??= new QRVHandle(), gsn, answer);

    public void FriendFightSendInvite(long gsn, long roomID, bool useMarble, string channelName, int key) =>
        QRVUserContentsManager.Instance.FriendFightSendInvite(gsn, roomID, useMarble, channelName, key);

    public JsonDictionary FriendFightPushInvite(long gsn, long roomID, bool useMarble, string channelName, int key) =>
        QRVUserContentsManager.Instance.FriendFightPushInvite(gsn, roomID, useMarble, channelName, key);

    public void FriendFightSendInviteCancel(long gsn, int key) => QRVUserContentsManager.Instance.FriendFightSendInviteCancel(gsn, key);

    public void ReqPushToFriend(string body, Action<bool> answer)
    {
        qnHandle ??= new QNHandle();
        // True needs the success flag, a readable document and a response_code of 0. HasKey is
        // tested before the value is read, so an answer without a code does not pass for 0.
        qnHandle.ReqRequestNoLoading(pConst.QNPlus.QN_REQ_PUSH_TO_FRIENDS, body, QNHandle.eQN_REQUEST_METHOD.POST, true, (json, ok) =>
            answer(ok && Json.Deserialize(json) is { } doc && doc.HasKey("response_code") && doc.GetLong("response_code") == 0));
    }

    /// <summary>
    /// The friend list as the login left it, fetched again when it was marked behind since; without a
    /// connection (a replayed table) or a login that made the list, nothing is asked.
    /// </summary>
    public void ReqFriendList()
    {
        // The order matters: QRVHelper is looked at only once its manager is known to be active.
        if (!QRVManager.IsActive || !QRVManager.QRVHelper.IsConnected || !FriendManager.IsActive) return;
        FriendManager.Instance.ReqFriendList(null, false, false);
    }

    public bool InvitesThroughPartner => QTL_Environment.Instance.isPindu;

    /// <summary>
    /// The answer comes after the player has pressed a button: OK sends the message and passes its
    /// result on, any other button answers false with PUSH. When the popup cannot be opened, answer
    /// is not called.
    /// </summary>
    public void RequestExternInvite(long gsn, string externId, long roomNumber, string extraInfo, Action<bool, eINGAME_INVITE_STATE> answer)
    {
        // No popup, no message: the row keeps its timer.
        if (Platform.Pindu.PinduPopupList.OpenPinduPopup(Platform.Pindu.PinduPopupList.ePINDU_POPUP_LIST.INGAME_SEND_FRIENDFIGHT) is not { } popup) return;
        popup.SetPopup((type, _) =>
        {
            if (type == POPUP_BUTTON_TYPE.OK)
                ExternFriendManager.Instance.SendFightRoomMessage(gsn, externId, roomNumber, extraInfo, (sent, state) => answer(sent, state));
            else answer(false, eINGAME_INVITE_STATE.PUSH);
            return true;
        }, null);
    }
}
