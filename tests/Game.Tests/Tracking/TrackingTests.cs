/*
 * Checks which events the tracking manager passes to its attribution, analytics and portal
 * adapters, and which it drops or counts. Most tests call TrackingSupport.Started for an
 * initialised manager with a user ID, send events, then read the adapter's Sent list. Once-only
 * rules rest on the saved stores, so Restart followed by Started gives a new manager that still
 * knows what earlier runs sent. The inherited TrackingTest supplies the temporary folder, the
 * manual clock and the reset between tests.
 */
using Matgo.Core;
using Matgo.Game;
using Matgo.Game.Portal;
using Matgo.Game.Tracking;
using Matgo.Tests.Game.Portal;
using Xunit;

namespace Matgo.Tests.Game.Tracking;

[Collection(TrackingCollection.Name)]
public sealed class TrackingTests : TrackingTest
{
    /// <summary>
    /// Looked up at each use, because Started and Restart replace the manager and a kept reference
    /// would point at the old one.
    /// </summary>
    private static AppTrackingSDKManager M => AppTrackingSDKManager.Instance;

    /// <summary>
    /// Sends the event the given number of times and returns one text per call: the newest
    /// attribution entry if the list grew, or a dash if nothing was sent. The position in the
    /// result is therefore the call number less one.
    /// </summary>
    private static List<string> SendEach(eAPP_TRACKING_EVENT_NAME e, int times)
    {
        var names = new List<string>();
        for (var i = 0; i < times; i++)
        {
            var before = TrackingSupport.Attribution.Sent.Count;
            M.SendAppTrackingEvent(e);
            names.Add(TrackingSupport.Attribution.Sent.Count > before ? TrackingSupport.Attribution.Sent[^1].ToString() : "-");
        }
        return names;
    }

    [Fact]
    public void PLAY_is_sent_only_at_its_milestones_and_counting_stops_at_100()
    {
        TrackingSupport.Started();
        var sent = SendEach(eAPP_TRACKING_EVENT_NAME.PLAY, 101);
        // The index is shifted by one to give the call number, and the dashes are filtered out, so
        // a send at any other call would show up as an extra pair.
        Assert.Equal(new[] { (1, "PLAY(1) SCENE=INGAME"), (10, "PLAY(10) SCENE=INGAME"), (30, "PLAY(30) SCENE=INGAME"), (100, "PLAY(100) SCENE=INGAME") },
            sent.Select((s, i) => (i + 1, s)).Where(p => p.s != "-"));
        // The 101st call leaves the counter at 100.
        Assert.Equal(100, M.appTrackingEventInfo!.playCount);
    }

    [Fact]
    public void INVITE_four_times_gives_1_nothing_3_nothing()
    {
        TrackingSupport.Started();
        Assert.Equal(new[] { "INVITE(1) SCENE=FRIEND", "-", "INVITE(3) SCENE=FRIEND", "-" }, SendEach(eAPP_TRACKING_EVENT_NAME.INVITE, 4));
    }

    [Fact]
    public void LOBBY_is_sent_once_per_account_also_after_a_restart()
    {
        TrackingSupport.Started();
        Assert.Equal(new[] { "LOBBY SCENE=LOBBY", "-" }, SendEach(eAPP_TRACKING_EVENT_NAME.LOBBY, 2));
        // The files survive, so the new manager finds the event already marked as sent for this
        // account.
        Restart();
        TrackingSupport.Started();
        Assert.Equal(new[] { "-" }, SendEach(eAPP_TRACKING_EVENT_NAME.LOBBY, 1));

        // The player changes before Restart, because Restart carries the current number into the
        // new run.
        GameData.userInfo.gsn = 1000002;
        Restart();
        TrackingSupport.Started("1000002");
        Assert.Equal(new[] { "LOBBY SCENE=LOBBY" }, SendEach(eAPP_TRACKING_EVENT_NAME.LOBBY, 1));
    }

    [Fact]
    public void ASSET_DOWNLOAD_is_sent_once_per_device_across_two_accounts()
    {
        TrackingSupport.Started();
        Assert.Equal(new[] { "ASSET_DOWNLOAD SCENE=asset_download", "-" }, SendEach(eAPP_TRACKING_EVENT_NAME.ASSET_DOWNLOAD, 2));
        GameData.userInfo.gsn = 1000002;
        Restart();
        TrackingSupport.Started("1000002");
        Assert.Equal(new[] { "-" }, SendEach(eAPP_TRACKING_EVENT_NAME.ASSET_DOWNLOAD, 1));
        // The saved flag is false once the event has gone out, so false here means that nothing is
        // left to send. It sits in the device file, which is why the second account gets nothing
        // either.
        Assert.Contains("\"isAssetDownloadCheck\":false", DeviceFile);
        Assert.Contains(AppTrackingSDKManager.Const.eventInfoName, DeviceFile);
        // The literal pins the entry name; the check above would still pass if the constant were
        // renamed.
        Assert.Equal("app_tracking_counters", AppTrackingSDKManager.Const.eventInfoName);
    }

    [Fact]
    public void LOBBY_FB_reaches_the_analytics_layer_as_lobby_with_the_seven_parameters()
    {
        TrackingSupport.Started();
        // Given in UTC and converted to local time, so the expected 1797523200.000 (seconds since
        // 1970, with three decimals) is the same in every time zone.
        Clock.Local = new DateTime(2026, 12, 17, 16, 0, 0, DateTimeKind.Utc).ToLocalTime();
        M.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.LOBBY_FB, new Dictionary<string, string> { ["which"] = "lobby_answer", ["extra"] = "dropped" });
        var e = Assert.Single(TrackingSupport.Analytics.Sent);
        Assert.Equal("lobby", e.Name);
        // The parameters keep a fixed order. Missing ones are sent as the text null, and the
        // unknown key extra is left out.
        Assert.Equal(new[] { "which", "what", "location", "how", "time", "level", "c_money" }, e.Parameters.Select(p => p.Key));
        Assert.Equal(new[] { "lobby_answer", "null", "null", "null", "1797523200.000", "null", "null" }, e.Parameters.Select(p => p.Value));

        // With an empty dictionary, level and c_money are now filled from the player's data.
        GameData.userInfo.level = 7;
        GameData.assetInfo.Apply(new AssetFields { currMoney = 12000 });
        M.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.POP_IMP, new Dictionary<string, string>());
        Assert.Equal(("pop_imp", "7", "12000"), (TrackingSupport.Analytics.Sent[^1].Name, TrackingSupport.Analytics.Sent[^1]["level"], TrackingSupport.Analytics.Sent[^1]["c_money"]));
    }

    [Fact]
    public void Events_before_initialisation_and_analytics_before_the_user_id_are_dropped()
    {
        M.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.LOBBY);
        // No account file means that the early event was not even counted, so it can still be sent
        // later.
        Assert.False(File.Exists(EventLocalDataManager.EventLocalDataPath));
        M.InitAppTrackingSDKManager();
        M.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.LOGIN, new Dictionary<string, string> { ["which"] = "login" });
        Assert.Empty(TrackingSupport.Analytics.Sent);
        // The analytics layer is ready at this point, so the missing user ID is what holds the
        // event back.
        Assert.Equal("available", TrackingSupport.Analytics.dependencyStatus);
    }

    [Fact]
    public void A_portal_event_needs_the_tracking_flag_and_two_data_entries()
    {
        BuildEnv.Profile = BuildEnvProfile.Desktop;
        QTL_Environment_0.ResetInstance();
        var native = new RecordingNative();
        QNPlugController.NativeFacade = native;
        try
        {
            TrackingSupport.Started();
            // Each of the first two sends meets one condition and misses the other: flag on with
            // one entry, then flag off with two. Neither may reach the native side.
            GameData.gameInfo.isTracking = true;
            M.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.APPEXIT_POPUP_IMP, new[] { "exit01" });
            GameData.gameInfo.isTracking = false;
            M.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.APPEXIT_POPUP_IMP, new[] { "exit01", "IMP" });
            Assert.DoesNotContain(native.Calls, c => c.StartsWith("logTrackingEvent", StringComparison.Ordinal));

            GameData.gameInfo.isTracking = true;
            M.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.APPEXIT_POPUP_IMP, new[] { "exit01", "IMP" });
            Assert.Equal(new[] { "logTrackingEvent(mg_554_q_exit01,IMP)" }, native.Calls.Where(c => c.StartsWith("logTrackingEvent", StringComparison.Ordinal)));
        }
        finally
        {
            // The portal object is destroyed even when a check fails, so that it does not live on
            // into the next test.
            if (QuilnPlusObj.IsActive) Matgo.Engine.EngineObject.DestroyImmediate(QuilnPlusObj.Instance!.SceneObject);
        }
    }

    [Fact]
    public void The_portal_s_new_user_events_reach_the_tracking_manager_once()
    {
        TrackingSupport.Started();
        var services = new GamePortalServices();
        for (var i = 0; i < 2; i++)
        {
            services.SendTrackingEvent((int)eAPP_TRACKING_EVENT_NAME.CREATE_GSN);
            services.SendTrackingEvent((int)eAPP_TRACKING_EVENT_NAME.LOGIN, ("which", "registration"), ("level", "null"), ("c_money", "null"));
        }
        // Both rounds send both events. CREATE_GSN gets through once and goes to attribution,
        // while LOGIN passes each time and goes to analytics.
        Assert.Equal(new[] { "CREATE_GSN SCENE=Create GSN" }, TrackingSupport.Attribution.Sent.Select(e => e.ToString()));
        Assert.Equal(new[] { "registration", "registration" }, TrackingSupport.Analytics.Sent.Select(e => e["which"]));
    }

    [Fact]
    public void ROOM_ENTER_names_the_game_and_the_channel()
    {
        TrackingSupport.Started();
        GameData.categoryInfo.gameType = Matgo.RoomProtocol.eGAME_TYPE.MATGO;
        GameData.categoryInfo.channelID = 3;
        M.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.ROOM_ENTER);
        Assert.Equal("RoomEnter#MATGO_3", TrackingSupport.Attribution.Sent[^1].ToString());
    }

    [Fact]
    public void The_uninstall_token_is_handed_on_but_never_logged_and_an_empty_one_is_dropped()
    {
        TrackingSupport.Started();
        var lines = new List<string>();
        void Heard(string message, string _, LogType __) => lines.Add(message);
        // MessageLogged outlives the test, so the handler is removed in the finally block.
        AppLog.MessageLogged += Heard;
        try
        {
            M.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.UPDATE_UNINSTALL_TOKEN, new[] { "" });
            M.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.UPDATE_UNINSTALL_TOKEN, new[] { "push-token-secret" });
        }
        finally
        {
            AppLog.MessageLogged -= Heard;
        }
        // One entry from two sends shows that the empty token was dropped.
        Assert.Single(TrackingSupport.Attribution.Sent);
        // Without any logged line the next check would pass without proving anything.
        Assert.NotEmpty(lines);
        Assert.DoesNotContain(lines, l => l.Contains("push-token-secret", StringComparison.Ordinal));
        Assert.DoesNotContain("push-token-secret", LocalFile);
    }
}
