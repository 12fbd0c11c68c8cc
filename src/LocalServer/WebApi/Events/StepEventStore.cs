using System.Globalization;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.Storage;
using Matgo.LocalServer.WebApi.Lobby;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Events;

/// <summary>The day's hands that count for the step event: all, and those in pro and master channels.</summary>
public readonly record struct StepEventCounts(int Normal, int Pro, int Master);

/// <summary>
/// The step event's part of LocalServer's database: "step_event_days" (each account's flips of the day: the three
/// normal ddakji, the king's flips, the pro and master steps taken) over the day's hands of "event_quest_days",
/// which the rooms count with each settlement. Reads rent read connections; flips run on the one writer.
/// </summary>
public sealed class StepEventStore
{
    /// <summary>Per ddakji, in the order of "step": normal 0 to 2, king, pro, master.</summary>
    public const int Ddakji = 6;
    public const int King = 3, Pro = 4, Master = 5;

    private readonly ReadConnections reads;

    public StepEventStore(LobbyStore lobby, string databasePath, StepEventRule rule)
    {
        Lobby = lobby;
        Rule = rule;
        reads = new ReadConnections(databasePath);
    }

    public LobbyStore Lobby { get; }
    public StepEventRule Rule { get; }
    public string Today => Lobby.Today;

    /// <summary>The account's flips and counts of today, read without the write lock.</summary>
    public (int[] Flips, StepEventCounts Counts) Load(long gsn)
    {
        using var lease = reads.Rent();
        return (Flips(lease.Connection, gsn, Today), Counts(lease.Connection, gsn, Today));
    }

    public static int[] Flips(SqliteConnection c, long gsn, string day)
    {
        using var cmd = Sql.Command(c, null, "SELECT flips FROM step_event_days WHERE gsn = $g AND day = $d", ("$g", gsn), ("$d", day));
        var text = cmd.ExecuteScalar() as string;
        var flips = new int[Ddakji];
        if (text == null) return flips;
        var parts = text.Split(',');
        for (int i = 0; i < Ddakji && i < parts.Length; i++)
            flips[i] = int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
        return flips;
    }

    public static void StoreFlips(SqliteConnection c, long gsn, string day, int[] flips) =>
        Sql.Exec(c, null, """
            INSERT INTO step_event_days (gsn, day, flips) VALUES ($g, $d, $f)
            ON CONFLICT(gsn, day) DO UPDATE SET flips = $f
            """, ("$g", gsn), ("$d", day), ("$f", string.Join(',', flips.Select(f => f.ToString(CultureInfo.InvariantCulture)))));

    public static StepEventCounts Counts(SqliteConnection c, long gsn, string day)
    {
        using var cmd = Sql.Command(c, null, "SELECT hands, pro_hands, master_hands FROM event_quest_days WHERE gsn = $g AND day = $d", ("$g", gsn), ("$d", day));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new StepEventCounts(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2)) : default;
    }

    /// <summary>The state of a normal ddakji (0 to 3): 0 not earned, 1 ready, 2 done, 3 the king ready again.</summary>
    public int NormalState(int index, int[] flips, StepEventCounts counts)
    {
        if (counts.Normal < Rule.NormalGames[index]) return 0;
        if (index < King) return flips[index] > 0 ? 2 : 1;
        return flips[King] >= Rule.KingFlips ? 2 : flips[King] > 0 ? 3 : 1;
    }

    /// <summary>The pro or master ddakji's step and state: the steps taken, and whether the next is earned.</summary>
    public (int Step, int State) StepState(int ddakji, int[] flips, StepEventCounts counts)
    {
        var games = ddakji == Pro ? Rule.ProGames : Rule.MasterGames;
        var played = ddakji == Pro ? counts.Pro : counts.Master;
        var taken = flips[ddakji];
        if (taken >= games.Count) return (games.Count - 1, 2);
        return (taken, played >= games[taken] ? 1 : 0);
    }

    /// <summary>"user_step_info": the six states and the king's flips left.</summary>
    public JsonObject UserStepInfo(int[] flips, StepEventCounts counts)
    {
        var info = new JsonObject();
        for (int i = 0; i <= King; i++) info["N" + (i + 1)] = NormalState(i, flips, counts);
        foreach (var (key, ddakji) in new[] { ("P", Pro), ("M", Master) })
        {
            var (step, state) = StepState(ddakji, flips, counts);
            info[key] = new JsonObject { ["game_step"] = step, ["status"] = state };
        }
        info["nbox_cnt"] = Math.Max(0, Rule.KingFlips - flips[King]);
        return info;
    }

    /// <summary>The amounts every step-event answer carries.</summary>
    public static JsonObject WithAssets(JsonObject value, LobbyAccount a)
    {
        value["dia_info"] = new JsonObject { ["dia_cnt"] = a.DiaCnt };
        value["star_info"] = new JsonObject { ["star_cnt"] = a.StarCnt, ["star_cnt_limit"] = a.StarLimit };
        return SimpleAssetInfo.AddTo(value, a);
    }

    /// <summary>The PC portal edition pays the king in portal cash; every other edition in dia.</summary>
    public static bool PaysPortalCash(ReadOnlyMemory<byte> body)
    {
        if (body.IsEmpty) return false;
        var doc = JsonNode.Parse(body.Span) as JsonObject ?? throw new FormatException("the body is an object");
        return string.Equals(doc["store_type"]?.GetValue<string>(), "q", StringComparison.OrdinalIgnoreCase);
    }
}
