using System.Runtime.InteropServices;
using Matgo.Desktop.Showcase;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Xunit;

namespace Matgo.Tests.Visual;

/// <summary>
/// A tap whose press and release reach the window between two frames is a click, as a touchpad
/// tap or a quick click is; a press the polled state shows is never counted twice.
/// </summary>
public sealed class TapLatchTests
{
    // Per frame: polled state (d = down, . = up) and the presses the events saw (digit), -> what the engine reads.
    [Theory]
    [InlineData("..", "10", "d.")]            // press and release inside one poll: one frame down, then up
    [InlineData("...", "200", "d.d")]         // two taps inside one poll: two clicks
    [InlineData("dd..", "1000", "dd..")]      // a held press and its event: one press
    [InlineData("d...", "0010", "d...")]      // its event arriving two frames late is still the same press
    [InlineData("d.....", "000000", "d.....")] // no events at all (no X11): the polled state as it is
    [InlineData("d.d.", "1010", "d.d.")]      // two ordinary clicks
    [InlineData("....", "0100", ".d..")]      // a tap after idle frames
    public void PressesThePolledStateMissedBecomeOneFrameDown(string polled, string presses, string expected)
    {
        var latch = new TapLatch();
        var seen = new char[polled.Length];
        for (int i = 0; i < polled.Length; i++) seen[i] = latch.Next(polled[i] == 'd', presses[i] - '0') ? 'd' : '.';
        Assert.Equal(expected, new string(seen));
    }
}

/// <summary>A real X click, press and release sent together, opens the showcase's panel.</summary>
[Collection(WindowCollection.Name)]
public sealed class QuickClickTests(SharedWindow shared)
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, bool discard);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool press, ulong delay);
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);

    [VisualFact]
    public void AKeyReleasedBeforeTheNextFrameIsPressedOnce()
    {
        var window = shared.Window;
        var host = new EngineHost(window.CreateServices(Path.GetTempPath()), window.ScreenWidth, window.ScreenHeight);
        var escapes = 0;
        RunOptions Frames(int count) => new()
        {
            MaxFrames = count,
            InputFilter = (_, input) =>
            {
                if (input.KeysPressed?.Contains(Key.Escape) == true) escapes++;
                return input;
            },
        };
        var x = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, x);
        var at = Raylib_cs.Raylib.GetWindowPosition() + new System.Numerics.Vector2(40, 40);
        try
        {
            // The keyboard follows the pointer where no window manager gives focus.
            XTestFakeMotionEvent(x, 0, (int)at.X, (int)at.Y, 0);
            XSync(x, false);
            window.Run(host, Frames(5));
            var escape = XKeysymToKeycode(x, 0xff1b);
            XTestFakeKeyEvent(x, escape, true, 0);
            XTestFakeKeyEvent(x, escape, false, 0);
            XSync(x, false);
            window.Run(host, Frames(10));
        }
        finally { XCloseDisplay(x); }
        Assert.Equal(1, escapes);
    }

    [VisualFact]
    public void AClickReleasedBeforeTheNextFrameOpensThePanel()
    {
        var window = shared.Window;
        var host = new EngineHost(window.CreateServices(Path.GetTempPath()), window.ScreenWidth, window.ScreenHeight);
        var scene = new ShowcaseScene();
        // What each frame read, for a failure to tell: the polled button, the engine's pointer, focus and cursor.
        var frames = new List<string>();
        RunOptions Frames(int count) => new()
        {
            MaxFrames = count,
            InputFilter = (_, input) =>
            {
                frames.Add($"{(Raylib_cs.Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left) ? "P" : "p")}{(input.PointerDown ? "D" : "u")}"
                    + $"@{input.PointerPosition.X:0},{input.PointerPosition.Y:0}{(Raylib_cs.Raylib.IsWindowFocused() ? "" : " unfocused")}{(Raylib_cs.Raylib.IsCursorOnScreen() ? "" : " off")}");
                return input;
            },
        };
        var x = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, x);
        var at = Raylib_cs.Raylib.GetWindowPosition() + ShowcaseScene.ButtonRect.Center;
        try
        {
            XTestFakeMotionEvent(x, 0, (int)at.X, (int)at.Y, 0);
            XSync(x, false);
            window.Run(host, Frames(5), (h, input) => scene.Frame(h, input));
            Assert.False(scene.PanelOpen);
            frames.Add("click");
            // Both events reach the server before the window polls again.
            XTestFakeButtonEvent(x, 1, true, 0);
            XTestFakeButtonEvent(x, 1, false, 0);
            XSync(x, false);
            window.Run(host, Frames(10), (h, input) => scene.Frame(h, input));
        }
        finally { XCloseDisplay(x); }
        window.SaveScreenshot(Pictures.ArtifactPath("quick-click.png"));
        Assert.True(scene.PanelOpen, $"the panel is closed; window {window.ScreenWidth}x{window.ScreenHeight}, click at {at}; frames: {string.Join(" ", frames)}");
    }
}
