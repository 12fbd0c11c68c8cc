/*
 * Drives the purchase popups through a simulated UI: a helper opens a popup with its texts, a
 * hand-written server answer is fed to it, and its state, the purchase it creates or the error
 * popup it raises is checked. No server is called, since the answers go straight to OnRecvQrv or
 * SetInfo. The tests share global state (the popup manager, GameData, the environment singleton),
 * so the class joins the UI collection, which xUnit does not run in parallel with itself. Texts
 * come first, then the answer, then the purchase.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Game.Ui;
using Xunit;
using BEFORE = Matgo.Game.OutGame.Kit.Purchase.PurchasePopupListBefore_0.PURCHASE_BEFORE_POPUP;
using Page = Matgo.Game.OutGame.Kit.Purchase.PurchaseBase.eBUY_PAGE;

namespace Matgo.Tests.Game.Purchases;

/// <summary>The charge popups opened before a purchase: what they ask, what they list, what they buy.</summary>
[Collection(UiCollection.Name)]
public sealed class ChargePopupTests : UiTestBase
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this setup runs before every theory row
    /// and puts the shared environment back to the mobile store. The templates have to be
    /// registered before a helper opens a popup by its id.
    /// </summary>
    public ChargePopupTests()
    {
        PurchasePopupTemplates.Register();
        QTL_Environment.Instance.storeType = eSTORE_TYPE.GOOGLE_PLAY;
        Frame();
    }

    /// <summary>
    /// The order of the texts is a contract: the first is the number of dia missing, the second the
    /// number needed, and an optional third names the variant, as in "70", "100", "chance".
    /// </summary>
    private DiaChargePopup OpenDia(BEFORE id, params string[] texts)
    {
        var popup = PurchasePopupListBefore_0.Instance!.OpenPopup<DiaChargePopup>(id)!;
        popup.SetPopup(null, texts);
        return popup;
    }

    /// <summary>
    /// Builds a successful list answer from the dia amounts alone. The price is 110 times the
    /// amount and the store id carries it, so 50 gives 5500 and "dia_50", which the tests compare
    /// with the button labels and goods ids.
    /// </summary>
    private static string Goods(params int[] dias) => Json.Serialize(new JsonDictionary
    {
        ["result"] = 1L,
        ["value"] = new JsonDictionary
        {
            ["goods_popup_info"] = List(dias),
        },
    });

    private static JsonList List(int[] dias)
    {
        var list = new JsonList();
        // The numbers are written as long, as is the result above. The list order is the order
        // given by the caller, and the shortfall test depends on it.
        foreach (var d in dias)
            list.Add(new JsonDictionary { ["reward_dia"] = (long)d, ["goods_price"] = d * 110L, ["goods_name"] = $"다이아 {d}개", ["store_goods_id"] = $"dia_{d}", ["pop_img_url"] = "" });
        return list;
    }

    /// <summary>
    /// The third text picks the path and the buy page together. An unknown word such as "other"
    /// falls back to the plain dia path even under CHANCE_DIACHARGE, and the last row shows that
    /// "chance" has no effect in a DIACHARGE popup given four texts.
    /// </summary>
    [Theory]
    [InlineData(BEFORE.DIACHARGE, new[] { "70", "100" }, "shop/dia_popup", Page.SHOP_DIA_CHARGER)]
    [InlineData(BEFORE.CHANCE_DIACHARGE, new[] { "70", "100", "chance" }, "shop/chance_popup", Page.CHANCE_DIA_CHARGE_POPUP)]
    [InlineData(BEFORE.CHANCE_DIACHARGE, new[] { "70", "100", "minigame" }, "shop/mini_game_popup", Page.MINIGAME_DIA_CHARGE_POPUP)]
    [InlineData(BEFORE.CHANCE_DIACHARGE, new[] { "70", "100", "other" }, "shop/dia_popup", Page.SHOP_DIA_CHARGER)]
    [InlineData(BEFORE.DIACHARGE, new[] { "70", "100", "chance", "x" }, "shop/dia_popup", Page.SHOP_DIA_CHARGER)]
    public void The_dia_popup_asks_the_path_its_texts_name_and_buys_on_its_page(BEFORE id, string[] texts, string path, Page page)
    {
        var popup = OpenDia(id, texts);
        Assert.Equal(path, popup.apiUrl);
        Assert.Equal(100, popup.qty);
        Assert.Equal("<color=#f21e35>70</color>개가 추가로 필요합니다.", popup.labelDia!.Value);
        // The answer must be handed over under the same path the popup asked for. The buy page is
        // checked on the listed purchase, because that is what later carries it to the store.
        popup.OnRecvQrv(path, Goods(120));
        Assert.Equal(page, Assert.Single(popup.itemList).infoBuyPage);
    }

    [Fact]
    public void The_stores_dia_charge_offer_that_others_ask_for_opens_the_chance_popup_on_their_texts()
    {
        // The store is reached through the OutGameFeatures hook, as other features reach it, so
        // this covers the hook as well as the texts. A need of 100 with 30 held has to arrive as
        // quantity 100 and select the minigame path.
        Assert.True(OutGameFeatures.Store.OfferDiaCharge(null, MiniGamePopupList.DiaChargeTexts(100, 30)));
        var popup = Manager.CheckExist(PurchasePopupListBefore_0.Folder + BEFORE.CHANCE_DIACHARGE)!.GetComponent<DiaChargePopup>()!;
        Assert.Equal("shop/mini_game_popup", popup.apiUrl);
        Assert.Equal(100, popup.qty);
    }

    /// <summary>
    /// With 30 held and 100 needed the shortfall is 70. The first goods, 50, stays although it is
    /// too small; 100 covers the shortfall and stays; 60 does not and is dropped.
    /// </summary>
    [Fact]
    public void Only_goods_that_cover_the_shortfall_follow_the_first()
    {
        GameData.assetInfo.Apply(new AssetFields { diaCnt = 30 });
        var popup = OpenDia(BEFORE.DIACHARGE, "70", "100");
        popup.OnRecvQrv("shop/dia_popup", Goods(50, 100, 60));
        Assert.Equal(["dia_50", "dia_100"], popup.itemList.Select(p => p.infoGoodsID));
        Assert.All(popup.itemList, p => Assert.Equal((PurchaseBase.eCURRENCY.REALMONEY, PurchaseBase.eTYPE.DIA), (p.infoCurrency, p.infoType)));
        Assert.Equal(["5,500원", "11,000원"], popup.items.Select(i => i.purchaseButton!.label!.Value));
        // Two goods are left in the list at this point, and the popup does not scroll for them.
        Assert.False(popup.scrollEnabled);
    }

    /// <summary>
    /// Keeps each reported code in order instead of the last one, so a test can tell a single
    /// report from a repeated one.
    /// </summary>
    private sealed class Results : CallBackPurchaseResult
    {
        public readonly List<PurchaseBase.ePURCHASE_RESULT> List = new();
        public void OnPurchaseResult(bool success, PurchaseBase.ePURCHASE_RESULT result, PurchaseBase info) => List.Add(result);
    }

    [Fact]
    public void The_purchase_that_found_too_little_dia_reports_it_once_when_the_charge_popup_goes()
    {
        GameData.assetInfo.Apply(new AssetFields { diaCnt = 30 });
        var results = new Results();
        var purchase = PurchaseFacade.ReqPurchase(results, new StoreGoodsInfo { goodsID = 1, priceType = "D", price = 100 }, Page.SHOP_ITEM, false);
        // False means the purchase was not handed over: 30 dia do not cover the price of 100, so
        // the charge popup opens instead. Nothing is reported yet, because the player may still
        // charge.
        Assert.False(purchase.ReqPurchase());
        var popup = Manager.CheckExist(PurchasePopupListBefore_0.Folder + BEFORE.DIACHARGE)!.GetComponent<BasePopup>()!;
        Assert.Empty(results.List);
        popup.ClosePopup();
        // Closing takes time to complete, so time has to run before the popup is checked as gone
        // and the result as delivered.
        Run(0.5f);
        Assert.False(popup.IsAlive);
        Assert.Equal([PurchaseBase.ePURCHASE_RESULT.CANCEL_DIACHARGE], results.List);
    }

    /// <summary>
    /// Reads the topmost popup, so it must be called right after the failure, before another popup
    /// opens. The labels are joined with '|' so that a caller can search the whole text or split it
    /// back into single labels.
    /// </summary>
    private string ErrorShown() => string.Join("|", Manager.popupList[^1].popupObj!.GetComponent<BasicPopup>()!.msgLabelList.Select(l => l.Value));

    /// <summary>
    /// The rows break the answer at three depths: text that does not parse, a value without the
    /// goods list, and no value at all.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"result":1,"value":{}}""")]
    [InlineData("""{"result":1}""")]
    public void A_dia_list_answer_without_goods_leads_back_to_the_lobby_and_lists_nothing(string answer)
    {
        var popup = OpenDia(BEFORE.DIACHARGE, "70", "100");
        Assert.Throws<QTLAssertException>(() => popup.OnRecvQrv("shop/dia_popup", answer));
        Assert.Empty(popup.itemList);
        // Splitting first makes this an exact match on one label: the code is empty here, unlike
        // the ticket and offer errors, which carry one.
        Assert.Contains("Code : ", ErrorShown().Split('|'));
    }

    // ----- the ticket popup -----

    private const string Tickets = """
        {"result":1,"value":{
          "pro_channel_ticket":{"goods_id":701,"goods_name":"프로 입장권","detail_img_url":"","eff_code":"pro_ticket","goods_price":3300,"store_goods_id":"ticket_pro","reward_money":30000000},
          "master_channel_ticket":{"goods_id":702,"goods_name":"마스터 입장권","detail_img_url":"","eff_code":"master_ticket","goods_price":11000,"store_goods_id":"ticket_master","reward_money":100000000}}}
        """;

    /// <summary>
    /// The texts are, in order, the ticket kind, the top line, the ticket line and the price. The
    /// kind selects the entry of the answer that will be sold.
    /// </summary>
    private TicketChargePopup OpenTicket(params string[] texts)
    {
        var popup = PurchasePopupListBefore_0.Instance!.OpenPopup<TicketChargePopup>(BEFORE.DDAKJI_TICKET)!;
        popup.SetPopup(null, texts);
        return popup;
    }

    /// <summary>
    /// The null rows cover the two refusals: three texts where four are needed, and a kind, "gold",
    /// that the answer does not offer. Pressing the purchase button then creates no purchase.
    /// </summary>
    [Theory]
    [InlineData(new[] { "pro", "오늘의 입장권", "프로 입장권 1장", "3,300원" }, "ticket_pro")]
    [InlineData(new[] { "master", "오늘의 입장권", "마스터 입장권 1장", "11,000원" }, "ticket_master")]
    [InlineData(new[] { "pro", "오늘의 입장권", "프로 입장권 1장" }, null)]
    [InlineData(new[] { "gold", "오늘의 입장권", "입장권 1장", "3,300원" }, null)]
    public void The_ticket_popup_sells_the_ticket_its_texts_name_and_nothing_else(string[] texts, string? sold)
    {
        var popup = OpenTicket(texts);
        popup.OnRecvQrv(TicketChargePopup_0.apiUrl, Tickets);
        popup.OBB_OnPurchase();
        Assert.Equal(sold, popup.purchase?.infoGoodsID);
        if (sold == null) return;
        Assert.Equal((texts[1], texts[2], texts[3]), (popup.descTop!.Value, popup.descTicket!.Value, popup.price!.Value));
        var item = Assert.IsType<PurchaseItem>(popup.purchase);
        Assert.Equal((Page.TICKET, PurchaseBase.eCURRENCY.REALMONEY), (item.infoBuyPage, item.infoCurrency));
    }

    [Fact]
    public void The_ticket_popup_stays_open_until_its_purchase_reports_its_result()
    {
        var popup = OpenTicket("pro", "오늘의 입장권", "프로 입장권 1장", "3,300원");
        popup.OnRecvQrv(TicketChargePopup_0.apiUrl, Tickets);
        popup.OBB_OnPurchase();
        Run(0.5f);
        // The popup has to survive the same half second that closes it below; otherwise the second
        // check would prove nothing about the result being the cause.
        Assert.True(popup.IsAlive);
        popup.purchase!.CallBackResult(PurchaseBase.ePURCHASE_RESULT.CANCEL_USER);
        Run(0.5f);
        Assert.False(popup.IsAlive);
    }

    /// <summary>
    /// Each code marks one step of reading the answer: parsing, the result flag, the value, the pro
    /// ticket, the master ticket. The last row fails although the texts ask for "pro" and that
    /// entry exists, so both tickets must be present whichever is sold.
    /// </summary>
    [Theory]
    [InlineData("{", "DE091")]
    [InlineData("""{"result":0,"value":{}}""", "DE092")]
    [InlineData("""{"result":1}""", "DE093")]
    [InlineData("""{"result":1,"value":{"master_channel_ticket":{}}}""", "DE094")]
    [InlineData("""{"result":1,"value":{"pro_channel_ticket":{}}}""", "DE095")]
    public void A_bad_ticket_answer_names_its_fault_and_sells_nothing(string answer, string code)
    {
        var popup = OpenTicket("pro", "a", "b", "c");
        Assert.Throws<QTLAssertException>(() => popup.OnRecvQrv(TicketChargePopup_0.apiUrl, answer));
        Assert.Contains("Code : " + code, ErrorShown());
        // The button is pressed after the failure to show that a rejected answer leaves nothing
        // behind that could be bought.
        popup.OBB_OnPurchase();
        Assert.Null(popup.purchase);
    }

    // ----- the special offer -----

    private static string Offer(string priceType, int goodsId, string storeGoodsId, long validTime = -600) => Json.Serialize(new JsonDictionary
    {
        ["result"] = 1L,
        ["value"] = new JsonDictionary
        {
            ["channel_offer_info"] = new JsonDictionary
            {
                ["offer_id"] = 3L, ["img_url"] = "", ["goods_id"] = (long)goodsId, ["goods_price"] = 50L, ["goods_name"] = "머니 1억", ["store_goods_id"] = storeGoodsId,
                ["eff_code"] = "money", ["valid_time"] = validTime, ["price_type"] = priceType, ["receiver_type"] = "G", ["reward_money"] = 100000000L,
            },
        },
    });

    /// <summary>
    /// Creates the popup straight from its template, past the popup manager, and gives it the
    /// answer before any frame runs. That order matters: a popup that reaches its first frame
    /// without an offer raises CSO004.
    /// </summary>
    private SpecialOfferPopup OpenOffer(string answer)
    {
        var offer = Resources.Instantiate(SpecialOfferPopup.Path)!.GetComponent<SpecialOfferPopup>()!;
        offer.SetInfo(answer);
        return offer;
    }

    /// <summary>
    /// Dia and marble prices are bought by the numeric goods id, real money by the store's own id:
    /// with type M, 601 is ignored and "pack_1" is used.
    /// </summary>
    [Theory]
    [InlineData("D", 102, "", "102")]
    [InlineData("B", 201, "", "201")]
    [InlineData("M", 601, "pack_1", "pack_1")]
    public void A_special_offer_buys_by_the_id_its_price_needs(string priceType, int goodsId, string storeGoodsId, string expected)
    {
        var offer = OpenOffer(Offer(priceType, goodsId, storeGoodsId));
        offer.PurchaseSpecialOffer();
        Assert.Equal(expected, offer.purchase!.infoGoodsID);
        Assert.Equal(Page.CHANNEL_SPECIAL_OFFER_POPUP, offer.purchase.infoBuyPage);
    }

    /// <summary>
    /// The valid time arrives as a negative number of seconds and its size is what counts: -600
    /// shows as 00:10:00. A user cancel leaves this popup open, while the ticket popup closes on
    /// the same code.
    /// </summary>
    [Fact]
    public void A_special_offer_counts_down_the_size_of_its_valid_time_and_keeps_open_after_a_cancel()
    {
        var offer = OpenOffer(Offer("D", 102, "", validTime: -600));
        Frame();
        Assert.Equal("00:10:00", offer.remainTimeText!.Value);
        Assert.Equal("머니 1억", offer.nameText!.Value);
        offer.PurchaseSpecialOffer();
        offer.purchase!.CallBackResult(PurchaseBase.ePURCHASE_RESULT.CANCEL_USER);
        Run(0.5f);
        Assert.True(offer.IsAlive);
        // No scene move may be recorded either: the cancel must not take the player away from the
        // offer.
        Assert.Empty(TestServices.Moves.Calls);
    }

    /// <summary>
    /// The codes follow the reading order: unparseable text, no value, then a value without
    /// channel_offer_info.
    /// </summary>
    [Theory]
    [InlineData("x", "CSO001")]
    [InlineData("""{"result":1}""", "CSO002")]
    [InlineData("""{"result":1,"value":{}}""", "CSO003")]
    public void A_bad_offer_answer_names_its_fault(string answer, string code)
    {
        var offer = Resources.Instantiate(SpecialOfferPopup.Path)!.GetComponent<SpecialOfferPopup>()!;
        Assert.Throws<QTLAssertException>(() => offer.SetInfo(answer));
        Assert.Contains("Code : " + code, ErrorShown());
    }

    [Fact]
    public void An_offer_popup_started_without_an_offer_names_its_fault()
    {
        // Opened through the manager with SetInfo left out, so the fault is raised by the popup's
        // own start in the next frame and not by a call the test could catch.
        var popup = Manager.OpenPopupPrefab(new PopupPrefab(SpecialOfferPopup.Path, ePOPUP_TYPE.LOCAL_NORMAL))!;
        Frame();
        Assert.Null(popup.GetComponent<SpecialOfferPopup>()!.offerInfo);
        Assert.Contains("Code : CSO004", ErrorShown());
    }
}
