namespace Matgo.Engine;

/// <summary>
/// A counter that moves whenever something the UI walk depends on may have changed: placement,
/// parents and sibling order, activity, components, and the properties that change layout or hit
/// testing. The stage compares it to skip a layout pass or a hit test that would find what the last
/// one found. It only ever grows, and it is shared by every host: a change on one host makes the
/// others redo their work once, which is wasteful but never wrong. <see cref="Order"/> moves only
/// with what can change the order of the canvases (parents, siblings, activity, components, scenes,
/// sorting), which is rare, so their sort is kept across frames. <see cref="Layout"/> moves with
/// everything but a pure change of placement (position, rotation, scale), which layout ignores, so
/// moving things do not cost a layout pass.
/// </summary>
internal static class TreeVersion
{
    // Hosts on other threads (parallel tests) share the counters: increments are atomic, so no
    // change is ever lost to a stale write.
    private static long _value, _layout, _order;

    public static long Value => Volatile.Read(ref _value);
    public static long Layout => Volatile.Read(ref _layout);
    public static long Order => Volatile.Read(ref _order);

    /// <summary>A change of placement only.</summary>
    public static void Bump() => Interlocked.Increment(ref _value);

    /// <summary>A change that layout may depend on: a size, a text, a layout setting.</summary>
    public static void BumpLayout()
    {
        Interlocked.Increment(ref _value);
        Interlocked.Increment(ref _layout);
    }

    /// <summary>A change of the tree's structure or order.</summary>
    public static void BumpOrder()
    {
        Interlocked.Increment(ref _value);
        Interlocked.Increment(ref _layout);
        Interlocked.Increment(ref _order);
    }

    /// <summary>Sets a property's field, moving the counter when the value changes.</summary>
    public static void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        BumpLayout();
    }
}
