using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Missions;

/// <summary>
/// The missions' part of a seed: "accounts": [{"gsn", "mission_hands": [{"result" (Win, Loss, Draw), "points"}]}], hands
/// stored as played now, which the missions count as the rooms' own. At most 1000 hands an account; a bad one keeps nothing.
/// </summary>
public static class LobbyMissionSeed
{
    public const int MaxHands = 1000;

    public static void Apply(JsonObject root, SqliteConnection c, SqliteTransaction? tx, DateTime now)
    {
        if (root["accounts"] is not JsonArray accounts) return;
        foreach (var a in accounts.OfType<JsonObject>())
        {
            if (a["mission_hands"] is not JsonArray hands) continue;
            var gsn = a["gsn"]?.GetValue<long>() ?? throw new FormatException("a seeded account needs its gsn");
            if (hands.Count > MaxHands) throw new FormatException($"\"mission_hands\": at most {MaxHands}");
            foreach (var h in hands)
            {
                var hand = h as JsonObject ?? throw new FormatException("a mission hand is an object");
                var result = Enum.TryParse<HandResultKind>(hand["result"]?.GetValue<string>(), ignoreCase: false, out var r) && Enum.IsDefined(r)
                    ? r : throw new FormatException("a mission hand's \"result\" is Win, Loss or Draw");
                var points = hand["points"]?.GetValue<long>() ?? 0;
                if (points is < 0 or > 1_000_000) throw new FormatException("a mission hand's \"points\" is 0 to 1000000");
                ResultHistory.Insert(c, gsn, new HandEntry(0, result, points), now, tx);
            }
        }
    }
}
