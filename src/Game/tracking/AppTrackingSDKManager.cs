/*
 * Decides whether a tracking event goes out and hands it to the adapter responsible for it.
 * InitAppTrackingSDKManager must run first, because sending does nothing until the counters, table
 * and adapters exist; SetUserID follows once the player is known. Both SendAppTrackingEvent forms
 * pass through AppTrackingDataSend, where Rule updates the shared counters and the event table
 * picks the adapter. The form with a data array then saves those counters to the device or account
 * store.
 */
using Matgo.Core;

namespace Matgo.Game.Tracking;

/// <summary>
/// Every tracking event of the game goes through here: a fixed table sends each event to exactly
/// one adapter (attribution, analytics or the portal's log), and the milestone counters and
/// once-only flags are kept in the event stores, so each milestone is sent once per device or account.
/// </summary>
public sealed class AppTrackingSDKManager : QTL.Singleton<AppTrackingSDKManager>
{
    public static class Const
    {
        /// <summary>
        /// The last number of each group is also the cap handed to Milestone, where counting stops.
        /// </summary>
        public const int PLAYCOUNT_1 = 1, PLAYCOUNT_10 = 10, PLAYCOUNT_30 = 30, PLAYCOUNT_100 = 100;
        public const int INVITECOUNT_1 = 1, INVITECOUNT_3 = 3;
        public const int MISSIONCOUNT_1 = 1, MISSIONCOUNT_5 = 5;
        /// <summary>
        /// Names the entry in both the device and the account store; under another name, counters
        /// already saved would no longer be found.
        /// </summary>
        public const string eventInfoName = "app_tracking_counters";
        /// <summary>
        /// Read as yyyymmdd, this lies beyond any real date, so the stores do not treat the
        /// counters as expired.
        /// </summary>
        public const long eventExpireDate = 99999999;
    }

    public AppTrackingSDKManagerInfo? appTrackingEventInfo { get; private set; }
    public Dictionary<eAPP_TRACKING_SDK_TYPE, AppTrackingSDK>? sdkDic { get; private set; }
    public Dictionary<eAPP_TRACKING_EVENT_NAME, List<eAPP_TRACKING_SDK_TYPE>>? eventDic { get; private set; }

    public T? Adapter<T>() where T : class, AppTrackingSDK =>
        sdkDic is { } d ? d.Values.OfType<T>().FirstOrDefault() : null;

    /// <summary>Called by the intro each time it starts: fresh counters, table and adapters, then the device's counters.</summary>
    public void InitAppTrackingSDKManager()
    {
        // A restart keeps the same object, so its values must be put back first: Deserialize
        // changes just the fields it finds, and counters from the previous session would otherwise
        // remain.
        if (appTrackingEventInfo == null) appTrackingEventInfo = new AppTrackingSDKManagerInfo();
        else appTrackingEventInfo.Reset();
        eventDic = BuildEventTable();
        sdkDic = new Dictionary<eAPP_TRACKING_SDK_TYPE, AppTrackingSDK>();
        foreach (AppTrackingSDK sdk in new AppTrackingSDK[] { new AppTrackingSDKAttribution(), new AppTrackingSDKAnalytics(), new AppTrackingSDKQuilnPlus() })
        {
            sdk.InitAppTrackSDK();
            sdkDic[sdk.getSDKType()] = sdk;
        }
        ReadAppTrackingDeviceData();
    }

    private static Dictionary<eAPP_TRACKING_EVENT_NAME, List<eAPP_TRACKING_SDK_TYPE>> BuildEventTable()
    {
        var table = new Dictionary<eAPP_TRACKING_EVENT_NAME, List<eAPP_TRACKING_SDK_TYPE>>();
        foreach (var e in Enum.GetValues<eAPP_TRACKING_EVENT_NAME>())
        {
            // Routing rests on the enum's numbers, so renumbering a member can move it to another
            // adapter. For example, 11 goes to attribution, 12 to the portal log and 21 to
            // analytics, while 34 gets no table entry and is dropped at the lookup in
            // AppTrackingDataSend.
            var sdk = (int)e switch
            {
                >= 1 and <= 11 => eAPP_TRACKING_SDK_TYPE.ATTRIBUTION,
                >= 12 and <= 20 => eAPP_TRACKING_SDK_TYPE.QUILNPLUS,
                >= 21 and <= 33 => eAPP_TRACKING_SDK_TYPE.ANALYTICS,
                _ => eAPP_TRACKING_SDK_TYPE.NONE,
            };
            if (sdk != eAPP_TRACKING_SDK_TYPE.NONE) table[e] = new List<eAPP_TRACKING_SDK_TYPE> { sdk };
        }
        return table;
    }

    /// <summary>After the portal login, with the player's number: the adapters learn it and the account's counters load.</summary>
    public void SetUserID(string userID)
    {
        if (sdkDic == null) return;
        foreach (var sdk in sdkDic.Values) sdk.SetUserID(userID);
        // The account store chooses its entries by GameData.userInfo.gsn, not by the userID passed
        // here, so the user info must be filled in before this call. With no saved entry the
        // counters keep their current values.
        ReadAppTrackingLocalData();
    }

    public void ReadAppTrackingDeviceData()
    {
        var json = EventDeviceDataManager.Instance.GetJsonStringDataByEventName(Const.eventInfoName);
        if (json.Length > 0) appTrackingEventInfo?.Deserialize(json);
    }

    public void ReadAppTrackingLocalData()
    {
        var json = EventLocalDataManager.Instance.GetJsonStringDataByEventName(Const.eventInfoName);
        if (json.Length > 0) appTrackingEventInfo?.Deserialize(json);
    }

    public void SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME e) => SendAppTrackingEvent(e, new[] { "" });

    /// <summary>The counted form: dispatch, then store the counters, whatever the rule decided.</summary>
    public void SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME e, string[] data)
    {
        if (appTrackingEventInfo is not { } info) return;
        // Dispatch comes before the save because Rule changes the counters that Serialize writes.
        // They are saved even when nothing was sent: the second PLAY is no milestone, but losing
        // it would delay the tenth after a restart.
        AppTrackingDataSend(e, new Dictionary<string, string>(), data ?? Array.Empty<string>());
        // Serialize makes the same ASSET_DOWNLOAD test to choose its fields, so the two must
        // change together or a flag lands in the wrong store.
        if (e == eAPP_TRACKING_EVENT_NAME.ASSET_DOWNLOAD)
            EventDeviceDataManager.Instance.WriteData(Const.eventExpireDate, Const.eventInfoName, info.Serialize(e));
        else
            EventLocalDataManager.Instance.WriteData(Const.eventExpireDate, Const.eventInfoName, info.Serialize(e));
    }

    /// <summary>The parameter form: dispatch only; the counters are not stored.</summary>
    public void SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME e, IReadOnlyDictionary<string, string> paramDic) =>
        AppTrackingDataSend(e, paramDic ?? new Dictionary<string, string>(), Array.Empty<string>());

    private void AppTrackingDataSend(eAPP_TRACKING_EVENT_NAME e, IReadOnlyDictionary<string, string> paramDic, string[] data)
    {
        if (appTrackingEventInfo is not { } info || eventDic == null || sdkDic == null) return;
        // This both asks and counts: a once-only flag is used up or a counter raised here, in the
        // parameter form too, before it is known whether an adapter takes the event.
        if (!Rule(info, e, out var scene, out var count)) return;
        if (!eventDic.TryGetValue(e, out var types)) return;
        foreach (var type in types)
        {
            if (!sdkDic.TryGetValue(type, out var sdk)) continue;
            // Analytics reads the dictionary alone, the others the scene, count and data. The data
            // form therefore reaches analytics with an empty dictionary, and the parameter form
            // reaches the others with an empty array, which yields no purchase or portal entry.
            if (type == eAPP_TRACKING_SDK_TYPE.ANALYTICS) sdk.SendAppTrackSDKEvent(e, paramDic);
            else sdk.SendAppTrackSDKEvent(e, scene, count, data);
        }
    }

    /// <summary>Whether the event goes out now, and with which scene text and count.</summary>
    private static bool Rule(AppTrackingSDKManagerInfo info, eAPP_TRACKING_EVENT_NAME e, out string scene, out int count)
    {
        scene = "";
        count = 0;
        switch (e)
        {
            case eAPP_TRACKING_EVENT_NAME.LOBBY:
                scene = "LOBBY";
                return Once(ref info.isLobbyCheck);
            case eAPP_TRACKING_EVENT_NAME.PLAY:
                scene = "INGAME";
                return Milestone(ref info.playCount, Const.PLAYCOUNT_100, out count, Const.PLAYCOUNT_1, Const.PLAYCOUNT_10, Const.PLAYCOUNT_30, Const.PLAYCOUNT_100);
            case eAPP_TRACKING_EVENT_NAME.INVITE:
                scene = "FRIEND";
                return Milestone(ref info.inviteCount, Const.INVITECOUNT_3, out count, Const.INVITECOUNT_1, Const.INVITECOUNT_3);
            case eAPP_TRACKING_EVENT_NAME.MISSION:
                scene = "MISSION";
                return Milestone(ref info.missionCount, Const.MISSIONCOUNT_5, out count, Const.MISSIONCOUNT_1, Const.MISSIONCOUNT_5);
            case eAPP_TRACKING_EVENT_NAME.CREATE_GSN:
                scene = "Create GSN";
                return Once(ref info.isCreateGSNCheck);
            case eAPP_TRACKING_EVENT_NAME.REWARD_VIDEO:
                scene = "reward_video";
                return Once(ref info.isRewardVideoCheck);
            case eAPP_TRACKING_EVENT_NAME.FAIL_PURCHASE:
                scene = "fail_purchase";
                return true;
            case eAPP_TRACKING_EVENT_NAME.ASSET_DOWNLOAD:
                scene = "asset_download";
                return Once(ref info.isAssetDownloadCheck);
            // Other events have no limit; they go out with an empty scene and count 0, so
            // attribution adds neither a "SCENE" parameter nor a number.
            default:
                return true;
        }
    }

    /// <summary>
    /// The flag means "still to be sent": the first call finds true, clears the caller's field
    /// through the ref and allows the event; later calls refuse it until the flag is set again.
    /// </summary>
    private static bool Once(ref bool flag)
    {
        if (!flag) return false;
        flag = false;
        return true;
    }

    private static bool Milestone(ref int counter, int max, out int count, params int[] milestones)
    {
        count = 0;
        // Tested before counting, so the step that reaches the cap can still send. With the play
        // milestones, 9 becomes 10 and sends, 10 becomes 11 and does not, 99 becomes 100 and
        // sends; after that the counter stays at 100 and count is 0.
        if (counter >= max) return false;
        counter++;
        count = counter;
        return Array.IndexOf(milestones, counter) >= 0;
    }
}
