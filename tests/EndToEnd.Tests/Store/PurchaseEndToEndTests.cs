/*
 * Buys goods in the running program by tapping its popups, then compares three views: the results
 * reported to the recorder, the client's own data and the rows in the server's database. Boot
 * seeds the account and goes on to the lobby; Buy starts a purchase as a shop page would, while
 * payments seeded beforehand are offered at the lobby's end. A real-money payment moves through
 * the states paid, granted and finished, and the last of these arrives after the result is on
 * screen, so it is waited for separately.
 */
using Matgo.Core;
using Matgo.Game;
using Matgo.Game.Portal;
using Matgo.Tests.EndToEnd.Startup;
using Matgo.Tests.Support;
using Xunit;
using PResult = Matgo.Game.OutGame.Kit.Purchase.PurchaseBase.ePURCHASE_RESULT;

namespace Matgo.Tests.EndToEnd.Purchases;

/// <summary>
/// Purchases from the running program against an embedded LocalServer: dia goods through "buy/goods",
/// real money through the stand-in store's payment dialog and "buy/im_goods", and the unfinished
/// payments the lobby grants at its end; each ends in one result, and the database agrees.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class PurchaseEndToEndTests : IDisposable
{
    /// <summary>
    /// Names the account: Gsn is looked up from it for seeds and queries, and the program starts
    /// with it. A restart with the same device therefore comes back to the same account and its
    /// payments.
    /// </summary>
    private const string Device = "e2e-purchase";
    private readonly BootedProgram _program = new("purchase");
    private readonly PurchaseResults _results = new();

    public void Dispose() => _program.Dispose();

    private long Gsn => _program.GsnOf(Device);

    /// <summary>
    /// The argument is a run of JSON members without braces, set after the account's number.
    /// Boot("\"dia_cnt\":5") seeds {"accounts":[{"gsn":N,"dia_cnt":5}]}, with N the value of Gsn.
    /// </summary>
    private void Boot(string assets) =>
        _program.BootToLobby(new ProgramStart { Store = "GOOGLE_PLAY", Device = Device }, $$"""{"accounts":[{"gsn":{{Gsn}},{{assets}}}]}""");

    /// <summary>
    /// Reads one value straight from the server's database, with the account's number handed over
    /// for $gsn in the query.
    /// </summary>
    private T Scalar<T>(string sql) => _program.Stored<T>(sql, Gsn);

    private long Dia => Scalar<long>("SELECT dia_cnt FROM account_assets WHERE gsn = $gsn");
    private long Money => Scalar<long>("SELECT money FROM room_accounts WHERE gsn = $gsn");

    private void Buy(StoreGoodsInfo goods, PurchaseBase.eBUY_PAGE page) => PurchaseFacade.ReqPurchase(_results, goods, page, false);

    [Fact]
    public void Dia_goods_are_paid_with_the_dia_the_server_holds_and_a_price_the_client_got_wrong_is_refused()
    {
        Boot("\"money\":1000,\"dia_cnt\":130");
        Buy(new StoreGoodsInfo { goodsID = 101, priceType = "D", price = 50, goodsName = "머니 1억" }, PurchaseBase.eBUY_PAGE.SHOP_ITEM);
        _program.TapWhenShown("구매");
        _program.TapWhenShown("확인");
        Assert.Equal([(true, PResult.SUCCESS)], _results.List);
        // 130 dia less the price of 50 leaves 80, and 1,000 money plus the 100,000,000 of the
        // goods gives 100,001,000.
        Assert.Equal((80L, 100_001_000L), (Dia, Money));
        Assert.Equal(80L, GameData.assetInfo.diaCnt);

        // The record says 10 dia, the catalogue 100 a piece: the server refuses and nothing changes.
        Buy(new StoreGoodsInfo { goodsID = 102, priceType = "D", price = 10, goodsName = "머니 3억" }, PurchaseBase.eBUY_PAGE.SHOP_ITEM);
        // A price of 10 is within the 80 dia held, so no shortage popup steps in and the request
        // gets as far as the server.
        _program.TapWhenShown("구매");
        _program.UntilShown("구매에 실패했습니다.");
        _program.TapWhenShown("확인");
        Assert.Equal([(true, PResult.SUCCESS), (false, PResult.ERROR)], _results.List);
        Assert.Equal((80L, 100_001_000L), (Dia, Money));
    }

    [Fact]
    public void Real_money_dia_is_paid_in_the_payment_dialog_granted_once_and_finished_and_a_cancel_reports_a_cancel()
    {
        Boot("\"dia_cnt\":5");
        var dia = new StoreGoodsInfo { priceType = "M", receiverType = "M", storeGoodsID = "dia_100", goodsName = "다이아 100개", price = 11000, categoryName = "다이아" };
        Buy(dia, PurchaseBase.eBUY_PAGE.SHOP_MAIN);
        _program.UntilShown("11,000원");
        _program.TapWhenShown(StorePaymentDialog.PayLabel);
        _program.UntilShown("구매가 완료되었습니다.");
        Assert.True(_program.Shows("다이아 100개"));
        _program.TapWhenShown("확인");
        Assert.Equal([(true, PResult.SUCCESS)], _results.List);
        // The 5 seeded dia plus the 100 of dia_100.
        Assert.Equal(105L, Dia);
        // The grant reaches the screen: the phone lobby's dia slot shows the stored count.
        _program.FramesUntil(() => _program.Shows("105"), "the lobby's dia slot showing 105");
        // group_concat joins the states of the account's payments, so the bare word also proves
        // that there is one payment; a second would read "finished,finished".
        _program.FramesUntil(() => Scalar<string>("SELECT group_concat(state) FROM payments WHERE gsn = $gsn") == "finished", "the payment finished");

        Buy(dia, PurchaseBase.eBUY_PAGE.SHOP_MAIN);
        _program.TapWhenShown(StorePaymentDialog.CancelLabel);
        _program.UntilShown("결제를 취소했습니다.");
        _program.TapWhenShown("확인");
        // The list keeps growing over the test, so comparing it whole also shows that neither
        // purchase reported twice.
        Assert.Equal([(true, PResult.SUCCESS), (false, PResult.CANCEL_USER)], _results.List);
        Assert.Equal(105L, Dia);
    }

    [Fact]
    public void Unfinished_payments_seeded_for_the_member_are_granted_at_the_lobbys_end_one_after_another()
    {
        // Seeded before Boot, because the lobby looks for unfinished payments as it finishes
        // loading.
        _program.Server.Seed($$"""{"payments":[{"gsn":{{Gsn}},"product":"dia_100"},{"gsn":{{Gsn}},"product":"dia_100"},{"gsn":{{Gsn}},"product":"dia_550"}]}""");
        Boot("\"dia_cnt\":0");
        var lobby = MobChannelScene.Instance;
        _program.TapWhenShown("지급받기");
        // Running balances from zero: 100, then 100 more, then 550, which makes 750. Entry i is
        // the balance after grant i + 1.
        long[] diaAfter = [100, 200, 750];
        for (var i = 0; i < 3; i++)
        {
            var granted = i + 1L;
            // The balance tells this grant's popup from the last one's, which still closes while the
            // next grant's answer is awaited (frames then take no time).
            _program.FramesUntil(() => Scalar<long>("SELECT count(*) FROM payments WHERE gsn = $gsn AND state <> 'paid'") == granted
                && GameData.assetInfo.diaCnt == diaAfter[i] && _program.Shows("구매가 완료되었습니다."), "grant " + granted);
            // The lobby must not reload between grants; a new instance here would mean the series
            // was broken off and started again.
            Assert.Same(lobby, MobChannelScene.Instance);
            _program.TapWhenShown("확인");
        }
        // A reloaded lobby is known by being another instance than the one kept above, and it is
        // ready once its status list holds kUiFinish.
        _program.FramesUntil(() => MobChannelScene.Instance is { } s && !ReferenceEquals(s, lobby) && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish), "the lobby again");
        Assert.Equal(750L, Dia);
        // The portal hears each finish on its own, after the grant's answer.
        _program.FramesUntil(() => Scalar<string>("SELECT group_concat(state) FROM payments WHERE gsn = $gsn") == "finished,finished,finished", "all finished");
        Assert.False(_program.Shows("지급받기"));
    }

    /// <summary>
    /// group_concat gives null when the account has no payment yet, which becomes an empty string
    /// so that polling can compare it.
    /// </summary>
    private string States => Scalar<string>("SELECT group_concat(state) FROM payments WHERE gsn = $gsn") ?? "";

    /// <summary>
    /// Accepts the lobby's offer of a single payment, confirms the popup with the given text and
    /// waits for the lobby to reload. The old lobby is kept before the first tap, since the reload
    /// is recognised by comparing instances. It serves successful, failed and already granted
    /// payments alike.
    /// </summary>
    private void GrantAtTheLobbysEnd(string popupText)
    {
        var lobby = MobChannelScene.Instance;
        _program.TapWhenShown("지급받기");
        _program.UntilShown(popupText);
        _program.TapWhenShown("확인");
        _program.FramesUntil(() => MobChannelScene.Instance is { } s && !ReferenceEquals(s, lobby) && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish), "the lobby again");
    }

    [Fact]
    public void A_payment_made_just_before_the_program_ended_is_granted_once_after_the_restart()
    {
        Boot("\"dia_cnt\":0");
        Buy(new StoreGoodsInfo { priceType = "M", receiverType = "M", storeGoodsID = "dia_100", goodsName = "다이아 100개", price = 11000 }, PurchaseBase.eBUY_PAGE.SHOP_DIA);
        _program.UntilShown(StorePaymentDialog.PayLabel);
        _program.Settle();
        // The wait that follows polls the database without running frames. Waiting with
        // FramesUntil would let the store's answer into the game, and the payment could be granted
        // before the restart.
        _program.Tap(StorePaymentDialog.PayLabel);
        // Paid at the store, and the program ends before its answer reaches the game.
        Assert.True(SpinWait.SpinUntil(() => States == "paid", TimeSpan.FromSeconds(20)), "the payment was not paid: " + States + " / " + string.Join(",", _program.Sdk.CallLog) + " / " + string.Join("|", _program.Texts) + " / " + _program.ServerTail());
        _program.Restart(new ProgramStart { Store = "GOOGLE_PLAY", Device = Device });
        _program.FramesUntil(() => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish), "the lobby");
        _program.Settle();
        GrantAtTheLobbysEnd("구매가 완료되었습니다.");
        Assert.Equal(100L, Dia);
        _program.FramesUntil(() => States == "finished", "the payment finished");
        // The purchase begun before the restart never reported, and the grant made by the lobby
        // does not go through its callback.
        Assert.Empty(_results.List);
    }

    /// <summary>
    /// Run for a dia product and for a class product, with the payment seeded as already granted.
    /// </summary>
    [Theory]
    [InlineData("dia_100")]
    [InlineData("sub_goldclass")]
    public void A_payment_the_server_granted_without_its_answer_arriving_is_finished_without_a_second_grant(string product)
    {
        _program.Server.Seed($$"""{"payments":[{"gsn":{{Gsn}},"product":"{{product}}","state":"granted"}]}""");
        Boot("\"dia_cnt\":100,\"money\":1000");
        GrantAtTheLobbysEnd("이미 지급되었습니다.");
        _program.FramesUntil(() => States == "finished", "the payment finished");
        // Both balances are still the ones seeded at boot, so the payment was finished without
        // adding anything.
        Assert.Equal((100L, 1000L), (Dia, Money));
    }

    [Fact]
    public void A_grant_that_fails_twice_keeps_its_payment_listed_and_a_later_lobby_grants_it()
    {
        _program.Server.Seed($$"""{"payments":[{"gsn":{{Gsn}},"product":"dia_100"}]}""");
        _program.Server.RefuseGrants = true;
        Boot("\"dia_cnt\":0");
        // Every failed round ends in a reloaded lobby, which offers the payment again; that is how
        // the second round and the successful one after the loop find the button.
        for (var i = 0; i < 2; i++)
        {
            GrantAtTheLobbysEnd("결제한 상품이 아직 지급되지 않았습니다.");
            Assert.True(QNHandle.HasIncomplete(), "the payment is still listed after failure " + (i + 1));
        }
        _program.Server.RefuseGrants = false;
        GrantAtTheLobbysEnd("구매가 완료되었습니다.");
        Assert.Equal(100L, Dia);
        _program.FramesUntil(() => States == "finished", "the payment finished");
    }

    [Fact]
    public void A_payment_refused_for_an_unused_earlier_one_says_so_and_grants_the_earlier_one_first()
    {
        _program.Server.Seed($$"""{"payments":[{"gsn":{{Gsn}},"product":"dia_100"}]}""");
        Boot("\"dia_cnt\":0");
        // The lobby offers the earlier payment; the player buys again instead.
        _program.TapWhenShown("나중에");
        Buy(new StoreGoodsInfo { priceType = "M", receiverType = "M", storeGoodsID = "dia_100", goodsName = "다이아 100개" }, PurchaseBase.eBUY_PAGE.SHOP_DIA);
        _program.UntilShown("재지급 안내");
        _program.TapWhenShown("확인");
        // The refused purchase reports its own result before the earlier payment is granted, and
        // that grant adds no second entry.
        Assert.Equal([(false, PResult.ERROR_PAY_ITEM_NOT_CONSUME)], _results.List);
        _program.UntilShown("구매가 완료되었습니다.");
        _program.TapWhenShown("확인");
        // One grant of 100: a balance of 200 would mean that the refused purchase had been granted
        // as well.
        Assert.Equal(100L, Dia);
        _program.FramesUntil(() => States == "finished", "the earlier payment finished");
    }

    [Fact]
    public void A_regular_class_is_agreed_to_paid_and_granted_as_the_class_with_its_first_money()
    {
        Boot("\"money\":1000");
        GameData.userInfo.isAnonymous = false;
        Buy(new StoreGoodsInfo { effCode = "goldclass", classType = eCLASS_TYPE.kGold, storeGoodsID = "sub_goldclass", goodsName = "골드클래스 정기결제",
            price = 33000, autoPaymentGoods = true, classMoney = 1_000_000_000_000 }, PurchaseBase.eBUY_PAGE.SHOP_MAIN);
        _program.TapWhenShown("정기결제 약관에 동의합니다.");
        _program.TapWhenShown("구독하기");
        _program.UntilShown("33,000원");
        _program.TapWhenShown(StorePaymentDialog.PayLabel);
        _program.UntilShown("정기결제 완료");
        Assert.Equal(("골드클래스", true), (GameData.userInfo.className, GameData.userInfo.isAutoPayment));
        _program.TapWhenShown("확인");
        Assert.Equal([(true, PResult.SUCCESS)], _results.List);
        // The 1,000 seeded plus 30,000,000. The record's classMoney is 1,000,000,000,000, so the
        // amount granted is not taken from what the client passed in.
        Assert.Equal(30_001_000L, Money);
        Assert.Contains("goldclass", Scalar<string>("SELECT effects FROM account_assets WHERE gsn = $gsn"));
        _program.FramesUntil(() => States == "finished", "the payment finished");
    }
}
