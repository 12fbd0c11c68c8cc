using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.Accounts.Store;
using Matgo.LocalServer.WebApi.Lobby;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Store;

/// <summary>
/// "buy/quiln/auto_payment" {"goods_id", "tracking_code"}: starts the subscription the pay-now page
/// recorded for the session's account and goods: the record is consumed (its state "running") with the
/// grant of the class and its class money in one transaction. Without such a record "result_code" 0 and
/// nothing is granted, so a subscription paid once starts once.
/// </summary>
public sealed class BuyQuilnAutoPayment(LobbyStore lobby, StoreCatalog catalog) : IWebApiWrite
{
    public const string Key = "auto_payment_purchase";

    public byte[] Write(WebApiRequest request, SqliteConnection connection)
    {
        using var doc = JsonDocument.Parse(request.Body.ToArray());
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("buy/quiln/auto_payment body is not an object");
        var gsn = request.Gsn;
        var none = new JsonObject { ["result_code"] = 0 };
        if (catalog.Find(BuyGoods.Int(doc.RootElement, "goods_id")) is not { AutoPayment: true } goods)
            return QuilnCashGrant.Answer(lobby, connection, gsn, Key, none);
        string? cdl;
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "SELECT pay_cdl FROM quiln_pay_now WHERE gsn = $g AND goods_id = $id AND pay_type = $t AND state = 'ready' ORDER BY at LIMIT 1";
            cmd.Parameters.AddWithValue("$g", gsn);
            cmd.Parameters.AddWithValue("$id", goods.GoodsId);
            cmd.Parameters.AddWithValue("$t", Portal.QuilnCash.QuilnCashPages.AutoPayType);
            cdl = cmd.ExecuteScalar() as string;
        }
        if (cdl == null) return QuilnCashGrant.Answer(lobby, connection, gsn, Key, none);
        Portal.QuilnCash.QuilnCashPages.Exec(connection, "UPDATE quiln_pay_now SET state = 'running' WHERE pay_cdl = $c", ("$c", cdl));
        QuilnCashGrant.Grant(lobby, connection, gsn, goods, 1, request.Note());
        return QuilnCashGrant.Answer(lobby, connection, gsn, Key, new JsonObject
        {
            ["result_code"] = 1, ["class_name"] = goods.ClassCode ?? "", ["give_money"] = goods.Money, ["give_marble"] = goods.Marble, ["running_auto_payment"] = 1,
        });
    }
}
