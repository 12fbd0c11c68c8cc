using System.Collections.Immutable;

namespace Matgo.RoomProtocol;

/// <summary>
/// The card property table: one set of flags per card identity 0 to 59. The server decides every
/// rule; the client reads only the pee worth and the bonus flag, the rest names the cards.
/// </summary>
public sealed class HwatuValue
{
    public const long dHT_CAP = 0x0000000000000001;
    public const long dHT_TEN = 0x0000000000000002;
    public const long dHT_TTE = 0x0000000000000004;
    public const long dHT_PEE = 0x0000000000000008;
    /// <summary>The four kind flags together; a mask, no card carries it as such.</summary>
    public const long dHT_GROUP_COMPLETE = 0x000000000000000F;
    public const long dHT_DOUBLE_PEE = 0x0000000000000020;
    public const long dHT_TRIFLE_PEE = 0x0000000000000040;
    public const long dHT_LOG_BONUS_2 = 0x0000000000000080;
    public const long dHT_LOG_BONUS_3 = 0x0000000000000100;
    public const long dHT_BONUS = 0x0000000000000200;
    public const long dHT_LOG_SP_BONUS = 0x0000000000000400;
    public const long dHT_HONGDAN_1 = 0x0000000000001000;
    public const long dHT_HONGDAN_2 = 0x0000000000002000;
    public const long dHT_HONGDAN_3 = 0x0000000000004000;
    public const long dHT_CHUNGDAN_1 = 0x0000000000008000;
    public const long dHT_CHUNGDAN_2 = 0x0000000000010000;
    public const long dHT_CHUNGDAN_3 = 0x0000000000020000;
    public const long dHT_CHODAN_1 = 0x0000000000040000;
    public const long dHT_CHODAN_2 = 0x0000000000080000;
    public const long dHT_CHODAN_3 = 0x0000000000100000;
    public const long dHT_GODORI_1 = 0x0000000000200000;
    public const long dHT_GODORI_2 = 0x0000000000400000;
    public const long dHT_GODORI_3 = 0x0000000000800000;
    public const long dHT_SP_BEKWANG = 0x0000000002000000;
    public const long dHT_SP_GUKJIN = 0x0000000004000000;
    public const long dHT_SP_PIG = 0x0000000008000000;
    public const long dHT_MISSION_1 = 0x0000000010000000;
    public const long dHT_MISSION_2 = 0x0000000020000000;
    public const long dHT_MISSION_3 = 0x0000000040000000;
    public const long dHT_LOG_SP_GOSTOP_BONUS_2_1 = 0x0000000080000000;
    public const long dHT_LOG_SP_GOSTOP_BONUS_2_2 = 0x0000000100000000;

    private const long Pee = dHT_PEE;
    private const long Tte = dHT_TTE;
    private const long Ten = dHT_TEN;
    private const long Cap = dHT_CAP;

    /// <summary>Flags of each identity 0 to 59; identities 60 and above have no row.</summary>
    public static readonly ImmutableArray<long> HWATU_PROPERTY_TABLE = ImmutableArray.Create(new long[]
    {
        // month 1
        Cap, Tte | dHT_HONGDAN_1, Pee, Pee,
        // month 2
        Ten | dHT_GODORI_1, Tte | dHT_HONGDAN_2, Pee, Pee,
        // month 3
        Cap, Tte | dHT_HONGDAN_3, Pee, Pee,
        // month 4
        Ten | dHT_GODORI_2, Tte | dHT_CHODAN_1, Pee, Pee,
        // month 5
        Ten, Tte | dHT_CHODAN_2, Pee, Pee,
        // month 6
        Ten, Tte | dHT_CHUNGDAN_1, Pee, Pee,
        // month 7: the pig
        Ten | dHT_SP_PIG, Tte | dHT_CHODAN_3, Pee, Pee,
        // month 8
        Cap, Ten | dHT_GODORI_3, Pee, Pee,
        // month 9: gukjin is an animal worth double pee, without the pee kind
        Ten | dHT_DOUBLE_PEE | dHT_SP_GUKJIN, Tte | dHT_CHUNGDAN_2, Pee, Pee,
        // month 10
        Ten, Tte | dHT_CHUNGDAN_3, Pee, Pee,
        // month 11
        Cap, Pee | dHT_DOUBLE_PEE, Pee, Pee,
        // month 12: the rain bright
        Cap | dHT_SP_BEKWANG, Ten, Tte, Pee | dHT_DOUBLE_PEE,
        // 48, 49: bonus cards
        Pee | dHT_TRIFLE_PEE | dHT_LOG_BONUS_3 | dHT_BONUS,
        Pee | dHT_DOUBLE_PEE | dHT_LOG_BONUS_2 | dHT_BONUS,
        // 50 bomb filler, 51 face-down
        0, 0,
        // 52, 53: the Go-Stop two-pee bonus cards
        Pee | dHT_DOUBLE_PEE | dHT_BONUS | dHT_LOG_SP_GOSTOP_BONUS_2_1,
        Pee | dHT_DOUBLE_PEE | dHT_BONUS | dHT_LOG_SP_GOSTOP_BONUS_2_2,
        // 54 to 56: super-deal bonus cards
        Pee | dHT_BONUS | dHT_LOG_SP_BONUS,
        Pee | dHT_DOUBLE_PEE | dHT_BONUS | dHT_LOG_SP_BONUS,
        Pee | dHT_TRIFLE_PEE | dHT_BONUS | dHT_LOG_SP_BONUS,
        // 57 to 59: super-deal pigs
        Ten | dHT_SP_PIG, Ten | dHT_SP_PIG, Ten | dHT_SP_PIG,
    });

    private HwatuValue() { }

    /// <summary>Whether every bit of <paramref name="flags"/> is set for the identity.</summary>
    public static bool Has(tHWATU_ID card, long flags) => (HWATU_PROPERTY_TABLE[card.id] & flags) == flags;

    /// <summary>
    /// Pee worth: 3 with triple pee, else 2 with double pee, else 1 with pee, else 0. Tested in that
    /// order, so gukjin (double pee without the pee kind) is worth 2.
    /// </summary>
    public static int PeeValue(tHWATU_ID card)
    {
        long flags = HWATU_PROPERTY_TABLE[card.id];
        if ((flags & dHT_TRIFLE_PEE) != 0) return 3;
        if ((flags & dHT_DOUBLE_PEE) != 0) return 2;
        if ((flags & dHT_PEE) != 0) return 1;
        return 0;
    }
}
