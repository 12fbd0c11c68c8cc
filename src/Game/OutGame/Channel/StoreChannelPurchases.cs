namespace Matgo.Game.OutGame.Channel;

/// <summary>The lobby's end of its popup chain: the unfinished payments are offered for their grant.</summary>
public sealed class StoreChannelPurchases : IChannelPurchases
{
    public void CheckIncompletePurchase() => PurchaseManager.Expect()?.CheckIncompletePurchase();
}
