/*
 * Walks one booted program through the invitation tab and pictures four stages: the gauge, the
 * share screen, the received invitations and the candidate rows. The stages share one scene and
 * run in order, so each popup is closed before the next stage begins. The counts and the received
 * invitation come from the server's seed, while the candidate rows are put into FriendShared's
 * list by the test itself.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.Game.Friends;
using Matgo.Game.OutGame.Friend;
using Matgo.Game.Portal;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.Visual.Friend;

/// <summary>
/// The invitation tab of the Google Play edition drawn in a real window after a real login: the
/// gauge with LocalServer's counts, the share screen with its link, the received invitations, and
/// candidate rows in each state, under artifacts/visual.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FriendInviteScreenshotTests(SharedWindow shared) : IDisposable
{
    /// <summary>
    /// One name serves the program, the account number and the boot, so the seeded invitations
    /// belong to the account that logs in.
    /// </summary>
    private const string Device = "visual-invite";
    private BootedProgram? _program;

    private RaylibWindow Window => shared.Window;

    public void Dispose() => _program?.Dispose();

    private void Until(Func<bool> condition, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string written = "") =>
        _program!.FramesUntil(condition, written);

    private void Shot(string name) => Window.SaveScreenshot(Pictures.ArtifactPath(name + ".png"));

    [VisualFact]
    public void The_invitation_tab_its_share_screen_received_invitations_and_rows_are_drawn()
    {
        _program = WindowScreen.Program(Window, Device);
        var me = _program.GsnOf(Device);
        var joined = Enumerable.Range(0, 3).Select(i => _program.GsnOf("visual-invite-joined-" + i)).ToArray();
        var inviter = _program.GsnOf("visual-invite-inviter");
        // The player sends four invitations: three that a friend has joined by, built by the Join,
        // and one with neither a friend nor a day. The last record runs the other way, with the
        // player as the one who joined, and fills the received list.
        _program.Server.Seed($$"""
            {"profiles":[{"gsn":{{inviter}},"nickname":"먼저온친구"}],
             "invitations":[{{string.Join(",", joined.Select(j => $$"""{"gsn":{{me}},"joined":{{j}},"day":"20261201"}"""))}},{"gsn":{{me}}},
                            {"gsn":{{inviter}},"joined":{{me}},"day":"20261130"}]}
            """);
        _program.Boot(new ProgramStart { Store = "GOOGLE_PLAY", Device = Device });
        Until(() => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish) && !Loading_0.IsLoading());
        UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_CONSENT_POPUP_SHOW, true);
        QRVHandle.ChangeScene(pConst.Move.FriendInvite);
        // The tab is ready once it no longer needs the invitation count; before that the gauge
        // could lack the server's numbers.
        Until(() => FriendScene.Instance is { IsAlive: true } && FriendScene.Instance.contents?.inviteContents is { needInviataionCount: false } && !Loading_0.IsLoading());
        _program.Settle(30);
        // Four invitations were sent, but the three joined ones carry a day of their own, so one
        // counts for today.
        Assert.Contains("오늘 초대 1 / 20", _program.Texts);
        Assert.Contains("달성", _program.Texts);
        Shot("friend-invite-tab");

        _program.TapWhenShown(FriendInviteLayout.ShareText);
        _program.UntilShown(ShareInvitationDialog.CopyLabel);
        _program.Tap(ShareInvitationDialog.CopyLabel);
        _program.Settle(6);
        Assert.Contains(ShareInvitationDialog.CopiedText, _program.Texts);
        Shot("friend-invite-share");
        _program.TapWhenShown(ShareInvitationDialog.CloseLabel);

        _program.TapWhenShown(FriendInviteLayout.ReceivedText);
        _program.UntilShown("먼저온친구");
        _program.Settle(10);
        Shot("friend-invite-received");
        var received = EngineObject.FindObjectsOfType<FriendInvitationPopup>().Single(x => x.IsAlive);
        Assert.True(_program.TapOn(received.SceneObject.Transform.Find("Close")!.SceneObject), "the close control is uncovered");
        // The tap starts the closing; the rows are set up after the popup is really gone, or it
        // could cover them.
        _program.FramesUntil(() => !received.IsAlive, "the received invitations closed");

        // Candidates as a partner platform would hand them over, in each state.
        var body = FriendScene.Instance!.contents!.inviteContents!;
        // The list is filled and showList set before the handler is called, since the handler
        // brings the rows to the screen from them. The first candidate keeps the default invite
        // state, the other two are complete and disabled, which gives the picture three different
        // rows.
        _program.AsProgram(() =>
        {
            FriendShared.Instance.friendInvList.AddRange(new[]
            {
                new FriendInvInfo { nickName = "초대할친구", isMember = true },
                new FriendInvInfo { nickName = "초대한친구", inviteState = FRIEND_INVITE_STATE.COMPLETE },
                new FriendInvInfo { nickName = "못하는친구", inviteState = FRIEND_INVITE_STATE.DISABLE },
            });
            body.showList = true;
            body.OnExternRecvInviteFriend(false);
        });
        _program.Settle(20);
        Assert.Contains("완료", _program.Texts);
        Assert.Contains("초대할친구", _program.Texts);
        Shot("friend-invite-rows");
    }
}
