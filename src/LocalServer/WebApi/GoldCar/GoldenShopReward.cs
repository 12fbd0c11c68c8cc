using System.Text.Json.Nodes;
using Matgo.LocalServer.Storage;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.GoldCar;

/// <summary>
/// "shop/golden_shop_reward" {"season_srl", "reward_srl", "account_info"}: one entry into a goods of the current
/// season, checked for the season, the goods' period, the account's stars and its entries, then the stars taken and
/// the entry kept in one change on the writer. "account_info" is the client's display text and decides nothing.
/// "result" 2 outside the season; "result_code" 1 entered, 2 stars short, 3 entries used up, 4 the goods' period
/// over, 0 a goods the season does not hold. Only 1 moves anything.
/// </summary>
public sealed class GoldenShopReward(GoldCarStore store) : IWebApiWrite
{
    public const string Key = "RES_GOLDEN_SHOP_REWARD_INFO";
    public const int Error = 0, Success = 1, LackStar = 2, EntryOver = 3, DateOver = 4;

    public byte[] Write(WebApiRequest request, SqliteConnection connection)
    {
        var body = JsonNode.Parse(request.Body.Span) as JsonObject ?? throw new FormatException("the body is an object");
        var seasonSrl = body["season_srl"]?.GetValue<long>() ?? throw new FormatException("\"season_srl\" is missing");
        var rewardSrl = body["reward_srl"]?.GetValue<long>() ?? throw new FormatException("\"reward_srl\" is missing");
        var now = store.Now;
        if (store.Rule.SeasonAt(now) is not { } season || season.SeasonSrl != seasonSrl)
            return GoldenShop.Answer(GoldenShop.SeasonOver, Key, null);
        var gsn = request.Gsn;
        var code = Enter(connection, gsn, season, season.Goods.FirstOrDefault(g => g.RewardSrl == rewardSrl), now, request.Note());
        var stars = store.Lobby.ReadForWrite(connection, gsn).StarCnt;
        var value = new JsonObject { ["result_code"] = new JsonObject { ["result_code"] = code } };
        foreach (var (k, v) in store.Blocks(connection, season, gsn, stars, now)) value[k] = v?.DeepClone();
        return GoldenShop.Answer(1, Key, value);
    }

    private int Enter(SqliteConnection c, long gsn, GoldCarSeason season, GoldCarGoods? goods, long now, Storage.LedgerNote note)
    {
        if (goods == null) return Error;
        if (!goods.Holds(now)) return DateOver;
        var account = store.Lobby.ReadForWrite(c, gsn);
        if (account.StarCnt < goods.SpendStar) return LackStar;
        if (GoldCarStore.Entries(c, gsn, goods.RewardSrl) >= goods.MaxApplyCnt) return EntryOver;
        if (goods.SpendStar > 0) Storage.AssetBook.Add(c, gsn, Storage.LedgerAsset.Star, -goods.SpendStar, note);
        GoldCarStore.AddEntry(c, gsn, season.SeasonSrl, goods, now);
        return Success;
    }
}
