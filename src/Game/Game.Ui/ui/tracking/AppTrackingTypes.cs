namespace Matgo.Game.Ui.Tracking;

/// <summary>Tracking events. The attribution and analytics layers receive the value names as event names.</summary>
public enum eAPP_TRACKING_EVENT_NAME
{
    NONE = 0, LOBBY = 1, PLAY = 2, INVITE = 3, MISSION = 4, CREATE_GSN = 5, REWARD_VIDEO = 6, FAIL_PURCHASE = 7,
    ROOM_ENTER = 8, PURCHASE = 9, UPDATE_UNINSTALL_TOKEN = 10, ASSET_DOWNLOAD = 11,
    CHANCE_FAMILYGAME_IMP = 12, CHANCE_OA_CLICK = 13, FLOAT_EVENT_TRACKING_CLICK = 14, AUTOPOPUP_TRACKING_CLICK = 15,
    AUTOREFILL_TRACKING_CLICK = 16, APPEXIT_POPUP_IMP = 17, MONEYCHARGE_CLICK = 18, FAMILYGAME_START_IMP = 19,
    FAMILYGAME_BUTTON_CLICK = 20,
    LOGIN = 21, LOBBY_FB = 22, POP_IMP = 23, POP_TCH = 24, GOODS_IMP = 25, GOODS_TCH = 26, GOODS_SUCCESS = 27,
    GOODS_CANCEL = 28, GOODS_FAIL = 29, AD_IMP = 30, AD_ERROR = 31, PG_BANK = 32, ADDRESSABLE = 33,
}

public enum eAPP_TRACKING_SDK_TYPE { NONE = 0, ATTRIBUTION = 1, ANALYTICS = 2, QUILNPLUS = 3 }

/// <summary>One tracking adapter: the layer in front of one tracking SDK.</summary>
public interface AppTrackingSDK
{
    void InitAppTrackSDK();
    void SetUserID(string userID);
    eAPP_TRACKING_SDK_TYPE getSDKType();
    string getSDKVersion();
    void SendAppTrackSDKEvent(eAPP_TRACKING_EVENT_NAME trackingEvent, string sceneName, int eventCount, string[] data);
    void SendAppTrackSDKEvent(eAPP_TRACKING_EVENT_NAME trackingEvent, IReadOnlyDictionary<string, string> paramDic);
}

/// <summary>What one adapter handed to its SDK: the event name and its parameters.</summary>
public sealed record TrackedEvent(string Name, IReadOnlyList<KeyValuePair<string, string>> Parameters)
{
    public string? this[string key] => Parameters.FirstOrDefault(p => p.Key == key).Value;

    public override string ToString() => Name + (Parameters.Count == 0 ? "" : " " + string.Join(",", Parameters.Select(p => p.Key + "=" + p.Value)));
}

/// <summary>
/// The base of the adapters: every operation does nothing. There is no tracking SDK on the desktop,
/// so what an adapter would hand its SDK goes to the log and to <see cref="Sent"/>, which keeps the
/// last events for tests.
/// </summary>
public abstract class AppTrackingSDKTemplete : AppTrackingSDK
{
    public const int KeptEvents = 64;

    protected eAPP_TRACKING_SDK_TYPE sdkType;
    private readonly List<TrackedEvent> sent = new();

    public IReadOnlyList<TrackedEvent> Sent => sent;

    public virtual eAPP_TRACKING_SDK_TYPE getSDKType() => sdkType;
    public virtual string getSDKVersion() => "NonVersion";
    public virtual void InitAppTrackSDK() { }
    public virtual void SendAppTrackSDKEvent(eAPP_TRACKING_EVENT_NAME trackingEvent, string sceneName, int eventCount, string[] data) { }
    public virtual void SendAppTrackSDKEvent(eAPP_TRACKING_EVENT_NAME trackingEvent, IReadOnlyDictionary<string, string> paramDic) { }
    public virtual void SetUserID(string userID) { }

    protected void Deliver(string name, params KeyValuePair<string, string>[] parameters)
    {
        var e = new TrackedEvent(name, parameters);
        if (sent.Count == KeptEvents) sent.RemoveAt(0);
        sent.Add(e);
        Matgo.Core.AppLog.Info("tracking " + sdkType.ToString().ToLowerInvariant() + ": " + e);
    }
}
