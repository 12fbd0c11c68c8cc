using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Matgo.LocalServer.Storage;

/// <summary>How the writer waits on a busy database and between attempts.</summary>
public sealed record WriteRetryPolicy
{
    /// <summary>How long one attempt waits inside SQLite for another connection's lock.</summary>
    public int BusyTimeoutMs { get; init; } = 1_000;

    /// <summary>The pause before attempt n + 1 after n failed ones (n from 1).</summary>
    public Func<int, TimeSpan> Delay { get; init; } = n => TimeSpan.FromMilliseconds(Math.Min(2_000, 25 << Math.Min(n, 7)));

    public static WriteRetryPolicy Default { get; } = new();
}

/// <summary>
/// The one thread that changes LocalServer's database: changes are queued, written in order, each
/// batch of queued changes in one transaction, and a batch the database refuses (locked by another
/// program, busy, a full disk) is retried until it is stored; nothing is given up while the server runs.
/// Whoever queued a change hears of it only once it is committed. A change that fails by itself (a bad
/// request, a broken rule) is rolled back alone and told so; the rest of its batch is stored. Readers
/// open their own connections (the database is in WAL mode) and never wait on this queue.
/// </summary>
public sealed class DatabaseWriter : IDisposable
{
    /// <summary>
    /// One change: <see cref="Write"/> may run more than once (a failed attempt is rolled back); then
    /// exactly one of <see cref="Stored"/> (after the commit) or <see cref="Failed"/> (its own exception,
    /// nothing of it kept) runs, on the writer's thread.
    /// </summary>
    public interface IChange
    {
        void Write(SqliteConnection connection);
        void Stored();
        void Failed(Exception error) { }
    }

    public const int MaxBatch = 256;
    private const int IdleMs = 30_000;

    private readonly string connectionString;
    private readonly WriteRetryPolicy policy;
    private readonly Action<string>? log;
    private readonly Queue<IChange> queue = new();
    private readonly object gate = new();
    private Thread? thread;
    private SqliteConnection? connection;
    private bool stopping;
    private bool busy;
    // The follow-ups of the change being written (writer's thread only), and of each change of the batch.
    private List<Action>? writing;
    private readonly List<List<Action>?> followUps = new(MaxBatch);
    private readonly List<int> errorAttempts = new(MaxBatch);
    private int inFlight;
    private long failures;
    private long stored;

    public DatabaseWriter(string databasePath, WriteRetryPolicy? policy = null, Action<string>? log = null)
    {
        connectionString = new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        this.policy = policy ?? WriteRetryPolicy.Default;
        this.log = log;
        // Every change finds its tables: the schema is made before the first one is queued.
        DatabaseSchema.Ensure(databasePath);
    }

    /// <summary>Attempts the database refused so far.</summary>
    public long Failures => Interlocked.Read(ref failures);

    /// <summary>Changes committed so far.</summary>
    public long StoredCount => Interlocked.Read(ref stored);

    public int Pending { get { lock (gate) return queue.Count + inFlight; } }

    /// <summary>
    /// Queues <paramref name="write"/> (run on the writer's connection inside its transaction; it may run
    /// more than once, so it reads what it needs there) and completes with its value once that is
    /// committed, or with its own exception when it failed and nothing of it was kept.
    /// </summary>
    public Task<T> Run<T>(Func<SqliteConnection, T> write)
    {
        var change = new FuncChange<T>(write);
        Enqueue(change);
        return change.Done.Task;
    }

    private sealed class FuncChange<T>(Func<SqliteConnection, T> write) : IChange
    {
        private T value = default!;
        public readonly TaskCompletionSource<T> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public void Write(SqliteConnection connection) => value = write(connection);
        public void Stored() => Done.TrySetResult(value);
        public void Failed(Exception error) => Done.TrySetException(error);
    }

    /// <summary>
    /// From inside a change's <see cref="IChange.Write"/> only: runs <paramref name="followUp"/> on the
    /// writer's thread once that write is committed (before the change's own <see cref="IChange.Stored"/>),
    /// and never when it is rolled back. Kept standings are updated this way, so they show only what is stored.
    /// </summary>
    /// <summary>
    /// <see cref="AfterCommit"/> on whichever writer runs the change this thread is in; false (nothing
    /// kept) outside any change. For what a write of any writer makes old, such as a read kept per account.
    /// </summary>
    public static bool AfterCurrentCommit(Action followUp)
    {
        if (current is not { writing: not null } w) return false;
        w.AfterCommit(followUp);
        return true;
    }

    [ThreadStatic] private static DatabaseWriter? current;

    public void AfterCommit(Action followUp)
    {
        ArgumentNullException.ThrowIfNull(followUp);
        if (Thread.CurrentThread != thread || writing == null) throw new InvalidOperationException("AfterCommit is called from a change's Write");
        writing.Add(followUp);
    }

    public void Enqueue(IChange change)
    {
        ArgumentNullException.ThrowIfNull(change);
        lock (gate)
        {
            if (stopping) throw new ObjectDisposedException(nameof(DatabaseWriter));
            queue.Enqueue(change);
            if (thread == null)
            {
                // A background thread: a server stopped without Dispose must not be kept alive by it.
                thread = new Thread(Run) { IsBackground = true, Name = "LocalServer database writer" };
                thread.Start();
            }
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until every change queued so far is stored; false when the time ran out first.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var end = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (gate)
        {
            while (queue.Count > 0 || busy)
            {
                var left = end - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(gate, (int)Math.Min(left, int.MaxValue));
            }
            return true;
        }
    }

    private void Run()
    {
        current = this;
        var batch = new List<IChange>(MaxBatch);
        var refused = new List<Exception?>(MaxBatch);
        while (true)
        {
            lock (gate)
            {
                busy = false;
                inFlight = 0;
                Monitor.PulseAll(gate);
                // An idle writer lets its thread go (the next change starts another), so writers nobody
                // disposes leave no thread behind.
                while (queue.Count == 0 && !stopping)
                    if (!Monitor.Wait(gate, IdleMs) && queue.Count == 0)
                    {
                        thread = null;
                        connection?.Dispose();
                        connection = null;
                        return;
                    }
                if (queue.Count == 0) break;
                while (batch.Count < MaxBatch && queue.TryDequeue(out var c)) batch.Add(c);
                busy = true;
                inFlight = batch.Count;
            }
            if (!Store(batch, refused)) break;
            for (int i = 0; i < batch.Count; i++)
            {
                try
                {
                    if (refused[i] is { } error)
                    {
                        log?.Invoke($"database writer: a change failed and nothing of it was kept ({error.GetType().Name}: {error.Message})");
                        batch[i].Failed(error);
                    }
                    else
                    {
                        // Kept standings first: whoever hears of the change reads what it stored.
                        foreach (var f in followUps[i] ?? []) f();
                        batch[i].Stored();
                    }
                }
                catch (Exception e)
                {
                    log?.Invoke($"database writer: a change's follow-up failed: {e}");
                }
            }
            Interlocked.Add(ref stored, refused.Count(e => e == null));
            batch.Clear();
            refused.Clear();
            followUps.Clear();
            errorAttempts.Clear();
        }
        connection?.Dispose();
    }

    // Tries until the batch is committed; false only when the writer is stopped with the database still refusing.
    private bool Store(List<IChange> batch, List<Exception?> refused)
    {
        for (int attempt = 1; ; attempt++)
        {
            refused.Clear();
            followUps.Clear();
            try
            {
                var c = connection ??= Open();
                // Straight to SQLite: the provider's own busy loop would wait its command timeout (seconds)
                // on every attempt; the retry policy decides how long to wait instead.
                Exec(c, "BEGIN IMMEDIATE");
                for (int i = 0; i < batch.Count; i++) refused.Add(WriteOne(c, batch[i], i));
                Exec(c, "COMMIT");
                if (attempt > 1) log?.Invoke($"database writer: stored {batch.Count} change(s) after {attempt - 1} failed attempt(s)");
                return true;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Interlocked.Increment(ref failures);
                // A connection that failed may be in any state; the next attempt opens a fresh one.
                connection?.Dispose();
                connection = null;
                if (attempt == 1 || attempt % 100 == 0)
                    log?.Invoke($"database writer: {batch.Count} change(s) not stored yet (attempt {attempt}): {e.Message}; retrying");
                lock (gate)
                {
                    if (stopping)
                    {
                        log?.Invoke($"database writer: stopped with {batch.Count + queue.Count} change(s) not stored");
                        return false;
                    }
                    Monitor.Wait(gate, policy.Delay(attempt));
                }
            }
        }
    }

    // Each change in a savepoint of its own: its own failure takes back only what it wrote. A database
    // that refuses (busy, locked, full) sends the whole batch round again, as often as it takes; any other
    // database error does so a few times (it may pass), then only that change fails.
    private Exception? WriteOne(SqliteConnection c, IChange change, int index)
    {
        Exec(c, "SAVEPOINT change");
        writing = [];
        try
        {
            change.Write(c);
        }
        catch (Exception e) when (!Retried(e, index))
        {
            writing = null;
            Exec(c, "ROLLBACK TO change");
            Exec(c, "RELEASE change");
            followUps.Add(null);
            return e;
        }
        catch
        {
            writing = null;
            throw;
        }
        followUps.Add(writing);
        writing = null;
        Exec(c, "RELEASE change");
        return null;
    }

    /// <summary>Attempts a change gets when its own statements fail with a database error that is not the database refusing.</summary>
    public const int ErrorAttempts = 3;

    private bool Retried(Exception e, int index)
    {
        if (e is OutOfMemoryException) return true;
        if (e is not SqliteException s) return false;
        if ((s.SqliteErrorCode & 0xFF) is 5 or 6 or 7 or 8 or 10 or 13 or 14 or 15) return true;
        while (errorAttempts.Count <= index) errorAttempts.Add(0);
        return ++errorAttempts[index] < ErrorAttempts;
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        int rc = raw.sqlite3_exec(c.Handle, sql);
        SqliteException.ThrowExceptionForRC(rc, c.Handle);
    }

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"PRAGMA busy_timeout={Math.Max(0, policy.BusyTimeoutMs)};";
        cmd.ExecuteNonQuery();
        return c;
    }

    /// <summary>Stores what is queued (waiting up to a few seconds for a busy database), then stops the thread.</summary>
    public void Dispose()
    {
        Thread? t;
        lock (gate) t = thread;
        if (t != null && !WaitIdle(TimeSpan.FromSeconds(5))) log?.Invoke("database writer: stopping with changes not stored");
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
        t?.Join(TimeSpan.FromSeconds(5));
    }
}
