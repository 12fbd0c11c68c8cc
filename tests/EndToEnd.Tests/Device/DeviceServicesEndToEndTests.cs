/*
 * Boots the whole program through BootedProgram and checks device-side events at their far end: a
 * push click by the scene it opens, a leaderboard update by the server's row, a login by the
 * analytics events and a failed PC login by the text drawn. Each test calls Boot first and then
 * steps frames until its condition holds, since nothing advances between those calls. The mobile
 * tests wait for MobChannelScene before they act, so the intro and login are already behind them.
 */
using System.Diagnostics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Portal;
using Matgo.Game.Tracking;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.StandIns.Portal;
using Matgo.Tests.EndToEnd.Startup;
using Matgo.Tests.Support;
using QRV;
using Xunit;

namespace Matgo.Tests.EndToEnd.Device;

/// <summary>
/// The device services in the running program, booted through <see cref="GameBoot"/> against an
/// embedded LocalServer: push clicks, the leaderboard update and the PC web login's failure popup.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class DeviceServicesEndToEndTests : IDisposable
{
    private readonly BootedProgram _program = new("device");

    private LocalServerHost _server => _program.Server;

    /// <summary>
    /// A null store goes with the PC start, which passes its login data on the command line
    /// instead.
    /// </summary>
    private void Boot(string? store, string[]? commandLine = null) =>
        _program.Boot(new ProgramStart { Store = store, CommandLine = commandLine });

    private IEnumerable<string> DrawnTexts() => _program.Texts;

    /// <summary>
    /// The compiler fills in the source text of the condition, so a time-out can name what was
    /// waited for without a message at each call.
    /// </summary>
    private void FramesUntil(Func<bool> condition, int timeoutMs = 20000,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string written = "") =>
        _program.FramesUntil(condition, written, timeoutMs);

    [Fact]
    public void A_push_click_of_type_alarm_leads_to_the_marble_tree()
    {
        Boot("GOOGLE_PLAY");
        FramesUntil(() => MobChannelScene.Instance != null);

        _program.Sdk.SimulatePushClick("""{"type":"alarm","extra_info":""}""");
        FramesUntil(() => QRVHandle_0.currentScene == pConst.Move.MarbleTree);
        Assert.Equal("alarm", GameData.alarmInfo.alarmType);
        Assert.Contains("getPushClickInfo", _program.Sdk.CallLog);
    }

    [Fact]
    public void A_leaderboard_update_stores_LocalServer_s_own_amount_even_when_the_body_names_another()
    {
        Boot("GOOGLE_PLAY");
        FramesUntil(() => MobChannelScene.Instance != null);
        var gsn = GameData.userInfo.gsn;
        // Changes the account before it is loaded, so the row is compared with the amounts after
        // this win.
        _server.RoomAccounts.ApplyResult(gsn, 4_000_000, Matgo.LocalServer.Accounts.HandResultKind.Win);
        var own = _server.RoomAccounts.Load(gsn);

        var handle = new QNHandle();
        string? answer = null;
        QuilnPlusObj.QNReceiver receiver = (json, ok) => answer = ok + " " + json;
        // The body claims 999,999,999,999 and level 99, neither of which may end up in the row.
        handle.ReqRequestNoLoading(pConst.QNPlus.QN_REQ_RANK_UPDATE, pConst.QNPlus.QN_REQ_RANK_UPDATE_PARAM(999_999_999_999, 99),
            QNHandle.eQN_REQUEST_METHOD.POST, true, receiver);
        FramesUntil(() => answer != null);

        Assert.StartsWith("True ", answer);
        var row = _server.Leaderboard.Row(gsn)!;
        Assert.Equal((own.Money, own.Level), (row.Score, row.Level));
        Assert.NotEqual(999_999_999_999, row.Score);
        // Keeps the delegate reachable until the answer has come; a receiver held only weakly
        // could be collected during the frames.
        GC.KeepAlive(receiver);
    }

    [Fact]
    public void The_intro_s_login_reaches_the_analytics_layer()
    {
        Boot("GOOGLE_PLAY");
        FramesUntil(() => MobChannelScene.Instance != null);
        var analytics = AppTrackingSDKManager.Instance.Adapter<AppTrackingSDKAnalytics>()!;
        Assert.Contains(analytics.Sent, e => e.Name == "login" && e["which"] == "login");
        // The content step runs before the portal login names the player, so its events stop at the analytics layer.
        Assert.DoesNotContain(analytics.Sent, e => e.Name == "addressable");
        Assert.True(File.Exists(EventDeviceDataManager.EventDeviceDataPath));
    }

    [Fact]
    public void A_failed_web_login_shows_its_AWT_popup_in_a_headless_PC_start()
    {
        // The login value "not-issued" was never obtained from the server, so the web login has to
        // fail.
        Boot(null, ["matgo", "wmrx=not-issued&ups1=00-00-00-00-00-00&ups2=&usn=424242&env=LIVE&qvscode=1000"]);
        FramesUntil(() => DrawnTexts().Any(t => t.Contains("AWT", StringComparison.Ordinal)));
        Assert.Contains(DrawnTexts(), t => t.StartsWith("Code : AWT00", StringComparison.Ordinal));
        // The failed login must also stop the start: the channel scene is never created.
        Assert.Null(MobChannelScene.Instance);
    }

    public void Dispose() => _program.Dispose();
}
