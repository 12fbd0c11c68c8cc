using System.Globalization;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Storage;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Accounts;

/// <summary>
/// The money each level gives when it is reached ("level_rewards.json"), and the text the lobby shows of it
/// (parts split by "|", the first the heading, the second the gift). A level without an entry takes the
/// file's "other_levels" entry; without either it gives nothing. Each level is given once an account,
/// in the transaction that stores the hand which reached it.
/// </summary>
public sealed class LevelRewards
{
    public const string FileName = "level_rewards.json";

    public sealed record Reward(long Money, string Desc);

    private static readonly Reward Nothing = new(0, "");
    private readonly Dictionary<int, Reward> byLevel;
    private readonly Reward other;

    private LevelRewards(Dictionary<int, Reward> byLevel, Reward other)
    {
        this.byLevel = byLevel;
        this.other = other;
    }

    public static LevelRewards None { get; } = new(new Dictionary<int, Reward>(), Nothing);

    public static LevelRewards Load(string? dataDirectory, Action<string>? log = null) =>
        ConfigFile.Load(dataDirectory, FileName, Parse, None, log);

    public static LevelRewards Parse(JsonObject o)
    {
        var levels = new Dictionary<int, Reward>();
        foreach (var node in o["levels"] as JsonArray ?? [])
        {
            if (node is not JsonObject e) throw new FormatException("a level reward is not an object");
            int level = (int)ConfigFile.Number(e, "level", 0, 2, int.MaxValue);
            if (!levels.TryAdd(level, Entry(e))) throw new FormatException($"level {level} is given twice");
        }
        return new LevelRewards(levels, o["other_levels"] is JsonObject rest ? Entry(rest) : Nothing);
    }

    private static Reward Entry(JsonObject e) =>
        new(ConfigFile.Number(e, "money", 0, 0, long.MaxValue), e["desc"]?.GetValue<string>() ?? "");

    /// <summary>What reaching the level gives; level 1 is where every account starts and gives nothing.</summary>
    public Reward For(int level) => level < 2 ? Nothing : byLevel.GetValueOrDefault(level, other);

    /// <summary>
    /// Gives every level above <paramref name="before"/> up to the account's level that is not given yet, through
    /// the money layer on the writer's connection; returns the standing with the gifts.
    /// </summary>
    public RoomAccount Grant(SqliteConnection c, SqliteRoomAccounts accounts, int before, RoomAccount after, DateTime now)
    {
        var a = after;
        // A hand reaches one level at most; the bound keeps a seeded jump from walking every level between.
        for (int level = Math.Max(before + 1, after.Level - 100); level <= after.Level; level++)
        {
            var reward = For(level);
            if (reward.Money <= 0) continue;
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT OR IGNORE INTO level_rewards (gsn, level, money, at) VALUES ($g, $l, $m, $at)";
            cmd.Parameters.AddWithValue("$g", a.Gsn);
            cmd.Parameters.AddWithValue("$l", level);
            cmd.Parameters.AddWithValue("$m", reward.Money);
            cmd.Parameters.AddWithValue("$at", now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture));
            if (cmd.ExecuteNonQuery() == 1)
                a = accounts.Store(c, new MoneyChange.Add(a.Gsn, reward.Money), new Storage.LedgerNote("level_reward", string.Create(CultureInfo.InvariantCulture, $"level:{level}")));
        }
        return a;
    }
}
