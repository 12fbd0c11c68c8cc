namespace Matgo.Game.Ui.Image;

/// <summary>
/// A count-bounded recency list: the newest entry first; at capacity a new entry takes over the
/// least recent node. It does not look for an earlier entry of the same key, so lookups find the newer one first.
/// </summary>
public sealed class LruCacheLite<K, V>
{
    private readonly LinkedList<KeyValuePair<K, V>> cache = new();
    private int _capacity;

    public LruCacheLite(int capacity) => Capacity = capacity;

    public int Capacity
    {
        get => _capacity;
        set => _capacity = Math.Max(1, value);
    }

    public int Count => cache.Count;
    public bool isFull => Count >= Capacity;

    public LinkedListNode<KeyValuePair<K, V>>? FindByKey(K key)
    {
        for (var node = cache.First; node is not null; node = node.Next)
            if (EqualityComparer<K>.Default.Equals(node.Value.Key, key)) return node;
        return null;
    }

    public bool TryGet(K key, out V? value)
    {
        var node = FindByKey(key);
        if (node is null)
        {
            value = default;
            return false;
        }
        cache.Remove(node);
        cache.AddFirst(node);
        value = node.Value.Value;
        return true;
    }

    public bool TryGetAndRemove(K key, out V? value)
    {
        var node = FindByKey(key);
        if (node is null)
        {
            value = default;
            return false;
        }
        cache.Remove(node);
        value = node.Value.Value;
        return true;
    }

    public void Add(K key, V value)
    {
        if (Count >= Capacity && cache.Last is { } last)
        {
            cache.Remove(last);
            last.Value = new KeyValuePair<K, V>(key, value);
            cache.AddFirst(last);
            return;
        }
        cache.AddFirst(new KeyValuePair<K, V>(key, value));
    }

    public V? Last => cache.Last is { } node ? node.Value.Value : default;
}
