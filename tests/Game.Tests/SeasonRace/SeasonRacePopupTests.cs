/*
 * Opens the race popups through the lobby's popup list and checks their states, texts, stored
 * marks and effect on the popup chain. The list's web requests are answered at once from _answers,
 * keyed by path, so a test prepares the answer before it opens a popup. Opened waits for the popup
 * to appear, Tick lets its animations and timers run, and Advances tells how often the chain was
 * resumed. Main popups opened by the chain begin with the welcome, those opened from the item with
 * the ranking.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Game.Ui;
using Matgo.Tests.Support;
using Xunit;
using Main = Matgo.Game.OutGame.SeasonRace.SeasonRaceMainPopup;
using Step = Matgo.Core.pConst.Channel.ePOPUP_STEP;

namespace Matgo.Tests.Game.SeasonRace;

/// <summary>
/// The race popups as the lobby's list opens them over the seasons' built looks: the main popup's moves, its
/// time-out, the chain's resume and the stored marks; the peak-time, reward and promotion popups; the PC scale.
/// </summary>
[Collection(UiCollection.Name)]
public sealed class SeasonRacePopupTests : UiTestBase
{
    private const long Me = 77;
    private readonly ManualClock _clock;
    private readonly ChannelRecorder _chain;
    private readonly ChannelPopupList _list;
    /// <summary>
    /// Looked up when a request is made, so a test can add an answer after the constructor. A path
    /// without one gets a bare result of 0.
    /// </summary>
    private readonly Dictionary<string, string> _answers = new(StringComparer.Ordinal);

    private static SeasonRaceInfo Race => ChannelShared.Instance.seasonRaceInfo;

    public SeasonRacePopupTests()
    {
        _clock = new ManualClock { Seconds = 1000 }.Install();
        SeasonRaceArt.Register((key, build) => Resources.RegisterTemplate(key, build));
        _chain = ChannelRecorder.Install();
        _chain.HoldChain = true;
        var lobby = new SceneObject("Lobby");
        var scene = lobby.AddComponent<MobChannelScene>();
        // The scene's own requests never complete, which keeps them from changing the race record
        // behind a test.
        scene.webRequest = (_, _) => new TaskCompletionSource<QRVBuisinessContentsResult>().Task;
        scene.categoryRequest = _ => { };
        _list = Manager.SceneObject.AddComponent<ChannelPopupList>();
        _list.webRequest = (path, _) => Task.FromResult(new QRVBuisinessContentsResult(path, _answers.TryGetValue(path, out var a) ? a : "{\"result\":0}"));
        GameData.userInfo.gsn = Me;
        // Every test starts from the phone edition, since one below switches the store type.
        QTL_Environment.Instance.storeType = eSTORE_TYPE.GOOGLE_PLAY;
        // A running season with an hour left, the player on rank 2 and a rate of 3 without a peak
        // window. The weekdays expected further down come from these terms.
        Race.Parse("{\"value\":{\"race_season_info\":{\"season_srl\":9,\"season_name\":\"season_2026_winter\",\"seed_money\":1000000,"
            + "\"race_status_info\":{\"race_status\":1,\"race_switch_seconds\":3600},\"race_peak_time_status_info\":{\"point_rate\":3},"
            + "\"race_term\":{\"start_date\":20261201000000,\"end_date\":20270228235959},\"group_term\":{\"start_date\":20261201000000,\"end_date\":20261220235959},"
            + "\"reward_term\":{\"start_date\":20270302000000,\"end_date\":20270308235959}},\"race_my_rank_info\":{\"rank\":2}}}");
        // The -1 seconds keep the stored deadline, so a test that sets its own end time does not
        // lose it when this ranking arrives. The player's row is the middle one of three.
        _answers["race/ranking"] = "{\"value\":{\"race_status_info\":{\"race_status\":1,\"race_switch_seconds\":-1},\"race_ranking_info\":["
            + string.Join(",", new[] { (5L, 1), (Me, 2), (6L, 3) }.Select(r => $"{{\"gsn\":{r.Item1},\"rank\":{r.Item2},\"score\":{10 - r.Item2},\"nickname\":\"n{r.Item1}\"}}")) + "]}}";
        Frame();
        // Drops what the setup itself recorded, leaving only calls caused by the test to be
        // counted.
        _chain.Calls.Clear();
    }

    public override void Dispose()
    {
        base.Dispose();
        CoreClock.Reset();
    }

    private void Tick(double seconds)
    {
        _clock.Advance(seconds);
        Run((float)seconds);
    }

    /// <summary>
    /// Waits two frames for the popup to be created. Takes the last match because the list can hold
    /// more than one entry, and skips entries that have no object.
    /// </summary>
    private T Opened<T>() where T : SeasonRacePopup
    {
        Frame(count: 2);
        var popup = Manager.popupList.Select(r => r.popupObj?.GetComponent<T>()).LastOrDefault(p => p is not null);
        Assert.NotNull(popup);
        return popup!;
    }

    /// <summary>
    /// The two ways in differ: the chain opens on the welcome and expects to be resumed on close,
    /// while the item opens on the ranking and leaves the chain alone.
    /// </summary>
    private Main OpenMain(bool fromChain)
    {
        if (fromChain) _list.OnOpenAutoPopup((int)Step.IsSeasonRaceMainPopup, true, []);
        else _list.OpenSeasonRaceMainPopup(false);
        return Opened<Main>();
    }

    /// <summary>
    /// Counts the recorded steps of the chain; a popup that resumed it twice would show up as 2.
    /// </summary>
    private int Advances => _chain.Calls.Count(c => c == "chain next");

    [Fact]
    public void The_main_popup_moves_through_its_states_from_the_chain_and_resumes_it_once_closed()
    {
        var popup = OpenMain(fromChain: true);
        // Lets the opening animation end, because taps during an animation are ignored. The seed
        // money of 1000000 is shown in units of 10000, hence 100.
        Tick(1);
        Assert.Equal(Main.ePOPUP_CONTENTS_TYPE.WELCOME, popup.currentContentType);
        Assert.Equal("참가축하선물 : 100만냥", popup.m_welcomeSeedMoneyText!.Value);

        popup.OBB_OnClickWelcomeConfirmButton();
        // Checked before time moves: today's mark is stored by the tap itself, not at the end of
        // the animation.
        Assert.Equal(UserDefault.GetToday(), UserDefault.GetDate(UserDefault.eKEY_DATE.CHANEL_SEASONRACE_WELCOME));
        Tick(1.5);
        Assert.Equal(Main.ePOPUP_CONTENTS_TYPE.RANKING_SEASON_ON, popup.currentContentType);
        // The index counts from zero, so rank 2 is index 1.
        Assert.Equal(1, popup.m_rankingList!.myInfoIndex);
        Assert.Equal("n77", popup.m_rankingList.myRankMarker!.shownInfo!.userName);

        popup.OBB_OnClickRankingNoticeButton();
        Tick(1);
        Assert.Equal(Main.ePOPUP_CONTENTS_TYPE.NOTICE, popup.currentContentType);
        // The period is that of reward_term, the only term here that ends on a Monday. Its last
        // hour, 23, is shown as 11 in the evening with the minutes dropped.
        Assert.Contains("화요일 오전0시~월요일 오후11시까지", popup.m_NoticeCenterMessage!.Value);
        popup.OBB_OnClickNoticeConfirmButton();
        Tick(1);
        Assert.Equal(Main.ePOPUP_CONTENTS_TYPE.RANKING_SEASON_ON, popup.currentContentType);
        // Moving between the welcome, the ranking and the notice must not resume the chain; only
        // the close below does.
        Assert.Equal(0, Advances);

        popup.OBB_OnClickPopupCloseButton();
        Tick(1);
        Assert.False(popup.IsAlive);
        Assert.Equal(1, Advances);
    }

    [Fact]
    public void From_the_item_it_opens_on_the_ranking_and_a_close_during_an_animation_does_nothing()
    {
        var popup = OpenMain(fromChain: false);
        // Tapped while the opening animation still runs, so it must have no effect. The same tap
        // after a second closes the popup.
        popup.OBB_OnClickPopupCloseButton();
        Tick(1);
        Assert.True(popup.IsAlive);
        Assert.Equal(Main.ePOPUP_CONTENTS_TYPE.RANKING_SEASON_ON, popup.currentContentType);
        popup.OBB_OnClickPopupCloseButton();
        Tick(1);
        Assert.False(popup.IsAlive);
        Assert.Equal(0, Advances);
    }

    [Fact]
    public void The_time_out_switches_the_ranking_off_within_a_second_but_the_welcome_only_on_its_way_back()
    {
        // With 5 seconds to go, the first tick leaves 4 and the race is still on; the second
        // passes the end by one second.
        Race.statusInfo.raceCurrentStatusEndTime.Reset(5);
        var ranking = OpenMain(fromChain: false);
        Tick(1);
        Assert.Equal(Main.ePOPUP_CONTENTS_TYPE.RANKING_SEASON_ON, ranking.currentContentType);
        Tick(5);
        Assert.Equal((false, "레이스종료"), (ranking.isRaceOn, ranking.m_remainTimer!.Value));
        Assert.Equal(Main.ePOPUP_CONTENTS_TYPE.RANKING_SEASON_OFF, ranking.currentContentType);
        Assert.Equal("레이스종료", ranking.m_remainTimer!.Value);
        ranking.OBB_OnClickPopupCloseButton();
        Tick(1);

        // The second popup runs past its end too, but on the welcome, which stays in place.
        // Closing it without confirming must leave the welcome mark unset, so the stored date is
        // still 0.
        Race.statusInfo.raceCurrentStatusEndTime.Reset(3);
        var welcome = OpenMain(fromChain: true);
        Tick(5);
        Assert.Equal(Main.ePOPUP_CONTENTS_TYPE.WELCOME, welcome.currentContentType);
        welcome.OBB_OnClickPopupCloseButton();
        Assert.Equal(0, UserDefault.GetDate(UserDefault.eKEY_DATE.CHANEL_SEASONRACE_WELCOME));
        Tick(1);
        Assert.False(welcome.IsAlive);
    }

    [Fact]
    public void Confirming_the_welcome_of_an_ended_race_leads_to_the_off_look()
    {
        // The race is over before the popup opens, yet the welcome is shown first and only the
        // confirm leads to the ended ranking.
        Race.statusInfo.raceCurrentStatusEndTime.Reset(-1);
        var popup = OpenMain(fromChain: true);
        Tick(1);
        popup.OBB_OnClickWelcomeConfirmButton();
        Tick(1.5);
        Assert.Equal(Main.ePOPUP_CONTENTS_TYPE.RANKING_SEASON_OFF, popup.currentContentType);
    }

    /// <summary>
    /// Rates 3 and 4 are shown as they are, while 1 and 5 both fall back to 2.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(5, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    public void The_peak_time_popup_shows_its_rate_and_resumes_the_chain(int rate, int shown)
    {
        Race.peakTimeInfo.currentPointRate = rate;
        _list.OnOpenAutoPopup((int)Step.IsSeasonRacePeakTimePopup, true, []);
        var popup = Opened<SeasonRacePeakTimePopup>();
        Assert.Equal(shown, popup.shownRate);
        Assert.Equal($"지금부터 레이스 종료까지 아이템이 무조건 {shown}배!!", popup.m_noticeText!.Value);
        Tick(1);
        popup.OBB_OnClickPopupConfirmButton();
        Tick(1);
        Assert.False(popup.IsAlive);
        Assert.Equal(1, Advances);
    }

    /// <summary>
    /// Rank and number of rewards vary together: rank 4 gets the thanks and two rewards, rank 1 the
    /// congratulation and three. The third reward object is active only in the latter case.
    /// </summary>
    [Theory]
    [InlineData(4, 2, "참여해 주셔서 감사합니다.")]
    [InlineData(1, 3, "시즌레이스 1등을 축하합니다!!")]
    public void The_special_reward_is_titled_by_the_rank_and_its_confirm_reloads_the_lobby(int rank, int rewards, string title)
    {
        _answers["race/reward"] = "{\"value\":{\"race_status_info\":{\"race_status\":3,\"race_switch_seconds\":60},\"race_reward_info\":["
            + string.Join(",", Enumerable.Range(0, rewards).Select(i => $"{{\"pop_img_url\":\"\",\"display_name\":\"r{i}\"}}")) + $"],\"race_my_rank_info\":{{\"rank\":{rank}}}}}}}";
        _list.OnOpenAutoPopup((int)Step.IsSeasonRaceRewardPopup, true, []);
        var popup = Opened<SeasonRaceRewardSpecialPopup>();
        Assert.Equal(title, popup.m_titleText!.Value);
        Assert.Equal(rewards == 3, popup.m_reward3Object!.ActiveSelf);
        Tick(1);
        popup.OBB_OnClickPopupConfirmButton();
        Tick(1);
        Assert.False(popup.IsAlive);
        Assert.Equal(UserDefault.GetToday(), UserDefault.GetDate(UserDefault.eKEY_DATE.CHANEL_SEASONRACE_REWARD));
        Assert.Contains("ChangeScene(Channel, forced)", TestServices.Moves.Calls);
        // The confirm reloads the channel scene, so the chain is not resumed as it is after the
        // other popups.
        Assert.Equal(0, Advances);
    }

    [Fact]
    public void A_season_our_art_does_not_draw_opens_in_the_plain_look_and_a_title_that_cannot_name_content_opens_nothing()
    {
        // A title that cannot name content opens no popup, but the chain must still advance once,
        // or it would wait for a close that never comes.
        Race.seasonTitle = "a/../b";
        _list.OnOpenAutoPopup((int)Step.IsSeasonRacePeakTimePopup, true, []);
        Frame(count: 3);
        Assert.DoesNotContain(Manager.popupList, r => r.popupObj?.GetComponent<SeasonRacePopup>() is not null);
        Assert.Equal(1, Advances);

        Race.seasonTitle = "season_unknown";
        _list.OnOpenAutoPopup((int)Step.IsSeasonRaceMainPopup, true, []);
        Frame(count: 3);
        Assert.Contains(Manager.popupList, r => r.originPopupPrefab == "season_unknown/main_popup" && r.popupObj?.GetComponent<SeasonRacePopup>() is not null);
        // Still 1 from the refused title: the popup now open holds the chain until it is closed.
        Assert.Equal(1, Advances);
    }

    [Theory]
    [InlineData(eSTORE_TYPE.QUILN_STORE, 1.42f, false)]
    [InlineData(eSTORE_TYPE.GOOGLE_PLAY, 1.0f, true)]
    public void Each_edition_scales_the_popups_and_only_the_phone_flies_the_coin(eSTORE_TYPE store, float scale, bool flies)
    {
        // Set before the popup opens, because its scale is checked as soon as it exists.
        QTL_Environment.Instance.storeType = store;
        var popup = OpenMain(fromChain: true);
        Assert.Equal(scale, popup.Transform.LocalScale.X, 3);
        Tick(1);
        var coin = popup.m_welcomeCoinObjRect!;
        // Taken after the opening animation, so a difference later can come only from the confirm.
        // The 0.3 seconds below look at the coin while it is on its way.
        var before = coin.Position;
        popup.OBB_OnClickWelcomeConfirmButton();
        Tick(0.3);
        Assert.Equal(flies, coin.Position != before);
    }

    [Fact]
    public void The_promotion_names_the_end_of_the_group_period()
    {
        _list.OpenSeasonRacePromoPopup();
        var popup = Opened<SeasonRacePromoPopup>();
        // This is the end of group_term, a Sunday in hour 23, not the end of the whole race. The
        // timer beneath shows the 3600 seconds left as one hour.
        Assert.EndsWith("일요일 오후11시까지만 레이스 참여가 가능해요!", popup.m_subMessageText!.Value);
        Assert.Equal("레이스 남은시간 : 01:00 남음", popup.m_remainTimer!.Value);
    }
}
