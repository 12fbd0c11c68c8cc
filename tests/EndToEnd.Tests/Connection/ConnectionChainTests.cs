/*
 * Runs the connection chain, QRVConnect, from patch document to gateway login against an embedded
 * LocalServer, through success, second factor, duplicate logins and failures. The constructor
 * starts the server, boots the program on it and creates one guest account; a test then scripts
 * the server's behaviour, builds a chain with NewChain and calls StartConnect. Until and Popup
 * drive everything by calling Frame, which advances the engine host and then the chain, so nothing
 * moves on the program's side unless a test asks for frames. PortalLoginStandIn answers for the
 * portal with the guest's token, which ties the gateway login to the scripts set for guest.Gsn.
 * Factories, environment and game data are process-wide, and Dispose resets them.
 */
using System.Diagnostics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Portal;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Gateway;
using Matgo.Tests.EndToEnd.Startup;
using QRV;
using Xunit;
using Constants = Matgo.Game.Portal.Constants;

namespace Matgo.Tests.EndToEnd.Connection;

/// <summary>Answers like the portal SDK: banners and permissions pass, the login gives a member with a LocalServer token.</summary>
internal sealed class PortalLoginStandIn(string token) : IConnectPortal
{
    public void Initialize() { }
    /// <summary>
    /// Receivers are called before the method returns, so the chain never has to wait a frame for
    /// the portal.
    /// </summary>
    public void CheckMaintenanceBanner(QuilnPlusObj.QNReceiver receiver) => receiver("{}", true);
    public void CheckPromotionBanner(string payload) { }
    public void CheckQNPermission(IEnumerable<Constants.Android.Permission> permissions, QuilnPlusObj.QNReceiver receiver) => receiver("{}", true);
    public void CheckPublisherPolicy(QuilnPlusObj.QNReceiver receiver) => receiver("{}", true);
    public void SetAllPolicyWithPush() { }
    public void ReqLogin(QuilnPlusObj.QNReceiver receiver) => receiver(Answer, true);
    /// <summary>
    /// The passed token is ignored: both logins give the same member and the token from the
    /// constructor.
    /// </summary>
    public void ReqLoginByAccessToken(string accessToken, QuilnPlusObj.QNReceiver receiver) => receiver(Answer, true);
    public void ReqLogOut(QuilnPlusObj.QNReceiver receiver) => receiver("{}", true);
    public void ReqLogoutByExternProvider(QuilnPlusObj.QNReceiver receiver) => receiver("{}", true);
    public void CertifyValidAccount(string eventCode, QuilnPlusObj.QNReceiver receiver) => receiver("{}", true);
    public void OpenPersonCert(string eventCode, QuilnPlusObj.QNReceiver receiver) => receiver("{}", true);
    public void OpenMergeToQuilnID(QuilnPlusObj.QNReceiver receiver) => receiver("{}", true);
    public void UpdateExternCI(string ci, string yyyyMMddHHmmss, QuilnPlusObj.QNReceiver receiver) => receiver("{}", true);
    public bool IsPushAllow() => true;
    public void SetLocalPushAllow(bool allow) { }
    public void SetBadgeCount(int count, long delayMs) { }

    /// <summary>
    /// Built anew at each read, in the nesting the login answer is read from: the token and the
    /// member both sit under "value".
    /// </summary>
    private string Answer => Json.Serialize(new JsonDictionary
    {
        ["response_code"] = 0L,
        ["value"] = new JsonDictionary
        {
            ["access_token"] = token,
            ["member"] = new JsonDictionary { ["nickname"] = "손님", ["member_id"] = 1L, ["email"] = "guest@local" },
        },
    });
}

/// <summary>
/// The whole start-up chain against an embedded LocalServer: patch document and content from its
/// content host, the gateway for version and login. Frames advance a manual clock of 0.05 s; only
/// the network is waited for.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class ConnectionChainTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-e2e-chain-").FullName;
    private readonly LocalServerHost server;
    private readonly EngineHost host;
    /// <summary>
    /// Shared by the chains of one test, so a second chain's popups appear in the same Open list as
    /// the first one's.
    /// </summary>
    private readonly QRVPopup_0 popups = new();
    private readonly GuestAccount guest;
    private readonly QTLAddressable content;
    /// <summary>
    /// Each test must assign this before its first Frame or Until, since Frame calls Update on it.
    /// </summary>
    private QRVConnect chain = null!;

    public ConnectionChainTests()
    {
        // The server comes first because ProgramBoot.Install and the "web" host below both need it
        // running.
        server = LocalServerHost.Start(new LocalServerOptions { DatabaseFolder = Path.Combine(folder, "db") });
        BuildEnv.Profile = BuildEnvProfile.Android;
        GameData.Reset();
        QRV_CLIENT_HELPER.ClientFactory = () => QRVClient.CreateClient(new QRVClientSettings { ScramblerKey = 5 });
        Loading_0.ClearAll();
        host = new EngineHost(new EngineServices { DataDirectory = Path.Combine(folder, "engine") });
        ProgramBoot.Install(host, server, folder);
        // The chain's popups open on the popup manager of the scene in front, as in the program.
        SceneManager.LoadScene("Channel");
        UserDefault.Store = new MemorySettingsStore();
        // A fresh instance must come before the settings below, or they would be written to the
        // one being dropped. It also keeps a flag set by one test, such as checkBundleFileExists,
        // from reaching the next.
        QTL_Environment.ResetInstance();
        QTL_Environment.Instance.storeType = eSTORE_TYPE.GOOGLE_PLAY;
        QTL_Environment.Instance.SetHost("web", server.Content!.BaseUrl + "/");
        QRVManager.Instance!.Initialize();
        Loading_0.CheckRoot();
        guest = server.Accounts.CreateGuest();
        content = new QTLAddressable { CacheFolder = Path.Combine(folder, "cache") };
    }

    /// <summary>
    /// Cache folder, data folder, popups and guest are the same for each chain built in a test, so
    /// a second chain finds what the first one left on disk.
    /// </summary>
    private QRVConnect NewChain() => new(new ConnectServices
    {
        Patch = new HttpPatchSource(), Content = content, Portal = new PortalLoginStandIn(guest.AccessToken), Popups = popups,
        PersistentDataPath = Path.Combine(folder, "data"),
    });

    private readonly Stopwatch sinceFrame = Stopwatch.StartNew();

    // The server answers in real time, so the chain's clock may run ahead of the wall clock only
    // by a bounded factor: otherwise an answer time-out can beat a refused connection on a busy machine.
    private void Frame()
    {
        // The step is twice the real time since the last frame, capped at 0.05 s: after 10 ms the
        // chain moves 0.02 s, after 25 ms or more it moves 0.05 s.
        var dt = (float)Math.Min(0.05, 2 * sinceFrame.Elapsed.TotalSeconds);
        sinceFrame.Restart();
        host.Frame(dt, InputSnapshot.Idle());
        chain.Update(dt);
    }

    /// <summary>
    /// Steps frames until the condition holds; one that holds already costs no frame. The limit is
    /// wall-clock time, and the exception carries the chain's state and last error so that a stuck
    /// test shows where it stopped.
    /// </summary>
    private void Until(Func<bool> condition, int timeoutMs = 15000)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.ElapsedMilliseconds > timeoutMs)
                throw new TimeoutException($"state {chain.State}, error {chain.LastError}");
            Frame();
            // The pause leaves processor time to the server's threads, and is skipped once the
            // frame has met the condition.
            if (!condition()) Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Waits for a popup of this kind and returns the last one in the list if several are open. A
    /// popup that never comes ends in the time-out of Until.
    /// </summary>
    private QRVPopupModel Popup(eQTL_QRV_POPUP kind)
    {
        Until(() => popups.Open.Any(p => p.Kind == kind));
        return popups.Open.Last(p => p.Kind == kind);
    }

    [Fact]
    public void A_cold_start_downloads_the_content_and_reaches_the_login_complete_notice()
    {
        var log = new List<eQRV_CONNECTION_STATE>();
        var progress = new List<float>();
        chain = NewChain();
        chain.StartConnect(new Observer(log, progress));
        Until(() => chain.IsLoginComplete);

        // The state remains QRV_LOGIN after the login is done, which is why the tests wait on
        // IsLoginComplete and not on a state.
        Assert.Equal(eQRV_CONNECTION_STATE.QRV_LOGIN, chain.State);
        Assert.Contains(eQRV_CONNECTION_STATE.ADDRESSABLE, log);
        Assert.NotEmpty(progress);
        Assert.Equal("color", content.FrameNumberInfo!.GetFrameKey(1));
        // The port the chain chose came from the downloaded patch document, so this shows the
        // document was read and used.
        Assert.Equal(server.TcpPort, chain.selectedServerInfo!.Port);
        Assert.True(File.Exists(chain.lastPatcherData));
        Assert.True(QRVHandle_0.IsConnected);
    }

    [Fact]
    public void An_sms_second_factor_is_entered_after_a_resend_and_the_login_completes()
    {
        // Login scripts are kept per account number and have to be set before StartConnect, or the
        // login could run without them.
        server.LoginScripts.Set(guest.Gsn, LoginScript.Sms("2468", "01055556666"));
        chain = NewChain();
        chain.StartConnect(null);
        var sms = Assert.IsType<QRVInputSMSPopup_0>(Popup(eQTL_QRV_POPUP.SECU_INPUT_SMS));
        Assert.Equal("010-5555-6666", sms.phoneNumber);
        // On this popup CANCEL asks for the code to be sent again; the popup stays usable, and the
        // same object takes both codes below.
        sms.Click(POPUP_BUTTON_TYPE.CANCEL);
        Popup(eQTL_QRV_POPUP.SECU_RESEND);
        // A wrong code, as the script expects 2468. It must lead to the no-match popup, and the
        // second entry waits until OK is enabled again.
        sms.smsCode = "1357";
        sms.Click(POPUP_BUTTON_TYPE.OK);
        Popup(eQTL_QRV_POPUP.SECU_NOMATCH);
        Until(() => sms.OkEnabled);
        sms.smsCode = "2468";
        sms.Click(POPUP_BUTTON_TYPE.OK);
        Until(() => chain.IsLoginComplete);
        Assert.False(sms.IsOpen);
    }

    [Fact]
    public void A_duplicate_login_is_asked_then_retried_until_the_other_login_is_gone()
    {
        server.LoginScripts.Set(guest.Gsn, LoginScript.Duplicate(3));
        chain = NewChain();
        chain.StartConnect(null);
        Popup(eQTL_QRV_POPUP.DUPLICATION_ASK).Click(POPUP_BUTTON_TYPE.OK);
        Until(() => chain.IsLoginComplete);
        // The counter runs down from tryQRVDupCount, one for each retry, so three scripted
        // duplicates leave it three lower. The single OK click above covers all of them.
        Assert.Equal(QRVConnect_0.Const.tryQRVDupCount - 3, chain.retryQRVDupCount);
    }

    [Fact]
    public void A_patch_host_that_fails_every_try_ends_in_CON02()
    {
        var patchPath = "/" + Matgo.LocalServer.Content.ContentLibrary.GameCode + "/upload/" + Matgo.LocalServer.Content.ContentLibrary.GameCode + ".txt";
        // Exactly three failures are queued, so a fourth request would be answered normally. The
        // count of 3 below therefore shows that the chain neither gives up early nor tries once
        // more.
        server.Content!.FailNext(patchPath, 3, 500);
        var seen = server.Content.RecordRequests();
        chain = NewChain();
        chain.StartConnect(null);
        Until(() => chain.State == eQRV_CONNECTION_STATE.ERROR);
        Assert.Equal(("CON02", "버전정보 다운로드 실패"), chain.LastError);
        Assert.Equal(3, seen.CountOf("GET", patchPath));
    }

    [Fact]
    public void A_police_caution_is_shown_once_and_the_login_completes_when_it_is_closed()
    {
        server.LoginScripts.Set(guest.Gsn, LoginScript.PoliceCaution("20261218"));
        chain = NewChain();
        chain.StartConnect(null);
        var caution = Popup(eQTL_QRV_POPUP.POLICE_NOTICE);
        // Twenty frames are at most 1 s of chain time (20 × 0.05), enough to show that the open
        // caution holds the login back.
        for (var i = 0; i < 20; i++) Frame();
        Assert.False(chain.IsLoginComplete);
        caution.Click(POPUP_BUTTON_TYPE.OK);
        Until(() => chain.IsLoginComplete);

        // The first session has to be closed before the second chain logs in with the same guest.
        QRVHandle_0.Disconnect();
        chain = NewChain();
        chain.StartConnect(null);
        Until(() => chain.IsLoginComplete);
        Assert.DoesNotContain(popups.Open, p => p.Kind == eQTL_QRV_POPUP.POLICE_NOTICE);
    }

    [Fact]
    public void A_login_redirect_to_a_gateway_that_is_gone_ends_in_an_error_of_the_login()
    {
        // Bound but not listening for the whole test: refused, and no server started meanwhile is given the port.
        using var closed = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        closed.SetSocketOption(System.Net.Sockets.SocketOptionLevel.Socket, System.Net.Sockets.SocketOptionName.ReuseAddress, false);
        // Port 0 lets the system pick a free port, which is read back on the next line.
        closed.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        var port = ((System.Net.IPEndPoint)closed.LocalEndPoint!).Port;
        using var redirecting = LocalServerHost.Start(new LocalServerOptions
        {
            DatabaseFolder = Path.Combine(folder, "db2"), RedirectLoginsTo = ("127.0.0.1", port), ServeContent = false,
        });
        // Sends the chain to the redirecting server first, which then passes the login on to the
        // closed port. The searched text must match the document exactly, including the single
        // space: Replace changes nothing without a match, and the wait for ERROR would time out.
        server.Content!.Library!.PatchText = server.Content.Library.PatchText.Replace(
            "\"Port\": " + server.TcpPort, "\"Port\": " + redirecting.TcpPort, StringComparison.Ordinal);
        chain = NewChain();
        chain.StartConnect(null);
        Until(() => chain.State == eQRV_CONNECTION_STATE.ERROR);
        // Only the prefix is checked, as the rest of the code depends on how the connection
        // failed.
        Assert.StartsWith("KL", chain.LastError!.Value.Code);
        Assert.False(chain.IsAttachedToGateway);
    }

    [Fact]
    public void A_refused_version_ends_in_KV()
    {
        server.LoginScripts.RefuseVersion = true;
        chain = NewChain();
        chain.StartConnect(null);
        Until(() => chain.State == eQRV_CONNECTION_STATE.ERROR);
        Assert.Equal(("KV" + (int)ErrorCode.InvalidVersion, "버젼코드 오류"), chain.LastError);
    }

    [Fact]
    public void With_the_bundle_check_on_every_remote_bundle_is_probed_once_before_the_download()
    {
        QTL_Environment.Instance.checkBundleFileExists = true;
        // Recording starts before the chain does, so no probe is missed. Counting HEAD alone keeps
        // the downloads out of the figures.
        var seen = server.Content!.RecordRequests();
        chain = NewChain();
        chain.StartConnect(null);
        Until(() => chain.IsLoginComplete);
        Assert.Equal(1, seen.CountOf("HEAD", "/bundles/1/Android/core.bundle"));
        Assert.Equal(1, seen.CountOf("HEAD", "/bundles/1/Android/popups.bundle"));
    }

    [Fact]
    public void A_login_held_by_another_client_is_pushed_out_after_the_question()
    {
        // A bare client without a chain logs in as the same guest, so the duplicate the chain
        // meets is a real session and not a script.
        using var other = QRVClient.CreateClient(new QRVClientSettings { ScramblerKey = 5 });
        Assert.True(other.Connect("127.0.0.1", server.TcpPort));
        var watch = Stopwatch.StartNew();
        IQRVEvent? e;
        // PopEvent gives null while the queue is empty; events other than Connected are dropped.
        while ((e = other.PopEvent()) == null || e.EventType != QRVEventType.Connected)
        {
            Assert.True(watch.ElapsedMilliseconds < 10000);
            Thread.Sleep(1);
        }
        other.Send(new ReqVersion { SSN = 154, ContentsProtocolVersion = 101, ContentsClientVersion = 100 });
        other.Send(new ReqLogin
        {
            SSN = 154, MembershipType = 3,
            MemberInfo = "ver2|{\"quiln_plus\":\"" + guest.AccessToken + "\",\"asset_req_kick\":\"no\"}",
        });
        // Events are popped only once the gateway counts a session, so both must hold: a session
        // exists and its login-complete notice has arrived. The watch is not restarted, so
        // connecting and logging in share the 10 s.
        while (server.Gateway.SessionCount < 1 || (e = other.PopEvent())?.Message is not NtfLoginComplete)
        {
            Assert.True(watch.ElapsedMilliseconds < 10000);
            Thread.Sleep(1);
        }

        chain = NewChain();
        chain.StartConnect(null);
        Popup(eQTL_QRV_POPUP.DUPLICATION_ASK).Click(POPUP_BUTTON_TYPE.OK);
        Until(() => chain.IsLoginComplete);
        // One retry is enough here, against three in the scripted duplicate.
        Assert.Equal(QRVConnect_0.Const.tryQRVDupCount - 1, chain.retryQRVDupCount);
    }

    private sealed class Observer(List<eQRV_CONNECTION_STATE> states, List<float> progress) : QRVConnectState
    {
        public void onChangeState(eQRV_CONNECTION_STATE state) => states.Add(state);
        public void onChangeProgress(float rate) => progress.Add(rate);
    }

    public void Dispose()
    {
        // The manager's object is destroyed while the host is still up, before Shutdown.
        if (QRVManager.IsActive) EngineObject.DestroyImmediate(QRVManager.Instance!.SceneObject);
        host.Shutdown();
        Loading_0.ClearAll();
        QRV_CLIENT_HELPER.ClientFactory = QRVClient.CreateClient;
        ProgramBoot.Reset();
        TestServices.Reset();
        QTL_Environment.ResetInstance();
        BuildEnv.Profile = BuildEnvProfile.Desktop;
        server.Dispose();
        // Pooled SQLite connections keep the database files open after the server is disposed,
        // which can block the delete below. A folder that still cannot be removed does not fail
        // the test.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
