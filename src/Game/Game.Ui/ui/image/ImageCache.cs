using System.Collections;
using Matgo.Engine;
using Matgo.Core;

namespace Matgo.Game.Ui.Image;

/// <summary>The process-wide memory cache of encoded picture bytes by address, 10 MiB, least recently used out first.</summary>
public sealed class MemoryContext : Behaviour
{
    private static int maxMemorySize = 10 * 1024 * 1024;
    private static readonly ProcessSlot<MemoryContext> s_slot = new();
    private static EngineHost? s_host;

    static MemoryContext() => ProcessState.Register(() => (maxMemorySize, s_host) = (10 * 1024 * 1024, null));

    public LruCache<string, byte[]>? mCache;

    public static int MaxSize
    {
        get => maxMemorySize;
        set
        {
            maxMemorySize = value;
            if (s_slot.Value?.mCache is { } cache) cache.maxSize = value;
        }
    }

    public static MemoryContext SharedInstance
    {
        get
        {
            if (s_slot.Value is { } held && ReferenceEquals(s_host, EngineHost.CurrentOrNull)) return held;
            s_host = EngineHost.Current;
            var obj = new SceneObject("ImageCache.MemoryContext");
            EngineObject.DontDestroyOnLoad(obj);
            var context = obj.AddComponent<MemoryContext>();
            s_slot.Hold(context);
            return context;
        }
    }

    protected override void Awake()
    {
        CachedWWW.Open();
        mCache = new LruCache<string, byte[]>(maxMemorySize, (_, v) => v.Length);
    }

    public byte[]? Get(string url) => mCache?.Get(url);
    public byte[]? Put(string url, byte[] bytes) => mCache?.Put(url, bytes);
    public void Clear() => mCache?.Clear();

    protected override void OnDestroy()
    {
        Clear();
        CachedWWW.Flush();
        CachedWWW.Close();
        s_slot.Release(this);
    }
}

/// <summary>One request for a remote picture: from the memory cache at once, else through the disk cache.</summary>
public class ImageCache : IDisposable
{
    private byte[]? mData;
    private Texture? mTexture;
    private CachedWWW? mQuery;

    public string? url { get; private set; }
    public string? error { get; private set; }
    public bool isDone { get; private set; }
    public byte[]? bytes => mData;
    public int bytesDownloaded => mData?.Length ?? 0;

    public static int MaxSize
    {
        get => MemoryContext.MaxSize;
        set => MemoryContext.MaxSize = value;
    }

    public ImageCache() { }

    public ImageCache(string url, bool ignoreCache) : this(url, null, ignoreCache) { }

    public ImageCache(string url, IDictionary<string, string>? headers, bool ignoreCache)
    {
        this.url = url;
        if (!ignoreCache && MemoryContext.SharedInstance.Get(url) is { } hit)
        {
            mData = hit;
            isDone = true;
            return;
        }
        mQuery = new CachedWWW(url, headers, ignoreCache, OnQueryComplete);
    }

    private void OnQueryComplete(byte[]? data)
    {
        var query = mQuery;
        if (data is not null)
        {
            mData = data;
            if (url is not null) MemoryContext.SharedInstance.Put(url, data);
        }
        else error = query?.error ?? "0 no data";
        isDone = true;
        query?.Dispose();
        mQuery = null;
    }

    /// <summary>
    /// The bytes decoded on a worker when <see cref="texture"/> would decode them in the frame that
    /// reads it (a hit in memory); null when it would not.
    /// </summary>
    public Task? DecodeAhead() => mData is { } data && mTexture is null && !DecodedPictures.Has(data) ? DecodedPictures.DecodeOnWorker(data) : null;

    /// <summary>The picture decoded from the bytes, made once; none when they do not decode (the next read tries again).</summary>
    public Texture? texture
    {
        get
        {
            if (mData is null) return null;
            return mTexture ??= DecodedPictures.TextureOf(url ?? "image", mData);
        }
    }

    public void LoadImageIntoTexture(Texture target)
    {
        if (mData is not null && ImageCodec.TryDecode(mData) is { } pixels) target.Update(pixels);
    }

    public void Dispose()
    {
        mData = null;
        mTexture = null;
        GC.SuppressFinalize(this);
    }
}

public sealed class ImageCache2 : ImageCache
{
    public ImageCache2(string url, bool ignoreCache) : base(url, ignoreCache) { }
}

/// <summary>
/// Shows an address's picture in a raw image. Every <see cref="Load(string, Action{bool})"/> gets
/// exactly one answer: true once the picture is shown, false when loading failed or was given up.
/// </summary>
public class ImageDownload : Behaviour
{
    public RawImage? rawImage;
    private readonly List<Action<bool>> _pending = new();
    private Routine? _routine;

    public string ImageUrl { get; set; } = "";
    public bool IsTextureDownload { get; set; }
    public bool IsLoading => _routine is { IsDone: false };

    protected override void Awake() => rawImage = SceneObject.GetComponent<RawImage>();

    public void Load(string url, Action<bool>? callback)
    {
        url ??= "";
        if (url == ImageUrl && IsLoading)
        {
            if (callback is not null) _pending.Add(callback);
            return;
        }
        if (url == ImageUrl && url != "")
        {
            if (callback is not null) _pending.Add(callback);
            LoadComplete(true);
            return;
        }
        StopDownload();
        GiveUp();
        if (callback is not null) _pending.Add(callback);
        ImageUrl = url;
        _routine = StartRoutine(Download(url));
    }

    public void Load(Texture texture, Action<bool>? callback)
    {
        StopDownload();
        GiveUp();
        if (callback is not null) _pending.Add(callback);
        ImageUrl = "";
        DropOwnTexture();
        IsTextureDownload = false;
        if (rawImage is not null)
        {
            rawImage.Texture = texture;
            rawImage.Enabled = true;
        }
        LoadComplete(true);
    }

    public void Clear()
    {
        if (rawImage is null) return;
        if (rawImage.Texture is not null)
        {
            DropOwnTexture();
            rawImage.Texture = null;
        }
        rawImage.Enabled = false;
        GiveUp();
        ImageUrl = "";
        StopDownload();
        IsTextureDownload = false;
    }

    private void DropOwnTexture()
    {
        if (IsTextureDownload && rawImage?.Texture is { } own) own.Release();
    }

    private void StopDownload()
    {
        if (_routine is not null) StopRoutine(_routine);
        _routine = null;
    }

    // Callbacks of a load that is replaced, cleared or dropped with the object still get their answer.
    private void GiveUp()
    {
        var callbacks = _pending.ToArray();
        _pending.Clear();
        foreach (var c in callbacks) c(false);
    }

    private IEnumerator Download(string url)
    {
        // A raw image without a picture draws a white block: hidden until one arrives, and for good when none does.
        if (rawImage is not null && (IsTextureDownload || rawImage.Texture is null)) rawImage.Enabled = false;
        var request = new ImageCache(url, false);
        while (!request.isDone) yield return null;
        bool ok = false;
        if (request.error is null && request.texture is { } texture)
        {
            DropOwnTexture();
            texture.Smooth = true;
            if (rawImage is not null) rawImage.Texture = texture;
            IsTextureDownload = true;
            ok = true;
        }
        else ImageUrl = "";
        request.Dispose();
        _routine = null;
        LoadComplete(ok);
    }

    private void LoadComplete(bool ok)
    {
        _routine = null;
        if (ok && IsTextureDownload && rawImage is not null) rawImage.Enabled = true;
        var callbacks = _pending.ToArray();
        _pending.Clear();
        foreach (var c in callbacks) c(ok);
    }

    protected override void OnDestroy()
    {
        StopDownload();
        GiveUp();
    }

    /// <summary>Warms the memory cache with an address; answers once.</summary>
    public static IEnumerator ReqImageCache(string? url, Action<bool>? callback)
    {
        if (string.IsNullOrEmpty(url) || !url.Contains("http", StringComparison.Ordinal))
        {
            callback?.Invoke(false);
            yield break;
        }
        var request = new ImageCache(url, false);
        while (!request.isDone) yield return null;
        if (request.error is not null || request.bytes is null)
        {
            callback?.Invoke(false);
            request.Dispose();
            yield break;
        }
        callback?.Invoke(true);
        yield return null;
        request.Dispose();
    }
}
