/*
 * Plays the three side rounds against the table: picking the first player from five cards, the
 * super deal and the double-up offer. Each starts with a READY message whose serial must come back
 * in the player's answer, and a tap or the countdown may produce that answer, but not both. Later
 * messages show the other seat's choice or the outcome. Shuffles and reveals pause the message
 * queue through From.enableMsgQueue, so the tests step time with Run and check that it is switched
 * back on, also after a clean-up in the middle. Some tests call a layer's message method directly
 * because they need the wait it returns.
 */
using Matgo.Game;
using Matgo.RoomProtocol;
using Matgo.Tests.Game.Play;
using Xunit;

namespace Matgo.Tests.Game.Widgets;

/// <summary>The first-player pick, the super deal and the double-up: one answer per request, and the queue never left paused.</summary>
public sealed class SideRoundTests : TableTwoTest
{
    /// <summary>
    /// The card list is replaced only when one is given, so an update without cards differs from
    /// one that reveals them.
    /// </summary>
    private static SC_Request Sun(eSUNGAME_COMMAND command, int serial = 0, long gsn = 0, int index = 0, long win = 0, List<short>? cards = null)
    {
        var body = new SC_SunGame { Command = command, Gsn = gsn, Index = index, WinGsn = win };
        if (cards != null) body.CardList = cards;
        return new SC_Request { Type = eSC_TYPE.SunGame, Serial = serial, Time = 7, Sungame = body };
    }

    /// <summary>
    /// Positions match the cards on the board. A card's month comes from integer division by 4: the
    /// 8 at position 0 gives 2 and the 33 at position 2 gives 8.
    /// </summary>
    private static readonly List<short> Five = new() { 8, 20, 33, 44, 1 };
    /// <summary>
    /// Looked up on each use, so it can be read only while the layer has a board.
    /// </summary>
    private SunGame Board => SunGameLayer.Instance!.sunGame!;

    [Fact]
    public void Sun_pick_opens_five_backs_acknowledges_and_sends_one_pick_per_request()
    {
        Send(Sun(eSUNGAME_COMMAND.READY, serial: 31));
        Assert.True(Open(SunGameLayer.Instance!.sunChoice));
        Assert.Equal(5, Board.cardList.Count);
        Assert.All(Board.cardList, c => Assert.Equal(SunGameCard.SUN_GAME_CARD_STATE.Back, c.cardState));
        Assert.Contains(SentOf(eCS_TYPE.AnsAck), a => a.Serial == 31);
        Assert.Equal(new[] { "StartTimer(MY_SUN, 10)", "StartTimer(NEXT_TURN, 10)" }, Effects.Calls.Where(c => c.StartsWith("StartTimer")));

        // The first tap, on card 3, uses up request 31; the tap on card 1 is dropped, and so is
        // the time-out 10 seconds in.
        Board.cardList[3].button!.OnClick.Invoke();
        Board.cardList[1].button!.OnClick.Invoke();
        Run(11); // the countdown after a pick sends nothing either
        var pick = Assert.Single(SentOf(eCS_TYPE.SunGame));
        Assert.Equal((31, 3, false, SampleHand.Me), (pick.Serial, pick.Sungame!.Select, pick.Sungame.Timeouted, pick.Sungame.Gsn));

        // RESELECT opens one more pick on the same board. The new answer must carry 32, not the
        // serial of the first request.
        Send(Sun(eSUNGAME_COMMAND.RESELECT, serial: 32));
        Board.cardList[2].button!.OnClick.Invoke();
        Assert.Equal(new[] { (31, 3), (32, 2) }, SentOf(eCS_TYPE.SunGame).Select(a => (a.Serial, a.Sungame!.Select)));
    }

    [Fact]
    public void Sun_pick_time_out_picks_card_zero()
    {
        Send(Sun(eSUNGAME_COMMAND.READY, serial: 33));
        // Runs just past the 10-second countdown. The time-out answers in the player's place with
        // card 0 and is flagged as timed out, which tells it apart from a real tap on card 0.
        Run(10.5f);
        var pick = Assert.Single(SentOf(eCS_TYPE.SunGame));
        Assert.Equal((33, 0, true), (pick.Serial, pick.Sungame!.Select, pick.Sungame.Timeouted));
    }

    [Fact]
    public void Sun_pick_update_moves_and_turns_the_card_then_the_result_reveals_and_holds_the_queue()
    {
        Send(Sun(eSUNGAME_COMMAND.READY, serial: 34));
        // Called directly because the returned wait of 0.5 s is part of the check.
        Assert.Equal(0.5f, SunGameLayer.Instance!.MsgSunGame(Sun(eSUNGAME_COMMAND.UPDATE, gsn: SampleHand.Opponent, index: 2, cards: Five)));
        Assert.Contains("StopTimer(NEXT)", Effects.Calls);
        var card = Board.cardList[2];
        // The card is still face down at 0.2 s, has turned by 0.4 s and rests on the opponent's
        // result slot by 0.8 s.
        Run(0.2f);
        Assert.Equal(SunGameCard.SUN_GAME_CARD_STATE.Back, card.cardState);
        Run(0.2f);
        Assert.Equal(SunGameCard.SUN_GAME_CARD_STATE.Front, card.cardState); // turned at the end of the move
        Run(0.4f);
        Assert.Equal(Board.resultList[(int)eDISPLAY_TYPE.NEXT].Transform.LocalPosition, card.Transform.LocalPosition);
        Assert.True(Board.resultList[1].monthObject!.ActiveSelf);
        // The update brought the cards, and position 2 holds 33, so the slot shows 33 / 4 = 8.
        Assert.Equal(33 / 4, Board.resultList[1].month);

        Board.cardList[0].button!.OnClick.Invoke();
        // This update has no card list, so the player's card moves without its month being known
        // until the result.
        SunGameLayer.Instance.MsgSunGame(Sun(eSUNGAME_COMMAND.UPDATE, gsn: SampleHand.Me, index: 0));
        Run(0.5f);
        Assert.False(Board.guideObj!.ActiveSelf);

        // From here the result runs on a clock: the winner's mark is up by 1.0 s, all five cards
        // are face up by 1.6 s, and the queue is back on by 2.0 s. Until then further server
        // messages have to wait.
        SunGameLayer.Instance.MsgSunGame(Sun(eSUNGAME_COMMAND.RESULT, win: SampleHand.Me, cards: Five));
        Assert.False(From.enableMsgQueue);
        Assert.Contains("StopSfx(SfxVushiSun)", Music.Calls);
        Assert.Equal(8 / 4, Board.resultList[0].month); // the face-down pick shows now; the turned card kept its own
        Assert.Equal(33 / 4, Board.resultList[1].month);
        Run(1.0f);
        Assert.True(Board.resultList[0].sunMark!.ActiveSelf);
        Assert.False(Board.resultList[1].sunMark!.ActiveSelf);
        Run(0.6f);
        Assert.All(Board.cardList, c => Assert.Equal(SunGameCard.SUN_GAME_CARD_STATE.Front, c.cardState));
        Assert.False(From.enableMsgQueue);
        Run(0.4f);
        Assert.True(From.enableMsgQueue);
        Assert.Contains("SfxSunGood", Audio.Calls);
    }

    [Fact]
    public void Sun_result_resumes_the_queue_even_when_the_board_is_cleaned_up_at_once()
    {
        Send(Sun(eSUNGAME_COMMAND.READY, serial: 35));
        SunGameLayer.Instance!.MsgSunGame(Sun(eSUNGAME_COMMAND.RESULT, win: SampleHand.Opponent));
        Assert.False(From.enableMsgQueue);
        // Clean-up comes while the result holds the queue. The hold must still end, or no later
        // message would be handled.
        SunGameLayer.Instance.CleanUp();
        Run(2);
        Assert.True(From.enableMsgQueue);
    }

    /// <summary>
    /// Two ways for the round to contradict the table: a winning Gsn of 4242 that no seat has, and
    /// a second card for a seat that already picked. Both must request a resync with reason 200 and
    /// leave the queue running.
    /// </summary>
    [Theory]
    [InlineData("a winner without a seat")]
    [InlineData("a second pick for a seat")]
    public void Sun_round_faults_ask_for_resync(string fault)
    {
        Send(Sun(eSUNGAME_COMMAND.READY, serial: 36));
        if (fault == "a winner without a seat") Send(Sun(eSUNGAME_COMMAND.RESULT, win: 4242));
        else Send(Sun(eSUNGAME_COMMAND.UPDATE, gsn: SampleHand.Opponent, index: 1), Sun(eSUNGAME_COMMAND.UPDATE, gsn: SampleHand.Opponent, index: 2));
        Run(1);
        Assert.Contains(200, ReSyncReasons);
        Assert.True(From.enableMsgQueue);
    }

    /// <summary>
    /// The chooser goes into Gsn and decides whether the player picks or only watches. Timer is the
    /// countdown of 8 seconds that starts once the shuffle is over.
    /// </summary>
    private static SC_Request Deal(eSUPERDEAL_COMMAND command, long chooser = SampleHand.Me, int serial = 70, List<eSUPERDEAL_CARD>? cards = null,
        eSUPERDEAL_CARD select = eSUPERDEAL_CARD.UNKNOWN, int index = 0)
    {
        var body = new SC_SuperDeal { Command = command, Gsn = chooser, Timer = 8, Select = select, Index = index };
        if (cards != null) body.CardList = cards;
        return new SC_Request { Type = eSC_TYPE.SuperDeal, Serial = serial, Time = 9, Superdeal = body };
    }

    /// <summary>
    /// Listed out of numeric order, so that a test can tell the board's sorting from the order
    /// sent.
    /// </summary>
    private static readonly List<eSUPERDEAL_CARD> Offer = new()
    {
        eSUPERDEAL_CARD.PIG_PLUS1, eSUPERDEAL_CARD.NEXT_3TIMES, eSUPERDEAL_CARD.BONUS_PLUS1, eSUPERDEAL_CARD.CHANGE_SUN, eSUPERDEAL_CARD.NEXT_6TIMES,
    };

    private static SuperDeal DealBoard => SuperDealLayer.Instance!.Board!;
    /// <summary>
    /// Evaluated on each read, so it includes answers sent since the last look.
    /// </summary>
    private IEnumerable<CS_Answer> DealAnswers => SentOf(eCS_TYPE.SuperDeal);

    [Fact]
    public void Super_deal_sorts_the_offer_lets_the_chooser_pick_once_and_reveals_the_chosen_kind_under_the_tap()
    {
        Send(Deal(eSUPERDEAL_COMMAND.READY, cards: Offer));
        // The board orders the kinds by their enum number, whatever order the server sent.
        Assert.Equal(new[] { 2, 5, 11, 21, 31 }, DealBoard.randomCardList.Select(k => (int)k));
        Assert.All(DealBoard.superdealCardList, c => Assert.False(c.revealed));
        Assert.False(From.enableMsgQueue);
        Assert.False(DealBoard.superdealCardList[0].interactable);

        Assert.Equal(SuperDealTitle.MyTitle, DealBoard.superDealTitle!.title!.Value);
        Assert.False(DealBoard.superDealTitle.superDealTitleOtherBack!.ActiveSelf);
        Run(1.3f); // shuffle over: queue back, countdown on, acknowledgement sent
        Assert.True(From.enableMsgQueue);
        Assert.Contains("StartTimer(MY_SUPER_DEAL, 8)", Effects.Calls);
        Assert.Contains(SentOf(eCS_TYPE.AnsAck), a => a.Serial == 70);
        // The cards become tappable a little after the shuffle ends, so a click sent right at 1.3
        // s might come too early.
        Run(0.4f);
        Assert.True(DealBoard.superdealCardList[4].interactable);

        Click(DealBoard.SceneObject, "Card 4");
        // A second selection for the same offer, made past the button by calling the layer; only
        // the tap on card 4 may be answered.
        SuperDealLayer.Instance!.SelectSuperDealCard(1);
        Run(9); // the countdown after a pick sends nothing more
        var a = Assert.Single(DealAnswers);
        Assert.Equal((70, false, false, 4), (a.Serial, a.Superdeal!.Reject, a.Superdeal.Timeout, a.Superdeal.Index));
        Assert.Equal(2, Audio.Calls.Count(c => c == "SfxSuperDealChoiceCardBtn"));

        Send(Deal(eSUPERDEAL_COMMAND.SUPERDEAL_END, serial: 71, select: eSUPERDEAL_CARD.CHANGE_SUN, index: 4));
        // The chosen kind has to lie under the tapped card. CHANGE_SUN is 11 and was sorted into
        // slot 2, the tap was on slot 4, so those two swap: 2, 5, 11, 21, 31 becomes 2, 5, 31, 21,
        // 11.
        Assert.Equal(new[] { 2, 5, 31, 21, 11 }, DealBoard.randomCardList.Select(k => (int)k));
        Assert.Equal(eSUPERDEAL_CARD.CHANGE_SUN, DealBoard.superdealCardList[4].kind);
        Assert.True(DealBoard.superdealCardList[4].revealed);
        Assert.Equal("다음 판 선이 교체 됩니다.", DealBoard.superDealTextNotice!.Value);
        // The trigger name is built from the tapped index, so each position opens with its own
        // clip.
        Assert.Equal("open4", DealBoard.animatorLastTriggerName);
        Assert.False(From.enableMsgQueue);
        Assert.Contains("StopAllTimer", Effects.Calls);
        Run(1.3f);
        Assert.True(From.enableMsgQueue);
    }

    [Fact]
    public void Super_deal_reject_and_time_out_answer_once_each_offer()
    {
        Send(Deal(eSUPERDEAL_COMMAND.READY, cards: Offer));
        // Covers the shuffle and the short delay before the choices can be used.
        Run(1.8f);
        Click(DealBoard.SceneObject, "거절");
        Run(9);
        var reject = Assert.Single(DealAnswers);
        // A refusal is told by its flag alone: the index is 0 there as well, so it must not be
        // read as a choice of card 0.
        Assert.Equal((true, false, 0), (reject.Superdeal!.Reject, reject.Superdeal.Timeout, reject.Superdeal.Index));
        Send(Deal(eSUPERDEAL_COMMAND.SUPERDEAL_END, select: eSUPERDEAL_CARD.REJECT));
        Assert.Equal("RejectNotice", DealBoard.animatorLastTriggerName);
        Assert.All(DealBoard.superdealCardList, c => Assert.False(c.SceneObject.ActiveSelf));
        Run(1.1f);
        Assert.True(From.enableMsgQueue);

        // A new offer allows one more answer, although the one before was refused.
        Send(Deal(eSUPERDEAL_COMMAND.READY, serial: 72, cards: Offer));
        // The countdown begins after the 1.3 s shuffle, so 8.2 s more takes it just past its 8
        // seconds.
        Run(1.3f + 8.2f);
        var timeout = DealAnswers.Last();
        Assert.Equal(2, DealAnswers.Count());
        Assert.Equal((72, false, true, 0), (timeout.Serial, timeout.Superdeal!.Reject, timeout.Superdeal.Timeout, timeout.Superdeal.Index));
    }

    [Fact]
    public void A_watcher_sees_no_choice_and_its_countdown_answers_nothing()
    {
        Send(Deal(eSUPERDEAL_COMMAND.READY, chooser: SampleHand.Opponent, cards: Offer));
        // During the shuffle a watcher sees neither title, refuse button nor notice; the title
        // appears only when the shuffle is over.
        Assert.False(DealBoard.superDealTitle!.SceneObject.ActiveSelf);
        Assert.False(DealBoard.superDealRejectBtn!.SceneObject.ActiveSelf);
        Assert.False(DealBoard.superDealTextNotice!.SceneObject.ActiveSelf);
        Run(1.3f);
        Assert.True(DealBoard.superDealTitle.SceneObject.ActiveSelf);
        // The watchers' title sits in its own place over its backing.
        var title = DealBoard.superDealTitle;
        Assert.Equal((SuperDealTitle.OtherTitle, title.superDealTitleTextOtherTransform), (title.title!.Value, ((Matgo.Engine.RectTransform)title.title.Transform).AnchoredPosition));
        Assert.True(title.superDealTitleOtherBack!.ActiveSelf);
        Assert.Contains("StartTimer(NEXT_SUPER_DEAL, 8)", Effects.Calls);
        // Neither the watcher's expired countdown nor a forced selection may send an answer, since
        // the choice belongs to the opponent. The offer isn't acknowledged from this side either.
        Run(10);
        SuperDealLayer.Instance!.SelectSuperDealCard(0);
        Assert.Empty(DealAnswers);
        Assert.DoesNotContain(SentOf(eCS_TYPE.AnsAck), a => a.Serial == 70);
    }

    [Theory]
    [InlineData("shuffle")]
    [InlineData("reveal")]
    public void Super_deal_board_closed_mid_clip_resumes_the_queue(string clip)
    {
        Send(Deal(eSUPERDEAL_COMMAND.READY, cards: Offer));
        // The reveal case first lets the shuffle finish, so the queue is paused by the reveal clip
        // and not still by the shuffle.
        if (clip == "reveal")
        {
            Run(1.3f);
            Send(Deal(eSUPERDEAL_COMMAND.SUPERDEAL_END, select: eSUPERDEAL_CARD.NEXT_3TIMES, index: 0));
        }
        Assert.False(From.enableMsgQueue);
        // The queue must be on again as soon as clean-up returns; no time is run in between.
        SuperDealLayer.Instance!.CleanUp();
        Assert.True(From.enableMsgQueue);
    }

    [Fact]
    public void Super_deal_end_with_a_kind_that_has_no_card_only_stops_the_music()
    {
        Send(Deal(eSUPERDEAL_COMMAND.READY, cards: Offer));
        Run(1.3f);
        // UNKNOWN is not among the offered kinds, so there is no card to open. The queue therefore
        // isn't paused and the last animator trigger stays the one from the choosing phase.
        Send(Deal(eSUPERDEAL_COMMAND.SUPERDEAL_END, select: eSUPERDEAL_CARD.UNKNOWN));
        Assert.True(From.enableMsgQueue);
        Assert.Contains("StopBgm", Music.Calls);
        Assert.Equal("CardChoice", DealBoard.animatorLastTriggerName);
    }

    private static SC_Request Double(eDOUBLEUP_CHANCE_STATE state, int serial, int multi = 2, bool isUp = false, long chooser = 0, int timer = 10) => new()
    {
        Type = eSC_TYPE.DoubleUpChance, Serial = serial, Time = 11,
        Doubleupchance = new SC_DoubleUpChance { State = state, Multi = multi, Isup = isUp, Chooser = chooser, Timer = timer },
    };

    /// <summary>
    /// The double-up mark belongs to the seat panel, not to the offer's layer, so it is reached by
    /// display position.
    /// </summary>
    private static DoubleUpSelectNoti Mark(eDISPLAY_TYPE seat) => SeatPanel.Of(seat)!.doubleNoti!;

    /// <summary>
    /// Multi is the multiplier after a yes, so the current price is half of it: with 1000 per
    /// point, 3 gives 3000 after and 1500 before. The odd case shows that the halving is done on
    /// the money and not by rounding the multiplier.
    /// </summary>
    [Theory]
    [InlineData(2, 1000, 2000)]
    [InlineData(4, 2000, 4000)]
    [InlineData(3, 1500, 3000)]
    public void Double_up_offer_shows_the_money_per_point_before_and_after(int multi, long before, long after)
    {
        // The base price has to be in place before the offer arrives, as both texts are worked out
        // from it.
        Scene.lastRoomData.Moneyperpoint = 1000;
        Send(Double(eDOUBLEUP_CHANCE_STATE.READY, 80, multi));
        var c = DoubleUpLayer.Instance!.doubleUpChoice.instance!.GetComponent<DoubleUpChoice>()!;
        Assert.Equal("점" + Matgo.Core.QTLDivMoney.getDivMoneyString(before, 2, false, Matgo.Core.QTLDivMoney.MONEY_TYPE.NONE) + "냥", c.pointMoney!.Value);
        Assert.Equal("점" + Matgo.Core.QTLDivMoney.getDivMoneyString(after, 2, false, Matgo.Core.QTLDivMoney.MONEY_TYPE.NONE) + "냥", c.doubleMoney!.Value);
        Assert.Contains(SentOf(eCS_TYPE.AnsAck), a => a.Serial == 80);
    }

    [Fact]
    public void Double_up_ring_stays_full_then_drains_and_only_the_own_ring_answers_no()
    {
        Send(Double(eDOUBLEUP_CHANCE_STATE.READY, 81));
        var ring = Mark(eDISPLAY_TYPE.MY).timer!;
        // With a timer of 10 the ring is still full at 4.5 s and then empties over the last 5
        // seconds: at 7.5 s it stands at (10 - 7.5) / 5 = 0.5, and at 10.5 s it is empty.
        Run(4.5f);
        Assert.Equal(1f, ring.timer!.FillAmount);
        Run(3f);
        Assert.InRange(ring.timer.FillAmount, 0.45f, 0.55f);
        Run(3f);
        Assert.Equal(0f, ring.timer.FillAmount);
        // Single also covers the opponent's side: an expired ring there must not add an answer of
        // its own.
        var a = Assert.Single(SentOf(eCS_TYPE.DoubleUpChance));
        Assert.Equal((81, false, SampleHand.Me), (a.Serial, a.Doubleupchance!.Isup, a.Doubleupchance.Gsn));
        Assert.Contains("StopBgm", Music.Calls);
    }

    [Fact]
    public void Double_up_taps_answer_once_the_ring_then_stays_quiet_and_updates_mark_the_seats()
    {
        Send(Double(eDOUBLEUP_CHANCE_STATE.READY, 82));
        var offer = DoubleUpLayer.Instance!.doubleUpChoice.instance!;
        Click(offer, "수락");
        // The refusal comes after the acceptance and is dropped, and the 11 seconds that follow
        // take the ring past its end without a second answer.
        Click(offer, "거절");
        Run(11);
        var a = Assert.Single(SentOf(eCS_TYPE.DoubleUpChance));
        Assert.True(a.Doubleupchance!.Isup);
        Assert.True(Open(DoubleUpLayer.Instance.doubleUpChoice)); // open until the server's update for the player

        // The opponent's update marks its own seat but leaves the player's offer open; only the
        // update naming the player closes it.
        Send(Double(eDOUBLEUP_CHANCE_STATE.UPDATE, 83, isUp: false, chooser: SampleHand.Opponent));
        Assert.Equal(DoubleUpSelectNoti.STATE.NO, Mark(eDISPLAY_TYPE.NEXT).state);
        Assert.True(Open(DoubleUpLayer.Instance.doubleUpChoice));
        Send(Double(eDOUBLEUP_CHANCE_STATE.UPDATE, 84, isUp: true, chooser: SampleHand.Me));
        Assert.Equal(DoubleUpSelectNoti.STATE.YES, Mark(eDISPLAY_TYPE.MY).state);
        Assert.True(Mark(eDISPLAY_TYPE.MY).yes!.ActiveSelf);
        Assert.False(Open(DoubleUpLayer.Instance.doubleUpChoice));

        Assert.Equal(1.5f, DoubleUpLayer.Instance.MsgDoubleUp(Double(eDOUBLEUP_CHANCE_STATE.RESULT, 85, multi: 2, isUp: false)));
        Assert.True(Open(DoubleUpLayer.Instance.doubleUpNo));
        // The same outcome delivered again must not repeat the rejection sound, hence the single
        // call expected below.
        DoubleUpLayer.Instance.MsgDoubleUp(Double(eDOUBLEUP_CHANCE_STATE.RESULT, 86, multi: 2, isUp: false));
        Assert.Single(Audio.Calls, c => c == "SfxDoubleupReject");
        Assert.Single(SentOf(eCS_TYPE.DoubleUpChance));
    }

    [Fact]
    public void Double_up_raise_opens_the_outcome_with_the_new_room_title()
    {
        // The outcome needs the base price too, since a raise rewrites the room title.
        Scene.lastRoomData.Moneyperpoint = 1000;
        Send(Double(eDOUBLEUP_CHANCE_STATE.READY, 87));
        Send(Double(eDOUBLEUP_CHANCE_STATE.RESULT, 88, multi: 2, isUp: true));
        Assert.False(Open(DoubleUpLayer.Instance!.doubleUpChoice));
        Assert.True(Open(DoubleUpLayer.Instance.doubleUpYes));
        // Only the start of the call is compared, so the test is not tied to the title's
        // arguments.
        Assert.Contains(UI.Calls, c => c.StartsWith("SetRoomInfo(", StringComparison.Ordinal));
        Assert.Contains("SfxDoubleupAccept", Audio.Calls);
        // Clean-up has to reach beyond the layer: it closes the outcome and also resets the marks
        // on the seat panels.
        DoubleUpLayer.Instance.CleanUp();
        Assert.Equal(DoubleUpSelectNoti.STATE.NONE, Mark(eDISPLAY_TYPE.MY).state);
        Assert.False(Open(DoubleUpLayer.Instance.doubleUpYes));
    }

    [Fact]
    public void Double_up_update_for_an_unseated_chooser_asks_for_resync()
    {
        // No seat has the Gsn 5555, so there is nowhere to put the mark and the table asks for a
        // resync.
        Send(Double(eDOUBLEUP_CHANCE_STATE.UPDATE, 89, chooser: 5555));
        Assert.Contains(200, ReSyncReasons);
    }
}
