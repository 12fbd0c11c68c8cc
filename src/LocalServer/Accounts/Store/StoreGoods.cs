using Matgo.LocalServer.Accounts;

namespace Matgo.LocalServer.Accounts.Store;

/// <summary>One goods of the catalogue: its price and what a purchase of one piece grants.</summary>
/// <param name="AutoPayment">A subscription: paid every month on the portal's pay-now page, never with cash held.</param>
public sealed record StoreGoods(int GoodsId, string StoreGoodsId, string Name, long Price, string PriceType, string ReceiverType, string EffCode,
    int MaxAmount, long Money, long Dia, long Marble, long Star, bool AutoPayment = false)
{
    /// <summary>Goods the PC edition pays with portal cash: those priced in cash ("C") or in real money ("M").</summary>
    public bool PaidWithPortalCash => PriceType is "C" or "M";

    /// <summary>Days of the goods' own effect (its <see cref="EffCode"/>, a profile effect) a purchase gives; 0 gives none.</summary>
    public int EffectDays { get; init; }

    /// <summary>The class a class goods gives ("silverclass", "goldclass", "royaleclass"), else none.</summary>
    public string? ClassCode => EffCode is "silverclass" or "goldclass" or "royaleclass" ? EffCode : null;
}
