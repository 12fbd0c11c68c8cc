using Matgo.Core;

namespace Matgo.Game.OutGame.Store;

/// <summary>The store's state for the whole run: the catalogue by tab, the main page's records, the selected tab.</summary>
public sealed class StoreShared : IStoreGoodsContainer
{
    /// <summary>The current lobby visit's; for code outside the feature, which is not handed it.</summary>
    public static StoreShared Instance => LobbyVisit.Current.Store;

    /// <summary>Tab index, then sub-category index (0 holds the whole category), then order number.</summary>
    public Dictionary<int, Dictionary<int, SortedDictionary<int, StoreGoodsInfo>>> goodsInfo = new();

    public int mainTab = -1, classTab = -1, diaCateID = -1, hotDealTab = -1, cardTab = -1, itemTab = -1, decoTab = -1;
    public int selectedTabIdx = -1;

    public List<StoreRecommendGoodsInfo?> recommendGoodsInfoList = new();
    public List<StoreRecommendGoodsInfo> specialOfferInfoList = new();

    /// <summary>The class money of each goods number, from the catalogue's goods-effect table.</summary>
    public Dictionary<int, long> classMoneyByGoods = new();

    public void Clear()
    {
        mainTab = classTab = diaCateID = hotDealTab = cardTab = itemTab = decoTab = -1;
        goodsInfo.Clear();
    }

    public long GetClassMoney(int goodsID) => classMoneyByGoods.TryGetValue(goodsID, out var money) ? money : 0;

    public StoreGoodsInfo? FindClassMonthGoods(string effCode)
    {
        if (selectedTabIdx == mainTab)
        {
            foreach (var offer in specialOfferInfoList)
                if (offer.effCode == effCode && !offer.autoPaymentGoods) return offer.GetStoreGoodsInfo(this);
            return null;
        }
        if (!goodsInfo.TryGetValue(selectedTabIdx, out var tab) || !tab.TryGetValue(0, out var all)) return null;
        foreach (var goods in all.Values)
            if (goods.effCode == effCode && !goods.autoPaymentGoods) return goods;
        return null;
    }
}
