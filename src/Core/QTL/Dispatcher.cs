using Matgo.Engine;

namespace Matgo.Core;

public static partial class QTL
{
    /// <summary>
    /// Hands parameterless callbacks from any thread to the main thread, where they run at the
    /// next per-frame drain (or at once, when the caller already is the main thread). The boot
    /// makes it on the main thread before any other thread can queue work.
    /// </summary>
    public sealed class Dispatcher : SingletonMono<Dispatcher>
    {
        private static volatile DispatchQueue? s_queue;
        private readonly DispatchQueue _queue = new();

        static Dispatcher() => ProcessState.Register(() => s_queue = null);

        protected override void OnCreateInstance()
        {
            _queue.BindToCurrentThread();
            s_queue = _queue;
        }

        protected override void Update() => _queue.Drain();

        // A destroyed dispatcher (its host shut down) must not keep taking work nobody will drain.
        protected override void OnDestroy() => Interlocked.CompareExchange(ref s_queue, null, _queue);

        /// <summary>
        /// The running dispatcher's queue; made on first use only by the thread that runs the frames.
        /// Made by a worker, its object would enter the host's lists while a frame walks them, and the
        /// queue would take that worker for the main thread. Null when no dispatcher runs and the
        /// caller may not make it (a worker before the boot made it, or after the host shut down).
        /// </summary>
        private static DispatchQueue? Queue
        {
            get
            {
                var q = s_queue;
                if (q != null)
                    return q;
                if (EngineHost.CurrentOrNull is not { OnFrameThread: true })
                    return null;
                var instance = Instance ?? throw new InvalidOperationException("The dispatcher has been destroyed.");
                return instance._queue;
            }
        }

        public static bool isMainThread => Queue?.IsMainThread ?? false;

        public static void InvokeAsync(Action action)
        {
            if (Queue is { } q) q.InvokeAsync(action);
            else Dropped(action);
        }

        public static void InvokeAsyncForce(Action action)
        {
            if (Queue is { } q) q.InvokeAsyncForce(action);
            else Dropped(action);
        }

        /// <summary>Runs the action on the main thread and returns after it ran; its failure is rethrown here.</summary>
        public static void Invoke(Action action) =>
            (Queue ?? throw new InvalidOperationException("No dispatcher runs: nothing would run the action on the main thread.")).Invoke(action);

        // Work for a main thread that has no dispatcher (the program has not booted or has ended) has no one to run it.
        private static void Dropped(Action action)
        {
            ArgumentNullException.ThrowIfNull(action);
            AppLog.Warning("No dispatcher runs: work handed from another thread was dropped");
        }

        /// <summary>Actions waiting for the next drain.</summary>
        public static int PendingCount => s_queue?.PendingCount ?? 0;
    }
}
