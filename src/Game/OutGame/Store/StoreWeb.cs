using Matgo.Core;

namespace Matgo.Game.OutGame.Store;

/// <summary>"shop/list": the goods of the general ("G") or the special ("S") store.</summary>
public sealed record StoreListRequest(string ShopType) : IWebRequest
{
    public string Path => StoreScene.ListPath;

    public JsonDictionary? ToJson() => new() { ["shop_type"] = ShopType };
}

/// <summary>"shop/hotdeal_state": whether one hot deal is still on sale.</summary>
public sealed record HotDealStateRequest(long GoodsId) : IWebRequest
{
    public string Path => StoreGoodsItem_0.HotDealStatePath;

    public JsonDictionary? ToJson() => new() { ["goods_id"] = GoodsId };
}

/// <summary>
/// The store list's answer: the catalogue is there (the value, whose goods, effects and time bonus the store
/// reads, and the whole answer the game's part of the store reads).
/// </summary>
public sealed record StoreListAnswer(JsonDictionary Value, JsonDictionary Root)
{
    /// <summary>The answer, or a failure (no code) when it is no object, refused or has no catalogue.</summary>
    public static WebRead<StoreListAnswer> Read(string? json)
    {
        var root = Json.Deserialize(json);
        if (root?.GetDictionary("value") is not { } value || root.GetLong("result") <= 0 || value.GetDictionary("shop_goods_list") is null)
            return WebRead<StoreListAnswer>.Failed("");
        return new StoreListAnswer(value, root);
    }
}

/// <summary>The hot deal's answer: its result code (1 on sale, 0 sold out, any other an unknown goods).</summary>
public sealed record HotDealStateAnswer(long ResultCode)
{
    /// <summary>The answer, or a failure (no code) when it is no object, refused or has no state.</summary>
    public static WebRead<HotDealStateAnswer> Read(string? json)
    {
        var root = Json.Deserialize(json);
        if (root is null || root.GetLong("result") <= 0 || root.GetDictionary("value")?.GetDictionary("hotdeal_state_info") is not { } state)
            return WebRead<HotDealStateAnswer>.Failed("");
        return new HotDealStateAnswer(state.GetLong("result_code"));
    }
}
