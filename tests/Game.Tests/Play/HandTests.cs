/*
 * Plays a sample hand by feeding server messages to the table and checks the piles, the answers
 * sent and the recorded effect and sound calls. Turn1 and Turn3 build on Deal, so a test can start
 * from a known point in the hand. Feed only queues messages; frames must then run, through Frame,
 * Run or Settle, before their result can be seen. Later tests leave the script and set up piles or
 * month counts by hand to check icons, spacing and single moves. Timing tests look just before and
 * just after the moment at which something is due.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Play;

/// <summary>The scripted hand played message by message: what lies where after each kind of turn.</summary>
public sealed class HandTests : TableTest
{
    /// <summary>
    /// The three arrays hold twelve counts, one per month, for the cards in hand, those captured
    /// and those on the floor. The frame at the end lets the queue handle the request, so the hand
    /// can be tapped on return.
    /// </summary>
    private void MyTurn(int serial, byte[] hand, byte[] group, byte[] sub)
    {
        Feed(SampleHand.Turn(SampleHand.Me, serial, serial * 100, hand, group, sub));
        Frame();
    }

    /// <summary>
    /// Takes the card's index, which stays with the card, and finds its present position, since
    /// cardEvents is ordered by position. A card that is no longer in the hand gives -1 and makes
    /// the lookup throw.
    /// </summary>
    private void Tap(int cardIndex)
    {
        var k = Pile(eDECK_ID.MYHAND).deckList.FindIndex(c => c.index == cardIndex);
        Hand.cardEvents[k].OnClick();
    }

    /// <summary>
    /// Ends with card 0 played and captured and nine cards left in hand. The tap comes before the
    /// race stream, as in play, where the stream is the reply to the choice.
    /// </summary>
    private void Turn1()
    {
        Deal();
        MyTurn(11, SampleHand.Months(SampleHand.MyHand), new byte[12], SampleHand.Months(SampleHand.Floor));
        Tap(0);
        Feed(SampleHand.Race(SampleHand.MyCapture));
        Settle();
    }

    /// <summary>
    /// Continues from Turn1 with the opponent's turn and then my bomb. Tap(2) still means the card
    /// with index 2, although it has moved one place since card 0 left.
    /// </summary>
    private void Turn3()
    {
        Turn1();
        Feed(SampleHand.Turn(SampleHand.Opponent, 12, 1), SampleHand.Race(SampleHand.OpponentCapture));
        Settle();
        MyTurn(13, SampleHand.Months(SampleHand.MyHand.Skip(1)), new byte[12], SampleHand.Months(new byte[] { 1, 11, 21, 28, 37, 41 }));
        Tap(2);
        Feed(SampleHand.Race(SampleHand.MyBomb));
        Settle();
    }

    [Fact]
    public void After_the_deal_cards_lie_in_their_piles_in_order_and_place()
    {
        Deal();
        Assert.Equal(SampleHand.MyHand.Select(i => (int)i), Ids(eDECK_ID.MYHAND));
        // The opponent's cards are unknown after the deal, so each one has the id 51 of a card
        // back.
        Assert.Equal(Enumerable.Repeat(51, 10), Ids(eDECK_ID.NEXTHAND));
        Assert.All(Pile(eDECK_ID.NEXTHAND).deckList, c => Assert.True(c.isBack));
        // Of the 50 cards, 10 lie in each hand and 8 on the floor, which leaves 22 to draw.
        Assert.Equal(22, Pile(eDECK_ID.MAIN).deckList.Count);
        Assert.Equal(28, Pile(eDECK_ID.MAIN).deckList[^1].index);
        // Four consecutive ids make a month, so id / 4 + 1 gives the floor pile: ids 0 to 3 belong
        // in SUB_1, and id 28 in SUB_8.
        foreach (var id in SampleHand.Floor) Assert.Equal(new[] { (int)id }, Ids((eDECK_ID)(id / 4 + 1)));
        var hand = Pile(eDECK_ID.MYHAND);
        for (int i = 0; i < hand.deckList.Count; i++)
        {
            var c = hand.deckList[i];
            // A card that has settled is a child of its pile, so its local position is just the
            // pile's offset for that place.
            Assert.Same(hand.Transform, c.Transform.Parent);
            Assert.Equal(new Vector3(hand.GetDelta(i), 0), c.localPosition);
            Assert.Equal(new Vector3(hand.cardScale), c.localScale);
            Assert.False(c.isBack);
        }
        Assert.Equal(eDECK_ID.MYHAND, hand.deckList[3].deck);
        Assert.True(Seats.isGameFirstTurn);
    }

    [Fact]
    public void A_capture_moves_the_cards_into_brights_and_pee_and_counts_the_pee()
    {
        Turn1();
        Assert.Equal(new[] { 0 }, Ids(eDECK_ID.MYGROUP_CAP));
        Assert.Equal(new[] { 2, 7, 6 }, Ids(eDECK_ID.MYGROUP_PEE));
        Assert.Empty(Ids(eDECK_ID.SUB_1));
        Assert.Empty(Ids(eDECK_ID.SUB_2));
        Assert.Equal(9, Ids(eDECK_ID.MYHAND).Length);
        var pee = Pile(eDECK_ID.MYGROUP_PEE);
        Assert.Equal("3", pee.peeText!.Value);
        Assert.True(pee.peeCount!.ActiveSelf);
        for (int i = 0; i < 3; i++) Assert.Equal(new Vector3(pee.peeDeck!.GetPeePosition(pee.deckList[i]), 0), pee.deckList[i].localPosition);
        // The whole filtered list is compared, so a sound that is repeated or out of order fails
        // as well.
        Assert.Equal(new[] { "SfxGameStart", "SfxNotifyTurn" }, Audio.Calls.Where(c => c is "SfxGameStart" or "SfxNotifyTurn"));
    }

    [Fact]
    public void The_opponents_card_is_shown_on_the_floor_and_its_capture_goes_to_its_piles()
    {
        Turn1();
        Feed(SampleHand.Turn(SampleHand.Opponent, 12, 1), SampleHand.Race(SampleHand.OpponentCapture));
        Settle();
        Assert.Equal(new[] { 1 }, Ids(eDECK_ID.SUB_1));
        Assert.False(Pile(eDECK_ID.SUB_1).deckList[0].isBack);
        Assert.Equal(new[] { 13 }, Ids(eDECK_ID.NEXTGROUP_TEE));
        Assert.Equal(new[] { 14 }, Ids(eDECK_ID.NEXTGROUP_PEE));
        Assert.Equal(9, Ids(eDECK_ID.NEXTHAND).Length);
        Assert.Contains("StartTimer(NEXT_TURN, 10)", Effects.Calls);
    }

    [Fact]
    public void A_bomb_drops_three_cards_together_and_the_capture_sorts_them_by_kind()
    {
        Turn3();
        // Nine cards were left after the first turn, and the bomb takes 8, 9 and 10 together.
        Assert.Equal(new[] { 4, 20, 29, 36, 44, 48 }, Ids(eDECK_ID.MYHAND));
        // The bombed month is split by kind: 8 goes to the brights, 9 to the tee pile, and 10
        // joins the floor card 11 in the pee pile.
        Assert.Equal(new[] { 0, 8 }, Ids(eDECK_ID.MYGROUP_CAP));
        Assert.Equal(new[] { 9, 1 }, Ids(eDECK_ID.MYGROUP_TEE));
        Assert.Equal(new[] { 2, 7, 6, 10, 11, 3 }, Ids(eDECK_ID.MYGROUP_PEE));
        Assert.Empty(Ids(eDECK_ID.SUB_3));
        Assert.Contains("PlayCardEffect(BOMB3, MY, 7)", Effects.Calls);
        // An empty list shows that no step of the hand asked the server for a new state.
        Assert.Empty(ReSyncReasons);
    }

    [Fact]
    public void A_ppeok_leaves_three_cards_of_the_month_on_the_floor_and_counts_the_bbuck()
    {
        Turn3();
        Feed(SampleHand.Turn(SampleHand.Opponent, 14, 1), SampleHand.Race(SampleHand.OpponentPpeok));
        Settle();
        // Card 28 lay there already and the opponent added 31 and 30. With nothing captured, all
        // three stay, one full card space apart.
        Assert.Equal(new[] { 28, 31, 30 }, Ids(eDECK_ID.SUB_8));
        var pile = Pile(eDECK_ID.SUB_8);
        Assert.Equal(new[] { 0f, pile.maxCardSpaceX, 2 * pile.maxCardSpaceX }, pile.deckList.Select(c => c.localPosition.X));
        Assert.All(pile.deckList, c => Assert.Equal(new Vector3(pile.cardScale), c.localScale));
        Assert.Equal(1, Seats.GetUserInfo(eDISPLAY_TYPE.NEXT)!.bbuckCount);
        Assert.Contains("UpdateKungjjak(NEXT, False)", Reactions.Calls);
    }

    [Fact]
    public void After_the_stop_the_opponents_hand_and_the_top_draw_card_are_revealed_without_waiting()
    {
        Turn3();
        Feed(SampleHand.Turn(SampleHand.Opponent, 14, 1), SampleHand.Race(SampleHand.OpponentPpeok));
        Settle();
        Feed(SampleHand.Race(SampleHand.StopStream()));
        Run(0.5f);
        // Half a second after the stop the eight remaining cards are still hidden; the reveal must
        // be complete by 1.4 s.
        Assert.Equal(8, Ids(eDECK_ID.NEXTHAND).Count(id => id == 51));
        Run(0.9f);
        Assert.Equal(new[] { 5, 12, 16, 24, 25, 40, 45, 49 }, Ids(eDECK_ID.NEXTHAND));
        Assert.All(Pile(eDECK_ID.NEXTHAND).deckList, c => Assert.False(c.isBack));
        // The end of the list is the top of the draw pile, the card that would have come next.
        var top = Pile(eDECK_ID.MAIN).deckList[^1];
        Assert.Equal(17, top.id);
        Assert.False(top.isBack);
        Assert.Contains("ShowStop(MY)", Effects.Calls);
        Assert.Contains("VoicePlayerStop(MY)", Audio.Calls);
    }

    [Fact]
    public void Tapping_a_highlighted_card_lifts_it_pauses_the_queue_and_answers_with_the_serial()
    {
        Deal();
        MyTurn(11, SampleHand.Months(SampleHand.MyHand), new byte[12], SampleHand.Months(SampleHand.Floor));
        Assert.True(Hand.cardEvents[0].hasEvent);
        Assert.True(Effects.isActiveMyTimer());
        Tap(0);
        Assert.False(From.enableMsgQueue);
        Assert.False(Hand.cardEvents[0].hasEvent);
        Assert.False(Effects.isActiveMyTimer());
        var choice = Assert.Single(SentOf(eCS_TYPE.AnsSelectCard));
        // The answer must return the serial of the turn request, here 11, with the card's index
        // and not its position.
        Assert.Equal((11, (short)0, false), (choice.Serial, choice.Ansselectcard!.Card_idx, choice.Ansselectcard.Timeouted));
        Run(0.1f);
        var lifted = Dealer.selectedCard!;
        Assert.Equal(CardSpeed.preHandDropMy.selectedScale, lifted.localScale);
        Assert.Same(Dealer.moving, lifted.Transform.Parent);
        Run(0.2f);
        // The pause lasts only as long as the lift, so the queue is open again 0.3 s after the
        // tap.
        Assert.True(From.enableMsgQueue);
    }

    [Fact]
    public void A_press_and_release_on_a_hand_card_selects_it_and_ends_auto_play()
    {
        Deal();
        Auto.isAutoPlay = true;
        MyTurn(11, SampleHand.Months(SampleHand.MyHand), new byte[12], SampleHand.Months(SampleHand.Floor));
        var card = Pile(eDECK_ID.MYHAND).deckList[3];
        // Converts table coordinates, with the origin in the centre and y upwards, to pointer
        // coordinates, with the origin at the top left and y downwards.
        var at = new Vector2(640 + card.globalPosition.X, 360 - card.globalPosition.Y);
        // The frames hover, press, hold and release in turn, because a click is recognised from
        // the changes between frames.
        Host.Frame(Dt, new InputSnapshot { PointerPosition = at });
        Host.Frame(Dt, new InputSnapshot { PointerPosition = at, PointerDown = true });
        Host.Frame(Dt, new InputSnapshot { PointerPosition = at, PointerDown = true });
        Host.Frame(Dt, new InputSnapshot { PointerPosition = at });
        var choice = Assert.Single(SentOf(eCS_TYPE.AnsSelectCard));
        Assert.Equal((short)card.index, choice.Ansselectcard!.Card_idx);
        Assert.False(Auto.isAutoPlay);
    }

    [Fact]
    public void A_held_pointer_slid_onto_the_next_card_presses_it_and_releasing_there_plays_it()
    {
        Deal();
        MyTurn(11, SampleHand.Months(SampleHand.MyHand), new byte[12], SampleHand.Months(SampleHand.Floor));
        var pile = Pile(eDECK_ID.MYHAND);
        Vector2 At(Card c) => new(640 + c.globalPosition.X, 360 - c.globalPosition.Y);
        Vector2 from = At(pile.deckList[3]), to = At(pile.deckList[4]);
        Host.Frame(Dt, new InputSnapshot { PointerPosition = from });
        Host.Frame(Dt, new InputSnapshot { PointerPosition = from, PointerDown = true });
        // The pointer moves in four small steps with the button down, as a drag would, instead of
        // jumping to the next card.
        for (int i = 1; i <= 4; i++)
            Host.Frame(Dt, new InputSnapshot { PointerPosition = Vector2.Lerp(from, to, i / 4f), PointerDown = true });
        // Twenty frames give the press animation time to reach its full scale before it is
        // measured.
        for (int i = 0; i < 20; i++) Host.Frame(Dt, new InputSnapshot { PointerPosition = to, PointerDown = true });
        Assert.Equal(pile.cardScale * CardSpeed.cardHover.pressScale, pile.deckList[4].localScale.X, 3);
        Host.Frame(Dt, new InputSnapshot { PointerPosition = to });
        Assert.Equal((short)pile.deckList[4].index, Assert.Single(SentOf(eCS_TYPE.AnsSelectCard)).Ansselectcard!.Card_idx);
    }

    /// <summary>
    /// Key 2 stands for the second card, whose index is 1. The same key before the turn request
    /// must send nothing.
    /// </summary>
    [Fact]
    public void A_number_key_plays_that_hand_card_only_on_the_players_turn()
    {
        Deal();
        Host.Frame(Dt, new InputSnapshot { KeysPressed = new[] { Key.D2 } });
        Assert.Empty(SentOf(eCS_TYPE.AnsSelectCard));
        MyTurn(11, SampleHand.Months(SampleHand.MyHand), new byte[12], SampleHand.Months(SampleHand.Floor));
        Host.Frame(Dt, new InputSnapshot { KeysPressed = new[] { Key.D2 } });
        Assert.Equal((short)1, Assert.Single(SentOf(eCS_TYPE.AnsSelectCard)).Ansselectcard!.Card_idx);
    }

    [Fact]
    public void A_resync_during_the_lift_of_the_tapped_card_does_not_leave_the_queue_held()
    {
        Deal();
        MyTurn(11, SampleHand.Months(SampleHand.MyHand), new byte[12], SampleHand.Months(SampleHand.Floor));
        Tap(0);
        Assert.False(From.enableMsgQueue);
        From.RequestReSync(200);
        // The resync opens the queue at once, without waiting for the lift to end. Otherwise the
        // messages that restore the table would be stuck behind the pause.
        Assert.True(From.enableMsgQueue);
        Feed(SampleHand.Silent(false), SampleHand.RaceData(SampleHand.Me, 2));
        Frame();
        // The score of 2 comes from the second message, so reading it here shows that the queue is
        // running again.
        Assert.Equal(2, Seats.GetUserInfo(eDISPLAY_TYPE.MY)!.currentScore);
    }

    [Fact]
    public void With_auto_play_on_the_players_timer_answers_two_seconds_after_its_start()
    {
        Deal();
        Auto.isAutoPlay = true;
        MyTurn(11, SampleHand.Months(SampleHand.MyHand), new byte[12], SampleHand.Months(SampleHand.Floor));
        // 1.9 s is just short of the two-second delay and 2.1 s just past it. An automatic answer
        // is marked as timed out, like a real one.
        Run(1.9f);
        Assert.Empty(SentOf(eCS_TYPE.AnsSelectCard));
        Run(0.2f);
        Assert.True(Assert.Single(SentOf(eCS_TYPE.AnsSelectCard)).Ansselectcard!.Timeouted);
    }

    [Fact]
    public void A_turn_time_out_sends_card_zero_as_timed_out_and_turns_auto_play_on()
    {
        Deal();
        MyTurn(21, SampleHand.Months(SampleHand.MyHand), new byte[12], SampleHand.Months(SampleHand.Floor));
        // The timer runs for 10 s: nothing may be sent at 9.5 s, and the answer must be out at
        // 10.1 s.
        Run(9.5f);
        Assert.Empty(SentOf(eCS_TYPE.AnsSelectCard));
        Run(0.6f);
        var choice = Assert.Single(SentOf(eCS_TYPE.AnsSelectCard));
        Assert.Equal((21, (short)0, true), (choice.Serial, choice.Ansselectcard!.Card_idx, choice.Ansselectcard.Timeouted));
        Assert.True(Auto.isAutoPlay);
        Assert.True(Auto.LastTimeout);
        Assert.False(Hand.cardEvents[0].hasEvent);
    }

    [Fact]
    public void The_turn_request_marks_what_each_hand_card_would_do()
    {
        Deal();
        MyTurn(11, SampleHand.Months(SampleHand.MyHand), new byte[12], SampleHand.Months(SampleHand.Floor));
        var expected = new[]
        {
            eCARD_STATE.CAN_EAT, eCARD_STATE.CAN_EAT, eCARD_STATE.BOMB3, eCARD_STATE.BOMB3, eCARD_STATE.BOMB3,
            eCARD_STATE.CAN_EAT, eCARD_STATE.CAN_EAT, eCARD_STATE.CAN_EAT, eCARD_STATE.NONE, eCARD_STATE.CAN_EAT,
            eCARD_STATE.NONE, eCARD_STATE.NONE,
        };
        // The first ten entries follow the dealt hand, and the last two are empty places, which
        // show NONE. Card 44 has no partner on the floor, while the bonus card 48 counts as
        // playable without one.
        Assert.Equal(expected, Hand.handIcons.Select(i => i.State));
        Feed(SampleHand.Turn(SampleHand.Opponent, 12, 1));
        Effects.StopAllTimer();
        Frame();
        Assert.All(Hand.handIcons, i => Assert.Equal(eCARD_STATE.NONE, i.State));
    }

    /// <summary>
    /// The columns are the card id, the month's counts in hand, on the floor and captured, the game
    /// type and the expected icon. Id 8 belongs to the month at position 2 of the arrays. One in
    /// hand and one on the floor gives CAN_EAT, but with two captured all four cards are accounted
    /// for and it becomes CAN_EAT_FIX. Two in hand with two on the floor is BOMB2 at GOSTOP and
    /// DUNRO, but only CAN_EAT_FIX at MATGO.
    /// </summary>
    public static TheoryData<byte, int, int, int, eGAME_TYPE, eCARD_STATE> IconRules => new()
    {
        { 8, 3, 1, 0, eGAME_TYPE.MATGO, eCARD_STATE.BOMB3 },
        { 8, 2, 2, 0, eGAME_TYPE.GOSTOP, eCARD_STATE.BOMB2 },
        { 8, 2, 2, 0, eGAME_TYPE.DUNRO, eCARD_STATE.BOMB2 },
        { 8, 2, 2, 0, eGAME_TYPE.MATGO, eCARD_STATE.CAN_EAT_FIX },
        { 8, 1, 1, 0, eGAME_TYPE.MATGO, eCARD_STATE.CAN_EAT },
        { 8, 1, 1, 2, eGAME_TYPE.MATGO, eCARD_STATE.CAN_EAT_FIX },
        { 8, 1, 3, 0, eGAME_TYPE.MATGO, eCARD_STATE.CAN_EAT_FIX_BBUCK },
        { 8, 2, 0, 2, eGAME_TYPE.MATGO, eCARD_STATE.MINE },
        { 8, 3, 0, 0, eGAME_TYPE.MATGO, eCARD_STATE.SHAKE },
        { 8, 4, 0, 0, eGAME_TYPE.MATGO, eCARD_STATE.SHAKE },
        { 48, 0, 0, 0, eGAME_TYPE.MATGO, eCARD_STATE.CAN_EAT },
        { 50, 0, 0, 0, eGAME_TYPE.MATGO, eCARD_STATE.NONE },
    };

    [Theory]
    [MemberData(nameof(IconRules))]
    public void Hand_icons_follow_the_month_counts(byte id, int inHand, int onFloor, int captured, eGAME_TYPE gameType, eCARD_STATE icon)
    {
        Scene.GameType = gameType;
        var hand = Pile(eDECK_ID.MYHAND);
        var card = Dealer.InstantiateCard(Dealer.cardList);
        card.id = id;
        hand.Add(card);
        var other = Dealer.InstantiateCard(Dealer.cardList);
        // The bonus card 49 keeps one playable card in the hand. Without it, a hand with nothing
        // to match would show NO_MATCH everywhere and hide the rule being tested.
        other.id = 49;
        hand.Add(other);
        byte[] h = new byte[12], s = new byte[12], g = new byte[12];
        h[2] = (byte)inHand;
        s[2] = (byte)onFloor;
        g[2] = (byte)captured;
        Hand.ShowCardIcon(h, g, s);
        Assert.Equal(icon, Hand.handIcons[0].State);
        Assert.Equal(eCARD_STATE.CAN_EAT, Hand.handIcons[1].State);
        Assert.Equal(eCARD_STATE.NONE, Hand.handIcons[2].State);
    }

    [Fact]
    public void With_no_card_to_play_usefully_every_card_shows_no_match_and_a_mission_card_is_greyed()
    {
        Reactions.MissionCards.Add(44);
        var hand = Pile(eDECK_ID.MYHAND);
        foreach (byte id in new byte[] { 44, 36 })
        {
            var c = Dealer.InstantiateCard(Dealer.cardList);
            c.id = id;
            hand.Add(c);
        }
        Hand.ShowCardIcon(SampleHand.Months(new byte[] { 44, 36 }), new byte[12], new byte[12]);
        // NO_MATCH replaces NONE only where a card lies; the empty third place keeps NONE.
        Assert.Equal(new[] { eCARD_STATE.NO_MATCH, eCARD_STATE.NO_MATCH, eCARD_STATE.NONE }, Hand.handIcons.Take(3).Select(i => i.State));
        Assert.Equal(eCARD_STATE.MISSION_GRAY, hand.deckList[0].Icon);
        // Count arrays must have twelve entries, and a shorter one is refused with an exception.
        Assert.Throws<InvalidOperationException>(() => Hand.ShowCardIcon(new byte[11], new byte[12], new byte[12]));
    }

    [Fact]
    public void A_pee_taken_from_the_opponent_is_followed_by_the_take_hand_from_its_old_place()
    {
        Deal();
        Feed(SampleHand.Race(new byte[] { 231, 22, 20, 2 }));
        Settle();
        // The first stream gives the card to the opponent, and an ordinary capture must not show
        // the take hand. Only the second stream, which moves it on to my pile, does.
        Assert.Empty(Dealer.listTakeHand);
        Feed(SampleHand.Race(new byte[] { 231, 17, 20, 2 }));
        Frame();
        var take = Assert.Single(Dealer.listTakeHand);
        Assert.True(take.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(0, -40), take.PicturePosition);
        Settle();
        Run(0.6f);
        Assert.Equal(new[] { 2 }, Ids(eDECK_ID.MYGROUP_PEE));
        // The take hand is hidden once the card has arrived but stays in the list.
        Assert.False(take.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_full_pile_sends_the_new_card_to_its_edge_and_respaces_the_rest_on_arrival()
    {
        var pile = Pile(eDECK_ID.MYGROUP_TEN);
        pile.maxCardSpaceX = 40;
        pile.deckWidth = 300;
        pile.Clear();
        for (int i = 0; i < 8; i++)
        {
            var c = Dealer.InstantiateCard(Dealer.cardList);
            c.id = 4 * i;
            pile.Add(c);
        }
        var ninth = Dealer.InstantiateCard(Dealer.cardList);
        ninth.id = 33;
        ninth.SceneObject.SetActive(true);
        pile.AddTo(ninth, 0.1f, 0, Ease.Linear, false);
        Run(0.3f);
        // Nine cards at the full space of 40 would need 8 * 40 = 320, more than the width of 300,
        // so the new card lands at the edge.
        Assert.Equal(pile.localPosition.X + 300, ninth.globalPosition.X, 3);
        // On arrival the width is shared by eight gaps, 300 / 8 = 37.5, and the earlier cards move
        // closer together.
        Assert.Equal(Enumerable.Range(0, 8).Select(i => 37.5f * i), pile.deckList.Take(8).Select(c => c.localPosition.X));
    }

    /// <summary>
    /// With five per row, place 4 is the last of the first row, at x 4 * 10 = 40, and place 5
    /// starts the second row at y -20. At GOSTOP the row breaks after four, so place 4 already
    /// starts the second row.
    /// </summary>
    [Fact]
    public void A_grid_pile_lays_five_per_row_at_matgo_and_four_at_gostop()
    {
        var pile = Pile(eDECK_ID.MYHAND);
        pile.deckLayout = eDECK_LAYOUT.GRID;
        pile.cardSpaceX = 10;
        pile.cardSpaceY = -20;
        Assert.Equal(new[] { new Vector2(40, 0), new Vector2(0, -20), new Vector2(10, -20) }, new[] { 4, 5, 6 }.Select(pile.GetDelta));
        Scene.GameType = eGAME_TYPE.GOSTOP;
        Assert.Equal(new[] { new Vector2(0, -20), new Vector2(10, -20), new Vector2(20, -20) }, new[] { 4, 5, 6 }.Select(pile.GetDelta));
    }

    [Fact]
    public void A_race_stream_before_any_deal_moves_cards_to_the_right_piles()
    {
        SeatPlayers();
        // Creates the cards without dealing them, so the stream is applied to hands that are still
        // empty; it must fill both and ask for no resync.
        Dealer.InitCardList(50);
        Feed(SampleHand.Race(new byte[] { 231, 13, 3, 9, 231, 18, 4, 51 }));
        Settle();
        Assert.Equal(new[] { 9 }, Ids(eDECK_ID.MYHAND));
        Assert.Equal(new[] { 51 }, Ids(eDECK_ID.NEXTHAND));
        Assert.Empty(ReSyncReasons);
    }
}
