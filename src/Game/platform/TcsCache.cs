namespace Matgo.Game;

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
            // Continuations run where the completing code chooses (the main thread's pump), never inline under our lock.
            var tcs = new TaskCompletionSource<QRVBuisinessContentsResult>(TaskCreationOptions.RunContinuationsAsynchronously);
            (_hashSet ??= new()).Add(tcs);
            return tcs;
        }
    }

    public void RemoveAndSetResult(TaskCompletionSource<QRVBuisinessContentsResult> tcs, QRVBuisinessContentsResult result)
    {
        lock (_lock)
        {
            if (_hashSet == null || !_hashSet.Remove(tcs)) return;
            tcs.TrySetResult(result);
        }
    }

    public void CancelAll()
    {
        lock (_lock)
        {
            if (_hashSet == null) return;
            foreach (var tcs in _hashSet) tcs.TrySetCanceled();
            _hashSet.Clear();
        }
    }
}
