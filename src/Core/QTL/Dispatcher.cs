namespace Matgo.Core;

public static partial class QTL
{
    /// <summary>
    /// Hands parameterless callbacks from any thread to the main thread, where they run at the
    /// next per-frame drain (or at once, when the caller already is the main thread). The intro
    /// creates it on the main thread before any other thread can queue work.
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

        private static DispatchQueue Queue
        {
            get
            {
                var q = s_queue;
                if (q != null)
                    return q;
                // First access: must be on the main thread, which the start-up order guarantees.
                var instance = Instance ?? throw new InvalidOperationException("The dispatcher has been destroyed.");
                return instance._queue;
            }
        }

        public static bool isMainThread => Queue.IsMainThread;

        public static void InvokeAsync(Action action) => Queue.InvokeAsync(action);

        public static void InvokeAsyncForce(Action action) => Queue.InvokeAsyncForce(action);

        /// <summary>Runs the action on the main thread and returns after it ran; its failure is rethrown here.</summary>
        public static void Invoke(Action action) => Queue.Invoke(action);

        /// <summary>Actions waiting for the next drain.</summary>
        public static int PendingCount => s_queue?.PendingCount ?? 0;
    }
}
