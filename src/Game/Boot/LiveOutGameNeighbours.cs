using Matgo.Engine;

namespace Matgo.Game.Boot;

/// <summary>
/// The out-game frame's neighbours in a run: the store's tab bar switches tabs, the top-up goes to the
/// portal-cash manager, the star limit opens its notice, the overlay
/// is the loading scene's.
/// </summary>
public sealed class LiveOutGameNeighbours : IOutGameNeighbours
{
    public Canvas? LoadingOverlay => Loading_0.Root?.GetComponent<Canvas>();
    public bool IsLoadingToastShown => Loading_0.IsShowToast();

    public void OnDiaTab() => StoreTab_0.Instance?.OnDiaTab();
    public void OnCardTab() => StoreTab_0.Instance?.OnCardTab();
    public void OnItemTab() => StoreTab_0.Instance?.OnItemTab();
    public void ProcessQuilnCashCharge() => QuilnCashManager.Instance.ProcessQuilnCashCharge(null);
    public void OpenDailyStarLimitPopup() => StarLimitPopup.Open();
}
