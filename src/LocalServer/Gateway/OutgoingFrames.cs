using System.Collections.Concurrent;

namespace Matgo.LocalServer.Gateway;

/// <summary>
/// One connection's frames on their way out, in the order they were queued. The thread that queues a
/// frame while nothing is being written writes it itself (a loopback send mostly completes at once), so
/// an answer goes out without waiting for a writer's turn on the pool; a send that must wait lets the
/// thread go, and the queue goes on from that send's completion. Frames queued meanwhile go out in one
/// write on a stream connection (a WebSocket frame is one message). Web answers keep a line of their
/// own behind the rest: a room's moves and the gateway's own frames, whose order counts, never wait
/// behind a long lobby answer queued before them; the web answers keep their order among themselves.
/// </summary>
internal sealed class OutgoingFrames(IFrameConnection connection, int capacity)
{
    private const int MaxBatchBytes = 64 * 1024;

    private readonly ConcurrentQueue<byte[]> queue = new();
    private readonly ConcurrentQueue<byte[]> webQueue = new();
    private readonly TaskCompletionSource done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly MemoryStream batch = new();
    private CancellationToken ct;
    private int count, writing, completed, started;

    /// <summary>Ends once the queue is completed and all of it went out; faults with the send's error, or is cancelled with the token.</summary>
    public Task Done => done.Task;

    /// <summary>Starts writing with the connection's token (frames queued before wait for it).</summary>
    public void Start(CancellationToken token)
    {
        ct = token;
        token.Register(() => done.TrySetCanceled(token));
        Volatile.Write(ref started, 1);
        Kick();
    }

    /// <summary>False when the queue is full or completed (nothing queued); a web answer goes behind the other frames.</summary>
    public bool TryWrite(byte[] frame, bool webAnswer = false)
    {
        if (Volatile.Read(ref completed) != 0) return false;
        if (Interlocked.Increment(ref count) > capacity)
        {
            Interlocked.Decrement(ref count);
            return false;
        }
        (webAnswer ? webQueue : queue).Enqueue(frame);
        Kick();
        return true;
    }

    /// <summary>No more frames: <see cref="Done"/> ends once what is queued went out.</summary>
    public void TryComplete()
    {
        Interlocked.Exchange(ref completed, 1);
        Kick();
    }

    private void Kick()
    {
        if (Volatile.Read(ref started) == 0 || Interlocked.CompareExchange(ref writing, 1, 0) != 0) return;
        _ = Drain();
    }

    private async Task Drain()
    {
        try
        {
            while (true)
            {
                while (Take(out var bytes, out var length))
                {
                    var send = connection.SendAsync(bytes, 0, length, ct);
                    if (!send.IsCompleted) await send.ConfigureAwait(false);
                    else send.GetAwaiter().GetResult();
                }
                // Cancelled with frames still queued: nothing more goes out, and the turn stays taken, or
                // this loop would take it again at once and spin on the thread that queued the last frame.
                if (ct.IsCancellationRequested)
                {
                    done.TrySetCanceled(ct);
                    return;
                }
                // A full fence: the look at the queue below must not move before this store, or a frame queued
                // in between (whose Kick saw the writer busy) would be left unsent.
                Interlocked.Exchange(ref writing, 0);
                // A frame queued (or the end) after the last look, whose Kick saw the writer busy, is taken here.
                if (Empty)
                {
                    if (Volatile.Read(ref completed) != 0 && Empty) done.TrySetResult();
                    if (Empty) return;
                }
                if (Interlocked.CompareExchange(ref writing, 1, 0) != 0) return;
            }
        }
        catch (OperationCanceledException)
        {
            done.TrySetCanceled();
        }
        catch (Exception e)
        {
            done.TrySetException(e);
        }
    }

    private bool Empty => queue.IsEmpty && webQueue.IsEmpty;

    private bool TryTakeOne(out byte[] frame) => queue.TryDequeue(out frame!) || webQueue.TryDequeue(out frame!);

    // The next frame, or on a stream connection the frames queued together up to the batch's size.
    private bool Take(out byte[] bytes, out int length)
    {
        bytes = [];
        length = 0;
        if (ct.IsCancellationRequested || !TryTakeOne(out var frame)) return false;
        Interlocked.Decrement(ref count);
        if (!connection.WithLength || Empty)
        {
            (bytes, length) = (frame, frame.Length);
            return true;
        }
        batch.SetLength(0);
        batch.Write(frame);
        while (batch.Length < MaxBatchBytes && TryTakeOne(out var next))
        {
            Interlocked.Decrement(ref count);
            batch.Write(next);
        }
        (bytes, length) = (batch.GetBuffer(), (int)batch.Length);
        return true;
    }
}
