/*
 * Tests the piggy bank from its numbers to its server answers. Detail builds the bank's JSON,
 * PiggyBankShared.Read turns it into shared state, and the percent, countdown, notice and
 * break-step functions are checked on the result. The last tests pass raw answers to
 * PiggyBankScene's handlers and expect an error code with the player's money unchanged.
 * PiggyBankShared.Instance and GameData.assetInfo are static, so the class shares the bag tests'
 * non-parallel collection.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.PiggyBank;
using Xunit;

namespace Matgo.Tests.Game.Bag;

/// <summary>The piggy bank's fill, its countdown, its rules' texts, the break's steps and the answer's checks.</summary>
[Collection(BagCollection.Name)]
public sealed class PiggyBankTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the host exists by the time the
    /// services are reset. Dispose keeps the same order: host first, then services.
    /// </summary>
    private readonly EngineHost _host = new(new EngineServices());

    public PiggyBankTests() => TestServices.Reset();

    public void Dispose()
    {
        _host.Shutdown();
        TestServices.Reset();
    }

    /// <summary>
    /// The percentage is rounded down: 999 of 1000 is 99.9 and shows 99. It is not capped once
    /// full, so 1500 of 1000 gives 150. A null lobby text skips the lobby check.
    /// </summary>
    [Theory]
    [InlineData(999, 1000, false, 99, "99%")]
    [InlineData(0, 1000, false, 0, "0%")]
    [InlineData(16_777_215, 16_777_216, false, 99, "99%")]
    [InlineData(1000, 1000, true, 100, null)]
    [InlineData(1500, 1000, true, 150, null)]
    public void The_fill_never_shows_100_before_the_bank_is_full(long saved, long max, bool full, int percent, string? lobby)
    {
        Assert.Equal(percent, PiggyBankShared.Percent(saved, max, full));
        if (lobby != null) Assert.Equal(lobby, ChannelPiggyBank_0.PercentText(saved, max));
    }

    [Fact]
    public void A_float_one_short_of_full_rounds_to_1_and_still_shows_99()
    {
        // Floats just below 1 lie about 0.00000006 apart, so a gap of 0.00000001 is lost and the
        // quotient becomes 1. This shows the trap that Percent has to avoid in the next check.
        Assert.Equal(1.0f, (float)99_999_999 / 100_000_000);
        Assert.Equal(99, PiggyBankShared.Percent(99_999_999, 100_000_000, full: false));
    }

    /// <summary>
    /// Seconds are divided into whole days: 86,399 is still day 0, and 6 * 86,400 + 5 drops the 5
    /// seconds and gives D-6.
    /// </summary>
    [Theory]
    [InlineData(86_399, "D-day")]
    [InlineData(0, "D-day")]
    [InlineData(86_400, "D-1")]
    [InlineData(6 * 86_400 + 5, "D-6")]
    public void The_full_bank_counts_down_whole_days(long seconds, string text) => Assert.Equal(text, ChannelPiggyBank_0.DDayText(seconds));

    /// <summary>
    /// Later cases depend on these fixed values: a price of 3, a period of 7 and rates of 150 and
    /// 50.
    /// </summary>
    private static string Detail(long saved, long max, long min = 20_000_000) => $$"""
        {"min_break_money":{{min}},"goods_price":3,"win_give_money":150,"lose_give_money":50,"give_money_limit_per_play":1000000,"reset_period":7,"goods_id":9001,
         "saved_money":{{saved}},"max_saved_money":{{max}},"remain_time":3600}
        """;

    /// <summary>
    /// Both bounds are inclusive: exactly 20,000,000 can be broken, and exactly 30,000,000 is full
    /// as well. Reading also copies the saved money into the player's piggyPoint.
    /// </summary>
    [Theory]
    [InlineData(19_999_999, 30_000_000, false, false)]
    [InlineData(20_000_000, 30_000_000, true, false)]
    [InlineData(30_000_000, 30_000_000, true, true)]
    public void The_minimum_makes_the_bank_breakable_and_the_capacity_full(long saved, long max, bool breakable, bool full)
    {
        var shared = PiggyBankShared.Instance;
        Assert.True(shared.Read(Json.Deserialize(Detail(saved, max)), GameData.assetInfo));
        Assert.Equal((breakable, full, saved), (shared.CanOpenPiggyBank, shared.IsPiggyPointMax, GameData.assetInfo.piggyPoint));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("""{"saved_money":5,"max_saved_money":0}""")]
    [InlineData("""{"saved_money":5,"max_saved_money":-1}""")]
    public void No_detail_or_no_capacity_is_refused_and_the_defaults_are_not_used(string? detail)
    {
        // The marker 77 shows that the capacity is checked before anything is written: the saved 5
        // of a refused detail must not arrive here.
        GameData.assetInfo.Apply(new AssetFields { piggyPoint = 77 });
        Assert.False(PiggyBankShared.Instance.Read(detail == null ? null : Json.Deserialize(detail), GameData.assetInfo));
        Assert.Equal(77, GameData.assetInfo.piggyPoint);
    }

    [Fact]
    public void The_rules_show_rates_with_one_decimal()
    {
        var shared = PiggyBankShared.Instance;
        shared.Read(Json.Deserialize(Detail(0, 30_000_000)), GameData.assetInfo);
        var texts = PiggyBankContents.NoticeTexts(shared);
        // The rates are divided by 100, so 150 shows as 1.5 and 50 as 0.5. The slice takes entries
        // 1 to 3; entry 0 is the minimum, checked below.
        Assert.Equal(["7", "1.5", "0.5"], texts[1..4]);
        Assert.Equal(QTLDivMoney.getDivMoneyString(20_000_000, 2, false, QTLDivMoney.MONEY_TYPE.GOLD), texts[0]);
    }

    [Theory]
    [InlineData(3, false, PiggyBankContents.BreakStep.Confirm)]
    [InlineData(2, false, PiggyBankContents.BreakStep.Lack)]
    [InlineData(3, true, PiggyBankContents.BreakStep.Confirm)]
    [InlineData(2, true, PiggyBankContents.BreakStep.Lack)]
    public void Dia_equal_to_the_price_breaks_and_one_less_asks_for_dia(long held, bool pc, PiggyBankContents.BreakStep step)
    {
        var shared = PiggyBankShared.Instance;
        shared.Read(Json.Deserialize(Detail(25_000_000, 30_000_000)), GameData.assetInfo);
        var a = GameData.assetInfo;
        // The purse that should not be read gets 100. If the wrong one were used, holding 2 would
        // give Confirm instead of Lack.
        a.Apply(new AssetFields { diaCnt = pc ? 100 : held });
        a.Apply(new AssetFields { quilnCash = pc ? held : 100 });
        Assert.Equal(step, PiggyBankContents.StepOf(shared, a, pc));
        // The price of 3 minus the 2 held leaves 1 short, followed by the price itself.
        if (!pc && step == PiggyBankContents.BreakStep.Lack) Assert.Equal(["1", "3", "minigame"], PiggyBankContents.DiaShortage(shared, a));
        // A bank that cannot be opened gives None however much dia is held.
        shared.CanOpenPiggyBank = false;
        Assert.Equal(PiggyBankContents.BreakStep.None, PiggyBankContents.StepOf(shared, a, pc));
    }

    /// <summary>
    /// The codes follow the order of the checks: unreadable text, no value, no usable detail. The
    /// last row offers cur_money 9 without a detail, and the balance of 77 shows that assets are
    /// not applied before the detail passes.
    /// </summary>
    [Theory]
    [InlineData("not json", "PBI001")]
    [InlineData("""{"result":1}""", "PBI002")]
    [InlineData("""{"result":1,"value":{}}""", "PBI003")]
    [InlineData("""{"result":1,"value":{"pigbank_detail_info":{"saved_money":1,"max_saved_money":0}}}""", "PBI003")]
    [InlineData("""{"result":1,"value":{"simple_asset_info":{"cur_money":9}}}""", "PBI003")]
    public void A_bank_answer_without_what_it_needs_fails_with_its_code_and_pays_nothing(string json, string code)
    {
        var scene = new SceneObject("scene", ui: true).AddComponent<PiggyBankScene>();
        GameData.assetInfo.Apply(new AssetFields { currMoney = 77 });
        var e = Assert.Throws<QTLAssertException>(() => scene.ResPiggyBankInfo("", json));
        Assert.Equal((code, 77L), (e.ErrorCode, GameData.assetInfo.currMoney));
    }

    /// <summary>
    /// An array in place of the value object counts as no value, so the money inside it is not
    /// paid.
    /// </summary>
    [Theory]
    [InlineData("not json", "PBB001")]
    [InlineData("""{"result":1,"value":[{"pigbank_break_info":1,"simple_asset_info":{"cur_money":9}}]}""", "PBB002")]
    public void A_break_answer_without_its_value_fails_with_its_code_and_pays_nothing(string json, string code)
    {
        var scene = new SceneObject("scene", ui: true).AddComponent<PiggyBankScene>();
        GameData.assetInfo.Apply(new AssetFields { currMoney = 77 });
        var e = Assert.Throws<QTLAssertException>(() => scene.ResPiggyBankBreak("", json));
        Assert.Equal((code, 77L), (e.ErrorCode, GameData.assetInfo.currMoney));
    }

    [Fact]
    public void A_break_of_a_bank_that_could_not_be_broken_fails_with_PBB003()
    {
        var scene = new SceneObject("scene", ui: true).AddComponent<PiggyBankScene>();
        // Clear leaves the bank unbreakable, so even a complete answer is refused. The last check
        // shows that an absent value is reported first, as PBB002, in that same state.
        PiggyBankShared.Instance.Clear();
        var e = Assert.Throws<QTLAssertException>(() => scene.ResPiggyBankBreak("", """{"result":1,"value":{"pigbank_break_info":1}}"""));
        Assert.Equal("PBB003", e.ErrorCode);
        Assert.Equal("PBB002", Assert.Throws<QTLAssertException>(() => scene.ResPiggyBankBreak("", """{"result":1}""")).ErrorCode);
    }

    /// <summary>
    /// A null means that the state names no clip for that part; BREAK_MAX, for example, names one
    /// for the bank alone.
    /// </summary>
    [Theory]
    [InlineData(PiggyBankState.BEFORE_IDLE, "Before_showup_loop", null, null)]
    [InlineData(PiggyBankState.SHOWUP, "Before_showup", "Background_showup", "piggybank_showup")]
    [InlineData(PiggyBankState.IDLE_MID, null, "Background_idle", "piggybank_idle_2000")]
    [InlineData(PiggyBankState.IDLE_MAX, null, "Background_idle", "piggybank_idle_3000")]
    [InlineData(PiggyBankState.BREAK_MAX, null, null, "piggybank_break_3000")]
    public void Each_state_plays_its_clips(PiggyBankState state, string? cover, string? bg, string? bank) =>
        Assert.Equal((cover, bg, bank), PiggyBankStateController.ClipsOf(state));
}
