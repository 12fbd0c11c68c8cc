using System.Text.Json.Nodes;

namespace Matgo.LocalServer.WebApi.MarbleWorld;

/// <summary>
/// "minigame/world": the products listed, each with its top prize (the mini games' marble rule), the account's
/// "asset_info" and "marble_tree_info".
/// </summary>
public sealed class WorldAnswer(MarbleWorldStore store) : IWebApiRead
{
    public byte[] Handle(WebApiRequest request)
    {
        var account = store.Lobby.Load(request.Gsn);
        var list = new JsonArray();
        foreach (var p in store.Rules.Products)
            list.Add(new JsonObject
            {
                ["mini_game_srl"] = p.Serial, ["min_lev"] = p.MinLev, ["max_lev"] = p.MaxLev, ["marble_cnt"] = p.MarbleCnt,
                ["money"] = store.Rules.Games.TryGetValue(p.Serial, out var g) ? g.TopPrize : 0, ["label_type"] = p.Label, ["design"] = p.Design,
            });
        var value = new JsonObject
        {
            ["marble_product_list"] = list,
            ["marble_tree_info"] = TreeAnswers.Info(store.Tree.Load(request.Gsn)),
        };
        return MiniGameAnswers.Answer(MiniGameAnswers.WithAssets(value, account, store.Lobby.Now));
    }
}
