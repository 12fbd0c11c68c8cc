using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom.Rules;

/// <summary>
/// The first-player pick of a room's first hand: five face-down cards of five different months, each
/// player takes one, and the month decides who leads.
/// </summary>
public static class FirstPlayerPick
{
    public const int CardCount = 5;

    /// <summary>Five month cards of five different months, from the seed.</summary>
    public static IReadOnlyList<tHWATU_ID> Deal(ulong seed)
    {
        var rng = new MatgoRandom(seed);
        var cards = Enumerable.Range(0, 48).Select(i => new tHWATU_ID((byte)i)).ToList();
        rng.Shuffle(cards);
        var picked = new List<tHWATU_ID>(CardCount);
        foreach (var c in cards)
        {
            if (picked.All(p => CardFacts.Month(p) != CardFacts.Month(c))) picked.Add(c);
            if (picked.Count == CardCount) break;
        }
        return picked;
    }

    /// <summary>Whether a pick may be taken: a position on the board that the other player has not taken.</summary>
    public static bool IsValidPick(int index, int otherPick) => index is >= 0 and < CardCount && index != otherPick;

    /// <summary>The seat (0 or 1) whose card wins, or -1 when the picks are not two different positions.</summary>
    public static int Winner(IReadOnlyList<tHWATU_ID> cards, int pick0, int pick1, MatgoRuleSet rules)
    {
        if (cards.Count != CardCount || !IsValidPick(pick0, pick1) || !IsValidPick(pick1, pick0)) return -1;
        int m0 = CardFacts.Month(cards[pick0]), m1 = CardFacts.Month(cards[pick1]);
        if (m0 == m1) return -1;
        return (m0 > m1) == rules.PickHigherMonthWins ? 0 : 1;
    }
}
