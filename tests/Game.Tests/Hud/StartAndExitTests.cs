/*
 * Drives the table's start and exit buttons with room messages, taps and simulated time, then
 * checks what is drawn and what is sent back to the room. The start tests feed a request of some
 * type and watch for a face, an acknowledgement and an automatic or tapped answer. The exit tests
 * set or clear reservations by type and compare the combined state with the messages sent. Sent
 * messages pile up over a test, so an expected list covers everything since its beginning.
 */
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Hud;

public sealed class StartAndExitTests : HudTest
{
    /// <summary>
    /// Types of the start answers sent so far, in sending order; an empty array means the request
    /// is still unanswered.
    /// </summary>
    private eSTART_TYPE[] StartsSent => SentOf(eCS_TYPE.StartGame).Select(a => a.Startgame!.Type).ToArray();

    [Theory]
    // label, start type, for me, auto play: face, start answer by itself after 5 s, leave instead
    [InlineData(eLABEL_TYPE.NORMAL, eSTART_TYPE.REAL, true, false, "시작", true, false)]
    [InlineData(eLABEL_TYPE.NORMAL, eSTART_TYPE.REAL, true, true, "시작", false, true)]
    [InlineData(eLABEL_TYPE.HOGU, eSTART_TYPE.HOGU, true, false, "시작", false, false)]
    [InlineData(eLABEL_TYPE.NORMAL, eSTART_TYPE.REAL, false, false, null, false, false)]
    public void A_start_request_shows_its_face_and_answers_by_itself_only_where_it_should(eLABEL_TYPE label, eSTART_TYPE type, bool mine, bool auto,
        string? face, bool autoStart, bool leaves)
    {
        SeatIn(label);
        // Auto play has to be on before the request arrives: this row still shows the face, but
        // leaves the room where the start would have been sent.
        if (auto) AutoLayer.EnableUserAutoPlay(false);
        Feed(StartRequest(type, mine ? SampleHand.Me : SampleHand.Opponent, 31));
        Frame();
        // A null face never reaches Contains; for that row the turn-time line and the sound count
        // below show that nothing appeared.
        Assert.Equal(face != null, face != null && Texts.Contains(face));
        // The start says how long a turn lasts.
        Assert.Equal(face != null, Texts.Contains(Matgo.Game.InGame.Hud.InGameBtnStart.TurnTimeLine(false)));
        Assert.Equal(face != null ? 1 : 0, Count("SfxBtnStart"));
        Assert.Equal(mine ? 1 : 0, SentOf(eCS_TYPE.AnsAck).Count());
        // The two waits straddle five seconds: nothing may be sent at 4.9 s, and 0.2 s more brings
        // the total to 5.1 s, past the limit.
        Run(4.9f);
        Assert.Empty(StartsSent);
        Run(0.2f);
        Assert.Equal(autoStart ? new[] { type } : [], StartsSent);
        if (autoStart) Assert.Equal(31, SentOf(eCS_TYPE.StartGame).Single().Serial);
        Assert.Equal(leaves, Platform.Calls.Contains("ReqLeaveRoom"));
        // A request meant for the opponent opens the waiting notice here, and the start type reads
        // TRAINING although the request said REAL.
        Assert.Equal(!mine, NotiPopupLayer.Instance!.noti_WaitUser.isOpen);
        if (!mine) Assert.Equal(eSTART_TYPE.TRAINING, Hud.StartType);
    }

    [Fact]
    public void A_hogu_start_is_sent_by_a_tap_with_its_type_and_the_requests_serial()
    {
        SeatIn(eLABEL_TYPE.HOGU);
        Feed(StartRequest(eSTART_TYPE.HOGU, SampleHand.Me, 44));
        // Six seconds is longer than the automatic start takes, so the empty list shows that this
        // type waits for the tap.
        Run(6);
        Assert.Empty(StartsSent);
        TapText("시작");
        var start = Assert.Single(SentOf(eCS_TYPE.StartGame));
        Assert.Equal((eSTART_TYPE.HOGU, 44), (start.Startgame!.Type, start.Serial));
        Assert.DoesNotContain("시작", Texts);
    }

    [Fact]
    public void Real_after_hogu_arms_the_automatic_start_and_hogu_after_real_does_not()
    {
        SeatIn(eLABEL_TYPE.NORMAL);
        Feed(StartRequest(eSTART_TYPE.HOGU, SampleHand.Me, 1));
        Frame();
        // The second request replaces the first without an answer in between, so the pending flag
        // must follow the newest type both ways.
        Feed(StartRequest(eSTART_TYPE.REAL, SampleHand.Me, 2));
        Frame();
        Assert.True(Hud.startButton.AutoStartPending);
        Feed(StartRequest(eSTART_TYPE.HOGU, SampleHand.Me, 3));
        Frame();
        Assert.False(Hud.startButton.AutoStartPending);
    }

    [Theory]
    // label: what the 2.0 s check shows for a training start 1 s after the table opened
    [InlineData(eLABEL_TYPE.NORMAL, "연습 시작")]
    [InlineData(eLABEL_TYPE.FRIEND, null)]
    [InlineData(eLABEL_TYPE.HOGU, null)]
    public void A_training_start_waits_for_the_two_second_hint(eLABEL_TYPE label, string? face)
    {
        SeatIn(label);
        // The request comes about 1 s in. After 0.5 s more the clock is near 1.5 s, before the
        // check, and after another 0.6 s it is near 2.1 s, past it.
        Run(1 - 2 * Dt);
        Feed(StartRequest(eSTART_TYPE.TRAINING, SampleHand.Me, 5));
        Run(0.5f);
        Assert.False(Hud.startButton.IsTrainingShown);
        Run(0.6f);
        Assert.Equal(face != null, Hud.startButton.IsTrainingShown);
        if (face != null) Assert.Contains(face, Texts);
        Assert.False(Hud.startButton.IsRealShown);
        Assert.Empty(SentOf(eCS_TYPE.AnsAck));
        // Without a face the end states still differ: FRIEND finishes at END like NORMAL, while
        // HOGU stays at WILL_SHOW.
        Assert.Equal(label == eLABEL_TYPE.HOGU ? InGameUILayer.TrainningState.WILL_SHOW : InGameUILayer.TrainningState.END, Hud.tState);
    }

    /// <summary>
    /// The reservation flags told to the room, oldest first: true for a reservation made, false for
    /// one taken back.
    /// </summary>
    private bool[] ReserveSent => SentOf(eCS_TYPE.SetReserveExit).Select(a => a.Setreserveexit!.Isexit).ToArray();

    [Fact]
    public void Two_exit_clicks_half_a_second_apart_reserve_once()
    {
        SeatIn(eLABEL_TYPE.NORMAL);
        Feed(ExitAllow(false));
        Frame();
        TapText("나가기");
        Run(0.5f);
        // This click falls inside the guard: it still plays its sound, hence the count of two, but
        // neither toggles the state nor sends a message.
        Hud.exitButton.OnExitClicked();
        Frame();
        Assert.Equal(new[] { true }, ReserveSent);
        Assert.Equal(eINGAME_EXIT_STATE.RESERVED, Hud.GetExitReserved());
        Assert.Equal(2, Count("SfxBtnClick"));
        Assert.Contains("나가기 예약", Texts);
        Assert.Equal(eINGAME_EXIT_STATE.RESERVED, Seats.myUserInfo!.showExitReserved);
        // Past the guard a click takes the reservation back.
        Run(0.4f);
        Hud.exitButton.OnExitClicked();
        Frame();
        Assert.Equal(new[] { true, false }, ReserveSent);
        Assert.Equal(eINGAME_EXIT_STATE.NONE, Hud.GetExitReserved());
    }

    [Fact]
    public void A_room_reservation_outlives_the_click_and_only_its_end_is_told()
    {
        SeatIn(eLABEL_TYPE.NORMAL);
        Feed(ExitAllow(false));
        Frame();
        Hud.SetExitReserved(eINGAME_EXIT_TYPE.USER, true);
        // The room already knows of a reservation from the USER switch, so adding a second type
        // sends nothing more.
        Hud.SetExitReserved(eINGAME_EXIT_TYPE.GRC, true);
        Hud.OnExitClicked();
        Assert.Equal(eINGAME_EXIT_STATE.RESERVED, Hud.GetExitReserved());
        Assert.Equal(new[] { true }, ReserveSent);
        // Clearing AUTO brings the state to NONE although GRC was the type set, and this change
        // sends the single false.
        Hud.SetExitReserved(eINGAME_EXIT_TYPE.AUTO, false);
        Assert.Equal(eINGAME_EXIT_STATE.NONE, Hud.GetExitReserved());
        Assert.Equal(new[] { true, false }, ReserveSent);
    }

    [Fact]
    public void A_click_on_the_invited_face_with_the_user_switch_set_falls_back_to_reserved_silently()
    {
        SeatIn(eLABEL_TYPE.FRIEND);
        Feed(ExitAllow(false));
        Frame();
        Hud.SetExitReserved(eINGAME_EXIT_TYPE.USER, true);
        Hud.SetExitReserved(eINGAME_EXIT_TYPE.INVITE, true);
        Frame();
        Assert.Contains("초대 이동", Texts);
        // The click gives up the invitation but leaves the user's reservation standing. The room
        // was told true once already, so nothing new is sent.
        Hud.OnExitClicked();
        Frame();
        Assert.Equal(eINGAME_EXIT_STATE.RESERVED, Hud.GetExitReserved());
        Assert.Equal(new[] { true }, ReserveSent);
        Assert.Contains("나가기 예약", Texts);
    }

    [Fact]
    public void Between_hands_the_exit_button_leaves_the_room()
    {
        SeatIn(eLABEL_TYPE.NORMAL);
        // No ExitAllow(false) was fed here, unlike in the reservation tests, so the same button
        // leaves at once.
        TapText("나가기");
        Assert.Contains("ReqLeaveRoom", Platform.Calls);
        Assert.Empty(ReserveSent);
    }
}
