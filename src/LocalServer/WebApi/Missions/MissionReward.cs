using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Inventory;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Missions;

/// <summary>
/// "mission/reward" {"mission_srl"}: grants today's complete, uncollected mission's goods, once; the mark and the grant
/// are one change on the writer. "result_code" 1 granted; 2 an unknown mission; 3 not complete; 4 collected already;
/// 5 the goods would pass a carrying limit.
/// Only 1 moves anything; a ticket goes into the gift box, where its prize is drawn when it is opened.
/// </summary>
public sealed class MissionReward(LobbyMissionStore store) : IWebApiWrite
{
    public const int Granted = 1, Unknown = 2, NotComplete = 3, Already = 4, OverLimit = 5;

    public byte[] Write(WebApiRequest request, SqliteConnection connection)
    {
        var body = JsonNode.Parse(request.Body.Span) as JsonObject ?? throw new FormatException("the body is an object");
        var srl = body["mission_srl"]?.GetValue<long>() ?? throw new FormatException("\"mission_srl\" is missing");
        var code = Collect(connection, request.Gsn, srl);
        var value = Inventory.InventoryAnswers.WithAssets(new JsonObject { ["mission_gift_reward"] = new JsonObject { ["result_code"] = code } },
            store.Lobby.ReadForWrite(connection, request.Gsn));
        return Encoding.UTF8.GetBytes(new JsonObject { ["result"] = 1, ["value"] = value }.ToJsonString());
    }

    private int Collect(SqliteConnection c, long gsn, long srl)
    {
        if (store.Rule.Find(srl) is not { } m) return Unknown;
        if (store.Counts(c, gsn).Of(m.Kind) < m.Count) return NotComplete;
        if (Inventory.GiftReceive.OverLimits(m.Goods == LobbyMissionGoods.Money ? m.Amount : 0, m.Goods == LobbyMissionGoods.Marble ? m.Amount : 0, 0,
                store.Lobby.ReadForWrite(c, gsn)))
            return LobbyMissionStore.Collected(c, gsn, store.Lobby.Today).Contains(srl) ? Already : OverLimit;
        if (!store.MarkCollected(c, gsn, srl)) return Already;
        switch (m.Goods)
        {
            case LobbyMissionGoods.Ticket:
                InventoryStore.AddGift(c, null, gsn, "lottery", 0, 0, 0, 0, m.Label, InventoryStore.Stamp(store.Lobby.Now.AddDays(7)), prize: m.Label);
                break;
            default:
                Inventory.InventoryAnswers.Grant(store.Lobby, c, gsn, m.Goods == LobbyMissionGoods.Money ? m.Amount : 0,
                    m.Goods == LobbyMissionGoods.Dia ? m.Amount : 0, m.Goods == LobbyMissionGoods.Marble ? m.Amount : 0, 0,
                    new Storage.LedgerNote("mission", "mission:" + srl.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                break;
        }
        return Granted;
    }
}
