using System.Globalization;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Ui.Image;
using Image = Matgo.Engine.Image;

namespace Matgo.Game.OutGame.Friend;

/// <summary>
/// The gauge of accepted invitations: a bar up to the last reward step's count, the count, the
/// invite-and-play reward and a widget per reward step marked once its count is reached.
/// </summary>
public abstract class FriendInvCmp_0 : Behaviour
{
    /// <summary>The friend scene's state of this lobby visit, handed by the scene's builder.</summary>
    public FriendShared friends = null!;

    public static class Const
    {
        public const float BAR_MAX_SCALE = 401.0f;
        public const float AnimSeconds = 0.5f;
    }

    public Text? inviteCmpCount;
    public Image? inviteCmpCountGuage;
    public readonly List<FriendInvCmpItem> itemList = new();
    public Image? inviteFriendReward;
    public Text? inviteFriendRewardLabel;
    public SceneObject? gaugeHighLight;
    public int currentCount;

    protected override void Start()
    {
        if (inviteFriendRewardLabel != null) inviteFriendRewardLabel.Value = "";
        inviteFriendReward?.SceneObject.SetActive(false);
    }

    public void Refresh()
    {
        var shared = friends;
        AnimCountGuage(shared.inComingCount);
        SetInviteFriendReward();
        SceneObject.SetActive(true);
        MakeCmpList();
    }

    public void AnimCountGuage(long count)
    {
        QTLTween.cancel(SceneObject);
        var width = inviteCmpCountGuage?.SceneObject.RectTransform?.SizeDelta.X ?? 0;
        QTLTween.value(SceneObject, width, GetCountGuageScale(friends.invCmpInfoList, count), Const.AnimSeconds).SetEase(QTLTween.EaseType.linear).SetOnUpdate(SetCountGuage);
        QTLTween.value(SceneObject, currentCount, count, Const.AnimSeconds).SetEase(QTLTween.EaseType.linear).SetOnUpdate(SetCountLable);
    }

    /// <summary>The bar's width for a count: its share of the last step's count, at most full; no steps give 0.</summary>
    public static float GetCountGuageScale(List<FriendInvCmpInfo> steps, long count)
    {
        if (steps.Count == 0 || steps[^1].count <= 0) return 0;
        return Math.Min(count * Const.BAR_MAX_SCALE / steps[^1].count, Const.BAR_MAX_SCALE);
    }

    public virtual void SetCountGuage(float width)
    {
        if (inviteCmpCountGuage?.SceneObject.RectTransform is { } rect) rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
        gaugeHighLight?.SetActive(width > 0 && width < Const.BAR_MAX_SCALE);
    }

    public virtual void SetCountLable(float value)
    {
        currentCount = (int)value;
        if (inviteCmpCount != null) inviteCmpCount.Value = currentCount.ToString(CultureInfo.InvariantCulture);
    }

    public void SetInviteFriendReward()
    {
        var text = friends.dicFriendInvRewardInfo.TryGetValue(FRIEND_REWARD_TYPE.INV_AND_PLAY, out var reward) ? reward.rewardDisp : "";
        if (inviteFriendRewardLabel != null) inviteFriendRewardLabel.Value = text;
        inviteFriendReward?.SceneObject.SetActive(true);
        SetInviteFriendRewardSprite(text);
    }

    public virtual void SetInviteFriendRewardSprite(string text)
    {
        if (inviteFriendReward == null || FriendUIData.Instance is not { } art) return;
        inviteFriendReward.Sprite = RewardSpriteOf(art, text);
        inviteFriendReward.SetNativeSize();
    }

    /// <summary>The reward picture of a reward text: a lottery, marbles, or money.</summary>
    public static Sprite RewardSpriteOf(FriendUIData art, string text) =>
        text.Contains("복권", StringComparison.Ordinal) ? art.title_image_lottery
        : text.Contains("구슬", StringComparison.Ordinal) ? art.title_image_marble
        : art.title_image_gold;

    public virtual void MakeCmpList()
    {
        var shared = friends;
        var steps = shared.invCmpInfoList;
        for (int i = 0; i < itemList.Count && i < steps.Count; i++)
        {
            var item = itemList[i];
            item.SceneObject.SetActive(true);
            item.imageUrl = steps[i].imgURL;
            item.rewardDesc = steps[i].rewardDesc.Replace("<br>", "\n", StringComparison.Ordinal).Replace("|", "\n", StringComparison.Ordinal);
            item.complete = shared.inComingCount >= steps[i].count;
        }
    }
}

/// <summary>The gauge of every edition: each step's widget stands under the bar where its count falls.</summary>
public sealed class FriendInvCmp : FriendInvCmp_0
{
    public override void MakeCmpList()
    {
        base.MakeCmpList();
        var steps = friends.invCmpInfoList;
        var last = steps.Count > 0 ? steps[^1].count : 0;
        if (last <= 0 || inviteCmpCountGuage?.SceneObject.Transform.Parent is not { } bar) return;
        var left = bar.SceneObject.RectTransform!.AnchoredPosition.X - bar.SceneObject.RectTransform.SizeDelta.X / 2 + 4;
        for (int i = 0; i < itemList.Count && i < steps.Count; i++)
            if (itemList[i].SceneObject.RectTransform is { } rect)
                rect.AnchoredPosition = new Vector2(left + Math.Min(steps[i].count, last) * Const.BAR_MAX_SCALE / last, rect.AnchoredPosition.Y);
    }
}

/// <summary>One reward step of the gauge: its picture, its text and the mark once reached.</summary>
public abstract class FriendInvCmpItem_0 : Behaviour
{
    public ImageOnline2? rewardImage;
    public Text? labelReward;
    public SceneObject? completeObj;

    public string rewardDesc
    {
        get => labelReward?.Value ?? "";
        set { if (labelReward != null) labelReward.Value = value; }
    }

    /// <summary>Loads the picture; once it arrived it takes its own size.</summary>
    public string imageUrl
    {
        set
        {
            if (rewardImage == null || string.IsNullOrEmpty(value)) return;
            var picture = rewardImage;
            picture.Load(value, texture =>
            {
                if (texture != null && picture.IsAlive && picture.SceneObject.RectTransform is { } rect) rect.SizeDelta = new Vector2(texture.Width, texture.Height);
            });
        }
    }

    public bool complete { set => completeObj?.SetActive(value); }

    public bool IsComplete => completeObj?.ActiveSelf == true;
}

public sealed class FriendInvCmpItem : FriendInvCmpItem_0;
