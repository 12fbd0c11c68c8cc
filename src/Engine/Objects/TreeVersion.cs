namespace Matgo.Engine;

/// <summary>
/// A counter that moves whenever something the UI walk depends on may have changed: placement,
/// parents and sibling order, activity, components, and the properties that change layout or hit
/// testing. The stage compares it to skip a layout pass or a hit test that would find what the last
/// one found. It only ever grows, and it is shared by every host: a change on one host makes the
/// others redo their work once, which is wasteful but never wrong. <see cref="Order"/> moves only
/// with what can change the order of the canvases (parents, siblings, activity, components, scenes,
/// sorting), which is rare, so their sort is kept across frames.
/// </summary>
internal static class TreeVersion
{
    public static long Value { get; private set; }
    public static long Order { get; private set; }

    public static void Bump() => Value++;

    public static void BumpOrder()
    {
        Value++;
        Order++;
    }

    /// <summary>Sets a property's field, moving the counter when the value changes.</summary>
    public static void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Value++;
    }
}
