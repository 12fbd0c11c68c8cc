/*
 * Runs the window rules on a HeadlessWindow, so no real window is needed. Sizes go to
 * WindowSizing.InferEdge directly, while close presses and frame drags go through the window,
 * which records what was asked of it. A drag passes its proposed rectangle through the window's
 * Procedure, if one is set, before the size is requested.
 */
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Engine.Core;

/// <summary>The window rules every backend shares: the edge a resize implies and what the close button does.</summary>
public sealed class WindowServiceTests
{
    [Theory]
    [InlineData(1280, 720, 1100, 720, WindowEdge.Right)]
    [InlineData(1280, 720, 1280, 600, WindowEdge.Bottom)]
    [InlineData(1280, 720, 1400, 800, WindowEdge.BottomRight)]
    [InlineData(1280, 720, 1280, 720, WindowEdge.None)]
    public void A_resize_implies_the_edge_that_moved(int w0, int h0, int w1, int h1, WindowEdge edge) =>
        Assert.Equal(edge, WindowSizing.InferEdge(w0, h0, w1, h1));

    [Fact]
    public void The_close_button_quits_unless_it_is_the_back_key()
    {
        var window = new HeadlessWindow();
        Assert.False(window.PressCloseButton().CloseRequested);
        Assert.True(window.QuitRequested);

        // As a back key, the press is reported to the caller through CloseRequested and the window
        // doesn't ask to quit.
        var pc = new HeadlessWindow { CloseButton = WindowCloseButton.BackKey };
        Assert.True(pc.PressCloseButton().CloseRequested);
        Assert.False(pc.QuitRequested);
    }

    [Fact]
    public void A_drag_asks_for_the_size_the_procedure_keeps()
    {
        var window = new HeadlessWindow();
        window.DragFrame(WindowEdge.Right, new WindowRect(0, 0, 300, 200));
        Assert.Equal((300, 200), window.RequestedSize);
        // The same drag is repeated with a procedure set: width 300 makes the height 300 / 2 =
        // 150, and both the returned rectangle and the requested size must follow it.
        window.Procedure = new HalfHeight();
        var kept = window.DragFrame(WindowEdge.Right, new WindowRect(0, 0, 300, 200));
        Assert.Equal(new WindowRect(0, 0, 300, 150), kept);
        Assert.Equal((300, 150), window.RequestedSize);
    }

    private sealed class HalfHeight : IWindowProcedure
    {
        public WindowRect OnSizing(WindowEdge edge, WindowRect proposed) => proposed with { Bottom = proposed.Top + proposed.Width / 2 };
        public void OnStateChanged(WindowState state) { }
    }
}
