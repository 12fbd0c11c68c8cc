namespace Matgo.Engine;

/// <summary>
/// The clocks of the current host. Scaled time runs at <see cref="TimeScale"/> (and stops at 0);
/// real time follows the host's frame deltas whatever the scale. Neither moves between frames.
/// </summary>
public static class Time
{
    private static FrameClock Clock => EngineHost.Current.Clock;

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime => Clock.DeltaTime;

    /// <summary>Real seconds of the current frame.</summary>
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>Scaled seconds since the host started.</summary>
    public static float Elapsed => (float)Clock.ScaledTime;

    /// <summary>Real seconds since the host started.</summary>
    public static float UnscaledElapsed => (float)Clock.RealTime;

    public static double ElapsedAsDouble => Clock.ScaledTime;
    public static double UnscaledElapsedAsDouble => Clock.RealTime;

    /// <summary>Multiplier of scaled time; negative or non-finite values count as 0.</summary>
    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <summary>Frames run so far; inside a frame, the number of that frame (the first is 1).</summary>
    public static int FrameCount => Clock.FrameCount;
}
