using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.Storage;
using Matgo.RoomProtocol;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.GameRoom.AfterHand;

/// <summary>
/// The daily step event's counter ("event_quest.json"): every <see cref="Step"/> hands of the day make a ddakji
/// ready, up to <see cref="DdakjiPerDay"/> a day. The account's level picks its tier: the normal tier is told
/// the hands left, the pro and master tiers only that a ddakji is ready.
/// </summary>
public sealed record EventQuestRule
{
    public const string FileName = "event_quest.json";

    public int Step { get; init; } = 5;
    public int DdakjiPerDay { get; init; } = 4;
    /// <summary>Level bands, lowest first: from <c>MinLevel</c> on, the tier is <c>Type</c>.</summary>
    public IReadOnlyList<(int MinLevel, eXVKR_EVENT_TYPE Type)> Tiers { get; init; } = [(1, eXVKR_EVENT_TYPE.PLAYCNT_NORMAL)];

    /// <summary>The tier of the highest band the level reaches; none below the lowest band.</summary>
    public eXVKR_EVENT_TYPE TierOf(int level)
    {
        var type = eXVKR_EVENT_TYPE.UNKNOWN;
        foreach (var (min, t) in Tiers)
            if (min <= level) type = t;
        return type;
    }

    /// <summary>What the player's record tells after the day's <paramref name="handsToday"/>-th hand; null tells nothing.</summary>
    public (eXVKR_EVENT_TYPE Type, int Remain)? Notice(int handsToday, int level)
    {
        // The day's last ddakji is ready at Step × DdakjiPerDay hands; after it there is nothing to count to.
        if (handsToday <= 0 || handsToday > (long)Step * DdakjiPerDay) return null;
        int remain = (Step - handsToday % Step) % Step;
        var tier = TierOf(level);
        if (tier == eXVKR_EVENT_TYPE.UNKNOWN || (tier != eXVKR_EVENT_TYPE.PLAYCNT_NORMAL && remain != 0)) return null;
        return (tier, remain);
    }

    /// <summary>
    /// Counts one more hand of the account's day, and of its pro or master channels when the room is one; the hands
    /// played that day so far.
    /// </summary>
    public static int CountHand(SqliteConnection c, long gsn, string day, eLABEL_TYPE label = eLABEL_TYPE.NORMAL)
    {
        int pro = label == eLABEL_TYPE.PRO ? 1 : 0, master = label == eLABEL_TYPE.MASTER ? 1 : 0;
        Sql.Exec(c, null, """
            INSERT INTO event_quest_days (gsn, day, hands, pro_hands, master_hands) VALUES ($g, $d, 1, $p, $m)
            ON CONFLICT(gsn, day) DO UPDATE SET hands = MIN(hands + 1, 1000000000),
              pro_hands = MIN(pro_hands + $p, 1000000000), master_hands = MIN(master_hands + $m, 1000000000)
            """, ("$g", gsn), ("$d", day), ("$p", pro), ("$m", master));
        return (int)(Sql.Scalar(c, null, "SELECT hands FROM event_quest_days WHERE gsn = $g AND day = $d", ("$g", gsn), ("$d", day)) ?? 0);
    }

    public static EventQuestRule Parse(JsonObject o)
    {
        var d = new EventQuestRule();
        var tiers = new List<(int, eXVKR_EVENT_TYPE)>();
        if (o["tiers"] is JsonArray list)
            foreach (var n in list)
            {
                if (n is not JsonObject t) throw new FormatException("a tier is an object");
                var type = Enum.Parse<eXVKR_EVENT_TYPE>(t["type"]?.GetValue<string>() ?? "", ignoreCase: false);
                if (type == eXVKR_EVENT_TYPE.UNKNOWN || !Enum.IsDefined(type)) throw new FormatException($"tier type {type}");
                tiers.Add(((int)ConfigFile.Number(t, "min_level", 1, 1, 10_000), type));
            }
        return new EventQuestRule
        {
            Step = (int)ConfigFile.Number(o, "step", d.Step, 1, 1000),
            DdakjiPerDay = (int)ConfigFile.Number(o, "ddakji_per_day", d.DdakjiPerDay, 1, 100),
            Tiers = tiers.Count > 0 ? tiers.OrderBy(t => t.Item1).ToList() : d.Tiers,
        };
    }
}
