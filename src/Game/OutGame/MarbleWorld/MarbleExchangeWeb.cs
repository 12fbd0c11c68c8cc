using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.OutGame.MarbleWorld;

/// <summary>"minigame/marble_exchange_info": the parts named by <paramref name="Key"/> (the tiers only while none are held).</summary>
public sealed record MarbleExchangeInfoRequest(string Key) : IWebRequest
{
    public string Path => MarbleExchangeAnswers.InfoPath;

    public JsonDictionary? ToJson() => new() { ["key"] = Key };
}

/// <summary>"minigame/marble_exchange": <paramref name="Count"/> exchanges at once.</summary>
public sealed record MarbleExchangeRequest(int Count) : IWebRequest
{
    public string Path => MarbleExchangeAnswers.ExchangePath;

    public JsonDictionary? ToJson() => new() { ["m_count"] = (long)Count };
}

/// <summary>The exchange information: the assets, the marbles one exchange spends and the tiers when sent (null when not).</summary>
public sealed record MarbleExchangeInfoAnswer(AssetFields Assets, int SpendMarbleCnt, IReadOnlyList<LevelMarbleExchangeInfo>? Tiers)
{
    /// <summary>The answer, or the code of the first check it failed (ME001 to ME004, ME006 for a tier that is no object).</summary>
    public static WebRead<MarbleExchangeInfoAnswer> Read(string? json)
    {
        if (MarbleExchangeEnvelope.Read(json, 1, out var failed) is not { } value) return WebRead<MarbleExchangeInfoAnswer>.Failed(failed.Code, failed.Reason);
        List<LevelMarbleExchangeInfo>? tiers = null;
        if (value.Value.GetList("lev_ex_info") is { } list)
        {
            tiers = new List<LevelMarbleExchangeInfo>();
            foreach (var item in list)
            {
                if (item is not JsonDictionary t) return WebRead<MarbleExchangeInfoAnswer>.Failed("ME006", "a tier is not an object");
                tiers.Add(new LevelMarbleExchangeInfo((int)t.GetLong("lev"), t.GetLong("bijou_change_money")));
            }
        }
        return new MarbleExchangeInfoAnswer(value.Assets, (int)value.Value.GetLong("spend_marble_cnt"), tiers);
    }
}

/// <summary>The exchange's answer: the assets after it and the money it gave.</summary>
public sealed record MarbleExchangeAnswer(AssetFields Assets, long ExchangedMoney)
{
    /// <summary>The answer, or the code of the first check it failed (ME007 to ME011).</summary>
    public static WebRead<MarbleExchangeAnswer> Read(string? json)
    {
        if (MarbleExchangeEnvelope.Read(json, 7, out var failed) is not { } value) return WebRead<MarbleExchangeAnswer>.Failed(failed.Code, failed.Reason);
        if (value.Value.GetDictionary("marble_ex_change") is not { } change)
            return WebRead<MarbleExchangeAnswer>.Failed("ME011", "exchange answer without its result");
        return new MarbleExchangeAnswer(value.Assets, change.GetLong("bijou_change_money"));
    }
}

/// <summary>What both exchange answers share: the envelope and the assets, each missing part with its code from <c>first</c> on.</summary>
internal static class MarbleExchangeEnvelope
{
    public static (JsonDictionary Value, AssetFields Assets)? Read(string? json, int first, out (string Code, string Reason) failed)
    {
        failed = ("", "");
        string? reason = null;
        var offset = 0;
        var root = WebAnswer.Read(json);
        if (root is null) reason = "exchange answer is not an object";
        else if (root.Result != 1) (offset, reason) = (1, "exchange answer refused");
        else if (root.Value is null) (offset, reason) = (2, "exchange answer without a value");
        else if (root.Value.GetDictionary("simple_asset_info") is not { } assets) (offset, reason) = (3, "exchange answer without assets");
        else
        {
            var read = AssetFields.OfSimpleAssets(assets);
            return (root.Value, read with { curStar = read.curStar ?? 0 });
        }
        failed = ("ME" + (first + offset).ToString("000", CultureInfo.InvariantCulture), reason);
        return null;
    }
}
