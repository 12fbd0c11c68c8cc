/*
 * Checks a goods item first through plain functions on its record (name lines, price text,
 * hot-deal view, tap and the step after a purchase) and then on built scene objects. The hot-deal
 * functions get the present time as an argument, so the fixed Now decides their cases and not the
 * machine's clock. CountDeal builds a deal limited by pieces and TimeDeal one limited by its dates
 * alone. The last tests give catalogue answers to a StoreScene and read GameData.gameInfo, which
 * is static, so they first put known values there.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Game.Ui;
using Xunit;
using PResult = Matgo.Game.OutGame.Kit.Purchase.PurchaseBase.ePURCHASE_RESULT;
using Page = Matgo.Game.OutGame.Kit.Purchase.PurchaseBase.eBUY_PAGE;

namespace Matgo.Tests.Game.Purchases;

/// <summary>What a goods item shows of its record and its hot deal, what a tap does, and where its purchase result leads.</summary>
[Collection(UiCollection.Name)]
public sealed class StoreGoodsItemTests() : UiTestBase(withManager: false)
{
    private static readonly DateTime Now = new(2026, 12, 17, 16, 0, 0);

    /// <summary>
    /// Deal dates are texts of fourteen digits down to the second, so 16:00 ends in 160000. The
    /// invariant culture keeps them the same whatever the machine's settings.
    /// </summary>
    private static string D(DateTime t) => t.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Without a break the whole name goes to the second label and the first is null; an empty name
    /// leaves both null. A struck part moves to the first line as coloured text, and the flag tells
    /// that it is to be struck through.
    /// </summary>
    [Theory]
    [InlineData("머니<br>1억", "머니", "1억", false)]
    [InlineData("머니 1억", null, "머니 1억", false)]
    [InlineData("", null, null, false)]
    [InlineData("<strike>200다이아</strike>머니 5억", "<color=#ffcc00>200다이아</color>", "머니 5억", true)]
    public void A_display_name_fills_two_lines_at_its_break_and_one_line_the_second_label(string name, string? first, string? second, bool strike) =>
        Assert.Equal((first, second, strike), StoreGoodsItemContents.NameLines(name));

    [Theory]
    [InlineData(11000, "M", "11,000원")]
    [InlineData(1200, "D", "1,200")]
    [InlineData(30, "S", "30")]
    public void A_price_is_grouped_and_in_won_for_real_money(int price, string type, string text) =>
        Assert.Equal(text, StoreGoodsItemContents.PriceText(price, type));

    /// <summary>
    /// The dates run from a day before Now to two days after it, so only the pieces decide the
    /// outcome.
    /// </summary>
    private static StoreGoodsInfo CountDeal(int ready, int sold) => new()
    {
        hotDealID = 1, hotDealReadyCnt = ready, hotDealSellCnt = sold, hotDealStartDate = D(Now.AddDays(-1)), hotDealEndDate = D(Now.AddDays(2)),
    };

    /// <summary>
    /// Both numbers are hours counted from Now. A negative hoursLeft puts the end in the past, and
    /// a negative hoursSinceStart puts the start in the future.
    /// </summary>
    private static StoreGoodsInfo TimeDeal(double hoursLeft, double hoursSinceStart = 1) => new()
    {
        hotDealID = 2, hotDealStartDate = D(Now.AddHours(-hoursSinceStart)), hotDealEndDate = D(Now.AddHours(hoursLeft)),
    };

    /// <summary>
    /// With 90 of 100 sold, 10 are left, which is just a tenth: urgent, and without a caption. With
    /// 89 sold, 11 are left and it is not yet urgent. With none left it is sold out instead of
    /// urgent, and 120 sold gives 0 left, not -20.
    /// </summary>
    [Theory]
    [InlineData(90, true, null, 10, false)]
    [InlineData(89, false, "남은 개수", 11, false)]
    [InlineData(100, false, "남은 개수", 0, true)]
    [InlineData(120, false, "남은 개수", 0, true)]
    public void A_hundred_piece_deal_shows_its_pieces_left_and_is_urgent_at_a_tenth(int sold, bool urgent, string? caption, int count, bool soldOut)
    {
        var view = HotDealView.Of(CountDeal(100, sold), Now);
        Assert.Equal((true, urgent, caption, (int?)count, soldOut), (view.LabelsShown, view.Urgent, view.Caption, view.Count, view.SoldOut));
        // The tap follows the same count as the view: sold out means Ended, and with pieces left
        // the server is asked before anything is bought.
        Assert.Equal(soldOut ? HotDealTap.Ended : HotDealTap.AskServer, HotDealView.TapOf(CountDeal(100, sold), Now));
    }

    [Theory]
    [InlineData(23, true, null)]
    [InlineData(48, false, "남은 시간")]
    public void A_deal_by_time_is_urgent_in_its_last_day(double hoursLeft, bool urgent, string? caption)
    {
        var view = HotDealView.Of(TimeDeal(hoursLeft), Now);
        Assert.Equal((urgent, caption, false), (view.Urgent, view.Caption, view.SoldOut));
        // The countdown gets the deal's end date as the same text that stood in the record.
        Assert.Equal(D(Now.AddHours(hoursLeft)), view.CountdownTo);
    }

    [Fact]
    public void A_deal_by_time_has_ended_outside_its_dates_and_one_with_a_single_date_is_bought_as_any_goods()
    {
        // Ended covers both sides of the dates: this deal ended an hour ago, and the next one
        // starts in an hour.
        Assert.Equal(HotDealTap.Ended, HotDealView.TapOf(TimeDeal(-1, 5), Now));
        Assert.Equal(HotDealTap.Ended, HotDealView.TapOf(TimeDeal(5, -1), Now));
        Assert.Equal(HotDealTap.AskServer, HotDealView.TapOf(TimeDeal(5), Now));
        // Ten of ten sold would be sold out, but without a start date the record is not handled as
        // a hot deal: the tap buys, and neither labels nor a sold-out state show.
        var oneDate = new StoreGoodsInfo { hotDealID = 3, hotDealReadyCnt = 10, hotDealSellCnt = 10, hotDealEndDate = D(Now.AddHours(1)) };
        Assert.Equal(HotDealTap.Buy, HotDealView.TapOf(oneDate, Now));
        Assert.False(HotDealView.Of(oneDate, Now) is { LabelsShown: true } or { SoldOut: true });
        Assert.Equal(HotDealTap.Buy, HotDealView.TapOf(new StoreGoodsInfo(), Now));
        Assert.False(HotDealView.Of(new StoreGoodsInfo(), Now).Shown);
    }

    private static PurchaseEffectuateOnly Purchase(Page page, bool compensation)
    {
        var p = new PurchaseEffectuateOnly(null, new JsonDictionary()) { infoBuyPage = page, infoCompensation = compensation };
        return p;
    }

    /// <summary>
    /// ERROR_FIRST_BUY leads to the lobby although nothing was bought. The compensation flag
    /// matters with SUCCESS; with ERROR it is ignored and nothing follows.
    /// </summary>
    [Theory]
    [InlineData(PResult.ERROR_FIRST_BUY, Page.SHOP_CARD, false, StoreGoodsItem_0.AfterPurchase.Lobby)]
    [InlineData(PResult.SUCCESS, Page.SHOP_CARD, true, StoreGoodsItem_0.AfterPurchase.Compensation)]
    [InlineData(PResult.SUCCESS, Page.SHOP_ITEM_REGULAR, false, StoreGoodsItem_0.AfterPurchase.Lobby)]
    [InlineData(PResult.SUCCESS, Page.SHOP_DIA, false, StoreGoodsItem_0.AfterPurchase.Reload)]
    [InlineData(PResult.CANCEL_USER, Page.SHOP_DIA, false, StoreGoodsItem_0.AfterPurchase.Nothing)]
    [InlineData(PResult.ERROR, Page.SHOP_DIA, true, StoreGoodsItem_0.AfterPurchase.Nothing)]
    public void A_purchase_result_reloads_the_store_or_leaves_it(PResult result, Page page, bool compensation, StoreGoodsItem_0.AfterPurchase after) =>
        Assert.Equal(after, StoreGoodsItem_0.ResultOf(result, Purchase(page, compensation)));

    [Fact]
    public void The_image_design_shows_only_its_picture_at_288_by_412_and_a_framed_one_its_name_price_and_mark()
    {
        StoreLayout.AddSprites(new SceneObject("Sprites", ui: true));
        var item = StoreLayout.BuildGoodsItem().GetComponent<StoreGoodsItem>()!;
        Frame();
        var goods = new StoreGoodsInfo { goodsDispName = "머니<br>1억", price = 50, priceType = "D", goodsLabelType = "H" };
        goods.designType = PurchaseBase.eDESIGN_TYPE.IMAGE;
        // One item is filled three times, so each fill must undo what the last one left: the
        // contents hidden here have to come back below, and the picture has to shrink from 288 by
        // 412 to 266 by 228.
        item.AddGoodsInfo(goods);
        Assert.False(item.contents!.SceneObject.ActiveSelf || item.bgObj!.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector2(288, 412), item.imageObj!.SceneObject.RectTransform!.SizeDelta);
        goods.designType = PurchaseBase.eDESIGN_TYPE.NORMAL;
        item.AddGoodsInfo(goods);
        var c = item.contents;
        Assert.True(c.SceneObject.ActiveSelf && c.topMark!.SceneObject.ActiveSelf && c.priceIcon!.SceneObject.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector2(266, 228), item.imageObj.SceneObject.RectTransform!.SizeDelta);
        // Label type H shows as HOT, and price type D leaves the 50 without the won sign.
        Assert.Equal(("머니", "1억", "50", "HOT"), (c.nameLabel_0!.Value, c.nameLabel_1!.Value, c.priceLabel!.Value, c.topMarkText!.Value));
        // A hot deal sold out covers the item and cannot be tapped.
        item.AddGoodsInfo(CountDeal(100, 100));
        Assert.True(item.hotDeal!.soldOutObj!.ActiveSelf);
        Assert.False(item.button!.Interactable);
        // A deal by pieces writes the number left into minuteLabel, here 100 - 100 = 0.
        Assert.Equal("0개", item.hotDeal.minuteLabel!.Value);
    }

    [Fact]
    public void The_class_benefit_button_opens_the_benefit_page_in_the_web_view()
    {
        var moves = new List<(pConst.Move Target, string[] Param)>();
        QRVHandle.ChangeRequested += (target, _, param) => moves.Add((target, param));
        var item = new SceneObject("Class", ui: true).AddComponent<StoreClassItem>();
        var button = new SceneObject(StoreClassItem_0.DetailButton, ui: true);
        // The button is known by its name alone, so a bare scene object with that name is enough
        // to start the move.
        item.OnButtonClick(button);
        var (target, param) = Assert.Single(moves);
        Assert.Equal(pConst.Move.WebView, target);
        Assert.Equal([StoreClassItem_0.BenefitUrl(QTL_Environment_0.Instance), "kGuide", "", "MODALESS", "CLASS"], param);
        // Any other button of the item, or a buy button without its goods, does nothing.
        item.OnButtonClick(new SceneObject("Other", ui: true));
        Assert.Single(moves);
    }

    /// <summary>
    /// A result of 0 is refused even with a goods list in it, and a result of 1 is not enough
    /// without shop_goods_list: goods_eff alone does not make a catalogue.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"result":0,"value":{"shop_goods_list":{}}}""")]
    [InlineData("""{"result":1}""")]
    [InlineData("""{"result":1,"value":{"goods_eff":{}}}""")]
    public void A_bad_catalogue_answer_goes_to_the_intro_and_keeps_nothing(string json)
    {
        var scene = new SceneObject("Store", ui: true).AddComponent<StoreScene>();
        // Planting a text here tells a field that was left alone from one that was reset to empty
        // before the throw.
        GameData.gameInfo.unlimitLotteryMaxReward = "before";
        Assert.Equal("", Assert.Throws<QTLAssertException>(() => scene.ResponseStoreList("", json)).ErrorCode);
        Assert.Empty(scene.storeInfo);
        Assert.Equal("before", GameData.gameInfo.unlimitLotteryMaxReward);
    }

    [Fact]
    public void A_catalogue_answer_without_a_time_bonus_makes_the_lottery_ready_now()
    {
        var scene = new SceneObject("Store", ui: true).AddComponent<StoreScene>();
        // This answer sets 90 and 1억 so that the next one, which has no time_bonus_info, can be
        // seen to reset them and not merely leave them.
        scene.ResponseStoreList("", """{"result":1,"value":{"shop_goods_list":{"메인":{"없음":[]}},"time_bonus_info":{"remaining_time":90,"max_desc":"1억"}}}""");
        Assert.Equal((90, "1억"), (GameData.gameInfo.unlimitLotteryRemainingTime, GameData.gameInfo.unlimitLotteryMaxReward));
        scene.ResponseStoreList("", """{"result":1,"value":{"shop_goods_list":{}}}""");
        Assert.Equal((-1, ""), (GameData.gameInfo.unlimitLotteryRemainingTime, GameData.gameInfo.unlimitLotteryMaxReward));
        // Ready means an active time that is not in the future; the clock may have moved on since
        // the answer was read, so equality is not asked for.
        Assert.True(GameData.gameInfo.unlimitLotteryActiveTime <= CoreClock.Now);
    }
}
