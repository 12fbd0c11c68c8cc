/*
 * Tests the lobby's friend list popup by opening it through the popup chain and handing it each
 * answer directly. The constructor installs a recording chain, a recording native facade and an
 * empty data folder, then clears the calls made so far. Open brings up the list, OpenWith also
 * gives it friends and today's gift count, and Row reaches the visible row of a friend. Gift
 * requests are counted in _native and refresh requests in Friends, while the number of gifts sent
 * lives in ChannelShared, which rows and list share.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Friends;
using Matgo.Game.OutGame.Channel.Friend;
using Matgo.Game.Portal;
using Matgo.Game.Ui.Popup;
using Matgo.RoomProtocol;
using Matgo.Tests.Game.Portal;
using Matgo.Tests.Game.Ui;
using Matgo.Tests.Support;
using Xunit;
using Step = Matgo.Core.pConst.Channel.ePOPUP_STEP;

namespace Matgo.Tests.Game.Channel;

/// <summary>
/// The lobby's friend list as the popup chain opens it, with the friend manager's and the portal's
/// answers given by hand: the order of the rows, the marble gifts and their limit, the refresh and
/// the error codes of malformed answers.
/// </summary>
[Collection(UiCollection.Name)]
public sealed class ChannelFriendListTests : UiTestBase
{
    /// <summary>
    /// Records what the popup tells the chain; "chain next" in its calls means the chain was let go
    /// on.
    /// </summary>
    private readonly ChannelRecorder _chain;
    private readonly ChannelPopupList _list;
    private readonly RecordingNative _native = new();

    public ChannelFriendListTests()
    {
        ChannelPopupTemplates.Register();
        ChannelManualPopupTemplates.Register();
        (_chain, _, _list) = HeldChainLobby.Install(Manager);
        QNPlugController.NativeFacade = _native;
        // A folder of its own: no "friend.db" of another test is read as this player's list.
        CorePaths.DataDirectory = Directory.CreateTempSubdirectory("matgo-lobby-friends-").FullName;
        GameData.userInfo.gsn = 1000001;
        Frame();
        // Installing the lobby and the first frame may record calls of their own, and the tests
        // count from zero.
        _chain.Calls.Clear();
    }

    /// <summary>
    /// The portal object is destroyed while the engine is still set up. The folder path is taken
    /// before the base clean-up and deleted after it, and a folder that cannot be removed does not
    /// fail the test.
    /// </summary>
    public override void Dispose()
    {
        if (QuilnPlusObj.IsActive) EngineObject.DestroyImmediate(QuilnPlusObj.Instance!.SceneObject);
        var folder = CorePaths.DataDirectory;
        base.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The cast holds only while the recorder is the installed request service, and it throws
    /// otherwise.
    /// </summary>
    private static FriendRequestsRecorder Friends => (FriendRequestsRecorder)FriendServices.Requests;

    /// <summary>
    /// Matches by the start of the recorded call, so the arguments after the path do not matter.
    /// </summary>
    private int Requests(string path) => _native.Calls.Count(c => c.StartsWith("request(" + path, StringComparison.Ordinal));

    /// <summary>
    /// Opens the list as the chain does, by its step number, and runs two frames before use. The
    /// newest popup is last in the manager's list.
    /// </summary>
    private ChannelFriendList Open()
    {
        _list.OnOpenAutoPopup((int)Step.IsFriendList, true, []);
        Frame(count: 2);
        return Manager.popupList[^1].popupObj!.GetComponent<ChannelFriendList>()!;
    }

    /// <summary>The list opened with these friends (number, nickname, presence) and today's gift count already told.</summary>
    private ChannelFriendList OpenWith(long sentToday, params (long Gsn, string Nick, FRIEND_STATE State)[] friends)
    {
        var popup = Open();
        var map = friends.ToDictionary(f => f.Gsn, f => new friendInfo { Gsn = f.Gsn, NickName = f.Nick, RealName = "" });
        // The presence has to be known before the friend answer below, because the rows are sorted
        // by it when the answer is read.
        foreach (var f in friends) FriendManager.Instance.friendStateList[f.Gsn] = f.State;
        popup.OnRecvFriendDictionary(map, FRIEND_ERROR.None);
        popup.OnRecvGiftSendCount("{\"response_code\":0,\"value\":{\"send_count\":" + sentToday + "}}", true);
        Frame(count: 2);
        return popup;
    }

    /// <summary>
    /// Looks the row up by its position in friendInfoList; the table must have been laid out in a
    /// frame first.
    /// </summary>
    private ChannelFriendItem Row(ChannelFriendList popup, int index) => popup.friendListTableView!.FindItem(index)!;

    [Fact]
    public void Rows_go_online_then_in_a_room_then_offline_and_names_differing_in_case_sort_as_equals()
    {
        var popup = OpenWith(0,
            (1, "bob", FRIEND_STATE.OffLine), (2, "Zed", FRIEND_STATE.OnLineInRoom), (3, "alice", FRIEND_STATE.OffLine),
            (4, "Bob", FRIEND_STATE.OffLine), (5, "yuna", FRIEND_STATE.OnLine), (6, "amy", FRIEND_STATE.OnLineInRoom));
        // Online 5 leads, then the two in a room by name, amy (6) before Zed (2), then the offline
        // ones beginning with alice (3).
        Assert.Equal([5L, 6, 2, 3], popup.friendInfoList.Take(4).Select(r => r.info.Gsn));
        // "bob" and "Bob" compare as equal, so either may come first. The test sorts the two
        // itself and checks only that both are at the end.
        Assert.Equal(["Bob", "bob"], popup.friendInfoList.Skip(4).Select(r => r.info.NickName!).Order(StringComparer.Ordinal));
        // Each row's index must be its place after sorting, not its place in the answer.
        Assert.Equal(Enumerable.Range(0, 6), popup.friendInfoList.Select(r => r.index));
        Assert.Equal(1, Requests("/apps/554/gift_send_count"));
        Assert.True(Row(popup, 0).ObjOnline!.ActiveSelf);
        // A friend in a room shows the online mark too; only offline friends get the other one.
        Assert.True(Row(popup, 1).ObjOnline!.ActiveSelf);
        Assert.True(Row(popup, 3).objOffline!.ActiveSelf);
        Assert.Equal("(0승 0패)", Row(popup, 0).labelWinLose!.Value);
    }

    [Theory]
    [InlineData(10L)]
    [InlineData(null)]
    public void With_ten_gifts_sent_or_no_count_yet_a_tap_opens_the_limit_popup_whose_button_also_closes_the_list(long? sentToday)
    {
        var popup = Open();
        popup.OnRecvFriendDictionary(new Dictionary<long, friendInfo> { [7] = new() { Gsn = 7, NickName = "친구" } }, FRIEND_ERROR.None);
        // With null no count is delivered, and the shared count then stands at the limit of 10, so
        // gifts are refused until the portal has answered.
        if (sentToday is { } n) popup.OnRecvGiftSendCount("{\"response_code\":0,\"value\":{\"send_count\":" + n + "}}", true);
        Frame(count: 2);
        Row(popup, 0).OBB_OnClickGetBtn();
        Frame(count: 2);
        // The limit is checked before anything is sent, so no gift request may go out.
        Assert.Equal(0, Requests("/contact/gifts/"));
        var limit = Manager.popupList[^1].popupObj!.GetComponent<BasePopup>()!;
        Assert.Equal(["10"], limit.paremeters);
        // The popup is closed only if its button handler returns true.
        if (limit.SendButtonClick(POPUP_BUTTON_TYPE.OK, limit)) limit.ClosePopup();
        // Runs enough frames for the limit popup and the list behind it to finish closing.
        Frame(count: 12);
        Assert.False(popup.IsAlive);
        // Two popups closed, but the chain may be moved on only once.
        Assert.Equal(1, _chain.Calls.Count(c => c == "chain next"));
    }

    [Theory]
    // the gift's answer; the gifts counted after one sent before; the button still usable; the clip; the error code
    [InlineData("""{"response_code":0,"value":{"send_count":2}}""", 2, false, "SendMarble", null)]
    [InlineData("""{"response_code":300,"value":{"result_code":"711"}}""", 1, false, "AlreadySendMarble", null)]
    [InlineData("""{"response_code":300,"value":{"result_code":"712"}}""", 1, true, "", null)]
    [InlineData("""{"response_code":300,"value":{"result_code":"200"}}""", 1, true, "", "FI0007")]
    [InlineData("not json", 1, true, "", "FI0002")]
    [InlineData("""{"response_code":0,"value":true}""", 1, true, "", "FI0004")]
    [InlineData("""{"response_code":300}""", 1, true, "", "FI0005")]
    [InlineData("""{"response_code":300,"value":{}}""", 1, true, "", "FI0006")]
    public void A_gift_answer_counts_only_a_gift_the_portal_took_and_a_friend_gifted_today_turns_the_button_off(
        string answer, long counted, bool usable, string clip, string? code)
    {
        // Starts with one gift counted, so a count of 2 afterwards means the portal's answer was
        // taken and 1 means it was not.
        var popup = OpenWith(1, (7, "친구", FRIEND_STATE.OnLine));
        var row = Row(popup, 0);
        row.OBB_OnClickGetBtn();
        Assert.Equal(1, Requests("/contact/gifts/7/send/10"));
        // The success flag is true only for a zero response code in a row that expects no error,
        // so the row with "value":true is passed as a failure.
        var thrown = Record.Exception(() => row.OnRecvSendMarble(answer, code == null && answer.Contains("\"response_code\":0")));
        Assert.Equal(code, (thrown as QTLAssertException)?.ErrorCode);
        Assert.Equal(counted, ChannelShared.Instance.sendFriendGiftCount);
        // The state is checked on the visible button and in the list's data, so the two must
        // agree.
        Assert.Equal((usable, usable), (row.btnMarble!.ActiveSelf, popup.friendInfoList[0].isSendMarbleEnable));
        Assert.Equal(clip, row.playedClip);
    }

    [Theory]
    [InlineData("not json", "FL0001")]
    [InlineData("""{"response_code":1,"value":{}}""", "FL0002")]
    [InlineData("""{"response_code":0}""", "FL0003")]
    public void A_malformed_gift_count_aborts_with_its_code(string answer, string code)
    {
        var popup = Open();
        var e = Assert.Throws<QTLAssertException>(() => popup.OnRecvGiftSendCount(answer, true));
        Assert.Equal(code, e.ErrorCode);
        // A rejected answer must leave the count at 10, which keeps gifts blocked.
        Assert.Equal(10, ChannelShared.Instance.sendFriendGiftCount);
    }

    [Fact]
    public void The_list_is_refreshed_by_hand_once_a_day()
    {
        var clock = new ManualClock();
        // Set before the list opens, so the first refresh already falls on the manual clock.
        CoreClock.LocalNow = () => clock.Local;
        var popup = Open();
        // The refresh runs in three steps, each pending call being there only once the one before
        // was answered: the portal's list, adding the friends, then their locations.
        Friends.PendingPortal!("""{"response_code":0,"value":{"list":[{"member_id":7,"nickname":"친구"}],"phone_auth_cd":"Y"}}""", true);
        Friends.PendingAddFriends!(0);
        Friends.PendingLocations!(new Dictionary<long, bool> { [7] = true });
        Assert.Equal(FRIEND_STATE.OnLineInRoom, Assert.Single(popup.friendInfoList).state);
        Assert.True(popup.objRefreshOn!.ActiveSelf);
        int Asked() => Friends.Calls.Count(c => c == "locations");

        clock.Advance(10);
        popup.OBB_OnRefresh();
        // One request from opening the list and one from this tap.
        Assert.Equal(2, Asked());
        Friends.PendingLocations!(new Dictionary<long, bool>());
        // A friend missing from the locations answer counts as offline, though the friend stays in
        // the list.
        Assert.Equal(FRIEND_STATE.OffLine, Assert.Single(popup.friendInfoList).state);
        Assert.Equal((false, true), (popup.objRefreshOn.ActiveSelf, popup.objRefreshOff!.ActiveSelf));

        clock.Advance(10);
        popup.OBB_OnRefresh();
        // The day's manual refresh is used up, so the second tap sends nothing and the total stays
        // 2.
        Assert.Equal(2, Asked());
        clock.Advance(24 * 3600);
        // The day has passed on the clock, but the button is judged anew only when this is called.
        popup.CheckRefreshButton();
        Assert.True(popup.objRefreshOn.ActiveSelf);
    }

    [Theory]
    [InlineData(FRIEND_ERROR.QuilnNoAgreement, eSTORE_TYPE.GOOGLE_PLAY, "새로운 친구를 초대하세요.", "친구 초대하기")]
    [InlineData(FRIEND_ERROR.None, eSTORE_TYPE.QUILN_STORE, "새로운 친구를 추가하세요.", "친구 추가하기")]
    public void No_friends_show_the_empty_view_of_the_edition(FRIEND_ERROR error, eSTORE_TYPE store, string text, string caption)
    {
        // The store type picks between the wording for inviting and for adding friends, so it is
        // set before the list opens.
        QTL_Environment_0.Instance.storeType = store;
        var popup = Open();
        popup.OnRecvFriendDictionary(new Dictionary<long, friendInfo>(), error);
        Assert.True(popup.objNoFriend!.ActiveSelf);
        Assert.Equal((text, caption), (popup.labelNoFriend!.Value, popup.btnNoFriend!.Value));
        // With nobody to send a gift to, the gift count is not asked for.
        Assert.Equal(0, Requests("/apps/554/gift_send_count"));
    }

    [Theory]
    [InlineData(FRIEND_ERROR.Busy, true)]
    [InlineData(FRIEND_ERROR.QrvError, true)]
    [InlineData(FRIEND_ERROR.QrvDisconnect, false)]
    public void A_failed_refresh_shows_the_error_view_and_a_lost_connection_changes_nothing(FRIEND_ERROR error, bool shown)
    {
        var popup = Open();
        // The answer carries a friend along with the error, to show that on an error its content
        // is not turned into rows.
        popup.OnRecvFriendDictionary(new Dictionary<long, friendInfo> { [7] = new() { Gsn = 7 } }, error);
        Assert.Equal(shown, popup.objErrorFriend!.ActiveSelf);
        Assert.Empty(popup.friendInfoList);
    }
}
