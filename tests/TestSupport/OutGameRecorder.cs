using Matgo.Engine;
using Matgo.Game;

namespace Matgo.Tests.Support;

/// <summary>
/// The store's tabs, the portal-cash top-up and the daily event's popup as the out-game frame calls them;
/// the loading overlay is the run's own, as in the program.
/// </summary>
public sealed class OutGameRecorder : RecordingStandIn, IOutGameNeighbours
{
    public Canvas? LoadingOverlay => Loading_0.Root?.GetComponent<Canvas>();
    public bool IsLoadingToastShown => Loading_0.IsShowToast();

    public void OnDiaTab() => Record("OnDiaTab");
    public void OnCardTab() => Record("OnCardTab");
    public void OnItemTab() => Record("OnItemTab");
    public void ProcessQuilnCashCharge() => Record("ProcessQuilnCashCharge");
    public void OpenDailyStarLimitPopup() => Record("OpenDailyStarLimitPopup");

    public static OutGameRecorder Install()
    {
        var r = new OutGameRecorder();
        OutGameServices.Neighbours = r;
        return r;
    }
}
