using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Lobby;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Lobby;

/// <summary>
/// The events an account has joined, as the lobby's "user_event_join_info" tells them ("Y" or "N" each).
/// Only seeds set them: no event here signs a player up.
/// </summary>
public static class EventJoins
{
    /// <summary>The events the lobby answers for, each "N" unless joined.</summary>
    public static readonly string[] Known = ["LEVELUP"];

    public static JsonObject Answer(SqliteConnection c, long gsn)
    {
        var joined = new HashSet<string>(StringComparer.Ordinal);
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT event FROM event_joins WHERE gsn = $g";
            cmd.Parameters.AddWithValue("$g", gsn);
            using var r = cmd.ExecuteReader();
            while (r.Read()) joined.Add(r.GetString(0));
        }
        var answer = new JsonObject();
        foreach (var e in Known) answer[e] = joined.Contains(e) ? "Y" : "N";
        return answer;
    }

    /// <summary>{"LEVELUP": true} joins, false leaves; an event not known or a value not true or false refuses the seed.</summary>
    public static void ApplySeed(SqliteConnection c, SqliteTransaction? tx, long gsn, JsonObject seed)
    {
        foreach (var (name, value) in seed)
        {
            if (Array.IndexOf(Known, name) < 0) throw new FormatException($"event_join: no event \"{name}\"");
            if (value?.GetValueKind() is not (JsonValueKind.True or JsonValueKind.False)) throw new FormatException($"event_join.{name} is true or false");
            LobbyStore.Exec(c, tx, value.GetValue<bool>()
                ? "INSERT OR IGNORE INTO event_joins (gsn, event) VALUES ($g, $e)"
                : "DELETE FROM event_joins WHERE gsn = $g AND event = $e", ("$g", gsn), ("$e", name));
        }
    }
}
