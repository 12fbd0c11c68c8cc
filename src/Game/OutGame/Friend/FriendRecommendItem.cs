/*
 * Draws one recommendation row and passes its button presses on to the friend scene. SetInfo
 * stores the entry, fills the picture and texts, then calls SetButtonStyle, which derives the
 * buttons and the new-friend mark from the entry's status and can be called alone after that
 * status changes. The button handlers change nothing on the row themselves; without an entry they
 * only play the click sound.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Friend;

/// <summary>One recommended player: picture, level, nickname, where and how long ago met, the add-friend and (for those who added the player) ignore buttons.</summary>
public abstract class FriendRecommendItem_0 : QTLTableViewItem
{
    public ImageDownload? profile;
    public Text? nickname, level, desc, addFriendText;
    public Color descHighlightColor = Color.FromBytes(255, 211, 106);
    public SceneObject? ignoreButtonRoot, newFriendRoot;
    public Button? addFriendButton;
    public Engine.Image? addFriendBG;
    public Color addFriendTextNormalColor = Color.White, addFriendTextDisableColor = Color.FromBytes(220, 214, 204);
    public FriendRecommendInfo? info;
    /// <summary>The new-friend mark's animation plays.</summary>
    public bool newFriendAnim;

    public virtual void SetInfo(FriendRecommendInfo info, DateTime now)
    {
        this.info = info;
        if (profile?.rawImage is { } raw)
        {
            // Hides the picture until the new one has loaded, so a row given another entry does
            // not show the earlier face; with an empty address or a failed load it stays hidden.
            raw.Enabled = false;
            if (!string.IsNullOrEmpty(info.profileUrl)) profile.Load(info.profileUrl, ok => raw.Enabled = ok);
        }
        if (level != null) level.Value = FriendLevels.LevelText(info.level);
        if (nickname != null) nickname.Value = string.IsNullOrEmpty(info.nickname) ? FriendRankItem_0.MeName : info.nickname;
        // The time goes to {0} and the colour to {1}; the format for those who added the player
        // has no {1}, and string.Format ignores the spare argument.
        if (desc != null)
            desc.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, info.descFormat,
                FriendRecommendInfo_0.GetRoughPastDateTime(info.refDateTime, now),
                QtlUtil.FunctionUtil.ToRRGGBB(descHighlightColor.R, descHighlightColor.G, descHighlightColor.B));
        SetButtonStyle();
    }

    public virtual void SetButtonStyle()
    {
        if (info == null) return;
        // Ignoring is offered only while the entry is undecided, so the button goes away once the
        // player is added or ignored.
        ignoreButtonRoot?.SetActive(info.source == eFRIEND_RECOMMEND_SOURCE.KnowMe && info.status == eFRIEND_RECOMMEND_STATUS.Active);
        var enabled = info.status == eFRIEND_RECOMMEND_STATUS.Active;
        var mark = info.status == eFRIEND_RECOMMEND_STATUS.NewFriend;
        if (addFriendButton != null) addFriendButton.Interactable = enabled;
        // With no FriendUIData held, the background keeps the sprite it has.
        if (addFriendBG != null && FriendUIData.Instance is { } data) addFriendBG.Sprite = enabled ? data.button_a_9 : data.button_a_off_9;
        if (addFriendText != null)
        {
            addFriendText.Value = info.status switch
            {
                eFRIEND_RECOMMEND_STATUS.Active => "친구 추가",
                eFRIEND_RECOMMEND_STATUS.Ignored => "삭제 완료",
                _ => "내친구",
            };
            addFriendText.Color = enabled ? addFriendTextNormalColor : addFriendTextDisableColor;
        }
        if (newFriendAnim != mark) newFriendAnim = mark;
        newFriendRoot?.SetActive(mark);
        // The mark lasts for one drawing: the entry itself moves on to AlreadyFriend, so the next
        // call hides the mark while the label and the disabled button stay the same. The status
        // must be read into mark before this.
        if (mark) info.status = eFRIEND_RECOMMEND_STATUS.AlreadyFriend;
    }

    public void OBB_OnDetailProfile()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        if (info != null) FriendScene.Instance?.popupList?.OpenDetailProfilePopup(info.gsn, true);
    }

    public void OBB_OnIgnore()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        if (info != null) FriendScene.Instance?.contents?.GetRecommendContents()?.IgnoreFriendRecommend(info.gsn, null);
    }

    public void OBB_OnAddFriend()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        if (info != null) FriendScene.Instance?.contents?.AddFriendRecommend(info.gsn, info.nickname, info.profileUrl, null);
    }
}

/// <summary>The recommended player's row with its level badge.</summary>
public sealed class FriendRecommendItem : FriendRecommendItem_0
{
    public Engine.Image? levelBg;

    public override void SetInfo(FriendRecommendInfo info, DateTime now)
    {
        // The base call also restyles the buttons; the badge depends on the level alone, so
        // SetButtonStyle does not redraw it.
        base.SetInfo(info, now);
        Util.setLevelSprite(info.level, levelBg, null);
    }
}
