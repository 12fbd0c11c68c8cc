/*
 * Forwards the store contract and holds no state: the selected tab lives in the current lobby
 * visit, and the popups belong to the purchase classes.
 */
namespace Matgo.Game.OutGame.Store;

/// <summary>The store's contract over its visit's state and its purchase popups.</summary>
public sealed class StoreFeature : IStoreFeature
{
    public int SelectedTabIdx { get => LobbyVisit.Current.Store.selectedTabIdx; set => LobbyVisit.Current.Store.selectedTabIdx = value; }

    public bool OfferDiaCharge(Popup_0.OnPopupButtonClick? receiver, IEnumerable<string> texts) =>
        PurchaseBase.Before(PurchasePopupListBefore_0.PURCHASE_BEFORE_POPUP.CHANCE_DIACHARGE, receiver, texts);

    /// <summary>
    /// Does nothing when Expect gives no manager.
    /// </summary>
    public void OpenRegularPayment() => PurchaseManager.Expect()?.OpenRegularWebView();
}
