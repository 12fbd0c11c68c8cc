using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Ui.Image;

/// <summary>
/// One disk-cache query. On the desktop the disk cache is a folder under the user's cache directory:
/// a picture is stored under a hash of its address (never a path taken from the address) and fetched
/// over plain HTTP or HTTPS when missing. Every started query completes exactly once, with the bytes
/// or with an error of the form "status message".
/// </summary>
public sealed class CachedWWW : IDisposable
{
    public delegate void OnComplete(byte[]? bytes);

    /// <summary>What a finished download left behind (the context of a query).</summary>
    public sealed class Context
    {
        public byte[]? Data;
        public int StatusCode;
        public string Message = "";
        public bool Cached;
        public bool hasData => Data is not null;
    }

    private Context? mContext;
    private OnComplete? onCompleteCallback;
    private byte[]? mData;
    private Texture? mTexture;
    private string? mText;

    public string? url { get; private set; }
    public string? error { get; private set; }
    public bool isDone { get; private set; }
    public byte[]? bytes => mData;
    public int bytesDownloaded => mData?.Length ?? 0;
    public bool cached => mContext?.Cached ?? false;
    public string text => mText ??= mData is null ? "" : Convert.ToBase64String(mData);
    public Texture? texture => mTexture ??= DecodedPictures.TextureOf(url ?? "image", mData);

    public CachedWWW(string url) : this(url, null, false, null) { }
    public CachedWWW(string url, IDictionary<string, string>? headers) : this(url, headers, false, null) { }
    public CachedWWW(string url, bool ignoreCache) : this(url, null, ignoreCache, null) { }
    public CachedWWW(string url, IDictionary<string, string>? headers, bool ignoreCache) : this(url, headers, ignoreCache, null) { }

    public CachedWWW(string url, IDictionary<string, string>? headers, bool ignoreCache, OnComplete? callback)
    {
        onCompleteCallback = callback;
        DoQuery(url, headers, ignoreCache);
        this.url = url;
    }

    // Every query goes through the one shared receiver, which hands its completion back here.
    private void DoQuery(string url, IDictionary<string, string>? headers, bool ignoreCache) =>
        CallbackContext.SharedInstance.StartQuery(this, url, headers, ignoreCache);

    public void LoadImageIntoTexture(Texture target)
    {
        if (mData is null) return;
        if (ImageCodec.TryDecode(mData) is { } pixels) target.Update(pixels);
    }

    /// <summary>The completion step: takes the context's answer and calls back once.</summary>
    internal void SetDone(Context context)
    {
        if (isDone) return;
        mContext = context;
        if (context.hasData) mData = context.Data;
        else error = context.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + context.Message;
        isDone = true;
        var callback = onCompleteCallback;
        onCompleteCallback = null;
        callback?.Invoke(error is null ? mData : null);
    }

    public void Dispose()
    {
        mContext = null;
        isDone = true;
        onCompleteCallback = null;
        mData = null;
        url = null;
        error = null;
        mTexture = null;
        mText = null;
    }

    public static string GenerateKey() => "CachedWWW." + CallbackContext.GenerateUUID();

    // Housekeeping of the desktop cache: files are written whole as they arrive, so there is nothing to open, flush or close.
    public static bool Open()
    {
        try
        {
            Directory.CreateDirectory(CacheFolder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AppLog.Warning("The image cache folder cannot be made: " + e.Message);
            return false;
        }
    }

    public static void Close() { }
    public static void Flush() { }

    public static void Clear()
    {
        try
        {
            if (Directory.Exists(CacheFolder)) Directory.Delete(CacheFolder, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AppLog.Warning("The image cache could not be deleted: " + e.Message);
        }
    }

    /// <summary>The cache folder; by default "images" under the host's cache directory.</summary>
    /// <summary>Largest cached answer read back: far above any picture's, far below what would strain the memory.</summary>
    public const long MaxCachedBytes = 32 * 1024 * 1024;

    public static string CacheFolder
    {
        get => s_folder ?? Path.Combine(EngineHost.Current.Services.CacheDirectory, "images");
        set => s_folder = value;
    }

    private static string? s_folder;

    static CachedWWW() => ProcessState.Register(() => s_folder = null);

    /// <summary>The file name of an address: the hex SHA-256 of its text.</summary>
    public static string FileNameOf(string address) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(address))).ToLowerInvariant();

    public static bool IsWebAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}

/// <summary>
/// The receiver of finished queries: downloads run on worker tasks and are handed back here, on the
/// main thread, once per frame. When the receiver goes with its scene, each query still running
/// completes with a cancellation error, so no waiting side is left hanging.
/// </summary>
public sealed class CallbackContext : Behaviour
{
    public const string CALLBACK_METHOD = "OnComplete";
    public const string EngineVersionHeader = "X-Engine-Version";

    private static readonly ProcessSlot<CallbackContext> s_slot = new();
    private static EngineHost? s_host;
    [ProcessLong("a shared HTTP client keeps nothing of the run")]
    private static readonly HttpClient s_http = new() { Timeout = TimeSpan.FromSeconds(30) };
    private static readonly ConcurrentDictionary<string, Task<CachedWWW.Context>> s_inFlight = new();

    static CallbackContext() => ProcessState.Register(() =>
    {
        s_host = null;
        s_inFlight.Clear();
        Fetcher = FetchAsync;
    });

    public SceneObject? mContainer;
    public readonly Dictionary<string, Pair<Task<CachedWWW.Context>, CachedWWW>> mCallers = new();
    private readonly ConcurrentQueue<string> _finished = new();
    private readonly ConcurrentDictionary<string, Task> _handoffs = new();

    public static CallbackContext SharedInstance
    {
        get
        {
            if (s_slot.Value is { } held && ReferenceEquals(s_host, EngineHost.CurrentOrNull)) return held;
            s_host = EngineHost.Current;
            var obj = new SceneObject("CachedWWW.CallbackContext." + GenerateUUID());
            var context = obj.AddComponent<CallbackContext>();
            context.mContainer = obj;
            s_slot.Hold(context);
            return context;
        }
    }

    public static string GenerateUUID() => Guid.NewGuid().ToString("D");

    /// <summary>Fetches the bytes of a query, or an error context; shared by queries of the same address running at once.</summary>
    public static Func<string, IDictionary<string, string>, bool, Task<CachedWWW.Context>> Fetcher { get; set; } = FetchAsync;

    public void StartQuery(CachedWWW caller, string url, IDictionary<string, string>? headers, bool ignoreCache)
    {
        var key = CachedWWW.GenerateKey();
        var table = new Dictionary<string, string>(headers ?? new Dictionary<string, string>()) { [EngineVersionHeader] = Application.Version };
        Task<CachedWWW.Context> task;
        if (!CachedWWW.IsWebAddress(url))
            task = Task.FromResult(new CachedWWW.Context { StatusCode = 0, Message = "unsupported address" });
        else if (ignoreCache)
            task = Fetch(url, table, true);
        else
            task = s_inFlight.GetOrAdd(url, u =>
            {
                var t = Fetch(u, table, false);
                t.ContinueWith(_ => s_inFlight.TryRemove(new KeyValuePair<string, Task<CachedWWW.Context>>(u, t)), TaskScheduler.Default);
                return t;
            });
        mCallers[key] = new Pair<Task<CachedWWW.Context>, CachedWWW>(task, caller);
        _handoffs[key] = task.ContinueWith(t =>
        {
            // The worker decodes a picture before the frame thread hears of it.
            if (t.IsCompletedSuccessfully) DecodedPictures.Decode(t.Result.Data);
            _finished.Enqueue(key);
        }, TaskScheduler.Default);
    }

    // The fetch starts on a worker: its first steps read the disk cache and open the connection, which
    // waited on the disk and the network in the frame that asked (a screen's pictures, all at once).
    private static Task<CachedWWW.Context> Fetch(string url, IDictionary<string, string> headers, bool ignoreCache)
    {
        var fetcher = Fetcher;
        return Task.Run(() => fetcher(url, headers, ignoreCache));
    }

    /// <summary>Completes once every running query's answer is waiting for the next frame.</summary>
    public Task WhenAnswered() => Task.WhenAll(_handoffs.Values);

    protected override void Update()
    {
        while (_finished.TryDequeue(out var key)) OnComplete(key);
    }

    /// <summary>The completion of one query by its key; unknown or repeated keys change nothing.</summary>
    public void OnComplete(string key)
    {
        _handoffs.TryRemove(key, out _);
        if (!mCallers.Remove(key, out var entry)) return;
        var task = entry.First;
        var context = task.IsCompletedSuccessfully
            ? task.Result
            : new CachedWWW.Context { StatusCode = 0, Message = task.Exception?.GetBaseException().Message ?? "canceled" };
        entry.Second.SetDone(context);
    }

    /// <summary>True when no query is waiting for its completion.</summary>
    public bool IsIdle => mCallers.Count == 0;

    protected override void OnDestroy()
    {
        foreach (var entry in mCallers.Values.ToArray())
            entry.Second.SetDone(new CachedWWW.Context { StatusCode = 0, Message = "canceled" });
        mCallers.Clear();
        s_slot.Release(this);
    }

    private static async Task<CachedWWW.Context> FetchAsync(string url, IDictionary<string, string> headers, bool ignoreCache)
    {
        string file;
        try
        {
            file = Path.Combine(CachedWWW.CacheFolder, CachedWWW.FileNameOf(url));
        }
        catch (InvalidOperationException)
        {
            file = "";
        }
        try
        {
            // A cached copy that is no regular file or too big is fetched again instead.
            if (!ignoreCache && file != "" && Matgo.Engine.OwnerOnlyFiles.TryRead(file, CachedWWW.MaxCachedBytes, out var cached) == Matgo.Engine.OwnerOnlyFiles.ReadResult.Read)
                return new CachedWWW.Context { Data = cached, Cached = true };
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            foreach (var (k, v) in headers) request.Headers.TryAddWithoutValidation(k, v);
            using var response = await s_http.SendAsync(request).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return new CachedWWW.Context { StatusCode = (int)response.StatusCode, Message = response.ReasonPhrase ?? "" };
            var data = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            if (file != "") TryStore(file, data);
            return new CachedWWW.Context { Data = data };
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return new CachedWWW.Context { StatusCode = 0, Message = e.Message };
        }
    }

    private static void TryStore(string file, byte[] data)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var temp = file + "." + Guid.NewGuid().ToString("N") + ".tmp";
            File.WriteAllBytes(temp, data);
            File.Move(temp, file, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AppLog.Warning("A picture could not be kept in the cache: " + e.Message);
        }
    }
}
