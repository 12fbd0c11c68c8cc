using System.Numerics;

namespace Matgo.Engine;

/// <summary>
/// Starts tweens on the current host. Each tween belongs to an object (a scene object, or any key);
/// <see cref="Kill"/> stops every tween of one object. Tweens of destroyed objects stop by themselves.
/// </summary>
public static class Tweens
{
    public static TweenRunner Runner => UiSystem.For(EngineHost.Current).Tweens;

    public static T Start<T>(T tween) where T : Tween => Runner.Add(tween);

    public static Tween<float> To(Func<float> getter, Action<float> setter, float end, float duration, object? target = null) =>
        Start(new Tween<float>(getter, setter, end, duration, Lerp).SetTarget(target));
    public static Tween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, object? target = null) =>
        Start(new Tween<Vector2>(getter, setter, end, duration, Vector2.Lerp).SetTarget(target));
    public static Tween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object? target = null) =>
        Start(new Tween<Vector3>(getter, setter, end, duration, Vector3.Lerp).SetTarget(target));
    public static Tween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration, object? target = null) =>
        Start(new Tween<Color>(getter, setter, end, duration, LerpColor).SetTarget(target));

    /// <summary>A value from <paramref name="from"/> to <paramref name="to"/> handed to <paramref name="onUpdate"/>; the target only owns it.</summary>
    public static Tween<float> Value(object? target, float from, float to, float duration, Action<float> onUpdate) =>
        Start(new Tween<float>(null, onUpdate, to, duration, Lerp).SetFrom(from).SetTarget(target));
    public static Tween<Vector2> Value(object? target, Vector2 from, Vector2 to, float duration, Action<Vector2> onUpdate) =>
        Start(new Tween<Vector2>(null, onUpdate, to, duration, Vector2.Lerp).SetFrom(from).SetTarget(target));
    public static Tween<Vector3> Value(object? target, Vector3 from, Vector3 to, float duration, Action<Vector3> onUpdate) =>
        Start(new Tween<Vector3>(null, onUpdate, to, duration, Vector3.Lerp).SetFrom(from).SetTarget(target));
    public static Tween<Color> Value(object? target, Color from, Color to, float duration, Action<Color> onUpdate) =>
        Start(new Tween<Color>(null, onUpdate, to, duration, LerpColor).SetFrom(from).SetTarget(target));

    /// <summary>Waits <paramref name="seconds"/>, then runs <paramref name="callback"/>.</summary>
    public static Tween DelayedCall(object? target, float seconds, Action callback) =>
        Start(new CallbackTween(callback).SetDelay(seconds).SetTarget(target));

    /// <summary>A new sequence, already running (add to it in the same frame it was made).</summary>
    public static Sequence Sequence(object? target = null) => Start(new Sequence().SetTarget(target));

    /// <summary>Stops every tween of <paramref name="target"/>; with <paramref name="complete"/> each jumps to its end and completes, in start order.</summary>
    public static int Kill(object target, bool complete = false) => Runner.Kill(target, complete);
    public static int KillAll(bool complete = false) => Runner.KillAll(complete);
    public static bool IsTweening(object target) => Runner.IsTweening(target);

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Unclamped, so overshooting eases (back, elastic) overshoot colours too, then clamp per channel.</summary>
    public static Color LerpColor(Color a, Color b, float t) => new(
        Math.Clamp(a.R + (b.R - a.R) * t, 0, 1), Math.Clamp(a.G + (b.G - a.G) * t, 0, 1),
        Math.Clamp(a.B + (b.B - a.B) * t, 0, 1), Math.Clamp(a.A + (b.A - a.A) * t, 0, 1));

    /// <summary>A point on a chain of cubic Bézier segments (four points each, sharing ends: p0 c0 c1 p1 c2 c3 p2 ...).</summary>
    public static Vector3 Bezier(ReadOnlySpan<Vector3> points, float t)
    {
        if (points.Length == 0) return Vector3.Zero;
        if (points.Length < 4) return Vector3.Lerp(points[0], points[^1], t);
        int segments = (points.Length - 1) / 3;
        float f = Math.Clamp(t, 0f, 1f) * segments;
        int s = Math.Min((int)f, segments - 1);
        float u = f - s;
        var p0 = points[s * 3]; var p1 = points[s * 3 + 1]; var p2 = points[s * 3 + 2]; var p3 = points[s * 3 + 3];
        float v = 1 - u;
        return v * v * v * p0 + 3 * v * v * u * p1 + 3 * v * u * u * p2 + u * u * u * p3;
    }
}

/// <summary>Tweens of transforms, rect transforms, graphics and canvas groups, owned by their scene object.</summary>
public static class TweenExtensions
{
    public static Tween<Vector3> MoveLocal(this Transform t, Vector3 to, float duration) =>
        Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration, t.SceneObject);
    public static Tween<float> MoveLocalX(this Transform t, float to, float duration) =>
        Tweens.To(() => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, to, duration, t.SceneObject);
    public static Tween<float> MoveLocalY(this Transform t, float to, float duration) =>
        Tweens.To(() => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, to, duration, t.SceneObject);

    /// <summary>Along Bézier segments through <paramref name="path"/> (four points per segment), from its first point to its last.</summary>
    public static Tween<Vector3> MoveLocalPath(this Transform t, Vector3[] path, float duration)
    {
        var points = (Vector3[])path.Clone();
        var end = points.Length > 0 ? points[^1] : t.LocalPosition;
        return Tweens.Start(new Tween<Vector3>(() => t.LocalPosition, v => t.LocalPosition = v, end, duration,
            (_, _, k) => Tweens.Bezier(points, k)).SetTarget(t.SceneObject));
    }

    public static Tween<Vector3> Move(this Transform t, Vector3 to, float duration) =>
        Tweens.To(() => t.Position, v => t.Position = v, to, duration, t.SceneObject);
    public static Tween<Vector2> MoveAnchored(this RectTransform t, Vector2 to, float duration) =>
        Tweens.To(() => t.AnchoredPosition, v => t.AnchoredPosition = v, to, duration, t.SceneObject);
    public static Tween<float> MoveAnchoredX(this RectTransform t, float to, float duration) =>
        Tweens.To(() => t.AnchoredPosition.X, v => t.AnchoredPosition = t.AnchoredPosition with { X = v }, to, duration, t.SceneObject);
    public static Tween<float> MoveAnchoredY(this RectTransform t, float to, float duration) =>
        Tweens.To(() => t.AnchoredPosition.Y, v => t.AnchoredPosition = t.AnchoredPosition with { Y = v }, to, duration, t.SceneObject);
    public static Tween<Vector2> SizeDelta(this RectTransform t, Vector2 to, float duration) =>
        Tweens.To(() => t.SizeDelta, v => t.SizeDelta = v, to, duration, t.SceneObject);

    /// <summary>Rotation about Z in degrees; 360 more than the current angle is one full turn.</summary>
    public static Tween<float> RotateLocal(this Transform t, float toDegrees, float duration) =>
        Tweens.To(() => t.LocalRotation, v => t.LocalRotation = v, toDegrees, duration, t.SceneObject);
    /// <summary>All three angles of a UI element (X and Y tip it, Z turns it; see <see cref="RectTransform.LocalEulerAngles"/>).</summary>
    public static Tween<Vector3> RotateLocal(this RectTransform t, Vector3 toDegrees, float duration) =>
        Tweens.To(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, toDegrees, duration, t.SceneObject);

    /// <summary>Turns by <paramref name="byDegrees"/> from wherever the rotation is when the tween starts.</summary>
    public static Tween<float> RotateBy(this Transform t, float byDegrees, float duration)
    {
        float start = 0;
        return Tweens.Start(new Tween<float>(() => start = t.LocalRotation, v => t.LocalRotation = v, 0, duration,
            (_, _, k) => start + byDegrees * k).SetTarget(t.SceneObject));
    }

    public static Tween<Vector3> Scale(this Transform t, Vector3 to, float duration) =>
        Tweens.To(() => t.LocalScale, v => t.LocalScale = v, to, duration, t.SceneObject);
    public static Tween<Vector3> Scale(this Transform t, float to, float duration) => t.Scale(new Vector3(to), duration);

    public static Tween<Color> TweenColor(this Graphic g, Color to, float duration) =>
        Tweens.To(() => g.Color, v => g.Color = v, to, duration, g.SceneObject);
    public static Tween<float> Fade(this Graphic g, float to, float duration) =>
        Tweens.To(() => g.Alpha, v => g.Alpha = v, to, duration, g.SceneObject);
    public static Tween<float> Fade(this CanvasGroup g, float to, float duration) =>
        Tweens.To(() => g.Alpha, v => g.Alpha = v, to, duration, g.SceneObject);

    /// <summary>
    /// The alpha of the object's canvas group, else of every graphic on it (and, with
    /// <paramref name="includeChildren"/>, on every object below it).
    /// </summary>
    public static Tween<float> Fade(this SceneObject o, float to, float duration, bool includeChildren = false)
    {
        if (o.GetComponent<CanvasGroup>() is { } group) return group.Fade(to, duration);
        var graphics = includeChildren ? o.GetComponentsInChildren<Graphic>(includeInactive: true) : o.GetComponents<Graphic>();
        float current = graphics.Length > 0 ? graphics[0].Alpha : 1f;
        return Tweens.To(() => graphics.Length > 0 ? graphics[0].Alpha : current, v =>
        {
            current = v;
            foreach (var g in graphics) g.Alpha = v;
        }, to, duration, o);
    }

    public static int KillTweens(this SceneObject o, bool complete = false) => Tweens.Kill(o, complete);
    public static bool IsTweening(this SceneObject o) => Tweens.IsTweening(o);
}
