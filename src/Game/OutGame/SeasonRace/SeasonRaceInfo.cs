using Matgo.Core;

namespace Matgo.Game.OutGame.SeasonRace;

/// <summary>
/// The season race as the server last told it: the season, its status and when that status ends, the point
/// rates and peak window, the terms and the player's rank. The client never moves the status itself; the
/// deadlines are on the real-time clock so the screens can show the time as over until the next answer.
/// </summary>
public sealed class SeasonRaceInfo
{
    public const string MAIN_POPUP_BUNDLE_KEY = "main_popup";
    public const string PEAKTIME_POPUP_BUNDLE_KEY = "peaktime_popup";
    public const string REWARD_NORMAL_POPUP_BUNDLE_KEY = "reward_normal_popup";
    public const string REWARD_SPECIAL_POPUP_BUNDLE_KEY = "reward_special_popup";
    public const string PROMO_POPUP_BUNDLE_KEY = "promo_popup";

    /// <summary>A deadline at the clock's start, so passed; made without reading the clock, as the record is made with the lobby's store.</summary>
    private static QTLRemainTime Passed => new() { remainSecondsOrigin = -1 };

    public enum eRACE_STATUS { NONE = 0, SEASON_ON_RACING = 1, SEASON_ON_RANKING_CALCULATING = 2, SEASON_ON_REWARDING = 3, SEASON_OFF = 4 }

    public sealed class STATUS_INFO
    {
        public eRACE_STATUS raceCurrentStatus = eRACE_STATUS.SEASON_OFF;
        public QTLRemainTime raceCurrentStatusEndTime = Passed;

        public void Clear()
        {
            raceCurrentStatus = eRACE_STATUS.SEASON_OFF;
            raceCurrentStatusEndTime.Reset(-1);
        }
    }

    public sealed class PEAKTIME_INFO
    {
        public const int PEAKTIME_POINT_RATE_MIN = 2;
        public const int PEAKTIME_POINT_RATE_MAX = 4;

        public int currentPointRate = 1;
        public int racePeakTimePointRate;
        public QTLRemainTime racePeakTimeStartTime = Passed;
        public QTLRemainTime racePeakTimeEndTime = Passed;

        public bool HasRacePeakTime => racePeakTimePointRate != 0;

        public void Clear()
        {
            currentPointRate = 1;
            racePeakTimePointRate = 0;
            racePeakTimeStartTime.Reset(-1);
            racePeakTimeEndTime.Reset(-1);
        }
    }

    /// <summary>A period as local date-times yyyyMMddHHmmss; 0 when unset.</summary>
    public sealed class TERM_DATE_SET
    {
        public long startDate;
        public long endDate;

        public void Clear() => startDate = endDate = 0;

        internal void Read(JsonDictionary term)
        {
            startDate = term.GetLong("start_date");
            endDate = term.GetLong("end_date");
        }
    }

    public sealed class TERM_INFO
    {
        public readonly TERM_DATE_SET raceDateSet = new();
        public readonly TERM_DATE_SET rewardDateSet = new();
        public readonly TERM_DATE_SET groupDateSet = new();
        public readonly List<TERM_DATE_SET> peakTimeDateSetList = new();

        public void Clear()
        {
            raceDateSet.Clear();
            rewardDateSet.Clear();
            groupDateSet.Clear();
            peakTimeDateSetList.Clear();
        }
    }

    public long seasonSrl;
    public string seasonTitle = "";
    public long seasonSeedMoney;
    public int myCurrentRank;
    public readonly STATUS_INFO statusInfo = new();
    public readonly PEAKTIME_INFO peakTimeInfo = new();
    public readonly TERM_INFO termInfo = new();

    public void Clear()
    {
        seasonSrl = 0;
        seasonTitle = "";
        seasonSeedMoney = 0;
        myCurrentRank = 0;
        statusInfo.Clear();
        peakTimeInfo.Clear();
        termInfo.Clear();
    }

    /// <summary>Fills the record from the whole "channel/info" answer; a broken race block returns to the intro.</summary>
    public void Parse(string? jsonString)
    {
        Clear();
        var root = Json.Deserialize(jsonString);
        GlobalPopup_0.AssertToIntro(root != null, "SRL000", "Channel/info Null");
        var value = root!.GetDictionary("value");
        GlobalPopup_0.AssertToIntro(value != null, "SRL001", "Channel/Info 응답 Value Null");
        if (value!.GetDictionary("race_season_info") is not { } season) return;

        var status = season.GetDictionary("race_status_info");
        GlobalPopup_0.AssertToIntro(status != null, "SRL003", "Channel/Info 응답 race_season_info/race_status_info Null");
        var code = status!.GetLong("race_status");
        GlobalPopup_0.AssertToIntro(SeasonRaceUtil.IsValidSeasonRaceStatus(code), "SRL019", "Channel/Info 응답중, race_status 유효하지 않음");
        statusInfo.raceCurrentStatus = (eRACE_STATUS)code;
        statusInfo.raceCurrentStatusEndTime.Reset(status.GetLongOrDefault("race_switch_seconds", 0));

        var peak = season.GetDictionary("race_peak_time_status_info");
        GlobalPopup_0.AssertToIntro(peak != null, "SRL004", "Channel/Info 응답 race_season_info/race_peak_time_status_info Null");
        peakTimeInfo.currentPointRate = (int)peak!.GetLongOrDefault("point_rate", 0);
        peakTimeInfo.racePeakTimePointRate = (int)peak.GetLongOrDefault("peak_point_rate", 0);
        peakTimeInfo.racePeakTimeStartTime.Reset(peak.GetLongOrDefault("peak_start_seconds", -1));
        peakTimeInfo.racePeakTimeEndTime.Reset(peak.GetLongOrDefault("peak_end_seconds", -1));

        if (statusInfo.raceCurrentStatus != eRACE_STATUS.SEASON_OFF) ReadTerms(season);

        seasonSrl = season.GetLong("season_srl");
        seasonTitle = season.GetString("season_name");
        seasonSeedMoney = season.GetLong("seed_money");
        myCurrentRank = value.GetDictionary("race_my_rank_info") is { } mine ? (int)mine.GetLongOrDefault("rank", -1) : -1;
    }

    private void ReadTerms(JsonDictionary season)
    {
        var race = season.GetDictionary("race_term");
        GlobalPopup_0.AssertToIntro(race != null, "SRL006", "시즌 레이스 기간 정보 중, 레이스 진행 기간 정보 없음");
        var group = season.GetDictionary("group_term");
        GlobalPopup_0.AssertToIntro(group != null, "SRL007", "시즌 레이스 기간 정보 중,그룹 생성 가능 기간 정보 없음");
        var reward = season.GetDictionary("reward_term");
        GlobalPopup_0.AssertToIntro(reward != null, "SRL008", "시즌 레이스 기간 정보 중, 결과 보상 기간 정보 없음");
        termInfo.raceDateSet.Read(race!);
        termInfo.groupDateSet.Read(group!);
        termInfo.rewardDateSet.Read(reward!);
        if (season.GetList("peak_time_term") is not { } peaks) return;
        for (var i = 0; i < peaks.Count; i++)
        {
            if (peaks[i] is not { } term) continue;
            var set = new TERM_DATE_SET();
            set.Read(term);
            termInfo.peakTimeDateSetList.Add(set);
        }
    }

    /// <summary>
    /// True when the title may name the season's content (the rule of the table's notice), whose pieces it then
    /// has (a plain look for a season our art does not draw); a title that cannot is logged once per value, and
    /// no race screen shows for it.
    /// </summary>
    public bool HasContentTitle()
    {
        if (SeasonRaceArt.EnsureLook(seasonTitle)) return true;
        if (seasonTitle.Length > 0 && seasonTitle != loggedTitle)
        {
            loggedTitle = seasonTitle;
            AppLog.Warning("season race: the title cannot name content, the race stays hidden");
        }
        return false;
    }

    private string loggedTitle = "";

    public string GetSeasonRaceMainPopupBundleKey() => Key(MAIN_POPUP_BUNDLE_KEY);
    public string GetSeasonRacePeakTimePopupBundleKey() => Key(PEAKTIME_POPUP_BUNDLE_KEY);
    public string GetSeasonRacePromoPopupBundleKey() => Key(PROMO_POPUP_BUNDLE_KEY);
    public string GetSeasonRaceRewardNormalPopupBundleKey() => Key(REWARD_NORMAL_POPUP_BUNDLE_KEY);
    public string GetSeasonRaceRewardSpecialPopupBundleKey() => Key(REWARD_SPECIAL_POPUP_BUNDLE_KEY);

    private string Key(string name) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", seasonTitle, name);
}
