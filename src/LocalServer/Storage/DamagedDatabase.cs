using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Storage;

/// <summary>A database found damaged at start and moved aside, whole, to <see cref="SetAsidePath"/> at <see cref="At"/> (UTC).</summary>
public sealed record SetAsideDatabase(string DamagedPath, string SetAsidePath, DateTime At);

/// <summary>
/// The start's look at the database before any store opens it. A file SQLite does not take for a
/// database, or one whose quick check fails (a truncated or overwritten file), is renamed beside
/// itself as "localserver.db.damaged-YYYYMMDD-HHMMSS" (UTC), its journal files with it, so nothing of
/// it is lost and the start goes on with a new one. Any other failure (a full disk, no access) is no
/// damage: it is thrown as it is, and nothing is moved.
/// </summary>
public static class DamagedDatabase
{
    private const int Corrupt = 11, NotADatabase = 26;
    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    public static SetAsideDatabase? SetAsideIfDamaged(string path, Func<DateTime> utcNow, Action<string>? log)
    {
        if (!File.Exists(path) || !IsDamaged(path)) return null;
        var at = utcNow();
        var aside = FreeName(path + ".damaged-" + at.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        SqliteConnection.ClearAllPools();
        File.Move(path, aside);
        foreach (var suffix in Companions)
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        log?.Invoke($"database: {path} is damaged; set aside as {aside}, a new one is made");
        return new SetAsideDatabase(path, aside, at);
    }

    private static bool IsDamaged(string path)
    {
        try
        {
            var text = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString();
            using var c = new SqliteConnection(text);
            c.Open();
            using var check = c.CreateCommand();
            check.CommandText = "PRAGMA quick_check(1);";
            return check.ExecuteScalar() is not "ok";
        }
        catch (SqliteException e) when (e.SqliteErrorCode is Corrupt or NotADatabase)
        {
            return true;
        }
    }

    private static string FreeName(string name)
    {
        var candidate = name;
        for (var n = 2; File.Exists(candidate) || Directory.Exists(candidate); n++) candidate = name + "-" + n.ToString(CultureInfo.InvariantCulture);
        return candidate;
    }
}
