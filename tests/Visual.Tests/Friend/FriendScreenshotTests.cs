/*
 * Takes the friend scene, its popups and the lobby's friend views through scripted steps, checks
 * texts among those drawn and saves pictures. A test seeds the server, boots the program, waits
 * for the lobby, opens a view, then repeats the cycle of act, wait on a condition, settle some
 * frames, assert and shoot. The helpers work on the program held in _program, so it has to be
 * assigned before they are called. Waits pair a state of the scene with the loading overlay being
 * gone, because requests to the server finish some frames after the click.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.Game.Friends;
using Matgo.Game.OutGame.Friend;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.Visual.Friend;

/// <summary>
/// The friend scene drawn in a real window after a real login, on both editions: the tabs and the
/// friend list, the member search found and not found, the detail profile and the block revoke,
/// under artifacts/visual.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FriendScreenshotTests(SharedWindow shared) : IDisposable
{
    /// <summary>
    /// Null until a test or Boot creates it; the helpers dereference it without a check, while
    /// Dispose accepts null.
    /// </summary>
    private BootedProgram? _program;
    /// <summary>
    /// Set by Boot; a test that seeds its own members leaves both at zero.
    /// </summary>
    private long _other, _blocked;

    private RaylibWindow Window => shared.Window;

    /// <summary>
    /// Seeds one friend and one blocked member for the player, then logs in and returns once the
    /// lobby has finished its UI. The seed goes in before the login because the friend list is
    /// fetched during it.
    /// </summary>
    private void Boot(bool pc)
    {
        _program = WindowScreen.Program(Window, "visual-friend");
        var me = _program.GsnOf("visual-friend");
        _other = _program.GsnOf("visual-friend-2");
        _blocked = _program.GsnOf("visual-friend-3");
        // In this raw string single braces are JSON and double braces insert a value. The blocked
        // member gets a profile but no member row, which is enough for a nickname in the block
        // list.
        _program.Server.Seed($$"""
            {"profiles":[{"gsn":{{me}},"nickname":"나야나"},{"gsn":{{_other}},"nickname":"고스톱친구"},{"gsn":{{_blocked}},"nickname":"차단된친구"}],
             "members":[{"gsn":{{me}},"member_id":"me.player","code":1001,"friends":[{{_other}}],"blocks":[{{_blocked}}]},
                        {"gsn":{{_other}},"member_id":"second.player","code":1002}]}
            """);
        // A null store gives the PC edition, a named one the phone edition.
        _program.Boot(new ProgramStart { Store = pc ? null : "GOOGLE_PLAY", Device = "visual-friend" });
        Until(() => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish) && !Loading_0.IsLoading());
        Frames(5);
    }

    private void Frames(int count) => _program!.Settle(count);

    /// <summary>
    /// The compiler fills the second parameter with the source text of the condition, which goes to
    /// FramesUntil with it; callers leave it out.
    /// </summary>
    private void Until(Func<bool> condition, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string written = "") =>
        _program!.FramesUntil(condition, written);

    /// <summary>
    /// Copies the drawn texts at the moment of reading, so read it again after further frames.
    /// </summary>
    private List<string> Texts => _program!.Texts.ToList();

    private void Shot(string name) => Window.SaveScreenshot(Pictures.ArtifactPath(name + ".png"));

    /// <summary>
    /// Changes to the friend scene and waits for its first tab. The friend manager must also have
    /// left both busy states, otherwise the list could still be loading when the picture is taken.
    /// </summary>
    private FriendScene Open()
    {
        QRVHandle.ChangeScene(pConst.Move.Friend);
        Until(() => FriendScene.Instance is { IsAlive: true } && FriendShared.Instance.currentTab == FRIEND_TAB.RANKING && !Loading_0.IsLoading()
            && FriendManager.Instance.GetFriendListState() is not (FRIEND_ERROR.Busy or FRIEND_ERROR.QrvBusy));
        Frames(8);
        return FriendScene.Instance!;
    }

    /// <summary>
    /// Gives the first live component of the type, or null when there is none, so it serves both as
    /// a wait condition and as a lookup. The IsAlive filter keeps a closed popup from matching.
    /// </summary>
    private static T? Alive<T>() where T : Behaviour => EngineObject.FindObjectsOfType<T>().FirstOrDefault(p => p.IsAlive);

    [VisualFact]
    public void The_scene_search_detail_and_revoke_are_drawn_on_the_pc_edition()
    {
        Boot(pc: true);
        var scene = Open();
        Assert.Contains("고스톱친구", Texts);
        // The invitation tab belongs to the phone edition; the phone test asserts the opposite.
        Assert.DoesNotContain("친구 초대", Texts);
        Shot("friend-scene-pc");

        scene.contents!.OBB_OnClickSearchMember();
        Until(() => Alive<MemberSearchPopup>() != null);
        var search = Alive<MemberSearchPopup>()!;
        search.keyword!.Value = "nobody";
        search.OBB_OnClickSearch();
        // Comparing the last searched keyword ties the wait to this search; the overlay alone may
        // still be absent just after the click. The second search below reuses the popup, so it
        // waits for its own keyword in the same way.
        Until(() => search.lastSearchKeyword == "nobody" && !Loading_0.IsLoading());
        Frames(6);
        Shot("friend-search-not-found");
        search.keyword.Value = "second.player";
        search.OBB_OnClickSearch();
        Until(() => search.lastSearchKeyword == "second.player" && !Loading_0.IsLoading());
        Frames(6);
        Assert.Contains("고스톱친구", Texts);
        Shot("friend-search-found");
        search.ClosePopup();
        Frames(4);

        scene.popupList!.OpenDetailProfilePopup(_other, true);
        // The popup is alive before its data arrives, so the wait also needs userInfo to be
        // filled.
        Until(() => Alive<FriendDetailProfilePopup>() is { userInfo: not null } && !Loading_0.IsLoading());
        Frames(6);
        Assert.Contains("게임 친구", Texts);
        Shot("friend-detail-profile");
        Alive<FriendDetailProfilePopup>()!.ClosePopup();
        Frames(4);

        scene.contents.rankContents!.OBB_OnClickFriendBlock();
        Until(() => Alive<FriendBlockRevokePopup>() != null && !Loading_0.IsLoading());
        Frames(4);
        // Row 0 is the one member Boot seeded as blocked.
        Alive<FriendBlockRevokePopup>()!.OnClickRow(0);
        Frames(4);
        Assert.Contains("차단된친구", Texts);
        Shot("friend-block-revoke");
    }

    [VisualFact]
    public void The_scene_is_drawn_on_the_phone_edition_with_its_invitation_tab()
    {
        Boot(pc: false);
        Open();
        Assert.Contains("친구 초대", Texts);
        Assert.Contains("고스톱친구", Texts);
        Shot("friend-scene-phone");
    }

    [VisualFact]
    public void The_ranking_is_drawn_with_medals_money_and_each_gift_state()
    {
        _program = WindowScreen.Program(Window, "visual-friend");
        var me = _program.GsnOf("visual-friend");
        var names = new[] { "금메달친구", "은메달친구", "동메달친구", "넷째친구", "다섯째친구" };
        // The index i ties names, profiles and accounts together: friend i has the nickname
        // names[i] and the money and exp computed from i.
        var friends = names.Select((_, i) => _program.GsnOf("visual-rank-" + i)).ToArray();
        // Money and exp both fall with i, so the ranking keeps the order of the names. Friend 0
        // gets 9 * 123,456,789 = 1,111,111,101 money and 2000 exp, friend 4 gets 617,283,945 and
        // 400.
        _program.Server.Seed($$"""
            {"profiles":[{"gsn":{{me}},"nickname":"나야나"},{{string.Join(",", friends.Select((g, i) => $$"""{"gsn":{{g}},"nickname":"{{names[i]}}"}"""))}}],
             "members":[{"gsn":{{me}},"friends":[{{string.Join(",", friends)}}]}],
             "accounts":[{{string.Join(",", friends.Select((g, i) => $$"""{"gsn":{{g}},"money":{{(9 - i) * 123_456_789L}},"exp":{{(5 - i) * 400}}}"""))}}]}
            """);
        _program.Boot(new ProgramStart { Device = "visual-friend" });
        Until(() => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish) && !Loading_0.IsLoading());
        var scene = Open();
        var rank = scene.contents!.rankContents!;
        // Six rows are the five friends and the player, whose own nickname is asserted below.
        Until(() => FriendShared.Instance.friendRankList.Count == 6 && !rank.isFriendRankListRequesting);
        // The second friend gifted (its row "완료"), the third's gift under way (its button off), the rest still to gift.
        var second = rank.friendRankList!.FindItem(1)!;
        second.OBB_SendGift();
        // SENT is reached through a real request, so the wait watches the row's own state as well
        // as the overlay.
        Until(() => second.currentInfo!.giftState == FRIEND_GIFT_STATE.SENT && !Loading_0.IsLoading());
        // Writing the state into the shared list holds the third row at SENDING, which a real gift
        // would soon leave. UpdateOnlyUI then shows the change on the rows.
        FriendShared.Instance.friendRankList[2].giftState = FRIEND_GIFT_STATE.SENDING;
        rank.UpdateOnlyUI();
        Frames(6);
        Assert.Contains("완료", Texts);
        Assert.Contains("나야나", Texts);
        Assert.Contains("금메달친구", Texts);
        Shot("friend-ranking-gifts");
    }

    [VisualFact]
    public void The_recommendations_and_the_friend_fight_choice_are_drawn()
    {
        _program = WindowScreen.Program(Window, "visual-friend");
        var me = _program.GsnOf("visual-friend");
        var a = _program.GsnOf("visual-knows-1");
        var b = _program.GsnOf("visual-knows-2");
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // The two know_me times lie 25 minutes and 4 hours 50 minutes before now (18,000,000 -
        // 600,000 = 17,400,000 ms). The captions asserted later are 25 or 26 minutes and 5 hours,
        // so the second one checks that the hours are not cut down to 4.
        _program.Server.Seed($$"""
            {"profiles":[{"gsn":{{a}},"nickname":"나를찾은친구"},{"gsn":{{b}},"nickname":"어제추가"}],
             "accounts":[{"gsn":{{a}},"exp":2400}],
             "know_me":[{"gsn":{{me}},"by":{{a}},"crt_dt":{{now - 25 * 60_000}}},{"gsn":{{me}},"by":{{b}},"crt_dt":{{now - 5 * 3_600_000 + 600_000}}}]}
            """);
        _program.Boot(new ProgramStart { Device = "visual-friend" });
        Until(() => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish) && !Loading_0.IsLoading());
        // This local hides the constructor parameter of the same name inside this method; Window
        // still reads the parameter.
        var shared = Matgo.Game.OutGame.Channel.ChannelShared.Instance;
        // The lobby's friend channel of the selected game in its three stakes.
        shared.dicFriendChannelInfo[(int)shared.selectedGame] = new[] { "1만", "10만", "1000만" }.Select((n, i) => new ChannelInfo
        {
            channelSrl = 900 + i, channelName = n, channelType = 2, gameInfoSrl = (int)shared.selectedGame, joinMinMoney = i == 2 ? 100_000_000 : 10_000,
        }).ToList();
        {
            _program.AsProgram(() => Matgo.Game.OutGame.Channel.ChannelManualPopupList.Instance!.OpenChannelManualFriendFight());
            Until(() => Alive<Matgo.Game.OutGame.Channel.Friend.ChannelFriendFight>() != null);
            Frames(8);
            Assert.Contains("친구대전", Texts);
            Shot("lobby-friend-fight");
            // The popup is closed and given frames to go before the friend scene is opened.
            Alive<Matgo.Game.OutGame.Channel.Friend.ChannelFriendFight>()!.OBB_OnClose();
            Frames(8);
        }
        var scene = Open();
        scene.OpenRecommendFriendTab();
        var tab = scene.contents!.recommendContents!;
        Until(() => !tab.isRecommendListOutOfDate && !Loading_0.IsLoading());
        Frames(8);
        Assert.Contains("나를찾은친구", Texts);
        // Real time passes between taking now and drawing the row, so the 25 minutes may have
        // become 26.
        Assert.Contains(Texts, t => t is "나를 친구로 추가한 회원(25분 전)" or "나를 친구로 추가한 회원(26분 전)");
        Assert.Contains("나를 친구로 추가한 회원(5시간 전)", Texts);
        Shot("friend-recommendations");
        tab.friendRecommendList!.FindItem(1)!.OBB_OnIgnore();
        // The ignored entry keeps its place in the list and changes its status, so index 0 below
        // still means the first recommendation.
        Until(() => tab.recommendList[1].status == FRIEND_RECOMMEND_IGNORED && !Loading_0.IsLoading());
        tab.friendRecommendList.FindItem(0)!.OBB_OnAddFriend();
        // Waits for the friend manager to know the new friend, not just for the row to change.
        Until(() => FriendManager.Instance.IsFriend(a) && !Loading_0.IsLoading());
        Until(() => !Loading_0.IsLoading());
        Frames(8);
        Assert.Contains("삭제 완료", Texts);
        Shot("friend-recommendations-added");
    }

    private const eFRIEND_RECOMMEND_STATUS FRIEND_RECOMMEND_IGNORED = eFRIEND_RECOMMEND_STATUS.Ignored;

    [VisualFact]
    public void The_lobby_friend_list_is_drawn_with_presence_records_and_a_sent_gift()
    {
        Boot(pc: false);
        // A second member on the same server, there so that one friend shows as online beside the
        // offline one seeded by Boot.
        var online = new BareMember(_program!.Server, "visual-friend-online");
        try
        {
            var me = _program.GsnOf("visual-friend");
            // Seeds after the login, since the second member's gsn exists by then. The friendship
            // is written on that member's row, and the player's list is expected to show it too.
            _program.Server.Seed($$"""
                {"profiles":[{"gsn":{{online.Gsn}},"nickname":"접속중친구"}],"members":[{"gsn":{{online.Gsn}},"friends":[{{me}}]}]}
                """);
            // The list was fetched at login without this friend: the next run fetches it again.
            FriendManager.Instance.SetFriendDirty(true);
            _program.AsProgram(() => Matgo.Game.OutGame.Channel.Popups.ChannelPopupList_0.Instance!.OnOpenAutoPopup((int)pConst.Channel.ePOPUP_STEP.IsFriendList, true, []));
            // Two entries are the friend from Boot and the member just added; a smaller count
            // would mean the old list is still shown.
            Until(() => Alive<Matgo.Game.OutGame.Channel.Friend.ChannelFriendList>() is { friendInfoList.Count: 2 } && !Loading_0.IsLoading());
            Frames(8);
            var list = Alive<Matgo.Game.OutGame.Channel.Friend.ChannelFriendList>()!;
            // The online friend has to stand first, because the gift below goes to row 0.
            Assert.Equal("접속중친구", list.friendInfoList[0].info.NickName);
            Assert.Contains("접속 중", Texts);
            Assert.Contains("오프라인", Texts);
            list.friendListTableView!.FindItem(0)!.OBB_OnClickGetBtn();
            // A played clip on the row marks that the gift was answered.
            Until(() => list.friendListTableView.FindItem(0)!.playedClip.Length > 0 && !Loading_0.IsLoading());
            Frames(6);
            Assert.Contains("구슬 선물 완료", Texts);
            Shot("lobby-friend-list");
        }
        finally
        {
            // Runs when an assertion fails too, so the second member does not outlive the test.
            online.Dispose();
        }
    }

    /// <summary>
    /// xUnit makes a new instance for each test, so this ends the program of the one test that ran.
    /// </summary>
    public void Dispose() => _program?.Dispose();
}
