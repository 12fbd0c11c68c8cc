/*
 * Drives the store's carousel, its time bonus widget, its goods preview layer and a profile item's
 * preview through simulated time. The helpers Carousel, Widget and Layer each build a fresh
 * object; the tests then move time on with Run and Frame, and read the object's public state or
 * the exception it throws. Widget writes the remaining seconds into the static GameData before it
 * instantiates, and the reward tests read the player's amounts back from that same static data.
 * Failure cases are told apart by the ErrorCode of the QTLAssertException.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Game.Ui;
using Xunit;
using Status = Matgo.Game.OutGame.Store.TimeBonusUnlimitLottery_0.UNLIMIT_LOTTERY_STATUS;

namespace Matgo.Tests.Game.Purchases;

/// <summary>The store's main page on the engine's manual clock: the carousel's turns and roll, the time bonus's steps and answers, the goods preview.</summary>
[Collection(UiCollection.Name)]
public sealed class StoreMainPageTests : UiTestBase
{
    /// <summary>
    /// Goods are named from 1 while CurrentIndex counts from 0, so Carousel(3) holds 상품1 to 상품3 and
    /// opens on 상품1 at index 0. One frame passes between instantiation and the call that hands over
    /// the records.
    /// </summary>
    private StoreMainGoodsList Carousel(int records)
    {
        var list = new Template("test/carousel", StoreMainLayout.BuildCarousel).Instantiate()!.GetComponent<StoreMainGoodsList>()!;
        Frame();
        list.SetMainGoodsListUI(Enumerable.Range(1, records)
            .Select(i => (StoreRecommendGoodsInfo?)new StoreRecommendGoodsInfo { designType = StoreRecommendGoodsInfo.eDESIGN_TYPE.A, goodsName = "상품" + i }).ToList());
        return list;
    }

    /// <summary>
    /// The null-forgiving marks check nothing at run time: a slot without a current item fails the
    /// test with a NullReferenceException.
    /// </summary>
    private static string Shown(StoreMainGoods page) => page.currentMainGoodsItem!.goodsName!.Value;

    [Fact]
    public void One_record_has_no_arrows_no_drag_and_no_roll()
    {
        var list = Carousel(1);
        // The label shows the index plus one, then the record count inside a colour tag.
        Assert.Equal("1<color=#ffffff55>/1</color>", list.indexText!.Value);
        Assert.False(list.prevBtn!.SceneObject.ActiveSelf || list.nextBtn!.SceneObject.ActiveSelf || list.dragHelper!.Enabled);
        Assert.False(list.IsAutoRolling);
        // Nine seconds is longer than the eight-second period of the roll.
        Run(9);
        Assert.Equal(0, list.CurrentIndex);
    }

    [Fact]
    public void Three_records_wrap_both_ways_with_their_neighbours_beside_them()
    {
        var list = Carousel(3);
        // Slot 1 is the page in view, slots 0 and 2 its neighbours. At index 0 the previous
        // neighbour wraps to the last record, hence 상품3 on the left.
        Assert.Equal(("상품3", "상품1", "상품2"), (Shown(list.listItem[0]), Shown(list.listItem[1]), Shown(list.listItem[2])));
        list.Prev();
        // Half a second outlasts the slide, so the index and the arrows have settled before the
        // next press.
        Run(0.5f);
        Assert.Equal(2, list.CurrentIndex);
        Assert.Equal("3<color=#ffffff55>/3</color>", list.indexText!.Value);
        list.Next();
        Run(0.5f);
        Assert.Equal(0, list.CurrentIndex);
        // While a turn slides, the arrows cannot be pressed.
        list.Next();
        Run(0.1f);
        Assert.False(list.nextBtn!.Interactable);
        // Together with the 0.1 seconds above this makes half a second, by which time the slide is
        // over and the arrow answers again.
        Run(0.4f);
        Assert.True(list.nextBtn.Interactable);
        Assert.Equal(1, list.CurrentIndex);
    }

    [Fact]
    public void The_roll_turns_every_eight_seconds_and_restarts_after_a_turn_by_hand()
    {
        var list = Carousel(3);
        // 7.5 seconds falls short of the eight and one more passes it, so the two checks bracket
        // the first turn.
        Run(7.5f);
        Assert.Equal(0, list.CurrentIndex);
        Run(1);
        Assert.Equal(1, list.CurrentIndex);
        Run(4);
        // Going back from index 1 to 0 must restart the period. Without a restart the next turn
        // would come about 16 seconds in; the check after this press and 7 more seconds stands at
        // 19.5 and still expects 0. The turn then falls within the following 1.5 seconds, eight
        // after the press.
        list.Prev();
        Run(7);
        Assert.Equal(0, list.CurrentIndex);
        Run(1.5f);
        Assert.Equal(1, list.CurrentIndex);
    }

    [Fact]
    public void A_held_page_stops_the_roll_and_its_release_restarts_it_half_a_second_later()
    {
        var list = Carousel(2);
        Frame();
        // The helper is taken from slot 1, the page in view, as that is the one a player can hold.
        var press = list.listItem[1].GetComponent<StoreMainGoodsItemScaleUpEventHelper>()!;
        // The handlers get null event data, so this test works only while they do not read their
        // argument.
        press.OnPointerDown(null!);
        Assert.False(list.IsAutoRolling);
        Assert.Equal(new System.Numerics.Vector2(-20, -20), list.maskRectTransform!.OffsetMin);
        // Ten seconds would be enough for a turn if the hold had not stopped the roll.
        Run(10);
        Assert.Equal(0, list.CurrentIndex);
        press.OnPointerUp(null!);
        // 0.4 and then 0.2 more seconds stand on either side of the half-second delay.
        Run(0.4f);
        Assert.False(list.IsAutoRolling);
        Run(0.2f);
        Assert.True(list.IsAutoRolling);
        Assert.Equal(System.Numerics.Vector2.Zero, list.maskRectTransform.OffsetMin);
    }

    [Fact]
    public void An_empty_slot_and_a_main_page_without_records_go_back_to_the_lobby()
    {
        // The slot comes straight from the builder, with no record given to the list, and the null
        // record itself is what must raise the code.
        var page = StoreMainLayout.BuildCarousel().GetComponent<StoreMainGoodsList>()!.listItem[0];
        Assert.Equal("SMG01", Assert.Throws<QTLAssertException>(() => page.ShowMainGoods(null, StoreShared.Instance)).ErrorCode);
        var main = new SceneObject("Main", ui: true).AddComponent<StoreMain>();
        Assert.Equal("SM00", Assert.Throws<QTLAssertException>(() => main.Show([])).ErrorCode);
    }

    [Fact]
    public void A_special_offer_counts_down_from_when_the_catalogue_was_read()
    {
        var offer = StoreRecommendGoodsInfo.GetSpecialOfferGoodsInfo(new JsonDictionary { ["offer_id"] = 1L, ["valid_time"] = 3600L })!;
        Run(600);
        // 3600 seconds of validity less the 600 that have run leave 3000; the range allows a
        // second either way.
        Assert.InRange(StoreMainGoodsItem_0.SecondsLeft(offer, Time.UnscaledElapsed), 2999, 3001);
    }

    private TimeBonusUnlimitLottery Widget(int seconds)
    {
        // A new clock and the seconds must both be in place before the template is instantiated,
        // so that the widget starts from them. The frame afterwards lets callers read its status
        // at once.
        new ManualClock().Install();
        GameData.gameInfo.unlimitLotteryRemainingTime = seconds;
        var w = new Template("test/left", StoreMainLayout.BuildLeftColumn).Instantiate()!.GetComponentInChildren<TimeBonusUnlimitLottery>()!;
        Frame();
        return w;
    }

    /// <summary>
    /// The first two rows sit on either side of ten minutes, where Step1 gives way to Step2. From
    /// an hour up the seconds are dropped: 3661 is 1 hour, 1 minute and 1 second but shows 1시간 1분.
    /// 90000 seconds is a day and an hour, and only the hour appears. At 0 there is no timer text
    /// to compare, hence the null.
    /// </summary>
    [Theory]
    [InlineData(601, Status.Step1, "10분 1초")]
    [InlineData(599, Status.Step2, "9분 59초")]
    [InlineData(3661, Status.Step1, "1시간 1분")]
    [InlineData(90000, Status.Step1, "1시간 0분")]
    [InlineData(0, Status.Step3, null)]
    public void The_time_bonus_shows_its_step_and_time_left(int seconds, Status status, string? text)
    {
        var w = Widget(seconds);
        Assert.Equal(status, w.nowStatus);
        Assert.Equal((status == Status.Step1, status == Status.Step2, status == Status.Step3), (w.step1Obj!.ActiveSelf, w.step2Obj!.ActiveSelf, w.step3Obj!.ActiveSelf));
        Assert.Equal(status == Status.Step3, w.receiveBtnOn!.ActiveSelf);
        if (text is not null) Assert.Equal(text, (status == Status.Step1 ? w.step1TimerLabel : w.step2TimerLabel)!.Value);
        // The formatter is also checked by itself: it appends the suffix it is given, and zero
        // still yields a text, 0초.
        Assert.Equal(text is null ? "0초 남음" : text + " 남음", TimeBonusUnlimitLottery_0.RemainTime(seconds, " 남음"));
    }

    [Fact]
    public void The_time_bonus_counts_down_into_its_almost_ready_and_ready_steps()
    {
        var w = Widget(601);
        // 601 less 2 leaves 599, just under ten minutes; the 600 seconds that follow take it past
        // zero.
        Run(2);
        Assert.Equal(Status.Step2, w.nowStatus);
        Run(600);
        Assert.Equal(Status.Step3, w.nowStatus);
    }

    /// <summary>
    /// The codes follow the depth of the answer: unreadable text, a result other than 1, no value,
    /// a reward that is absent or not an object, and an unknown res. The fifth row also carries
    /// money, to show that a bad reward keeps the asset part from being applied.
    /// </summary>
    [Theory]
    [InlineData("not json", "UL001")]
    [InlineData("""{"result":2,"value":{}}""", "UL002")]
    [InlineData("""{"result":1}""", "UL003")]
    [InlineData("""{"result":1,"value":{}}""", "UL004")]
    [InlineData("""{"result":1,"value":{"time_bonus_reward":"x","asset_info":{"cur_money":5}}}""", "UL004")]
    [InlineData("""{"result":1,"value":{"time_bonus_reward":{"res":-99}}}""", "UL005")]
    public void A_bad_reward_answer_leaves_with_its_code(string json, string code)
    {
        var w = Widget(0);
        // 77 differs from the 5 in the answers above, so a balance changed by a rejected answer
        // would be noticed.
        GameData.assetInfo.Apply(new AssetFields { currMoney = 77 });
        Assert.Equal(code, Assert.Throws<QTLAssertException>(() => w.ResponseUnlimitLotteryReward("", json)).ErrorCode);
        Assert.Equal(77L, GameData.assetInfo.currMoney);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_reward_answer_of_another_kind_changes_nothing(int res)
    {
        var w = Widget(0);
        // Read after Widget, which sets the remaining time. Had the answer's 500 seconds been
        // taken, the widget would have left Step3 for Step2.
        var before = GameData.gameInfo.unlimitLotteryActiveTime;
        w.ResponseUnlimitLotteryReward("", "{\"result\":1,\"value\":{\"time_bonus_reward\":{\"res\":" + res + ",\"remaining_time\":500}}}");
        Frame();
        Assert.Equal((before, Status.Step3), (GameData.gameInfo.unlimitLotteryActiveTime, w.nowStatus));
    }

    [Fact]
    public void A_closed_prize_hands_its_amounts_to_the_player_with_no_purchase_manager_about()
    {
        var w = Widget(0);
        // The answer is parsed directly and handed to the close handler, so no popup takes part.
        // The money goes to assetInfo, the safe box limit to gameInfo.
        var prize = UnlimitLotteryRewardAnswer.Read("""{"result":1,"value":{"time_bonus_reward":{"res":1},"asset_info":{"cur_money":5,"max_safe_box_limit":9}}}""").Answer!;
        w.OnClosePopup_UnlimitLottery(prize);
        Assert.Equal((5L, 9L), (GameData.assetInfo.currMoney, GameData.gameInfo.maxSafeBoxLimit));
    }

    [Fact]
    public void A_too_early_answer_counts_down_from_the_seconds_it_gives()
    {
        var w = Widget(0);
        // A res of -1 is no error here: the widget leaves Step3 and counts from remaining_time.
        // 700 seconds is 11 minutes 40, above ten minutes and so Step1.
        w.ResponseUnlimitLotteryReward("", """{"result":1,"value":{"time_bonus_reward":{"res":-1,"remaining_time":700}}}""");
        Frame();
        Assert.Equal((Status.Step1, "11분 40초"), (w.nowStatus, w.step1TimerLabel!.Value));
    }

    private sealed class RecordedAnimation(List<ProfileAnimationType> plays) : IProfileAnimation
    {
        public void Play(ProfileAnimationType type) => plays.Add(type);
    }

    /// <summary>
    /// Writes each interface call as text into one list, so a test can compare the order of calls
    /// along with their arguments.
    /// </summary>
    private sealed class FakePreview : Behaviour, IStoreDetailPlayUIItem
    {
        public readonly List<string> Calls = new();
        public void InitUI(string effCode) => Calls.Add("init " + effCode);
        public void ResetUI() => Calls.Add("reset");
        public void PlayEffect() => Calls.Add("play");
        public void ChangePlayEffectMotion(eSTORE_DETAIL_PLAY_MOTION_TYPE motion) => Calls.Add("motion " + motion);
        public void OnCompleteOpenUITween() => Calls.Add("opened");
        public void OnCompleteCloseUITween() => Calls.Add("closed");
    }

    /// <summary>
    /// Either flag set to false leaves out one part that opening needs. The preview object starts
    /// inactive, so a test that finds it active knows the layer switched it on.
    /// </summary>
    private static (StoreDetailPlayLayer Layer, SceneObject Obj) Layer(bool withPreview, bool withGroup)
    {
        var layer = new SceneObject("Layer", ui: true).AddComponent<StoreDetailPlayLayer>();
        var obj = new SceneObject("Preview", ui: true);
        obj.Transform.SetParent(layer.Transform, false);
        if (withPreview) obj.AddComponent<FakePreview>();
        if (withGroup) obj.AddComponent<CanvasGroup>();
        obj.SetActive(false);
        layer.uiList.Add(new StoreDetailPlayUI { type = eSTORE_DETAIL_PLAY_TYPE.PROFILE_ITEM, uiObj = obj });
        return (layer, obj);
    }

    [Fact]
    public void The_preview_layer_opens_plays_changes_and_closes_its_preview()
    {
        var (layer, obj) = Layer(true, true);
        layer.OpenDetailPlayUI(eSTORE_DETAIL_PLAY_TYPE.PROFILE_ITEM, "eff_7");
        Assert.True(obj.ActiveSelf);
        layer.ChangePlayEffectMotion(eSTORE_DETAIL_PLAY_MOTION_TYPE.MOTION_3);
        layer.CloseLastDetailPlayUI();
        // The second close must do nothing, which is why "closed" appears once in the list below.
        layer.CloseLastDetailPlayUI();
        Assert.False(obj.ActiveSelf);
        // "opened" comes before "play", and the test runs no frame in between, so the opening
        // needs no time to pass here.
        Assert.Equal(["init eff_7", "opened", "play", "motion MOTION_3", "closed"], obj.GetComponent<FakePreview>()!.Calls);
    }

    /// <summary>
    /// The list holds a PROFILE_ITEM entry alone, so NONE finds nothing. Each later row takes away
    /// one part: the object, the preview component, the canvas group.
    /// </summary>
    [Theory]
    [InlineData(eSTORE_DETAIL_PLAY_TYPE.NONE, true, true, true, "SDP004")]
    [InlineData(eSTORE_DETAIL_PLAY_TYPE.PROFILE_ITEM, false, true, true, "SDP005")]
    [InlineData(eSTORE_DETAIL_PLAY_TYPE.PROFILE_ITEM, true, false, true, "SDP006")]
    [InlineData(eSTORE_DETAIL_PLAY_TYPE.PROFILE_ITEM, true, true, false, "SDP007")]
    public void A_preview_missing_a_part_leaves_with_its_code(eSTORE_DETAIL_PLAY_TYPE type, bool withObject, bool withPreview, bool withGroup, string code)
    {
        var (layer, _) = Layer(withPreview, withGroup);
        if (!withObject) layer.uiList[0].uiObj = null;
        Assert.Equal(code, Assert.Throws<QTLAssertException>(() => layer.OpenDetailPlayUI(type, "eff")).ErrorCode);
    }

    [Fact]
    public void The_profile_item_greets_twice_a_beat_apart_and_a_fever_settles_after_two_seconds()
    {
        var detail = new SceneObject("Detail", ui: true).AddComponent<StoreProfileItemDetail>();
        var portrait = new SceneObject("Portrait", ui: true);
        portrait.AddComponent<Image>();
        detail.profileUI = ProfileUI.Attach(portrait);
        var plays = new List<ProfileAnimationType>();
        // Set after Attach, so the recorder is the animation in place when the motions start.
        detail.profileUI.profileAnimation = new RecordedAnimation(plays);
        Frame();
        detail.ChangePlayEffectMotion(eSTORE_DETAIL_PLAY_MOTION_TYPE.MOTION_1);
        // The first greeting is played at once and the second between 1.2 and 1.3 seconds, after
        // which the motion counts as finished.
        Run(1.2f);
        Assert.Equal([ProfileAnimationType.Hi], plays);
        Run(0.1f);
        Assert.Equal([ProfileAnimationType.Hi, ProfileAnimationType.Hi], plays);
        Assert.False(detail.IsPlayingMotion);
        // The recorder holds this same list, so it is emptied in place rather than replaced.
        plays.Clear();
        detail.ChangePlayEffectMotion(eSTORE_DETAIL_PLAY_MOTION_TYPE.MOTION_3);
        // 1.9 and then 2.1 seconds bracket the moment the fever gives way to Normal.
        Run(1.9f);
        Assert.Equal([ProfileAnimationType.Fever], plays);
        Run(0.2f);
        Assert.Equal([ProfileAnimationType.Fever, ProfileAnimationType.Normal], plays);
        detail.OnCompleteCloseUITween();
        Assert.Equal((ProfileAnimationType.Normal, 1.5f), (detail.nowPlayAnimationType, detail.Transform.LocalScale.X));
    }
}
