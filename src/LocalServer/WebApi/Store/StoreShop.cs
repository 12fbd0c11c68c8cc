/*
 * Builds shop listings by merging a layout loaded once at construction, goods looked up in the
 * catalogue, and rows read from SQLite at each call. The constructor also ensures the schema and
 * stores the configured hot deals. List takes one connection and one clock reading and hands them
 * down, while Goods, Slot and Offers each start from Priced and add their own fields. The static
 * helpers work on a caller's connection, so the purchase handlers apply the same date and opening
 * rules. Stored dates are local-time text, written by Date and read back by ParseDate.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.Accounts.Store;
using Matgo.LocalServer.WebApi.Lobby;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Store;

/// <summary>One prize of the time bonus and how often it is drawn against the others.</summary>
public sealed record TimeBonusPrize(long Money, string Desc, int Weight);

/// <summary>
/// The store's shop ("store_shop.json", configuration only) joined with its state in SQLite: the
/// catalogue layout by shop type, category and sub-category, the goods-effect table, the main page's
/// recommended slots, the hot deals with their pieces sold (`hotdeal_sales`), each account's time bonus
/// (`time_bonus`) and open special offers (`channel_offers`). Prices and names always come from the
/// goods catalogue, so the shop shows what a purchase is charged.
/// </summary>
public sealed class StoreShop
{
    public const string FileName = "store_shop.json";
    public const string DateFormat = "yyyyMMddHHmmss";

    private readonly string connectionString;
    private readonly StoreCatalog catalog;
    private readonly Func<string> imageBase;
    /// <summary>
    /// Read through this delegate rather than from DateTime.Now, so stored dates and comparisons
    /// follow one clock, which a caller can replace.
    /// </summary>
    private readonly Func<DateTime> now;
    /// <summary>
    /// These three configuration nodes outlive a request and are shared by all calls. A JsonNode
    /// can have only one parent, so values from them are cloned before they go into an answer.
    /// </summary>
    private readonly JsonObject shops;
    private readonly JsonObject goodsEff;
    private readonly JsonArray recommend;

    public StoreShop(string databasePath, string? dataDirectory, StoreCatalog catalog, Func<string>? imageBase = null, Func<DateTime>? localNow = null,
        Action<string>? log = null)
    {
        connectionString = new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true }.ToString();
        this.catalog = catalog;
        this.imageBase = imageBase ?? (() => "");
        now = localNow ?? (() => DateTime.Now);
        var root = Load(dataDirectory, log);
        // A section that is missing or of the wrong JSON kind counts as empty, so the shop still
        // starts and lists less.
        shops = root["shops"] as JsonObject ?? new JsonObject();
        goodsEff = root["goods_eff"] as JsonObject ?? new JsonObject();
        recommend = root["recommend"] as JsonArray ?? new JsonArray();
        var bonus = root["time_bonus"] as JsonObject;
        // Without a configured interval an account waits 10800 seconds, three hours, between
        // draws.
        TimeBonusInterval = bonus?["interval_seconds"]?.GetValue<int>() ?? 10800;
        TimeBonusMaxDesc = bonus?["max_desc"]?.GetValue<string>() ?? "";
        // The weight is raised to at least 1, so each kept prize can be drawn and the weights' sum
        // that GiftTimeBonus.Draw rolls against is positive. Prizes without money above 0 are
        // dropped; if none remain, the list is empty and the gift handler answers "res" 0 before
        // drawing.
        Prizes = (bonus?["prizes"] as JsonArray ?? new JsonArray()).OfType<JsonObject>()
            .Select(p => new TimeBonusPrize(p["money"]?.GetValue<long>() ?? 0, p["desc"]?.GetValue<string>() ?? "", Math.Max(1, p["weight"]?.GetValue<int>() ?? 1)))
            .Where(p => p.Money > 0).ToList();
        using var c = Open();
        // The schema must exist before the inserts below, which write to hotdeal_sales.
        Storage.DatabaseSchema.Ensure(c);
        // The configured hot deals are dated once, at the first start, and read from the table ever after.
        using var tx = c.BeginTransaction(deferred: false);
        var t = now();
        // OR IGNORE keeps a stored row, with its count sold and its dates, when the server starts
        // again. With a first start at 12:00:00, "starts_seconds_ago" 3600 and "ends_in_seconds"
        // 7200 give 11:00:00 to 14:00:00; each defaults to 86400, a day either way. "hotdeal_id"
        // and "goods_id" are required.
        foreach (var deal in (root["hotdeals"] as JsonArray ?? new JsonArray()).OfType<JsonObject>())
            LobbyStore.Exec(c, tx, """
                INSERT OR IGNORE INTO hotdeal_sales (hotdeal_id, goods_id, ready_cnt, sell_cnt, start_date, end_date)
                VALUES ($id, $g, $r, $s, $start, $end)
                """, ("$id", deal["hotdeal_id"]!.GetValue<int>()), ("$g", deal["goods_id"]!.GetValue<int>()),
                ("$r", deal["ready"]?.GetValue<int>() ?? 0), ("$s", deal["sold"]?.GetValue<int>() ?? 0),
                ("$start", Date(t.AddSeconds(-(deal["starts_seconds_ago"]?.GetValue<int>() ?? 86400)))),
                ("$end", Date(t.AddSeconds(deal["ends_in_seconds"]?.GetValue<int>() ?? 86400))));
        // Reached only when each configured deal was accepted; an exception before it disposes the
        // transaction and rolls back the inserts.
        tx.Commit();
    }

    public int TimeBonusInterval { get; }
    public string TimeBonusMaxDesc { get; }
    public IReadOnlyList<TimeBonusPrize> Prizes { get; }
    public DateTime Now => now();

    public static bool IsShopType(string? type) => type is "G" or "S";

    /// <summary>
    /// Keeps whole seconds only: a fraction is cut off, not rounded. The invariant culture keeps
    /// the digits and calendar the same on any machine, which ParseDate relies on.
    /// </summary>
    public static string Date(DateTime t) => t.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// Null, empty or malformed text gives null rather than an exception. SecondsLeft then reports
    /// 0 and IsOpen reports closed.
    /// </summary>
    public static DateTime? ParseDate(string? text) =>
        DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : null;

    /// <summary>The "value" of "shop/list" for the account: the shop of its type with the state read now.</summary>
    public JsonObject List(string shopType, long gsn)
    {
        using var c = Open();
        var deals = HotDeals(c);
        // One clock reading serves the time bonus and the offers, so the seconds left in one
        // answer agree with each other.
        var t = now();
        var list = new JsonObject();
        foreach (var category in (shops[shopType] as JsonArray ?? new JsonArray()).OfType<JsonObject>())
        {
            var name = category["category"]!.GetValue<string>();
            var lists = new JsonObject();
            var first = true;
            foreach (var (sub, entries) in category["lists"] as JsonObject ?? new JsonObject())
            {
                var goods = new JsonArray();
                // An entry whose goods the catalogue does not know is left out, but its
                // sub-category stays in the answer, if need be as an empty list.
                foreach (var entry in (entries as JsonArray ?? new JsonArray()).OfType<JsonObject>())
                    if (Goods(entry, deals) is { } g) goods.Add(g);
                // The category's label texts travel on the first goods of its first sub-category,
                // replacing any the entry set; a missing text becomes "". If that first list is
                // empty, no later sub-category carries them, since the flag is cleared either way.
                if (first && goods.Count > 0 && goods[0] is JsonObject head)
                    foreach (var key in new[] { "label_type", "shop_desc", "label_type_dp_start", "label_type_dp_end" })
                        head[key] = category[key]?.GetValue<string>() ?? "";
                first = false;
                lists[sub] = goods;
            }
            list[name] = lists;
        }
        var value = new JsonObject
        {
            ["shop_goods_list"] = list,
            ["goods_eff"] = goodsEff.DeepClone(),
            ["time_bonus_info"] = TimeBonusInfo(c, gsn, t),
            ["shop_slot_info"] = new JsonObject { ["recommend"] = new JsonArray(recommend.OfType<JsonObject>().Select(Slot).OfType<JsonNode>().ToArray()) },
        };
        // The key is left out when the account has no open offer, instead of being sent as an
        // empty list.
        var offers = Offers(c, gsn, t);
        if (offers.Count > 0) value["channel_offer_info"] = offers;
        return value;
    }

    /// <summary>"time_bonus_info" of an account: the seconds until its next lottery (0: ready) and the highest prize.</summary>
    public JsonObject TimeBonusInfo(long gsn)
    {
        using var c = Open();
        return TimeBonusInfo(c, gsn, now());
    }

    private JsonObject TimeBonusInfo(SqliteConnection c, long gsn, DateTime t) =>
        new() { ["remaining_time"] = SecondsLeft(NextTimeBonus(c, gsn), t), ["max_desc"] = TimeBonusMaxDesc };

    /// <summary>
    /// Rounds up, so 0 means the moment has really come: at 12:00:08.5 with a next time of
    /// 12:00:10, 1.5 seconds become 2. Rounding down would let the gift handler, which refuses only
    /// above 0, pay up to a second early. A null next time counts as ready.
    /// </summary>
    public static int SecondsLeft(DateTime? next, DateTime t) => next is { } n && n > t ? (int)Math.Ceiling((n - t).TotalSeconds) : 0;

    /// <summary>
    /// Runs on the caller's connection, so the gift handler reads the time on the same connection
    /// it then writes to. An account without a row gives null, which SecondsLeft takes as ready.
    /// </summary>
    public static DateTime? NextTimeBonus(SqliteConnection c, long gsn)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT next_at FROM time_bonus WHERE gsn = $g";
        cmd.Parameters.AddWithValue("$g", gsn);
        return ParseDate(cmd.ExecuteScalar() as string);
    }

    private JsonObject? Goods(JsonObject entry, IReadOnlyDictionary<int, HotDeal> deals)
    {
        var goods = catalog.Find(entry["goods_id"]?.GetValue<int>() ?? 0);
        if (goods is null) return null;
        var g = Priced(goods);
        // Fields of the entry are laid over the catalogue's, so one with the same key replaces the
        // catalogue's value. "hotdeal_id" is held back and set below only if the deal has a stored
        // row.
        foreach (var (key, v) in entry)
            if (key is not ("goods_id" or "hotdeal_id")) g[key] = v?.DeepClone();
        g["goods_disp_name"] ??= goods.Name;
        // Must follow the copy above, which may have put in the bare file name; this replaces it
        // with the full address, or "" when none is configured.
        g["goods_img_url"] = Image(entry["goods_img_url"]?.GetValue<string>());
        // A detail picture named by file is served beside the goods pictures; an address (a profile effect's "res://") stays.
        if (entry["detail_img_url"]?.GetValue<string>() is { } detail) g["detail_img_url"] = Image(detail);
        // The deal's counts and dates are sent as stored, whether or not it is open now; IsOpen is
        // not consulted here.
        if (entry["hotdeal_id"]?.GetValue<int>() is { } id && deals.TryGetValue(id, out var deal))
        {
            g["hotdeal_id"] = id;
            g["hot_deal_ready_cnt"] = deal.Ready;
            g["hot_deal_sell_cnt"] = deal.Sold;
            g["start_date"] = deal.Start;
            g["end_date"] = deal.End;
        }
        return g;
    }

    /// <summary>
    /// Makes a new object at each call, so callers can add or replace fields without touching the
    /// catalogue or another answer.
    /// </summary>
    private JsonObject Priced(StoreGoods goods) => new()
    {
        ["goods_id"] = goods.GoodsId, ["goods_name"] = goods.Name, ["goods_price"] = goods.Price, ["price_type"] = goods.PriceType,
        ["receiver_type"] = goods.ReceiverType, ["eff_code"] = goods.EffCode, ["store_goods_id"] = goods.StoreGoodsId,
        ["reward_money"] = goods.Money, ["reward_dia"] = goods.Dia, ["reward_marble"] = goods.Marble, ["auto_payment_goods"] = goods.AutoPayment,
    };

    /// <summary>
    /// Null for goods not in the catalogue; List filters those out with OfType, so the slot
    /// disappears.
    /// </summary>
    private JsonObject? Slot(JsonObject slot)
    {
        var goods = catalog.Find(slot["goods_id"]?.GetValue<int>() ?? 0);
        if (goods is null) return null;
        var s = Priced(goods);
        foreach (var (key, v) in slot)
            if (key != "goods_id") s[key] = v?.DeepClone();
        s["img"] = Image(slot["img"]?.GetValue<string>());
        return s;
    }

    /// <summary>
    /// A name containing "://" is a complete address and passes unchanged; "a.png" becomes the
    /// image base, a slash and "a.png". The base is asked for at each call, so a change in it shows
    /// in the next answer.
    /// </summary>
    private string Image(string? name) =>
        string.IsNullOrEmpty(name) || name.Contains("://", StringComparison.Ordinal) ? name ?? "" : imageBase() + "/" + name;

    private JsonArray Offers(SqliteConnection c, long gsn, DateTime t)
    {
        var list = new JsonArray();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT offer_id, goods_id, img, end_at FROM channel_offers WHERE gsn = $g ORDER BY offer_id";
        cmd.Parameters.AddWithValue("$g", gsn);
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var left = SecondsLeft(ParseDate(r.GetString(3)), t);
            // An ended offer, one with an unreadable end date or one for unknown goods is skipped;
            // its row stays in the table.
            if (left <= 0 || catalog.Find(r.GetInt32(1)) is not { } goods) continue;
            var o = Priced(goods);
            o["offer_id"] = r.GetInt64(0);
            o["img_url"] = Image(r.GetString(2));
            o["valid_time"] = left;
            list.Add(o);
        }
        return list;
    }

    /// <summary>
    /// Start and End are text in DateFormat, or empty when a seed gave no date. Ready of 0 or less
    /// means no limit by count.
    /// </summary>
    public sealed record HotDeal(int Id, int GoodsId, int Ready, int Sold, string Start, string End);

    public static IReadOnlyDictionary<int, HotDeal> HotDeals(SqliteConnection c)
    {
        var deals = new Dictionary<int, HotDeal>();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT hotdeal_id, goods_id, ready_cnt, sell_cnt, start_date, end_date FROM hotdeal_sales";
        using var r = cmd.ExecuteReader();
        while (r.Read()) deals[r.GetInt32(0)] = new HotDeal(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetString(4), r.GetString(5));
        return deals;
    }

    /// <summary>The hot deal of a goods, if it is sold as one.</summary>
    public static HotDeal? DealOf(SqliteConnection c, int goodsId) => HotDeals(c).Values.FirstOrDefault(d => d.GoodsId == goodsId);

    /// <summary>Open now, and with pieces left when it is limited by count.</summary>
    public static bool IsOpen(HotDeal deal, DateTime t) =>
        ParseDate(deal.Start) is { } start && ParseDate(deal.End) is { } end && t >= start && t <= end && (deal.Ready <= 0 || deal.Sold < deal.Ready);

    /// <summary>
    /// The store's part of a seed: "hotdeals" [{"hotdeal_id", "goods_id", "ready", "sold", "starts_seconds_ago",
    /// "ends_in_seconds"}] (a date left out is empty), "time_bonus" [{"gsn", "remaining_seconds"}] and "offers" [{"gsn",
    /// "offer_id", "goods_id", "img", "valid_seconds"}]; every date is counted from LocalServer's local now.
    /// </summary>
    public void ApplySeed(JsonObject root, SqliteConnection c)
    {
        // Writes on the caller's connection and opens no transaction, so whether the seed's rows
        // commit together is up to the caller.
        var t = now();
        foreach (var d in Rows(root, "hotdeals"))
        {
            // The sign turns a count of seconds into a direction: at 12:00:00, 60 with -1 gives
            // 11:59:00 and with 1 gives 12:01:00. A missing key gives "", and a deal with an empty
            // date does not count as open.
            string When(string key, int sign) => d[key] is { } v ? Date(t.AddSeconds(sign * v.GetValue<int>())) : "";
            var goodsId = d["goods_id"]!.GetValue<int>();
            // Checked before the write, so no row is stored for unknown goods. Unlike the
            // constructor's insert, the one below overwrites a deal with the same id.
            if (catalog.Find(goodsId) is null) throw new FormatException("hotdeals: goods " + goodsId + " is not in the catalogue");
            LobbyStore.Exec(c, null, """
                INSERT INTO hotdeal_sales (hotdeal_id, goods_id, ready_cnt, sell_cnt, start_date, end_date) VALUES ($id, $g, $r, $s, $start, $end)
                ON CONFLICT(hotdeal_id) DO UPDATE SET goods_id = excluded.goods_id, ready_cnt = excluded.ready_cnt, sell_cnt = excluded.sell_cnt,
                  start_date = excluded.start_date, end_date = excluded.end_date
                """, ("$id", d["hotdeal_id"]!.GetValue<int>()), ("$g", goodsId), ("$r", d["ready"]?.GetValue<int>() ?? 0),
                ("$s", d["sold"]?.GetValue<int>() ?? 0), ("$start", When("starts_seconds_ago", -1)), ("$end", When("ends_in_seconds", 1)));
        }
        // An existing row changes only its next time and keeps its count of draws, which seeds the
        // gift handler's next draw. With "remaining_seconds" 0 or missing the bonus is ready at
        // once.
        foreach (var b in Rows(root, "time_bonus"))
            LobbyStore.Exec(c, null, """
                INSERT INTO time_bonus (gsn, next_at) VALUES ($g, $next) ON CONFLICT(gsn) DO UPDATE SET next_at = excluded.next_at
                """, ("$g", b["gsn"]!.GetValue<long>()), ("$next", Date(t.AddSeconds(b["remaining_seconds"]?.GetValue<int>() ?? 0))));
        // An offer without "valid_seconds" stays open for 3600 seconds, an hour. Its goods are not
        // checked here; Offers skips goods the catalogue lacks.
        foreach (var o in Rows(root, "offers"))
            LobbyStore.Exec(c, null, "INSERT OR REPLACE INTO channel_offers (gsn, offer_id, goods_id, img, end_at) VALUES ($g, $id, $goods, $img, $end)",
                ("$g", o["gsn"]!.GetValue<long>()), ("$id", o["offer_id"]!.GetValue<long>()), ("$goods", o["goods_id"]!.GetValue<int>()),
                ("$img", o["img"]?.GetValue<string>() ?? ""), ("$end", Date(t.AddSeconds(o["valid_seconds"]?.GetValue<int>() ?? 3600))));
    }

    /// <summary>
    /// A missing or null key gives no rows, and a value that is not a list throws at once. Entries
    /// are checked lazily as the loop reaches them, so rows before a bad one have already been
    /// executed.
    /// </summary>
    private static IEnumerable<JsonObject> Rows(JsonObject root, string key) =>
        root[key] is null ? [] : root[key] as JsonArray is { } list ? list.Select(n => n as JsonObject ?? throw new FormatException(key + ": an entry is not an object"))
            : throw new FormatException(key + " is not a list");

    /// <summary>
    /// The caller owns the connection and must dispose it. The busy timeout belongs to a
    /// connection, not the database file, so it is set at each opening; a locked database is then
    /// retried for up to 5 seconds before failing.
    /// </summary>
    private SqliteConnection Open()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        LobbyStore.Exec(c, null, "PRAGMA busy_timeout=5000;");
        return c;
    }

    /// <summary>
    /// No directory, no file or JSON that is not an object gives an empty configuration without a
    /// log line. Malformed JSON is logged and also gives an empty one; other errors, such as a
    /// failed read, reach the constructor's caller.
    /// </summary>
    private static JsonObject Load(string? dataDirectory, Action<string>? log)
    {
        var path = dataDirectory == null ? null : Path.Combine(dataDirectory, FileName);
        if (path == null || !File.Exists(path)) return new JsonObject();
        try
        {
            return JsonNode.Parse(Storage.DataFile.ReadText(path)) as JsonObject ?? new JsonObject();
        }
        catch (JsonException e)
        {
            log?.Invoke(FileName + " is not readable: " + e.Message + "; the shop is empty");
            return new JsonObject();
        }
    }
}
