using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.Portal.QuilnCash;
using Matgo.LocalServer.WebApi.Lobby;

namespace Matgo.LocalServer.WebApi.Store;

/// <summary>
/// "quilncash/url" {"goods_id"}: the goods' two portal pages for the session's account (top-up-and-buy
/// and pay-now, each good for one use; "SALEINFOID_NONE" for goods the portal does not sell) and the
/// account's monthly limit: "limit_info" {"result": "1", "remain_amt", "using_self_care"} with a limit,
/// {"result": "2"} without one. Only reads.
/// </summary>
public sealed class QuilnCashUrl(LobbyStore lobby, QuilnCashPages? pages) : IWebApiRead
{
    public const string SaleInfoNone = "SALEINFOID_NONE";

    public byte[] Handle(WebApiRequest request)
    {
        using var doc = JsonDocument.Parse(request.Body.ToArray());
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("quilncash/url body is not an object");
        var goodsId = BuyGoods.Int(doc.RootElement, "goods_id");
        var (buy, now) = pages?.Catalog.Find(goodsId) is { PaidWithPortalCash: true } ? pages.PurchaseUrls(request.Gsn, goodsId) : (SaleInfoNone, SaleInfoNone);
        var remaining = lobby.Read(c => QuilnCashLedger.Remaining(c, request.Gsn, lobby.Now));
        var limit = remaining is var (remain, selfCare)
            ? new JsonObject { ["result"] = "1", ["remain_amt"] = remain, ["using_self_care"] = selfCare }
            : new JsonObject { ["result"] = "2" };
        var url = new JsonObject { ["pay_buy_count_url"] = buy, ["pay_buy_now_count_url"] = now, ["limit_info"] = limit };
        return Encoding.UTF8.GetBytes(new JsonObject { ["result"] = 1, ["value"] = new JsonObject { ["quiln_cash_url"] = url } }.ToJsonString());
    }
}
