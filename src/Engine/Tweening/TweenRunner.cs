namespace Matgo.Engine;

/// <summary>
/// Runs tweens once a frame. Tweens advance in the order they were started; a tween started from a
/// callback during an update takes its first step in the next update. Killing by object runs in
/// start order too, and a tween that a completion callback starts on the same object survives.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween?> _tweens = new();
    private int _updating;
    private int _holes;

    /// <summary>Decides whether a tween's object still exists; tweens of objects that are gone are killed without completion.</summary>
    public Func<object, bool>? IsTargetAlive { get; set; }

    public int Count => _tweens.Count - _holes;

    public T Add<T>(T tween) where T : Tween
    {
        if (tween.Parent != null) throw new InvalidOperationException("a tween inside a sequence is run by the sequence");
        if (tween.Runner == this) return tween;
        tween.Runner?.Remove(tween);
        tween.Runner = this;
        _tweens.Add(tween);
        return tween;
    }

    internal void Remove(Tween tween)
    {
        int i = _tweens.IndexOf(tween);
        if (i < 0) return;
        tween.Runner = null;
        _tweens[i] = null;
        _holes++;
        Compact();
    }

    /// <summary>Advances every tween by the scaled or the real delta, as each tween asks.</summary>
    public void Update(float scaledDelta, float realDelta)
    {
        _updating++;
        try
        {
            int n = _tweens.Count;
            for (int i = 0; i < n; i++)
            {
                var t = _tweens[i];
                if (t == null) continue;
                if (t.IsActive)
                {
                    try
                    {
                        if (t.Target != null && IsTargetAlive != null && !IsTargetAlive(t.Target)) t.Kill(false);
                        else t.Advance(t.IgnoreTimeScale ? realDelta : scaledDelta);
                    }
                    catch (Exception e)
                    {
                        // A setter or callback that throws ends its own tween, not the others.
                        EngineLog.Error(e, "Tween");
                        try { t.Kill(false); } catch (Exception inner) { EngineLog.Error(inner, "Tween kill"); }
                    }
                }
                if (!t.IsActive && i < _tweens.Count && ReferenceEquals(_tweens[i], t))
                {
                    t.Runner = null;
                    _tweens[i] = null;
                    _holes++;
                }
            }
        }
        finally
        {
            _updating--;
            Compact();
        }
    }

    /// <summary>Stops every tween of <paramref name="target"/>; returns how many were stopped.</summary>
    public int Kill(object target, bool complete = false) => KillWhere(t => Equals(t.Target, target), complete);

    public int KillAll(bool complete = false) => KillWhere(_ => true, complete);

    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
            if (t != null && t.IsActive && Equals(t.Target, target)) return true;
        return false;
    }

    public IEnumerable<Tween> TweensOf(object target)
    {
        foreach (var t in _tweens.ToArray())
            if (t != null && t.IsActive && Equals(t.Target, target)) yield return t;
    }

    private int KillWhere(Func<Tween, bool> match, bool complete)
    {
        var victims = new List<Tween>();
        foreach (var t in _tweens)
            if (t != null && t.IsActive && match(t)) victims.Add(t);
        foreach (var t in victims)
        {
            t.Kill(complete);
            int i = _tweens.IndexOf(t);
            if (i >= 0)
            {
                t.Runner = null;
                _tweens[i] = null;
                _holes++;
            }
        }
        Compact();
        return victims.Count;
    }

    private void Compact()
    {
        if (_updating > 0 || _holes == 0) return;
        _tweens.RemoveAll(t => t == null);
        _holes = 0;
    }
}
