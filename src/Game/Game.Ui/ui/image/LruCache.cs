/*
 * Keeps entries in order of use and drops the oldest when their summed size passes a limit.
 * LinkedHashMap pairs a dictionary, for lookup, with a linked list, for order; LruCache adds
 * sizes, counters and eviction on top. A hit in either class moves the entry to the front, so even
 * a read changes which entry goes next. There is no locking, so callers must not use one instance
 * from several threads at once.
 */
namespace Matgo.Game.Ui.Image;

public sealed class Pair<A, B>(A first, B second)
{
    public A First { get; } = first;
    public B Second { get; } = second;
}

/// <summary>A dictionary over a linked list, most recently used first.</summary>
public sealed class LinkedHashMap<K, V> where K : notnull
{
    /// <summary>
    /// Both collections must hold the same keys. The node gives removal without a search, and the
    /// pair carries the key, so the tail can be removed from the dictionary too.
    /// </summary>
    private readonly Dictionary<K, LinkedListNode<Pair<K, V>>> mMap = new();
    private readonly LinkedList<Pair<K, V>> mList = new();

    public bool IsEmpty => mMap.Count == 0;
    public int Count => mMap.Count;
    public Pair<K, V>? First => mList.First?.Value;
    public Pair<K, V>? Last => mList.Last?.Value;

    public V? Put(K key, V value)
    {
        V? old = default;
        if (mMap.TryGetValue(key, out var node))
        {
            old = node.Value.Second;
            // Without this the old node would stay in the list with no dictionary entry pointing
            // to it.
            mList.Remove(node);
        }
        mMap[key] = mList.AddFirst(new Pair<K, V>(key, value));
        return old;
    }

    public bool TryGet(K key, out V value)
    {
        if (!mMap.TryGetValue(key, out var node))
        {
            value = default!;
            return false;
        }
        mList.Remove(node);
        mList.AddFirst(node);
        value = node.Value.Second;
        return true;
    }

    public V? Get(K key) => TryGet(key, out var v) ? v : default;

    public bool TryRemove(K key, out V value)
    {
        if (!mMap.Remove(key, out var node))
        {
            value = default!;
            return false;
        }
        mList.Remove(node);
        value = node.Value.Second;
        return true;
    }

    public V? Remove(K key) => TryRemove(key, out var v) ? v : default;
}

/// <summary>A size-bounded cache that evicts the least recently used entries first.</summary>
public sealed class LruCache<K, V> where K : notnull
{
    public delegate int SizeOfHandler(K key, V value);
    public delegate void EvictedHandler(K key, V value);

    private readonly LinkedHashMap<K, V> mMap = new();
    private int mSize, mMaxSize, mPutCount, mEvictionCount, mHitCount, mMissCount;
    public SizeOfHandler? OnSizeOf;
    public EvictedHandler? OnEvicted;

    public LruCache(int maxSize, SizeOfHandler? sizeOf = null, EvictedHandler? evicted = null)
    {
        mMaxSize = maxSize;
        OnSizeOf = sizeOf;
        OnEvicted = evicted;
    }

    public int size => mSize;
    public int maxSize
    {
        get => mMaxSize;
        set
        {
            mMaxSize = value;
            TrimToSize(value);
        }
    }

    public int putCount => mPutCount;
    public int evictionCount => mEvictionCount;
    public int hitCount => mHitCount;
    public int missCount => mMissCount;
    public int Count => mMap.Count;

    /// <summary>
    /// With no handler each entry counts as 1, so the limit is a number of entries. The size is
    /// worked out again on removal, so a handler must give the same result for an unchanged entry.
    /// </summary>
    public int SizeOf(K key, V value) => Math.Max(0, OnSizeOf?.Invoke(key, value) ?? 1);

    public V? Get(K key)
    {
        if (mMap.TryGet(key, out var v))
        {
            mHitCount++;
            return v;
        }
        mMissCount++;
        return default;
    }

    public V? Put(K key, V value)
    {
        mPutCount++;
        mSize += SizeOf(key, value);
        // Fetches the old value before it is overwritten. Replacing a 4 by a 6 at total 4 gives 4
        // + 6 - 4 = 6. An entry larger than the limit is itself evicted by the trim below.
        bool had = mMap.TryGet(key, out var old);
        mMap.Put(key, value);
        if (had) mSize -= SizeOf(key, old);
        TrimToSize(mMaxSize);
        return had ? old : default;
    }

    public V? Remove(K key)
    {
        if (!mMap.TryRemove(key, out var v)) return default;
        mSize -= SizeOf(key, v);
        return v;
    }

    /// <summary>
    /// The limit is -1 because entries of size 0 would survive a limit of 0; each one dropped
    /// counts as an eviction and reaches OnEvicted.
    /// </summary>
    public void Clear() => TrimToSize(-1);

    public void TrimToSize(int max)
    {
        while (mSize > max)
        {
            if (mMap.IsEmpty || mMap.Last is not { } last) break;
            // The entry is gone and the size lowered before OnEvicted runs, so the handler sees a
            // consistent cache.
            mMap.Remove(last.First);
            mSize -= SizeOf(last.First, last.Second);
            mEvictionCount++;
            OnEvicted?.Invoke(last.First, last.Second);
        }
    }
}
