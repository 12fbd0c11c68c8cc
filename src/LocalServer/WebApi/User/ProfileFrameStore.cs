using System.Text.Json.Nodes;
using Matgo.LocalServer.Storage;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.User;

/// <summary>
/// The accounts' profile frames ("profile_frames": the frame type, the current steps and the next
/// frame's steps, each a JSON list of {"frame_no", "frame_design", "popup_text"}). An account without
/// a row wears a "basic" frame without steps (no frame on screen) and has no next one.
/// </summary>
public sealed class ProfileFrameStore
{
    public const int MaxSteps = 16, MaxText = 64;

    public ProfileFrameStore(string databasePath)
    {
        using var c = LocalDatabase.Open(new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadWriteCreate }.ToString());
        Storage.DatabaseSchema.Ensure(c);
    }

    /// <summary>The "user_frame_info" object of an account (a read).</summary>
    public static JsonObject Info(SqliteConnection c, long gsn)
    {
        try
        {
            using var cmd = Sql.Command(c, null, "SELECT frame_type, current, next FROM profile_frames WHERE gsn = $g", ("$g", gsn));
            using var r = cmd.ExecuteReader();
            if (r.Read()) return new JsonObject { ["frame_type"] = r.GetString(0), ["frames"] = Steps(r.GetString(1)), ["next_frames"] = Steps(r.GetString(2)) };
        }
        catch (SqliteException e) when (e.Message.Contains("no such table", StringComparison.Ordinal))
        {
            // A database no frame was ever stored in has no table yet: a read never makes one.
        }
        return new JsonObject { ["frame_type"] = "basic", ["frames"] = new JsonArray(), ["next_frames"] = new JsonArray() };
    }

    private static JsonArray Steps(string text) => JsonNode.Parse(text) as JsonArray ?? new JsonArray();

    /// <summary>
    /// Makes the next frame the current one inside the writer's change; false (nothing changed) when the
    /// account has no next frame.
    /// </summary>
    public static bool MoveNextToCurrent(SqliteConnection c, SqliteTransaction? tx, long gsn) =>
        Sql.Exec(c, tx, "UPDATE profile_frames SET current = next, next = '[]' WHERE gsn = $g AND next <> '[]'", ("$g", gsn)) == 1;

    /// <summary>
    /// A seed's {"frames": [{"gsn", "frame_type", "frames": [steps], "next_frames": [steps]}]}, a step being
    /// {"frame_no", "frame_design", "popup_text"}; inside the caller's transaction. Bad entries refuse the seed.
    /// </summary>
    internal static void ApplySeed(JsonObject root, SqliteConnection c, SqliteTransaction? tx)
    {
        if (root["frames"] is null) return;
        if (root["frames"] is not JsonArray list) throw new FormatException("seed frames is a list");
        foreach (var node in list)
        {
            if (node is not JsonObject o) throw new FormatException("a frames entry is a JSON object");
            var gsn = Portal.Profiles.ProfileSeed.Number(o["gsn"] ?? throw new FormatException("a frames entry needs its gsn"), "gsn");
            var type = Text(o["frame_type"], "frame_type");
            Sql.Exec(c, tx, "INSERT OR REPLACE INTO profile_frames (gsn, frame_type, current, next) VALUES ($g, $t, $c, $n)",
                ("$g", gsn), ("$t", type), ("$c", SeedSteps(o["frames"]).ToJsonString()), ("$n", SeedSteps(o["next_frames"]).ToJsonString()));
        }
    }

    private static JsonArray SeedSteps(JsonNode? node)
    {
        var steps = new JsonArray();
        if (node is null) return steps;
        if (node is not JsonArray list || list.Count > MaxSteps) throw new FormatException($"frame steps are a list of at most {MaxSteps}");
        foreach (var s in list)
        {
            if (s is not JsonObject step) throw new FormatException("a frame step is a JSON object");
            var no = Portal.Profiles.ProfileSeed.Number(step["frame_no"] ?? throw new FormatException("a frame step needs its frame_no"), "frame_no");
            if (no is < 0 or > 99) throw new FormatException("frame_no is 0 to 99");
            steps.Add(new JsonObject
            {
                ["frame_no"] = no,
                ["frame_design"] = Text(step["frame_design"], "frame_design"),
                ["popup_text"] = step["popup_text"] is null ? "" : Text(step["popup_text"], "popup_text"),
            });
        }
        return steps;
    }

    private static string Text(JsonNode? node, string name)
    {
        if (node is not JsonValue v || !v.TryGetValue<string>(out var s)) throw new FormatException($"{name} is a text");
        if (s.Length > MaxText) throw new FormatException($"{name} is at most {MaxText} characters");
        return s;
    }
}
