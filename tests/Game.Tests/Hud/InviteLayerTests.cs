/*
 * Covers the two jobs of the invite layer. When the room asks whether the player plays on, the
 * layer compares the room's speed and eat-and-run block with those chosen at entry, then either
 * answers at once or opens a choice and reports that it waits. In invitation rooms it also lists
 * friends, whose rows show presence, refusal and a countdown. The play-on tests set the room
 * through Room and read the answers from PlayOns, and the row tests build a single cell by hand
 * with Row.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Hud;

/// <summary>The invite layer: the play-on question, the eat-and-run notices beside it, the invite panel and its rows.</summary>
public sealed class InviteLayerTests : HudTest
{
    private static InviteLayer Invite => InviteLayer.Instance!;
    /// <summary>
    /// Evaluated anew at each access, so a later assert also sees the answers sent since, in the
    /// order they were sent.
    /// </summary>
    private IEnumerable<ePLAY_ON> PlayOns => SentOf(eCS_TYPE.PlayOn).Select(a => a.Playon!.State);

    /// <summary>
    /// Sets the room as it is now against what was asked for at entry. The default ALL settles
    /// nothing, so a fast or blocking room still has to be asked about.
    /// </summary>
    private void Room(eGAMESPEED speed, eBLOCKEATANDRUN block, eGAMESPEED enteredSpeed = eGAMESPEED.ALL, eBLOCKEATANDRUN enteredBlock = eBLOCKEATANDRUN.ALL)
    {
        GameData.roomEnterInfo.gameSpeed = enteredSpeed;
        GameData.roomEnterInfo.blockEatAndRun = enteredBlock;
        Scene.lastRoomData.Gamespeed = speed;
        Scene.lastRoomData.Blockeatandrun = block;
    }

    /// <summary>
    /// The last column names the pop-up expected: _S for a changed speed, _B for a block, _B_S for
    /// both. Null means there is nothing to ask and the answer goes out at once.
    /// </summary>
    public static TheoryData<eGAMESPEED, eBLOCKEATANDRUN, string?> Choices => new()
    {
        { eGAMESPEED.NORMAL, eBLOCKEATANDRUN.NONE, null },
        { eGAMESPEED.FAST, eBLOCKEATANDRUN.NONE, nameof(InviteLayer.selectPopup_S) },
        { eGAMESPEED.NORMAL, eBLOCKEATANDRUN.FIVE, nameof(InviteLayer.selectPopup_B) },
        { eGAMESPEED.FAST, eBLOCKEATANDRUN.TEN, nameof(InviteLayer.selectPopup_B_S) },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void A_play_on_request_opens_the_choice_of_what_changed_or_plays_on_at_once(eGAMESPEED speed, eBLOCKEATANDRUN block, string? slot)
    {
        Room(speed, block);
        Feed(new SC_Request { Type = eSC_TYPE.PlayOn });
        Frame();
        if (slot == null)
        {
            Assert.Equal(new[] { ePLAY_ON.SELECT_ENTER }, PlayOns);
            Assert.Null(Invite.SelectPopup());
            return;
        }
        // The data can only carry a field name, since the layer does not exist yet when it is
        // built. The name is turned into the live pop-up here.
        var record = (InGameLayerBase.InGamePopupPrefab)typeof(InviteLayer).GetField(slot)!.GetValue(Invite)!;
        Assert.Same(record, Invite.SelectPopup());
        // WAIT tells the room that the player is still choosing; SELECT_ENTER follows only after
        // the tap.
        Assert.Equal(new[] { ePLAY_ON.WAIT }, PlayOns);
        Assert.Equal(1, Count("SfxNotifyBox3"));
        Assert.Contains("이 방에서 계속 하시겠습니까?", string.Join("\n", Texts));
        TapText("계속");
        Assert.Equal(new[] { ePLAY_ON.WAIT, ePLAY_ON.SELECT_ENTER }, PlayOns);
        Assert.Null(Invite.SelectPopup());
    }

    [Fact]
    public void A_choice_already_settled_at_entry_or_a_go_stop_block_asks_nothing()
    {
        // The room has exactly the speed and block picked at entry, so there is no difference to
        // ask about.
        Room(eGAMESPEED.FAST, eBLOCKEATANDRUN.FIVE, eGAMESPEED.FAST, eBLOCKEATANDRUN.FIVE);
        Invite.MsgPlayOn(new SC_Request { Type = eSC_TYPE.PlayOn });
        // The entry choice goes back to ALL, otherwise it would settle the block again. In the
        // other cases a block of FIVE opens a choice; here the go-stop game type is what prevents
        // it.
        Room(eGAMESPEED.NORMAL, eBLOCKEATANDRUN.FIVE);
        Scene.GameType = eGAME_TYPE.GOSTOP;
        Invite.MsgPlayOn(new SC_Request { Type = eSC_TYPE.PlayOn });
        Assert.Equal(new[] { ePLAY_ON.SELECT_ENTER, ePLAY_ON.SELECT_ENTER }, PlayOns);
    }

    [Fact]
    public void With_only_a_penalty_notice_open_the_player_plays_on_at_once()
    {
        Room(eGAMESPEED.NORMAL, eBLOCKEATANDRUN.NONE);
        Invite.OnBearUpdate(new SC_BearUpdate { BreakUser = SampleHand.Opponent, BreakMoney = 3000 });
        // SelectPopup also returns a penalty notice, so an open pop-up alone must not be taken for
        // a pending question.
        Assert.Same(Invite.bearReturn, Invite.SelectPopup());
        Invite.MsgPlayOn(new SC_Request { Type = eSC_TYPE.PlayOn });
        Assert.Equal(new[] { ePLAY_ON.SELECT_ENTER }, PlayOns);
        // A choice that opens takes the notice's place.
        Room(eGAMESPEED.FAST, eBLOCKEATANDRUN.NONE);
        Invite.MsgPlayOn(new SC_Request { Type = eSC_TYPE.PlayOn });
        Assert.False(Invite.bearReturn.isOpen);
        Assert.Same(Invite.selectPopup_S, Invite.SelectPopup());
        Assert.True(Invite.TimerRunning);
    }

    [Fact]
    public void The_room_asking_for_an_attached_seat_is_answered_attached()
    {
        Feed(new SC_Request { Type = eSC_TYPE.PlayOnAttached });
        Frame();
        Assert.Equal(new[] { ePLAY_ON.ATTACHED }, PlayOns);
    }

    [Fact]
    public void The_invite_panel_opens_only_in_invitation_rooms_and_lists_no_friend_yet()
    {
        SeatIn(eLABEL_TYPE.NORMAL);
        Assert.False(Invite.ShowTable(true));
        // The refusal must come before the panel is built, so no instance may exist.
        Assert.Null(Invite.invitePopup.instance);
        SeatIn(eLABEL_TYPE.FRIEND);
        ((InGameNeighboursStandIn)InGameServices.Neighbours).FriendsRecorder.InviteFriends = new();
        Assert.True(Invite.ShowTable(true));
        Frame();
        Assert.Contains("초대할 수 있는 친구가 없습니다", Texts);
        Invite.OnEnterUser(SampleHand.Opponent);
        // The opponent is seated but not on the empty friend list, so entering does not make them
        // the invited one.
        Assert.Equal(UserInfoLayer.Const.NULL_GSN, Invite.invitedGsn);
        Assert.True(Invite.ShowTable(false));
        Assert.False(Invite.invitePopup.isOpen);
    }

    [Fact]
    public void A_listed_friend_entering_the_room_becomes_the_invited_one_and_a_seated_friend_shows_it_came()
    {
        var friends = ((InGameNeighboursStandIn)InGameServices.Neighbours).FriendsRecorder;
        friends.InviteFriends = new()
        {
            [777] = new friendInfo { Gsn = 777, NickName = "로비친구" },
            [SampleHand.Opponent] = new friendInfo { Gsn = SampleHand.Opponent, NickName = "상대" },
        };
        // Only the lobby friend gets a presence. The other friend is the seated opponent, whose
        // row must say so because of the seat.
        friends.Presence[777] = eINGAME_INVITE_ONLINE.ON_LOBBY;
        SeatIn(eLABEL_TYPE.FRIEND);
        Invite.ShowTable(true);
        Frame();
        Assert.Contains("접속중", Texts);
        Assert.Contains("입장완료", Texts);
        Invite.OnEnterUser(SampleHand.Opponent);
        Assert.Equal(SampleHand.Opponent, Invite.invitedGsn);
        // The rows live in a static list. Single also checks that the friend entering did not add
        // a second row.
        Assert.Equal(eINGAME_INVITE_ONLINE.ON_ROOM, InviteList_0.friendLocalList.Single(r => r.gsn == SampleHand.Opponent).online);
    }

    private sealed record InviteRow(InviteCell_0 cell, InGameInviteOnline online, Text onlineText, InGameInviteState state, Text disable, InGameInviteStateTimer timer, Text timerText);

    /// <summary>
    /// Builds one row by hand: a cell with a presence mark holding room and lobby signs, and a
    /// state mark holding the refusal label and two timers. The marks are joined to the cell at the
    /// end, which lets tests call either the parts or the cell.
    /// </summary>
    private static InviteRow Row(long gsn)
    {
        var o = new SceneObject("Row", ui: true);
        var cell = o.AddComponent<InviteCell_0>();
        var online = TableKit.Ui("Online", o.Transform, Vector2.One).AddComponent<InGameInviteOnline>();
        online.text = TableKit.Label(online.Transform, "", Vector2.Zero, 14);
        online.online_Room = TableKit.Ui("Room", online.Transform, Vector2.One);
        online.online_Lobby = TableKit.Ui("Lobby", online.Transform, Vector2.One);
        var state = TableKit.Ui("State", o.Transform, Vector2.One).AddComponent<InGameInviteState>();
        state.textDisable = TableKit.Label(state.Transform, "", Vector2.Zero, 14);
        var timer = TableKit.Ui("Timer", state.Transform, Vector2.One).AddComponent<InGameInviteStateTimer>();
        timer.timer = TableKit.Label(timer.Transform, "", Vector2.Zero, 14);
        state.textTimer_Invite = timer;
        // The push timer gets no label of its own; the tests only look at whether it is active.
        state.textTimer_Push = TableKit.Ui("Push", state.Transform, Vector2.One).AddComponent<InGameInviteStateTimer>();
        cell.onlineMark = online;
        cell.stateMark = state;
        return new InviteRow(cell, online, online.text, state, state.textDisable, timer, timer.timer);
    }

    [Theory]
    [InlineData(false, "머니부족")]
    [InlineData(true, "구슬부족")]
    public void A_friend_short_of_the_rooms_currency_is_shown_so(bool marble, string text)
    {
        SeatIn(eLABEL_TYPE.FRIEND, marble: marble);
        var row = Row(7);
        // The same refusal state gives two texts: the currency of the seated room decides between
        // money and marbles.
        row.state.SetDisableState(eINGAME_INVITE_STATE.DISABLE_MIN_MONEY);
        Assert.Equal(text, row.disable.Value);
        Assert.True(row.disable.SceneObject.ActiveSelf);
        Assert.False(row.timer.SceneObject.ActiveSelf);
        row.state.SetDisableState(eINGAME_INVITE_STATE.INVITE);
        // Going back to INVITE must not rewrite the label's text.
        Assert.Equal(text, row.disable.Value);
    }

    [Fact]
    public void The_same_presence_twice_changes_nothing_the_second_time()
    {
        var row = Row(7);
        row.online.SetOnline(eINGAME_INVITE_ONLINE.ON_ROOM);
        Assert.Equal(("게임중", true, false), (row.onlineText.Value, row.online.online_Room!.ActiveSelf, row.online.online_Lobby!.ActiveSelf));
        // Plants values that SetOnline would not produce for ON_ROOM. If the repeated call did its
        // work again, the text would return to the in-game line and the lobby sign would go off.
        row.onlineText.Value = "그대로";
        row.online.online_Lobby.SetActive(true);
        row.online.SetOnline(eINGAME_INVITE_ONLINE.ON_ROOM);
        Assert.Equal(("그대로", true), (row.onlineText.Value, row.online.online_Lobby.ActiveSelf));
    }

    [Fact]
    public void A_countdown_reads_minutes_and_seconds_and_hides_the_refusal()
    {
        // The manual clock replaces the shared one, so the time left is exact. It has to be reset
        // in the finally block, or later tests would run on it.
        var clock = new ManualClock().Install();
        try
        {
            var row = Row(7);
            row.state.SetDisableState(eINGAME_INVITE_STATE.DISABLE_REJECT);
            // 125 seconds are 2 times 60 plus 5, so the label reads 02:05. The refusal set just
            // before has to give way to the timer.
            row.state.SetTimerState(eINGAME_INVITE_STATE.TIMER_INVITE, clock.Local.AddSeconds(125));
            Assert.Equal("02:05", row.timerText.Value);
            Assert.Equal((true, false, false), (row.timer.SceneObject.ActiveSelf, row.state.textTimer_Push!.SceneObject.ActiveSelf, row.disable.SceneObject.ActiveSelf));
            row.online.SetOnline(eINGAME_INVITE_ONLINE.OFF);
            InviteList_0.UpdateState(new FriendLocalInfo { state = eINGAME_INVITE_STATE.TIMER_INVITE, timeOut = clock.Local.AddSeconds(9) }, row.cell);
            // The row is already OFF, so a repeated presence alone would change nothing. The
            // running invitation passed along must still put its own text in the online label.
            row.cell.SetOnline(eINGAME_INVITE_ONLINE.OFF, eINGAME_INVITE_STATE.TIMER_INVITE);
            Assert.Equal(("00:09", "초대중"), (row.timerText.Value, row.onlineText.Value));
        }
        finally
        {
            CoreClock.Reset();
        }
    }
}
