/*
 * Drives DatabaseWriter with several changes queued behind a write lock held by a second
 * connection, so that they wait together. One of them fails after it has inserted its row and
 * registered its follow-up; the test then compares the stored rows, the follow-ups that ran, the
 * stored count and each caller's task. The checks read the file over separate connections, so they
 * see only what was committed.
 */
using System.Collections.Concurrent;
using Matgo.LocalServer.Storage;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.LocalServer.Storage;

/// <summary>The one writer: a change that fails by itself takes back only its own rows and is told so; the rest of its batch is stored.</summary>
public sealed class DatabaseWriterTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("matgo-writer-").FullName;
    private string Db => Path.Combine(dir, "localserver.db");

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { /* left for the OS */ }
    }

    private SqliteConnection Connect()
    {
        var c = new SqliteConnection($"Data Source={Db};Pooling=False");
        c.Open();
        return c;
    }

    /// <summary>
    /// The parameter is added even for statements that do not mention $n; SQLite's provider ignores
    /// a named parameter the text does not use.
    /// </summary>
    private static void Exec(SqliteConnection c, string sql, long n = 0)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$n", n);
        cmd.ExecuteNonQuery();
    }

    private List<long> Rows()
    {
        using var c = Connect();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT n FROM marks ORDER BY n";
        using var r = cmd.ExecuteReader();
        var rows = new List<long>();
        while (r.Read()) rows.Add(r.GetInt64(0));
        return rows;
    }

    /// <summary>
    /// The change can throw by itself, break the primary key, or run SQL that does not even
    /// compile.
    /// </summary>
    public static TheoryData<string> Faults => new() { "own exception", "constraint", "no such table" };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_failing_change_in_a_batch_keeps_nothing_of_its_own_and_the_others_are_stored_with_their_follow_ups(string fault)
    {
        using (var c = Connect()) Exec(c, "PRAGMA journal_mode=WAL; CREATE TABLE marks (n INTEGER PRIMARY KEY);");
        var followed = new ConcurrentQueue<long>();
        // With no busy timeout a locked database refuses at once, and the 1 ms delay makes the
        // writer try again soon after the lock is gone.
        using var writer = new DatabaseWriter(Db, new WriteRetryPolicy { BusyTimeoutMs = 0, Delay = _ => TimeSpan.FromMilliseconds(1) });
        // Held lock: the three changes queue up and are written as one batch once it goes.
        using var holder = Connect();
        // BEGIN IMMEDIATE takes the write lock right away, without waiting for a first write.
        Exec(holder, "BEGIN IMMEDIATE");
        // The insert and the follow-up both come before the failure, so the failing change has
        // something of each to lose. In the constraint case the value 1 collides with the row the
        // first Mark inserted.
        Task<long> Mark(long n, bool fails) => writer.Run(c =>
        {
            Exec(c, "INSERT INTO marks (n) VALUES ($n)", n);
            writer.AfterCommit(() => followed.Enqueue(n));
            if (fails)
            {
                if (fault == "own exception") throw new InvalidDataException("bad request");
                Exec(c, fault == "constraint" ? "INSERT INTO marks (n) VALUES (1)" : "INSERT INTO missing (n) VALUES (1)");
            }
            return n;
        });
        var first = Mark(1, false);
        var bad = Mark(2, true);
        var third = Mark(3, false);
        await Task.Delay(50);
        // A caller's task must not complete before its row is committed, and nothing can commit
        // while the lock is held.
        Assert.False(first.IsCompleted);
        Exec(holder, "COMMIT");

        Assert.Equal(1, await first.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(3, await third.WaitAsync(TimeSpan.FromSeconds(10)));
        // The exception's type differs with the fault, so any type is accepted; what counts is
        // that this caller is told.
        await Assert.ThrowsAnyAsync<Exception>(() => bad.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal([1, 3], Rows());
        Assert.Equal([1, 3], followed.ToArray());
        // Counts the changes that were kept, 1 and 3, and not the three that were asked for.
        Assert.Equal(2, writer.StoredCount);
        // The writer goes on.
        Assert.Equal(4, await Mark(4, false).WaitAsync(TimeSpan.FromSeconds(10)));
    }
}
