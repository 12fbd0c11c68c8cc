using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Matgo.Engine.Raylib;

/// <summary>
/// The Hangul font at <see cref="BaseSize"/> pixels, drawn scaled. A character is rasterised the
/// first time it is measured or drawn (all the new characters of one text in one call) and added in
/// place to a <see cref="GlyphAtlas"/> page; the font is never reloaded, so a new chat line or
/// nickname costs its own glyphs only. <see cref="Preload"/> rasterises a known set on a worker
/// thread. Measuring and drawing share the glyph metrics, so layout matches what appears. Raylib
/// calls happen on the thread that created the font.
/// </summary>
public sealed unsafe class RaylibFont : ITextMeasurer, IDisposable
{
    public const int BaseSize = 48;
    /// <summary>Text lines are this many times the font size tall, as the headless measurer has them.</summary>
    public const float LineHeightFactor = 1.2f;

    private readonly GlyphSet _set = new();
    private readonly byte[]? _fileData;
    private readonly int _ownerThread = Environment.CurrentManagedThreadId;
    private readonly Dictionary<int, Glyph> _glyphs = new();
    private readonly Glyph?[] _asciiGlyphs = new Glyph?[128];
    private readonly List<int> _missing = new();
    private readonly HashSet<int> _lacked = new();
    private GlyphAtlas? _atlas;
    private Font _builtIn;
    private bool _loaded;
    private Glyph _fallback;
    private Task<GlyphBitmap[]>? _preload;
    // Preloaded glyphs not yet in the atlas, taken in a batch a frame so no frame pays for all of them.
    private GlyphBitmap[]? _adopting;
    private int _adopted;

    /// <summary>At most this many preloaded glyphs go into the atlas in one <see cref="Flush"/>.</summary>
    public const int PreloadedGlyphsPerFlush = 48;

    internal readonly record struct Glyph(uint Texture, float U0, float V0, float U1, float V1,
        float OffsetX, float OffsetY, float Width, float Height, float Advance);

    public string? Path { get; }
    /// <summary>The characters asked for that the font has no glyph of (each draws as "?"), sorted.</summary>
    public int[] Lacked => _lacked.Order().ToArray();
    /// <summary>Times the whole font was loaded: once, at start. New characters never reload it.</summary>
    public int AtlasReloads { get; private set; }
    /// <summary>Characters rasterised so far.</summary>
    public int GlyphCount => _glyphs.Count + _asciiGlyphs.Count(g => g is not null);
    public int PageCount => _atlas?.PageCount ?? (_loaded ? 1 : 0);
    /// <summary>The first page's texture (the built-in font's without a TTF).</summary>
    public uint AtlasTextureId => _atlas is { PageCount: > 0 } a ? a.TextureId(0) : _builtIn.Texture.Id;
    /// <summary>True once the glyphs asked for by <see cref="Preload"/> are in the atlas.</summary>
    public bool PreloadDone => _preload is null && _adopting is null;
    internal Task? PreloadTask => _preload;

    /// <summary>Largest font file read: far above any Hangul font's.</summary>
    public const long MaxFontBytes = 64 * 1024 * 1024;

    /// <param name="path">A .ttf file, or null for Raylib's built-in font (ASCII only).</param>
    public RaylibFont(string? path)
    {
        Path = path;
        if (path is not null)
        {
            try { _fileData = OwnerOnlyFiles.ReadBounded(path, MaxFontBytes); }
            catch (IOException e) { Console.Error.WriteLine($"[font] cannot read {path}: {e.Message}"); }
            catch (UnauthorizedAccessException e) { Console.Error.WriteLine($"[font] cannot read {path}: {e.Message}"); }
        }
        if (_fileData is null) Console.Error.WriteLine("[font] no Hangul font found; Korean text will not show. Install fonts-nanum or set MATGO_FONT.");
    }

    private bool OnOwnerThread => Environment.CurrentManagedThreadId == _ownerThread;

    /// <summary>Makes sure the text's characters are in the atlas, rasterising the new ones now.</summary>
    public void Require(ReadOnlySpan<char> text)
    {
        if (!OnOwnerThread) return;
        if (!_loaded) Load();
        if (_atlas is null || !_set.Add(text)) return;
        AddGlyphs(_set.TakeNew());
    }

    /// <summary>
    /// Rasterises <paramref name="text"/>'s characters on a worker thread; they join the atlas at
    /// a later <see cref="Flush"/> (or at once where they are needed first).
    /// </summary>
    public void Preload(string text)
    {
        if (!OnOwnerThread) throw new InvalidOperationException("the font is preloaded from the thread that draws it");
        if (!_loaded) Load();
        if (_atlas is null || _fileData is null || _preload is not null) return;
        var wanted = new List<int>();
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32 && !_set.Contains(rune.Value) && !wanted.Contains(rune.Value)) wanted.Add(rune.Value);
        if (wanted.Count == 0) return;
        var data = _fileData;
        var codepoints = wanted.ToArray();
        _preload = Task.Run(() => GlyphRasterizer.Rasterise(data, BaseSize, codepoints));
    }

    /// <summary>Waits for a running <see cref="Preload"/> and adds its glyphs (benchmarks and start-up).</summary>
    public void WaitForPreload()
    {
        _preload?.Wait();
        do Flush();
        while (_adopting is not null);
    }

    /// <summary>Takes in finished preloading and uploads the rows new glyphs went into; the renderer calls it before drawing.</summary>
    public void Flush()
    {
        if (!OnOwnerThread) return;
        if (_preload is { IsCompleted: true } done)
        {
            _preload = null;
            if (done.IsCompletedSuccessfully) (_adopting, _adopted) = (done.Result, 0);
            else Console.Error.WriteLine($"[font] preloading failed: {done.Exception?.GetBaseException().Message}");
        }
        if (_adopting is not null) AdoptPreloaded();
        _atlas?.Flush();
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
        // Glyphs added just now must reach their page before the batch is drawn; what is already in
        // the batch stays valid, since glyphs never move.
        if (_atlas is { HasPending: true } atlas) atlas.Flush();
        float scale = fontSize / BaseSize;
        float rad = rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        // Glyph boxes are BaseSize tall; centre them in the taller line box.
        float lineTop = fontSize * (LineHeightFactor - 1f) / 2f;
        float lineHeight = fontSize;

        uint texture = 0;
        int inBatch = 0;
        float pen = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var g = GlyphOf(rune.Value);
            if (g.Width > 0 && rune.Value != ' ')
            {
                if (g.Texture != texture)
                {
                    if (inBatch > 0) { Rlgl.End(); inBatch = 0; }
                    texture = g.Texture;
                    Rlgl.SetTexture(texture);
                }
                if (inBatch == 0) { Rlgl.CheckRenderBatchLimit(4 * 64); Rlgl.Begin(Quads); }
                float x0 = pen + g.OffsetX * scale, y0 = lineTop + g.OffsetY * scale;
                float x1 = x0 + g.Width * scale, y1 = y0 + g.Height * scale;
                var cTop = gradient ? Color.Lerp(top, bottom, (y0 - lineTop) / lineHeight) : top;
                var cBottom = gradient ? Color.Lerp(top, bottom, (y1 - lineTop) / lineHeight) : top;
                Vertex(cTop, g.U0, g.V0, x0, y0);
                Vertex(cBottom, g.U0, g.V1, x0, y1);
                Vertex(cBottom, g.U1, g.V1, x1, y1);
                Vertex(cTop, g.U1, g.V0, x1, y0);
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

    /// <summary>The one load of the font: printable ASCII into the first page (or Raylib's built-in font without a TTF).</summary>
    private void Load()
    {
        _loaded = true;
        AtlasReloads++;
        if (_fileData is not null)
        {
            var ascii = GlyphRasterizer.Rasterise(_fileData, BaseSize, _set.TakeNew());
            if (ascii.Any(g => !g.Missing))
            {
                _atlas = new GlyphAtlas();
                foreach (var g in ascii) Put(g);
                _fallback = _asciiGlyphs['?'] ?? default;
                _atlas.Flush();
                return;
            }
            Console.Error.WriteLine($"[font] {Path} did not load; using the built-in font");
        }
        IndexBuiltIn();
    }

    private void AddGlyphs(ReadOnlySpan<int> codepoints)
    {
        if (_fileData is null || codepoints.Length == 0) return;
        foreach (var g in GlyphRasterizer.Rasterise(_fileData, BaseSize, codepoints)) Put(g);
    }

    /// <summary>Puts the next batch of preloaded glyphs into the atlas (those a text has not already brought in).</summary>
    private void AdoptPreloaded()
    {
        var glyphs = _adopting!;
        _missing.Clear();
        while (_adopted < glyphs.Length && _missing.Count < PreloadedGlyphsPerFlush)
        {
            var g = glyphs[_adopted++];
            if (_set.Contains(g.Codepoint)) continue;
            _missing.Add(g.Codepoint);
            Put(g);
        }
        if (_adopted == glyphs.Length) _adopting = null;
        // Mark them as held, so a later text does not rasterise them again.
        foreach (var cp in _missing) _set.AddCodepoint(cp);
        _set.TakeNew();
    }

    private void Put(GlyphBitmap b)
    {
        if (b.Missing)
        {
            // The font lacks it: it measures and draws as the fallback, and is not asked for again.
            _lacked.Add(b.Codepoint);
            Store(b.Codepoint, _fallback);
            return;
        }
        var (page, src) = _atlas!.Add(b.Coverage, b.Width, b.Height);
        float size = GlyphAtlas.PageSize, pad = GlyphAtlas.Padding;
        var g = new Glyph(_atlas.TextureId(page),
            src.X / size, src.Y / size, (src.X + src.Width) / size, (src.Y + src.Height) / size,
            b.OffsetX - pad, b.OffsetY - pad, src.Width, src.Height, b.Advance != 0 ? b.Advance : b.Width);
        Store(b.Codepoint, g);
    }

    private void Store(int codepoint, Glyph g)
    {
        if (codepoint is >= 0 and < 128) _asciiGlyphs[codepoint] = g;
        else _glyphs[codepoint] = g;
    }

    /// <summary>Raylib's built-in 10 px font (ASCII), its metrics scaled up to the common base size.</summary>
    private void IndexBuiltIn()
    {
        _builtIn = Raylib_cs.Raylib.GetFontDefault();
        var font = _builtIn;
        float k = BaseSize / (float)Math.Max(1, font.BaseSize);
        int pad = font.GlyphPadding;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
            float advance = info.AdvanceX != 0 ? info.AdvanceX : rec.Width;
            var g = new Glyph(font.Texture.Id, src.X / texW, src.Y / texH, (src.X + src.Width) / texW, (src.Y + src.Height) / texH,
                (info.OffsetX - pad) * k, (info.OffsetY - pad) * k, src.Width * k, src.Height * k, advance * k);
            Store(info.Value, g);
        }
        _fallback = _asciiGlyphs['?'] ?? default;
    }

    public void Dispose()
    {
        _preload?.Wait();
        _preload = null;
        _atlas?.Dispose();
        _atlas = null;
        _loaded = false;
    }
}
