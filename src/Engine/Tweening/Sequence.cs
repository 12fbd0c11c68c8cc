namespace Matgo.Engine;

/// <summary>
/// Tweens laid out on one timeline: appended one after another, joined to run beside the last
/// appended one, or inserted at a time. The sequence itself is a tween, so it has a delay, loops,
/// an ease over its timeline and callbacks. Each child captures its start value when the timeline
/// reaches it, so a move appended after another starts where the first one ended.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(float Start, Tween Tween)> _items = new();
    private float _cursor;
    private float _lastStart;

    public IReadOnlyList<(float Start, Tween Tween)> Items => _items;

    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        _lastStart = _cursor;
        _items.Add((_cursor, tween));
        _cursor += tween.TotalDuration;
        Recalculate();
        return this;
    }

    /// <summary>Runs <paramref name="tween"/> from the start of the last appended item.</summary>
    public Sequence Join(Tween tween)
    {
        Adopt(tween);
        _items.Add((_lastStart, tween));
        _cursor = MathF.Max(_cursor, _lastStart + tween.TotalDuration);
        Recalculate();
        return this;
    }

    public Sequence Insert(float atSeconds, Tween tween)
    {
        Adopt(tween);
        _items.Add((Math.Max(0f, atSeconds), tween));
        Recalculate();
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        EnsureOpen();
        _cursor += Math.Max(0f, seconds);
        Recalculate();
        return this;
    }

    public Sequence AppendCallback(Action callback) => Append(new CallbackTween(callback));

    public Sequence InsertCallback(float atSeconds, Action callback) => Insert(atSeconds, new CallbackTween(callback));

    private void Adopt(Tween tween)
    {
        EnsureOpen();
        if (tween == this || tween.Parent != null) throw new InvalidOperationException("a tween can be in one sequence only");
        if (tween.IsStarted || !tween.IsActive) throw new InvalidOperationException("only a tween that has not started can join a sequence");
        tween.Runner?.Remove(tween);
        tween.Parent = this;
        Target ??= tween.Target;
    }

    private void EnsureOpen()
    {
        if (IsStarted) throw new InvalidOperationException("a sequence cannot change once it has started");
    }

    private void Recalculate()
    {
        float end = _cursor;
        foreach (var (start, tween) in _items) end = MathF.Max(end, start + tween.TotalDuration);
        Duration = end;
    }

    protected override void Capture() { }

    protected override void Apply(float t)
    {
        float time = t * Duration;
        foreach (var (start, tween) in _items) tween.Goto(time - start);
    }

    private protected override void OnPassBoundary(int pass)
    {
        if (LoopType != LoopType.Restart) return;
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var child = _items[i].Tween;
            child.Goto(-1f);
            child.ResetPasses();
        }
    }
}

/// <summary>A tween of no length that only runs its completion callback.</summary>
internal sealed class CallbackTween : Tween
{
    public CallbackTween(Action callback) => AddOnComplete(callback);
    protected override void Capture() { }
    protected override void Apply(float t) { }
}
