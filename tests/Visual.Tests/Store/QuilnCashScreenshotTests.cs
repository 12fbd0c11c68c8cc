/*
 * Covers the PC edition's two ways to pay with portal cash: topping up from the lobby, and buying
 * goods that cost more than the balance. Each test boots its own program on the shared window,
 * waits for the lobby, then taps labels and waits for what they bring up. The payment pages are
 * followed through Program.ModalPages, whose Shown is null while no page is open, and the popups
 * through the texts on screen.
 */
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.Visual.Purchases;

/// <summary>
/// The PC edition's portal cash under artifacts/visual: the top-up page in its modal window over the
/// lobby and its completion; a goods the player cannot afford, its charge-and-purchase popup and the pay-now page.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class QuilnCashScreenshotTests(SharedWindow shared) : IDisposable
{
    private BootedProgram? _program;
    private RaylibWindow? _window;

    public void Dispose() => _program?.Dispose();

    private BootedProgram Program => _program!;

    private void Until(Func<bool> condition, string what, int settle = 12) => Program.FramesSettled(condition, what, settle);

    private void Shot(string name) => _window!.SaveScreenshot(Pictures.ArtifactPath("quilncash-" + name + ".png"));

    [VisualFact]
    public void The_top_up_page_over_the_pc_lobby_and_its_completion_are_drawn()
    {
        _window = shared.Window;
        _program = WindowScreen.Program(_window, "visual-quilncash");
        Program.Boot();
        Until(() => BootedProgram.LobbyReady(), "the lobby", 20);

        Program.Tap("캐시 충전");
        Until(() => Program.ModalPages.Shown != null, "the top-up page");
        Program.Tap("30,000원");
        // With no page shown the comparison with null is false, so the wait simply goes on. Only 4
        // settling frames are asked for here, not the usual 12.
        Until(() => Program.ModalPages.Shown?.PickedAmount == 30_000, "the picked amount", 4);
        Shot("top-up-page");
        Program.Tap("충전하기");
        // The completion text alone is not enough: the loading overlay could still cover the
        // picture.
        Until(() => Program.Shows("구매 완료") && !Loading_0.IsLoading(), "the completion");
        Assert.Contains("30,000원", Program.Texts);
        Shot("top-up-complete");
    }

    [VisualFact]
    public void The_charge_and_purchase_popup_and_the_pay_now_page_are_drawn_over_the_pc_lobby()
    {
        _window = shared.Window;
        _program = WindowScreen.Program(_window, "visual-quilncash-buy");
        // The seeded balance is 1,700, all of it manual cash, and it must be in place before Boot
        // logs the account in.
        Program.Server.Seed($$"""{"accounts":[{"gsn":{{Program.GsnOf()}},"quiln_cash_total":1700,"quiln_cash_manual":1700}]}""");
        Program.Boot();
        Until(() => BootedProgram.LobbyReady(), "the lobby", 20);

        // No receiver is given for the result, so this purchase is judged by the screen alone.
        PurchaseFacade.ReqPurchase(null, new StoreGoodsInfo { goodsID = 802, goodsName = "다이아 300개", price = 33000, priceType = "C", effCode = "dia" },
            PurchaseBase.eBUY_PAGE.SHOP_ITEM, false);
        // The popup asks for the missing part only: 33,000 less the 1,700 held is 31,300.
        Until(() => Program.Shows("31,300원") && !Loading_0.IsLoading(), "the charge-and-purchase popup");
        Shot("charge-and-purchase-popup");
        Program.Tap("바로 결제");
        // The page object can exist before its button is drawn, so both are waited for.
        Until(() => Program.ModalPages.Shown != null && Program.Shows("결제하기"), "the pay-now page");
        Shot("pay-now-page");
    }
}
