namespace Matgo.Game.Platform;

/// <summary>The result of an awaitable web request: the address without the API domain and the body.</summary>
public readonly record struct QRVBuisinessContentsResult(string url, string jsonString);

/// <summary>
/// The outstanding awaitable requests of one facade. Locked because the facade may be destroyed on
/// another thread while the main thread creates or completes sources.
/// </summary>
public sealed class TcsCache
{
    private HashSet<TaskCompletionSource<QRVBuisinessContentsResult>>? _hashSet;
    private readonly object _lock = new();

    public int Count
    {
        get { lock (_lock) return _hashSet?.Count ?? 0; }
    }

    public TaskCompletionSource<QRVBuisinessContentsResult> Create()
    {
        lock (_lock)
        {
            // Completed by the main thread's pump, so an awaiting feature continues on the main thread.
            var tcs = new TaskCompletionSource<QRVBuisinessContentsResult>();
            (_hashSet ??= new()).Add(tcs);
            return tcs;
        }
    }

    public void RemoveAndSetResult(TaskCompletionSource<QRVBuisinessContentsResult> tcs, QRVBuisinessContentsResult result)
    {
        lock (_lock)
        {
            if (_hashSet == null || !_hashSet.Remove(tcs)) return;
        }
        // Outside the lock: the continuation runs inline and may start another request.
        tcs.TrySetResult(result);
    }

    /// <summary>Ends one wait with no answer (its request was never sent).</summary>
    public void RemoveAndCancel(TaskCompletionSource<QRVBuisinessContentsResult> tcs)
    {
        lock (_lock)
        {
            if (_hashSet == null || !_hashSet.Remove(tcs)) return;
        }
        tcs.TrySetCanceled();
    }

    public void CancelAll()
    {
        TaskCompletionSource<QRVBuisinessContentsResult>[] pending;
        lock (_lock)
        {
            if (_hashSet == null) return;
            pending = _hashSet.ToArray();
            _hashSet.Clear();
        }
        foreach (var tcs in pending) tcs.TrySetCanceled();
    }
}
