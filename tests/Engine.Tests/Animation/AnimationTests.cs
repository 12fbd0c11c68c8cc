/*
 * Checks clip playback through AnimationPlayer and state changes through Animator, on a small
 * object tree stepped by hand. Effect builds a root with a "glow" child, and Bomb gives a
 * one-second clip that animates both and carries three events. Each test moves time with fixed
 * frame steps from the fixture, so poses, event times and states can be worked out exactly.
 * EventProbe sits on the animated root and notes each event with the elapsed time at which it
 * arrived.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Tests.Engine.Ui;
using Xunit;

namespace Matgo.Tests.Engine.Animation;

/// <summary>Records the clip events its object hears, with the time they came at.</summary>
public sealed class EventProbe : Behaviour, IAnimationEventReceiver
{
    public List<string> Heard { get; } = new();
    public void OnAnimationEvent(AnimationEvent e) => Heard.Add($"{e.Name}@{Time.Elapsed:0.00}");
}

public class AnimationTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The empty path is the root, which grows from 0 to 2 in the first half second; "glow" then
    /// fades from 1 to 0 in the second half. Both the fade and the last event end at 1 s, which
    /// gives the clip its length.
    /// </summary>
    private static AnimationClip Bomb() => new AnimationClip("EffectBomb")
        .AddTween("", AnimatedProperty.Scale, 0f, 0.5f, 0f, 2f, Ease.OutQuad)
        .AddTween("glow", AnimatedProperty.Alpha, 0.5f, 0.5f, 1f, 0f)
        .AddEvent(0f, "Begin")
        .AddEvent(0.3f, "Hit")
        .AddEvent(1f, "End");

    /// <summary>
    /// The child's name must stay "glow", since the clips find it by that path.
    /// </summary>
    private (SceneObject Root, EventProbe Probe) Effect()
    {
        var root = _ui.Ui("bomb", new Vector2(100, 100));
        _ui.Box("glow", new Vector2(50, 50), parent: root.Transform);
        return (root, root.AddComponent<EventProbe>());
    }

    [Fact]
    public void Clip_events_fire_once_at_their_time_and_the_clip_ends_on_its_last_pose()
    {
        var (root, probe) = Effect();
        var player = root.AddComponent<AnimationPlayer>();
        player.PlayAutomatically = false;
        player.AddClip(Bomb());
        Assert.Equal(1f, player["EffectBomb"]!.Length);
        Assert.True(player.Play("EffectBomb"));
        // 15 steps of 0.1 s run to 1.5 s, past the clip's end, so an event repeated after the end
        // would be noticed. "Begin" lies at 0 but is heard at 0.10, on the first step.
        _ui.Frames(15, 0.1f);
        Assert.Equal(new[] { "Begin@0.10", "Hit@0.30", "End@1.00" }, probe.Heard);
        Assert.False(player.IsPlaying);
        // The scale tween leaves z at 1, so the last pose is (2, 2, 1).
        Assert.Equal(new Vector3(2, 2, 1), root.Transform.LocalScale);
        Assert.Equal(0f, root.Transform.Find("glow")!.SceneObject.GetComponent<Image>()!.Alpha, 4);
    }

    [Fact]
    public void A_big_step_fires_every_event_it_passes_once()
    {
        var (root, probe) = Effect();
        var player = root.AddComponent<AnimationPlayer>();
        player.PlayAutomatically = false;
        player.AddClip(Bomb());
        player.Play("EffectBomb");
        // One step of 5 s jumps over 0, 0.3 and 1 together. The second step must add nothing, so
        // three events remain.
        _ui.Frame(5f);
        _ui.Frame(5f);
        Assert.Equal(3, probe.Heard.Count);
    }

    [Fact]
    public void Looping_clips_fire_their_events_each_pass()
    {
        var (root, _) = Effect();
        var fired = new List<string>();
        var player = root.AddComponent<AnimationPlayer>();
        player.PlayAutomatically = false;
        player.AddClip(new AnimationClip("Blink", WrapMode.Loop) { Length = 1f }.AddEvent(0.5f, "tick"));
        player.EventFired += e => fired.Add(e.Name);
        player.Play("Blink");
        // 26 steps make 2.6 s, which pass the tick at 0.5, 1.5 and 2.5: three in all, with the
        // clip still running.
        _ui.Frames(26, 0.1f);
        Assert.Equal(3, fired.Count);
        Assert.True(player.IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_playing_clip_allocates_nothing_a_frame(bool animator)
    {
        var root = _ui.Ui("bomb", new Vector2(100, 100));
        _ui.Box("glow", new Vector2(50, 50), parent: root.Transform);
        // Its event lies outside the measured frames: walking the events each frame must not allocate.
        var clip = new AnimationClip("EffectBomb", WrapMode.Loop)
            .AddTween("", AnimatedProperty.Scale, 0f, 0.5f, 0f, 2f, Ease.OutQuad)
            .AddTween("glow", AnimatedProperty.Alpha, 0.5f, 0.5f, 1f, 0f)
            .AddEvent(0.9f, "End");
        // The same clip is driven once by a state machine and once by the player, as each has its
        // own path through a frame.
        if (animator) root.AddComponent<Animator>().Controller = new AnimatorController().AddState("Bomb", clip, loop: true);
        else
        {
            var player = root.AddComponent<AnimationPlayer>();
            player.AddClip(clip);
            Assert.True(player.Play("EffectBomb"));
        }
        // Three seconds of running first, so that one-time costs, including those of firing the
        // event, fall outside the measurement.
        _ui.Frames(30, 0.1f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // 0.6 s from about the start of a pass: it crosses from the scale tween into the fade and
        // stops short of the event at 0.9.
        _ui.Frames(30, 0.02f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"30 frames of a playing clip allocated {allocated} bytes");
    }

    [Fact]
    public void Switching_the_object_on_plays_its_default_clip_from_the_start()
    {
        var (root, probe) = Effect();
        var player = root.AddComponent<AnimationPlayer>();
        // PlayAutomatically is left as it is here, unlike in the tests above, because switching
        // the object on is what must start the clip.
        player.AddClip(Bomb());
        root.SetActive(false);
        root.SetActive(true);
        Assert.True(player.IsPlaying);
        _ui.Frames(4, 0.1f);
        root.SetActive(false);
        root.SetActive(true);
        _ui.Frames(2, 0.1f);
        // After 0.4 s the clip starts over, so "Begin" comes again at 0.50. Only 0.2 s of the new
        // run pass, too few for a second "Hit".
        Assert.Equal(new[] { "Begin@0.10", "Hit@0.30", "Begin@0.50" }, probe.Heard);
        Assert.Equal(0.2f, player["EffectBomb"]!.Time, 4);
    }

    [Fact]
    public void Stop_at_the_end_samples_the_last_pose()
    {
        var (root, probe) = Effect();
        var player = root.AddComponent<AnimationPlayer>();
        player.PlayAutomatically = false;
        player.AddClip(Bomb());
        player.Play("EffectBomb");
        var state = player["EffectBomb"]!;
        state.Speed = 1;
        state.NormalizedTime = 1;
        // Applies the pose at the set time without a frame passing. Jumping to the end this way
        // must not fire the events skipped over, so the probe stays empty.
        player.Sample();
        player.Stop();
        Assert.Equal(new Vector3(2, 2, 1), root.Transform.LocalScale);
        Assert.False(player.IsPlaying);
        Assert.Empty(probe.Heard);
    }

    [Fact]
    public void Queued_clip_starts_when_the_running_one_ends()
    {
        var (root, _) = Effect();
        var player = root.AddComponent<AnimationPlayer>();
        player.PlayAutomatically = false;
        player.AddClip(new AnimationClip("a") { Length = 0.5f });
        player.AddClip(new AnimationClip("b") { Length = 0.5f });
        player.Play("a");
        player.PlayQueued("b");
        // 0.6 s is past the 0.5 s of "a", so the queued "b" has taken over.
        _ui.Frames(6, 0.1f);
        Assert.True(player.IsPlayingClip("b"));
        // PlayNow does not wait for the end of "b": the switch is checked with no frame in
        // between.
        player.PlayQueued("a", QueueMode.PlayNow);
        Assert.True(player.IsPlayingClip("a"));
        Assert.False(player.IsPlayingClip("b"));
    }

    [Fact]
    public void Animator_moves_on_triggers_returns_on_clip_end_and_fires_state_events_once()
    {
        var (root, probe) = Effect();
        var tex = new Texture("t", new ImageData(2, 2));
        var frames = new[] { new Sprite("f0", tex), new Sprite("f1", tex), new Sprite("f2", tex) };
        var idle = new AnimationClip("Idle") { Length = 1f };
        // Three pictures of 0.2 s each make a clip of 0.6 s, with the event in its last third.
        var win = new AnimationClip("Win").AddSpriteFrames("glow", 0.2f, frames).AddEvent(0.4f, "Cheer");
        var controller = new AnimatorController()
            .AddState("Idle", idle, loop: true)
            .AddState("Win", win)
            .AddTrigger("tWin", "Win")
            .AddExit("Win", "Idle");
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        // The first state added is entered as soon as the controller is set, before a frame runs.
        Assert.True(animator.CurrentState.IsName("Idle"));

        _ui.Frames(3, 0.1f);
        animator.SetTrigger("tWin");
        // The trigger is taken up in this frame and cleared by it; "Win" stands at 0.1 s when
        // elapsed time is 0.4 s.
        _ui.Frame(0.1f);
        Assert.True(animator.CurrentState.IsName("Win"));
        Assert.False(animator.IsTriggerSet("tWin"));
        var glow = root.Transform.Find("glow")!.SceneObject.GetComponent<Image>()!;
        Assert.Same(frames[0], glow.Sprite);
        // Clip time is now 0.3 s, within the second picture's 0.2 to 0.4 s.
        _ui.Frames(2, 0.1f);
        Assert.Same(frames[1], glow.Sprite);
        _ui.Frames(5, 0.1f);
        Assert.True(animator.CurrentState.IsName("Idle"));
        // "Win" began at 0.3 s elapsed and its event lies 0.4 s in, hence 0.70. The clip ended
        // after 0.6 s and went back to "Idle" without firing it again.
        Assert.Equal(new[] { "Cheer@0.70" }, probe.Heard);
    }

    /// <summary>
    /// Writes to a list shared with the test, so the order of entries and exits can be read after
    /// the run.
    /// </summary>
    private sealed class KeyedTrigger(string key, List<string> log) : AnimatorStateBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo state) => log.Add($"enter {key}");
        public override void OnStateExit(Animator animator, AnimatorStateInfo state) => log.Add($"exit {key}");
    }

    [Fact]
    public void State_behaviours_hear_entries_and_exits()
    {
        var (root, _) = Effect();
        var log = new List<string>();
        var controller = new AnimatorController()
            .AddState("Hidden", null, loop: true)
            .AddState(new AnimatorState("Show", new AnimationClip("show") { Length = 0.2f }) { Behaviours = { new KeyedTrigger("spot", log) } })
            .AddTrigger("Show", "Show")
            .AddExit("Show", "Hidden");
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        // The behaviour must be found while its state has not yet been entered.
        Assert.Single(animator.GetBehaviours<KeyedTrigger>());
        animator.SetTrigger("Show");
        // 0.5 s outlasts the 0.2 s clip, so the exit to "Hidden" happens within these frames.
        // "Hidden" has no clip and stays until a trigger comes.
        _ui.Frames(5, 0.1f);
        Assert.Equal(new[] { "enter spot", "exit spot" }, log);
        Assert.True(animator.CurrentState.IsName("Hidden"));
    }
}
