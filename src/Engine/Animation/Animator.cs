namespace Matgo.Engine;

/// <summary>A state of an animator: a clip played at a speed, looping or not, with the behaviours told when it is entered and left.</summary>
public sealed record AnimatorState(string Name, AnimationClip? Clip, float Speed = 1f, bool Loop = false)
{
    /// <summary>Told of every entry and exit of this state (they belong to the controller, so animators sharing it share them).</summary>
    public List<AnimatorStateBehaviour> Behaviours { get; init; } = new();
}

/// <summary>Code attached to an animator state.</summary>
public abstract class AnimatorStateBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state) { }
}

/// <summary>
/// A move from one state (or from any state when <see cref="From"/> is null) to another: on a
/// trigger, when a bool parameter has a value, or (with no condition) when the state's clip ends.
/// </summary>
public sealed record AnimatorTransition(string? From, string To, string? Trigger = null, string? Bool = null, bool BoolValue = true);

/// <summary>The states and transitions an animator runs; one controller may serve many animators.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _transitions = new();

    public string? DefaultState { get; set; }
    public IReadOnlyCollection<AnimatorState> States => _states.Values;
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorController AddState(AnimatorState state)
    {
        _states[state.Name] = state;
        DefaultState ??= state.Name;
        return this;
    }

    public AnimatorController AddState(string name, AnimationClip? clip, float speed = 1f, bool loop = false) =>
        AddState(new AnimatorState(name, clip, speed, loop));

    public AnimatorController AddTransition(AnimatorTransition transition)
    {
        _transitions.Add(transition);
        return this;
    }

    /// <summary>From any state to <paramref name="to"/> when <paramref name="trigger"/> is set.</summary>
    public AnimatorController AddTrigger(string trigger, string to) => AddTransition(new AnimatorTransition(null, to, trigger));

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> when the clip of <paramref name="from"/> ends.</summary>
    public AnimatorController AddExit(string from, string to) => AddTransition(new AnimatorTransition(from, to));

    public AnimatorState? GetState(string name) => _states.TryGetValue(name, out var s) ? s : null;
}

/// <summary>What a state is doing now.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: it enters the default state when switched
/// on, moves on triggers, bools and clip ends, samples the current clip after Update (scaled time
/// times <see cref="Speed"/>), and fires the clip's events once each time the playhead passes them.
/// </summary>
public class Animator : Behaviour
{
    private readonly HashSet<string> _triggers = new();
    private readonly Dictionary<string, bool> _bools = new();
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, SceneObject?> _paths = new();
    [NonCopied] private AnimatorState? _state;
    [NonCopied] private float _time;
    [NonCopied] private bool _fresh;

    public AnimatorController? Controller { get; set; }
    public float Speed { get; set; } = 1f;
    public event Action<AnimationEvent>? EventFired;

    // Made once: a lambda over this object would be a new delegate every frame the clip plays.
    private Action<AnimationEvent>? _fire;
    /// <summary>Raised with the name of each state entered.</summary>
    public event Action<string>? StateEntered;
    /// <summary>Raised with the name of each state left.</summary>
    public event Action<string>? StateExited;

    /// <summary>Every behaviour of type T on the controller's states.</summary>
    public T[] GetBehaviours<T>() where T : AnimatorStateBehaviour =>
        Controller?.States.SelectMany(s => s.Behaviours).OfType<T>().ToArray() ?? Array.Empty<T>();

    public AnimatorStateInfo CurrentState => EnsureState() is { } s
        ? new AnimatorStateInfo(s.Name, Length(s) > 0 ? _time / Length(s) : 1f, Length(s), s.Loop)
        : default;

    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);
    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetInteger(string name, int value) => _ints[name] = value;
    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;

    /// <summary>Jumps to a state at a normalised time (0 = its start); false when there is no such state.</summary>
    public bool Play(string stateName, float normalizedTime = 0f)
    {
        if (Controller?.GetState(stateName) is not { } s) return false;
        Enter(s, normalizedTime);
        return true;
    }

    private static float Length(AnimatorState s) => s.Clip?.Length ?? 0f;

    /// <summary>The current state; the default one until the first step when none was entered yet.</summary>
    private AnimatorState? EnsureState()
    {
        if (_state is null && Controller?.DefaultState is { } d && Controller.GetState(d) is { } s)
        {
            _state = s;
            _time = 0;
            _fresh = true;
        }
        return _state;
    }

    private void Enter(AnimatorState s, float normalizedTime = 0f)
    {
        if (_state is { } old)
        {
            var info = CurrentState;
            StateExited?.Invoke(old.Name);
            foreach (var b in old.Behaviours.ToArray())
            {
                try { b.OnStateExit(this, info); }
                catch (Exception e) { EngineLog.Error(e, $"State exit of {old.Name}"); }
            }
        }
        _state = s;
        _time = normalizedTime * Length(s);
        _fresh = true;
        StateEntered?.Invoke(s.Name);
        var entered = CurrentState;
        foreach (var b in s.Behaviours.ToArray())
        {
            try { b.OnStateEnter(this, entered); }
            catch (Exception e) { EngineLog.Error(e, $"State enter of {s.Name}"); }
        }
    }

    protected override void OnEnable()
    {
        _paths.Clear();
        if (Controller?.DefaultState is { } d && Controller.GetState(d) is { } s) Enter(s);
    }

    protected override void Update() => Step(Time.DeltaTime * Speed);

    internal void Step(float delta)
    {
        if (Controller is null || !float.IsFinite(delta)) return;
        if (EnsureState() is null) return;
        TakeTransition(clipEnded: false);
        var s = _state;
        if (s is null) return;
        float len = Length(s);
        float from = _time;
        float to = from + delta * s.Speed;
        bool includeFrom = _fresh;
        _fresh = false;
        var wrap = s.Loop ? WrapMode.Loop : WrapMode.Once;
        bool ended = !s.Loop && to >= len;
        if (ended) to = len;
        _time = to;
        s.Clip?.Sample(SceneObject, s.Clip.LocalTime(to, wrap), _paths);
        if (s.Clip is { } clip)
            ClipEvents.Fire(clip, wrap, from, to, includeFrom, _fire ??= e => ClipEvents.Dispatch(SceneObject, e, EventFired));
        if (ended && ReferenceEquals(_state, s)) TakeTransition(clipEnded: true);
    }

    private void TakeTransition(bool clipEnded)
    {
        if (Controller is null || _state is null) return;
        // Every frame: by index, as a foreach over the list's interface would box its enumerator.
        var transitions = Controller.Transitions;
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.From is not null && t.From != _state.Name) continue;
            bool ok;
            if (t.Trigger is { } trig) ok = _triggers.Contains(trig);
            else if (t.Bool is { } b) ok = GetBool(b) == t.BoolValue && t.To != _state.Name;
            else ok = clipEnded && t.From is not null;
            if (!ok) continue;
            if (t.Trigger is { } used) _triggers.Remove(used);
            if (Controller.GetState(t.To) is { } next)
            {
                Enter(next);
                return;
            }
        }
    }
}
