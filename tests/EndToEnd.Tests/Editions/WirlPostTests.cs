using Matgo.Core;
using Matgo.Game;
using Matgo.Game.OutGame.Friend;
using Matgo.Tests.EndToEnd.Startup;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.EndToEnd.Editions;

/// <summary>
/// The partner social edition's group post from the friend scene's invitation tab against an embedded
/// LocalServer: the player's own groups are listed, the confirmation names the chosen group with the
/// post's text, its OK stores the post on the partner (read back from SQLite) and counts the share; the
/// same post again gets the partner's already-posted popup.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class WirlPostTests : IDisposable
{
    private readonly BootedProgram _game = new("wirl-post");

    public void Dispose() => _game.Dispose();

    private long Posts() => _game.Stored<long>("SELECT count(*) FROM partner_posts WHERE user_key = 'w-me' AND group_key = 'g-1' AND $gsn = $gsn", 0);

    private void PostToTheGroup()
    {
        _game.Tap(FriendInviteLayout.WirlPostText);
        _game.UntilShown("동창회");
        Assert.False(_game.Shows("남의 모임"));
        _game.Settle(12);
        _game.Tap(FriendWirlPostPopup.UploadText);
        _game.FramesUntil(() => _game.Texts.Any(t => t.StartsWith("[동창회]에", StringComparison.Ordinal)), "the confirmation");
        _game.Settle(12);
        Assert.Contains(_game.Texts, t => t.Contains("맞고 한 판 어때요?", StringComparison.Ordinal));
        _game.Tap(FriendPopupList.PostConfirmOk);
    }

    [Fact]
    public void A_post_goes_to_the_chosen_group_once_and_a_repeat_is_refused_with_its_popup()
    {
        var me = _game.GsnOf();
        _game.Server.Seed($$"""
            {"partners":[{"platform":"wirl","key":"w-me","device":"{{BootedProgram.DefaultDevice}}"},{"platform":"wirl","key":"w-other"}],
             "partner_groups":[{"platform":"wirl","key":"g-1","name":"동창회","members":["w-me","w-other"]},{"platform":"wirl","key":"g-2","name":"남의 모임","members":["w-other"]}]}
            """);
        _game.BootPartnerToLobby(new ProgramStart { Store = "GOOGLE_WIRL" });
        _game.AsProgram(() => QRVHandle.ChangeScene(pConst.Move.FriendInvite));
        _game.FramesUntil(() => FriendScene.Instance is { IsAlive: true } && FriendShared.Instance.currentTab == FRIEND_TAB.INVITE
            && !Loading_0.IsLoading() && !BootedProgram.AnswerAwaited, "the invitation tab");
        _game.Settle(20);
        Assert.True(FriendShared.Instance.wirlInviteMessageInfo.ContainsKey(eWIRL_INVITE_MESSAGE_TYPE.WIRL_POST));
        var shares = _game.Stored<long>("SELECT count(*) FROM invitations WHERE kind = 'SHARE' AND gsn = $gsn", me);

        PostToTheGroup();
        _game.FramesUntil(() => Posts() == 1, "the post stored");
        _game.UntilShown(FriendScene.PostedNotice);
        Assert.Contains(FriendScene.PostSubTitle, _game.Stored<string>("SELECT body FROM partner_posts WHERE group_key = 'g-1' AND $gsn = $gsn", 0));
        _game.FramesUntil(() => _game.Stored<long>("SELECT count(*) FROM invitations WHERE kind = 'SHARE' AND gsn = $gsn", me) == shares + 1, "the share counted");

        _game.Settle(40);
        PostToTheGroup();
        _game.UntilShown("이미 게시한 메시지입니다.");
        Assert.Equal(1, Posts());
    }
}
