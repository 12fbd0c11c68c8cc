using System.Text.Json.Nodes;

namespace Matgo.LocalServer.WebApi.Lobby;

/// <summary>
/// The amounts every answer that changes assets carries, from the account's row: "simple_asset_info"
/// {"cur_money", "marble_cnt", "dia_cnt", "star_cnt"} and, for the PC edition, "quiln_cash_info"
/// {"amt_total"}. LocalServer keeps no stars yet, so they are 0.
/// </summary>
public static class SimpleAssetInfo
{
    /// <summary>Adds both objects to an answer's value.</summary>
    public static JsonObject AddTo(JsonObject value, LobbyAccount account)
    {
        value["simple_asset_info"] = new JsonObject
        {
            ["cur_money"] = account.Money,
            ["marble_cnt"] = account.MarbleCnt,
            ["dia_cnt"] = account.DiaCnt,
            ["star_cnt"] = 0L,
        };
        value["quiln_cash_info"] = new JsonObject { ["amt_total"] = account.PortalCash[0] };
        return value;
    }
}
