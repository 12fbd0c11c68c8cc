using Matgo.Core;
using Matgo.Game;
using Matgo.Game.OutGame.Loading;
using Matgo.Game.OutGame.Setting;
using Matgo.Game.Platform.Pindu;
using Matgo.Tests.EndToEnd.Startup;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.EndToEnd.Editions;

/// <summary>
/// The messenger partner edition's profile setting in the settings' game tab against an embedded
/// LocalServer: turned off, the partner keeps the choice (read back from SQLite) and the game keeps it
/// in <c>USE_PINDU_PROFILE_ON</c>; turned on again, both follow. The partner also says whether the account
/// uses the messenger's chat (kept by LocalServer); the game keeps its word in PINDU_TALK_USER, and the lobby's
/// daily friend list comes only to a chat user.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class PinduProfileSettingTests : IDisposable
{
    private readonly BootedProgram _game = new("pindu-profile");

    public void Dispose() => _game.Dispose();

    private long Stored() =>
        _game.Stored<long>("SELECT COALESCE(MAX(profile_on), -1) FROM partner_profiles WHERE platform = 'pindu' AND user_key = 'p-me' AND $gsn = $gsn", 0);

    // A partner player in the lobby opens the settings on the tab that holds the partner's row.
    private void OpenSettingsTab(string tab, string caption)
    {
        _game.Server.Seed($$"""
            {"partners":[{"platform":"pindu","key":"p-me","device":"{{BootedProgram.DefaultDevice}}"}]}
            """);
        _game.BootPartnerToLobby(new ProgramStart { Store = "GOOGLE_PINDU" });
        var button = ChannelUIManager.Instance!.GetComponentsInChildren<Matgo.Engine.Button>().Single(b => b.SceneObject.Name == "Setting");
        _game.AsProgram(button.OnClick.Invoke);
        _game.FramesUntil(() => SettingScene.Instance is { NotiFilled: true } && !Loading_0.IsLoading(), "the settings");
        _game.Settle(10);
        _game.Tap(tab);
        _game.UntilShown(caption);
        _game.Settle(10);
    }

    [Fact]
    public void The_profile_setting_is_kept_by_the_partner_and_the_game()
    {
        OpenSettingsTab("게임", SettingLayout.PinduProfileCaption);
        var row = Matgo.Engine.EngineObject.FindObjectsOfType<PinduSettingGameUi>().Single(u => u.IsAlive);
        Assert.True(row.pinduProfieOn!.IsOn);

        Assert.True(_game.TapOn(row.pinduProfieOff!.SceneObject));
        _game.FramesUntil(() => Stored() == 0, "the partner's choice off");
        _game.FramesUntil(() => !UserDefault.GetBool(UserDefault.eKEY_BOOL.USE_PINDU_PROFILE_ON), "the game's choice off");
        _game.Settle(5);
        Assert.True(_game.TapOn(row.pinduProfieOn.SceneObject));
        _game.FramesUntil(() => Stored() == 1 && UserDefault.GetBool(UserDefault.eKEY_BOOL.USE_PINDU_PROFILE_ON), "both on again");
    }

    [Fact]
    public void Accepting_the_partners_messages_says_they_need_a_partner_login_and_stays_on_deny()
    {
        OpenSettingsTab("알림", SettingLayout.PinduMessageCaption);
        var row = Matgo.Engine.EngineObject.FindObjectsOfType<PinduSettingNoticeUi>().Single(u => u.IsAlive);
        Assert.True(row.eventPinduMessageDeny!.IsOn);

        Assert.True(_game.TapOn(row.eventPinduMessageAccept!.SceneObject));
        _game.UntilShown(PinduSettingNoticeUi.LoginFirst);
        Assert.False(row.eventPinduMessageAccept.IsOn);
        Assert.True(row.eventPinduMessageDeny.IsOn);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_days_friend_list_comes_to_a_chat_user_only(bool talkUser)
    {
        var me = _game.GsnOf();
        _game.Server.Seed($$"""
            {"accounts":[{"gsn":{{me}},"hci":"ci-pindu"}],
             "partners":[{"platform":"pindu","key":"p-me","device":"{{BootedProgram.DefaultDevice}}","talk_user":{{(talkUser ? "true" : "false")}}}]}
            """);
        Assert.Equal(talkUser ? 1L : 0L, _game.Stored<long>("SELECT talk_user FROM partner_accounts WHERE platform = 'pindu' AND user_key = 'p-me' AND $gsn = $gsn", 0));
        _game.BootPartnerToLobby(new ProgramStart { Store = "GOOGLE_PINDU" });
        // The day's friend list not seen yet: the lobby again runs its chain.
        var lobby = MobChannelScene.Instance;
        _game.AsProgram(() =>
        {
            UserDefault.SetDate(UserDefault.eKEY_DATE.FRIEND_LIST, 0);
            QRVHandle.ChangeScene(pConst.Move.Channel, true);
        });
        // The chain may rest on the friend list before the lobby has finished.
        _game.FramesUntil(() => MobChannelScene.Instance is { } again && again != lobby
            && (ChannelServices.AutoPopup.PendingResume != null || again.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish)), "the lobby again");
        _game.CloseTheChain();
        _game.FramesUntil(() => BootedProgram.LobbyReady(lobby), "the lobby after its chain");

        long listShown = 0;
        bool kept = !talkUser;
        _game.AsProgram(() => (listShown, kept) = (UserDefault.GetDate(UserDefault.eKEY_DATE.FRIEND_LIST), UserDefault.GetBool(UserDefault.eKEY_BOOL.PINDU_TALK_USER)));
        Assert.Equal(talkUser, kept);
        Assert.Equal(talkUser, listShown == UserDefault.GetToday());
    }
}
