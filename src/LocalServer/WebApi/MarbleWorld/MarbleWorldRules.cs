using System.Text.Json;
using System.Text.Json.Nodes;

namespace Matgo.LocalServer.WebApi.MarbleWorld;

/// <summary>One cell of the marble world: its serial, the levels it is open to, its marble price, label and look.</summary>
public sealed record MarbleProduct(int Serial, int MinLev, int MaxLev, long MarbleCnt, int Label, int Design);

/// <summary>One stage of the marble tree: the marbles a harvest there gives and the seconds it takes to grow to the next.</summary>
public sealed record TreeStage(long RewardMarbleCnt, long WaitTime);

/// <summary>One tier of the marble exchange: the lowest level it serves and the money one exchange gives there.</summary>
public sealed record ExchangeTier(int Lev, long Money);

/// <summary>One prize of a mini game: the money and its weight in the draw.</summary>
public sealed record MiniGamePrize(long Money, int Weight);

/// <summary>
/// One rule of a mini game: its serial, the product it belongs to ("of", itself for the marble rule), the marbles and
/// dia a play costs, the dia chance's multiple, and its prizes in row order (row 1 first).
/// </summary>
public sealed record MiniGameRule(int Serial, int Of, long MarbleCnt, long DiaCnt, long Multiple, string GiveType, IReadOnlyList<MiniGamePrize> Prizes)
{
    public bool IsDiaChance => Serial != Of;
    public long TopPrize => Prizes[^1].Money;
}

/// <summary>
/// The marble world's rules from data/marbleworld.json: the products listed and the mini games' rules. A file that
/// is there but cannot be read stops the start, so a server never runs with half its prizes.
/// </summary>
public sealed class MarbleWorldRules
{
    public const string FileName = "marbleworld.json";

    public required IReadOnlyList<MarbleProduct> Products { get; init; }
    public required IReadOnlyDictionary<int, MiniGameRule> Games { get; init; }
    /// <summary>The exchange's tiers by ascending level, and the marbles one exchange spends.</summary>
    public required IReadOnlyList<ExchangeTier> ExchangeTiers { get; init; }
    public required long SpendMarbleCnt { get; init; }

    /// <summary>The tier of a level: the last whose level is not above it, else the first.</summary>
    public ExchangeTier TierOf(int level) => ExchangeTiers.LastOrDefault(t => t.Lev <= level) ?? ExchangeTiers[0];

    /// <summary>The tree's stages 0 to 3.</summary>
    public required IReadOnlyList<TreeStage> TreeStages { get; init; }

    public MarbleProduct? Product(int serial) => Products.FirstOrDefault(p => p.Serial == serial);

    /// <summary>The rules of the data folder; none when the folder has no such file.</summary>
    public static MarbleWorldRules? Load(string? dataDirectory)
    {
        var file = dataDirectory == null ? null : Path.Combine(dataDirectory, FileName);
        if (file == null || !File.Exists(file)) return null;
        try
        {
            return Parse(JsonNode.Parse(Storage.DataFile.ReadText(file)) as JsonObject ?? throw new FormatException("not a JSON object"));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException)
        {
            throw new FormatException($"{FileName}: {e.Message}", e);
        }
    }

    public static MarbleWorldRules Parse(JsonObject root)
    {
        var products = new List<MarbleProduct>();
        foreach (var (o, i) in Objects(root, "products"))
        {
            var min = (int)Number(o, "min_lev", 1, 1, 999, i);
            products.Add(new MarbleProduct((int)Number(o, "serial", null, 1, 99, i), min, (int)Number(o, "max_lev", 999, min, 999, i),
                Number(o, "marble_cnt", 0, 0, 1_000_000, i), (int)Number(o, "label", 0, 0, 4, i), (int)Number(o, "design", 0, 0, 1, i)));
        }
        var games = new Dictionary<int, MiniGameRule>();
        foreach (var (o, i) in Objects(root, "games"))
        {
            var serial = (int)Number(o, "serial", null, 1, 99, i);
            var prizes = (o["prizes"] as JsonArray ?? throw new FormatException($"games[{i}] has no prizes"))
                .Select(p => p as JsonObject ?? throw new FormatException($"games[{i}]: a prize is not an object"))
                .Select(p => new MiniGamePrize(Number(p, "money", null, 0, long.MaxValue / 4, i), (int)Number(p, "weight", 1, 1, 1_000_000, i))).ToList();
            if (prizes.Count < 2) throw new FormatException($"games[{i}] has fewer than two prizes");
            var of = (int)Number(o, "of", serial, 1, 99, i);
            games.Add(serial, new MiniGameRule(serial, of, Number(o, "marble_cnt", 0, 0, 1_000_000, i),
                Number(o, "dia_cnt", 0, 0, 1_000_000, i), Number(o, "multiple", 1, 1, 1000, i), o["give_type"]?.GetValue<string>() ?? "money", prizes));
        }
        foreach (var g in games.Values)
            if (g.IsDiaChance && !games.ContainsKey(g.Of)) throw new FormatException($"game {g.Serial} is the dia chance of {g.Of}, which has no rule");
        var stages = (root["tree"]?["stages"] as JsonArray ?? throw new FormatException("no \"tree\" stages"))
            .Select((n, i) => n as JsonObject ?? throw new FormatException($"tree stage {i} is not an object"))
            .Select((o, i) => new TreeStage(Number(o, "reward_marble_cnt", null, 0, 1_000_000, i), Number(o, "wait_time", null, 0, 30 * 86_400, i))).ToList();
        if (stages.Count != MarbleTreeStore.StageCount) throw new FormatException($"the tree has {stages.Count} stages, not {MarbleTreeStore.StageCount}");
        var exchange = root["exchange"] as JsonObject ?? throw new FormatException("no \"exchange\"");
        var tiers = (exchange["tiers"] as JsonArray ?? throw new FormatException("no exchange tiers"))
            .Select((n, i) => n as JsonObject ?? throw new FormatException($"exchange tier {i} is not an object"))
            .Select((o, i) => new ExchangeTier((int)Number(o, "lev", null, 1, 999, i), Number(o, "money", null, 0, long.MaxValue / 64, i))).ToList();
        if (tiers.Count == 0 || tiers.Zip(tiers.Skip(1)).Any(p => p.First.Lev >= p.Second.Lev)) throw new FormatException("exchange tiers must rise by level");
        return new MarbleWorldRules
        {
            Products = products, Games = games, TreeStages = stages, ExchangeTiers = tiers,
            SpendMarbleCnt = Number(exchange, "spend_marble_cnt", null, 1, 1_000_000, 0),
        };
    }

    /// <summary>The rules "minigame/info" lists for a product: its marble rule, then its dia chance.</summary>
    public IReadOnlyList<MiniGameRule> RulesOf(int product) =>
        Games.Values.Where(g => g.Of == product).OrderBy(g => g.IsDiaChance).ToList();

    private static IEnumerable<(JsonObject, int)> Objects(JsonObject root, string key) =>
        (root[key] as JsonArray ?? throw new FormatException($"no \"{key}\" list"))
        .Select((n, i) => (n as JsonObject ?? throw new FormatException($"{key}[{i}] is not an object"), i));

    private static long Number(JsonObject o, string key, long? fallback, long min, long max, int index)
    {
        var v = o[key]?.GetValue<long>() ?? fallback ?? throw new FormatException($"[{index}] has no \"{key}\"");
        return v >= min && v <= max ? v : throw new FormatException($"[{index}] \"{key}\" is {v}, outside {min} to {max}");
    }
}
