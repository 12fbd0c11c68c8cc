using Matgo.Core;

namespace Matgo.Game.OutGame.Kit.Purchase;

/// <summary>"buy/auto_payment": the grant of a subscription the platform took (the chance's keys are added by the manager).</summary>
public sealed record AutoPaymentRequest(string GoodsId, string Payload, string Token, string TrackingCode) : IWebRequest
{
    public const string AutoPaymentPath = "buy/auto_payment";

    public string Path => AutoPaymentPath;

    public JsonDictionary? ToJson() => new()
    {
        ["goods_id"] = GoodsId, ["developerPayload"] = Payload, ["purchaseToken"] = Token, ["tracking_code"] = TrackingCode,
    };
}

/// <summary>"buy/quiln/auto_payment": the start of the subscription the portal's pay-now page recorded.</summary>
public sealed record QuilnAutoPaymentRequest(string GoodsId, string TrackingCode) : IWebRequest
{
    public const string QuilnAutoPaymentPath = "buy/quiln/auto_payment";

    public string Path => QuilnAutoPaymentPath;

    public JsonDictionary? ToJson() => new() { ["goods_id"] = GoodsId, ["tracking_code"] = TrackingCode };
}

/// <summary>
/// A subscription's answer. <see cref="Auto"/> is the subscription's object (null when the answer names none), its
/// result code, class, remaining days and the class-bank money and marbles it gives; the whole "asset_info" with the
/// safe box's largest limit and the portal cash. <see cref="Value"/> and <see cref="Document"/> go on to the popups.
/// </summary>
public sealed record AutoPaymentAnswer(
    JsonDictionary? Auto, long ResultCode, string ClassName, int? RemainDays, long GiveMoney, long GiveMarble,
    AssetFields? Assets, long MaxSafeBoxLimit, AssetFields? Cash, JsonDictionary Value, JsonDictionary Document)
{
    /// <summary>The store's grant: the path as the intro's error code when it is no object or has no subscription.</summary>
    public static WebRead<AutoPaymentAnswer> Read(string? json) =>
        Of(json) is { Auto: not null } answer ? answer : WebRead<AutoPaymentAnswer>.Failed(AutoPaymentRequest.AutoPaymentPath, "no subscription");

    /// <summary>The portal's: no code (the intro's bare error) when it has no value or a subscription that is no object; none named is a failed subscription.</summary>
    public static WebRead<AutoPaymentAnswer> ReadPortalCash(string? json)
    {
        var answer = Of(json);
        if (answer is null || (answer.Value.HasKey("auto_payment_purchase") && answer.Auto is null))
            return WebRead<AutoPaymentAnswer>.Failed("", "no value or a subscription that is no object");
        return answer;
    }

    private static AutoPaymentAnswer? Of(string? json)
    {
        if (Json.Deserialize(json) is not { } doc || doc.GetDictionary("value") is not { } value) return null;
        var auto = value.GetDictionary("auto_payment_purchase");
        var assets = value.GetDictionary("asset_info");
        var cash = value.GetDictionary("quiln_cash_info");
        return new AutoPaymentAnswer(auto, auto?.GetLong("result_code") ?? 0, auto?.GetString("class_name") ?? "",
            PurchaseManager.RemainDays(value), auto?.GetLong("give_money") ?? 0, auto?.GetLong("give_marble") ?? 0,
            assets is null ? null : AssetFields.ParseWhole(assets), assets?.GetLong("max_safe_box_limit") ?? 0,
            cash is null ? null : AssetFields.OfQuilnCash(cash), value, doc);
    }
}
