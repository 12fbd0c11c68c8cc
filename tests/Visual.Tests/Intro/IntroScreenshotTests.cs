/*
 * Starts the whole program against its embedded server and watches it come up in the real window.
 * Boot creates the program, the tests push it on frame by frame, and Stage names the scene now
 * showing, so that the first test can keep one picture for each name it meets. The checks then
 * look at pixel colours in those pictures, at the draw list and at the window's own properties.
 * The program is held in a field so that Dispose can end it after a failure too.
 */
using System.Diagnostics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.Game.Portal;
using Matgo.LocalServer;
using Matgo.StandIns.Portal;
using QRV;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.Visual.Intro;

/// <summary>
/// The start drawn in a real window against an embedded LocalServer: splash, intro with its state
/// texts and the lobby, each stage saved under artifacts/visual.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class IntroScreenshotTests(SharedWindow shared) : IDisposable
{
    private BootedProgram? _program;

    private EngineHost Boot()
    {
        _program = WindowScreen.Program(shared.Window, "visual-intro");
        _program.Boot(new ProgramStart { Device = "visual-device" });
        return _program.Host;
    }

    /// <summary>
    /// Asked from the latest scene back to the earliest, so the furthest one reached wins if an
    /// earlier instance is still set. The number of shown texts is part of the name, so each
    /// further intro text counts as a new stage: three texts give "intro-3". Empty means no scene
    /// yet.
    /// </summary>
    private string Stage() =>
        MobChannelScene.Instance != null ? "lobby"
        : global::Matgo.Game.OutGame.Intro.Intro.Instance is { } intro ? "intro-" + intro.ShownTexts.Count
        : SplashScene.Current is { } splash ? "splash-" + splash.Stage
        : "";

    [VisualFact]
    public void Each_stage_from_the_splash_to_the_lobby_is_drawn()
    {
        var host = Boot();
        var window = shared.Window;
        var shots = new Dictionary<string, ImageData>();
        var watch = Stopwatch.StartNew();
        var last = "";
        var lobbyFrames = 0;
        // Runs on for 40 frames in the lobby, so that the final picture shows it settled and not
        // just opened.
        while (lobbyFrames < 40)
        {
            Assert.True(watch.ElapsedMilliseconds < 30000, $"the lobby was not reached (last stage {last})");
            _program!.Frame();
            var stage = Stage();
            if (stage == "lobby") lobbyFrames++;
            // A stage is shot on its second frame, once its first layout is drawn.
            if (stage.Length > 0 && stage == last && !shots.ContainsKey(stage))
            {
                window.SaveScreenshot(Pictures.ArtifactPath("intro-stage-" + stage + ".png"));
                shots[stage] = window.CaptureFrame();
            }
            last = stage;
            // Gives the embedded server's threads time to answer between frames.
            Thread.Sleep(1);
        }
        window.SaveScreenshot(Pictures.ArtifactPath("intro-stage-lobby-final.png"));
        var lobby = window.CaptureFrame();

        // The indexer throws if the stage was never shot, so a skipped splash fails the test here.
        var ci = shots["splash-ci"];
        var white = Pictures.At(ci, 30, 30);
        Assert.True(white.R > 240 && white.G > 240 && white.B > 240, $"the corporate identity is white: {white}");
        var grey = Pictures.At(shots["splash-rating"], 30, 30);
        Assert.InRange(grey.R, 95, 115);
        // Counts dark pixels by the sum of their channels: white gives 765 and black gives 0, so
        // only the lettering falls below 200.
        Assert.True(ci.Count((r, g, b) => r + g + b < 200) > 100, "the identity's name is drawn");

        Assert.Contains(shots.Keys, k => k.StartsWith("intro-", StringComparison.Ordinal));
        var w = lobby.Width;
        var h = lobby.Height;
        // The lobby: the tab's background behind the cards and the money in gold on the top bar.
        Assert.True(lobby.Count((r, g, b) => r is > 70 and < 110 && g < 45 && b < 60) > w * h / 20, "the lobby's Matgo background is drawn");
        var topBar = new Rect(0, 0, w, h / 8);
        Assert.True(lobby.Count((r, g, b) => r > 200 && g > 170 && b < 140, topBar) > 100, "the money is drawn in gold on the top bar");
    }

    [VisualFact]
    public void The_PC_window_takes_its_rules_and_its_close_button_closes_a_popup_not_the_window()
    {
        var host = Boot();
        var window = shared.Window;
        // Only the first frame gets the given input and the rest are idle, so a press is seen once
        // and not repeated for the whole count.
        void Frames(int count, InputSnapshot? first = null)
        {
            for (int i = 0; i < count; i++)
            {
                _program!.Frame(i == 0 && first is { } f ? f : InputSnapshot.Idle());
            }
        }
        _program!.FramesUntil(() => BootedProgram.LobbyReady(), "the lobby");
        Frames(20);
        // Taken before the popup opens, as the reference for the last assertion.
        var before = Pictures.At(window.CaptureFrame(), 30, 30);
        Assert.Equal(("퀼른 고스톱", WindowCloseButton.BackKey, (1024, 575)), (window.Title, window.CloseButton, window.MinimumSize));

        GlobalPopup_0.MessageBox("창 닫기 시험", eQTL_POPUP_GOTO.NONE);
        Frames(20);
        window.SaveScreenshot(Pictures.ArtifactPath("pc-window-popup.png"));
        Assert.Contains("창 닫기 시험", host.DrawList.Texts());
        // The close button reaches the game as input, so it takes a frame to act; the popup must
        // be gone while the window has not been asked to quit.
        Frames(20, window.PressCloseButton(InputSnapshot.Idle()));
        window.SaveScreenshot(Pictures.ArtifactPath("pc-window-after-close.png"));
        Assert.DoesNotContain("창 닫기 시험", host.DrawList.Texts());
        Assert.False(window.QuitRequested);
        // The lobby as it was before the popup: no dim left behind.
        Assert.Equal(before, Pictures.At(window.CaptureFrame(), 30, 30));
    }

    public void Dispose() => _program?.Dispose();
}
