using System.Numerics;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Storage;
using Matgo.RoomProtocol;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Accounts;

/// <summary>
/// The stamp sets accounts collect, in LocalServer's database ("room_stamps"): one row per stamp with
/// the pieces held as bits (T1 1, T2 2, B1 4, B2 8). A piece is added by OR, so a grant written
/// twice still counts once; it is written in the transaction of the hand's result.
/// </summary>
public static class RoomStamps
{
    public const int AllPieces = 0b1111;

    public static int Bit(eSTAMP_PIECE piece) => 1 << (int)piece;

    public static int Count(int pieces) => BitOperations.PopCount((uint)(pieces & AllPieces));

    public static IReadOnlyDictionary<StampKey, int> Read(SqliteConnection c, long gsn)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT stamp_set, stamp_name, pieces FROM room_stamps WHERE gsn = $g";
        cmd.Parameters.AddWithValue("$g", gsn);
        using var r = cmd.ExecuteReader();
        var held = new Dictionary<StampKey, int>();
        while (r.Read()) held[new StampKey(r.GetInt32(0), r.GetString(1))] = r.GetInt32(2) & AllPieces;
        return held;
    }

    public static void Grant(SqliteConnection c, SqliteTransaction? tx, long gsn, StampPieceGrant grant) =>
        Write(c, tx, gsn, grant.Stamp, Bit(grant.Piece), add: true);

    private static void Write(SqliteConnection c, SqliteTransaction? tx, long gsn, StampKey stamp, int pieces, bool add)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = $"""
            INSERT INTO room_stamps (gsn, stamp_set, stamp_name, pieces) VALUES ($g, $s, $n, $p)
            ON CONFLICT(gsn, stamp_set, stamp_name) DO UPDATE SET pieces = {(add ? "pieces | $p" : "$p")}
            """;
        cmd.Parameters.AddWithValue("$g", gsn);
        cmd.Parameters.AddWithValue("$s", stamp.Set);
        cmd.Parameters.AddWithValue("$n", stamp.Name);
        cmd.Parameters.AddWithValue("$p", pieces & AllPieces);
        cmd.ExecuteNonQuery();
    }

    /// <summary>A seed's "stamps": [{"set", "name", "pieces": ["T1", "B2"]}]; each stamp named holds just those pieces.</summary>
    public static void Seed(SqliteConnection c, SqliteTransaction? tx, long gsn, JsonArray stamps)
    {
        foreach (var node in stamps)
        {
            if (node is not JsonObject o) throw new FormatException("a seeded stamp is an object");
            var name = o["name"]?.GetValue<string>();
            if (!StampEntry.IsValidName(name)) throw new FormatException($"a seeded stamp's name is its number: \"{name}\"");
            int pieces = 0;
            foreach (var p in o["pieces"] as JsonArray ?? [])
                pieces |= Bit(ConfigFile.Named<eSTAMP_PIECE>(p, "stamp piece"));
            Write(c, tx, gsn, new StampKey(o["set"]?.GetValue<int>() ?? 0, name!), pieces, add: false);
        }
    }
}
