using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Gateway;

/// <summary>What a player's join left open of the room's rules: any speed, any eat-and-run block.</summary>
public sealed record RoomEntryChoice(bool SpeedOpen, bool BlockOpen)
{
    public static readonly RoomEntryChoice Open = new(true, true);
    public static readonly RoomEntryChoice Chosen = new(false, false);

    /// <summary>
    /// Read from the request: a search by options names what it chose (0 leaves it open), a made room
    /// chose both; a plain entry chose nothing, unless the account keeps entry choices of its own.
    /// </summary>
    public static RoomEntryChoice Of(RoomEntryRequest request, RoomEntryChoice? stored)
    {
        if (request.Kind == RoomEntryKind.RandomJoin && RoomEntryRules.ParseSearch(request.SearchCondition ?? "") is { } search
            && search.GetValueOrDefault("type") is "mg_choice" or "gs_choice")
            return new RoomEntryChoice(search.GetValueOrDefault("game_speed", "0") == "0", search.GetValueOrDefault("block_eat_and_run", "0") == "0");
        if (request.Kind == RoomEntryKind.CreateAndJoin && RoomEntryRules.ReadOption(request.RoomOption) is { } option && option["rmm"] != null)
            return Chosen;
        return stored ?? Open;
    }
}

/// <summary>A room that asks a player to play on when its rules differ from what the join left open.</summary>
public interface IRoomEntryChoices
{
    void TakeEntryChoice(long gsn, RoomEntryChoice choice);
}

/// <summary>
/// The entry choices an account keeps for its plain entries ("room_entry_choices", set by a seed):
/// whether it takes any speed and any block.
/// </summary>
public static class RoomEntryChoiceStore
{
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
    public static RoomEntryChoice? Read(Storage.ReadConnections.Lease lease, long gsn)
    {
        using var r = lease.Command("SELECT speed_open, block_open FROM room_entry_choices WHERE gsn = $g;", ("$g", gsn)).ExecuteReader();
        return r.Read() ? new RoomEntryChoice(r.GetInt64(0) != 0, r.GetInt64(1) != 0) : null;
    }

    public static RoomEntryChoice? Read(string databasePath, long gsn)
    {
        using var c = Storage.LocalDatabase.Open(Connection(databasePath));
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT speed_open, block_open FROM room_entry_choices WHERE gsn = $g;";
        cmd.Parameters.AddWithValue("$g", gsn);
        using var r = cmd.ExecuteReader();
        return r.Read() ? new RoomEntryChoice(r.GetInt64(0) != 0, r.GetInt64(1) != 0) : null;
    }

    private static string Connection(string databasePath) =>
        new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadWriteCreate }.ToString();
}
