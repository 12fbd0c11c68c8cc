namespace Matgo.Game.InGame.Contracts;

/// <summary>A player's profile as the table's profile popup shows it.</summary>
public sealed class InGameProfile
{
    public long gsn;
    public string nickName = "";
    public int level;
    public bool isFriend;
}

/// <summary>
/// What the table asks of the friends part: the friend list (<c>FriendManager_0.IsFriend</c>), the
/// profile cache (<c>ProfileManager_0.getProfile</c>) and the invite list of invitation rooms.
/// </summary>
public interface IInGameFriends
{
    bool IsFriend(long gsn);

    /// <summary>Delivers the profile of the player with that number (decimal text) through the callback, on the main thread; null when none can be had.</summary>
    void getProfile(string gsn, Action<InGameProfile?> callback);

    /// <summary>The player asked for a friendship with that number: the list counts it from now on.</summary>
    void AddFriend(long gsn);

    /// <summary>The player with that number accepted the player's request: a friend from now on.</summary>
    void AcceptedFriend(long gsn, string nickname, string profileUrl);

    /// <summary>Asks for the friend list again (a new table); the answer arrives later.</summary>
    void ReqFriendList();

    /// <summary>The rows the invite panel lists; the panel's list object is given to fill.</summary>
    void FillInviteList(InviteList_0 list);
}
