using Matgo.Core;

namespace Matgo.Game.OutGame.Kit.Purchase.QuilnCash;

/// <summary>"quilncash/info": the portal cash the player holds.</summary>
public sealed record QuilnCashInfoRequest : IWebRequest
{
    public const string InfoPath = "quilncash/info";

    public string Path => InfoPath;

    public JsonDictionary? ToJson() => null;
}

/// <summary>The cash's answer: the amount when it names one (null when it names none).</summary>
public sealed record QuilnCashInfoAnswer(AssetFields? Cash)
{
    /// <summary>The answer, or no code (the intro's bare error) when it is no object, failed or has no value.</summary>
    public static WebRead<QuilnCashInfoAnswer> Read(string? json)
    {
        if (Json.Deserialize(json) is not { } doc || doc.GetLong("result") <= 0 || doc.GetDictionary("value") is not { } value)
            return WebRead<QuilnCashInfoAnswer>.Failed("", "portal cash answer failed");
        return new QuilnCashInfoAnswer(value.GetDictionary("quiln_cash_info") is { } cash ? AssetFields.OfQuilnCash(cash) : null);
    }
}
