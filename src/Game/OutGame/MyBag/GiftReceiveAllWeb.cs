using Matgo.Core;

namespace Matgo.Game.OutGame.MyBag;

/// <summary>"giftbox/receive_all": every gift of one effect at once (the bag asks for the marbles).</summary>
public sealed record GiftReceiveAllRequest(string EffCode) : IWebRequest
{
    public string Path => MyBagContents_0.ReceiveAllPath;

    public JsonDictionary? ToJson() => new() { ["eff_code"] = EffCode };
}

/// <summary>
/// The answer to receiving all: <see cref="Refused"/> when the server stopped it, <see cref="IsReceiveAll"/> false for
/// an answer of another key, else how many gifts came and the player's amounts after them (null when it names none).
/// </summary>
public sealed record GiftReceiveAllAnswer(bool Refused, bool IsReceiveAll, long TotalCount, AssetFields? Assets)
{
    public const string Key = "RES_GIFT_RECVS";

    /// <summary>The answer, or the bag's error (no code) when it is no object.</summary>
    public static WebRead<GiftReceiveAllAnswer> Read(string? json)
    {
        if (WebAnswer.Read(json) is not { } root) return WebRead<GiftReceiveAllAnswer>.Failed("", "receive-all answer does not parse");
        if (root.Result != 1) return new GiftReceiveAllAnswer(true, false, 0, null);
        if (root.Key != Key) return new GiftReceiveAllAnswer(false, false, 0, null);
        var count = root.Value?.GetDictionary("gift_recvs")?.GetLong("total_cnt") ?? 0;
        return new GiftReceiveAllAnswer(false, true, count, root.Value is { } value ? AssetFields.OfSimpleAnswer(value) : null);
    }
}
