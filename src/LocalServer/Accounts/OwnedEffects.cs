using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Accounts;

/// <summary>
/// The effects accounts own, in LocalServer's database ("owned_effects"); a seed fills it until
/// the store and the bag sell them. The room reads them into each seat's record.
/// </summary>
public static class OwnedEffects
{
    /// <summary>A code an account may own: letters, digits and "_", at most 40 characters.</summary>
    public static bool IsValidCode(string? code) =>
        code is { Length: > 0 and <= 40 } && code.All(ch => ch is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '_');

    /// <summary>Replaces what the account owns.</summary>
    public static void Set(SqliteConnection c, SqliteTransaction? tx, long gsn, IEnumerable<OwnedEffect> effects)
    {
        using (var del = c.CreateCommand())
        {
            del.Transaction = tx;
            del.CommandText = "DELETE FROM owned_effects WHERE gsn = $g";
            del.Parameters.AddWithValue("$g", gsn);
            del.ExecuteNonQuery();
        }
        foreach (var e in effects)
        {
            using var ins = c.CreateCommand();
            ins.Transaction = tx;
            ins.CommandText = "INSERT OR REPLACE INTO owned_effects (gsn, code, end_date) VALUES ($g, $c, $e)";
            ins.Parameters.AddWithValue("$g", gsn);
            ins.Parameters.AddWithValue("$c", e.Code);
            ins.Parameters.AddWithValue("$e", e.EndDate);
            ins.ExecuteNonQuery();
        }
    }

    public static IReadOnlyList<OwnedEffect> Read(SqliteConnection c, long gsn)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT code, end_date FROM owned_effects WHERE gsn = $g ORDER BY code";
        cmd.Parameters.AddWithValue("$g", gsn);
        using var r = cmd.ExecuteReader();
        var list = new List<OwnedEffect>();
        while (r.Read()) list.Add(new OwnedEffect(r.GetString(0), r.GetInt64(1)));
        return list;
    }
}
