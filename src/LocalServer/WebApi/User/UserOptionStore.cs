using Matgo.LocalServer.Storage;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.User;

/// <summary>
/// The account options the settings keep on the server: "user_options" (the invitation option,
/// "0" accepted or "1" blocked; an account without a row accepts).
/// </summary>
public sealed class UserOptionStore
{
    public const string Accepted = "0", Blocked = "1";

    private readonly string connectionString;

    public UserOptionStore(string databasePath)
    {
        connectionString = new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true }.ToString();
        using var c = LocalDatabase.Open(connectionString);
        DatabaseSchema.Ensure(c);
    }

    /// <summary>For tests: while set, updates are refused with "result" 0 and nothing is stored.</summary>
    public bool RefuseUpdates { get; set; }

    public static bool IsValid(string? option) => option is Accepted or Blocked;

    public string Get(long gsn)
    {
        using var c = LocalDatabase.Open(connectionString);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT option_info FROM user_options WHERE gsn = $g";
        cmd.Parameters.AddWithValue("$g", gsn);
        return cmd.ExecuteScalar() as string ?? Accepted;
    }

    /// <summary>Stores a valid option inside a caller's transaction (the writer's, the seed's).</summary>
    public static void Set(SqliteConnection c, SqliteTransaction? tx, long gsn, string option)
    {
        if (!IsValid(option)) throw new FormatException("an option is \"0\" or \"1\"");
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT INTO user_options (gsn, option_info) VALUES ($g, $o) ON CONFLICT(gsn) DO UPDATE SET option_info = $o";
        cmd.Parameters.AddWithValue("$g", gsn);
        cmd.Parameters.AddWithValue("$o", option);
        cmd.ExecuteNonQuery();
    }
}
