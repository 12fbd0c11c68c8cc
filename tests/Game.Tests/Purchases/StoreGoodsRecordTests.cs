/*
 * Checks how catalogue entries become goods records and how these are looked up.
 * StoreTab_0.SetGoodsInfo fills a record from a list entry, while StoreRecommendGoodsInfo reads
 * the main page's slots and offers and can turn them into the same kind of record. Two of the
 * tests work on StoreShared.Instance, a single shared object, so what one step puts there is seen
 * by the steps after it. The order of the statements in those tests therefore matters.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Game.Ui;
using Xunit;
using Page = Matgo.Game.OutGame.Kit.Purchase.PurchaseBase.eBUY_PAGE;

namespace Matgo.Tests.Game.Purchases;

/// <summary>The goods records as the catalogue answer fills them, the category table and the month-goods search.</summary>
[Collection(UiCollection.Name)]
public sealed class StoreGoodsRecordTests() : UiTestBase(withManager: false)
{
    private static JsonDictionary J(string json) => Json.Deserialize(json)!;

    [Fact]
    public void A_catalogue_entry_reads_its_fields_and_keeps_deal_and_link_fields_to_entries_that_carry_them()
    {
        // This entry has a ready count and a start date but no hotdeal_id, so the deal fields must
        // stay at 0 and empty.
        var plain = StoreTab_0.SetGoodsInfo(J("""
            {"goods_id":7,"goods_price":50,"price_type":"D","goods_name":"머니 1억","goods_descr":"첫째<br>둘째","detail_descr":"a<br>b<br>c",
             "hot_deal_ready_cnt":9,"start_date":"20260101000000","eff_code":"goldclass","detail_view_type":3,"design_type":2,"reward_money":100000000}
            """), "아이템");
        Assert.Equal((7, 50, "D", "아이템"), (plain.goodsID, plain.price, plain.priceType, plain.categoryName));
        Assert.Equal(("첫째\n둘째", "a\nb\nc"), (plain.goodsDesc, plain.detailDesc));
        Assert.Equal((0, 0, ""), (plain.hotDealID, plain.hotDealReadyCnt, plain.hotDealStartDate));
        Assert.Equal(("", "", false), (plain.linkButtonName, plain.linkButtonURL, plain.autoPaymentGoods));
        // Codes become enum values: goldclass gives kGold, detail view 3 gives IMAGE and design 2
        // gives OUTLINE.
        Assert.Equal((eCLASS_TYPE.kGold, PurchaseBase.eDETAIL_TYPE.IMAGE, PurchaseBase.eDESIGN_TYPE.OUTLINE), (plain.classType, plain.detailImageType, plain.designType));
        Assert.Equal(100000000L, plain.rewardMoney);

        // With a hotdeal_id the deal fields are taken over, the dates as plain text without a
        // check of their form. A link name without an address leaves the address empty, not null.
        var deal = StoreTab_0.SetGoodsInfo(J("""
            {"hotdeal_id":3,"hot_deal_ready_cnt":9,"hot_deal_sell_cnt":2,"start_date":"s","end_date":"e","link_name":"안내","auto_payment_goods":true}
            """), "핫딜");
        Assert.Equal((3, 9, 2, "s", "e"), (deal.hotDealID, deal.hotDealReadyCnt, deal.hotDealSellCnt, deal.hotDealStartDate, deal.hotDealEndDate));
        Assert.Equal(("안내", "", true), (deal.linkButtonName, deal.linkButtonURL, deal.autoPaymentGoods));
        // An empty entry keeps the record's starting looks.
        var empty = StoreTab_0.SetGoodsInfo(new JsonDictionary(), "");
        Assert.Equal((PurchaseBase.eDETAIL_TYPE.NONE, PurchaseBase.eDESIGN_TYPE.NORMAL, eCLASS_TYPE.kNone), (empty.detailImageType, empty.designType, empty.classType));
    }

    [Fact]
    public void Main_page_records_need_their_entry_and_an_offer_ends_valid_time_seconds_after_it_was_read_whatever_its_sign()
    {
        Assert.Null(StoreRecommendGoodsInfo.GetGoodsInfo(null));
        Assert.Null(StoreRecommendGoodsInfo.GetSpecialOfferGoodsInfo(null));
        // This entry names a goods and a time but has no offer_id, price or type, and yields no
        // offer.
        Assert.Null(StoreRecommendGoodsInfo.GetSpecialOfferGoodsInfo(J("""{"goods_id":5,"valid_time":30}""")));

        var now = Time.UnscaledElapsed;
        var offer = StoreRecommendGoodsInfo.GetSpecialOfferGoodsInfo(J("""{"offer_id":1,"goods_id":5,"goods_price":3300,"valid_time":-30,"price_type":"M","receiver_type":"M","store_goods_id":"dia_55"}"""))!;
        // Only the size of valid_time counts: -30 puts the end 30 seconds after the time of
        // reading, not before it.
        Assert.Equal(now + 30, offer.remainAppTime, 3);
        Assert.Equal((StoreRecommendGoodsInfo.eDESIGN_TYPE.SpecialOffer, "메인", false), (offer.designType, offer.categoryName, offer.autoPaymentGoods));

        var slot = StoreRecommendGoodsInfo.GetGoodsInfo(J("""{"design_type":2,"img":"i","main_title":"t","sub_title":"s","goods_info":"d","goods_id":8,"eff_code":"silverclass"}"""))!;
        // Design 2 is B here, while the same number means OUTLINE in a list entry; the two records
        // have separate design enums.
        Assert.Equal((StoreRecommendGoodsInfo.eDESIGN_TYPE.B, "i", "t", "s", "d", "메인"), (slot.designType, slot.imageURL, slot.mainTitle, slot.subTitle, slot.goodsDesc, slot.categoryName));

        // Class money is not part of the slot. It is looked up by goods id when the slot is turned
        // into a goods record, so goods 8 gets 500 and the offer's goods 5, which has no entry,
        // gets 0.
        StoreShared.Instance.classMoneyByGoods[8] = 500;
        var goods = slot.GetStoreGoodsInfo(StoreShared.Instance);
        Assert.Equal((8, eCLASS_TYPE.kSilver, 500L, "메인"), (goods.goodsID, goods.classType, goods.classMoney, goods.categoryName));
        Assert.Equal(0L, offer.GetStoreGoodsInfo(StoreShared.Instance).classMoney);
    }

    /// <summary>
    /// Several names may share a page: 메인 and 추천 give SHOP_MAIN, 실속팩 and 바로구매 give SHOP_BEN. The
    /// last row has a trailing space and is unknown, so names are not trimmed before the
    /// comparison.
    /// </summary>
    public static TheoryData<string?, Page, bool> BuyPages => new()
    {
        { "다이아", Page.SHOP_DIA, true }, { "아이템", Page.SHOP_ITEM, true }, { "메인", Page.SHOP_MAIN, true }, { "추천", Page.SHOP_MAIN, true },
        { "최근 구매 상품", Page.SHOP_RECENT, true }, { "추천 상품", Page.SHOP_RECOMMEND, true }, { "카드", Page.SHOP_CARD, true },
        { "꾸미기", Page.SHOP_DECO, true }, { "알뜰팩", Page.SHOP_ECO, true }, { "실속팩", Page.SHOP_BEN, true }, { "바로구매", Page.SHOP_BEN, true },
        { "핫딜", Page.SHOP_HOTDEAL, true }, { "클래스몰", Page.SHOP_CLASSMALL, true }, { "패키지", Page.SHOP_PACKAGE, true },
        { "머니템", Page.SHOP_MONEY_ITEM, true },
        // Unknown names keep the caller's page.
        { "클래스", Page.TICKET, false }, { "", Page.TICKET, false }, { null, Page.TICKET, false }, { "다이아 ", Page.TICKET, false },
    };

    [Theory]
    [MemberData(nameof(BuyPages))]
    public void A_category_gives_its_buy_page_by_exact_name(string? category, Page expected, bool known)
    {
        // None of the known names leads to TICKET, so finding it afterwards shows that the call
        // left the page alone.
        var page = Page.TICKET;
        Assert.Equal(known, StoreGoodsInfoUtil.GetBuyPage(category, ref page));
        Assert.Equal(expected, page);
    }

    [Fact]
    public void The_month_goods_of_a_class_comes_from_the_selected_tab_in_order_and_on_the_main_tab_only_from_the_offers()
    {
        var shared = StoreShared.Instance;
        shared.mainTab = 0;
        shared.classTab = 1;
        shared.selectedTabIdx = 0;
        // The class matches, but this is the recommended list; on the main tab the search must not
        // find it there.
        shared.recommendGoodsInfoList.Add(new StoreRecommendGoodsInfo { effCode = "goldclass", goodsID = 1 });
        Assert.Null(shared.FindClassMonthGoods("goldclass"));

        // Goods 2 stands first but is paid by subscription, so the search passes over it and takes
        // goods 3.
        shared.specialOfferInfoList.Add(new StoreRecommendGoodsInfo { effCode = "goldclass", goodsID = 2, autoPaymentGoods = true });
        shared.specialOfferInfoList.Add(new StoreRecommendGoodsInfo { effCode = "goldclass", goodsID = 3, price = 900 });
        Assert.Equal(3, shared.FindClassMonthGoods("goldclass")!.goodsID);

        shared.selectedTabIdx = 1;
        // By order number, 2 holds goods 20, which is a subscription and skipped; 5 holds goods
        // 50, which is taken before goods 90 at 9.
        shared.goodsInfo[1] = new() { [0] = new() { [5] = G(50, false), [2] = G(20, true), [9] = G(90, false) } };
        Assert.Equal(50, shared.FindClassMonthGoods("goldclass")!.goodsID);
        Assert.Null(shared.FindClassMonthGoods("silverclass"));

        // Clear empties the goods and sets the tab numbers back to -1 but keeps selectedTabIdx,
        // the remembered tab that StoreTab_0.StartingTab goes by.
        shared.Clear();
        Assert.Equal((-1, -1, 0, 1), (shared.mainTab, shared.classTab, shared.goodsInfo.Count, shared.selectedTabIdx));
        static StoreGoodsInfo G(int id, bool regular) => new() { goodsID = id, effCode = "goldclass", autoPaymentGoods = regular };
    }
}
