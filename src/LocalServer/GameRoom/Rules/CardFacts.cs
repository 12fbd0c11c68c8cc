using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom.Rules;

/// <summary>The rules' reading of the card property table.</summary>
public static class CardFacts
{
    public static readonly tHWATU_ID Gukjin = tHWATU_ID.GUKJIN;
    public static readonly tHWATU_ID Filler = tHWATU_ID.SBOMB;

    private static long Flags(tHWATU_ID c) => HwatuValue.HWATU_PROPERTY_TABLE[c.id];

    public static bool IsMonthCard(tHWATU_ID c) => c.id < 48;
    /// <summary>Month 1 to 12, or 0 for a card of no month (bonus cards).</summary>
    public static int Month(tHWATU_ID c) => c.id < 48 ? c.id / 4 + 1 : 0;
    public static bool IsBonus(tHWATU_ID c) => c.id < 60 && (Flags(c) & HwatuValue.dHT_BONUS) != 0;
    public static bool IsBright(tHWATU_ID c) => (Flags(c) & HwatuValue.dHT_CAP) != 0;
    public static bool IsRainBright(tHWATU_ID c) => (Flags(c) & HwatuValue.dHT_SP_BEKWANG) != 0;
    public static bool IsTen(tHWATU_ID c) => (Flags(c) & HwatuValue.dHT_TEN) != 0;
    public static bool IsRibbon(tHWATU_ID c) => (Flags(c) & HwatuValue.dHT_TTE) != 0;
    public static bool IsGodori(tHWATU_ID c) =>
        (Flags(c) & (HwatuValue.dHT_GODORI_1 | HwatuValue.dHT_GODORI_2 | HwatuValue.dHT_GODORI_3)) != 0;
    public static bool IsHongdan(tHWATU_ID c) =>
        (Flags(c) & (HwatuValue.dHT_HONGDAN_1 | HwatuValue.dHT_HONGDAN_2 | HwatuValue.dHT_HONGDAN_3)) != 0;
    public static bool IsChungdan(tHWATU_ID c) =>
        (Flags(c) & (HwatuValue.dHT_CHUNGDAN_1 | HwatuValue.dHT_CHUNGDAN_2 | HwatuValue.dHT_CHUNGDAN_3)) != 0;
    public static bool IsChodan(tHWATU_ID c) =>
        (Flags(c) & (HwatuValue.dHT_CHODAN_1 | HwatuValue.dHT_CHODAN_2 | HwatuValue.dHT_CHODAN_3)) != 0;

    /// <summary>
    /// Pee worth as a pee card, by the gukjin's role: the gukjin counts 2 only once it has been
    /// moved to the pee; as a ten it is worth nothing as pee.
    /// </summary>
    public static int PeeValue(tHWATU_ID c, bool gukjinAsPee)
    {
        if (c == Gukjin) return gukjinAsPee ? 2 : 0;
        return HwatuValue.PeeValue(c);
    }

    /// <summary>Whether the card counts as a ten, by the gukjin's role.</summary>
    public static bool CountsAsTen(tHWATU_ID c, bool gukjinAsPee) => c == Gukjin ? !gukjinAsPee : IsTen(c);

    /// <summary>Two cards are interchangeable for every rule: same month and same table row.</summary>
    public static bool SameWorth(tHWATU_ID a, tHWATU_ID b) =>
        Month(a) == Month(b) && Flags(a) == Flags(b);

    /// <summary>The cards of a deck: the 48 month cards, then the bonus cards the rules include.</summary>
    public static IReadOnlyList<tHWATU_ID> Deck(MatgoRuleSet rules)
    {
        var deck = new List<tHWATU_ID>(50);
        for (byte i = 0; i < 48; i++) deck.Add(new tHWATU_ID(i));
        if (rules.BonusCards)
        {
            deck.Add(tHWATU_ID.BONUS3);
            deck.Add(tHWATU_ID.BONUS2);
        }
        return deck;
    }

    /// <summary>
    /// Twelve bytes: byte m is the number of month cards of month m + 1 among the cards (bonus cards
    /// and fillers not counted), as the turn request carries them.
    /// </summary>
    public static byte[] MonthCounts(IEnumerable<tHWATU_ID> cards)
    {
        var counts = new byte[12];
        foreach (var c in cards)
            if (c.id < 48) counts[c.id / 4]++;
        return counts;
    }
}
