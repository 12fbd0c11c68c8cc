using Matgo.Core;

namespace Matgo.Game.OutGame.Store;

/// <summary>"event/gift_time_bonus": the unlimited lottery's reward, asked with no body.</summary>
public sealed record UnlimitLotteryRewardRequest : IWebRequest
{
    public string Path => TimeBonusUnlimitLottery_0.RewardPath;

    public JsonDictionary? ToJson() => null;
}

/// <summary>
/// The reward's answer: its kind (1 a prize, -1 too early, -99 refused), the seconds to the next, the prize's texts,
/// and the whole "asset_info" after a prize with the safe box's largest limit.
/// </summary>
public sealed record UnlimitLotteryRewardAnswer(long Res, int RemainingTime, string MaxDesc, string Desc, AssetFields? Assets, long MaxSafeBoxLimit)
{
    /// <summary>The answer, or the first check it failed: UL001 no object, UL002 not a success, UL003 no value, UL004 no reward.</summary>
    public static WebRead<UnlimitLotteryRewardAnswer> Read(string? json)
    {
        if (Json.Deserialize(json) is not { } doc) return WebRead<UnlimitLotteryRewardAnswer>.Failed("UL001");
        if (doc.GetLong("result") != 1) return WebRead<UnlimitLotteryRewardAnswer>.Failed("UL002");
        if (doc.GetDictionary("value") is not { } value) return WebRead<UnlimitLotteryRewardAnswer>.Failed("UL003");
        if (value.GetDictionary("time_bonus_reward") is not { } reward) return WebRead<UnlimitLotteryRewardAnswer>.Failed("UL004");
        var assets = value.GetDictionary("asset_info");
        return new UnlimitLotteryRewardAnswer(reward.GetLong("res"), (int)reward.GetLong("remaining_time"), reward.GetString("max_desc"),
            reward.GetString("desc"), assets is null ? null : AssetFields.ParseWhole(assets), assets?.GetLong("max_safe_box_limit") ?? 0);
    }
}
