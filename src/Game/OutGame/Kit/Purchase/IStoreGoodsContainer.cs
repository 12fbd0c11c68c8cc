namespace Matgo.Game.OutGame.Kit.Purchase;

/// <summary>Where the purchase facade finds the month goods of a regular class.</summary>
public interface IStoreGoodsContainer
{
    StoreGoodsInfo? FindClassMonthGoods(string effCode);
}
