/*
 * Both tests start from Seed, which stores a partner account with two friends and boots to the
 * lobby. One changes scene to the invitation tab and invites whichever row is hit; the other goes
 * by taps through the marble world and the fortune page to the share popup. Each waits for the
 * partner's stored row first and then for the client's own sign of completion. Invitations tells
 * the two flows apart by kind.
 */
using Matgo.Core;
using Matgo.Game;
using Matgo.Game.OutGame.Friend;
using Matgo.Game.OutGame.Loading;
using Matgo.Game.OutGame.MarbleWorld;
using Matgo.Tests.EndToEnd.Startup;
using Matgo.Tests.Support;
using Xunit;
using ServerFortune = Matgo.LocalServer.Portal.FortunePage;

namespace Matgo.Tests.EndToEnd.Editions;

/// <summary>
/// The messenger partner edition's invitation tab against an embedded LocalServer: it lists the
/// partner friends who do not play and invites one through the partner (stored there). The fortune share
/// lists the same friends: the phone lobby's 구슬월드 opens the world, the fortune page reports its score as
/// the phone's web view does, and the score goes to the friend picked, stored by the partner.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class PinduInviteTabTests : IDisposable
{
    private readonly BootedProgram _game = new("pindu-invite-tab");

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Cells must exist and building must have ended, since the fortune test searches the cell list
    /// right after this turns true. A missing or dead scene gives false, so it can be polled during
    /// a scene change.
    /// </summary>
    private static bool WorldReady => MarbleWorldScene.Instance is { IsAlive: true } w && w.scrollView!.cellList.Count > 0 && !w.scrollView.Building && !Loading_0.IsLoading();

    /// <summary>
    /// The kind keeps tab invitations and fortune shares apart; the $gsn comparison is true for any
    /// number and filters nothing.
    /// </summary>
    private long Invitations(string kind, string to) =>
        _game.Stored<long>("SELECT count(*) FROM partner_invitations WHERE platform = 'pindu' AND kind = '" + kind + "' AND from_key = 'p-me' AND to_key = '" + to + "' AND $gsn = $gsn", 0);

    private void Seed()
    {
        // Neither friend has a gsn in the seed, which leaves them partner friends without a game
        // account. Seeding comes before the boot, so the partner data is there at sign-in.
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
        // The scene alone is not enough: the tab must be current, loading over and no server
        // answer still awaited.
        _game.FramesUntil(() => FriendScene.Instance is { IsAlive: true } && FriendShared.Instance.currentTab == FRIEND_TAB.INVITE
            && !Loading_0.IsLoading() && !BootedProgram.AnswerAwaited, "the invitation tab");
        _game.UntilShown("새친구");
        _game.Settle(20);
        _game.Tap(FriendInvItem_0.InviteText);
        // Both rows carry the same invite caption, so the tap may hit either friend; the sum
        // accepts one or the other but not both.
        _game.FramesUntil(() => Invitations("invite", "p-new") + Invitations("invite", "p-next") == 1, "the partner's invitation stored");
        // The stored row comes from the server side; this waits for the client's list to follow,
        // with exactly one entry completed.
        _game.FramesUntil(() => FriendShared.Instance.friendInvList.OfType<FriendInvInfo>().Count(c => c.inviteState == FRIEND_INVITE_STATE.COMPLETE) == 1, "the row completed");
    }

    [Fact]
    public void The_phone_worlds_fortune_page_opens_the_share_with_the_partner_friends_and_sends_the_score_to_the_one_picked()
    {
        Seed();
        var me = _game.GsnOf();
        _game.Tap("구슬월드");
        _game.FramesUntil(() => WorldReady, "the marble world");
        _game.Settle(5);
        // Scrolls to the middle of the list before the fortune cell is tapped; the frames after it
        // let the new position take effect.
        MarbleWorldScene.Instance!.scrollView!.HorizontalNormalizedPosition = 0.5f;
        _game.Settle(3);
        var cell = MarbleWorldScene.Instance.scrollView.cellList.Single(c => c.info.miniGameSrl == 10);
        Assert.True(_game.TapOn(cell.enterButton!), "the fortune cell is hit");
        _game.FramesUntil(() => _game.ModalPages.Shown != null && _game.Shows(ServerFortune.Heading), "the fortune page");
        // Worked out from the account and the local date, giving an expected value independent of
        // what the client passes on.
        var score = ServerFortune.Score(me, DateOnly.FromDateTime(DateTime.Now));

        _game.Tap(ServerFortune.ShareLabel);
        // Sharing leads back to the world, so the world must be ready again besides both names
        // showing.
        _game.FramesUntil(() => WorldReady && _game.Shows("새친구") && _game.Shows("옆집친구"), "the share popup with the partner friends");
        Assert.Equal(score, MarbleWorldShared.Instance.fortuneShareScore);
        _game.Settle(20);
        _game.Tap("새친구");
        _game.Settle(3);
        _game.Tap(FortuneShareLayout.ShareButton);
        _game.FramesUntil(() => Invitations("fortune", "p-new") == 1, "the score's invitation stored");
        _game.UntilShown(FortuneShareLayout.CompleteText);
        // Checked after the completion text, when the share has ended, so a zero here means the
        // friend not picked was left out.
        Assert.Equal(0, Invitations("fortune", "p-next"));
        var message = _game.Stored<string>("SELECT message FROM partner_invitations WHERE kind = 'fortune' AND $gsn = $gsn", 0);
        // With a score of 87, for example, the stored message must contain "87점".
        Assert.Contains(score + "점", message, StringComparison.Ordinal);
    }
}
