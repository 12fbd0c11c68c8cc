using System.Globalization;
using Matgo.Engine;

namespace Matgo.Game.InGame.Hud.Profile;

/// <summary>
/// One seat's profile popup, the least of the friends part's: the nickname, the level and the
/// head-to-head record, and for another player a friend request sent to the room.
/// </summary>
public sealed class ProfilePopup : Behaviour
{
    public eDISPLAY_TYPE displayType;
    public Text? nickName, level, record;
    public SceneObject? friendMark, friendRequestButton, friendRequested;
    public InGameProfile? userProfileInfo;
    public bool isFriendRequest;
    private int wins, losses, streak;

    public bool IsShown => SceneObject.ActiveSelf;

    public void OnProfileClose()
    {
        StopAllRoutines();
        Tweens.Kill(this, false);
        TableKit.Show(SceneObject, false);
    }

    /// <summary>Fills the popup from the profile and shows it; a player the game does not know is not shown.</summary>
    public void OnProfileInfo(InGameProfile? profile, bool isNotFoundQNAccount, bool isNotFoundQRVAccount)
    {
        if (profile == null || isNotFoundQRVAccount) return;
        userProfileInfo = profile;
        if (nickName != null) UIUtil_0.LimitTextWidth(nickName, profile.nickName, 0);
        if (level != null) level.Value = "Lv." + profile.level.ToString(CultureInfo.InvariantCulture);
        ShowRecord();
        ShowFriendState();
        TableKit.Show(SceneObject, true);
    }

    /// <summary>The record against the table, from this seat's side.</summary>
    public void SetHistoryInfo(int win, int lose, int contWin)
    {
        (wins, losses, streak) = (win, lose, contWin);
        ShowRecord();
    }

    public void MarkFriend()
    {
        if (userProfileInfo == null) return;
        userProfileInfo.isFriend = true;
        ShowFriendState();
    }

    /// <summary>The friend-request button: asks the room once for this seat's player.</summary>
    public void OnClickFriendRequest()
    {
        if (userProfileInfo is not { } p || isFriendRequest || p.isFriend) return;
        if (InGameScene.Instance is not { } scene || !scene.toGRC.SendReqFriend(p.gsn)) return;
        isFriendRequest = true;
        InGameServices.Neighbours.Friends.AddFriend(p.gsn);
        ShowFriendState();
    }

    private void ShowRecord()
    {
        if (record == null) return;
        record.Value = string.Format(CultureInfo.InvariantCulture, "{0}승 {1}패", wins, losses)
            + (streak > 0 ? string.Format(CultureInfo.InvariantCulture, " ({0}연승)", streak) : "");
    }

    private void ShowFriendState()
    {
        bool friend = userProfileInfo?.isFriend == true;
        bool other = displayType != eDISPLAY_TYPE.MY;
        TableKit.Show(friendMark, other && friend);
        TableKit.Show(friendRequested, other && !friend && isFriendRequest);
        TableKit.Show(friendRequestButton, other && !friend && !isFriendRequest && UserInfoLayer.CanReqFriend());
    }
}
