namespace Matgo.Core;

public static partial class QTL
{
    /// <summary>
    /// A chain of asynchronous steps run one after another; the first error ends it. A chain is
    /// used once: its steps are consumed.
    /// </summary>
    public class Waterfall
    {
        /// <summary>A step: starts its work and calls the continuation once, with null on success.</summary>
        public delegate void Task(Action<Exception?> next);

        protected readonly Queue<Task> m_tasks = new();
        protected Action<Exception?>? m_endCallback;

        public Waterfall AddTask(Task task)
        {
            ArgumentNullException.ThrowIfNull(task);
            m_tasks.Enqueue(task);
            return this;
        }

        public void Start(Action<Exception?>? endCallback)
        {
            m_endCallback = endCallback;
            RunNext(null);
        }

        private void RunNext(Exception? error)
        {
            if (error != null || m_tasks.Count == 0)
            {
                var end = m_endCallback;
                m_endCallback = null;
                end?.Invoke(error);
                return;
            }

            var task = m_tasks.Dequeue();
            int called = 0;
            void Next(Exception? e)
            {
                // A step that answers twice must not run the rest of the chain twice.
                if (Interlocked.Exchange(ref called, 1) != 0)
                    return;
                RunNext(e);
            }

            try
            {
                task(Next);
            }
            catch (Exception e)
            {
                Next(e);
            }
        }
    }

    /// <summary>A task chain that hands one value from step to step and to the end callback.</summary>
    public class WaterfallParamed
    {
        public delegate void Task(object? param, Action<object?, Exception?> next);
        public delegate void EndCallback(object? param, Exception? error);

        protected readonly Queue<Task> m_tasks = new();
        protected EndCallback? m_endCallback;

        public WaterfallParamed AddTask(Task task)
        {
            ArgumentNullException.ThrowIfNull(task);
            m_tasks.Enqueue(task);
            return this;
        }

        public void Start(object? param, EndCallback? endCallback)
        {
            m_endCallback = endCallback;
            RunNext(param, null);
        }

        private void RunNext(object? param, Exception? error)
        {
            if (error != null || m_tasks.Count == 0)
            {
                var end = m_endCallback;
                m_endCallback = null;
                end?.Invoke(param, error);
                return;
            }

            var task = m_tasks.Dequeue();
            int called = 0;
            void Next(object? p, Exception? e)
            {
                if (Interlocked.Exchange(ref called, 1) != 0)
                    return;
                RunNext(p, e);
            }

            try
            {
                task(param, Next);
            }
            catch (Exception e)
            {
                Next(param, e);
            }
        }
    }
}
