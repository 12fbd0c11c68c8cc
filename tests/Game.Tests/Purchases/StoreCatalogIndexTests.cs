/*
 * Checks how a catalogue becomes the store's tabs and goods lists, and the small rules for the
 * opening tab, class money, class items and regular offers. Build runs StoreTab_0.BuildIndex on
 * fresh containers; that call fills the shared state and the three collections given to it and
 * returns the selected tab, and Index holds them together for the asserts. A tab's number is the
 * position of its category in the catalogue, so the order of the entries in the test text matters.
 * The other tests call single rules with literal input.
 */
using Matgo.Core;
using Matgo.Game;
using Xunit;

namespace Matgo.Tests.Game.Purchases;

/// <summary>The store's catalogue index: tabs by category, sub-categories with "전체", order numbers, the opening tab and class money.</summary>
public sealed class StoreCatalogIndexTests
{
    private static JsonDictionary J(string json) => Json.Deserialize(json)!;

    private sealed record Index(StoreShared Shared, JsonDictionary Cate, JsonDictionary Subs, List<string> Names, int Selected);

    private static Index Build(string catalogue, pConst.Move target)
    {
        var shared = new StoreShared();
        var (cate, subs, names) = (new JsonDictionary(), new JsonDictionary(), new List<string>());
        var selected = StoreTab_0.BuildIndex(J(catalogue), target, shared, cate, subs, names);
        return new Index(shared, cate, subs, names, selected);
    }

    /// <summary>
    /// The tabs are 메인 0, 카드 1, 다이아 2, 실속팩 3 and 클래스 4; moving an entry changes the numbers
    /// expected below. Order 2 occurs in both card sub-categories and order 5 twice under 다이아, to
    /// show which goods is dropped. The name 없음 stands where a category has no sub-categories.
    /// </summary>
    private const string Catalogue = """
        {"메인": {"없음": []},
         "카드": {"머니": [{"goods_id": 1, "order_no": 2, "label_type": "NEW", "shop_desc": "카드 안내"}, {"goods_id": 2, "order_no": 1}],
                  "구슬": [{"goods_id": 3, "order_no": 3}, {"goods_id": 9, "order_no": 2}]},
         "다이아": {"없음": [{"goods_id": 4, "order_no": 5, "label_type": "2"}, {"goods_id": 5, "order_no": 5}]},
         "실속팩": {"없음": [{"goods_id": 6, "order_no": 1}]},
         "클래스": {"없음": []}}
        """;

    [Fact]
    public void A_category_with_two_sub_categories_lists_all_its_goods_once_in_order_under_전체()
    {
        var index = Build(Catalogue, pConst.Move.StoreMain);
        // The goods are keyed by tab, then sub-category, then order number. In a tab with several
        // sub-categories, key 0 is the list of them all.
        var card = index.Shared.goodsInfo[1];
        Assert.Equal(["0", "1", "2"], index.Subs.GetDictionary("1")!.Keys.Cast<string>());
        Assert.Equal(["전체", "머니", "구슬"], index.Subs.GetDictionary("1")!.Values.Cast<string>());
        // The first goods of an order number wins in the whole category: goods 9 repeats order 2 and is dropped.
        Assert.Equal([2, 1, 3], card[0].Values.Select(g => g.goodsID));
        Assert.Equal([2, 1], card[1].Values.Select(g => g.goodsID));
        // Goods 9 is missing here too, though its order number is not repeated within this
        // sub-category: a dropped goods is left out of both lists.
        Assert.Equal([3], card[2].Values.Select(g => g.goodsID));
        Assert.All(card[0].Values, g => Assert.Equal("카드", g.categoryName));
        // Goods 1 is the only card goods with a label and a shop_desc; the category takes both,
        // the second under the name notice.
        Assert.Equal(("NEW", "카드 안내"), (index.Cate.GetDictionary("1")!.GetString("label_type"), index.Cate.GetDictionary("1")!.GetString("notice")));
        // A category without sub-categories has its one list under 0 and no names; the duplicate order keeps the first.
        Assert.False(index.Subs.HasKey("2"));
        Assert.Equal([4], index.Shared.goodsInfo[2][0].Values.Select(g => g.goodsID));
        Assert.Equal("2", index.Cate.GetDictionary("2")!.GetString("label_type"));
        Assert.Equal(["메인", "카드", "다이아", "실속팩", "클래스"], index.Names);
    }

    [Theory]
    [InlineData(pConst.Move.Store, 0)]
    [InlineData(pConst.Move.StoreMain, 0)]
    [InlineData(pConst.Move.StoreRubyDia, 2)]
    [InlineData(pConst.Move.StoreClass, 4)]
    [InlineData(pConst.Move.StoreCard, 3)] // "카드" and "실속팩": the later wins
    [InlineData(pConst.Move.StoreDia, 0)] // no category matches
    [InlineData(pConst.Move.StoreSpecial, 0)]
    public void The_opening_target_selects_its_category_and_a_later_category_overrides(pConst.Move target, int tab)
    {
        var index = Build(Catalogue, target);
        Assert.Equal(tab, index.Selected);
        // These numbers come from the catalogue and are the same for each target. cardTab is 3 and
        // not 1 because 실속팩 counts as a card category and comes after 카드; -1 means there is no
        // such category, here the hot deal.
        Assert.Equal((0, 2, 3, 4, -1), (index.Shared.mainTab, index.Shared.diaCateID, index.Shared.cardTab, index.Shared.classTab, index.Shared.hotDealTab));
    }

    [Theory]
    [InlineData(pConst.Move.StoreSpecial, "S")]
    [InlineData(pConst.Move.Store, "G")]
    [InlineData(pConst.Move.StoreDia, "G")]
    [InlineData(pConst.Move.StoreCard, "G")]
    public void Only_the_special_store_asks_for_shop_type_S(pConst.Move target, string type) => Assert.Equal(type, StoreScene.ShopType(target));

    [Theory]
    [InlineData(-1, 2, 2)] // nothing remembered: the target's tab
    [InlineData(1, 2, 1)] // remembered and still there
    [InlineData(9, 2, 3)] // remembered but gone: the card tab
    public void The_starting_tab_is_the_remembered_one_while_it_exists(int remembered, int targetTab, int expected)
    {
        var shared = new StoreShared { selectedTabIdx = remembered, cardTab = 3 };
        // The last argument tells whether a tab exists, here 0 to 4. For the remembered 9 it says
        // no, and the result is cardTab 3, not the target's tab 2.
        Assert.Equal(expected, StoreTab_0.StartingTab(shared, targetTab, i => i is >= 0 and < 5));
    }

    /// <summary>
    /// Tab 1 with sub-category 2 gives 12. Keys stay distinct as long as sub-category numbers run
    /// from 0 to 9.
    /// </summary>
    [Fact]
    public void Scroll_positions_are_kept_under_tab_times_ten_plus_sub_category() =>
        Assert.Equal([0, 12, 30, 31], new[] { (0, 0), (1, 2), (3, 0), (3, 1) }.Select(k => StoreGoodsList_0.PositionKey(k.Item1, k.Item2)));

    [Fact]
    public void Class_money_is_the_last_class_money_entry_of_the_goods()
    {
        var eff = J("""
            {"7": [{"eff_code": "class_money", "eff_value": 10}, {"eff_code": "money", "eff_value": 99}, {"eff_code": "class_money", "eff_value": 30}],
             "8": [{"eff_code": "money", "eff_value": 5}]}
            """);
        // Goods 7 has class money entries of 10 and 30; the later one replaces the earlier, so the
        // result is 30 and not 40. Goods 8 has only other effects and goods 9 is not in the table,
        // and both give 0, as does a null table.
        Assert.Equal([30L, 0L, 0L], new[] { 7, 8, 9 }.Select(id => StoreScene.GetClassMoney(eff, id)));
        Assert.Equal(0L, StoreScene.GetClassMoney(null, 7));
    }

    [Theory]
    [InlineData("실버클래스 30일", 0)]
    [InlineData("골드클래스 정기결제", 1)]
    [InlineData("로얄클래스", 2)]
    [InlineData("다이아 100개", -1)]
    public void A_class_goods_goes_to_the_item_its_name_names(string name, int item)
    {
        // The result is picked by position, so the items must be passed in the order silver, gold,
        // royal. A name without a class word gives null.
        string[] items = ["silver", "gold", "royal"];
        Assert.Equal(item < 0 ? null : items[item], StoreContents.ClassItemOf(name, items));
    }

    [Theory]
    [InlineData(eSTORE_TYPE.GOOGLE_PLAY, "M", true)]
    [InlineData(eSTORE_TYPE.GOOGLE_PLAY, "D", false)]
    [InlineData(eSTORE_TYPE.GOOGLE_PLAY, "R", false)]
    [InlineData(eSTORE_TYPE.QUILN_STORE, "M", true)]
    [InlineData(eSTORE_TYPE.T_STORE, "M", false)]
    [InlineData(eSTORE_TYPE.APPLE_STORE, "M", false)]
    public void A_regular_class_goods_is_offered_only_on_google_play_and_the_pc_store(eSTORE_TYPE store, string priceType, bool offered)
    {
        var env = new QTL_Environment_0 { storeType = store };
        Assert.Equal(offered, StoreContents.IsRegularOffer(new StoreGoodsInfo { autoPaymentGoods = true, priceType = priceType }, env));
        // Without the autoPaymentGoods mark it is no regular offer, even with price type M on
        // Google Play.
        Assert.False(StoreContents.IsRegularOffer(new StoreGoodsInfo { priceType = priceType }, env));
    }

    [Fact]
    public void The_benefit_page_is_the_file_hosts_and_says_pc_on_the_pc_store()
    {
        var env = new QTL_Environment_0 { storeType = eSTORE_TYPE.GOOGLE_PLAY };
        Assert.EndsWith("/subscription/benefit.html", StoreClassItem_0.BenefitUrl(env), StringComparison.Ordinal);
        // The same environment object is changed between the calls, so the address must be built
        // from the store type at the time of the call.
        env.storeType = eSTORE_TYPE.QUILN_STORE;
        Assert.EndsWith("/subscription/benefit.html?platform=pc", StoreClassItem_0.BenefitUrl(env), StringComparison.Ordinal);
    }
}
