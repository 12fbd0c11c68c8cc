using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.WebApi.Lobby;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Store;

/// <summary>
/// "event/gift_time_bonus": when the account's time bonus is ready, draws its prize, grants it and
/// stores the next active time in the one change, so two requests at once give one prize; too early
/// answers "res" -1 with the seconds left. The draw is seeded by the account and its count of draws,
/// so a run can be replayed.
/// </summary>
public sealed class GiftTimeBonus(LobbyStore lobby, StoreShop shop) : IWebApiWrite
{
    public byte[] Write(WebApiRequest request, SqliteConnection connection)
    {
        using (var body = System.Text.Json.JsonDocument.Parse(request.Body.ToArray())) StoreRequest.Root(request, body);
        var t = shop.Now;
        var left = StoreShop.SecondsLeft(StoreShop.NextTimeBonus(connection, request.Gsn), t);
        if (left > 0) return Reward(new JsonObject { ["res"] = -1, ["remaining_time"] = left });
        if (shop.Prizes.Count == 0) return Reward(new JsonObject { ["res"] = 0, ["remaining_time"] = 0 });

        var draws = Draws(connection, request.Gsn);
        var prize = Draw(shop.Prizes, new Random(unchecked((int)(request.Gsn * 7919 + draws))));
        lobby.Money.Store(connection, new MoneyChange.Add(request.Gsn, prize.Money), request.Note());
        LobbyStore.Exec(connection, null, """
            INSERT INTO time_bonus (gsn, next_at, draws) VALUES ($g, $next, 1)
            ON CONFLICT(gsn) DO UPDATE SET next_at = excluded.next_at, draws = draws + 1
            """, ("$g", request.Gsn), ("$next", StoreShop.Date(t.AddSeconds(shop.TimeBonusInterval))));
        var reward = new JsonObject
        {
            ["res"] = 1, ["desc"] = prize.Desc, ["max_desc"] = shop.TimeBonusMaxDesc, ["remaining_time"] = shop.TimeBonusInterval, ["reward_money"] = prize.Money,
        };
        return StoreRequest.Answer(new JsonObject
        {
            ["time_bonus_reward"] = reward, ["asset_info"] = SimpleAssetInfo.AssetInfo(lobby.ReadForWrite(connection, request.Gsn), t),
        });
    }

    private static byte[] Reward(JsonObject reward) => StoreRequest.Answer(new JsonObject { ["time_bonus_reward"] = reward });

    private static long Draws(SqliteConnection c, long gsn)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT draws FROM time_bonus WHERE gsn = $g";
        cmd.Parameters.AddWithValue("$g", gsn);
        return cmd.ExecuteScalar() is long n ? n : 0;
    }

    public static TimeBonusPrize Draw(IReadOnlyList<TimeBonusPrize> prizes, Random random)
    {
        var roll = random.Next(prizes.Sum(p => p.Weight));
        foreach (var p in prizes)
        {
            if (roll < p.Weight) return p;
            roll -= p.Weight;
        }
        return prizes[^1];
    }
}
