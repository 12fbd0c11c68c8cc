/*
 * Holds the data of one item for sale, with lookups that turn catalogue codes into enum values.
 * The special offer and ticket popups fill a StoreGoodsInfo from a server answer and hand it, or
 * its fields, to the purchase code. A field the filler leaves out keeps its default, an empty
 * string or zero for most, so readers have to treat those as "not given". The static helpers share
 * no state but a read-only table of category names.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Kit.Purchase;

/// <summary>Class of a class goods, from its effect code.</summary>
public enum eCLASS_TYPE { kNone = 0, kSilver = 1, kGold = 2, kRoyal = 3 }

/// <summary>The goods record every purchase starts from; the fields, as the catalogue names them.</summary>
public class StoreGoodsInfo_0
{
    public string imageURL = "";
    public int price;
    /// <summary>
    /// Together with storeGoodsID this tells a filled record from a blank one: the ticket popup
    /// sells nothing when this is 0 and storeGoodsID is empty.
    /// </summary>
    public int goodsID;
    public string goodsDesc = "";
    public string goodsDesc2 = "";
    /// <summary>
    /// The special offer leaves this empty on the PC store build, where its goods are identified by
    /// goodsID.
    /// </summary>
    public string storeGoodsID = "";
    public string priceType = "";
    public string goodsName = "";
    public string goodsDispName = "";
    public int subCateID;
    public eCLASS_TYPE classType;
    public PurchaseBase.eDETAIL_TYPE detailImageType = PurchaseBase.eDETAIL_TYPE.NONE;
    public string detailImageUrl = "";
    public string detailDesc = "";
    public int hotDealID;
    public int hotDealReadyCnt;
    public int hotDealSellCnt;
    public string hotDealStartDate = "";
    public string hotDealEndDate = "";
    public int categoryID;
    public PurchaseBase.eDESIGN_TYPE designType = PurchaseBase.eDESIGN_TYPE.NORMAL;
    public string goodsLabelType = "";
    public string goodsDpStart = "";
    public string goodsDpEnd = "";
    public string popImgUrl = "";
    public string rewardType = "";
    public string effCode = "";
    public long effValue;
    public int effPeriod;
    public string packageType = "";
    /// <summary>
    /// The rewards are 64-bit, so an amount such as 3000000000 is held whole, while price is
    /// limited to 32 bits.
    /// </summary>
    public long rewardMoney;
    public long rewardDia;
    public long rewardMarble;
    public string receiverType = "";
    public string iconType = "";
    public string iconDesc = "";
    public string goodPath = "";
    public string categoryName = "";
    public JsonList? effectInfo;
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

/// <summary>Code tables of the goods records.</summary>
public static class StoreGoodsInfoUtil
{
    /// <summary>
    /// Matching is ordinal, so a name must equal its key character for character, spaces included.
    /// Names may share a page: "메인" and "추천" both give SHOP_MAIN, while "추천 상품" gives
    /// SHOP_RECOMMEND.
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
        // Null is tested first because a dictionary lookup throws on a null key.
        if (categoryName is null || !s_buyPages.TryGetValue(categoryName, out var page)) return false;
        buyPage = page;
        return true;
    }

    /// <summary>
    /// Codes are case-sensitive: "goldclass" gives kGold, while "GoldClass", null and unknown codes
    /// give kNone.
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
    /// Only the exact lower-case tag becomes a line break: "A&lt;br&gt;B" gives two lines,
    /// "A&lt;BR&gt;B" stays as it is.
    /// </summary>
    internal static string Text(JsonDictionary entry, string key) => entry.GetString(key).Replace("<br>", "\n", StringComparison.Ordinal);
}
