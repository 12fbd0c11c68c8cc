using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.MarbleWorld;

/// <summary>
/// The marble world's part of a seed: "mini_games": [{"gsn", "seed"}]: the account's plays draw from that seed, from its
/// first draw again. A negative or missing value refuses the seed.
/// </summary>
public static class MarbleWorldSeed
{
    public static void Apply(JsonObject root, SqliteConnection c, SqliteTransaction? tx)
    {
        if (root["mini_games"] is not JsonArray list) return;
        Storage.Sql.Exec(c, tx, MarbleWorldStore.Schema);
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
