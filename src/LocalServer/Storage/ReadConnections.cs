using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Storage;

/// <summary>
/// Open connections for reads, each keeping its statements prepared: a read that comes thousands of
/// times a second (the lobby's and intro's account) pays neither the open nor the parse each time. A
/// read takes one (<see cref="Rent"/>), runs single statements (each sees one commit, WAL lets it read
/// beside the writer) and gives it back; it never writes.
/// </summary>
public sealed class ReadConnections(string databasePath)
{
    private const int MaxIdle = 32;
    private readonly string connectionString = new SqliteConnectionStringBuilder
    {
        DataSource = databasePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false,
    }.ToString();
    // A queue and a count of its own: a bag's Count stops every thread that uses the bag, thousands of times a second.
    private readonly ConcurrentQueue<Lease> idle = new();
    private int idleCount;

    public Lease Rent()
    {
        if (!idle.TryDequeue(out var lease)) return new Lease(this, LocalDatabase.Open(connectionString));
        Interlocked.Decrement(ref idleCount);
        return lease;
    }

    private void Return(Lease lease)
    {
        if (Interlocked.Increment(ref idleCount) <= MaxIdle)
        {
            idle.Enqueue(lease);
            return;
        }
        Interlocked.Decrement(ref idleCount);
        lease.Close();
    }

    /// <summary>One connection while a read holds it.</summary>
    public sealed class Lease : IDisposable
    {
        private readonly ReadConnections owner;
        private readonly Dictionary<string, SqliteCommand> prepared = new(StringComparer.Ordinal);

        internal Lease(ReadConnections owner, SqliteConnection connection)
        {
            this.owner = owner;
            Connection = connection;
        }

        public SqliteConnection Connection { get; }

        /// <summary>The statement for <paramref name="sql"/>, prepared once on this connection, with these parameter values.</summary>
        public SqliteCommand Command(string sql, params (string Name, object Value)[] args)
        {
            if (!prepared.TryGetValue(sql, out var cmd))
            {
                cmd = Connection.CreateCommand();
                cmd.CommandText = sql;
                foreach (var (name, _) in args) cmd.Parameters.Add(new SqliteParameter { ParameterName = name });
                cmd.Prepare();
                prepared[sql] = cmd;
            }
            foreach (var (name, value) in args) cmd.Parameters[name].Value = value;
            return cmd;
        }

        internal void Close()
        {
            foreach (var cmd in prepared.Values) cmd.Dispose();
            Connection.Dispose();
        }

        public void Dispose() => owner.Return(this);
    }
}
