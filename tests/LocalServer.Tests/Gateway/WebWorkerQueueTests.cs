using System.Text;
using Matgo.LocalServer.Gateway;
using Matgo.LocalServer.Storage;
using Matgo.LocalServer.WebApi;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.LocalServer.Gateway;

/// <summary>
/// The web workers' bounded queue: reads beyond it are answered "busy" at once, nothing waits without
/// end, and every read let in is answered.
/// </summary>
public sealed class WebWorkerQueueTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-webqueue-").FullName;
    private readonly ManualResetEventSlim started = new(), release = new();

    public void Dispose()
    {
        release.Set();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>The first read holds its worker until the test lets it go; every read answers its body's text.</summary>
    private sealed class Held(ManualResetEventSlim started, ManualResetEventSlim release) : IWebApiRead
    {
        public byte[] Handle(WebApiRequest request)
        {
            if (request.Body.Span.SequenceEqual("first"u8))
            {
                started.Set();
                release.Wait();
            }
            return request.Body.ToArray();
        }
    }

    private static WebApiRequest Request(string body) => new(1, 1, "held", Encoding.UTF8.GetBytes(body));

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    public async Task Reads_past_the_queue_are_told_busy_at_once_and_the_others_are_all_answered(int workers, int limit)
    {
        using var pool = new RoomWorkers(workers, _ => { }, "web worker", limit);
        using var writer = new DatabaseWriter(Path.Combine(folder, "localserver.db"));
        var routes = new WebApiRoutes(new WebApiFixtures(null), writer, pool).Map("held", new Held(started, release));

        var first = routes.AnswerAsync(Request("first"));
        Assert.True(started.Wait(Patience));
        // The other workers take one read each and hold it behind the first (one worker is busy with it).
        var blockers = Enumerable.Range(0, workers - 1).Select(i => routes.AnswerAsync(Request("first"))).ToList();
        SpinWait.SpinUntil(() => pool.Waiting == 0, Patience);
        var queued = Enumerable.Range(0, limit).Select(i => routes.AnswerAsync(Request($"q{i}"))).ToList();
        var refused = routes.AnswerAsync(Request("over"));

        // Refused on the caller's own turn, before any worker is free.
        Assert.True(refused.IsCompleted);
        Assert.Equal(WebApiRoutes.Busy, await refused);
        Assert.Equal(1, pool.Refused);
        Assert.All(queued, q => Assert.False(q.IsCompleted));

        release.Set();
        Assert.Equal("first", Encoding.UTF8.GetString((await first.WaitAsync(Patience))!));
        for (int i = 0; i < limit; i++)
            Assert.Equal($"q{i}", Encoding.UTF8.GetString((await queued[i].WaitAsync(Patience))!));
        foreach (var b in blockers) await b.WaitAsync(Patience);
        // With the queue empty again a read is let in.
        Assert.Equal("again", Encoding.UTF8.GetString((await routes.AnswerAsync(Request("again")).WaitAsync(Patience))!));
    }

    [Fact]
    public void Work_that_must_run_is_never_refused()
    {
        using var pool = new RoomWorkers(1, _ => { }, "web worker", queueLimit: 1);
        pool.Post(() => { started.Set(); release.Wait(); });
        Assert.True(started.Wait(Patience));
        Assert.True(pool.TryPost(() => { }));
        Assert.False(pool.TryPost(() => { }));
        using var ran = new CountdownEvent(3);
        for (int i = 0; i < 3; i++) pool.Post(() => ran.Signal());
        release.Set();
        Assert.True(ran.Wait(Patience));
    }
    /// <summary>A read answered from what is kept once an account's first read ran; that first read holds its worker as <see cref="Held"/> does.</summary>
    private sealed class HeldKept(ManualResetEventSlim started, ManualResetEventSlim release) : IWebApiKeptRead
    {
        private readonly Held held = new(started, release);
        private readonly System.Collections.Concurrent.ConcurrentDictionary<long, bool> kept = new();
        public int Reads;

        public byte[] Handle(WebApiRequest request)
        {
            Interlocked.Increment(ref Reads);
            var body = held.Handle(request);
            kept[request.Gsn] = true;
            return body;
        }

        public bool TryAnswerKept(WebApiRequest request, out byte[] answer)
        {
            answer = kept.ContainsKey(request.Gsn) ? request.Body.ToArray() : [];
            return answer.Length > 0;
        }
    }

    [Fact]
    public async Task An_account_s_requests_behind_its_kept_read_under_way_wait_for_it_without_a_place_in_the_queue()
    {
        using var pool = new RoomWorkers(1, _ => { }, "web worker", queueLimit: 1);
        using var writer = new DatabaseWriter(Path.Combine(folder, "localserver.db"));
        var handler = new HeldKept(started, release);
        var routes = new WebApiRoutes(new WebApiFixtures(null), writer, pool).Map("held", handler);
        WebApiRequest Of(long gsn, string body) => new(gsn, 1, "held", Encoding.UTF8.GetBytes(body));

        var first = routes.AnswerAsync(Of(1, "first"));
        Assert.True(started.Wait(Patience));
        var behind = Enumerable.Range(0, 3).Select(i => routes.AnswerAsync(Of(1, $"b{i}"))).ToList();
        // The queue's one place is still free for another account; a third account finds it taken.
        var other = routes.AnswerAsync(Of(2, "other"));
        Assert.Equal(WebApiRoutes.Busy, await routes.AnswerAsync(Of(3, "over")));
        Assert.All(behind, b => Assert.False(b.IsCompleted));

        release.Set();
        Assert.Equal("first", Encoding.UTF8.GetString((await first.WaitAsync(Patience))!));
        for (int i = 0; i < behind.Count; i++)
            Assert.Equal($"b{i}", Encoding.UTF8.GetString((await behind[i].WaitAsync(Patience))!));
        Assert.Equal("other", Encoding.UTF8.GetString((await other.WaitAsync(Patience))!));
        // The database was read once for each account, not once a request.
        Assert.Equal((2, 1L), (handler.Reads, pool.Refused));
    }
    /// <summary>Kept for an account until every fourth read of it forgets it again, so its requests keep forming lines.</summary>
    private sealed class Forgetful : IWebApiKeptRead
    {
        private readonly System.Collections.Concurrent.ConcurrentDictionary<long, int> kept = new();

        public byte[] Handle(WebApiRequest request)
        {
            kept[request.Gsn] = 0;
            return request.Body.ToArray();
        }

        public bool TryAnswerKept(WebApiRequest request, out byte[] answer)
        {
            answer = [];
            if (!kept.TryGetValue(request.Gsn, out var n)) return false;
            if (n == 3) kept.TryRemove(request.Gsn, out _);
            else kept[request.Gsn] = n + 1;
            answer = request.Body.ToArray();
            return true;
        }
    }

    /// <summary>Never kept: every request reads, in the order the reads run.</summary>
    private sealed class NeverKept : IWebApiKeptRead
    {
        public readonly List<string> Read = new();

        public byte[] Handle(WebApiRequest request)
        {
            lock (Read) Read.Add(Encoding.UTF8.GetString(request.Body.Span));
            return request.Body.ToArray();
        }

        public bool TryAnswerKept(WebApiRequest request, out byte[] answer)
        {
            answer = [];
            return false;
        }
    }

    [Fact]
    public async Task An_account_whose_reads_are_never_kept_does_not_hold_the_one_worker_from_another_account()
    {
        using var pool = new RoomWorkers(1, _ => { }, "web worker", queueLimit: 8);
        using var writer = new DatabaseWriter(Path.Combine(folder, "localserver.db"));
        var handler = new NeverKept();
        var routes = new WebApiRoutes(new WebApiFixtures(null), writer, pool).Map("held", handler);
        using var gate = new ManualResetEventSlim();
        pool.Post(() => gate.Wait());
        var line = Enumerable.Range(0, 5).Select(i => routes.AnswerAsync(new WebApiRequest(1, 1, "held", Encoding.UTF8.GetBytes($"a{i}")))).ToList();
        var other = routes.AnswerAsync(new WebApiRequest(2, 1, "held", Encoding.UTF8.GetBytes("b")));
        gate.Set();
        await Task.WhenAll(line.Append(other)).WaitAsync(Patience);
        // The other account's read came between the first account's, not after all of them.
        Assert.Equal(["a0", "b", "a1", "a2", "a3", "a4"], handler.Read);
    }

    [Fact]
    public void Every_request_of_accounts_whose_kept_reads_come_and_go_is_answered_once()
    {
        using var pool = new RoomWorkers(3, _ => { }, "web worker", queueLimit: 64);
        using var writer = new DatabaseWriter(Path.Combine(folder, "localserver.db"));
        var routes = new WebApiRoutes(new WebApiFixtures(null), writer, pool).Map("held", new Forgetful());
        const int Senders = 8, Each = 2_000;
        var answers = new int[Senders * Each];
        var threads = Enumerable.Range(0, Senders).Select(t => new Thread(() =>
        {
            for (int i = 0; i < Each; i++)
            {
                int id = t * Each + i;
                routes.Begin(new WebApiRequest(id % 4, 1, "held", Encoding.UTF8.GetBytes("x")), _ => Interlocked.Increment(ref answers[id]));
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.True(SpinWait.SpinUntil(() => answers.All(a => Volatile.Read(ref a) > 0), Patience), $"{answers.Count(a => a == 0)} never answered");
        Assert.All(answers, a => Assert.Equal(1, a));
    }
}
