using Matgo.Core;

namespace Matgo.Game.OutGame.Kit.Purchase;

/// <summary>
/// The goods a charge popup offers, asked with no body: "shop/dia_popup", "shop/chance_popup" or
/// "shop/mini_game_popup" for dia, "event/step_event_info" for the channel tickets.
/// </summary>
public sealed record ChargeGoodsRequest(string Path) : IWebRequest
{
    public JsonDictionary? ToJson() => null;
}
