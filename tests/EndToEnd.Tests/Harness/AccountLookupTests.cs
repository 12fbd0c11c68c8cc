using Matgo.Game;
using Matgo.Game.Portal;
using Matgo.LocalServer.Accounts;
using Matgo.Tests.EndToEnd.Startup;
using Xunit;

namespace Matgo.Tests.EndToEnd.Harness;

/// <summary>A test that reads which account the device has, as often as it likes, leaves the program's own portal login standing.</summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class AccountLookupTests : IDisposable
{
    private readonly BootedProgram _program = new("account-lookup");

    public void Dispose() => _program.Dispose();

    [Fact]
    public void Reading_the_devices_account_past_the_accounts_token_cap_keeps_the_token_the_program_logged_in_with()
    {
        var gsn = _program.GsnOf();
        _program.Boot(new ProgramStart { Store = "GOOGLE_PLAY" });
        _program.FramesUntil(() => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish), "the lobby");
        for (var i = 0; i <= AccountStore.MaxTokensPerAccount; i++) Assert.Equal(gsn, _program.GsnOf());

        // The portal still takes the program's token: a payment opens and its dialog shows the price.
        PurchaseFacade.ReqPurchase(null, new StoreGoodsInfo { priceType = "M", receiverType = "M", storeGoodsID = "dia_100", goodsName = "다이아 100개", price = 11000 },
            PurchaseBase.eBUY_PAGE.SHOP_DIA, false);
        _program.UntilShown("11,000원");
    }
}
