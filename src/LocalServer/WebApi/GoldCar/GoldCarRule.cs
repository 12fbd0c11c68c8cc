using System.Globalization;
using System.Text.Json.Nodes;

namespace Matgo.LocalServer.WebApi.GoldCar;

/// <summary>One goods of a season: its star price, the entries an account may make, its own period and how many win.</summary>
public sealed record GoldCarGoods(long RewardSrl, string Name, int Type, int Label, string ImgUrl, string DetailImgUrl, int OrderNo,
    long PrizeCnt, long SpendStar, long MaxApplyCnt, long StartDate, long EndDate)
{
    /// <summary>The money a winner's gift carries, the stand-in for the prize itself (0: the gift names the prize only).</summary>
    public long PrizeMoney { get; init; }

    public bool Holds(long now) => StartDate <= now && now <= EndDate;
}

/// <summary>One season of the raffle and its goods; dates are local times as yyyyMMddHHmmss numbers.</summary>
public sealed record GoldCarSeason(long SeasonSrl, string Name, string ImgUrl, long StartDate, long EndDate, IReadOnlyList<GoldCarGoods> Goods)
{
    public bool Holds(long now) => StartDate <= now && now <= EndDate;
}

/// <summary>
/// The raffle's seasons ("goldcar.json", or a seed's "goldcar"): {"seasons": [{"season_srl", "name", "img_url",
/// "start_date", "end_date", "goods": [{"reward_srl", "name", "type" (1 high, 2 normal), "label" (1 to 3), "img_url",
/// "detail_img_url", "order_no", "prize_cnt", "spend_star", "max_apply_cnt", "start_date", "end_date", "prize_money" (optional)}]}]}.
/// A value out of range refuses the whole file.
/// </summary>
public sealed record GoldCarRule(IReadOnlyList<GoldCarSeason> Seasons)
{
    public const string FileName = "goldcar.json";

    public static readonly GoldCarRule None = new([]);

    /// <summary>The season holding <paramref name="now"/>, or none.</summary>
    public GoldCarSeason? SeasonAt(long now) => Seasons.FirstOrDefault(s => s.Holds(now));

    public IEnumerable<GoldCarGoods> AllGoods => Seasons.SelectMany(s => s.Goods);

    public static long Stamp(DateTime t) => long.Parse(t.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    public static GoldCarRule Parse(JsonObject o)
    {
        if (o["seasons"] is not JsonArray seasons) throw new FormatException("\"seasons\" is a list");
        var list = new List<GoldCarSeason>();
        var goodsSeen = new HashSet<long>();
        foreach (var node in seasons)
        {
            var s = node as JsonObject ?? throw new FormatException("a season is an object");
            var goods = new List<GoldCarGoods>();
            foreach (var g in s["goods"] as JsonArray ?? [])
            {
                var item = Goods(g as JsonObject ?? throw new FormatException("a goods is an object"));
                if (!goodsSeen.Add(item.RewardSrl)) throw new FormatException($"goods {item.RewardSrl} is listed twice");
                goods.Add(item);
            }
            var season = new GoldCarSeason(Number(s, "season_srl", 1, long.MaxValue), Text(s, "name"), Text(s, "img_url"),
                Date(s, "start_date"), Date(s, "end_date"), goods.OrderBy(g => g.OrderNo).ToList());
            if (season.EndDate < season.StartDate) throw new FormatException($"season {season.SeasonSrl} ends before it starts");
            if (list.Any(x => x.SeasonSrl == season.SeasonSrl)) throw new FormatException($"season {season.SeasonSrl} is listed twice");
            list.Add(season);
        }
        return new GoldCarRule(list);
    }

    private static GoldCarGoods Goods(JsonObject g)
    {
        var goods = new GoldCarGoods(Number(g, "reward_srl", 1, long.MaxValue), Text(g, "name"), (int)Number(g, "type", 1, 2),
            (int)Number(g, "label", 1, 3), Text(g, "img_url"), Text(g, "detail_img_url"), (int)Number(g, "order_no", 0, 10_000),
            Number(g, "prize_cnt", 0, 1_000_000), Number(g, "spend_star", 0, 1_000_000), Number(g, "max_apply_cnt", 1, 1_000_000),
            Date(g, "start_date"), Date(g, "end_date"))
        {
            PrizeMoney = g["prize_money"] is null ? 0 : Number(g, "prize_money", 0, long.MaxValue),
        };
        return goods.EndDate < goods.StartDate ? throw new FormatException($"goods {goods.RewardSrl} ends before it starts") : goods;
    }

    private static string Text(JsonObject o, string key) => o[key]?.GetValue<string>() ?? "";

    private static long Number(JsonObject o, string key, long min, long max)
    {
        var v = o[key]?.GetValue<long>() ?? throw new FormatException($"\"{key}\" is missing");
        return v >= min && v <= max ? v : throw new FormatException($"\"{key}\" is {v}, outside {min} to {max}");
    }

    private static long Date(JsonObject o, string key)
    {
        var text = Text(o, key);
        return DateTime.TryParseExact(text, "yyyyMMddHHmmss", CultureInfo.InvariantCulture, DateTimeStyles.None, out _)
            ? long.Parse(text, CultureInfo.InvariantCulture)
            : throw new FormatException($"\"{key}\" is not yyyyMMddHHmmss");
    }
}
