using System.Globalization;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using Matgo.Engine.Raylib;

namespace Matgo.Bench;

/// <summary>
/// The desktop program replaying a recorded hand in its window at its recorded pace and 60 frames a
/// second, each run a fresh process (needs a display: run under xvfb-run), with its frames timed
/// (<c>--frame-times</c>). Printed at the end as "// hitches:" lines: the worst frame of each hand
/// after the first one (which holds the program's start and the table's build), the frames over
/// 33 ms (goal: none), and the worst engine share of a frame (update and draw list, without the
/// drawing and the wait for the frame rate), which is what the program's own work costs.
/// </summary>
[InvocationCount(1, 1)]
public class HandHitchBenchmarks
{
    private static readonly Dictionary<string, List<(double Worst, string Where, int Over, double First, double Engine)>> Runs = new();
    private static readonly Regex Summary = new(@"over \d+ ms (?<over>\d+), worst (?<worst>[\d.]+) ms \((?<where>[^)]*)\), worst engine (?<engine>[\d.]+) ms", RegexOptions.CultureInvariant);
    private static readonly Regex FirstFrame = new(@"^\[frame\] 0 \S+ (?<ms>[\d.]+) ms", RegexOptions.CultureInvariant);

    [Params("hand00003", "hand00005", "hand00008")]
    public string Hand { get; set; } = "hand00003";

    private string _path = "";
    private int _frames;

    [GlobalSetup]
    public void Setup()
    {
        if (!DisplayCheck.HasDisplay()) throw new InvalidOperationException("the hand hitch benchmark opens a window: run it under xvfb-run");
        _path = Path.Combine(AppContext.BaseDirectory, "Hands", Hand + ".roomstream");
        // The recorded hands rest after 1,471-1,677 frames at 60 a second (--hitch-trace), waiting for their taps.
        _frames = 1800;
    }

    [Benchmark]
    public void ReplayHandInTheProgram()
    {
        var lines = new List<string>();
        StartupBenchmarks.Launch(Path.Combine(StartupBenchmarks.RepoRoot, "src/Desktop/bin/Release/net10.0/Matgo.Desktop.dll"), lines,
            "--replay", _path, "--frames", _frames.ToString(CultureInfo.InvariantCulture), "--frame-times");
        var summary = lines.Select(l => Summary.Match(l)).FirstOrDefault(m => m.Success) ?? throw new InvalidOperationException("the program printed no frame times");
        var first = lines.Select(l => FirstFrame.Match(l)).FirstOrDefault(m => m.Success);
        if (!Runs.TryGetValue(Hand, out var runs)) Runs[Hand] = runs = new();
        runs.Add((double.Parse(summary.Groups["worst"].Value, CultureInfo.InvariantCulture), summary.Groups["where"].Value,
            int.Parse(summary.Groups["over"].Value, CultureInfo.InvariantCulture),
            first is { Success: true } ? double.Parse(first.Groups["ms"].Value, CultureInfo.InvariantCulture) : 0,
            double.Parse(summary.Groups["engine"].Value, CultureInfo.InvariantCulture)));
    }

    [GlobalCleanup]
    public void Report()
    {
        if (!Runs.TryGetValue(Hand, out var runs) || runs.Count == 0) return;
        var worst = runs.Select(r => r.Worst).ToArray();
        var over = runs.Select(r => (double)r.Over).ToArray();
        var engine = runs.Select(r => r.Engine).ToArray();
        Console.WriteLine(FormattableString.Invariant(
            $"// hitches: {Hand}, {runs.Count} runs of {_frames} frames: worst frame {StartupBenchmarks.Median(worst):F1} ms median ({worst.Min():F1}-{worst.Max():F1}; worst at {runs.MaxBy(r => r.Worst).Where}), frames over 33 ms {StartupBenchmarks.Median(over):F0} ({over.Min():F0}-{over.Max():F0}), worst engine share {StartupBenchmarks.Median(engine):F1} ms ({engine.Min():F1}-{engine.Max():F1}), first frame with the start {StartupBenchmarks.Median(runs.Select(r => r.First).ToArray()):F0} ms"));
    }
}
