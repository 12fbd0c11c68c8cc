/*
 * Exercises friendship from both ends: the client's scenes, popups and FriendManager on one side,
 * the server's friend directory and gift table on the other. Tests seed the accounts before
 * booting, except where the account comes from the server itself, then open the friend scene from
 * the menu or the lobby's friend list through the popup chain. The open helpers return only when
 * loading is over, so callers may use the scene at once. Requests are answered over later frames,
 * so the tests first wait for a visible or client-side sign of the answer and then read the stored
 * state.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Friends;
using Matgo.Game.OutGame.Channel.Friend;
using Matgo.Game.OutGame.Friend;
using Matgo.Tests.EndToEnd.Startup;
using Xunit;

namespace Matgo.Tests.EndToEnd.Friend;

/// <summary>
/// The friend scene of the default PC edition over TCP against an embedded LocalServer, booted as
/// the program boots: opened from the lobby menu's "친구", a second account found by its portal id
/// and by its member code, added, blocked and unblocked, the relations read back from SQLite, and
/// a restart that reads "friend.db" without fetching it.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class FriendEndToEndTests : IDisposable
{
    private readonly BootedProgram _game = new("friends");
    /// <summary>
    /// The second account's gsn, set by the tests that need one before they seed.
    /// </summary>
    private long _other;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Gives the second account a nickname, a portal id and a member code, the values the search
    /// test looks for. The seed comes before the boot, so the member exists when the program
    /// starts.
    /// </summary>
    private void BootWithAnotherMember()
    {
        _other = _game.GsnOf("friends-other");
        _game.Server.Seed($$"""
            {"profiles":[{"gsn":{{_other}},"nickname":"두번째"}],
             "members":[{"gsn":{{_other}},"member_id":"second.player","code":424242}]}
            """);
        _game.Boot();
        _game.FramesUntil(() => BootedProgram.PCLobbyReady);
    }

    /// <summary>
    /// Two waits are needed: the first for the scene with its ranking tab, the second for
    /// FriendManager to leave its busy states. Without the second, a caller could act while the
    /// friend list is still being fetched.
    /// </summary>
    private FriendScene OpenFromTheMenu()
    {
        Assert.True(_game.Shows("친구"));
        var menu = MobChannelScene.Instance!.GetComponentsInChildren<FriendMenuItem>().Single();
        menu.OnClickMenu();
        _game.FramesUntil(() => FriendScene.Instance is { IsAlive: true } && !Loading_0.IsLoading() && FriendShared.Instance.currentTab == FRIEND_TAB.RANKING);
        _game.FramesUntil(() => FriendManager.Instance.GetFriendListState() is not (FRIEND_ERROR.Busy or FRIEND_ERROR.QrvBusy));
        _game.Settle(3);
        return FriendScene.Instance!;
    }

    /// <summary>
    /// Closed popups are filtered out by IsAlive, and Single then fails if the click opened more
    /// than one.
    /// </summary>
    private MemberSearchPopup OpenSearch(FriendScene scene)
    {
        scene.contents!.OBB_OnClickSearchMember();
        _game.FramesUntil(() => Engine.EngineObject.FindObjectsOfType<MemberSearchPopup>().Any(p => p.IsAlive));
        _game.Settle(2);
        return Engine.EngineObject.FindObjectsOfType<MemberSearchPopup>().Single(p => p.IsAlive);
    }

    /// <summary>
    /// The popup stores the keyword without its spaces, so the wait compares with the same form: "
    /// second. player " is done when lastSearchKeyword is "second.player". The loading check keeps
    /// the wait going until the answer has arrived.
    /// </summary>
    private void SearchFor(MemberSearchPopup popup, string keyword)
    {
        popup.keyword!.Value = keyword;
        popup.OBB_OnClickSearch();
        _game.FramesUntil(() => popup.lastSearchKeyword == keyword.Replace(" ", "") && !Loading_0.IsLoading());
        _game.Settle(2);
    }

    /// <summary>Every line of the text is drawn.</summary>
    private void ShowsAll(string text)
    {
        foreach (var line in text.Split('\n'))
            Assert.True(_game.Shows(line), $"\"{line}\" is not on screen: [{string.Join(" | ", _game.Texts)}]");
    }

    /// <summary>
    /// Asks the server's directory, not the client's FriendManager, so the tests can check a
    /// relation from either member's side.
    /// </summary>
    private long[] StoredFriendsOf(long gsn) => _game.Server.Portal!.Api.Directory.Friends.Friends(gsn).Select(f => f.Gsn).ToArray();

    [Fact]
    public void The_lobby_menu_opens_the_scene_where_a_member_found_by_id_and_code_is_added_blocked_and_unblocked()
    {
        BootWithAnotherMember();
        var me = GameData.userInfo.gsn;
        var scene = OpenFromTheMenu();
        Assert.True(_game.Shows("내친구"));
        Assert.True(_game.Shows("추천친구"));
        Assert.False(_game.Shows("친구 초대"));
        Assert.False(_game.Shows(Matgo.Game.OutGame.Placeholders.PlaceholderScenes.Notice));
        // With no friends seeded, the ranking tab must show its empty-list message.
        ShowsAll(new QuilnFriendSceneContext().NoFriendMessage());

        var search = OpenSearch(scene);
        Assert.Equal(MemberSearchPopup_0.SearchCondition.BY_ID, search.searchCondition);
        // The failed search comes first, so the member found next cannot be left over from an
        // earlier result.
        SearchFor(search, "nobody.here");
        ShowsAll(MemberSearchPopup_0.FailMessage);
        SearchFor(search, " second. player ");
        // The spaces are removed from the input field too, not only from the request.
        Assert.Equal("second.player", search.keyword!.Value);
        Assert.True(_game.Shows("두번째"));
        Assert.Equal("아이디가 <color=#5b290b>second.player</color>인 회원입니다.", search.messageText!.Value);
        Assert.Contains(_game.Texts, t => t.Contains("second.player", StringComparison.Ordinal));

        search.codeToggle!.IsOn = true;
        // Switching from id to code clears the keyword, so an id is not sent as a code.
        Assert.Equal("", search.keyword.Value);
        SearchFor(search, "424242");
        Assert.Equal("회원코드가 <color=#5b290b>424242</color>인 회원입니다.", search.messageText!.Value);
        search.OBB_OnClickAddFriend();
        _game.UntilShown(MemberSearchPopup_0.AddedMessage);
        // One add from this side must store the relation for both members and reach the client's
        // own list.
        Assert.Equal([_other], StoredFriendsOf(me));
        Assert.Equal([me], StoredFriendsOf(_other));
        Assert.True(FriendManager.Instance.IsFriend(_other));

        // The ranking, asked again, shows the new friend.
        search.ClosePopup();
        // The ranking counts the player as well, so one friend makes two rows.
        _game.FramesUntil(() => _game.Shows("두번째") && FriendShared.Instance.friendRankList.Count == 2);

        // Blocked from the detail profile: gone from both lists; its revoke makes them friends again.
        scene.popupList!.OpenDetailProfilePopup(_other, true);
        // The popup exists before its data does; the block button is used only once userInfo has
        // arrived.
        _game.FramesUntil(() => Detail is { } d && d.userInfo != null);
        var detail = Detail!;
        Assert.True(_game.Shows("게임 친구"));
        // The button toggles: two clicks return to the starting state, so friendBlockedChanged is
        // false, and the third leaves a change behind. The stored relations are read only after
        // the popup has closed and loading has ended.
        detail.OBB_OnClickBlock();
        detail.OBB_OnClickBlock();
        Assert.False(detail.friendBlockedChanged);
        detail.OBB_OnClickBlock();
        detail.OBB_OnClickClose();
        _game.FramesUntil(() => Detail == null && !Loading_0.IsLoading());
        Assert.Empty(StoredFriendsOf(me));
        Assert.Empty(StoredFriendsOf(_other));
        Assert.False(FriendManager.Instance.IsFriend(_other));

        scene.contents!.rankContents!.OBB_OnClickFriendBlock();
        // The list of blocked members is fetched after the popup opens, so row 0 can be chosen
        // only once a row is there.
        _game.FramesUntil(() => Revoke is { } r && r.rows.Count > 0 && _game.Shows("두번째"));
        Revoke!.OnClickRow(0);
        Revoke.OBB_OnClickOk();
        _game.UntilShown(FriendBlockRevokePopup0.DoneMessage);
        Assert.Equal([_other], StoredFriendsOf(me));
        Assert.Equal([me], StoredFriendsOf(_other));
        Assert.True(FriendManager.Instance.IsFriend(_other));

        // The next run fetches once (the list changed here) and writes the file; the one after reads the file alone.
        _game.Restart();
        // The cleared dirty flag is the sign that the fetched list has been written, so the file
        // is decoded only after it.
        _game.FramesUntil(() => BootedProgram.PCLobbyReady && !UserDefault.GetBool(UserDefault.eKEY_BOOL.IS_FRIENDMANAGER_DIRTY));
        var file = FriendFileCodec.TryDecode(File.ReadAllBytes(FriendManager.FriendDBPath()))!;
        Assert.Equal((me, true), (file.Gsn, file.Data!.ContainsKey(_other)));
        // The file's write time is the evidence for the following run: a fetch that wrote the file
        // again would change it. Some frames are allowed to pass after the lobby is ready, to give
        // a late write its chance.
        var written = File.GetLastWriteTimeUtc(FriendManager.FriendDBPath());
        _game.Restart();
        _game.FramesUntil(() => BootedProgram.PCLobbyReady);
        _game.Settle(5);
        Assert.Equal(written, File.GetLastWriteTimeUtc(FriendManager.FriendDBPath()));
        Assert.True(FriendManager.Instance.IsFriend(_other));
    }

    [Fact]
    public void A_friend_online_ranks_with_its_level_and_shows_in_the_lobby_list_then_in_a_room_and_sees_the_player_the_same_way()
    {
        var me = _game.GsnOf();
        // A second member connected to the same server, whose own view of the player can be read;
        // disposed when the test ends.
        using var friend = new BareMember(_game.Server, "friends-online");
        // The friendship is seeded from the friend's side alone, yet the player's ranking and list
        // must show it. The 650 exp is what the ranking later draws as "Lv.07".
        _game.Server.Seed($$"""
            {"profiles":[{"gsn":{{friend.Gsn}},"nickname":"접속친구"}],
             "members":[{"gsn":{{friend.Gsn}},"friends":[{{me}}]}],
             "accounts":[{"gsn":{{friend.Gsn}},"exp":650}]}
            """);
        _game.Boot();
        // The presence throttle reads the local time: here it moves with the program's frames.
        var start = DateTime.Now;
        // LocalNow becomes a fixed start plus the sum of frame times, so five seconds of throttle
        // pass as fast as frames can be run and do not depend on the machine's speed.
        var programTime = 0.0;
        _game.ClockFollower = dt => programTime += dt;
        CoreClock.LocalNow = () => start.AddSeconds(programTime);
        _game.FramesUntil(() => BootedProgram.PCLobbyReady);

        OpenFromTheMenu();
        _game.FramesUntil(() => _game.Shows("접속친구") && _game.Shows("Lv.07"), "the friend ranked with its level");
        OutGameTop.Instance!.OBB_GoClose();
        _game.FramesUntil(() => BootedProgram.PCLobbyReady);
        var list = OpenFriendList();
        _game.FramesUntil(() => _game.Shows("접속친구") && _game.Shows("접속 중"), "the friend online in the lobby list");
        Assert.Equal(FRIEND_STATE.OnLine, list.friendInfoList.Single().state);
        // The friend sees the player online but not in a room: the value for `me` is false here
        // and turns true once the player sits at a table.
        Assert.Equal(new Dictionary<long, bool> { [me] = false }, friend.FriendLocations());
        Assert.Equal([me], StoredFriendsOf(friend.Gsn));

        // Seated, the friend shows in a room the next time the list opens, once the throttle lets presence be asked again.
        friend.Sit(302);
        // Marks the program time at which the list closes. At 12.0, for example, the list is
        // opened again from 17.0 on, when the presence is asked anew.
        var asked = programTime;
        list.OBB_OnClose();
        _game.FramesUntil(() => BootedProgram.PCLobbyReady && programTime >= asked + 5);
        list = OpenFriendList();
        _game.FramesUntil(() => list.friendInfoList.Single().state == FRIEND_STATE.OnLineInRoom, "the friend in a room");
        // The state is now OnLineInRoom, but the caption on screen stays the one for being online.
        Assert.True(_game.Shows("접속 중"));
        list.OBB_OnClose();
        _game.FramesUntil(() => BootedProgram.PCLobbyReady);
        Lobby.RoomEnterEndToEndTests.Tap(MobChannelScene.Instance!, 302);
        var answers = new Lobby.TableAnswers();
        // Entering the table brings questions that need answers, so they are handled inside the
        // condition, once per check, until the game scene exists.
        _game.FramesUntil(() =>
        {
            answers.Answer();
            return InGameScene.Instance != null;
        }, "the player at the table");
        Assert.Equal(new Dictionary<long, bool> { [me] = true }, friend.FriendLocations());
    }

    [Fact]
    public void The_lobby_friend_list_sends_a_friend_one_marble_gift_a_day_and_refuses_the_second()
    {
        var me = _game.GsnOf();
        _other = _game.GsnOf("friends-gifted");
        _game.Server.Seed($$"""
            {"profiles":[{"gsn":{{_other}},"nickname":"선물친구"}],
             "members":[{"gsn":{{_other}},"friends":[{{me}}]}]}
            """);
        _game.Boot(new ProgramStart { Store = "GOOGLE_PLAY" });
        // This edition's lobby is recognised by its own load status, not by PCLobbyReady.
        _game.FramesUntil(() => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish) && !Loading_0.IsLoading());
        var list = OpenFriendList();
        var row = list.friendListTableView!.FindItem(0)!;
        Assert.True(row.btnMarble!.ActiveSelf);
        Assert.True(_game.Shows("오프라인"));
        // Kept as a baseline, so the assertions measure the change made by this test and not an
        // absolute count.
        var sent = ChannelShared.Instance.sendFriendGiftCount;
        row.OBB_OnClickGetBtn();
        // The clip played by the row tells the outcomes apart: SendMarbleClip for a sent gift,
        // AlreadySendMarbleClip for the refusal below.
        _game.FramesUntil(() => row.playedClip == ChannelFriendItem_0.SendMarbleClip && !Loading_0.IsLoading(), "the gift sent");
        Assert.Equal(sent + 1, ChannelShared.Instance.sendFriendGiftCount);
        Assert.True(row.btnMarbleDisable!.ActiveSelf);
        Assert.Equal(1, GiftsTo(_other));

        // Opened again the same day, the row's button is usable; the portal refuses the second gift.
        list.OBB_OnClose();
        _game.Settle(12);
        list = OpenFriendList();
        // The row is looked up again, because the list was closed and opened anew.
        row = list.friendListTableView!.FindItem(0)!;
        row.OBB_OnClickGetBtn();
        _game.FramesUntil(() => row.playedClip == ChannelFriendItem_0.AlreadySendMarbleClip && !Loading_0.IsLoading(), "the second gift refused");
        // A refusal must leave both the client's counter and the stored gifts where the first gift
        // put them.
        Assert.Equal(sent + 1, ChannelShared.Instance.sendFriendGiftCount);
        Assert.False(row.btnMarble!.ActiveSelf);
        Assert.Equal(1, GiftsTo(_other));
    }

    [Fact]
    public void The_ranking_pages_120_friends_50_at_a_time_and_a_gift_reaches_a_friend_once_a_day()
    {
        var me = _game.GsnOf();
        // Friend i has the nickname "순위" with three digits and (i + 1) million money, so friend 0
        // has 1,000,000 and friend 119 has 120,000,000. The last one is thus the expected head of
        // the ranking.
        var friends = Enumerable.Range(0, 120).Select(i => _game.GsnOf("friends-rank-" + i)).ToArray();
        var profiles = string.Join(",", friends.Select((g, i) => $$"""{"gsn":{{g}},"nickname":"순위{{i:D3}}"}"""));
        var money = string.Join(",", friends.Select((g, i) => $$"""{"gsn":{{g}},"money":{{(i + 1) * 1_000_000}}}"""));
        _game.Server.Seed($$"""
            {"profiles":[{{profiles}}],
             "members":[{"gsn":{{me}},"friends":[{{string.Join(",", friends)}}]}],
             "accounts":[{{money}}]}
            """);
        _game.Boot();
        _game.FramesUntil(() => BootedProgram.PCLobbyReady);
        var rank = OpenFromTheMenu().contents!.rankContents!;
        // The reference is kept on purpose: further pages are added to this same list, and the
        // loop below watches its count grow.
        var loaded = FriendShared.Instance.friendRankList;
        _game.FramesUntil(() => loaded.Count == 50 && !rank.isFriendRankListRequesting, "the first page");
        // The total is known from the first page on: 120 friends and the player.
        Assert.Equal(121, rank.totalRankRecordCount);
        // The richest friend heads the list, with a medal and its money.
        Assert.Equal((friends[^1], 1), (loaded[0].gsn, loaded[0].rank));
        Assert.True(_game.Shows("순위119"));

        // Scrolled to the end, the list asks the next pages until the whole ranking is in.
        foreach (var want in new[] { 100, 121 })
        {
            var list = rank.friendRankList!;
            // Scrolls to two rows before the end of what is loaded, for instance 48 cell heights
            // with 50 rows; DragObserving then makes the list notice the position and ask for the
            // next page.
            list.scrollView!.RectTransform!.AnchoredPosition = new System.Numerics.Vector2(0, list.CellHeight * (loaded.Count - 2));
            list.DragObserving();
            _game.FramesUntil(() => loaded.Count == want && !rank.isFriendRankListRequesting, "the page up to " + want);
        }
        // Ranks from 1 to 121 in order prove that no row is missing or doubled where the pages
        // meet.
        Assert.Equal(Enumerable.Range(1, 121), loaded.Select(r => r.rank));
        Assert.Single(loaded, r => r.giftState == FRIEND_GIFT_STATE.ME);

        // A gift from the first row lands in its friend's gift box once; a stale second tap is refused "711".
        var top = rank.friendRankList!;
        // The list stands near its end after the paging, so it is scrolled back before row 0 is
        // looked up.
        top.scrollView!.RectTransform!.AnchoredPosition = System.Numerics.Vector2.Zero;
        top.DragObserving();
        _game.Settle(2);
        var row = top.FindItem(0)!;
        Assert.Equal(FRIEND_GIFT_STATE.SEND, row.currentInfo!.giftState);
        row.OBB_SendGift();
        _game.FramesUntil(() => row.currentInfo!.giftState == FRIEND_GIFT_STATE.SENT && !Loading_0.IsLoading(), "the gift sent");
        Assert.True(_game.Shows("완료"));
        Assert.Equal((1, 1L), (FriendShared.Instance.sendGiftCount, GiftsTo(friends[^1])));
        // Sets the row back to SEND by hand, as a client that does not know of the first gift
        // would have it. The tap therefore reaches the portal, whose refusal turns the row to
        // DISABLE and leaves both counts at 1.
        row.currentInfo!.giftState = FRIEND_GIFT_STATE.SEND;
        row.OBB_SendGift();
        _game.FramesUntil(() => row.currentInfo!.giftState == FRIEND_GIFT_STATE.DISABLE && !Loading_0.IsLoading(), "the second gift refused");
        Assert.Equal((1, 1L), (FriendShared.Instance.sendGiftCount, GiftsTo(friends[^1])));

        // Opened again, the ranking shows the friend gifted today.
        OutGameTop.Instance!.OBB_GoClose();
        _game.FramesUntil(() => BootedProgram.PCLobbyReady);
        rank = OpenFromTheMenu().contents!.rankContents!;
        _game.FramesUntil(() => FriendShared.Instance.friendRankList.Count == 50, "the ranking again");
        // The row was last DISABLE on the client, so SENT here must come from the newly loaded
        // ranking.
        Assert.Equal(FRIEND_GIFT_STATE.SENT, FriendShared.Instance.friendRankList[0].giftState);
    }

    [Fact]
    public void A_player_who_added_me_is_recommended_and_becomes_a_friend_from_the_row()
    {
        var me = _game.GsnOf();
        _other = _game.GsnOf("friends-knows-me");
        // `know_me` records that the other account added the player; it is not a friendship yet,
        // so the account appears as a recommendation.
        _game.Server.Seed($$"""
            {"profiles":[{"gsn":{{_other}},"nickname":"나를아는친구"}],
             "know_me":[{"gsn":{{me}},"by":{{_other}}}]}
            """);
        _game.Boot();
        _game.FramesUntil(() => BootedProgram.PCLobbyReady);
        var scene = OpenFromTheMenu();
        scene.OpenRecommendFriendTab();
        var tab = scene.contents!.recommendContents!;
        _game.FramesUntil(() => !tab.isRecommendListOutOfDate && _game.Shows("나를아는친구"), "the recommendation");
        var row = tab.friendRecommendList!.FindItem(0)!;
        // The age may read 0 or 1 minutes, since the boot can run past a minute's edge after the
        // seed.
        Assert.Matches(@"^나를 친구로 추가한 회원\([01]분 전\)$", row.desc!.Value);
        row.OBB_OnAddFriend();
        // The row's caption, the client's friend list and the end of loading are awaited together,
        // because the stored relation is read right after.
        _game.FramesUntil(() => row.addFriendText!.Value == "내친구" && FriendManager.Instance.IsFriend(_other) && !Loading_0.IsLoading(), "the friend made");
        Assert.Equal([_other], StoredFriendsOf(me));
        Assert.Equal([me], StoredFriendsOf(_other));
    }

    [Fact]
    public void A_guest_of_the_tables_is_found_by_its_nickname_added_at_once_and_listed_among_the_friends()
    {
        _game.Boot();
        _game.FramesUntil(() => BootedProgram.PCLobbyReady);
        var me = GameData.userInfo.gsn;
        // Nothing is seeded here: the guest is an account the server already has, looked up by
        // nickname after the boot. A gsn above zero means it was found.
        var guest = _game.Server.Portal!.Api.Directory.Friends.FindByNickname("고스톱할매");
        Assert.True(guest > 0, "the table guest is an account");
        var scene = OpenFromTheMenu();
        var search = OpenSearch(scene);
        SearchFor(search, "고스톱할매");
        Assert.Equal(guest, search.memberInfo.gsn);
        Assert.True(_game.Shows("고스톱할매"));
        search.OBB_OnClickAddFriend();
        _game.UntilShown(MemberSearchPopup_0.AddedMessage);
        // The guest must be treated as a member who plays, so the notice for those who do not must
        // stay away.
        Assert.False(_game.Shows(FriendPopupList.NotPlayingMessage));
        Assert.Equal([guest], StoredFriendsOf(me));
        Assert.Equal([me], StoredFriendsOf(guest));

        search.ClosePopup();
        _game.FramesUntil(() => _game.Shows("고스톱할매") && FriendShared.Instance.friendRankList.Count == 2, "the guest ranked among the friends");
        OutGameTop.Instance!.OBB_GoClose();
        _game.FramesUntil(() => BootedProgram.PCLobbyReady);
        var list = OpenFriendList();
        _game.FramesUntil(() => _game.Shows("고스톱할매"), "the guest in the lobby friend list");
        Assert.Equal(guest, list.friendInfoList.Single().info.Gsn);
    }

    /// <summary>The popup chain's friend-list step, as the lobby's chain takes it.</summary>
    private ChannelFriendList OpenFriendList()
    {
        _game.AsProgram(() => ChannelPopupList_0.Instance!.OnOpenAutoPopup((int)pConst.Channel.ePOPUP_STEP.IsFriendList, true, []));
        // Waits for a list with at least one entry, so it serves only players who have a friend;
        // with an empty list it would never be satisfied.
        _game.FramesUntil(() => Engine.EngineObject.FindObjectsOfType<ChannelFriendList>().FirstOrDefault(p => p.IsAlive) is { friendInfoList.Count: > 0 }
            && !Loading_0.IsLoading(), "the lobby friend list");
        _game.Settle(3);
        return Engine.EngineObject.FindObjectsOfType<ChannelFriendList>().First(p => p.IsAlive);
    }

    /// <summary>
    /// Counts all gifts of the account whatever their kind, so the tests use it on accounts whose
    /// box holds nothing else. The connection is read-only and not pooled, so it cannot change the
    /// server's data and is closed for good on return.
    /// </summary>
    private long GiftsTo(long gsn)
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={_game.Server.Accounts.DatabasePath};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM gifts WHERE gsn = $g";
        cmd.Parameters.AddWithValue("$g", gsn);
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>
    /// Null while no such popup is alive, so the same lookup serves to wait for its opening and for
    /// its closing.
    /// </summary>
    private static FriendDetailProfilePopup? Detail => Engine.EngineObject.FindObjectsOfType<FriendDetailProfilePopup>().FirstOrDefault(p => p.IsAlive);
    private static FriendBlockRevokePopup? Revoke => Engine.EngineObject.FindObjectsOfType<FriendBlockRevokePopup>().FirstOrDefault(p => p.IsAlive);
}
