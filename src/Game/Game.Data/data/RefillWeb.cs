using Matgo.Core;

namespace Matgo.Game.Data;

/// <summary>"user/use_refill": a free refill coupon of the named kind ("instant" after an ad); the lobby and the ad share it.</summary>
public sealed record RefillRequest(string CouponType) : IWebRequest
{
    public const string RefillPath = "user/use_refill";

    public string Path => RefillPath;

    public JsonDictionary? ToJson() => new() { ["free_refill_coupon_type"] = CouponType };
}

/// <summary>The refill's answer: the refills left and the money the coupon gave (null when it carried no coupon).</summary>
public sealed record RefillAnswer(int Count, long? Received)
{
    /// <summary>The answer, or the intro's error (no code) when it is no object, refused or without its value.</summary>
    public static WebRead<RefillAnswer> Read(string? json)
    {
        if (WebAnswer.Read(json) is not { Result: > 0, Value: { } value }) return WebRead<RefillAnswer>.Failed("");
        var info = value.GetDictionary("free_refill_info") ?? value;
        var coupon = value.GetDictionary("use_free_refill_coupon");
        return new RefillAnswer((int)info.GetLong("cnt"), coupon?.GetLong("recv_money"));
    }

    /// <summary>The carried money after the refill: the answer names only what was received.</summary>
    public AssetFields AssetsAfter(Definition.AssetInfo before) => new() { currMoney = before.currMoney + (Received ?? 0) };
}
