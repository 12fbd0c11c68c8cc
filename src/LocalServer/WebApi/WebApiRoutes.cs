using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Storage;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi;

/// <summary>
/// The web API's paths: a handler for each path LocalServer answers from its state, and the fixtures
/// under data/web for the rest. A request's path only ever selects among them. Reading handlers run on
/// <paramref name="readWorkers"/>, writing ones on <paramref name="writer"/>; neither on the caller's
/// thread, so a connection goes on reading while its answer is made. A read the workers' full queue
/// refuses is answered <see cref="Busy"/> at once.
/// </summary>
public sealed class WebApiRoutes(WebApiFixtures fixtures, DatabaseWriter writer, IReadWorkers readWorkers, Action<string>? log = null)
{
    private static readonly byte[] BadRequest = Encoding.UTF8.GetBytes("{\"result\":-1,\"message\":\"bad request\"}");
    private static readonly byte[] Failure = Encoding.UTF8.GetBytes("{\"result\":-1,\"message\":\"server error\"}");

    /// <summary>The answer to a read the workers had no room for: a refusal like the others, to try again.</summary>
    public static readonly byte[] Busy = Encoding.UTF8.GetBytes("{\"result\":-1,\"message\":\"busy\"}");
    private readonly ConcurrentDictionary<string, IWebApiHandler> handlers = new(StringComparer.Ordinal);

    /// <summary>Routes whose reads go to <paramref name="readWorkers"/> without a bound (tests that run them in place).</summary>
    public WebApiRoutes(WebApiFixtures fixtures, DatabaseWriter writer, Action<Action> readWorkers, Action<string>? log = null)
        : this(fixtures, writer, new Unbounded(readWorkers), log)
    {
    }

    private sealed class Unbounded(Action<Action> post) : IReadWorkers
    {
        public bool TryPost(Action action)
        {
            post(action);
            return true;
        }

        public void Post(Action action) => post(action);
    }

    public WebApiFixtures Fixtures { get; } = fixtures;

    /// <summary>The writes' first answers, given again to a repeated request; none carries every request out.</summary>
    public KeptAnswers? Kept { get; init; }

    /// <summary>Routes <paramref name="path"/> to a handler that only reads; a path has one handler.</summary>
    public WebApiRoutes Map(string path, IWebApiRead handler) => Add(path, handler);

    /// <summary>Routes <paramref name="path"/> to a handler that writes through the writer; a path has one handler.</summary>
    public WebApiRoutes Map(string path, IWebApiWrite handler) => Add(path, handler);

    private WebApiRoutes Add(string path, IWebApiHandler handler)
    {
        if (!handlers.TryAdd(path, handler)) throw new InvalidOperationException($"web path {path} is routed twice");
        return this;
    }

    /// <summary>The paths whose body is checked before their handler runs (every one that writes).</summary>
    public IEnumerable<string> CheckedPaths => handlers.Where(h => WebApiBody.Checks(h.Value)).Select(h => h.Key).Order(StringComparer.Ordinal);

    /// <summary>The handler routed at a path, when it is a <typeparamref name="T"/>.</summary>
    public T? Handler<T>(string path) where T : class, IWebApiHandler => handlers.TryGetValue(path, out var h) ? h as T : null;

    /// <summary>
    /// Makes the answer to the request and hands it to <paramref name="answer"/> (null when no handler
    /// or fixture has its path), on another thread unless it is a fixture's.
    /// </summary>
    public void Begin(WebApiRequest request, Action<byte[]?> answer)
    {
        if (!handlers.TryGetValue(request.Path, out var handler))
        {
            answer(Fixtures.Answer(request.Path));
            return;
        }
        if (WebApiBody.Checks(handler) && !WebApiBody.IsObject(request.Body))
        {
            log?.Invoke($"web {request.Path}: malformed body from gsn {request.Gsn}, refused with nothing done");
            answer(BadRequest);
            return;
        }
        if (handler is IWebApiWrite write)
        {
            writer.Enqueue(new WriteChange(this, write, request, answer));
            return;
        }
        var read = (IWebApiRead)handler;
        if (read is IWebApiFirstWrite first)
        {
            if (!readWorkers.TryPost(() =>
            {
                Task? write;
                try
                {
                    write = first.WriteFirst(request);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    answer(Refusal(request, e));
                    return;
                }
                if (write == null) Read(read, request, answer);
                else write.ContinueWith(_ => readWorkers.Post(() => Read(read, request, answer)), TaskScheduler.Default);
            }))
                answer(Busy);
            return;
        }
        if (read is IWebApiKeptRead kept)
        {
            if (kept.TryAnswerKept(request, out var body)) answer(body);
            else BeginKeptRead(kept, request, answer);
            return;
        }
        if (!readWorkers.TryPost(() => Read(read, request, answer))) answer(Busy);
    }

    /// <summary>Requests of an account that may wait behind its kept read under way (5 s of a client asking ten times a second), beyond which they are told "busy".</summary>
    public const int MostBehindKeptRead = 50;

    // An account's kept read under way (its first after a write, or its first at all) and the account's
    // requests that came meanwhile: they wait behind it on its worker instead of each taking a place in
    // the queue and reading the database again, so thousands of logins at once fill the queue once each.
    // A line of its own for each account, so the logins do not all meet at one lock.
    private readonly ConcurrentDictionary<(string Path, long Gsn), KeptReadLine> keptReadLines = new();

    private sealed class KeptReadLine
    {
        public readonly Queue<(WebApiRequest Request, Action<byte[]?> Answer)> Behind = new();
        public bool Running, Closed;
    }

    private void BeginKeptRead(IWebApiKeptRead kept, WebApiRequest request, Action<byte[]?> answer)
    {
        var key = (request.Path, request.Gsn);
        KeptReadLine line;
        bool first, full = false;
        while (true)
        {
            line = keptReadLines.GetOrAdd(key, _ => new());
            lock (line)
            {
                // A line that just ended is taken out of the map at once: the next look finds a new one.
                if (line.Closed) continue;
                first = !line.Running;
                line.Running = true;
                if (!first && !(full = line.Behind.Count >= MostBehindKeptRead)) line.Behind.Enqueue((request, answer));
            }
            break;
        }
        if (full) answer(Busy);
        if (!first) return;
        if (readWorkers.TryPost(() => KeptReadsInTurn(kept, key, line, request, answer))) return;
        answer(Busy);
        // Those that came behind it meanwhile are refused with it.
        foreach (var (_, a) in EndLine(key, line)) a(Busy);
    }

    private void KeptReadsInTurn(IWebApiKeptRead kept, (string Path, long Gsn) key, KeptReadLine line, WebApiRequest request, Action<byte[]?> answer)
    {
        while (true)
        {
            var read = false;
            try
            {
                if (kept.TryAnswerKept(request, out var body)) answer(body);
                else
                {
                    read = true;
                    Read(kept, request, answer);
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                answer(Refusal(request, e));
            }
            lock (line)
            {
                if (line.Behind.Count > 0)
                {
                    (request, answer) = line.Behind.Dequeue();
                    // An account whose answer is not kept after all reads each request: its line takes its turn
                    // behind the others' instead of holding the worker.
                    if (!read) continue;
                    var (next, then) = (request, answer);
                    readWorkers.Post(() => KeptReadsInTurn(kept, key, line, next, then));
                    return;
                }
                line.Closed = true;
            }
            keptReadLines.TryRemove(new KeyValuePair<(string Path, long Gsn), KeptReadLine>(key, line));
            return;
        }
    }

    // Closes the line and takes it out of the map, with the requests that waited in it.
    private List<(WebApiRequest, Action<byte[]?>)> EndLine((string Path, long Gsn) key, KeptReadLine line)
    {
        List<(WebApiRequest, Action<byte[]?>)> left;
        lock (line)
        {
            line.Closed = true;
            left = [.. line.Behind];
            line.Behind.Clear();
        }
        keptReadLines.TryRemove(new KeyValuePair<(string Path, long Gsn), KeptReadLine>(key, line));
        return left;
    }

    private void Read(IWebApiRead read, WebApiRequest request, Action<byte[]?> answer)
    {
        {
            byte[] body;
            try
            {
                body = read.Handle(request);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                body = Refusal(request, e);
            }
            answer(body);
        }
    }

    /// <summary>The answer as a task, for callers that wait (tests, tools).</summary>
    public Task<byte[]?> AnswerAsync(WebApiRequest request)
    {
        var done = new TaskCompletionSource<byte[]?>(TaskCreationOptions.RunContinuationsAsynchronously);
        Begin(request, body => done.TrySetResult(body));
        return done.Task;
    }

    private byte[] Refusal(WebApiRequest request, Exception e)
    {
        if (e is Accounts.MoneyRefusedException refused)
        {
            log?.Invoke($"web {request.Path}: refused for gsn {request.Gsn}: {refused.Message}");
            return MoneyRefusal(refused);
        }
        if (e is JsonException or FormatException or InvalidOperationException)
        {
            log?.Invoke($"web {request.Path}: malformed request from gsn {request.Gsn} ({e.GetType().Name})");
            return BadRequest;
        }
        log?.Invoke($"web {request.Path}: failed for gsn {request.Gsn}: {e}");
        return Failure;
    }

    /// <summary>The answer to a change the money layer refused: "result" 0 with its code, nothing of it stored.</summary>
    internal static byte[] MoneyRefusal(Accounts.MoneyRefusedException refused) => Encoding.UTF8.GetBytes(new System.Text.Json.Nodes.JsonObject
    {
        ["result"] = 0,
        ["errorCode"] = refused.Code,
        ["message"] = refused.Code == Accounts.MoneyRefusedException.InHand ? "money at stake in a running hand" : "money would go below zero",
    }.ToJsonString());

    private sealed class WriteChange(WebApiRoutes routes, IWebApiWrite handler, WebApiRequest request, Action<byte[]?> answer) : DatabaseWriter.IChange
    {
        private byte[]? body;

        public void Write(SqliteConnection connection) =>
            body = routes.Kept is { } kept ? kept.Answer(connection, request, () => handler.Write(request, connection)) : handler.Write(request, connection);

        public void Stored() => Answer(body);

        public void Failed(Exception error) => Answer(routes.Refusal(request, error));

        // The writer goes on with the next changes while the answer is sent.
        private void Answer(byte[]? b) => ThreadPool.UnsafeQueueUserWorkItem(_ => answer(b), null);
    }
}
