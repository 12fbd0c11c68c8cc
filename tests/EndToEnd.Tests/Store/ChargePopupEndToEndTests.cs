using Matgo.Core;
using Matgo.Game;
using Matgo.Game.Portal;
using Matgo.Tests.EndToEnd.Startup;
using Matgo.Tests.Support;
using Xunit;
using BEFORE = Matgo.Game.OutGame.Kit.Purchase.PurchasePopupListBefore_0.PURCHASE_BEFORE_POPUP;
using PResult = Matgo.Game.OutGame.Kit.Purchase.PurchaseBase.ePURCHASE_RESULT;

namespace Matgo.Tests.EndToEnd.Purchases;

/// <summary>
/// The charge popups and the lobby's special offer in the running program against an embedded LocalServer:
/// what they list comes from the server, what they buy is granted there, and each purchase reports once.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class ChargePopupEndToEndTests : IDisposable
{
    private const string Device = "e2e-charge";
    private readonly BootedProgram _program = new("charge");
    private readonly PurchaseResults _results = new();

    public void Dispose() => _program.Dispose();

    private long Gsn => _program.GsnOf(Device);

    private void Boot(string assets) =>
        _program.BootToLobby(new ProgramStart { Store = "GOOGLE_PLAY", Device = Device }, $$"""{"accounts":[{"gsn":{{Gsn}},{{assets}}}]}""");

    private long Scalar(string sql) => _program.Stored<long>(sql, Gsn);

    private (long Dia, long Money) Held => (Scalar("SELECT dia_cnt FROM account_assets WHERE gsn = $gsn"), Scalar("SELECT money FROM room_accounts WHERE gsn = $gsn"));

    private void PayInTheDialog()
    {
        _program.TapWhenShown(StorePaymentDialog.PayLabel);
        _program.UntilShown("구매가 완료되었습니다.");
        _program.TapWhenShown("확인");
    }

    [Fact]
    public void Too_little_dia_opens_the_charge_popup_whose_dia_is_paid_granted_and_then_buys_the_goods()
    {
        Boot("\"money\":1000,\"dia_cnt\":30");
        var goods = new StoreGoodsInfo { goodsID = 102, priceType = "D", price = 100, goodsName = "머니 3억" };
        PurchaseFacade.ReqPurchase(_results, goods, PurchaseBase.eBUY_PAGE.SHOP_ITEM, false);
        _program.TapWhenShown("구매");
        // 70 short: the first dia goods and every later one of at least 70 dia, from the server's catalogue.
        _program.UntilShown("11,000원");
        Assert.True(_program.Shows("55,000원"));
        Assert.True(_program.Shows("70") && _program.Shows("개가 추가로 필요합니다."));

        _program.TapWhenShown("11,000원");
        PayInTheDialog();
        _program.FramesUntil(() => !_program.Shows("55,000원"), "the charge popup closed");
        Assert.Equal((130L, 1000L), Held);
        Assert.Equal(130L, GameData.assetInfo.diaCnt);
        // The goods purchase that found too little dia reports that, once.
        Assert.Equal([(false, PResult.CANCEL_DIACHARGE)], _results.List);

        PurchaseFacade.ReqPurchase(_results, goods, PurchaseBase.eBUY_PAGE.SHOP_ITEM, false);
        _program.TapWhenShown("구매");
        _program.TapWhenShown("확인");
        // The purchase reports when the server's answer comes, which a settled tap does not wait for.
        _program.FramesUntil(() => _results.List.Count >= 2, "the goods purchase's report");
        Assert.Equal([(false, PResult.CANCEL_DIACHARGE), (true, PResult.SUCCESS)], _results.List);
        Assert.Equal((30L, 300_001_000L), Held);
    }

    [Fact]
    public void Closing_the_charge_popup_reports_the_dia_shortage_once()
    {
        Boot("\"dia_cnt\":0");
        PurchaseFacade.ReqPurchase(_results, new StoreGoodsInfo { goodsID = 101, priceType = "D", price = 50, goodsName = "머니 1억" },
            PurchaseBase.eBUY_PAGE.SHOP_ITEM, false);
        _program.TapWhenShown("구매");
        // The list's answer first: until it comes the loading overlay takes every tap.
        _program.UntilShown("11,000원");
        _program.TapWhenShown("닫기");
        _program.FramesUntil(() => !_program.Shows("11,000원"), "the charge popup closed");
        Assert.Equal([(false, PResult.CANCEL_DIACHARGE)], _results.List);
        Assert.Equal(0L, Held.Dia);
    }

    [Fact]
    public void The_ticket_popup_sells_the_step_events_ticket_and_closes_on_its_result()
    {
        Boot("\"money\":1000");
        var popup = PurchasePopupListBefore_0.Instance!.OpenPopup<TicketChargePopup>(BEFORE.DDAKJI_TICKET)!;
        popup.SetPopup(null, ["pro", "프로 채널 입장권이 필요합니다.", "프로 채널 입장권 1장", "3,300원"]);
        _program.UntilShown("프로 채널 입장권 1장");
        // The texts show at once; the tickets come with the answer, and the overlay takes taps until then.
        _program.FramesUntil(() => popup.proGoodsInfo.storeGoodsID.Length > 0 && !BootedProgram.AnswerAwaited, "the tickets answered");
        _program.TapWhenShown("구매");
        _program.UntilShown(StorePaymentDialog.PayLabel);
        Assert.True(popup.IsAlive);
        _program.TapWhenShown(StorePaymentDialog.PayLabel);
        _program.UntilShown("입장권 구매가 완료되었습니다.");
        Assert.True(popup.IsAlive);
        _program.TapWhenShown("확인");
        _program.FramesUntil(() => !popup.IsAlive, "the ticket popup closed on the result");
        Assert.Equal(30_001_000L, Held.Money);
    }

    private static string Offer(int goodsId, long price, string priceType) => """
        {"result":1,"value":{"channel_offer_info":{"offer_id":9,"img_url":"","goods_id":GOODS,"goods_price":PRICE,"goods_name":"오늘만 머니 1억",
          "store_goods_id":"","eff_code":"money","valid_time":-600,"price_type":"TYPE","receiver_type":"G","reward_money":100000000}}}
        """.Replace("GOODS", goodsId.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("PRICE", price.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("TYPE", priceType, StringComparison.Ordinal);

    [Fact]
    public void A_dia_priced_special_offer_in_the_lobby_is_bought_by_its_goods_number_and_reloads_the_lobby()
    {
        Boot("\"money\":1000,\"dia_cnt\":130");
        var lobby = MobChannelScene.Instance;
        ChannelPopupList_0.Instance!.OnOpenAutoPopup(pConst.Channel.ePOPUP_STEP.IsSpecialOffer, false, [Offer(101, 50, "D")]);
        _program.UntilShown("오늘만 머니 1억");
        // No image to load here: the loading mark stays and the countdown runs behind it.
        Assert.True(_program.Shows("불러오는 중"));
        var offer = PopupManager_0.Instance!.CheckExist(SpecialOfferPopup.Path)!.GetComponent<SpecialOfferPopup>()!;
        Assert.Equal("00:10:00", offer.remainTimeText!.Value);
        _program.TapWhenShown("구매하기");
        _program.TapWhenShown("구매");
        _program.TapWhenShown("확인");
        _program.FramesUntil(() => MobChannelScene.Instance is { } s && !ReferenceEquals(s, lobby) && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish), "the lobby again");
        Assert.Equal((80L, 100_001_000L), Held);
    }
}
