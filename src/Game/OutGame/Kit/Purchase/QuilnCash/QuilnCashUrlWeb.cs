using Matgo.Core;

namespace Matgo.Game.OutGame.Kit.Purchase.QuilnCash;

/// <summary>"quilncash/url": the portal's payment page of one goods.</summary>
public sealed record QuilnCashUrlRequest(long GoodsId) : IWebRequest
{
    public const string UrlPath = "quilncash/url";

    public string Path => UrlPath;

    public JsonDictionary? ToJson() => new() { ["goods_id"] = GoodsId };
}
