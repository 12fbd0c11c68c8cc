/*
 * Sums each frame's delta into a real and a scaled total; a new TimeScale affects only later
 * Advance calls, not time already summed.
 */
namespace Matgo.Engine;

/// <summary>The two clocks of a host, advanced only by <see cref="EngineHost.Frame"/>.</summary>
internal sealed class FrameClock
{
    private float _timeScale = 1f;

    public double ScaledTime { get; private set; }
    public double RealTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        // NaN, infinite and negative scales become 0, which freezes ScaledTime while RealTime
        // keeps going.
        set => _timeScale = float.IsFinite(value) && value > 0 ? value : 0f;
    }

    public void Advance(float realDelta)
    {
        // A negative or non-finite delta still counts as a frame but adds no time, so neither
        // total runs backwards.
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * _timeScale;
        RealTime += realDelta;
        ScaledTime += DeltaTime;
    }
}
