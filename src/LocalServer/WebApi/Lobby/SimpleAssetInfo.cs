using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Lobby;

namespace Matgo.LocalServer.WebApi.Lobby;

/// <summary>
/// The amounts every answer that changes assets carries, from the account's row: "simple_asset_info"
/// {"cur_money", "marble_cnt", "dia_cnt", "star_cnt"} and, for the PC edition, "quiln_cash_info"
/// {"amt_total"}; and the whole "asset_info" of the lobby and the purchases.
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
            ["star_cnt"] = account.StarCnt,
        };
        value["quiln_cash_info"] = new JsonObject { ["amt_total"] = account.PortalCash[0] };
        return value;
    }

    /// <summary>"quiln_cash_info": the portal cash's total and its four parts as stored.</summary>
    public static JsonObject QuilnCashInfo(LobbyAccount a) => new()
    {
        ["amt_total"] = a.PortalCash[0], ["amt_manual"] = a.PortalCash[1], ["amt_balance"] = a.PortalCash[2],
        ["amt_ticket"] = a.PortalCash[3], ["amt_event"] = a.PortalCash[4],
    };

    /// <summary>"asset_info": money, limits, safe box, marbles, dia and stars as stored.</summary>
    public static JsonObject AssetInfo(LobbyAccount a, DateTime now) => new()
    {
        ["cur_money"] = a.Money, ["own_money_limit"] = a.MoneyLimit, ["safe_money"] = a.SafeMoney, ["safe_money_limit"] = a.SafeMoneyLimit,
        ["extmoney"] = a.ExtMoney,
        // Money over the limit is kept to the end of the seventh day.
        ["extmoneyenddate"] = a.ExtMoney > 0 ? now.Date.AddDays(7).AddSeconds(-1).ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture) : "",
        ["marble_cnt"] = a.MarbleCnt, ["own_marble_limit"] = a.MarbleLimit, ["dia_cnt"] = a.DiaCnt,
        ["safebox_end_date"] = a.SafeboxEndDate, ["safebox_remain_date"] = Inventory.Safebox.RemainDays(a.SafeboxEndDate, now),
        ["max_safe_box_limit"] = a.SafeMoneyLimit, ["star_cnt"] = a.StarCnt, ["star_cnt_limit"] = a.StarLimit,
    };
}
