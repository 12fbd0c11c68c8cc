namespace Matgo.Engine;

/// <summary>The frame edge or corner the player drags, numbered as the Windows sizing message numbers them.</summary>
public enum WindowEdge { None = 0, Left = 1, Right = 2, Top = 3, TopLeft = 4, TopRight = 5, Bottom = 6, BottomLeft = 7, BottomRight = 8 }

/// <summary>Restored, minimised or maximised, numbered as the Windows size message's kinds.</summary>
public enum WindowState { Restored = 0, Minimized = 1, Maximized = 2 }

public enum WindowCloseButton { CloseWindow, BackKey }

/// <summary>The system's own pointer shapes the game may ask for.</summary>
public enum WindowCursor { Default, Arrow, PointingHand }

/// <summary>A window rectangle in pixels: left, top, right and bottom, right and bottom exclusive.</summary>
public readonly record struct WindowRect(int Left, int Top, int Right, int Bottom)
{
    public int Width => Right - Left;
    public int Height => Bottom - Top;
}

/// <summary>The program's side of the window's messages, in the window's own thread (the main thread).</summary>
public interface IWindowProcedure
{
    /// <summary>The player drags <paramref name="edge"/> to the proposed window rectangle; the answer is the rectangle kept.</summary>
    WindowRect OnSizing(WindowEdge edge, WindowRect proposed);
    void OnStateChanged(WindowState state);
}
