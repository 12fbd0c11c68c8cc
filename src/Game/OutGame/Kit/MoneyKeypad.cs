using System.Globalization;

namespace Matgo.Game.OutGame.Kit;

/// <summary>
/// The arithmetic of the money keypads (safe box, bankbook): the digits typed are counted in units,
/// and what they ask for never leaves 64 bits. A key that would make the digits pass what 64 bits
/// hold is dropped, a product past 64 bits counts as the largest amount (which the limit checks
/// then cut), and a room below zero (a balance already over its limit) is no room at all.
/// </summary>
public static class MoneyKeypad
{
    /// <summary>The digits after a key: no leading zero, and nothing that does not fit 64 bits.</summary>
    public static string Append(string digits, string key)
    {
        if (key.Length == 0 || !key.All(char.IsAsciiDigit)) return digits;
        if (digits == "0" && key.All(c => c == '0')) return digits;
        var next = digits == "0" || digits.Length == 0 ? key : digits + key;
        return long.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out _) ? next.TrimStart('0') is { Length: > 0 } t ? t : "0" : digits;
    }

    /// <summary>The digits as a number; 0 for none or anything that is not a 64-bit amount.</summary>
    public static long Number(string digits) =>
        long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>The digits times the unit, the largest amount when the product passes 64 bits.</summary>
    public static long Amount(string digits, long unit)
    {
        var n = Number(digits);
        if (n == 0 || unit <= 0) return 0;
        return n > long.MaxValue / unit ? long.MaxValue : n * unit;
    }

    /// <summary>Whether the digits times the unit pass 64 bits: such an entry asks for more than any balance.</summary>
    public static bool Overflows(string digits, long unit) => unit > 0 && Number(digits) > long.MaxValue / unit;

    /// <summary>What still fits under a limit: never below zero, never past 64 bits.</summary>
    public static long Room(long limit, long held)
    {
        if (held <= 0) return Math.Max(0, limit);
        return limit <= held ? 0 : limit - held;
    }

    public static string Digits(long amount) => Math.Max(0, amount).ToString(CultureInfo.InvariantCulture);
}
