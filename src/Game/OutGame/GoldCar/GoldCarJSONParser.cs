/*
 * Turns a raffle answer into the state kept for the golden-car scene. Both public entry points go
 * through Parse, which lets GoldCarAnswer.Read check the answer first and writes only afterwards,
 * so a refused answer changes neither the shared state nor the stars. The three helpers each fill
 * one part of GoldCarShared and reuse the object or list already there.
 */
using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.OutGame.GoldCar;

/// <summary>
/// Writes the raffle's two answers, read first, into <see cref="GoldCarShared"/> and the player's stars, returning "Success",
/// "Fail_Date" (the season is over; nothing stored) or the first failure's text. Lists absent from an answer keep
/// the previous ones; goods inside their period come first.
/// </summary>
public static class GoldCarJSONParser
{
    public const string InfoKey = "RES_GOLDEN_SHOP_INFO", EntryKey = "RES_GOLDEN_SHOP_REWARD_INFO";

    public static string ParseGoldCarInfo(string? json, GoldCarShared shared) => Parse(json, false, shared);

    public static string ParseGoldCarEntryRes(string? json, GoldCarShared shared) => Parse(json, true, shared);

    private static string Parse(string? json, bool entry, GoldCarShared shared)
    {
        var read = GoldCarAnswer.Read(json, entry);
        // Returns before the first write, with the reader's own text as the result.
        if (read.Answer is not { } answer) return read.ErrorCode;
        if (answer.ResultCode is { } code) shared.resultCode = code;
        ParseGoldenShopInfo(answer.ShopInfo, shared);
        GameData.assetInfo.Apply(new AssetFields { curStar = answer.Stars });
        // A missing list is skipped and the old one stays, while an empty list is passed on and
        // clears it.
        if (answer.Goods is { } goods) ParseGoldenShopRewardInfo(goods, shared, GoldCarConst.Today);
        if (answer.Entries is { } entries) ParseGoldenApplyUserInfo(entries, shared);
        return GoldCarConst.GC_LOADING_SUCCESS;
    }

    public static void ParseGoldenShopInfo(JsonDictionary d, GoldCarShared shared)
    {
        // Created on the first answer only and refilled in place later, so references to it stay
        // valid.
        var info = shared.goldCarInfo ??= new GoldCarInfo();
        info.seasonSrl = d.GetLong("season_srl");
        info.seasonName = d.GetString("name");
        info.imgUrl = d.GetString("img_url");
        info.startDate = d.GetString("start_date");
        info.endDate = d.GetString("end_date");
    }

    public static void ParseGoldenShopRewardInfo(JsonList list, GoldCarShared shared, long today)
    {
        // Gathered apart first, because the shared list is filled in two passes over it.
        var all = new List<GoldCarGoodsInfo>();
        for (int i = 0; i < list.Count; i++)
            if (list[i] is { } g)
                all.Add(new GoldCarGoodsInfo
                {
                    goodsSrl = g.GetLong("reward_srl"), goodsName = g.GetString("reward_name"), goodsType = (eGC_GOODS_TYPE)g.GetLong("type"),
                    labelType = (eGC_GOODS_LABEL_TYPE)g.GetLong("label"), closingInfo = g.GetString("closing_info"), winnerInfo = g.GetString("winner_info"),
                    imgUrl = g.GetString("img_url"), detailUrl = g.GetString("detail_img_url"), orderNo = g.GetLong("order_no"), prizeCnt = g.GetLong("prize_cnt"),
                    spendStar = g.GetLong("spend_star"), applyCnt = g.GetLong("apply_cnt"), maxApplyCnt = g.GetLong("max_apply_cnt"),
                    startDate = g.GetString("reward_start_date"), endDate = g.GetString("reward_end_date"), statusDate = g.GetString("reward_status"),
                });
        var goods = shared.goldCarGoodsInfo ??= new List<GoldCarGoodsInfo>();
        goods.Clear();
        // Each pass keeps the answer's order: A open, B closed, C open becomes A, C, B. Both
        // passes test against the same today, so an item is neither lost nor doubled.
        goods.AddRange(all.Where(g => g.CheckGoodsDate(today)));
        goods.AddRange(all.Where(g => !g.CheckGoodsDate(today)));
    }

    public static void ParseGoldenApplyUserInfo(JsonList list, GoldCarShared shared)
    {
        var entries = shared.goldCarEntryInfo ??= new List<GoldCarEntryInfo>();
        // Replaced as a whole, not merged, so entries absent from the answer disappear; null
        // elements are skipped.
        entries.Clear();
        for (int i = 0; i < list.Count; i++)
            if (list[i] is { } e)
                entries.Add(new GoldCarEntryInfo
                {
                    entryDate = e.GetString("regdate"), goodsName = e.GetString("reward_name"), spendStar = e.GetLong("spend_star"), applyCnt = e.GetLong("sum_apply_cnt"),
                });
    }
}
