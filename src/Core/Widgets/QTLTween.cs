/*
 * Wraps the engine's tweens in chainable handles. A factory starts the engine tween on its target
 * and puts it in a Handle, together with a function that converts a Vector3 start value to the
 * tween's own type; this lets one SetFrom serve numbers, vectors and colours. Most setters pass
 * straight to the engine tween, while update callbacks are stored on the handle and raised by the
 * value factories. The control methods at the end work on the engine's tweens directly, by scene
 * object or all at once, and need no handle.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Core;

/// <summary>The handle of one running tween; every setter returns the handle so calls chain.</summary>
public interface IQTLTween
{
    IQTLTween SetDelay(float pDelay);
    IQTLTween SetEase(QTLTween.EaseType pEaseType);
    IQTLTween SetEase(Curve easeCurve);

    /// <summary>-1 means without end; for pingPong a count is of there-and-back trips.</summary>
    IQTLTween SetLoop(QTLTween.LoopType pLoopType, int pLoopCount);

    IQTLTween SetFrom(float pFrom);
    IQTLTween SetFrom(Vector3 pFrom);
    /// <summary>
    /// Start and completion callbacks go to the engine's tween, whereas the update callbacks below
    /// are kept by the handle.
    /// </summary>
    IQTLTween SetOnStart(Action pStart);
    IQTLTween SetOnUpdate(Action<float> pUpdate);
    IQTLTween SetOnUpdateVector2(Action<Vector2> pUpdate);
    IQTLTween SetOnUpdateVector3(Action<Vector3> pUpdate);
    IQTLTween SetOnUpdateColor(Action<Color> pUpdate);
    IQTLTween SetOnComplete(Action pComplete);

    /// <summary>The engine's tween behind the handle.</summary>
    Tween Tween { get; }
}

/// <summary>
/// The one facade over the engine's tweens: each factory starts one tween owned by a scene object
/// and returns its handle.
/// </summary>
public static class QTLTween
{
    /// <summary>
    /// Each member is a separate bit, so values combine: POSITION with ALPHA is 17.
    /// </summary>
    [Flags]
    public enum TweenType
    {
        POSITION = 1,
        SCALE = 2,
        ROTATION = 4,
        COLOR = 8,
        ALPHA = 16,
        ANCHOREDPOSITION = 32,
    }

    public enum LoopType
    {
        once = 35,
        clamp = 36,
        pingPong = 37,
    }

    /// <summary>
    /// animationCurve has no arm in ToEngineEase and so eases linearly there; a custom curve is
    /// given through the SetEase overload that takes a Curve.
    /// </summary>
    public enum EaseType
    {
        linear = 1, easeOutQuad = 2, easeInQuad = 3, easeInOutQuad = 4, easeInCubic = 5, easeOutCubic = 6,
        easeInOutCubic = 7, easeInQuart = 8, easeOutQuart = 9, easeInOutQuart = 10, easeInQuint = 11,
        easeOutQuint = 12, easeInOutQuint = 13, easeInSine = 14, easeOutSine = 15, easeInOutSine = 16,
        easeInExpo = 17, easeOutExpo = 18, easeInOutExpo = 19, easeInCirc = 20, easeOutCirc = 21,
        easeInOutCirc = 22, easeInBounce = 23, easeOutBounce = 24, easeInOutBounce = 25, easeInBack = 26,
        easeOutBack = 27, easeInOutBack = 28, easeInElastic = 29, easeOutElastic = 30, easeInOutElastic = 31,
        animationCurve = 38,
    }

    /// <summary>The engine's ease of an ease type (values without a name ease linearly).</summary>
    public static Ease ToEngineEase(EaseType type) => type switch
    {
        EaseType.easeOutQuad => Ease.OutQuad,
        EaseType.easeInQuad => Ease.InQuad,
        EaseType.easeInOutQuad => Ease.InOutQuad,
        EaseType.easeInCubic => Ease.InCubic,
        EaseType.easeOutCubic => Ease.OutCubic,
        EaseType.easeInOutCubic => Ease.InOutCubic,
        EaseType.easeInQuart => Ease.InQuart,
        EaseType.easeOutQuart => Ease.OutQuart,
        EaseType.easeInOutQuart => Ease.InOutQuart,
        EaseType.easeInQuint => Ease.InQuint,
        EaseType.easeOutQuint => Ease.OutQuint,
        EaseType.easeInOutQuint => Ease.InOutQuint,
        EaseType.easeInSine => Ease.InSine,
        EaseType.easeOutSine => Ease.OutSine,
        EaseType.easeInOutSine => Ease.InOutSine,
        EaseType.easeInExpo => Ease.InExpo,
        EaseType.easeOutExpo => Ease.OutExpo,
        EaseType.easeInOutExpo => Ease.InOutExpo,
        EaseType.easeInCirc => Ease.InCirc,
        EaseType.easeOutCirc => Ease.OutCirc,
        EaseType.easeInOutCirc => Ease.InOutCirc,
        EaseType.easeInBounce => Ease.InBounce,
        EaseType.easeOutBounce => Ease.OutBounce,
        EaseType.easeInOutBounce => Ease.InOutBounce,
        EaseType.easeInBack => Ease.InBack,
        EaseType.easeOutBack => Ease.OutBack,
        EaseType.easeInOutBack => Ease.InOutBack,
        EaseType.easeInElastic => Ease.InElastic,
        EaseType.easeOutElastic => Ease.OutElastic,
        EaseType.easeInOutElastic => Ease.InOutElastic,
        _ => Ease.Linear,
    };

    private sealed class Handle : IQTLTween
    {
        /// <summary>
        /// Converts the common Vector3 start to the tween's value type and applies it; when null,
        /// SetFrom does nothing.
        /// </summary>
        private readonly Action<Vector3>? _from;

        public Handle(Tween tween, Action<Vector3>? from)
        {
            Tween = tween;
            _from = from;
        }

        public Tween Tween { get; }
        /// <summary>
        /// Each value overload raises the field of its own type, so the callback registered must
        /// match the overload: a Vector2 tween raises Vector2Update.
        /// </summary>
        internal Action<float>? FloatUpdate;
        internal Action<Vector2>? Vector2Update;
        internal Action<Vector3>? Vector3Update;
        internal Action<Color>? ColorUpdate;

        public IQTLTween SetDelay(float pDelay) { Tween.SetDelay(pDelay); return this; }
        public IQTLTween SetEase(EaseType pEaseType) { Tween.SetEase(ToEngineEase(pEaseType)); return this; }
        public IQTLTween SetEase(Curve easeCurve) { Tween.SetEase(easeCurve); return this; }

        public IQTLTween SetLoop(LoopType pLoopType, int pLoopCount)
        {
            // The count is ignored for once. For pingPong, 3 trips become 6 passes, and a negative
            // count becomes -1 before any doubling, so that it stays endless.
            switch (pLoopType)
            {
                case LoopType.once:
                    Tween.SetLoops(1);
                    break;
                case LoopType.pingPong:
                    // One pass per direction: a count of trips is twice as many passes.
                    Tween.SetLoops(pLoopCount < 0 ? -1 : pLoopCount * 2, Matgo.Engine.LoopType.PingPong);
                    break;
                default:
                    // Reached by clamp: each pass starts again from the beginning. The engine's
                    // enum needs its full name because the nested LoopType hides it.
                    Tween.SetLoops(pLoopCount < 0 ? -1 : pLoopCount, Matgo.Engine.LoopType.Restart);
                    break;
            }
            return this;
        }

        /// <summary>
        /// A single number travels in X, where the float wrapper reads it back: 5 becomes (5, 0, 0)
        /// and then 5 again.
        /// </summary>
        public IQTLTween SetFrom(float pFrom) => SetFrom(new Vector3(pFrom, 0, 0));

        public IQTLTween SetFrom(Vector3 pFrom)
        {
            _from?.Invoke(pFrom);
            return this;
        }

        public IQTLTween SetOnStart(Action pStart) { Tween.OnStart(pStart); return this; }
        /// <summary>
        /// Callbacks add up: a second call keeps the first callback, and both run in the order they
        /// were added.
        /// </summary>
        public IQTLTween SetOnUpdate(Action<float> pUpdate) { FloatUpdate += pUpdate; return this; }
        public IQTLTween SetOnUpdateVector2(Action<Vector2> pUpdate) { Vector2Update += pUpdate; return this; }
        public IQTLTween SetOnUpdateVector3(Action<Vector3> pUpdate) { Vector3Update += pUpdate; return this; }
        public IQTLTween SetOnUpdateColor(Action<Color> pUpdate) { ColorUpdate += pUpdate; return this; }
        public IQTLTween SetOnComplete(Action pComplete) { Tween.OnComplete(pComplete); return this; }
    }

    /// <summary>
    /// These overloads pair a tween with its start conversion: a float tween takes X, a Vector2
    /// tween takes X and Y, and a Vector3 tween takes the whole vector.
    /// </summary>
    private static IQTLTween Wrap(Tween<float> t) => new Handle(t, v => t.SetFrom(v.X));
    private static IQTLTween Wrap(Tween<Vector2> t) => new Handle(t, v => t.SetFrom(new Vector2(v.X, v.Y)));
    private static IQTLTween Wrap(Tween<Vector3> t) => new Handle(t, v => t.SetFrom(v));

    private static Transform T(SceneObject target) => target.Transform;

    // ----- positions -----

    public static IQTLTween moveLocal(SceneObject target, Vector3 to, float time) => Wrap(T(target).MoveLocal(to, time));
    public static IQTLTween moveLocalX(SceneObject target, float to, float time) => Wrap(T(target).MoveLocalX(to, time));
    public static IQTLTween moveLocalY(SceneObject target, float to, float time) => Wrap(T(target).MoveLocalY(to, time));

    /// <summary>Along cubic Bézier segments through the points, four per segment.</summary>
    public static IQTLTween moveLocal(SceneObject target, Vector3[] to, float time) => Wrap(T(target).MoveLocalPath(to, time));

    public static IQTLTween moveAnchored(RectTransform target, Vector2 to, float time) => Wrap(target.MoveAnchored(to, time));
    public static IQTLTween moveAnchoredX(RectTransform target, float to, float time) => Wrap(target.MoveAnchoredX(to, time));
    public static IQTLTween moveAnchoredY(RectTransform target, float to, float time) => Wrap(target.MoveAnchoredY(to, time));

    // ----- rotations (the canvas is flat: only the Z angle shows) -----

    public static IQTLTween rotateLocal(SceneObject target, Vector3 to, float time)
    {
        // Only Z is animated, so the start must be read from Z too, which Wrap would take from X.
        // SetFrom with (0, 0, 90) therefore starts at 90 degrees.
        var t = T(target).RotateLocal(to.Z, time);
        return new Handle(t, v => t.SetFrom(v.Z));
    }

    /// <summary>
    /// The angle is a plain number here, so SetFrom reads its start from X, unlike in rotateLocal.
    /// </summary>
    public static IQTLTween rotateZ(SceneObject target, float to, float time) => Wrap(T(target).RotateLocal(to, time));

    /// <summary>A flat canvas has no X angle: the tween runs (and calls back) but shows nothing.</summary>
    public static IQTLTween rotateX(SceneObject target, float to, float time) => Wrap(Tweens.Value(target, 0f, to, time, _ => { }));

    /// <summary>A flat canvas has no Y angle: the tween runs (and calls back) but shows nothing.</summary>
    public static IQTLTween rotateY(SceneObject target, float to, float time) => Wrap(Tweens.Value(target, 0f, to, time, _ => { }));

    /// <summary>Turns by <paramref name="to"/> degrees around a local axis; only the Z axis shows on the canvas.</summary>
    public static IQTLTween rotateAroundLocal(RectTransform target, Vector3 axis, float to, float time)
    {
        // Only the direction of Z counts, not its length: axis (0, 0, -2) with 90 turns by -90. An
        // axis without Z gives 0, so the tween runs its time without turning.
        float sign = axis.Z == 0 ? 0 : MathF.Sign(axis.Z);
        return Wrap(target.RotateBy(to * sign, time));
    }

    // ----- sizes -----

    public static IQTLTween scale(SceneObject target, float to, float time) => Wrap(T(target).Scale(to, time));
    public static IQTLTween scale(SceneObject target, Vector3 to, float time) => Wrap(T(target).Scale(to, time));
    /// <summary>
    /// The Z of the target size is dropped, as a size has two components.
    /// </summary>
    public static IQTLTween sizeDelta(RectTransform target, Vector3 to, float time) => Wrap(target.SizeDelta(new Vector2(to.X, to.Y), time));

    // ----- colours -----

    public static IQTLTween alpha(SceneObject target, float to, float time) => Wrap(target.Fade(to, time));
    public static IQTLTween alpha(Graphic target, float to, float time) => Wrap(target.Fade(to, time));
    public static IQTLTween alpha(CanvasGroup target, float to, float time) => Wrap(target.Fade(to, time));

    public static IQTLTween color(Graphic target, Color to, float time)
    {
        var t = target.TweenColor(to, time);
        // A start vector carries red, green and blue in X, Y and Z but no alpha, so the alpha
        // comes from the target's colour at the moment SetFrom is called.
        return new Handle(t, v => t.SetFrom(new Color(v.X, v.Y, v.Z, target.Color.A)));
    }

    // ----- values -----

    public static IQTLTween value(SceneObject target, float from, float to, float time)
    {
        // The update lambda needs the handle, and the handle needs the tween, so the variable is
        // declared first and filled on return. This relies on the first update coming after the
        // factory has returned.
        Handle? h = null;
        // The callback is looked up at each step, so one added after the tween was created is
        // still called; with none registered the step does nothing.
        var t = Tweens.Value(target, from, to, time, v => h!.FloatUpdate?.Invoke(v));
        return h = new Handle(t, v => t.SetFrom(v.X));
    }

    public static IQTLTween value(SceneObject target, Vector2 from, Vector2 to, float time)
    {
        Handle? h = null;
        // Follows the float overload, but raises Vector2Update and so needs SetOnUpdateVector2.
        var t = Tweens.Value(target, from, to, time, v => h!.Vector2Update?.Invoke(v));
        return h = new Handle(t, v => t.SetFrom(new Vector2(v.X, v.Y)));
    }

    public static IQTLTween value(SceneObject target, Vector3 from, Vector3 to, float time)
    {
        Handle? h = null;
        var t = Tweens.Value(target, from, to, time, v => h!.Vector3Update?.Invoke(v));
        return h = new Handle(t, v => t.SetFrom(v));
    }

    public static IQTLTween value(SceneObject target, Color from, Color to, float time)
    {
        Handle? h = null;
        var t = Tweens.Value(target, from, to, time, v => h!.ColorUpdate?.Invoke(v));
        // Alpha is taken from the from argument, since the start vector has no room for it;
        // SetFrom therefore changes only red, green and blue.
        return h = new Handle(t, v => t.SetFrom(new Color(v.X, v.Y, v.Z, from.A)));
    }

    // ----- control -----

    /// <summary>Stops every tween of the object; their completion callbacks run only when asked.</summary>
    public static void cancel(SceneObject target, bool callComplete = false) => Tweens.Kill(target, callComplete);

    /// <summary>
    /// Reaches tweens whatever their owner, so it also ends those started by unrelated callers.
    /// </summary>
    public static void cancelAll(bool callComplete = false) => Tweens.KillAll(callComplete);

    public static bool isTweening(SceneObject target) => Tweens.IsTweening(target);

    /// <summary>The engine needs no preparation; kept for the callers that ask for it.</summary>
    public static void init() { }

    /// <summary>
    /// The limit is ignored, so callers may pass any number.
    /// </summary>
    public static void init(int maxTweens) { }

    /// <summary>
    /// Has the same effect as cancelAll with its default argument: tweens stop where they are,
    /// without completion callbacks.
    /// </summary>
    public static void reset() => Tweens.KillAll(false);
}
