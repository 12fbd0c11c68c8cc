namespace Matgo.Engine;

/// <summary>
/// Pictures a coming screen will draw, put on the GPU a few a frame while the screen before it
/// still draws, so the new screen's first frame uploads none of them. The backend that uploads
/// drains it each frame; a host without one has none and nothing waits.
/// </summary>
public sealed class TextureUploadQueue
{
    /// <summary>Pixels uploaded a frame at most (one picture always goes, however large).</summary>
    public const int BytesPerFrame = 1 << 20;

    private readonly Queue<Texture> _waiting = new();
    private readonly HashSet<int> _queued = new();

    /// <summary>Whether requested pictures are still to be uploaded.</summary>
    public bool Pending => _waiting.Count > 0;

    public int Count => _waiting.Count;

    /// <summary>Queues each picture not queued yet; a render target or a released picture has nothing to upload.</summary>
    public void Request(IEnumerable<Texture> textures)
    {
        foreach (var t in textures)
            if (t.RenderTarget is null && !t.IsReleased && _queued.Add(t.Id)) _waiting.Enqueue(t);
    }

    /// <summary>
    /// Hands this frame's share to <paramref name="upload"/>. A picture the warm-up worker has not
    /// painted yet goes to the back, so the frame thread does not paint it; when none left is
    /// painted, one is painted here, so the queue always ends.
    /// </summary>
    public void Step(Action<Texture> upload)
    {
        long bytes = 0;
        for (int looks = _waiting.Count; looks > 0 && bytes < BytesPerFrame; looks--)
        {
            var t = _waiting.Dequeue();
            if (t.IsReleased) { _queued.Remove(t.Id); continue; }
            if (!t.IsPainted) { _waiting.Enqueue(t); continue; }
            bytes += Upload(t, upload);
        }
        if (bytes == 0 && _waiting.Count > 0) Upload(_waiting.Dequeue(), upload);
    }

    private long Upload(Texture t, Action<Texture> upload)
    {
        _queued.Remove(t.Id);
        if (t.IsReleased) return 0;
        upload(t);
        return 4L * t.Width * t.Height;
    }
}
