using System.Globalization;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using Matgo.Engine.Raylib;
using Matgo.Game;

namespace Matgo.Bench;

/// <summary>
/// The desktop program replaying a recorded hand in its window at its recorded pace and 60 frames a
/// second, each run a fresh process (needs a display: run under xvfb-run), with its frames timed
/// (<c>--frame-times</c>). Printed at the end as "// hitches:" lines: the worst frame of each hand
/// after the first one (which holds the program's start and the table's build), and the frames over
/// 33 ms (goal: none).
/// </summary>
[InvocationCount(1, 1)]
public class HandHitchBenchmarks
{
    private static readonly Dictionary<string, List<(double Worst, string Where, int Over, double First)>> Runs = new();
    private static readonly Regex Summary = new(@"over \d+ ms (?<over>\d+), worst (?<worst>[\d.]+) ms \((?<where>[^)]*)\)", RegexOptions.CultureInvariant);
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
        var records = TableReplay.Load(_path);
        // The recording's length at 60 frames a second, and two seconds for the last moves to settle.
        _frames = (int)((records[^1].Milliseconds - records[0].Milliseconds) / 1000.0 * 60) + 120;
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
            first is { Success: true } ? double.Parse(first.Groups["ms"].Value, CultureInfo.InvariantCulture) : 0));
    }

    [GlobalCleanup]
    public void Report()
    {
        if (!Runs.TryGetValue(Hand, out var runs) || runs.Count == 0) return;
        var worst = runs.Select(r => r.Worst).ToArray();
        var over = runs.Select(r => (double)r.Over).ToArray();
        Console.WriteLine(FormattableString.Invariant(
            $"// hitches: {Hand}, {runs.Count} runs of {_frames} frames: worst frame {StartupBenchmarks.Median(worst):F1} ms median ({worst.Min():F1}-{worst.Max():F1}; worst at {runs.MaxBy(r => r.Worst).Where}), frames over 33 ms {StartupBenchmarks.Median(over):F0} ({over.Min():F0}-{over.Max():F0}), first frame with the start {StartupBenchmarks.Median(runs.Select(r => r.First).ToArray()):F0} ms"));
    }
}
