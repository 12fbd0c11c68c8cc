/*
 * Turns tracking events into named deliveries through the inherited Deliver, in three different
 * shapes. InitAppTrackSDK has to run first, since it sets the sdkType under which
 * AppTrackingSDKManager files the adapter; SetUserID follows at login. The attribution and portal
 * adapters take a scene, a count and a data array, while analytics takes a dictionary of
 * parameters. Analytics drops events until SetUserID has run, and the portal adapter until its
 * handle exists.
 */
using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.Tracking;

/// <summary>
/// The attribution layer: milestone and once-only events by name with a "SCENE" parameter, room
/// entries by game and channel, purchases with their revenue. The push token of the uninstall
/// update is handed on but never written to the log.
/// </summary>
public sealed class AppTrackingSDKAttribution : AppTrackingSDKTemplete
{
    public string CustomerUserId { get; private set; } = "";

    public override void InitAppTrackSDK() => sdkType = eAPP_TRACKING_SDK_TYPE.ATTRIBUTION;

    public override void SetUserID(string userID) => CustomerUserId = userID ?? "";

    public override void SendAppTrackSDKEvent(eAPP_TRACKING_EVENT_NAME trackingEvent, string sceneName, int eventCount, string[] data)
    {
        // A null or empty array and a null first element all become "", so the cases below need
        // just one length test.
        var first = data is { Length: > 0 } ? data[0] ?? "" : "";
        switch (trackingEvent)
        {
            case eAPP_TRACKING_EVENT_NAME.UPDATE_UNINSTALL_TOKEN:
                if (first.Length > 0) Deliver("uninstall token updated");
                break;
            case eAPP_TRACKING_EVENT_NAME.PURCHASE:
                if (first.Length > 0) Deliver("purchase", new("currency", "KRW"), new("revenue", first));
                break;
            case eAPP_TRACKING_EVENT_NAME.ROOM_ENTER:
                // The room comes from GameData at the moment of sending, not from the arguments,
                // so categoryInfo must already describe the room being entered.
                var room = GameData.categoryInfo;
                Deliver(string.Format(CultureInfo.InvariantCulture, "RoomEnter#{0}_{1}", room.gameType, room.channelID));
                break;
            default:
                var name = MakeAttributionEventCountString(trackingEvent, eventCount);
                if (string.IsNullOrEmpty(sceneName)) Deliver(name);
                else Deliver(name, new KeyValuePair<string, string>("SCENE", sceneName));
                break;
        }
    }

    /// <summary>
    /// The enum member's own name becomes the event name, so renaming a member changes what is
    /// delivered. PLAY with count 10 gives "PLAY(10)"; a count of 0, as once-only events have,
    /// gives the bare "LOBBY".
    /// </summary>
    public static string MakeAttributionEventCountString(eAPP_TRACKING_EVENT_NAME e, int count) =>
        count > 0 ? e + "(" + count.ToString(CultureInfo.InvariantCulture) + ")" : e.ToString();
}

/// <summary>
/// The analytics layer: named events with exactly seven parameters, only after the user id is set.
/// The dependency check of the SDK completes at once as "available" here.
/// </summary>
public sealed class AppTrackingSDKAnalytics : AppTrackingSDKTemplete
{
    public static readonly string[] ParameterKeys = { "which", "what", "location", "how", "time", "level", "c_money" };

    public string dependencyStatus { get; private set; } = "";
    public bool analyticsCollection { get; private set; }
    public bool analyticsInitialized { get; private set; }
    public string UserId { get; private set; } = "";
    public string Env { get; private set; } = "";

    public override void InitAppTrackSDK()
    {
        sdkType = eAPP_TRACKING_SDK_TYPE.ANALYTICS;
        dependencyStatus = "available";
        if (dependencyStatus == "available") InitializeAnalytics();
    }

    private void InitializeAnalytics() => analyticsCollection = true;

    public override void SetUserID(string userID)
    {
        Env = QTL_Environment_0.Instance.GetServerType().ToString().ToLowerInvariant();
        UserId = userID ?? "";
        // Opens the gate in SendAppTrackSDKEvent, so it is set after Env and UserId; a null id is
        // kept as "" and opens it too.
        analyticsInitialized = true;
    }

    public override void SendAppTrackSDKEvent(eAPP_TRACKING_EVENT_NAME trackingEvent, IReadOnlyDictionary<string, string> paramDic)
    {
        if (!analyticsInitialized) return;
        var name = trackingEvent == eAPP_TRACKING_EVENT_NAME.LOBBY_FB ? "lobby" : trackingEvent.ToString().ToLowerInvariant();
        string Given(string key) => paramDic != null && paramDic.TryGetValue(key, out var v) ? v : "";
        // The text "null" fills in for a missing value, so the delivery keeps all seven
        // parameters.
        string OrNull(string v) => string.IsNullOrEmpty(v) ? "null" : v;
        var level = Given("level");
        // The caller's level wins; otherwise the player's own is used, and 0 counts as unknown.
        // With none given, a stored level of 12 sends "12" and 0 sends "null". The money below
        // follows the same rule.
        if (level.Length == 0 && GameData.userInfo.level != 0) level = GameData.userInfo.level.ToString(CultureInfo.InvariantCulture);
        var money = Given("c_money");
        if (money.Length == 0 && GameData.assetInfo.currMoney != 0) money = GameData.assetInfo.currMoney.ToString(CultureInfo.InvariantCulture);
        Deliver(name,
            new("which", OrNull(Given("which"))),
            new("what", OrNull(Given("what"))),
            new("location", OrNull(Given("location"))),
            new("how", OrNull(Given("how"))),
            new("time", UnixSeconds(CoreClock.Now)),
            new("level", OrNull(level)),
            new("c_money", OrNull(money)));
    }

    /// <summary>Seconds since 1970-01-01 UTC with milliseconds, read from the injectable clock.</summary>
    public static string UnixSeconds(DateTime local) =>
        (new DateTimeOffset(local).ToUnixTimeMilliseconds() / 1000.0).ToString("0.000", CultureInfo.InvariantCulture);
}

/// <summary>The portal's tracking log: category "mg_554_{store}_{code}" and action, only while the lobby allows tracking.</summary>
public sealed class AppTrackingSDKQuilnPlus : AppTrackingSDKTemplete
{
    private QNHandle? handle;

    public override void InitAppTrackSDK()
    {
        sdkType = eAPP_TRACKING_SDK_TYPE.QUILNPLUS;
        handle = new QNHandle();
    }

    public override void SetUserID(string userID) { }

    public override void SendAppTrackSDKEvent(eAPP_TRACKING_EVENT_NAME trackingEvent, string sceneName, int eventCount, string[] data)
    {
        // Needs both a code and an action: the manager's overload without data passes a single
        // empty string, so events sent that way stop here.
        if (!GameData.gameInfo.isTracking || data is not { Length: >= 2 } || handle == null) return;
        var category = "mg_" + QTL_Environment.InfoQNID.ToString(CultureInfo.InvariantCulture) + "_"
            + QTL_Environment_0.Instance.GetStoreString().ToLowerInvariant() + "_" + data[0];
        var action = data[1];
        try
        {
            handle.LogTrackingEvent(category, action);
            // Comes after the portal call, so an event whose call threw is not delivered.
            Deliver(category, new KeyValuePair<string, string>("action", action));
        }
        catch (Exception e)
        {
            // The exception ends here so that a failed portal call does not interrupt the game
            // code that sent the event; the log gets its type name but not its message.
            AppLog.Warning("portal tracking event not sent: " + e.GetType().Name);
        }
    }
}
