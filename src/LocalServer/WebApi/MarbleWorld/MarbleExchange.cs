using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.GameRoom;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.MarbleWorld;

/// <summary>
/// "minigame/marble_exchange_info" {"key": the parts asked for}: the account's amounts and the marbles one exchange
/// spends, and the tiers ("lev_ex_info") only when the key names them.
/// </summary>
public sealed class MarbleExchangeInfo(MarbleWorldStore store) : IWebApiRead
{
    public const string Path = "minigame/marble_exchange_info";

    public byte[] Handle(WebApiRequest request)
    {
        using var doc = Inventory.InventoryAnswers.Body(request, Path);
        var key = Inventory.InventoryAnswers.Text(doc.RootElement, "key") ?? "";
        var value = new JsonObject { ["spend_marble_cnt"] = store.Rules.SpendMarbleCnt };
        if (key.Split(',').Any(k => k.Trim() == "lev_ex_info"))
            value["lev_ex_info"] = new JsonArray(store.Rules.ExchangeTiers.Select(t => (JsonNode)new JsonObject { ["lev"] = t.Lev, ["bijou_change_money"] = t.Money }).ToArray());
        return MiniGameAnswers.Answer(Lobby.SimpleAssetInfo.AddTo(value, store.Lobby.Load(request.Gsn)));
    }
}

/// <summary>
/// "minigame/marble_exchange" {"m_count": 1 or 10}: the marbles of that many exchanges for the money of the account's
/// tier, both moved in one change when the marbles are held and the money fits under the limit; "result" 0 and nothing
/// moved otherwise. Any other count is a malformed request.
/// </summary>
public sealed class MarbleExchange(MarbleWorldStore store) : IWebApiWrite
{
    public const string Path = "minigame/marble_exchange";

    public byte[] Write(WebApiRequest request, SqliteConnection connection)
    {
        long count;
        using (var doc = Inventory.InventoryAnswers.Body(request, Path))
            count = Inventory.InventoryAnswers.Long(doc.RootElement, "m_count") ?? 0;
        if (count is not (1 or 10)) throw new FormatException(Path + ": \"m_count\" is 1 or 10");
        var gsn = request.Gsn;
        var a = store.Lobby.ReadForWrite(connection, gsn);
        var rules = store.Rules;
        var money = rules.TierOf(MarbleWorldStore.LevelOf(a)).Money * count;
        var marbles = rules.SpendMarbleCnt * count;
        if (a.MarbleCnt < marbles || money > CarriedMoneyLimit.Room(a))
            return MiniGameAnswers.Answer(Lobby.SimpleAssetInfo.AddTo(new JsonObject(), a), 0);
        Storage.AssetBook.Add(connection, gsn, Storage.LedgerAsset.Marble, -marbles, request.Note());
        if (money > 0) store.Lobby.Money.Store(connection, new MoneyChange.Add(gsn, money), request.Note());
        var value = new JsonObject { ["marble_ex_change"] = new JsonObject { ["bijou_change_money"] = money } };
        return MiniGameAnswers.Answer(Lobby.SimpleAssetInfo.AddTo(value, store.Lobby.ReadForWrite(connection, gsn)));
    }
}
