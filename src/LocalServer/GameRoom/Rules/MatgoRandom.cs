using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom.Rules;

/// <summary>
/// A small seeded generator (splitmix64) of our own, so a seed deals the same hand on every runtime
/// and platform; recorded hands and tests depend on that.
/// </summary>
public sealed class MatgoRandom
{
    private ulong state;

    public MatgoRandom(ulong seed) => state = seed;

    public ulong NextUInt64()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A value in [0, bound), without modulo bias.</summary>
    public int Next(int bound)
    {
        if (bound <= 1) return 0;
        ulong b = (ulong)bound;
        ulong limit = ulong.MaxValue - ulong.MaxValue % b;
        ulong v;
        do v = NextUInt64(); while (v >= limit);
        return (int)(v % b);
    }

    /// <summary>A value in [0, 1).</summary>
    public double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Fisher-Yates shuffle in place.</summary>
    public void Shuffle(IList<tHWATU_ID> cards)
    {
        for (int i = cards.Count - 1; i > 0; i--)
        {
            int j = Next(i + 1);
            (cards[i], cards[j]) = (cards[j], cards[i]);
        }
    }
}
