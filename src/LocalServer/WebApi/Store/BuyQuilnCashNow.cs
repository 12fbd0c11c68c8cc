using System.Text.Json;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.Accounts.Store;
using Matgo.LocalServer.WebApi.Lobby;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Store;

/// <summary>
/// "buy/quiln_cash_now" {"goods_id", "amount" 1, "tracking_code", chance keys, "pay_cdl", "pay_type"}: grants
/// goods paid on the pay-now page. The pair must name a charge the page recorded for this account and
/// goods; it is consumed with the grant in one transaction. Asked again it answers as the first and grants
/// nothing; a pair of another account or goods, or none, answers "code" 0.
/// </summary>
public sealed class BuyQuilnCashNow(LobbyStore lobby, StoreCatalog catalog) : IWebApiWrite
{
    public byte[] Write(WebApiRequest request, SqliteConnection connection)
    {
        using var doc = JsonDocument.Parse(request.Body.ToArray());
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("buy/quiln_cash_now body is not an object");
        string Text(string key) => root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
        var gsn = request.Gsn;
        if (catalog.Find(BuyGoods.Int(root, "goods_id")) is not { PaidWithPortalCash: true, AutoPayment: false } goods)
            return QuilnCashGrant.Answer(lobby, connection, gsn, BuyQuilnCash.Key, BuyQuilnCash.Code(BuyQuilnCash.UnknownGoods));
        if (BuyGoods.Int(root, "amount") != 1) return QuilnCashGrant.Refused;
        var (cdl, type) = (Text("pay_cdl"), Text("pay_type"));
        if (!QuilnCashGrant.IsPayValue(cdl) || !QuilnCashGrant.IsPayValue(type) || type == Portal.QuilnCash.QuilnCashPages.AutoPayType)
            return QuilnCashGrant.Answer(lobby, connection, gsn, BuyQuilnCash.Key, BuyQuilnCash.Code(0));
        string? state;
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "SELECT state FROM quiln_pay_now WHERE pay_cdl = $c AND pay_type = $t AND gsn = $g AND goods_id = $id";
            cmd.Parameters.AddWithValue("$c", cdl);
            cmd.Parameters.AddWithValue("$t", type);
            cmd.Parameters.AddWithValue("$g", gsn);
            cmd.Parameters.AddWithValue("$id", goods.GoodsId);
            state = cmd.ExecuteScalar() as string;
        }
        if (state == null) return QuilnCashGrant.Answer(lobby, connection, gsn, BuyQuilnCash.Key, BuyQuilnCash.Code(0));
        // A charge granted before answers as its grant did; it grants nothing again.
        if (state != "ready") return QuilnCashGrant.Answer(lobby, connection, gsn, BuyQuilnCash.Key, BuyQuilnCash.Done(goods, 1));
        Portal.QuilnCash.QuilnCashPages.Exec(connection, "UPDATE quiln_pay_now SET state = 'granted' WHERE pay_cdl = $c", ("$c", cdl));
        var classInfo = QuilnCashGrant.Grant(lobby, connection, gsn, goods, 1, request.Note());
        return QuilnCashGrant.Answer(lobby, connection, gsn, BuyQuilnCash.Key, BuyQuilnCash.Done(goods, 1), classInfo);
    }
}
