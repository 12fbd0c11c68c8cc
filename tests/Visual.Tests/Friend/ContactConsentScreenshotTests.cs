using Matgo.Core;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.Game.OutGame.Friend;
using Matgo.Game.Portal;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.Visual.Friend;

/// <summary>
/// Contact consent drawn in a real window on the phone edition after a real login: the consent popup,
/// the phone entry, the code popup at "03:00" under the phone's text message, and timed out, under
/// artifacts/visual.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ContactConsentScreenshotTests(SharedWindow shared) : IDisposable
{
    private BootedProgram? _program;

    private RaylibWindow Window => shared.Window;

    public void Dispose() => _program?.Dispose();

    private void Until(Func<bool> condition, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string written = "") =>
        _program!.FramesUntil(condition, written);

    private void Shot(string name) => Window.SaveScreenshot(Pictures.ArtifactPath(name + ".png"));

    private static T? Alive<T>() where T : Behaviour => EngineObject.FindObjectsOfType<T>().LastOrDefault(p => p.IsAlive);

    [VisualFact]
    public void The_consent_popups_and_the_code_popup_counting_and_timed_out_are_drawn()
    {
        _program = WindowScreen.Program(Window, "visual-consent");
        var me = _program.GsnOf("visual-consent");
        _program.Server.Seed($$"""{"phones":[{"gsn":{{me}},"require_auth":true}]}""");
        _program.Boot(new ProgramStart { Store = "GOOGLE_PLAY", Device = "visual-consent" });
        Until(() => BootedProgram.LobbyReady());
        _program.Settle(5);

        _program.AsProgram(() => QRVHandle.ChangeScene(pConst.Move.Friend));
        _program.UntilShown("연락처 친구 찾기");
        _program.Settle(12);
        Shot("consent-popup");

        _program.Tap("동의");
        Until(() => Alive<FriendInputPhonePopup>() != null && !Loading_0.IsLoading());
        var phone = Alive<FriendInputPhonePopup>()!;
        phone.inputField!.Value = "01012345678";
        _program.Settle(12);
        Shot("consent-phone-entry");

        _program.Tap("확인");
        // The count shows "03:00" only until its first frame passes: once the phone entry has closed
        // and the overlay gone, the count starts again (as for a new code) and the picture is taken
        // with the program's time standing.
        Until(() => Alive<FriendInputSMSPopup>() != null && PhoneNotification.Current != null && Alive<FriendInputPhonePopup>() == null && !Loading_0.IsLoading());
        _program.Settle(6);
        _program.StandStill = () => true;
        _program.AsProgram(() => Alive<FriendInputSMSPopup>()!.StartCount());
        _program.Settle(2);
        Assert.True(_program.Texts.Contains("03:00"), string.Join(" | ", _program.Texts));
        Assert.Contains(_program.Texts, t => t.StartsWith("[맞고] 인증번호 [", StringComparison.Ordinal));
        Shot("consent-sms-0300");

        // The last second of the count, then its end.
        _program.StandStill = null;
        var sms = Alive<FriendInputSMSPopup>()!;
        _program.AsProgram(() => sms.timer = 0.5f);
        _program.Settle(20);
        Assert.Contains(FriendInputSMSPopup_0.TimeoutText, _program.Texts);
        Assert.True(sms.RetryEnabled);
        Assert.False(sms.SendEnabled);
        Shot("consent-sms-timeout");
    }
}
