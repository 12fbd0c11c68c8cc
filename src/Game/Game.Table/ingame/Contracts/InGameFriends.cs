using Matgo.Core;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Contracts;

/// <summary>
/// What the table asks of the friends part: the friend list (<c>FriendManager_0</c>), the portal's
/// friend request, the recent players and the invite list of invitation rooms.
/// </summary>
public interface IInGameFriends
{
    bool IsFriend(long gsn);

    int GetFriendCount();

    int GetFriendCountMax();

    /// <summary>Asks the portal for a friendship with the player of that number; the answer's JSON text comes back on the main thread.</summary>
    void ReqMakeFriend(long gsn, Action<string> answer);

    /// <summary>The portal made the friendship: the local list holds the player from now on.</summary>
    void AddFriend(long gsn, string nickname, string profileUrl);

    /// <summary>The player with that number accepted the player's request: a friend from now on.</summary>
    void AcceptedFriend(long gsn, string nickname, string profileUrl);

    /// <summary>A real player met at the table: the recent players list keeps it, newest last.</summary>
    void AddRecentPlayer(long gsn, string nickName, string profileURL, int level, eGAME_TYPE gameType);

    /// <summary>Asks for the friend list again (a new table); the answer arrives later.</summary>
    void ReqFriendList();

    /// <summary>
    /// Asks for the friend list with presence refreshed, no loading overlay; the answer reaches the
    /// list's <see cref="InviteList_0.OnFriend"/> on the main thread.
    /// </summary>
    void FillInviteList(InviteList_0 list);

    /// <summary>Marks the friend list behind: forced, it is fetched again whatever this run already did.</summary>
    void SetFriendDirty(bool forced);

    /// <summary>Where the friend manager last saw the friend.</summary>
    eINGAME_INVITE_ONLINE OnlineState(long gsn);

    /// <summary>The portal's friend status of that player: true when the answer says a friend who is not blinded; false on any failure.</summary>
    void ReqFriendStatus(long gsn, Action<bool> answer);

    /// <summary>That player's invitation option: (usable answer, blocks invitations).</summary>
    void ReqUserOption(long gsn, Action<bool, bool> answer);

    /// <summary>An invitation to the room sent to an online friend.</summary>
    void FriendFightSendInvite(long gsn, long roomID, bool useMarble, string channelName, int key);

    /// <summary>The same invitation as a JSON object, for a push.</summary>
    JsonDictionary FriendFightPushInvite(long gsn, long roomID, bool useMarble, string channelName, int key);

    /// <summary>The withdrawal of an invitation still unanswered.</summary>
    void FriendFightSendInviteCancel(long gsn, int key);

    /// <summary>Posts a push request body to the friend's devices; the answer tells whether it was sent.</summary>
    void ReqPushToFriend(string body, Action<bool> answer);

    /// <summary>Whether an offline friend is invited through the edition's partner platform instead of a push.</summary>
    bool InvitesThroughPartner { get; }

    /// <summary>
    /// The partner invitation to the room: the partner's confirmation first; on its OK the message goes
    /// to the friend through the partner (the answer: sent, or the row's state on failure); any other
    /// button answers (false, PUSH).
    /// </summary>
    void RequestExternInvite(long gsn, string externId, long roomNumber, string extraInfo, Action<bool, eINGAME_INVITE_STATE> answer);
}
