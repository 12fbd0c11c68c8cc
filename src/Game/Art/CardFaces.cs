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
        var t = new CardFace[Count];
        int[] brights = [0, 8, 28, 40, 44];
        int[] animals = [4, 12, 16, 20, 24, 29, 32, 36, 45];
        (int Id, RibbonSet Set)[] ribbons =
        [
            (1, RibbonSet.Red), (5, RibbonSet.Red), (9, RibbonSet.Red),
            (13, RibbonSet.Grass), (17, RibbonSet.Grass), (25, RibbonSet.Grass),
            (21, RibbonSet.Blue), (33, RibbonSet.Blue), (37, RibbonSet.Blue),
            (46, RibbonSet.None),
        ];
        for (int id = 0; id < 48; id++) t[id] = new CardFace(id, id / 4 + 1, CardKind.Pee, RibbonSet.None, 1);
        foreach (var id in brights) t[id] = t[id] with { Kind = CardKind.Bright, Pee = 0 };
        foreach (var id in animals) t[id] = t[id] with { Kind = CardKind.Animal, Pee = 0 };
        foreach (var (id, set) in ribbons) t[id] = t[id] with { Kind = CardKind.Ribbon, Ribbon = set, Pee = 0 };
        t[Gukjin] = t[Gukjin] with { Pee = 2 };
        t[41] = t[41] with { Kind = CardKind.DoublePee, Pee = 2 };
        t[47] = t[47] with { Kind = CardKind.DoublePee, Pee = 2 };
        t[48] = new CardFace(48, 0, CardKind.Bonus, RibbonSet.None, 3);
        t[49] = new CardFace(49, 0, CardKind.Bonus, RibbonSet.None, 2);
        t[50] = new CardFace(50, 0, CardKind.BombFiller, RibbonSet.None, 0);
        t[51] = new CardFace(51, 0, CardKind.Back, RibbonSet.None, 0);
        t[52] = new CardFace(52, 0, CardKind.Bonus, RibbonSet.None, 2);
        t[53] = new CardFace(53, 0, CardKind.Bonus, RibbonSet.None, 2);
        t[54] = new CardFace(54, 0, CardKind.Bonus, RibbonSet.None, 1);
        t[55] = new CardFace(55, 0, CardKind.Bonus, RibbonSet.None, 2);
        t[56] = new CardFace(56, 0, CardKind.Bonus, RibbonSet.None, 3);
        for (int id = 57; id < 60; id++) t[id] = new CardFace(id, 0, CardKind.Animal, RibbonSet.None, 0);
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
