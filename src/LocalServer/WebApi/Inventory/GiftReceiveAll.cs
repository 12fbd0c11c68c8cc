/*
 * Collects an account's open marble gifts in two passes over one connection: a query lists the
 * candidates, then a loop marks and grants them one by one. The running total in held replaces a
 * fresh account read between grants, and the account is read again only for the answer.
 */
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Inventory;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Inventory;

/// <summary>
/// "giftbox/receive_all" {"eff_code": "marble"} [RES_GIFT_RECVS]: every marble gift of the account, oldest
/// first, as long as the marbles stay within the account's limit, granted and marked in one change;
/// "total_cnt" is how many. Another "eff_code" answers "result" 0.
/// </summary>
public sealed class GiftReceiveAll(InventoryStore store) : IWebApiWrite
{
    public const string Key = "RES_GIFT_RECVS";

    public byte[] Write(WebApiRequest request, SqliteConnection connection)
    {
        using var doc = InventoryAnswers.Body(request, "giftbox/receive_all");
        if (InventoryAnswers.Text(doc.RootElement, "eff_code") != "marble") return InventoryAnswers.Refused(Key);
        var account = store.Lobby.ReadForWrite(connection, request.Gsn);
        // Filled completely before the loop, so the reader is closed when the updates to gifts
        // begin.
        var serials = new List<(long Serial, long Marble)>();
        using (var cmd = Storage.Sql.Command(connection, null, """
            SELECT serial, reward_marble FROM gifts
            WHERE gsn = $g AND received = 0 AND expiry > $now AND kind = 'marble' AND own_type <> 'ad_gift' ORDER BY serial
            """, ("$g", request.Gsn), ("$now", store.NowText)))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) serials.Add((r.GetInt64(0), r.GetInt64(1)));
        long held = account.MarbleCnt, count = 0;
        foreach (var (serial, marble) in serials)
        {
            // Reaching the limit exactly passes, and a limit of 0 is none. The first gift that
            // does not fit ends the run: with limit 100, 90 held and gifts of 5, 10 and 3, only
            // the 5 is granted.
            if (account.MarbleLimit > 0 && held + marble > account.MarbleLimit) break;
            // Marking comes before granting; a gift that was already marked is neither granted nor
            // counted.
            if (!InventoryAnswers.MarkReceived(connection, serial)) continue;
            InventoryAnswers.Grant(store.Lobby, connection, request.Gsn, 0, 0, marble, 0, InventoryAnswers.GiftNote(request.Path, serial));
            held += marble;
            count++;
        }
        var value = new JsonObject { ["gift_recvs"] = new JsonObject { ["total_cnt"] = count } };
        return InventoryAnswers.Answer(Key, InventoryAnswers.WithAssets(value, store.Lobby.ReadForWrite(connection, request.Gsn)));
    }
}
