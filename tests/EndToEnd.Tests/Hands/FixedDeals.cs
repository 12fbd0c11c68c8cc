using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;

namespace Matgo.Tests.EndToEnd.Hands;

/// <summary>
/// A fixed deal for a rare race-stream kind: the position (the player's seat leads) and the cards the
/// player plays first, in order. Each kind happens in the player's own turns, whatever the robot plays.
/// </summary>
internal sealed record FixedDeal(string Name, MatgoPosition Position, bool Dealt, int[] PlayerCards)
{
    private static tHWATU_ID[] C(params int[] ids) => ids.Select(i => new tHWATU_ID((byte)i)).ToArray();

    public MatgoHand Deal(MatgoHandOptions options)
    {
        var lead = options with { FirstSeat = 0 };
        var hand = Dealt
            ? MatgoHand.TryDeal(MatgoRuleSet.Default, [.. Position.Hand0, .. Position.Hand1, .. Position.Floor, .. Position.DrawPile], lead, out var error)
            : MatgoHand.DealPosition(MatgoRuleSet.Default, Position, lead, out error);
        return hand ?? throw new InvalidOperationException($"{Name}: {error}");
    }

    /// <summary>
    /// The player holds two of November with the third on the floor and the fourth in its own pile, so
    /// its first card bombs with two: the three captured make five brights with the four in its pile,
    /// the bomb tears a pee from the robot, and the flip (the May ribbon onto the May ten) completes
    /// the grass ribbons with April's and July's.
    /// </summary>
    public static readonly FixedDeal BombOfTwo = new("bomb of two, five brights, grass ribbons", new MatgoPosition
    {
        Hand0 = C(40, 41, 1, 4, 9, 12, 20, 24, 29, 36),
        Hand1 = C(5, 10, 14, 18, 21, 26, 30, 33, 37, 45),
        Floor = C(42, 16, 7, 11, 22, 34),
        DrawPile = C(17, 15, 19, 23, 27, 31, 32, 35, 38, 39, 46, 47, 48, 49),
        Captured0 = C(0, 8, 28, 44, 13, 25, 43),
        Captured1 = C(2, 3, 6),
    }, Dealt: false, [40]);

    /// <summary>
    /// A plain deal in which the player's May, July and August cards each take the one on the floor and
    /// the flip is the third of the month: three ppeoks in its first three turns. The robot holds none
    /// of those months and flips none of them in between, and the fourth cards lie deep in the pile.
    /// </summary>
    public static readonly FixedDeal ThreePpeoks = new("three ppeoks in a row", new MatgoPosition
    {
        Hand0 = C(16, 24, 28, 0, 4, 9, 12, 20, 33, 40),
        Hand1 = C(1, 5, 10, 13, 21, 34, 36, 41, 44, 45),
        Floor = C(17, 26, 29, 2, 6, 14, 22, 37),
        DrawPile = C(18, 3, 25, 7, 30, 8, 11, 15, 19, 23, 27, 31, 32, 35, 38, 39, 42, 43, 46, 47, 48, 49),
    }, Dealt: true, [16, 24, 28]);
}

/// <summary>
/// The room's fixed deals for a run: none until <see cref="After"/> says how many seeded hands come
/// first, then each deal once. The room deals on its own thread; the test asks for the player's next
/// scripted card on its own.
/// </summary>
internal sealed class FixedDeals
{
    private readonly object gate = new();
    private readonly Dictionary<MatgoHand, Queue<byte>> scripts = new(ReferenceEqualityComparer.Instance);
    private IReadOnlyList<FixedDeal> deals = [];
    private int seeded = int.MaxValue, dealt;

    public void After(int seededHands, params FixedDeal[] fixedDeals)
    {
        lock (gate)
        {
            seeded = seededHands;
            deals = fixedDeals;
        }
    }

    /// <summary>The room's deal: a fixed one in its turn, else null for the seeded shuffle.</summary>
    public MatgoHand? Deal(MatgoHandOptions options)
    {
        lock (gate)
        {
            int n = dealt++ - seeded;
            if (n < 0 || n >= deals.Count) return null;
            var hand = deals[n].Deal(options);
            scripts[hand] = new Queue<byte>(deals[n].PlayerCards.Select(c => (byte)c));
            return hand;
        }
    }

    /// <summary>The card the player must play next in the hand, if its script has one left.</summary>
    public int? NextCard(MatgoHand? hand)
    {
        lock (gate) return hand != null && scripts.TryGetValue(hand, out var q) && q.Count > 0 ? q.Peek() : null;
    }

    /// <summary>The scripted card was played.</summary>
    public void Played(MatgoHand? hand)
    {
        lock (gate)
            if (hand != null && scripts.TryGetValue(hand, out var q) && q.Count > 0) q.Dequeue();
    }
}
