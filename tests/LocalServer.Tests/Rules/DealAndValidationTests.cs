/*
 * Covers how a hand begins and which input the rules refuse: dealing from an arranged deck, from a
 * seed or from a given position, the questions asked before the first card, illegal answers, and
 * the pick for the first player. Cards are plain numbers that C turns into ids and Ids turns back.
 * Numbers 0 to 47 run four to a month, so a month is number / 4 + 1 (20 is month 6), and the two
 * after them are bonus cards. Hands are driven by Say, Answer or AnswerDefault, and the tests then
 * read Pending, Outcome or the piles.
 */
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;
using Xunit;
using static Matgo.Tests.LocalServer.Rules.RulesFixture;

namespace Matgo.Tests.LocalServer.Rules;

public class DealAndValidationTests
{
    // Ten cards to seat 0, ten to seat 1, eight to the floor, the rest of the deck after them in order.
    private static tHWATU_ID[] Arranged(int[] hand0, int[] hand1, int[] floor)
    {
        // The order of the parts is the deal itself: the hand counts on 10, 10 and 8 cards at the
        // front. Except drops the cards already placed, so the full deck of 50 holds no card
        // twice.
        int[] head = [.. hand0, .. hand1, .. floor];
        return C([.. head, .. Enumerable.Range(0, 50).Except(head)]);
    }

    /// <summary>
    /// Eight cards of eight different months and no bonus, so the floor causes neither a refused
    /// deal nor a replacement.
    /// </summary>
    private static readonly int[] PlainFloor = [6, 10, 14, 22, 26, 30, 34, 36];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Chongtong_is_asked_at_the_deal_and_stopping_wins(bool stop)
    {
        // Seat 0 holds 0 to 3, the whole of month 1, and otherwise pairs. Seat 1 has pairs only,
        // so just one question comes up.
        var deck = Arranged([0, 1, 2, 3, 4, 5, 8, 9, 12, 13], [16, 17, 20, 21, 24, 25, 28, 29, 32, 33], PlainFloor);
        var hand = MatgoHand.TryDeal(MatgoRuleSet.Default, deck, new MatgoHandOptions { NagariCarry = 2 }, out var error)!;
        Assert.Null(error);
        var ask = hand.Pending!;
        Assert.Equal((DecisionKind.Chongtong, 0, 1, true), (ask.Kind, ask.Seat, ask.Month, ask.Default.Yes));
        Assert.Equal([0, 1, 2, 3], Ids(ask.Cards));

        var events = hand.Say(DecisionKind.Chongtong, 0, stop);
        Assert.Contains(events, e => e is ChongtongDeclared c && c.Stopped == stop);
        if (stop)
        {
            // The 20 points are what stopping pays with the NagariCarry of 2 set above.
            Assert.Equal((MatgoEndKind.Chongtong, 0, 20L), (hand.Outcome!.Kind, hand.Outcome.Winner, hand.Outcome.Settlement!.Points));
        }
        else
        {
            Assert.Equal((DecisionKind.PlayCard, 0), (hand.Pending!.Kind, hand.Pending.Seat));
        }
    }

    [Fact]
    public void The_second_seat_is_asked_about_its_chongtong_after_the_first_plays_on()
    {
        // Both hands hold a whole month: seat 0 month 1 (0 to 3), seat 1 month 5 (16 to 19). With
        // FirstSeat 1 the questions go to seat 1 and then seat 0, and the first play returns to
        // seat 1.
        var deck = Arranged([0, 1, 2, 3, 4, 5, 8, 9, 12, 13], [16, 17, 18, 19, 20, 21, 24, 25, 28, 29], PlainFloor);
        var hand = MatgoHand.TryDeal(MatgoRuleSet.Default, deck, new MatgoHandOptions { FirstSeat = 1 }, out _)!;
        Assert.Equal((DecisionKind.Chongtong, 1, 5), (hand.Pending!.Kind, hand.Pending.Seat, hand.Pending.Month));
        hand.Say(DecisionKind.Chongtong, 1, false);
        Assert.Equal((DecisionKind.Chongtong, 0, 1), (hand.Pending!.Kind, hand.Pending.Seat, hand.Pending.Month));
        hand.Say(DecisionKind.Chongtong, 0, false);
        Assert.Equal((DecisionKind.PlayCard, 1), (hand.Pending!.Kind, hand.Pending.Seat));
    }

    [Fact]
    public void A_bonus_dealt_to_the_floor_goes_to_the_first_player_and_is_replaced()
    {
        int[] hand0 = [0, 1, 4, 5, 8, 9, 12, 13, 16, 17];
        int[] hand1 = [2, 6, 10, 14, 18, 20, 21, 24, 25, 28];
        // Card 48 is a bonus. The deck leaves 50 - 28 = 22 cards to draw, and one of them replaces
        // it on the floor, hence 21 below.
        var deck = Arranged(hand0, hand1, [48, 22, 26, 30, 34, 36, 40, 44]);
        var hand = MatgoHand.TryDeal(MatgoRuleSet.Default, deck, new MatgoHandOptions { FirstSeat = 1 }, out _)!;
        Assert.Equal([48], Ids(hand.Captured(1)));
        Assert.Equal(8, hand.Floor.Count);
        Assert.DoesNotContain(hand.Floor, CardFacts.IsBonus);
        Assert.Equal(21, hand.DrawPile.Count);
        Assert.Contains(hand.InitialEvents, e => e is BonusCaptured { Seat: 1 });
    }

    [Fact]
    public void A_deal_is_refused_when_the_deck_is_wrong_or_four_of_a_month_lie_on_the_floor()
    {
        // The floor starts with 16 to 19, all four cards of month 5, so this otherwise valid deck
        // cannot be played.
        var four = Arranged([0, 1, 2, 3, 4, 5, 8, 9, 12, 13], [20, 21, 24, 25, 28, 29, 32, 33, 36, 37], [16, 17, 18, 19, 6, 10, 14, 22]);
        Assert.Null(MatgoHand.TryDeal(MatgoRuleSet.Default, four, new MatgoHandOptions(), out var thrownIn));
        Assert.Contains("thrown in", thrownIn);

        // The count is right at 50, but 0 and 1 are in twice and the two bonus cards are missing,
        // so a check of the length alone would let it pass.
        var short48 = C([.. Enumerable.Range(0, 48), 0, 1]);
        Assert.Null(MatgoHand.TryDeal(MatgoRuleSet.Default, short48, new MatgoHandOptions(), out var wrong));
        Assert.NotNull(wrong);
        // A deck with bonus cards is wrong under rules that play without them.
        Assert.Null(MatgoHand.TryDeal(MatgoRuleSet.Default with { BonusCards = false }, C([.. Enumerable.Range(0, 50)]), new MatgoHandOptions(), out _));
    }

    [Fact]
    public void A_seed_always_deals_the_same_hand_and_the_deck_has_the_rules_cards()
    {
        var a = MatgoHand.DealSeeded(MatgoRuleSet.Default, 42, new MatgoHandOptions());
        var b = MatgoHand.DealSeeded(MatgoRuleSet.Default, 42, new MatgoHandOptions());
        var c = MatgoHand.DealSeeded(MatgoRuleSet.Default, 43, new MatgoHandOptions());
        Assert.Equal(a.InitialEvents, b.InitialEvents);
        Assert.NotEqual(Ids(a.Hand(0)), Ids(c.Hand(0)));
        Assert.Equal((10, 10, 8), (a.Hand(0).Count, a.Hand(1).Count, a.Floor.Count));

        var noBonus = MatgoHand.DealSeeded(MatgoRuleSet.Default with { BonusCards = false }, 42, new MatgoHandOptions());
        // Without the two bonus cards 48 are left, and 48 less 20 in the hands and 8 on the floor
        // is 20.
        Assert.Equal(20, noBonus.DrawPile.Count + noBonus.Captured(0).Count + noBonus.Captured(1).Count);
    }

    [Fact]
    public void A_seeded_deal_is_dealt_again_until_no_month_lies_four_times_on_the_floor()
    {
        // The query is lazy, so seeds are dealt from 1 upwards only until one needed a redeal. If
        // none of the 5000 did, First throws and the test fails.
        var hand = Enumerable.Range(1, 5_000)
            .Select(seed => MatgoHand.DealSeeded(MatgoRuleSet.Default, (ulong)seed, new MatgoHandOptions()))
            .First(h => h.Redeals > 0);
        Assert.Equal(hand.Redeals, hand.InitialEvents.TakeWhile(e => e is Redealt).Count());
        Assert.All(hand.Floor.GroupBy(CardFacts.Month), g => Assert.True(g.Count() < 4));
        // No card is lost by dealing again. The 20 are the two hands; a bonus from the floor goes
        // to the first player, here seat 0, so its captured cards belong in the sum.
        Assert.Equal(50, hand.DrawPile.Count + hand.Floor.Count + 20 + hand.Captured(0).Count);
    }

    [Fact]
    public void A_position_with_cards_twice_or_four_of_a_month_on_the_floor_is_refused()
    {
        // Three separate faults: card 2 is in both hands, 4 to 7 put all of month 2 on the floor,
        // and 50 lies just past the last card, 49.
        var twice = new MatgoPosition { Hand0 = C(1, 2), Hand1 = C(2), Floor = C(), DrawPile = C() };
        Assert.Null(MatgoHand.FromPosition(MatgoRuleSet.Default, twice, new MatgoHandOptions(), out var e1));
        var four = new MatgoPosition { Hand0 = C(1), Hand1 = C(2), Floor = C(4, 5, 6, 7), DrawPile = C() };
        Assert.Null(MatgoHand.FromPosition(MatgoRuleSet.Default, four, new MatgoHandOptions(), out var e2));
        var bad = new MatgoPosition { Hand0 = C(50), Hand1 = C(2), Floor = C(), DrawPile = C() };
        Assert.Null(MatgoHand.FromPosition(MatgoRuleSet.Default, bad, new MatgoHandOptions(), out var e3));
        Assert.All(new[] { e1, e2, e3 }, Assert.NotNull);
    }

    /// <summary>
    /// The rows are written for the position in the test below, where seat 0 is to play from 16 and
    /// 2, seat 1 holds 42 and 43, and 17 lies on the floor. The first row plays a card seat 1
    /// really has, so only the seat is wrong.
    /// </summary>
    public static TheoryData<string, MatgoAnswer, MatgoError> IllegalPlays => new()
    {
        { "the other seat", MatgoAnswer.Play(1, new tHWATU_ID(42)), MatgoError.WrongSeat },
        { "another decision", MatgoAnswer.YesNo(DecisionKind.GoStop, 0, true), MatgoError.WrongDecision },
        { "a choice nobody asked for", MatgoAnswer.Choose(0, new tHWATU_ID(17)), MatgoError.WrongDecision },
        { "the other seat's card", MatgoAnswer.Play(0, new tHWATU_ID(42)), MatgoError.CardNotInHand },
        { "a floor card", MatgoAnswer.Play(0, new tHWATU_ID(17)), MatgoError.CardNotInHand },
        { "a filler without a bomb", MatgoAnswer.Play(0, CardFacts.Filler), MatgoError.CardNotInHand },
        { "no card at all", MatgoAnswer.Play(0, tHWATU_ID.UNKNOWN), MatgoError.CardNotInHand },
    };

    [Theory]
    [MemberData(nameof(IllegalPlays))]
    public void An_illegal_answer_is_refused_and_changes_nothing(string name, MatgoAnswer answer, MatgoError error)
    {
        var hand = Position([16, 2], [42, 43], [17, 18, 8], [10, 11]);
        // Taken before the answer to compare afterwards. Pending is compared by reference: a
        // refusal must leave the very same question open, not ask a new one.
        var (pending, logged, cards) = (hand.Pending, hand.Log.Count, Ids(hand.Hand(0)));
        var result = hand.Answer(answer);
        Assert.True(error == result.Error, $"{name}: {result.Error}");
        Assert.False(string.IsNullOrEmpty(result.Message));
        Assert.Empty(result.Events);
        Assert.Same(pending, hand.Pending);
        Assert.Equal(logged, hand.Log.Count);
        Assert.Equal(cards, Ids(hand.Hand(0)));
    }

    [Fact]
    public void Answers_after_the_end_are_refused_and_a_default_answers_a_time_out()
    {
        // One card a seat, so two default answers finish the hand. The cards played, drawn and on
        // the floor are of months 1, 11, 3, 2 and 12; nothing matches, so no further question
        // comes between.
        var hand = Position([2], [42], [8], [6, 44]);
        Assert.True(hand.AnswerDefault().Ok);
        Assert.True(hand.AnswerDefault().Ok);
        Assert.True(hand.IsOver);
        Assert.Equal(MatgoError.HandOver, hand.Answer(MatgoAnswer.Play(0, new tHWATU_ID(2))).Error);
        Assert.Equal(MatgoError.HandOver, hand.AnswerDefault().Error);
    }

    /// <summary>
    /// The picks are places in the row of five cards, not card numbers. Places 0 and 1 hold months
    /// 12 and 1, so seat 0 wins when the higher month does and seat 1 otherwise. The answer is -1
    /// when both pick the same place, or when a pick is outside the row, such as 5.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true, 0)]
    [InlineData(0, 1, false, 1)]
    [InlineData(2, 2, true, -1)]
    [InlineData(0, 5, true, -1)]
    public void First_player_pick_by_month(int pick0, int pick1, bool higherWins, int winner)
    {
        var cards = C(44, 0, 20, 8, 32); // months 12, 1, 6, 3, 9
        var rules = MatgoRuleSet.Default with { PickHigherMonthWins = higherWins };
        Assert.Equal(winner, FirstPlayerPick.Winner(cards, pick0, pick1, rules));
    }

    [Fact]
    public void First_player_pick_deals_five_different_months_from_the_seed()
    {
        var cards = FirstPlayerPick.Deal(7);
        // Five different months mean that two different picks cannot tie.
        Assert.Equal(5, cards.Select(CardFacts.Month).Distinct().Count());
        Assert.Equal(Ids(cards), Ids(FirstPlayerPick.Deal(7)));
    }
}
