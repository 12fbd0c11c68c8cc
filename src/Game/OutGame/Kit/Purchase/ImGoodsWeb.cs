using Matgo.Core;

namespace Matgo.Game.OutGame.Kit.Purchase;

/// <summary>"buy/im_goods": the grant of a store payment the platform took (the chance's keys are added by the manager).</summary>
public sealed record ImGoodsRequest(string Payload, string Token, string TrackingCode) : IWebRequest
{
    public const string ImGoodsPath = "buy/im_goods";

    public string Path => ImGoodsPath;

    public JsonDictionary? ToJson() => new()
    {
        ["developerPayload"] = Payload, ["purchaseToken"] = Token, ["email"] = "", ["tracking_code"] = TrackingCode,
    };
}

/// <summary>
/// The grant's answer. <see cref="Granted"/> is the envelope's result; <see cref="ResultCode"/> the purchase's own
/// (1 granted, 2 already granted). The assets are the diamonds and money it names (an amount below 1 is none).
/// <see cref="Document"/> is the whole answer, which the purchase's error popups read their codes from, and
/// <see cref="Purchase"/> the purchase object, which the completion popup reads its display kind from.
/// </summary>
public sealed record ImGoodsAnswer(
    bool Granted, long ResultCode, AssetFields Assets, JsonDictionary? PeriodEffect, string Name, bool IsCompensation,
    JsonDictionary? Value, JsonDictionary? Purchase, JsonDictionary Document)
{
    /// <summary>The answer, or the path as the intro's error code when it is no object or a grant without its purchase.</summary>
    public static WebRead<ImGoodsAnswer> Read(string? json)
    {
        if (Json.Deserialize(json) is not { } doc) return WebRead<ImGoodsAnswer>.Failed(ImGoodsRequest.ImGoodsPath, "no answer");
        var granted = doc.GetLong("result") > 0;
        var value = doc.GetDictionary("value");
        var im = value?.GetDictionary("im_goods_purchase");
        if (granted && im is null) return WebRead<ImGoodsAnswer>.Failed(ImGoodsRequest.ImGoodsPath, "a grant without its purchase");
        var dia = im?.GetLong("total_dia") ?? 0;
        var money = AssetFields.MoneyOf(im) ?? 0;
        var assets = new AssetFields { diaCnt = dia >= 1 ? dia : null, currMoney = money >= 1 ? money : null };
        return new ImGoodsAnswer(granted, im?.GetLong("result_code") ?? 0, assets, im?.GetDictionary("period_eff_info"),
            im?.GetString("name") ?? "", im?.GetBool("is_compensation") ?? false, value, im, doc);
    }
}
