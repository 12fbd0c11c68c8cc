using Matgo.Core;

namespace Matgo.Game.OutGame.Friend;

/// <summary>"event/friend_invite_infos": the invitation event's limits and rewards, asked with no body.</summary>
public sealed record FriendEventInfoRequest : IWebRequest
{
    public string Path => FriendScene.EventInfoPath;

    public JsonDictionary? ToJson() => null;
}

/// <summary>
/// The invitation event as read: the day's limit, the popup's reward text (up to its first '|'), the rewards by
/// count of invitations and the rewards by kind (a kind the answer leaves out is absent).
/// </summary>
public sealed record FriendEventInfoAnswer(long InviteTodayLimit, string RewardInfoPop, List<FriendInvCmpInfo> Steps,
    IReadOnlyDictionary<FRIEND_REWARD_TYPE, FriendInvRewardInfo> Rewards)
{
    private static readonly (string Key, FRIEND_REWARD_TYPE Type)[] s_rewardKeys =
        [("invite_reward_info", FRIEND_REWARD_TYPE.INV_AND_PLAY), ("invite_non_mem_reward_info", FRIEND_REWARD_TYPE.INV_ONLY), ("friend_gift_info", FRIEND_REWARD_TYPE.RANK)];

    /// <summary>The answer, or the first check it failed: FS001 no object, FS002 refused, FS003 no value, FS112 no rewards by count.</summary>
    public static WebRead<FriendEventInfoAnswer> Read(string? json)
    {
        if (WebAnswer.Read(json) is not { } root) return WebRead<FriendEventInfoAnswer>.Failed("FS001", "friend event information");
        if (root.Result == 0) return WebRead<FriendEventInfoAnswer>.Failed("FS002", "friend event information");
        if (root.Value is not { } value) return WebRead<FriendEventInfoAnswer>.Failed("FS003", "friend event information");
        var info = value.GetDictionary("friend_invite_event_info") ?? new JsonDictionary();
        if (info.GetList("invite_cnt_reward_info") is not { } counts) return WebRead<FriendEventInfoAnswer>.Failed("FS112", "friend event information");
        var steps = new List<FriendInvCmpInfo>();
        for (int i = 0; i < counts.Count; i++)
        {
            if (counts[i] is not { } e) continue;
            var item = new FriendInvCmpInfo { rewardDesc = e.GetString("reward_disp"), imgURL = e.GetString("img_url"), count = e.GetLong("invite_cnt") };
            if (e.HasKey("reward_type")) item.rewardType = e.GetString("reward_type");
            steps.Add(item);
        }
        var rewards = new Dictionary<FRIEND_REWARD_TYPE, FriendInvRewardInfo>();
        foreach (var (key, type) in s_rewardKeys)
            if (info.GetDictionary(key) is { } r)
                rewards[type] = new FriendInvRewardInfo { eventSRL = r.GetLong("event_srl"), rewardDisp = r.GetString("reward_disp"), limitCnt = r.GetLong("limit_cnt") };
        var pop = info.GetString("reward_info4_pop");
        return new FriendEventInfoAnswer(info.GetLong("invite_friend_limit_cnt"), pop.IndexOf('|') is var bar and >= 0 ? pop[..bar] : pop, steps, rewards);
    }
}

/// <summary>"user/get_gsn": the member a recommend code belongs to.</summary>
public sealed record MemberByCodeRequest(long RecommendCode) : IWebRequest
{
    public const string GsnPath = "user/get_gsn";

    public string Path => GsnPath;

    public JsonDictionary? ToJson() => new() { ["recommend_code"] = RecommendCode };
}

/// <summary>The member a recommend code names: their number and level.</summary>
public sealed record MemberByCodeAnswer(long Gsn, long Level)
{
    /// <summary>The answer, or a failure (no code; the search then finds nobody) when it is no object, refused or names no member.</summary>
    public static WebRead<MemberByCodeAnswer> Read(string? json)
    {
        if (WebAnswer.Read(json) is not { } root || root.Result == 0 || root.Value?.GetDictionary("gsn_info") is not { } info)
            return WebRead<MemberByCodeAnswer>.Failed("");
        return new MemberByCodeAnswer(info.GetLong("gsn"), info.GetLong("lev"));
    }
}
