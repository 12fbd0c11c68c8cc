/*
 * Builds a one-button popup that shows a gift amount as formatted gold money. Build leaves the
 * amount label empty, so the caller runs SetReward on the built popup to fill it.
 */
using Matgo.Core;
using System.Numerics;
using Matgo.Engine;
using Matgo.Game.OutGame.Friend;

namespace Matgo.Game.OutGame.VushiPost;

/// <summary>The gift the mascot sent for the stamps sent earlier: the week's and month's amounts together.</summary>
public sealed class VushiRewardPopup : SimpleBasePopup
{
    public Text? rewardLabel;

    /// <summary>
    /// Each call replaces the text shown; nothing is added up here, so the amount must already be
    /// the total.
    /// </summary>
    public void SetReward(long amount)
    {
        if (rewardLabel != null) rewardLabel.Value = QTLDivMoney.getDivMoneyString(amount, 2, true, QTLDivMoney.MONEY_TYPE.GOLD);
    }

    public static SceneObject Build()
    {
        var root = FriendUi.Frame<VushiRewardPopup>("VushiRewardPopup", new Vector2(620, 380), "뷔시의 선물", out var p);
        var t = root.Transform;
        FriendUi.Text(t, "Message", "보내준 엽서의 답례로 선물이 도착했어요!", new Vector2(0, 60), new Vector2(540, 60), 26, FriendUi.Ink);
        p.rewardLabel = FriendUi.Text(t, "Reward", "", new Vector2(0, -5), new Vector2(540, 56), 36, Color.FromBytes(190, 110, 20));
        // Closes directly, without passing through SendButtonClick.
        FriendUi.Btn(t, "Ok", "확인", new Vector2(0, -110), new Vector2(220, 64), 'a', p.ClosePopup);
        return root;
    }
}
