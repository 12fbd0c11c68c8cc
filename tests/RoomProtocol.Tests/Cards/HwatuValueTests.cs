/*
 * Checks the card identity type and its property table against facts written by hand. The main
 * theory takes one row of Cards at a time, turns its short codes into flags through Sets and
 * Marks, and compares them with both the raw table entry and the properties of the card. The
 * remaining tests pin some literal table values, the one-bit shape of the flags, the failure for
 * identities past the table, and the named identities.
 */
using Matgo.RoomProtocol;
using static Matgo.RoomProtocol.HwatuValue;

namespace Matgo.Tests.RoomProtocol.Cards;

public class HwatuValueTests
{
    // Every identity's expected kind, pee worth and special marks, written out from the card list
    // independently of the table in the code. Kind: C bright, T ten, R ribbon, P pee, - none.
    // Set: h/b/g red, blue, grass ribbon with its position; o godori position; x none.
    public static TheoryData<int, char, int, string, string> Cards => new()
    {
        { 0, 'C', 0, "x", "" }, { 1, 'R', 0, "h1", "" }, { 2, 'P', 1, "x", "" }, { 3, 'P', 1, "x", "" },
        { 4, 'T', 0, "o1", "" }, { 5, 'R', 0, "h2", "" }, { 6, 'P', 1, "x", "" }, { 7, 'P', 1, "x", "" },
        { 8, 'C', 0, "x", "" }, { 9, 'R', 0, "h3", "" }, { 10, 'P', 1, "x", "" }, { 11, 'P', 1, "x", "" },
        { 12, 'T', 0, "o2", "" }, { 13, 'R', 0, "g1", "" }, { 14, 'P', 1, "x", "" }, { 15, 'P', 1, "x", "" },
        { 16, 'T', 0, "x", "" }, { 17, 'R', 0, "g2", "" }, { 18, 'P', 1, "x", "" }, { 19, 'P', 1, "x", "" },
        { 20, 'T', 0, "x", "" }, { 21, 'R', 0, "b1", "" }, { 22, 'P', 1, "x", "" }, { 23, 'P', 1, "x", "" },
        { 24, 'T', 0, "x", "pig" }, { 25, 'R', 0, "g3", "" }, { 26, 'P', 1, "x", "" }, { 27, 'P', 1, "x", "" },
        { 28, 'C', 0, "x", "" }, { 29, 'T', 0, "o3", "" }, { 30, 'P', 1, "x", "" }, { 31, 'P', 1, "x", "" },
        { 32, 'T', 2, "x", "gukjin" }, { 33, 'R', 0, "b2", "" }, { 34, 'P', 1, "x", "" }, { 35, 'P', 1, "x", "" },
        { 36, 'T', 0, "x", "" }, { 37, 'R', 0, "b3", "" }, { 38, 'P', 1, "x", "" }, { 39, 'P', 1, "x", "" },
        { 40, 'C', 0, "x", "" }, { 41, 'P', 2, "x", "" }, { 42, 'P', 1, "x", "" }, { 43, 'P', 1, "x", "" },
        { 44, 'C', 0, "x", "rain" }, { 45, 'T', 0, "x", "" }, { 46, 'R', 0, "x", "" }, { 47, 'P', 2, "x", "" },
        { 48, 'P', 3, "x", "bonus,log3" }, { 49, 'P', 2, "x", "bonus,log2" },
        { 50, '-', 0, "x", "" }, { 51, '-', 0, "x", "" },
        { 52, 'P', 2, "x", "bonus,gs1" }, { 53, 'P', 2, "x", "bonus,gs2" },
        { 54, 'P', 1, "x", "bonus,sp" }, { 55, 'P', 2, "x", "bonus,sp" }, { 56, 'P', 3, "x", "bonus,sp" },
        { 57, 'T', 0, "x", "pig" }, { 58, 'T', 0, "x", "pig" }, { 59, 'T', 0, "x", "pig" },
    };

    /// <summary>
    /// Maps the set codes used in Cards to their flags. The theory runs through all twelve for each
    /// card, so a row with "h1" needs that flag and forbids the other eleven, while "x" matches no
    /// name and so forbids all twelve.
    /// </summary>
    private static readonly (string Name, long Flag)[] Sets =
    {
        ("h1", dHT_HONGDAN_1), ("h2", dHT_HONGDAN_2), ("h3", dHT_HONGDAN_3),
        ("b1", dHT_CHUNGDAN_1), ("b2", dHT_CHUNGDAN_2), ("b3", dHT_CHUNGDAN_3),
        ("g1", dHT_CHODAN_1), ("g2", dHT_CHODAN_2), ("g3", dHT_CHODAN_3),
        ("o1", dHT_GODORI_1), ("o2", dHT_GODORI_2), ("o3", dHT_GODORI_3),
    };

    /// <summary>
    /// Maps the mark names used in Cards to their flags. The theory loops over this array, so a new
    /// mark name in Cards needs an entry here before its flag is compared.
    /// </summary>
    private static readonly (string Name, long Flag)[] Marks =
    {
        ("pig", dHT_SP_PIG), ("gukjin", dHT_SP_GUKJIN), ("rain", dHT_SP_BEKWANG), ("bonus", dHT_BONUS),
        ("log2", dHT_LOG_BONUS_2), ("log3", dHT_LOG_BONUS_3), ("sp", dHT_LOG_SP_BONUS),
        ("gs1", dHT_LOG_SP_GOSTOP_BONUS_2_1), ("gs2", dHT_LOG_SP_GOSTOP_BONUS_2_2),
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void Every_identity_has_its_kind_worth_set_and_marks(int id, char kind, int pee, string set, string marks)
    {
        var card = new tHWATU_ID((byte)id);
        // The raw entry is read beside the card object so that the flags and the properties
        // derived from them are held to the same row.
        long flags = HWATU_PROPERTY_TABLE[id];

        // The switch compares the whole masked value, so an entry with two kind bits ends at '?',
        // which no row expects, instead of passing as one of them.
        char actualKind = (flags & dHT_GROUP_COMPLETE) switch
        {
            dHT_CAP => 'C', dHT_TEN => 'T', dHT_TTE => 'R', dHT_PEE => 'P', 0 => '-',
            _ => '?',
        };
        Assert.Equal(kind, actualKind);
        Assert.Equal(pee, card.PeeValue);
        // Worth and kind are independent: card 32 is a ten, yet has a pee worth of 2 and must
        // carry the double flag.
        Assert.Equal(pee == 2, (flags & dHT_DOUBLE_PEE) != 0);
        Assert.Equal(pee == 3, (flags & dHT_TRIFLE_PEE) != 0);
        foreach (var (name, flag) in Sets)
            Assert.True(((flags & flag) != 0) == (set == name), $"set flag {name} of {id}");
        // Empty text yields no names, so all nine marks must then be clear. "bonus,log3" demands
        // those two and forbids the other seven.
        var expectedMarks = marks.Split(',', StringSplitOptions.RemoveEmptyEntries);
        foreach (var (name, flag) in Marks)
            Assert.True(((flags & flag) != 0) == expectedMarks.Contains(name), $"mark {name} of {id}");
        Assert.Equal(expectedMarks.Contains("bonus"), card.isBonus);
        // No row may carry these bits. The comparisons by name would not report them, so they are
        // tested as one mask.
        Assert.Equal(0, flags & (dHT_MISSION_1 | dHT_MISSION_2 | dHT_MISSION_3 | 0x10 | 0x800 | 0x1000000));
        // The first 48 identities run four to a month, so card 32 gives 32 / 4 + 1 = 9. Later
        // identities have no month check here.
        if (id < 48) Assert.Equal(id / 4 + 1, card.Month);
    }

    [Fact]
    public void Literal_values_of_the_table_hold_for_the_fixed_rows()
    {
        Assert.Equal(60, HWATU_PROPERTY_TABLE.Length);
        Assert.Equal(0x0000000004000022, HWATU_PROPERTY_TABLE[32]);
        Assert.Equal(0x0000000000000348, HWATU_PROPERTY_TABLE[48]);
        Assert.Equal(0x00000000000002A8, HWATU_PROPERTY_TABLE[49]);
        Assert.Equal(0x0000000000000608, HWATU_PROPERTY_TABLE[54]);
        // Rows 54 and 56 share their marks and differ in worth, 1 against 3, so their values
        // differ by 0x40, the triple pee flag.
        Assert.Equal(0x0000000000000648, HWATU_PROPERTY_TABLE[56]);
        Assert.Equal(0x0000000002000001, HWATU_PROPERTY_TABLE[44]);
        // The mark is masked off, so the literal states what remains of the entry once that one
        // flag is gone.
        Assert.Equal(0x0000000000000228, HWATU_PROPERTY_TABLE[52] & ~dHT_LOG_SP_GOSTOP_BONUS_2_1);
    }

    [Fact]
    public void Flags_are_single_distinct_bits()
    {
        // Reflection picks up the constants and passes over the table, which is not a literal. The
        // group mask is left out because it joins several bits. The unboxing cast needs a constant
        // declared as long; another type would throw.
        var flags = typeof(HwatuValue).GetFields()
            .Where(f => f.IsLiteral && f.Name != nameof(dHT_GROUP_COMPLETE))
            .Select(f => (long)f.GetRawConstantValue()!).ToArray();
        // The count is 4 kinds, 2 pee worths, 12 set flags, 9 marks and 3 mission flags. Adding a
        // flag means raising it.
        Assert.Equal(30, flags.Length);
        Assert.All(flags, f => Assert.Equal(1, System.Numerics.BitOperations.PopCount((ulong)f)));
        Assert.Equal(flags.Length, flags.Distinct().Count());
    }

    [Theory]
    [InlineData(60)]
    [InlineData(255)]
    public void Identities_past_the_table_fail_with_an_index_error(int id)
    {
        // Construction accepts any byte; the error comes when a property looks up the table. 60 is
        // the first index past its end and 255 the largest byte.
        var card = new tHWATU_ID((byte)id);
        Assert.Throws<IndexOutOfRangeException>(() => card.isBonus);
        Assert.Throws<IndexOutOfRangeException>(() => card.PeeValue);
    }

    [Fact]
    public void Named_identities_and_predicates()
    {
        Assert.Equal(tHWATU_ID.HACK_BONUS1_SPRITE_ONLY, tHWATU_ID.GOSTOP_BONUS2_1);
        Assert.Equal(tHWATU_ID.MAX, tHWATU_ID.UNKNOWN);
        // UNKNOWN equals the table length, so it has no entry and a property lookup on it throws.
        Assert.Equal((byte)60, (byte)tHWATU_ID.UNKNOWN);
        Assert.True(new tHWATU_ID(51).isBack);
        Assert.True(new tHWATU_ID(50).isSBOMB);
        Assert.True(new tHWATU_ID(32).isGUKJIN);
        Assert.False(new tHWATU_ID(33).isGUKJIN || new tHWATU_ID(50).isBack || new tHWATU_ID(51).isSBOMB);
        // FromWire keeps the low byte of the 16-bit value: 0x0133 becomes 0x33, which is 51, and
        // -1 becomes 0xFF.
        Assert.Equal(tHWATU_ID.BACK, tHWATU_ID.FromWire(0x0133));
        Assert.Equal(new tHWATU_ID(0xFF), tHWATU_ID.FromWire(-1));
    }
}
