using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.Accounts.Store;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.Portal.Payments;
using Matgo.LocalServer.WebApi.Lobby;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Store;

/// <summary>
/// "buy/auto_payment" {"goods_id", "developerPayload", "purchaseToken", "tracking_code", chance keys}: grants
/// a paid subscription of the session's own account: the class as a period effect of 30 days, its first
/// class money, and the payment marked granted, all in one transaction. Asked again it answers
/// "errorCode" "ERR909"; a token that names no paid subscription of the account answers "result" 0.
/// </summary>
public sealed class BuyAutoPayment(LobbyStore lobby, StoreCatalog catalog) : IWebApiWrite
{
    public const int PeriodDays = 30;
    private static readonly byte[] Refused = Encoding.UTF8.GetBytes("{\"result\":0,\"value\":{}}");

    public byte[] Write(WebApiRequest request, SqliteConnection connection)
    {
        using var doc = JsonDocument.Parse(request.Body.ToArray());
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("buy/auto_payment body is not an object");
        string Text(string key) => root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
        if (PaymentStore.FindOwn(connection, request.Gsn, Text("purchaseToken"), Text("developerPayload"), "subs", catalog) is not var (payment, goods))
            return Refused;
        if (!PaymentStore.MarkGranted(connection, payment.OrderId))
        {
            var again = new JsonObject { ["auto_payment_purchase"] = new JsonObject { ["result_code"] = 0 } };
            return Encoding.UTF8.GetBytes(new JsonObject { ["result"] = 1, ["errorCode"] = "ERR909", ["value"] = again }.ToJsonString());
        }
        var account = lobby.ReadForWrite(connection, request.Gsn);
        var effects = JsonNode.Parse(account.Effects) as JsonArray ?? new JsonArray();
        var end = lobby.Now.AddDays(PeriodDays).ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        if (Paybooks.IsPaybookCode(goods.EffCode)) Paybooks.Set(connection, request.Gsn, goods.EffCode, goods.Money, end);
        else effects.Add(new JsonObject { ["eff_code"] = goods.EffCode, ["eff_value"] = goods.Money, ["end_date"] = end });
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "UPDATE account_assets SET effects = $e WHERE gsn = $g";
            cmd.Parameters.AddWithValue("$e", effects.ToJsonString());
            cmd.Parameters.AddWithValue("$g", request.Gsn);
            cmd.ExecuteNonQuery();
        }
        // A bankbook's money is the bankbook's, drawn into the carried money by its withdrawals.
        if (goods.Money > 0 && !Paybooks.IsPaybookCode(goods.EffCode)) lobby.Money.Store(connection, new MoneyChange.Add(request.Gsn, goods.Money), request.Note());
        var after = lobby.ReadForWrite(connection, request.Gsn);
        var value = new JsonObject
        {
            ["auto_payment_purchase"] = new JsonObject
            {
                ["result_code"] = 1, ["class_name"] = goods.EffCode, ["give_money"] = goods.Money, ["give_marble"] = goods.Marble, ["running_auto_payment"] = 1,
            },
            ["asset_info"] = SimpleAssetInfo.AssetInfo(after, lobby.Now),
        };
        return Encoding.UTF8.GetBytes(new JsonObject { ["result"] = 1, ["value"] = value }.ToJsonString());
    }
}
