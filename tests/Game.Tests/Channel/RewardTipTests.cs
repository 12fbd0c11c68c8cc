/*
 * Checks that RewardTip.TextOf breaks rewards into lines at bars and br tags under a heading, and
 * gives NoRewardText for null, empty or blank parts.
 */
using Matgo.Game.OutGame.Channel;
using Xunit;

namespace Matgo.Tests.Game.Channel;

public sealed class RewardTipTests
{
    [Theory]
    [InlineData("", RewardTip.NoRewardText)]
    [InlineData(null, RewardTip.NoRewardText)]
    [InlineData(" | ", RewardTip.NoRewardText)]
    [InlineData("머니 10만냥|구슬<br>5개", "다음 레벨 보상\n머니 10만냥\n구슬\n5개")]
    public void The_tip_lists_the_next_levels_rewards_one_a_line(string? rewards, string shown) => Assert.Equal(shown, RewardTip.TextOf(rewards));
}
