namespace Matgo.Engine;

/// <summary>What the game may ask of the window it runs in. Headless runs get a recording stand-in.</summary>
public interface IWindowService
{
    string Title { get; set; }
    /// <summary>Asks for a new client size in pixels; the backend may refuse or clamp it.</summary>
    void RequestSize(int width, int height);
    /// <summary>The smallest client size the player can drag the window to.</summary>
    (int Width, int Height) MinimumSize { get; set; }
    bool IsMaximized { get; }
    /// <summary>Brings the window to the front with the keyboard focus.</summary>
    void Focus();
    /// <summary>What the close button does; the window closes unless the program takes it as the back key.</summary>
    WindowCloseButton CloseButton { get; set; }
    /// <summary>
    /// The aspect ratio a maximised window keeps: the screen is letterboxed at it inside the client
    /// area; null lets the screen fill the window.
    /// </summary>
    float? MaximizedAspect { get; set; }
    WindowCursor Cursor { get; set; }
    /// <summary>Who hears about frame drags and state changes; none by default.</summary>
    IWindowProcedure? Procedure { get; set; }
    /// <summary>
    /// Display refreshes per frame: 1 paces frames at the display's refresh rate, 2 at half of it.
    /// Values below 1 read as 1.
    /// </summary>
    int VSyncCount { get; set; }
    /// <summary>Ends the program after the current frame.</summary>
    void Quit();
    bool QuitRequested { get; }
}
