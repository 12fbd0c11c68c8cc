/*
 * Puts a steady load on one server from 200 clients and then checks that answers, memory, sockets
 * and threads all come out even. The main thread logs the clients in and sends on a fixed beat,
 * while four pump threads take events off the clients and tick off each answer in that client's
 * outstanding set. Counts of sockets and threads are taken before the first client exists and
 * compared after the last is disposed. The waits have no overall deadline: they fail only when
 * progress stops for StallMs.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using QRV;
using Xunit;

namespace Matgo.Tests.LocalServer.Gateway;

// The soak counts the process's sockets and threads, so it runs with no other test beside it.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoakCollection
{
    public const string Name = "Soak";
}

[Collection(SoakCollection.Name)]
public class SoakTests
{
    /// <summary>
    /// 30 s at one round per 100 ms makes 300 rounds, so 200 clients send 60,000 requests, about
    /// 2,000 a second.
    /// </summary>
    private const int Clients = 200;
    private const int Seconds = 30;
    private const int PeriodMs = 100;

    /// <summary>
    /// Counts the entries under /proc/self/fd whose link target starts with "socket:", so it works
    /// only on a system with that directory, such as Linux. It covers both ends of each connection,
    /// since the server runs in this process.
    /// </summary>
    private static int SocketHandles()
    {
        var n = 0;
        foreach (var fd in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
        {
            try
            {
                if (new FileInfo(fd).LinkTarget?.StartsWith("socket:", StringComparison.Ordinal) == true) n++;
            }
            catch (IOException) { /* closed while listing */ }
        }
        return n;
    }

    /// <summary>
    /// Pool threads are subtracted because the pool grows and shrinks by itself, which would hide
    /// or imitate a leak. A new Process object per call gives a fresh thread list.
    /// </summary>
    private static int DedicatedThreads() => Process.GetCurrentProcess().Threads.Count - ThreadPool.ThreadCount;

    private const int StallMs = 15000;

    private static void WaitWhileAnswersCome(Func<long> settled, long sent, Func<string> missing)
    {
        var last = settled();
        var quiet = Stopwatch.StartNew();
        while (last < sent)
        {
            Thread.Sleep(10);
            var now = settled();
            // Any change in the count restarts the clock, so a slow machine may take as long as it
            // needs while answers still arrive.
            if (now != last) quiet.Restart();
            else if (quiet.ElapsedMilliseconds > StallMs)
                Assert.Fail($"{sent - now} of {sent} requests unanswered and none answered for {StallMs} ms; {missing()}");
            last = now;
        }
    }

    // Closing two hundred connections takes what the machine gives it; a leak is a count that stops falling.
    private static void WaitWhileFalling(string what, Func<int> count, int target)
    {
        var lowest = count();
        var quiet = Stopwatch.StartNew();
        while (lowest > target)
        {
            Thread.Sleep(10);
            var now = count();
            // Only a new lowest value counts as progress. A count that goes 10, 12, 11 has not
            // fallen, so its clock keeps running.
            if (now < lowest)
            {
                lowest = now;
                quiet.Restart();
            }
            else if (quiet.ElapsedMilliseconds > StallMs)
                Assert.Fail($"{what}: {now} left, {target} expected, none let go for {StallMs} ms");
        }
    }

    /// <summary>
    /// Builds the failure text: at most ten clients that still wait and twenty gateway log lines,
    /// to keep it readable.
    /// </summary>
    private static string Missing(QRVClient[] clients, ConcurrentDictionary<string, byte>[] outstanding, ServerUnderTest server)
    {
        var waiting = Enumerable.Range(0, clients.Length).Where(i => !outstanding[i].IsEmpty)
            .Select(i => $"client {i} ({outstanding[i].Count} waiting, state {clients[i].SocketConditionManager.ThreadSafeState})").Take(10);
        var log = server.Log.Where(l => l.StartsWith("gateway:", StringComparison.Ordinal)).Take(20);
        return $"sessions {server.Host.Gateway.SessionCount}; {string.Join(", ", waiting)}; server log: {string.Join(" | ", log)}";
    }

    [Fact]
    [Trait("Category", "Soak")]
    public void Two_hundred_clients_carry_web_requests_for_thirty_seconds_and_leave_nothing_behind()
    {
        // Half the compression share and no minimum length bring compressed frames into the run,
        // and the idle timeout is twice the sending time.
        using var server = new ServerUnderTest(o => new()
        {
            DatabaseFolder = o.DatabaseFolder, Log = o.Log, CompressionShare = 0.5, MinCompressedLength = 0, IdleTimeoutMs = 60000,
        });
        var expected = File.ReadAllText(Path.Combine(Matgo.LocalServer.LocalServerHost.FindDataDirectory()!, "web", "user", "move_close.json"), Encoding.UTF8);
        // Taken with the server already running, so its own listening sockets and threads belong
        // to the baseline.
        var socketsBefore = SocketHandles();
        var threadsBefore = DedicatedThreads();

        var clients = new QRVClient[Clients];
        var outstanding = new ConcurrentDictionary<string, byte>[Clients];
        for (var i = 0; i < Clients; i++)
        {
            clients[i] = Kit.NewClient();
            outstanding[i] = new();
            // Every fourth client uses WebSocket: 50 of them, against 150 on TCP.
            var url = i % 4 == 0 ? server.Host.WebSocketUrl : server.Host.TcpUrl;
            // Each client has a guest account of its own, so no login pushes another client out.
            Assert.Equal(ErrorCode.Success, Kit.LogIn(clients[i], url, server.Accounts.CreateGuest().AccessToken).Result.Code);
            Kit.NextMessage<NtfLoginComplete>(clients[i]);
        }

        var mismatches = new ConcurrentQueue<string>();
        long answered = 0;
        var stopPumps = new CancellationTokenSource();
        var pumps = Enumerable.Range(0, 4).Select(p => new Thread(() =>
        {
            while (!stopPumps.IsCancellationRequested)
            {
                var any = false;
                // Pump p serves clients p, p + 4, p + 8 and so on, so only one thread pops a given
                // client's events.
                for (var i = p; i < Clients; i += 4)
                {
                    IQRVEvent? e;
                    while ((e = clients[i].PopEvent()) != null)
                    {
                        any = true;
                        // Removing the URL makes each request count once. A second answer, a wrong
                        // body or any other event, such as a disconnect, goes to mismatches.
                        if (e.Message is AnsQuilnBusinessContents a && a.URL != null && outstanding[i].TryRemove(a.URL, out _)
                            && (string)a.BusinessContentsMessage == expected)
                            Interlocked.Increment(ref answered);
                        else
                            mismatches.Enqueue($"client {i}: {e}");
                    }
                }
                if (!any) Thread.Sleep(1);
            }
        })).ToArray();
        foreach (var t in pumps) t.Start();

        long sent = 0;
        long memoryEarly = 0;
        var watch = Stopwatch.StartNew();
        for (var tick = 0; tick < Seconds * 1000 / PeriodMs; tick++)
        {
            for (var i = 0; i < Clients; i++)
            {
                var url = $"http://c{i}.localhost/api/xvkr/user/move_close#{tick}";
                // Entered before sending, because a pump could otherwise see the answer before its
                // URL is known and report a mismatch.
                outstanding[i][url] = 0;
                if (!clients[i].Send(new ReqQuilnBusinessContents { URL = url, BusineesContentsMessage = "{\"tick\":" + tick + "}" }))
                    Assert.Fail($"client {i} could not send at tick {tick}; {Missing(clients, outstanding, server)}");
                sent++;
            }
            // The first measurement comes after about five seconds of load, so that what is
            // allocated while warming up isn't taken for growth.
            if (tick == 50)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                memoryEarly = GC.GetTotalMemory(true);
            }
            // Counted from the start and not from the last round, so delays don't add up: after
            // tick 9 the target is 1,000 ms, and at 1,030 ms the next round starts without a
            // pause.
            var next = (tick + 1) * PeriodMs;
            var wait = next - watch.ElapsedMilliseconds;
            if (wait > 0) Thread.Sleep((int)wait);
        }
        // The load is the test's, the machine's speed is not: answers may trail the sending on a busy
        // machine, so the wait fails only when they stop coming, and then says what went missing.
        WaitWhileAnswersCome(() => Interlocked.Read(ref answered) + mismatches.Count, sent,
            () => Missing(clients, outstanding, server));
        var memoryLate = GC.GetTotalMemory(true);
        // The pumps must end before the clients are closed, or the disconnect events would be
        // recorded as mismatches.
        stopPumps.Cancel();
        foreach (var t in pumps) t.Join();

        // Checked first because its entries say what went wrong, while the count below would only
        // differ by a number.
        Assert.Empty(mismatches);
        Assert.Equal(sent, Interlocked.Read(ref answered));
        Assert.All(outstanding, o => Assert.Empty(o));
        // Growth of up to 32 MiB between the two measurements is allowed.
        Assert.True(memoryLate - memoryEarly < 32L * 1024 * 1024, $"memory grew from {memoryEarly} to {memoryLate}");

        foreach (var c in clients) c.Close(false);
        // Closing goes on in the background, so the clients are disposed only when every one of
        // them is idle.
        WaitWhileFalling("clients closing", () => clients.Count(c => !c.SocketConditionManager.IsIdle()), 0);
        foreach (var c in clients) c.Dispose();
        WaitWhileFalling("gateway sessions", () => server.Host.Gateway.SessionCount, 0);
        WaitWhileFalling("socket handles", SocketHandles, socketsBefore);
        // Sockets must return to the baseline exactly; threads may stay up to four above it.
        WaitWhileFalling("dedicated threads", DedicatedThreads, threadsBefore + 4);
    }
}
