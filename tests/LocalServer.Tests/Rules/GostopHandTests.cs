/*
 * Checks the three-seat Go-Stop hand on small situations whose cards are all known. Position
 * builds a hand in mid-game from listed hands, floor, draw pile and captured piles; Play and Step
 * feed it answers and return the events the assertions read. Cards are drawn from the left end of
 * the pile array, so a test's result can be traced from its arrays. Turns pass from seat 0 to 1 to
 * 2, so the calls in a test must keep that order. The last test skips the hand and calls the
 * scoring functions directly.
 */
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;
using Xunit;
using static Matgo.Tests.LocalServer.Rules.RulesFixture;

namespace Matgo.Tests.LocalServer.Rules;

// Card ids as in RulesFixture; 52 and 53 are the Go-Stop bonus cards (two pee each).
public class GostopHandTests
{
    private static readonly GostopRuleSet Rules = GostopRuleSet.Default;

    /// <summary>
    /// Captured piles default to three empty ones, and the stake to 100 a point with 100,000 a
    /// seat, enough that no payment in these tests is cut short unless a test says so.
    /// </summary>
    private static GostopHand Position(int[][] hands, int[] floor, int[] pile, int[][]? captured = null, GostopHandOptions? options = null)
    {
        var p = new GostopPosition
        {
            Hands = hands.Select(h => (IReadOnlyList<tHWATU_ID>)C(h)).ToList(),
            Floor = C(floor), DrawPile = C(pile),
            Captured = (captured ?? [[], [], []]).Select(h => (IReadOnlyList<tHWATU_ID>)C(h)).ToList(),
        };
        var hand = GostopHand.DealPosition(Rules, p, options ?? new GostopHandOptions { MoneyPerPoint = 100, SeatMoney = [100_000, 100_000, 100_000] }, out var error);
        Assert.True(hand is not null, error);
        return hand!;
    }

    /// <summary>
    /// A refused answer fails here with the hand's own message, so a wrong position shows up at the
    /// step that broke and not in a later assertion.
    /// </summary>
    private static IReadOnlyList<MatgoEvent> Step(GostopHand hand, MatgoAnswer answer)
    {
        var r = hand.Answer(answer);
        Assert.True(r.Ok, r.Message);
        return r.Events;
    }

    private static IReadOnlyList<MatgoEvent> Play(GostopHand hand, int seat, int card) => Step(hand, MatgoAnswer.Play(seat, new tHWATU_ID((byte)card)));

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_deal_gives_seven_to_each_seat_in_play_order_and_six_to_the_floor(int first)
    {
        // A bonus card in the floor's first place goes to the first seat and the next card replaces it.
        var order = Enumerable.Range(0, 21).Select(i => (byte)i).Append((byte)52)
            .Concat(Enumerable.Range(21, 27).Select(i => (byte)i)).Append((byte)53).Select(b => new tHWATU_ID(b)).ToList();
        // The 50 cards split into 21 for the hands, 6 for the floor, the bonus card taken by the
        // first seat and 22 left to draw.
        var hand = GostopHand.TryDeal(Rules, order, new GostopHandOptions { FirstSeat = first }, out var error);
        Assert.True(hand is not null, error);
        for (int slot = 0; slot < 3; slot++)
            Assert.Equal(Enumerable.Range(7 * slot, 7), Ids(hand!.Hand((first + slot) % 3)));
        Assert.Equal(Enumerable.Range(21, 6), Ids(hand!.Floor));
        Assert.Equal([52], Ids(hand.Captured(first)));
        Assert.Equal(22, hand.DrawPile.Count);
        // The first seat holds all of January: it is asked about its chongtong before anyone plays.
        Assert.Equal((DecisionKind.Chongtong, first, 1), (hand.Pending!.Kind, hand.Pending.Seat, hand.Pending.Month));
        // One card short of the 50 is refused with a null hand, not dealt in part.
        Assert.Null(GostopHand.TryDeal(Rules, order.Take(49).ToList(), new GostopHandOptions(), out error));
    }

    [Fact]
    public void A_jjok_takes_a_pee_from_each_other_seat_and_a_seat_without_pee_gives_none()
    {
        // Card 2 finds no January card on the floor, then the flip of 3 matches it. Seat 1 gives
        // 22 and keeps 47; seat 2 has just the bright 0, so nothing is taken from it.
        var hand = Position([[2, 44], [20, 24], [28, 36]], [16], [3, 8, 12], captured: [[], [22, 47], [0]]);
        var events = Play(hand, 0, 2);
        Assert.Contains(events, e => e is Jjok { Seat: 0, Month: 1 });
        Assert.Equal([(1, 22)], events.OfType<PeeStolen>().Select(e => (e.FromSeat, (int)e.Card.id)));
        Assert.Equal([2, 3, 22], Ids(hand.Captured(0)));
        Assert.Equal(1, hand.TurnSeat);
    }

    [Fact]
    public void Taking_back_an_own_ppeok_takes_two_pee_from_each_other_seat()
    {
        // Playing 2 onto 1 and flipping 3 leaves three January cards on the floor. The next two
        // turns touch no January card, so seat 0 can take all four with card 0. Seat 1 holds three
        // pee and keeps 26, which shows the limit of two.
        var hand = Position([[2, 0], [20, 24], [28, 36]], [1, 40], [3, 16, 12, 8, 45], captured: [[], [22, 23, 26], [30, 31]]);
        Assert.Contains(Play(hand, 0, 2), e => e is Ppeok { Seat: 0, Month: 1 });
        Play(hand, 1, 20);
        Play(hand, 2, 28);
        var events = Play(hand, 0, 0);
        Assert.Contains(events, e => e is PpeokTakenBack { Seat: 0, Month: 1, Own: true });
        Assert.Equal([(1, 22), (1, 23), (2, 30), (2, 31)], events.OfType<PeeStolen>().Select(e => (e.FromSeat, (int)e.Card.id)));
        Assert.Equal([26], Ids(hand.Captured(1)));
        Assert.Empty(hand.Captured(2));
    }

    // Seat 0 goes on a hongdan, seat 1 goes on a chodan, then takes the chungdan and stops: seat 0's
    // go came last among the losers, so it pays seat 2's line as well, though seat 1 went after it.
    [Fact]
    public void Go_bak_falls_on_the_loser_who_went_even_when_the_winner_went_after_it()
    {
        // Card 10 takes 9 and completes 1, 5, 9. Card 26 takes 25 and completes 13, 17, 25. Card
        // 38 takes 37 and completes 21, 33, 37. The flips match nothing, so no other capture
        // disturbs the scores.
        var hand = Position([[10, 42], [26, 38], [16, 18]], [9, 25, 37], [44, 20, 28, 2, 6, 14],
            captured: [[1, 5], [13, 17, 21, 33], []]);
        Play(hand, 0, 10);
        Step(hand, MatgoAnswer.YesNo(DecisionKind.GoStop, 0, true));
        Play(hand, 1, 26);
        Step(hand, MatgoAnswer.YesNo(DecisionKind.GoStop, 1, true));
        Play(hand, 2, 16);
        Play(hand, 0, 42);
        Play(hand, 1, 38);
        Step(hand, MatgoAnswer.YesNo(DecisionKind.GoStop, 1, false));

        var o = hand.Outcome!;
        var s = o.Settlement!;
        Assert.Equal((1, 0), (o.Winner, s.GoBakSeat));
        Assert.All(s.Lines, l => Assert.Equal(0, l.PaidBy));
        // Seat 0 pays two equal lines at 100 a point, and seat 2, a loser too, pays nothing.
        Assert.Equal(new long[] { -2 * s.Points * 100, 2 * s.Points * 100, 0 }, o.MoneyChange);
    }

    [Fact]
    public void Nobody_reaching_three_points_is_a_nagari_that_doubles_the_carry()
    {
        // The six cards played or flipped and the floor card are all of different months, so
        // nothing is captured. The carry goes from 2 to 4.
        var hand = Position([[2], [6], [10]], [16], [20, 24, 28], options: new GostopHandOptions { NagariCarry = 2 });
        Play(hand, 0, 2);
        Play(hand, 1, 6);
        Play(hand, 2, 10);
        Assert.Equal((MatgoEndKind.Nagari, -1, 4), (hand.Outcome!.Kind, hand.Outcome.Winner, hand.Outcome.NextNagariCarry));
        Assert.Equal(new long[3], hand.Outcome.MoneyChange);
    }

    // The winner (seat 0) holds three brights: 3 points. Seat 1 holds a bright; seat 2 one or none.
    [Theory]
    [InlineData(new[] { 44, 6 }, -1, 100_000L, long.MaxValue, new long[] { 600, -300, -300 })]
    [InlineData(new[] { 6 }, -1, 100_000L, long.MaxValue, new long[] { 900, -300, -600 })]  // gwang-bak on seat 2
    [InlineData(new[] { 6 }, 1, 100_000L, long.MaxValue, new long[] { 900, -900, 0 })]      // seat 1 went: pays both lines
    [InlineData(new[] { 6 }, -1, 400L, long.MaxValue, new long[] { 700, -300, -400 })]      // seat 2 pays what it has
    [InlineData(new[] { 6 }, -1, 100_000L, 500L, new long[] { 500, -300, -200 })]           // the winner's limit
    public void Each_loser_pays_its_own_line_within_its_money(int[] seat2Pile, int goBak, long seat2Money, long winLimit, long[] expected)
    {
        IReadOnlyCollection<tHWATU_ID>[] piles = [C(0, 28, 40), C(8, 2, 3), C(seat2Pile)];
        var s = GostopScore.Settle(0, new GostopScore.StopFacts(piles, false, [0, goBak == 1 ? 1 : 0, 0], goBak, 0, 1), Rules);
        Assert.Equal(3, s.Points);
        Assert.Equal(expected, GostopScore.Payments(s, 100, [100_000, 100_000, seat2Money], winLimit));
    }
}
