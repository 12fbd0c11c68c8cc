namespace Matgo.Engine;

/// <summary>
/// A picture the backend can draw. The engine keeps the CPU pixels; a backend uploads them on the
/// main thread the first time the texture is drawn and again whenever <see cref="Version"/> changes.
/// Decoding (PNG, JPEG) is managed code and may run on a worker; uploading never does.
/// </summary>
public sealed class Texture
{
    private static int _nextId;

    private ImageData? _pixels;
    private Func<ImageData>? _paint;
    private readonly int _width, _height;

    public int Id { get; } = Interlocked.Increment(ref _nextId);
    public string Name { get; }
    public int Width => Volatile.Read(ref _pixels)?.Width ?? _width;
    public int Height => Volatile.Read(ref _pixels)?.Height ?? _height;
    /// <summary>The CPU pixels; a texture made with a painter paints them here the first time they are asked for.</summary>
    public ImageData Pixels => Volatile.Read(ref _pixels) ?? PaintNow();
    /// <summary>Whether the pixels exist yet (a painted texture's are made at their first use).</summary>
    public bool IsPainted => Volatile.Read(ref _pixels) is not null;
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
        _pixels = pixels;
    }

    /// <summary>
    /// A picture of a known size painted when its pixels are first needed, mostly its first draw: a
    /// screen builds every picture it may show (a button's pressed face, a notice's other kinds) and
    /// pays only for the ones it draws.
    /// </summary>
    public Texture(string name, int width, int height, Func<ImageData> paint)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Name = name;
        _width = width;
        _height = height;
        _paint = paint;
    }

    private ImageData PaintNow()
    {
        lock (this)
        {
            if (_pixels is { } made) return made;
            var pixels = _paint!();
            if (pixels.Width != _width || pixels.Height != _height)
                throw new InvalidOperationException($"texture {Name} was painted {pixels.Width}x{pixels.Height}, not the {_width}x{_height} it was made as");
            _paint = null;
            Volatile.Write(ref _pixels, pixels);
            return pixels;
        }
    }

    public void Update(ImageData pixels)
    {
        lock (this)
        {
            _paint = null;
            Volatile.Write(ref _pixels, pixels);
        }
        Version++;
    }

    public void Release() => IsReleased = true;
}
