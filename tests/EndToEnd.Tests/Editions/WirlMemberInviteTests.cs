using Matgo.Core;
using Matgo.Game;
using Matgo.Game.OutGame.Friend;
using Matgo.Tests.EndToEnd.Startup;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.EndToEnd.Editions;

/// <summary>
/// The partner social edition's group-member invitation from the friend scene's partner tab against an
/// embedded LocalServer: the tab asks for one of the player's groups first, lists its members, and a
/// member's invite button sends the partner's invitation (stored on the partner) and then the portal's
/// record of it ("/send/WIRL", stored with the day's invitations); the row completes. The tab's group
/// button chooses another group within the visit, whose members replace the list.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class WirlMemberInviteTests : IDisposable
{
    private readonly BootedProgram _game = new("wirl-invite");

    public void Dispose() => _game.Dispose();

    // The groups' rows are in the order of their keys.
    private void TapGroup(int row)
    {
        var popup = Matgo.Engine.EngineObject.FindObjectsOfType<FriendWirlSelectPopup>().Single(p => p.IsAlive);
        Assert.True(_game.TapOn(popup.rowsRoot!.Transform.Find("Wirl" + row)!.Find("Select")!.SceneObject), $"group row {row} is hit");
    }

    [Fact]
    public void A_chosen_groups_member_is_invited_through_the_partner_and_recorded_by_the_portal()
    {
        var me = _game.GsnOf();
        _game.Server.Seed($$"""
            {"partners":[{"platform":"wirl","key":"w-me","device":"{{BootedProgram.DefaultDevice}}"},{"platform":"wirl","key":"w-other","name":"옛친구"},
                         {"platform":"wirl","key":"w-far","name":"먼친구"},{"platform":"wirl","key":"w-hill","name":"산친구"}],
             "partner_groups":[{"platform":"wirl","key":"g-1","name":"동창회","members":["w-me","w-other"]},{"platform":"wirl","key":"g-2","name":"남의 모임","members":["w-far"]},
                               {"platform":"wirl","key":"g-3","name":"등산회","members":["w-me","w-hill"]}]}
            """);
        _game.BootPartnerToLobby(new ProgramStart { Store = "GOOGLE_WIRL" });
        _game.AsProgram(() => QRVHandle.ChangeScene(pConst.Move.FriendInvite));
        _game.FramesUntil(() => FriendScene.Instance is { IsAlive: true } && FriendShared.Instance.currentTab == FRIEND_TAB.INVITE
            && !Loading_0.IsLoading() && !BootedProgram.AnswerAwaited, "the invitation tab");
        _game.Settle(20);

        _game.Tap(FriendSceneTexts.WirlInvite);
        _game.UntilShown(FriendWirlSelectPopup.Title);
        _game.UntilShown("동창회");
        Assert.False(_game.Shows("남의 모임"));
        _game.Settle(12);
        TapGroup(0);
        _game.UntilShown("옛친구");
        Assert.True(_game.Shows("동창회"), "the chosen group's name over its members");
        Assert.False(_game.Shows("먼친구"));
        Assert.Equal("g-1", FriendShared.Instance.selectedWirlKey);
        _game.Settle(12);

        _game.Tap(FriendInvItem_0.InviteText);
        _game.FramesUntil(() => _game.Stored<long>("SELECT count(*) FROM invitations WHERE kind = 'WIRL' AND gsn = $gsn", me) == 1, "the portal's record");
        Assert.Equal(1L, _game.Stored<long>("SELECT count(*) FROM partner_invitations WHERE platform = 'wirl' AND kind = 'invite' AND from_key = 'w-me' AND to_key = 'w-other' AND $gsn = $gsn", 0));
        _game.FramesUntil(() => FriendShared.Instance.friendInvList.OfType<FriendInvInfo>().Single().inviteState == FRIEND_INVITE_STATE.COMPLETE, "the row completed");

        // Another group within the visit: its members replace the list, and one of them is invited.
        _game.Settle(12);
        _game.Tap(FriendInviteContents.WirlChangeText);
        _game.UntilShown("등산회");
        _game.Settle(12);
        TapGroup(1);
        _game.UntilShown("산친구");
        Assert.False(_game.Shows("옛친구"));
        Assert.Equal("g-3", FriendShared.Instance.selectedWirlKey);
        _game.Settle(12);
        _game.Tap(FriendInvItem_0.InviteText);
        _game.FramesUntil(() => _game.Stored<long>("SELECT count(*) FROM partner_invitations WHERE platform = 'wirl' AND kind = 'invite' AND from_key = 'w-me' AND to_key = 'w-hill' AND $gsn = $gsn", 0) == 1,
            "the second group's member invited on the partner");
        _game.FramesUntil(() => _game.Stored<long>("SELECT count(*) FROM invitations WHERE kind = 'WIRL' AND gsn = $gsn", me) == 2, "the portal's second record");
    }
}
