using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using Matgo.Engine.Raylib;

namespace Matgo.Bench;

/// <summary>
/// The desktop program's start, each run a fresh process (needs a display: run under xvfb-run):
/// a plain Raylib-cs window with the same font (<see cref="RawWindow"/>, the reference) and then the
/// program to the lobby with <c>--timings</c>, back to back in every invocation, so each pair sees the
/// same load on a shared machine. The times are the pairs' whole runs; what each process reports of
/// itself (first frame, end of the splash's timed stages, lobby, memory, font loads) is printed at the
/// end as "// startup:" lines, the first frame as a ratio within each pair (goals: first frame within
/// 1.5x of the raw window's, lobby within 0.3 s of the splash's end, no font rebuild).
/// </summary>
[InvocationCount(1, 1)]
public class StartupBenchmarks
{
    private static readonly List<(Dictionary<string, double> Raw, Dictionary<string, double> Desktop)> Pairs = new();
    private static readonly Regex Figure = new(@"(?<name>[a-z ]+?) (?<value>\d+) (?:ms|MB)|font loads (?<loads>\d+)", RegexOptions.CultureInvariant);

    [GlobalSetup]
    public void Setup()
    {
        if (!DisplayCheck.HasDisplay()) throw new InvalidOperationException("the start-up benchmark opens windows: run it under xvfb-run");
    }

    [Benchmark]
    public void RawWindowThenDesktopToLobby()
    {
        var raw = Launch(Path.Combine(RepoRoot, "bench/Bench/bin/Release/net10.0/Bench.dll"), RawWindow.Argument);
        var desktop = Launch(Path.Combine(RepoRoot, "src/Desktop/bin/Release/net10.0/Matgo.Desktop.dll"), "--timings");
        Pairs.Add((raw, desktop));
    }

    [GlobalCleanup]
    public void Report()
    {
        if (Pairs.Count == 0) return;
        Console.WriteLine($"// startup: {Pairs.Count} pairs, medians (min-max)");
        foreach (var key in new[] { "first frame", "memory" })
            Console.WriteLine($"// startup: {key}: raw window {Spread(Pairs.Select(p => p.Raw), key)}, desktop {Spread(Pairs.Select(p => p.Desktop), key)}");
        var ratios = Pairs.Where(p => p.Raw.ContainsKey("first frame") && p.Desktop.ContainsKey("first frame"))
            .Select(p => p.Desktop["first frame"] / p.Raw["first frame"]).ToArray();
        if (ratios.Length > 0) Console.WriteLine(FormattableString.Invariant($"// startup: first frame, desktop / raw window in each pair: {Median(ratios):F2}x ({ratios.Min():F2}-{ratios.Max():F2}x)"));
        foreach (var key in new[] { "window", "server", "glyphs preloaded", "splash end", "lobby", "lobby first frame", "lobby first frame engine", "lobby worst frame", "font loads" })
            Console.WriteLine($"// startup: desktop {key}: {Spread(Pairs.Select(p => p.Desktop), key)}");
        var after = Pairs.Select(p => p.Desktop).Where(d => d.ContainsKey("lobby") && d.ContainsKey("splash end")).Select(d => d["lobby"] - d["splash end"]).ToArray();
        if (after.Length > 0) Console.WriteLine(FormattableString.Invariant($"// startup: lobby after the splash's stages {Median(after):F0} ms ({after.Min():F0}-{after.Max():F0})"));
    }

    internal static string Spread(IEnumerable<Dictionary<string, double>> runs, string key)
    {
        var values = runs.Where(d => d.ContainsKey(key)).Select(d => d[key]).ToArray();
        return values.Length == 0 ? "-" : FormattableString.Invariant($"{Median(values):F0} ({values.Min():F0}-{values.Max():F0})");
    }

    internal static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>Runs <paramref name="dll"/> to its end and reads the figures of its last "[timings]" line, and its "[frames]" lines into <paramref name="frames"/>.</summary>
    internal static Dictionary<string, double> Launch(string dll, string argument, params string[] more) => Launch(dll, null, argument, more);

    internal static Dictionary<string, double> Launch(string dll, List<string>? frames, string argument, params string[] more)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(argument);
        foreach (var a in more) start.ArgumentList.Add(a);
        // A data folder of its own, so runs neither share nor keep state with the player's.
        start.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "matgo-bench-start", "data");
        start.Environment["XDG_STATE_HOME"] = Path.Combine(Path.GetTempPath(), "matgo-bench-start", "state");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(Path.GetTempPath(), "matgo-bench-start", "cache");
        using var p = Process.Start(start) ?? throw new InvalidOperationException($"cannot start {dll}");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string? line = null;
        for (string? l; (l = p.StandardOutput.ReadLine()) is not null;)
        {
            if (l.StartsWith("[timings]", StringComparison.Ordinal) || (frames is not null && l.StartsWith("[frames]", StringComparison.Ordinal))) line = l;
            if (frames is not null && l.StartsWith("[frame", StringComparison.Ordinal)) frames.Add(l);
        }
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

    internal static string RepoRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Matgo.slnx"))) return dir.FullName;
            throw new InvalidOperationException("run the benchmarks from the repository (Matgo.slnx not found above " + AppContext.BaseDirectory + ")");
        }
    }
}
