namespace Matgo.Game.OutGame.Kit.Contracts;

/// <summary>What others ask of the store.</summary>
public interface IStoreFeature
{
    /// <summary>The catalogue tab the store opens on, kept for the whole run (-1: the store's own first).</summary>
    int SelectedTabIdx { get; set; }

    /// <summary>The store's offer to charge the dia a screen lacks; true when it opened.</summary>
    bool OfferDiaCharge(Popup_0.OnPopupButtonClick? receiver, IEnumerable<string> texts);

    /// <summary>The page of the player's regular payment.</summary>
    void OpenRegularPayment();
}
