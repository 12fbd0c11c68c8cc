namespace Matgo.Core;

public static partial class QTL
{
    /// <summary>
    /// A plain shared object created on first use. Safe from any thread: creation happens under a
    /// per-type lock, so at most one instance is ever made.
    /// </summary>
    public abstract class Singleton<T> where T : Singleton<T>, new()
    {
        private static T? m_instance;
        private static readonly object m_sycLock = new();

        static Singleton() => ProcessState.Register(TestDestroy);

        public static T Instance
        {
            get
            {
                var instance = Volatile.Read(ref m_instance);
                if (instance != null)
                    return instance;

                bool created = false;
                lock (m_sycLock)
                {
                    instance = m_instance;
                    if (instance == null)
                    {
                        // A throwing constructor stores nothing; the lock is released by the block.
                        try
                        {
                            instance = new T();
                        }
                        catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null)
                        {
                            // The constructor's own failure reaches the caller, not the reflection wrapper.
                            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                            throw;
                        }
                        Volatile.Write(ref m_instance, instance);
                        created = true;
                    }
                }

                // Outside the lock: other threads may already see the instance, as intended.
                if (created)
                    instance.OnCreateInstance();
                return instance;
            }
        }

        public static bool IsActive => Volatile.Read(ref m_instance) != null;

        /// <summary>Drops the instance without calling any hook.</summary>
        public static void TestDestroy()
        {
            lock (m_sycLock)
                Volatile.Write(ref m_instance, null);
        }

        /// <summary>Never called by the base; callers that need it call it themselves.</summary>
        public virtual void Initialize() { }

        protected virtual void OnCreateInstance() { }
    }
}
