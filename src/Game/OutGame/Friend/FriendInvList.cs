using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Friends;
using Matgo.Game.Ui.Kit;

namespace Matgo.Game.OutGame.Friend;

/// <summary>The invitation candidates' pooled rows, drawn from the list the tab shows; the list's end pages on.</summary>
public abstract class FriendInvList_0 : QTLTableViewVH<FriendInvItem>
{
    /// <summary>The friend scene's state of this lobby visit, handed by the scene's builder.</summary>
    public FriendShared friends = null!;

    public FriendInviteContents_0? contents;

    public void InitFriendInvList() => Init(0);

    /// <summary>The visible row bound to a data index; none when it is scrolled away.</summary>
    public FriendInvItem? FindFriendInvItem(int index) => FindItem(index) is { } item && item.SceneObject.ActiveSelf && item.thisInfo?.index == index ? item : null;

    public override void UpdateCell(int index, FriendInvItem item)
    {
        var shown = contents?.GetViewInviteList;
        if (shown == null || index < 0 || index >= shown.Count)
        {
            item.SceneObject.SetActive(false);
            return;
        }
        item.SceneObject.SetActive(true);
        var candidate = shown[index];
        var shared = friends;
        item.friends = friends;
        if (shared.invitationTodayCount >= shared.inviteTodayLimit) candidate.SetDisableInvite();
        item.SetItemInfo(candidate);
    }

    public override void UpdateCellPart(int index, FriendInvItem item) { }

    public override void OnPaging() => contents?.OnInviteDragFinished();
}

public sealed class FriendInvList : FriendInvList_0;

/// <summary>
/// One candidate row: picture, nickname, the reward of an invitation, the member mark and the
/// invite button in the candidate's state; a sent invitation plays its animation, whose end moves
/// the candidate to the end of the list.
/// </summary>
public abstract class FriendInvItem_0 : QTLTableViewItem
{
    /// <summary>The friend scene's state of this lobby visit, handed by the list that shows the row.</summary>
    public FriendShared friends = null!;

    public const float NickNameWidth = 120;
    public const float SentSeconds = 0.8f;
    public const string InviteText = "초대", DoneText = "완료";

    public ImageDownload? ProfileImage;
    public Text? nickNameLabel, inviteRewardLabel, inviteButtonLabel;
    public SceneObject? recommendMark, sentAnimationObj;
    public Button? inviteButton;
    public Engine.Image? inviteButtonBG;
    public FriendInvInfo? thisInfo;
    /// <summary>The sent animation plays on this row.</summary>
    public bool sentAnimation;

    public static FriendInviteContents_0? Contents => FriendScene.Instance?.contents?.GetInviteContents();

    public void SetItemInfo(FriendInvInfo candidate)
    {
        if (sentAnimation) StopSentAnimation();
        thisInfo = candidate;
        if (nickNameLabel != null) UIUtil.LimitTextWidth(nickNameLabel, QtlUtil.FunctionUtil.ReplaceEmojiString(candidate.nickName), NickNameWidth);
        if (ProfileImage?.rawImage is { } raw)
        {
            raw.Enabled = false;
            if (!string.IsNullOrEmpty(candidate.imageUrl)) ProfileImage.Load(candidate.imageUrl, ok => raw.Enabled = ok);
        }
        recommendMark?.SetActive(candidate.inviteState == FRIEND_INVITE_STATE.ENABLE && candidate.isMember);
        setInviteRewardLabel(candidate.specialReward.Length > 0 ? candidate.specialReward : FriendInviteContents_0.InviteOnlyRewardText(friends));
        SetButtonState(candidate.inviteState);
    }

    public void setInviteRewardLabel(string text)
    {
        if (inviteRewardLabel != null) inviteRewardLabel.Value = text;
    }

    public virtual void SetButtonState(FRIEND_INVITE_STATE state)
    {
        if (inviteButtonBG != null && FriendUIData.Instance is { } art)
            inviteButtonBG.Sprite = state == FRIEND_INVITE_STATE.ENABLE ? art.invite_button : art.invite_button_off;
        if (inviteButtonLabel != null) inviteButtonLabel.Value = state == FRIEND_INVITE_STATE.COMPLETE ? DoneText : InviteText;
        if (inviteButton != null) inviteButton.Interactable = state == FRIEND_INVITE_STATE.ENABLE;
    }

    /// <summary>A finished invitation: the button from the candidate's state, and after a success the sent animation.</summary>
    public virtual void UpdateState(bool success)
    {
        if (thisInfo == null) return;
        SetButtonState(thisInfo.inviteState);
        if (!success) return;
        sentAnimationObj?.SetActive(true);
        sentAnimation = true;
        QTLTween.cancel(SceneObject);
        QTLTween.value(SceneObject, 0, 1, SentSeconds).SetOnComplete(OBB_OnAnimationEnd);
    }

    public virtual void OBB_InviteFriend()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        if (Contents is { } contents && contents.ShowDayMaxInvitePopupIf()) return;
        if (thisInfo is { inviteState: FRIEND_INVITE_STATE.ENABLE } candidate)
        {
            if (Contents is { } c) c.InviteCandidate(candidate);
            else candidate.ReqSendInvitation();
        }
    }

    /// <summary>The sent animation's end: the candidate goes to the end of the list.</summary>
    public virtual void OBB_OnAnimationEnd()
    {
        sentAnimation = false;
        sentAnimationObj?.SetActive(false);
        if (thisInfo != null) Contents?.MoveToEndInvItem(thisInfo);
    }

    private void StopSentAnimation()
    {
        QTLTween.cancel(SceneObject);
        OBB_OnAnimationEnd();
    }

    public void UpdatePicture(string url)
    {
        if (ProfileImage?.rawImage is { } raw && !string.IsNullOrEmpty(url)) ProfileImage.Load(url, ok => raw.Enabled = ok);
    }
}

/// <summary>The row of every edition, its label colours from the layout.</summary>
public sealed class FriendInvItem : FriendInvItem_0
{
    public Color invRewardLabelOnColor = Color.White, invRewardLabelOffColor = Color.White, invRewardOutlineOnColor = Color.White, invRewardOutlineOffColor = Color.White;

    public override void SetButtonState(FRIEND_INVITE_STATE state)
    {
        base.SetButtonState(state);
        var on = state == FRIEND_INVITE_STATE.ENABLE;
        foreach (var label in new[] { inviteButtonLabel, inviteRewardLabel })
        {
            if (label == null) continue;
            label.Color = on ? invRewardLabelOnColor : invRewardLabelOffColor;
            if (label.SceneObject.GetComponent<ZU4Outline>() is { } outline) outline.EffectColor = on ? invRewardOutlineOnColor : invRewardOutlineOffColor;
        }
    }
}
