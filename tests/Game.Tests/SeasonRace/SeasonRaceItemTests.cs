/*
 * Runs the lobby's race item inside a built floating column and checks what it shows as the
 * season, the rank and the time change. Season writes the shared race record directly and then
 * notifies the banner, which makes the item read it; Tick moves time on so the item changes state
 * by itself. The asserts look at uiStatus and at the instantiated season look. The record has to
 * be complete before the banner is notified, so a test that alters the title afterwards must
 * notify it again.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Game.Ui;
using Matgo.Tests.Support;
using Xunit;
using State = Matgo.Game.OutGame.Channel.Floating.ChannelFloatingSeasonRace.eUI_Status;
using Status = Matgo.Game.OutGame.SeasonRace.SeasonRaceInfo.eRACE_STATUS;

namespace Matgo.Tests.Game.SeasonRace;

/// <summary>The lobby's race item in the floating column: its states, look, timer, tap and expiry, on a manual clock.</summary>
[Collection(UiCollection.Name)]
public sealed class SeasonRaceItemTests : UiTestBase
{
    private readonly ManualClock _clock;
    private readonly ChannelFloatingBanner _banner;
    private readonly ChannelPopupList _list;

    private static SeasonRaceInfo Race => ChannelShared.Instance.seasonRaceInfo;
    private ChannelFloatingSeasonRace Item => _banner.seasonRaceItem!;
    /// <summary>
    /// Belongs to the instantiated look and is null without one. A new title brings a new look, so
    /// read this again after a change.
    /// </summary>
    private ChannelFloatingSeasonRaceCore? Core => Item.instantiatedCore;

    public SeasonRaceItemTests()
    {
        _clock = new ManualClock { Seconds = 1000 }.Install();
        SeasonRaceArt.Register((key, build) => Resources.RegisterTemplate(key, build));
        ChannelRecorder.Install();
        Host.BeginBuild();
        var root = OutGameLayout.Root("Lobby");
        _banner = ChannelFloatingLayout.Build(root, Vector2.Zero);
        ChannelLayout.HandLobbyState(root, ChannelShared.Instance);
        Host.EndBuild();
        _list = Manager.SceneObject.AddComponent<ChannelPopupList>();
        // This task never completes, so a request stays pending and no server answer can alter the
        // record a test has set.
        _list.webRequest = (path, _) => new TaskCompletionSource<QRVBuisinessContentsResult>().Task;
        Frame();
    }

    public override void Dispose()
    {
        base.Dispose();
        CoreClock.Reset();
    }

    /// <summary>
    /// Deadlines follow the manual clock while frames run on their own seconds, so both must move
    /// by the same amount. The clock goes first to let the frames see the new time.
    /// </summary>
    private void Tick(double seconds)
    {
        _clock.Advance(seconds);
        Run((float)seconds);
    }

    /// <summary>
    /// Times are seconds from now, and the default -1 puts both ends of the peak in the past. Clear
    /// comes first so nothing survives from an earlier call in the same test.
    /// </summary>
    private void Season(Status status, int rank, int rate = 1, int peakRate = 0, long switchSeconds = 3600, long peakStart = -1, long peakEnd = -1)
    {
        Race.Clear();
        Race.seasonTitle = "season_2026_winter";
        Race.statusInfo.raceCurrentStatus = status;
        Race.statusInfo.raceCurrentStatusEndTime.Reset(switchSeconds);
        Race.myCurrentRank = rank;
        Race.peakTimeInfo.currentPointRate = rate;
        Race.peakTimeInfo.racePeakTimePointRate = peakRate;
        Race.peakTimeInfo.racePeakTimeStartTime.Reset(peakStart);
        Race.peakTimeInfo.racePeakTimeEndTime.Reset(peakEnd);
        _banner.OnUpdateNotify(eCHANNEL_LOAD_STATUS.kParsing);
        Frame(count: 2);
    }

    /// <summary>
    /// Without a peak window the state is the same for the three rates and only the look differs: 1
    /// is the ordinary look with no rate text, 3 is the peak look, and 0 shows neither look.
    /// </summary>
    [Theory]
    [InlineData(1, "Season", "")]
    [InlineData(3, "PeakTime", "x3배")]
    [InlineData(0, "", "")]
    public void A_racing_season_without_peak_time_shows_the_current_rate(int rate, string look, string rateText)
    {
        Season(Status.SEASON_ON_RACING, 5, rate);
        Assert.Equal(State.Season_PrePeak, Item.uiStatus);
        Assert.Equal((look, rateText, "5"), (Core!.shownState, Core.peakPointRateText!.Value, Core.rankText!.Value));
    }

    [Fact]
    public void A_peak_window_moves_the_item_from_before_to_peak_to_after()
    {
        // The peak runs from second 2 to second 4. The ticks below stop at 2.5, inside it, and at
        // 4.5, after it.
        Season(Status.SEASON_ON_RACING, 5, peakRate: 2, peakStart: 2, peakEnd: 4);
        Assert.Equal(State.Season_PrePeak, Item.uiStatus);
        Tick(2.5);
        Assert.Equal((State.Season_Peak, "x2배"), (Item.uiStatus, Core!.peakPointRateText!.Value));
        Tick(2);
        Assert.Equal((State.Season_PostPeak, "Season"), (Item.uiStatus, Core.shownState));
    }

    [Fact]
    public void An_unranked_racer_is_shown_after_the_peak_and_a_tap_opens_the_promotion()
    {
        // The peak is still 100 seconds away, so it is the missing rank of -1, not the time, that
        // puts the item in the after-peak state.
        Season(Status.SEASON_ON_RACING, -1, peakRate: 3, peakStart: 100, peakEnd: 200);
        Assert.Equal(State.Season_PostPeak, Item.uiStatus);
        Assert.True(Core!.rankNone!.ActiveSelf);
        Item.OnClick();
        Frame(count: 2);
        Assert.Contains(Manager.popupList, r => r.popupObj?.GetComponent<SeasonRacePromoPopup>() is not null);
    }

    [Theory]
    [InlineData(Status.SEASON_ON_RANKING_CALCULATING)]
    [InlineData(Status.SEASON_ON_REWARDING)]
    public void An_unranked_player_sees_no_item_while_ranks_are_counted_or_paid(Status status)
    {
        // The same status is tried without a rank and then with rank 7, which shows that the rank
        // alone decides visibility. The visible item cannot be tapped, and it names the rank only
        // while rewards are paid.
        Season(status, -1);
        Assert.False(Item.SceneObject.ActiveSelf);
        Season(status, 7);
        Assert.True(Item.SceneObject.ActiveSelf);
        Assert.False(Item.button!.Interactable);
        Assert.Equal(status == Status.SEASON_ON_REWARDING ? "7" : "", Core!.resultRankText!.Value);
    }

    /// <summary>
    /// From 60 down the text counts seconds, above that it shows hours and minutes, and from a day
    /// up only days: 90061 is one day plus 3661 seconds. A negative value gives no text.
    /// </summary>
    [Theory]
    [InlineData(61, "00:01 남음")]
    [InlineData(60, "60초 남음")]
    [InlineData(0, "0초 남음")]
    [InlineData(90061, "1일 남음")]
    [InlineData(-1, "")]
    public void The_timer_text(long seconds, string text) => Assert.Equal(text, ChannelFloatingSeasonRace.GenerateTimerText(seconds));

    [Fact]
    public void When_the_status_ends_the_item_expires_and_hides()
    {
        Season(Status.SEASON_ON_RACING, 5, switchSeconds: 61);
        Assert.Equal("00:01 남음", Core!.timerText!.Value);
        Tick(1);
        Assert.Equal("60초 남음", Core.timerText.Value);
        // Moves the clock to 62 seconds after the start, one past the deadline of 61.
        Tick(61);
        // Expiry plays a collapse first, so the item is hidden only after those frames have run.
        Run(ChannelFloatingBanner.CollapseSeconds + 0.1f);
        Assert.False(Item.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_same_title_loads_its_look_once_and_a_new_title_loads_the_new_one()
    {
        Season(Status.SEASON_ON_RACING, 5);
        var first = Item.instantiatedObj;
        // Although Season clears the record and writes the title again, the same title must not
        // build a second object.
        Season(Status.SEASON_ON_RACING, 4);
        Assert.Same(first, Item.instantiatedObj);
        // The rank follows at the item's next check.
        Tick(1);
        Assert.Equal("4", Core!.rankText!.Value);
        // Counted before the title changes, while one load is all that may have happened.
        Assert.Single(((UiAddressablesStandIn)UiServices.Addressables).Calls, c => c.StartsWith("InstantiateSync", StringComparison.Ordinal));
        Race.seasonTitle = "season_2027_spring";
        _banner.OnUpdateNotify(eCHANNEL_LOAD_STATUS.kParsing);
        Frame(count: 2);
        Assert.Equal("assetbundle://season_2027_spring/floating_item", Item.url);
        Assert.False(first!.IsAlive);
    }

    [Theory]
    [InlineData("season_2099_autumn", true)]
    [InlineData("../season", false)]
    public void Any_title_that_may_name_a_folder_has_the_item_and_popups_in_a_look_of_their_own_or_a_plain_one(string title, bool shown)
    {
        // Begins with a season that has a look, so a refused title has to take the item away, not
        // merely fail to show it.
        Season(Status.SEASON_ON_RACING, 5);
        Race.seasonTitle = title;
        _banner.OnUpdateNotify(eCHANNEL_LOAD_STATUS.kParsing);
        Frame(count: 2);
        Assert.Equal(shown, Item.SceneObject.ActiveSelf && Item.instantiatedCore is not null);
        Assert.Equal(shown, UiServices.Addressables.HasKey(Race.GetSeasonRaceMainPopupBundleKey()));
        // A refused title leaves no look whose address or rank could be checked.
        if (!shown) return;
        Assert.Equal("assetbundle://season_2099_autumn/floating_item", Item.url);
        Assert.Equal("5", Core!.rankText!.Value);
    }
}
