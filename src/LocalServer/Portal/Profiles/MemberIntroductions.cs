using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Portal.Profiles;

/// <summary>
/// The players' self-introductions, in the "introduce" column of "member_profiles" ("" until one is
/// written). A new one is 1 to 25 UTF-16 units, not only blanks, without control or format characters.
/// </summary>
public static class MemberIntroductions
{
    public const int MaxLength = 25;

    public static bool IsValid(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || text.Length > MaxLength) return false;
        foreach (var ch in text)
            if (char.GetUnicodeCategory(ch) is UnicodeCategory.Control or UnicodeCategory.Format) return false;
        return !HasBrokenSurrogate(text);
    }

    private static bool HasBrokenSurrogate(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) return true;
        }
        return false;
    }

    /// <summary>The stored introduction; "" without one (or without the table, before any profile was written).</summary>
    public static string Get(SqliteConnection c, long gsn)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT introduce FROM member_profiles WHERE gsn = $g";
        cmd.Parameters.AddWithValue("$g", gsn);
        try
        {
            return cmd.ExecuteScalar() as string ?? "";
        }
        catch (SqliteException)
        {
            // No profile was ever written on this database.
            return "";
        }
    }

    public static void Set(SqliteConnection c, SqliteTransaction? tx, long gsn, string text)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT INTO member_profiles (gsn, introduce) VALUES ($g, $t) ON CONFLICT(gsn) DO UPDATE SET introduce = $t";
        cmd.Parameters.AddWithValue("$g", gsn);
        cmd.Parameters.AddWithValue("$t", text);
        cmd.ExecuteNonQuery();
    }
}
