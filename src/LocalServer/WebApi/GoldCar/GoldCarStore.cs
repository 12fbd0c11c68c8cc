using System.Globalization;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.Storage;
using Matgo.LocalServer.WebApi.Lobby;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.GoldCar;

/// <summary>
/// The raffle's part of LocalServer's database: "goldcar_entries" (one row per entry, the stars it took) and, once a
/// goods' period has ended, its draw in "goldcar_draws" with the accounts drawn in "goldcar_winners", each given its
/// prize in the gift box by the same change. The seasons
/// are the rule's. Reads rent read connections; entries and draws run on the one writer.
/// </summary>
public sealed class GoldCarStore
{
    /// <summary>The gift-box title of a winner's prize, before the goods' name, and how long the gift waits.</summary>
    public const string PrizeTitle = "황금마차 당첨 - ";
    public const int PrizeDays = 30;

    private readonly ReadConnections reads;
    private volatile GoldCarRule rule;

    public GoldCarStore(LobbyStore lobby, string databasePath, GoldCarRule rule)
    {
        Lobby = lobby;
        this.rule = rule;
        reads = new ReadConnections(databasePath);
        using var c = lobby.Open();
        Storage.DatabaseSchema.Ensure(c);
    }

    public LobbyStore Lobby { get; }

    /// <summary>The seasons; a seed may replace them whole.</summary>
    public GoldCarRule Rule
    {
        get => rule;
        set => rule = value;
    }

    public long Now => GoldCarRule.Stamp(Lobby.Now);

    public T Read<T>(Func<SqliteConnection, T> read)
    {
        using var lease = reads.Rent();
        return read(lease.Connection);
    }

    public static long Entries(SqliteConnection c, long gsn, long rewardSrl) =>
        Sql.Scalar(c, null, "SELECT COUNT(*) FROM goldcar_entries WHERE gsn = $g AND reward_srl = $r", ("$g", gsn), ("$r", rewardSrl)) ?? 0;

    public static void AddEntry(SqliteConnection c, long gsn, long seasonSrl, GoldCarGoods goods, long now) =>
        Sql.Exec(c, null, "INSERT INTO goldcar_entries (gsn, season_srl, reward_srl, spend_star, regdate) VALUES ($g, $s, $r, $p, $d)",
            ("$g", gsn), ("$s", seasonSrl), ("$r", goods.RewardSrl), ("$p", goods.SpendStar), ("$d", now.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Ended goods not drawn yet, read without the write lock.</summary>
    public IReadOnlyList<GoldCarGoods> Undrawn(SqliteConnection c, long now)
    {
        var drawn = new HashSet<long>();
        using (var cmd = Sql.Command(c, null, "SELECT reward_srl FROM goldcar_draws"))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) drawn.Add(r.GetInt64(0));
        return Rule.AllGoods.Where(g => g.EndDate < now && !drawn.Contains(g.RewardSrl)).ToList();
    }

    /// <summary>
    /// Draws an ended goods' winners once: up to its prize count of accounts, each entry a ticket, seeded by the goods so
    /// a draw tried again picks the same. A goods already drawn is left as it is.
    /// </summary>
    public static void Draw(SqliteConnection c, GoldCarGoods goods, long now)
    {
        if (Sql.Scalar(c, null, "SELECT 1 FROM goldcar_draws WHERE reward_srl = $r", ("$r", goods.RewardSrl)) != null) return;
        var tickets = new List<long>();
        using (var cmd = Sql.Command(c, null, "SELECT gsn FROM goldcar_entries WHERE reward_srl = $r ORDER BY id", ("$r", goods.RewardSrl)))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) tickets.Add(r.GetInt64(0));
        var random = new Random(unchecked((int)(goods.RewardSrl * 7919)));
        var winners = new List<long>();
        while (winners.Count < goods.PrizeCnt && tickets.Count > 0)
        {
            var gsn = tickets[random.Next(tickets.Count)];
            winners.Add(gsn);
            tickets.RemoveAll(t => t == gsn);
        }
        // Each winner's prize goes to its gift box in the draw's own change: the draw is stored once, so is the gift.
        var expiry = InventoryStore.Stamp(DateTime.ParseExact(Text(now), "yyyyMMddHHmmss", CultureInfo.InvariantCulture).AddDays(PrizeDays));
        foreach (var w in winners)
        {
            Sql.Exec(c, null, "INSERT INTO goldcar_winners (reward_srl, gsn) VALUES ($r, $g)", ("$r", goods.RewardSrl), ("$g", w));
            InventoryStore.AddGift(c, null, w, "money", goods.PrizeMoney, 0, 0, 0, PrizeTitle + goods.Name, expiry, prize: goods.Name);
        }
        Sql.Exec(c, null, "INSERT INTO goldcar_draws (reward_srl, drawn_at, winners) VALUES ($r, $d, $w)",
            ("$r", goods.RewardSrl), ("$d", now.ToString(CultureInfo.InvariantCulture)), ("$w", winners.Count));
    }

    /// <summary>The four blocks every answer carries, for the account, read through <paramref name="c"/>.</summary>
    public JsonObject Blocks(SqliteConnection c, GoldCarSeason season, long gsn, long stars, long now)
    {
        var goods = new JsonArray();
        foreach (var g in season.Goods)
        {
            var winners = Sql.Scalar(c, null, "SELECT winners FROM goldcar_draws WHERE reward_srl = $r", ("$r", g.RewardSrl));
            goods.Add(new JsonObject
            {
                ["reward_srl"] = g.RewardSrl, ["reward_name"] = g.Name, ["type"] = g.Type, ["label"] = g.Label,
                ["closing_info"] = ClosingInfo(g, now), ["winner_info"] = WinnerInfo(g, winners),
                ["img_url"] = g.ImgUrl, ["detail_img_url"] = g.DetailImgUrl, ["order_no"] = g.OrderNo, ["prize_cnt"] = g.PrizeCnt,
                ["spend_star"] = g.SpendStar, ["apply_cnt"] = Entries(c, gsn, g.RewardSrl), ["max_apply_cnt"] = g.MaxApplyCnt,
                ["reward_start_date"] = Text(g.StartDate), ["reward_end_date"] = Text(g.EndDate),
                ["reward_status"] = winners != null ? "drawn" : g.Holds(now) ? "open" : "closed",
            });
        }
        return new JsonObject
        {
            ["golden_shop_info"] = new JsonObject
            {
                ["season_srl"] = season.SeasonSrl, ["name"] = season.Name, ["img_url"] = season.ImgUrl,
                ["start_date"] = Text(season.StartDate), ["end_date"] = Text(season.EndDate),
            },
            ["star_info"] = new JsonObject { ["star_cnt"] = stars },
            ["golden_shop_reward_info"] = goods,
            ["golden_apply_user_info"] = EntryList(c, season, gsn),
        };
    }

    private static JsonArray EntryList(SqliteConnection c, GoldCarSeason season, long gsn)
    {
        var names = season.Goods.ToDictionary(g => g.RewardSrl, g => g.Name);
        var list = new JsonArray();
        using var cmd = Sql.Command(c, null, """
            SELECT e.regdate, e.reward_srl, e.spend_star,
                   (SELECT COUNT(*) FROM goldcar_entries p WHERE p.gsn = e.gsn AND p.reward_srl = e.reward_srl AND p.id <= e.id)
            FROM goldcar_entries e WHERE e.gsn = $g AND e.season_srl = $s ORDER BY e.id DESC LIMIT 200
            """, ("$g", gsn), ("$s", season.SeasonSrl));
        using var r = cmd.ExecuteReader();
        while (r.Read())
            list.Add(new JsonObject
            {
                ["regdate"] = r.GetString(0), ["reward_name"] = names.GetValueOrDefault(r.GetInt64(1), ""),
                ["spend_star"] = r.GetInt64(2), ["sum_apply_cnt"] = r.GetInt64(3),
            });
        return list;
    }

    private static string Text(long stamp) => stamp.ToString(CultureInfo.InvariantCulture);

    private static string ClosingInfo(GoldCarGoods g, long now)
    {
        if (g.EndDate < now) return "응모 마감";
        var end = DateTime.ParseExact(Text(g.EndDate), "yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        return end.ToString("M월 d일 HH시 마감", CultureInfo.InvariantCulture);
    }

    private static string WinnerInfo(GoldCarGoods g, long? winners) =>
        winners is { } n ? $"당첨자 {n}명 발표" : $"{g.PrizeCnt}명 추첨";
}
