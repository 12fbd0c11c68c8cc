/*
 * Seeds three event tables through the caller's connection and transaction, each from the root's
 * list of the same name. Apply walks the lists in turn, Entries yields each object with its index,
 * and Number checks the fields; a bad value throws a FormatException naming the list. Rows are
 * written while later entries are still unchecked, so undoing a refused seed rests with the
 * caller's transaction.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Events;

/// <summary>
/// The events' part of a seed: "chance_windows": [{"gsn", "type" (1 to 4), "seconds" (left, above 0)}],
/// "news_clicks": [{"gsn", "news_seq"}] and "family_rewards": [{"gsn", "ssn"}]. A bad value refuses the whole seed.
/// </summary>
public static class EventsSeed
{
    public static void Apply(JsonObject root, SqliteConnection c, SqliteTransaction? tx, DateTime now)
    {
        foreach (var (o, i) in Entries(root, "chance_windows"))
        {
            var type = Number(o, "type", i, "chance_windows");
            var seconds = Number(o, "seconds", i, "chance_windows");
            if (type is < 1 or > 4 || seconds < 1) throw new FormatException($"chance_windows[{i}]: a type of 1 to 4 and seconds above 0");
            // The end counts from the now passed in: 90 seconds at 12:00:00 ends at 12:01:30. A
            // repeated gsn and type moves the end.
            EventsStore.OpenWindow(c, tx, Number(o, "gsn", i, "chance_windows"), (int)type, now.AddSeconds(seconds));
        }
        foreach (var (o, i) in Entries(root, "news_clicks"))
            Storage.Sql.Exec(c, tx, "INSERT OR IGNORE INTO news_clicks (gsn, news_seq, at) VALUES ($g, $s, '')",
                ("$g", Number(o, "gsn", i, "news_clicks")), ("$s", Number(o, "news_seq", i, "news_clicks")));
        foreach (var (o, i) in Entries(root, "family_rewards"))
            Storage.Sql.Exec(c, tx, "INSERT OR IGNORE INTO family_rewards (gsn, ssn) VALUES ($g, $s)",
                ("$g", Number(o, "gsn", i, "family_rewards")), ("$s", Number(o, "ssn", i, "family_rewards")));
    }

    private static IEnumerable<(JsonObject, int)> Entries(JsonObject root, string key)
    {
        // An absent or null list seeds nothing; any other value that is not an array throws.
        if (root[key] is null) yield break;
        if (root[key] is not JsonArray list) throw new FormatException(key + " is a list");
        for (var i = 0; i < list.Count; i++)
            yield return (list[i] as JsonObject ?? throw new FormatException($"{key}[{i}] is not an object"), i);
    }

    private static long Number(JsonObject o, string key, int index, string list)
    {
        // TryGetValue fails on a fraction or a number beyond long, so 1.5 is refused, as is a
        // quoted "5".
        if (o[key] is not JsonValue v || v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue<long>(out var n) || n < 0)
            throw new FormatException($"{list}[{index}]: \"{key}\" is not a whole number of 0 or more");
        return n;
    }
}
