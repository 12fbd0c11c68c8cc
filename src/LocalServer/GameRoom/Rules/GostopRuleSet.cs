using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom.Rules;

/// <summary>
/// The rules of three-seat Go-Stop as the room plays them (docs/gostop-rules.md). The piles score as
/// in Matgo (<see cref="Piles"/>); what differs is the deal, the threshold, the steals from both other
/// seats and who pays whom.
/// </summary>
public sealed record GostopRuleSet : HandRuleSet
{
    public const int Seats = 3;

    public GostopRuleSet()
    {
        StopThreshold = 3;
        PiBakMaxPee = 5;
    }

    public static GostopRuleSet Default { get; } = new();

    /// <summary>Pile points (brights, tens, ribbons, pee and the gukjin) and the go doubling, as in Matgo.</summary>
    public MatgoRuleSet Piles { get; init; } = MatgoRuleSet.Default;

    public int HandCards { get; init; } = 7;
    public int FloorCards { get; init; } = 6;

    /// <summary>Pee taken from each other seat by a jjok, a ttadak, a sweep, a bomb or a ppeok taken back.</summary>
    public int StealPee { get; init; } = 1;
    /// <summary>Pee taken from each other seat when a seat takes back its own ppeok.</summary>
    public int OwnPpeokStealPee { get; init; } = 2;
    /// <summary>The 48 month cards, then the two Go-Stop bonus cards when the rules have them.</summary>
    public IReadOnlyList<tHWATU_ID> Deck()
    {
        var deck = Enumerable.Range(0, 48).Select(i => new tHWATU_ID((byte)i)).ToList();
        if (BonusCards)
        {
            deck.Add(tHWATU_ID.GOSTOP_BONUS2_1);
            deck.Add(tHWATU_ID.GOSTOP_BONUS2_2);
        }
        return deck;
    }
}
