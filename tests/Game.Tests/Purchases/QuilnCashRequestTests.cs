/*
 * Drives the purchase and cash managers over a test connection and checks which requests they send
 * and what the answers change. The constructor installs the templates, selects the portal store
 * edition, swaps the modal page for one that only keeps its closing callback, and connects. A test
 * then calls a manager, finds the request by its path, answers it or closes the page through a
 * kept callback, and runs frames before it asserts. The class is itself the purchase receiver, so
 * reported results gather in its own list.
 */
using System.Text;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Portal.Pc;
using Matgo.Tests.Game.Startup;
using QRV;
using Xunit;
using AFTER = Matgo.Game.OutGame.Kit.Purchase.PurchasePopupListAfter_0.PURCHASE_AFTER_POPUP;
using Page = Matgo.Game.OutGame.Kit.Purchase.PurchaseBase.eBUY_PAGE;
using PResult = Matgo.Game.OutGame.Kit.Purchase.PurchaseBase.ePURCHASE_RESULT;

namespace Matgo.Tests.Game.Purchases;

/// <summary>What the portal-cash road asks the server, seen on the connection: the cash purchase, its pay-now form and the cash refresh after a top-up page.</summary>
[Collection(StartupCollection.Name)]
public sealed class QuilnCashRequestTests : StartupTest, CallBackPurchaseResult
{
    private readonly List<PResult> results = new();
    private readonly List<Action<string>> closers = new();
    private readonly PopupManager popups;

    public QuilnCashRequestTests()
    {
        UiTemplates.Install();
        PurchasePopupTemplates.Register();
        popups = PopupManager.Create();
        Edition(eSTORE_TYPE.QUILN_STORE);
        // No page is shown. The callbacks are kept in the order the pages were opened, so a test
        // closes a page by calling one with the text it wants.
        StandAloneWinManager.ModalPage = (_, _, _, _, closed) => closers.Add(closed);
        Connect();
    }

    void CallBackPurchaseResult.OnPurchaseResult(bool success, PResult result, PurchaseBase info) => results.Add(result);

    private PurchaseItemQuilnCash Item() =>
        new(this, Page.SHOP_ITEM, 3300, "801", "머니 10억", PurchaseBase.eCURRENCY.QUILNCASH, PurchaseBase.eTYPE.QUILNCASH, "", 0, 0, "", "money", "", PurchaseBase.eDETAIL_TYPE.NONE);

    /// <summary>
    /// The "#" ends the match right after the path, so a request whose path only begins with the
    /// same text is not counted.
    /// </summary>
    private ReqQuilnBusinessContents[] Sent(string path) =>
        Client.Sent.OfType<ReqQuilnBusinessContents>().Where(r => r.URL!.Contains("/api/xvkr/" + path + "#", StringComparison.Ordinal)).ToArray();

    private static JsonDictionary Body(ReqQuilnBusinessContents r) => Json.Deserialize(Encoding.UTF8.GetString(r.BusineesContentsMessage.RealValue!))!;

    /// <summary>
    /// The answer takes its URL from the last request sent on the path, so one must have been sent
    /// before; with none, the index into the empty array throws.
    /// </summary>
    private void Answer(string path, string body)
    {
        Client.Answer(new AnsQuilnBusinessContents { URL = Sent(path)[^1].URL, BusinessContentsMessage = Encoding.UTF8.GetBytes(body) });
        Frames(2);
    }

    [Fact]
    public void A_purchase_answer_without_its_outcome_fails_and_reports_it_and_a_pay_code_pays_now()
    {
        var kind = Item();
        PurchaseManager.Instance!.ReqPurchaseQuilnCash(kind);
        // The item carries its goods id as the text "801", and the body gives it as the number 801
        // with an amount of 1.
        Assert.Equal((801L, 1L), (Body(Sent(PurchaseManager.QuilnCashPath).Single()).GetLong("goods_id"), Body(Sent(PurchaseManager.QuilnCashPath).Single()).GetLong("amount")));
        // The result is 1 but the value holds no purchase outcome, and that counts as a failed
        // purchase, not as a bought one.
        Answer(PurchaseManager.QuilnCashPath, """{"result":1,"value":{}}""");
        var failed = popups.CheckExist(PurchasePopupListAfter_0.Folder + AFTER.PURCHASE_FAILED)!.GetComponent<BasePopup>()!;
        Assert.Equal("구매에 실패했습니다.", failed.paremeters[1]);
        // The receiver's list is checked after OK is pressed on the popup, and it must hold
        // exactly one result.
        failed.SendButtonClick(POPUP_BUTTON_TYPE.OK, failed);
        Assert.Equal([PResult.ERROR], results);

        // With both pay values set on the item, the same manager call goes to the pay-now path and
        // carries them in its body.
        var now = Item();
        (now.pay_cdl, now.pay_type) = ("P-1", "card");
        PurchaseManager.Instance!.ReqPurchaseQuilnCash(now);
        var body = Body(Sent(PurchaseManager.QuilnCashNowPath).Single());
        Assert.Equal(("P-1", "card"), (body.GetString("pay_cdl"), body.GetString("pay_type")));
        // Still only the request of the first purchase, so the second was not sent on both paths.
        Assert.Single(Sent(PurchaseManager.QuilnCashPath));
    }

    [Fact]
    public void A_top_up_and_buy_page_refreshes_the_cash_however_it_closes_and_the_pay_now_page_does_not()
    {
        var kind = Item();
        kind.quilnCashPayBuyCountUrl = "http://127.0.0.1:9/quilncash/buy?t=b";
        kind.quilnCashPayBuyNowCountUrl = "http://127.0.0.1:9/quilncash/paynow?t=n";
        QuilnCashManager.Instance.OpenQuilnCashItemModal(kind, QuilnCashManager_0.QUILNCASH_URL_TYPE.QUILNCASH_CHARGEANDBUY);
        Frames(3);
        closers.Single()("cancelCharge");
        Frames(2);
        Assert.Single(Sent("quilncash/info"));

        QuilnCashManager.Instance.OpenQuilnCashItemModal(Item(), QuilnCashManager_0.QUILNCASH_URL_TYPE.QUILNCASH_NOWBUY);
        Frames(3);
        closers[^1]("cancelCharge");
        Frames(2);
        Assert.Equal(2, closers.Count);
        // The count covers the whole test: the one cash read belongs to the first page, so closing
        // the pay-now page asked for nothing.
        Assert.Single(Sent("quilncash/info"));
    }

    [Fact]
    public void A_top_up_page_the_game_closes_on_its_way_to_the_intro_tells_no_receiver_and_lets_the_back_key_go()
    {
        QuilnCashManager.Instance.OpenQuilnCashItemModal(Item(), QuilnCashManager_0.QUILNCASH_URL_TYPE.QUILNCASH_CHARGEANDBUY);
        Frames(3);
        Assert.True(GameData.gameInfo.isWebViewOpen);

        // This text marks a close by the game itself. Unlike cancelCharge it starts no cash read,
        // but the open flag must still be cleared.
        closers.Single()(StandAloneWinManager.ClosedByGame);
        Frames(2);

        Assert.False(GameData.gameInfo.isWebViewOpen);
        Assert.Empty(Sent("quilncash/info"));
        Assert.Equal(pConst.Move.IntroAutoLogin, QRVHandle_0.currentScene);
    }

    [Fact]
    public void A_cash_read_answered_after_a_purchase_that_set_the_cash_keeps_the_purchase_amount()
    {
        static string Info(long total) => "{\"result\":1,\"value\":{\"quiln_cash_info\":{\"amt_total\":" + total + ",\"amt_manual\":" + total + "}}}";
        // The plain case comes first: with no purchase in between, the read replaces 1700 with
        // 33000, which shows that such an answer is normally applied.
        GameData.assetInfo.Apply(new AssetFields { quilnCash = 1700 });
        QuilnCashManager.Instance.RefreshCash();
        Answer("quilncash/info", Info(33000));
        Assert.Equal(33000, GameData.assetInfo.quilnCash);

        // The read was asked before the purchase, read the topped-up amount, and came back after it.
        QuilnCashManager.Instance.RefreshCash();
        // The purchase sets the cash to 0 while the read is still unanswered. The late 33000 must
        // be dropped, or cash already spent would show again.
        PurchaseManager.Instance!.UpdateAssetInfo(null, Json.Deserialize("""{"amt_total":0,"amt_manual":0}"""));
        Answer("quilncash/info", Info(33000));
        Assert.Equal((0L, 0L), (GameData.assetInfo.quilnCash, GameData.assetInfo.quilnCashManual));
    }
}
