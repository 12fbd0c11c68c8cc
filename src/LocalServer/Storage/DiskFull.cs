using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Storage;

/// <summary>The start could not write its database for want of disk space; nothing of the database was changed.</summary>
public sealed class DiskFullException(string folder, Exception inner)
    : IOException($"no space left on the disk for the database in {folder}", inner)
{
    public string Folder { get; } = folder;
}

/// <summary>Tells a full disk among the failures of a write, as SQLite and the file system report it.</summary>
public static class DiskFull
{
    private const int SqliteFull = 13, NoSpace = 28;
    private const int WindowsDiskFull = unchecked((int)0x80070070), WindowsHandleDiskFull = unchecked((int)0x80070027);

    public static bool Is(Exception? e)
    {
        for (; e != null; e = e.InnerException)
        {
            if (e is DiskFullException) return true;
            if (e is SqliteException { SqliteErrorCode: SqliteFull }) return true;
            if (e is IOException && e.HResult is NoSpace or WindowsDiskFull or WindowsHandleDiskFull) return true;
        }
        return false;
    }
}
