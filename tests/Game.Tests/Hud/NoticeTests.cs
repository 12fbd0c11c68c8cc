/*
 * Checks the short-lived notices of the HUD, namely joins, leaves and waits at a seat, the room
 * notice, the stake label, the practice overlay and the block badge. Some tests call a layer
 * directly, others Feed room messages and let a Frame deliver them to the panels. Run then moves
 * time on by seconds, usually to just before and just after a limit, so that both the showing and
 * the closing are seen.
 */
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Hud;

public sealed class NoticeTests : HudTest
{
    private static UserNotiLayer Notices => UserNotiLayer.Instance!;

    [Fact]
    public void A_leave_a_second_after_a_join_replaces_it_and_keeps_its_full_time()
    {
        Notices.UserEnter("손님", eDISPLAY_TYPE.NEXT, false);
        Frame();
        Assert.Contains("입장", Texts);
        Run(1);
        Notices.UserExit("손님", eDISPLAY_TYPE.NEXT);
        Frame();
        Assert.Equal("손님님 <color=#ff4e00>퇴장</color>", Notices.ShownText(eDISPLAY_TYPE.NEXT));
        Assert.DoesNotContain("입장", Texts);
        // The leave is still shown 1.8 seconds after it came and gone after 2.1. Had it taken over
        // the join's timer, which was already a second old, it would have ended before this check.
        Run(1.8f);
        Assert.NotNull(Notices.ShownText(eDISPLAY_TYPE.NEXT));
        Run(0.3f);
        Assert.Null(Notices.ShownText(eDISPLAY_TYPE.NEXT));
        Assert.Equal((1, 1), (Count("SfxRoomJoin"), Count("SfxRoomExit")));
    }

    [Fact]
    public void A_wait_ends_at_its_completion_or_after_five_seconds()
    {
        Notices.UserEnter("손님", eDISPLAY_TYPE.NEXT, true);
        Notices.UserEnter("둘째", eDISPLAY_TYPE.OTHER, true);
        Run(1);
        // Completing one seat's wait must leave the other seat's wait standing.
        Notices.UserWaitComplete(eDISPLAY_TYPE.NEXT);
        Assert.False(Notices.IsWaitShown(eDISPLAY_TYPE.NEXT));
        Assert.True(Notices.IsWaitShown(eDISPLAY_TYPE.OTHER));
        // With the first second this makes 5.1, just past the five-second limit of a wait that is
        // not completed.
        Run(4.1f);
        Assert.False(Notices.IsWaitShown(eDISPLAY_TYPE.OTHER));
        // This wait has already run out, so a late completion must pass without throwing.
        Notices.UserWaitComplete(eDISPLAY_TYPE.OTHER);
    }

    [Fact]
    public void A_seats_notice_leaves_the_other_seats_alone_and_a_leave_without_a_name_shows_nothing()
    {
        Notices.UserEnter("둘째", eDISPLAY_TYPE.OTHER, false);
        Run(1);
        Notices.UserEnter("손님", eDISPLAY_TYPE.NEXT, false);
        Assert.NotNull(Notices.ShownText(eDISPLAY_TYPE.OTHER));
        // An empty name removes the join notice standing at that seat and puts nothing in its
        // place, yet the exit sound is still played once.
        Notices.UserExit("", eDISPLAY_TYPE.NEXT);
        Assert.Null(Notices.ShownText(eDISPLAY_TYPE.NEXT));
        Assert.Equal(1, Count("SfxRoomExit"));
        // The player's own seat gets no notice, even with a name.
        Notices.UserEnter("나", eDISPLAY_TYPE.MY, false);
        Assert.Null(Notices.ShownText(eDISPLAY_TYPE.MY));
    }

    [Fact]
    public void The_seat_panels_announce_a_newcomer_a_finished_play_on_and_a_leaver()
    {
        SeatIn(eLABEL_TYPE.NORMAL);
        var join = SampleHand.User(SampleHand.Opponent, "손님", 3000);
        join.Userinfo!.Newuser = true;
        join.Userinfo.Waitplayon = true;
        Feed(join);
        Frame();
        Assert.Equal("손님님 <color=#6dcff6>입장</color>", Notices.ShownText(eDISPLAY_TYPE.NEXT));
        Assert.True(Notices.IsWaitShown(eDISPLAY_TYPE.NEXT));
        // This record of the same player does not set Newuser. Completeplayon alone ends the wait
        // at the seat.
        var done = SampleHand.User(SampleHand.Opponent, "손님", 3000);
        done.Userinfo!.Completeplayon = true;
        Feed(done);
        Frame();
        Assert.False(Notices.IsWaitShown(eDISPLAY_TYPE.NEXT));
        // The join notice has to run out first, so that the text read below can only come from the
        // leave.
        Run(2.1f);
        // A leave is told by NULL_GSN in the place of the player in the seat list. No name comes
        // with it, so the panel must supply the one it held.
        Feed(Info(new thRoomData { UserGsnList = [SampleHand.Me, UserInfoLayer.Const.NULL_GSN] }));
        Frame();
        Assert.Equal("손님님 <color=#ff4e00>퇴장</color>", Notices.ShownText(eDISPLAY_TYPE.NEXT));
    }

    [Theory]
    [InlineData(false, true, "자신의 소지머니까지 획득 가능")]
    [InlineData(false, false, "획득머니 제한 없음")]
    [InlineData(true, true, "자신의 소지구슬까지 획득 가능")]
    public void The_room_notice_shows_the_rule_and_the_win_limit_and_closes_itself(bool marble, bool limit, string limitText)
    {
        var layer = RoomInfoLayer.Instance!;
        Feed(Info(new thRoomData { Gametype = eGAME_TYPE.MATGO, Labelname = "일반", Usemarble = marble, Getmoneylimit = limit, Moneyperpoint = 100 }));
        Frame();
        // A marble room counts the stake in 개, a money room in 냥.
        Assert.Contains(marble ? "맞고 / 일반 / 점100개" : "맞고 / 일반 / 점100냥", Texts);
        Assert.Contains(limitText, Texts);
        // Exactly one of the two icons is on, depending on the limit.
        Assert.Equal(limit, layer.limitIcon!.ActiveSelf);
        Assert.Equal(!limit, layer.noLimitIcon!.ActiveSelf);
        Run(RoomInfoLayer.ShowTime + 0.1f);
        Assert.False(layer.IsShown);
        // The PC edition plays no room icon effect when the notice closes.
        Assert.False(Hud.roomIconAnim!.IsPlayingClip(InGameUILayer.RoomIconClip));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_room_notice_closes_when_a_turn_starts_so_it_covers_neither_the_floor_nor_the_draw_pile(bool myTurn)
    {
        var layer = RoomInfoLayer.Instance!;
        SeatPlayers();
        Feed(Info(new thRoomData { Gametype = eGAME_TYPE.MATGO, Labelname = "일반", Moneyperpoint = 100 }));
        Frame();
        Assert.True(layer.IsShown);
        // Both boxes are taken in screen coordinates. Two boxes overlap only when their ranges
        // cross on both axes, so the check below asks for a gap on at least one of them.
        var box = layer.roomInfoBox!.RectTransform!.ScreenRect;
        var draw = BackgroundLayer.Instance!.mainDeckBG!.RectTransform.ScreenRect;
        // Shown during the deal, it lies off the draw pile (the wider check is the head-up layout test's).
        Assert.False(box.X < draw.XMax && draw.X < box.XMax && box.Y < draw.YMax && draw.Y < box.YMax);
        Run(1);
        // The turn of either seat must close the notice, which is why the test runs once for each.
        Feed(SampleHand.Turn(myTurn ? SampleHand.Me : SampleHand.Opponent, 5, 77));
        Frame();
        Assert.False(layer.IsShown);
        Assert.DoesNotContain("맞고 / 일반 / 점100냥", Texts);
    }

    [Fact]
    public void The_same_stake_twice_ends_at_once_and_a_change_mid_tween_starts_over()
    {
        var label = Hud.moneyPerPoint!;
        Hud.SetMoneyPerPoint(100, false, false);
        Run(0.1f);
        // After 0.1 seconds the fade is under way but not finished, so the next call really
        // interrupts a running tween.
        Assert.InRange(label.Alpha, 0.01f, 0.99f);
        Hud.SetMoneyPerPoint(200, false, false);
        // The new stake starts again from full transparency and the starting width, rather than
        // going on from the half-faded state.
        Assert.Equal(0, label.Alpha, 3);
        Assert.Equal(Hud.roomMoneyTweener.fromWidth, Hud.moneyBG!.SizeDelta.X, 1);
        Run(0.4f);
        Assert.Equal(1, label.Alpha, 3);
        Assert.Equal("점200냥", label.Value);
        float width = Hud.moneyBG.SizeDelta.X;
        Hud.SetMoneyPerPoint(200, false, true);
        // The label already shows 200, so no tween is made and alpha and width stay at their end
        // values. The last argument still turns on the double-up effect and its colour.
        Assert.Null(Hud.roomMoneyTweener.tween);
        Assert.Equal((1f, width), (label.Alpha, Hud.moneyBG.SizeDelta.X));
        Assert.True(Hud.effectDoubleUp!.ActiveSelf);
        Assert.Equal(Hud.doubleUpMoneyColor, label.Color);
    }

    [Fact]
    public void A_practice_hand_at_two_seats_lays_no_overlay()
    {
        Hud.currentType = (short)eSTART_TYPE.TRAINING;
        PracticeLayer.Instance!.CheckPractice();
        Assert.False(PracticeLayer.Instance.otherObj!.ActiveSelf);
    }

    /// <summary>
    /// 0 reads as released and 1 as the last hand, and a higher count is written out, as in 7판 남음.
    /// </summary>
    [Theory]
    [InlineData(0, "해제")]
    [InlineData(1, "마지막 판")]
    [InlineData(7, "7판 남음")]
    public void The_block_badge_counts_the_hands_left(int count, string text)
    {
        Feed(Info(new thRoomData { Blockeatandrun = eBLOCKEATANDRUN.FIVE, Blockeatandruncount = count }));
        Frame();
        Assert.Contains("먹튀 방지", Texts);
        Assert.Contains(text, Texts);
    }
}

public sealed class ThreeSeatPracticeTests : HudTest
{
    /// <summary>
    /// The overlay needs both a training hand and three seats: the same hand type lays none at the
    /// two-seat table tested above.
    /// </summary>
    public ThreeSeatPracticeTests() : base(seats: 3)
    {
    }

    [Theory]
    [InlineData(eSTART_TYPE.TRAINING, true)]
    [InlineData(eSTART_TYPE.REAL, false)]
    public void A_practice_hand_at_three_seats_lays_the_overlay(eSTART_TYPE type, bool shown)
    {
        Hud.currentType = (short)type;
        PracticeLayer.Instance!.CheckPractice();
        Assert.Equal(shown, PracticeLayer.Instance.otherObj!.ActiveSelf);
    }
}
