/*
 * Checks the marble exchange's reward rows, its answer readers and the refusals before a request.
 * Scene sets the player's level, builds the layout, runs a frame and feeds the info answer, which
 * fills the tiers and the player's position in MarbleExchangeShared. The rows and RefusalOf then
 * work from that shared state, so a test needs Scene or ReadInfo before it looks at either. The
 * constructor and Dispose reset the services so that tiers from one test do not reach the next.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.MarbleWorld;
using Xunit;

namespace Matgo.Tests.Game.MarbleWorld;

/// <summary>The marble exchange headless: the tier rows round the player's level, the checks before a request, the tiers asked for once.</summary>
[Collection(MarbleWorldCollection.Name)]
public sealed class MarbleExchangeTests : IDisposable
{
    private readonly EngineHost _host;

    public MarbleExchangeTests()
    {
        _host = new EngineHost(new EngineServices());
        TestServices.Reset();
    }

    public void Dispose()
    {
        _host.Shutdown();
        TestServices.Reset();
    }

    private static MarbleExchangeShared Shared => MarbleExchangeShared.Instance;

    /// <summary>
    /// A fragment, not a whole JSON text: it ends in a comma so that Info can put it in front of
    /// the next field.
    /// </summary>
    private const string Tiers = """
        "lev_ex_info":[{"lev":1,"bijou_change_money":100},{"lev":10,"bijou_change_money":200},{"lev":20,"bijou_change_money":300},
                       {"lev":30,"bijou_change_money":400},{"lev":40,"bijou_change_money":500},{"lev":50,"bijou_change_money":600}],
        """;

    private static string Info(bool tiers) =>
        "{\"result\":1,\"value\":{" + (tiers ? Tiers : "") + "\"spend_marble_cnt\":10,\"simple_asset_info\":{\"cur_money\":1000,\"marble_cnt\":50,\"dia_cnt\":0,\"star_cnt\":0}}}";

    /// <summary>
    /// The level is set before the answer is handled, because the player's tier is chosen from it.
    /// Tiers are included only while the shared list is empty, as the request asks for them only
    /// then.
    /// </summary>
    private MarbleExchangeScene Scene(int level)
    {
        GameData.userInfo.level = level;
        MarbleExchangePopupList.RegisterTemplates();
        MarbleExchangeLayout.Build();
        _host.Frame(0.05f, default);
        var scene = MarbleExchangeScene.Instance!;
        scene.ResponseMarbleExchangeInfo("", Info(tiers: Shared.levelMarbleExchangeInfo.Count == 0));
        return scene;
    }

    /// <summary>
    /// A hidden row gives null instead of its texts, so a comparison also tells which rows are
    /// shown.
    /// </summary>
    private static IEnumerable<string?> Rows(MarbleExchangeScene s) =>
        s.rewardList.Select(r => r.SceneObject.ActiveSelf ? r.levelText!.Value + " " + r.moneyText!.Value : null);

    [Fact]
    public void The_rows_show_the_tier_below_the_players_level_with_its_tier_and_three_above()
    {
        var scene = Scene(25);
        string M(long m) => QTLDivMoney.getDivMoneyString(m, 1, false, QTLDivMoney.MONEY_TYPE.GOLD);
        // Level 25 falls in the tier that starts at 20 and pays 300. That row shows the player's
        // own level, 25, rather than 20; the others show the level at which their tier starts.
        Assert.Equal(["Lv.10 " + M(200), "Lv.25 " + M(300), "Lv.30 " + M(400), "Lv.40 " + M(500), "Lv.50 " + M(600)], Rows(scene));
        Assert.Equal(MarbleExchangeReward.Highlight, scene.rewardList[1].levelText!.Color);
        Assert.True(scene.rewardList[1].checkImage!.ActiveSelf);
        Assert.Equal(MarbleExchangeReward.Plain, scene.rewardList[0].moneyText!.Color);
    }

    [Fact]
    public void At_level_45_the_rows_above_the_last_tier_stay_as_built()
    {
        var scene = Scene(45);
        // Level 45 belongs to the tier from 40, index 4 counted from 0. Only the tier from 50 lies
        // above it, so rows 0 to 2 are filled and the last two stay hidden.
        Assert.Equal(4, Shared.myIndex);
        Assert.Equal([true, true, true, false, false], scene.rewardList.Select(r => r.SceneObject.ActiveSelf));
        Assert.Equal("Lv.50", scene.rewardList[2].levelText!.Value);
    }

    [Fact]
    public void The_tiers_are_asked_for_once_and_a_list_sent_again_replaces_them()
    {
        Assert.Contains("lev_ex_info", Shared.InfoKey, StringComparison.Ordinal);
        Scene(25);
        Assert.Equal("simple_asset_info, spend_marble_cnt", Shared.InfoKey);
        // The second visit's answer holds no tiers and is taken.
        MarbleExchangeAnswers.ReadInfo(Info(tiers: false), Shared);
        // The count stays 6 rather than growing to 12, so the list is emptied before it is filled
        // again.
        MarbleExchangeAnswers.ReadInfo(Info(tiers: true), Shared);
        Assert.Equal(6, Shared.levelMarbleExchangeInfo.Count);
        // An answer without tiers is accepted only while some are held; with the list empty the
        // same text is a fault.
        Shared.levelMarbleExchangeInfo.Clear();
        Assert.Equal("ME005", Assert.Throws<QTLAssertException>(() => MarbleExchangeAnswers.ReadInfo(Info(tiers: false), Shared)).ErrorCode);
    }

    /// <summary>
    /// The flag picks the reader: true for the info answer, false for the exchange answer. Two
    /// cases carry a valid cur_money of 9 beside a missing or broken part, so the held 77 survives
    /// only if the whole answer is checked before amounts are written.
    /// </summary>
    [Theory]
    [InlineData("not json", "ME001", true)]
    [InlineData("""{"result":2}""", "ME002", true)]
    [InlineData("""{"result":1,"value":[]}""", "ME003", true)]
    [InlineData("""{"result":1,"value":{}}""", "ME004", true)]
    [InlineData("""{"result":1,"value":{"simple_asset_info":{"cur_money":9},"lev_ex_info":[1]}}""", "ME006", true)]
    [InlineData("[]", "ME007", false)]
    [InlineData("""{"result":0}""", "ME008", false)]
    [InlineData("""{"result":1}""", "ME009", false)]
    [InlineData("""{"result":1,"value":{"marble_ex_change":{}}}""", "ME010", false)]
    [InlineData("""{"result":1,"value":{"simple_asset_info":{"cur_money":9}}}""", "ME011", false)]
    public void A_bad_exchange_answer_leads_to_the_lobby_with_its_code_and_changes_no_amount(string json, string code, bool info)
    {
        GameData.assetInfo.Apply(new AssetFields { currMoney = 77 });
        var e = Assert.Throws<QTLAssertException>(() =>
        {
            if (info) MarbleExchangeAnswers.ReadInfo(json, Shared);
            else MarbleExchangeAnswers.ReadExchange(json, Shared);
        });
        Assert.Equal((code, 77L), (e.ErrorCode, GameData.assetInfo.currMoney));
    }

    /// <summary>
    /// One exchange costs 10 marbles and pays 300, so ten need 100 marbles and pay 3,000. Holding
    /// 1,000, one exchange reaches 1,300: allowed under 1,900, refused under 1,299. Ten reach 4,000
    /// and are refused under 1,900. Null means the request may go out.
    /// </summary>
    [Theory]
    [InlineData(1, 50, 100_000, null)]
    [InlineData(10, 50, 100_000, MARBLE_EXCHANGE_POPUP_ID.EXCHANGE_10TIMES_LACK_MARBLE)]
    [InlineData(1, 9, 100_000, MARBLE_EXCHANGE_POPUP_ID.LACK_MARBLE)]
    [InlineData(10, 100, 100_000, null)]
    [InlineData(1, 100, 1_900, null)]
    [InlineData(10, 100, 1_900, MARBLE_EXCHANGE_POPUP_ID.EXCHANGE_10TIMES_OVER_MONEY)]
    [InlineData(1, 100, 1_299, MARBLE_EXCHANGE_POPUP_ID.OVER_MONEY)]
    public void A_tap_checks_the_marbles_then_the_room_under_the_limit(int count, long marbles, long limit, MARBLE_EXCHANGE_POPUP_ID? refusal)
    {
        // Called for its effect on the shared state, which RefusalOf reads for the marble price
        // and the player's tier; the returned scene is not needed.
        Scene(25);
        // Tier money 300 a time; 1,000 held.
        var a = new Definition.AssetInfo();
        a.Apply(new AssetFields { marbleCnt = marbles, currMoney = 1_000, limitMoney = limit });
        Assert.Equal(refusal, MarbleExchangeScene.RefusalOf(count, Shared, a));
    }
}
