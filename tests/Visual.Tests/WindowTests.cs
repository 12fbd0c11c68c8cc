/*
 * Checks the real window against the engine: the renderer's texture copies, the mapping between
 * virtual screen and window, and resizing. Tests draw hand-made lists or run a host for a few
 * frames, then compare captured pixels, reported sizes or the input read back. They share one
 * window, so texture counts are measured against a baseline and the window procedure is removed
 * after use.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Xunit;

namespace Matgo.Tests.Visual;

/// <summary>The window's own duties: textures kept in step with the engine, and the virtual screen.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests(SharedWindow shared)
{
    /// <summary>
    /// Fills every four-byte pixel with one opaque colour, so any sampled point identifies the
    /// texture content.
    /// </summary>
    private static ImageData Filled(int w, int h, byte r, byte g, byte b)
    {
        var img = new ImageData(w, h);
        for (int i = 0; i < img.Rgba.Length; i += 4) { img.Rgba[i] = r; img.Rgba[i + 1] = g; img.Rgba[i + 2] = b; img.Rgba[i + 3] = 255; }
        return img;
    }

    [VisualFact]
    public void TexturesFollowUpdatesAndAreFreedWhenReleased()
    {
        var window = shared.Window;
        var texture = new Texture("t", Filled(8, 8, 255, 0, 0));
        var list = new DrawList();
        // The sprite covers 10 to 110 on both axes, so the point (60, 60) read by Centre is its
        // middle.
        list.Add(new DrawCommand { Kind = DrawKind.Sprite, Texture = texture, Source = new Rect(0, 0, 8, 8), Position = new(10, 10), Size = new(100, 100), Color = Color.White });
        (byte R, byte G, byte B, byte A) Centre()
        {
            window.DrawFrame(list);
            return Pictures.At(window.CaptureFrame(), 60, 60);
        }

        // Taken before the first draw, because the shared renderer may already hold textures from
        // elsewhere; the later counts are relative to it.
        int others = window.Renderer.TextureCount;
        Assert.Equal((255, 0, 0, 255), Centre());
        texture.Update(Filled(8, 8, 0, 0, 255));          // same size: updated in place
        Assert.Equal((0, 0, 255, 255), Centre());
        texture.Update(Filled(16, 4, 0, 255, 0));         // new size: uploaded again
        // The old command's source rectangle was 8 × 8, which no longer fits a 16 × 4 texture, so
        // the command is rebuilt.
        list.Clear();
        list.Add(new DrawCommand { Kind = DrawKind.Sprite, Texture = texture, Source = new Rect(0, 0, 16, 4), Position = new(10, 10), Size = new(100, 100), Color = Color.White });
        Assert.Equal((0, 255, 0, 255), Centre());
        Assert.Equal(others + 1, window.Renderer.TextureCount);
        texture.Release();
        Assert.Equal((0, 0, 0, 255), Centre());           // a released texture is skipped...
        Assert.Equal(others, window.Renderer.TextureCount); // ...and its GPU copy freed
    }

    [VisualFact]
    public void VirtualScreenLetterboxesAndMapsTheMouseBack()
    {
        var window = shared.Window;
        window.VirtualSize = (640, 480);
        Assert.Equal((640, 480), (window.ScreenWidth, window.ScreenHeight));
        // In a 1280 × 720 window the scale is the smaller of 1280 / 640 = 2 and 720 / 480 = 1.5.
        // The picture is then 960 wide, which leaves 160 on each side and nothing above.
        Assert.Equal(new Letterbox(160, 0, 1.5f, 640, 480), window.Letterbox);

        var list = new DrawList { ClearColor = Color.White };
        window.DrawFrame(list);
        var frame = window.CaptureFrame();
        Assert.Equal((640, 480), (frame.Width, frame.Height)); // the screenshot is the virtual screen

        // Window point (460, 150) maps back as (460 - 160) / 1.5 = 200 and 150 / 1.5 = 100.
        Raylib_cs.Raylib.SetMousePosition(160 + 300, 150);
        InputSnapshot input = default;
        // The new position may take a few frames to arrive, so polling stops at the first non-zero
        // one or after five tries.
        for (int i = 0; i < 5 && input.PointerPosition == default; i++)
        {
            window.DrawFrame(list); // events are read at the end of a frame
            input = window.PollInput();
        }
        Assert.Equal(new Vector2(200, 100), input.PointerPosition);
    }

    [VisualFact]
    public void A_resize_from_outside_is_corrected_from_the_edge_it_implies_and_an_asked_size_is_not()
    {
        var window = shared.Window;
        var host = new EngineHost(window.CreateServices(Path.GetTempPath()), 1280, 720);
        var procedure = new PcSizing();
        window.Procedure = procedure;
        try
        {
            window.Run(host, new RunOptions { MaxFrames = 2 });
            Raylib_cs.Raylib.SetWindowSize(900, 720); // the width alone changed: the right edge
            window.Run(host, new RunOptions { MaxFrames = 30 });
            Assert.Equal(WindowEdge.Right, procedure.Edges[0]);
            // The rule answered the proposed 900 × 720 with another size, and the window took that
            // answer.
            Assert.Equal((1024, 575), (window.ScreenWidth, window.ScreenHeight));
            window.RequestSize(1100, 700);
            window.Run(host, new RunOptions { MaxFrames = 30 });
            Assert.Equal((1100, 700), (window.ScreenWidth, window.ScreenHeight));
            // Still one entry: the size asked for through RequestSize did not pass through
            // OnSizing, which is why it was kept as it was.
            Assert.Single(procedure.Edges);
        }
        finally
        {
            // The window outlives this test, and a procedure left in place would go on correcting
            // later tests' sizes.
            window.Procedure = null;
        }
    }

    private sealed class PcSizing : IWindowProcedure
    {
        public List<WindowEdge> Edges { get; } = new();

        public WindowRect OnSizing(WindowEdge edge, WindowRect proposed)
        {
            // Recorded before the correction, so the test can see both which edge was implied and
            // how often it was asked.
            Edges.Add(edge);
            return Matgo.Game.Portal.Pc.WindowSizingRule.Correct(edge, proposed, 0, 0);
        }

        public void OnStateChanged(WindowState state) { }
    }

    [VisualFact]
    public void EngineScreenFollowsTheWindowsClientSize()
    {
        var window = shared.Window;
        // The host starts at 1280 × 720 on purpose, so the 960 × 540 checked below can only have
        // come from the window during Run.
        var host = new EngineHost(window.CreateServices(Path.GetTempPath()), 1280, 720);
        window.RequestSize(960, 540);
        window.Run(host, new RunOptions { MaxFrames = 10 });
        Assert.Equal((960, 540), (host.ScreenWidth, host.ScreenHeight));
        window.DrawFrame(host.DrawList);
        Assert.Equal(960, window.CaptureFrame().Width);
    }
}
