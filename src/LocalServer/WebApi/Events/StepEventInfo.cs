using System.Text;
using System.Text.Json.Nodes;

namespace Matgo.LocalServer.WebApi.Events;

/// <summary>
/// "event/step_event_info": the account's assets, today's counts with the king's and the special master step's
/// prices, the goods the client may offer (dia, tickets) and the six ddakji's states, from the same rows the flips
/// change.
/// </summary>
public sealed class StepEventInfo(StepEventStore store) : IWebApiRead
{
    public byte[] Handle(WebApiRequest request)
    {
        var rule = store.Rule;
        var cash = StepEventStore.PaysPortalCash(request.Body);
        var (flips, counts) = store.Load(request.Gsn);
        var value = StepEventStore.WithAssets(new JsonObject(), store.Lobby.Load(request.Gsn));
        value["step_event_info"] = new JsonObject
        {
            ["N"] = new JsonObject { ["play_cnt"] = counts.Normal, ["effect_value"] = cash ? rule.KingPriceQuilnCash : rule.KingPriceDia },
            ["P"] = new JsonObject { ["play_cnt"] = counts.Pro },
            ["M"] = new JsonObject { ["play_cnt"] = counts.Master, ["effect_value"] = rule.MasterPriceMarble },
        };
        value["normal_step_event_goods_info"] = rule.DiaGoods.DeepClone();
        value["master_step_event_goods_info"] = new JsonObject();
        value["pro_channel_ticket"] = rule.ProTicket.DeepClone();
        value["master_channel_ticket"] = rule.MasterTicket.DeepClone();
        value["user_step_info"] = store.UserStepInfo(flips, counts);
        return Encoding.UTF8.GetBytes(new JsonObject { ["result"] = 1, ["value"] = value }.ToJsonString());
    }
}
