/*
 * Drives the platform manager over a loopback connection to the embedded server and reads back
 * what reaches callers, popups and the screen. The constructor boots the program with nothing
 * opened, puts in the recorder and then initializes the manager. Each test calls LogIn before its
 * first request or notice, and answers are taken in while FramesUntil runs frames. The tests
 * change static state such as QRVManager.hash and StartupServices.Slot, so the collection declared
 * here keeps them from running beside other tests.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.LocalServer;
using Matgo.LocalServer.Gateway;
using QRV;
using Xunit;
using W = ujq.qrv.protocol;

namespace Matgo.Tests.EndToEnd.Startup;

/// <summary>
/// Tests that name this collection run one after another, and DisableParallelization also keeps
/// them from running beside other collections. They share process-wide singletons, which two
/// running programs would overwrite for each other.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StartupEndToEndCollection
{
    public const string Name = "StartupEndToEnd";
}

/// <summary>
/// The platform manager against an embedded LocalServer on loopback: the engine runs on a manual
/// frame clock; only the network is waited for (with a deadline), never a clock.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class PlatformConnectionTests : IDisposable
{
    private const string Domain = "http://127.0.0.1:1";
    private readonly BootedProgram _program = new("platform", dt: 1 / 60f);
    private readonly StartupRecorder _popups;
    private readonly QRVManager _manager;
    private readonly QRVHandle _handle = new();
    private readonly List<AnsMessageType> _notified = new();
    /// <summary>
    /// The number of the guest that LogIn created; zero until then. Tests use it to aim a push or a
    /// logout at this connection.
    /// </summary>
    private long _gsn;

    private LocalServerHost _server => _program.Server;
    private EngineHost _host => _program.Host;

    public PlatformConnectionTests()
    {
        // The program installed with nothing opened: the test drives the platform manager itself.
        _program.Boot(new ProgramStart { Splash = false, CommandLine = ["matgo"] });
        QTL_Environment.ResetInstance();
        // The popups and lobby calls the manager makes are read back from a recorder.
        _popups = TestServices.UseStartupRecorder();
        _manager = QRVManager.Instance!;
        _manager.currentSerevrInfo = new ServerInfo { Domain = Domain };
        _manager.Initialize();
        Loading_0.CheckRoot();
    }

    /// <summary>The texts drawn in the last frame.</summary>
    private List<string> Drawn() => _host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text && c.Text != null).Select(c => c.Text!).ToList();

    /// <summary>Runs frames until the condition holds; the limit guards against a server that never answers.</summary>
    private void FramesUntil(Func<bool> condition, int timeoutMs = 10000,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string written = "") =>
        _program.FramesUntil(condition, written, timeoutMs);

    /// <summary>Connects and logs in as the connection chain will: version, then the ver2 login.</summary>
    private void LogIn()
    {
        var guest = _server.Accounts.CreateGuest();
        _gsn = guest.Gsn;
        var helper = QRVManager.QRVHelper;
        // Both this callback and the notify handler are registered before Connect, so an answer
        // cannot come before somebody listens for it.
        var versioned = false;
        helper.AddAnsCallBack(AnsMessageType.AnsVersion, _ => versioned = true);
        _handle.RegistNotify((type, _) => _notified.Add(type));
        Assert.True(helper.Connect("127.0.0.1", _server.TcpPort));
        FramesUntil(() => helper.IsConnected);
        helper.Send(new ReqVersion { SSN = 154, ContentsProtocolVersion = 101, ContentsClientVersion = 100 });
        FramesUntil(() => versioned);
        helper.Send(new ReqLogin
        {
            SSN = 154, MembershipType = 3,
            MemberInfo = "ver2|{\"param_1\":\"Q1.0\",\"quiln_plus\":\"" + guest.AccessToken + "\",\"asset_req_kick\":\"no\",\"app_id\":554,\"udid\":\"e2e\"}",
        });
        // The handler adds to the list and nothing takes entries out, so the wait succeeds even if
        // other notices follow the login one.
        FramesUntil(() => _notified.Contains(AnsMessageType.NtfLoginComplete));
    }

    [Fact]
    public void An_intro_request_reaches_only_its_caller_and_two_answers_come_in_separate_frames()
    {
        LogIn();
        var got = new List<(string Url, int Frame)>();
        var other = new List<string>();
        _handle.ReqBusinessContentsJson("intro", null, (url, json) =>
        {
            Assert.Contains("\"result\"", json);
            got.Add((url, _host.FrameCount));
        });
        _program.Requests.ReqBusinessContentsJson("user/hash", null, (url, json) =>
        {
            Assert.Contains("gen_hash", json);
            got.Add((url, _host.FrameCount));
        });
        // A screen that closed before its answer came.
        var gone = new QRVHandle();
        // The handle is destroyed before another frame runs, so its answer has to come to a caller
        // that is already gone.
        gone.ReqBusinessContentsJson("user/confirm_care_program", null, (url, _) => other.Add(url));
        gone.Destroy();

        // Two answers alone would prove little about the closed screen, whose answer could still
        // be on its way; the manager must also have no request outstanding before the empty list
        // means anything.
        FramesUntil(() => got.Count == 2 && _manager.OutstandingWebRequests == 0);
        // The number after # is the request's serial: the first request carries 0, the second 1.
        // The answers are sorted because their order of arrival is not fixed.
        Assert.Equal(["/api/xvkr/intro#0", "/api/xvkr/user/hash#1"], got.Select(g => g.Url).Order());
        Assert.NotEqual(got[0].Frame, got[1].Frame);
        Assert.Empty(other);
        Assert.Equal(0, Loading_0.CallerCount);
    }

    [Fact]
    public void Requests_across_the_serial_wrap_each_reach_their_caller()
    {
        LogIn();
        // Puts the serial at its last value: the first request below goes out as #99999 and the
        // next wraps to #0. Callers matched by serial must still get their own answer.
        QRVManager.hash = 99999;
        var got = new List<string>();
        _handle.ReqBusinessContentsJson("user/move_close", null, (url, _) => got.Add(url));
        _handle.ReqBusinessContentsJson("intro", null, (url, _) => got.Add(url));
        FramesUntil(() => got.Count == 2);
        Assert.Equal(["/api/xvkr/intro#0", "/api/xvkr/user/move_close#99999"], got.Order());
    }

    [Fact]
    public void A_maintenance_notice_for_this_slot_shows_and_refuses_room_joins_until_it_ends()
    {
        // Set to the slot that the second broadcast below names, so that notice is meant for this
        // client and the one for slot 4 is not.
        StartupServices.Slot = 3;
        LogIn();
        Assert.Equal(1, _server.Gateway.Broadcast(NoticePush.Maintenance, 4, "다른 슬롯"));
        Assert.Equal(1, _server.Gateway.Broadcast(NoticePush.Maintenance, 3, "점검 안내", "곧 종료"));
        FramesUntil(() => QRVHandle_0.CheckQVSState555());
        // The operator's notice shows on the game's toast layer, one drawn line each.
        FramesUntil(() => Drawn() is var drawn && drawn.Contains("점검 안내") && drawn.Contains("곧 종료"));

        // No frame runs between the request and the check, so the refusal must come from within
        // the call itself.
        _handle.ReqJoinRoom(1, "{}", _ => { });
        Assert.Contains("MessageBox(점검으로 인해 게임방 입장이 제한됩니다.,CHANNEL)", _popups.Calls);

        // The end notice goes out with slot 0 and no text, and still has to clear the state in a
        // client whose slot is 3.
        _server.Gateway.Broadcast(NoticePush.End, 0);
        FramesUntil(() => !QRVHandle_0.CheckQVSState555());
    }

    [Fact]
    public void A_small_notice_from_the_gateway_opens_a_small_toast()
    {
        LogIn();
        _server.Gateway.Push(_gsn, NoticePush.Toast, 0, "선물이 도착했습니다");
        FramesUntil(() => Drawn().Contains("선물이 도착했습니다"));
    }

    [Fact]
    public void A_duplicate_login_logout_opens_its_popup_and_resets_the_connection()
    {
        LogIn();
        // Sent without waiting for its answer, so the zero counts at the end also cover a request
        // that the logout cut off.
        _handle.ReqSearchRoom(1, 5, "", _ => { });
        Assert.True(_server.Gateway.Logout(_gsn, W.RemoveUserReason.kDuplicated));
        FramesUntil(() => _popups.LastQRVPopup != null);
        Assert.Equal((eQTL_QRV_POPUP.DUPLICATION_DISCONNECT, eQRV_POPUP_PROC.TO_INTRO), (_popups.LastQRVPopup!.Value.Kind, _popups.LastQRVPopup.Value.Proc));
        Assert.False(QRVHandle_0.IsConnected);
        Assert.Equal(0, _manager.HeldReceivers);
        Assert.Equal(0, Loading_0.CallerCount);
    }

    public void Dispose() => _program.Dispose();
}
