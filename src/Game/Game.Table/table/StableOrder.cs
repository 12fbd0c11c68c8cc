namespace Matgo.Game.Table;

/// <summary>
/// A stable order of a list's places by a comparison, sorted as plain ints: sorting a list of a value
/// type (a card, a pair) would compile that type's sort at its first call, in a frame of the hand.
/// </summary>
public static class StableOrder
{
    /// <summary>The places 0..count-1 in the order <paramref name="compare"/> gives them, equal ones in their own order.</summary>
    public static int[] Of(int count, Comparison<int> compare)
    {
        var order = new int[count];
        for (int i = 0; i < count; i++) order[i] = i;
        Array.Sort(order, (a, b) => compare(a, b) is var c && c != 0 ? c : a.CompareTo(b));
        return order;
    }
}
