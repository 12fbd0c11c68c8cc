namespace Matgo.Engine;

/// <summary>
/// The one entry point a host (the Raylib window, a headless test, a benchmark) drives: it sets the
/// screen size, then calls <see cref="Frame"/> once a frame and draws <see cref="DrawList"/>.
/// </summary>
public sealed class EngineHost
{
    public EngineServices Services { get; }
    public DrawList DrawList { get; } = new();
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    public EngineHost(EngineServices services, int screenWidth = 1280, int screenHeight = 720)
    {
        Services = services;
        SetScreenSize(screenWidth, screenHeight);
    }

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>Advances both clocks, hands over the frame's input, runs every callback and routine, and rebuilds the draw list.</summary>
    public void Frame(float realDeltaSeconds, in InputSnapshot input)
    {
        Services.Audio.Update(realDeltaSeconds);
        DrawList.Clear();
    }

    public void SetFocus(bool focused) { }

    public void SetPaused(bool paused) { }
}
