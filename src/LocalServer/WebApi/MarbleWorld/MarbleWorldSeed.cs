using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.MarbleWorld;

/// <summary>
/// The marble world's part of a seed: "mini_games": [{"gsn", "seed"}]: the account's plays draw from that seed, from its
/// first draw again; "marble_tree": [{"gsn", "stage" (0 to 3), "growing" (bool), "seconds_ago" (when its growth began)}].
/// A negative, missing or out-of-range value refuses the seed.
/// </summary>
public static class MarbleWorldSeed
{
    public static void Apply(JsonObject root, SqliteConnection c, SqliteTransaction? tx, DateTime now)
    {
        if (root["marble_tree"] is JsonArray trees)
            for (var i = 0; i < trees.Count; i++)
            {
                if (trees[i] is not JsonObject o) throw new FormatException($"marble_tree[{i}] is not an object");
                var gsn = o["gsn"]?.GetValue<long>() ?? throw new FormatException($"marble_tree[{i}] has no \"gsn\"");
                var stage = o["stage"]?.GetValue<int>() ?? 0;
                var ago = o["seconds_ago"]?.GetValue<long>() ?? 0;
                if (gsn <= 0 || stage is < 0 or >= MarbleTreeStore.StageCount || ago is < 0 or > 365L * 86_400)
                    throw new FormatException($"marble_tree[{i}]: \"gsn\", \"stage\" or \"seconds_ago\" out of range");
                MarbleTreeStore.Seed(c, tx, gsn, stage, o["growing"]?.GetValue<bool>() ?? false, now.AddSeconds(-ago));
            }
        if (root["mini_games"] is not JsonArray list) return;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not JsonObject o) throw new FormatException($"mini_games[{i}] is not an object");
            var gsn = o["gsn"]?.GetValue<long>() ?? throw new FormatException($"mini_games[{i}] has no \"gsn\"");
            var seed = o["seed"]?.GetValue<long>() ?? throw new FormatException($"mini_games[{i}] has no \"seed\"");
            if (gsn <= 0 || seed < 0) throw new FormatException($"mini_games[{i}]: \"gsn\" and \"seed\" must not be negative");
            Storage.Sql.Exec(c, tx, "INSERT INTO mini_game_seeds (gsn, seed, draws) VALUES ($g, $s, 0) ON CONFLICT(gsn) DO UPDATE SET seed = $s, draws = 0",
                ("$g", gsn), ("$s", seed));
        }
    }
}
