namespace Matgo.Game.Tracking;

/// <summary>The tracking events of content delivery and the table, sent through the tracking manager.</summary>
public sealed class AppTrackingUiServices : IUiTracking
{
    public void SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME e) => AppTrackingSDKManager.Instance.SendAppTrackingEvent(e);

    public void SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME e, IReadOnlyDictionary<string, string> parameters) =>
        AppTrackingSDKManager.Instance.SendAppTrackingEvent(e, parameters);
}
