/*
 * Holds the step event's settings as an immutable record whose property initialisers are the
 * defaults. Parse builds a rule from the configuration's JSON root, filling what is absent from a
 * fresh default instance, while Counts and Amounts check the lists and throw FormatException on a
 * bad one. StepEventStore then compares the day's hands and stored flips with these values to tell
 * each ddakji's state.
 */
using System.Text.Json.Nodes;
using Matgo.LocalServer.GameRoom.AfterHand;
using Matgo.LocalServer.Storage;

namespace Matgo.LocalServer.WebApi.Events;

/// <summary>
/// The daily step event's rules ("step_event.json"): the day's hands that unlock the three normal ddakji and the
/// king, the king's flips and prices, the pro and master steps by the day's hands in their channels, the master's
/// paid special step, and what each flip grants. The goods objects are passed to the client as they stand.
/// </summary>
public sealed record StepEventRule
{
    public const string FileName = "step_event.json";

    /// <summary>
    /// The first three counts unlock the normal ddakji and the fourth the king, so by default the
    /// king needs 20 hands.
    /// </summary>
    public IReadOnlyList<int> NormalGames { get; init; } = [5, 10, 15, 20];
    /// <summary>
    /// One amount per normal ddakji, hence one entry fewer than NormalGames; the king's money is
    /// KingMoney.
    /// </summary>
    public IReadOnlyList<long> NormalMoney { get; init; } = [10_000, 30_000, 50_000];
    public int KingFlips { get; init; } = 3;
    public long KingPriceDia { get; init; } = 5;
    public long KingPriceQuilnCash { get; init; } = 500;
    public long KingMoney { get; init; } = 100_000;
    public long KingStars { get; init; } = 1;
    /// <summary>
    /// Indexed by the steps already taken: after two, the third needs 25 pro hands by default.
    /// </summary>
    public IReadOnlyList<int> ProGames { get; init; } = [5, 10, 25, 50];
    public long ProStars { get; init; } = 1;
    /// <summary>Four steps, then the special fifth.</summary>
    public IReadOnlyList<int> MasterGames { get; init; } = [5, 10, 25, 50, 200];
    public long MasterStars { get; init; } = 2;
    public long MasterSpecialStars { get; init; } = 3;
    public long MasterPriceMarble { get; init; } = 1000;
    public JsonObject DiaGoods { get; init; } = new() { ["goods_id"] = 0, ["goods_name"] = "", ["goods_price"] = 0, ["store_goods_id"] = "" };
    public JsonObject ProTicket { get; init; } = new() { ["goods_name"] = "", ["goods_price"] = "0", ["reward_money"] = "0" };
    public JsonObject MasterTicket { get; init; } = new() { ["goods_name"] = "", ["goods_price"] = "0", ["reward_money"] = "0" };

    public static StepEventRule Parse(JsonObject o)
    {
        var d = new StepEventRule();
        // A section that is missing or not an object becomes an empty one, so its lists below fall
        // back to the defaults.
        var king = o["king"] as JsonObject ?? [];
        var pro = o["pro"] as JsonObject ?? [];
        var master = o["master"] as JsonObject ?? [];
        // A goods object given in the configuration replaces the default whole, without merging
        // keys. It is cloned because a JsonNode can have only one parent, and the parsed one still
        // belongs to its document.
        var rule = new StepEventRule
        {
            NormalGames = Counts(o, "normal_games", d.NormalGames, 4),
            NormalMoney = Amounts(o, "normal_money", d.NormalMoney, 3),
            KingFlips = (int)ConfigFile.Number(king, "flips", d.KingFlips, 1, 100),
            KingPriceDia = ConfigFile.Number(king, "price_dia", d.KingPriceDia, 0, 1_000_000),
            KingPriceQuilnCash = ConfigFile.Number(king, "price_quiln_cash", d.KingPriceQuilnCash, 0, 100_000_000),
            KingMoney = ConfigFile.Number(king, "money", d.KingMoney, 0, 1_000_000_000_000),
            KingStars = ConfigFile.Number(king, "stars", d.KingStars, 0, 1_000_000),
            ProGames = Counts(pro, "games", d.ProGames, 4),
            ProStars = ConfigFile.Number(pro, "stars", d.ProStars, 0, 1_000_000),
            MasterGames = Counts(master, "games", d.MasterGames, 5),
            MasterStars = ConfigFile.Number(master, "stars", d.MasterStars, 0, 1_000_000),
            MasterSpecialStars = ConfigFile.Number(master, "special_stars", d.MasterSpecialStars, 0, 1_000_000),
            MasterPriceMarble = ConfigFile.Number(master, "price_marble", d.MasterPriceMarble, 0, 1_000_000_000),
            DiaGoods = (o["dia_goods"] as JsonObject)?.DeepClone() as JsonObject ?? d.DiaGoods,
            ProTicket = (o["pro_ticket"] as JsonObject)?.DeepClone() as JsonObject ?? d.ProTicket,
            MasterTicket = (o["master_ticket"] as JsonObject)?.DeepClone() as JsonObject ?? d.MasterTicket,
        };
        return rule;
    }

    // Thresholds climb: a later ddakji never unlocks before an earlier one.
    private static IReadOnlyList<int> Counts(JsonObject o, string key, IReadOnlyList<int> fallback, int length)
    {
        // Only an array is checked; an absent key or a value of another kind quietly gives the
        // fallback.
        if (o[key] is not JsonArray a) return fallback;
        var list = a.Select(n => n?.GetValue<int>() ?? throw new FormatException($"\"{key}\" holds a null")).ToList();
        // Zip pairs each count with the next: 5, 10, 8, 20 fails at (10, 8), while equal
        // neighbours pass. The exact length matters because StepEventStore.NormalState indexes
        // this list by ddakji, up to 3.
        if (list.Count != length || list.Any(v => v < 0) || list.Zip(list.Skip(1)).Any(p => p.Second < p.First))
            throw new FormatException($"\"{key}\" is {length} counts, each at least the one before");
        return list;
    }

    /// <summary>
    /// Unlike Counts, this asks for no order: 50, 10, 30 passes, and only a wrong length, a null or
    /// a negative amount is refused.
    /// </summary>
    private static IReadOnlyList<long> Amounts(JsonObject o, string key, IReadOnlyList<long> fallback, int length)
    {
        if (o[key] is not JsonArray a) return fallback;
        var list = a.Select(n => n?.GetValue<long>() ?? throw new FormatException($"\"{key}\" holds a null")).ToList();
        if (list.Count != length || list.Any(v => v < 0)) throw new FormatException($"\"{key}\" is {length} amounts of 0 or more");
        return list;
    }
}
