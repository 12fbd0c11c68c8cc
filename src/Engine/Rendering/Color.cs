/*
 * Keeps colours as floats that neither construction nor multiplication clamps, so a component may
 * leave 0 to 1; range is enforced only when the byte properties convert it. Hex text takes the
 * opposite path, through packed bytes into floats.
 */
namespace Matgo.Engine;

/// <summary>An RGBA colour with components from 0 to 1, not premultiplied.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>From 0-255 components.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "RRGGBB" or "RRGGBBAA", with or without a leading '#'.</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        // Assigned before any check, so each failing return hands back White.
        color = White;
        if (string.IsNullOrEmpty(text)) return false;
        var s = text.AsSpan().TrimStart('#');
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out var v)) return false;
        // Six digits carry no alpha, so they move up one byte and gain an opaque one: "FF8000"
        // becomes 0xFF8000FF, and the same shifts unpack both lengths.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Without the clamp, t outside 0 to 1 would extrapolate beyond the end colours.
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public byte R8 => ToByte(R);
    public byte G8 => ToByte(G);
    public byte B8 => ToByte(B);
    public byte A8 => ToByte(A);

    /// <summary>
    /// Clamping precedes the cast because a byte would wrap: 1.2 scales to 306 and gives 255, not
    /// 50.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
