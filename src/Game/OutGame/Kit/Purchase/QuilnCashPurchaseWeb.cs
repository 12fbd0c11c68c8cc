using Matgo.Core;

namespace Matgo.Game.OutGame.Kit.Purchase;

/// <summary>
/// "buy/quiln_cash", or "buy/quiln_cash_now" with the pay code the pay-now page returned: goods paid in portal
/// cash (the chance's keys are added by the manager).
/// </summary>
public sealed record QuilnCashPurchaseRequest(long GoodsId, long Amount, string TrackingCode, string PayCdl, string PayType) : IWebRequest
{
    public bool Now => PayCdl.Length > 0 && PayType.Length > 0;

    public string Path => Now ? PurchaseManager.QuilnCashNowPath : PurchaseManager.QuilnCashPath;

    public JsonDictionary? ToJson()
    {
        var body = new JsonDictionary { ["goods_id"] = GoodsId, ["amount"] = Amount, ["tracking_code"] = TrackingCode };
        if (Now) (body["pay_cdl"], body["pay_type"]) = (PayCdl, PayType);
        return body;
    }
}

/// <summary>
/// The portal-cash purchase's answer: refused by the envelope, or the purchase's code (1 bought; 0 when it names
/// no purchase) with the limit left it names, the whole "asset_info" with the safe box's largest limit and the cash.
/// </summary>
public sealed record QuilnCashPurchaseAnswer(
    bool Refused, long Code, long LimitLeft, AssetFields? Assets, long MaxSafeBoxLimit, AssetFields? Cash,
    JsonDictionary? Value, JsonDictionary Document)
{
    /// <summary>The answer, or the path as the lobby's error code when it is no object or a purchase without its value.</summary>
    public static WebRead<QuilnCashPurchaseAnswer> Read(string? json)
    {
        if (Json.Deserialize(json) is not { } doc) return WebRead<QuilnCashPurchaseAnswer>.Failed(PurchaseManager.QuilnCashPath, "no answer");
        if (doc.GetLong("result") <= 0) return new QuilnCashPurchaseAnswer(true, 0, 0, null, 0, null, null, doc);
        if (doc.GetDictionary("value") is not { } value) return WebRead<QuilnCashPurchaseAnswer>.Failed(PurchaseManager.QuilnCashPath, "no value");
        var purchase = value.GetDictionary("quiln_cash_purchase");
        var assets = value.GetDictionary("asset_info");
        var cash = value.GetDictionary("quiln_cash_info");
        return new QuilnCashPurchaseAnswer(false, purchase?.GetLong("code") ?? 0, purchase?.GetLong("msg") ?? 0,
            assets is null ? null : AssetFields.ParseWhole(assets), assets?.GetLong("max_safe_box_limit") ?? 0,
            cash is null ? null : AssetFields.OfQuilnCash(cash), value, doc);
    }
}
