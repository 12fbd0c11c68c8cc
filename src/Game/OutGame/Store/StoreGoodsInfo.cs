/*
 * Holds the store's goods records and reads catalogue entries into them. SetGoodsInfo turns a list
 * entry straight into a StoreGoodsInfo, while recommended slots and special offers become a
 * StoreRecommendGoodsInfo, whose GetStoreGoodsInfo later builds the StoreGoodsInfo a purchase
 * starts from. StoreGoodsInfoUtil serves these readers with number and text conversion and the
 * class of an effect code, and gives purchases the buy page of a category. The two main-page
 * readers log an entry that fails and answer null; SetGoodsInfo lets the exception reach its
 * caller.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Store;

/// <summary>Class of a class goods, from its effect code.</summary>
public enum eCLASS_TYPE { kNone = 0, kSilver = 1, kGold = 2, kRoyal = 3 }

/// <summary>The goods record every purchase starts from; the fields, as the catalogue names them.</summary>
public class StoreGoodsInfo_0
{
    public string imageURL = "";
    public int price;
    public int goodsID;
    public string goodsDesc = "";
    public string goodsDesc2 = "";
    public string storeGoodsID = "";
    /// <summary>
    /// "D", "B" and "S" pick the dia, marble and star icons of a goods item; "M" shows no icon and
    /// writes the price in won.
    /// </summary>
    public string priceType = "";
    public string goodsName = "";
    /// <summary>
    /// Keeps its "&lt;br&gt;" and "&lt;strike&gt;" tags, unlike the descriptions:
    /// StoreGoodsItemContents.NameLines needs them to split and colour the name.
    /// </summary>
    public string goodsDispName = "";
    public int subCateID;
    /// <summary>
    /// Not a catalogue field: both builders of this record derive it from effCode.
    /// </summary>
    public eCLASS_TYPE classType;
    /// <summary>
    /// The detail button of a goods item shows only for TEMPLATE, IMAGE and PROFILEUI.
    /// </summary>
    public PurchaseBase.eDETAIL_TYPE detailImageType = PurchaseBase.eDETAIL_TYPE.NONE;
    public string detailImageUrl = "";
    public string detailDesc = "";
    /// <summary>
    /// Zero or less means no hot deal, whatever the other hot-deal fields hold.
    /// </summary>
    public int hotDealID;
    /// <summary>
    /// Zero makes the deal run by its dates; any other number makes it run by pieces, with
    /// hotDealReadyCnt minus hotDealSellCnt left. With 100 ready and 92 sold, 8 are left, and since
    /// 8 * 10 &lt;= 100 the item shows its urgency mark.
    /// </summary>
    public int hotDealReadyCnt;
    public int hotDealSellCnt;
    /// <summary>
    /// HotDealView reads both dates as yyyyMMddHHmmss; if either does not parse, the goods is
    /// bought as an ordinary one.
    /// </summary>
    public string hotDealStartDate = "";
    public string hotDealEndDate = "";
    public int categoryID;
    public PurchaseBase.eDESIGN_TYPE designType = PurchaseBase.eDESIGN_TYPE.NORMAL;
    /// <summary>
    /// "H", "N" and "S" choose the HOT, NEW and SALE corner marks; other values hide the mark.
    /// </summary>
    public string goodsLabelType = "";
    public string goodsDpStart = "";
    public string goodsDpEnd = "";
    public string popImgUrl = "";
    public string rewardType = "";
    public string effCode = "";
    public long effValue;
    public int effPeriod;
    public string packageType = "";
    public long rewardMoney;
    public long rewardDia;
    public long rewardMarble;
    public string receiverType = "";
    public string iconType = "";
    public string iconDesc = "";
    public string goodPath = "";
    public string categoryName = "";
    public JsonList? effectInfo;
    /// <summary>
    /// Filled by GetStoreGoodsInfo for class goods; SetGoodsInfo leaves it at 0.
    /// </summary>
    public long classMoney;
    public bool autoPaymentGoods;
    public string linkButtonName = "";
    public string linkButtonURL = "";
}

public sealed class StoreGoodsInfo : StoreGoodsInfo_0 { }

/// <summary>Declared by the catalogue, filled and read by nothing.</summary>
public sealed class StorePopupGoodsInfoNew
{
    public string imageURL = "";
    public string goodsName = "";
    public int price;
    public string storeGoodsID = "";
}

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
    public long effValue;
    public string effCode = "";
    public long rewardMoney, rewardDia, rewardMarble;
    public string storeGoodsID = "";
    public string categoryName = "";
    public string receiverType = "";
    public bool autoPaymentGoods;

    /// <summary>The goods record a purchase of this slot starts from.</summary>
    public virtual StoreGoodsInfo GetStoreGoodsInfo(StoreShared store)
    {
        // Fields not named here keep their defaults. So hotDealID is 0, no hot deal, and
        // designType stays NORMAL, because the slot's design belongs to a different enumeration.
        var goods = new StoreGoodsInfo
        {
            priceType = priceType, price = price, receiverType = receiverType, storeGoodsID = storeGoodsID, goodsName = goodsName,
            rewardMoney = rewardMoney, rewardDia = rewardDia, rewardMarble = rewardMarble, effValue = effValue, effCode = effCode,
            goodsID = goodsID, categoryName = categoryName, autoPaymentGoods = autoPaymentGoods,
            classType = StoreGoodsInfoUtil.GetClassTypeByEffCode(effCode),
        };
        // Set after the initializer because it depends on the classType just derived; the store is
        // asked only for class goods.
        goods.classMoney = goods.classType != eCLASS_TYPE.kNone ? store.GetClassMoney(goodsID) : 0;
        return goods;
    }
}

public sealed class StoreRecommendGoodsInfo : StoreRecommendGoodsInfo_0
{
    /// <summary>
    /// The main page's own design numbers, not those of PurchaseBase.eDESIGN_TYPE. SpecialOffer is
    /// assigned by GetSpecialOfferGoodsInfo, while a recommended slot casts its "design_type"
    /// unchecked, so a number without a name here can occur.
    /// </summary>
    public enum eDESIGN_TYPE { A = 1, B = 2, C = 3, D = 4, Image = 5, SpecialOffer = 100 }

    /// <summary>
    /// Also a key of StoreGoodsInfoUtil's page table, where it leads to SHOP_MAIN; changing one
    /// without the other loses the buy page of main-page goods.
    /// </summary>
    public const string MainCategory = "메인";

    public string subTitle = "";
    public eDESIGN_TYPE designType;
    /// <summary>Seconds since the program started at which a special offer ends.</summary>
    public float remainAppTime;

    /// <summary>A recommended slot; none when there is no entry or it does not read.</summary>
    public static StoreRecommendGoodsInfo? GetGoodsInfo(JsonDictionary? entry)
    {
        if (entry is null) return null;
        // A field that throws costs this slot only: the caller gets null, the same answer as for a
        // missing entry, and must skip it.
        try
        {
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
            // Logs the exception's type name alone, so the line does not tell which slot or field
            // failed.
            AppLog.Warning("store: a recommended slot did not read (" + e.GetType().Name + ")");
            return null;
        }
    }

    /// <summary>A special offer; none without an entry or its "offer_id".</summary>
    public static StoreRecommendGoodsInfo? GetSpecialOfferGoodsInfo(JsonDictionary? entry)
    {
        // A missing "offer_id" is an ordinary answer, not an error, so nothing is logged.
        if (entry is null || !entry.HasKey("offer_id")) return null;
        try
        {
            // remainAppTime is a moment on the program's clock, not a length: read at 120 seconds
            // with a "valid_time" of 3600 or -3600, the offer ends at 3720. The titles' texts,
            // goodsDesc and effValue are not read for an offer and keep their defaults.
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
            AppLog.Warning("store: a special offer did not read (" + e.GetType().Name + ")");
            return null;
        }
    }
}

/// <summary>Code tables of the goods records.</summary>
public static class StoreGoodsInfoUtil
{
    /// <summary>
    /// Names match exactly, by ordinal comparison. Several may share a page, and near names may
    /// not: "추천" leads to SHOP_MAIN but "추천 상품" to SHOP_RECOMMEND.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, PurchaseBase.eBUY_PAGE> s_buyPages = new Dictionary<string, PurchaseBase.eBUY_PAGE>(StringComparer.Ordinal)
    {
        ["다이아"] = PurchaseBase.eBUY_PAGE.SHOP_DIA,
        ["아이템"] = PurchaseBase.eBUY_PAGE.SHOP_ITEM,
        ["메인"] = PurchaseBase.eBUY_PAGE.SHOP_MAIN,
        ["추천"] = PurchaseBase.eBUY_PAGE.SHOP_MAIN,
        ["최근 구매 상품"] = PurchaseBase.eBUY_PAGE.SHOP_RECENT,
        ["추천 상품"] = PurchaseBase.eBUY_PAGE.SHOP_RECOMMEND,
        ["카드"] = PurchaseBase.eBUY_PAGE.SHOP_CARD,
        ["꾸미기"] = PurchaseBase.eBUY_PAGE.SHOP_DECO,
        ["알뜰팩"] = PurchaseBase.eBUY_PAGE.SHOP_ECO,
        ["실속팩"] = PurchaseBase.eBUY_PAGE.SHOP_BEN,
        ["바로구매"] = PurchaseBase.eBUY_PAGE.SHOP_BEN,
        ["핫딜"] = PurchaseBase.eBUY_PAGE.SHOP_HOTDEAL,
        ["클래스몰"] = PurchaseBase.eBUY_PAGE.SHOP_CLASSMALL,
        ["패키지"] = PurchaseBase.eBUY_PAGE.SHOP_PACKAGE,
        ["머니템"] = PurchaseBase.eBUY_PAGE.SHOP_MONEY_ITEM,
    };

    /// <summary>The buy page of a category; anything unknown leaves the caller's page and answers false.</summary>
    public static bool GetBuyPage(string? categoryName, ref PurchaseBase.eBUY_PAGE buyPage)
    {
        // Null is tested first because a dictionary lookup throws on a null key. The caller's page
        // is written only on a match, so StoreGoodsItem_0, which passes UNKNOWN, keeps UNKNOWN for
        // a category not listed.
        if (categoryName is null || !s_buyPages.TryGetValue(categoryName, out var page)) return false;
        buyPage = page;
        return true;
    }

    /// <summary>
    /// Compares the whole code with case: "goldclass" gives kGold, while "GoldClass", an empty code
    /// and null give kNone.
    /// </summary>
    public static eCLASS_TYPE GetClassTypeByEffCode(string? effCode) => effCode switch
    {
        "silverclass" => eCLASS_TYPE.kSilver,
        "goldclass" => eCLASS_TYPE.kGold,
        "royaleclass" => eCLASS_TYPE.kRoyal,
        _ => eCLASS_TYPE.kNone,
    };

    /// <summary>A 32-bit field of the catalogue; a larger number keeps its low 32 bits, as the game server's ids do.</summary>
    internal static int Int(JsonDictionary entry, string key) => unchecked((int)entry.GetLong(key));

    /// <summary>
    /// Turns the exact tag "&lt;br&gt;" into a line break, so "a&lt;br&gt;b" becomes two lines;
    /// "&lt;BR&gt;" or "&lt;br/&gt;" stays in the text as it is.
    /// </summary>
    internal static string Text(JsonDictionary entry, string key) => entry.GetString(key).Replace("<br>", "\n", StringComparison.Ordinal);
}

/// <summary>The store's tab; what the purchases need of it is its reader of a catalogue entry.</summary>
public partial class StoreTab_0
{
    /// <summary>One goods entry of the catalogue, listed under <paramref name="categoryName"/>.</summary>
    public static StoreGoodsInfo SetGoodsInfo(JsonDictionary entry, string categoryName)
    {
        // The category comes from the caller, not the entry; a null one becomes empty, which
        // matches no buy page.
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
        // Without this key the hot-deal fields keep their defaults, and the id of 0 makes
        // HotDealView treat the goods as no deal.
        if (entry.HasKey("hotdeal_id"))
        {
            g.hotDealID = StoreGoodsInfoUtil.Int(entry, "hotdeal_id");
            g.hotDealReadyCnt = StoreGoodsInfoUtil.Int(entry, "hot_deal_ready_cnt");
            g.hotDealSellCnt = StoreGoodsInfoUtil.Int(entry, "hot_deal_sell_cnt");
            g.hotDealStartDate = entry.GetString("start_date");
            g.hotDealEndDate = entry.GetString("end_date");
        }
        // The two link keys are optional and independent of each other; an absent one leaves its
        // field empty.
        if (entry.HasKey("link_name")) g.linkButtonName = entry.GetString("link_name");
        if (entry.HasKey("link_url")) g.linkButtonURL = entry.GetString("link_url");
        // Has to follow the initializer, since it reads the effCode stored there.
        g.classType = StoreGoodsInfoUtil.GetClassTypeByEffCode(g.effCode);
        return g;
    }

    // A code outside the enumeration is kept as it came; the detail popup treats it as none.
    private static PurchaseBase.eDETAIL_TYPE DetailType(long code) => code == 0 ? PurchaseBase.eDETAIL_TYPE.NONE : (PurchaseBase.eDETAIL_TYPE)(int)code;

    /// <summary>
    /// Zero becomes NORMAL and other codes are cast without a check. A goods item draws its frame
    /// only for NORMAL, OUTLINE and OUTLINE_EFFECT, so an unknown code is shown unframed, as the
    /// image design is.
    /// </summary>
    private static PurchaseBase.eDESIGN_TYPE DesignType(long code) => code == 0 ? PurchaseBase.eDESIGN_TYPE.NORMAL : (PurchaseBase.eDESIGN_TYPE)(int)code;
}
