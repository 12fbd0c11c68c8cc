using System.Globalization;
using Matgo.Game.Friends;

namespace Matgo.Game.OutGame.Friend;

/// <summary>
/// One invitation candidate of the invitation tab. Its state only moves forward: from ENABLE to
/// DISABLE (the day's limit, a refused or failed invitation) or to COMPLETE (invited).
/// </summary>
public abstract class FriendInvInfo_0
{
    public string user_srl = "", nickName = "", imageUrl = "";
    public FRIEND_INVITE_STATE inviteState;
    public bool isMember;
    public string phoneNumber = "";
    /// <summary>The position in the list shown.</summary>
    public int index;
    /// <summary>This candidate's own reward text; empty shows the invite-only reward.</summary>
    public string specialReward = "";
    public ExternFriendInvInfo externInfo = new();
    /// <summary>A member of the player's partner group (the partner social edition), invited through the partner.</summary>
    public bool isWirlMember;

    /// <summary>The partner platform invites this candidate and answers the tab's <see cref="IExternFriend.OnExternInviteSend"/>.</summary>
    public void ReqSendInvitation(Action? callback = null) =>
        ExternFriendManager.Instance.SendInviteMessage(externInfo, FriendScene.Instance?.contents?.GetInviteContents());

    public void OnSendSuccess(bool success)
    {
        inviteState = FRIEND_INVITE_STATE.COMPLETE;
        AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.INVITE);
        FriendScene.Instance?.contents?.GetInviteContents()?.UpddatInviteItemState(this as FriendInvInfo, success);
    }

    public void OnSendFail() => FriendScene.Instance?.contents?.GetInviteContents()?.UpddatInviteItemState(this as FriendInvInfo, false);

    public void SetDisableInvite()
    {
        if (inviteState == FRIEND_INVITE_STATE.ENABLE) inviteState = FRIEND_INVITE_STATE.DISABLE;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "FriendInvInfo. user_srl: {0}, nickName: {1}, imageUrl: {2}, inviteState: {3}, isMember: {4}, phoneNumber: {5} externInfo: {6}",
        user_srl, nickName, imageUrl, inviteState, isMember, phoneNumber, externInfo);
}

public sealed class FriendInvInfo : FriendInvInfo_0;
