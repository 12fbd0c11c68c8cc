/*
 * Turns engine textures into Raylib ones, keyed by texture id. A lookup uploads on first sight,
 * refreshes the copy when the version differs, and returns it with a summary of its pixels. Sweep
 * drops entries whose source was released; Dispose frees the rest. Raylib's GL calls need the
 * window's context, so use and dispose this while the window is open.
 */
using Raylib_cs;
using EngineTexture = Matgo.Engine.Texture;
using RlImage = Raylib_cs.Image;

namespace Matgo.Engine.Raylib;

/// <summary>
/// GPU copies of the engine's textures, uploaded lazily on the main thread the first time each
/// is drawn and again when its version changes; released textures are freed at the next sweep.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<int, Entry> _entries = new();
    private readonly List<int> _released = new();

    private struct Entry
    {
        public Texture2D Gpu;
        public int Version;
        public int Width, Height;
        public bool Smooth;
        public TexelSummary Texels;
        /// <summary>
        /// Lets Sweep ask whether the texture was released; the entry keeps it reachable until
        /// then.
        /// </summary>
        public EngineTexture Source;
    }

    public int Count => _entries.Count;
    public int Uploads { get; private set; }

    /// <summary>The GPU texture for <paramref name="texture"/>, or false when it has been released.</summary>
    public bool TryGet(EngineTexture texture, out Texture2D gpu) => TryGet(texture, out gpu, out _);

    /// <summary>As <see cref="TryGet(EngineTexture, out Texture2D)"/>, with what its pixels hold.</summary>
    public bool TryGet(EngineTexture texture, out Texture2D gpu, out TexelSummary texels)
    {
        if (texture.IsReleased) { gpu = default; texels = default; return false; }
        // The ref points into the dictionary's own storage, so writes to e land in the entry;
        // adding or removing entries while it is held would invalidate it.
        ref var e = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_entries, texture.Id, out bool exists);
        if (!exists)
        {
            e.Source = texture;
            e.Gpu = Upload(texture.Pixels);
            e.Texels = TexelSummary.Of(texture.Pixels);
            e.Version = texture.Version;
            e.Width = texture.Width;
            e.Height = texture.Height;
            // Stored inverted so the check below sees a difference and sets the filter on the new
            // GPU texture.
            e.Smooth = !texture.Smooth;
        }
        else if (e.Version != texture.Version)
        {
            if (e.Width == texture.Width && e.Height == texture.Height)
            {
                // Same size: the pixels are overwritten in place and the GPU id stays. Another
                // size needs a new texture.
                fixed (byte* p = texture.Pixels.Rgba) Raylib_cs.Raylib.UpdateTexture(e.Gpu, p);
            }
            else
            {
                Raylib_cs.Raylib.UnloadTexture(e.Gpu);
                e.Gpu = Upload(texture.Pixels);
                e.Width = texture.Width;
                e.Height = texture.Height;
                e.Smooth = !texture.Smooth;
            }
            e.Texels = TexelSummary.Of(texture.Pixels);
            e.Version = texture.Version;
            Uploads++;
        }
        if (e.Smooth != texture.Smooth)
        {
            e.Smooth = texture.Smooth;
            Raylib_cs.Raylib.SetTextureFilter(e.Gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        }
        gpu = e.Gpu;
        texels = e.Texels;
        // Raylib gives id 0 for a failed load; the entry stays, so the same version is not
        // uploaded again.
        return gpu.Id != 0;
    }

    /// <summary>Frees the GPU copies of textures the engine has released.</summary>
    public void Sweep()
    {
        foreach (var (id, e) in _entries)
            if (e.Source.IsReleased) _released.Add(id);
        // Removal waits for this second loop, after the entries have been walked.
        foreach (var id in _released)
        {
            Raylib_cs.Raylib.UnloadTexture(_entries[id].Gpu);
            _entries.Remove(id);
        }
        _released.Clear();
    }

    private Texture2D Upload(ImageData pixels)
    {
        Uploads++;
        fixed (byte* p = pixels.Rgba)
        {
            // Borrows the pinned managed array only for this call, so the image must not go to
            // Raylib's UnloadImage.
            var image = new RlImage
            {
                Data = p,
                Width = pixels.Width,
                Height = pixels.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib_cs.Raylib.UnloadTexture(e.Gpu);
        _entries.Clear();
    }
}
