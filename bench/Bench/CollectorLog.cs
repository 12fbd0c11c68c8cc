using System.Diagnostics;
using System.Runtime;

namespace Matgo.Bench;

/// <summary>
/// The collector's work over a step of the screens bench: the collections of each generation, and the
/// longest collection that paused a frame (its generation, its pause and what it kept). With
/// <c>--gc-detail</c> every collection that paused a frame over 2 ms is printed as it is seen.
/// </summary>
internal sealed class CollectorLog(bool detail)
{
    private readonly int[] _stepStart = new int[3];
    private readonly int[] _runStart = Counts();
    private long _stepAllocated;
    private long _lastIndex;

    /// <summary>The longest pause one collection gave a frame in this step, with its generation and what it promoted.</summary>
    public (double PauseMs, int Generation, long PromotedBytes) Longest { get; private set; }

    /// <summary>A new step begins: its counts and its longest pause start from here.</summary>
    public void Step()
    {
        Counts().CopyTo(_stepStart, 0);
        _stepAllocated = GC.GetTotalAllocatedBytes();
        Longest = default;
    }

    /// <summary>After a frame: the collections that ended in it (the runtime keeps the last of each kind).</summary>
    public void Frame(double pausedMs, string where = "")
    {
        if (pausedMs <= 0) return;
        long newest = _lastIndex;
        foreach (var kind in (ReadOnlySpan<GCKind>)[GCKind.Ephemeral, GCKind.FullBlocking, GCKind.Background])
        {
            var info = GC.GetGCMemoryInfo(kind);
            if (info.Index <= _lastIndex) continue;
            newest = Math.Max(newest, info.Index);
            double pause = 0;
            foreach (var p in info.PauseDurations) pause += p.TotalMilliseconds;
            if (detail && pause > 2)
                Console.WriteLine(FormattableString.Invariant(
                    $"// gc: #{info.Index} gen {info.Generation}{(info.Concurrent ? " background" : "")}{(info.Compacted ? " compacted" : "")} paused {pause:F1} ms (frame {pausedMs:F1}{where}), promoted {info.PromotedBytes / 1024} KB, heap {info.HeapSizeBytes / 1048576} MB, gen0 {Size(info, 0)} gen1 {Size(info, 1)} gen2 {Size(info, 2)} loh {Size(info, 3)} MB"));
            if (pause > Longest.PauseMs) Longest = (pause, info.Generation, info.PromotedBytes);
        }
        _lastIndex = newest;
    }

    /// <summary>The step's collections per generation, as "g0/g1/g2".</summary>
    public string StepCounts() => Since(_stepStart) + FormattableString.Invariant($" ({(GC.GetTotalAllocatedBytes() - _stepAllocated) / 1048576.0:F1} MB allocated)");

    /// <summary>The run's collections per generation so far.</summary>
    public string RunCounts() => Since(_runStart);

    /// <summary>The process's working set and the managed heap, in MB.</summary>
    public static string Memory()
    {
        using var self = Process.GetCurrentProcess();
        return FormattableString.Invariant($"working set {self.WorkingSet64 / 1048576} MB, managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576} MB, latency mode {GCSettings.LatencyMode}, {(GCSettings.IsServerGC ? "server" : "workstation")}");
    }

    private static string Since(int[] start)
    {
        var now = Counts();
        // A gen-2 collection counts in gen 1 and 0 too: each figure is the collections of that generation only.
        int g2 = now[2] - start[2], g1 = now[1] - start[1] - g2, g0 = now[0] - start[0] - g1 - g2;
        return $"{g0}/{g1}/{g2}";
    }

    private static int[] Counts() => [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];

    private static long Size(GCMemoryInfo info, int generation) => info.GenerationInfo[generation].SizeAfterBytes / 1048576;
}
