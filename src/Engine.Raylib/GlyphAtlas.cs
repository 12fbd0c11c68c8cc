using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Matgo.Engine.Raylib;

/// <summary>
/// Texture pages that glyphs are added to in place: each new glyph is packed into free space of
/// the last page (shelf by shelf), and only the rows it touched are uploaded, once per flush. A
/// full page is left as it is and a new one started, so glyphs already drawn never move and a
/// batch still holding quads of a page stays valid while new glyphs arrive. Pages are white with
/// the coverage in alpha, as Raylib's own font atlases are. Main thread only.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    public const int PageSize = 1024;
    /// <summary>Empty pixels around each glyph, so bilinear sampling never reads a neighbour.</summary>
    public const int Padding = 2;

    private sealed class Page
    {
        public readonly byte[] Pixels = GC.AllocateArray<byte>(PageSize * PageSize * 2, pinned: true);
        public Texture2D Texture;
        public int ShelfX, ShelfY, ShelfHeight;
        public int DirtyTop = int.MaxValue, DirtyBottom = -1;
    }

    private readonly List<Page> _pages = new();

    public int PageCount => _pages.Count;
    /// <summary>Row bands uploaded so far (one per page touched in a flush).</summary>
    public int Uploads { get; private set; }

    public uint TextureId(int page) => _pages[page].Texture.Id;
    public Texture2D Texture(int page) => _pages[page].Texture;

    /// <summary>
    /// Copies a glyph's coverage (one byte a pixel, <paramref name="width"/> x <paramref name="height"/>)
    /// into a page and returns where it went: the page and the padded rectangle.
    /// </summary>
    public (int Page, Rectangle Source) Add(ReadOnlySpan<byte> coverage, int width, int height)
    {
        int w = width + 2 * Padding, h = height + 2 * Padding;
        if (w > PageSize || h > PageSize) throw new ArgumentException($"a {width}x{height} glyph does not fit a page");
        var page = _pages.Count > 0 ? _pages[^1] : NewPage();
        if (page.ShelfX + w > PageSize)
        {
            page.ShelfY += page.ShelfHeight;
            page.ShelfX = 0;
            page.ShelfHeight = 0;
        }
        if (page.ShelfY + h > PageSize) page = NewPage();
        int x = page.ShelfX, y = page.ShelfY;
        page.ShelfX += w;
        page.ShelfHeight = Math.Max(page.ShelfHeight, h);

        var pixels = page.Pixels;
        for (int row = 0; row < height; row++)
        {
            int dst = ((y + Padding + row) * PageSize + x + Padding) * 2 + 1;
            var src = coverage.Slice(row * width, width);
            for (int col = 0; col < width; col++) pixels[dst + col * 2] = src[col];
        }
        page.DirtyTop = Math.Min(page.DirtyTop, y);
        page.DirtyBottom = Math.Max(page.DirtyBottom, y + h);
        return (_pages.Count - 1, new Rectangle(x, y, w, h));
    }

    /// <summary>Whether glyphs were added since the last <see cref="Flush"/>.</summary>
    public bool HasPending
    {
        get
        {
            foreach (var p in _pages)
                if (p.DirtyBottom >= 0) return true;
            return false;
        }
    }

    /// <summary>Uploads the rows of each page that glyphs were added to since the last flush.</summary>
    public void Flush()
    {
        foreach (var p in _pages)
        {
            if (p.DirtyBottom < 0) continue;
            int top = p.DirtyTop, rows = p.DirtyBottom - top;
            fixed (byte* data = &p.Pixels[top * PageSize * 2])
                Raylib_cs.Raylib.UpdateTextureRec(p.Texture, new Rectangle(0, top, PageSize, rows), data);
            p.DirtyTop = int.MaxValue;
            p.DirtyBottom = -1;
            Uploads++;
        }
    }

    private Page NewPage()
    {
        var page = new Page();
        var px = page.Pixels;
        for (int i = 0; i < px.Length; i += 2) px[i] = 255;
        fixed (byte* data = px)
        {
            var image = new RlImage { Data = data, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            page.Texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.SetTextureFilter(page.Texture, TextureFilter.Bilinear);
        _pages.Add(page);
        return page;
    }

    public void Dispose()
    {
        foreach (var p in _pages)
            if (p.Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(p.Texture);
        _pages.Clear();
    }
}
