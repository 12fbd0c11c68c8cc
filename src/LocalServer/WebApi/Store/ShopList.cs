using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Matgo.LocalServer.WebApi.Store;

/// <summary>"shop/list" {"shop_type": "G" or "S"}: the store's catalogue for the session's account; any other shop type is refused.</summary>
public sealed class ShopList(StoreShop shop) : IWebApiRead
{
    public byte[] Handle(WebApiRequest request)
    {
        var type = StoreRequest.Text(request, "shop_type");
        if (!StoreShop.IsShopType(type)) throw new FormatException("shop/list: unknown shop_type");
        return StoreRequest.Answer(shop.List(type!, request.Gsn));
    }
}

/// <summary>"shop/hotdeal_state" {"goods_id"}: "result_code" 1 while the goods' hot deal is open with pieces left, else 0.</summary>
public sealed class HotdealState(StoreShop shop, string databasePath) : IWebApiRead
{
    private readonly string connectionString = new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder
    {
        DataSource = databasePath, Mode = Microsoft.Data.Sqlite.SqliteOpenMode.ReadOnly, Pooling = true,
    }.ToString();

    public byte[] Handle(WebApiRequest request)
    {
        var goodsId = StoreRequest.Int(request, "goods_id");
        using var c = new Microsoft.Data.Sqlite.SqliteConnection(connectionString);
        c.Open();
        var deal = StoreShop.DealOf(c, goodsId);
        var open = deal is not null && StoreShop.IsOpen(deal, shop.Now);
        return StoreRequest.Answer(new JsonObject { ["hotdeal_state_info"] = new JsonObject { ["result_code"] = open ? 1 : 0 } });
    }
}

/// <summary>The body readers the store's handlers share: a malformed body is a <see cref="FormatException"/>.</summary>
internal static class StoreRequest
{
    public static JsonElement Root(WebApiRequest request, JsonDocument doc) =>
        doc.RootElement.ValueKind == JsonValueKind.Object ? doc.RootElement : throw new FormatException(request.Path + ": body is not an object");

    public static string? Text(WebApiRequest request, string key)
    {
        using var doc = JsonDocument.Parse(request.Body.ToArray());
        return Root(request, doc).TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
    }

    /// <summary>A whole number of the body, as a number or its decimal text; anything else is 0.</summary>
    public static int Int(WebApiRequest request, string key)
    {
        using var doc = JsonDocument.Parse(request.Body.ToArray());
        var root = Root(request, doc);
        if (!root.TryGetProperty(key, out var v)) return 0;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n)) return n;
        return v.ValueKind == JsonValueKind.String && int.TryParse(v.GetString(), System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 0;
    }

    public static byte[] Answer(JsonObject value) => Encoding.UTF8.GetBytes(new JsonObject { ["result"] = 1, ["value"] = value }.ToJsonString());
}
