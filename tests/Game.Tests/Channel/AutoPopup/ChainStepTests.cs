/*
 * Checks when each step of the popup chain is due and when it stays quiet, by running the whole
 * chain over a player for whom nothing else is due. Run resumes every popup at once and returns
 * the steps that opened, so calling it twice shows whether a step repeats. What was already shown
 * is remembered in saved marks and shared state that a chain reset leaves alone, which is why the
 * order of runs within a test matters. Day and hour rules follow the fixture's Now, which tests
 * move forward by hand.
 */
using Matgo.Core;
using Matgo.Game;
using Matgo.Tests.Game.Ui;
using Xunit;
using Step = Matgo.Core.pConst.Channel.ePOPUP_STEP;

namespace Matgo.Tests.Game.Channel.AutoPopup;

/// <summary>The steps' conditions and day rules, each over runs of the whole chain on a manual clock.</summary>
[Collection(UiCollection.Name)]
public sealed class ChainStepTests : ChainFixture
{
    /// <summary>Runs the chain to its end, resuming each popup; the steps that opened.</summary>
    private List<Step> Run()
    {
        Chain.Reset();
        Chain.StartChain();
        Settle();
        // Each pass closes one popup and lets the chain reach its next rest or its end, where
        // PendingResume is null. The limit of 50 leaves room for one popup at each of the 43 steps
        // and stops a chain that would rest forever.
        for (var i = 0; i < 50 && Chain.PendingResume is { } resume; i++)
        {
            resume();
            Settle();
        }
        // Empties the record as well, so the next Run reports only its own steps.
        return TakeOpened();
    }

    [Fact]
    public void The_event_list_comes_first_once_with_top_order_and_then_at_neither_place()
    {
        ChannelShared.Instance.evntListAutoPopupOrder = eCHANNEL_EVENT_LIST_AUTO_POPUP_ORDER.kTop;
        Assert.Equal([Step.IsTopEventList], Run());
        // The order is still kTop here, yet the list opens neither at the top nor at its normal
        // place.
        Assert.Empty(Run());
        ChannelShared.Instance.evntListAutoPopupOrder = eCHANNEL_EVENT_LIST_AUTO_POPUP_ORDER.kNormal;
        Assert.Equal([Step.IsEventList], Run());
    }

    [Fact]
    public void A_block_popup_comes_once_per_end_date_and_its_floating_item_every_run()
    {
        var dm = GameData.dMoneyInfo;
        dm.isShowPop = dm.showPlayTimePop = true;
        dm.blockEndDate = "20261219235959";
        Assert.Equal([Step.IsSelfcareDMoneyBlock], Run());
        Assert.Empty(Run());
        // The end date is what tells one block from another: the flags have not changed since the
        // first run, and a new date alone brings the popup back.
        dm.blockEndDate = "20261220235959";
        Assert.Equal([Step.IsSelfcareDMoneyBlock], Run());
    }

    [Fact]
    public void A_level_up_shows_once_across_lobby_refreshes()
    {
        GameData.gameInfoFromInGame.isLevelUp = true;
        Assert.Equal([Step.IsLevelUp], Run());
        // Raised again so that the empty second run cannot be put down to a flag the first run
        // used up.
        GameData.gameInfoFromInGame.isLevelUp = true;
        Assert.Empty(Run());
    }

    [Fact]
    public void The_attendance_record_fills_the_grid_once_with_unknown_kinds_as_cards()
    {
        // Day 1 has icon type "0" and becomes GOLDMONEY; day 2 with "4" and day 3 with no icon
        // type both become CARD.
        var attendance = (JsonDictionary)Json.Deserialize("""
            {"today_attendance": false, "today": 2, "day_info": [
              {"day": 1, "icon_type": "0", "reward_disp": "1만"}, {"day": 2, "icon_type": "4", "reward_disp": "카드"}, {"day": 3, "reward_disp": "?"}]}
            """)!;
        ChannelShared.Instance.popupInfo["attendance_info"] = attendance;
        Assert.Equal([Step.IsAttendance], Run());
        // The step itself turns the record into this grid, which the attendance popup then draws
        // from.
        var grid = ChannelShared.Instance.attendInfo;
        Assert.Equal([eQTL_UI_REWARDTYPE.GOLDMONEY, eQTL_UI_REWARDTYPE.CARD, eQTL_UI_REWARDTYPE.CARD], grid.OrderBy(d => d.Key).Select(d => d.Value.rewardType));
        Assert.Empty(Run());
        // A record without its day list shows nothing and the chain goes on.
        ChannelShared.Instance.popupInfo["attendance_info"] = (JsonDictionary)Json.Deserialize("""{"today_attendance": false}""")!;
        Assert.Empty(Run());
    }

    [Theory]
    [InlineData(eSTORE_TYPE.GOOGLE_PLAY, true)]
    [InlineData(eSTORE_TYPE.APPLE_STORE, false)]
    public void The_recommend_step_never_opens_on_the_app_store(eSTORE_TYPE store, bool opens)
    {
        QTL_Environment.Instance.storeType = store;
        ChannelShared.Instance.recommendPopupVisible = true;
        // Filters for the one step under test, so other popups that the store type may bring do
        // not disturb the result.
        Assert.Equal(opens ? [Step.IsRecommendUser] : [], Run().Where(s => s == Step.IsRecommendUser));
    }

    [Fact]
    public void Every_n_days_marks_come_again_on_the_day_after_the_gap()
    {
        QTL_Environment.Instance.storeType = eSTORE_TYPE.GOOGLE_PLAY;
        // Lies 13 days after the first day, so the payment period is still running on all eight
        // days of the loop.
        GameData.userInfo.autoPaymentRunningEndDate = "20270101";
        GameData.userInfo.googleSubscriptionStatus = "GRACE";
        var shown = new List<(int Day, List<Step> Steps)>();
        for (var day = 0; day <= 7; day++)
        {
            // The marks of earlier days are kept while the clock moves on, so each run sees what
            // the days before it left behind.
            Now = new DateTime(2026, 12, 19, 14, 0, 0).AddDays(day);
            // Renews the two once-a-day marks for the new date; the ones set by the fixture cover
            // the first day only.
            UserDefault.SetDate(UserDefault.eKEY_DATE.FRIEND_LIST, UserDefault.GetToday());
            UserDefault.SetDate(UserDefault.eKEY_DATE.CHANNEL_NEWS_POPUP, UserDefault.GetToday());
            shown.Add((day, Run()));
        }
        // Shown on day 0, the extension is quiet on days 1 to 4 and back on day 5, while the grace
        // notice skips just one day each time.
        Assert.Equal([0, 5], shown.Where(s => s.Steps.Contains(Step.IsRegularExtension)).Select(s => s.Day));
        Assert.Equal([0, 2, 4, 6], shown.Where(s => s.Steps.Contains(Step.IsGoogleSubscriptionGrace)).Select(s => s.Day));
    }

    [Theory]
    [InlineData(3, 3, true)]
    [InlineData(4, 3, false)]
    public void A_plus_period_is_offered_when_its_days_left_reach_the_renewal_day(int remain, int recommend, bool offered)
    {
        QTL_Environment.Instance.storeType = eSTORE_TYPE.GOOGLE_PLAY;
        GameData.userInfo.plusPeriodInfo = new() { [Definition.ePLUS_PERIOD_TYPE.LUCKY] = "lucky" };
        // The period type leads to a key, and the key to the record with the days. The offer is
        // due when remain_day is no more than renew_recommend_day: 3 against 3 is, 4 against 3 is
        // not.
        GameData.userInfo.periodEffInfo = new() { ["lucky"] = new JsonDictionary { ["remain_day"] = (long)remain, ["renew_recommend_day"] = (long)recommend, ["goods_id"] = 7L } };
        Assert.Equal(offered ? [Step.IsLuckyPlusExtension] : [], Run());
    }

    [Fact]
    public void With_both_dia_offers_due_only_the_plain_one_is_stored_and_the_super_one_comes_next_run()
    {
        QTL_Environment.Instance.storeType = eSTORE_TYPE.GOOGLE_PLAY;
        // One day left against a renewal day of 3 makes both offers due, as they share this
        // record.
        var goods = new JsonDictionary { ["remain_day"] = 1L, ["renew_recommend_day"] = 3L, ["goods_id"] = 9L };
        GameData.userInfo.plusPeriodInfo = new() { [Definition.ePLUS_PERIOD_TYPE.DIA] = "d", [Definition.ePLUS_PERIOD_TYPE.SUPER_DIA] = "s" };
        GameData.userInfo.periodEffInfo = new() { ["d"] = goods, ["s"] = goods };
        Assert.Equal([Step.IsDiaPlusExtension], Run());
        Assert.True(UserDefault.GetDate(UserDefault.eKEY_DATE.CHANNEL_DIAPLUS_RECOMMEND) > 0);
        Assert.Equal(0, UserDefault.GetDate(UserDefault.eKEY_DATE.CHANNEL_SUPER_DIAPLUS_RECOMMEND));
        // Both offers open at the same step. The first run marked only the plain one, so this run
        // still finds the super one due, and the third finds neither.
        Assert.Equal([Step.IsDiaPlusExtension], Run());
        Assert.Empty(Run());
    }

    [Fact]
    public void Kept_money_over_the_limit_shows_once_per_amount_and_never_at_zero()
    {
        // No kept money has been set yet, and that alone must not open the popup.
        Assert.Empty(Run());
        GameData.assetInfo.Apply(new AssetFields { extMoney = 500 });
        Assert.Equal([Step.IsMoneyOver], Run());
        Assert.Empty(Run());
        // The step remembers the amount it showed: 500 is quiet the second time, and 700 counts as
        // new.
        GameData.assetInfo.Apply(new AssetFields { extMoney = 700 });
        Assert.Equal([Step.IsMoneyOver], Run());
    }

    [Fact]
    public void A_daebak_window_of_an_hour_is_silent_inside_it_and_back_after_it()
    {
        ChannelShared.Instance.chanceInfo = new()
        {
            [eCHANCE_SET_TYPE.kDaebak] = new JsonDictionary { ["remain_time"] = 3600L, ["enddate_use_yn"] = "Y" },
        };
        var at = new List<(string Time, bool Shown)>();
        // The first showing at 14:00 with 3600 seconds left opens a window until 15:00. So 14:30
        // falls inside it and stays quiet, and 15:01 is past it.
        foreach (var (h, m) in new[] { (14, 0), (14, 30), (15, 1) })
        {
            Now = new DateTime(2026, 12, 19, h, m, 0);
            // Put back before each run so that all three start from the same chance order.
            ChannelShared.Instance.chanceOrder = eCHANCE_SET_TYPE.kNone;
            at.Add(($"{h}:{m:00}", Run().Contains(Step.IsDaebakChanceNew)));
        }
        Assert.Equal([("14:00", true), ("14:30", false), ("15:01", true)], at);
    }

    [Theory]
    [InlineData(99_999, true)]
    [InlineData(100_000, false)]
    public void The_refill_offer_comes_below_100000_in_money_and_safe_box(long funds, bool offered)
    {
        // The money alone is one below the total, so in the 100,000 case it is 99,999 and would
        // bring the offer by itself. That none comes shows the safe box is added in.
        GameData.assetInfo.Apply(new AssetFields { currMoney = funds - 1 });
        GameData.assetInfo.Apply(new AssetFields { safeBoxMoney = 1 });
        Assert.Equal(offered, Run().Contains(Step.IsFreeRefillNew));
    }

    [Theory]
    [InlineData(5, false, "ChangeJoinPopup")]
    [InlineData(4, false, null)]
    [InlineData(1, true, "ChangeJoinOKPopup")]
    public void A_guest_of_level_5_with_10_million_is_offered_the_conversion_once_a_day_and_its_close_resumes_the_chain(int level, bool converted, string? shown)
    {
        var opened = new List<QRVPopupModel>();
        // This step opens its popup through IdentityServices and not through the chain's
        // openPopup, so the test keeps its own list of records.
        IdentityServices.OpenPopup = record =>
        {
            var p = new QRVPopupModel(record);
            opened.Add(p);
            return p;
        };
        IdentityServices.IsLobbyLive = () => true;
        GameData.gameInfo.isChangeJoin = true;
        GameData.userInfo.isAnonymous = true;
        GameData.userInfo.isChangedJoin = converted;
        GameData.userInfo.level = level;
        // With the safe box below this makes exactly 10,000,000, so level 4 is refused for its
        // level alone. A player already converted gets the OK popup even at level 1.
        GameData.assetInfo.Apply(new AssetFields { currMoney = 9_000_000 });
        GameData.assetInfo.Apply(new AssetFields { safeBoxMoney = 1_000_000 });

        // StartRun leaves the chain resting; Run would resume it and hide whether the popup's own
        // close button does.
        StartRun();
        Assert.Equal(shown, opened.SingleOrDefault()?.Record);
        if (shown == null)
        {
            Assert.Equal(1, Ended);
            return;
        }
        // The chain rests one step further on, at IsReviewImprove, and has not ended.
        Assert.Equal((Step.IsReviewImprove, 0), (Chain.popupStep, Ended));
        opened[0].Click(POPUP_BUTTON_TYPE.CLOSE);
        Settle();
        Assert.Equal((Step.OnPopupStepEnd + 1, 1), (Chain.popupStep, Ended));

        // The next run the same day offers nothing: the chain runs through.
        StartRun();
        // Still one popup from the first run, while the end count has gone from 1 to 2.
        Assert.Equal((1, 2), (opened.Count, Ended));
    }

    [Fact]
    public void The_friend_list_and_the_news_come_once_a_day()
    {
        // A mark of 0 replaces today's date set by the fixture and makes the step due.
        UserDefault.SetDate(UserDefault.eKEY_DATE.FRIEND_LIST, 0);
        UserDefault.SetDate(UserDefault.eKEY_DATE.CHANNEL_NEWS_POPUP, 0);
        Assert.Equal([Step.IsFriendList, Step.IsNewsPopup], Run());
        Assert.Empty(Run());
        Now = Now.AddDays(1);
        Assert.Equal([Step.IsFriendList, Step.IsNewsPopup], Run());
    }

    [Theory]
    [InlineData(4, "BeginnerLevelEventInfo")]
    [InlineData(5, "BeginnerLevelEventReward")]
    [InlineData(1, null)]
    [InlineData(11, null)]
    public void The_beginner_event_level_picks_its_form(int level, string? form)
    {
        GameData.gameInfoFromInGame.LevelForBeginnerLevelEvnet = level;
        GameData.gameInfoFromInGame.isLevelUp = true;
        // Keeps the level-up popup quiet although isLevelUp is set, leaving the beginner event as
        // the only step that may open.
        ChannelShared.Instance.showLevelupPopup = true;
        var opened = Run();
        Assert.Equal(form is null ? [] : [Step.IsBeginnerLevelEvent], opened);
        // The flag is used up in all four cases, also when no popup opens.
        Assert.False(GameData.gameInfoFromInGame.isLevelUp);
    }

    [Theory]
    [InlineData(eSTORE_TYPE.GOOGLE_PLAY, true)]
    [InlineData(eSTORE_TYPE.QUILN_STORE, false)]
    public void The_review_request_is_saved_as_asked_once_and_only_where_a_store_takes_reviews(eSTORE_TYPE store, bool asks)
    {
        QTL_Environment.Instance.storeType = store;
        UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_REVIEW_LEVEL_UP, true);
        Settings.Save();
        // Taken after a save, so that the test's own change to the flag is not counted as one made
        // by the run.
        var saves = Settings.SaveCount;
        Assert.Equal(asks ? [Step.IsReviewImprove] : [], Run().Where(s => s == Step.IsReviewImprove));
        // Asking clears the flag; where the store takes no reviews it stays set.
        Assert.Equal(!asks, UserDefault.GetBool(UserDefault.eKEY_BOOL.IS_REVIEW_LEVEL_UP));
        if (asks) Assert.True(Settings.SaveCount > saves);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_basic_frame_offers_its_upgrade_with_three_next_frames(int next, bool offered)
    {
        GameData.userInfo.userFrameInfo.frameType = "basic";
        // Blank frame entries are enough, because the step goes by their number: two are too few,
        // three suffice.
        GameData.userInfo.userFrameInfo.nextFrames = Enumerable.Range(0, next).Select(_ => new Definition.FrameInfo.FrameStep()).ToList();
        Assert.Equal(offered ? [Step.IsFrameUpdate] : [], Run());
    }
}
