/*
 * Walks one logged-in account through four purchases in a row, tapping buttons by their labels and
 * saving a picture at the popups of interest. The steps depend on each other: the dia bought in
 * the second purchase sets the balance that the last one falls short of. Each step waits for its
 * popup to appear, and where one is closed, for it to go, before the next request is made. One
 * PurchaseResults object receives the outcomes of all four, and their order is checked at the end.
 */
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.Game.Portal;
using Matgo.Tests.Support;
using Xunit;
using BEFORE = Matgo.Game.OutGame.Kit.Purchase.PurchasePopupListBefore_0.PURCHASE_BEFORE_POPUP;

namespace Matgo.Tests.Visual.Purchases;

/// <summary>
/// The purchase popups drawn in a real window over the lobby, against an embedded LocalServer: the
/// store's payment dialog, the dia complete popup, a refused purchase, the regular-purchase popup and
/// the dia shortage, under artifacts/visual.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PurchaseScreenshotTests(SharedWindow shared) : IDisposable
{
    private const string Device = "visual-purchase";
    private BootedProgram? _program;
    private RaylibWindow? _window;

    public void Dispose() => _program?.Dispose();

    private BootedProgram Program => _program!;

    /// <summary>
    /// After the condition holds, further frames run to let the popup settle before it is tapped or
    /// pictured.
    /// </summary>
    private void Until(Func<bool> condition, string what, int settle = 12) => Program.FramesSettled(condition, what, settle);

    private void Shot(string name) => _window!.SaveScreenshot(Pictures.ArtifactPath("purchase-" + name + ".png"));

    [VisualFact]
    public void The_payment_dialog_the_complete_popup_a_failure_the_regular_purchase_and_the_dia_shortage_are_drawn()
    {
        _window = shared.Window;
        _program = WindowScreen.Program(_window, "visual-purchase");
        // Seeded before Boot, and for the same device that logs in, so the login finds 30 dia. In
        // this raw string doubled braces insert a value and single braces are plain JSON.
        Program.Server.Seed($$"""{"accounts":[{"gsn":{{Program.GsnOf(Device)}},"dia_cnt":30,"money":5000000}]}""");
        Program.Boot(new ProgramStart { Store = "GOOGLE_PLAY", Device = Device });
        Until(() => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish), "the lobby", 20);
        GameData.userInfo.isAnonymous = false;
        var results = new PurchaseResults();

        // The price of 10 is within the 30 dia held, so no shortage popup comes up; the request is
        // confirmed and then refused, which gives the first result, ERROR.
        PurchaseFacade.ReqPurchase(results, new StoreGoodsInfo { goodsID = 102, priceType = "D", price = 10, goodsName = "머니 3억" }, PurchaseBase.eBUY_PAGE.SHOP_ITEM, false);
        Until(() => Program.Shows("구매"), "the confirmation");
        Program.Tap("구매");
        Until(() => Program.Shows("구매에 실패했습니다."), "the failure");
        Shot("failed");
        Program.Tap("확인");
        // Waiting for the text to go keeps the old popup from being taken for the answer to the
        // next request.
        Until(() => !Program.Shows("구매에 실패했습니다."), "the failure closed");

        PurchaseFacade.ReqPurchase(results, new StoreGoodsInfo { priceType = "M", receiverType = "M", storeGoodsID = "dia_100", goodsName = "다이아 100개", categoryName = "다이아" },
            PurchaseBase.eBUY_PAGE.SHOP_DIA, false);
        Until(() => Program.Shows(StorePaymentDialog.PayLabel), "the payment dialog");
        // The goods passed in carry no price, so the amount on the dialog has to come from
        // elsewhere than this test's object.
        Assert.Contains("11,000원", Program.Texts);
        Shot("payment-dialog");
        Program.Tap(StorePaymentDialog.PayLabel);
        Until(() => Program.Shows("구매가 완료되었습니다."), "the dia complete popup");
        Assert.Contains("다이아 100개", Program.Texts);
        // 30 seeded and 100 bought make 130, the balance shown after the purchase.
        Assert.Contains("130", Program.Texts);
        Shot("dia-complete");
        Program.Tap("확인");
        Until(() => !Program.Shows("구매가 완료되었습니다."), "the popup closed");

        // The store's class tab holds the month goods the regular one is compared with.
        StoreShared.Instance.selectedTabIdx = 1;
        // The outer key 1 matches the selected tab set above, and the month goods shares its
        // effCode, goldclass, with the regular goods requested next.
        StoreShared.Instance.goodsInfo[1] = new() { [0] = new() { [1] = new StoreGoodsInfo { effCode = "goldclass", price = 330 } } };
        PurchaseFacade.ReqPurchase(results, StoreShared.Instance, new StoreGoodsInfo { effCode = "goldclass", classType = eCLASS_TYPE.kGold, storeGoodsID = "sub_goldclass",
            goodsName = "골드클래스 정기결제", price = 33000, autoPaymentGoods = true }, PurchaseBase.eBUY_PAGE.SHOP_MAIN, false);
        Until(() => Program.Shows(RegularPurchasePopup_0.ClassNote), "the regular-purchase popup");
        Shot("regular");
        // Cancelling here is what adds CANCEL_USER to the results.
        Program.Tap("취소");
        Until(() => !Program.Shows(RegularPurchasePopup_0.ClassNote), "the regular-purchase popup closed");

        PurchaseFacade.ReqPurchase(results, new StoreGoodsInfo { goodsID = 102, priceType = "D", price = 200, goodsName = "머니 6억" }, PurchaseBase.eBUY_PAGE.SHOP_ITEM, false);
        Until(() => Program.Shows("구매"), "the confirmation");
        // The shortage shows up only after the confirmation is accepted, so the charge popup is
        // waited for after this tap.
        Program.Tap("구매");
        // 130 held, 200 needed: the charge popup lists the server's dia goods that cover the 70 short.
        Until(() => Program.Shows("개가 추가로 필요합니다.") && Program.Shows("11,000원") && Program.Shows("55,000원"), "the dia charge popup");
        Assert.Contains("70", Program.Texts);
        Shot("dia-charge");
        // The exact list also proves that the last request, left open on its charge popup, has
        // reported nothing yet.
        Assert.Equal([PurchaseBase.ePURCHASE_RESULT.ERROR, PurchaseBase.ePURCHASE_RESULT.SUCCESS, PurchaseBase.ePURCHASE_RESULT.CANCEL_USER], results.Results);
    }
}
