using System.Diagnostics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Matgo.LocalServer;

namespace Matgo.Bench;

/// <summary>
/// The embedded LocalServer from <see cref="LocalServerHost.Start"/> to its first answers: the patch
/// document from the content host and a guest login from the portal host, then stop.
/// Warm here; <see cref="Cold"/> times the first start of a process (run it with --localserver-cold).
/// </summary>
[InProcess, WarmupCount(3), IterationCount(10)]
public class LocalServerStartBenchmarks
{
    private string folder = "";
    private readonly HttpClient http = new();

    [GlobalSetup]
    public void Setup() => folder = Directory.CreateTempSubdirectory("matgo-bench-start-").FullName;

    [GlobalCleanup]
    public void Cleanup()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Benchmark(Description = "LocalServerHost.Start to first answers, then stop")]
    public async Task<int> StartToFirstAnswer() => await Once(folder, http);

    private static async Task<int> Once(string folder, HttpClient http)
    {
        await using var host = LocalServerHost.Start(new LocalServerOptions { DatabaseFolder = folder });
        var patch = await http.GetStringAsync(host.Content!.PatchUrl);
        using var login = await http.PostAsync(host.Portal!.BaseUrl + "/portal/login",
            new StringContent("{\"udid\":\"bench\"}", Encoding.UTF8, "application/json"));
        return patch.Length + (int)login.StatusCode;
    }

    /// <summary>Start to first answers in a fresh process, in milliseconds (JIT and all).</summary>
    public static int Cold()
    {
        var folder = Directory.CreateTempSubdirectory("matgo-bench-cold-").FullName;
        using var http = new HttpClient();
        var watch = Stopwatch.StartNew();
        var host = LocalServerHost.Start(new LocalServerOptions { DatabaseFolder = folder });
        var started = watch.Elapsed.TotalMilliseconds;
        var patch = http.GetStringAsync(host.Content!.PatchUrl).GetAwaiter().GetResult();
        using var login = http.PostAsync(host.Portal!.BaseUrl + "/portal/login",
            new StringContent("{\"udid\":\"bench\"}", Encoding.UTF8, "application/json")).GetAwaiter().GetResult();
        var answered = watch.Elapsed.TotalMilliseconds;
        host.Stop();
        Console.WriteLine($"start {started:F1} ms, first answers {answered:F1} ms ({patch.Length} bytes, {(int)login.StatusCode})");
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
        return 0;
    }
}
