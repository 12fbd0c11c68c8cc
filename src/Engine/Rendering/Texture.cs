namespace Matgo.Engine;

/// <summary>
/// A picture the backend can draw. The engine keeps the CPU pixels; a backend uploads them on the
/// main thread the first time the texture is drawn and again whenever <see cref="Version"/> changes.
/// Decoding (PNG, JPEG) is managed code and may run on a worker; uploading never does.
/// </summary>
public sealed class Texture
{
    private static int _nextId;

    public int Id { get; } = Interlocked.Increment(ref _nextId);
    public string Name { get; }
    public int Width => Pixels.Width;
    public int Height => Pixels.Height;
    public ImageData Pixels { get; private set; }
    /// <summary>Bumped by <see cref="Update"/> so backends know to upload again.</summary>
    public int Version { get; private set; }
    /// <summary>Bilinear filtering when true, nearest when false.</summary>
    public bool Smooth { get; set; } = true;
    /// <summary>Set by <see cref="Release"/>; backends free their copy and skip it.</summary>
    public bool IsReleased { get; private set; }
    /// <summary>The render target this texture shows, when it is one.</summary>
    public RenderTarget? RenderTarget { get; internal set; }

    public Texture(string name, ImageData pixels)
    {
        Name = name;
        Pixels = pixels;
    }

    public void Update(ImageData pixels)
    {
        Pixels = pixels;
        Version++;
    }

    public void Release() => IsReleased = true;
}
