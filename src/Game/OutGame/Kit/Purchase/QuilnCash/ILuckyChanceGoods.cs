namespace Matgo.Game.OutGame.Kit.Purchase.QuilnCash;

/// <summary>A chance offer's goods as the cash purchase reads them; the lobby's offer card is one.</summary>
public interface ILuckyChanceGoods
{
    int Price { get; }
    int GoodsId { get; }
    string DisplayName { get; }
    string DetailImage { get; }
    long Reward { get; }
    long RewardMarble { get; }
}
