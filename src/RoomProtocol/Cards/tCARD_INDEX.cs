namespace Matgo.RoomProtocol;

/// <summary>The slot of a card object on the table, independent of its face.</summary>
public readonly struct tCARD_INDEX : IEquatable<tCARD_INDEX>
{
    /// <summary>
    /// One past the highest valid index, process-wide: 64 until the first shuffle, then the number
    /// of cards of the latest shuffle. Main thread only; never reset afterwards.
    /// </summary>
    public static tCARD_INDEX CurrentMax { get; set; } = new(64);

    public readonly byte index;

    public tCARD_INDEX(byte index) => this.index = index;

    public static implicit operator tCARD_INDEX(byte index) => new(index);
    public static implicit operator byte(tCARD_INDEX value) => value.index;

    /// <summary>Whether the index lies below <see cref="CurrentMax"/>.</summary>
    public bool IsInRange => index < CurrentMax.index;

    public bool Equals(tCARD_INDEX other) => index == other.index;
    public override bool Equals(object? obj) => obj is tCARD_INDEX other && Equals(other);
    public override int GetHashCode() => index;
    public static bool operator ==(tCARD_INDEX a, tCARD_INDEX b) => a.index == b.index;
    public static bool operator !=(tCARD_INDEX a, tCARD_INDEX b) => a.index != b.index;
    public override string ToString() => index.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
