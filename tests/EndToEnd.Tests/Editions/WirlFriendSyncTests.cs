using Matgo.Core;
using Matgo.Game;
using Matgo.Game.OutGame.Friend;
using Matgo.Tests.EndToEnd.Startup;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.EndToEnd.Editions;

/// <summary>
/// The partner social edition's friend sync against an embedded LocalServer: the lobby's first visit
/// of the day makes the partner friend who plays a game friend (read back from SQLite) and leaves the
/// one who does not out; the ranking's sync button does the same for a newcomer, opens the sync popup
/// and rests until its time has passed.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class WirlFriendSyncTests : IDisposable
{
    private readonly BootedProgram _game = new("wirl-sync");

    public void Dispose() => _game.Dispose();

    private long Friends(long gsn) => _game.Stored<long>("SELECT count(*) FROM friends WHERE gsn = $gsn", gsn);

    [Fact]
    public void The_daily_sync_and_the_sync_button_make_the_partner_friends_who_play_friends()
    {
        var me = _game.GsnOf();
        var player = _game.GsnOf("wirl-friend-device");
        _game.Server.Seed($$"""
            {"profiles":[{"gsn":{{player}},"nickname":"뷔르친구"}],
             "partners":[{"platform":"wirl","key":"w-me","name":"나","device":"{{BootedProgram.DefaultDevice}}","friends":["w-player","w-idle"]},
                         {"platform":"wirl","key":"w-player","name":"뷔르친구","gsn":{{player}}},
                         {"platform":"wirl","key":"w-idle","name":"안하는친구"}]}
            """);
        _game.BootPartnerToLobby(new ProgramStart { Store = "GOOGLE_WIRL" });
        _game.FramesUntil(() => Friends(me) == 1, "the lobby's daily sync");
        Assert.Equal(player, _game.Stored<long>("SELECT friend_gsn FROM friends WHERE gsn = $gsn", me));

        // A partner friend who started playing since.
        var newcomer = _game.GsnOf("wirl-newcomer-device");
        _game.Server.Seed($$"""{"partners":[{"platform":"wirl","key":"w-new","name":"새친구","gsn":{{newcomer}},"friends":["w-me"]}]}""");
        UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_CONSENT_POPUP_SHOW, true);
        _game.AsProgram(() => QRVHandle.ChangeScene(pConst.Move.FriendRank));
        _game.FramesUntil(() => FriendScene.Instance is { IsAlive: true } && FriendShared.Instance.currentTab == FRIEND_TAB.RANKING
            && !Loading_0.IsLoading() && !BootedProgram.AnswerAwaited, "the ranking");
        _game.Settle(20);
        var rank = (FriendRankContents)FriendScene.Instance!.contents!.rankContents!;
        Assert.True(rank.wirlSync!.SceneObject.ActiveInHierarchy);
        Assert.True(rank.wirlSync.Interactable);

        _game.Tap(FriendLayout.WirlSyncCaption);
        _game.UntilShown(FriendPopupList.MemberSyncTitle);
        _game.FramesUntil(() => Friends(me) == 2, "the sync's friendship");
        _game.Settle(20);
        Assert.Equal(1L, _game.Stored<long>("SELECT count(*) FROM friends WHERE gsn = $gsn AND friend_gsn = " + newcomer, me));
        Assert.True(_game.Shows(FriendPopupList.MemberSyncLine));
        Assert.False(rank.wirlSync.Interactable);
        Assert.False(FriendRankContents.WirlSyncDue());
        Assert.Equal(2, _game.Partner!.CallLog.Count(m => m == "sync"));
    }
}
