using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.User;

/// <summary>
/// An account's Matgo record from "room_results": wins and losses, the largest win in money and in
/// points and the longest winning run, today (the local day) and in total. Draws neither count nor
/// break a run; rows that are no hand (seeded losses) are left out.
/// </summary>
public static class PlayRecords
{
    public static JsonObject Matgo(SqliteConnection c, long gsn, DateTime localNow)
    {
        var (from, to) = Storage.SelfCare.DayRange(localNow);
        var today = new Tally();
        var total = new Tally();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT result, money_change, points, at FROM room_results WHERE gsn = $g AND result IN ('Win', 'Loss') ORDER BY id";
        cmd.Parameters.AddWithValue("$g", gsn);
        using (var r = cmd.ExecuteReader())
        {
            while (r.Read())
            {
                var win = r.GetString(0) == "Win";
                var at = r.GetString(3);
                total.Add(win, r.GetInt64(1), r.GetInt64(2));
                if (string.CompareOrdinal(at, from) >= 0 && string.CompareOrdinal(at, to) < 0) today.Add(win, r.GetInt64(1), r.GetInt64(2));
            }
        }
        return new JsonObject
        {
            ["today_win"] = today.Wins, ["today_lose"] = today.Losses, ["today_max_win_money"] = today.BestMoney,
            ["today_max_win_point"] = today.BestPoints, ["today_max_consec_win"] = today.BestRun,
            ["total_win"] = total.Wins, ["total_lose"] = total.Losses, ["max_win_money"] = total.BestMoney,
            ["max_win_point"] = total.BestPoints, ["max_consec_win"] = total.BestRun,
        };
    }

    private sealed class Tally
    {
        public long Wins, Losses, BestMoney, BestPoints, BestRun;
        private long run;

        public void Add(bool win, long money, long points)
        {
            if (!win)
            {
                Losses++;
                run = 0;
                return;
            }
            Wins++;
            BestMoney = Math.Max(BestMoney, money);
            BestPoints = Math.Max(BestPoints, points);
            BestRun = Math.Max(BestRun, ++run);
        }
    }
}
