using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Storage;

/// <summary>Connections of the stores that read and write beside the writer queue.</summary>
internal static class LocalDatabase
{
    /// <summary>An open connection that waits a while for a busy database instead of failing at once.</summary>
    public static SqliteConnection Open(string connectionString)
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        using var busy = c.CreateCommand();
        busy.CommandText = "PRAGMA busy_timeout=5000;";
        busy.ExecuteNonQuery();
        return c;
    }

    /// <summary>
    /// Runs <paramref name="change"/> on the writer when there is one and waits for it; a store without
    /// the writer (in tests) still reads and writes in one immediate transaction of its own.
    /// </summary>
    public static T Change<T>(DatabaseWriter? writer, string connectionString, Func<SqliteConnection, T> change)
    {
        if (writer is { } w) return w.Run(change).GetAwaiter().GetResult();
        using var c = Open(connectionString);
        Sql.Exec(c, null, "BEGIN IMMEDIATE");
        try
        {
            var result = change(c);
            Sql.Exec(c, null, "COMMIT");
            return result;
        }
        catch
        {
            Sql.Exec(c, null, "ROLLBACK");
            throw;
        }
    }
}
