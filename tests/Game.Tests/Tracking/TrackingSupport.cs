using Matgo.Game.Tracking;

namespace Matgo.Tests.Game.Tracking;

/// <summary>Fresh tracking state for a test: new stores (they load again, as in a new run) and a new manager.</summary>
public static class TrackingSupport
{
    public static void Reset()
    {
        AppTrackingSDKManager.TestDestroy();
    }

    /// <summary>A manager as after the intro's start and the portal login of that player.</summary>
    public static AppTrackingSDKManager Started(string userId = "1000001")
    {
        Reset();
        var m = AppTrackingSDKManager.Instance;
        m.InitAppTrackingSDKManager();
        m.SetUserID(userId);
        return m;
    }

    public static AppTrackingSDKAnalytics Analytics => AppTrackingSDKManager.Instance.Adapter<AppTrackingSDKAnalytics>()!;
    public static AppTrackingSDKAttribution Attribution => AppTrackingSDKManager.Instance.Adapter<AppTrackingSDKAttribution>()!;
    public static AppTrackingSDKQuilnPlus Portal => AppTrackingSDKManager.Instance.Adapter<AppTrackingSDKQuilnPlus>()!;
}
