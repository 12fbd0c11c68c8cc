using Matgo.Game;
using Matgo.Game.OutGame.Loading;
using Matgo.Game.OutGame.Setting;
using Matgo.Game.Platform.Pindu;
using Matgo.Tests.EndToEnd.Startup;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.EndToEnd.Editions;

/// <summary>
/// The messenger partner edition's withdrawal from the settings against an embedded LocalServer: its
/// confirmation, a cancel that keeps everything, then the partner's sign-out, the portal account
/// withdrawn (read back from SQLite) and the intro offering the partner's login again.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class PinduWithdrawalTests : IDisposable
{
    private readonly BootedProgram _game = new("pindu-withdrawal");

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_withdrawal_after_its_confirmation_signs_out_and_withdraws_the_account()
    {
        _game.BootPartnerToLobby(new ProgramStart { Store = "GOOGLE_PINDU" });
        var me = _game.GsnOf();
        var button = ChannelUIManager.Instance!.GetComponentsInChildren<Matgo.Engine.Button>().Single(b => b.SceneObject.Name == "Setting");
        _game.AsProgram(button.OnClick.Invoke);
        _game.FramesUntil(() => SettingScene.Instance is { NotiFilled: true } && !Loading_0.IsLoading(), "the settings");
        _game.Settle(10);

        _game.TapWhenShown("회원 탈퇴");
        _game.UntilShown(PinduPopupList.WithdrawalQuestion);
        _game.Settle(12);
        _game.Tap("취소");
        _game.Settle(12);
        Assert.False(_game.Server.Gateway.Accounts.IsWithdrawn(me));

        _game.TapWhenShown("회원 탈퇴");
        _game.UntilShown(PinduPopupList.WithdrawalQuestion);
        _game.Settle(12);
        _game.Tap(PinduPopupList.WithdrawalOk);
        _game.UntilShown(Matgo.Game.OutGame.Intro.Intro.PinduLoginCaption);
        Assert.True(_game.Server.Gateway.Accounts.IsWithdrawn(me));
        Assert.Equal(0, _game.Stored<long>("SELECT count(*) FROM partner_accounts WHERE platform = 'pindu' AND signed_in = 1 AND $gsn = $gsn", 0));
    }
}
