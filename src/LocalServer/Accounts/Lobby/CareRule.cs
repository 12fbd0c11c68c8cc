using System.Text.Json.Nodes;

namespace Matgo.LocalServer.Accounts.Lobby;

/// <summary>
/// When an account is shown the care notice at login ("care_program.json"): each level with the day's
/// net loss and the day's hours played from which it applies (0: that measure never reaches it). The
/// highest level reached by either measure is the day's level.
/// </summary>
public sealed class CareRule
{
    public const string FileName = "care_program.json";

    public sealed record Level(int UcpLevel, long Loss, long PlayHours);

    public CareRule(IReadOnlyList<Level> levels) => Levels = levels.OrderBy(l => l.UcpLevel).ToList();

    public IReadOnlyList<Level> Levels { get; }

    public static CareRule None { get; } = new([]);

    public static CareRule Parse(JsonObject o)
    {
        var levels = new List<Level>();
        foreach (var node in o["levels"] as JsonArray ?? [])
        {
            if (node is not JsonObject e) throw new FormatException("a care level is not an object");
            var level = new Level((int)Storage.ConfigFile.Number(e, "ucp_lv", 0, 1, 3),
                Storage.ConfigFile.Number(e, "loss", 0, 0, long.MaxValue),
                Storage.ConfigFile.Number(e, "play_hours", 0, 0, 24));
            if (levels.Any(l => l.UcpLevel == level.UcpLevel)) throw new FormatException($"care level {level.UcpLevel} is given twice");
            levels.Add(level);
        }
        return new CareRule(levels);
    }

    /// <summary>The level the day has reached; 0 when none.</summary>
    public int LevelOf(long loss, long playedHours) =>
        Levels.Where(l => (l.Loss > 0 && loss >= l.Loss) || (l.PlayHours > 0 && playedHours >= l.PlayHours))
            .Select(l => l.UcpLevel).DefaultIfEmpty(0).Max();
}
