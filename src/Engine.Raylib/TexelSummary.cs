using System.Runtime.InteropServices;

namespace Matgo.Engine.Raylib;

/// <summary>
/// What a picture's pixels allow the renderer to skip: one colour throughout (drawn as a plain
/// rectangle, which a software GL fills far faster than a filtered texture), or no see-through
/// pixel (drawn without blending, and hiding what lies wholly beneath it).
/// </summary>
internal readonly record struct TexelSummary(bool Opaque, bool Uniform, byte R = 0, byte G = 0, byte B = 0, byte A = 0)
{
    public static TexelSummary Of(ImageData pixels)
    {
        var texels = MemoryMarshal.Cast<byte, uint>(pixels.Rgba.AsSpan());
        if (texels.IsEmpty) return default;
        uint first = texels[0];
        var p = pixels.Rgba;
        if (texels.IndexOfAnyExcept(first) < 0) return new TexelSummary(p[3] == 255, true, p[0], p[1], p[2], p[3]);
        return new TexelSummary(AllOpaque(p), false);
    }

    private static bool AllOpaque(byte[] rgba)
    {
        // Alpha is every fourth byte: eight pixels at a time through a mask.
        var wide = MemoryMarshal.Cast<byte, ulong>(rgba.AsSpan(0, rgba.Length & ~7));
        const ulong Alphas = 0xFF000000_FF000000UL;
        foreach (var w in wide)
            if ((w & Alphas) != Alphas) return false;
        for (int i = (rgba.Length & ~7) + 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }
}
