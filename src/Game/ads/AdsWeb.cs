using Matgo.Core;

namespace Matgo.Game.Ads;

/// <summary>"interstital/view": a full-screen ad about to show, by its kind's letter and the network's unit.</summary>
public sealed record InterstitialViewRequest(string InterstitialType, string UnitId) : IWebRequest
{
    public const string ViewPath = "interstital/view";

    public string Path => ViewPath;

    public JsonDictionary? ToJson() => new() { ["interstitial_type"] = InterstitialType, ["advertise_unit_id"] = UnitId };
}

/// <summary>"ad/brevanta_info": the offerwall's filters, asked with no body.</summary>
public sealed record OfferwallInfoRequest : IWebRequest
{
    public const string InfoPath = "ad/brevanta_info";

    public string Path => InfoPath;

    public JsonDictionary? ToJson() => null;
}
