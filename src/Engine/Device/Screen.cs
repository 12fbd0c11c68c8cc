namespace Matgo.Engine;

/// <summary>The screen of the current host, in pixels. On the desktop the safe area is the whole screen.</summary>
public static class Screen
{
    /// <summary>Value of <see cref="SleepTimeout"/> that keeps the screen from dimming.</summary>
    public const int NeverSleep = -1;

    private static EngineHost Host => EngineHost.Current;

    public static int Width => Host.ScreenWidth;
    public static int Height => Host.ScreenHeight;

    /// <summary>Dots per inch of the display (the host's setting; 96 when the backend cannot tell).</summary>
    public static float Dpi => Host.Dpi;

    /// <summary>The part of the screen not covered by notches or rounded corners: all of it on the desktop.</summary>
    public static Rect SafeArea => new(0, 0, Host.ScreenWidth, Host.ScreenHeight);

    /// <summary>Seconds before the display may dim, or <see cref="NeverSleep"/>. Only remembered on the desktop.</summary>
    public static int SleepTimeout
    {
        get => Host.SleepTimeout;
        set => Host.SleepTimeout = value;
    }

    /// <summary>Asks the window for a new client size; the screen size changes when the backend reports it.</summary>
    public static void SetResolution(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        Host.Services.Window.RequestSize(width, height);
    }
}
