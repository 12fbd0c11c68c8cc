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

    /// <summary>The rows the invite panel lists; the panel's list object is given to fill.</summary>
    void FillInviteList(InviteList_0 list);
}
