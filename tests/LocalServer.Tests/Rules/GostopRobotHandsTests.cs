/*
 * Plays a thousand seeded three-robot hands in a row and checks each in two ways. The where map is
 * moved along by the CardMoved events and must end up matching the hand's real piles, and
 * GostopPageScorer recomputes the result from the piles and the log. Money, carry and first seat
 * pass from one hand to the next, so a hand depends on those before it and a failing seed can't be
 * replayed alone without that state. Tallies kept on the way prove at the end that the sample was
 * varied enough to mean something.
 */
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.LocalServer.Rules;

public class GostopRobotHandsTests
{
    private static readonly GostopRuleSet Rules = GostopRuleSet.Default;

    // Three robots play hand after hand, carrying the nagari, money and first seat as a room does;
    // every hand is scored again by the page's scorer and must agree seat by seat.
    [Fact]
    public void A_thousand_seeded_robot_hands_agree_with_the_rule_page_scorer()
    {
        long[] money = [50_000, 50_000, 50_000];
        int carry = 1, first = 0;
        var kinds = new Dictionary<MatgoEndKind, int>();
        var seen = new HashSet<Type>();
        int goBaks = 0, piBaks = 0, gwangBaks = 0, capped = 0;
        var deck = Rules.Deck().Select(c => (int)c.id).Order().ToArray();

        for (ulong seed = 1; seed <= 1000; seed++)
        {
            // Every third seed plays with the winner's limit on, so both ways of paying are
            // covered.
            bool winLimit = seed % 3 == 0;
            // SeatMoney gets its own copy because money changes after the hand, while the scorer
            // needs the amounts held at the deal.
            var options = new GostopHandOptions { FirstSeat = first, NagariCarry = carry, MoneyPerPoint = 1000, SeatMoney = [.. money], WinUpToOwnMoney = winLimit };
            var hand = GostopHand.DealSeeded(Rules, seed, options);
            // Multiplying by 3 keeps the robot seeds of neighbouring hands apart: seed 1 uses 3 to
            // 5, seed 2 uses 6 to 8.
            var robots = new[] { new GostopRobot(seed * 3), new GostopRobot(seed * 3 + 1), new GostopRobot(seed * 3 + 2) };
            // All cards start in the deck, and the initial events then deal them out, so the deal
            // is checked like any other move.
            var where = deck.ToDictionary(c => c, _ => PileRef.Deck);
            Replay(where, hand.InitialEvents, seed);
            for (int steps = 0; !hand.IsOver; steps++)
            {
                // A bound on the steps turns a hand that never finishes into a failure naming its
                // seed.
                Assert.True(steps < 400, $"seed {seed}: the hand does not end");
                var answer = robots[hand.Pending!.Seat].Decide(hand);
                var result = hand.Answer(answer);
                Assert.True(result.Ok, $"seed {seed}: {result.Message}");
                Replay(where, result.Events, seed);
                foreach (var e in result.Events) seen.Add(e.GetType());
            }
            AssertPiles(hand, where, deck, seed);

            var outcome = hand.Outcome!;
            kinds[outcome.Kind] = kinds.GetValueOrDefault(outcome.Kind) + 1;
            // The carry passed here is the one this hand was dealt with; it is replaced further
            // down, so the order must stay.
            var expected = GostopPageScorer.Score(new GostopPageScorer.Facts(outcome.Kind, outcome.Winner,
                [hand.Captured(0), hand.Captured(1), hand.Captured(2)], hand.Gukjin == GukjinRole.Pee,
                hand.Log, carry, 1000, options.SeatMoney, winLimit));
            string at = $"seed {seed} ({outcome.Kind})";
            Assert.True(expected.Money.SequenceEqual(outcome.MoneyChange), $"{at}: money {string.Join(",", outcome.MoneyChange)}, the page says {string.Join(",", expected.Money)}");
            // A nagari has no settlement, so for that ending the comparison stops at the money.
            if (outcome.Settlement is { } s)
            {
                Assert.True(expected.WinnerPoints == s.Points, $"{at}: points {s.Points}, the page says {expected.WinnerPoints}");
                Assert.Equal(expected.CardPoints, s.CardPoints);
                // Turned into the scorer's record so that one comparison covers seat, payer, baks,
                // points and line order.
                var lines = s.Lines.Select(l => new GostopPageScorer.Line(l.Seat, l.PaidBy, l.GwangBak, l.PiBak, l.MeongBak, l.Points));
                Assert.Equal(expected.Lines, lines);
                if (s.Kind == MatgoEndKind.Stop) Assert.True(s.CardPoints >= Rules.StopThreshold, $"{at}: stopped below the threshold");
                goBaks += s.GoBakSeat >= 0 ? 1 : 0;
                piBaks += s.Lines.Count(l => l.PiBak);
                gwangBaks += s.Lines.Count(l => l.GwangBak);
                // The winner got less than the lines add up to, because a payer ran out or the
                // winner's limit was reached.
                capped += s.Lines.Sum(l => l.Points * 1000) > outcome.MoneyChange[s.Winner] ? 1 : 0;
            }
            Assert.Equal(0, outcome.MoneyChange.Sum());
            for (int i = 0; i < 3; i++)
            {
                money[i] += outcome.MoneyChange[i];
                Assert.True(money[i] >= 0, $"seed {seed}: seat {i} owes more than it held");
            }
            carry = outcome.NextNagariCarry;
            // After a nagari the winner is -1 and the same seat leads again.
            if (outcome.Winner >= 0) first = outcome.Winner;
            // A seat with nothing left would have nothing to pay with, so all three start afresh.
            if (money.Any(m => m == 0)) money = [50_000, 50_000, 50_000];
        }

        // The sample reaches the ends, events and baks the page names.
        string tally = string.Join(", ", kinds.Select(k => $"{k.Key} {k.Value}")) + $"; go-bak {goBaks}, pi-bak {piBaks}, gwang-bak {gwangBaks}, capped {capped}";
        // These floors guard the test itself: if the robots stopped reaching an ending or a bak,
        // the agreement above would prove little.
        Assert.True(kinds.GetValueOrDefault(MatgoEndKind.Stop) > 500, tally);
        Assert.True(kinds.GetValueOrDefault(MatgoEndKind.Chongtong) > 0, tally);
        Assert.True(goBaks > 0 && piBaks > 0 && gwangBaks > 0 && capped > 0, tally);
        // The first set must be contained in the second, so further event types do no harm.
        Assert.Superset(new HashSet<Type> { typeof(Ppeok), typeof(Jjok), typeof(Ttadak), typeof(Sweep), typeof(Bombed), typeof(Shaken),
            typeof(GoCalled), typeof(PeeStolen), typeof(PpeokTakenBack), typeof(GukjinChosen), typeof(BonusCaptured), typeof(FillerPlayed) }, seen);
    }

    private static void Replay(Dictionary<int, PileRef> where, IEnumerable<MatgoEvent> events, ulong seed)
    {
        foreach (var m in events.OfType<CardMoved>())
        {
            // The check comes before the update, so a move that skips a step fails at once instead
            // of being overwritten.
            Assert.True(where[m.Card.id] == m.From, $"seed {seed}: card {m.Card} moved from {m.From} but lay in {where[m.Card.id]}");
            where[m.Card.id] = m.To;
        }
    }

    private static void AssertPiles(GostopHand hand, Dictionary<int, PileRef> where, int[] deck, ulong seed)
    {
        var piles = new List<(PileRef Pile, IReadOnlyList<tHWATU_ID> Cards)> { (PileRef.Deck, hand.DrawPile), (PileRef.Floor, hand.Floor) };
        for (int s = 0; s < 3; s++)
        {
            piles.Add((PileRef.Hand(s), hand.Hand(s)));
            piles.Add((PileRef.Captured(s), hand.Captured(s)));
        }
        // Comparing sorted ids catches both a lost card and one that lies in two piles.
        Assert.True(deck.SequenceEqual(piles.SelectMany(p => p.Cards.Select(c => (int)c.id)).Order()), $"seed {seed}: the piles do not hold the deck exactly once");
        foreach (var (pile, cards) in piles)
            foreach (var c in cards)
                Assert.True(where[c.id] == pile, $"seed {seed}: the events put card {c} in {where[c.id]}, the hand in {pile}");
    }
}
