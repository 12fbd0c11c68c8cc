using Raylib_cs;

namespace Matgo.Engine.Raylib;

/// <summary>One glyph rasterised on the CPU: its coverage and the metrics the atlas and layout need.</summary>
internal sealed record GlyphBitmap(int Codepoint, int OffsetX, int OffsetY, int Advance, int Width, int Height, byte[] Coverage, bool Missing);

/// <summary>
/// Rasterises glyphs of a TTF at one pixel size into managed bitmaps. Only CPU work (Raylib's
/// font loader without its atlas), so it may run on any thread; the atlas takes the results on
/// the main thread.
/// </summary>
internal static unsafe class GlyphRasterizer
{
    public static GlyphBitmap[] Rasterise(byte[] fontFile, int pixelSize, ReadOnlySpan<int> codepoints)
    {
        if (codepoints.Length == 0) return [];
        GlyphInfo* glyphs;
        fixed (byte* data = fontFile)
        fixed (int* cps = codepoints)
            glyphs = Raylib_cs.Raylib.LoadFontData(data, fontFile.Length, pixelSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return [];
        try
        {
            var result = new GlyphBitmap[codepoints.Length];
            for (int i = 0; i < codepoints.Length; i++) result[i] = Copy(glyphs[i], codepoints[i]);
            return result;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    private static GlyphBitmap Copy(in GlyphInfo g, int codepoint)
    {
        var image = g.Image;
        int w = image.Data == null ? 0 : image.Width, h = image.Data == null ? 0 : image.Height;
        var coverage = new byte[w * h];
        // The loader gives one byte a pixel (grayscale coverage).
        if (w * h > 0 && image.Format == PixelFormat.UncompressedGrayscale)
            new ReadOnlySpan<byte>(image.Data, w * h).CopyTo(coverage);
        // A codepoint the font lacks comes back with no advance and no pixels.
        bool missing = g.AdvanceX == 0 && w * h == 0 && codepoint != ' ';
        return new GlyphBitmap(codepoint, g.OffsetX, g.OffsetY, g.AdvanceX, w, h, coverage, missing);
    }
}
