/*
 * Checks tweens by starting them and stepping time through the UiFixture's frames, given in
 * seconds. Values are read between frames, and callbacks append to a shared log so that their
 * order can be compared. The tests cover delays, loops, kills, sequences, time scale, curves,
 * paths and fades. Running tweens sit in the static Tweens.Runner and are looked up by the object
 * they belong to.
 */
using Xunit;
using System.Numerics;
using Matgo.Engine;
using Matgo.Tests.Engine.Ui;

namespace Matgo.Tests.Engine.Tweening;

public class TweenTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly List<string> _log = new();

    public void Dispose() => _ui.Dispose();

    private SceneObject Card(string name = "card") => new(name);

    [Fact]
    public void Transform_tweens_reach_their_end_values_after_their_duration()
    {
        var o = Card();
        o.Transform.MoveLocal(new Vector3(100, 50, 0), 0.5f);
        o.Transform.Scale(2f, 0.5f).SetEase(Ease.OutBack);
        o.Transform.RotateLocal(90, 0.5f).SetEase(Ease.InOutSine);
        // At 0.3 of 0.5 seconds the tweens are still running. Three more frames go to 0.6, past
        // the end, so float rounding in the summed steps can't leave them unfinished.
        _ui.Frames(3, 0.1f);
        Assert.NotEqual(new Vector3(100, 50, 0), o.Transform.LocalPosition);
        Assert.True(Tweens.IsTweening(o));
        _ui.Frames(3, 0.1f);
        Assert.Equal(new Vector3(100, 50, 0), o.Transform.LocalPosition);
        // Exact equality holds even with OutBack, which overshoots on the way, so the last frame
        // must set the end value itself.
        Assert.Equal(new Vector3(2f), o.Transform.LocalScale);
        Assert.Equal(90f, o.Transform.LocalRotation);
        Assert.False(Tweens.IsTweening(o));
    }

    [Fact]
    public void Linear_tween_is_exactly_proportional_and_the_delay_holds_the_start_value()
    {
        var o = Card();
        o.Transform.LocalPosition = new Vector3(10, 0, 0);
        var t = o.Transform.MoveLocalX(110, 1f).SetDelay(0.5f);
        _ui.Frame(0.25f);
        Assert.Equal(10f, o.Transform.LocalPosition.X);
        o.Transform.LocalPosition = new Vector3(0, 0, 0); // the start value is read when the delay ends
        _ui.Frame(0.25f);
        _ui.Frame(0.25f);
        // The move is 0.25 seconds in, so it is at 110 * 0.25 = 27.5. Starting from the old 10 it
        // would be at 35.
        Assert.Equal(27.5f, o.Transform.LocalPosition.X, 3); // a quarter of the way from 0, not from 10
        Assert.True(t.IsStarted);
    }

    [Theory]
    [InlineData(false, 50f, false)]
    [InlineData(true, 100f, true)]
    public void Kill_with_or_without_completion(bool complete, float expectedX, bool completed)
    {
        var o = Card();
        bool done = false, killed = false;
        o.Transform.MoveLocalX(100, 1f).OnComplete(() => done = true).OnKill(() => killed = true);
        _ui.Frame(0.5f);
        // Kill returns how many tweens it stopped. OnKill runs in both cases, but OnComplete only
        // when completion is asked for, which also moves the value to its end.
        Assert.Equal(1, Tweens.Kill(o, complete));
        Assert.Equal(expectedX, o.Transform.LocalPosition.X, 3);
        Assert.Equal(completed, done);
        Assert.True(killed);
        // Another second passes to show that a killed tween no longer writes to the object.
        _ui.Frame(1f);
        Assert.Equal(expectedX, o.Transform.LocalPosition.X, 3);
        Assert.False(Tweens.IsTweening(o));
    }

    [Fact]
    public void Kill_with_completion_completes_in_start_order_and_spares_tweens_started_by_completions()
    {
        var o = Card();
        var other = Card("other");
        o.Transform.MoveLocalX(100, 1f).OnComplete(() =>
        {
            _log.Add("move");
            // A completion that moves the card on, as the card piles do.
            o.Transform.MoveLocalY(40, 1f).OnComplete(() => _log.Add("next"));
        });
        o.Transform.Scale(3f, 2f).OnComplete(() => _log.Add("scale"));
        other.Transform.MoveLocalX(5, 1f).OnComplete(() => _log.Add("other"));
        _ui.Frame(0.1f);

        // The move's completion starts a new tween on the same object while Kill is still at work.
        // Kill must finish only the tweens that existed when it was called, or the follow-up would
        // jump to its end as well.
        Tweens.Kill(o, complete: true);

        Assert.Equal(new[] { "move", "scale" }, _log);
        Assert.Equal(new Vector3(3f), o.Transform.LocalScale);
        Assert.True(Tweens.IsTweening(o)); // the follow-up move survives
        Assert.True(Tweens.IsTweening(other));
        _ui.Frames(11, 0.1f);
        // The other move has already run 0.1 seconds, so it finishes a frame before the follow-up.
        Assert.Equal(new[] { "move", "scale", "other", "next" }, _log);
        Assert.Equal(40f, o.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Completion_callbacks_of_one_frame_run_in_start_order()
    {
        for (int i = 0; i < 3; i++)
        {
            // A for loop has one variable for all its passes, so without this copy the callbacks
            // would all log t3.
            int n = i;
            Tweens.Value(null, 0f, 1f, 0.3f - i * 0.1f, _ => { }).OnComplete(() => _log.Add($"t{n}"));
        }
        // The durations are 0.3, 0.2 and 0.1, so the last tween is due first. One long frame ends
        // all three, and the start order must win.
        _ui.Frame(0.5f);
        Assert.Equal(new[] { "t0", "t1", "t2" }, _log);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2, 0.5f, 50f)]
    [InlineData(LoopType.Restart, 2, 1.5f, 50f)]
    [InlineData(LoopType.Restart, 2, 2.5f, 100f)]
    [InlineData(LoopType.PingPong, 2, 1.5f, 50f)]
    [InlineData(LoopType.PingPong, 2, 1.75f, 25f)]
    [InlineData(LoopType.PingPong, 2, 3f, 0f)]
    [InlineData(LoopType.PingPong, 3, 3f, 100f)]
    public void Loops_restart_or_alternate(LoopType type, int loops, float time, float expected)
    {
        float value = -1;
        // With PingPong the second pass runs backwards: at 1.75 it is 0.75 into it, so 100 - 75 =
        // 25. Two passes therefore end at 0 and three at 100, and time past the last pass changes
        // nothing.
        Tweens.Value(null, 0f, 100f, 1f, v => value = v).SetLoops(loops, type);
        float step = time / 4;
        for (int i = 0; i < 4; i++) _ui.Frame(step);
        Assert.Equal(expected, value, 3);
    }

    [Fact]
    public void Step_callbacks_fire_per_pass_and_completion_once_after_the_last()
    {
        int steps = 0, completes = 0;
        Tweens.Value(null, 0f, 1f, 0.2f, _ => { }).SetLoops(3).OnStepComplete(() => steps++).OnComplete(() => completes++);
        _ui.Frames(10, 0.1f);
        // Three passes of 0.2 take 0.6 of the 1 second played, so the last pass also counts as a
        // step.
        Assert.Equal(3, steps);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Endless_loop_runs_until_killed_with_completion_at_the_end_of_a_pass()
    {
        float value = 0;
        int completes = 0;
        var o = Card();
        Tweens.Value(o, 0f, 10f, 1f, v => value = v).SetLoops(-1).OnComplete(() => completes++);
        _ui.Frames(35, 0.1f);
        Assert.True(Tweens.IsTweening(o));
        // After 3.5 seconds the tween is halfway through its fourth pass.
        Assert.Equal(5f, value, 3);
        // An endless loop has no last pass, so completing it goes to the end of a pass, 10, and
        // reports completion once.
        Tweens.Kill(o, complete: true);
        Assert.Equal(10f, value, 3);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Scaled_tweens_stop_while_time_scale_is_zero_and_real_time_tweens_do_not()
    {
        float scaled = 0, real = 0;
        Tweens.Value(null, 0f, 1f, 1f, v => scaled = v);
        Tweens.Value(null, 0f, 1f, 1f, v => real = v).SetIgnoreTimeScale();
        Time.TimeScale = 0;
        _ui.Frames(5, 0.1f);
        // The time scale is static, so it is restored before the assertions, where a failure would
        // leave it at 0 for later tests.
        Time.TimeScale = 1;
        Assert.Equal(0f, scaled, 3);
        Assert.Equal(0.5f, real, 3);
    }

    [Fact]
    public void Sequence_runs_appended_joined_and_inserted_tweens_on_one_timeline()
    {
        var o = Card();
        // The timeline is: first move 0 to 1, scale joined at 0 to 0.5, callback at 1, second move
        // 1 to 2. Insert uses an absolute time, 0.25 to 0.75, and doesn't lengthen the sequence,
        // so the duration stays 2.
        var seq = Tweens.Sequence(o)
            .Append(o.Transform.MoveLocalX(100, 1f))
            .Join(o.Transform.Scale(2f, 0.5f))
            .AppendCallback(() => _log.Add($"cb x={o.Transform.LocalPosition.X}"))
            .Append(o.Transform.MoveLocalX(0, 1f).OnStart(() => _log.Add($"start x={o.Transform.LocalPosition.X}")))
            .Insert(0.25f, Tweens.Value(null, 0f, 1f, 0.5f, _ => { }).OnComplete(() => _log.Add("inserted")));
        seq.OnComplete(() => _log.Add("done"));
        Assert.Equal(2f, seq.Duration, 4);

        _ui.Frames(5, 0.1f);
        Assert.Equal(50f, o.Transform.LocalPosition.X, 3);
        Assert.Equal(new Vector3(2f), o.Transform.LocalScale);
        _ui.Frames(10, 0.1f);
        // At 1.5 seconds the inserted tween ended first, at 0.75. The callback sees x at exactly
        // 100, and the second move starts from there.
        Assert.Equal(new[] { "inserted", "cb x=100", "start x=100" }, _log.Take(3));
        _ui.Frames(10, 0.1f);
        Assert.Equal(0f, o.Transform.LocalPosition.X, 3);
        Assert.Equal("done", _log[^1]);
        Assert.False(Tweens.IsTweening(o));
    }

    [Fact]
    public void Looping_sequence_replays_from_the_start_values()
    {
        float a = 0;
        int callbacks = 0;
        var seq = Tweens.Sequence()
            .Append(Tweens.Value(null, 0f, 10f, 1f, v => a = v))
            .AppendCallback(() => callbacks++);
        seq.SetLoops(2);
        _ui.Frames(15, 0.1f);
        // At 1.5 seconds the second pass is half done, so the value went back to 0 and climbed to
        // 5 again.
        Assert.Equal(5f, a, 3);
        _ui.Frames(10, 0.1f);
        Assert.Equal(10f, a, 3);
        Assert.Equal(2, callbacks);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_stop_without_completion()
    {
        var o = Card();
        bool done = false;
        o.Transform.MoveLocalX(100, 1f).OnComplete(() => done = true);
        _ui.Frame(0.1f);
        EngineObject.Destroy(o);
        _ui.Frames(20, 0.1f);
        Assert.False(done);
        // Not completing isn't enough: the runner must also drop the tween, or tweens of dead
        // objects would pile up.
        Assert.Equal(0, Tweens.Runner.Count);
    }

    [Fact]
    public void Designer_curve_eases_the_tween()
    {
        float value = 0;
        var curve = new Curve(new CurveKey(0, 0), new CurveKey(0.5f, 1), new CurveKey(1, 1));
        Tweens.Value(null, 0f, 10f, 1f, v => value = v).SetEase(curve);
        _ui.Frames(5, 0.1f);
        // The curve already reaches 1 at half time, so the value is at its end of 10 where a
        // linear tween would be at 5.
        Assert.Equal(10f, value, 3);
    }

    [Fact]
    public void Path_move_follows_the_bezier_through_its_points()
    {
        var o = Card();
        var path = new[] { new Vector3(0, 0, 0), new Vector3(0, 100, 0), new Vector3(100, 100, 0), new Vector3(100, 0, 0) };
        o.Transform.MoveLocalPath(path, 1f);
        _ui.Frames(5, 0.1f);
        // The four points are a cubic Bezier: start, two control points and end. At half time x is
        // (3 * 100 + 100) / 8 = 50 and y is (3 * 100 + 3 * 100) / 8 = 75.
        Assert.Equal(50f, o.Transform.LocalPosition.X, 3);
        Assert.Equal(75f, o.Transform.LocalPosition.Y, 3);
        _ui.Frames(5, 0.1f);
        Assert.Equal(new Vector3(100, 0, 0), o.Transform.LocalPosition);
    }

    [Fact]
    public void A_tween_started_in_a_sequence_cannot_join_another()
    {
        var t = Tweens.Value(null, 0f, 1f, 1f, _ => { });
        Tweens.Sequence().Append(t);
        // A tween belongs to one sequence; in two, both timelines would set its time.
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(t));
    }

    [Theory]
    [InlineData(false, false, 0.2f, 1f)]  // the object's own graphic only
    [InlineData(false, true, 0.2f, 0.2f)] // its children's too
    [InlineData(true, false, 1f, 1f)]     // a canvas group takes the fade
    public void Fading_an_object_reaches_the_graphics_it_should(bool group, bool children, float ownAlpha, float childAlpha)
    {
        var panel = _ui.Box("panel", new Vector2(100, 100));
        var child = _ui.Box("child", new Vector2(10, 10), parent: panel.Transform);
        // With a group on the panel, the group's alpha fades and the graphics keep their own alpha
        // of 1.
        CanvasGroup? g = group ? panel.SceneObject.AddComponent<CanvasGroup>() : null;
        var t = panel.SceneObject.Fade(0.2f, 0.5f, children);
        t.SetEase(Ease.InQuad);
        _ui.Frames(6, 0.1f);
        Assert.Equal(ownAlpha, panel.Alpha, 4);
        Assert.Equal(childAlpha, child.Alpha, 4);
        if (g != null) Assert.Equal(0.2f, g.Alpha, 4);
        // In the second case the child is at alpha 0.2 here, so reaching Color.Red means that the
        // colour tween carries alpha too.
        child.TweenColor(Color.Red, 0.2f);
        _ui.Frames(3, 0.1f);
        Assert.Equal(Color.Red, child.Color);
    }
}
