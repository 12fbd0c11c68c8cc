/*
 * Reads the store's goods from JSON and keeps the same objects in three views: a list in file
 * order and lookups by game number and by in-app id. Load finds the file and turns unreadable
 * content into an empty catalogue, Parse reads and checks the goods, and the constructor fills the
 * views, after which nothing here changes them.
 */
using System.Text.Json;
using Matgo.LocalServer.Accounts;

namespace Matgo.LocalServer.Accounts.Store;

/// <summary>
/// The store's goods ("store_goods.json", configuration only), by game number and by in-app id. A file
/// that is missing or does not read leaves the store empty, so every purchase is refused.
/// </summary>
public sealed class StoreCatalog
{
    public const string FileName = "store_goods.json";

    private readonly Dictionary<int, StoreGoods> byId = new();
    private readonly Dictionary<string, StoreGoods> byInApp = new(StringComparer.Ordinal);
    private readonly List<StoreGoods> inOrder = new();

    public StoreCatalog(IEnumerable<StoreGoods> goods)
    {
        foreach (var g in goods)
        {
            // A number or in-app id that occurs twice finds the later goods, while the list keeps
            // both. Goods without an in-app id stay out of that lookup, or they would all share
            // the empty key.
            inOrder.Add(g);
            byId[g.GoodsId] = g;
            if (g.StoreGoodsId.Length > 0) byInApp[g.StoreGoodsId] = g;
        }
    }

    public StoreGoods? Find(int goodsId) => byId.GetValueOrDefault(goodsId);

    /// <summary>Every goods, in the file's order.</summary>
    public IEnumerable<StoreGoods> All => inOrder;

    /// <summary>The in-app dia goods, in the file's order: what the dia charge popups offer.</summary>
    public IEnumerable<StoreGoods> DiaGoods => inOrder.Where(g => g is { PriceType: "M", Dia: > 0 } && g.StoreGoodsId.Length > 0);

    public StoreGoods? FindInApp(string? storeGoodsId) => storeGoodsId is null ? null : byInApp.GetValueOrDefault(storeGoodsId);

    public static StoreCatalog Load(string? dataDirectory, Action<string>? log = null)
    {
        var path = dataDirectory == null ? null : Path.Combine(dataDirectory, FileName);
        if (path == null || !File.Exists(path)) return new StoreCatalog([]);
        // Bad JSON, a value of the wrong kind, a missing required field and a failed check in
        // Parse all end in the catch below; an IOException is not among the caught types and goes
        // on to the caller.
        try
        {
            return Parse(Storage.DataFile.ReadText(path));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            log?.Invoke("store: " + FileName + " does not read (" + e.GetType().Name + "); the store sells nothing");
            return new StoreCatalog([]);
        }
    }

    /// <summary>
    /// The first bad goods throws, so one wrong entry costs the whole list.
    /// </summary>
    public static StoreCatalog Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var list = new List<StoreGoods>();
        foreach (var e in doc.RootElement.GetProperty("goods").EnumerateArray())
        {
            // Without grants the default element has the kind Undefined, so Grant answers 0 for
            // each key.
            var grants = e.TryGetProperty("grants", out var g) ? g : default;
            long Grant(string key) => grants.ValueKind == JsonValueKind.Object && grants.TryGetProperty(key, out var v) ? v.GetInt64() : 0;
            string Text(string key) => e.TryGetProperty(key, out var v) ? v.GetString() ?? "" : "";
            var goods = new StoreGoods(e.GetProperty("goods_id").GetInt32(), Text("store_goods_id"), Text("goods_name"), e.GetProperty("price").GetInt64(),
                Text("price_type"), Text("receiver_type"), Text("eff_code"), e.GetProperty("max_amount").GetInt32(),
                Grant("money"), Grant("dia"), Grant("marble"), Grant("star"),
                e.TryGetProperty("auto_payment", out var auto) && auto.ValueKind == JsonValueKind.True)
            {
                EffectDays = (int)Math.Clamp(Grant("effect_days"), -1, 3650),
            };
            // The clamp runs before the cast so a huge number cannot wrap: 5000 days become 3650,
            // while -5 becomes -1 and is refused here. With 0 days the effect code is not checked.
            if (goods.EffectDays < 0 || (goods.EffectDays > 0 && !Accounts.OwnedEffects.IsValidCode(goods.EffCode)))
                throw new FormatException("goods " + goods.GoodsId + " gives an effect it cannot name");
            if (goods.Price < 0 || goods.MaxAmount < 1 || goods.Money < 0 || goods.Dia < 0 || goods.Marble < 0 || goods.Star < 0)
                throw new FormatException("goods " + goods.GoodsId + " has a negative amount");
            list.Add(goods);
        }
        return new StoreCatalog(list);
    }
}
