using System.Globalization;
using System.Text.Json.Nodes;

namespace Matgo.LocalServer.WebApi.MarbleWorld;

/// <summary>
/// "minigame/info" {"mini_game_srl": a product}: the product's marble rule and its dia chance, each with its prize rows;
/// the dia chance's "minigame_descr" is "dia,multiple". A product unknown, without a game or closed to the account's
/// level answers "result" 0.
/// </summary>
public sealed class MiniGameInfoAnswer(MarbleWorldStore store) : IWebApiRead
{
    public const string Path = "minigame/info";

    public byte[] Handle(WebApiRequest request)
    {
        var serial = MiniGameAnswers.Serial(request, Path);
        var rules = store.Rules.RulesOf(serial);
        if (store.Rules.Product(serial) is not { } product || rules.Count == 0 || !MarbleWorldStore.IsOpen(product, store.Lobby.Load(request.Gsn)))
            return MiniGameAnswers.Answer(new JsonObject(), 0);
        var list = new JsonArray();
        foreach (var r in rules)
            list.Add(new JsonObject
            {
                ["mini_game_srl"] = r.Serial, ["give_type"] = r.GiveType, ["marble_cnt"] = r.MarbleCnt, ["dia_goods_id"] = 0,
                ["minigame_descr"] = r.IsDiaChance ? string.Create(CultureInfo.InvariantCulture, $"{r.DiaCnt},{r.Multiple}") : "",
                ["mini_game_d_info"] = new JsonArray(r.Prizes.Select((p, i) => (JsonNode)new JsonObject { ["mini_game_d_srl"] = i + 1, ["money"] = p.Money }).ToArray()),
            });
        return MiniGameAnswers.Answer(new JsonObject { ["mini_game_info"] = list });
    }
}
