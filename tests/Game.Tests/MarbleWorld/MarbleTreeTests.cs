/*
 * Drives the marble tree without a screen: JSON answers go into the scene's response handlers, the
 * engine host is stepped in fixed frames, and the outcome is read from the shared tree state, the
 * UI objects, the assets and the stored settings. xUnit builds a new instance for each case, so
 * the constructor and Dispose put a fresh host and reset services around it. The state behind them
 * is static, and tests of one collection do not run side by side. Some tests need no scene and
 * call the state, text, parsing or alarm functions directly.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.MarbleWorld;
using Matgo.Game.Sound;
using Xunit;
using S = Matgo.Game.OutGame.MarbleWorld.eMG_MARBLE_TREE_STATE;

namespace Matgo.Tests.Game.MarbleWorld;

/// <summary>
/// The marble tree headless: its display state from the stage, time and seen completion; watering and a harvest with
/// their animations on the engine's clock; the time, percentage and stars; the marble limit; a refusal that moves
/// nothing; the day's one alarm.
/// </summary>
[Collection(MarbleWorldCollection.Name)]
public sealed class MarbleTreeTests : IDisposable
{
    private const float Dt = 0.05f;
    private readonly EngineHost _host;
    /// <summary>
    /// The local time that CoreClock hands out here; the alarm test assigns new values to move the
    /// day on.
    /// </summary>
    private DateTime _now = new(2026, 12, 19, 11, 0, 0);

    /// <summary>
    /// The memory store and the clock go in after the reset, so nothing the reset puts in place can
    /// replace them. The clock is a lambda over the field, so a changed _now is seen at the next
    /// read.
    /// </summary>
    public MarbleTreeTests()
    {
        _host = new EngineHost(new EngineServices());
        TestServices.Reset();
        UserDefault.Store = new MemorySettingsStore();
        CoreClock.LocalNow = () => _now;
    }

    public void Dispose()
    {
        _host.Shutdown();
        TestServices.Reset();
    }

    private static MarbleTreeShared Shared => MarbleTreeShared.Instance;

    /// <summary>
    /// Steps whole frames until the span is covered: 2.1 s makes 42 frames, 3.1 s makes 62. The
    /// index is compared with the unrounded quotient, so a remainder adds a frame instead of
    /// cutting the span short.
    /// </summary>
    private void Frames(float seconds)
    {
        for (var i = 0; i < seconds / Dt; i++) _host.Frame(Dt, default);
    }

    /// <summary>
    /// The tree object of an answer. The flags are spelled out because a C# bool would print as
    /// True or False, which JSON does not accept.
    /// </summary>
    private static string Tree(int stage, long remain, bool water, bool harvest) =>
        $$"""{"now_tree_lev":{{stage}},"can_water":{{(water ? "true" : "false")}},"can_harvest":{{(harvest ? "true" : "false")}},"remain_time":{{remain}}}""";

    /// <summary>
    /// A full list answer. A row's place in the level list is its stage, 0 to 3, and the assets
    /// leave room for 50 more marbles. The space between the last two braces is needed: in a string
    /// with two dollar signs, a doubled brace belongs to an inserted value.
    /// </summary>
    private static string List(int stage, long remain, bool water = false, bool harvest = false, long wait0 = 1800) => $$"""
        {"result":1,"value":{"marble_tree_level_info":[{"reward_marble_cnt":0,"wait_time":{{wait0}}},{"reward_marble_cnt":10,"wait_time":3600},
          {"reward_marble_cnt":30,"wait_time":120},{"reward_marble_cnt":100,"wait_time":0}],
         "marble_tree_info":{{Tree(stage, remain, water, harvest)}},"asset_info":{"cur_money":1,"marble_cnt":9950,"own_marble_limit":10000} } }
        """;

    /// <summary>
    /// Stands for one visit to the tree. A second call in the same test is a second visit, and the
    /// caller must then take its UI objects from the new scene.
    /// </summary>
    private MarbleTreeScene Scene()
    {
        MarbleTreePopupList.RegisterTemplates();
        MarbleTreeLayout.Build();
        _host.Frame(Dt, default);
        return MarbleTreeScene.Instance!;
    }

    /// <summary>
    /// Columns: stage, seconds left, completion already seen, current state, expected state. A
    /// stage with no time left plays its completion if unseen and rests if seen; time left on
    /// stages 1 and 2 means watering. An animation's own state is kept, as LEVEL1_WATER_START is
    /// with 50 s left. Stage 0, stage 3 with time left and the unknown stage 7 keep the current
    /// state too.
    /// </summary>
    public static TheoryData<int, long, bool, S, S> States => new()
    {
        { 0, 100, false, S.START, S.START },
        { 0, 100, false, S.HARVEST_ANIMATION_END, S.HARVEST_ANIMATION_END },
        { 1, 0, false, S.START, S.LEVEL1_COMPLETE_ANIMATION_START },
        { 1, 0, true, S.START, S.LEVEL1 },
        { 1, 0, true, S.LEVEL1_COMPLETE_ANIMATION_END, S.LEVEL1_COMPLETE_ANIMATION_END },
        { 1, 50, true, S.LEVEL1, S.LEVEL1_WATER_ING },
        { 1, 50, false, S.LEVEL1_WATER_START, S.LEVEL1_WATER_START },
        { 2, 0, false, S.LEVEL1_WATER_ING, S.LEVEL2_COMPLETE_ANIMATION_START },
        { 2, 0, true, S.START, S.LEVEL2 },
        { 2, 9, true, S.LEVEL2, S.LEVEL2_WATER_ING },
        { 3, 0, false, S.LEVEL2_WATER_ING, S.LEVEL3_COMPLETE_ANIMATION_START },
        { 3, 0, true, S.START, S.LEVEL3 },
        { 3, 5, true, S.LEVEL2, S.LEVEL2 },
        { 7, 0, true, S.LEVEL2, S.LEVEL2 },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void The_display_state_follows_the_stage_the_time_and_the_seen_completion(int stage, long remain, bool seen, S current, S expected) =>
        Assert.Equal(expected, MarbleTreeUIManager.StateOf(stage, remain, seen, current));

    /// <summary>
    /// The percentage is the part of the wait already over, as a whole number: with 3725 of 7200 s
    /// left, 3475 are gone, 48.26 percent, shown as 48. A wait of zero has no such quotient and
    /// gives 100 with no time left, 0 with some.
    /// </summary>
    [Theory]
    [InlineData(3725, 7200, "01:02:05", 48)]
    [InlineData(30, 120, "00:00:30", 75)]
    [InlineData(0, 0, "00:00:00", 100)]
    [InlineData(1, 0, "00:00:01", 0)]
    public void The_time_left_and_the_percentage(long remain, long wait, string text, int percent)
    {
        Assert.Equal(text, MarbleTreeLook.RemainText(remain));
        Assert.Equal(percent, MarbleTreeLook.Percent(remain, wait));
    }

    [Fact]
    public void A_first_visit_to_a_grown_stage_shows_its_completion_once_and_watering_grows_it_with_the_countdown()
    {
        var scene = Scene();
        scene.ResponseMarbleTreeInfo("", List(1, 0, water: true, harvest: true));
        var ui = scene.uiManager!;
        Assert.Equal(S.LEVEL1_COMPLETE_ANIMATION_START, Shared.marbleTreeState);
        Assert.True(ui.animation!.completeObject!.ActiveSelf);
        Assert.Equal("1단계로 성장성공!", ui.animation.completeLevelText!.Value);
        // Only active stars count. A single star stands at 124, halfway between the 62 and 186
        // used for two.
        Assert.Equal([124f], ui.animation.starImageList.Where(s => s.ActiveSelf).Select(s => s.RectTransform!.AnchoredPosition.X));
        Frames(2.1f);
        Assert.Equal(S.LEVEL1_COMPLETE_ANIMATION_END, Shared.marbleTreeState);
        Assert.Equal(MarbleTreeLook.ChoiceLine, ui.speechBubble!.levelText!.Value);
        Assert.Equal(1, ui.area!.Shown);
        Assert.True(ui.waterButton!.Interactable);

        // The next visit goes straight to the stage.
        var again = Scene();
        // The answer equals the first visit's, so the different state can come only from the
        // remembered completion.
        again.ResponseMarbleTreeInfo("", List(1, 0, water: true, harvest: true));
        Assert.Equal(S.LEVEL1, Shared.marbleTreeState);
        ui = again.uiManager!;

        // The answer still says stage 1, now with 3725 s left: the number stays until the growth
        // is over, while the texts name the stage being grown, 2.
        again.ResponseMarbleTreeWater("", """{"result":1,"value":{"marble_tree_water":{"success":true,"err_msg":""},"next_level_info":""" + Tree(1, 3725, false, false) + "}}");
        Assert.Equal(S.LEVEL1_WATER_START, Shared.marbleTreeState);
        Assert.True(ui.animation!.waterAnimaiton!.ActiveSelf);
        Assert.Equal("구슬나무가 2단계로 성장 중", ui.speechBubble!.levelText!.Value);
        Assert.Equal("2단계까지 남은 시간", ui.rightTop!.levelText!.Value);
        Frames(3.1f);
        Assert.Equal(S.LEVEL1_WATER_ING, Shared.marbleTreeState);
        Assert.False(ui.animation.waterAnimaiton.ActiveSelf);
        Assert.True(ui.animation.growingAnimaiton!.ActiveSelf);
        // Some three seconds of 3725 have gone, which gives 3722; the lower bound leaves room for
        // a few more ticks.
        Assert.InRange(Shared.remainTime, 3718, 3722);
        // The count comes off first and is written a second later.
        Assert.InRange(long.Parse(ui.rightTop.remainTimeSecText!.Value, System.Globalization.CultureInfo.InvariantCulture) - Shared.remainTime % 60, 0, 1);
    }

    [Fact]
    public void The_completion_of_stage_two_places_two_stars()
    {
        var scene = Scene();
        scene.ResponseMarbleTreeInfo("", List(2, 0, water: true, harvest: true));
        var stars = scene.uiManager!.animation!.starImageList.Where(s => s.ActiveSelf).Select(s => s.RectTransform!.AnchoredPosition.X);
        Assert.Equal([62f, 186f], stars);
        Assert.Equal("Complete_star02", MarbleTreeAnimation.StarsOf(2).Clip);
    }

    [Fact]
    public void A_harvest_shows_the_marbles_and_starts_a_new_tree_and_one_past_the_limit_asks_nothing()
    {
        var scene = Scene();
        scene.ResponseMarbleTreeInfo("", List(3, 0, harvest: true));
        // 9,950 held of 10,000 and a stage of 100: over the limit.
        Assert.False(MarbleTreeScene.HarvestFits(Shared, GameData.assetInfo));
        // Only the marble count is given, so the limit of 10,000 stays. 9,900 + 100 reaches the
        // limit exactly and still fits.
        GameData.assetInfo.Apply(new AssetFields { marbleCnt = 9900 });
        Assert.True(MarbleTreeScene.HarvestFits(Shared, GameData.assetInfo));

        // Lets the completion of stage 3 run out before the harvest answer is given.
        Frames(2.1f);
        var ui = scene.uiManager!;
        Assert.Equal(S.LEVEL3_COMPLETE_ANIMATION_END, Shared.marbleTreeState);
        Assert.True(ui.area!.level3LightAnimation!.ActiveSelf);
        scene.ResponseMarbleTreeHarvest("", """{"result":1,"value":{"marble_tree_harvest":{"success":true,"err_msg":"","harvest_marble_cnt":100},"next_level_info":"""
            + Tree(0, 1800, false, false) + ""","simple_asset_info":{"cur_money":1,"marble_cnt":10000,"dia_cnt":0,"star_cnt":0}}}""");
        Assert.Equal(S.HARVEST_ANIMATION_START, Shared.marbleTreeState);
        // The left amount is the one held before the answer and the right one the answer's total,
        // so the old count must be taken before the assets are overwritten.
        Assert.Equal("9,900개 → 10,000개", ui.animation!.changedMarbleCnt!.Value);
        // The area keeps the stage 3 tree while the harvest animation runs, although the answer
        // already says stage 0; the swap is expected at the animation's end.
        Assert.Equal(3, ui.area.Shown);
        Frames(3.1f);
        Assert.Equal(S.HARVEST_ANIMATION_END, Shared.marbleTreeState);
        Assert.Equal(0, ui.area.Shown);
        Assert.False(ui.area.level3LightAnimation.ActiveSelf);
        Assert.Equal(MarbleTreeLook.NewTreeLine, ui.speechBubble!.levelText!.Value);
    }

    /// <summary>
    /// The refusal comes inside a well-formed answer with result 1: success is false and err_msg
    /// gives the reason. It is therefore no exception, and the state must stay as it was.
    /// </summary>
    [Fact]
    public void A_refused_harvest_moves_nothing_and_asks_for_the_tree_again()
    {
        var scene = Scene();
        scene.ResponseMarbleTreeInfo("", List(2, 0, water: true, harvest: true));
        Frames(2.1f);
        // Taken after the completion has ended, with no frame before the check, so a difference
        // could come only from the answer.
        var before = Shared.marbleTreeState;
        scene.ResponseMarbleTreeHarvest("", """{"result":1,"value":{"marble_tree_harvest":{"success":false,"err_msg":"수확할 구슬이 없습니다.","harvest_marble_cnt":0},"next_level_info":"""
            + Tree(2, 0, true, true) + ""","simple_asset_info":{"cur_money":1,"marble_cnt":9950,"dia_cnt":0,"star_cnt":0}}}""");
        Assert.Equal(before, Shared.marbleTreeState);
        Assert.False(scene.uiManager!.animation!.harvestAnimaiton!.ActiveSelf);
        Assert.Equal("수확할 구슬이 없습니다.", Shared.errMsg);
    }

    [Fact]
    public void Leaving_the_tree_stops_its_music()
    {
        SoundTemplates.Register();
        Scene();
        Assert.Equal(BGMPlayer.Instance.marbleWorldBGM, BGMPlayer.Instance.currentBGM?.Clip);
        // One frame follows, so that the scene's removal has taken effect when the player is
        // checked.
        EngineObject.Destroy(MarbleTreeScene.Instance!.SceneObject);
        _host.Frame(Dt, default);
        Assert.Null(BGMPlayer.Instance.currentBGM);
    }

    /// <summary>
    /// Each answer gets further than the one before: not JSON, no level list, a list entry that is
    /// no object, then a list with nothing after it.
    /// </summary>
    [Theory]
    [InlineData("x", "MT001")]
    [InlineData("""{"result":1,"value":{}}""", "MT004")]
    [InlineData("""{"result":1,"value":{"marble_tree_level_info":[1]}}""", "MT005")]
    [InlineData("""{"result":1,"value":{"marble_tree_level_info":[]}}""", "MT006")]
    public void A_bad_list_answer_leads_to_the_lobby_with_its_code(string json, string code) =>
        Assert.Equal(code, Assert.Throws<QTLAssertException>(() => MarbleTreeAnswers.ReadList(json, Shared)).ErrorCode);

    /// <summary>
    /// In each row the early parts are sound and a later one is absent: asset_info,
    /// next_level_info, simple_asset_info and again next_level_info.
    /// </summary>
    public static TheoryData<string, string, string> BadActs => new()
    {
        // the answer, the handler, its code: each read before the tree, its stages or any amount changes
        { """{"result":1,"value":{"marble_tree_level_info":[{"reward_marble_cnt":9}],"marble_tree_info":{"now_tree_lev":2}}}""", "list", "MT007" },
        { """{"result":1,"value":{"marble_tree_water":{"success":true}}}""", "water", "MT012" },
        { """{"result":1,"value":{"marble_tree_harvest":{"success":true,"harvest_marble_cnt":50},"next_level_info":{"now_tree_lev":2}}}""", "harvest", "MT018" },
        { """{"result":1,"value":{"marble_tree_harvest":{"success":true},"simple_asset_info":{"marble_cnt":99}}}""", "harvest", "MT017" },
    };

    [Theory]
    [MemberData(nameof(BadActs))]
    public void A_bad_answer_leads_to_the_lobby_with_its_code_and_changes_nothing(string json, string handler, string code)
    {
        (Shared.nowTreeLevel, Shared.success, Shared.harvestMarbleCnt) = (1, false, 0);
        // The starting values differ from the answers', such as 7 marbles held against 99 and
        // stage 1 against 2, so a value stored too early would show in the last check.
        Shared.levelInfoList.Clear();
        GameData.assetInfo.Apply(new AssetFields { marbleCnt = 7 });
        Action<string, MarbleTreeShared> read = handler switch { "list" => MarbleTreeAnswers.ReadList, "water" => MarbleTreeAnswers.ReadWater, _ => MarbleTreeAnswers.ReadHarvest };
        Assert.Equal(code, Assert.Throws<QTLAssertException>(() => read(json, Shared)).ErrorCode);
        Assert.Equal((1, false, 0L, 0, 7L), (Shared.nowTreeLevel, Shared.success, Shared.harvestMarbleCnt, Shared.levelInfoList.Count, GameData.assetInfo.marbleCnt));
    }

    /// <summary>
    /// An alarm is stored as hours and minutes in one number, 1400 for 14:00, with 0 for none, and
    /// the day's mark as a date such as 20261219. Checking an alarm that has passed clears the time
    /// and writes the mark.
    /// </summary>
    [Fact]
    public void An_alarm_past_its_time_marks_the_day_once_and_the_mark_holds()
    {
        // Stored 14:00: passed at 14:01 the same day.
        UserDefault.SetInt(UserDefault.eKEY_INT.MARBLE_TREE_PUSH_ALARM_TIME, 1400);
        _now = new DateTime(2026, 12, 19, 14, 0, 0);
        // At 14:00 exactly the alarm has not passed: the clock must be later than the stored time.
        MarbleTreeAlarm.MarbleTreeCheckAlarm();
        Assert.Equal(1400, UserDefault.GetInt(UserDefault.eKEY_INT.MARBLE_TREE_PUSH_ALARM_TIME));
        _now = _now.AddMinutes(1);
        MarbleTreeAlarm.MarbleTreeCheckAlarm();
        Assert.Equal(0, UserDefault.GetInt(UserDefault.eKEY_INT.MARBLE_TREE_PUSH_ALARM_TIME));
        Assert.Equal(20261219, UserDefault.GetDate(UserDefault.eKEY_DATE.TODAY_MARBLE_TREE_PUSH));
        // A second alarm passing the same day keeps the mark (it used to clear it and allow another).
        UserDefault.SetInt(UserDefault.eKEY_INT.MARBLE_TREE_PUSH_ALARM_TIME, 1500);
        // 14:01 becomes 16:01, past the second alarm at 15:00.
        _now = _now.AddHours(2);
        MarbleTreeAlarm.MarbleTreeCheckAlarm();
        Assert.Equal(20261219, UserDefault.GetDate(UserDefault.eKEY_DATE.TODAY_MARBLE_TREE_PUSH));
        Assert.False(MarbleTreeAlarm.MarbleTreeRegisterAlarm(new Random(1)));

        // Stored 20:00 the evening before: passed only after 20:00 of the next day.
        UserDefault.SetInt(UserDefault.eKEY_INT.MARBLE_TREE_PUSH_ALARM_TIME, 2000);
        // 9:00 is before 20:00, so the alarm waits; at 20:01 it passes and the mark moves on to
        // the 20th.
        _now = new DateTime(2026, 12, 20, 9, 0, 0);
        MarbleTreeAlarm.MarbleTreeCheckAlarm();
        Assert.Equal(2000, UserDefault.GetInt(UserDefault.eKEY_INT.MARBLE_TREE_PUSH_ALARM_TIME));
        _now = new DateTime(2026, 12, 20, 20, 1, 0);
        MarbleTreeAlarm.MarbleTreeCheckAlarm();
        Assert.Equal(20261220, UserDefault.GetDate(UserDefault.eKEY_DATE.TODAY_MARBLE_TREE_PUSH));
    }
}
