using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.Accounts.Store;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.Portal.Payments;
using Matgo.LocalServer.WebApi.Lobby;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Store;

/// <summary>
/// "buy/im_goods" {"developerPayload", "purchaseToken", "email", "tracking_code", chance keys}: grants a
/// paid real-money payment of the session's own account. The grant and the payment's "granted" mark
/// commit together, so a payment is granted once: asked again it answers "result_code" 2. A token that
/// names no payment, another account's or one not paid yet answers "result" 0 and grants nothing.
/// </summary>
public sealed class BuyImGoods(LobbyStore lobby, StoreCatalog catalog) : IWebApiWrite
{
    private static readonly byte[] Refused = Encoding.UTF8.GetBytes("{\"result\":0,\"value\":{}}");

    /// <summary>For tests, in this process only: while set, a grant answers "result_code" 3 and grants nothing, as a server that could not.</summary>
    public volatile bool RefuseGrants;

    public byte[] Write(WebApiRequest request, SqliteConnection connection)
    {
        using var doc = JsonDocument.Parse(request.Body.ToArray());
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("buy/im_goods body is not an object");
        var token = doc.RootElement.TryGetProperty("purchaseToken", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() ?? "" : "";
        var payload = doc.RootElement.TryGetProperty("developerPayload", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() ?? "" : "";
        if (PaymentStore.FindOwn(connection, request.Gsn, token, payload, "inapp", catalog) is not var (payment, goods)) return Refused;

        var code = 2;
        if (RefuseGrants) code = 3;
        else if (PaymentStore.MarkGranted(connection, payment.OrderId))
        {
            code = 1;
            Grant(connection, request.Gsn, goods, request.Note());
        }
        var account = lobby.ReadForWrite(connection, request.Gsn);
        var im = new JsonObject
        {
            ["result_code"] = code, ["total_dia"] = account.DiaCnt, ["cur_money"] = account.Money, ["name"] = goods.Name,
            ["eff_display_type"] = 1, ["is_compensation"] = false,
        };
        var value = new JsonObject { ["im_goods_purchase"] = im, ["asset_info"] = SimpleAssetInfo.AssetInfo(account, lobby.Now) };
        SimpleAssetInfo.AddTo(value, account);
        return Encoding.UTF8.GetBytes(new JsonObject { ["result"] = 1, ["value"] = value }.ToJsonString());
    }

    /// <summary>What one piece of the goods gives, on the grant's connection.</summary>
    internal void Grant(SqliteConnection c, long gsn, StoreGoods goods, Storage.LedgerNote note)
    {
        lobby.ReadForWrite(c, gsn);
        Storage.AssetBook.Grant(c, gsn, goods.Dia, goods.Marble, goods.Star, note);
        if (goods.Money > 0) lobby.Money.Store(c, new MoneyChange.Add(gsn, goods.Money), note);
    }
}
