using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Matgo.Engine.Raylib;

/// <summary>
/// The Hangul font: one atlas at <see cref="BaseSize"/> pixels holding the codepoints seen so
/// far, drawn scaled. Measuring and drawing both go through the same glyph metrics, so layout
/// matches what appears. All Raylib calls happen on the thread that created it.
/// </summary>
public sealed unsafe class RaylibFont : ITextMeasurer, IDisposable
{
    public const int BaseSize = 48;
    /// <summary>Text lines are this many times the font size tall, as the headless measurer has them.</summary>
    public const float LineHeightFactor = 1.2f;

    private readonly GlyphSet _set = new();
    private readonly byte[]? _fileData;
    private readonly string _fileType;
    private readonly int _ownerThread = Environment.CurrentManagedThreadId;
    private readonly Dictionary<int, Glyph> _glyphs = new();
    private readonly Glyph?[] _asciiGlyphs = new Glyph?[128];
    private Font _font;
    private bool _loaded;
    private bool _ownsFont;
    private Glyph _fallback;

    internal readonly record struct Glyph(Rectangle Source, float OffsetX, float OffsetY, float Width, float Height, float Advance);

    public string? Path { get; }
    public int AtlasReloads { get; private set; }
    public uint AtlasTextureId => _font.Texture.Id;
    /// <summary>The loaded Raylib font, for drawing beside the renderer (benchmarks).</summary>
    internal Font NativeFont => _font;

    /// <param name="path">A .ttf file, or null for Raylib's built-in font (ASCII only).</param>
    public RaylibFont(string? path)
    {
        Path = path;
        _fileType = System.IO.Path.GetExtension(path ?? ".ttf").ToLowerInvariant();
        if (path is not null)
        {
            try { _fileData = File.ReadAllBytes(path); }
            catch (IOException e) { Console.Error.WriteLine($"[font] cannot read {path}: {e.Message}"); }
            catch (UnauthorizedAccessException e) { Console.Error.WriteLine($"[font] cannot read {path}: {e.Message}"); }
        }
        if (_fileData is null) Console.Error.WriteLine("[font] no Hangul font found; Korean text will not show. Install fonts-nanum or set MATGO_FONT.");
    }

    /// <summary>Makes sure the text's codepoints are in the atlas, rebuilding it when some are new.</summary>
    public void Require(ReadOnlySpan<char> text)
    {
        _set.Add(text);
        if ((_set.Changed || !_loaded) && Environment.CurrentManagedThreadId == _ownerThread) Reload();
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        Require(text);
        float scale = fontSize / BaseSize, width = 0;
        foreach (var rune in text.EnumerateRunes()) width += GlyphOf(rune.Value).Advance * scale;
        return new Vector2(width, fontSize * LineHeightFactor);
    }

    /// <summary>
    /// Draws one line. <paramref name="topLeft"/> is the line box's corner in text space before
    /// the rotation around <paramref name="pivot"/> (screen pixels) by <paramref name="rotation"/> degrees.
    /// </summary>
    internal void DrawLine(ReadOnlySpan<char> text, Vector2 pivot, Vector2 topLeftFromPivot, float rotation, float fontSize,
        Color top, Color bottom, bool gradient)
    {
        Require(text);
        if (!_loaded) return;
        float scale = fontSize / BaseSize;
        float rad = rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        // Glyph boxes are BaseSize tall; centre them in the taller line box.
        float lineTop = fontSize * (LineHeightFactor - 1f) / 2f;
        float texW = _font.Texture.Width, texH = _font.Texture.Height;
        float lineHeight = fontSize;

        Rlgl.SetTexture(_font.Texture.Id);
        int inBatch = 0;
        float pen = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var g = GlyphOf(rune.Value);
            if (g.Width > 0 && rune.Value != ' ')
            {
                if (inBatch == 0) { Rlgl.CheckRenderBatchLimit(4 * 64); Rlgl.Begin(Quads); }
                float x0 = pen + g.OffsetX * scale, y0 = lineTop + g.OffsetY * scale;
                float x1 = x0 + g.Width * scale, y1 = y0 + g.Height * scale;
                var cTop = gradient ? Color.Lerp(top, bottom, (y0 - lineTop) / lineHeight) : top;
                var cBottom = gradient ? Color.Lerp(top, bottom, (y1 - lineTop) / lineHeight) : top;
                float u0 = g.Source.X / texW, v0 = g.Source.Y / texH;
                float u1 = (g.Source.X + g.Source.Width) / texW, v1 = (g.Source.Y + g.Source.Height) / texH;
                Vertex(cTop, u0, v0, x0, y0);
                Vertex(cBottom, u0, v1, x0, y1);
                Vertex(cBottom, u1, v1, x1, y1);
                Vertex(cTop, u1, v0, x1, y0);
                if (++inBatch == 64) { Rlgl.End(); inBatch = 0; }
            }
            pen += g.Advance * scale;
        }
        if (inBatch > 0) Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(Color c, float u, float v, float lx, float ly)
        {
            float x = topLeftFromPivot.X + lx, y = topLeftFromPivot.Y + ly;
            Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(pivot.X + x * cos - y * sin, pivot.Y + x * sin + y * cos);
        }
    }

    private const int Quads = 0x0007;

    private Glyph GlyphOf(int codepoint)
    {
        if (codepoint < 128) return _asciiGlyphs[codepoint] ?? _fallback;
        return _glyphs.TryGetValue(codepoint, out var g) ? g : _fallback;
    }

    private void Reload()
    {
        var codepoints = _set.Snapshot();
        Font next;
        bool owns;
        if (_fileData is not null)
        {
            fixed (byte* data = _fileData)
            fixed (int* cps = codepoints)
            fixed (byte* type = System.Text.Encoding.ASCII.GetBytes(_fileType + "\0"))
                next = Raylib_cs.Raylib.LoadFontFromMemory((sbyte*)type, data, _fileData.Length, BaseSize, cps, codepoints.Length);
            owns = next.GlyphCount > 0 && next.Texture.Id != 0;
            if (!owns) Console.Error.WriteLine($"[font] {Path} did not load; using the built-in font");
        }
        else
        {
            next = default;
            owns = false;
        }
        if (!owns) next = Raylib_cs.Raylib.GetFontDefault();
        if (_loaded && _ownsFont)
        {
            // Glyphs of the old atlas may still wait in the current batch: draw them before the
            // texture goes away.
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Raylib.UnloadFont(_font);
        }
        _font = next;
        _ownsFont = owns;
        _loaded = true;
        AtlasReloads++;
        Raylib_cs.Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        IndexGlyphs();
    }

    private void IndexGlyphs()
    {
        _glyphs.Clear();
        Array.Clear(_asciiGlyphs);
        // The built-in font is 10 px; its metrics are scaled up to the common base size.
        float k = BaseSize / (float)Math.Max(1, _font.BaseSize);
        int pad = _font.GlyphPadding;
        for (int i = 0; i < _font.GlyphCount; i++)
        {
            var info = _font.Glyphs[i];
            var rec = _font.Recs[i];
            var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
            float advance = info.AdvanceX != 0 ? info.AdvanceX : rec.Width;
            var g = new Glyph(src, (info.OffsetX - pad) * k, (info.OffsetY - pad) * k, src.Width * k, src.Height * k, advance * k);
            if (info.Value is >= 0 and < 128) _asciiGlyphs[info.Value] = g;
            else _glyphs[info.Value] = g;
        }
        _fallback = _asciiGlyphs['?'] ?? default;
    }

    public void Dispose()
    {
        if (_loaded && _ownsFont) Raylib_cs.Raylib.UnloadFont(_font);
        _loaded = false;
    }
}
