using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.Accounts.Store;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.WebApi.Lobby;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Store;

/// <summary>
/// "buy/goods" {"goods_id", "amount", "tracking_code", chance keys}: buys goods priced in dia ("D"),
/// marbles ("B") or stars ("S") for the session's own account. The price comes from the catalogue and
/// the balance is checked inside the grant's transaction, so what is paid and what is granted commit
/// together; unknown goods, real-money goods, an amount outside 1..max or too little currency answer
/// "result_code" 0 and change nothing, and so does a hot deal that is closed or has too few pieces left.
/// </summary>
public sealed class BuyGoods(LobbyStore lobby, StoreCatalog catalog) : IWebApiWrite
{
    public byte[] Write(WebApiRequest request, SqliteConnection connection)
    {
        using var doc = JsonDocument.Parse(request.Body.ToArray());
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("buy/goods body is not an object");
        var goodsId = Int(root, "goods_id");
        var amount = Int(root, "amount");
        var goods = catalog.Find(goodsId);
        if (goods is null || goods.PriceType is not ("D" or "B" or "S") || amount < 1 || amount > goods.MaxAmount) return Refused(lobby.ReadForWrite(connection, request.Gsn));

        var account = lobby.ReadForWrite(connection, request.Gsn);
        var cost = goods.Price * amount;
        var (currency, held) = goods.PriceType switch
        {
            "D" => (Storage.LedgerAsset.Dia, account.DiaCnt),
            "B" => (Storage.LedgerAsset.Marble, account.MarbleCnt),
            _ => (Storage.LedgerAsset.Star, account.StarCnt),
        };
        if (held < cost) return Refused(account);

        // A hot deal's piece is counted in the same change as its grant: the last piece is sold once.
        if (StoreShop.DealOf(connection, goodsId) is { } deal)
        {
            if (!StoreShop.IsOpen(deal, lobby.Now) || (deal.Ready > 0 && deal.Sold + amount > deal.Ready)) return Refused(account);
            Exec(connection, "UPDATE hotdeal_sales SET sell_cnt = sell_cnt + $n WHERE hotdeal_id = $id", ("$n", amount), ("$id", deal.Id));
        }
        var note = request.Note();
        Storage.AssetBook.Add(connection, request.Gsn, currency, -cost, note);
        Storage.AssetBook.Grant(connection, request.Gsn, goods.Dia * amount, goods.Marble * amount, goods.Star * amount, note);
        if (goods.Money > 0) lobby.Money.Store(connection, new MoneyChange.Add(request.Gsn, goods.Money * amount), note);
        // A goods' own effect runs its days from now, or on from the end of the one still held.
        if (goods.EffectDays > 0)
        {
            var end = long.Parse(lobby.Now.AddDays((long)goods.EffectDays * amount).ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture),
                System.Globalization.CultureInfo.InvariantCulture);
            Exec(connection, """
                INSERT INTO owned_effects (gsn, code, end_date) VALUES ($g, $c, $e)
                ON CONFLICT(gsn, code) DO UPDATE SET end_date = max(end_date, $e)
                """, ("$g", request.Gsn), ("$c", goods.EffCode), ("$e", end));
        }
        Exec(connection, "INSERT INTO goods_purchases (gsn, goods_id, amount, price_type, paid, at) VALUES ($g, $id, $n, $t, $p, $at)",
            ("$g", request.Gsn), ("$id", goodsId), ("$n", amount), ("$t", goods.PriceType), ("$p", cost), ("$at", lobby.Now.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture)));

        var after = lobby.ReadForWrite(connection, request.Gsn);
        var value = new JsonObject
        {
            ["goods_purchase"] = new JsonObject { ["result_code"] = 1, ["give_money"] = goods.Money * amount, ["eff_display_type"] = 1 },
            ["asset_info"] = SimpleAssetInfo.AssetInfo(after, lobby.Now),
        };
        SimpleAssetInfo.AddTo(value, after);
        return Encoding.UTF8.GetBytes(new JsonObject { ["result"] = 1, ["value"] = value }.ToJsonString());
    }

    private byte[] Refused(LobbyAccount account)
    {
        var value = new JsonObject
        {
            ["goods_purchase"] = new JsonObject { ["result_code"] = 0 },
            ["asset_info"] = SimpleAssetInfo.AssetInfo(account, lobby.Now),
        };
        return Encoding.UTF8.GetBytes(new JsonObject { ["result"] = 1, ["value"] = value }.ToJsonString());
    }

    /// <summary>A whole number of the body, as a number or its decimal text; anything else is no goods (0).</summary>
    internal static int Int(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out var v)) return 0;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n)) return n;
        return v.ValueKind == JsonValueKind.String && int.TryParse(v.GetString(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 0;
    }

    private static void Exec(SqliteConnection c, string sql, params (string Name, object Value)[] args)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        cmd.ExecuteNonQuery();
    }
}
