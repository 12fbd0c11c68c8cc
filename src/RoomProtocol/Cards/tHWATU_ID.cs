namespace Matgo.RoomProtocol;

/// <summary>
/// A card face: 0 to 47 the month cards (four per month), 48 and 49 the bonus cards, 50 the bomb
/// filler, 51 a face-down card, 52 to 59 the special cards, 60 no card. Any byte is a valid value;
/// range checks belong to whoever consumes the identity.
/// </summary>
public readonly struct tHWATU_ID : IEquatable<tHWATU_ID>
{
    public static readonly tHWATU_ID MAX = new(60);
    public static readonly tHWATU_ID GUKJIN = new(32);
    public static readonly tHWATU_ID BONUS3 = new(48);
    public static readonly tHWATU_ID BONUS2 = new(49);
    public static readonly tHWATU_ID SBOMB = new(50);
    public static readonly tHWATU_ID BACK = new(51);
    /// <summary>Picture number of the one-pee bonus picture; as a card face 52 is <see cref="GOSTOP_BONUS2_1"/>.</summary>
    public static readonly tHWATU_ID HACK_BONUS1_SPRITE_ONLY = new(52);
    public static readonly tHWATU_ID GOSTOP_BONUS2_1 = new(52);
    public static readonly tHWATU_ID GOSTOP_BONUS2_2 = new(53);
    public static readonly tHWATU_ID SUPERDEAL_BONUS_1P = new(54);
    public static readonly tHWATU_ID SUPERDEAL_BONUS_2P = new(55);
    public static readonly tHWATU_ID SUPERDEAL_BONUS_3P = new(56);
    public static readonly tHWATU_ID SUPERDEAL_PIG_1X = new(57);
    public static readonly tHWATU_ID SUPERDEAL_PIG_2X = new(58);
    public static readonly tHWATU_ID SUPERDEAL_PIG_3X = new(59);
    public static readonly tHWATU_ID PIG = new(24);
    public static readonly tHWATU_ID UNKNOWN = new(60);

    public readonly byte id;

    public tHWATU_ID(byte id) => this.id = id;

    /// <summary>Identities travel as 16-bit fields; only the low byte names the card.</summary>
    public static tHWATU_ID FromWire(short value) => new((byte)(value & 0xFF));

    public static implicit operator tHWATU_ID(byte id) => new(id);
    public static implicit operator byte(tHWATU_ID value) => value.id;

    /// <summary>True for the bonus cards 48, 49 and 52 to 56; an index error for 60 and above.</summary>
    public bool isBonus => (HwatuValue.HWATU_PROPERTY_TABLE[id] & HwatuValue.dHT_BONUS) != 0;
    public bool isBack => id == BACK.id;
    public bool isSBOMB => id == SBOMB.id;
    public bool isGUKJIN => id == GUKJIN.id;

    /// <summary>Month 1 to 12 of a month card (identity / 4 + 1); meaningless above 47.</summary>
    public int Month => id / 4 + 1;

    /// <summary>Whether this is one of the 48 month cards.</summary>
    public bool IsMonthCard => id < 48;

    /// <summary>Pee worth as the pee piles count it: 3, 2, 1 or 0; an index error for 60 and above.</summary>
    public int PeeValue => HwatuValue.PeeValue(id);

    public bool Equals(tHWATU_ID other) => id == other.id;
    public override bool Equals(object? obj) => obj is tHWATU_ID other && Equals(other);
    public override int GetHashCode() => id;
    public static bool operator ==(tHWATU_ID a, tHWATU_ID b) => a.id == b.id;
    public static bool operator !=(tHWATU_ID a, tHWATU_ID b) => a.id != b.id;
    public override string ToString() => id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
