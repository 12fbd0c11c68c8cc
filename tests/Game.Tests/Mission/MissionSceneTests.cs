/*
 * Builds the mission scene from its registered layout and feeds it canned JSON answers through a
 * fake request service. Start stores the list answer, loads the scene and runs frames until the
 * rows exist; the tests then read the rows, the tab badge and the draw list. Collecting a reward
 * is a second request, whose answer is set just before a row's button handler is called. Failed
 * answers are followed through the startup popup recorder, which logs the return to the lobby with
 * an error code.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Tests.Game.Events;
using Matgo.Tests.Game.Ui;
using Xunit;

namespace Matgo.Tests.Game.Mission;

/// <summary>The mission scene as its layout builds it: the answer's checks, the three groups of rows, a row's bar, count, icons and button, and a collection.</summary>
[Collection(UiCollection.Name)]
public sealed class MissionSceneTests : UiTestBase
{
    private readonly FakeEventRequests _requests;

    public MissionSceneTests()
    {
        // The fake requests and the layout must both be in place before a scene loads, since
        // loading builds the layout and asks for the list.
        _requests = FakeEventRequests.Install();
        MissionLayout.Register();
    }

    /// <summary>
    /// One list entry as JSON. By default it is a kind 1 mission at 3 of 10 with a gold reward, so
    /// each test names just the fields it is about.
    /// </summary>
    private static string Entry(long srl, string complete, string reward, long type = 1, long cnt = 10, long user = 3, string icon = "0",
        string descr = "10만냥", string name = "맞고") =>
        $$"""{"mission_srl":{{srl}},"member_type":0,"game_info_srl":1,"mission_type":{{type}},"jockbo_srl":0,"mission_cnt":{{cnt}},"user_cnt":{{user}},"mission_desc":"미션 {{srl}}","goods_id":0,"goods_name":"","complete_yn":"{{complete}}","reward_yn":"{{reward}}","icon_type":"{{icon}}","icon_descr":"{{descr}}","mission_name":"{{name}}"}""";

    private static string Answer(params string[] entries) =>
        """{"result":1,"key":"RES_MISSION_INFO","value":{"mission_info_list":[""" + string.Join(",", entries) + "]}}";

    private MissionScene Start(string answer)
    {
        // The answer is set before the scene loads because the scene sends its list request on its
        // own while it starts.
        _requests.Answers[MissionScene.ListPath] = answer;
        SceneManager.LoadScene(MissionScene.SceneName);
        Frame(count: 10);
        return MissionScene.Instance ?? throw new InvalidOperationException("no mission scene");
    }

    private static List<MissionListItem> Rows(MissionScene s) => s.dayMissionList!.missionList;

    private List<string> Texts => Host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text ?? "").ToList();

    /// <summary>
    /// The badge text of the first tab, or an empty string when the badge is missing or hidden, so
    /// a hidden badge never reports a stale number.
    /// </summary>
    private static string Badge(MissionScene s) => s.tab!.itemList[0]!.noticeTxt is TabPostBadge { } b && b.SceneObject.ActiveSelf ? b.label!.Value : "";

    /// <summary>
    /// Names the row's button by the first active one in the order get, lock, done.
    /// </summary>
    private static string Shown(MissionListItem r) =>
        r.getBtn!.ActiveSelf ? "get" : r.lockBtn!.ActiveSelf ? "lock" : r.disableBtn!.ActiveSelf ? "done" : "none";

    [Fact]
    public void An_answer_without_a_list_shows_the_empty_notice_and_no_summary()
    {
        // The value is present but has no mission_info_list: this counts as an empty list and not
        // as an error, so the notice appears instead of a return to the lobby.
        var scene = Start("""{"result":1,"key":"RES_MISSION_INFO","value":{}}""");

        Assert.Equal([MissionScene.ListPath], _requests.Calls);
        Assert.True(scene.emptyMission!.ActiveSelf);
        Assert.Equal("", scene.missionInfo!.Value);
        Assert.Empty(Rows(scene));
        Assert.Contains(MissionLayout.EmptyText, Texts);
    }

    [Fact]
    public void Rows_list_waiting_rewards_first_then_missions_in_progress_then_collected_ones_each_with_its_button_and_ribbon()
    {
        // Entries 3 and 5 are complete and uncollected, 2 and 4 are unfinished, 1 is collected.
        // Within each group the answer's order is kept, which gives 3, 5, 2, 4, 1.
        var scene = Start(Answer(Entry(1, "Y", "Y"), Entry(2, "N", "N"), Entry(3, "Y", "N"), Entry(4, "N", "N"), Entry(5, "Y", "N")));

        Assert.Equal([3L, 5, 2, 4, 1], Rows(scene).Select(r => r.missionItem!.srl));
        Assert.Equal(["get", "get", "lock", "lock", "done"], Rows(scene).Select(Shown));
        Assert.Equal([true, true, false, false, true], Rows(scene).Select(r => r.completeRibbon!.ActiveSelf));
        Assert.Equal([false, false, false, false, true], Rows(scene).Select(r => r.completeBG!.ActiveSelf));
        // The summary counts completed missions whether collected or not, here 1, 3 and 5 of five;
        // the badge counts only waiting rewards, here 3 and 5.
        Assert.Equal("달성현황: 3/5", scene.missionInfo!.Value);
        Assert.False(scene.emptyMission!.ActiveSelf);
        Assert.True(scene.dayMissionList!.scroll!.Vertical);
        Assert.Equal("2", Badge(scene));
        Assert.Contains("달성현황: 3/5", Texts);
    }

    /// <summary>
    /// A count of 12 for a target of 10 is cut in both places: the bar stops at 1 and the text
    /// reads [10/10].
    /// </summary>
    [Theory]
    // the count and target, the bar's fill and the count text
    [InlineData(12, 10, 1f, "[10/10]")]
    [InlineData(3, 10, 0.3f, "[3/10]")]
    [InlineData(0, 4, 0f, "[0/4]")]
    public void A_row_fills_its_bar_by_the_count_and_shows_the_count_cut_to_the_target(long user, long cnt, float fill, string text)
    {
        // The complete flag is derived from the numbers so that the entry agrees with itself. Kind
        // 2 selects slider and colour 1, one less than the kind.
        var row = Rows(Start(Answer(Entry(1, user >= cnt ? "Y" : "N", "N", type: 2, cnt: cnt, user: user))))[0];

        Assert.Equal(fill, row.listSlider[1].FillAmount, 3);
        Assert.True(row.listSlider[1].SceneObject.ActiveSelf);
        Assert.False(row.listSlider[0].SceneObject.ActiveSelf || row.eventSlider!.SceneObject.ActiveSelf);
        Assert.Equal(text, row.missionCnt!.Value);
        Assert.Equal(row.listGameColor[1], row.missionCnt.Color);
        Assert.Equal("[맞고]", row.missionGame!.Value);
    }

    /// <summary>
    /// Kind 9 has no icon of its own and falls back to the common one. Kind 2 appears twice to show
    /// that the event name overrides the kind's icon.
    /// </summary>
    [Theory]
    // mission kind, game name, the kind's icon
    [InlineData(1, "맞고", "icon_pansoo")]
    [InlineData(2, "맞고", "icon_win")]
    [InlineData(3, "맞고", "icon_win_big")]
    [InlineData(4, "맞고", "icon_jokbo")]
    [InlineData(9, "맞고", "icon_common")]
    [InlineData(2, "이벤트", "icon_event")]
    public void The_kind_icon_follows_the_mission_kind_and_an_event_mission_has_its_own(long type, string name, string icon)
    {
        var row = Rows(Start(Answer(Entry(1, "N", "N", type: type, name: name))))[0];

        Assert.EndsWith("/" + icon, row.missionType!.Sprite!.Name, StringComparison.Ordinal);
        Assert.Equal(name == "이벤트", row.eventSlider!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Lottery rewards share kind 3 and are told apart by their label. The gold label contains the
    /// whole silver label, so a plain search for the silver name would also match gold. Kinds
    /// without an icon of their own, whether "7" or the non-numeric "x", get the present.
    /// </summary>
    [Theory]
    // reward kind, label, collected, icon sprite, label colour field
    [InlineData("0", "10만냥", false, "icon_gold", "gold")]
    [InlineData("1", "다이아<br>2개", true, "icon_dia_dim", "disable")]
    [InlineData("2", "구슬 500개", false, "icon_marble", "marble")]
    [InlineData("3", "대박복권", false, "icon_lottery_silver", "silver")]
    [InlineData("3", "초대박복권", true, "icon_lottery_gold_dim", "disable")]
    [InlineData("7", "선물", false, "present", "white")]
    [InlineData("x", "선물", true, "present_dim", "disable")]
    public void The_reward_icon_and_colour_follow_its_kind_and_dim_once_collected(string kind, string label, bool collected, string icon, string colour)
    {
        var row = Rows(Start(Answer(Entry(1, "Y", collected ? "Y" : "N", icon: kind, descr: label))))[0];

        Assert.EndsWith("/" + icon, row.rewardIcon!.Sprite!.Name, StringComparison.Ordinal);
        // A collected reward takes the disabled colour whatever its kind, which is why "disable"
        // is the fallback here.
        var expected = colour switch
        {
            "gold" => row.goldTextColor, "marble" => row.marbleTextColor, "silver" => row.lotterySilverTextColor, "white" => Color.White, _ => row.colorRewardDisable,
        };
        Assert.Equal(expected, row.rewardLabel!.Color);
        // The label's <br> becomes a real line break, so "다이아<br>2개" is shown on two lines.
        Assert.Equal(label.Replace("<br>", "\n", StringComparison.Ordinal), row.rewardLabel.Value);
    }

    [Fact]
    public void A_granted_reward_marks_the_row_collected_and_the_badge_drops_from_2_to_1_a_refused_one_changes_nothing()
    {
        var scene = Start(Answer(Entry(7, "Y", "N"), Entry(8, "Y", "N", icon: "3", descr: "행운복권")));
        var first = Rows(scene)[0];

        // The outer result is 1, so the request itself succeeded; the refusal lies in the inner
        // result_code. The row and the badge must stay as they were, without an error.
        _requests.Answers[MissionScene.RewardPath] = """{"result":1,"value":{"mission_gift_reward":{"result_code":4}}}""";
        first.OBB_OnClickGetBtn();
        Assert.Equal("get", Shown(first));
        Assert.Equal("2", Badge(scene));

        _requests.Answers[MissionScene.RewardPath] = """{"result":1,"value":{"mission_gift_reward":{"result_code":1}}}""";
        Rows(scene)[1].OBB_OnClickGetBtn();
        Frame(count: 20);
        // The row is fetched again after the frames have run, so the checks apply to what the list
        // holds now.
        var second = Rows(scene)[1];
        Assert.Equal("done", Shown(second));
        Assert.True(second.completeBG!.ActiveSelf);
        Assert.EndsWith("/complete_tag_1", second.completeRibbon!.GetComponent<Image>()!.Sprite!.Name, StringComparison.Ordinal);
        Assert.EndsWith("/icon_lottery_basic_dim", second.rewardIcon!.Sprite!.Name, StringComparison.Ordinal);
        Assert.Equal(second.colorRewardDisable, second.rewardLabel!.Color);
        Assert.Equal("1", Badge(scene));
        // The record keeps its state and the order stays until the next visit.
        Assert.Equal("N", second.missionItem!.reward_yn);
        Assert.Equal([7L, 8], Rows(scene).Select(r => r.missionItem!.srl));
        // The refused request is logged too, and each collection sends its own row's mission_srl.
        Assert.Equal(["mission/list", "mission/reward {\"mission_srl\":7}", "mission/reward {\"mission_srl\":8}"], _requests.Calls);
    }

    [Fact]
    public void A_visit_marks_the_lobby_badge_seen_for_the_day()
    {
        // The badge must be due before the visit, or the 0 afterwards would prove nothing; an
        // empty list is enough to mark it seen.
        Assert.True(UserDefault.CheckToday(UserDefault.eKEY_DATE.CHANNEL_MISSION_MENU_NEW) > 0);
        Start(Answer());
        Assert.Equal(0, UserDefault.CheckToday(UserDefault.eKEY_DATE.CHANNEL_MISSION_MENU_NEW));
    }

    /// <summary>
    /// Each case passes the checks before it and fails the next: unreadable text, a result of 0, a
    /// wrong key, a missing value. The code therefore tells which check refused the answer.
    /// </summary>
    [Theory]
    [InlineData("nope", "MS001")]
    [InlineData("""{"result":0,"key":"RES_MISSION_INFO","value":{}}""", "MS002")]
    [InlineData("""{"result":1,"key":"RES_OTHER","value":{}}""", "MS003")]
    [InlineData("""{"result":1,"key":"RES_MISSION_INFO"}""", "MS004")]
    public void A_refused_list_goes_back_to_the_lobby_with_its_code(string answer, string code)
    {
        Start(answer);
        Assert.Contains(((StartupRecorder)StartupServices.Popups).Calls, c => c.StartsWith("AssertToChannel(" + code, StringComparison.Ordinal));
    }

    /// <summary>
    /// The same ladder for a reward answer, ending with a value that lacks mission_gift_reward.
    /// </summary>
    [Theory]
    [InlineData("nope", "MLI001")]
    [InlineData("""{"result":0,"value":{}}""", "MLI002")]
    [InlineData("""{"result":1}""", "MLI003")]
    [InlineData("""{"result":1,"value":{}}""", "MLI004")]
    public void A_refused_reward_answer_goes_back_to_the_lobby_and_leaves_the_row(string answer, string code)
    {
        var scene = Start(Answer(Entry(7, "Y", "N")));
        _requests.Answers[MissionScene.RewardPath] = answer;

        // The handler throws after the popup has been asked to return to the lobby, so the code
        // that would mark the row collected is not reached.
        Assert.Throws<Matgo.Game.Ui.Startup.StartupAssertException>(Rows(scene)[0].OBB_OnClickGetBtn);

        Assert.Contains(((StartupRecorder)StartupServices.Popups).Calls, c => c.StartsWith("AssertToChannel(" + code, StringComparison.Ordinal));
        Assert.Equal("get", Shown(Rows(scene)[0]));
        Assert.Equal("1", Badge(scene));
    }

    [Theory]
    [InlineData("""{"result_code":1}""", 900L)]
    [InlineData("""{"result_code":4}""", 500L)]
    public void Only_a_granted_reward_hands_its_amounts_to_the_player(string reward, long money)
    {
        // A starting amount of 500 makes the two outcomes distinct: 900 if the answer's amounts
        // were applied, 500 if they were ignored.
        GameData.assetInfo.Apply(new AssetFields { currMoney = 500 });
        var scene = Start(Answer(Entry(7, "Y", "N")));
        // Both cases carry the same cur_money of 900, so nothing but result_code can decide
        // whether the player's money changes.
        _requests.Answers[MissionScene.RewardPath] = """{"result":1,"value":{"mission_gift_reward":""" + reward + ""","simple_asset_info":{"cur_money":900,"marble_cnt":3}}}""";
        Rows(scene)[0].OBB_OnClickGetBtn();
        Frame(count: 20);
        Assert.Equal(money, GameData.assetInfo.currMoney);
    }
}
