/*
 * Drives the invite panel of a friend table through a recording friends service and a manual
 * clock, checking the state of a row, its timer and the calls that reach the service. Tests that
 * work on rows begin with Open, which installs the clock, fills the friend list, seats the player
 * in a friend room and shows the panel. They then tap rows, pass in answers by command number,
 * move the clock or reload the list. Row states are read straight from the static list, while
 * drawn texts need a Frame first.
 */
using Matgo.Core;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Hud;

/// <summary>The invite list's rows on a manual clock: a tap through the checks, the answers, the timers and the closing.</summary>
public sealed class InviteListTests : HudTest
{
    private const long Online = 701, Offline = 702;
    /// <summary>
    /// Time on this clock moves only through Advance, so a test can compare a timeout with an exact
    /// moment instead of a range.
    /// </summary>
    private readonly ManualClock _clock = new();
    private FriendsStandIn Friends => ((InGameNeighboursStandIn)InGameServices.Neighbours).FriendsRecorder;
    private static InviteLayer Invite => InviteLayer.Instance!;
    private long Room => Scene.GetRoomID;

    /// <summary>
    /// Single throws when the friend has no row or two, so each lookup also checks that the friend
    /// is listed exactly once. The row is looked up afresh each time because a reload may rebuild
    /// the list.
    /// </summary>
    private FriendLocalInfo Row(long gsn) => InviteList_0.friendLocalList.Single(r => r.gsn == gsn);
    /// <summary>
    /// The panel's click handler takes a position in the list, not a gsn, so the position is worked
    /// out at the moment of the tap.
    /// </summary>
    private int Index(long gsn) => InviteList_0.friendLocalList.IndexOf(Row(gsn));

    private void Open()
    {
        _clock.Install();
        int next = 10;
        // Keys count up from 10, so no two draws give the same key and key + 1 is a wrong key for
        // the row under test.
        InviteList_0.drawKey = () => next++;
        Friends.InviteFriends = new()
        {
            [Online] = new friendInfo { Gsn = Online, NickName = "온라인" },
            [Offline] = new friendInfo { Gsn = Offline, NickName = "오프라인" },
        };
        // Offline gets no entry here, and that absence is what makes its row take the push instead
        // of the invitation.
        Friends.Presence[Online] = eINGAME_INVITE_ONLINE.ON_LOBBY;
        SeatIn(eLABEL_TYPE.FRIEND);
        // The friends and their presence must be set before this point, because showing the panel
        // builds the rows from them.
        Invite.ShowTable(true);
        Frame();
    }

    private void Tap(long gsn) => Invite.OnClickInviteCellButton(Index(gsn));

    [Fact]
    public void Taps_send_an_invitation_to_the_online_friend_and_a_push_to_the_offline_one()
    {
        Open();
        Tap(Online);
        Tap(Offline);
        Assert.Equal((eINGAME_INVITE_STATE.TIMER_INVITE, eINGAME_INVITE_STATE.TIMER_PUSH), (Row(Online).state, Row(Offline).state));
        // An invitation waits 60 seconds and a push 300. The clock has not moved since the taps,
        // so both ends can be compared exactly.
        Assert.Equal((_clock.Local.AddSeconds(60), _clock.Local.AddSeconds(300)), (Row(Online).timeOut, Row(Offline).timeOut));
        // The recorded call carries the room, the stake text for 100 a point and the row's key,
        // which an answer must bring back to be accepted.
        Assert.Contains($"Invite({Online},{Room},False,점100,{Row(Online).key})", Friends.Calls);
        // Cutting the first five characters removes the "Push " mark of the record and leaves the
        // JSON body.
        var push = Friends.Calls.Single(c => c.StartsWith("Push ", StringComparison.Ordinal))[5..];
        var body = Json.Deserialize(push)!;
        Assert.Equal(Offline.ToString(System.Globalization.CultureInfo.InvariantCulture), body.GetString("member_ids"));
        Assert.StartsWith("fight|{", body.GetString("payload"), StringComparison.Ordinal);
        // The message is JSON packed as a string inside the JSON body, so it has to be parsed a
        // second time.
        var message = Json.Deserialize(body.GetString("message"))!;
        Assert.Equal(("fight", "퀼른 던로"), (message.GetString("type"), message.GetString("title")));
        Assert.Equal("나님이 친구대전 게임에 초대하셨습니다.\n수락하시겠습니까?", message.GetString("content"));
        Assert.Equal(100, message.GetDictionary("extra_info")!.GetLong("command"));
        Frame();
        // The whole 60 seconds are still left, which the row draws as 01:00.
        Assert.Contains("01:00", Texts);
        Assert.Contains("초대중", Texts);
    }

    [Fact]
    public void A_row_shows_the_friends_picture_the_record_against_it_and_a_long_name_cut()
    {
        const long Pictured = 703;
        // The picture's fetch is held open: a real one to a closed port fails at a time of the machine's
        // choosing, and a failed load clears the address the row asked for.
        Matgo.Game.Ui.Image.CallbackContext.Fetcher = (_, _, _) => new TaskCompletionSource<Matgo.Game.Ui.Image.CachedWWW.Context>().Task;
        Open();
        Friends.InviteFriends![Pictured] = new friendInfo { Gsn = Pictured, NickName = new string('가', 40), RealName = "홍길동", ProfileURL = "http://127.0.0.1/p/703.png" };
        // The friend was added after Open had built the rows, so without this reload Index would
        // find no row for it.
        Invite.inviteList!.OBB_RealUpdateFriend();
        Frame();
        // A cell is matched by the row it currently displays, not by its own place among the
        // cells.
        var cell = (InviteCell)Invite.inviteList.cells.Single(c => c.itemIndex == Index(Pictured));
        Assert.Equal("http://127.0.0.1/p/703.png", cell.profileDownloder!.ImageUrl);
        Assert.EndsWith("...", cell.nickName!.Value, StringComparison.Ordinal);
        // The real name stands in front of the record. The offline friend below has none, so only
        // the bracketed record remains.
        Assert.Equal("홍길동(0승 0패)", cell.realName!.Value);
        var other = (InviteCell)Invite.inviteList.cells.Single(c => c.itemIndex == Index(Offline));
        Assert.Equal(("오프라인", "(0승 0패)", ""), (other.nickName!.Value, other.realName!.Value, other.profileDownloder!.ImageUrl));
    }

    [Theory]
    [InlineData(eSTORE_TYPE.QUILN_STORE, InviteViews.NoticeTextPC)]
    [InlineData(eSTORE_TYPE.GOOGLE_PLAY, InviteViews.NoticeText)]
    public void The_panels_notice_says_where_a_push_goes_on_the_pc_edition(eSTORE_TYPE store, string notice)
    {
        // The edition and the store are both set before Open, so they are in force when the panel
        // and its notice are first shown.
        BuildEnv.Profile = BuildEnvProfile.Desktop;
        QTL_Environment_0.Instance.storeType = store;
        Open();
        Assert.Equal(notice, Invite.inviteList!.notiInfo!.GetComponent<Matgo.Engine.Text>()!.Value);
    }

    /// <summary>
    /// The columns are the friend's status, the option answer, the expected state and whether an
    /// invitation goes out. In the option pair the first value says the answer is usable and the
    /// second that the friend refuses: (true, true) blocks the row, (true, false) lets the
    /// invitation through.
    /// </summary>
    public static TheoryData<bool?, (bool, bool)?, eINGAME_INVITE_STATE, bool> Checks => new()
    {
        { false, (true, false), eINGAME_INVITE_STATE.DISABLE_BLOCK, false },
        { true, (true, true), eINGAME_INVITE_STATE.DISABLE_BLOCK, false },
        // An unusable option answer shows the error view; the row waits out its timer.
        { true, (false, false), eINGAME_INVITE_STATE.TIMER_INVITE, false },
        { true, (true, false), eINGAME_INVITE_STATE.TIMER_INVITE, true },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void A_friend_refused_by_its_status_or_option_is_blocked_and_nothing_is_sent(bool? status, (bool, bool)? option, eINGAME_INVITE_STATE state, bool sent)
    {
        (Friends.FriendStatus, Friends.UserOption) = (status, option);
        Open();
        Tap(Online);
        // No frame runs between the tap and this check, so the status and option checks must
        // finish inside the tap.
        Assert.Equal(state, Row(Online).state);
        Assert.Equal(sent, Friends.Calls.Any(c => c.StartsWith("Invite(", StringComparison.Ordinal)));
        if (state == eINGAME_INVITE_STATE.DISABLE_BLOCK)
        {
            Frame();
            Assert.Contains("초대차단", Texts);
        }
    }

    /// <summary>
    /// Commands 500 and 600 leave the row on a timer, the others disable it. 600 ends in the state
    /// the row already had, so the test recognises it by the SetFriendDirty call instead.
    /// </summary>
    public static TheoryData<int, eINGAME_INVITE_STATE> Answers => new()
    {
        { 300, eINGAME_INVITE_STATE.DISABLE_REJECT },
        { 400, eINGAME_INVITE_STATE.DISABLE_MIN_MONEY },
        { 450, eINGAME_INVITE_STATE.DISABLE_MAX_MONEY },
        { 500, eINGAME_INVITE_STATE.TIMER_BUSY },
        { 550, eINGAME_INVITE_STATE.DISABLE_NOWAY },
        { 600, eINGAME_INVITE_STATE.TIMER_INVITE },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void An_answer_with_the_rows_key_for_this_room_sets_the_row(int command, eINGAME_INVITE_STATE state)
    {
        Open();
        Tap(Online);
        int key = Row(Online).key;
        // The first answer has a wrong key and the second a wrong room. Both must be ignored, or a
        // late reply to an older invitation could change the present one.
        Invite.RecvFriendFightCommand(command, Online, key + 1, Room);
        Invite.RecvFriendFightCommand(command, Online, key, Room + 1);
        Assert.Equal(eINGAME_INVITE_STATE.TIMER_INVITE, Row(Online).state);
        Invite.RecvFriendFightCommand(command, Online, key, Room);
        Assert.Equal(state, Row(Online).state);
        Assert.Equal(command == 600, Friends.Calls.Contains("SetFriendDirty(True)"));
    }

    [Fact]
    public void The_friend_manager_hands_an_answer_to_the_panel_of_the_table_it_was_given()
    {
        Open();
        Tap(Online);
        int key = Row(Online).key;
        var manager = Matgo.Game.Friends.QRVUserContentsManager.Instance;
        // The key and room are right, but the manager has not been given a table yet, so the
        // answer reaches no panel and the row goes on waiting.
        manager.SendCommandToInGame(eFRIEND_FIGHT_COMMAND.REJECT, Online, key, Room);
        Assert.Equal(eINGAME_INVITE_STATE.TIMER_INVITE, Row(Online).state);
        manager.Attend(Scene.Table);
        // The panel knows no sanction: a friend who can never come reads as busy.
        manager.SendCommandToInGame(eFRIEND_FIGHT_COMMAND.AUTO_NOWAY, Online, key, Room);
        Assert.Equal(eINGAME_INVITE_STATE.TIMER_BUSY, Row(Online).state);
    }

    [Fact]
    public void An_accepted_invitation_reserves_the_leave_of_the_table_the_friend_manager_was_given()
    {
        SeatIn(eLABEL_TYPE.FRIEND);
        // The exit is disallowed first, so an accepted invitation shows up as a reserved leave,
        // which is the text looked for below.
        Feed(ExitAllow(false));
        var manager = Matgo.Game.Friends.QRVUserContentsManager.Instance;
        manager.TryGoInviteRoom();
        Frame();
        Assert.DoesNotContain("초대 이동", Texts);
        manager.Attend(Scene.Table);
        manager.TryGoInviteRoom();
        Frame();
        Assert.Contains("초대 이동", Texts);
    }

    [Fact]
    public void A_busy_friend_can_be_invited_again_once_the_three_seconds_pass()
    {
        Open();
        Tap(Online);
        Invite.RecvFriendFightCommand(500, Online, Row(Online).key, Room);
        Frame();
        Assert.Contains("00:03", Texts);
        // Four seconds pass the three-second limit. The next Frame is what notices the run-out and
        // returns the row to INVITE.
        _clock.Advance(4);
        Frame();
        Assert.Equal(eINGAME_INVITE_STATE.INVITE, Row(Online).state);
        Assert.Contains("초대", Texts);
        // A reply to the run-out invitation finds no waiting row.
        Invite.RecvFriendFightCommand(300, Online, Row(Online).key, Room);
        Assert.Equal(eINGAME_INVITE_STATE.INVITE, Row(Online).state);
    }

    [Fact]
    public void Closing_withdraws_each_waiting_invitation_once_and_a_push_keeps_its_timer_across_reopening()
    {
        const long second = 703;
        Friends.Presence[second] = eINGAME_INVITE_ONLINE.ON_LOBBY;
        Open();
        Friends.InviteFriends![second] = new friendInfo { Gsn = second, NickName = "둘째" };
        // The second friend was added while the panel was open, so it is closed and reopened to
        // get a row. Nothing waits yet, and the exact list of cancels below shows that this
        // closing withdrew nothing.
        Invite.ShowTable(false);
        Invite.ShowTable(true);
        Frame();
        Tap(Online);
        Tap(second);
        Tap(Offline);
        Invite.ShowTable(false);
        // The repeated closing must add no further Cancel, since the rows were already withdrawn
        // by the first one.
        Invite.ShowTable(false);
        var cancels = Friends.Calls.Where(c => c.StartsWith("Cancel(", StringComparison.Ordinal)).ToList();
        // Both sides are sorted because the order of the withdrawals is not part of the rule.
        Assert.Equal(new[] { $"Cancel({Online},{Row(Online).key})", $"Cancel({second},{Row(second).key})" }.Order(), cancels.Order());
        _clock.Advance(100);
        Invite.ShowTable(true);
        Frame();
        Assert.Equal((eINGAME_INVITE_STATE.INVITE, eINGAME_INVITE_STATE.TIMER_PUSH), (Row(Online).state, Row(Offline).state));
        // The push began with 300 seconds and 100 have passed, so 200 are left, drawn as 03:20. A
        // timer restarted by the reopening would show 05:00.
        Assert.Contains("03:20", Texts);
    }

    [Fact]
    public void A_reload_brings_back_friends_who_came_online_and_sends_friends_who_left_to_the_push()
    {
        Open();
        Tap(Online);
        // Command 400 disables the row for lack of money. The reload below lifts that because the
        // friend is still online.
        Invite.RecvFriendFightCommand(400, Online, Row(Online).key, Room);
        Friends.Presence[Offline] = eINGAME_INVITE_ONLINE.ON_LOBBY;
        Invite.inviteList!.OBB_RealUpdateFriend();
        Assert.Equal((eINGAME_INVITE_STATE.INVITE, eINGAME_INVITE_STATE.INVITE), (Row(Online).state, Row(Offline).state));
        // Losing the presence only turns a row into a push row, while leaving the friend list, as
        // the next line does, removes the row altogether.
        Friends.Presence.Remove(Online);
        Friends.InviteFriends!.Remove(Offline);
        Invite.inviteList.OBB_RealUpdateFriend();
        Assert.Equal(eINGAME_INVITE_STATE.PUSH, Row(Online).state);
        Assert.DoesNotContain(InviteList_0.friendLocalList, r => r.gsn == Offline);
    }

    /// <summary>
    /// 3000 is a whole number of thousands and is written with 천, 1500 is not and keeps its digits,
    /// and 10000 moves on to the unit 만.
    /// </summary>
    [Theory]
    [InlineData(3000, "점3천")]
    [InlineData(1500, "점1500")]
    [InlineData(10000, "점1만")]
    public void The_stake_text_uses_thousands_only_for_whole_thousands_below_ten_thousand(long perPoint, string text) =>
        Assert.Equal(text, InviteList_0.StakeText(perPoint));

    /// <summary>
    /// Each text is a presence and a name joined by a colon, and an empty text stands for a null
    /// row. In INVITE:하 against ON_LOBBY:가 the name alone would put the first row last, so the
    /// expected -1 shows that presence is compared before the name.
    /// </summary>
    public static TheoryData<string, string, int> Orders => new()
    {
        { "", "", 0 },
        { "", "OFF:가", -1 },
        { "OFF:가", "", 1 },
        { "ON_ROOM:가", "ON_ROOM:가", 0 },
        { "INVITE:하", "ON_LOBBY:가", -1 },
        { "ON_ROOM:나", "ON_ROOM:가", 1 },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Rows_sort_absent_first_then_by_presence_then_by_name(string a, string b, int sign)
    {
        static FriendLocalInfo? RowOf(string s) => s.Length == 0 ? null
            : new FriendLocalInfo { online = Enum.Parse<eINGAME_INVITE_ONLINE>(s.Split(':')[0]), nickNameUpper = s.Split(':')[1] };
        Assert.Equal(sign, Math.Sign(FriendLocalInfo.Compare(RowOf(a), RowOf(b))));
    }

    [Fact]
    public void Friend_list_errors_show_the_error_or_the_no_friend_view()
    {
        // The error must be set before Open, because showing the panel already asks for the list.
        // Error 5 leads to the error view, and error 3 on the following reload to the no-friend
        // view.
        Friends.InviteError = 5;
        Open();
        Assert.True(TableKit.Shown(Invite.inviteList!.errorView));
        Friends.InviteError = 3;
        Invite.inviteList.OBB_RealUpdateFriend();
        Assert.True(TableKit.Shown(Invite.inviteList.noFriendView));
        Assert.Equal(InviteList_0.NoFriendOther, Invite.inviteList.noFriendSub!.Value);
    }
}
