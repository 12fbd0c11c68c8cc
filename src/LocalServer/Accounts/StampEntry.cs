using System.Text.Json.Nodes;

namespace Matgo.LocalServer.Accounts;

/// <summary>
/// A mascot-mail stamp of the catalogue: its set, its number (decimal text), its kind and its last day
/// (yyyyMMddHHmmss). A stamp given no last day ends with its kind's current term on the local clock:
/// a week's on Sunday night, a month's on its last night, an event's at the end of its two weeks.
/// </summary>
public sealed record StampEntry(int Set, string Name, int Type, long EndDate)
{
    /// <summary>Events run two weeks from this Monday on, one after the other.</summary>
    public static readonly DateTime EventEpoch = new(2026, 1, 5);
    public const int EventDays = 14;

    /// <summary>The last day follows the term of <see cref="Type"/> rather than <see cref="EndDate"/>.</summary>
    public bool EndsWithTerm { get; init; }

    /// <summary>The stamp as it stands at <paramref name="now"/>: a term's stamp with that term's last second.</summary>
    public StampEntry At(DateTime now) => EndsWithTerm ? this with { EndDate = TermEnd(Type, now) } : this;

    /// <summary>The last second (yyyyMMddHHmmss) of the week (type 0), month (1) or event (2) that holds <paramref name="now"/>.</summary>
    public static long TermEnd(int type, DateTime now)
    {
        var day = now.Date;
        var last = type switch
        {
            1 => new DateTime(day.Year, day.Month, DateTime.DaysInMonth(day.Year, day.Month)),
            2 => EventEpoch.AddDays((Math.Floor((day - EventEpoch).TotalDays / EventDays) + 1) * EventDays - 1),
            _ => day.AddDays((7 - (int)day.DayOfWeek) % 7),
        };
        return long.Parse(last.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture), System.Globalization.CultureInfo.InvariantCulture) * 1_000_000 + 235959;
    }

    /// <summary>The money the mascot's gift holds when the complete stamp is sent; by kind unless the catalogue names it.</summary>
    public long Reward { get; init; } = DefaultReward(Type);

    public static long DefaultReward(int type) => type switch { 1 => 50_000, 2 => 30_000, _ => 10_000 };

    /// <summary>The table takes a stamp's number into a picture's address: digits only, as it checks too.</summary>
    public static bool IsValidName(string? name) => name is { Length: > 0 and <= 16 } && name.All(char.IsAsciiDigit);

    /// <summary>Still collected at <paramref name="now"/>.</summary>
    public bool IsOpen(DateTime now) =>
        EndsWithTerm || EndDate >= long.Parse(now.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture), System.Globalization.CultureInfo.InvariantCulture);

    public static StampEntry Parse(JsonNode? node)
    {
        if (node is not JsonObject o) throw new InvalidOperationException("a stamp is an object");
        var name = o["name"]?.GetValue<string>();
        if (!IsValidName(name)) throw new InvalidOperationException($"a stamp's name is its number: \"{name}\"");
        int set = o["set"]?.GetValue<int>() ?? 0;
        bool term = o["endDate"] is null;
        long end = o["endDate"]?.GetValue<long>() ?? 0;
        if (set < 0 || (!term && end is < 19700101000000 or > 99991231235959)) throw new InvalidOperationException($"stamp {name}: set or endDate out of range");
        int type = o["type"]?.GetValue<int>() ?? 0;
        long reward = o["reward"]?.GetValue<long>() ?? DefaultReward(type);
        if (reward < 0) throw new InvalidOperationException($"stamp {name}: reward below 0");
        return new StampEntry(set, name!, type, end) { Reward = reward, EndsWithTerm = term };
    }
}
