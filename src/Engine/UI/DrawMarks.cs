namespace Matgo.Engine;

/// <summary>
/// Where the tree changed in a way that can change what it draws, so the draw-list build can keep
/// the commands of a subtree in which nothing changed. A change stamps its object (which redraws
/// the object and everything below it, since placement, groups and masks flow down) and every
/// ancestor's below-stamp (which re-walks them, keeping their unchanged children). A change with
/// no one object to stamp (a scene loaded, a camera's viewport) moves the epoch: nothing is kept.
/// The stamps come from one counter shared by every host: increments are atomic, so a stamp taken
/// on one thread is never reused by another.
/// </summary>
internal static class DrawMarks
{
    private static long _clock, _epoch;

    public static long Now => Volatile.Read(ref _clock);
    public static long Epoch => Volatile.Read(ref _epoch);

    /// <summary>Something on <paramref name="o"/> changed: it and its subtree draw afresh.</summary>
    public static void Changed(SceneObject? o)
    {
        if (o is null) return;
        long stamp = Interlocked.Increment(ref _clock);
        o.DrawSelfStamp = stamp;
        o.DrawBelowStamp = stamp;
        var transform = o.Transform;
        if (transform is null) return;
        for (var t = transform.Parent; t is not null; t = t.Parent) t.SceneObject.DrawBelowStamp = stamp;
    }

    /// <summary>The children of <paramref name="o"/> changed (added, removed, reordered): it is walked again, its children kept.</summary>
    public static void ChangedBelow(SceneObject? o)
    {
        if (o is null) return;
        long stamp = Interlocked.Increment(ref _clock);
        for (var t = o.Transform; t is not null; t = t.Parent) t.SceneObject.DrawBelowStamp = stamp;
    }

    /// <summary>Something every subtree may depend on changed.</summary>
    public static void ChangedEverywhere()
    {
        Interlocked.Increment(ref _clock);
        Interlocked.Increment(ref _epoch);
    }
}
