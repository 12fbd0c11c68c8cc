using System.Text.Json.Nodes;

namespace Matgo.LocalServer.GameRoom.Missions;

/// <summary>A mascot-mail stamp of the catalogue: its set, its number (decimal text), its kind and its last day (yyyyMMddHHmmss).</summary>
public sealed record StampEntry(int Set, string Name, int Type, long EndDate)
{
    /// <summary>The money the mascot's gift holds when the complete stamp is sent; by kind unless the catalogue names it.</summary>
    public long Reward { get; init; } = DefaultReward(Type);

    public static long DefaultReward(int type) => type switch { 1 => 50_000, 2 => 30_000, _ => 10_000 };

    /// <summary>The table takes a stamp's number into a picture's address: digits only, as it checks too.</summary>
    public static bool IsValidName(string? name) => name is { Length: > 0 and <= 16 } && name.All(char.IsAsciiDigit);

    /// <summary>Still collected at <paramref name="now"/>.</summary>
    public bool IsOpen(DateTime now) =>
        EndDate >= long.Parse(now.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture), System.Globalization.CultureInfo.InvariantCulture);

    public static StampEntry Parse(JsonNode? node)
    {
        if (node is not JsonObject o) throw new InvalidOperationException("a stamp is an object");
        var name = o["name"]?.GetValue<string>();
        if (!IsValidName(name)) throw new InvalidOperationException($"a stamp's name is its number: \"{name}\"");
        int set = o["set"]?.GetValue<int>() ?? 0;
        long end = o["endDate"]?.GetValue<long>() ?? 0;
        if (set < 0 || end is < 19700101000000 or > 99991231235959) throw new InvalidOperationException($"stamp {name}: set or endDate out of range");
        int type = o["type"]?.GetValue<int>() ?? 0;
        long reward = o["reward"]?.GetValue<long>() ?? DefaultReward(type);
        if (reward < 0) throw new InvalidOperationException($"stamp {name}: reward below 0");
        return new StampEntry(set, name!, type, end) { Reward = reward };
    }
}
