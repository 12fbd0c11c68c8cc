using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Ui.Image;

/// <summary>
/// Pictures decoded on the worker that fetched their bytes, waiting for the first texture made of
/// those bytes: decoding a banner or a goods picture takes a long frame on the frame thread. Held by
/// the bytes' identity, each taken once; the oldest go first past a bound, so a prefetch that is
/// never shown holds little.
/// </summary>
public static class DecodedPictures
{
    /// <summary>Decoded bytes held at most (about a dozen screen-wide banners).</summary>
    public const long MaxHeldBytes = 32L * 1024 * 1024;

    private static readonly object s_lock = new();
    private static readonly Dictionary<byte[], ImageData> s_ready = new(ReferenceEqualityComparer.Instance);
    private static readonly Queue<byte[]> s_order = new();
    private static long s_held;
    private static readonly HashSet<Task> s_decoding = new();

    static DecodedPictures() => ProcessState.Register(Clear);

    /// <summary>Decodes the bytes now, on any thread, when they are a picture; anything else is left alone.</summary>
    public static void Decode(byte[]? bytes)
    {
        if (bytes is not { Length: > 0 } || ImageCodec.TryDecode(bytes) is not { } pixels) return;
        lock (s_lock)
        {
            if (s_ready.ContainsKey(bytes)) return;
            s_ready[bytes] = pixels;
            s_order.Enqueue(bytes);
            s_held += pixels.Rgba.Length;
            while (s_held > MaxHeldBytes && s_order.TryDequeue(out var oldest))
                if (s_ready.Remove(oldest, out var dropped)) s_held -= dropped.Rgba.Length;
        }
    }

    /// <summary>Runs a decode off the frame thread (a test holds it to see where it runs).</summary>
    public static Func<Action, Task> RunOnWorker = Task.Run;

    /// <summary>Whether pixels decoded from exactly these bytes wait.</summary>
    public static bool Has(byte[] bytes)
    {
        lock (s_lock) return s_ready.ContainsKey(bytes);
    }

    /// <summary>
    /// Decodes the bytes on a worker unless their pixels wait already: bytes found in the memory cache
    /// were taken by the texture of an earlier showing, and decoding them again is a long frame.
    /// </summary>
    public static Task DecodeOnWorker(byte[] bytes)
    {
        if (Has(bytes)) return Task.CompletedTask;
        var task = RunOnWorker(() => Decode(bytes));
        if (task.IsCompleted) return task;
        // The decode is counted until its pixels wait, and its waiters hear of it only after that.
        lock (s_lock)
        {
            Task? counted = null;
            counted = task.ContinueWith(_ => { lock (s_lock) s_decoding.Remove(counted!); }, TaskScheduler.Default);
            s_decoding.Add(counted);
            return counted;
        }
    }

    /// <summary>How many decodes run on workers now.</summary>
    public static int Decoding
    {
        get { lock (s_lock) return s_decoding.Count; }
    }

    /// <summary>Completes once every decode running on a worker now has ended.</summary>
    public static Task WhenDecoded()
    {
        lock (s_lock) return Task.WhenAll(s_decoding.ToArray());
    }

    /// <summary>The pixels decoded ahead from exactly these bytes, once; null when none wait.</summary>
    public static ImageData? Take(byte[] bytes)
    {
        lock (s_lock)
        {
            if (!s_ready.Remove(bytes, out var pixels)) return null;
            s_held -= pixels.Rgba.Length;
            return pixels;
        }
    }

    /// <summary>A texture of the bytes: the pixels decoded ahead when they wait, else decoded now; null when they are no picture.</summary>
    public static Texture? TextureOf(string name, byte[]? bytes)
    {
        if (bytes is null) return null;
        return Take(bytes) is { } pixels ? new Texture(name, pixels) : ImageCodec.TryDecodeTexture(name, bytes);
    }

    /// <summary>How many decoded pictures wait (tests read it).</summary>
    public static int Count
    {
        get { lock (s_lock) return s_ready.Count; }
    }

    private static void Clear()
    {
        lock (s_lock)
        {
            s_ready.Clear();
            s_order.Clear();
            s_held = 0;
            s_decoding.Clear();
        }
        RunOnWorker = Task.Run;
    }
}
