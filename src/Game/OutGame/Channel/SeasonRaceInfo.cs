using Matgo.Core;

namespace Matgo.Game.OutGame.Channel;

/// <summary>
/// The season race of the "channel/info" answer. Until the competitions exist only the answer's
/// form is checked and the season's title read (the folder of the season's looks); an answer
/// without JSON or without "value" returns to the intro.
/// </summary>
public sealed class SeasonRaceInfo
{
    public enum eRACE_STATUS { NONE = 0, SEASON_ON_RACING = 1, SEASON_ON_RANKING_CALCULATING = 2, SEASON_ON_REWARDING = 3, SEASON_OFF = 4 }

    /// <summary>The race's state and terms (yyyyMMddHHmmss); off until the race's answer is read.</summary>
    public eRACE_STATUS raceStatus = eRACE_STATUS.SEASON_OFF;
    public long raceTermStart;
    public long rewardTermStart;
    public readonly List<(long Start, long End)> peakTimeTerms = new();
    public int myCurrentRank = -1;
    public long seasonSeedMoney;
    public string seasonName = "";
    /// <summary>The season's title, the folder of its popups and floating look; empty when none.</summary>
    public string seasonTitle = "";
    public int currentPointRate = 1;

    public void Parse(string? text)
    {
        myCurrentRank = -1;
        seasonSeedMoney = 0;
        seasonName = "";
        seasonTitle = "";
        var root = Json.Deserialize(text);
        GlobalPopup_0.AssertToIntro(root != null, "SRL000", "Channel/info Null");
        var value = root!.GetDictionary("value");
        GlobalPopup_0.AssertToIntro(value != null, "SRL001", "Channel/Info 응답 Value Null");
        if (value!.GetDictionary("race_season_info") is { } season)
        {
            seasonName = seasonTitle = season.GetString("season_name");
            seasonSeedMoney = season.GetLong("seed_money");
        }
    }

    public string GetSeasonRaceMainPopupBundleKey() => Key("main_popup");
    public string GetSeasonRacePeakTimePopupBundleKey() => Key("peaktime_popup");
    public string GetSeasonRacePromoPopupBundleKey() => Key("promo_popup");
    public string GetSeasonRaceRewardNormalPopupBundleKey() => Key("reward_normal_popup");
    public string GetSeasonRaceRewardSpecialPopupBundleKey() => Key("reward_special_popup");

    private string Key(string name) => seasonTitle + "/" + name;
}
