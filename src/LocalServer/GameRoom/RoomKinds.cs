using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>Who sits opposite the player: the room's robot, or a guest (the robot engine seated as another person).</summary>
public enum RoomOpponent { Robot, Guest }

/// <summary>What a room of one category is: its label, stake, speed, eat-and-run block, marbles, win limit, dealer fee and opponent.</summary>
public sealed record RoomKind
{
    public eLABEL_TYPE Label { get; init; } = eLABEL_TYPE.HOGU;
    /// <summary>The stake per point; null plays at the room options' stake.</summary>
    public long? Stake { get; init; }
    public eGAMESPEED Speed { get; init; } = eGAMESPEED.NORMAL;
    public eBLOCKEATANDRUN Block { get; init; } = eBLOCKEATANDRUN.NONE;
    public bool Marble { get; init; }
    /// <summary>The player's wins count towards marbles (the seat's marble counter).</summary>
    public bool MarbleReward { get; init; }
    /// <summary>The win limit: a winner takes at most the money it held when the hand was dealt (the table says so).</summary>
    public bool WinLimit { get; init; }
    /// <summary>The winner's fee in hundredths of a percent (500 is 5 %), taken from the gain; 0 for none.</summary>
    public int DealerFee { get; init; }
    public long MinMoney { get; init; }
    /// <summary>The chance, in percent, that the room offers to double the stake before a hand after its first; 0 never.</summary>
    public int DoubleUpPercent { get; init; }
    public RoomOpponent Opponent { get; init; } = RoomOpponent.Robot;
    /// <summary>What leaving under the block costs; null costs a hundred points of the stake.</summary>
    public long? BlockPenalty { get; init; }
    /// <summary>Whether the kind came from the configuration (its decision time follows its speed).</summary>
    public bool Configured { get; init; }

    /// <summary>Seconds a seat has for a decision at this speed, as its table counts them.</summary>
    public int TurnSeconds => Speed == eGAMESPEED.FAST ? 6 : 10;

    /// <summary>The room's own time for a decision: the table's countdown and a grace, so the table's time-out answer comes first.</summary>
    public int DecisionTimeoutMs => (TurnSeconds + 3) * 1000;

    /// <summary>Hands a block keeps the player in (none for NONE and ALL).</summary>
    public int BlockHands => Block switch
    {
        eBLOCKEATANDRUN.FIVE => 5, eBLOCKEATANDRUN.TEN => 10, eBLOCKEATANDRUN.TWENTY => 20, eBLOCKEATANDRUN.THIRTY => 30, _ => 0,
    };
}

/// <summary>
/// The room kinds by category and the guest profiles, from "rooms.json" of the data folder. A
/// category the file does not name plays the built-in robot room. A file that does not read is
/// reported and leaves the built-in kinds; a bad entry is reported and skipped.
/// </summary>
public sealed class RoomKinds
{
    public static readonly RoomKind BuiltIn = new();

    public static readonly IReadOnlyList<GuestProfile> BuiltInGuests =
    [
        new("손님", 7, "male", ["card_gold"], 5_000_000),
    ];

    private readonly Dictionary<int, RoomKind> kinds;

    private RoomKinds(Dictionary<int, RoomKind> kinds, IReadOnlyList<GuestProfile> guests)
    {
        this.kinds = kinds;
        Guests = guests;
    }

    public static RoomKinds None { get; } = new(new Dictionary<int, RoomKind>(), BuiltInGuests);

    public IReadOnlyList<GuestProfile> Guests { get; }

    /// <summary>The same kinds with these guests (their accounts named); an empty list keeps the guests as they are.</summary>
    public RoomKinds WithGuests(IReadOnlyList<GuestProfile> guests) => new(kinds, guests.Count > 0 ? guests : Guests);

    public RoomKind For(int categoryId) => kinds.TryGetValue(categoryId, out var k) ? k : BuiltIn;

    public static RoomKinds Load(string? dataDirectory, Action<string>? log = null)
    {
        var file = dataDirectory == null ? null : Path.Combine(dataDirectory, "rooms.json");
        if (file == null || !File.Exists(file)) return None;
        try
        {
            return Parse(Storage.DataFile.ReadText(file), log);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log?.Invoke($"rooms.json unreadable ({e.Message}); every room is the robot room");
            return None;
        }
    }

    public static RoomKinds Parse(string json, Action<string>? log = null)
    {
        if (JsonNode.Parse(json) is not JsonObject root) throw new InvalidOperationException("rooms.json is not an object");
        var kinds = new Dictionary<int, RoomKind>();
        if (root["rooms"] is JsonObject rooms)
        {
            foreach (var (key, value) in rooms)
            {
                if (!int.TryParse(key, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int category)
                    || value is not JsonObject o)
                {
                    log?.Invoke($"rooms.json: entry \"{key}\" is not a category's room; skipped");
                    continue;
                }
                try
                {
                    kinds[category] = Kind(o);
                }
                catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException)
                {
                    log?.Invoke($"rooms.json: category {category} skipped: {e.Message}");
                }
            }
        }
        var guests = new List<GuestProfile>();
        if (root["guests"] is JsonArray list)
        {
            foreach (var g in list)
            {
                if (g is not JsonObject o || o["nickname"]?.GetValue<string>() is not { Length: > 0 } nick) continue;
                var effects = (o["effects"] as JsonArray)?.Select(e => e?.GetValue<string>()).OfType<string>().ToList() ?? [];
                guests.Add(new GuestProfile(nick, Math.Max(1, o["level"]?.GetValue<int>() ?? 1), o["voice"]?.GetValue<string>() ?? "male", effects,
                    Math.Max(0, o["money"]?.GetValue<long>() ?? 5_000_000)));
            }
        }
        return new RoomKinds(kinds, guests.Count > 0 ? guests : BuiltInGuests);
    }

    private static RoomKind Kind(JsonObject o) => new()
    {
        Label = Enum<eLABEL_TYPE>(o, "label", eLABEL_TYPE.HOGU),
        Stake = o["stake"]?.GetValue<long>() is { } s && s > 0 ? s : null,
        Speed = Enum<eGAMESPEED>(o, "speed", eGAMESPEED.NORMAL),
        Block = Enum<eBLOCKEATANDRUN>(o, "block", eBLOCKEATANDRUN.NONE),
        Marble = o["marble"]?.GetValue<bool>() ?? false,
        MarbleReward = o["marble_reward"]?.GetValue<bool>() ?? false,
        WinLimit = o["win_limit"]?.GetValue<bool>() ?? false,
        DealerFee = o["dealer_fee"]?.GetValue<int>() is { } fee ? fee is >= 0 and <= 10_000 ? fee : throw new FormatException($"\"dealer_fee\" is {fee}") : 0,
        MinMoney = Math.Max(0, o["min_money"]?.GetValue<long>() ?? 0),
        DoubleUpPercent = o["double_up"]?.GetValue<int>() is { } up ? up is >= 0 and <= 100 ? up : throw new FormatException($"\"double_up\" is {up}") : 0,
        Opponent = Enum<RoomOpponent>(o, "opponent", RoomOpponent.Robot),
        BlockPenalty = o["block_penalty"]?.GetValue<long>() is { } p && p >= 0 ? p : null,
        Configured = true,
    };

    private static T Enum<T>(JsonObject o, string key, T fallback) where T : struct, Enum
    {
        if (o[key]?.GetValue<string>() is not { } text) return fallback;
        return System.Enum.TryParse<T>(text, ignoreCase: true, out var v) && System.Enum.IsDefined(v)
            ? v
            : throw new FormatException($"\"{key}\" is \"{text}\"");
    }
}
