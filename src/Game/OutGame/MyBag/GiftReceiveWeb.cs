using Matgo.Core;

namespace Matgo.Game.OutGame.MyBag;

/// <summary>"giftbox/receive": one gift of the gift box, by its serial and box.</summary>
public sealed record GiftReceiveRequest(long GiftBoxSrl, string BoxType) : IWebRequest
{
    public string Path => MyBagGiftItem_0.ReceivePath;

    public JsonDictionary? ToJson() => new() { ["giftbox_srl"] = GiftBoxSrl, ["box_type"] = BoxType };
}

/// <summary>
/// The gift's answer. <see cref="IsGiftReceive"/> is false for an answer of another key, which the gift ignores.
/// The result code is the grant's (see <see cref="MyBagAnswers.IsGranted"/>); a lottery names its prize and best
/// prize. <see cref="Value"/> is the answer's value, whose assets the top bar and the lottery popup take.
/// </summary>
public sealed record GiftReceiveAnswer(bool IsGiftReceive, long ResultCode, bool IsEffect, string Prize, string MaxDescr, bool NewEffect,
    bool HasAssets, JsonDictionary? Value)
{
    public const string Key = "RES_GIFT_RECV";

    /// <summary>The answer, or the bag's error: no code when it is no object or has no value, <paramref name="refusedCode"/> when refused.</summary>
    public static WebRead<GiftReceiveAnswer> Read(string? json, string refusedCode)
    {
        if (WebAnswer.Read(json) is not { } root) return WebRead<GiftReceiveAnswer>.Failed("", "gift answer does not parse");
        if (root.Result != 1) return WebRead<GiftReceiveAnswer>.Failed(refusedCode, "gift answer refused");
        if (root.Key != Key) return new GiftReceiveAnswer(false, 0, false, "", "", false, false, null);
        if (root.Value is not { } value) return WebRead<GiftReceiveAnswer>.Failed("", "gift answer without a value");
        var recv = value.GetDictionary("gift_recv") ?? value;
        return new GiftReceiveAnswer(true, recv.GetLong("result_code"), recv.GetBool("is_effect"), recv.GetString("goods_descr"),
            recv.GetString("max_descr"), recv.GetBool("new_effect"), value.GetDictionary("simple_asset_info") != null, value);
    }
}
