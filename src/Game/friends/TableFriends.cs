using System.Globalization;
using Matgo.Core;
using Matgo.Game.Portal;
using Matgo.Game.Social;
using Matgo.RoomProtocol;

namespace Matgo.Game.Friends;

/// <summary>
/// What the table has of the friends part: the friend manager's list, the portal's one-way friend
/// request, the recent players and an empty invite list.
/// </summary>
public sealed class TableFriends : IInGameFriends
{
    private QNHandle? qnHandle;

    public bool IsFriend(long gsn) => FriendManager.Instance.IsFriend(gsn);

    public int GetFriendCount() => FriendManager.Instance.GetFriendCount();

    public int GetFriendCountMax() => FriendManager.Instance.GetFriendCountMax();

    public void ReqMakeFriend(long gsn, Action<string> answer)
    {
        qnHandle ??= new QNHandle();
        qnHandle.ReqRequest(pConst.QNPlus.QN_REQ_MAKE_FRIEND_ONE_WAY(gsn), "", QNHandle.eQN_REQUEST_METHOD.POST, true, (json, _) => answer(json ?? ""));
    }

    public void AddFriend(long gsn, string nickname, string profileUrl) => FriendManager.Instance.AddFriend(gsn, nickname, profileUrl);

    public void AcceptedFriend(long gsn, string nickname, string profileUrl) => FriendManager.Instance.AddFriend(gsn, nickname, profileUrl);

    public void AddRecentPlayer(long gsn, string nickName, string profileURL, int level, eGAME_TYPE gameType) =>
        RecentPlayerManager.Instance.AddPlayer(gsn, nickName, profileURL, level, (int)gameType);

    public void FillInviteList(InviteList_0 list) => list.rows.Clear();

    /// <summary>
    /// The friend list as the login left it, fetched again when it was marked behind since; without a
    /// connection (a replayed table) or a login that made the list, nothing is asked.
    /// </summary>
    public void ReqFriendList()
    {
        if (!QRVManager.IsActive || !QRVManager.QRVHelper.IsConnected || !FriendManager.IsActive) return;
        FriendManager.Instance.ReqFriendList(null, false, false);
    }
}
