using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom.Missions;

/// <summary>How the room gives hands their missions: chance per hand, kinds, multipliers, the bonus base and the stamps a mission may carry a piece of.</summary>
public sealed record MissionOptions
{
    /// <summary>The chance that a hand has a mission (0 never, 1 always).</summary>
    public double Chance { get; init; } = 0.35;
    public IReadOnlyList<eMISSION_TYPE> Types { get; init; } =
        [eMISSION_TYPE.TWO, eMISSION_TYPE.THREE, eMISSION_TYPE.NODOUBT, eMISSION_TYPE.ONEBYONE3, eMISSION_TYPE.FIRSTCOME];
    public IReadOnlyList<int> Multipliers { get; init; } = [2, 2, 3, 3, 4, 5];
    /// <summary>The bonus is multiplier × stake × this.</summary>
    public long BonusBase { get; init; } = 1;
    /// <summary>The cards a seat gathers of the kind to win a first-come mission.</summary>
    public int FirstComeCount { get; init; } = 5;
    /// <summary>The chance that a card mission (TWO, THREE, ONEBYONE3) carries a stamp piece.</summary>
    public double StampChance { get; init; }
    /// <summary>The stamps whose pieces missions give, in the order players collect them.</summary>
    public IReadOnlyList<StampEntry> Stamps { get; init; } = [];

    public static MissionOptions None { get; } = new() { Chance = 0 };

    /// <summary>"missions.json" of the data folder; without one (or unreadable) no hand has a mission.</summary>
    public static MissionOptions Load(string? dataDirectory, Action<string>? log = null)
    {
        var file = dataDirectory == null ? null : Path.Combine(dataDirectory, "missions.json");
        if (file == null || !File.Exists(file)) return None;
        try
        {
            return Parse(Storage.DataFile.ReadText(file));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            log?.Invoke($"missions.json unreadable ({e.Message}); hands have no missions");
            return None;
        }
    }

    /// <summary>Reads the options; a value out of range is refused rather than guessed.</summary>
    public static MissionOptions Parse(string json)
    {
        if (JsonNode.Parse(json) is not JsonObject o) throw new InvalidOperationException("missions.json is not an object");
        var d = new MissionOptions();
        double chance = o["chance"]?.GetValue<double>() ?? d.Chance;
        if (chance is < 0 or > 1 || double.IsNaN(chance)) throw new InvalidOperationException("chance must lie between 0 and 1");
        var types = o["types"] is JsonArray t
            ? t.Select(n => Enum.Parse<eMISSION_TYPE>(n?.GetValue<string>() ?? "", ignoreCase: false)).Where(x => x is not eMISSION_TYPE.UNKNOWN).ToList()
            : d.Types.ToList();
        var multis = o["multipliers"] is JsonArray m ? m.Select(n => n?.GetValue<int>() ?? 0).ToList() : d.Multipliers.ToList();
        if (multis.Any(x => x is < 2 or > 9)) throw new InvalidOperationException("multipliers lie between 2 and 9");
        long bonusBase = o["bonusBase"]?.GetValue<long>() ?? d.BonusBase;
        int count = o["firstComeCount"]?.GetValue<int>() ?? d.FirstComeCount;
        if (bonusBase < 0 || count is < 1 or > 48) throw new InvalidOperationException("bonusBase or firstComeCount out of range");
        double stampChance = o["stampChance"]?.GetValue<double>() ?? 0;
        if (stampChance is < 0 or > 1 || double.IsNaN(stampChance)) throw new InvalidOperationException("stampChance must lie between 0 and 1");
        var stamps = o["stamps"] is JsonArray st ? st.Select(StampEntry.Parse).ToList() : [];
        if (stamps.Select(e => e.Name).Distinct().Count() != stamps.Count) throw new InvalidOperationException("a stamp is named twice");
        return new MissionOptions
        {
            Chance = chance, Types = types, Multipliers = multis, BonusBase = bonusBase, FirstComeCount = count,
            StampChance = stampChance, Stamps = stamps,
        };
    }
}
