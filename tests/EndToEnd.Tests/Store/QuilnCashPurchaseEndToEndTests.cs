using Matgo.Core;
using Matgo.Game;
using Matgo.Tests.EndToEnd.Startup;
using Matgo.Tests.Support;
using Xunit;
using Page = Matgo.Game.OutGame.Kit.Purchase.PurchaseBase.eBUY_PAGE;
using PResult = Matgo.Game.OutGame.Kit.Purchase.PurchaseBase.ePURCHASE_RESULT;

namespace Matgo.Tests.EndToEnd.Purchases;

/// <summary>
/// Goods bought with portal cash on the PC edition, from the running program against an embedded
/// LocalServer: with the cash held, after topping up the shortfall, paid now on the portal's page, a
/// month and a subscription of a class, and over the month's limit. Each ends in one result; the
/// database, the client and the screen agree.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class QuilnCashPurchaseEndToEndTests : IDisposable
{
    private const string Device = "e2e-quilncash-buy";
    private readonly BootedProgram _program = new("quilncash-buy");
    private readonly PurchaseResults _results = new();

    public void Dispose() => _program.Dispose();

    private long Gsn => _program.GsnOf(Device);

    private void Boot(string assets) =>
        _program.BootToLobby(new ProgramStart { Device = Device }, $$"""{"accounts":[{"gsn":{{Gsn}},"money":1000,{{assets}}}]}""");

    private T Scalar<T>(string sql) => _program.Stored<T>(sql, Gsn);

    private long Cash => Scalar<long>("SELECT quiln_cash_total FROM account_assets WHERE gsn = $gsn");
    private long Dia => Scalar<long>("SELECT dia_cnt FROM account_assets WHERE gsn = $gsn");
    private long Money => Scalar<long>("SELECT money FROM room_accounts WHERE gsn = $gsn");

    private static StoreGoodsInfo Goods(int id, string name, int price, string effCode, bool autoPayment = false) => new()
    {
        goodsID = id, goodsName = name, price = price, priceType = "C", effCode = effCode, autoPaymentGoods = autoPayment,
        classType = StoreGoodsInfoUtil.GetClassTypeByEffCode(effCode), classMoney = long.MaxValue,
    };

    private PurchaseBase Buy(StoreGoodsInfo goods, Page page = Page.SHOP_ITEM) => PurchaseFacade.ReqPurchase(_results, goods, page, false);

    private void OnPage(string heading, string button)
    {
        _program.FramesUntil(() => _program.ModalPages.Shown != null && _program.Shows(heading), heading);
        _program.TapWhenShown(button);
    }

    private void Done(string text = "확인")
    {
        _program.FramesUntil(() => _program.Shows(text) && !Loading_0.IsLoading(), "the purchase's end");
        _program.TapWhenShown(text);
    }

    [Fact]
    public void Cash_goods_are_bought_with_the_cash_held_or_after_topping_up_what_it_lacks()
    {
        Boot("\"quiln_cash_total\":5000,\"quiln_cash_manual\":5000");
        Buy(Goods(801, "머니 10억", 3300, "money"));
        _program.TapWhenShown("구매");
        _program.UntilShown("구매가 완료되었습니다.");
        Done();
        Assert.Equal([PResult.SUCCESS], _results.Results);
        Assert.Equal((1700L, 1_000_001_000L), (Cash, Money));
        Assert.Equal(1700L, GameData.assetInfo.quilnCash);

        // 33,000원 with 1,700원 held: the offer shows what is held and missing; top up and buy.
        Buy(Goods(802, "다이아 300개", 33000, "dia"));
        _program.UntilShown("31,300원");
        Assert.True(_program.Shows("1,700원") && _program.Shows("33,000원") && _program.Shows("바로 결제"), string.Join(" | ", _program.Texts));
        _program.TapWhenShown("충전 후 구매");
        OnPage("퀼른캐시 충전 후 구매", "충전 후 구매");
        _program.UntilShown("구매가 완료되었습니다.");
        Done();
        Assert.Equal([PResult.SUCCESS, PResult.SUCCESS], _results.Results);
        Assert.Equal((0L, 300L), (Cash, Dia));
        Assert.Equal(0L, GameData.assetInfo.quilnCash);
        Assert.Equal(2L, Scalar<long>("SELECT count(*) FROM quiln_cash_ledger WHERE gsn = $gsn AND kind = 'payment'"));
        Assert.DoesNotContain(_program.Log, l => l.Contains("not built yet", StringComparison.Ordinal));
    }

    [Fact]
    public void A_month_of_a_class_paid_now_is_granted_once_and_a_subscription_starts_after_its_page()
    {
        Boot("\"quiln_cash_total\":1000,\"quiln_cash_manual\":1000");
        var month = (PurchaseQuilnCash)Buy(Goods(803, "실버클래스 30일", 11000, "silverclass"), Page.SHOP_MAIN);
        _program.TapWhenShown("구매");
        // Too little cash for 11,000원 but some held: the offer may pay the whole price now.
        _program.TapWhenShown("바로 결제");
        OnPage("퀼른캐시 바로 결제", "결제하기");
        _program.UntilShown("구매 완료");
        Done();
        Assert.Equal([PResult.SUCCESS], _results.Results);
        Assert.Equal((1000L, 10_001_000L), (Cash, Money));
        Assert.Equal((Definition.UserInfo.eCLASS_TYPE.SILVER_CLASS, 30), (GameData.userInfo.classType, GameData.userInfo.classRemainDate));
        Assert.Equal("granted", Scalar<string>("SELECT group_concat(state) FROM quiln_pay_now WHERE gsn = $gsn"));
        Assert.NotEqual("", month.pay_cdl);

        // The same pay code again: the server answers as the first time and grants nothing.
        PurchaseManager.Instance!.ReqPurchaseQuilnCash(month);
        Done();
        Assert.Equal((1000L, 10_001_000L), (Cash, Money));
        Assert.Equal([PResult.SUCCESS], _results.Results);

        // A subscription: a guest is asked to become a member first; a member agrees, pays on its page, and the server starts it once.
        var royale = Goods(804, "로얄클래스 정기결제", 99000, "royaleclass", autoPayment: true);
        Buy(royale, Page.SHOP_MAIN);
        _program.TapWhenShown("정기결제 약관에 동의합니다.");
        _program.TapWhenShown("구독하기");
        _program.UntilShown("정회원만 구매할 수 있는 상품입니다.");
        _program.TapWhenShown("취소");
        GameData.userInfo.isAnonymous = false;
        Buy(royale, Page.SHOP_MAIN);
        _program.TapWhenShown("정기결제 약관에 동의합니다.");
        _program.TapWhenShown("구독하기");
        OnPage("퀼른캐시 바로 결제", "결제하기");
        _program.UntilShown("정기결제 완료");
        Done();
        Assert.Equal([PResult.SUCCESS, PResult.SUCCESS], _results.Results);
        Assert.Equal("granted,running", Scalar<string>("SELECT group_concat(state) FROM (SELECT state FROM quiln_pay_now WHERE gsn = $gsn ORDER BY state)"));
        Assert.Equal(110_001_000L, Money);
        Assert.Equal((Definition.UserInfo.eCLASS_TYPE.ROYALE_CLASS, true, "Y"), (GameData.userInfo.classType, GameData.userInfo.isAutoPayment, GameData.userInfo.pcAutopayStatus));

        // The next lobby visit reads the running subscription from the server.
        (GameData.userInfo.isAutoPayment, GameData.userInfo.pcAutopayStatus) = (false, "");
        var lobby = MobChannelScene.Instance;
        QRVHandle.ChangeScene(pConst.Move.Channel, true);
        _program.FramesUntil(() => MobChannelScene.Instance is { } s && !ReferenceEquals(s, lobby) && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish) && !Loading_0.IsLoading(), "the lobby again");
        Assert.Equal((Definition.UserInfo.eCLASS_TYPE.ROYALE_CLASS, true, "Y", "로얄클래스"),
            (GameData.userInfo.classType, GameData.userInfo.isAutoPayment, GameData.userInfo.pcAutopayStatus, GameData.userInfo.autoPaymentClassName));
    }

    [Fact]
    public void Over_the_months_limit_the_purchase_fails_with_the_limit_left_and_takes_no_cash()
    {
        Boot("\"quiln_cash_total\":50000,\"quiln_cash_manual\":50000,\"quiln_cash_monthly_limit\":5000,\"quiln_cash_self_care\":false");
        Buy(Goods(801, "머니 10억", 3300, "money"));
        _program.TapWhenShown("구매");
        Done();
        // 1,700원 left this month: the page answer already says so.
        Buy(Goods(801, "머니 10억", 3300, "money"));
        _program.TapWhenShown("구매");
        _program.FramesUntil(() => _program.Texts.Any(t => t.Contains("(잔여한도: 1,700원 남음)", StringComparison.Ordinal)), "the limit left");
        Done();
        // And the server refuses it on its own ("-98") when asked without the page answer.
        var kind = (PurchaseQuilnCash)Buy(Goods(801, "머니 10억", 3300, "money"));
        _program.TapWhenShown("취소");
        PurchaseManager.Instance!.ReqPurchaseQuilnCash(kind);
        _program.FramesUntil(() => _program.Texts.Any(t => t.Contains("(잔여한도: 1,700원 남음)", StringComparison.Ordinal)), "the server's limit left");
        Done();
        Assert.Equal([PResult.SUCCESS, PResult.ERROR, PResult.CANCEL_USER], _results.Results);
        Assert.Equal(46700L, Cash);
    }
}
