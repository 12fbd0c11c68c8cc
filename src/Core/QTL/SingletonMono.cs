using System.Runtime.CompilerServices;
using Matgo.Engine;

namespace Matgo.Core;

public static partial class QTL
{
    internal static class SingletonMonoCore
    {
        public static bool Alive(EngineObject? o) => o is not null && o.IsAlive;

        /// <summary>The destroyed mark holds for the run of the host it was set in; a new host starts clean.</summary>
        public static WeakReference<EngineHost>? MarkHere() => EngineHost.CurrentOrNull is { } h ? new WeakReference<EngineHost>(h) : null;

        public static bool MarkedHere(WeakReference<EngineHost>? mark)
            => mark is not null && mark.TryGetTarget(out var h) && ReferenceEquals(h, EngineHost.CurrentOrNull);

        /// <summary>Adopts the first active component of type T in the loaded scenes, or makes a new object for it.</summary>
        public static T FindOrCreate<T>(bool keepAcrossScenes) where T : Behaviour, new()
        {
            var found = EngineObject.FindObjectOfType<T>();
            if (Alive(found))
                return found!;
            var obj = new SceneObject(typeof(T).FullName ?? typeof(T).Name);
            if (keepAcrossScenes)
                EngineObject.DontDestroyOnLoad(obj);
            return obj.AddComponent<T>();
        }
    }

    /// <summary>
    /// A component singleton on a scene object kept across scene changes. Main thread only. After
    /// <see cref="Destroy()"/> it is gone for good: <see cref="Instance"/> answers null for the rest of
    /// the host's run. An instance the engine destroyed (a host's shutdown) is forgotten, so the next
    /// access makes a fresh one.
    /// </summary>
    public abstract class SingletonMono<T> : Behaviour where T : SingletonMono<T>, new()
    {
        private static WeakReference<EngineHost>? s_DestroyedIn;
        private static T? m_instance;

        static SingletonMono() => ProcessState.Register(Forget);

        public static T? Instance
        {
            get
            {
                if (SingletonMonoCore.MarkedHere(s_DestroyedIn))
                    return null;
                if (!SingletonMonoCore.Alive(m_instance))
                {
                    m_instance = SingletonMonoCore.FindOrCreate<T>(keepAcrossScenes: true);
                    m_instance.OnCreateInstance();
                }
                return m_instance;
            }
        }

        public static bool IsActive => SingletonMonoCore.Alive(m_instance);

        /// <summary>
        /// The instance for a caller that can skip its call: it is made on demand, so it is missing only once
        /// destroyed, and then an error naming it and the caller is logged.
        /// </summary>
        public static T? Expect([CallerFilePath] string file = "", [CallerMemberName] string member = "") => Missing.Logged(Instance, file, member);

        public static void SafeCreate()
        {
            if (!IsActive)
                _ = Instance;
        }

        public static void Destroy()
        {
            if (!SingletonMonoCore.Alive(m_instance))
                return;
            EngineObject.Destroy(m_instance!.SceneObject);
            m_instance = null;
            s_DestroyedIn = SingletonMonoCore.MarkHere();
        }

        /// <summary>Never called by the base; callers that need it call it themselves.</summary>
        public virtual void Initialize() { }

        /// <summary>Called by the accessor once the instance exists (found or created).</summary>
        protected virtual void OnCreateInstance() { }

        /// <summary>Forgets the instance and the destroyed mark.</summary>
        private static void Forget()
        {
            m_instance = null;
            s_DestroyedIn = null;
        }
    }

    /// <summary>The same as <see cref="SingletonMono{T}"/>, but the object belongs to the scene loaded when it is created.</summary>
    public abstract class SingletonMonoDestroy<T> : Behaviour where T : SingletonMonoDestroy<T>, new()
    {
        private static WeakReference<EngineHost>? s_DestroyedIn;
        private static T? m_instance;

        static SingletonMonoDestroy() => ProcessState.Register(Forget);

        /// <summary>The instance; once the engine has destroyed it with its scene, the next access makes a new one.</summary>
        public static T? Instance
        {
            get
            {
                if (SingletonMonoCore.MarkedHere(s_DestroyedIn))
                    return null;
                if (!SingletonMonoCore.Alive(m_instance))
                {
                    m_instance = SingletonMonoCore.FindOrCreate<T>(keepAcrossScenes: false);
                    m_instance.OnCreateInstance();
                }
                return m_instance;
            }
        }

        public static bool IsActive => SingletonMonoCore.Alive(m_instance);

        public static void Destroy()
        {
            if (!SingletonMonoCore.Alive(m_instance))
                return;
            EngineObject.Destroy(m_instance!.SceneObject);
            m_instance = null;
            s_DestroyedIn = SingletonMonoCore.MarkHere();
        }

        public virtual void Initialize() { }

        protected virtual void OnCreateInstance() { }

        private static void Forget()
        {
            m_instance = null;
            s_DestroyedIn = null;
        }
    }
}
