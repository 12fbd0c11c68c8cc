/*
 * Feeds a showcase scene scripted pointer input through the window's own run loop and checks the
 * result twice: in the scene's state and, for the panel, in the captured picture. The local Script
 * functions are passed as InputFilter; they ignore the live snapshot, so a real mouse over the
 * window changes nothing. What the pointer does depends on the frame number alone. The window is
 * shared with other tests, while the host and the scene are built anew for every case, so no open
 * panel or scroll position carries over.
 */
using System.Numerics;
using Matgo.Desktop.Showcase;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Xunit;

namespace Matgo.Tests.Visual;

/// <summary>
/// Clicks the showcase's button through the window's frame loop: the pointer is pressed, held a
/// few frames and released, as a person clicks (an instant click would not be seen).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ShowcaseClickTests(SharedWindow shared)
{
    private static readonly Vector2 OnButton = ShowcaseScene.ButtonRect.Center;
    private static readonly Vector2 Elsewhere = new(700, 600);

    [VisualTheory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void PanelOpensOnlyForAPressAndReleaseOnTheButton(bool pressOnButton, bool releaseOnButton, bool opens)
    {
        var window = shared.Window;
        var host = new EngineHost(window.CreateServices(Path.GetTempPath()), window.ScreenWidth, window.ScreenHeight);
        var scene = new ShowcaseScene();
        // The position changes at frame 13, in the middle of the hold, so press and release can
        // land on different places. With (true, false) the pointer goes down on the button at
        // frame 10, slides off at 13 and is let go elsewhere at 16, and the panel must stay
        // closed.
        InputSnapshot Script(int frame, InputSnapshot live)
        {
            // Up until frame 10, held from 10 to 15, released from 16.
            var at = frame < 13 ? (pressOnButton ? OnButton : Elsewhere) : (releaseOnButton ? OnButton : Elsewhere);
            return new InputSnapshot { PointerPosition = at, PointerDown = frame is >= 10 and <= 15 };
        }
        window.Run(host, new RunOptions { MaxFrames = 30, InputFilter = Script }, (h, input) => scene.Frame(h, input));

        Assert.Equal(opens, scene.PanelOpen);
        var img = window.CaptureFrame();
        window.SaveScreenshot(Pictures.ArtifactPath($"click-{pressOnButton}-{releaseOnButton}.png"));
        // The picture has to agree with the flag: over 20,000 panel-coloured pixels inside
        // PanelRect when open, at most that many when closed.
        int panel = Pictures.Count(img, Pictures.Hex("FFF8E1"), 20, ShowcaseScene.PanelRect);
        Assert.Equal(opens, panel > 20_000);
    }

    [VisualTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void MonthListScrollsByDragAndByWheel(bool wheel)
    {
        var window = shared.Window;
        var host = new EngineHost(window.CreateServices(Path.GetTempPath()), window.ScreenWidth, window.ScreenHeight);
        var scene = new ShowcaseScene();
        var list = ShowcaseScene.ScrollRect;
        InputSnapshot Script(int frame, InputSnapshot live)
        {
            // The wheel turns on two frames only, 3 each, with the button never down.
            if (wheel) return new InputSnapshot { PointerPosition = list.Center, ScrollDelta = frame is 5 or 6 ? 3 : 0 };
            // Press low in the list, hold while moving up, release.
            float t = Math.Clamp((frame - 5) / 10f, 0, 1);
            // t runs from 0 at frame 5 to 1 at frame 15, so the pointer climbs 250 units, 25 a
            // frame. It stays down through frame 16, one frame at rest before the release.
            return new InputSnapshot { PointerPosition = new(list.Center.X, list.YMax - 40 - t * 250), PointerDown = frame is >= 5 and <= 16 };
        }
        window.Run(host, new RunOptions { MaxFrames = 25, InputFilter = Script }, (h, input) => scene.Frame(h, input));
        Assert.True(scene.MonthListPosition < 0.9f, $"list at {scene.MonthListPosition}");
        Assert.False(scene.PanelOpen);
    }
}
