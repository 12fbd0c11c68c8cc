using Matgo.Core;
using Matgo.Game;
using Matgo.Tests.EndToEnd.Startup;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.EndToEnd.Editions;

/// <summary>
/// The messenger partner edition's chat users against an embedded LocalServer: the partner says whether the
/// account uses the messenger's chat (kept by LocalServer), the program keeps its word in PINDU_TALK_USER,
/// and the lobby's daily friend list comes only to a chat user.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class PinduTalkUserTests : IDisposable
{
    private readonly BootedProgram _game = new("pindu-talk");

    public void Dispose() => _game.Dispose();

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
