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
}
