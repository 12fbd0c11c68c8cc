using System.Net;
using Matgo.Core;

namespace Matgo.Game.Content;

/// <summary>What one HEAD attempt found.</summary>
public enum ProbeOutcome { Exists = 0, TimedOut = 1, Failed = 2 }

/// <summary>
/// Checks that the bundles a fresh catalog names exist: local ones are read, remote ones are probed
/// with HEAD requests, a few at a time, each with up to three tries on time-out.
/// </summary>
public static class BundleHelper
{
    public const int MaxAttempts = 3;
    public const int PauseAfterTimeoutMs = 500;

    [ProcessLong("a shared HTTP client keeps nothing of the run")]
    private static readonly HttpClient s_client = new(new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = false })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>One HEAD attempt (tests put a scripted one in place).</summary>
    public static Func<string, int, CancellationToken, Task<ProbeOutcome>> Head { get; set; } = HeadAsync;

    /// <summary>The pause between attempts (tests skip it).</summary>
    public static Func<int, Task> Pause { get; set; } = DelayAsync;

    static BundleHelper() => ProcessState.Register(() =>
    {
        Head = HeadAsync;
        Pause = DelayAsync;
    });

    private static Task DelayAsync(int ms) => Task.Delay(ms);

    public static async Task<ProbeOutcome> HeadAsync(string url, int millisecondsTimeout, CancellationToken runCancelled)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(runCancelled);
        timeout.CancelAfter(millisecondsTimeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Head, url);
            request.Headers.CacheControl = new System.Net.Http.Headers.CacheControlHeaderValue { NoCache = true, NoStore = true };
            using var response = await s_client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            return (int)response.StatusCode < 400 ? ProbeOutcome.Exists : ProbeOutcome.Failed;
        }
        catch (OperationCanceledException) when (!runCancelled.IsCancellationRequested)
        {
            return ProbeOutcome.TimedOut;
        }
        catch (Exception)
        {
            return ProbeOutcome.Failed;
        }
    }

    /// <summary>True when every local bundle can be read; stops at the first that cannot.</summary>
    public static bool CheckLocalBundlesExists(IReadOnlyList<string> bundles)
    {
        foreach (var path in bundles)
        {
            try
            {
                if (!Matgo.Engine.OwnerOnlyFiles.IsRegularFile(path)) return false;
                using var stream = File.OpenRead(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Probes "{remoteUrl}/{name}" for each name (duplicates too), at most <paramref name="initialCount"/>
    /// at once. False as soon as one is missing or timed out three times; probes still running then are ignored.
    /// </summary>
    public static async Task<bool> CheckRemoteBundlesExistsAsync(string remoteUrl, IReadOnlyList<string> bundles, int initialCount, int millisecondsTimeout)
    {
        using var cancel = new CancellationTokenSource();
        var slots = new SemaphoreSlim(Math.Max(1, initialCount));
        var running = new List<Task>();
        var failed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        try
        {
            foreach (var name in bundles)
            {
                var address = $"{remoteUrl}/{name}";
                var slot = slots.WaitAsync(cancel.Token);
                if (await Task.WhenAny(slot, failed.Task).ConfigureAwait(false) != slot || cancel.IsCancellationRequested) return false;
                try { await slot.ConfigureAwait(false); }
                catch (OperationCanceledException) { return false; }
                running.Add(Task.Run(async () =>
                {
                    try
                    {
                        if (!await ProbeAsync(address, millisecondsTimeout, cancel.Token).ConfigureAwait(false))
                        {
                            cancel.Cancel();
                            failed.TrySetResult();
                        }
                    }
                    finally
                    {
                        slots.Release();
                    }
                }));
            }
            var all = Task.WhenAll(running);
            await Task.WhenAny(all, failed.Task).ConfigureAwait(false);
            return !cancel.IsCancellationRequested;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private static async Task<bool> ProbeAsync(string address, int millisecondsTimeout, CancellationToken run)
    {
        for (var attempt = 1; attempt <= MaxAttempts; attempt++)
        {
            if (run.IsCancellationRequested) return true;
            ProbeOutcome outcome;
            try { outcome = await Head(address, millisecondsTimeout, run).ConfigureAwait(false); }
            catch (Exception) { outcome = ProbeOutcome.Failed; }
            if (outcome == ProbeOutcome.Exists) return true;
            if (outcome == ProbeOutcome.Failed) return run.IsCancellationRequested;
            await Pause(PauseAfterTimeoutMs).ConfigureAwait(false);
        }
        return false;
    }
}
