using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom.Rules;

/// <summary>
/// The computer opponent. It sees only what a player at the table sees (its own hand, the floor,
/// both capture piles), takes the capture worth the most, and stops when it is ahead and the next
/// turn looks risky. Ties are broken from its seed, so a seed always plays the same way.
/// </summary>
public sealed class MatgoRobot(ulong seed) : HandRobot<MatgoHand>(seed)
{
    private protected override MatgoAnswer Answer(MatgoHand hand, PendingDecision p) => p.Kind switch
    {
        DecisionKind.PlayCard => ChooseCard(hand, p),
        DecisionKind.Choice => ChooseCapture(hand, p),
        DecisionKind.MoveGukjin => ChooseGukjin(hand, p),
        DecisionKind.GoStop => MatgoAnswer.YesNo(DecisionKind.GoStop, p.Seat, ShouldGo(hand, p)),
        DecisionKind.Shake => MatgoAnswer.YesNo(DecisionKind.Shake, p.Seat, true),
        DecisionKind.Chongtong => MatgoAnswer.YesNo(DecisionKind.Chongtong, p.Seat, true),
        _ => p.Default,
    };

    /// <summary>What a card is worth in the robot's pile, before counting the points it completes.</summary>
    internal static double Worth(tHWATU_ID c)
    {
        if (CardFacts.IsBright(c)) return CardFacts.IsRainBright(c) ? 4 : 6;
        if (c == CardFacts.Gukjin) return 4;
        if (CardFacts.IsGodori(c)) return 5;
        if (CardFacts.IsTen(c)) return 3;
        if (CardFacts.IsHongdan(c) || CardFacts.IsChungdan(c) || CardFacts.IsChodan(c)) return 4;
        if (CardFacts.IsRibbon(c)) return 2;
        return 1.5 * CardFacts.PeeValue(c, gukjinAsPee: true);
    }

    private static double Gain(MatgoHand hand, int seat, IEnumerable<tHWATU_ID> cards)
    {
        var list = cards.ToList();
        bool gukjinPee = hand.Gukjin == GukjinRole.Pee;
        int before = hand.Score(seat);
        int after = MatgoScore.Calculate(hand.Captured(seat).Concat(list), gukjinPee, hand.Rules).Total;
        return list.Sum(Worth) + 10 * (after - before);
    }

    private MatgoAnswer ChooseCard(MatgoHand hand, PendingDecision p)
    {
        int seat = p.Seat;
        MatgoAnswer best = p.Default;
        double bestValue = double.MinValue;
        foreach (var option in p.Options)
        {
            double value = ValueOfPlay(hand, seat, option.Card) + rng.NextDouble() * 0.01;
            if (value > bestValue)
            {
                bestValue = value;
                best = option;
            }
        }
        return best;
    }

    private static double ValueOfPlay(MatgoHand hand, int seat, tHWATU_ID card)
    {
        if (card == CardFacts.Filler && !hand.Hand(seat).Contains(card)) return 0;
        if (CardFacts.IsBonus(card)) return 100;
        int month = CardFacts.Month(card);
        var onFloor = hand.Floor.Where(c => CardFacts.Month(c) == month).ToList();
        var inHand = hand.Hand(seat).Where(c => CardFacts.Month(c) == month).ToList();
        switch (onFloor.Count)
        {
            case 1 when inHand.Count == 3:
                return Gain(hand, seat, [.. inHand, onFloor[0]]) + 8;
            case 1:
                return Gain(hand, seat, [card, onFloor[0]]);
            case 2:
                return Gain(hand, seat, [card, onFloor.MaxBy(Worth)]);
            case 3:
                return Gain(hand, seat, [card, .. onFloor]) + (hand.PpeokOwner(month) >= 0 ? 4 : 0);
            default:
                // Thrown onto the floor: lose little, feed the opponent nothing it is collecting,
                // and prefer a month of which a partner stays in hand to take it back later.
                return -Worth(card) - 3 * Feeds(hand, 1 - seat, card) + (inHand.Count >= 2 ? 1 : 0);
        }
    }

    // How much the card helps what the other seat is collecting.
    private static int Feeds(MatgoHand hand, int other, tHWATU_ID card)
    {
        var pile = hand.Captured(other);
        int feeds = 0;
        foreach (var inSet in SetTests)
            if (inSet(card) && pile.Count(inSet) >= 2) feeds++;
        if (CardFacts.IsBright(card) && pile.Count(CardFacts.IsBright) >= 2) feeds++;
        return feeds;
    }

    private static readonly Func<tHWATU_ID, bool>[] SetTests =
        [CardFacts.IsGodori, CardFacts.IsHongdan, CardFacts.IsChungdan, CardFacts.IsChodan];

    private static MatgoAnswer ChooseCapture(MatgoHand hand, PendingDecision p)
    {
        var best = p.Options.MaxBy(o => Gain(hand, p.Seat, [o.Card]));
        return best == default ? p.Default : best;
    }

    private static MatgoAnswer ChooseGukjin(MatgoHand hand, PendingDecision p)
    {
        var pile = hand.Captured(p.Seat);
        int asTen = MatgoScore.Calculate(pile, false, hand.Rules).Total;
        int asPee = MatgoScore.Calculate(pile, true, hand.Rules).Total;
        if (asTen == asPee) return p.Default;
        return MatgoAnswer.YesNo(DecisionKind.MoveGukjin, p.Seat, asPee > asTen);
    }

    private static bool ShouldGo(MatgoHand hand, PendingDecision p)
    {
        int seat = p.Seat, other = 1 - seat;
        int cardsLeft = hand.Hand(seat).Count + hand.Fillers(seat);
        bool opponentClose = hand.Score(other) >= hand.Rules.StopThreshold - 2 || hand.GoCount(other) > 0;
        bool risky = opponentClose || cardsLeft <= 2 || p.GoCount >= 2 || Threats(hand, other) >= 2;
        return !risky;
    }

    // Sets and piles the other seat is one card from, where that card is still to be had.
    private static int Threats(MatgoHand hand, int other)
    {
        var pile = hand.Captured(other);
        var mine = hand.Captured(1 - other);
        int threats = 0;
        foreach (var inSet in SetTests)
            if (pile.Count(inSet) == 2 && mine.Count(inSet) == 0) threats++;
        if (pile.Count(CardFacts.IsBright) >= 2) threats++;
        bool gukjinPee = hand.Gukjin == GukjinRole.Pee;
        int pee = pile.Sum(c => CardFacts.PeeValue(c, gukjinPee));
        if (pee >= hand.Rules.PeeForPoint - 2) threats++;
        return threats;
    }
}
