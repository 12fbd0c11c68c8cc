/*
 * Turns hex digits into short text over a 64-character alphabet and builds identifiers with it.
 * NewQtlGuid joins the user's number, the current time and a random GUID as hex, encodes them
 * through ConvertHexStringToBase64String, fills up to 48 characters and appends a checksum. The
 * converters return null unless the hex length is divisible by 3, so NewQtlGuid trims its text to
 * meet that.
 */
using System.Globalization;
using System.Text;

namespace Matgo.Core;

public enum eQTL_GUID_ELEMENT { None = 0, GSN = 1, Date = 2, Guid = 3 }

public enum eQTL_GUID_TAG { None = 0, AN = 1 }

/// <summary>A Base64-like encoding over a URL-safe alphabet, without fill characters.</summary>
public static class QTLBase64
{
    /// <summary>
    /// A character's position is its 6-bit value. Digits come first, unlike standard Base64, so an
    /// ordinary decoder reads other values.
    /// </summary>
    public const string indexTable = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz-_";
    public const int _base = 64;

    /// <summary>The bytes of each pair of hex digits; null when the length is not a multiple of 3.</summary>
    public static byte[]? ConvertHexStringToByteArray(string? hex)
    {
        if (hex == null || hex.Length % 3 != 0)
            return null;
        var bytes = new byte[hex.Length / 2];
        for (int i = 0; i < bytes.Length; i++)
            bytes[i] = (byte)(QtlUtil.FunctionUtil.HexToDec(hex[2 * i]) * 16 + QtlUtil.FunctionUtil.HexToDec(hex[2 * i + 1]));
        return bytes;
    }

    public static string? ConvertHexStringToBase64String(string? hex)
    {
        var bytes = ConvertHexStringToByteArray(hex);
        if (bytes == null)
            return null;
        var sb = new StringBuilder((bytes.Length + 2) / 3 * 4);
        for (int i = 0; i < bytes.Length; i += 3)
        {
            int n = bytes.Length - i;
            // Packs up to three bytes into 24 bits, read 6 at a time from the top: "0F0F0F" gives
            // 3, 48, 60, 15 and so "3myF".
            int chunk = bytes[i] << 16 | (n > 1 ? bytes[i + 1] << 8 : 0) | (n > 2 ? bytes[i + 2] : 0);
            // A last group of 1 or 2 bytes needs just 2 or 3 characters.
            int chars = n >= 3 ? 4 : n + 1;
            for (int k = 0; k < chars; k++)
                sb.Append(indexTable[(chunk >> (18 - 6 * k)) & 63]);
        }
        return sb.ToString();
    }

    public static char charAtInIndexTable(int index) => index >= 0 && index < _base ? indexTable[index] : '\0';
}

/// <summary>A compact 50-character identifier.</summary>
public static class QTLGUID
{
    public static string NewQtlGuid(eQTL_GUID_TAG tag)
    {
        var gsn = CoreServices.UserInfo.gsn;
        var stamp = long.Parse(CoreClock.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        // 16 + 12 + 32 digits make 60, which encode to 40 characters.
        var hex = gsn.ToString("X16", CultureInfo.InvariantCulture)
                  + stamp.ToString("X12", CultureInfo.InvariantCulture)
                  + Guid.NewGuid().ToString("N").ToUpperInvariant();
        hex = hex[..(hex.Length - hex.Length % 3)];

        var sb = new StringBuilder(50);
        sb.Append(QTLBase64.indexTable[0]).Append(tag.ToString()).Append(QTLBase64.ConvertHexStringToBase64String(hex));
        // With "0" and the tag name "AN" the text has 43 characters, so 5 of the 20 random ones
        // are taken.
        while (sb.Length < 48)
        {
            var extra = QTLBase64.ConvertHexStringToBase64String(Guid.NewGuid().ToString("N").ToUpperInvariant()[..30])!;
            sb.Append(extra, 0, Math.Min(extra.Length, 48 - sb.Length));
        }
        sb.Length = 48;

        // The character codes summed modulo 256 become the last two hex digits.
        int sum = 0;
        foreach (var c in sb.ToString())
            sum += (byte)c;
        sb.Append((sum % 256).ToString("X2", CultureInfo.InvariantCulture));
        return sb.ToString();
    }
}
