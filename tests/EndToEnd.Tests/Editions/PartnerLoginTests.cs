using Matgo.Core;
using Matgo.Game;
using Matgo.Game.OutGame.Channel;
using Matgo.Game.OutGame.Setting;
using Matgo.Game.Portal;
using Matgo.Tests.EndToEnd.Startup;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.EndToEnd.Editions;

/// <summary>
/// The partner editions' own login against an embedded LocalServer: a device whose partner app is
/// signed out stops at the partner's login button (the policy agreement kept on the device handed to
/// the portal SDK first), a tap opens the partner app's own sign-in screen over the window, whose cancel leaves
/// the player on the login button and whose agreement signs in on the partner, the chain going on to the lobby; a partner
/// logout from the lobby signs the device out and brings back the intro's login.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class PartnerLoginTests : IDisposable
{
    private readonly BootedProgram _game = new("partner-login");

    public void Dispose() => _game.Dispose();

    private long SignedIn(string platform) =>
        _game.Stored<long>($"SELECT count(*) FROM partner_accounts WHERE platform = '{platform}' AND signed_in = 1 AND gsn = $gsn", _game.GsnOf());

    [Theory]
    [InlineData("GOOGLE_WIRL", "wirl", Matgo.Game.OutGame.Intro.Intro.WirlLoginCaption)]
    [InlineData("GOOGLE_PINDU", "pindu", Matgo.Game.OutGame.Intro.Intro.PinduLoginCaption)]
    public void A_signed_out_partner_waits_on_its_login_button_and_a_tap_signs_in_to_the_lobby(string store, string platform, string caption)
    {
        _game.Server.Seed($$"""{"partners":[{"platform":"{{platform}}","key":"{{platform}}-me","name":"제휴회원","device":"{{BootedProgram.DefaultDevice}}","signed_in":false}]}""");
        _game.Boot(new ProgramStart { Store = store });
        if (store == "GOOGLE_WIRL") _game.AsProgram(() => UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_AGREE_WIRL_POLICY, true));
        _game.UntilShown(caption);
        _game.Settle(40);
        Assert.False(BootedProgram.LobbyReady());
        Assert.True(_game.Shows(caption));
        Assert.Equal(0, SignedIn(platform));
        if (store == "GOOGLE_WIRL")
        {
            // The agreement kept on the device went to the portal before its policy check, and is spent.
            Assert.Contains("setAgreeAllPolicy", _game.Sdk.CallLog);
            Assert.True(_game.Sdk.CallLog.IndexOf("setAgreeAllPolicy") < _game.Sdk.CallLog.IndexOf("checkPublisherPolicy"));
            Assert.False(UserDefault.GetBool(UserDefault.eKEY_BOOL.IS_AGREE_WIRL_POLICY));
        }
        Assert.DoesNotContain("login", _game.Sdk.CallLog);

        // Cancelled on the partner's screen: nothing signed in, the login button again.
        _game.Tap(caption);
        _game.UntilShown(PartnerSignInDialog.TitleOf(platform));
        _game.Settle(5);
        _game.Tap(PartnerSignInDialog.CancelLabel);
        _game.UntilShown(caption);
        _game.Settle(20);
        Assert.False(_game.Shows(PartnerSignInDialog.TitleOf(platform)));
        Assert.False(BootedProgram.LobbyReady());
        Assert.Equal(0, SignedIn(platform));

        SignInOnThePartner(caption, platform);
        _game.FramesUntil(() => BootedProgram.LobbyReady(), "the lobby");
        Assert.Equal(1, SignedIn(platform));
        Assert.Equal(["checkSession", "signIn", "signIn"], _game.Partner!.CallLog.Take(3));
    }

    // The login button, then the agreement on the partner's own screen.
    private void SignInOnThePartner(string caption, string platform)
    {
        _game.Tap(caption);
        _game.UntilShown(PartnerSignInDialog.TitleOf(platform));
        _game.Settle(5);
        _game.Tap(PartnerSignInDialog.AcceptLabel);
    }

    [Fact]
    public void A_partner_logout_signs_the_device_out_and_the_intro_offers_the_login_again()
    {
        _game.Boot(new ProgramStart { Store = "GOOGLE_WIRL" });
        _game.FramesUntil(() => BootedProgram.LobbyReady(), "the lobby");
        Assert.Equal(1, SignedIn("wirl"));

        _game.AsProgram(() => QTLWirlHelper.WirlLogout((_, _) => SettingBottom.WirlLogoutProcess()));
        _game.UntilShown(Matgo.Game.OutGame.Intro.Intro.WirlLoginCaption);
        Assert.Equal(0, SignedIn("wirl"));
        Assert.True(_game.Shows("고객센터"));
        Assert.Null(QTLWirlHelper.Me);

        SignInOnThePartner(Matgo.Game.OutGame.Intro.Intro.WirlLoginCaption, "wirl");
        _game.FramesUntil(() => BootedProgram.LobbyReady(), "the lobby again");
        Assert.Equal(1, SignedIn("wirl"));
    }

    [Fact]
    public void The_messenger_partners_logout_from_the_settings_signs_out_and_the_intro_offers_its_login()
    {
        _game.Boot(new ProgramStart { Store = "GOOGLE_PINDU" });
        _game.FramesUntil(() => BootedProgram.LobbyReady(), "the lobby");
        var button = ChannelUIManager.Instance!.GetComponentsInChildren<Matgo.Engine.Button>().Single(b => b.SceneObject.Name == "Setting");
        _game.AsProgram(button.OnClick.Invoke);
        _game.FramesUntil(() => SettingScene.Instance is { NotiFilled: true } && !Loading_0.IsLoading(), "the settings");
        _game.Settle(10);

        _game.TapWhenShown("로그아웃");
        _game.UntilShown(Matgo.Game.Platform.Pindu.PinduPopupList.LogoutLine);
        _game.Settle(12);
        _game.Tap(Matgo.Game.Platform.Pindu.PinduPopupList.LogoutOk);
        _game.UntilShown(Matgo.Game.OutGame.Intro.Intro.PinduLoginCaption);
        Assert.Equal(0, SignedIn("pindu"));
        Assert.Contains("logoutByExternProvider", _game.Sdk.CallLog);

        SignInOnThePartner(Matgo.Game.OutGame.Intro.Intro.PinduLoginCaption, "pindu");
        _game.FramesUntil(() => BootedProgram.LobbyReady(), "the lobby again");
        Assert.Equal(1, SignedIn("pindu"));
    }
}
