using System.Globalization;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Lobby;

namespace Matgo.LocalServer.WebApi.Lobby;

/// <summary>The account's self-care standing as the lobby and the my-info answer give it.</summary>
public static class SelfCareAnswer
{
    /// <summary>The self-care blocks: in force once today's net loss or play time reaches its limit, until midnight.</summary>
    public static JsonObject MoneyBlock(LobbyStore store, long gsn)
    {
        var day = store.SelfCareToday(gsn);
        var limit = day.Limits.DailyLossLimit;
        var loss = day.Loss;
        var blocked = day.LossStop;
        var now = store.Now;
        var untilMidnight = (long)Math.Ceiling((now.Date.AddDays(1) - now).TotalSeconds);
        var remain = blocked ? untilMidnight : 0;
        var block = new JsonObject
        {
            ["is_show_pop"] = blocked,
            ["today_block_by_delta_money"] = blocked ? "Y" : "N",
            ["game_delta_money"] = -loss,
            ["today_delta_money"] = limit,
            ["today_delta_name"] = "",
            ["current_grade_money"] = limit,
            ["block_end_date"] = blocked ? now.Date.AddDays(1).ToString("yyyy년 MM월 dd일 HH:mm", CultureInfo.InvariantCulture) : "",
            ["remain_time"] = remain,
            ["dmoney_change_cnt"] = 0,
            ["max_change_cnt"] = 3,
            ["show_play_time_pop"] = day.PlayStop,
            ["user_play_time"] = day.PlayedHours,
            ["play_time_block_end_date"] = day.PlayStop ? now.Date.AddDays(1).ToString("yyyy년 MM월 dd일 HH:mm", CultureInfo.InvariantCulture) : "",
            ["play_time_remain_time"] = day.PlayStop ? untilMidnight : 0,
        };
        // Without a limit of its own the account keeps the client's default.
        if (day.Limits.PlayTimeLimitHours > 0) block["play_time_limit"] = day.Limits.PlayTimeLimitHours;
        return block;
    }
}
