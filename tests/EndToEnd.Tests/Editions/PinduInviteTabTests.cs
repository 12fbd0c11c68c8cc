using Matgo.Core;
using Matgo.Game;
using Matgo.Game.OutGame.Friend;
using Matgo.Game.OutGame.Loading;
using Matgo.Tests.EndToEnd.Startup;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.EndToEnd.Editions;

/// <summary>
/// The messenger partner edition's invitation tab against an embedded LocalServer: it lists the
/// partner friends who do not play and invites one through the partner (stored there).
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class PinduInviteTabTests : IDisposable
{
    private readonly BootedProgram _game = new("pindu-invite-tab");

    public void Dispose() => _game.Dispose();

    private long Invitations(string kind, string to) =>
        _game.Stored<long>("SELECT count(*) FROM partner_invitations WHERE platform = 'pindu' AND kind = '" + kind + "' AND from_key = 'p-me' AND to_key = '" + to + "' AND $gsn = $gsn", 0);

    private void Seed()
    {
        var me = _game.GsnOf();
        _game.Server.Seed($$"""
            {"accounts":[{"gsn":{{me}},"hci":"ci-pindu","money":1000000,"marble_cnt":10,"level":5}],
             "partners":[{"platform":"pindu","key":"p-me","device":"{{BootedProgram.DefaultDevice}}","friends":["p-new","p-next"]},
                         {"platform":"pindu","key":"p-new","name":"새친구"},{"platform":"pindu","key":"p-next","name":"옆집친구"}]}
            """);
        _game.BootPartnerToLobby(new ProgramStart { Store = "GOOGLE_PINDU" });
    }

    [Fact]
    public void The_invitation_tab_invites_a_partner_friend_through_the_partner()
    {
        Seed();
        _game.AsProgram(() => QRVHandle.ChangeScene(pConst.Move.FriendInvite));
        _game.FramesUntil(() => FriendScene.Instance is { IsAlive: true } && FriendShared.Instance.currentTab == FRIEND_TAB.INVITE
            && !Loading_0.IsLoading() && !BootedProgram.AnswerAwaited, "the invitation tab");
        _game.UntilShown("새친구");
        _game.Settle(20);
        _game.Tap(FriendInvItem_0.InviteText);
        _game.FramesUntil(() => Invitations("invite", "p-new") + Invitations("invite", "p-next") == 1, "the partner's invitation stored");
        _game.FramesUntil(() => FriendShared.Instance.friendInvList.OfType<FriendInvInfo>().Count(c => c.inviteState == FRIEND_INVITE_STATE.COMPLETE) == 1, "the row completed");
    }
}
