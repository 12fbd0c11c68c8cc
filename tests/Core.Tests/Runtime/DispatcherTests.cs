/*
 * Checks the queue that carries work from other threads to the main thread, first on its own and
 * then behind the QTL.Dispatcher component. The test's own thread plays the main thread: it binds
 * the queue or creates the dispatcher, and queued work runs there when Drain or Frame is called.
 * Workers are real threads, and waits on them have a ten-second limit, so a deadlock shows up as a
 * failed test and not a hung run.
 */
using Matgo.Core;
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Core.Runtime;

public class DispatchQueueTests : CoreTestBase
{
    private readonly DispatchQueue _queue = new();
    /// <summary>
    /// A plain list without a lock is enough: the actions that fill it run on the test's thread,
    /// and a worker reads it only after Invoke has returned.
    /// </summary>
    private readonly List<string> _ran = new();

    /// <summary>
    /// Binding comes before any test body, because the queue decides by the bound thread whether a
    /// call runs at once or waits.
    /// </summary>
    public DispatchQueueTests() => _queue.BindToCurrentThread();

    /// <summary>
    /// Runs the action on a new thread and waits for it. An exception that escapes a raw thread
    /// would end the whole process, so it is caught there and raised again on the calling thread,
    /// where xUnit can report it.
    /// </summary>
    private static void OnWorker(Action action)
    {
        Exception? failure = null;
        var t = new Thread(() => { try { action(); } catch (Exception e) { failure = e; } });
        t.Start();
        Assert.True(t.Join(10000), "worker did not finish");
        if (failure != null)
            throw new Xunit.Sdk.XunitException("worker failed: " + failure);
    }

    public static TheoryData<string, bool, int> MainThreadCalls => new()
    {
        // call, ran before returning, left queued
        { "InvokeAsync", true, 0 },
        { "InvokeAsyncForce", false, 1 },
        { "Invoke", true, 0 },
    };

    [Theory, MemberData(nameof(MainThreadCalls))]
    public void On_the_main_thread(string call, bool ranAtOnce, int queued)
    {
        Action action = () => _ran.Add("x");
        switch (call)
        {
            case "InvokeAsync": _queue.InvokeAsync(action); break;
            case "InvokeAsyncForce": _queue.InvokeAsyncForce(action); break;
            default: _queue.Invoke(action); break;
        }
        // InvokeAsync and Invoke run the action inline on the main thread; only InvokeAsyncForce
        // puts it off until the drain.
        Assert.Equal(ranAtOnce, _ran.Count == 1);
        Assert.Equal(queued, _queue.PendingCount);
        // After the drain the count must still be one, so an action that ran inline was not queued
        // as well.
        _queue.Drain();
        Assert.Single(_ran);
    }

    [Fact]
    public void Work_from_a_worker_runs_in_queue_order_and_requeued_work_runs_in_the_same_drain()
    {
        OnWorker(() =>
        {
            Assert.False(_queue.IsMainThread);
            _queue.InvokeAsync(() => _ran.Add("1"));
            // "2b" is added while the drain is already running. It goes to the back, behind "3",
            // yet the same drain reaches it, hence a count of 4 and the order 1, 2, 3, 2b.
            _queue.InvokeAsync(() => { _ran.Add("2"); _queue.InvokeAsyncForce(() => _ran.Add("2b")); });
            _queue.InvokeAsync(() => _ran.Add("3"));
        });
        Assert.Empty(_ran);
        Assert.Equal(4, _queue.Drain());
        Assert.Equal(new[] { "1", "2", "3", "2b" }, _ran);
        Assert.Equal(0, _queue.Drain());
    }

    [Fact]
    public void A_failing_action_is_logged_and_the_rest_of_the_drain_runs()
    {
        _queue.InvokeAsyncForce(() => _ran.Add("1"));
        _queue.InvokeAsyncForce(() => throw new InvalidOperationException("boom"));
        _queue.InvokeAsyncForce(() => _ran.Add("3"));
        _queue.Drain();
        Assert.Equal(new[] { "1", "3" }, _ran);
        // The exception goes to the log and not out of Drain, so one bad action cannot lose those
        // queued behind it.
        Assert.Contains(Logged, l => l.type == LogType.Exception && l.message.Contains("boom"));
    }

    [Fact]
    public void A_producer_is_not_blocked_while_an_action_runs()
    {
        // The action itself waits for a worker that queues more work: with the lock held during
        // the drain this would deadlock.
        _queue.InvokeAsyncForce(() => OnWorker(() => _queue.InvokeAsync(() => _ran.Add("from worker"))));
        _queue.Drain();
        Assert.Equal(new[] { "from worker" }, _ran);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Invoke_from_a_worker_returns_after_the_action_ran_and_rethrows_its_failure(bool fails)
    {
        Exception? seen = null;
        bool ranBeforeReturn = false;
        var worker = new Thread(() =>
        {
            try
            {
                _queue.Invoke(() =>
                {
                    _ran.Add("ran");
                    if (fails)
                        throw new InvalidOperationException("failed on main");
                });
                // Reached only when Invoke returns normally. A count of 1 at this point proves
                // that the action had finished before the worker went on.
                ranBeforeReturn = _ran.Count == 1;
            }
            catch (Exception e) { seen = e; }
        });
        worker.Start();
        // The drain must not start before the worker has queued its action; an early drain would
        // find nothing, and the worker would then wait for one that never comes.
        Assert.True(SpinWait.SpinUntil(() => _queue.PendingCount == 1, 10000));
        // Nothing has been drained yet, so the worker must still be blocked inside Invoke.
        Assert.True(worker.IsAlive);
        _queue.Drain();
        Assert.True(worker.Join(10000), "the worker hangs");
        // IsType wants the exact type, so the worker must get the action's own exception and not a
        // wrapper around it.
        if (fails)
            Assert.Equal("failed on main", Assert.IsType<InvalidOperationException>(seen).Message);
        else
        {
            Assert.Null(seen);
            Assert.True(ranBeforeReturn);
        }
    }
}

public class DispatcherComponentTests : EngineTestBase
{
    [Fact]
    public void The_dispatcher_records_the_creating_thread_and_drains_once_per_frame()
    {
        // Created here so that this thread is the one recorded as main.
        QTL.Dispatcher.SafeCreate();
        Assert.True(QTL.Dispatcher.isMainThread);
        var ran = new List<int>();
        var t = new Thread(() => { QTL.Dispatcher.InvokeAsync(() => ran.Add(1)); Assert.False(QTL.Dispatcher.isMainThread); });
        t.Start();
        Assert.True(t.Join(10000));
        // The worker has ended, but its action waits for the next frame.
        Assert.Empty(ran);
        Frame();
        Assert.Equal(new[] { 1 }, ran);
        Assert.Equal(typeof(QTL.Dispatcher).FullName, QTL.Dispatcher.Instance!.SceneObject.Name);
    }

    [Fact]
    public void Work_from_a_worker_before_the_main_thread_made_the_dispatcher_makes_nothing_on_that_worker()
    {
        // Frames run on this thread, as the program's do while a login's answer comes on a worker.
        Frame();
        // Filled only if a worker's action is run, so it must stay empty until the dispatcher
        // exists.
        var ran = new List<int>();
        Exception? waited = null;
        var t = new Thread(() =>
        {
            // These two calls cannot report back, so each is dropped with a warning. Invoke has a
            // waiting caller and throws instead, which is why two warnings are expected below and
            // not three.
            QTL.Dispatcher.InvokeAsyncForce(() => ran.Add(1));
            QTL.Dispatcher.InvokeAsync(() => ran.Add(2));
            try { QTL.Dispatcher.Invoke(() => ran.Add(3)); }
            catch (InvalidOperationException e) { waited = e; }
        });
        t.Start();
        Assert.True(t.Join(10000));
        // A worker waiting for the main thread is told at once instead of waiting for ever.
        Assert.NotNull(waited);
        // No object of the worker's joined the host, and nobody took the worker for the main thread.
        Assert.False(QTL.Dispatcher.IsActive);
        Assert.Null(EngineObject.FindObjectOfType<QTL.Dispatcher>());
        Assert.Equal(2, Logged.Count(l => l.type == LogType.Warning && l.message.Contains("dropped", StringComparison.Ordinal)));
        Frame();
        // Dropped work is gone for good; a later frame must not bring it back.
        Assert.Empty(ran);

        // The main thread makes it on first use and then takes the workers' work.
        Assert.True(QTL.Dispatcher.isMainThread);
        var w = new Thread(() => QTL.Dispatcher.InvokeAsync(() => ran.Add(4)));
        w.Start();
        Assert.True(w.Join(10000));
        Frame();
        Assert.Equal(new[] { 4 }, ran);
    }
}
