using System.Runtime.ExceptionServices;

namespace Matgo.Core;

/// <summary>
/// The queue behind <see cref="QTL.Dispatcher"/>: work handed to one owner thread and run when that
/// thread drains the queue. The drain swaps the queue out under the lock and runs the actions
/// outside it, so a producer never waits on a running action; an action that throws is logged and
/// the rest still run.
/// </summary>
public sealed class DispatchQueue
{
    private readonly object _lockObject = new();
    private Queue<Action> _actions = new();
    private Queue<Action> _draining = new();
    private int _mainThreadId = -1;
    private int _drainDepth;

    /// <summary>Makes the calling thread the owner thread.</summary>
    public void BindToCurrentThread() => Volatile.Write(ref _mainThreadId, Environment.CurrentManagedThreadId);

    public bool IsMainThread => Volatile.Read(ref _mainThreadId) == Environment.CurrentManagedThreadId;

    public int PendingCount
    {
        get { lock (_lockObject) return _actions.Count; }
    }

    /// <summary>On the owner thread runs the action at once (a failure reaches the caller); elsewhere queues it.</summary>
    public void InvokeAsync(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsMainThread)
        {
            action();
            return;
        }
        Enqueue(action);
    }

    /// <summary>Always queues, also on the owner thread.</summary>
    public void InvokeAsyncForce(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Enqueue(action);
    }

    /// <summary>
    /// Runs the action on the owner thread and returns once it has run. A failure of the action is
    /// rethrown to the waiting caller, so a worker never waits for ever on a failed action.
    /// </summary>
    public void Invoke(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsMainThread)
        {
            action();
            return;
        }

        using var done = new ManualResetEventSlim(false);
        ExceptionDispatchInfo? failure = null;
        Enqueue(() =>
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        failure?.Throw();
    }

    /// <summary>
    /// Runs every queued action, including those queued while the drain runs, in queue order.
    /// Returns the number run.
    /// </summary>
    public int Drain()
    {
        // A drain started from inside a running action would swap the batch being run.
        if (_drainDepth > 0)
            return 0;
        int run = 0;
        _drainDepth++;
        try
        {
            while (true)
            {
                Queue<Action> batch;
                lock (_lockObject)
                {
                    if (_actions.Count == 0)
                        break;
                    batch = _actions;
                    _actions = _draining;
                    _draining = batch;
                }

                while (batch.Count > 0)
                {
                    var action = batch.Dequeue();
                    run++;
                    try
                    {
                        action();
                    }
                    catch (Exception e)
                    {
                        AppLog.Exception(e, "Dispatcher action failed");
                    }
                }
            }
        }
        finally
        {
            _drainDepth--;
        }
        return run;
    }

    private void Enqueue(Action action)
    {
        lock (_lockObject)
            _actions.Enqueue(action);
    }
}
