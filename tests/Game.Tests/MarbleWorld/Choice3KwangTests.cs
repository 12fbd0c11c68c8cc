/*
 * Plays the choose-three-brights game from hand-built JSON answers, either through the scene or
 * directly through the answer readers. Info builds the rules answer and Play the drawn result;
 * Scene registers templates, builds the layout, runs a frame and fixes the random seed. A test
 * then feeds the info answer before any play answer, because the drawn row is looked up in the
 * rules, and moves the engine clock with Frames or Seconds. State lives in Choice3KwangShared,
 * GameData and UserDefault, which outlive a single test, so the constructor and Dispose reset the
 * services around it.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.MiniGame;
using Xunit;

namespace Matgo.Tests.Game.MarbleWorld;

/// <summary>
/// Test classes that name this collection run one after another and not beside other collections.
/// They work on the same static state, so running in parallel would let one test change another's
/// amounts or game state. The class itself is only the marker xUnit looks up by name.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MarbleWorldCollection
{
    public const string Name = "MarbleWorld";
}

/// <summary>
/// The choose-three-brights game headless: the staged picks against the drawn row, the start's checks, the rule's dia
/// test, a round from the shuffle's end to the next start on the engine's clock, the idle countdown and the answer codes.
/// </summary>
[Collection(MarbleWorldCollection.Name)]
public sealed class Choice3KwangTests : IDisposable
{
    private readonly EngineHost _host;

    /// <summary>
    /// xUnit creates a new instance for each test case, so host, services and settings start fresh.
    /// The memory store keeps a dia chance flag saved by one test out of the next and out of real
    /// settings.
    /// </summary>
    public Choice3KwangTests()
    {
        _host = new EngineHost(new EngineServices());
        TestServices.Reset();
        UserDefault.Store = new MemorySettingsStore();
    }

    /// <summary>
    /// The host is shut down before the reset, so nothing in its scene is still running when the
    /// static services are cleared.
    /// </summary>
    public void Dispose()
    {
        _host.Shutdown();
        TestServices.Reset();
    }

    private static Choice3KwangShared Shared => Choice3KwangShared.Instance;

    /// <summary>
    /// Entry 0 is the marble game, serial 6, with prizes of 100,000, 200,000 and 300,000 for rows 1
    /// to 3. Entry 1 is the dia chance, serial 13, with five times those amounts, up to 1,500,000,
    /// and the descr text whose first number is its dia price. The parameters let the fault cases
    /// shorten the list or spoil the text.
    /// </summary>
    private static string Info(string descr = "2,5", int rows = 3, int entries = 2)
    {
        static string Row(int r, int e) => "{\"mini_game_d_srl\":" + r + ",\"money\":" + r * 100000 * (e == 0 ? 1 : 5) + "}";
        static string Entry(int e, string descr, int rows) =>
            "{\"mini_game_srl\":" + (e == 0 ? 6 : 13) + ",\"give_type\":\"money\",\"marble_cnt\":1,\"dia_goods_id\":0,\"minigame_descr\":\"" + (e == 0 ? "" : descr)
            + "\",\"mini_game_d_info\":[" + string.Join(",", Enumerable.Range(1, rows).Select(r => Row(r, e))) + "]}";
        return "{\"result\":1,\"value\":{\"mini_game_info\":[" + string.Join(",", Enumerable.Range(0, entries).Select(e => Entry(e, descr, rows))) + "]}}";
    }

    /// <summary>
    /// The row is the drawn number of brights, and money is the balance after the prize, a fixed
    /// figure that does not follow from the row. In a raw string with two dollar signs, two
    /// adjacent closing braces cannot stand as plain text, so the last JSON braces are kept apart
    /// by spaces.
    /// </summary>
    private static string Play(int serial = 6, int row = 2, int resultCode = 1, long money = 1_200_000) => $$"""
        {"result":1,"value":{"mini_game_use":{"result_code":{{resultCode}},"mini_game_srl":{{serial}},"mini_game_d_srl":{{row}} },
         "asset_info":{"cur_money":{{money}},"own_money_limit":100000000,"marble_cnt":9,"dia_cnt":5} } }
        """;

    private void Frames(int n, float dt = 0.05f)
    {
        for (var i = 0; i < n; i++) _host.Frame(dt, default);
    }

    /// <summary>
    /// Rounds up to whole frames of 0.05 s and adds one, so the clock ends just past the moment
    /// asked for. Half a second gives 10 + 1 = 11 frames, or 0.55 s.
    /// </summary>
    private void Seconds(float s) => Frames((int)MathF.Ceiling(s / 0.05f) + 1);

    /// <summary>
    /// The order matters: the layout must be built and a frame run before the scene instance and
    /// its UI manager are used. The fixed seed makes the pick order the same on each run.
    /// </summary>
    private Choice3KwangScene Scene()
    {
        MiniGamePopupList.RegisterTemplates();
        Choice3KwangLayout.Build();
        Frames(1);
        var scene = Choice3KwangScene.Instance!;
        scene.uiManager!.random = new Random(3);
        return scene;
    }

    private IReadOnlyList<string> Texts => _host.DrawList.Texts().ToList();

    [Fact]
    public void Over_200_seeds_the_picks_hold_exactly_the_drawn_brights_and_the_five_cards_three()
    {
        // Collects where the bright falls when just one of the three picks is bright, to show that
        // its place varies with the seed.
        var firstBrightAt = new HashSet<int>();
        for (var seed = 0; seed < 200; seed++)
            for (var row = 1; row <= 3; row++)
            {
                // The first three entries are the player's picks and the last two the cards left
                // over. With row 1 the picks hold one bright, so both leftovers must be bright to
                // reach three in five.
                var order = Choice3KwangPickOrder.MakeResultCardAnimationOrder(row, new Random(seed));
                Assert.Equal(5, order.Count);
                Assert.Equal(row, order.Take(3).Count(b => b));
                Assert.Equal(3, order.Count(b => b));
                if (row == 1) firstBrightAt.Add(order.IndexOf(true));
            }
        // One bright comes at any of the three picks.
        Assert.Equal([0, 1, 2], firstBrightAt.Order());
    }

    /// <summary>
    /// Columns are the case's name, marbles, money, safe box money, limit, dia chance and expected
    /// step. The limit test adds the top prize: 1,000,000 + 400,000 + 300,000 = 1,700,000 just
    /// fits, and one more is refused. Under the dia chance the top prize is 1,500,000, so the same
    /// holdings reach 2,900,000 and are refused.
    /// </summary>
    public static TheoryData<string, long, long, long, long, bool, Choice3KwangScene.StartStep> Starts => new()
    {
        { "exact marbles", 1, 0, 0, 100_000_000, false, Choice3KwangScene.StartStep.Play },
        { "one marble short", 0, 0, 0, 100_000_000, false, Choice3KwangScene.StartStep.LackMarble },
        { "the limit reached exactly", 1, 1_000_000, 400_000, 1_700_000, false, Choice3KwangScene.StartStep.Play },
        { "one over the limit", 1, 1_000_001, 400_000, 1_700_000, false, Choice3KwangScene.StartStep.OverMoney },
        { "the dia chance's larger top", 1, 1_000_000, 400_000, 1_700_000, true, Choice3KwangScene.StartStep.OverMoney },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_start_checks_the_marbles_then_the_limit_with_the_rules_top_prize(string what, long marbles, long money, long safe, long limit, bool dia,
        Choice3KwangScene.StartStep step)
    {
        // The rules must be read first, because StepOf takes the marble price and the top prize
        // from the shared state.
        Choice3KwangAnswers.ReadInfo(Info(), Shared);
        Shared.choice3KwangRule = dia ? eCHOICE_3KWANG_RULE.DIA_CHANCE : eCHOICE_3KWANG_RULE.NORMAL;
        var a = new Definition.AssetInfo();
        a.Apply(new AssetFields { marbleCnt = marbles, currMoney = money, safeBoxMoney = safe, limitMoney = limit });
        // The case name is passed as the message, so a failure tells which row of the table broke.
        Assert.True(step == Choice3KwangScene.StepOf(Shared, a), what);
    }

    [Fact]
    public void Too_few_dia_switch_the_stored_dia_chance_back_to_the_marble_game()
    {
        // The flag is saved before the scene exists, as if left from an earlier visit. The price
        // of 2 is known only from the info answer, so the fallback with 1 dia can be checked only
        // after that.
        UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_CHOICE3KWANG_DIACHANCE, true);
        GameData.assetInfo.Apply(new AssetFields { diaCnt = 1 });
        var scene = Scene();
        scene.ResChoice3KwangInfo("", Info());
        Frames(2);
        Assert.Equal(eCHOICE_3KWANG_RULE.NORMAL, Shared.choice3KwangRule);
        Assert.False(UserDefault.GetBool(UserDefault.eKEY_BOOL.IS_CHOICE3KWANG_DIACHANCE));
        Assert.Contains("구슬1개 차감", Texts);
        // The switch refuses too: the dia charge is asked for the chance's price.
        scene.DiaChance();
        Seconds(0.5f);
        Assert.Equal(eCHOICE_3KWANG_RULE.NORMAL, Shared.choice3KwangRule);
        Assert.Equal(2, scene.popupList!.diaCost);
        Assert.Equal(["1", "2", "minigame"], MiniGamePopupList.DiaChargeTexts(scene.popupList.diaCost, GameData.assetInfo.diaCnt));
    }

    [Fact]
    public void With_enough_dia_the_chance_is_kept_and_shows_its_price_rows_and_line()
    {
        UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_CHOICE3KWANG_DIACHANCE, true);
        // Exactly the price of 2, so this also checks that holding just enough counts as enough.
        GameData.assetInfo.Apply(new AssetFields { diaCnt = 2 });
        var scene = Scene();
        scene.ResChoice3KwangInfo("", Info());
        // The tip stands for a second over the mascot's line.
        Frames(2);
        Assert.True(scene.uiManager!.buttonUI!.tip!.ActiveSelf);
        // A little over the tip's second, after which the tip is hidden and the mascot's line can
        // be drawn.
        Seconds(1.1f);
        Assert.False(scene.uiManager.buttonUI.tip.ActiveSelf);
        Assert.True(Shared.IsDiaChance);
        Assert.Contains("다이아2개 구슬1개 차감", Texts);
        Assert.Contains("다이아찬스를", Texts);
        var table = scene.uiManager.moneyTable!;
        // Index 2 is the three-bright row: 300,000 x 5 = 1,500,000 under the chance. Amounts and
        // text colour must change together with the rule.
        Assert.Equal(Choice3KwangMoneyTable.MoneyText(1_500_000), table.rewardTextList[2].Value);
        Assert.Equal(Choice3KwangMoneyTable.DiaText, table.rewardTextList[0].Color);
        // The same call switches the chance off again when it is on, and no dia are needed in that
        // direction.
        scene.DiaChance();
        Frames(1);
        Assert.False(Shared.IsDiaChance);
        Assert.Equal(Choice3KwangMoneyTable.MoneyText(300_000), table.rewardTextList[2].Value);
        Assert.Equal(Choice3KwangMoneyTable.NormalText, table.rewardTextList[0].Color);
    }

    [Fact]
    public void On_the_pc_edition_without_dia_there_is_no_chance_and_the_mascot_speaks()
    {
        QTL_Environment_0.Instance.storeType = eSTORE_TYPE.QUILN_STORE;
        // The checks below apply only where the environment reports the PC store, so elsewhere the
        // test ends here.
        if (!QTL_Environment_0.Instance.isQuilnStorePC) return;
        GameData.assetInfo.Apply(new AssetFields { diaCnt = 0 });
        var scene = Scene();
        scene.ResChoice3KwangInfo("", Info());
        Seconds(1.5f);
        var buttons = scene.uiManager!.buttonUI!;
        // With no dia the chance is not offered at all: button, tip and dia panel are hidden, and
        // the mascot's bubble is up because no tip stands in front of it.
        Assert.False(Shared.isDiaChanceTarget);
        Assert.False(buttons.diaChanceButtoObj!.ActiveSelf);
        Assert.False(buttons.tip!.ActiveSelf);
        Assert.True(scene.uiManager.vushi!.vushiTell!.ActiveSelf);
        Assert.Contains("게임을", Texts);
        Assert.False(scene.uiManager.pcDiaUIObj!.ActiveSelf);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    public void A_round_turns_the_drawn_brights_shows_the_result_and_starts_again(int row)
    {
        GameData.assetInfo.Apply(new AssetFields { diaCnt = 0 });
        var scene = Scene();
        scene.ResChoice3KwangInfo("", Info());
        scene.ResChoice3KwangPlay("", Play(row: row, money: 1_300_000));
        Assert.Equal(eCHOICE_3KWANG_STATE.START, Shared.choice3KwangState);
        // The prize is in the stored money; the bar holds it back until the result.
        Assert.Equal(1_300_000, GameData.assetInfo.currMoney);
        Assert.False(scene.keyBackClick);
        // Long enough for the shuffle to finish. Cards can be picked from SUFFLE_END on, and the
        // state then advances with the picks.
        Seconds(1.3f);
        Assert.Equal(eCHOICE_3KWANG_STATE.SUFFLE_END, Shared.choice3KwangState);
        Assert.Contains("카드 3장을", Texts);
        var cards = scene.uiManager!.card!;
        // PickCard reports whether the pick counted. Card 4 counts once and is refused when
        // repeated, without advancing the state.
        Assert.True(cards.PickCard(4));
        Assert.False(cards.PickCard(4));
        Assert.Equal(eCHOICE_3KWANG_STATE.SELECT_CARD_1ST_END, Shared.choice3KwangState);
        Assert.True(cards.PickCard(0));
        Assert.True(cards.PickCard(2));
        // The number of brights follows the drawn row, whichever cards are touched. After the
        // third pick the remaining cards are refused, so the count cannot grow further.
        Assert.Equal(row, Shared.kwangCount);
        Assert.False(cards.PickCard(1));
        // Covers the turning of the last card and the showing of the result. For row 1 that is
        // 100,000 and one bright animation; the big win animation belongs to row 3.
        Seconds(2.5f);
        Assert.Equal(eCHOICE_3KWANG_STATE.RESET, Shared.choice3KwangState);
        Assert.Contains(Choice3KwangMoneyTable.MoneyText(row * 100_000) + " 당첨!", Texts);
        var result = scene.uiManager.result!;
        Assert.Equal(row, result.kwangAnimationList.Count(i => i.ActiveSelf));
        Assert.Equal(row == 3, result.bigWinAnimation!.ActiveSelf);
        Seconds(3f);
        Assert.Equal(eCHOICE_3KWANG_STATE.READY, Shared.choice3KwangState);
        Assert.True(scene.keyBackClick);
        // Both counters must be back at zero or the next round would begin part way through. The
        // money is unchanged, which shows that the prize already in the answer's balance is not
        // added a second time.
        Assert.Equal((0, 0), (Shared.cardIndex, Shared.kwangCount));
        Assert.Equal(1_300_000, GameData.assetInfo.currMoney);
    }

    [Fact]
    public void Left_idle_the_mascot_counts_down_and_picks_a_second_apart_until_a_tap()
    {
        GameData.assetInfo.Apply(new AssetFields { diaCnt = 0 });
        var scene = Scene();
        scene.ResChoice3KwangInfo("", Info());
        scene.ResChoice3KwangPlay("", Play(row: 2));
        Seconds(1.3f);
        Assert.Equal(eCHOICE_3KWANG_STATE.SUFFLE_END, Shared.choice3KwangState);
        // Just short of the idle wait, so no countdown may be drawn yet; the next 0.6 s carry the
        // clock over its start.
        Seconds(9.5f);
        Assert.DoesNotContain("5", Texts);
        Seconds(0.6f);
        var counts = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            counts.Add(scene.uiManager!.vushi!.timerText!.Value);
            // Seconds(1f) runs 21 frames, or 1.05 s, so the five steps gain 0.25 s in all and each
            // reading still falls within its own count. No step follows the last reading, so the
            // checks below look at the moment of 0.
            if (i < 5) Seconds(1f);
        }
        Assert.Equal(["5", "4", "3", "2", "1", "0"], counts);
        // At 0 the first unopened card turned; a second later the next.
        var cards = scene.uiManager!.card!;
        Assert.True(cards.Attribute(0)!.IsOpen);
        Assert.False(cards.Attribute(1)!.IsOpen);
        Seconds(1f);
        Assert.True(cards.Attribute(1)!.IsOpen);
        // A player's touch goes through OnTouchCard, which also ends the automatic play. With
        // cards 0 and 1 open, card 4 is the third and last pick, so card 2 stays closed however
        // long the clock runs.
        cards.OnTouchCard(4);
        Assert.False(Shared.isAutoPlay);
        Seconds(2f);
        Assert.False(cards.Attribute(2)!.IsOpen);
        Assert.True(cards.Attribute(4)!.IsOpen);
    }

    /// <summary>
    /// The flag says which reader gets the text: true for ReadInfo, false for ReadPlay. Most cases
    /// are well formed up to the point their code reports. The description needs exactly two
    /// numbers, so "2", "x,5" and "2,5,1" share a code. Serial 7 matches neither 6 nor 13, and rows
    /// 0 and 4 lie just outside 1 to 3.
    /// </summary>
    public static TheoryData<string, string, bool> Faults => new()
    {
        { "not json", "CK001", true }, { """{"result":0}""", "CK002", true }, { """{"result":1}""", "CK003", true },
        { """{"result":1,"value":{}}""", "CK004", true }, { """{"result":1,"value":{"mini_game_info":[1]}}""", "CK005", true },
        { """{"result":1,"value":{"mini_game_info":[{}]}}""", "CK006", true },
        { """{"result":1,"value":{"mini_game_info":[{"mini_game_d_info":[2]}]}}""", "CK007", true },
        { Info(entries: 1), "CK015", true }, { Info(descr: "2"), "CK016", true }, { Info(descr: "x,5"), "CK016", true }, { Info(descr: "2,5,1"), "CK016", true },
        { "[]", "CK008", false }, { """{"result":2}""", "CK009", false }, { """{"result":1,"value":1}""", "CK010", false },
        { """{"result":1,"value":{}}""", "CK011", false }, { Play(resultCode: 4), "CK012", false }, { Play(serial: 7), "CK013", false },
        { Play(row: 0), "CK017", false }, { Play(row: 4), "CK017", false },
        { """{"result":1,"value":{"mini_game_use":{"result_code":1,"mini_game_srl":6,"mini_game_d_srl":1}}}""", "CK014", false },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_answer_leads_to_the_lobby_with_its_code_and_changes_nothing(string json, string code, bool info)
    {
        // A good answer is read first, giving ReadPlay its rules and giving a failed ReadInfo
        // something it must leave alone.
        Choice3KwangAnswers.ReadInfo(Info(), Shared);
        // Copied into a list of tuples at once, so a later change to the shared list, even in
        // place, would show in the comparison.
        var rules = Shared.miniGameinfoList.Select(g => (g.miniGameSrl, g.miniGameDinfo.Count)).ToList();
        GameData.assetInfo.Apply(new AssetFields { currMoney = 77 });
        Shared.rewardDSrl = 0;
        var e = Assert.Throws<QTLAssertException>(() =>
        {
            if (info) Choice3KwangAnswers.ReadInfo(json, Shared);
            else Choice3KwangAnswers.ReadPlay(json, Shared);
        });
        Assert.Equal(code, e.ErrorCode);
        // Money and drawn row keep the values set above, so a reader has to finish its checks
        // before it writes anything.
        Assert.Equal((77L, 0), (GameData.assetInfo.currMoney, Shared.rewardDSrl));
        Assert.Equal(rules, Shared.miniGameinfoList.Select(g => (g.miniGameSrl, g.miniGameDinfo.Count)));
    }
}
