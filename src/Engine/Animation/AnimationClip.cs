using System.Numerics;

namespace Matgo.Engine;

/// <summary>How a clip continues past its length.</summary>
public enum WrapMode { Once, Loop, PingPong, ClampForever }

/// <summary>A property a clip track can drive on the object at its path.</summary>
public enum AnimatedProperty
{
    PositionX, PositionY, AnchoredX, AnchoredY, Rotation, ScaleX, ScaleY, Scale,
    SizeX, SizeY,
    /// <summary>The canvas group's alpha when the object has one, else every graphic's alpha.</summary>
    Alpha,
    /// <summary>The image's fill amount.</summary>
    FillAmount,
}

/// <summary>A named moment of a clip; the receivers on the animated object hear it when the playhead reaches it.</summary>
public sealed record AnimationEvent(float Time, string Name, string? Parameter = null);

/// <summary>Objects with a component of this kind hear the events of the clips played on them.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(AnimationEvent animationEvent);
}

/// <summary>
/// A named animation: tracks of property curves or tween segments, sprite frames and on/off keys on
/// objects found by path below the animated object ("" is the object itself), and events at named
/// times. Its length is set, or else the end of its last track or event.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();
    private float? _length;

    public AnimationClip(string name, WrapMode wrapMode = WrapMode.Once)
    {
        Name = name;
        WrapMode = wrapMode;
    }

    public string Name { get; }
    public WrapMode WrapMode { get; set; }
    public IReadOnlyList<AnimationEvent> Events => _events;
    internal IReadOnlyList<ClipTrack> Tracks => _tracks;

    public float Length
    {
        get
        {
            if (_length is { } l) return l;
            float end = 0;
            foreach (var t in _tracks) end = MathF.Max(end, t.End);
            foreach (var e in _events) end = MathF.Max(end, e.Time);
            return end;
        }
        set => _length = Math.Max(0f, value);
    }

    public AnimationClip AddCurve(string path, AnimatedProperty property, Curve curve)
    {
        _tracks.Add(new CurveTrack(path, property, curve));
        return this;
    }

    /// <summary>A tween segment: from <paramref name="from"/> to <paramref name="to"/> over [start, start + duration].</summary>
    public AnimationClip AddTween(string path, AnimatedProperty property, float start, float duration, float from, float to, Ease ease = Ease.Linear)
    {
        var track = _tracks.OfType<SegmentTrack>().FirstOrDefault(t => t.Path == path && t.Property == property);
        if (track is null) _tracks.Add(track = new SegmentTrack(path, property));
        track.Add(new Segment(start, Math.Max(0f, duration), from, to, ease));
        return this;
    }

    /// <summary>Sprite frames shown one after another, <paramref name="frameTime"/> seconds each.</summary>
    public AnimationClip AddSpriteFrames(string path, float frameTime, params Sprite[] frames)
    {
        var keys = frames.Select((s, i) => (i * frameTime, s)).ToArray();
        _tracks.Add(new SpriteTrack(path, keys, frames.Length * frameTime));
        return this;
    }

    /// <summary>Switches the object at <paramref name="path"/> on or off at the given times.</summary>
    public AnimationClip AddActiveKeys(string path, params (float Time, bool Active)[] keys)
    {
        _tracks.Add(new ActiveTrack(path, keys.OrderBy(k => k.Time).ToArray()));
        return this;
    }

    public AnimationClip AddEvent(float time, string name, string? parameter = null)
    {
        _events.Add(new AnimationEvent(Math.Max(0f, time), name, parameter));
        _events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    /// <summary>Where the playhead is inside the clip after <paramref name="time"/> seconds of play.</summary>
    internal float LocalTime(float time, WrapMode wrap)
    {
        float len = Length;
        if (len <= 0) return 0;
        switch (wrap)
        {
            case WrapMode.Loop:
                float m = time % len;
                return m < 0 ? m + len : m;
            case WrapMode.PingPong:
                float p = time % (2 * len);
                if (p < 0) p += 2 * len;
                return p <= len ? p : 2 * len - p;
            default:
                return Math.Clamp(time, 0, len);
        }
    }

    /// <summary>Writes every track's value at clip time <paramref name="t"/> onto the objects below <paramref name="root"/>.</summary>
    internal void Sample(SceneObject root, float t, Dictionary<string, SceneObject?> paths)
    {
        foreach (var track in _tracks)
        {
            // Found objects are remembered; a missing or destroyed one is looked up again next time.
            if (!paths.TryGetValue(track.Path, out var target) || target is null || !target)
            {
                target = track.Path.Length == 0 ? root : root.Transform.Find(track.Path)?.SceneObject;
                if (target is null) { paths.Remove(track.Path); continue; }
                paths[track.Path] = target;
            }
            track.Apply(target, t);
        }
    }
}

internal abstract class ClipTrack(string path)
{
    public string Path { get; } = path;
    public abstract float End { get; }
    public abstract void Apply(SceneObject target, float t);
}

internal abstract class ValueTrack(string path, AnimatedProperty property) : ClipTrack(path)
{
    public AnimatedProperty Property { get; } = property;

    protected abstract bool TryValue(float t, out float value);

    public override void Apply(SceneObject target, float t)
    {
        if (TryValue(t, out var v)) Write(target, Property, v);
    }

    internal static void Write(SceneObject o, AnimatedProperty property, float v)
    {
        var tr = o.Transform;
        switch (property)
        {
            case AnimatedProperty.PositionX: tr.LocalPosition = tr.LocalPosition with { X = v }; break;
            case AnimatedProperty.PositionY: tr.LocalPosition = tr.LocalPosition with { Y = v }; break;
            case AnimatedProperty.Rotation: tr.LocalRotation = v; break;
            case AnimatedProperty.ScaleX: tr.LocalScale = tr.LocalScale with { X = v }; break;
            case AnimatedProperty.ScaleY: tr.LocalScale = tr.LocalScale with { Y = v }; break;
            case AnimatedProperty.Scale: tr.LocalScale = new Vector3(v, v, tr.LocalScale.Z); break;
            case AnimatedProperty.AnchoredX when tr is RectTransform rt: rt.AnchoredPosition = rt.AnchoredPosition with { X = v }; break;
            case AnimatedProperty.AnchoredY when tr is RectTransform rt: rt.AnchoredPosition = rt.AnchoredPosition with { Y = v }; break;
            case AnimatedProperty.SizeX when tr is RectTransform rt: rt.SizeDelta = rt.SizeDelta with { X = v }; break;
            case AnimatedProperty.SizeY when tr is RectTransform rt: rt.SizeDelta = rt.SizeDelta with { Y = v }; break;
            case AnimatedProperty.Alpha:
                if (o.GetComponent<CanvasGroup>() is { } g) g.Alpha = v;
                else
                {
                    // Every frame the clip plays: the components walked in place, not copied out.
                    var components = o.Components;
                    for (int i = 0; i < components.Count; i++)
                        if (components[i] is Graphic { DestroyedFlag: false } gr) gr.Alpha = v;
                }
                break;
            case AnimatedProperty.FillAmount:
                if (o.GetComponent<Image>() is { } img) img.FillAmount = v;
                break;
        }
    }
}

internal sealed class CurveTrack(string path, AnimatedProperty property, Curve curve) : ValueTrack(path, property)
{
    public override float End => curve.Keys.Count == 0 ? 0 : curve.Keys[^1].Time;

    protected override bool TryValue(float t, out float value)
    {
        value = curve.Evaluate(t);
        return curve.Keys.Count > 0;
    }
}

internal readonly record struct Segment(float Start, float Duration, float From, float To, Ease Ease);

internal sealed class SegmentTrack(string path, AnimatedProperty property) : ValueTrack(path, property)
{
    private readonly List<Segment> _segments = new();

    public void Add(Segment s)
    {
        _segments.Add(s);
        _segments.Sort((a, b) => a.Start.CompareTo(b.Start));
    }

    // Read every frame a clip plays (its length): a plain loop, where a query would box the list's enumerator.
    public override float End
    {
        get
        {
            float end = 0;
            foreach (var s in _segments) end = MathF.Max(end, s.Start + s.Duration);
            return end;
        }
    }

    protected override bool TryValue(float t, out float value)
    {
        value = 0;
        Segment? current = null;
        foreach (var s in _segments)
            if (s.Start <= t) current = s;
        // Before the first segment it holds that segment's start value.
        var seg = current ?? (_segments.Count > 0 ? _segments[0] : (Segment?)null);
        if (seg is not { } g) return false;
        float k = g.Duration <= 0 ? 1 : Math.Clamp((t - g.Start) / g.Duration, 0, 1);
        value = g.From + (g.To - g.From) * Easing.Evaluate(g.Ease, k);
        return true;
    }
}

internal sealed class SpriteTrack(string path, (float Time, Sprite Sprite)[] keys, float end) : ClipTrack(path)
{
    public override float End => end;

    public override void Apply(SceneObject target, float t)
    {
        if (keys.Length == 0 || target.GetComponent<Image>() is not { } img) return;
        var sprite = keys[0].Sprite;
        foreach (var k in keys)
            if (k.Time <= t) sprite = k.Sprite;
        img.Sprite = sprite;
    }
}

internal sealed class ActiveTrack(string path, (float Time, bool Active)[] keys) : ClipTrack(path)
{
    public override float End => keys.Length == 0 ? 0 : keys[^1].Time;

    public override void Apply(SceneObject target, float t)
    {
        if (keys.Length == 0) return;
        bool active = keys[0].Active;
        foreach (var k in keys)
            if (k.Time <= t) active = k.Active;
        if (target.ActiveSelf != active) target.SetActive(active);
    }
}
