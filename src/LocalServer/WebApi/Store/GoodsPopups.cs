using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Store;

namespace Matgo.LocalServer.WebApi.Store;

/// <summary>"shop/dia_popup", "shop/chance_popup", "shop/mini_game_popup": the dia goods a charge popup lists, from the catalogue.</summary>
public sealed class GoodsPopups(StoreCatalog catalog) : IWebApiRead
{
    public static readonly string[] Paths = ["shop/dia_popup", "shop/chance_popup", "shop/mini_game_popup"];

    /// <summary>Where the content host serves pictures; each goods shows its own drawn one ("goods_ID.png").</summary>
    public Func<string> ImageBase { get; init; } = () => "";

    public byte[] Handle(WebApiRequest request)
    {
        var list = new JsonArray();
        foreach (var g in catalog.DiaGoods)
            list.Add(new JsonObject
            {
                ["reward_dia"] = g.Dia, ["goods_price"] = g.Price, ["goods_name"] = g.Name, ["store_goods_id"] = g.StoreGoodsId, ["pop_img_url"] = PictureOf(g),
            });
        return Encoding.UTF8.GetBytes(new JsonObject { ["result"] = 1, ["value"] = new JsonObject { ["goods_popup_info"] = list } }.ToJsonString());
    }

    private string PictureOf(StoreGoods g) => ImageBase() is { Length: > 0 } b ? $"{b}/goods_{g.GoodsId}.png" : "";
}
