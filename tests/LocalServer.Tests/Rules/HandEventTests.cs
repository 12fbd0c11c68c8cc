/*
 * Checks the two-seat Matgo hand event by event. A test sets up fixed hands, floor, draw pile and
 * captured piles with Position, plays cards in turn, and then reads the returned events, the piles
 * and the Pending decision. Pending drives the flow: after a card it may ask for a shake, a
 * choice, the gukjin or go-stop, and that must be answered before the other seat can play. Cards
 * are drawn from the left of the pile array, and a card's month is its id divided by 4, plus 1, so
 * 16 to 19 are May.
 */
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;
using Xunit;
using static Matgo.Tests.LocalServer.Rules.RulesFixture;

namespace Matgo.Tests.LocalServer.Rules;

public class HandEventTests
{
    /// <summary>
    /// In the sweep row, 16 takes 17 and the flipped 40 takes 41, which empties the floor and earns
    /// pee 22. The other rows leave at least one card on the floor, so that no sweep adds a pee to
    /// the count. In the row with three dealt cards, 16 takes the whole month, but no ppeok made
    /// that pile, so seat 1 keeps its 22.
    /// </summary>
    public static TheoryData<string, int[], int[], int[], int[], int, Type, int[], int[], int[]> SingleTurns => new()
    {
        // name, seat 0's hand, floor, draw pile, seat 1's pile, card played, event,
        // then seat 0's pile, seat 1's pile and the floor after the turn
        { "ppeok: all three stay", [16, 2], [17, 8], [18, 10], [22], 16, typeof(Ppeok), [], [22], [8, 16, 17, 18] },
        { "jjok takes a pee", [16, 2], [8], [18, 10], [22, 23], 16, typeof(Jjok), [16, 18, 22], [23], [8] },
        { "ttadak takes all four and a pee", [16, 2], [17, 18, 8], [19, 10], [22], 16, typeof(Ttadak), [16, 17, 18, 19, 22], [], [8] },
        { "sweep takes a pee", [16, 2], [17, 41], [40, 10], [22], 16, typeof(Sweep), [16, 17, 22, 40, 41], [], [] },
        { "bomb takes four and a pee", [16, 17, 18, 2], [19, 0], [10, 11], [22], 16, typeof(Bombed), [16, 17, 18, 19, 22], [], [0, 10] },
        { "three dealt cards are taken without a pee", [16, 2], [17, 18, 19, 8], [6, 7], [22], 16, typeof(CardsCaptured), [16, 17, 18, 19], [22], [6, 8] },
        { "a flipped bonus is taken and the flip repeats", [16, 2], [17, 0], [48, 10, 11], [22], 16, typeof(BonusCaptured), [16, 17, 48], [22], [0, 10] },
        { "the cheapest pee is stolen", [16, 2], [8], [18, 10], [47, 48, 23], 16, typeof(PeeStolen), [16, 18, 23], [47, 48], [8] },
    };

    [Theory]
    [MemberData(nameof(SingleTurns))]
    public void One_turn_from_a_fixed_position(string name, int[] hand0, int[] floor, int[] pile, int[] pile1, int card,
        Type expected, int[] after0, int[] after1, int[] floorAfter)
    {
        // Seat 1 holds two cards so that the hand goes on after this turn and the next decision is
        // its play.
        var hand = Position(hand0, [42, 43], floor, pile, captured1: pile1);
        var events = hand.Play(0, card);
        Assert.True(events.Any(e => e.GetType() == expected), $"{name}: no {expected.Name}");
        Assert.Equal(after0, Ids(hand.Captured(0)));
        Assert.Equal(after1, Ids(hand.Captured(1)));
        Assert.Equal(floorAfter, Ids(hand.Floor));
        Assert.Equal(DecisionKind.PlayCard, hand.Pending!.Kind);
        Assert.Equal(1, hand.Pending.Seat);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void Taking_a_ppeok_back_takes_one_pee_or_two_for_ones_own(bool own, int pee)
    {
        // In both cases 16 lands on 17 and the flip of 18 makes the ppeok; what differs is who
        // holds 19. The robbed seat has two pee each time, so the count follows from ownership and
        // not from what was there to take. Card 0 stays on the floor and rules out a sweep.
        var hand = own
            ? Position([16, 19], [42, 43], [17, 0], [18, 44, 45, 46], captured0: [6], captured1: [22, 23])
            : Position([16, 2], [19, 42], [17, 0], [18, 44, 45, 46], captured0: [6, 7], captured1: [22]);
        Assert.Contains(hand.Play(0, 16), e => e is Ppeok { Seat: 0, Month: 5, Count: 1 });
        Assert.Equal(0, hand.PpeokOwner(5));

        int taker = own ? 0 : 1;
        IReadOnlyList<MatgoEvent> events;
        if (own)
        {
            hand.Play(1, 42);
            events = hand.Play(0, 19);
        }
        else
        {
            // Seat 1 is next to play, so it takes the ppeok at once; the own case has to let seat
            // 1's turn pass first.
            events = hand.Play(1, 19);
        }
        Assert.Contains(events, e => e is PpeokTakenBack { Month: 5 } t && t.Own == own && t.Seat == taker);
        Assert.Equal(pee, events.OfType<PeeStolen>().Count(s => s.ToSeat == taker));
        // The owner is cleared with the capture, back to -1 for a month without a ppeok.
        Assert.Equal(-1, hand.PpeokOwner(5));
        Assert.Superset(new HashSet<int> { 16, 17, 18, 19 }, Ids(hand.Captured(taker)).ToHashSet());
    }

    [Fact]
    public void Three_ppeoks_win_the_hand_at_once()
    {
        var options = new MatgoHandOptions { NagariCarry = 2, MoneyPerPoint = 100, SeatMoney = [5_000, 1_000] };
        // Seat 0's three cards each match a floor card, and the draws at places 1, 3 and 5 bring
        // the third card of that month. Seat 1's cards and draws in between match nothing, so the
        // piles stay untouched.
        var hand = Position([16, 20, 36], [40, 44, 42], [17, 21, 37], [18, 2, 22, 6, 38, 10], options: options);
        hand.Play(0, 16);
        hand.Play(1, 40);
        hand.Play(0, 20);
        hand.Play(1, 44);
        var events = hand.Play(0, 36);

        Assert.Contains(events, e => e is Ppeok { Count: 3 });
        var outcome = Assert.Single(events.OfType<HandEnded>()).Outcome;
        // Three ppeoks are worth 7, times the carry of 2. Seat 1 still holds 42 at this point, so
        // the hand ends before the cards run out.
        Assert.Equal((MatgoEndKind.ThreePpeoks, 0, 14L), (outcome.Kind, outcome.Winner, outcome.Settlement!.Points));
        // 14 points at 100 a point is more than the loser's 1,000.
        Assert.Equal([1_000L, -1_000L], outcome.MoneyChange);
        Assert.True(hand.IsOver);
        Assert.Null(hand.Pending);
    }

    [Fact]
    public void A_bomb_gives_two_flip_only_turns_and_doubles()
    {
        // The bomb spends three cards in one turn, and the two fillers make up for the two turns
        // lost: bomb, filler, filler and card 2 are again four turns.
        var hand = Position([16, 17, 18, 2], [42, 43, 3, 7], [19, 0], [10, 11, 30, 31, 44, 45, 46], captured1: [22]);
        var bomb = hand.Play(0, 16);
        Assert.Contains(bomb, e => e is Bombed { Seat: 0, Count: 1 } b && Ids(b.Cards).SequenceEqual([16, 17, 18]));
        Assert.Equal((2, 1), (hand.Fillers(0), hand.Bombs(0)));
        // SettleStop works out what a stop would give now without ending the hand; play goes on
        // below.
        Assert.Equal(2, hand.SettleStop(0).ShakeMultiplier);

        hand.Play(1, 42);
        Assert.Contains(hand.Pending!.Options, o => o.Card == CardFacts.Filler);
        var flipOnly = hand.Step(MatgoAnswer.Play(0, CardFacts.Filler));
        Assert.Contains(flipOnly, e => e is FillerPlayed { FillersLeft: 1 });
        Assert.DoesNotContain(flipOnly, e => e is CardPlayed);
        // A filler turn draws from the pile but leaves the hand alone, so card 2 is still there.
        Assert.Equal([2], Ids(hand.Hand(0)));

        hand.Play(1, 43);
        hand.Step(MatgoAnswer.Play(0, CardFacts.Filler));
        hand.Play(1, 3);
        Assert.Equal(0, hand.Fillers(0));
        Assert.DoesNotContain(hand.Pending!.Options, o => o.Card == CardFacts.Filler);
        // With the fillers used up, the card is neither offered nor accepted; the refusal is the
        // same as for a card the seat does not hold.
        Assert.Equal(MatgoError.CardNotInHand, hand.Answer(MatgoAnswer.Play(0, CardFacts.Filler)).Error);
    }

    [Theory]
    [InlineData(true, true, 1, 2)]
    [InlineData(true, false, 1, 1)]  // only the shaker's own win doubles
    [InlineData(false, true, 0, 1)]
    public void Shaking_is_asked_when_a_third_card_of_an_empty_month_is_played(bool yes, bool eitherSeat, int shakes, int otherSeatMultiplier)
    {
        var rules = MatgoRuleSet.Default with { ShakesCountForEitherSeat = eitherSeat };
        // Seat 0 holds three May cards and the floor has none, which is what triggers the
        // question; with 19 on the floor the same cards would be a bomb.
        var hand = Position([16, 17, 18, 2], [42, 43, 3, 7], [8, 0], [10, 11], rules: rules);
        hand.Play(0, 16);
        var ask = hand.Pending!;
        Assert.Equal((DecisionKind.Shake, 0, 5), (ask.Kind, ask.Seat, ask.Month));
        Assert.Equal([16, 17, 18], Ids(ask.Cards));
        Assert.True(ask.Default.Yes);

        var events = hand.Say(DecisionKind.Shake, 0, yes);
        Assert.Equal(yes, events.Any(e => e is Shaken { Count: 1 }));
        Assert.Equal(shakes, hand.Shakes(0));
        // Adding one is right for none or one shake, the two cases here: the factor goes from 1 to
        // 2.
        Assert.Equal(shakes + 1, hand.SettleStop(0).ShakeMultiplier);
        Assert.Equal(otherSeatMultiplier, hand.SettleStop(1).ShakeMultiplier);
        // The played card goes to the floor whichever answer is given.
        Assert.Contains(hand.Floor, c => c.id == 16);
    }

    [Fact]
    public void Two_different_floor_cards_ask_which_to_take_after_the_flip()
    {
        // Cards 17 and 18 are of different kinds, so the seat must pick one. The flip of 10, which
        // takes 8, has already happened when the question comes.
        var hand = Position([16, 2], [42, 43], [17, 18, 8], [10, 11]);
        var played = hand.Play(0, 16);
        Assert.Contains(played, e => e is CardFlipped { Card.id: 10 });
        var ask = hand.Pending!;
        // The flag is false when the choice is about the played card and true when it is about the
        // flipped one, as the next test shows.
        Assert.Equal((DecisionKind.Choice, false), (ask.Kind, ask.Flag));
        Assert.Equal([17, 18], Ids(ask.Cards));
        Assert.Equal(17, ask.Default.Card.id);

        // A refused answer leaves the question open, so the valid one that follows is still
        // accepted.
        Assert.Equal(MatgoError.NotAllowed, hand.Answer(MatgoAnswer.Choose(0, new tHWATU_ID(19))).Error);
        hand.Step(MatgoAnswer.Choose(0, new tHWATU_ID(18)));
        Assert.Equal([8, 10, 16, 18], Ids(hand.Captured(0)));
        Assert.Equal([17], Ids(hand.Floor));
    }

    [Fact]
    public void The_flipped_card_can_need_a_choice_and_like_cards_need_none()
    {
        // Card 2 takes 0 without a question; the flipped 16 then finds both 17 and 18, and the
        // default picks 17.
        var hand = Position([2, 6], [42, 43], [0, 17, 18, 7], [16, 10]);
        hand.Play(0, 2);
        Assert.Equal((DecisionKind.Choice, true), (hand.Pending!.Kind, hand.Pending.Flag));
        hand.Step(hand.Pending.Default);
        Assert.Equal([0, 2, 16, 17], Ids(hand.Captured(0)));

        // Cards 18 and 19 are both plain pee, so the choice makes no difference and the hand takes
        // the first without asking.
        var same = Position([16, 2], [42, 43], [18, 19, 8], [6, 7]);
        same.Play(0, 16);
        Assert.Equal(DecisionKind.PlayCard, same.Pending!.Kind);
        Assert.Equal([16, 18], Ids(same.Captured(0)));
    }

    [Theory]
    [InlineData(new int[0], true, true, 1)]   // no other ten: the prompt is marked and keeps it by default
    [InlineData(new[] { 16 }, false, false, 0)]
    [InlineData(new int[0], true, false, 0)]
    public void The_gukjin_is_chosen_once_by_its_taker(int[] otherTens, bool flag, bool moveToPee, int peePoints)
    {
        // Eight single pee score nothing by themselves. With card 32 moved over they count as 10,
        // which is 1 point; kept as a ten, it leaves the pee at 8 and the points at 0.
        int[] pee = [2, 3, 6, 7, 10, 11, 14, 15];
        var hand = Position([33, 4], [42, 43], [32, 8], [22, 23], captured0: [.. pee, .. otherTens]);
        hand.Play(0, 33);
        var ask = hand.Pending!;
        // The flag and the default answer are opposites: an unmarked prompt defaults to moving the
        // card to the pee.
        Assert.Equal((DecisionKind.MoveGukjin, flag, !flag), (ask.Kind, ask.Flag, ask.Default.Yes));

        var events = hand.Say(DecisionKind.MoveGukjin, 0, moveToPee);
        Assert.Contains(events, e => e is GukjinChosen g && g.AsPee == moveToPee);
        Assert.Equal(moveToPee ? GukjinRole.Pee : GukjinRole.Ten, hand.Gukjin);
        Assert.Equal(peePoints, hand.ScoreOf(0).PeePoints);
        Assert.Equal(DecisionKind.PlayCard, hand.Pending!.Kind);
    }

    // Seat 0 makes 7 (four brights and hongdan) on its first card; seat 1 is one capture from 8.
    private static MatgoHand GoStopPosition(MatgoHandOptions? options = null) => Position(
        [9, 2, 3], [36, 42, 43], [10, 37, 20], [22, 6, 14, 15, 26, 27],
        captured0: [0, 8, 28, 40, 1, 5], captured1: [4, 12, 29, 21, 33], options: options);

    /// <summary>
    /// Card 9 takes 10 and completes the ribbons 1, 5, 9 for 3 points on top of 4 for the brights.
    /// The 7 points double to 14 by gwang-bak, which at 50 a point is 700.
    /// </summary>
    [Fact]
    public void Reaching_the_threshold_asks_go_or_stop_and_stopping_settles()
    {
        var hand = GoStopPosition(new MatgoHandOptions { MoneyPerPoint = 50, SeatMoney = [10_000, 10_000] });
        var events = hand.Play(0, 9);
        Assert.Contains(events, e => e is ScoreChanged { Seat: 0, Score: 7 });
        var ask = hand.Pending!;
        Assert.Equal((DecisionKind.GoStop, 0, 7, 0, false), (ask.Kind, ask.Seat, ask.Score, ask.GoCount, ask.Default.Yes));
        // Seat 0 scored with brights and seat 1 holds none: gwang-bak; no pee points, so no pi-bak.
        Assert.Equal((14L, true, false), (ask.IfStopped!.Points, ask.IfStopped.GwangBak, ask.IfStopped.PiBak));

        var end = hand.Say(DecisionKind.GoStop, 0, false);
        Assert.Contains(end, e => e is Stopped { Seat: 0 });
        var outcome = hand.Outcome!;
        Assert.Equal((MatgoEndKind.Stop, 0, 1), (outcome.Kind, outcome.Winner, outcome.NextNagariCarry));
        Assert.Equal([700L, -700L], outcome.MoneyChange);
    }

    /// <summary>
    /// Seat 1 takes 37 with 36: 5 points for the tens 4, 12, 29 and 3 for the ribbons 21, 33, 37.
    /// Its 8 points double to 16 because seat 0 had called go and lost.
    /// </summary>
    [Fact]
    public void A_go_is_paid_back_double_when_the_other_seat_stops()
    {
        var hand = GoStopPosition();
        hand.Play(0, 9);
        Assert.Contains(hand.Say(DecisionKind.GoStop, 0, true), e => e is GoCalled { Seat: 0, GoCount: 1, Score: 7 });

        hand.Play(1, 36);
        Assert.Equal((DecisionKind.GoStop, 1, 8), (hand.Pending!.Kind, hand.Pending.Seat, hand.Pending.Score));
        hand.Say(DecisionKind.GoStop, 1, false);
        var s = hand.Outcome!.Settlement!;
        Assert.Equal((1, true, 8, 2L, 16L), (s.Winner, s.GoBak, s.BasePoints, s.Multiplier, s.Points));
    }

    [Fact]
    public void After_a_go_only_a_higher_score_asks_again()
    {
        // On seat 0's second turn the floor has no January or July card, so neither card 2 nor the
        // flipped 27 captures anything. The score stays at 7, still on the threshold, but no
        // higher than at the go.
        var hand = Position([9, 2, 26], [42, 43, 45], [10, 20, 44], [22, 38, 27, 39, 30],
            captured0: [0, 8, 28, 40, 1, 5]);
        hand.Play(0, 9);
        hand.Say(DecisionKind.GoStop, 0, true);
        hand.Play(1, 42);
        hand.Play(0, 2); // a pee, no new point
        Assert.Equal((DecisionKind.PlayCard, 1), (hand.Pending!.Kind, hand.Pending.Seat));
    }

    [Fact]
    public void The_threshold_on_the_last_card_stops_without_asking()
    {
        // Neither seat has a card left after this play, so a go could gain nothing and the hand
        // settles without a question.
        var hand = Position([9], [], [10, 20], [22, 6], captured0: [0, 8, 28, 40, 1, 5]);
        var events = hand.Play(0, 9);
        Assert.Contains(events, e => e is Stopped { Seat: 0 });
        Assert.Equal(MatgoEndKind.Stop, hand.Outcome!.Kind);
    }

    [Theory]
    [InlineData(true, 2, 4)]
    [InlineData(false, 2, 2)]
    [InlineData(true, 1, 2)]
    public void A_hand_without_a_stop_is_a_nagari_that_doubles_the_next(bool stacks, int carry, int next)
    {
        var rules = MatgoRuleSet.Default with { NagariCarryStacks = stacks };
        // No two of the five cards share a month, so both hands run out without a capture. With
        // stacking a carry of 2 becomes 4; without it the carry stays at 2. From 1 it becomes 2.
        var hand = Position([2], [42], [8], [6, 44], options: new MatgoHandOptions { NagariCarry = carry }, rules: rules);
        hand.Play(0, 2);
        var events = hand.Play(1, 42);
        var outcome = Assert.Single(events.OfType<HandEnded>()).Outcome;
        Assert.Equal((MatgoEndKind.Nagari, -1, next), (outcome.Kind, outcome.Winner, outcome.NextNagariCarry));
        Assert.Null(outcome.Settlement);
        Assert.Equal([0L, 0L], outcome.MoneyChange);
    }

    [Fact]
    public void A_nagari_carries_into_the_next_hands_stop()
    {
        // The carry is taken from a real drawn hand, not written in, so the test covers the
        // hand-over between two hands: 7 points x 2 x 2 = 28.
        var drawn = Position([2], [42], [8], [6, 44]);
        drawn.Play(0, 2);
        drawn.Play(1, 42);
        int carry = drawn.Outcome!.NextNagariCarry;

        var next = GoStopPosition(new MatgoHandOptions { NagariCarry = carry });
        next.Play(0, 9);
        next.Say(DecisionKind.GoStop, 0, false);
        var s = next.Outcome!.Settlement!;
        Assert.Equal((2, 4L, 28L), (s.NagariCarry, s.Multiplier, s.Points)); // gwang-bak x2, nagari x2
        // A stop uses up the carry, so the hand after it starts from 1 again.
        Assert.Equal(1, next.Outcome.NextNagariCarry);
    }
}
