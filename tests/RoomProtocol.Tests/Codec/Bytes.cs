/*
 * Converts between hex text and bytes, so codec tests can lay messages out readably and compare
 * them as strings.
 */
using System.Globalization;

namespace Matgo.Tests.RoomProtocol.Codec;

internal static class Bytes
{
    /// <summary>Parses "08 00 01 ..." (blanks and line breaks ignored).</summary>
    public static byte[] Hex(string text)
    {
        // Dropping non-hex characters lets callers group digits by field.
        var digits = new string(text.Where(Uri.IsHexDigit).ToArray());
        var result = new byte[digits.Length / 2];
        for (var i = 0; i < result.Length; i++)
            result[i] = byte.Parse(digits.AsSpan(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return result;
    }

    public static string ToHex(byte[] bytes) => Convert.ToHexString(bytes);
}
