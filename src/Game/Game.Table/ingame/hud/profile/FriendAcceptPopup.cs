using System.Collections;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Hud.Profile;

/// <summary>
/// The notice that the opponent accepted the player's friend request: it names the new friend for
/// five seconds over that seat's profile, which turns to a friend's, and the friend list counts it.
/// </summary>
public sealed class FriendAcceptPopup : TableBehaviour
{
    public const float INVOKE_FREE_TIME = 5.0f, NameWidth = 210;

    public Text? sender;
    /// <summary>The line shown instead of the sender's.</summary>
    public SceneObject? other;
    public ProfileLayer? profiles;
    private Routine? hide;

    private IInGameFriends Friends => Table.Neighbours.Friends;

    public float OnGRCAcceptFriend(SC_Request request)
    {
        if (request.Acceptfriend is not { Result: eFRIEND_ACCEPT_TYPE.OK } a || profiles is null) return 0;
        if (Table.Seats?.GetUserInfo(a.Gsn) is not { } seat || UserInfoLayer.IsNullGSN(seat.userGsn)) return 0;
        var display = Table.Seats.GetDisplayType(a.Gsn);
        if (!profiles.IsProfileShown(display)) profiles.SetProfileActive(a.Gsn);
        SetSenderNickname(true, seat.nickNameFull);
        profiles.UpdateProfileFriend(display);
        Friends.AcceptedFriend(a.Gsn, seat.nickNameFull, seat.lastProfileUrl);
        return 0;
    }

    /// <summary>The nickname fitted to its width in the sender's line; the notice closes after five seconds.</summary>
    public void SetSenderNickname(bool isActive, string nickname)
    {
        if (sender != null)
        {
            UIUtil_0.LimitTextWidth(sender, nickname, NameWidth);
            sender.Value = "<color=#ffc700>" + sender.Value + "님과</color>\n친구가 되었습니다.";
        }
        TableKit.Show(sender?.SceneObject, isActive);
        TableKit.Show(other, !isActive);
        TableKit.Show(SceneObject, true);
        if (hide != null) StopRoutine(hide);
        hide = StartRoutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(INVOKE_FREE_TIME);
        hide = null;
        TableKit.Show(SceneObject, false);
    }

    /// <summary>Closing the notice early cancels its pending close.</summary>
    public void Close()
    {
        if (hide != null) StopRoutine(hide);
        hide = null;
        TableKit.Show(SceneObject, false);
    }
}
