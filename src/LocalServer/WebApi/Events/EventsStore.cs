using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Store;
using Matgo.LocalServer.Storage;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Events;

/// <summary>
/// The lobby events' part of LocalServer: the configuration of data/events.json (news entries, the
/// chance sets 1 to 4 with their cards, the sibling games) and three tables: "chance_windows" (an
/// account's open chance offers: a set type and when it ends), "news_clicks" (a news entry's click,
/// once per account) and "family_rewards" (a sibling game whose install reward the account took).
/// Reads rent read connections; changes run on the writer's connection they are given.
/// </summary>
public sealed class EventsStore
{
    public const string FileName = "events.json";
    /// <summary>The service number of the more-games card.</summary>
    public const long MoreGamesSsn = 999;

    private readonly ReadConnections reads;
    private readonly Func<DateTime> now;
    private readonly Func<string> imageBase;

    public EventsStore(string databasePath, string? dataDirectory, StoreCatalog goods, Func<string>? imageBase = null, Func<DateTime>? localNow = null,
        Action<string>? log = null)
    {
        reads = new ReadConnections(databasePath);
        now = localNow ?? (() => DateTime.Now);
        this.imageBase = imageBase ?? (() => "");
        Config = Load(dataDirectory, log);
        Goods = goods;
        using var c = LocalDatabase.Open(new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadWriteCreate }.ToString());
        Storage.DatabaseSchema.Ensure(c);
    }

    public JsonObject Config { get; }
    public StoreCatalog Goods { get; }
    public DateTime Now => now();

    /// <summary>The file's object; a missing or unreadable file serves no events (logged).</summary>
    private static JsonObject Load(string? dataDirectory, Action<string>? log)
    {
        var path = dataDirectory == null ? null : Path.Combine(dataDirectory, FileName);
        if (path == null || !File.Exists(path)) return new JsonObject();
        try
        {
            return JsonNode.Parse(Storage.DataFile.ReadText(path)) as JsonObject ?? new JsonObject();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log?.Invoke(FileName + " is not readable, no events served: " + e.Message);
            return new JsonObject();
        }
    }

    private IEnumerable<JsonObject> List(string key) => (Config[key] as JsonArray)?.OfType<JsonObject>() ?? [];

    private static long Long(JsonObject o, string key) =>
        o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<long>(out var n) ? n : 0;

    private static string Text(JsonObject o, string key) => o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : "";

    /// <summary>A bare picture name is the content host's; an address stays as given.</summary>
    public string Picture(string img) => img.Length == 0 || img.Contains("://", StringComparison.Ordinal) ? img : imageBase().TrimEnd('/') + "/" + img;

    // ----- news -----

    /// <summary>The news entries in display order, goods filled from the store's catalogue.</summary>
    public JsonArray News()
    {
        var list = new JsonArray();
        foreach (var n in List("news").OrderBy(n => Long(n, "display_order")))
        {
            var entry = (JsonObject)n.DeepClone();
            entry["img_url"] = Picture(Text(n, "img_url"));
            if (Long(n, "goods_id") is > 0 and <= int.MaxValue and var id && Goods.Find((int)id) is { } g)
            {
                entry.Remove("goods_id");
                entry["goods_info"] = new JsonObject
                {
                    ["goods_id"] = g.GoodsId, ["store_goods_id"] = g.StoreGoodsId, ["goods_name"] = g.Name, ["goods_price"] = g.Price,
                    ["price_type"] = g.PriceType, ["detail_descr"] = Text(n, "detail_descr"), ["goods_descr2"] = Text(n, "goods_descr2"),
                    ["eff_code"] = g.EffCode, ["eff_value"] = g.Money + g.Dia + g.Marble + g.Star, ["eff_period"] = 0,
                };
            }
            list.Add(entry);
        }
        return list;
    }

    public bool IsNews(long seq) => List("news").Any(n => Long(n, "news_seq") == seq);

    /// <summary>Counts a click once per account (inside a change); true when it was the first.</summary>
    public bool CountClick(SqliteConnection c, long gsn, long seq) =>
        Sql.Exec(c, null, "INSERT OR IGNORE INTO news_clicks (gsn, news_seq, at) VALUES ($g, $s, $at)",
            ("$g", gsn), ("$s", seq), ("$at", Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture))) == 1;

    // ----- sibling games -----

    public JsonObject? FamilyGame(long ssn) => List("family_games").FirstOrDefault(g => Long(g, "ssn") == ssn);

    public IEnumerable<JsonObject> FamilyGames => List("family_games");

    /// <summary>Whether the account took the game's install reward (a read).</summary>
    public bool Rewarded(long gsn, long ssn)
    {
        using var lease = reads.Rent();
        return lease.Command("SELECT 1 FROM family_rewards WHERE gsn = $g AND ssn = $s", ("$g", gsn), ("$s", ssn)).ExecuteScalar() != null;
    }

    /// <summary>Marks the game's install reward taken (inside a change); true when it was not taken before.</summary>
    public bool TakeFamilyReward(SqliteConnection c, long gsn, long ssn) =>
        Sql.Exec(c, null, "INSERT OR IGNORE INTO family_rewards (gsn, ssn) VALUES ($g, $s)", ("$g", gsn), ("$s", ssn)) == 1;

    // ----- chance windows -----

    /// <summary>The configured set of a type (1 lucky, 2 the second lucky, 3 daebak, 4 charge), or none.</summary>
    public JsonObject? ChanceSet(int type) => List("chance_sets").FirstOrDefault(s => Long(s, "type") == type);

    /// <summary>
    /// The lobby's "chance_info": each set whose window is open for the account, with its seconds left
    /// in "remain_time"; a daebak set also carries its "end_date" (a read).
    /// </summary>
    public JsonArray ChanceInfo(long gsn)
    {
        var t = Now;
        var list = new JsonArray();
        using var lease = reads.Rent();
        using var r = lease.Command("SELECT set_type, ends_at FROM chance_windows WHERE gsn = $g ORDER BY set_type", ("$g", gsn)).ExecuteReader();
        while (r.Read())
        {
            var type = r.GetInt32(0);
            if (!DateTime.TryParseExact(r.GetString(1), "yyyyMMddHHmmss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var end) || end <= t) continue;
            if (ChanceSet(type)?.DeepClone() is not JsonObject set) continue;
            set["remain_time"] = (long)Math.Ceiling((end - t).TotalSeconds);
            if (type == 3)
            {
                set["end_date"] = r.GetString(1);
                set["enddate_use_yn"] = "Y";
            }
            foreach (var card in (set["contents"] as JsonArray)?.OfType<JsonObject>() ?? []) FillCard(card);
            list.Add(set);
        }
        return list;
    }

    // A goods card's name, price and kind are the catalogue's, so the offer shows what a purchase charges.
    private void FillCard(JsonObject card)
    {
        card["img"] = Picture(Text(card, "img"));
        if (Long(card, "type") != 1 || Long(card, "goods_id") is not (> 0 and <= int.MaxValue and var id) || Goods.Find((int)id) is not { } g) return;
        card["goods_name"] = g.Name;
        card["goods_price"] = g.Price;
        card["price_type"] = g.PriceType;
        card["store_goods_id"] = g.StoreGoodsId;
    }

    /// <summary>Opens (or moves the end of) an account's window of a set type inside a change.</summary>
    public static void OpenWindow(SqliteConnection c, SqliteTransaction? tx, long gsn, int type, DateTime ends) =>
        Sql.Exec(c, tx, "INSERT INTO chance_windows (gsn, set_type, ends_at) VALUES ($g, $t, $e) ON CONFLICT (gsn, set_type) DO UPDATE SET ends_at = $e",
            ("$g", gsn), ("$t", type), ("$e", ends.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture)));
}
