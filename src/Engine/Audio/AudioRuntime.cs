namespace Matgo.Engine;

/// <summary>The audio step of a frame: starts delayed plays that are due, then lets the backend keep time.</summary>
internal sealed class AudioRuntime
{
    private readonly EngineHost _host;
    private readonly List<AudioSource> _scheduled = new();

    public AudioRuntime(EngineHost host) => _host = host;

    public void Schedule(AudioSource source)
    {
        if (!_scheduled.Contains(source)) _scheduled.Add(source);
    }

    public void Update(float realDelta)
    {
        if (_scheduled.Count > 0)
        {
            double now = _host.Clock.RealTime;
            foreach (var s in _scheduled.ToArray())
            {
                if (s.DestroyedFlag || !s.IsScheduled) { _scheduled.Remove(s); continue; }
                if (!s.DueAt(now)) continue;
                _scheduled.Remove(s);
                s.StartScheduled();
            }
        }
        _host.Services.Audio.Update(realDelta);
    }
}
