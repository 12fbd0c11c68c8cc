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
/// The goods a charge popup offers, asked with no body: "shop/dia_popup", "shop/chance_popup" or
/// "shop/mini_game_popup" for dia, "event/step_event_info" for the channel tickets.
/// </summary>
public sealed record ChargeGoodsRequest(string Path) : IWebRequest
{
    public JsonDictionary? ToJson() => null;
}
