/*
 * Presses one button of the popup test scene for each case and checks, in the shared window, that
 * the matching profile dialog is drawn in the middle. A case boots its own engine host on a fresh
 * temporary folder, runs frames so the scene and then the dialog can appear, and saves a
 * screenshot. The proof has two parts: the draw list must name the dialog's background texture,
 * and the captured pixels must show enough cream inside the dialog's expected rectangle. The host
 * is shut down even when an assertion fails.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.Game.Portal;
using Matgo.Game.Portal.Profile;
using Xunit;

namespace Matgo.Tests.Visual.Ui;

/// <summary>The four portal profile dialogs at 1280 × 720, opened from the popup test screen's buttons.</summary>
[Collection(WindowCollection.Name)]
public sealed class ProfileDialogScreenshotTests(SharedWindow shared)
{
    private static void Frames(RaylibWindow window, EngineHost host, int count)
    {
        for (int i = 0; i < count; i++)
        {
            window.RefreshLayout();
            // The host takes the window's size before its frame runs, so the draw list is laid out
            // for the surface it is then drawn on.
            if (host.ScreenWidth != window.ScreenWidth || host.ScreenHeight != window.ScreenHeight) host.SetScreenSize(window.ScreenWidth, window.ScreenHeight);
            host.Frame(1f / 60f, default);
            window.DrawFrame(host.DrawList);
        }
    }

    [VisualTheory]
    [InlineData(13, "nickname", "qn_nickname_bg")]
    [InlineData(14, "gender", "qn_profileGender_bg")]
    [InlineData(15, "area", "qn_profileArea_bg")]
    [InlineData(16, "image", "qn_profile_bg")]
    public void Each_profile_dialog_stands_in_the_middle_of_the_screen(int row, string name, string background)
    {
        var window = shared.Window;
        TestServices.Reset();
        var host = new EngineHost(window.CreateServices(Path.Combine(Path.GetTempPath(), "matgo-visual-profile-" + Guid.NewGuid().ToString("N"))), window.ScreenWidth, window.ScreenHeight);
        try
        {
            GameUiRuntime.Install();
            PopupTestScene.Register();
            SceneManager.LoadScene(PopupTestScene.Name);
            Frames(window, host, 2);
            EngineObject.FindObjectOfType<TestPopup>()!.Press(row);
            Frames(window, host, 3);
            // The rectangle below is built around (640, 360), which is the centre only at this
            // screen size.
            Assert.Equal((1280, 720), (host.ScreenWidth, host.ScreenHeight));
            Assert.Contains(host.DrawList.Commands, c => c.Kind == DrawKind.Sprite && c.Texture?.Name == background);

            var path = Pictures.ArtifactPath($"profile-dialog-{name}.png");
            window.SaveScreenshot(path);
            var img = window.CaptureFrame();
            var size = ProfileTextures.Size(Resources.Load<Texture>(background), background);
            // The background's rectangle centred on the screen, cut by 20 at the left, right and
            // bottom and by 60 at the top. A 600 × 400 background gives (360, 220, 560, 320).
            var frame = new Rect(640 - size.X / 2 + 20, 360 - size.Y / 2 + 60, size.X - 40, size.Y - 80);
            // The panel's cream fills the dialog's middle, over the felt of the test screen.
            var cream = img.Count((r, g, b) => r > 225 && g > 205 && b > 160 && b < 235, frame);
            Assert.True(cream > frame.Width * frame.Height * 0.2, $"the {name} dialog's panel is not in the middle ({cream} cream pixels)");
        }
        finally
        {
            host.Shutdown();
        }
    }
}
