/*
 * Draws one ranking entry into a reusable row and handles its taps. SetItemInfo binds an entry and
 * ends in SetGiftState, which draws the gift button alone and is also used after a tap and after
 * the server's answer. The row keeps only a reference to the entry, whose gift state is the one
 * that counts. Since rows are reused, each binding has to undo what the previous one left behind,
 * including a running animation and the registration content.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Friend;

/// <summary>
/// One ranking row: place (a medal for the first three), picture, level, nickname, contact name,
/// money and the gift button in its state; a tap on the row opens the friend's detail profile.
/// </summary>
public abstract class FriendRankItem_0 : QTLTableViewItem
{
    /// <summary>The friend scene's state of this lobby visit, handed by the ranking that shows the row.</summary>
    public FriendShared friends = null!;

    public const string MeName = "이름없음";
    public const int AddressNameMax = 9;

    public Button? giftBtn;
    public ImageDownload? imageObj;
    public Engine.Image? rankIcon, giftStateBg;
    public Text? rankLabel, levelLabel, nickNameLabel, addressNameLabel, goldLabel, giftRewardLabel, giftStateLabel;
    public SceneObject? rankObj, newMark, recvObject, contactAuth;
    public Color giftRewardOnColor = Color.White, giftRewardOffColor = Color.White, giftStateOnColor = Color.White, giftStateOffColor = Color.White,
        giftStateMeColor = Color.White;
    public Action? onShowDisablePopup;
    /// <summary>
    /// Changes whenever the pooled row is bound to another entry; null until the first binding.
    /// </summary>
    public FriendRankInfo? currentInfo;
    /// <summary>
    /// Copied from the shared state by SetItemInfo so that SetGiftState can redraw the button
    /// without looking the reward up again.
    /// </summary>
    public string giftString = "";
    public bool isLottery;
    /// <summary>The sent-gift animation plays on this row.</summary>
    public bool recvAnimation;

    /// <summary>The contact-registration row: its content only.</summary>
    public void ShowContactAuth()
    {
        SceneObject.SetActive(true);
        foreach (var child in SceneObject.Transform.Children) child.SceneObject.SetActive(child.SceneObject == contactAuth);
    }

    public virtual void SetItemInfo(FriendRankInfo info)
    {
        // Brings back the children that ShowContactAuth hid. It has to come first, since it also
        // switches on parts that the steps below hide again, such as the medal or the new mark.
        foreach (var child in SceneObject.Transform.Children) child.SceneObject.SetActive(child.SceneObject != contactAuth && child.SceneObject != recvObject);
        currentInfo = info;
        // The animation may still be running for the friend this row showed before.
        StopRecvAnimation();
        var medal = info.rank is >= 1 and <= 3;
        if (rankIcon != null)
        {
            rankIcon.SceneObject.SetActive(medal);
            if (medal && FriendUIData.Instance is { } data)
            {
                rankIcon.Sprite = data.RankingIcon(info.rank);
                rankIcon.SetNativeSize();
            }
        }
        // The place number can have its own holder object; without one the label's object is
        // switched instead.
        var number = rankObj ?? rankLabel?.SceneObject;
        number?.SetActive(!medal);
        if (rankLabel != null) rankLabel.Value = medal ? "" : info.rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (imageObj?.rawImage is { } raw)
        {
            // Hidden until the load reports success, so the previous friend's picture is not seen
            // under this name.
            raw.Enabled = false;
            if (!string.IsNullOrEmpty(info.photoURL)) imageObj.Load(info.photoURL, ok => raw.Enabled = ok);
        }
        if (levelLabel != null) levelLabel.Value = FriendLevels.LevelText(info.level);
        if (nickNameLabel != null) nickNameLabel.Value = string.IsNullOrEmpty(info.nickName) ? MeName : info.nickName;
        // Money is left blank for a friend who is not active.
        if (goldLabel != null) goldLabel.Value = info.active ? QTLDivMoney.getDivMoneyString(info.gold, 2, true, QTLDivMoney.MONEY_TYPE.GOLD) : "";
        if (addressNameLabel != null) addressNameLabel.Value = AddressText(info.addressName);
        // Both reward values must be set before SetGiftState, which reads them. The contact name
        // is also written earlier, because SetGiftState blanks it on the player's own row.
        isLottery = friends.isLotteryRewardRanking;
        giftString = friends.dicFriendInvRewardInfo.TryGetValue(FRIEND_REWARD_TYPE.RANK, out var reward) ? reward.rewardDisp : "";
        SetGiftState(info.giftState);
        newMark?.SetActive(info.newFriend);
    }

    /// <summary>The contact name in parentheses, emoji replaced, cut to nine characters; empty stays empty.</summary>
    public static string AddressText(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var text = QtlUtil.FunctionUtil.ReplaceEmojiString(name);
        // A name of 12 characters becomes its first 9 in parentheses, 11 in all. The cut is made
        // after the emoji are replaced, so it measures the text that is shown.
        return "(" + (text.Length > AddressNameMax ? text[..AddressNameMax] : text) + ")";
    }

    public virtual void SetGiftState(FRIEND_GIFT_STATE state)
    {
        var data = FriendUIData.Instance;
        // SENDING keeps the look of an available gift; only the button stops reacting, through the
        // last line of this method.
        var on = state is FRIEND_GIFT_STATE.SEND or FRIEND_GIFT_STATE.SENDING;
        if (giftRewardLabel != null)
        {
            giftRewardLabel.SceneObject.SetActive(!isLottery);
            giftRewardLabel.Value = state == FRIEND_GIFT_STATE.ME ? "" : giftString;
            giftRewardLabel.Color = on ? giftRewardOnColor : giftRewardOffColor;
        }
        if (giftStateLabel != null)
        {
            // Alone on the button the state sits in its middle; over a reward text, above it.
            if (giftStateLabel.SceneObject.RectTransform is { } at) at.AnchoredPosition = at.AnchoredPosition with { Y = isLottery || giftString.Length == 0 ? 0 : 10 };
            // DISABLE and SENDING keep the same word as SEND, so colour and picture tell DISABLE
            // apart.
            giftStateLabel.Value = state switch { FRIEND_GIFT_STATE.ME => "", FRIEND_GIFT_STATE.SENT => "완료", _ => "선물" };
            giftStateLabel.Color = state == FRIEND_GIFT_STATE.ME ? giftStateMeColor : on ? giftStateOnColor : giftStateOffColor;
        }
        if (state == FRIEND_GIFT_STATE.ME && addressNameLabel != null) addressNameLabel.Value = "";
        // The player's own row has one picture; the others depend on both the state and whether
        // the reward is a lottery.
        if (giftStateBg != null && data != null)
            giftStateBg.Sprite = state == FRIEND_GIFT_STATE.ME ? data.present_me
                : on ? (isLottery ? data.lottery_present_on : data.present_on)
                : (isLottery ? data.lottery_present_off : data.present_off);
        if (giftBtn != null) giftBtn.Interactable = state == FRIEND_GIFT_STATE.SEND;
    }

    /// <summary>After a gift's answer: the state again, the new mark, and on success the sent animation.</summary>
    public virtual void UpdateGiftState(bool isSuccess)
    {
        if (currentInfo == null) return;
        SetGiftState(currentInfo.giftState);
        newMark?.SetActive(currentInfo.newFriend);
        if (isSuccess) PlayRecvAnimation();
    }

    private void PlayRecvAnimation()
    {
        if (recvObject == null) return;
        recvAnimation = true;
        recvObject.KillTweens();
        recvObject.SetActive(true);
        var rect = recvObject.RectTransform!;
        var start = rect.AnchoredPosition;
        // The object rises with t, 15 units at t = 0.5 and 30 at the end, then returns to its
        // start so that the next run begins from the same place.
        Tweens.Value(recvObject, 0f, 1f, 1f, t => rect.AnchoredPosition = start + new Vector2(0, 30 * t)).OnComplete(() =>
        {
            rect.AnchoredPosition = start;
            StopRecvAnimation();
        });
    }

    private void StopRecvAnimation()
    {
        if (recvObject == null) return;
        recvObject.KillTweens();
        recvObject.SetActive(false);
        recvAnimation = false;
    }

    public void OBB_SendGift()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        if (currentInfo == null) return;
        // A disabled entry gets the limit popup instead of a request.
        if (currentInfo.giftState == FRIEND_GIFT_STATE.DISABLE)
        {
            onShowDisablePopup?.Invoke();
            return;
        }
        currentInfo.SendGift(friends);
        // SendGift has already moved the entry to SENDING, so this turns the button off without
        // waiting for the answer.
        SetGiftState(currentInfo.giftState);
    }

    public void OBB_OnDetailProfile()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        if (currentInfo != null) FriendScene.Instance?.popupList?.OpenDetailProfilePopup(currentInfo.gsn, true);
    }

    /// <summary>
    /// Hands the tap to the ranking tab, which asks for consent and then loads the ranking anew.
    /// </summary>
    public void OnClickFindFriend() => FriendScene.Instance?.contents?.GetRankContents()?.OBB_FindFriendButton();
}

/// <summary>The ranking row with its level badge.</summary>
public sealed class FriendRankItem : FriendRankItem_0
{
    public Engine.Image? levelBG;

    public override void SetItemInfo(FriendRankInfo info)
    {
        // The base binds the entry first; the badge then follows the same level.
        base.SetItemInfo(info);
        Util.setLevelSprite(info.level, levelBG, null);
    }
}
