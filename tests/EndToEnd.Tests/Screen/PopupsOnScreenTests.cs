/*
 * Sets up trouble on the embedded server (a dead gateway port, a newer version, a scripted login
 * answer, a lost connection) and follows the popup it causes to the end of each answer. Tests that
 * change the patch document or script a login do so before Boot, because the boot consumes both.
 * From there they wait for a text, let the popup settle, tap or type, and wait for the scene or
 * text that the answer leads to. A store of null boots the PC edition and GOOGLE_PLAY the mobile
 * one.
 */
using Matgo.Game;
using Matgo.LocalServer.Gateway;
using Matgo.Tests.EndToEnd.Startup;
using Xunit;

namespace Matgo.Tests.EndToEnd.Screen;

/// <summary>
/// The connection and login popups as a player meets them: the program booted as it boots, its
/// popups read off the frame's draw list and answered by tapping and typing on the screen.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class PopupsOnScreenTests : IDisposable
{
    private readonly BootedProgram _game = new();

    /// <summary>
    /// The lobby scene exists only after a login got through, so this doubles as the sign of a
    /// successful login.
    /// </summary>
    private bool InLobby => MobChannelScene.Instance != null;

    [Theory]
    [InlineData("GOOGLE_PLAY")]
    [InlineData(null)]
    public void An_unreachable_gateway_shows_the_connection_error_with_its_code(string? store)
    {
        // The port has to be changed before the boot, which takes the gateway's address from the
        // patch document.
        _game.MakeGatewayUnreachable();
        _game.Boot(new ProgramStart { Store = store });
        // Only the start of the code is matched, so the test doesn't depend on which connection
        // error the system reports.
        _game.FramesUntil(() => _game.Texts.Any(t => t.StartsWith("Code : KC", StringComparison.Ordinal)));
        _game.Settle();
        Assert.Contains("접속 오류", _game.Texts);

        if (store == null)
        {
            // The PC edition has no reconnection: it ends, but only once the player has read why.
            _game.Settle(40);
            // Fifty frames have passed since the popup came up, and still the program hasn't asked
            // to quit; the tap below is what ends it.
            Assert.Equal(0, _game.Quits);
            _game.Tap("확인");
            _game.Settle();
            Assert.Equal(1, _game.Quits);
        }
        else
        {
            _game.Tap("확인");
            _game.Settle();
            Assert.Contains("재접속", _game.Texts);
            // The error popup must be gone and not merely covered, because the draw list would
            // still hold the text of a popup underneath.
            Assert.DoesNotContain(_game.Texts, t => t.StartsWith("Code :", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_newer_minor_version_asks_and_its_cancel_goes_on_to_the_lobby()
    {
        // Raising the minor number from 0 to 1 makes the update optional: declining it still leads
        // to the lobby, with no quit.
        _game.EditPatch(t => t.Replace("\"MinorVersion\": 0", "\"MinorVersion\": 1", StringComparison.Ordinal));
        _game.Boot(new ProgramStart { Store = "GOOGLE_PLAY" });
        _game.UntilShown("업데이트 안내");
        _game.Settle();
        Assert.Contains("지금 업데이트하시겠습니까?", _game.Texts);
        _game.Tap("취소");
        _game.FramesUntil(() => InLobby);
        Assert.Equal(0, _game.Quits);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_duplicate_login_asks_and_both_answers_work(bool join)
    {
        // The script is tied to the account this device logs in as, so it must be in place before
        // the boot logs in.
        _game.Server.LoginScripts.Set(_game.GsnOf(), LoginScript.Duplicate(1));
        _game.Boot(new ProgramStart { Store = "GOOGLE_PLAY" });
        _game.UntilShown("기존 접속을 끊고 접속하시겠습니까?");
        _game.Settle();
        _game.Tap(join ? "확인" : "취소");
        if (join)
        {
            _game.FramesUntil(() => InLobby);
        }
        else
        {
            // Refusing to end the other session leaves the player outside the lobby with the
            // reconnect button.
            _game.UntilShown("재접속");
            Assert.False(InLobby);
            Assert.DoesNotContain("기존 접속을 끊고 접속하시겠습니까?", _game.Texts);
        }
    }

    /// <summary>
    /// Each row holds the kind, the prompt to wait for and the code to type. The sms prompt shows
    /// the scripted number 01055556666 in groups of three, four and four digits.
    /// </summary>
    public static TheoryData<string, string, string> SecondFactors => new()
    {
        { "password", "개인암호 4자리를 입력해 주세요.", "1357" },
        { "sms", "010-5555-6666로 발송된 인증번호를 입력하세요.", "2468" },
    };

    [Theory]
    [MemberData(nameof(SecondFactors))]
    public void A_second_factor_account_logs_in_by_typing_the_code_into_the_popup(string kind, string prompt, string code)
    {
        _game.Server.LoginScripts.Set(_game.GsnOf(), kind == "sms" ? LoginScript.Sms(code, "01055556666") : LoginScript.Password(code));
        _game.Boot(new ProgramStart { Store = "GOOGLE_PLAY" });
        _game.UntilShown(prompt);
        _game.Settle();
        // Typed text goes to the focused field, so the field is tapped first, found by the hint it
        // shows while empty.
        _game.Tap(QRVPopupView.EntryHint);
        _game.Type(code);
        // The hint disappears once the field holds text, which proves the typing arrived before
        // the code is confirmed.
        Assert.DoesNotContain(QRVPopupView.EntryHint, _game.Texts);
        _game.Tap("확인");
        _game.FramesUntil(() => InLobby);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_disconnect_in_the_lobby_shows_its_popup_and_its_answer_leads_back_to_the_intro(bool loggedOutByTheServer)
    {
        _game.Boot(new ProgramStart { Store = "GOOGLE_PLAY" });
        _game.FramesUntil(() => InLobby);
        string[] lines;
        if (loggedOutByTheServer)
        {
            // The result is asserted so that an account without a session fails here at once, not
            // later as a timeout on the popup.
            Assert.True(_game.Server.Gateway.Logout(_game.GsnOf(), ujq.qrv.protocol.RemoveUserReason.kDuplicated));
            lines = ["중복 접속", "다른 기기에서 접속하여", "연결이 종료되었습니다."];
        }
        else
        {
            // The gateway goes away: the mobile edition offers the automatic login again.
            _game.StopGateway();
            lines = ["연결 끊김", "서버와의 연결이 끊어졌습니다.", "Code : DISCONNECT_NETWORK"];
        }
        // Waiting for the last line and then settling lets the whole popup be drawn before all its
        // lines are checked.
        _game.UntilShown(lines[^1]);
        _game.Settle();
        Assert.All(lines, l => Assert.Contains(l, _game.Texts));
        // This text belongs to the lobby, still drawn behind the popup. Its absence at the end of
        // the test shows that the lobby has really been left.
        Assert.Contains("구슬월드", _game.Texts);
        if (!loggedOutByTheServer) Assert.Contains(_game.Log, l => l.StartsWith("Warning connection: the gateway connection was lost in Channel", StringComparison.Ordinal));

        // The same button has two outcomes. The scene name alone would match as soon as the intro
        // loads, so each wait also asks for the text that marks where the intro comes to rest.
        _game.Tap("확인");
        if (loggedOutByTheServer)
        {
            // Back to the intro, which waits for the reconnect button.
            _game.FramesUntil(() => QRVHandle_0.currentSceneName == "Intro" && _game.Shows("재접속"));
        }
        else
        {
            // Back to the intro's automatic login, which meets the missing gateway.
            _game.FramesUntil(() => QRVHandle_0.currentSceneName == "Intro" && _game.Texts.Any(t => t.StartsWith("Code : KC", StringComparison.Ordinal)));
        }
        Assert.DoesNotContain("구슬월드", _game.Texts);
    }

    public void Dispose() => _game.Dispose();
}
