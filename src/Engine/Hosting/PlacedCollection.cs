namespace Matgo.Engine;

/// <summary>
/// A collection run where no frame is waited on (behind the splash, in the frame that builds a scene
/// behind the loading overlay), so that the collector's budget is not used up in a frame a player
/// waits on. The collector runs when the allocations since its last run reach a budget of their own,
/// from whichever thread allocates: without these, that moment falls in whatever frame is running.
/// </summary>
public static class PlacedCollection
{
    /// <summary>
    /// What the heap gained since the last collection (its objects now, less what that collection
    /// left): about what was allocated since, large objects included.
    /// </summary>
    public static long GainedSinceLast()
    {
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        long left = 0;
        foreach (var generation in info.GenerationInfo) left += generation.SizeAfterBytes - generation.FragmentationAfterBytes;
        return Math.Max(0, GC.GetTotalMemory(false) - left);
    }

    /// <summary>
    /// Collects the generations up to <paramref name="generation"/> now, blocking, when the heap gained
    /// at least <paramref name="atLeast"/> bytes since the last collection; true when it ran.
    /// </summary>
    public static bool Run(int generation, long atLeast = 0)
    {
        long gained = GainedSinceLast();
        if (gained < atLeast) return false;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        GC.Collect(generation, GCCollectionMode.Forced, blocking: true, compacting: true);
        EngineLog.Info(FormattableString.Invariant(
            $"placed collection of gen {generation}: {gained / 1048576.0:F1} MB gained since the last, {System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds:F1} ms"));
        return true;
    }
}
