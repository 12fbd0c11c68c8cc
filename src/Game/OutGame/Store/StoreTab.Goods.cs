/*
 * Turns one raw catalogue entry into the StoreGoodsInfo the store works with. BuildIndex calls
 * SetGoodsInfo for a goods it keeps and files the result by tab, sub-category and order number.
 * Plain fields are copied by server key, two numeric codes become enumeration values, and the
 * hot-deal and link fields are filled only when their keys exist. The methods share no state, so
 * an entry's result depends on that entry and the category name alone.
 */
using Matgo.Core;

namespace Matgo.Game.OutGame.Store;

/// <summary>The store's tab; its reader of a catalogue entry.</summary>
public partial class StoreTab_0
{
    /// <summary>One goods entry of the catalogue, listed under <paramref name="categoryName"/>.</summary>
    public static StoreGoodsInfo SetGoodsInfo(JsonDictionary entry, string categoryName)
    {
        var g = new StoreGoodsInfo
        {
            categoryName = categoryName ?? "",
            imageURL = entry.GetString("goods_img_url"),
            price = StoreGoodsInfoUtil.Int(entry, "goods_price"),
            goodsID = StoreGoodsInfoUtil.Int(entry, "goods_id"),
            goodsDesc = StoreGoodsInfoUtil.Text(entry, "goods_descr"),
            goodsDesc2 = StoreGoodsInfoUtil.Text(entry, "goods_descr_2"),
            storeGoodsID = entry.GetString("store_goods_id"),
            priceType = entry.GetString("price_type"),
            goodsName = entry.GetString("goods_name"),
            goodsDispName = entry.GetString("goods_disp_name"),
            detailImageType = DetailType(entry.GetLong("detail_view_type")),
            detailImageUrl = entry.GetString("detail_img_url"),
            detailDesc = StoreGoodsInfoUtil.Text(entry, "detail_descr"),
            designType = DesignType(entry.GetLong("design_type")),
            goodsLabelType = entry.GetString("goods_type"),
            goodsDpStart = entry.GetString("goods_type_dp_start"),
            goodsDpEnd = entry.GetString("goods_type_dp_end"),
            popImgUrl = entry.GetString("pop_img_url"),
            rewardType = entry.GetString("reward_type"),
            effCode = entry.GetString("eff_code"),
            effValue = entry.GetLong("eff_value"),
            effPeriod = StoreGoodsInfoUtil.Int(entry, "eff_period"),
            packageType = entry.GetString("package_type"),
            rewardMoney = entry.GetLong("reward_money"),
            rewardDia = entry.GetLong("reward_dia"),
            rewardMarble = entry.GetLong("reward_marble"),
            receiverType = entry.GetString("receiver_type"),
            iconType = entry.GetString("icon_type"),
            iconDesc = entry.GetString("icon_descr"),
            goodPath = entry.GetString("goods_path"),
            autoPaymentGoods = entry.GetBoolOrDefault("auto_payment_goods", false),
        };
        // The one key "hotdeal_id" decides for all five fields: without it they keep
        // StoreGoodsInfo's initial values, even if the entry carries a "start_date".
        if (entry.HasKey("hotdeal_id"))
        {
            g.hotDealID = StoreGoodsInfoUtil.Int(entry, "hotdeal_id");
            g.hotDealReadyCnt = StoreGoodsInfoUtil.Int(entry, "hot_deal_ready_cnt");
            g.hotDealSellCnt = StoreGoodsInfoUtil.Int(entry, "hot_deal_sell_cnt");
            g.hotDealStartDate = entry.GetString("start_date");
            g.hotDealEndDate = entry.GetString("end_date");
        }
        // Tested by key, so an entry without a link leaves the initial value of StoreGoodsInfo
        // untouched instead of overwriting it.
        if (entry.HasKey("link_name")) g.linkButtonName = entry.GetString("link_name");
        if (entry.HasKey("link_url")) g.linkButtonURL = entry.GetString("link_url");
        // Derived from g.effCode, so it has to come after the initializer that reads "eff_code".
        g.classType = StoreGoodsInfoUtil.GetClassTypeByEffCode(g.effCode);
        return g;
    }

    // A code outside the enumeration is kept as it came; the detail popup treats it as none.
    private static PurchaseBase.eDETAIL_TYPE DetailType(long code) => code == 0 ? PurchaseBase.eDETAIL_TYPE.NONE : (PurchaseBase.eDETAIL_TYPE)(int)code;

    /// <summary>
    /// Code 0 gives NORMAL; any other is cast without a check, so the value may have no name in the
    /// enumeration and a switch over it needs a default branch.
    /// </summary>
    private static PurchaseBase.eDESIGN_TYPE DesignType(long code) => code == 0 ? PurchaseBase.eDESIGN_TYPE.NORMAL : (PurchaseBase.eDESIGN_TYPE)(int)code;
}
