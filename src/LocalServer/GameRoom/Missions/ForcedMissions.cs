using System.Text.Json.Nodes;

namespace Matgo.LocalServer.GameRoom.Missions;

/// <summary>Rooms whose coming hands a seed can give missions.</summary>
public interface IForcedMissionRooms
{
    ForcedMissions ForcedMissions { get; }
}

/// <summary>
/// Missions seeded for coming hands, shared by a factory's rooms: each is taken by the next hand dealt
/// to its account, or to any account when it names none, in the order they were seeded.
/// </summary>
public sealed class ForcedMissions
{
    private readonly object gate = new();
    private readonly List<(long? Gsn, ForcedMission Mission)> waiting = new();

    public int Count { get { lock (gate) return waiting.Count; } }

    public void Add(ForcedMission mission, long? gsn = null)
    {
        lock (gate) waiting.Add((gsn, mission));
    }

    /// <summary>The mission the account's next hand plays, if one waits for it (it is taken).</summary>
    public ForcedMission? Take(long gsn)
    {
        lock (gate)
        {
            int i = waiting.FindIndex(w => w.Gsn is null || w.Gsn == gsn);
            if (i < 0) return null;
            var m = waiting[i].Mission;
            waiting.RemoveAt(i);
            return m;
        }
    }

    /// <summary>A seed's "missions": [{"gsn" (optional), "type", ...}] (<see cref="ForcedMission.Parse"/>); all or, when one is malformed, none.</summary>
    public static IReadOnlyList<(long? Gsn, ForcedMission Mission)> Parse(JsonObject seed)
    {
        if (seed["missions"] is not { } node) return [];
        if (node is not JsonArray list) throw new FormatException("a seed's missions are a list");
        return list.Select(n => n is JsonObject o
            ? (o["gsn"]?.GetValue<long>(), ForcedMission.Parse(o))
            : throw new FormatException("a seeded mission is an object")).ToList();
    }

    public void AddAll(IEnumerable<(long? Gsn, ForcedMission Mission)> missions)
    {
        lock (gate) waiting.AddRange(missions);
    }
}
