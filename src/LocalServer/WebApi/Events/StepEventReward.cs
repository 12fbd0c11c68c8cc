/*
 * Handles one flip request on the writer's connection. Write reads today's flips, the game counts
 * and the account, and Flip decides the code and, only when every check passes, moves the assets
 * and raises the flip count in the shared array. Write then stores that array and builds the reply
 * from the state after the change. Refusals still answer with the full state, so the client can
 * redraw from it.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.Portal.QuilnCash;
using Matgo.LocalServer.Storage;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Events;

/// <summary>
/// "event/step_event_reward" {"step": 0 to 5}: flips the ddakji of today's rows when it is its turn, earned, not
/// done, paid for and within the star limit; the price, the reward and the flip are one change on the writer.
/// "result_code" 1 flipped; 4 already (7 for the king's last flip); 5 the price not held; 6 games missing;
/// -2 an earlier ddakji waits; -1 the stars would pass their limit; 0 an unknown step. Only 1 moves anything.
/// </summary>
public sealed class StepEventReward(StepEventStore store) : IWebApiWrite
{
    public const int Flipped = 1, Already = 4, KingDone = 7, Unpaid = 5, GamesMissing = 6, OutOfOrder = -2, StarLimit = -1, Unknown = 0;

    public byte[] Write(WebApiRequest request, SqliteConnection connection)
    {
        var body = JsonNode.Parse(request.Body.Span) as JsonObject ?? throw new FormatException("the body is an object");
        // A missing step throws, while a number outside the range is answered with code 0.
        var step = body["step"]?.GetValue<int>() ?? throw new FormatException("\"step\" is missing");
        var cash = StepEventStore.PaysPortalCash(request.Body);
        var gsn = request.Gsn;
        // The day is taken once, so flips read before midnight are not stored under the next day.
        var day = store.Today;
        var flips = StepEventStore.Flips(connection, gsn, day);
        var counts = StepEventStore.Counts(connection, gsn, day);
        var account = store.Lobby.ReadForWrite(connection, gsn);
        var (code, text) = step is >= 0 and < StepEventStore.Ddakji ? Flip(connection, gsn, step, flips, counts, account, cash, request.Note()) : (Unknown, "");
        if (code == Flipped) StepEventStore.StoreFlips(connection, gsn, day, flips);
        // The account is read again because the earlier copy does not hold what Flip paid or
        // granted.
        var value = StepEventStore.WithAssets(new JsonObject(), store.Lobby.ReadForWrite(connection, gsn));
        value["user_step_info"] = store.UserStepInfo(flips, counts);
        value["step_event_reward"] = new JsonObject { ["goods_text"] = text, ["result_code"] = code };
        return Encoding.UTF8.GetBytes(new JsonObject { ["result"] = 1, ["value"] = value }.ToJsonString());
    }

    private (int Code, string Text) Flip(SqliteConnection c, long gsn, int step, int[] flips, StepEventCounts counts, LobbyAccount a, bool cash, Storage.LedgerNote note)
    {
        var rule = store.Rule;
        long money = 0, stars = 0, dia = 0, marbles = 0, portalCash = 0;
        if (step <= StepEventStore.King)
        {
            // Only an earlier ddakji in state 1, ready to flip, blocks this one; one still short
            // of games (0) does not.
            for (int i = 0; i < step; i++)
                if (store.NormalState(i, flips, counts) == 1) return (OutOfOrder, "");
            var state = store.NormalState(step, flips, counts);
            if (state == 0) return (GamesMissing, "");
            if (state == 2) return (step == StepEventStore.King ? KingDone : Already, "");
            if (step < StepEventStore.King) money = rule.NormalMoney[step];
            else
            {
                (money, stars) = (rule.KingMoney, rule.KingStars);
                // Just one of the two king prices is set; the other stays 0 and passes the balance
                // check below.
                if (cash) portalCash = rule.KingPriceQuilnCash;
                else dia = rule.KingPriceDia;
            }
        }
        else
        {
            var (taken, state) = store.StepState(step, flips, counts);
            if (state == 0) return (GamesMissing, "");
            if (state == 2) return (Already, "");
            // The last master flip is the special one: with 4 entries in MasterGames, taken = 3
            // costs marbles and gives the special stars, while 0 to 2 cost nothing.
            var special = step == StepEventStore.Master && taken == rule.MasterGames.Count - 1;
            stars = step == StepEventStore.Pro ? rule.ProStars : special ? rule.MasterSpecialStars : rule.MasterStars;
            if (special) marbles = rule.MasterPriceMarble;
        }
        if (a.DiaCnt < dia || a.MarbleCnt < marbles || a.PortalCash[0] < portalCash) return (Unpaid, "");
        // A limit of 0 or less means no limit. Reaching it exactly is allowed: with 95 stars and a
        // limit of 100, a reward of 5 passes and 6 is refused.
        if (stars > 0 && a.StarLimit > 0 && a.StarCnt + stars > a.StarLimit) return (StarLimit, "");

        // Pay can still refuse after the balance check, so it runs before the grants; returning
        // here leaves the assets and the flip untouched.
        if (portalCash > 0 && !QuilnCashLedger.Pay(c, gsn, portalCash, 0, store.Lobby.Now, note)) return (Unpaid, "");
        // Prices go in negated and stars as a gain, so one call books both sides.
        Storage.AssetBook.Grant(c, gsn, -dia, -marbles, stars, note);
        if (money > 0) store.Lobby.Money.Store(c, new MoneyChange.Add(gsn, money), note);
        // This is the caller's array: Write stores it and reports from it.
        flips[step]++;
        return (Flipped, Text(money, stars));
    }

    /// <summary>The reward as the client shows it: its parts joined by "|".</summary>
    public static string Text(long money, long stars)
    {
        // Zero parts are left out: 50000 and 5 give "50,000냥|스타 5개", and 50000 alone has no bar.
        var parts = new List<string>();
        if (money > 0) parts.Add(money.ToString("N0", CultureInfo.InvariantCulture) + "냥");
        if (stars > 0) parts.Add("스타 " + stars.ToString(CultureInfo.InvariantCulture) + "개");
        return string.Join('|', parts);
    }
}
