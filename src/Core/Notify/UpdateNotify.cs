using System.Collections;

namespace Matgo.Core;

public interface IUpdateNotify<T>
{
    void OnUpdateNotify(T t);
}

public interface IUpdateNotify<T, V>
{
    void OnUpdateNotify(T t, V v);
}

/// <summary>
/// Tells a fixed list of screen components, then the listeners subscribed at run time, that
/// something of kind T changed. Subscription is safe from any thread; notification is main-thread code.
/// </summary>
public class UpdateNotify<T>
{
    public readonly Type type = typeof(IUpdateNotify<T>);

    /// <summary>The components to notify, in order; filled by the screen that owns the notifier.</summary>
    public List<object?>? targets = new();

    private Action<T>? runtimeTargets;

    /// <summary>A listener is registered at most once; adding it again moves it to the end.</summary>
    public event Action<T> OnEvent
    {
        add
        {
            while (true)
            {
                var current = Volatile.Read(ref runtimeTargets);
                var next = (Action<T>?)Delegate.Combine(Delegate.Remove(current, value), value);
                if (Interlocked.CompareExchange(ref runtimeTargets, next, current) == current)
                    return;
            }
        }
        remove
        {
            while (true)
            {
                var current = Volatile.Read(ref runtimeTargets);
                var next = (Action<T>?)Delegate.Remove(current, value);
                if (Interlocked.CompareExchange(ref runtimeTargets, next, current) == current)
                    return;
            }
        }
    }

    /// <summary>Notifies the targets in order (empty entries skipped), then the run-time listeners.</summary>
    public void NotifyToList(T t)
    {
        if (targets == null)
            return;
        foreach (var target in targets.ToArray())
        {
            if (target == null)
                continue;
            if (target is not IUpdateNotify<T> notify)
                throw new InvalidCastException($"{target.GetType().Name} does not implement {type.Name}");
            notify.OnUpdateNotify(t);
        }
        Volatile.Read(ref runtimeTargets)?.Invoke(t);
    }
}

/// <summary>Where the notifiers find every component (the engine's object tree, once the runtime is installed).</summary>
public static class UpdateNotifyScope
{
    static UpdateNotifyScope() => ProcessState.Register(() => AllComponents = () => Array.Empty<object>());

    /// <summary>Every component of every scene object, inactive ones too.</summary>
    public static Func<IEnumerable<object>> AllComponents { get; set; } = () => Array.Empty<object>();
}

/// <summary>The two-value notifier; no run-time listeners.</summary>
public class UpdateNotify<T, V>
{
    public readonly Type type = typeof(IUpdateNotify<T, V>);

    public List<object?>? targets = new();

    public void NotifyToList(T t, V v)
    {
        if (targets == null)
            return;
        foreach (var target in targets.ToArray())
        {
            if (target == null)
                continue;
            if (target is not IUpdateNotify<T, V> notify)
                throw new InvalidCastException($"{target.GetType().Name} does not implement {type.Name}");
            notify.OnUpdateNotify(t, v);
        }
    }

    /// <summary>Notifies every component of every scene object that implements the interface.</summary>
    public static void NotifyToAll(T t, V v)
    {
        foreach (var component in UpdateNotifyScope.AllComponents().ToArray())
            if (component is IUpdateNotify<T, V> notify)
                notify.OnUpdateNotify(t, v);
    }
}

/// <summary>An insertion-ordered list that refuses a second item with the same key.</summary>
public class UniqueList<K, V> : IEnumerable<V> where K : notnull
{
    private readonly List<V> m_list = new();
    private readonly Dictionary<K, V> m_map = new();

    public int Count => m_list.Count;

    public V this[int index] => m_list[index];

    public bool Add(K key, V item)
    {
        if (!m_map.TryAdd(key, item))
            return false;
        m_list.Add(item);
        return true;
    }

    public bool Remove(K key)
    {
        if (!m_map.Remove(key, out var item))
            return false;
        m_list.Remove(item);
        return true;
    }

    /// <summary>Removes the element at <paramref name="index"/> and the key; the caller passes a matching pair.</summary>
    public void RemoveAt(int index, K key)
    {
        m_list.RemoveAt(index);
        m_map.Remove(key);
    }

    public V? Find(K key) => m_map.TryGetValue(key, out var item) ? item : default;

    public void Clear()
    {
        m_list.Clear();
        m_map.Clear();
    }

    public IEnumerator<V> GetEnumerator() => m_list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
