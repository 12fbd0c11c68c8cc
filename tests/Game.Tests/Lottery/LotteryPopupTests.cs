/*
 * Exercises the lottery names, cards and crediting by opening popups through the shared popup list
 * and reading their fields or the drawn text. The constructor registers the layout first, because
 * a popup can only be built from a registered template. Open then casts the popup to the expected
 * type and runs twenty frames, so assertions see it after its start. The popup list and GameData
 * are static state, so the tests that credit amounts first set the amounts they compare with.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Tests.Game.Ui;
using Xunit;
using Kind = Matgo.Game.OutGame.Lottery.Lottery.LOTTERY_TYPE;
using Names = Matgo.Game.OutGame.Lottery.Lottery;

namespace Matgo.Tests.Game.Lottery;

/// <summary>The lottery names, the scratch card's headings and reveal, the random box, and the assets written back only from an answer.</summary>
[Collection(UiCollection.Name)]
public sealed class LotteryPopupTests : UiTestBase
{
    public LotteryPopupTests() => LotteryLayout.Register();

    private static LotteryPopupList_0 List => LotteryPopupList_0.Instance ?? throw new InvalidOperationException("no lottery list");

    /// <summary>
    /// The cast makes a popup of the wrong type fail here rather than in a later assertion. The
    /// value is the server's answer; left null, the popup opens without one, which matters to
    /// SetAssetInfo.
    /// </summary>
    private T Open<T>(Kind kind, string max, string win, bool isNew = false, JsonDictionary? value = null) where T : LotteryCommon
    {
        var popup = (T)List.OpenLotteryPopup(kind, max, win, isNew, value)!;
        Frame(count: 20);
        return popup;
    }

    /// <summary>
    /// Evaluated anew at each use from the current draw commands, so a test runs Frame after a
    /// change before it looks for new text.
    /// </summary>
    private List<string> Texts => Host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text ?? "").ToList();

    [Theory]
    // kind, display name, effect code, gift reward kind
    [InlineData(Kind.BASIC, "행운복권", "lottery_basic", eQTL_UI_REWARDTYPE.BASIC_LOTTERY)]
    [InlineData(Kind.SILVER, "대박복권", "lottery_silver", eQTL_UI_REWARDTYPE.SILVER_LOTTERY)]
    [InlineData(Kind.GOLD, "초대박복권", "lottery_gold", eQTL_UI_REWARDTYPE.GOLD_LOTTERY)]
    [InlineData(Kind.RANDOM, "랜덤박스", null, eQTL_UI_REWARDTYPE.RANDOMBOX)]
    public void Each_kind_has_its_name_code_and_gift_kind_both_ways(Kind kind, string name, string? code, eQTL_UI_REWARDTYPE reward)
    {
        Assert.Equal(name, Names.GetLotteryNameFromType(kind));
        Assert.Equal(name, Names.GetLotteryNameFromType(reward));
        // The random box has no effect code, and a null code would give the general name, so that
        // lookup is skipped for it.
        if (code != null) Assert.Equal(name, Names.GetLotteryNameFromCode(code));
        Assert.Equal(kind, Names.GetLotteryTypeFromName(name));
        Assert.Equal(reward, Names.GetLotteryRewardTypeFromName(name));
    }

    [Fact]
    public void Names_outside_the_table_fall_back_to_the_general_name_and_the_basic_kind()
    {
        // A C# enum cast does no range check, so 9 reaches the lookup as an undeclared kind and
        // must take the fallback.
        Assert.Equal("복권", Names.GetLotteryNameFromType((Kind)9));
        Assert.Equal("복권", Names.GetLotteryNameFromType(Kind.UNLIMIT));
        Assert.Equal("복권", Names.GetLotteryNameFromType(eQTL_UI_REWARDTYPE.STAR));
        Assert.Equal("복권", Names.GetLotteryNameFromCode(null));
        Assert.Equal("복권", Names.GetLotteryNameFromCode("lottery_x"));
        Assert.Equal(Kind.BASIC, Names.GetLotteryTypeFromName(null));
        Assert.Equal(Kind.BASIC, Names.GetLotteryTypeFromName("꽝"));
        Assert.Equal(eQTL_UI_REWARDTYPE.BASIC_LOTTERY, Names.GetLotteryRewardTypeFromName("꽝"));
    }

    [Theory]
    // top prize, prize text, the prize shown, first-prize heading
    [InlineData("1억냥", "1등#1억냥", "1억냥", true)]
    [InlineData("1억냥", "1억냥", "1억냥", true)]
    [InlineData("1억냥", "10만냥", "10만냥", false)]
    [InlineData("1억<br>냥", "5만<br>냥", "5만\n냥", false)]
    public void The_first_prize_heading_follows_the_mark_or_a_prize_equal_to_the_top_one(string max, string win, string shown, bool first)
    {
        var card = Open<LotteryPopup>(Kind.SILVER, max, win);

        // The two labels treat the br tag differently: the prize turns it into a line break, while
        // the top prize drops it, so the fourth case shows "최대 1억냥" on one line.
        Assert.Equal(shown, card.winDesc!.Value);
        Assert.Equal("최대 " + max.Replace("<br>", "", StringComparison.Ordinal), card.maxDesc!.Value);
        Assert.Equal(first, card.firstWonText!.ActiveSelf);
        Assert.Equal(!first, card.normalWonText!.ActiveSelf);
        // The amount is parsed from the shown text, after the "1등#" mark is cut off, so mark and
        // line break must not disturb it.
        Assert.Equal(QTLDivMoney.getMoneyInt(shown), card.reward);
    }

    [Fact]
    public void The_close_button_and_the_effects_show_when_the_scratch_ends_and_the_back_key_waits_for_them()
    {
        var card = Open<LotteryPopup>(Kind.GOLD, "1억냥", "1등#1억냥");
        Assert.False(card.btnClose!.ActiveSelf);
        Assert.DoesNotContain("닫기", Texts);

        // The back key is pressed before any scratching; ten frames would let a wrongly started
        // closing take effect before the check.
        card.OnClickBackKey();
        Frame(count: 10);
        Assert.True(card.IsAlive && card.SceneObject.ActiveInHierarchy);

        // The scratch callbacks are called directly instead of simulating a drag. Starting hides
        // only the hint animation here; the close button has to wait for dragEnd.
        card.scratch!.dragStart!();
        Assert.False(card.scratchAnimation!.ActiveSelf);
        Assert.False(card.btnClose.ActiveSelf);
        card.scratch.dragEnd!();
        Frame(count: 5);
        Assert.True(card.btnClose.ActiveSelf);
        Assert.True(card.bigEffect!.ActiveSelf && card.normalEffect!.ActiveSelf);
        Assert.False(card.scratch.scratchedTexture!.SceneObject.ActiveSelf);
        Assert.Contains("닫기", Texts);
        Assert.Contains("1등 당첨!", Texts);
    }

    [Theory]
    [InlineData(false, "title_open")]
    [InlineData(true, "title_open_new")]
    public void A_tap_opens_the_random_box_with_its_title_and_the_new_look_only_for_a_new_item(bool isNew, string title)
    {
        var box = Open<LotteryRandomPopup>(Kind.RANDOM, "", "랜덤 아이템", isNew);
        Assert.True(box.firstEffect!.ActiveSelf);
        // A false result for the joined condition means all three are hidden, since one active
        // object would make it true.
        Assert.False(box.btnClose!.ActiveSelf || box.openEffect!.ActiveSelf || box.recvEffect!.ActiveSelf);

        box.OBB_ClickRandomBox();

        Assert.True(box.btnClose.ActiveSelf && box.openEffect!.ActiveSelf && box.recvEffect!.ActiveSelf);
        Assert.False(box.firstEffect.ActiveSelf);
        Assert.Equal(isNew, box.newEffect!.ActiveSelf);
        Assert.EndsWith("/" + title, box.titleSprite!.Sprite!.Name, StringComparison.Ordinal);
        // The animation's end callback is invoked by hand, so the open effect goes away without
        // waiting for the animation.
        box.OBB_BoxOpenAniEnd();
        Assert.False(box.openEffect.ActiveSelf);
    }

    [Fact]
    public void Closing_writes_the_answers_amounts_and_without_an_answer_credits_nothing()
    {
        GameData.assetInfo.Apply(new AssetFields { currMoney = 1000 });
        // A second Apply with only the star set leaves currMoney at 1000: fields not given keep
        // their value.
        GameData.assetInfo.Apply(new AssetFields { curStar = 4 });
        // Opened by id, the card gets texts but no answer. It still parses "50만냥" as 50 x 10,000 =
        // 500,000, yet SetAssetInfo must not add that to the money.
        var bare = (LotteryCommon)List.OpenPopup(eLOTTERY_POPUP_ID.kUnlimitLotteryOpenPopup, ["1억냥", "50만냥"])!;
        Assert.Equal(500_000, bare.reward);
        bare.SetAssetInfo();
        Assert.Equal(1000, GameData.assetInfo.currMoney);

        var answered = Open<LotteryPopup>(Kind.BASIC, "100만냥", "10만냥",
            value: Json.Deserialize("""{"simple_asset_info":{"cur_money":101000,"marble_cnt":3,"dia_cnt":2}}""")!);
        // The answer's amounts replace the held ones: money becomes 101,000, not 1,000 plus that
        // figure. The stars are absent from the answer and stay 4.
        answered.SetAssetInfo();
        Assert.Equal((101_000L, 3L, 2L, 4L), (GameData.assetInfo.currMoney, GameData.assetInfo.marbleCnt, GameData.assetInfo.diaCnt, GameData.assetInfo.curStar));
    }

    [Fact]
    public void An_answer_without_assets_goes_back_to_the_lobby()
    {
        // An empty answer differs from a null one: null credits nothing quietly, while an answer
        // lacking the asset block throws.
        var card = Open<LotteryPopup>(Kind.BASIC, "100만냥", "10만냥", value: new JsonDictionary());
        Assert.Throws<QTLAssertException>(card.SetAssetInfo);
    }

    [Fact]
    public void Ids_open_the_unlimited_card_and_the_waiting_notice_and_nothing_else()
    {
        Assert.IsType<LotteryPopup>(List.OpenPopup(eLOTTERY_POPUP_ID.kUnlimitLotteryOpenPopup, ["1억냥", "5만냥"]));
        Assert.NotNull(List.OpenPopup(eLOTTERY_POPUP_ID.kUnlimitLotteryWaitNoticePopup, ["기다려 주세요."]));
        Assert.Null(List.OpenPopup((eLOTTERY_POPUP_ID)5, []));
        Frame(count: 20);
        Assert.Contains("기다려 주세요.", Texts);
    }
}
