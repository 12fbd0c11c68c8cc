/*
 * Checks how the mission panel reacts to room messages by feeding it mission infos and updates and
 * reading back its controls, the sounds logged, the notices, the draw list and the message queue
 * flag. Most tests seat the players, feed an info that opens the panel, then feed updates and let
 * frames pass. Infos sent live play the opening, during which updates are held; infos sent with
 * justShow put the panel in its end state at once, which the tests use when the opening is not
 * their subject. Seating comes first because slots, arrows and notices are all judged from the
 * player's seat.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Mission;

/// <summary>The mission panel's card missions: opening, held updates, marks, outcomes, notices and the queue's pause.</summary>
public sealed class CardMissionTests : MissionTest
{
    /// <summary>
    /// Theories run once with the player in each slot, so a result that wrongly depends on who
    /// leads fails in one of the two runs.
    /// </summary>
    public static TheoryData<eSUN_TYPE> Slots => new() { eSUN_TYPE.SUN, eSUN_TYPE.NEXT };

    [Theory]
    [MemberData(nameof(Slots))]
    public void A_live_success_during_the_opening_pauses_at_once_applies_after_the_move_and_resumes_a_second_later(eSUN_TYPE mySlot)
    {
        Seat(mySlot);
        Feed(Info(eMISSION_TYPE.TWO, multi: 3));
        Frame();
        Assert.True(Popup.isMoving);
        Assert.Contains("SfxNotifyMission", Audio.Calls);
        Assert.True(Drawn("두 장을 모두 먹어라"));

        // Both cards go to the player's own slot, which is why the first card must later show
        // meArrow and not otherArrow.
        var mine = TakenBy(mySlot);
        // This arrives while the opening still plays. The queue has to stop on the very next
        // frame, yet the result image must wait, since the panel is still moving.
        Feed(Update(eMISSION_STATE.SUCCESS, mine, mine, successGsn: Me, money: 600));
        Frame();
        Assert.False(From.enableMsgQueue);
        Assert.False(Shown(Popup.resultComponent!.successImage));

        // The opening clip and the PC wait have to pass in full; the extra 0.05 s carries the
        // clock past the boundary so that the held update has been applied.
        Run(MissionContent.OpenLength + MissionPopup.PcMoveWait + 0.05f);
        Assert.False(Popup.isMoving);
        Assert.True(Shown(Popup.resultComponent!.successImage));
        Assert.True(Shown(Popup.resultComponent.cardList[0].meArrow));
        Assert.True(NoticeOpen(success: true));
        Assert.Contains("SfxMissionComplete", Audio.Calls);
        // Applying the result does not release the queue: it stays stopped for ResumeDelay more,
        // so later messages cannot overtake the result on screen.
        Assert.False(From.enableMsgQueue);

        Run(MissionPopup.ResumeDelay + 0.05f);
        Assert.True(From.enableMsgQueue);
    }

    [Fact]
    public void Two_updates_during_the_opening_apply_only_the_second()
    {
        Seat(eSUN_TYPE.NEXT);
        Feed(Info(eMISSION_TYPE.TWO));
        Frame();
        // The first update marks only card 0 for SUN and the second only card 1 for NEXT. If held
        // updates were merged or replayed, card 0 would show otherArrow; its absence proves that
        // the later update replaced the earlier one.
        Feed(Update(eMISSION_STATE.GOING, c1: TakenBy(eSUN_TYPE.SUN)), Update(eMISSION_STATE.GOING, c2: TakenBy(eSUN_TYPE.NEXT)));
        Run(MissionContent.OpenLength + MissionPopup.PcMoveWait + 0.05f);
        var cards = Popup.resultComponent!.cardList;
        Assert.False(Shown(cards[0].otherArrow));
        Assert.True(Shown(cards[1].meArrow));
        Assert.True(From.enableMsgQueue);
    }

    [Fact]
    public void On_the_mobile_edition_the_move_clip_ends_the_opening()
    {
        // The edition is chosen before the mission opens, because it decides how the opening ends:
        // here by a move clip instead of the PC wait.
        QTL_Environment_0.Instance.storeType = eSTORE_TYPE.GOOGLE_PLAY;
        Seat(eSUN_TYPE.SUN);
        Feed(Info(eMISSION_TYPE.THREE));
        // After the opening clip alone the panel still counts as moving, now with the move clip
        // running; a further MoveLength ends it.
        Run(MissionContent.OpenLength + 0.05f);
        Assert.True(Popup.isMoving);
        Assert.True(Popup.animInfo!.IsPlayingClip(MissionPopup.MoveClip));
        Run(MissionContent.MoveLength + 0.05f);
        Assert.False(Popup.isMoving);
        var panel = (RectTransform)Popup.Transform;
        // Once the clip is over the panel must rest exactly at the landscape place; the scale is
        // compared to three decimals to allow for float rounding.
        Assert.Equal(MissionContent.LandscapePlace.At, panel.AnchoredPosition);
        Assert.Equal(MissionContent.LandscapePlace.Scale, panel.LocalScale.X, 3);
    }

    [Fact]
    public void Just_show_moves_nothing_shows_last_frames_and_sounds_nothing()
    {
        Seat(eSUN_TYPE.NEXT);
        Feed(Info(eMISSION_TYPE.TWO, justShow: true));
        // Even a success with money stays silent, opens no notice and leaves the queue running
        // when justShow is set, unlike the same update sent live.
        Feed(Update(eMISSION_STATE.SUCCESS, TakenBy(eSUN_TYPE.NEXT), TakenBy(eSUN_TYPE.NEXT), successGsn: Me, money: 600, justShow: true));
        Frame();
        Assert.False(Popup.isMoving);
        Assert.False(Popup.animInfo!.IsPlaying);
        var result = Popup.resultComponent!;
        Assert.True(Shown(result.successImage));
        Assert.False(result.successAni!.IsPlaying);
        // The success animation is not playing, so a scale of 1 shows that its end pose was set
        // directly and not left at a starting pose.
        Assert.Equal(1f, result.successImage!.Transform.LocalScale.X, 3);
        Assert.True(Shown(result.cardList[0].meArrow));
        Assert.Empty(Audio.Calls);
        Assert.False(NoticeOpen(true));
        Assert.True(From.enableMsgQueue);
        Assert.True(Missions.siblingIndex < InGameEffectLayer.Instance!.siblingIndex);
    }

    [Fact]
    public void An_unchanged_one_by_one_update_does_nothing()
    {
        Seat(eSUN_TYPE.SUN);
        Feed(Info(eMISSION_TYPE.ONEBYONE3, justShow: true));
        // This first update is live and changes card 2, so it brings the mark and the sound that
        // the repeat below must not bring again.
        Feed(Update(eMISSION_STATE.GOING, c2: eMISSION_CARD_STATE.SUN_CARD, successGsn: Me, money: 200));
        Settle();
        Assert.True(Shown(Popup.resultComponent!.cardList[1].successObj));
        Assert.Contains("SfxMissionComplete", Audio.Calls);
        // Both the sound log and the open notice are cleared, so anything found afterwards can
        // come only from the repeated update.
        Audio.ClearCalls();
        NotiPopupLayer.Instance!.ClosePrefab(NotiPopupLayer.Instance.noti_MissionSuccess);

        Feed(Update(eMISSION_STATE.GOING, c2: eMISSION_CARD_STATE.SUN_CARD, successGsn: Me, money: 200));
        Settle();
        Assert.Empty(Audio.Calls);
        Assert.False(NoticeOpen(true));
    }

    [Theory]
    [MemberData(nameof(Slots))]
    public void A_one_by_one_card_marks_its_taker_and_the_other_seats_card_fails(eSUN_TYPE mySlot)
    {
        Seat(mySlot);
        var otherSlot = mySlot == eSUN_TYPE.SUN ? eSUN_TYPE.NEXT : eSUN_TYPE.SUN;
        Feed(Info(eMISSION_TYPE.ONEBYONE3, multi: 4, justShow: true));
        // Card 1 goes to the player, card 3 to the other seat, and card 2 is left out so that it
        // must stay unmarked. The loss of 77 is listed under the player's own Gsn, which is how it
        // reaches the notice.
        Feed(Update(eMISSION_STATE.GOING, c1: TakenBy(mySlot), c3: TakenBy(otherSlot), successGsn: Me, money: 300,
            lose: [new thEventMoney { Gsn = Me, Money = 77 }]));
        Run(0.2f);
        var cards = Popup.resultComponent!.cardList;
        Assert.True(Shown(cards[0].successObj));
        Assert.False(Shown(cards[0].maskContainer));
        Assert.True(Shown(cards[2].failObj));
        Assert.False(Shown(cards[1].successObj) || Shown(cards[1].failObj));
        // The last changed card was the other seat's: the failure notice with the player's loss.
        Assert.True(NoticeOpen(false));
        Assert.Contains(Texts(), t => t.Contains("77"));
    }

    [Fact]
    public void A_first_come_update_still_going_shows_the_failure_result()
    {
        Seat(eSUN_TYPE.SUN);
        // A first-come mission has a count and no cards: Count 7 must be drawn as "7장" while
        // missionCard stays empty.
        Feed(Info(eMISSION_TYPE.FIRSTCOME, firstCome: new thFirstcome { Type = Matgo.RoomProtocol.eMISSION_FIRSTCOME_TYPE.PEE, Count = 7 }, justShow: true));
        Settle();
        Assert.True(Drawn("7장"));
        Assert.Empty(Popup.missionCard);
        // For this mission type a GOING update already counts as a failure result, although the
        // state itself names neither success nor failure.
        Feed(Update(eMISSION_STATE.GOING));
        Settle();
        Assert.True(Shown(Popup.resultComponent!.failImage));
        Assert.False(Shown(Popup.resultComponent.successImage));
    }

    [Theory]
    [MemberData(nameof(Slots))]
    public void Another_seats_success_without_my_entry_shows_the_failure_notice_with_nothing(eSUN_TYPE mySlot)
    {
        Seat(mySlot);
        Feed(Info(eMISSION_TYPE.NODOUBT, justShow: true));
        // The lose list has an entry, but for another account. The 900 must therefore not be drawn
        // as the player's loss, neither from that entry nor from the money field.
        Feed(Update(eMISSION_STATE.SUCCESS, successGsn: Other, money: 900, lose: [new thEventMoney { Gsn = 4242, Money = 900 }]));
        Run(0.2f);
        Assert.True(NoticeOpen(false));
        Assert.DoesNotContain(Texts(), t => t.Contains("900"));
        // MyLoss treats an empty list and an omitted one differently: the empty list means the
        // player lost 0, while without a list the whole money value, 900, is the loss.
        Assert.Equal(0, MissionPopup.MyLoss(Update(eMISSION_STATE.SUCCESS, lose: []).Missionupdate!, Seats));
        Assert.Equal(900, MissionPopup.MyLoss(Update(eMISSION_STATE.SUCCESS, money: 900).Missionupdate!, Seats));
    }

    [Fact]
    public void The_winners_seat_gets_its_success_mark()
    {
        Seat(eSUN_TYPE.NEXT);
        // Me sits in NEXT and Other wins, so a mark placed by the wrong seat would show on the
        // player's panel, which is checked as well.
        Feed(Info(eMISSION_TYPE.NODOUBT, justShow: true), Update(eMISSION_STATE.SUCCESS, successGsn: Other, money: 900, justShow: true));
        Settle();
        Assert.True(Shown(SeatPanel.Of(Other)!.groupNoti!.missionSuccess));
        Assert.False(Shown(SeatPanel.Of(Me)!.groupNoti!.missionSuccess));
    }

    [Theory]
    [InlineData(Me)]
    [InlineData(Other)]
    public void The_success_arrow_points_at_the_winners_seat(long winner)
    {
        Seat(eSUN_TYPE.NEXT);
        // The cards are taken by the winner's slot, so the update is consistent for whichever seat
        // wins.
        var taken = TakenBy(SlotOf(winner));
        Feed(Info(eMISSION_TYPE.TWO, justShow: true), Update(eMISSION_STATE.SUCCESS, taken, taken, successGsn: winner, money: 900, justShow: true));
        Settle();
        // On screen: the command turns the picture clockwise about its top-left corner.
        var c = Host.DrawList.Commands.Single(d => d.Kind == DrawKind.Sprite && d.Texture == MissionArt.SuccessArrow().Texture);
        float r = c.Rotation * MathF.PI / 180;
        // Rotates a vector by r. With y pointing down a positive angle turns clockwise: at 90
        // degrees (1, 0) becomes (0, 1), which is downwards on screen.
        System.Numerics.Vector2 Turn(System.Numerics.Vector2 v) => new(v.X * MathF.Cos(r) - v.Y * MathF.Sin(r), v.X * MathF.Sin(r) + v.Y * MathF.Cos(r));
        // The command turns about its top-left corner, so half the size must be turned before it
        // is added; adding it unturned would give the wrong centre for a rotated arrow.
        var centre = c.Position + Turn(c.Size / 2);
        var tip = Turn(TipOf(c.Texture!.Pixels));
        var to = System.Numerics.Vector2.Normalize(((RectTransform)UserInfoLayer.Instance!.GetUserInfo(winner)!.Transform).ScreenRect.Center - centre);
        // Both vectors have length 1, so their dot product is the cosine of the angle between
        // them; above 0.5 means the arrow is less than 60 degrees off the winner.
        Assert.True(System.Numerics.Vector2.Dot(tip, to) > 0.5f, $"the arrow points {tip}, the winner lies {to}");
    }

    /// <summary>Which way an upright arrow picture points (y down): its tip is the end whose last painted row is the narrower.</summary>
    private static System.Numerics.Vector2 TipOf(ImageData image)
    {
        // Counts the painted pixels of row y: four bytes per pixel, the fourth being alpha, and
        // any alpha above 0 counts.
        int Width(int y) => Enumerable.Range(0, image.Width).Count(x => image.Rgba[(y * image.Width + x) * 4 + 3] > 0);
        // Wholly transparent rows are dropped, so padding around the picture cannot pass for its
        // narrow end.
        var rows = Enumerable.Range(0, image.Height).Where(y => Width(y) > 0).ToList();
        // A first row of 1 pixel over a last row of 5 gives (0, -1), pointing up; equal widths
        // give down.
        return Width(rows[0]) < Width(rows[^1]) ? new(0, -1) : new(0, 1);
    }

    /// <summary>
    /// The digit sprite's index is the multiplier less 2, so 3 uses index 1 and 9 uses index 7. The
    /// sign has its own index, 0, 1 and 2 for the multipliers 2, 3 and 9.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 1)]
    [InlineData(9, 7, 2)]
    [InlineData(2, 0, 0)]
    public void Multipliers_pick_their_digit_and_sign(int multi, int digit, int sign)
    {
        Seat(eSUN_TYPE.SUN);
        Feed(Info(eMISSION_TYPE.TWO, multi: multi, justShow: true));
        Settle();
        Assert.Same(Popup.multiSprite[digit], Popup.resultComponent!.multiImage!.Sprite);
        Assert.Same(Popup.multiXSprite[sign], Popup.resultComponent.multiImageX!.Sprite);
        // 1 and 10 lie just outside the range 2 to 9 that has digits, and they give null instead
        // of an index error.
        Assert.Null(Popup.GetMultiSprite(1));
        Assert.Null(Popup.GetMultiSprite(10));
    }

    [Fact]
    public void Mission_cards_are_marked_on_the_table_while_the_panel_is_open()
    {
        Seat(eSUN_TYPE.SUN);
        // Card 20 is asked about before, during and after the mission, so the mark is shown to
        // depend on the open panel; card 21 shows that neighbouring cards are not marked.
        Assert.False(RunningTable.Reactions.IsMissionCard(new tHWATU_ID(20)));
        Feed(Info(eMISSION_TYPE.THREE, justShow: true));
        Settle();
        Assert.True(RunningTable.Reactions.IsMissionCard(new tHWATU_ID(20)));
        Assert.False(RunningTable.Reactions.IsMissionCard(new tHWATU_ID(21)));
        // Cleaning up the scene must close the panel and drop the marks together, or a later game
        // would still mark card 20.
        Scene.CleanUp();
        Assert.False(RunningTable.Reactions.IsMissionCard(new tHWATU_ID(20)));
        Assert.False(Missions.IsOpen);
    }

    [Fact]
    public void Undefined_types_and_extra_card_controls_report_their_codes()
    {
        Seat(eSUN_TYPE.SUN);
        // No info has been handled yet, so the update meets an undefined mission type. The
        // handlers are called directly here so that Assert.Throws receives the exception and its
        // code.
        var update = Assert.Throws<QTLAssertException>(() => Missions.MsgSetMissionUpdate(Update(eMISSION_STATE.GOING)));
        Assert.Equal("MIS003", update.ErrorCode);
        var info = Assert.Throws<QTLAssertException>(() => Missions.MsgSetMission(Info(eMISSION_TYPE.UNKNOWN)));
        Assert.Equal("MIS001", info.ErrorCode);
        Assert.Contains("UNKNOWN", info.ErrorMsg);

        Missions.MsgSetMission(Info(eMISSION_TYPE.TWO, justShow: true));
        var result = Popup.resultComponent!;
        // Two repeats of the first control make the list longer than the update handler accepts,
        // which must end in MIS004.
        for (int i = 0; i < 2; i++) result.cardList.Add(result.cardList[0]);
        var extra = Assert.Throws<QTLAssertException>(() => Missions.MsgSetMissionUpdate(Update(eMISSION_STATE.GOING)));
        Assert.Equal("MIS004", extra.ErrorCode);
    }
}
