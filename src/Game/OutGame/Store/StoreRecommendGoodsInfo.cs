/*
 * Reads the main page's JSON entries into records and turns a record into the StoreGoodsInfo that
 * a purchase starts from. StoreScene passes each entry to one of the two static readers and keeps
 * the results in StoreShared. A reader returns null when it cannot produce a record: the scene
 * then puts a blank record in a recommended slot but leaves a special offer out. GetStoreGoodsInfo
 * looks up class money in StoreShared, so the catalogue answer must have been read first.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Store;

/// <summary>A main-page record: a recommended slot or a special offer.</summary>
public class StoreRecommendGoodsInfo_0
{
    public string imageURL = "";
    public string mainTitle = "";
    public string goodsName = "";
    public string goodsDesc = "";
    public int goodsID;
    public int price;
    public string priceType = "";
    /// <summary>
    /// Read for recommended slots only; a special offer keeps 0.
    /// </summary>
    public long effValue;
    public string effCode = "";
    public long rewardMoney, rewardDia, rewardMarble;
    public string storeGoodsID = "";
    public string categoryName = "";
    public string receiverType = "";
    /// <summary>
    /// FindClassMonthGoods passes over goods with this flag set, even when the effect code matches.
    /// </summary>
    public bool autoPaymentGoods;

    /// <summary>The goods record a purchase of this slot starts from.</summary>
    public virtual StoreGoodsInfo GetStoreGoodsInfo(StoreShared store)
    {
        // Each call makes a new record from the current fields. The image address, main title and
        // description are not carried over.
        var goods = new StoreGoodsInfo
        {
            priceType = priceType, price = price, receiverType = receiverType, storeGoodsID = storeGoodsID, goodsName = goodsName,
            rewardMoney = rewardMoney, rewardDia = rewardDia, rewardMarble = rewardMarble, effValue = effValue, effCode = effCode,
            goodsID = goodsID, categoryName = categoryName, autoPaymentGoods = autoPaymentGoods,
            classType = StoreGoodsInfoUtil.GetClassTypeByEffCode(effCode),
        };
        // Set after the initializer because it depends on the classType worked out there. Goods
        // whose effect code maps to kNone get 0 even if the table holds an amount for their
        // number; other goods get 0 when the table has no entry.
        goods.classMoney = goods.classType != eCLASS_TYPE.kNone ? store.GetClassMoney(goodsID) : 0;
        return goods;
    }
}

public sealed class StoreRecommendGoodsInfo : StoreRecommendGoodsInfo_0
{
    /// <summary>
    /// The numbers are data, not just labels: a slot's "design_type" is cast straight to this enum,
    /// so renumbering changes which design an entry selects. SpecialOffer is assigned by the offer
    /// reader.
    /// </summary>
    public enum eDESIGN_TYPE { A = 1, B = 2, C = 3, D = 4, Image = 5, SpecialOffer = 100 }

    public const string MainCategory = "메인";

    public string subTitle = "";
    /// <summary>
    /// The cast does not check the range, so a number outside the enum is kept as it is. A blank
    /// record holds 0, which matches no member.
    /// </summary>
    public eDESIGN_TYPE designType;
    /// <summary>Seconds since the program started at which a special offer ends.</summary>
    public float remainAppTime;

    /// <summary>A recommended slot; none when there is no entry or it does not read.</summary>
    public static StoreRecommendGoodsInfo? GetGoodsInfo(JsonDictionary? entry)
    {
        // A missing entry gives null without a warning. The caller's blank record keeps positions
        // steady: if the second of three slots is unreadable, the list still has three.
        if (entry is null) return null;
        try
        {
            // An exception from any field abandons the whole record, so a half-filled one is never
            // returned. Only the automatic payment flag is read with an explicit default.
            return new StoreRecommendGoodsInfo
            {
                designType = (eDESIGN_TYPE)(int)entry.GetLong("design_type"),
                imageURL = entry.GetString("img"),
                mainTitle = entry.GetString("main_title"),
                subTitle = entry.GetString("sub_title"),
                goodsName = entry.GetString("goods_name"),
                goodsDesc = entry.GetString("goods_info"),
                goodsID = StoreGoodsInfoUtil.Int(entry, "goods_id"),
                price = StoreGoodsInfoUtil.Int(entry, "goods_price"),
                priceType = entry.GetString("price_type"),
                receiverType = entry.GetString("receiver_type"),
                effValue = entry.GetLong("eff_value"),
                effCode = entry.GetString("eff_code"),
                rewardMoney = entry.GetLong("reward_money"),
                rewardDia = entry.GetLong("reward_dia"),
                rewardMarble = entry.GetLong("reward_marble"),
                storeGoodsID = entry.GetString("store_goods_id"),
                autoPaymentGoods = entry.GetBoolOrDefault("auto_payment_goods", false),
                categoryName = MainCategory,
            };
        }
        catch (Exception e)
        {
            AppLog.Warning("store: a recommended slot did not read (" + e.GetType().Name + ")");
            return null;
        }
    }

    /// <summary>A special offer; none without an entry or its "offer_id".</summary>
    public static StoreRecommendGoodsInfo? GetSpecialOfferGoodsInfo(JsonDictionary? entry)
    {
        // Only the presence of "offer_id" is tested; its value is not kept. An entry without it is
        // passed over silently.
        if (entry is null || !entry.HasKey("offer_id")) return null;
        try
        {
            // The end time is fixed at the moment of reading: 120 seconds into the run, a
            // "valid_time" of 300 or -300 gives 420. The titles and description are not read and
            // stay empty.
            return new StoreRecommendGoodsInfo
            {
                designType = eDESIGN_TYPE.SpecialOffer,
                imageURL = entry.GetString("img_url"),
                goodsID = StoreGoodsInfoUtil.Int(entry, "goods_id"),
                price = StoreGoodsInfoUtil.Int(entry, "goods_price"),
                goodsName = entry.GetString("goods_name"),
                storeGoodsID = entry.GetString("store_goods_id"),
                effCode = entry.GetString("eff_code"),
                categoryName = MainCategory,
                remainAppTime = Time.UnscaledElapsed + Math.Abs(entry.GetLong("valid_time")),
                priceType = entry.GetString("price_type"),
                receiverType = entry.GetString("receiver_type"),
                rewardMoney = entry.GetLong("reward_money"),
                rewardDia = entry.GetLong("reward_dia"),
                rewardMarble = entry.GetLong("reward_marble"),
                autoPaymentGoods = entry.GetBoolOrDefault("auto_payment_goods", false),
            };
        }
        catch (Exception e)
        {
            // The caller skips a null offer, so the offer list can be shorter than the list
            // received.
            AppLog.Warning("store: a special offer did not read (" + e.GetType().Name + ")");
            return null;
        }
    }
}
