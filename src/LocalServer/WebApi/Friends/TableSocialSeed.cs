/*
 * Loads friendships and entry choices from seed JSON into the database. The string overload
 * parses, opens the connection and owns the transaction, then hands over to the JsonObject
 * overload, which walks the accounts and writes through whatever transaction it is given. A
 * FormatException from a bad number or flag passes through both, so the commit is never reached
 * and disposal rolls the rows back.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Gateway;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Friends;

/// <summary>
/// A seed's friendships and entry choices: {"accounts": [{"gsn", "friends": [gsn, ...],
/// "entry_choices": {"speed_open": bool, "block_open": bool}}]}, in one transaction. A seed names
/// whom it likes, seated guests too; a malformed member changes nothing.
/// </summary>
public static class TableSocialSeed
{
    public static void Apply(string databasePath, string json)
    {
        if (JsonNode.Parse(json) is not JsonObject root || root["accounts"] is not JsonArray) return;
        using var c = Storage.LocalDatabase.Open(new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadWriteCreate }.ToString());
        // Not deferred: the write lock is taken here, before the first insert, not midway through
        // the accounts.
        using var tx = c.BeginTransaction(deferred: false);
        Apply(root, c, tx);
        tx.Commit();
    }

    /// <summary>The seed's friendships and entry choices inside the caller's transaction.</summary>
    internal static void Apply(JsonObject root, SqliteConnection c, SqliteTransaction? tx)
    {
        if (root["accounts"] is not JsonArray accounts) return;
        foreach (var node in accounts)
        {
            // An entry that is no object or has no gsn is skipped; a gsn that is present but
            // unreadable throws.
            if (node is not JsonObject a || a["gsn"] is not { } g) continue;
            long gsn = Number(g, "gsn");
            if (a["friends"] is JsonArray friends)
                foreach (var f in friends)
                    AddFriend(c, tx, gsn, Number(f ?? throw new FormatException("seed friends holds numbers"), "friends"));
            if (a["entry_choices"] is JsonObject e)
                RoomEntryChoiceStore.Set(c, tx, gsn, new RoomEntryChoice(Flag(e, "speed_open"), Flag(e, "block_open")));
        }
    }

    /// <summary>
    /// Stores one direction only: gsn 1 naming 2 adds (1, 2), and (2, 1) needs its own entry. OR
    /// IGNORE lets a pair that breaks a uniqueness constraint pass without failing the seed.
    /// </summary>
    private static void AddFriend(SqliteConnection c, SqliteTransaction? tx, long gsn, long friend)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = """
            INSERT OR IGNORE INTO friends (gsn, friend_gsn) VALUES ($g, $f);
            """;
        cmd.Parameters.AddWithValue("$g", gsn);
        cmd.Parameters.AddWithValue("$f", friend);
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// A missing or null flag counts as true, so {"speed_open": false} gives false for speed and
    /// true for block. Any other non-boolean becomes a FormatException naming the key.
    /// </summary>
    private static bool Flag(JsonObject o, string key)
    {
        try
        {
            return o[key]?.GetValue<bool>() ?? true;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            throw new FormatException($"seed entry_choices.{key} is not true or false");
        }
    }

    private static long Number(JsonNode node, string name) => Portal.Profiles.ProfileSeed.Number(node, name);
}
