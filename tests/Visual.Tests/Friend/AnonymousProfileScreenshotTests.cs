/*
 * Boots a guest whose seeded profile asks for an update, waits until the anonymous profile popup
 * has its proposal on screen, checks the nickname and button texts and saves a picture. The entry
 * chain's popups are left open, since the popup under test is one of them.
 */
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.Game.OutGame.Friend.AnonymousProfile;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.Visual.Friend;

/// <summary>The anonymous profile change as the phone lobby's chain offers it to a guest, drawn in a real window, under artifacts/visual.</summary>
[Collection(WindowCollection.Name)]
public sealed class AnonymousProfileScreenshotTests(SharedWindow shared) : IDisposable
{
    private BootedProgram? _program;

    private RaylibWindow Window => shared.Window;

    public void Dispose() => _program?.Dispose();

    [VisualFact]
    public void The_popup_shows_the_proposed_picture_and_nickname()
    {
        _program = WindowScreen.Program(Window, "visual-anonymous-profile");
        var me = _program.GsnOf("visual-anonymous-profile");
        _program.Server.Seed($$"""{"profiles":[{"gsn":{{me}},"require_profile_update":true}]}""");
        _program.Boot(new ProgramStart { Store = "GOOGLE_PLAY", Device = "visual-anonymous-profile", ChainPopupsLeftOpen = true });
        // The popup exists before its content does: the nickname must have faded in fully and the
        // picture be enabled, or the screenshot would catch it half filled.
        _program.FramesUntil(() => BootedProgram.TopPopup is AnonymousProfileChangePopup { isFirstRequest: false } p
            && p.nick.group!.Alpha >= 1 && p.profile.profileImg!.rawImage!.Enabled && !Loading_0.IsLoading(), "the proposal shown");
        _program.FramesSettled(() => true, "the popup opened");
        var popup = (AnonymousProfileChangePopup)BootedProgram.TopPopup!;
        // The popup draws a shortened nickname, so the full one goes through the same shortening
        // before the comparison.
        Assert.Contains(AnonymousProfileNick.Short(popup.nick.fullNick), _program.Texts);
        Assert.Contains("이대로 변경", _program.Texts);
        Window.SaveScreenshot(Pictures.ArtifactPath("anonymous-profile-popup.png"));
    }
}
