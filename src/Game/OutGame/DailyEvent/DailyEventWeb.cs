using Matgo.Core;

namespace Matgo.Game.OutGame.DailyEvent;

/// <summary>"event/step_event_info": the event's counts, prices, goods and the player's six states.</summary>
public sealed record StepEventInfoRequest : IWebRequest
{
    public string Path => DailyEventScene.InfoPath;

    public JsonDictionary? ToJson() => new();
}

/// <summary>"event/step_event_reward": the flip of the tapped ddakji.</summary>
public sealed record StepEventRewardRequest(DailyEventScene.DdakjiType Step) : IWebRequest
{
    public string Path => DailyEventScene.RewardPath;

    public JsonDictionary? ToJson() => new() { ["step"] = (long)Step };
}

/// <summary>
/// The event's info: the diamonds, stars, marbles and money it names (money only when carried), the games and prices
/// of the normal, pro and master ddakji, the dia goods and the two tickets, the banner and the answer's value (its states).
/// </summary>
public sealed record StepEventInfoAnswer(
    AssetFields Assets, int NormalPlays, int NormalDia, int ProPlays, int MasterPlays, int MasterMarbles,
    JsonDictionary DiaGoods, JsonDictionary ProTicket, JsonDictionary MasterTicket, JsonDictionary? Banner, JsonDictionary Value)
{
    /// <summary>
    /// The answer, or the first check it failed: DE001 no object, DE002 failed or no value, DE003/DE004/DE004-1 no
    /// diamonds, stars or simple assets, DE010-DE013 no counts, DE030-DE033 no goods or tickets, DE020 no states.
    /// </summary>
    public static WebRead<StepEventInfoAnswer> Read(string? json)
    {
        if (Json.Deserialize(json) is not { } doc) return WebRead<StepEventInfoAnswer>.Failed("DE001", "step event answer does not parse");
        if (doc.GetLong("result") <= 0 || doc.GetDictionary("value") is not { } value) return WebRead<StepEventInfoAnswer>.Failed("DE002", "step event answer failed");
        var assets = StepEventAssets.Read(value, "DE003", "DE004", "DE004-1");
        if (!assets.Ok) return WebRead<StepEventInfoAnswer>.Failed(assets.Code, assets.Reason);
        if (value.GetDictionary("step_event_info") is not { } info) return Missing("step_event_info", "DE010");
        if (info.GetDictionary("N") is not { } n) return Missing("N", "DE011");
        if (info.GetDictionary("P") is not { } p) return Missing("P", "DE012");
        if (info.GetDictionary("M") is not { } m) return Missing("M", "DE013");
        if (value.GetDictionary("normal_step_event_goods_info") is not { } dia) return Missing("normal_step_event_goods_info", "DE030");
        if (value.GetDictionary("master_step_event_goods_info") is null) return Missing("master_step_event_goods_info", "DE031");
        if (value.GetDictionary("pro_channel_ticket") is not { } pro) return Missing("pro_channel_ticket", "DE032");
        if (value.GetDictionary("master_channel_ticket") is not { } master) return Missing("master_channel_ticket", "DE033");
        if (value.GetDictionary("user_step_info") is null) return Missing("user_step_info", "DE020");
        return new StepEventInfoAnswer(assets.Assets!, (int)n.GetLong("play_cnt"), (int)n.GetLong("effect_value"), (int)p.GetLong("play_cnt"),
            (int)m.GetLong("play_cnt"), (int)m.GetLong("effect_value"), dia, pro, master, value.GetDictionary("event_banner_info"), value);
    }

    private static WebRead<StepEventInfoAnswer> Missing(string key, string code) => WebRead<StepEventInfoAnswer>.Failed(code, "step event answer without " + key);
}

/// <summary>A flip's answer: the player's states after it (in <see cref="Value"/>), the amounts, the reward's text and its code.</summary>
public sealed record StepEventRewardAnswer(AssetFields Assets, string GoodsText, int ResultCode, JsonDictionary Value)
{
    /// <summary>The answer, or the first check it failed: DE050 no object, DE051 failed, DE052 no value, DE020 no states, DE053/DE054/DE054-1 no assets, DE055 no reward.</summary>
    public static WebRead<StepEventRewardAnswer> Read(string? json)
    {
        if (Json.Deserialize(json) is not { } doc) return WebRead<StepEventRewardAnswer>.Failed("DE050", "step event answer does not parse");
        if (doc.GetLong("result") <= 0) return WebRead<StepEventRewardAnswer>.Failed("DE051", "step event answer failed");
        if (doc.GetDictionary("value") is not { } value) return WebRead<StepEventRewardAnswer>.Failed("DE052", "step event answer without value");
        if (value.GetDictionary("user_step_info") is null) return WebRead<StepEventRewardAnswer>.Failed("DE020", "step event answer without its states");
        var assets = StepEventAssets.Read(value, "DE053", "DE054", "DE054-1");
        if (!assets.Ok) return WebRead<StepEventRewardAnswer>.Failed(assets.Code, assets.Reason);
        if (value.GetDictionary("step_event_reward") is not { } reward) return WebRead<StepEventRewardAnswer>.Failed("DE055", "step event answer without step_event_reward");
        return new StepEventRewardAnswer(assets.Assets!, reward.GetString("goods_text"), (int)reward.GetLong("result_code"), value);
    }
}

/// <summary>The three asset objects both answers carry, or the code of the first one missing.</summary>
internal readonly record struct StepEventAssets(AssetFields? Assets, string Code, string Reason)
{
    public bool Ok => Assets is not null;

    public static StepEventAssets Read(JsonDictionary value, string dia, string star, string marble)
    {
        if (value.GetDictionary("dia_info") is not { } d) return new(null, dia, "step event answer without dia_info");
        if (value.GetDictionary("star_info") is not { } s) return new(null, star, "step event answer without star_info");
        if (value.GetDictionary("simple_asset_info") is not { } m) return new(null, marble, "step event answer without simple_asset_info");
        var simple = AssetFields.Parse(m);
        // The money only when the answer carries it.
        return new(new AssetFields
        {
            diaCnt = AssetFields.Parse(d).diaCnt ?? 0, curStar = AssetFields.Parse(s).curStar ?? 0,
            marbleCnt = simple.marbleCnt ?? 0, currMoney = simple.currMoney,
        }, "", "");
    }
}
