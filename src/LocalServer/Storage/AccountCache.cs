using System.Collections.Concurrent;

namespace Matgo.LocalServer.Storage;

/// <summary>
/// A value of each account read from the database, kept until a committed write of that account
/// forgets it. A read that raced such a write keeps its value under the account's old version, so it
/// is never taken for the new one: the writer calls <see cref="Forget"/> after its commit.
/// </summary>
public sealed class AccountCache<T>
{
    /// <summary>Past this many kept accounts the cache starts over, so it never grows without end.</summary>
    public const int MaxKept = 100_000;

    private readonly ConcurrentDictionary<long, (T Value, Stamp Stamp)> kept = new();
    private readonly ConcurrentDictionary<long, long> versions = new();
    private long epoch;
    private int count;

    /// <summary>What a value was read under: the cache's epoch and the account's version.</summary>
    public readonly record struct Stamp(long Epoch, long Version);

    /// <summary>The kept value of the account when no write forgot it since; otherwise false and the stamp to keep a fresh read under.</summary>
    public bool TryGet(long gsn, out T value, out Stamp stamp)
    {
        stamp = new Stamp(Volatile.Read(ref epoch), versions.GetValueOrDefault(gsn));
        if (kept.TryGetValue(gsn, out var e) && e.Stamp == stamp)
        {
            value = e.Value;
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>Keeps a value read after <see cref="TryGet"/> gave <paramref name="stamp"/>.</summary>
    public void Keep(long gsn, T value, Stamp stamp)
    {
        // Counted apart: the dictionary's own count takes every one of its locks, on every read that missed.
        if (!kept.TryAdd(gsn, (value, stamp)))
        {
            kept[gsn] = (value, stamp);
            return;
        }
        if (Interlocked.Increment(ref count) <= MaxKept) return;
        kept.Clear();
        Interlocked.Exchange(ref count, 0);
        kept[gsn] = (value, stamp);
        Interlocked.Increment(ref count);
    }

    /// <summary>Forgets the account's value; called once its write is committed.</summary>
    public void Forget(long gsn)
    {
        versions.AddOrUpdate(gsn, 1, (_, v) => v + 1);
        if (kept.TryRemove(gsn, out _)) Interlocked.Decrement(ref count);
    }

    /// <summary>Forgets every account's value (a seed wrote rows of any account).</summary>
    public void ForgetAll()
    {
        Interlocked.Increment(ref epoch);
        kept.Clear();
        Interlocked.Exchange(ref count, 0);
    }
}
