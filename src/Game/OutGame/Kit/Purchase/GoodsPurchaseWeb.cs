using Matgo.Core;

namespace Matgo.Game.OutGame.Kit.Purchase;

/// <summary>"buy/goods": goods paid in the game's own currency (the chance's keys are added by the manager).</summary>
public sealed record GoodsPurchaseRequest(long GoodsId, long Amount, string TrackingCode) : IWebRequest
{
    public const string GoodsPath = "buy/goods";

    public string Path => GoodsPath;

    public JsonDictionary? ToJson() => new() { ["goods_id"] = GoodsId, ["amount"] = Amount, ["tracking_code"] = TrackingCode };
}

/// <summary>
/// The purchase's answer. <see cref="Bought"/> needs both the envelope's and the purchase's result; the class it
/// names (code and remaining days), the whole "asset_info" with the safe box's largest limit, and the portal cash.
/// <see cref="Value"/> and <see cref="Document"/> are handed on to the purchase's completion and error popups.
/// </summary>
public sealed record GoodsPurchaseAnswer(
    bool Bought, string? ClassCode, long ClassRemainDate, AssetFields? Assets, long MaxSafeBoxLimit, AssetFields? Cash,
    JsonDictionary Value, JsonDictionary Document)
{
    /// <summary>The answer, or the path as the lobby's error code when it has no value.</summary>
    public static WebRead<GoodsPurchaseAnswer> Read(string? json)
    {
        if (Json.Deserialize(json) is not { } doc || doc.GetDictionary("value") is not { } value)
            return WebRead<GoodsPurchaseAnswer>.Failed(GoodsPurchaseRequest.GoodsPath, "no value");
        var bought = doc.GetLong("result") > 0 && (value.GetDictionary("goods_purchase")?.GetLong("result_code") ?? 0) > 0;
        var cls = value.GetDictionary("class_info");
        var assets = value.GetDictionary("asset_info");
        var cash = value.GetDictionary("quiln_cash_info");
        return new GoodsPurchaseAnswer(bought, cls?.GetString("class_name"), cls?.GetLong("class_remain_date") ?? 0,
            assets is null ? null : AssetFields.ParseWhole(assets), assets?.GetLong("max_safe_box_limit") ?? 0,
            cash is null ? null : AssetFields.OfQuilnCash(cash), value, doc);
    }
}
