using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom.Rules;

/// <summary>
/// The computer player of a three-seat hand. It sees what a seat sees, takes the capture worth the
/// most, and stops once either other seat is close or its own hand runs short. Ties are broken from
/// its seed, so a seed always plays the same way.
/// </summary>
public sealed class GostopRobot(ulong seed) : HandRobot<GostopHand>(seed)
{
    private protected override MatgoAnswer Answer(GostopHand hand, PendingDecision p) => p.Kind switch
    {
        DecisionKind.PlayCard => p.Options.MaxBy(o => ValueOfPlay(hand, p.Seat, o.Card) + rng.NextDouble() * 0.01),
        DecisionKind.Choice => p.Options.MaxBy(o => Gain(hand, p.Seat, [o.Card])),
        DecisionKind.MoveGukjin => MatgoAnswer.YesNo(DecisionKind.MoveGukjin, p.Seat, GukjinAsPee(hand, p)),
        DecisionKind.GoStop => MatgoAnswer.YesNo(DecisionKind.GoStop, p.Seat, ShouldGo(hand, p)),
        DecisionKind.Shake or DecisionKind.Chongtong => MatgoAnswer.YesNo(p.Kind, p.Seat, true),
        _ => p.Default,
    };

    private static double Gain(GostopHand hand, int seat, IReadOnlyList<tHWATU_ID> cards)
    {
        int after = MatgoScore.Calculate(hand.Captured(seat).Concat(cards), hand.Gukjin == GukjinRole.Pee, hand.Rules.Piles).Total;
        return cards.Sum(MatgoRobot.Worth) + 10 * (after - hand.Score(seat));
    }

    private static double ValueOfPlay(GostopHand hand, int seat, tHWATU_ID card)
    {
        if (card == CardFacts.Filler && !hand.Hand(seat).Contains(card)) return 0;
        if (CardFacts.IsBonus(card)) return 100;
        int month = CardFacts.Month(card);
        var onFloor = hand.Floor.Where(c => CardFacts.Month(c) == month).ToList();
        int inHand = hand.Hand(seat).Count(c => CardFacts.Month(c) == month);
        return onFloor.Count switch
        {
            1 when inHand == 3 => Gain(hand, seat, [.. hand.Hand(seat).Where(c => CardFacts.Month(c) == month), onFloor[0]]) + 8,
            1 => Gain(hand, seat, [card, onFloor[0]]),
            2 => Gain(hand, seat, [card, onFloor.MaxBy(MatgoRobot.Worth)]),
            3 => Gain(hand, seat, [card, .. onFloor]) + 4,
            // Thrown away: the cheapest card, of a month whose partner stays in hand.
            _ => -MatgoRobot.Worth(card) + (inHand >= 2 ? 1 : 0),
        };
    }

    private static bool GukjinAsPee(GostopHand hand, PendingDecision p)
    {
        var pile = hand.Captured(p.Seat);
        int asTen = MatgoScore.Calculate(pile, false, hand.Rules.Piles).Total;
        int asPee = MatgoScore.Calculate(pile, true, hand.Rules.Piles).Total;
        return asTen == asPee ? p.Default.Yes : asPee > asTen;
    }

    private static bool ShouldGo(GostopHand hand, PendingDecision p)
    {
        int seat = p.Seat;
        int cardsLeft = hand.Hand(seat).Count + hand.Fillers(seat);
        bool otherClose = Enumerable.Range(0, GostopRuleSet.Seats).Where(s => s != seat)
            .Any(s => hand.Score(s) >= hand.Rules.StopThreshold - 1 || hand.GoCount(s) > 0);
        return !otherClose && cardsLeft > 2 && p.GoCount < 2;
    }
}
