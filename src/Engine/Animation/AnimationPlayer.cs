namespace Matgo.Engine;

/// <summary>The playhead of one clip on one player.</summary>
public sealed class AnimationState
{
    internal AnimationState(AnimationClip clip, string name)
    {
        Clip = clip;
        Name = name;
        WrapMode = clip.WrapMode;
    }

    public AnimationClip Clip { get; }
    public string Name { get; }
    /// <summary>Seconds played (may run past the length for looping clips).</summary>
    public float Time { get; set; }
    public float Speed { get; set; } = 1f;
    public WrapMode WrapMode { get; set; }
    /// <summary>Whether the state is playing.</summary>
    public bool Enabled { get; internal set; }
    public float Length => Clip.Length;

    public float NormalizedTime
    {
        get => Length > 0 ? Time / Length : 1f;
        set => Time = value * Length;
    }

    /// <summary>The playhead before the first step: events at time 0 fire on that step.</summary>
    internal bool Fresh = true;
}

/// <summary>Fires a clip's events between two playhead times, once each per pass.</summary>
internal static class ClipEvents
{
    public static void Fire(AnimationClip clip, WrapMode wrap, float from, float to, bool includeFrom, Action<AnimationEvent> fire)
    {
        var events = clip.Events;
        if (events.Count == 0 || to < from) return;
        float len = clip.Length;
        bool repeats = wrap is WrapMode.Loop or WrapMode.PingPong && len > 0;
        // Called every frame a clip plays: the events are walked by index, in either direction, so
        // nothing is allocated for the walk.
        if (!repeats)
        {
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if ((e.Time > from || (includeFrom && e.Time >= from)) && e.Time <= to) fire(e);
            }
            return;
        }
        int first = (int)MathF.Floor(from / len), last = (int)MathF.Floor(to / len);
        if (last - first > 1000) first = last - 1000;
        for (int pass = first; pass <= last; pass++)
        {
            bool backwards = wrap == WrapMode.PingPong && (pass & 1) == 1;
            for (int k = 0; k < events.Count; k++)
            {
                var e = events[backwards ? events.Count - 1 - k : k];
                float at = pass * len + (backwards ? len - e.Time : e.Time);
                if ((at > from || (includeFrom && at >= from)) && at <= to) fire(e);
            }
        }
    }

    public static void Dispatch(SceneObject target, AnimationEvent e, Action<AnimationEvent>? extra)
    {
        try { extra?.Invoke(e); }
        catch (Exception ex) { EngineLog.Error(ex, $"Animation event {e.Name}"); }
        foreach (var c in target.Components.ToArray())
        {
            if (c is not IAnimationEventReceiver r || (c is Behaviour b && !b.IsActiveAndEnabled)) continue;
            try { r.OnAnimationEvent(e); }
            catch (Exception ex) { EngineLog.Error(ex, $"Animation event {e.Name} on {c.Name}"); }
        }
    }
}

public enum QueueMode { CompleteOthers, PlayNow }

/// <summary>
/// Plays named clips on its object. With <see cref="PlayAutomatically"/> the default clip starts from
/// the beginning each time the object is switched on. Clips advance on scaled time, after Update.
/// </summary>
public class AnimationPlayer : Behaviour
{
    private readonly Dictionary<string, AnimationState> _states = new();
    [NonCopied] private readonly List<AnimationState> _stepping = new();
    private readonly Dictionary<string, SceneObject?> _paths = new();
    private readonly Queue<string> _queue = new();

    public AnimationClip? Clip { get; set; }
    public bool PlayAutomatically { get; set; } = true;
    /// <summary>Raised for every clip event, before the receivers on the object.</summary>
    public event Action<AnimationEvent>? EventFired;

    // Made once: a lambda over this object would be a new delegate every frame the clip plays.
    private Action<AnimationEvent>? _fire;

    public IEnumerable<AnimationState> States => _states.Values;

    public void AddClip(AnimationClip clip, string? name = null)
    {
        name ??= clip.Name;
        _states[name] = new AnimationState(clip, name);
        Clip ??= clip;
    }

    // A copy holds the same clips under the same names, each at its start.
    internal override void OnCopied(Component original)
    {
        foreach (var (name, state) in ((AnimationPlayer)original)._states)
            _states[name] = new AnimationState(state.Clip, name) { Speed = state.Speed, WrapMode = state.WrapMode };
    }

    public AnimationClip? GetClip(string name) => _states.TryGetValue(name, out var s) ? s.Clip : null;

    public AnimationState? this[string name] => _states.TryGetValue(name, out var s) ? s : null;

    public int ClipCount => _states.Count;

    public bool IsPlaying => _states.Values.Any(s => s.Enabled);

    public bool IsPlayingClip(string name) => this[name]?.Enabled == true;

    /// <summary>Plays the default clip from the start.</summary>
    public bool Play() => Clip is { } c && Play(FindName(c));

    /// <summary>Stops every other clip and plays <paramref name="name"/> from the start; false when it has no such clip.</summary>
    public bool Play(string name)
    {
        if (!_states.TryGetValue(name, out var state)) return false;
        _queue.Clear();
        foreach (var s in _states.Values) s.Enabled = false;
        state.Time = 0;
        state.Fresh = true;
        state.Enabled = true;
        return true;
    }

    /// <summary>Plays <paramref name="name"/> now, or once the playing clips have finished.</summary>
    public bool PlayQueued(string name, QueueMode mode = QueueMode.CompleteOthers)
    {
        if (!_states.ContainsKey(name)) return false;
        if (mode == QueueMode.PlayNow || !IsPlaying) return Play(name);
        _queue.Enqueue(name);
        return true;
    }

    public void Stop()
    {
        _queue.Clear();
        foreach (var s in _states.Values) { s.Enabled = false; s.Time = 0; }
    }

    public void Stop(string name)
    {
        if (_states.TryGetValue(name, out var s)) { s.Enabled = false; s.Time = 0; }
    }

    /// <summary>Writes the playing clips' values at their current time, without events.</summary>
    public void Sample()
    {
        foreach (var s in _states.Values)
            if (s.Enabled) s.Clip.Sample(SceneObject, s.Clip.LocalTime(s.Time, s.WrapMode), _paths);
    }

    private string FindName(AnimationClip clip)
    {
        foreach (var (name, s) in _states)
            if (ReferenceEquals(s.Clip, clip)) return name;
        AddClip(clip);
        return clip.Name;
    }

    protected override void OnEnable()
    {
        _paths.Clear();
        if (PlayAutomatically && Clip is not null) Play();
    }

    protected override void OnDisable()
    {
        foreach (var s in _states.Values) s.Enabled = false;
    }

    protected override void Update() => Step(Time.DeltaTime);

    // A player at rest costs its frame nothing (no copy of its states).
    private bool AnyEnabled()
    {
        foreach (var s in _states.Values)
            if (s.Enabled) return true;
        return false;
    }

    /// <summary>Advances the playing clips by <paramref name="delta"/> seconds.</summary>
    internal void Step(float delta)
    {
        if (!float.IsFinite(delta) || !AnyEnabled()) return;
        // The states as they stand at the step's start (an event may add or play a clip), copied into
        // a list kept for it rather than a new array every frame.
        _stepping.Clear();
        _stepping.AddRange(_states.Values);
        foreach (var s in _stepping)
        {
            if (!s.Enabled) continue;
            float from = s.Time;
            float to = from + delta * s.Speed;
            bool includeFrom = s.Fresh;
            s.Fresh = false;
            float len = s.Length;
            bool ends = s.WrapMode == WrapMode.Once && to >= len;
            if (ends) to = len;
            s.Time = to;
            s.Clip.Sample(SceneObject, s.Clip.LocalTime(to, s.WrapMode), _paths);
            ClipEvents.Fire(s.Clip, s.WrapMode, from, to, includeFrom, _fire ??= e => ClipEvents.Dispatch(SceneObject, e, EventFired));
            if (ends && s.Enabled && s.Time >= len)
            {
                s.Enabled = false;
                if (_queue.Count > 0 && !IsPlaying) Play(_queue.Dequeue());
            }
        }
    }
}
