using Matgo.RoomProtocol;

namespace Matgo.Game.Art;

public enum CardKind : byte { Bright, Animal, Ribbon, Pee, DoublePee, Bonus, BombFiller, Back }

public enum RibbonSet : byte { None, Red, Blue, Grass }

/// <summary>What a card identity looks like: its month (0 for the cards outside the months), kind, ribbon set and pee worth.</summary>
public readonly record struct CardFace(int Id, int Month, CardKind Kind, RibbonSet Ribbon, int Pee);

/// <summary>
/// The faces of card identities 0 to 59, as far as drawing them needs. Identities 0..47 are the
/// month cards (month = id / 4 + 1), 48 and 49 the bonus cards, 50 the bomb filler, 51 the card
/// back and 52..59 the special cards, which borrow the pictures of other identities.
/// </summary>
public static class CardFaces
{
    public const int Count = 60;
    public const int Pig = 24, Gukjin = 32, Bonus3 = 48, Bonus2 = 49, BombFiller = 50, Back = 51;
    /// <summary>Picture number of the one-pee bonus card (as a face, 52 is a two-pee bonus card).</summary>
    public const int Bonus1Picture = 52;
    /// <summary>Pictures 0..52 exist; faces above 52 reuse one of them.</summary>
    public const int PictureCount = 53;

    private static readonly CardFace[] Table = Build();

    public static CardFace Of(int id) =>
        (uint)id < Count ? Table[id] : throw new ArgumentOutOfRangeException(nameof(id), id, "card identities run from 0 to 59");

    /// <summary>The picture a face is shown with.</summary>
    public static int PictureOf(int id) => id switch
    {
        < 0 or >= Count => throw new ArgumentOutOfRangeException(nameof(id), id, "card identities run from 0 to 59"),
        52 or 53 or 55 => Bonus2,
        54 => Bonus1Picture,
        56 => Bonus3,
        >= 57 => Pig,
        _ => id,
    };

    private static CardFace[] Build()
    {
        // Derived from the game's card property table, so the pictures cannot drift from the rules.
        var t = new CardFace[Count];
        for (int id = 0; id < Count; id++)
        {
            long f = HwatuValue.HWATU_PROPERTY_TABLE[id];
            bool Has(long flag) => (f & flag) != 0;
            var kind = id switch
            {
                CardFaces.BombFiller => CardKind.BombFiller,
                CardFaces.Back => CardKind.Back,
                _ when Has(HwatuValue.dHT_BONUS) => CardKind.Bonus,
                _ when Has(HwatuValue.dHT_CAP) => CardKind.Bright,
                _ when Has(HwatuValue.dHT_TEN) => CardKind.Animal,
                _ when Has(HwatuValue.dHT_TTE) => CardKind.Ribbon,
                _ when Has(HwatuValue.dHT_DOUBLE_PEE) || Has(HwatuValue.dHT_TRIFLE_PEE) => CardKind.DoublePee,
                _ => CardKind.Pee,
            };
            var ribbon = kind != CardKind.Ribbon ? RibbonSet.None
                : Has(HwatuValue.dHT_HONGDAN_1 | HwatuValue.dHT_HONGDAN_2 | HwatuValue.dHT_HONGDAN_3) ? RibbonSet.Red
                : Has(HwatuValue.dHT_CHUNGDAN_1 | HwatuValue.dHT_CHUNGDAN_2 | HwatuValue.dHT_CHUNGDAN_3) ? RibbonSet.Blue
                : Has(HwatuValue.dHT_CHODAN_1 | HwatuValue.dHT_CHODAN_2 | HwatuValue.dHT_CHODAN_3) ? RibbonSet.Grass
                : RibbonSet.None;
            int pee = HwatuValue.PeeValue(new tHWATU_ID((byte)id));
            t[id] = new CardFace(id, id < 48 ? id / 4 + 1 : 0, kind, ribbon, pee);
        }
        return t;
    }
}

/// <summary>The Korean names of the twelve months' flowers, as card views label them.</summary>
public static class MonthNames
{
    private static readonly string[] Names = ["송학", "매조", "벚꽃", "흑싸리", "난초", "모란", "홍싸리", "공산", "국화", "단풍", "오동", "비"];

    public static IReadOnlyList<string> All => Names;

    /// <summary>The name of a month from 1 to 12.</summary>
    public static string Of(int month) =>
        month is >= 1 and <= 12 ? Names[month - 1] : throw new ArgumentOutOfRangeException(nameof(month), month, "months run from 1 to 12");
}
