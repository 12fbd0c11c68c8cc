namespace Matgo.Engine;

/// <summary>
/// An off-screen picture the backend can draw into, copy through shader passes and read back.
/// Its <see cref="Texture"/> can be shown like any other texture (a raw image, a sprite). The CPU
/// backend keeps the pixels in that texture; a GPU backend keeps its own copy and draws that instead.
/// </summary>
public sealed class RenderTarget
{
    private RenderTarget(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
        Texture = new Texture(name, new ImageData(width, height)) { RenderTarget = this };
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>The picture of the target, for drawing it.</summary>
    public Texture Texture { get; }
    public bool IsReleased { get; private set; }
    /// <summary>The backend's own object for this target (a GPU render texture); null on the CPU.</summary>
    public object? BackendHandle { get; set; }
    internal IRenderTargetBackend? Backend { get; private set; }

    /// <summary>A new target of the given size on the current host's backend, cleared to transparent.</summary>
    public static RenderTarget Create(int width, int height, string name = "RenderTarget")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a render target needs a positive size");
        var target = new RenderTarget(name, width, height);
        var backend = EngineHost.Current.Services.RenderTargets;
        target.Backend = backend;
        backend.Allocate(target);
        return target;
    }

    /// <summary>A target from the host's pool of temporaries (same size reused); give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTarget GetTemporary(int width, int height) =>
        EngineHost.Current.Extension<TemporaryTargets>().Take(width, height);

    public static void ReleaseTemporary(RenderTarget target) =>
        EngineHost.Current.Extension<TemporaryTargets>().Give(target);

    /// <summary>Says the contents are no longer needed; the next write may leave them undefined.</summary>
    public void DiscardContents() { }

    /// <summary>Frees the backend's copy; the target can no longer be used.</summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        Backend?.Free(this);
        Texture.Release();
    }

    internal IRenderTargetBackend Live()
    {
        if (IsReleased) throw new ObjectDisposedException(Name, "the render target was released");
        return Backend!;
    }

    /// <summary>Temporaries of one host: free targets by size, reused before new ones are made.</summary>
    internal sealed class TemporaryTargets
    {
        private readonly List<RenderTarget> _free = new();

        public RenderTarget Take(int width, int height)
        {
            for (int i = 0; i < _free.Count; i++)
            {
                var t = _free[i];
                if (t.Width != width || t.Height != height || t.IsReleased) continue;
                _free.RemoveAt(i);
                return t;
            }
            return Create(width, height, "Temporary");
        }

        public void Give(RenderTarget target)
        {
            if (!target.IsReleased && !_free.Contains(target)) _free.Add(target);
        }
    }
}
