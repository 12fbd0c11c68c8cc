using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using Matgo.Engine.Raylib;

namespace Matgo.Bench;

/// <summary>
/// The desktop program's start, each run a fresh process (needs a display: run under xvfb-run):
/// to the lobby with <c>--timings</c>, beside a plain Raylib-cs window with the same font
/// (<see cref="RawWindow"/>) as the reference. The times are the processes' whole runs; what each
/// reports of itself (first frame, end of the splash's timed stages, lobby, memory, font loads) is
/// averaged and printed at the end as "// startup:" lines (goals: first frame within 1.5x of the raw
/// window's, lobby within 0.3 s of the splash's end, no font rebuild).
/// </summary>
[InvocationCount(1, 1)]
public class StartupBenchmarks
{
    private static readonly List<Dictionary<string, double>> Raw = new(), Desktop = new();
    private static readonly Regex Figure = new(@"(?<name>[a-z ]+?) (?<value>\d+) (?:ms|MB)|font loads (?<loads>\d+)", RegexOptions.CultureInvariant);

    [GlobalSetup]
    public void Setup()
    {
        if (!DisplayCheck.HasDisplay()) throw new InvalidOperationException("the start-up benchmark opens windows: run it under xvfb-run");
    }

    [Benchmark(Baseline = true)]
    public void RawWindowFirstFrame() => Raw.Add(Launch(Path.Combine(RepoRoot, "bench/Bench/bin/Release/net10.0/Bench.dll"), RawWindow.Argument));

    [Benchmark]
    public void DesktopToLobby() => Desktop.Add(Launch(Path.Combine(RepoRoot, "src/Desktop/bin/Release/net10.0/Matgo.Desktop.dll"), "--timings"));

    [GlobalCleanup]
    public void Report()
    {
        var list = Raw.Count > 0 ? Raw : Desktop;
        var who = Raw.Count > 0 ? "raw window" : "desktop";
        if (list.Count == 0) return;
        var keys = list.SelectMany(d => d.Keys).Distinct();
        var means = keys.Select(k => FormattableString.Invariant($"{k} {list.Where(d => d.ContainsKey(k)).Average(d => d[k]):F0}"));
        Console.WriteLine($"// startup: {who}, mean of {list.Count} runs: {string.Join(", ", means)}");
        if (list == Desktop)
        {
            var after = Desktop.Where(d => d.ContainsKey("lobby") && d.ContainsKey("splash end")).Select(d => d["lobby"] - d["splash end"]).ToArray();
            if (after.Length > 0) Console.WriteLine(FormattableString.Invariant($"// startup: lobby after the splash's stages {after.Min():F0}-{after.Max():F0} ms"));
        }
    }

    private static Dictionary<string, double> Launch(string dll, string argument)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(argument);
        // A data folder of its own, so runs neither share nor keep state with the player's.
        start.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "matgo-bench-start", "data");
        start.Environment["XDG_STATE_HOME"] = Path.Combine(Path.GetTempPath(), "matgo-bench-start", "state");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(Path.GetTempPath(), "matgo-bench-start", "cache");
        using var p = Process.Start(start) ?? throw new InvalidOperationException($"cannot start {dll}");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string? line = null;
        for (string? l; (l = p.StandardOutput.ReadLine()) is not null;)
            if (l.StartsWith("[timings]", StringComparison.Ordinal)) line = l;
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException($"{dll} did not finish"); }
        if (line is null) throw new InvalidOperationException($"{dll} {argument} reported no timings (exit {p.ExitCode})");
        var figures = new Dictionary<string, double>();
        foreach (Match m in Figure.Matches(line))
        {
            if (m.Groups["loads"].Success) figures["font loads"] = double.Parse(m.Groups["loads"].Value, CultureInfo.InvariantCulture);
            else figures[m.Groups["name"].Value.Trim().TrimStart(',', '(').Trim()] = double.Parse(m.Groups["value"].Value, CultureInfo.InvariantCulture);
        }
        return figures;
    }

    private static string RepoRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Matgo.slnx"))) return dir.FullName;
            throw new InvalidOperationException("run the benchmarks from the repository (Matgo.slnx not found above " + AppContext.BaseDirectory + ")");
        }
    }
}
