/*
 * Moves, scales, rotates, recolours or fades one object between stored start and end values. Play
 * cancels earlier tweens, sets the start values through InitProperty and has PlayTween start a
 * tween for each flag in mTweenType. One of those tweens reports its end to OnTweenEnd, which
 * either starts another run or calls the tweenComplete callbacks. InitProperty and PlayTween read
 * the values through the from/to properties, which swap when reverse is set, so both agree on the
 * direction. With loopWithDelay the repeats are counted here, in tweenLoopCount, and not by the
 * tween itself.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Core;

/// <summary>
/// Plays a configured tween of its object when the object is enabled, and stops it (back at the
/// start values) when the object is disabled.
/// </summary>
public class QTLTweener : Behaviour
{
    public QTLTween.TweenType mTweenType;
    public Vector3 mFromPosition, mToPosition;
    public Vector2 mFromAnchoredPosition, mToAnchoredPosition;
    /// <summary>
    /// Both start as zero, not one, so a SCALE tween needs them set or it shrinks the object to
    /// nothing.
    /// </summary>
    public Vector3 mFromScale, mToScale;
    public Vector3 mFromRotation, mToRotation;
    public Color mFromColor = Color.White, mToColor = Color.White;
    public float mFromAlpha = 1f, mToAlpha = 1f;
    public Curve curve = Curve.Linear();
    public float time = 1f;
    public float delay;
    public QTLTween.EaseType easeType = QTLTween.EaseType.linear;
    public QTLTween.LoopType loopType = QTLTween.LoopType.once;
    public int loopCount = -1;
    public bool loopWithDelay;
    public bool loopInit;
    public bool completeInit;
    /// <summary>
    /// Play overwrites this with its argument, so a value set beforehand does not survive OnEnable
    /// when autoPlay is on.
    /// </summary>
    public bool reverse;
    public bool autoPlay = true;
    public readonly List<Action> tweenComplete = new();
    /// <summary>
    /// Runs left while loopWithDelay repeats the tween; -1 repeats without end. Play refills it
    /// from loopCount.
    /// </summary>
    public int tweenLoopCount;

    private RectTransform? mRectTransform;
    private Image? mImage;
    private RawImage? mRawImage;
    private Text? mText;
    private CanvasGroup? mCanvasGroup;
    private bool _looked;
    private float mAlpha = 1f;
    private Color mColor = Color.White;

    public QTLTween.TweenType tweenType
    {
        get => mTweenType;
        set => mTweenType = value;
    }

    /// <summary>
    /// True only when every bit of the argument is set: with POSITION and SCALE chosen, asking for
    /// POSITION passes, and asking for POSITION | ALPHA does not.
    /// </summary>
    public bool ContainTweenType(QTLTween.TweenType pTweenType) => (mTweenType & pTweenType) == pTweenType;

    public Vector3 fromPosition => reverse ? mToPosition : mFromPosition;
    public Vector3 toPosition => reverse ? mFromPosition : mToPosition;
    public Vector2 fromAnchoredPosition => reverse ? mToAnchoredPosition : mFromAnchoredPosition;
    public Vector2 toAnchoredPosition => reverse ? mFromAnchoredPosition : mToAnchoredPosition;
    public Vector3 fromScale => reverse ? mToScale : mFromScale;
    public Vector3 toScale => reverse ? mFromScale : mToScale;
    public Vector3 fromRotation => reverse ? mToRotation : mFromRotation;
    public Vector3 toRotation => reverse ? mFromRotation : mToRotation;
    public Color fromColor => reverse ? mToColor : mFromColor;
    public Color toColor => reverse ? mFromColor : mToColor;
    public float fromAlpha => reverse ? mToAlpha : mFromAlpha;
    public float toAlpha => reverse ? mFromAlpha : mToAlpha;

    private void LookUp()
    {
        // The lookup happens once, so a component added to the object afterwards is not noticed.
        if (_looked)
            return;
        _looked = true;
        mRectTransform = SceneObject.RectTransform;
        mImage = GetComponent<Image>();
        mText = GetComponent<Text>();
        mRawImage = GetComponent<RawImage>();
        mCanvasGroup = GetComponent<CanvasGroup>();
    }

    private Graphic? FirstGraphic()
    {
        LookUp();
        // With several graphics on the object, only the first found is coloured, in the order
        // Image, Text, RawImage.
        return (Graphic?)mImage ?? (Graphic?)mText ?? mRawImage;
    }

    public float alpha
    {
        get
        {
            LookUp();
            // The group's own value wins over the remembered one, so changes made elsewhere are
            // seen. Without a CanvasGroup the property only remembers what was last set, and
            // nothing on screen fades.
            if (mCanvasGroup != null)
                mAlpha = mCanvasGroup.Alpha;
            return mAlpha;
        }
        set
        {
            LookUp();
            mAlpha = value;
            if (mCanvasGroup != null)
                mCanvasGroup.Alpha = value;
        }
    }

    public Color color
    {
        get
        {
            var g = FirstGraphic();
            if (g != null)
                mColor = g.Color;
            return mColor;
        }
        set
        {
            mColor = value;
            var g = FirstGraphic();
            if (g != null)
                g.Color = value;
        }
    }

    protected override void OnEnable()
    {
        if (autoPlay)
            Play(false);
    }

    protected override void OnDisable() => Stop();

    public void Play(bool pReverse)
    {
        reverse = pReverse;
        // Cancelled before the start values are set, so a tween still running cannot write over
        // them.
        QTLTween.cancel(SceneObject, false);
        InitProperty();
        PlayTween();
        // Here loopCount counts whole runs including the one just started; OnTweenEnd takes one
        // off at each end.
        if (loopWithDelay && loopType != QTLTween.LoopType.once)
            tweenLoopCount = loopCount;
    }

    public void Stop()
    {
        // Disabling can come with the object's destruction, and then there is nothing left to
        // reset.
        if (!SceneObject.IsAlive)
            return;
        QTLTween.cancel(SceneObject, false);
        // Goes back to the start of the last direction played: after Play(true) that is the mTo
        // values. The tweenComplete callbacks are not called.
        InitProperty();
    }

    private void InitProperty()
    {
        LookUp();
        if (ContainTweenType(QTLTween.TweenType.POSITION))
            Transform.LocalPosition = fromPosition;
        if (ContainTweenType(QTLTween.TweenType.ANCHOREDPOSITION) && mRectTransform != null)
            mRectTransform.AnchoredPosition = fromAnchoredPosition;
        if (ContainTweenType(QTLTween.TweenType.SCALE))
            Transform.LocalScale = fromScale;
        // LocalRotation takes a single angle, so only Z of the stored rotation is used here.
        if (ContainTweenType(QTLTween.TweenType.ROTATION))
            Transform.LocalRotation = fromRotation.Z;
        if (ContainTweenType(QTLTween.TweenType.COLOR))
            color = fromColor;
        if (ContainTweenType(QTLTween.TweenType.ALPHA))
            alpha = fromAlpha;
    }

    private IQTLTween Options(IQTLTween t)
    {
        t.SetDelay(delay);
        // With loopWithDelay each tween runs once and OnTweenEnd starts the next, so the delay is
        // applied before every run. Otherwise the tween gets the full loopCount and repeats by
        // itself.
        t.SetLoop(loopType, loopWithDelay && loopType != QTLTween.LoopType.once ? 1 : loopCount);
        return easeType == QTLTween.EaseType.animationCurve ? t.SetEase(curve) : t.SetEase(easeType);
    }

    private void PlayTween()
    {
        // On a delayed repeat this puts the start values back at once, so the object waits out the
        // delay there and not at the end values.
        if (loopInit && loopType == QTLTween.LoopType.clamp)
            InitProperty();

        // The tweens share time, delay and loop settings, so one can report for all; with several,
        // alpha is preferred, then colour, then the last transform tween. POSITION, SCALE and
        // ALPHA together report through alpha. Hooking more than one would count each run several
        // times.
        IQTLTween? last = null, colorTween = null, alphaTween = null;
        if (ContainTweenType(QTLTween.TweenType.POSITION))
            last = Options(QTLTween.moveLocal(SceneObject, toPosition, time).SetFrom(fromPosition));
        if (ContainTweenType(QTLTween.TweenType.ANCHOREDPOSITION) && mRectTransform != null)
            last = Options(QTLTween.moveAnchored(mRectTransform, toAnchoredPosition, time)
                .SetFrom(new Vector3(fromAnchoredPosition, 0)));
        if (ContainTweenType(QTLTween.TweenType.SCALE))
            last = Options(QTLTween.scale(SceneObject, toScale, time).SetFrom(fromScale));
        if (ContainTweenType(QTLTween.TweenType.ROTATION))
            last = Options(QTLTween.rotateLocal(SceneObject, toRotation, time).SetFrom(fromRotation));
        if (ContainTweenType(QTLTween.TweenType.COLOR))
            colorTween = Options(QTLTween.value(SceneObject, fromColor, toColor, time).SetOnUpdateColor(c => color = c));
        if (ContainTweenType(QTLTween.TweenType.ALPHA))
            alphaTween = Options(QTLTween.value(SceneObject, fromAlpha, toAlpha, time).SetOnUpdate(a => alpha = a));

        (alphaTween ?? colorTween ?? last)?.SetOnComplete(OnTweenEnd);
    }

    private void OnTweenEnd()
    {
        if (loopWithDelay && loopType != QTLTween.LoopType.once)
        {
            if (tweenLoopCount == -1)
            {
                PlayTween();
                return;
            }
            // A count of 3 gives three runs: the first end leaves 2 and replays, the second leaves
            // 1 and replays, the third leaves 0 and goes on to the callbacks. A count of 0 still
            // plays once.
            tweenLoopCount--;
            if (tweenLoopCount > 0)
            {
                PlayTween();
                return;
            }
        }
        // Iterates over a copy, so a callback may add or remove entries in tweenComplete without
        // breaking the loop.
        foreach (var callback in tweenComplete.ToArray())
            callback();
        // Reset comes after the callbacks, so they still see the end values.
        if (completeInit)
            InitProperty();
    }
}
