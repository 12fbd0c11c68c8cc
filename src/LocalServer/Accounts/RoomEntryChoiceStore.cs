/*
 * Stores and reads back, per account, the two flags of a RoomEntryChoice as 0 or 1 columns in
 * "room_entry_choices". Set writes on the caller's connection and transaction. One Read borrows a
 * leased read connection, the other opens its own from a path, and both map a row the same way.
 */
using Matgo.LocalServer.Storage;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Accounts;

/// <summary>
/// The entry choices an account keeps for its plain entries ("room_entry_choices", set by a seed):
/// whether it takes any speed and any block.
/// </summary>
public static class RoomEntryChoiceStore
{
    /// <summary>
    /// Both flags are written together, so a caller changing one must pass the other's current
    /// value. Replacing an earlier row relies on gsn being a unique key. A non-null tx must belong
    /// to c.
    /// </summary>
    public static void Set(SqliteConnection c, SqliteTransaction? tx, long gsn, RoomEntryChoice choice)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT OR REPLACE INTO room_entry_choices (gsn, speed_open, block_open) VALUES ($g, $s, $b);";
        cmd.Parameters.AddWithValue("$g", gsn);
        cmd.Parameters.AddWithValue("$s", choice.SpeedOpen ? 1 : 0);
        cmd.Parameters.AddWithValue("$b", choice.BlockOpen ? 1 : 0);
        cmd.ExecuteNonQuery();
    }

    /// <summary>What the account keeps, read on a read connection.</summary>
    public static RoomEntryChoice? Read(ReadConnections.Lease lease, long gsn)
    {
        using var r = lease.Command("SELECT speed_open, block_open FROM room_entry_choices WHERE gsn = $g;", ("$g", gsn)).ExecuteReader();
        // Null means no row was kept, which differs from a stored choice with both flags false.
        return r.Read() ? new RoomEntryChoice(r.GetInt64(0) != 0, r.GetInt64(1) != 0) : null;
    }

    /// <summary>
    /// Opens and disposes a connection per call, so it sees only committed choices.
    /// </summary>
    public static RoomEntryChoice? Read(string databasePath, long gsn)
    {
        using var c = LocalDatabase.Open(Connection(databasePath));
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT speed_open, block_open FROM room_entry_choices WHERE gsn = $g;";
        cmd.Parameters.AddWithValue("$g", gsn);
        using var r = cmd.ExecuteReader();
        return r.Read() ? new RoomEntryChoice(r.GetInt64(0) != 0, r.GetInt64(1) != 0) : null;
    }

    private static string Connection(string databasePath) =>
        new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadWriteCreate }.ToString();
}
