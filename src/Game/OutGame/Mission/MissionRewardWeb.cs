using Matgo.Core;

namespace Matgo.Game.OutGame.Mission;

/// <summary>"mission/list": the missions and their progress, asked with no body.</summary>
public sealed record MissionListRequest : IWebRequest
{
    public string Path => MissionScene.ListPath;

    public JsonDictionary? ToJson() => null;
}

/// <summary>"mission/reward": the reward of one cleared mission.</summary>
public sealed record MissionRewardRequest(long MissionSrl) : IWebRequest
{
    public string Path => MissionScene.RewardPath;

    public JsonDictionary? ToJson() => new() { ["mission_srl"] = MissionSrl };
}

/// <summary>The reward's answer: whether it was granted and the player's amounts after it (null when it names none).</summary>
public sealed record MissionRewardAnswer(bool Granted, AssetFields? Assets)
{
    /// <summary>The answer, or the first check it failed: MLI001 no object, MLI002 refused, MLI003 no value, MLI004 no reward.</summary>
    public static WebRead<MissionRewardAnswer> Read(string? json)
    {
        if (WebAnswer.Read(json) is not { } root) return WebRead<MissionRewardAnswer>.Failed("MLI001");
        if (root.Result == 0) return WebRead<MissionRewardAnswer>.Failed("MLI002");
        if (root.Value is not { } value) return WebRead<MissionRewardAnswer>.Failed("MLI003");
        if (value.GetDictionary("mission_gift_reward") is not { } reward) return WebRead<MissionRewardAnswer>.Failed("MLI004");
        return new MissionRewardAnswer(reward.GetLong("result_code") == 1, AssetFields.OfSimpleAnswer(value));
    }
}
