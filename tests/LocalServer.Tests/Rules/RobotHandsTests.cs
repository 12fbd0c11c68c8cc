/*
 * Plays whole hands with two MatgoRobot players and checks the hand engine from outside, then
 * checks single robot decisions on small prepared tables. The long test feeds the CardMoved events
 * through Replay into a card-to-pile map, and AssertPiles compares that map with the hand's own
 * piles after each answer, so Replay has to run first. Money, first seat and nagari carry live in
 * locals that the outcome of one hand sets for the next. The decision tests build their tables
 * with RulesFixture.Position and its card ids.
 */
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.LocalServer.Rules;

public class RobotHandsTests
{
    private static readonly MatgoRuleSet Rules = MatgoRuleSet.Default;

    // A table of two robots playing hand after hand, carrying the nagari multiplier, the money and
    // the first seat from one hand to the next as the room does.
    [Fact]
    public void A_thousand_seeded_robot_hands_conserve_cards_points_and_money()
    {
        long[] money = [400_000, 400_000];
        long total = money.Sum();
        // A carry of 1 leaves the first hand's points unmultiplied.
        int carry = 1, first = 0;
        var kinds = new Dictionary<MatgoEndKind, int>();
        var seen = new HashSet<Type>();
        var deck = CardFacts.Deck(Rules).Select(c => (int)c.id).Order().ToArray();

        for (ulong seed = 1; seed <= 1000; seed++)
        {
            // SeatMoney gets its own array, so the hand and the running balance below share no
            // storage.
            var options = new MatgoHandOptions { FirstSeat = first, NagariCarry = carry, MoneyPerPoint = 100, SeatMoney = [money[0], money[1]] };
            var hand = MatgoHand.DealSeeded(Rules, seed, options);
            // The robot seeds do not repeat between seats or hands: seed 3 gives 6 and 7, seed 4
            // gives 8 and 9.
            var robots = new[] { new MatgoRobot(seed * 2), new MatgoRobot(seed * 2 + 1) };
            var where = deck.ToDictionary(c => c, _ => PileRef.Deck);
            // The map starts with the whole deck in the draw pile, so the dealing events must be
            // replayed before the first answer moves a dealt card.
            Replay(where, hand.InitialEvents, seed);

            for (int steps = 0; !hand.IsOver; steps++)
            {
                // A bound on the answers turns a hand that makes no progress into a failure that
                // names its seed, not a hung run.
                Assert.True(steps < 400, $"seed {seed}: the hand does not end");
                var pending = hand.Pending!;
                var answer = robots[pending.Seat].Decide(hand);
                // Checked before the hand sees the answer, so a bad robot choice is told apart
                // from an engine that refuses a permitted one.
                Assert.True(pending.Allows(answer), $"seed {seed}: the robot answered outside the options");
                var result = hand.Answer(answer);
                Assert.True(result.Ok, $"seed {seed}: {result.Message}");
                Replay(where, result.Events, seed);
                foreach (var e in result.Events) seen.Add(e.GetType());
                AssertPiles(hand, where, deck, seed);
            }

            var outcome = hand.Outcome!;
            kinds[outcome.Kind] = kinds.GetValueOrDefault(outcome.Kind) + 1;
            Assert.Equal(0, outcome.MoneyChange.Sum());
            if (outcome.Kind == MatgoEndKind.Stop)
            {
                int w = outcome.Winner;
                var s = outcome.Settlement!;
                // The score is counted again from the captured pile, with the gukjin in the role
                // the hand settled on, and must agree with the settlement.
                var pile = MatgoScore.Calculate(hand.Captured(w), hand.Gukjin == GukjinRole.Pee, Rules);
                Assert.Equal(pile.Total, s.CardPoints);
                Assert.True(pile.Total >= Rules.StopThreshold, $"seed {seed}: stopped below the threshold");
                Assert.Equal(hand.GoCount(w), s.GoCount);
                // Go points are added before multiplying: 4 card points and 3 go at a multiplier
                // of 16 give (4 + 3) * 16 = 112.
                Assert.Equal((long)(pile.Total + hand.GoCount(w) * Rules.GoPoints) * s.Multiplier, s.Points);
                // The money array still holds the balances from before this hand, so the cap is
                // what the loser brought: 112 points ask for 11,200, but a loser with 5,000 pays
                // 5,000.
                Assert.Equal(Math.Min(s.Points * 100, money[1 - w]), outcome.MoneyChange[w]);
            }
            for (int i = 0; i < 2; i++)
            {
                money[i] += outcome.MoneyChange[i];
                Assert.True(money[i] >= 0, $"seed {seed}: seat {i} owes more than it held");
            }
            Assert.Equal(total, money.Sum());

            carry = outcome.NextNagariCarry;
            // A negative winner means nobody won, and the first seat then stays where it was.
            if (outcome.Winner >= 0) first = outcome.Winner;
            // A broke seat restarts both at 400,000, which keeps the sum equal to the total taken
            // before the loop.
            if (money.Any(m => m == 0)) money = [400_000, 400_000];
        }

        // The sample reaches the ends and events the tables test one by one.
        string tally = string.Join(", ", kinds.Select(k => $"{k.Key} {k.Value}"));
        Assert.True(kinds.GetValueOrDefault(MatgoEndKind.Stop) > 500, tally);
        Assert.True(kinds.GetValueOrDefault(MatgoEndKind.Chongtong) > 0, tally);
        // The first set is the required part; further event types in the second set do no harm.
        Assert.Superset(new HashSet<Type> { typeof(Ppeok), typeof(Jjok), typeof(Bombed), typeof(Shaken), typeof(GoCalled),
            typeof(PeeStolen), typeof(PpeokTakenBack), typeof(GukjinChosen), typeof(BonusCaptured) }, seen);
    }

    // Every move must start where the card lies; the moves alone must rebuild the table.
    private static void Replay(Dictionary<int, PileRef> where, IEnumerable<MatgoEvent> events, ulong seed)
    {
        // Order matters within one batch: a card that goes from the deck to the floor and then to
        // a captured pile must leave from where its previous move put it.
        foreach (var m in events.OfType<CardMoved>())
        {
            Assert.True(where[m.Card.id] == m.From, $"seed {seed}: card {m.Card} moved from {m.From} but lay in {where[m.Card.id]}");
            where[m.Card.id] = m.To;
        }
    }

    private static void AssertPiles(MatgoHand hand, Dictionary<int, PileRef> where, int[] deck, ulong seed)
    {
        var piles = new (PileRef Pile, IReadOnlyList<tHWATU_ID> Cards)[]
        {
            (PileRef.Deck, hand.DrawPile), (PileRef.Floor, hand.Floor),
            (PileRef.Hand(0), hand.Hand(0)), (PileRef.Hand(1), hand.Hand(1)),
            (PileRef.Captured(0), hand.Captured(0)), (PileRef.Captured(1), hand.Captured(1)),
        };
        // Comparing sorted ids finds a lost, doubled or foreign card at once: 0, 1, 1 does not
        // match 0, 1, 2.
        var all = piles.SelectMany(p => p.Cards.Select(c => (int)c.id)).Order().ToArray();
        Assert.True(deck.SequenceEqual(all), $"seed {seed}: the piles do not hold the deck exactly once");
        foreach (var (pile, cards) in piles)
            foreach (var c in cards)
                Assert.True(where[c.id] == pile, $"seed {seed}: the events put card {c} in {where[c.id]}, the hand in {pile}");
    }

    [Fact]
    public void A_robot_plays_the_same_hand_from_the_same_seed()
    {
        // Builds a new hand and new robots in each call, so the second run takes no robot state
        // from the first, and returns the hand's log as one string to compare.
        static string Play(ulong seed)
        {
            var hand = MatgoHand.DealSeeded(Rules, seed, new MatgoHandOptions());
            var robots = new[] { new MatgoRobot(5), new MatgoRobot(6) };
            while (!hand.IsOver) hand.Answer(robots[hand.Pending!.Seat].Decide(hand));
            return string.Join(";", hand.Log);
        }
        Assert.Equal(Play(11), Play(11));
    }

    [Fact]
    public void The_robot_takes_the_capture_worth_the_most()
    {
        // Seat 0 can take a pee (2 on 3) or the March bright (10 on 8); it takes the bright.
        var hand = RulesFixture.Position([2, 10, 16], [42, 43, 45], [3, 8], [22, 26, 30]);
        Assert.Equal(10, new MatgoRobot(1).Decide(hand).Card.id);
        // Choosing between a plain pee and the chodan ribbon, it takes the ribbon.
        var choice = RulesFixture.Position([16, 2], [42, 43], [17, 18, 8], [10, 11]);
        // The May ten meets two May cards on the floor, 17 and 18, so the hand stops to ask which
        // one to take.
        choice.Play(0, 16);
        Assert.Equal(17, new MatgoRobot(1).Decide(choice).Card.id);
    }

    /// <summary>
    /// In the second row 4 and 12 lack only 29 for godori, and 1 and 5 lack only 9 for hongdan.
    /// </summary>
    [Theory]
    [InlineData(new int[0], true)]                       // the other seat has nothing: go
    [InlineData(new[] { 4, 12, 44, 1, 5 }, false)]     // the other seat is close to two sets: stop
    public void The_robot_stops_when_the_next_turn_looks_risky(int[] otherPile, bool go)
    {
        // Four brights and the chodan made with the July ribbon: 7.
        var hand = RulesFixture.Position([25, 2, 3, 6], [36, 42, 43, 7], [26, 20, 38], [22, 14, 15, 27, 30, 31],
            captured0: [0, 8, 28, 40, 13, 17], captured1: otherPile);
        // The ribbon 25 takes 26 and joins 13 and 17: 3 points for chodan on top of 4 for the
        // brights.
        hand.Play(0, 25);
        // Makes sure the table has reached the go-or-stop question, since Yes is read as "go"
        // below.
        Assert.Equal(DecisionKind.GoStop, hand.Pending!.Kind);
        Assert.Equal(go, new MatgoRobot(1).Decide(hand).Yes);
    }
}
