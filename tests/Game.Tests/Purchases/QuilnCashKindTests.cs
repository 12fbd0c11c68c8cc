/*
 * Drives portal-cash purchases from the guard checks through the server's answers to the final
 * result, without a real portal. The test object passes itself to the purchases as their callback,
 * and its constructor swaps the modal page for a recorder, so outcomes are read from recorded
 * results, recorded addresses and the popups the manager holds. Server answers are JSON handed
 * straight to the response methods, and a page's closing is imitated by calling OnPageClosed.
 * User, asset and store settings live in shared objects, so a test must set the ones it depends on
 * before it starts a purchase.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Portal.Pc;
using Matgo.Tests.Game.Ui;
using Xunit;
using AFTER = Matgo.Game.OutGame.Kit.Purchase.PurchasePopupListAfter_0.PURCHASE_AFTER_POPUP;
using BEFORE = Matgo.Game.OutGame.Kit.Purchase.PurchasePopupListBefore_0.PURCHASE_BEFORE_POPUP;
using Page = Matgo.Game.OutGame.Kit.Purchase.PurchaseBase.eBUY_PAGE;
using PResult = Matgo.Game.OutGame.Kit.Purchase.PurchaseBase.ePURCHASE_RESULT;

namespace Matgo.Tests.Game.Purchases;

/// <summary>
/// The portal-cash kinds of the PC store build: their guards and rules, the server's page answer and
/// limit, the page's closing text, the charge-and-purchase offer and the completions, seen in the
/// popups they open, the pages they open and the one result they report.
/// </summary>
[Collection(UiCollection.Name)]
public sealed class QuilnCashKindTests : UiTestBase, CallBackPurchaseResult
{
    /// <summary>
    /// Filled by the purchase callback alone, in order of arrival. An empty list therefore means
    /// that no outcome has been reported yet, even if a popup is open or lastResult is already set.
    /// </summary>
    private readonly List<PResult> results = new();
    private readonly List<string> pages = new();
    private readonly List<Action<string>> closers = new();

    /// <summary>
    /// xUnit builds a new instance for each case, so the lists start empty and a case that switches
    /// the store type does not leave the next one on the wrong build.
    /// </summary>
    public QuilnCashKindTests()
    {
        PurchasePopupTemplates.Register();
        QTL_Environment.Instance.storeType = eSTORE_TYPE.QUILN_STORE;
        GameData.userInfo.isAnonymous = false;
        StandAloneWinManager.ModalPage = (_, url, _, _, closed) =>
        {
            pages.Add(url);
            closers.Add(closed);
        };
        Frame();
    }

    /// <summary>
    /// Keeps just the result code; the success flag and the purchase passed along are dropped, so
    /// no test here checks them.
    /// </summary>
    void CallBackPurchaseResult.OnPurchaseResult(bool success, PResult result, PurchaseBase info) => results.Add(result);

    /// <summary>
    /// Looks a popup up by path and gives null both when nothing is found there and when the
    /// component is of another type. A null check is thus only as good as the path and type asked
    /// for.
    /// </summary>
    private T? Shown<T>(string path) where T : class => Manager.CheckExist(path)?.GetComponent<T>();
    /// <summary>
    /// The enum member's name is appended to the folder, so renaming a member changes the path that
    /// is looked up.
    /// </summary>
    private BasePopup? Before(BEFORE id) => Shown<BasePopup>(PurchasePopupListBefore_0.Folder + id);
    private BasePopup? After(AFTER id) => Shown<BasePopup>(PurchasePopupListAfter_0.Folder + id);

    /// <summary>
    /// The defaults describe a plain 3,300 won item from the item shop. Tests override the effect
    /// code to reach the plus and paybook rules, the name for completion texts, and the page to
    /// reach the regular payment.
    /// </summary>
    private PurchaseItemQuilnCash Item(int price = 3300, string effCode = "money", string name = "머니 10억", Page page = Page.SHOP_ITEM) =>
        new(this, page, price, "701", name, PurchaseBase.eCURRENCY.QUILNCASH, PurchaseBase.eTYPE.QUILNCASH, "", 0, 0, "", effCode, "", PurchaseBase.eDETAIL_TYPE.NONE);

    /// <summary>
    /// The page decides what is being sold: SHOP_CLASS stands for a month of the class,
    /// SHOP_CLASS_REGULAR for a subscription to it.
    /// </summary>
    private PurchaseClassQuilnCash Class(eCLASS_TYPE type, Page page, string name = "골드 30일") =>
        new(this, page, 11000, "703", name, type, false, "", 0, long.MaxValue, 0, "");

    /// <summary>
    /// With three dollar signs only triple braces interpolate, so the JSON's own braces stay
    /// literal. The limit is appended as raw JSON and must be one complete value; the last three
    /// braces close quiln_cash_url, value and the root object.
    /// </summary>
    private static string UrlAnswer(string limit, string buy = "http://127.0.0.1:9/quilncash/buy?t=b", string now = "http://127.0.0.1:9/quilncash/paynow?t=n") =>
        $$$"""{"result":1,"value":{"quiln_cash_url":{"pay_buy_count_url":"{{{buy}}}","pay_buy_now_count_url":"{{{now}}}","limit_info":""" + limit + "}}}";

    /// <summary>
    /// Assert.Throws accepts this exact exception type and not a derived one, and the step must
    /// throw synchronously for its code to be read.
    /// </summary>
    private static string AssertCode(Action step) => Assert.Throws<QTLAssertException>(step).ErrorCode;

    /// <summary>
    /// The rows are built in a static member, where no test instance exists yet, so each carries a
    /// factory that receives the instance later and uses it as callback. One-off and regular items
    /// share the prefix PIQC.
    /// </summary>
    public static TheoryData<string, Func<QuilnCashKindTests, PurchaseQuilnCash>, Action<PurchaseQuilnCash>> Guards => new()
    {
        { "PCQC", t => t.Class(eCLASS_TYPE.kGold, Page.SHOP_CLASS), p => p.StartPurchase() },
        { "PIQC", t => t.Item(), p => p.StartPurchase() },
        { "PIQC", t => new PurchaseRegularQuilnCash(t, Page.SHOP_ITEM_REGULAR, 9900, "9", "정기", PurchaseBase.eCURRENCY.QUILNCASH, PurchaseBase.eTYPE.QUILNCASH,
            "", 0, "", "paybook_b", "", PurchaseBase.eDETAIL_TYPE.NONE), p => p.StartPurchase() },
        { "PLQC", t => new PurchaseLuckyChanceQuilnCash(t, PurchaseBase.eTYPE.NONE, 5500, "8", "찬스", "", false, 0, 0, Page.CHANNEL_LUCKY_CHANCE), p => p.StartPurchase() },
    };

    [Theory]
    [MemberData(nameof(Guards))]
    public void Every_kind_starts_only_on_the_pc_store_build_and_only_for_cash(string prefix, Func<QuilnCashKindTests, PurchaseQuilnCash> make, Action<PurchaseQuilnCash> start)
    {
        var kind = make(this);
        kind.infoCurrency = PurchaseBase.eCURRENCY.DIA;
        Assert.Equal(prefix + "002", AssertCode(() => start(kind)));
        // The store type changes only after the currency guard has been seen on the PC build. The
        // next line makes a fresh purchase because the first still carries DIA and would break
        // both rules, leaving it unclear which guard had answered.
        QTL_Environment.Instance.storeType = eSTORE_TYPE.GOOGLE_PLAY;
        Assert.Equal(prefix + "001", AssertCode(() => start(make(this))));
    }

    /// <summary>
    /// The rows go one level deeper into the answer each time: unreadable text, value, address
    /// block, the two addresses, then the limit. Code QCC006 covers both a result of 0 and a
    /// missing pay-now address. The limit's own result must be a string, so the number 1 gives
    /// QCC010 like a missing one, while "1" without remain_amt gives QCC011.
    /// </summary>
    public static TheoryData<string, string> MalformedAddressAnswers => new()
    {
        { "not json", "QCC002" },
        { """{"result":0}""", "QCC006" },
        { """{"result":1}""", "QCC003" },
        { """{"result":1,"value":{}}""", "QCC004" },
        { """{"result":1,"value":{"quiln_cash_url":{"pay_buy_now_count_url":"x"}}}""", "QCC005" },
        { """{"result":1,"value":{"quiln_cash_url":{"pay_buy_count_url":"x"}}}""", "QCC006" },
        { """{"result":1,"value":{"quiln_cash_url":{"pay_buy_count_url":"x","pay_buy_now_count_url":"y"}}}""", "QCC009" },
        { UrlAnswer("{}"), "QCC010" },
        { UrlAnswer("""{"result":1}"""), "QCC010" },
        { UrlAnswer("""{"result":"1"}"""), "QCC011" },
    };

    [Theory]
    [MemberData(nameof(MalformedAddressAnswers))]
    public void A_malformed_address_answer_returns_to_the_lobby_with_its_code_and_opens_no_page(string json, string code)
    {
        Assert.Equal(code, AssertCode(() => Item().ResponsePurcaseURL("", json)));
        Assert.Empty(pages);
    }

    /// <summary>
    /// The marker in either address is enough to refuse the goods, even when the other address
    /// looks usable. The limit is "2" in both rows, so the refusal cannot come from the monthly
    /// limit.
    /// </summary>
    [Theory]
    [InlineData("SALEINFOID_NONE", "x")]
    [InlineData("x", "SALEINFOID_NONE")]
    public void A_goods_the_portal_does_not_sell_is_refused_with_its_own_popup_and_the_player_stays(string buy, string now)
    {
        var kind = Item();
        kind.ResponsePurcaseURL("", UrlAnswer("""{"result":"2"}""", buy: buy, now: now));
        Assert.Equal(["구매 실패", PurchaseQuilnCash.NotSoldText, "", ""], After(AFTER.PURCHASE_FAILED)!.paremeters);
        Assert.Empty(pages);
        Assert.True(After(AFTER.PURCHASE_FAILED)!.SendButtonClick(POPUP_BUTTON_TYPE.OK, null));
        Assert.Equal([PResult.ERROR], results);
    }

    /// <summary>
    /// A remaining amount of -50 is shown as 0 won, not as a negative number. In the second row
    /// 3,299 is one won short of the price of 3,300, and the self-care flag selects different
    /// texts. A limit result of "3" fails with the general text.
    /// </summary>
    [Theory]
    [InlineData("""{"result":"1","remain_amt":-50,"using_self_care":false}""", 1, "한도 초과 안내", "구매 한도가 초과 되어 구매할 수 없습니다.\n(잔여한도: 0원 남음)", "")]
    [InlineData("""{"result":"1","remain_amt":3299,"using_self_care":true}""", 3300, "구매 실패", "설정한 월구매금액을\n초과하여 결제할 수 없습니다.", "월구매금액 변경은 내정보>셀프케어 에서 가능합니다.")]
    [InlineData("""{"result":"3"}""", 3300, "구매 실패", "구매에 실패했습니다.", "")]
    public void Over_the_months_limit_or_an_unknown_limit_result_the_purchase_fails_with_its_texts(string limit, int price, string title, string msg, string sub)
    {
        var kind = Item(price);
        kind.ResponsePurcaseURL("", UrlAnswer(limit));
        Assert.Equal([title, msg, sub, ""], After(AFTER.PURCHASE_FAILED)!.paremeters);
        Assert.Empty(pages);
        Assert.True(After(AFTER.PURCHASE_FAILED)!.SendButtonClick(POPUP_BUTTON_TYPE.OK, null));
        Assert.Equal([PResult.ERROR], results);
    }

    [Fact]
    public void Within_the_limit_regular_pages_pay_now_and_too_little_cash_offers_the_top_up_first()
    {
        // "2" has no limit to read; "1" at the price is within it.
        GameData.assetInfo.Apply(new AssetFields { quilnCash = 1000 });
        // The regular item costs 3,300 with 1,000 held, yet its pay-now page opens: this page type
        // does not stop at the top-up offer.
        var regular = Item(page: Page.SHOP_ITEM_REGULAR);
        regular.ResponsePurcaseURL("", UrlAnswer("""{"result":"2","remain_amt":0}"""));
        Run(0.2f);
        Assert.Equal(["http://127.0.0.1:9/quilncash/paynow?t=n"], pages);

        // A remaining limit equal to the price still passes, so the comparison is inclusive. The
        // purchase then halts because 1,000 held does not cover 6,000.
        var item = Item(6000);
        item.ResponsePurcaseURL("", UrlAnswer("""{"result":"1","remain_amt":6000}"""));
        // lastResult is set as soon as the offer opens but is not a report: the results list is
        // still empty at the end of this test, after the player has chosen to buy.
        Assert.Equal(PResult.CANCEL_QUILNCHASHCHARGE, item.lastResult);
        var offer = Shown<QuilnCashChargePurchasePopup_0>(PurchasePopupListBefore_0.Folder + BEFORE.QUILNCASH_CHARGE)!;
        // The amount still missing is the price less the cash held: 6,000 - 1,000 = 5,000 won.
        Assert.Equal(("1,000원", "6,000원", "5,000원"), (offer.labelCurQuilnCash!.Value, offer.labelItemPrice!.Value, offer.labelMorePrice!.Value));
        // Top up and buy: the kind's own top-up-and-buy page.
        var popup = Before(BEFORE.QUILNCASH_CHARGE)!;
        Assert.True(popup.SendButtonClick(POPUP_BUTTON_TYPE.BUY, popup));
        Run(0.2f);
        // The last entry is read because the regular item's address is still first in the list.
        Assert.Equal("http://127.0.0.1:9/quilncash/buy?t=b", pages[^1]);
        Assert.Empty(results);
    }

    /// <summary>
    /// Both conditions must hold for the pay-now button to show. 5,001 with 1 won held passes;
    /// 5,000 fails on price, since the bound is exclusive, and 9,900 fails because nothing is held.
    /// </summary>
    [Theory]
    [InlineData(5001, 1, true)]
    [InlineData(5000, 1, false)]
    [InlineData(9900, 0, false)]
    public void The_offer_pays_now_only_above_5000_with_some_cash_held(int price, long held, bool payNow)
    {
        GameData.assetInfo.Apply(new AssetFields { quilnCash = held });
        Item(price).ResponsePurcaseURL("", UrlAnswer("""{"result":"2"}"""));
        var offer = Shown<QuilnCashChargePurchasePopup_0>(PurchasePopupListBefore_0.Folder + BEFORE.QUILNCASH_CHARGE)!;
        Assert.Equal(payNow, offer.btnPurchase!.SceneObject.ActiveSelf);
        // Closed by its own close button: no result.
        var popup = Before(BEFORE.QUILNCASH_CHARGE)!;
        Assert.True(popup.SendButtonClick(POPUP_BUTTON_TYPE.CLOSE, popup));
        Assert.Empty(results);
        Assert.Empty(pages);
    }

    /// <summary>
    /// Each row gives the closing text, whether it fails, and the two values left on the purchase.
    /// Paying now needs both values, but they are checked separately: with pay_cdl=&lt;A&gt; that
    /// value is dropped while B is kept, and the purchase still fails. A 200-character pay_type is
    /// dropped in the same way. With another host neither value is taken.
    /// </summary>
    public static TheoryData<string?, bool, string, string> ClosingTexts => new()
    {
        { "qjyqtl://progresspurchase", false, "", "" },
        { "qjyqtl://progresspurchasenow?pay_cdl=A&pay_type=B", false, "A", "B" },
        { "qjyqtl://progresspurchasenow?pay_cdl=A", true, "A", "" },
        { "qjyqtl://progresspurchasenow", true, "", "" },
        { "qjyqtl://otherhost?pay_cdl=A&pay_type=B", true, "", "" },
        { "qjyqtl://", true, "", "" },
        { "regularPurchase", false, "", "" },
        { "", true, "", "" },
        { null, true, "", "" },
        { "closeAll", true, "", "" },
        { "qjyqtl://progresspurchasenow?pay_cdl=<A>&pay_type=B", true, "", "B" },
        { "qjyqtl://progresspurchasenow?pay_cdl=A&pay_type=" + new string('b', 200), true, "A", "" },
    };

    [Theory]
    [MemberData(nameof(ClosingTexts))]
    public void A_pages_closing_text_buys_pays_now_starts_the_subscription_or_fails(string? text, bool fails, string cdl, string type)
    {
        var kind = Item();
        QuilnCashManager.Instance.OnPageClosed(kind, text);
        Assert.Equal((cdl, type), (kind.pay_cdl, kind.pay_type));
        // A failure ends the purchase at once (no popup while disconnected); the other steps ask the server first.
        Assert.Equal(fails ? [PResult.ERROR] : [], results);
    }

    /// <summary>
    /// The cancel text is told apart from unknown closing texts, which report ERROR in the cases
    /// above; this one must report CANCEL_USER.
    /// </summary>
    [Fact]
    public void The_pages_cancel_ends_the_purchase_as_cancelled_with_no_failure_popup()
    {
        var kind = Item();
        QuilnCashManager.Instance.OnPageClosed(kind, QuilnCashManager_0.CancelCharge);
        Assert.Equal([PResult.CANCEL_USER], results);
        Assert.Null(After(AFTER.PURCHASE_FAILED_GUIDE));
    }

    /// <summary>
    /// The window is inclusive: 6 days left is refused with the window and the days left as texts
    /// ("5", "6"), while 5 days left leads to the extension popup.
    /// </summary>
    [Theory]
    [InlineData(6, BEFORE.CLASS_REMAINTERM, new[] { "5", "6" })]
    [InlineData(5, BEFORE.CLASS_TERMEXTENTION, new[] { "골드 30일" })]
    public void A_month_of_the_held_class_is_sold_only_in_its_last_five_days(int daysLeft, BEFORE popup, string[] texts)
    {
        GameData.userInfo.classType = Definition.UserInfo.eCLASS_TYPE.GOLD_CLASS;
        GameData.userInfo.classRemainDate = daysLeft;
        Class(eCLASS_TYPE.kGold, Page.SHOP_CLASS).StartPurchase();
        Assert.Equal(texts, Before(popup)!.paremeters);
    }

    [Fact]
    public void A_lower_class_than_the_one_held_is_refused_and_a_higher_one_offers_the_upgrade()
    {
        (GameData.userInfo.classType, GameData.userInfo.className) = (Definition.UserInfo.eCLASS_TYPE.GOLD_CLASS, "골드클래스");
        Class(eCLASS_TYPE.kSilver, Page.SHOP_CLASS, "실버 30일").StartPurchase();
        Assert.Equal(["골드클래스", "실버 30일"], Before(BEFORE.CLASS_CANTBUYLOWERCLASS)!.paremeters);
        Class(eCLASS_TYPE.kRoyal, Page.SHOP_CLASS, "로얄 30일").StartPurchase();
        Assert.Equal(["골드클래스", "로얄 30일"], Before(BEFORE.CLASS_UPGRADETO)!.paremeters);
    }

    [Theory]
    [InlineData("Y", eCLASS_TYPE.kRoyal, false)]
    [InlineData("Y", eCLASS_TYPE.kGold, true)]
    [InlineData("N", eCLASS_TYPE.kRoyal, true)]
    public void A_running_subscription_gives_way_only_to_a_higher_class_the_portal_marked(string status, eCLASS_TYPE goods, bool refused)
    {
        var user = GameData.userInfo;
        (user.classType, user.className, user.isAutoPayment, user.autoPaymentClassName, user.pcAutopayStatus) =
            (Definition.UserInfo.eCLASS_TYPE.GOLD_CLASS, "골드클래스", true, "골드클래스", status);
        var kind = Class(goods, Page.SHOP_CLASS_REGULAR);
        kind.StartPurchase();
        // The confirmation opens in all three cases, since the subscription rule is applied only
        // once BUY is chosen. Calling OnConfirmPopup directly takes that step without a click.
        Assert.NotNull(Before(BEFORE.CLASS_REGULAR_PURCHASE));
        kind.OnConfirmPopup(POPUP_BUTTON_TYPE.BUY, null);
        Assert.Equal(refused, Before(BEFORE.CLASS_REGULAR_USING_ERROR) != null);
        // The month of a class cannot be added to a subscription at all.
        if (!refused) Class(eCLASS_TYPE.kRoyal, Page.SHOP_CLASS).StartPurchase();
        // In the refused cases the popup is still there from the confirmation. In the accepted
        // case it was absent a moment ago, so the month purchase must have opened it.
        Assert.NotNull(Before(BEFORE.CLASS_REGULAR_USING_ERROR));
    }

    [Fact]
    public void Plus_and_paybook_rules_stop_an_item_before_its_confirmation()
    {
        // Two plus effects on opposite sides of their windows: moneyplus has 3 days left against a
        // window of 2, holidayplus 1 day against 9. By days alone the second would be extendible.
        GameData.userInfo.periodEffInfo = new(StringComparer.Ordinal)
        {
            ["moneyplus"] = new JsonDictionary { ["remain_day"] = 3L, ["renew_recommend_day"] = 2L },
            ["holidayplus"] = new JsonDictionary { ["remain_day"] = 1L, ["renew_recommend_day"] = 9L },
        };
        // Held with more days left than the renewal window: the plus rule refuses, no confirmation.
        Item(effCode: "moneyplus").StartPurchase();
        Assert.NotNull(Before(BEFORE.PLUS_REMAINTERM));
        Assert.Null(Before(BEFORE.ITEM_PURCHASE_CONFIRM));
        Assert.Equal("확인", Item(effCode: "moneyplus").GetDetailPopupMsg()[1]);
        // The holiday plus is never extended, whatever its window.
        Assert.False(Item(effCode: "holidayplus").CheckOwningPeriodEffExtendible());
        // Widening the window to 3 makes it equal to the days left, and that is enough to allow
        // the extension.
        GameData.userInfo.periodEffInfo["moneyplus"]["renew_recommend_day"] = 3L;
        Assert.True(Item(effCode: "moneyplus").CheckOwningPeriodEffExtendible());

        GameData.userInfo.pcAutopayStatus = "";
        Item(effCode: "paybook_c_g_2").StartPurchase();
        Assert.NotNull(Before(BEFORE.PAYBOOK_CANTBUYUPGRADECLASS));
        Assert.Null(Before(BEFORE.ITEM_PURCHASE_CONFIRM));
    }

    [Fact]
    public void The_chance_confirmation_closed_unbought_reports_nothing_while_the_items_reports_a_cancel()
    {
        // 10,000 covers both the chance at 5,500 and the item at 3,300, so a shortage of cash does
        // not divert either of them to the top-up offer.
        GameData.assetInfo.Apply(new AssetFields { quilnCash = 10_000 });
        // PurchaseGoods builds the purchase and opens its confirmation in one call, with no
        // StartPurchase here. The numeric goods ID becomes text and the hash in the name becomes a
        // space.
        var offer = QuilnCashManager.Instance.PurchaseGoods(this, new Matgo.Game.OutGame.Channel.Event.ChanceContents { goodsID = 8, goodsName = "대박#찬스", price = 5500 }, false);
        Assert.Equal(("8", "대박 찬스", Page.CHANNEL_LUCKY_CHANCE), (offer.infoGoodsID, offer.infoDispName, offer.infoBuyPage));
        var chance = Before(BEFORE.ITEM_PURCHASE_CONFIRM)!;
        Assert.True(chance.SendButtonClick(POPUP_BUTTON_TYPE.CANCEL, chance));
        Assert.Empty(results);
        // Both confirmations share one popup path, so the first must be gone before the second is
        // looked up.
        Manager.CloseAllPopup();

        Item().StartPurchase();
        var item = Before(BEFORE.ITEM_PURCHASE_CONFIRM)!;
        Assert.True(item.SendButtonClick(POPUP_BUTTON_TYPE.CANCEL, item));
        Assert.Equal([PResult.CANCEL_USER], results);
    }

    /// <summary>
    /// The class comes from the server's answer, not from the goods, which are royal in all three
    /// cases. A name with a suffix such as royaleclass_more is still recognised; an unknown name
    /// gives no class, though the days and the money are applied.
    /// </summary>
    [Theory]
    [InlineData("royaleclass_more", Definition.UserInfo.eCLASS_TYPE.ROYALE_CLASS, "로얄클래스")]
    [InlineData("silverclass", Definition.UserInfo.eCLASS_TYPE.SILVER_CLASS, "실버클래스")]
    [InlineData("bronzeclass", Definition.UserInfo.eCLASS_TYPE.NONE_CLASS, "")]
    public void A_month_class_bought_with_cash_sets_the_class_and_fills_the_class_bank(string name, Definition.UserInfo.eCLASS_TYPE type, string className)
    {
        // The 2 days held beforehand show that the answer's 30 replaces the count; adding would
        // give 32.
        GameData.userInfo.classRemainDate = 2;
        var kind = Class(eCLASS_TYPE.kRoyal, Page.SHOP_CLASS, "로얄 30일");
        kind.SuccessStorePurchase(Json.Deserialize($$$"""{"quiln_cash_purchase":{"code":1,"give_money":500},"class_info":{"class_name":"{{{name}}}","class_remain_date":30}}"""));
        Assert.Equal((type, className, 30, 500L), (GameData.userInfo.classType, GameData.userInfo.className, GameData.userInfo.classRemainDate, GameData.assetInfo.classBankMoney));
        Assert.Equal("로얄 30일", After(AFTER.PURCHASE_REGULAR_COMPLETE)!.paremeters[1]);
    }

    /// <summary>
    /// Only a name with exactly one hash is cut. With two hashes there is no single part to pick,
    /// so the whole name is shown.
    /// </summary>
    [Theory]
    [InlineData("복권#황금복권", "황금복권")]
    [InlineData("복권#황금#복권", "복권#황금#복권")]
    public void A_lottery_completes_with_the_part_after_its_one_hash(string name, string shown)
    {
        Item(name: name).SuccessStorePurchase(Json.Deserialize("""{"quiln_cash_purchase":{"code":1}}"""));
        Assert.Equal([shown], After(AFTER.COMPLETE)!.paremeters);
    }

    /// <summary>
    /// The days are read from the number within the remaining-time text. When the text has no
    /// number, the 7 days already held stay as they are.
    /// </summary>
    [Theory]
    [InlineData("12일 남음", 12)]
    [InlineData("곧 만료", 7)]
    public void A_started_subscription_sets_class_bank_and_marks_the_automatic_payment(string remainText, int days)
    {
        var user = GameData.userInfo;
        (user.classType, user.classRemainDate) = (Definition.UserInfo.eCLASS_TYPE.SILVER_CLASS, 7);
        GameData.assetInfo.Apply(new AssetFields { classBankMoney = 100 });
        var kind = Class(eCLASS_TYPE.kGold, Page.SHOP_CLASS_REGULAR, "골드 정기결제");
        QuilnCashManager.Instance.ResponseRegularEffectuateQuilnCash("", $$$"""
            {"result":1,"value":{"auto_payment_purchase":{"result_code":1,"class_name":"goldclass","give_money":3000,"give_marble":5},
              "asset_info":{"safebox_remain_date":"{{{remainText}}}"}
            """ + "}}", kind);
        // The granted money is added to the class bank, 100 + 3,000 = 3,100, and the class name is
        // filled in for both the user and the automatic payment.
        Assert.Equal((Definition.UserInfo.eCLASS_TYPE.GOLD_CLASS, "골드클래스", "골드클래스", days, true, "Y", 3100L),
            (user.classType, user.className, user.autoPaymentClassName, user.classRemainDate, user.isAutoPayment, user.pcAutopayStatus, GameData.assetInfo.classBankMoney));
        // The display name the purchase was made with gives way to the name of the class granted.
        Assert.Equal(("골드클래스", 3000L, 5L), (kind.infoDispName, kind.rewardMoney, kind.rewardMarble));
        Assert.NotNull(After(AFTER.PURCHASE_REGULAR_COMPLETE));

        // No subscription recorded: nothing granted, the payment shown as not granted.
        var none = Class(eCLASS_TYPE.kGold, Page.SHOP_CLASS_REGULAR);
        QuilnCashManager.Instance.ResponseRegularEffectuateQuilnCash("", """{"result":1,"value":{"auto_payment_purchase":{"result_code":0}}}""", none);
        Assert.Equal(PResult.ERROR_FAILED_INCOMPLETE, none.lastResult);
    }

    /// <summary>
    /// The third row pairs a malformed payment block, an array where an object belongs, with
    /// readable amounts. It shows that the payment block is checked before any amount is applied:
    /// cur_money 5 must not replace the 77 held.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"result":1}""")]
    [InlineData("""{"result":1,"value":{"auto_payment_purchase":[1],"asset_info":{"cur_money":5},"quiln_cash_info":{"quiln_cash":9}}}""")]
    public void A_subscription_answer_without_its_value_is_an_error_and_changes_no_amount(string json)
    {
        GameData.assetInfo.Apply(new AssetFields { currMoney = 77, classBankMoney = 100 });
        var kind = Class(eCLASS_TYPE.kGold, Page.SHOP_CLASS_REGULAR);
        Assert.Equal("", AssertCode(() => QuilnCashManager.Instance.ResponseRegularEffectuateQuilnCash("", json, kind)));
        Assert.Equal((77L, 100L, false), (GameData.assetInfo.currMoney, GameData.assetInfo.classBankMoney, GameData.userInfo.isAutoPayment));
    }
}
