/*
 * Plays the server to the step event's scene and checks the popup, request or amount that follows.
 * Boot loads the scene, puts Record in place of its send function and answers the first info
 * request; from then on a test taps buttons or feeds in an answer built by Info or Reward.
 * Requests gather in one list and the latest receiver is kept, so nothing is answered until the
 * test calls it. Boot must come first, as the helpers use the scene it stores. The last tests
 * cover the star flight, whose first landing ends the wait that a closed result begins.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.DailyEvent;
using Matgo.Game.OutGame.GoldCar;
using Matgo.Tests.Game.Ui;
using Xunit;
using Kind = Matgo.Game.OutGame.DailyEvent.DailyPopupList.DailyEventPopupType;
using Scene = Matgo.Game.OutGame.DailyEvent.DailyEventScene;

namespace Matgo.Tests.Game.Events;

/// <summary>
/// The step event's scene on the manual clock: the popup or request each tap leads to, the popup of each answer
/// code, the paid flips' confirmations at the server's price, the result popups and the star flight.
/// </summary>
[Collection(UiCollection.Name)]
public sealed class DailyEventTests : UiTestBase
{
    private readonly List<(string Path, JsonDictionary? Param)> _sent = new();
    /// <summary>
    /// Receiver of the latest request only, as each new request overwrites it. Calling it plays the
    /// server's reply.
    /// </summary>
    private QRVManager.delegateBusinessContents? _answer;
    private Scene _scene = null!;

    /// <summary>
    /// Takes the place of the scene's send and returns without answering, so a test can look at the
    /// state between request and reply.
    /// </summary>
    private void Record(string path, JsonDictionary? param, QRVManager.delegateBusinessContents receiver)
    {
        _sent.Add((path, param));
        _answer = receiver;
    }

    /// <summary>
    /// The four numbers in n are the states of N1 to N4; price is charged for the king and
    /// marblePrice for the master's special step. With two dollar signs a single brace is plain
    /// JSON, but a run of four closing braces is not allowed, which is why some closing braces are
    /// set apart by a space.
    /// </summary>
    private static string Info(string n = "1,1,1,1", string p = """{"game_step":0,"status":1}""", string m = """{"game_step":0,"status":1}""", int kings = 3, int dia = 10,
        int marbles = 5000, int price = 5, int marblePrice = 1000) => $$"""
        {"result":1,"value":{"dia_info":{"dia_cnt":{{dia}}},"star_info":{"star_cnt":0},"simple_asset_info":{"marble_cnt":{{marbles}},"cur_money":0},
         "step_event_info":{"N":{"play_cnt":20,"effect_value":{{price}}},"P":{"play_cnt":5},"M":{"play_cnt":5,"effect_value":{{marblePrice}}} },
         "normal_step_event_goods_info":{"goods_id":101,"goods_name":"다이아 10개","goods_price":1100,"store_goods_id":"dia_10"},
         "master_step_event_goods_info":{},"pro_channel_ticket":{"goods_name":"프로","goods_price":"3300","reward_money":"1000000"},
         "master_channel_ticket":{"goods_name":"마스터","goods_price":"11000","reward_money":"100000000"},
         "user_step_info":{{Steps(n, p, m, kings)}}} }
        """;

    /// <summary>
    /// Puts the states into the JSON as bare numbers: "2,1,1,1" gives N1 2 and the others 1. Fewer
    /// than four parts would fail on the index, and p and m must already be JSON objects.
    /// </summary>
    private static string Steps(string n, string p, string m, int kings)
    {
        var s = n.Split(',');
        return $$"""{"N1":{{s[0]}},"N2":{{s[1]}},"N3":{{s[2]}},"N4":{{s[3]}},"P":{{p}},"M":{{m}},"nbox_cnt":{{kings}}}""";
    }

    /// <summary>
    /// Its defaults describe the state after a first normal flip, with N1 moved from 1 to 2. In
    /// text a | separates the parts of a reward. The dia count of 5 differs from Info's 10, so an
    /// answer applied too early can be noticed.
    /// </summary>
    private static string Reward(int code, string text = "10,000냥", string n = "2,1,1,1", string p = """{"game_step":1,"status":0}""", string m = """{"game_step":0,"status":1}""") => $$"""
        {"result":1,"value":{"dia_info":{"dia_cnt":5},"star_info":{"star_cnt":1},"simple_asset_info":{"marble_cnt":5000},
         "step_event_reward":{"goods_text":"{{text}}","result_code":{{code}}},"user_step_info":{{Steps(n, p, m, 2)}}} }
        """;

    /// <summary>
    /// The store type selects the edition and is set, like the layout, before the scene loads. Send
    /// is replaced right after loading, ahead of the frames in which the info request goes out;
    /// Single then checks that there was just one.
    /// </summary>
    private void Boot(string info, bool pc = false)
    {
        if (pc) QTL_Environment_0.Instance.storeType = eSTORE_TYPE.QUILN_STORE;
        else QTL_Environment_0.Instance.storeType = eSTORE_TYPE.GOOGLE_PLAY;
        DailyEventLayout.Register();
        SceneManager.LoadScene(Scene.SceneName);
        _scene = Scene.Instance!;
        _scene.send = Record;
        Frame(count: 2);
        Assert.Equal(Scene.InfoPath, _sent.Single().Path);
        _answer!("url", info);
        // Drops the info request, so that later checks on the list see only what the test itself
        // caused.
        _sent.Clear();
        Frame();
    }

    /// <summary>
    /// Calls the scene's handler directly, without a hit test, and also finds inactive buttons.
    /// Single fails on a missing or doubled name instead of tapping the wrong button.
    /// </summary>
    private void Tap(string name) =>
        _scene.OBB_OnClickEventButton(_scene.SceneObject.GetComponentsInChildren<Button>(true).Single(b => b.SceneObject.Name == name).SceneObject);

    /// <summary>
    /// Runs a frame first so that the draw list holds the current texts. The part must lie within
    /// one text; words spread over two labels are not found.
    /// </summary>
    private bool Shows(string part)
    {
        Frame();
        return Host.DrawList.Texts().Any(t => t.Contains(part, StringComparison.Ordinal));
    }

    // The scene's own popup manager, where its popups open.
    private SceneObject Popups => _scene.popupList!.SceneObject;

    /// <summary>
    /// State 0 lacks the right to flip, 1 may flip, 2 has already joined and 3 sends again. Normal3
    /// at 1 is refused in "1,1,1,1", where the places before it are still at 1, but sent in
    /// "2,0,1,0", where they are 2 and 0. Normal4 at 1 asks for confirmation before it sends.
    /// </summary>
    public static TheoryData<string, string, long, Kind, bool> Taps() => new()
    {
        // states N1..N4 and pro/master status; tapped; pro and master join minimum; popup; request sent
        { "0,0,0,0|0|0", "Normal1", 0, Kind.normalNotEnough, false },
        { "1,1,1,1|0|0", "Pro", 0, Kind.proNotEnough0, false },
        { "1,1,1,1|0|0", "Pro", 1_000_000, Kind.proNotEnough1, false },
        { "1,1,1,1|0|0", "Master", 0, Kind.masterNotEnough0, false },
        { "1,1,1,1|0|0", "Master", 1_000_000, Kind.masterNotEnough1, false },
        { "1,1,1,1|1|1", "Normal3", 0, Kind.normalOrder, false },
        { "2,0,1,0|1|1", "Normal3", 0, Kind.none, true },
        { "2,1,1,1|1|1", "Normal1", 0, Kind.normalAlreadyJoin, false },
        { "3,1,1,1|1|1", "Normal1", 0, Kind.none, true },
        { "2,2,2,1|1|1", "Normal4", 0, Kind.normalTurnCheckMOB, false },
        { "1,1,1,1|1|1", "Pro", 0, Kind.none, true },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_opens_the_popup_its_state_asks_for_or_sends_the_flip(string states, string tapped, long minimum, Kind popup, bool sent)
    {
        var parts = states.Split('|');
        // Set after Boot, because the info answer handled there works out the minimums itself and
        // would overwrite these.
        Boot(Info(parts[0], $$"""{"game_step":0,"status":{{parts[1]}}}""", $$"""{"game_step":0,"status":{{parts[2]}}}"""));
        (_scene.proJoinMinMoney, _scene.masterJoinMinMoney) = (minimum, minimum);
        // 500 lies below the minimum of 1,000,000 in the NotEnough1 rows; with a minimum of 0 the
        // NotEnough0 popup is expected instead.
        GameData.assetInfo.Apply(new AssetFields { currMoney = 500 });
        // Clears what loading may have left, so that a row expecting none is judged by the tap
        // alone.
        _scene.popupList!.curPopup = Kind.none;
        Tap(tapped);
        Assert.Equal(popup, _scene.popupList.curPopup);
        Assert.Equal(sent, _sent.Any(s => s.Path == Scene.RewardPath));
        if (sent) Assert.Equal((long)Scene.TypeOf(tapped), _sent.Single().Param!.GetLong("step"));
    }

    [Fact]
    public void A_selected_game_without_channels_in_the_map_leaves_no_join_minimum_so_no_ticket_is_offered()
    {
        // Emptied before Boot, since the minimums are taken from this map while the info answer is
        // handled.
        GameData.gameInfo.categoryInfo = new JsonDictionary();
        Boot(Info("1,1,1,1", """{"game_step":0,"status":0}""", """{"game_step":0,"status":0}"""));
        Assert.Equal((0L, 0L), (_scene.proJoinMinMoney, _scene.masterJoinMinMoney));
        Tap("Pro");
        Assert.Equal(Kind.proNotEnough0, _scene.popupList!.curPopup);
        Tap("Master");
        Assert.Equal(Kind.masterNotEnough0, _scene.popupList.curPopup);
    }

    /// <summary>
    /// With 10 dia and a price of 7 the tap only asks, and the request leaves after OK. With 6 dia
    /// neither popup nor request follows; the flip is sent once the purchase reports success.
    /// </summary>
    [Fact]
    public void The_king_always_pays_at_the_servers_price_and_without_dia_buys_dia_instead_of_sending()
    {
        Boot(Info("2,2,2,1", price: 7, dia: 10));
        Tap("Normal4");
        Assert.True(Shows("다이아 7개를 사용해서"), "the confirmation names the price charged");
        Assert.Empty(_sent);
        _scene.popupList!.OnClosePopup(POPUP_BUTTON_TYPE.OK, null);
        Assert.Equal(Scene.RewardPath, _sent.Single().Path);

        _sent.Clear();
        // One below the price of 7, the nearest amount that must still be refused.
        GameData.assetInfo.Apply(new AssetFields { diaCnt = 6 });
        _scene.popupList.curPopup = Kind.none;
        Tap("Normal4");
        Assert.Equal(Kind.none, _scene.popupList.curPopup);
        Assert.Empty(_sent);
        _scene.OnPurchaseResult(true, Matgo.Game.OutGame.Kit.Purchase.PurchaseBase.ePURCHASE_RESULT.SUCCESS, null!);
        Assert.Equal(Scene.RewardPath, _sent.Single().Path);
    }

    /// <summary>
    /// Both currencies are tried one below the price and exactly at it: 999 and 1,000 marbles, 499
    /// and 500 cash. Exactly the price is enough.
    /// </summary>
    [Fact]
    public void The_master_special_step_pays_marbles_and_the_pc_king_portal_cash_then_reads_the_cash_again()
    {
        Boot(Info("2,2,2,1", m: """{"game_step":4,"status":1}""", marbles: 999, marblePrice: 1000, price: 500), pc: true);
        Tap("Master");
        Assert.Equal(Kind.NotEnoughMarble, _scene.popupList!.curPopup);
        GameData.assetInfo.Apply(new AssetFields { marbleCnt = 1000 });
        Tap("Master");
        Assert.True(Shows("구슬 1,000개를 사용해서"));

        GameData.assetInfo.Apply(new AssetFields { quilnCash = 499 });
        Tap("Normal4");
        Assert.Equal(Kind.NotEnoughQuilnCash, _scene.popupList.curPopup);
        GameData.assetInfo.Apply(new AssetFields { quilnCash = 500 });
        Tap("Normal4");
        Assert.True(Shows("퀼른캐쉬 500원을 사용해서"));
        _scene.popupList.OnClosePopup(POPUP_BUTTON_TYPE.OK, null);
        // The latest request is the king's flip, so its receiver gets the reward. N4 goes to 3,
        // and the nbox_cnt of 2 in the answer leads to the 1/3 in the bubble.
        _answer!("url", Reward(1, "100,000냥|스타 1개", n: "2,2,2,3"));
        Frame(count: 3);
        _sent.Clear();
        // Closing the result is what triggers the new reading of the cash, so the list is emptied
        // just before to leave that request alone in it.
        Popups.GetComponentInChildren<ResultNormalPopup>()!.OBB_OnClose();
        Assert.Equal(Scene.QuilnCashPath, _sent.Single().Path);
        Assert.Equal("1/3", _scene.kingBubbleCountT!.Value);
    }

    /// <summary>
    /// Code 1 opens the result of the tapped kind. 4, 7 and -2 open a popup for normal kinds and
    /// stay silent for pro and master; 5 is silent for both groups. 6 picks the popup by kind, -1
    /// is the star limit for all, and codes without a case of their own, such as 99 and 0, end as
    /// unKnownError.
    /// </summary>
    public static TheoryData<Scene.DdakjiType, int, Kind> Codes() => new()
    {
        { Scene.DdakjiType.normal0, 1, Kind.resultNormal1 }, { Scene.DdakjiType.normal3king, 1, Kind.resultNormal4 },
        { Scene.DdakjiType.pro, 1, Kind.resultPro }, { Scene.DdakjiType.master, 1, Kind.resultMaster },
        { Scene.DdakjiType.normal1, 4, Kind.normalAlreadyJoin }, { Scene.DdakjiType.normal3king, 7, Kind.normalAlreadyJoin },
        { Scene.DdakjiType.pro, 4, Kind.none }, { Scene.DdakjiType.master, 7, Kind.none },
        { Scene.DdakjiType.normal0, 5, Kind.none }, { Scene.DdakjiType.pro, 5, Kind.none },
        { Scene.DdakjiType.normal2, 6, Kind.normalNotEnough }, { Scene.DdakjiType.pro, 6, Kind.proNotEnough0 }, { Scene.DdakjiType.master, 6, Kind.masterNotEnough0 },
        { Scene.DdakjiType.normal1, -2, Kind.normalOrder }, { Scene.DdakjiType.pro, -2, Kind.none }, { Scene.DdakjiType.master, -2, Kind.none },
        { Scene.DdakjiType.normal0, -1, Kind.OpenFailStarLimit }, { Scene.DdakjiType.master, -1, Kind.OpenFailStarLimit },
        { Scene.DdakjiType.normal0, 99, Kind.unKnownError }, { Scene.DdakjiType.pro, 0, Kind.unKnownError },
    };

    [Theory]
    [MemberData(nameof(Codes))]
    public void Each_answer_code_opens_its_popup_for_the_tapped_kind_and_an_unknown_one_nothing(Scene.DdakjiType tapped, int code, Kind popup)
    {
        Boot(Info());
        // A tap would normally set this before the request. The answer doesn't name the kind, so
        // the popup is chosen from this field.
        _scene.clickIdx = tapped;
        _answer = _scene.RepEventJoin;
        _answer("url", Reward(code, "10,000냥|황금 화투패"));
        Frame(count: 2);
        Assert.Equal(popup, _scene.popupList!.curPopup);
        Assert.Equal("10,000냥 & 황금 화투패", _scene.rewardMoney);
        var open = Popups.GetComponentsInChildren<Popup>().Any(p => p.SceneObject.ActiveInHierarchy);
        // unKnownError is noted in curPopup but opens nothing, so it counts with none here.
        Assert.Equal(popup is not (Kind.none or Kind.unKnownError), open);
    }

    /// <summary>
    /// The codes follow the order of the checks: text that doesn't parse, then a result other than
    /// success, then a missing value.
    /// </summary>
    [Theory]
    [InlineData("not json", "DE050")]
    [InlineData("""{"result":0,"value":{}}""", "DE051")]
    [InlineData("""{"result":1}""", "DE052")]
    public void A_broken_reward_answer_ends_with_its_own_code(string json, string code)
    {
        Boot(Info());
        _scene.clickIdx = Scene.DdakjiType.normal0;
        var e = Assert.Throws<QTLAssertException>(() => _scene.RepEventJoin("url", json));
        Assert.Equal(code, e.ErrorCode);
    }

    /// <summary>
    /// Each row renames or spoils one part of a valid answer. The searched text must match the
    /// builder's output exactly, otherwise Replace changes nothing and the expected exception stays
    /// out. The dia of 20 in the info rows differs from the 10 loaded by Boot, so an amount stored
    /// before the failing check would show.
    /// </summary>
    public static TheoryData<bool, string, string> BadAnswers() => new()
    {
        // a flip's answer?, the answer, its code: each read before any state or amount changes
        { false, Info(dia: 20).Replace("\"step_event_info\"", "\"other\"", StringComparison.Ordinal), "DE010" },
        { false, Info(dia: 20).Replace("\"master_channel_ticket\"", "\"other\"", StringComparison.Ordinal), "DE033" },
        { false, Info(dia: 20).Replace("\"user_step_info\"", "\"other\"", StringComparison.Ordinal), "DE020" },
        { false, Info().Replace("\"star_info\":{\"star_cnt\":0}", "\"star_info\":7", StringComparison.Ordinal), "DE004" },
        { true, Reward(1).Replace("\"step_event_reward\"", "\"other\"", StringComparison.Ordinal), "DE055" },
        { true, Reward(1).Replace("\"simple_asset_info\"", "\"other\"", StringComparison.Ordinal), "DE054-1" },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void A_bad_answer_ends_with_its_code_and_changes_no_state_or_amount(bool flip, string json, string code)
    {
        Boot(Info("2,1,1,1", dia: 10));
        // Copied, because comparing the live collection with itself would pass whatever had
        // changed.
        var states = _scene.isJoinState.ToArray();
        // The cast gives the conditional a delegate type; two bare method groups have no type in
        // common that suits Assert.Throws.
        var e = Assert.Throws<QTLAssertException>(() => (flip ? (Action<string, string>)_scene.RepEventJoin : _scene.ResEventInfo)("url", json));
        Assert.Equal((code, 10L), (e.ErrorCode, GameData.assetInfo.diaCnt));
        Assert.Equal(states, _scene.isJoinState);
    }

    [Theory]
    [InlineData(false, DailyEventLayout.NoticeMobile)]
    [InlineData(true, DailyEventLayout.NoticePC)]
    public void The_notice_shows_the_text_of_its_edition(bool pc, string shown)
    {
        Boot(Info(), pc);
        _scene.OBB_OnClickNoticeButton();
        Frame(count: 2);
        var notice = Popups.GetComponentInChildren<Matgo.Game.OutGame.DailyEvent.EventNoticePopup>()!;
        Assert.Equal(shown, notice.label!.Value);
    }

    /// <summary>
    /// Only the part before the | goes into the label, with an exclamation mark added. A second
    /// part switches the card on; the big picture is shown either way.
    /// </summary>
    [Theory]
    [InlineData("100,000냥", false)]
    [InlineData("100,000냥|황금 화투패", true)]
    public void The_kings_result_shows_the_card_only_for_a_reward_of_two_parts(string text, bool card)
    {
        Boot(Info("2,2,2,1"));
        _scene.clickIdx = Scene.DdakjiType.normal3king;
        _scene.RepEventJoin("url", Reward(1, text, n: "2,2,2,3"));
        Frame(count: 2);
        var popup = Popups.GetComponentInChildren<ResultNormalPopup>()!;
        Assert.Equal("100,000냥!", popup.rewardLabel!.Value);
        Assert.True(popup.rewardBig!.ActiveSelf);
        Assert.Equal(card, popup.rewardCard!.ActiveSelf);
        Assert.False(popup.rewardSmall!.ActiveSelf);
    }

    /// <summary>
    /// Opens the result without passing through RepEventJoin, so no answer has supplied a reward
    /// text. The popup has to cope with that and not fail on the missing parts.
    /// </summary>
    [Fact]
    public void A_result_opened_before_any_reward_text_shows_no_label_and_plays_no_clip()
    {
        Boot(Info());
        _scene.clickIdx = Scene.DdakjiType.normal0;
        _scene.popupList!.OnOpenPopup(Kind.resultNormal1, null);
        Frame();
        var popup = Popups.GetComponentInChildren<ResultNormalPopup>()!;
        Assert.Equal("", popup.rewardLabel!.Value);
        Assert.All(popup.animationState, Assert.Null);
    }

    [Fact]
    public void Without_a_star_position_the_pro_result_completes_at_once_and_with_them_at_the_first_landing()
    {
        Boot(Info("2,2,2,1", p: """{"game_step":3,"status":1}"""));
        // Without an end position no flight can start, hence no landing to end the wait. Closing
        // must then finish the step itself, or taps would stay blocked.
        _scene.endStarEFX = null;
        _scene.clickIdx = Scene.DdakjiType.pro;
        _scene.RepEventJoin("url", Reward(1, "스타 1개", p: """{"game_step":3,"status":2}"""));
        Frame(count: 2);
        Popups.GetComponentInChildren<ResultProMasterPopup>()!.OBB_OnClose();
        Assert.False(_scene.isIgnoreFastClicked);
        Assert.Equal(Scene.ProDdakjiStep.complete, _scene.proDdakjiStep);
        Assert.Empty(GoldCarStarEffect.Instance!.starList);
    }

    /// <summary>
    /// The new state is shown only after the first landing, and until then a tap is swallowed
    /// without a request. This keeps a second flip from starting while the first result is still
    /// being shown.
    /// </summary>
    [Fact]
    public void A_master_result_flies_its_stars_and_taps_wait_for_the_first_landing()
    {
        Boot(Info("2,2,2,1", m: """{"game_step":1,"status":1}"""));
        _scene.clickIdx = Scene.DdakjiType.master;
        _scene.RepEventJoin("url", Reward(1, "스타 2개", m: """{"game_step":2,"status":0}"""));
        Frame(count: 2);
        Popups.GetComponentInChildren<ResultProMasterPopup>()!.OBB_OnClose();
        Assert.True(_scene.isIgnoreFastClicked);
        // Two stars won give three entries, as a flight holds one more than its number of stars.
        Assert.Equal(3, GoldCarStarEffect.Instance!.starList.Count);
        Tap("Master");
        Assert.Empty(_sent);
        Run(1.6f);
        Assert.False(_scene.isIgnoreFastClicked);
        // Index 5 is the master's place; the status 0 in the answer turns it into notEnough.
        Assert.Equal(Scene.DdakjiState.notEnough, _scene.isJoinState[5]);
    }

    /// <summary>
    /// Twelve stars give 13 entries, 10 landing sounds and one callback. Zero stars still give one
    /// entry but neither sound nor callback, so a caller that waits for the callback must not rely
    /// on it in that case.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(12, 10)]
    public void A_flight_sounds_at_most_ten_landings_and_calls_back_at_the_first(int stars, int ends)
    {
        Boot(Info());
        var completions = 0;
        var effect = GoldCarStarEffect.Instance!;
        GoldCarStarEffect.Make(eGC_STAR_MOVE_TYPE.STRONG_1, _scene.startProStarEFX!, _scene.endStarEFX!, stars, 1f, () => completions++);
        Assert.Equal(stars + 1, effect.starList.Count);
        Run(1.6f);
        Assert.Equal(stars > 0 ? 1 : 0, completions);
        // Counted by the name of the landing clip, so other sounds played meanwhile don't matter.
        Assert.Equal(ends, PlayedClips.Count(n => n == SFXPlayer.Instance!.ClipOf(SFX_OUTGAME.GC_STARTEFFECT_END_1)!.Name));
    }
}
