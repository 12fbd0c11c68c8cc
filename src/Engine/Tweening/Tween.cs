namespace Matgo.Engine;

/// <summary>How a tween with more than one pass repeats.</summary>
public enum LoopType
{
    /// <summary>Each pass starts again from the start value.</summary>
    Restart,
    /// <summary>Passes alternate direction: there, back, there...</summary>
    PingPong,
}

/// <summary>
/// One running animation of a value over time. A tween waits out its delay, then captures its start
/// value (unless one was given), runs its passes and completes. It is driven by a
/// <see cref="TweenRunner"/> or by the <see cref="Sequence"/> that holds it; all state is a function
/// of the elapsed time, so a manual clock gives exact, repeatable results.
/// </summary>
public abstract class Tween
{
    private Action? _onStart, _onUpdate, _onStepComplete, _onComplete, _onKill;
    private int _reportedPasses;

    /// <summary>The object the tween belongs to; cancelling by object finds it through this.</summary>
    public object? Target { get; internal set; }
    /// <summary>Seconds of one pass.</summary>
    public float Duration { get; protected set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.Linear;
    public Curve? EaseCurve { get; private set; }
    /// <summary>Number of passes; -1 repeats without end.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    /// <summary>When true the tween runs on real time and ignores the time scale.</summary>
    public bool IgnoreTimeScale { get; private set; }
    public bool IsPaused { get; private set; }
    /// <summary>Seconds since the tween was started, delay included.</summary>
    public float Elapsed { get; private set; }
    public bool IsStarted { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    /// <summary>Still running: neither complete nor killed.</summary>
    public bool IsActive => !IsComplete && !IsKilled;
    /// <summary>Passes finished so far.</summary>
    public int CompletedLoops => _reportedPasses;

    internal TweenRunner? Runner { get; set; }
    internal Sequence? Parent { get; set; }
    internal bool Locked => IsStarted || Parent != null;

    /// <summary>Delay plus every pass; infinite loops count as one pass.</summary>
    public float TotalDuration => Delay + Duration * Math.Max(1, Loops);

    internal void SetDelayCore(float seconds) => Delay = Math.Max(0f, seconds);
    internal void SetEaseCore(Ease ease) { Ease = ease; EaseCurve = null; }
    internal void SetEaseCore(Curve curve) => EaseCurve = curve;
    internal void SetLoopsCore(int loops, LoopType type)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
    }
    internal void SetIgnoreTimeScaleCore(bool ignore) => IgnoreTimeScale = ignore;
    internal void AddOnStart(Action a) => _onStart += a;
    internal void AddOnUpdate(Action a) => _onUpdate += a;
    internal void AddOnStepComplete(Action a) => _onStepComplete += a;
    internal void AddOnComplete(Action a) => _onComplete += a;
    internal void AddOnKill(Action a) => _onKill += a;

    public void Pause() => IsPaused = true;
    public void Play() => IsPaused = false;

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end value and runs its
    /// completion callback; without, the value stays where it is and no completion runs.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Finish();
        if (!IsActive) return;
        IsKilled = true;
        _onKill?.Invoke();
    }

    /// <summary>Jumps to the end and completes (for an endless tween: the end of its first pass).</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>Captures the start value; called once, when the delay is over.</summary>
    protected abstract void Capture();

    /// <summary>Writes the value for progress <paramref name="t"/> (eased, 0 at the start value).</summary>
    protected abstract void Apply(float t);

    internal void Advance(float delta)
    {
        if (!IsActive || IsPaused || !float.IsFinite(delta) || delta < 0) return;
        Goto(Elapsed + delta);
    }

    /// <summary>Puts the tween in the state it has <paramref name="elapsed"/> seconds after it began.</summary>
    internal void Goto(float elapsed)
    {
        // Inside a sequence a finished tween stays seekable, so the sequence can loop and run backwards.
        if (IsKilled || (IsComplete && Parent == null)) return;
        Elapsed = elapsed;
        if (elapsed < Delay)
        {
            if (IsStarted) ApplyPass(0, 0f); // a sequence running backwards rewinds its children
            return;
        }
        EnsureStarted();
        float local = elapsed - Delay;
        if (Duration <= 0f)
        {
            Finish();
            return;
        }
        int pass = (int)MathF.Floor(local / Duration);
        float inPass = local - pass * Duration;
        if (Loops > 0 && pass >= Loops)
        {
            Finish();
            return;
        }
        while (_reportedPasses < pass)
        {
            // Close the pass that just ended (sequences run their last children), then begin the next.
            ApplyPass(_reportedPasses, 1f);
            _reportedPasses++;
            _onStepComplete?.Invoke();
            if (!IsActive) return;
            OnPassBoundary(_reportedPasses);
        }
        ApplyPass(pass, inPass / Duration);
        _onUpdate?.Invoke();
    }

    /// <summary>Lets a looping sequence replay a child with its callbacks.</summary>
    internal void ResetPasses()
    {
        _reportedPasses = 0;
        IsComplete = false;
    }

    /// <summary>Called when a new pass begins (sequences rewind their children here).</summary>
    private protected virtual void OnPassBoundary(int pass) { }

    private void EnsureStarted()
    {
        if (IsStarted) return;
        IsStarted = true;
        Capture();
        _onStart?.Invoke();
    }

    private void ApplyPass(int pass, float t)
    {
        bool backwards = LoopType == LoopType.PingPong && (pass & 1) == 1;
        float time = backwards ? 1f - t : t;
        Apply(EaseCurve?.Evaluate(time) ?? Easing.Evaluate(Ease, time));
    }

    private void Finish()
    {
        if (IsKilled) return;
        if (IsComplete)
        {
            ApplyPass(Math.Max(1, Loops) - 1, 1f);
            return;
        }
        EnsureStarted();
        int passes = Math.Max(1, Loops);
        if (Duration > 0f)
        {
            while (_reportedPasses < passes - 1)
            {
                ApplyPass(_reportedPasses, 1f);
                _reportedPasses++;
                _onStepComplete?.Invoke();
                if (!IsActive) return;
                OnPassBoundary(_reportedPasses);
            }
        }
        _reportedPasses = passes;
        Elapsed = TotalDuration;
        ApplyPass(passes - 1, 1f);
        _onUpdate?.Invoke();
        _onStepComplete?.Invoke();
        if (!IsActive) return;
        IsComplete = true;
        _onComplete?.Invoke();
        _onKill?.Invoke();
    }
}

/// <summary>A tween of one value of type <typeparamref name="T"/> through a getter and a setter.</summary>
public sealed class Tween<T> : Tween
{
    private readonly Func<T>? _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private bool _hasFrom;
    private Action<T>? _onValue;

    public T StartValue { get; private set; } = default!;
    public T EndValue { get; private set; }

    public Tween(Func<T>? getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        EndValue = end;
        Duration = Math.Max(0f, duration);
        if (getter == null) _hasFrom = true;
    }

    /// <summary>Starts from <paramref name="from"/> instead of the property's value when the delay ends.</summary>
    public Tween<T> SetFrom(T from, bool applyNow = false)
    {
        StartValue = from;
        _hasFrom = true;
        if (applyNow) _setter(from);
        return this;
    }

    /// <summary>Called with the value written on every step.</summary>
    public Tween<T> OnValue(Action<T> callback) { _onValue += callback; return this; }

    protected override void Capture()
    {
        if (!_hasFrom && _getter != null) StartValue = _getter();
    }

    protected override void Apply(float t)
    {
        var v = _lerp(StartValue, EndValue, t);
        _setter(v);
        _onValue?.Invoke(v);
    }
}
