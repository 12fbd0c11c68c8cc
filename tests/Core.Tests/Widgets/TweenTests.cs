/*
 * Checks the tween functions on a simulated clock, then the component that plays them from
 * configured fields. Frame(seconds, count) moves time on, so the position or value expected at an
 * instant can be worked out by hand. The first class starts tweens directly on one shared object
 * and covers easing, delay, loops, cancelling and the property tweens. The second adds a
 * QTLTweener to an inactive object, configures it, activates it, and counts completions to catch
 * missing or doubled callbacks.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Core.Widgets;

public class QTLTweenTests : EngineTestBase
{
    private readonly SceneObject _obj;

    public QTLTweenTests() => _obj = new SceneObject("tweened", ui: true);

    // Reference values of the standard curves at half time.
    public static TheoryData<QTLTween.EaseType, float> Eases => new()
    {
        { QTLTween.EaseType.linear, 0.5f },
        { QTLTween.EaseType.easeInQuad, 0.25f }, { QTLTween.EaseType.easeOutQuad, 0.75f }, { QTLTween.EaseType.easeInOutQuad, 0.5f },
        { QTLTween.EaseType.easeInCubic, 0.125f }, { QTLTween.EaseType.easeOutCubic, 0.875f }, { QTLTween.EaseType.easeInOutCubic, 0.5f },
        { QTLTween.EaseType.easeInQuart, 0.0625f }, { QTLTween.EaseType.easeOutQuart, 0.9375f }, { QTLTween.EaseType.easeInOutQuart, 0.5f },
        { QTLTween.EaseType.easeInQuint, 0.03125f }, { QTLTween.EaseType.easeOutQuint, 0.96875f }, { QTLTween.EaseType.easeInOutQuint, 0.5f },
        { QTLTween.EaseType.easeInSine, 0.29289f }, { QTLTween.EaseType.easeOutSine, 0.70711f }, { QTLTween.EaseType.easeInOutSine, 0.5f },
        { QTLTween.EaseType.easeInExpo, 0.03125f }, { QTLTween.EaseType.easeOutExpo, 0.96875f }, { QTLTween.EaseType.easeInOutExpo, 0.5f },
        { QTLTween.EaseType.easeInCirc, 0.13397f }, { QTLTween.EaseType.easeOutCirc, 0.86603f }, { QTLTween.EaseType.easeInOutCirc, 0.5f },
        { QTLTween.EaseType.easeInBounce, 0.234375f }, { QTLTween.EaseType.easeOutBounce, 0.765625f }, { QTLTween.EaseType.easeInOutBounce, 0.5f },
        { QTLTween.EaseType.easeInBack, -0.0876975f }, { QTLTween.EaseType.easeOutBack, 1.0876975f }, { QTLTween.EaseType.easeInOutBack, 0.5f },
        { QTLTween.EaseType.easeInElastic, -0.015625f }, { QTLTween.EaseType.easeOutElastic, 1.015625f }, { QTLTween.EaseType.easeInOutElastic, 0.5f },
        { (QTLTween.EaseType)33, 0.5f },
    };

    /// <summary>
    /// Each in/out pair mirrors around one half: quad in gives 0.5 * 0.5 = 0.25 and quad out 1 -
    /// 0.25 = 0.75. Back and elastic leave the range 0 to 1 on purpose, so the progress must not be
    /// clamped. The last row casts a bare number to the enum and still expects 0.5.
    /// </summary>
    [Theory, MemberData(nameof(Eases))]
    public void Every_ease_runs_on_the_engine_clock(QTLTween.EaseType ease, float atHalf)
    {
        // Starts as NaN, so an update callback that never runs fails the comparison.
        float seen = float.NaN;
        QTLTween.value(_obj, 0f, 1f, 1f).SetEase(ease).SetOnUpdate(v => seen = v);
        Frame(0.5f);
        Assert.Equal(atHalf, seen, 3);
        Frame(0.5f);
        Assert.Equal(1f, seen, 4);
    }

    [Fact]
    public void A_designer_curve_drives_the_progress()
    {
        float seen = float.NaN;
        // The curve jumps from 0 to 1 just after half time, so a range of 0 to 10 reads 0 at 0.25
        // s and 10 at 0.75 s; linear progress would give 2.5 and 7.5.
        var stepAtHalf = new Curve(new CurveKey(0, 0), new CurveKey(0.5f, 0), new CurveKey(0.5001f, 1), new CurveKey(1, 1));
        QTLTween.value(_obj, 0f, 10f, 1f).SetEase(stepAtHalf).SetOnUpdate(v => seen = v);
        Frame(0.25f);
        Assert.Equal(0f, seen, 2);
        Frame(0.5f);
        Assert.Equal(10f, seen, 2);
    }

    [Fact]
    public void Delay_start_value_and_callbacks()
    {
        var events = new List<string>();
        QTLTween.moveLocalX(_obj, 100f, 1f).SetDelay(0.5f).SetFrom(50f)
            .SetOnStart(() => events.Add("start")).SetOnComplete(() => events.Add("complete"));
        Frame(0.25f);
        Assert.Empty(events);
        // A tween waiting out its delay already counts as running, though its start callback has
        // not fired.
        Assert.True(QTLTween.isTweening(_obj));
        Frame(0.5f);
        Assert.Equal(new[] { "start" }, events);
        // 0.75 s have passed and 0.5 of them were delay, so the move is a quarter done: 50 + 0.25
        // * 50 = 62.5. The part of the frame beyond the delay is not lost.
        Assert.Equal(62.5f, _obj.Transform.LocalPosition.X, 3);
        // This frame runs 0.25 s past the end, and the value stops at the target.
        Frame(1f);
        Assert.Equal(new[] { "start", "complete" }, events);
        Assert.Equal(100f, _obj.Transform.LocalPosition.X, 3);
        Assert.False(QTLTween.isTweening(_obj));
    }

    [Fact]
    public void PingPong_counts_there_and_back_trips()
    {
        float value = float.NaN;
        var midpoints = new List<float>();
        bool done = false;
        // A count of 2 means two round trips, so four one-second passes, ending back at 0 and
        // completing once after the last.
        QTLTween.value(_obj, 0f, 1f, 1f).SetLoop(QTLTween.LoopType.pingPong, 2).SetOnUpdate(v => value = v).SetOnComplete(() => done = true);
        for (int i = 0; i < 4; i++)
        {
            Frame(0.25f);
            midpoints.Add(MathF.Round(value, 3));
            Assert.False(done);
            Frame(0.75f);
        }
        Assert.True(done);
        Assert.Equal(0f, value, 3);
        // a quarter into each pass: forth, back, forth, back
        Assert.Equal(new[] { 0.25f, 0.75f, 0.25f, 0.75f }, midpoints);
    }

    [Fact]
    public void Clamp_loops_restart_and_an_endless_loop_runs_until_cancelled()
    {
        int completions = 0;
        // A count of -1 loops without end. Five full passes and a half leave Y at 5 because each
        // pass restarts from 0, and neither the restarts nor the cancel call the completion.
        QTLTween.moveLocalY(_obj, 10f, 1f).SetLoop(QTLTween.LoopType.clamp, -1).SetOnComplete(() => completions++);
        Frame(1f, 5);
        Frame(0.5f);
        Assert.Equal(5f, _obj.Transform.LocalPosition.Y, 3);
        Assert.True(QTLTween.isTweening(_obj));
        QTLTween.cancel(_obj, false);
        Assert.False(QTLTween.isTweening(_obj));
        Assert.Equal(0, completions);
    }

    /// <summary>
    /// Cancelled halfway without completion, the object stays at 5. With completion it lands on the
    /// target 10 and the callback runs once. The extra second afterwards shows that the tween no
    /// longer moves or completes.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 5f)]
    [InlineData(true, 1, 10f)]
    public void Cancel_runs_completions_only_when_asked(bool callComplete, int completions, float x)
    {
        int done = 0;
        QTLTween.moveLocalX(_obj, 10f, 1f).SetOnComplete(() => done++);
        Frame(0.5f);
        QTLTween.cancel(_obj, callComplete);
        Frame(1f);
        Assert.Equal(completions, done);
        Assert.Equal(x, _obj.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Property_tweens_reach_their_targets()
    {
        var other = new SceneObject("other", ui: true);
        var image = other.AddComponent<Image>();
        var rect = other.RectTransform!;
        QTLTween.scale(_obj, 2f, 1f);
        QTLTween.rotateZ(_obj, 90f, 1f);
        QTLTween.moveAnchored(rect, new Vector2(30, 40), 1f);
        // The size has two components, so the Z value of 9 has no effect on the result.
        QTLTween.sizeDelta(rect, new Vector3(200, 100, 9), 1f);
        QTLTween.color(image, Color.Red, 1f);
        var pathed = new SceneObject("pathed");
        // The points form a path; one full-length frame checks its last point alone, not the route
        // between them.
        QTLTween.moveLocal(pathed, new[] { Vector3.Zero, new Vector3(0, 10, 0), new Vector3(10, 10, 0), new Vector3(10, 0, 0) }, 1f);
        Frame(1f);
        Assert.Equal(new Vector3(2), _obj.Transform.LocalScale);
        Assert.Equal(90f, _obj.Transform.LocalRotation, 3);
        Assert.Equal(new Vector2(30, 40), rect.AnchoredPosition);
        Assert.Equal(new Vector2(200, 100), rect.SizeDelta);
        Assert.Equal(Color.Red, image.Color);
        Assert.Equal(new Vector3(10, 0, 0), pathed.Transform.LocalPosition);
        QTLTween.alpha(image, 0.25f, 1f);
        QTLTween.rotateAroundLocal(rect, new Vector3(0, 0, -1), 360f, 1f);
        Frame(1f);
        Assert.Equal(0.25f, image.Color.A, 3);
        // A full turn about the negative Z axis reads -360: the angle is accumulated and not
        // wrapped back to 0.
        Assert.Equal(-360f, other.Transform.LocalRotation, 3);
    }
}

public class QTLTweenerTests : EngineTestBase
{
    private readonly SceneObject _obj;
    private readonly CanvasGroup _group;
    private QTLTweener _tweener = null!;
    private int _completions;

    /// <summary>
    /// The object is left inactive so that a tweener added later is not enabled before its fields
    /// are set.
    /// </summary>
    public QTLTweenerTests()
    {
        _obj = new SceneObject("tweener", ui: true);
        _group = _obj.AddComponent<CanvasGroup>();
        _obj.SetActive(false);
    }

    /// <summary>
    /// Applies defaults, then the test's own setup, and activates the object last, because enabling
    /// is what starts playback when autoPlay is on. The default move runs X from 0 to 100, so X
    /// reads directly as percent of progress.
    /// </summary>
    private QTLTweener Make(Action<QTLTweener> setup)
    {
        _tweener = _obj.AddComponent<QTLTweener>();
        _tweener.autoPlay = false;
        _tweener.mTweenType = QTLTween.TweenType.POSITION;
        _tweener.mFromPosition = Vector3.Zero;
        _tweener.mToPosition = new Vector3(100, 0, 0);
        _tweener.tweenComplete.Add(() => _completions++);
        setup(_tweener);
        _obj.SetActive(true);
        return _tweener;
    }

    private float X => _obj.Transform.LocalPosition.X;

    [Fact]
    public void Enabling_plays_and_reverse_runs_from_to_back_to_from()
    {
        Make(t => t.autoPlay = true);
        Frame(0.5f);
        Assert.Equal(50f, X, 3);
        // Reverse play jumps to the end position at once, even from halfway, and then runs back.
        // The forward run it interrupts adds no completion, hence a count of 1.
        _tweener.Play(true);
        Assert.Equal(100f, X, 3);
        Frame(1f);
        Assert.Equal(0f, X, 3);
        Assert.Equal(1, _completions);
    }

    [Fact]
    public void A_second_play_restarts_without_completing_the_first()
    {
        Make(_ => { });
        _tweener.Play(false);
        Frame(0.75f);
        _tweener.Play(false);
        Assert.Equal(0f, X, 3);
        // At this point 1.25 s have passed since the first play, which would have completed by now
        // had the second play not stopped it.
        Frame(0.5f);
        Assert.Equal(0, _completions);
        Frame(0.5f);
        Assert.Equal(1, _completions);
    }

    [Fact]
    public void With_alpha_the_completion_comes_once_when_the_alpha_tween_ends()
    {
        // Two tweens run side by side here, so a callback attached to both would count twice. The
        // additional second at the end gives a late duplicate time to appear.
        Make(t =>
        {
            t.mTweenType = QTLTween.TweenType.POSITION | QTLTween.TweenType.ALPHA;
            t.mFromAlpha = 0f;
            t.mToAlpha = 1f;
            t.time = 1f;
        });
        _tweener.Play(false);
        Frame(0.5f);
        Assert.Equal(0.5f, _group.Alpha, 3);
        Frame(0.5f);
        Frame(1f);
        Assert.Equal(1, _completions);
        Assert.True(_tweener.ContainTweenType(QTLTween.TweenType.ALPHA));
        // Every requested flag has to be set: ALPHA is present but SCALE is not, so the
        // combination is refused.
        Assert.False(_tweener.ContainTweenType(QTLTween.TweenType.ALPHA | QTLTween.TweenType.SCALE));
    }

    [Fact]
    public void Loops_with_delay_run_each_pass_after_the_delay_then_complete_once()
    {
        // The delay comes before each pass: wait to 0.5 s, move to 1.5, wait to 2, move to 3. The
        // checks fall at 0.5, 1.5, 1.75, 2.5 and 3 s, and the last frame makes sure no third pass
        // begins.
        Make(t =>
        {
            t.loopWithDelay = true;
            t.loopType = QTLTween.LoopType.clamp;
            t.loopCount = 2;
            t.delay = 0.5f;
        });
        _tweener.Play(false);
        Frame(0.5f);
        Assert.Equal(0f, X, 3);
        Frame(1f);
        Assert.Equal(100f, X, 3); // first pass done
        Assert.Equal(0, _completions);
        Frame(0.25f);
        Assert.Equal(100f, X, 3); // waiting out the second delay
        Frame(0.75f);
        Assert.Equal(50f, X, 3);
        Frame(0.5f);
        Assert.Equal(1, _completions);
        Frame(3f);
        Assert.Equal(1, _completions);
    }

    [Fact]
    public void Complete_init_returns_to_the_start_and_disabling_stops_and_resets()
    {
        // With completeInit the object returns to its start once the completion has been counted.
        Make(t => t.completeInit = true);
        _tweener.Play(false);
        Frame(1f);
        Assert.Equal(1, _completions);
        Assert.Equal(0f, X, 3);

        _tweener.Play(false);
        Frame(0.5f);
        // Disabling halfway resets the position immediately and drops the run, so the later frame
        // adds no completion.
        _obj.SetActive(false);
        Assert.Equal(0f, X, 3);
        Frame(1f);
        Assert.Equal(1, _completions);
    }

    [Fact]
    public void Colour_goes_to_the_first_graphic()
    {
        // The text is added before the tweener, so it is there as the graphic to colour when
        // playback starts. Black to white at half time gives 0.5 per channel, both on the text and
        // in the tweener's own color.
        var text = _obj.AddComponent<Matgo.Engine.Text>();
        Make(t =>
        {
            t.mTweenType = QTLTween.TweenType.COLOR;
            t.mFromColor = Color.Black;
            t.mToColor = Color.White;
        });
        _tweener.Play(false);
        Frame(0.5f);
        Assert.Equal(0.5f, text.Color.R, 3);
        Assert.Equal(0.5f, _tweener.color.G, 3);
    }
}
