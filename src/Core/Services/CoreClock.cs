using System.Diagnostics;

namespace Matgo.Core;

/// <summary>
/// The clocks the core library reads. Both default to a monotonic stopwatch; the host wires them
/// to the engine's real and scaled clocks, and tests drive them by hand.
/// </summary>
public static class CoreClock
{
    private static readonly Stopwatch s_watch = Stopwatch.StartNew();

    static CoreClock() => ProcessState.Register(Reset);

    /// <summary>Seconds on the real-time clock (keeps running while paused or time-scaled).</summary>
    public static Func<double> RealTimeSeconds { get; set; } = () => s_watch.Elapsed.TotalSeconds;

    /// <summary>Local wall-clock time, for date keys and stamps.</summary>
    public static Func<DateTime> LocalNow { get; set; } = () => DateTime.Now;

    public static double RealTime => RealTimeSeconds();
    public static DateTime Now => LocalNow();

    /// <summary>Restores the default clocks.</summary>
    public static void Reset()
    {
        RealTimeSeconds = () => s_watch.Elapsed.TotalSeconds;
        LocalNow = () => DateTime.Now;
    }
}

/// <summary>A clock moved by hand, for tests and for hosts that own time themselves.</summary>
public sealed class ManualClock
{
    public double Seconds { get; set; }
    public DateTime Local { get; set; } = new(2026, 12, 17, 16, 0, 0, DateTimeKind.Local);

    public void Advance(double seconds)
    {
        Seconds += seconds;
        Local = Local.AddSeconds(seconds);
    }

    /// <summary>Makes this clock the core library's clock.</summary>
    public ManualClock Install()
    {
        CoreClock.RealTimeSeconds = () => Seconds;
        CoreClock.LocalNow = () => Local;
        return this;
    }
}
