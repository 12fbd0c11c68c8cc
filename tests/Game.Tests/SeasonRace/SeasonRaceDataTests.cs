/*
 * Checks how the channel, ranking and reward answers are parsed into the race record and the popup
 * contexts, and how remaining time and dates become text. Info, Ranking and Row assemble JSON with
 * one part varied, the parsers write into the shared record at
 * ChannelShared.Instance.seasonRaceInfo, and the asserts read it back through Race. As that record
 * is shared, the steps of a test build on one another: a deadline or rank from one parse is what
 * the next must keep or replace. The constructor installs a manual clock for the deadlines, and
 * Dispose resets it.
 */
using Matgo.Core;
using Matgo.Game;
using Matgo.Tests.Game.Ui;
using Xunit;
using Status = Matgo.Game.OutGame.SeasonRace.SeasonRaceInfo.eRACE_STATUS;

namespace Matgo.Tests.Game.SeasonRace;

/// <summary>The race record from "channel/info", the ranking and reward answers, and the shared texts, on a manual clock.</summary>
[Collection(UiCollection.Name)]
public sealed class SeasonRaceDataTests : UiTestBase
{
    /// <summary>
    /// Time stands still unless a test changes Seconds, which is why a deadline 3600 seconds ahead
    /// still reads 3600 when it is checked.
    /// </summary>
    private readonly ManualClock _clock;
    private static SeasonRaceInfo Race => ChannelShared.Instance.seasonRaceInfo;

    public SeasonRaceDataTests()
    {
        _clock = new ManualClock { Seconds = 1000 }.Install();
        GameData.userInfo.gsn = 77;
    }

    public override void Dispose()
    {
        base.Dispose();
        CoreClock.Reset();
    }

    /// <summary>
    /// Dates are plain numbers running from year down to second. The fragment has no outer braces
    /// because Info places it inside race_season_info.
    /// </summary>
    private const string Terms = "\"race_term\":{\"start_date\":20261201000000,\"end_date\":20270228235959},"
        + "\"group_term\":{\"start_date\":20261201000000,\"end_date\":20261220235959},\"reward_term\":{\"start_date\":20270302000000,\"end_date\":20270308235959},"
        + "\"peak_time_term\":[{\"start_date\":20261224000000,\"end_date\":20261225235959}]";

    /// <summary>
    /// The rank argument lands beside race_season_info and the inside argument lands within it,
    /// which lets a test put race_my_rank_info at either level. Each needs its own leading comma
    /// when not empty, or the JSON breaks.
    /// </summary>
    private static string Info(int status, string peak = "\"point_rate\":1,\"peak_point_rate\":2,\"peak_start_seconds\":60,\"peak_end_seconds\":120",
        string rank = ",\"race_my_rank_info\":{\"rank\":4}", string inside = "", long switchSeconds = 3600) =>
        "{\"result\":1,\"value\":{\"race_season_info\":{\"season_srl\":9,\"season_name\":\"season_2026_winter\",\"seed_money\":1000000,"
        + $"\"race_status_info\":{{\"race_status\":{status},\"race_switch_seconds\":{switchSeconds}}},\"race_peak_time_status_info\":{{{peak}}},{Terms}{inside}}}{rank}}}}}";

    [Fact]
    public void Channel_info_fills_the_record_and_reads_its_edges()
    {
        Race.Parse(Info(1));
        Assert.Equal(("season_2026_winter", 9L, 1000000L, 4, Status.SEASON_ON_RACING), (Race.seasonTitle, Race.seasonSrl, Race.seasonSeedMoney, Race.myCurrentRank, Race.statusInfo.raceCurrentStatus));
        Assert.Equal(3600, Race.statusInfo.raceCurrentStatusEndTime.unityTime.GetSecondsFromNow(), 0.01);
        Assert.Equal((20261201000000L, 20261220235959L, 20270302000000L, 1), (Race.termInfo.raceDateSet.startDate, Race.termInfo.groupDateSet.endDate, Race.termInfo.rewardDateSet.startDate, Race.termInfo.peakTimeDateSetList.Count));
        Assert.True(Race.peakTimeInfo.HasRacePeakTime);
        Assert.Equal("season_2026_winter/main_popup", Race.GetSeasonRaceMainPopupBundleKey());

        // A value without race_season_info is a valid answer: it empties the record. The rank
        // becomes 0 here, unlike the -1 of a running season that comes without a rank.
        Race.Parse("{\"result\":1,\"value\":{}}");
        Assert.Equal((Status.SEASON_OFF, 0, ""), (Race.statusInfo.raceCurrentStatus, Race.myCurrentRank, Race.seasonTitle));

        // Status 4 is accepted, yet the term dates stay 0 and the peak list stays empty although
        // Info sends them.
        Race.Parse(Info(4));
        Assert.Equal((0L, 0L, 0), (Race.termInfo.raceDateSet.startDate, Race.termInfo.rewardDateSet.startDate, Race.termInfo.peakTimeDateSetList.Count));

        // The rank sits at the wrong level, inside the season, so its 2 is ignored and -1 is
        // stored.
        Race.Parse(Info(1, rank: "", inside: ",\"race_my_rank_info\":{\"rank\":2}"));
        Assert.Equal(-1, Race.myCurrentRank);

        // A point rate alone, with no peak rate and no start or end, does not count as a peak
        // time.
        Race.Parse(Info(1, peak: "\"point_rate\":1"));
        Assert.False(Race.peakTimeInfo.HasRacePeakTime);

        // Here -1 is taken literally and puts the end in the past. The ranking answer reads the
        // same number as "keep the deadline".
        Race.Parse(Info(1, switchSeconds: -1));
        Assert.True(Race.statusInfo.raceCurrentStatusEndTime.unityTime.GetSecondsFromNow() < 0);
    }

    /// <summary>
    /// The default of -1 seconds leaves the stored deadline alone. The caller joins several rows
    /// with commas.
    /// </summary>
    private static string Ranking(string rows, long switchSeconds = -1, int status = 1) =>
        $"{{\"result\":1,\"value\":{{\"race_status_info\":{{\"race_status\":{status},\"race_switch_seconds\":{switchSeconds}}},\"race_ranking_info\":[{rows}]}}}}";

    /// <summary>
    /// The default frame is an empty one, which the parser has to replace with its own.
    /// </summary>
    private static string Row(long gsn, int rank, string frame = "\"frame_type\":\"\",\"frames\":[]") =>
        $"{{\"gsn\":{gsn},\"rank\":{rank},\"score\":{100 - rank},\"nickname\":\"n{gsn}\",\"profile_image\":\"\",\"profile_effect_code\":\"\",{frame}}}";

    [Fact]
    public void The_ranking_answer_keeps_or_rearms_the_deadline_marks_the_player_and_gives_default_frames()
    {
        // Arms a deadline of 500 seconds, which the next answer with its -1 must not touch.
        Race.Parse(Info(1, switchSeconds: 500));
        var context = new SeasonRaceMainPopupContext();
        Assert.True(SeasonRaceMainPopupContextBuilder.Parse(Ranking(Row(5, 1) + "," + Row(77, 2, "\"frame_type\":\"gold\",\"frames\":[{\"frame_no\":7,\"frame_design\":\"sun\"}]")), context, 77));
        Assert.Equal(500, Race.statusInfo.raceCurrentStatusEndTime.unityTime.GetSecondsFromNow(), 0.01);
        Assert.Equal((2, false), (Race.myCurrentRank, context.isFirst));
        // The first row sent an empty frame type and no frames, so the parser supplied these
        // values; the second row keeps what it sent.
        Assert.Equal(("default", 2, "sky"), (context.rankInfoList[0].profileFrame.frameType, context.rankInfoList[0].profileFrame.frames[0].frameNo, context.rankInfoList[0].profileFrame.frames[0].frameDesign));
        Assert.Equal(("gold", 7), (context.rankInfoList[1].profileFrame.frameType, context.rankInfoList[1].profileFrame.frames[0].frameNo));

        var first = new SeasonRaceMainPopupContext();
        // A positive number replaces the deadline: 30 takes the place of 500.
        SeasonRaceMainPopupContextBuilder.Parse(Ranking(Row(77, 1), switchSeconds: 30), first, 77);
        Assert.True(first.isFirst);
        Assert.Equal(30, Race.statusInfo.raceCurrentStatusEndTime.unityTime.GetSecondsFromNow(), 0.01);

        // Player 77 is not among the rows. The status is stored before that check fails, so 2
        // already reads as calculating, while the rank is still the 1 from the previous answer.
        var missing = Assert.Throws<QTLAssertException>(() => SeasonRaceMainPopupContextBuilder.Parse(Ranking(Row(5, 3), status: 2), new SeasonRaceMainPopupContext(), 77));
        Assert.Equal("SRL021", missing.ErrorCode);
        Assert.Equal((1, Status.SEASON_ON_RANKING_CALCULATING), (Race.myCurrentRank, Race.statusInfo.raceCurrentStatus));

        // A missing race_ranking_info returns false without an exception, whereas an empty array
        // throws, as Broken shows.
        Assert.False(SeasonRaceMainPopupContextBuilder.Parse("{\"value\":{\"race_status_info\":{\"race_status\":1}}}", new SeasonRaceMainPopupContext(), 77));
    }

    [Fact]
    public void The_reward_answer_takes_one_to_three_rewards_and_the_rank_beside_them()
    {
        // Starts at 9 to make the overwriting 3 from the answer visible.
        Race.myCurrentRank = 9;
        string Reward(int count, string rank = ",\"race_my_rank_info\":{\"rank\":3}") =>
            "{\"value\":{\"race_status_info\":{\"race_status\":3,\"race_switch_seconds\":60},\"race_reward_info\":["
            + string.Join(",", Enumerable.Range(0, count).Select(i => $"{{\"pop_img_url\":\"http://x/{i}.png\",\"display_name\":\"r{i}\"}}")) + "]" + rank + "}}";
        var context = new SeasonRaceRewardPopupContext();
        Assert.True(SeasonRaceRewardPopupContextBuilder.Parse(Reward(2), context));
        Assert.Equal(["r0", "r1"], context.rewardList.Select(r => r.rewardText));
        Assert.Equal(3, Race.myCurrentRank);
        // The counts just outside the accepted range of one to three.
        foreach (var count in new[] { 0, 4 })
            Assert.Equal("SRL013", Assert.Throws<QTLAssertException>(() => SeasonRaceRewardPopupContextBuilder.Parse(Reward(count), new())).ErrorCode);
        // Back to 9, since the first answer left 3. An answer with neither rewards nor a rank must
        // return false and not reset the stored rank to 0 or -1.
        Race.myCurrentRank = 9;
        Assert.False(SeasonRaceRewardPopupContextBuilder.Parse("{\"value\":{\"race_status_info\":{\"race_status\":3}}}", new()));
        Assert.Equal(9, Race.myCurrentRank);
    }

    /// <summary>
    /// Pairs a parser with a body it must refuse. Near neighbours differ: an info answer without
    /// value fails, while an empty value passes above. A ranking body with status 0 fails where the
    /// same body with status 1 only returns false. The reward list holding one empty entry has a
    /// permitted count, so the entry itself is refused.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "info", "" }, { "info", "{\"result\":1}" },
        { "info", "{\"value\":{\"race_season_info\":{}}}" },
        { "info", "{\"value\":{\"race_season_info\":{\"race_status_info\":{\"race_status\":5}}}}" },
        { "info", "{\"value\":{\"race_season_info\":{\"race_status_info\":{\"race_status\":1}}}}" },
        { "info", "{\"value\":{\"race_season_info\":{\"race_status_info\":{\"race_status\":1},\"race_peak_time_status_info\":{}}}}" },
        { "ranking", "" }, { "ranking", "[1]" }, { "ranking", "{}" }, { "ranking", "{\"value\":{}}" },
        { "ranking", "{\"value\":{\"race_status_info\":{\"race_status\":0}}}" },
        { "ranking", "{\"value\":{\"race_status_info\":{\"race_status\":1},\"race_ranking_info\":[]}}" },
        { "reward", "" }, { "reward", "nope" }, { "reward", "{}" }, { "reward", "{\"value\":{}}" },
        { "reward", "{\"value\":{\"race_status_info\":{\"race_status\":9}}}" },
        { "reward", "{\"value\":{\"race_status_info\":{\"race_status\":3},\"race_reward_info\":[{}]}}" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Every_broken_answer_returns_to_the_intro_with_its_code(string answer, string json)
    {
        // The two popup parsers can also answer false, but that would fail this test: only the
        // exception counts.
        var e = Assert.Throws<QTLAssertException>(() =>
        {
            switch (answer)
            {
                case "info": Race.Parse(json); break;
                case "ranking": SeasonRaceMainPopupContextBuilder.Parse(json, new(), 77); break;
                default: SeasonRaceRewardPopupContextBuilder.Parse(json, new()); break;
            }
        });
        Assert.Equal("AssertIntro", e.Message);
        Assert.StartsWith("SRL0", e.ErrorCode);
    }

    /// <summary>
    /// 86400 is where the text changes to days. One second less is 23 hours and 59 minutes, and
    /// left-over seconds are cut, so 59 reads 00:00.
    /// </summary>
    [Theory]
    [InlineData(86400, "1일 남음")]
    [InlineData(86399, "23:59 남음")]
    [InlineData(59, "00:00 남음")]
    public void The_remaining_time_text(long seconds, string text)
    {
        // No real count equals -1, so the first call must produce text. It leaves the shown day
        // and minute in these variables, and the second call, finding them unchanged, returns
        // null.
        long days = -1, minutes = -1;
        Assert.Equal(text, SeasonRaceUtil.RemainText(seconds, SeasonRaceUtil.REMAIN_TIME_DAYS_TEXT_DEFAULT_FORMAT, SeasonRaceUtil.REMAIN_TIME_DAY_TEXT_DEFAULT_FORMAT, ref days, ref minutes));
        Assert.Null(SeasonRaceUtil.RemainText(seconds, SeasonRaceUtil.REMAIN_TIME_DAYS_TEXT_DEFAULT_FORMAT, SeasonRaceUtil.REMAIN_TIME_DAY_TEXT_DEFAULT_FORMAT, ref days, ref minutes));
    }

    [Fact]
    public void The_timer_routine_ends_at_half_a_second_left()
    {
        // The end is set to now and the clock then goes back, leaving 0.5 seconds. The loop below
        // never moves the clock, so it can finish only if the routine already treats half a second
        // as over.
        Race.statusInfo.raceCurrentStatusEndTime.Reset(0);
        _clock.Seconds -= 0.5;
        var label = new Matgo.Engine.SceneObject("T", ui: true).AddComponent<Matgo.Engine.Text>();
        var over = 0;
        var routine = SeasonRaceUtil.SeasonRaceRemainedTimer(label, "{0}일", "{0}:{1}", () => over++);
        while (routine.MoveNext()) { }
        Assert.Equal(("레이스종료", 1), (label.Value, over));
    }

    /// <summary>
    /// Hours after noon lose 12, so 17 becomes 5, but noon stays 12 and midnight is 0. Unreadable
    /// input gives an empty text, not an exception.
    /// </summary>
    [Theory]
    [InlineData("20211227170000", "월요일 오후5시")]
    [InlineData("20211227120000", "월요일 오후12시")]
    [InlineData("20211226000000", "일요일 오전0시")]
    [InlineData("nonsense", "")]
    public void The_date_text(string time, string text) => Assert.Equal(text, SeasonRaceUtil.GetDateFormatTextFromTime(time));
}
