/*
 * Follows a purchase from the goods record to the popup or result it ends in: the facade picks the
 * purchase class, currency, goods id and buy page, and that purchase then runs its checks. Tests
 * set the player's assets, class or held effects in GameData first, since the checks read them
 * from there. The test class is itself the result callback, so reported codes collect in one list.
 * Tables cover the paybook, plus-goods and failure-text rules, which are mostly called directly.
 * Popups are recognised by the path built from their id.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Game.Ui;
using Xunit;
using BEFORE = Matgo.Game.OutGame.Kit.Purchase.PurchasePopupListBefore_0.PURCHASE_BEFORE_POPUP;
using Page = Matgo.Game.OutGame.Kit.Purchase.PurchaseBase.eBUY_PAGE;
using PResult = Matgo.Game.OutGame.Kit.Purchase.PurchaseBase.ePURCHASE_RESULT;

namespace Matgo.Tests.Game.Purchases;

/// <summary>The facade's choice of kind and the checks each kind runs before it hands itself to the manager, seen in the popups they open.</summary>
[Collection(UiCollection.Name)]
public sealed class PurchaseKindTests : UiTestBase, CallBackPurchaseResult
{
    /// <summary>
    /// Starts empty for each test case, since xUnit creates a new instance each time. Comparing the
    /// whole list also proves that no result was reported twice.
    /// </summary>
    private readonly List<(bool, PResult)> results = new();

    /// <summary>
    /// GameData and the environment are shared between tests, so the values that steer every
    /// purchase are set again here. A test that needs another store or player state overrides them
    /// afterwards.
    /// </summary>
    public PurchaseKindTests()
    {
        PurchasePopupTemplates.Register();
        // The mobile edition buys through the game itself; the PC store build's road is a case of its own.
        QTL_Environment.Instance.storeType = eSTORE_TYPE.GOOGLE_PLAY;
        // A member: a guest's class purchase stops at the account-conversion notice.
        GameData.userInfo.isAnonymous = false;
        Frame();
    }

    void CallBackPurchaseResult.OnPurchaseResult(bool success, PResult result, PurchaseBase info) => results.Add((success, result));

    /// <summary>
    /// The path is the folder plus the name of the enum member, so that name has to match the
    /// popup's template. Null means the popup is not open, which some tests assert.
    /// </summary>
    private BasePopup? Shown(BEFORE id) => Manager.CheckExist(PurchasePopupListBefore_0.Folder + id)?.GetComponent<BasePopup>();

    /// <summary>
    /// Popups that are already destroyed but still listed are filtered out.
    /// </summary>
    private List<string> OpenPaths => Manager.popupList.Where(r => r.popupObj is { IsAlive: true }).Select(r => r.originPopupPrefab).ToList();

    /// <summary>
    /// One row of the facade table: the record and page going in, then the class, currency, goods
    /// id, page and icon expected. The icon defaults to NONE, and ToString gives the test runner a
    /// readable name for the row.
    /// </summary>
    public sealed record KindCase(string Name, StoreGoodsInfo Goods, Page Page, Type Kind, PurchaseBase.eCURRENCY Currency, string GoodsId, Page Expected,
        PurchaseBase.eTYPE Icon = PurchaseBase.eTYPE.NONE)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Three rules show in the rows. Dia, marble and star prices use goodsID, real money uses
    /// storeGoodsID. An unrecognised price type, "R", falls to marbles. A known page is kept for
    /// items, but an UNKNOWN one becomes SHOP_ITEM, while dia and class goods get their own page
    /// even when the caller passed SHOP_MAIN. Real money makes a PurchaseDia when the receiver type
    /// is M, but a PurchaseItem when it is G.
    /// </summary>
    public static TheoryData<KindCase> Kinds => new()
    {
        new("dia goods", new() { goodsID = 7, priceType = "D" }, Page.UNKNOWN, typeof(PurchaseItem), PurchaseBase.eCURRENCY.DIA, "7", Page.SHOP_ITEM, PurchaseBase.eTYPE.DIA),
        new("marble goods keep their page", new() { goodsID = 8, priceType = "B" }, Page.SHOP_CARD, typeof(PurchaseItem), PurchaseBase.eCURRENCY.MARBLE, "8", Page.SHOP_CARD),
        new("star goods", new() { goodsID = 9, priceType = "S" }, Page.SHOP_ITEM, typeof(PurchaseItem), PurchaseBase.eCURRENCY.STAR, "9", Page.SHOP_ITEM),
        new("no price type pays marbles", new() { goodsID = 9, priceType = "R" }, Page.SHOP_ITEM, typeof(PurchaseItem), PurchaseBase.eCURRENCY.MARBLE, "9", Page.SHOP_ITEM),
        new("real money to another receiver", new() { goodsID = 5, priceType = "M", receiverType = "G", storeGoodsID = "pack_1", rewardDia = 3 }, Page.SHOP_ITEM,
            typeof(PurchaseItem), PurchaseBase.eCURRENCY.REALMONEY, "pack_1", Page.SHOP_ITEM, PurchaseBase.eTYPE.DIA),
        new("real-money dia of the dia tab", new() { priceType = "M", receiverType = "M", storeGoodsID = "dia_100", categoryName = "다이아" }, Page.SHOP_MAIN,
            typeof(PurchaseDia), PurchaseBase.eCURRENCY.REALMONEY, "dia_100", Page.SHOP_DIA),
        new("real-money dia outside the table", new() { priceType = "M", receiverType = "M", storeGoodsID = "dia_1", categoryName = "클래스" }, Page.UNKNOWN,
            typeof(PurchaseDia), PurchaseBase.eCURRENCY.REALMONEY, "dia_1", Page.SHOP_DIA),
        new("a month class", new() { goodsID = 31, effCode = "goldclass", priceType = "D" }, Page.SHOP_MAIN, typeof(PurchaseClass), PurchaseBase.eCURRENCY.DIA, "31", Page.SHOP_CLASS),
        new("a regular class", new() { goodsID = 32, effCode = "goldclass", storeGoodsID = "sub_gold", autoPaymentGoods = true }, Page.SHOP_MAIN,
            typeof(PurchaseClass), PurchaseBase.eCURRENCY.REALMONEY, "sub_gold", Page.SHOP_CLASS_REGULAR),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_facade_picks_kind_currency_goods_id_and_buy_page_from_the_record(KindCase c)
    {
        var purchase = PurchaseFacade.ReqPurchase(this, c.Goods, c.Page, false);
        Assert.IsType(c.Kind, purchase);
        Assert.Equal((c.Currency, c.GoodsId, c.Expected, c.Icon, 1), (purchase.infoCurrency, purchase.infoGoodsID, purchase.infoBuyPage, purchase.infoType, purchase.infoCount));
        // Just the rows of kind PurchaseItem have this flag; it has to be set for real-money goods
        // and clear for goods paid with game currency.
        if (purchase is PurchaseItem item) Assert.Equal(c.Goods.priceType == "M", item.infoItemOnlyOne);
    }

    [Fact]
    public void On_the_pc_store_build_class_and_cash_goods_go_to_the_portal_cash_road_with_the_class_page_whatever_the_caller_gave()
    {
        // Replaces the constructor's mobile store before the facade is called, because the
        // facade's choice of road depends on it.
        QTL_Environment.Instance.storeType = eSTORE_TYPE.QUILN_STORE;
        Assert.True(QTL_Environment.Instance.isQuilnStorePC);
        // The caller passes SHOP_MAIN, yet the purchase carries SHOP_CLASS_REGULAR because the
        // goods renew automatically. The cash goods below keep the page they were given.
        var cls = PurchaseFacade.ReqPurchase(this, new StoreGoodsInfo { effCode = "silverclass", autoPaymentGoods = true }, Page.SHOP_MAIN, true);
        Assert.Equal((typeof(PurchaseClassQuilnCash), Page.SHOP_CLASS_REGULAR), (cls.GetType(), cls.infoBuyPage));
        var cash = PurchaseFacade.ReqPurchase(this, new StoreGoodsInfo { priceType = "C" }, Page.SHOP_ITEM, true);
        Assert.Equal((typeof(PurchaseItemQuilnCash), Page.SHOP_ITEM), (cash.GetType(), cash.infoBuyPage));
        // Dia goods stay with the game's own purchase.
        Assert.IsType<PurchaseItem>(PurchaseFacade.ReqPurchase(this, new StoreGoodsInfo { priceType = "D" }, Page.SHOP_ITEM, false));
    }

    /// <summary>
    /// The regular class costs 9900 in real money, and its description also names what the month
    /// goods of the same class cost in dia, 330. That record comes from the shared store container;
    /// without a container the description is empty, as the last line checks.
    /// </summary>
    [Fact]
    public void A_regular_class_describes_the_month_goods_the_container_finds()
    {
        var shared = StoreShared.Instance;
        // The selected tab has to match the outer key of goodsInfo, since the month goods are
        // placed under that tab.
        shared.selectedTabIdx = 1;
        shared.goodsInfo[1] = new() { [0] = new() { [1] = new StoreGoodsInfo { effCode = "goldclass", price = 330 } } };
        var purchase = (PurchaseClass)PurchaseFacade.ReqPurchase(this, shared, new StoreGoodsInfo { effCode = "goldclass", price = 9900, autoPaymentGoods = true }, Page.SHOP_MAIN, false);
        Assert.Contains("다이아 330개", purchase.descString);
        Assert.Contains("9,900원", purchase.descString);
        Assert.Equal("", ((PurchaseClass)PurchaseFacade.ReqPurchase(this, new StoreGoodsInfo { effCode = "goldclass", autoPaymentGoods = true }, Page.SHOP_MAIN, false)).descString);
    }

    /// <summary>
    /// 100 needed minus 30 held gives the texts "70" and "100". A purchase on the channel page uses
    /// the chance popup instead and adds "chance" as a third text.
    /// </summary>
    [Theory]
    [InlineData(Page.SHOP_DIA, BEFORE.DIACHARGE, new[] { "70", "100" })]
    [InlineData(Page.CHANNEL_CHARGE, BEFORE.CHANCE_DIACHARGE, new[] { "70", "100", "chance" })]
    public void Too_little_dia_opens_the_charge_popup_with_the_shortage_and_a_later_cancel_reports_the_stored_code(Page page, BEFORE popup, string[] texts)
    {
        GameData.assetInfo.Apply(new AssetFields { diaCnt = 30 });
        var purchase = PurchaseFacade.ReqPurchase(this, new StoreGoodsInfo { goodsID = 1, priceType = "D", price = 100 }, page, false);
        Assert.False(purchase.ReqPurchase());
        Assert.Equal(texts, Shown(popup)!.paremeters);
        // The shortage has already stored CANCEL_DIACHARGE in the purchase, and that code is
        // reported in place of the plain CANCEL_USER passed here. The caller can so tell a
        // cancelled charge from a cancelled purchase.
        purchase.CallBackResult(PResult.CANCEL_USER);
        Assert.Equal([(false, PResult.CANCEL_DIACHARGE)], results);
    }

    [Fact]
    public void A_purchase_with_no_manager_to_take_it_ends_as_an_error_not_as_handed_over()
    {
        // A template that no longer makes the manager: the store has none to hand the purchase to.
        Resources.RegisterTemplate(PurchaseManager.TemplatePath, () => new SceneObject("PurchaseManager"));
        // With 500 dia held the price of 100 is covered, so the refusal below cannot come from the
        // shortage check.
        GameData.assetInfo.Apply(new AssetFields { diaCnt = 500 });
        var purchase = PurchaseFacade.ReqPurchase(this, new StoreGoodsInfo { goodsID = 1, priceType = "D", price = 100 }, Page.SHOP_ITEM, false);
        Assert.False(purchase.ReqPurchase());
        Assert.Equal([(false, PResult.ERROR)], results);
    }

    /// <summary>
    /// Both rows hold exactly one less than the price, 499 of 500 and 9 of 10, and are refused.
    /// With one more the price is met exactly and the confirmation opens, so an equal amount is
    /// enough.
    /// </summary>
    [Theory]
    [InlineData("B", 499, BEFORE.ITEM_NEEDMOREMARBLE, PResult.CANCEL_NEEDMOREMARBLE)]
    [InlineData("S", 9, BEFORE.ITEM_NEEDMORESTAR, PResult.CANCEL_NEEDMORESTAR)]
    public void Marble_and_star_goods_need_the_whole_price(string priceType, long held, BEFORE popup, PResult refused)
    {
        GameData.assetInfo.Apply(new AssetFields { marbleCnt = held, curStar = held });
        // The facade call alone already runs the check and opens the popup, so the returned
        // purchase is not needed. The refusal is reported when its popup is answered with OK.
        PurchaseFacade.ReqPurchase(this, new StoreGoodsInfo { priceType = priceType, price = priceType == "B" ? 500 : 10 }, Page.SHOP_ITEM, false);
        var shown = Shown(popup)!;
        Assert.True(shown.SendButtonClick(POPUP_BUTTON_TYPE.OK, shown));
        Assert.Equal([(false, refused)], results);

        // The same number goes into marbles and stars; the price type decides which one is
        // compared.
        GameData.assetInfo.Apply(new AssetFields { marbleCnt = held + 1, curStar = held + 1 });
        PurchaseFacade.ReqPurchase(this, new StoreGoodsInfo { priceType = priceType, price = priceType == "B" ? 500 : 10 }, Page.SHOP_ITEM, false);
        Assert.NotNull(Shown(BEFORE.ITEM_PURCHASE_CONFIRM));
    }

    /// <summary>
    /// The player holds the same class that is being bought. Five days left still allows the
    /// extension; six days left is refused, with the limit and the days left as texts: "5", "6".
    /// </summary>
    [Theory]
    [InlineData(5, BEFORE.CLASS_TERMEXTENTION, new[] { "골드 30일" })]
    [InlineData(6, BEFORE.CLASS_REMAINTERM, new[] { "5", "6" })]
    public void A_held_class_may_be_extended_only_in_its_last_five_days(int daysLeft, BEFORE popup, string[] texts)
    {
        GameData.userInfo.classType = Definition.UserInfo.eCLASS_TYPE.GOLD_CLASS;
        GameData.userInfo.classRemainDate = daysLeft;
        PurchaseFacade.ReqPurchase(this, new StoreGoodsInfo { goodsID = 3, effCode = "goldclass", classType = eCLASS_TYPE.kGold, goodsName = "골드 30일", priceType = "D", price = 100 }, Page.SHOP_CLASS, false);
        Assert.Equal(texts, Shown(popup)!.paremeters);
    }

    [Fact]
    public void A_lower_class_than_the_one_held_is_refused_and_a_higher_one_offers_the_upgrade()
    {
        // The held class and the class of the goods are two different enums, so the comparison
        // depends on both being ranked alike: silver below gold, royal above it.
        GameData.userInfo.classType = Definition.UserInfo.eCLASS_TYPE.GOLD_CLASS;
        GameData.userInfo.className = "골드클래스";
        PurchaseFacade.ReqPurchase(this, new StoreGoodsInfo { effCode = "silverclass", classType = eCLASS_TYPE.kSilver, goodsName = "실버" }, Page.SHOP_CLASS, false);
        Assert.Equal(["골드클래스", "실버"], Shown(BEFORE.CLASS_CANTBUYLOWERCLASS)!.paremeters);
        PurchaseFacade.ReqPurchase(this, new StoreGoodsInfo { effCode = "royaleclass", classType = eCLASS_TYPE.kRoyal, goodsName = "로얄" }, Page.SHOP_CLASS, false);
        Assert.Equal(["골드클래스", "로얄"], Shown(BEFORE.CLASS_UPGRADETO)!.paremeters);
    }

    /// <summary>
    /// Three days are left in both rows. A renew day of 2 has not been reached, so the popup just
    /// informs; a renew day of 3 has, so it offers the purchase.
    /// </summary>
    [Theory]
    [InlineData(2, BEFORE.DEATILVIEW_NONE_PURCHASE, "확인")]
    [InlineData(3, BEFORE.DEATILVIEW, "구매하기")]
    public void A_held_plus_goods_shows_its_days_left_and_can_be_bought_again_only_from_its_renew_day(int renewDay, BEFORE popup, string label)
    {
        // The key must equal the eff code given to PurchaseDia below, because that is how the held
        // goods is found.
        GameData.userInfo.periodEffInfo = new() { ["diaplus"] = Json.Deserialize("{\"remain_day\":3,\"renew_recommend_day\":" + renewDay + "}")! };
        new PurchaseDia(this, Page.SHOP_DIA, 3300, "dia_plus", "다이아플러스", "http://img/plus.png", "diaplus", "", "", PurchaseBase.eDETAIL_TYPE.IMAGE, "").CheckDetailPopup(true);
        // The second text is the button label and the fourth the notice of days left, so the
        // positions matter to the popup that reads them.
        var texts = Shown(popup)!.paremeters;
        Assert.Equal(label, texts[1]);
        Assert.Equal("다이아플러스 만료까지 <color=#C50000>3</color>일 남았습니다.", texts[3]);
    }

    [Fact]
    public void An_empty_detail_address_skips_the_detail_popup_and_cancelling_a_detail_popup_reports_a_cancel()
    {
        // 1000 marbles cover the price of 10, so neither purchase can stop at the shortage popup.
        GameData.assetInfo.Apply(new AssetFields { marbleCnt = 1000 });
        // The detail type is IMAGE but the address is left unset, and the flow goes straight to
        // the confirmation.
        PurchaseFacade.ReqPurchase(this, new StoreGoodsInfo { priceType = "B", price = 10, detailImageType = PurchaseBase.eDETAIL_TYPE.IMAGE }, Page.SHOP_ITEM, true);
        Assert.NotNull(Shown(BEFORE.ITEM_PURCHASE_CONFIRM));
        Assert.Null(Shown(BEFORE.DEATILVIEW));

        PurchaseFacade.ReqPurchase(this, new StoreGoodsInfo { priceType = "B", price = 10, detailImageType = PurchaseBase.eDETAIL_TYPE.IMAGE, detailImageUrl = "http://img/a.png" }, Page.SHOP_ITEM, true);
        var detail = Shown(BEFORE.DEATILVIEW)!;
        Assert.True(detail.SendButtonClick(POPUP_BUTTON_TYPE.CANCEL, detail));
        // One entry for two purchases: the first is still waiting at its confirmation and has
        // reported nothing.
        Assert.Equal([(false, PResult.CANCEL_USER)], results);
    }

    /// <summary>
    /// Each row gives the goods wanted, the paybooks held and the answer. A held s book does not
    /// block the g book, a held r book does. Holding the very same book gives CANT_SAME for
    /// paybook_c_g_5 but CANT_LOWER for paybook_c_r_8, so a change to the order of the rules can
    /// show up here. The o books have their own refusal when one is already held.
    /// </summary>
    public static TheoryData<string, string[], PurchaseManager.ePAYBOOK_BUY_CHECK> Paybooks => new()
    {
        { "paybook_c_g_5", ["paybook_c_s_8"], PurchaseManager.ePAYBOOK_BUY_CHECK.CAN },
        { "paybook_c_g_5", ["paybook_c_r_8"], PurchaseManager.ePAYBOOK_BUY_CHECK.CANT_LOWER },
        { "paybook_c_r_8", ["paybook_c_r_8"], PurchaseManager.ePAYBOOK_BUY_CHECK.CANT_LOWER },
        { "paybook_c_g_5", ["paybook_c_g_5"], PurchaseManager.ePAYBOOK_BUY_CHECK.CANT_SAME },
        { "paybook_o_s_5", ["paybook_o_s_2"], PurchaseManager.ePAYBOOK_BUY_CHECK.CANT_MORE_PASS_CLASS_PAYBOOK },
        { "paybook_o_g_2", [], PurchaseManager.ePAYBOOK_BUY_CHECK.CAN },
        { "paybook_b_1", [], PurchaseManager.ePAYBOOK_BUY_CHECK.CAN },
    };

    [Theory]
    [MemberData(nameof(Paybooks))]
    public void The_paybook_rules_rank_class_paybooks_against_those_held(string goods, string[] held, PurchaseManager.ePAYBOOK_BUY_CHECK expected)
    {
        // Autopay is set to "Y" so that the class paybooks are judged by rank; without it they are
        // refused earlier, as the next test shows.
        GameData.userInfo.pcAutopayStatus = "Y";
        // The rank rules are tested with the codes alone, so each held paybook gets an empty
        // record.
        GameData.userInfo.periodEffInfo = held.ToDictionary(h => h, _ => new JsonDictionary());
        Assert.Equal(expected, PurchaseManager.CanBuyThisPaybook(goods));
    }

    [Fact]
    public void A_basic_paybook_with_its_limit_held_and_a_class_paybook_without_autopay_are_refused()
    {
        // The remaining amount equals the base amount exactly, and that already counts as too much
        // to buy again.
        GameData.userInfo.periodEffInfo = new() { ["paybook_b_1"] = new JsonDictionary { ["eff_value"] = PurchaseManager.paybookBaseAmount } };
        Assert.Equal(PurchaseManager.ePAYBOOK_BUY_CHECK.CANT_REMAINMONEY, PurchaseManager.CanBuyThisPaybook("paybook_b_1"));
        GameData.userInfo.pcAutopayStatus = "";
        Assert.Equal(PurchaseManager.ePAYBOOK_BUY_CHECK.CANT_AUTOPAY, PurchaseManager.CanBuyThisPaybook("paybook_c_s_2"));
        // "H" gets its own answer, separate from an empty status, so the player can be told that
        // the autopay is being cancelled and not that there is none.
        GameData.userInfo.pcAutopayStatus = "H";
        Assert.Equal(PurchaseManager.ePAYBOOK_BUY_CHECK.CANT_CANCEL_AUTOPAY, PurchaseManager.CanBuyThisPaybook("paybook_c_s_2"));
    }

    /// <summary>
    /// A null message means that no plain texts exist for the code and the failure guide takes
    /// over; the title is then not compared. The unlisted code 12345 ends there too, so an unknown
    /// result needs no entry of its own.
    /// </summary>
    public static TheoryData<int, string, string?> Failures => new()
    {
        { 1, "구매 실패", "결제를 취소했습니다." },
        { 20001, "구매 실패", "일시적으로 구매가 중지된 상품입니다." },
        { 20015, "한도 초과 안내", "결제 한도가 초과 되었습니다.\n (잔여한도: 12,000원 남음)" },
        { 20016, "구매 실패", "지급에 문제가 있었던 내역이 남아 있어서\n재구매에 실패했습니다.\n고객센터로 연락 부탁드립니다." },
        { 20018, "재지급 안내", "구매 후 미지급된 상품이 있어서\n지급을 먼저 시도합니다." },
        { 20023, "첫구매 불가 안내", "다른 계정으로 구매 내역이 확인되어\n해당 상품을 구매할 수 없습니다." },
        { 20050, "상품 지급 실패", "상품 지급에 실패했습니다.\n다시 로그인 시 상품이 지급됩니다." },
        { 40010, "구매 실패", "설정한 월구매금액을\n초과하여 결제할 수 없습니다." },
        // The failure-guide popup instead.
        { 20010, "", null }, { 20021, "", null }, { 12345, "", null },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Each_payment_result_has_its_failure_texts(int result, string title, string? message)
    {
        // Every row gets the same answer, although the 20015 text is the one seen to use it: 12000
        // becomes "12,000원" in the message.
        var texts = PurchaseBase.FailureTexts(result, Json.Deserialize("{\"pay_remaining_amount\":12000,\"wrong_member\":\"77\"}"));
        Assert.Equal(message, texts?.Msg);
        if (texts is { } t) Assert.Equal(title, t.Title);
    }

    /// <summary>
    /// The box is not simply the name plus a margin. A name 600 wide gets 668, which is 68 more,
    /// but one 300 wide gets 532 and not 368. The popup behaves alike: 668 leads to 868, 200 more,
    /// while 532 leads to 744 and not 732. Short names therefore have to be tested apart from long
    /// ones.
    /// </summary>
    [Theory]
    [InlineData(300, 40, 532, 744)]
    [InlineData(600, 40, 668, 868)]
    public void The_complete_popup_fits_its_goods_name(float nameWidth, float nameHeight, float boxWidth, float popupWidth)
    {
        var box = PurchaseCompletePopup_0.NameBoxSize(nameWidth, nameHeight);
        Assert.Equal((boxWidth, 88f), (box.X, box.Y));
        Assert.Equal(popupWidth, PurchaseCompletePopup_0.PopupSize(box, 300, 30).X);
    }

    [Fact]
    public void The_regular_purchase_popup_can_be_bought_from_only_while_its_terms_are_agreed()
    {
        // The facade opens the terms popup by itself for a regular class, so no further request is
        // needed.
        PurchaseFacade.ReqPurchase(this, new StoreGoodsInfo { effCode = "goldclass", classType = eCLASS_TYPE.kGold, autoPaymentGoods = true, storeGoodsID = "sub" },
            Page.SHOP_MAIN, false);
        var popup = Shown(BEFORE.CLASS_REGULAR_PURCHASE)!;
        // The terms logic is a component on the same scene object as the popup; the buttons belong
        // to the popup, the toggle and the class label to this component.
        var regular = popup.SceneObject.GetComponent<RegularPurchasePopup_0>()!;
        // Looks the button up at each call, so the three checks see its current state. Single also
        // fails the test if the popup has no BUY button or more than one.
        bool BuyEnabled() => popup.btmBtnList.Single(b => b.buttonType == POPUP_BUTTON_TYPE.BUY).Clickable!.Enabled;
        Assert.False(BuyEnabled());
        regular.agreeToggle!.IsOn = true;
        Assert.True(BuyEnabled());
        // Taking the agreement back must disable the button again; checking just the first change
        // would miss a button that stays enabled.
        regular.agreeToggle.IsOn = false;
        Assert.False(BuyEnabled());
        Assert.Contains(RegularPurchasePopup_0.ClassNote, regular.classLabel!.Value);
    }

    [Fact]
    public void A_store_failure_with_no_answer_or_no_connection_still_reports_an_error_without_a_popup()
    {
        var none = PurchaseFacade.ReqPurchase(this, new StoreGoodsInfo { priceType = "B", price = 1 }, Page.SHOP_ITEM, false);
        // A null answer has no result code to look up, yet the caller must still learn that the
        // purchase ended.
        none.FailedMarketPurchase(null);
        // The tests' program has no platform connection.
        var offline = PurchaseFacade.ReqPurchase(this, new StoreGoodsInfo { priceType = "B", price = 1 }, Page.SHOP_ITEM, false);
        // This answer does carry a known code, 20001, so it is the absent connection that keeps
        // the failure text from being shown.
        offline.FailedMarketPurchase(Json.Deserialize("{\"response_code\":400,\"value\":{\"result_code\":\"20001\"}}"));
        Assert.Equal([(false, PResult.ERROR), (false, PResult.ERROR)], results);
        // Limited to the folder of the popups shown after a purchase, because the two facade calls
        // may have left popups of the earlier stage open.
        Assert.DoesNotContain(OpenPaths, p => p.StartsWith(PurchasePopupListAfter_0.Folder, StringComparison.Ordinal));
    }

    /// <summary>
    /// A null popup means the goods may be bought. One held goods of the same kind gives a text
    /// naming that kind; with a money and a dia goods both held the text becomes the general one.
    /// Goods of another kind do not block: the holiday goods pass beside diaplus, and luckyplus
    /// passes beside both.
    /// </summary>
    public static TheoryData<string, string[], BEFORE?, string?> PlusCases => new()
    {
        { "diaplus", [], null, null },
        { "diaplus_super", ["diaplus"], BEFORE.PLUS_PURCHASE_FAIL, "다이아플러스 상품은 다이아플러스와 슈퍼다이아" },
        { "moneyplus_super", ["moneyplus"], BEFORE.PLUS_PURCHASE_FAIL, "머니플러스 상품은 머니플러스와 슈퍼머니" },
        { "moneyplus_super", ["moneyplus", "diaplus"], BEFORE.PLUS_PURCHASE_FAIL, "플러스 상품은 각 상품별로 1개의 상품만" },
        { "holidayplus_7", ["holidayplus_3"], BEFORE.PLUS_PURCHASE_FAIL, "휴일플러스 상품이 있습니다." },
        { "holidayplus_7", ["diaplus"], null, null },
        { "luckyplus", ["diaplus", "moneyplus"], null, null },
    };

    [Theory]
    [MemberData(nameof(PlusCases))]
    public void A_plus_goods_is_refused_while_a_plus_goods_of_its_kind_is_held(string code, string[] held, BEFORE? popup, string? text)
    {
        // The check goes by the codes held, so the records themselves can stay empty.
        GameData.userInfo.periodEffInfo = held.ToDictionary(h => h, _ => new JsonDictionary());
        var dia = new PurchaseDia(this, Page.SHOP_DIA, 3300, "p", "휴일플러스", "", code, "", "", PurchaseBase.eDETAIL_TYPE.NONE, "");
        // CheckPlus has to agree with the popup: true when none is expected, false when it opened
        // one. The expected text is a fragment of the popup's first text.
        Assert.Equal(popup is null, dia.CheckPlus(code));
        if (popup is { } id) Assert.Contains(text!, Shown(id)!.paremeters[0]);
    }

    /// <summary>
    /// 600 carried plus 300 in the safe box leave room for 100 below the limit of 1000. Goods
    /// giving 101 would reach 1001 and are stopped with the warning, while 100 lands exactly on the
    /// limit and passes.
    /// </summary>
    [Fact]
    public void Goods_whose_money_passes_the_limit_warn_first_and_buy_on_confirmation()
    {
        GameData.assetInfo.Apply(new AssetFields { limitMoney = 1000 });
        // The assets are applied one field at a time, and the check needs all three, so each call
        // has to leave the earlier fields as they were.
        GameData.assetInfo.Apply(new AssetFields { currMoney = 600 });
        GameData.assetInfo.Apply(new AssetFields { safeBoxMoney = 300 });
        var chance = new PurchaseLuckyChance(this, PurchaseBase.eTYPE.NONE, 10, "5", "행운", "", false, 101, 0, Page.CHANNEL_LUCKY_CHANCE);
        Assert.False(chance.CheckPurchase(null));
        Assert.NotNull(Shown(BEFORE.WILLOVERLIMITMONEY));
        // The code is stored when the warning opens. The cancel that follows is therefore reported
        // as CANCEL_OVERMONEYLIMIT and not as the CANCEL_USER passed in.
        Assert.Equal(PResult.CANCEL_OVERMONEYLIMIT, chance.lastResult);
        chance.CallBackResult(PResult.CANCEL_USER);
        Assert.Equal([(false, PResult.CANCEL_OVERMONEYLIMIT)], results);
        var within = new PurchaseLuckyChance(this, PurchaseBase.eTYPE.NONE, 10, "5", "행운", "", false, 100, 0, Page.CHANNEL_LUCKY_CHANCE);
        // Dia is set to zero so that the price of 10 cannot be paid, which makes the step after
        // the money check visible.
        GameData.assetInfo.Apply(new AssetFields { diaCnt = 0 });
        Assert.True(within.CheckPurchase(null));
        // Paid with dia it needs the charge popup next.
        Assert.NotNull(Shown(BEFORE.CHANCE_DIACHARGE));
    }
}
