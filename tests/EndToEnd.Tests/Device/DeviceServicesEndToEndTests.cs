using System.Diagnostics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Portal;
using Matgo.Game.Tracking;
using Matgo.LocalServer;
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
    private const float Dt = 0.05f;
    private readonly string _folder = Directory.CreateTempSubdirectory("matgo-e2e-device-").FullName;
    private readonly LocalServerHost _server;
    private EngineHost? _host;
    private PortalSdkStandIn? _sdk;
    private readonly List<string> _log = new();
    private readonly Action<string, string, LogType> _onLog;

    public DeviceServicesEndToEndTests()
    {
        _server = LocalServerHost.Start(new LocalServerOptions { DatabaseFolder = Path.Combine(_folder, "server") });
        _onLog = (message, _, type) => { lock (_log) _log.Add(type + " " + message); };
        AppLog.MessageLogged += _onLog;
    }

    private void Boot(string? store, string[]? commandLine = null)
    {
        // Nothing installed but what the program installs.
        ProgramBoot.ForgetProcess(store == null ? [] : ["--store", store]);
        // The reset forgets every log listener: this run's is added again.
        AppLog.MessageLogged += _onLog;
        AppTrackingSDKManager.TestDestroy();
        _host = new EngineHost(new EngineServices { DataDirectory = Path.Combine(_folder, "engine") });
        CorePaths.DataDirectory = Path.Combine(_folder, "data");
        var portal = _server.Portal!.BaseUrl;
        var args = commandLine;
        if (args == null && QTL_Environment.Instance.isQuilnStorePC)
            args = PcLauncher.LauncherCommandLineAsync("matgo", null, portal, "e2e-device").GetAwaiter().GetResult();
        _sdk = new PortalSdkStandIn(new PortalSdkOptions
        {
            PortalBaseUrl = portal, Device = "e2e-device",
            PostToMainThread = QTL.Dispatcher.InvokeAsyncForce, Deliver = QNPlugController.SendMessage,
        });
        GameBoot.Install(_host, new BootOptions
        {
            ContentBaseUrl = _server.Content!.BaseUrl, GatewayPort = _server.TcpPort, PortalBaseUrl = portal,
            PortalSdk = _sdk.Call, CommandLine = args, PersistentDataPath = Path.Combine(_folder, "data"),
        });
        GameBoot.Start();
    }

    private IEnumerable<string> DrawnTexts() =>
        _host!.DrawList.Commands.Where(c => c.Kind == DrawKind.Text && c.Text != null).Select(c => c.Text!);

    private void FramesUntil(Func<bool> condition, int timeoutMs = 20000)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.ElapsedMilliseconds > timeoutMs)
                throw new TimeoutException($"not reached; scene {QRVHandle_0.currentSceneName}, drawn {string.Join("|", DrawnTexts())}, log:\n{string.Join("\n", _log.TakeLast(40))}");
            _host!.Frame(Dt, InputSnapshot.Idle());
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_push_click_of_type_alarm_leads_to_the_marble_tree()
    {
        Boot("GOOGLE_PLAY");
        FramesUntil(() => MobChannelScene.Instance != null);

        _sdk!.SimulatePushClick("""{"type":"alarm","extra_info":""}""");
        FramesUntil(() => QRVHandle_0.currentScene == pConst.Move.MarbleTree);
        Assert.Equal("alarm", GameData.alarmInfo.alarmType);
        Assert.Contains("getPushClickInfo", _sdk.CallLog);
    }

    [Fact]
    public void A_leaderboard_update_stores_LocalServer_s_own_amount_even_when_the_body_names_another()
    {
        Boot("GOOGLE_PLAY");
        FramesUntil(() => MobChannelScene.Instance != null);
        var gsn = GameData.userInfo.gsn;
        _server.RoomAccounts.ApplyResult(gsn, 4_000_000, Matgo.LocalServer.GameRoom.HandResultKind.Win);
        var own = _server.RoomAccounts.Load(gsn);

        var handle = new QNHandle();
        string? answer = null;
        QuilnPlusObj.QNReceiver receiver = (json, ok) => answer = ok + " " + json;
        handle.ReqRequestNoLoading(pConst.QNPlus.QN_REQ_RANK_UPDATE, pConst.QNPlus.QN_REQ_RANK_UPDATE_PARAM(999_999_999_999, 99),
            QNHandle.eQN_REQUEST_METHOD.POST, true, receiver);
        FramesUntil(() => answer != null);

        Assert.StartsWith("True ", answer);
        var row = _server.Leaderboard.Row(gsn)!;
        Assert.Equal((own.Money, own.Level), (row.Score, row.Level));
        Assert.NotEqual(999_999_999_999, row.Score);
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
        Boot(null, ["matgo", "wmrx=not-issued&ups1=00-00-00-00-00-00&ups2=&usn=424242&env=LIVE&qvscode=1000"]);
        FramesUntil(() => DrawnTexts().Any(t => t.Contains("AWT", StringComparison.Ordinal)));
        Assert.Contains(DrawnTexts(), t => t.StartsWith("Code : AWT00", StringComparison.Ordinal));
        Assert.Null(MobChannelScene.Instance);
    }

    public void Dispose()
    {
        if (QRVManager.IsActive) EngineObject.DestroyImmediate(QRVManager.Instance!.SceneObject);
        if (QTL.Dispatcher.IsActive) EngineObject.DestroyImmediate(QTL.Dispatcher.Instance!.SceneObject);
        _host?.Shutdown();
        Loading_0.ClearAll();
        QRV_CLIENT_HELPER.ClientFactory = QRVClient.CreateClient;
        TestServices.Reset();
        TestServices.UseStartupRecorder();
        EnvironmentLoader.Configure([], new System.Collections.Hashtable());
        QTL_Environment.ResetInstance();
        AppTrackingSDKManager.TestDestroy();
        AppLog.MessageLogged -= _onLog;
        _sdk?.Dispose();
        _server.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
