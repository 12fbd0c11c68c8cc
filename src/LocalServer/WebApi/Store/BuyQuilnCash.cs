using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.Accounts.Store;
using Matgo.LocalServer.Portal.QuilnCash;
using Matgo.LocalServer.WebApi.Lobby;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Store;

/// <summary>
/// "buy/quiln_cash" {"goods_id", "amount", "tracking_code", chance keys}: buys goods the portal sells
/// with the session's own portal cash. Price from the catalogue; the month's limit, the cash held, the
/// payment with its ledger row and the grant in one transaction. "quiln_cash_purchase"."code": 1 granted,
/// -98 over the month's limit ("msg" the limit left), -97 too little cash, -96 goods not sold for cash
/// (subscriptions are bought on their pay-now page). An amount outside 1..max answers "result" 0.
/// </summary>
public sealed class BuyQuilnCash(LobbyStore lobby, StoreCatalog catalog) : IWebApiWrite
{
    public const int Granted = 1, OverLimit = -98, TooLittleCash = -97, UnknownGoods = -96;
    public const string Key = "quiln_cash_purchase";

    public byte[] Write(WebApiRequest request, SqliteConnection connection)
    {
        using var doc = JsonDocument.Parse(request.Body.ToArray());
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("buy/quiln_cash body is not an object");
        var gsn = request.Gsn;
        if (catalog.Find(BuyGoods.Int(root, "goods_id")) is not { PaidWithPortalCash: true, AutoPayment: false } goods)
            return QuilnCashGrant.Answer(lobby, connection, gsn, Key, Code(UnknownGoods));
        var amount = BuyGoods.Int(root, "amount");
        if (amount < 1 || amount > goods.MaxAmount) return QuilnCashGrant.Refused;
        var cost = goods.Price * amount;
        if (QuilnCashLedger.Remaining(connection, gsn, lobby.Now) is { } limit && cost > limit.Remain)
        {
            var over = Code(OverLimit);
            over["msg"] = limit.Remain.ToString(CultureInfo.InvariantCulture);
            return QuilnCashGrant.Answer(lobby, connection, gsn, Key, over);
        }
        lobby.ReadForWrite(connection, gsn);
        if (!QuilnCashLedger.Pay(connection, gsn, cost, goods.GoodsId, lobby.Now, request.Note()))
            return QuilnCashGrant.Answer(lobby, connection, gsn, Key, Code(TooLittleCash));
        var classInfo = QuilnCashGrant.Grant(lobby, connection, gsn, goods, amount, request.Note());
        return QuilnCashGrant.Answer(lobby, connection, gsn, Key, Done(goods, amount), classInfo);
    }

    internal static JsonObject Code(int code) => new() { ["code"] = code };

    internal static JsonObject Done(StoreGoods goods, int amount) => new() { ["code"] = Granted, ["give_money"] = goods.Money * amount, ["eff_display_type"] = 1 };
}
