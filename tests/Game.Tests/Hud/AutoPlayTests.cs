/*
 * Checks how the auto-play layer and the head-up's exit reservation move together. Auto-play is
 * switched on by a direct call, by a message from the room or by the turn countdown running out,
 * and each route is checked for its own mix of notice, reservation and answer to the room. Most
 * tests seat the table first, act, then render a frame, because the texts are read from what was
 * last drawn.
 */
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Hud;

public sealed class AutoPlayTests : HudTest
{
    [Theory]
    [InlineData(true, "시간이 지나 자동으로 진행합니다", "자동 진행을 선택했습니다")]
    [InlineData(false, "자동 진행을 선택했습니다", "시간이 지나 자동으로 진행합니다")]
    public void Auto_play_shows_why_it_is_on_and_reserves_the_exit(bool timeout, string shown, string hidden)
    {
        SeatIn(eLABEL_TYPE.NORMAL);
        Feed(ExitAllow(false));
        Frame();
        // The first reason wins. With timeout true the layer is enabled as timed out and then as
        // chosen, yet the time-out line must stay and the other must not appear.
        AutoLayer.EnableUserAutoPlay(timeout);
        AutoLayer.EnableUserAutoPlay(!timeout);
        Frame();
        Assert.Contains(shown, Texts);
        Assert.DoesNotContain(hidden, Texts);
        Assert.Contains("자동 해제", Texts);
        Assert.Contains("이번 판이 끝나면 방에서 나갑니다", Texts);
        Assert.Equal(eINGAME_EXIT_STATE.RESERVED, Hud.GetExitReserved());
        // Exactly one message may have gone out, so the second enable must not reserve again.
        Assert.Equal(new[] { true }, SentOf(eCS_TYPE.SetReserveExit).Select(a => a.Setreserveexit!.Isexit));
        TapText("자동 해제");
        Assert.False(AutoLayer.isAutoPlay);
        Assert.Equal(eINGAME_EXIT_STATE.NONE, Hud.GetExitReserved());
    }

    [Fact]
    public void The_players_turn_timing_out_plays_on_by_auto_play_without_reserving_the_exit()
    {
        Deal();
        Feed(SampleHand.Turn(SampleHand.Me, 21, 10, SampleHand.Months(SampleHand.MyHand), new byte[12], SampleHand.Months(SampleHand.Floor)));
        // Runs just past the ten seconds of the turn, so the countdown itself sends the timed-out
        // answer and switches auto-play on.
        Run(10.2f);
        Assert.True(Assert.Single(SentOf(eCS_TYPE.AnsSelectCard)).Ansselectcard!.Timeouted);
        Assert.True(AutoLayer.isAutoPlay);
        Assert.False(AutoLayer.isReSync);
        Assert.Contains("시간이 지나 자동으로 진행합니다", Texts);
        // One slow turn does not put the player out: no reservation, none told to the room, no leave line.
        Assert.Equal(eINGAME_EXIT_STATE.NONE, Hud.GetExitReserved());
        Assert.Empty(SentOf(eCS_TYPE.SetReserveExit));
        Assert.DoesNotContain("이번 판이 끝나면 방에서 나갑니다", Texts);
    }

    [Fact]
    public void A_resync_locks_the_notice_and_the_next_start_request_ends_auto_play()
    {
        SeatIn(eLABEL_TYPE.NORMAL);
        AutoLayer.EnableUserAutoPlay(false);
        AutoLayer.StartReSync();
        Frame();
        Assert.True(AutoLayer.isReSync);
        Assert.Contains("게임 정보를 확인하고 있습니다", Texts);
        Assert.DoesNotContain("자동 해제", Texts);
        // A closable request never unlocks it.
        AutoLayer.EnableAutoPlay(true, false);
        Assert.True(AutoLayer.isReSync);
        Feed(StartRequest(eSTART_TYPE.REAL, SampleHand.Me, 9));
        Frame();
        Assert.False(AutoLayer.isAutoPlay);
        Assert.DoesNotContain("게임 정보를 확인하고 있습니다", Texts);
    }

    [Fact]
    public void A_locked_request_of_the_room_reserves_as_the_rooms_and_tells_it_nothing()
    {
        SeatIn(eLABEL_TYPE.NORMAL);
        // The room's refusal of a free exit goes in ahead of its auto-play order. That order has
        // canUnlock false, which the layer reports as a resync.
        Feed(ExitAllow(false), AutoPlay(true, false));
        Frame();
        Assert.True(AutoLayer.isReSync);
        Assert.Equal(eINGAME_EXIT_STATE.RESERVED, Hud.GetExitReserved());
        // The reservation is flagged as automatic, and since the room caused it, no SetReserveExit
        // goes back.
        Assert.True(Hud.GetAutoReserved());
        Assert.Empty(SentOf(eCS_TYPE.SetReserveExit));
        Feed(AutoPlay(false, false));
        Frame();
        Assert.False(AutoLayer.isAutoPlay);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_back_key_ends_closable_auto_play_and_does_nothing_during_a_resync(bool resync, bool ends)
    {
        SeatIn(eLABEL_TYPE.NORMAL);
        Feed(ExitAllow(false));
        Frame();
        if (resync) AutoLayer.StartReSync();
        else AutoLayer.EnableUserAutoPlay(false);
        Scene.OnClickBackKey();
        // The key either ends auto-play or leaves it as it was: a closable one goes off, a resync
        // stays on.
        Assert.Equal(!ends, AutoLayer.isAutoPlay);
        if (resync) Assert.Empty(SentOf(eCS_TYPE.SetReserveExit));
        Assert.DoesNotContain("ReqLeaveRoom", Platform.Calls);
        // Unlike a locked request from the room, a resync started locally leaves no reservation,
        // even though the exit is not free.
        if (resync) Assert.Equal(eINGAME_EXIT_STATE.NONE, Hud.GetExitReserved());
    }

    [Fact]
    public void The_tables_clean_up_leaves_auto_play_on()
    {
        SeatIn(eLABEL_TYPE.NORMAL);
        AutoLayer.EnableUserAutoPlay(true);
        Scene.CleanUp();
        Assert.True(AutoLayer.isAutoPlay);
    }
}
