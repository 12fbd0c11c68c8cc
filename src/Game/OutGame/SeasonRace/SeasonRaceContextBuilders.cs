/*
 * Turns the answers of the race's ranking and reward requests into popup contexts. Accept hands
 * the raw JSON to the subclass's ReadAnswer, which delegates to a static Parse; that fills the
 * context directly and reports whether the answer had its list. The result waits in listRead until
 * Read returns it, so Accept has to run before Read. Both parsers check the envelope first, then
 * store the status in the shared SeasonRaceInfo through ReadStatus, and turn to the list after
 * that. A failed check throws to the intro, and whatever was stored before it stays stored.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.SeasonRace;

/// <summary>
/// A race request's answer read whole: a broken answer returns to the intro (its code), an answer without
/// its list completes with an error for the opener to decide, and the status and rank it carries are stored
/// in the shared record as they are read.
/// </summary>
public abstract class SeasonRaceContextBuilder<T>(Behaviour owner, WebPopupContextBuilder<T>.Request request)
    : WebPopupContextBuilder<T>(owner, request) where T : PopupContext, new()
{
    /// <summary>
    /// Carries ReadAnswer's result from Accept to Read.
    /// </summary>
    private bool listRead;

    protected static SeasonRaceInfo Race => SeasonRaceServices.Race;

    /// <summary>Fills the context; false when the answer has no list. Throws the intro's assert on a broken answer.</summary>
    protected abstract bool ReadAnswer(string? json, T context);

    /// <summary>
    /// Returns true even when the list is missing, so that Read can report that case. False is kept
    /// for an answer that failed an assert.
    /// </summary>
    protected sealed override bool Accept(string? json, out JsonDictionary? value)
    {
        value = null;
        try
        {
            // The context is filled here, straight from the JSON, and not in Read.
            listRead = ReadAnswer(json, _context!);
        }
        catch (QTLAssertException)
        {
            // The error popup leads to the intro; the opener hears nothing more.
            return false;
        }
        // An empty dictionary is enough, because Read ignores its content and the context is
        // already filled.
        value = new JsonDictionary();
        return true;
    }

    protected sealed override bool Read(JsonDictionary value, T context) => listRead;

    /// <summary>The status block of an answer: stored, and the end re-armed by a non-negative switch.</summary>
    protected static void ReadStatus(JsonDictionary? status, string missingCode, string missing, string invalidCode, string invalid)
    {
        // The asserts throw when their condition is false, which is what makes the null-forgiving
        // use on the next step valid.
        GlobalPopup_0.AssertToIntro(status != null, missingCode, missing);
        var code = status!.GetLong("race_status");
        // Checked on the raw number before the cast, since a C# enum cast accepts undefined values
        // without complaint.
        GlobalPopup_0.AssertToIntro(SeasonRaceUtil.IsValidSeasonRaceStatus(code), invalidCode, invalid);
        Race.statusInfo.raceCurrentStatus = (SeasonRaceInfo.eRACE_STATUS)code;
        // A missing value reads as -1 and leaves the stored deadline alone, whereas 0 does reset
        // it. SeasonRaceInfo.Parse differs here: it falls back to 0 and resets every time.
        var seconds = status.GetLongOrDefault("race_switch_seconds", -1);
        if (seconds >= 0) Race.statusInfo.raceCurrentStatusEndTime.Reset(seconds);
    }
}

/// <summary>"race/ranking" for the main popup: the player's group, the player's row among it.</summary>
public sealed class SeasonRaceMainPopupContextBuilder(Behaviour owner, WebPopupContextBuilder<SeasonRaceMainPopupContext>.Request request)
    : SeasonRaceContextBuilder<SeasonRaceMainPopupContext>(owner, request)
{
    public const string RANKING_API_CONTEXT = "race/ranking";

    protected override string Path => RANKING_API_CONTEXT;

    protected override JsonDictionary? Parameters => new()
    {
        ["nickname"] = GameData.userInfo.nickNameFull, ["profile_img_url"] = GameData.userInfo.profileUrl,
    };

    protected override bool ReadAnswer(string? json, SeasonRaceMainPopupContext context) => Parse(json, context, GameData.userInfo.gsn);

    /// <summary>
    /// Takes the player's gsn as an argument, so the caller decides whose row counts as the
    /// player's own. That row must be present, or the answer is treated as broken.
    /// </summary>
    public static bool Parse(string? json, SeasonRaceMainPopupContext context, long myGsn)
    {
        GlobalPopup_0.AssertToIntro(!string.IsNullOrEmpty(json), "SRL014", "시즌 레이스 Ranking API 응답 NULL");
        var root = Json.Deserialize(json);
        GlobalPopup_0.AssertToIntro(root != null, "SRL015", "시즌 레이스 Ranking API 응답 Json Deserialize 실패");
        var value = root!.GetDictionary("value");
        GlobalPopup_0.AssertToIntro(value != null, "SRL016", "시즌 레이스 Ranking API 응답 value null");
        ReadStatus(value!.GetDictionary("race_status_info"), "SRL017", "시즌 레이스 Ranking API 응답 race_status_info null",
            "SRL018", "시즌 레이스 Ranking API 응답중, race_status 유효하지 않음");
        // The status above is already stored at this point, so an answer without a list still
        // updates the shared record.
        if (value.GetList("race_ranking_info") is not { } list) return false;
        var found = false;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not { } row) continue;
            var info = new SeasonRaceRankInfo { gsn = row.GetLong("gsn"), raceRank = (int)row.GetLong("rank") };
            // The player's row is also added to the list below like the others. If several rows
            // carried this gsn, the last would set the rank and isFirst.
            if (info.gsn == myGsn)
            {
                Race.myCurrentRank = info.raceRank;
                context.isFirst = info.raceRank == 1;
                found = true;
            }
            // Clamping comes before the narrowing cast, so a score of 3000000000 becomes
            // 2147483647 and does not wrap to a negative number.
            info.racePoint = (int)Math.Clamp(row.GetLong("score"), int.MinValue, int.MaxValue);
            info.userName = row.GetString("nickname");
            info.profileImageURL = row.GetString("profile_image");
            info.profileEffectCode = row.GetString("profile_effect_code");
            info.profileFrame = SeasonRaceRankInfo.ReadFrame(row);
            context.rankInfoList.Add(info);
        }
        // Counts the rows kept, not those received: null rows are skipped above, so a list of
        // nothing but nulls fails here just as an empty one does.
        GlobalPopup_0.AssertToIntro(context.rankInfoList.Count > 0, "SRL020", "시즌 레이스 Ranking API 응답 race_ranking_info 유저들 정보가 없음");
        GlobalPopup_0.AssertToIntro(found, "SRL021", "시즌 레이스 Ranking API 응답 race_ranking_info 해당 유저 정보 없음");
        return true;
    }
}

/// <summary>"race/reward" for the reward popups: one to three rewards of the player's rank.</summary>
public sealed class SeasonRaceRewardPopupContextBuilder(Behaviour owner, WebPopupContextBuilder<SeasonRaceRewardPopupContext>.Request request)
    : SeasonRaceContextBuilder<SeasonRaceRewardPopupContext>(owner, request)
{
    public const string REWARD_API_CONTEXT = "race/reward";
    public const int REWARD_MIN_COUNT = 1;
    public const int REWARD_MAX_COUNT = 3;

    protected override string Path => REWARD_API_CONTEXT;

    protected override bool ReadAnswer(string? json, SeasonRaceRewardPopupContext context) => Parse(json, context);

    public static bool Parse(string? json, SeasonRaceRewardPopupContext context)
    {
        GlobalPopup_0.AssertToIntro(!string.IsNullOrEmpty(json), "SRL009", "시즌 레이스 Reward API 응답 NULL");
        var root = Json.Deserialize(json);
        GlobalPopup_0.AssertToIntro(root != null, "SRL010", "시즌 레이스 Reward API 응답 Json Deserialize 실패");
        var value = root!.GetDictionary("value");
        GlobalPopup_0.AssertToIntro(value != null, "SRL011", "시즌 레이스 Reward API 응답 value null");
        ReadStatus(value!.GetDictionary("race_status_info"), "SRL030", "시즌 레이스 Reward API 응답 race_status_info null",
            "SRL012", "시즌 레이스 Reward API 응답중, race_status 유효하지 않음");
        if (value.GetList("race_reward_info") is not { } list) return false;
        // A list that is present but empty, or holds four or more entries, goes to the intro,
        // unlike a missing list, which returns false.
        GlobalPopup_0.AssertToIntro(list.Count is >= REWARD_MIN_COUNT and <= REWARD_MAX_COUNT, "SRL013", "시즌 레이스 Reward API 응답, 결과 보상 개수 이상 (1~3)");
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            // A null entry still becomes a reward with empty texts, so the context gains as many
            // rewards as the count just checked. The ranking parser skips null rows instead.
            context.rewardList.Add(new SeasonRaceRewardData { rewardImageURL = r?.GetString("pop_img_url") ?? "", rewardText = r?.GetString("display_name") ?? "" });
        }
        var mine = value.GetDictionary("race_my_rank_info");
        GlobalPopup_0.AssertToIntro(mine != null, "SRL022", "시즌 레이스 Reward API 응답 race_my_rank_info null");
        // The block is required but its rank is not: without one the shared rank becomes -1, the
        // value ChannelFloatingSeasonRaceCore treats as no rank.
        Race.myCurrentRank = (int)mine!.GetLongOrDefault("rank", -1);
        return true;
    }
}
