/*
 * Checks the order and timing of behaviour callbacks as objects are created, switched on and off,
 * moved, and run by one or two hosts. Probes append "name.Callback" to the fixture's log; a test
 * acts, then compares TakeLog with the expected sequence, and since TakeLog also clears the log,
 * each comparison covers only what happened since the last one. Waking and enabling happen inside
 * the call that causes them, while Start, Update and LateUpdate need a frame. The current host and
 * the log sink are static, so tests that change them put them back.
 */
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Engine.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Callbacks_run_in_order_over_a_whole_life()
    {
        var p = _f.Make("a");
        // No frame has run yet: Awake and OnEnable come from within AddComponent.
        Assert.Equal(["a.Awake", "a.OnEnable"], _f.TakeLog());

        _f.Frames();
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate"], _f.TakeLog());

        _f.Frames();
        Assert.Equal(["a.Update", "a.LateUpdate"], _f.TakeLog());

        // The destroy is asked for in Update, yet LateUpdate still runs; OnDisable and OnDestroy
        // close the frame.
        p.OnUpdate = x => EngineObject.Destroy(x.SceneObject);
        _f.Frames();
        Assert.Equal(["a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], _f.TakeLog());

        _f.Frames();
        Assert.Empty(_f.TakeLog());
    }

    [Theory]
    [InlineData("update")]
    [InlineData("lateupdate")]
    [InlineData("start")]
    public void An_object_created_during_a_frame_wakes_at_once_and_starts_in_the_next_frame(string phase)
    {
        var spawner = _f.Make("s");
        // The count is already 1 inside the first frame's callbacks. Without this check the update
        // and lateupdate cases would spawn another "n" in the second frame and spoil its log.
        void Spawn(Probe _) { if (Time.FrameCount == 1) _f.Make("n"); }
        switch (phase)
        {
            case "update": spawner.OnUpdate = Spawn; break;
            case "lateupdate": spawner.OnLateUpdate = Spawn; break;
            default: spawner.OnStart = Spawn; break;
        }
        _f.TakeLog();

        _f.Frames();
        var first = _f.TakeLog();
        // Whichever phase makes it, the object wakes at once but gets none of the frame's
        // remaining phases, not even LateUpdate when it was made in Start.
        Assert.Contains("n.Awake", first);
        Assert.Contains("n.OnEnable", first);
        Assert.DoesNotContain("n.Start", first);
        Assert.DoesNotContain("n.Update", first);
        Assert.DoesNotContain("n.LateUpdate", first);

        _f.Frames();
        var second = _f.TakeLog().Where(e => e.StartsWith("n.")).ToArray();
        Assert.Equal(["n.Start", "n.Update", "n.LateUpdate"], second);
    }

    [Fact]
    public void Start_runs_for_every_new_behaviour_before_any_Update_of_the_frame()
    {
        _f.Make("a");
        _f.Make("b");
        _f.TakeLog();
        _f.Frames();
        // Each phase goes through all behaviours, in creation order here, before the next phase
        // begins.
        Assert.Equal(["a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], _f.TakeLog());
    }

    [Fact]
    public void Active_flags_pass_down_the_tree_and_drive_enable_and_disable()
    {
        var root = _f.Make("root");
        var child = _f.Make("child", root.Transform);
        _f.Frames();
        _f.TakeLog();

        root.SceneObject.SetActive(false);
        Assert.Equal(["root.OnDisable", "child.OnDisable"], _f.TakeLog());
        // ActiveSelf is the object's own flag and stays true; ActiveInHierarchy also depends on
        // the parents.
        Assert.True(child.SceneObject.ActiveSelf);
        Assert.False(child.SceneObject.ActiveInHierarchy);

        _f.Frames();
        Assert.Empty(_f.TakeLog());

        // The child's own flag changes while it is already off through its parent, so nothing is
        // logged for it, and switching the root back on leaves it off.
        child.SceneObject.SetActive(false);
        root.SceneObject.SetActive(true);
        Assert.Equal(["root.OnEnable"], _f.TakeLog());

        child.SceneObject.SetActive(true);
        Assert.Equal(["child.OnEnable"], _f.TakeLog());
    }

    [Fact]
    public void An_object_under_an_inactive_parent_wakes_only_when_it_becomes_active()
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var p = _f.Make("late", parent.Transform);
        _f.Frames(2);
        // Not even Awake runs under an inactive parent; it is put off until the parent is switched
        // on.
        Assert.Empty(_f.TakeLog());

        parent.SetActive(true);
        Assert.Equal(["late.Awake", "late.OnEnable"], _f.TakeLog());
        _f.Frames();
        Assert.Equal(["late.Start", "late.Update", "late.LateUpdate"], _f.TakeLog());
        Assert.True(p.IsActiveAndEnabled);
    }

    [Fact]
    public void Moving_an_object_under_an_inactive_parent_disables_it()
    {
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        var p = _f.Make("p");
        _f.TakeLog();

        // A move works out the active state again from the new parents. Coming back gives only
        // OnEnable, as Awake has already run.
        p.Transform.SetParent(hidden.Transform);
        Assert.Equal(["p.OnDisable"], _f.TakeLog());
        p.Transform.SetParent(null);
        Assert.Equal(["p.OnEnable"], _f.TakeLog());
    }

    [Fact]
    public void A_disabled_behaviour_starts_only_once_enabled_and_skips_frames_meanwhile()
    {
        var p = _f.Make("p");
        // Switched off before its first frame, so Start is still owed and comes in the first frame
        // after it is enabled.
        p.Enabled = false;
        _f.TakeLog();
        _f.Frames(2);
        Assert.Empty(_f.TakeLog());

        p.Enabled = true;
        _f.Frames();
        Assert.Equal(["p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], _f.TakeLog());
    }

    private sealed class StartsDisabled : Behaviour
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// The flag is cleared before AddComponent wakes the behaviour. Awake depends on the object
        /// being active, OnEnable also on this flag.
        /// </summary>
        public StartsDisabled() => Enabled = false;
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
    }

    [Fact]
    public void A_behaviour_disabled_in_its_constructor_wakes_without_being_enabled()
    {
        var b = new SceneObject("o").AddComponent<StartsDisabled>();
        Assert.Equal(["Awake"], b.Calls);
        b.Enabled = true;
        Assert.Equal(["Awake", "OnEnable"], b.Calls);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_frame_goes_on()
    {
        var errors = new List<string>();
        EngineLog.Sink = (level, msg) => { if (level == EngineLogLevel.Error) errors.Add(msg); };
        try
        {
            // "bad" is made first, so it throws before "good" has its turn in the same Update
            // phase.
            var bad = _f.Make("bad");
            bad.OnUpdate = _ => throw new InvalidOperationException("boom");
            _f.Make("good");
            _f.TakeLog();

            _f.Frames();
            Assert.Contains("good.Update", _f.TakeLog());
            Assert.Single(errors);
            Assert.Contains("boom", errors[0]);
        }
        finally { EngineLog.Sink = null; }
    }

    [Fact]
    public void An_object_or_component_made_on_another_thread_once_frames_run_is_logged_with_the_makers_stack()
    {
        var errors = new List<string>();
        // Messages can arrive on the worker thread, and List is not thread-safe, hence the lock.
        EngineLog.Sink = (level, msg) => { if (level == EngineLogLevel.Error) lock (errors) errors.Add(msg); };
        try
        {
            // Before the first frame the host's maker may hand it to the thread that will run it.
            RunOnWorker(() => new SceneObject("early"));
            Assert.Empty(errors);

            _f.Frames();
            // Objects made on the thread that runs the frames stay unreported, even after the
            // first frame.
            var host = new SceneObject("host");
            _f.Frames();
            Assert.Empty(errors);
            RunOnWorker(() => new SceneObject("late").AddComponent<Probe>());
            RunOnWorker(() => host.AddComponent<Probe>());
            // Three errors from two workers: the object "late", the Probe added to it, and the
            // Probe on "host", which was itself made on the right thread.
            Assert.Equal(3, errors.Count);
            Assert.All(errors, e => Assert.StartsWith(EngineHost.OffThreadLine, e));
            Assert.Contains("the object \"late\"", errors[0]);
            Assert.Contains("a Probe on \"late\"", errors[1]);
            Assert.Contains("a Probe on \"host\"", errors[2]);
            // The worker's entry lambda is declared in RunOnWorker, so that name appears in a
            // stack taken where the object was made.
            Assert.All(errors, e => Assert.Contains(nameof(RunOnWorker), e));
        }
        finally { EngineLog.Sink = null; }
    }

    /// <summary>
    /// Runs make on a new thread and hands back its result. Join both limits the wait to 10 s and
    /// makes the write to made visible here. An exception out of make would be unhandled on that
    /// thread and end the process.
    /// </summary>
    private static T RunOnWorker<T>(Func<T> make)
    {
        T made = default!;
        var t = new Thread(() => made = make());
        t.Start();
        Assert.True(t.Join(10000));
        return made;
    }

    [Fact]
    public void Pause_and_focus_reach_awake_behaviours_on_active_objects_once_per_change()
    {
        _f.Make("on");
        var off = _f.Make("off");
        off.SceneObject.SetActive(false);
        _f.TakeLog();

        _f.Host.SetPaused(true);
        // The repeated call changes nothing, so it must send no callback.
        _f.Host.SetPaused(true);
        _f.Host.SetFocus(false);
        _f.Host.SetPaused(false);
        Assert.Equal(["on.Pause(True)", "on.Focus(False)", "on.Pause(False)"], _f.TakeLog());
        Assert.False(Application.IsFocused);
    }

    [Fact]
    public void Build_batches_wake_behaviours_once_the_tree_is_assembled()
    {
        // Between BeginBuild and EndBuild waking is held back, so Awake can rely on the finished
        // tree. EndBuild then wakes and enables the root before its child.
        _f.Host.BeginBuild();
        var root = _f.Make("root");
        var child = _f.Make("child", root.Transform);
        Assert.Empty(_f.TakeLog());
        _f.Host.EndBuild();
        Assert.Equal(["root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable"], _f.TakeLog());
    }

    [Fact]
    public void A_frame_of_another_host_works_on_its_own_objects_and_leaves_the_current_host()
    {
        // Making this fixture also makes its host the current one, so the spawner belongs to it;
        // the first host is put back before the frame runs.
        using var other = new EngineFixture();
        var spawner = other.Make("other spawner");
        SceneObject? spawned = null;
        spawner.OnUpdate = _ => spawned ??= new SceneObject("spawned");
        EngineHost.Current = _f.Host;

        other.Frames();

        Assert.Same(_f.Host, EngineHost.Current);
        Assert.NotNull(spawned as object);
        // Searches cover the current host only, so the other host's probe is not found from here.
        Assert.Empty(EngineObject.FindObjectsOfType<Probe>());
        EngineHost.Current = other.Host;
        Assert.Same(spawned, SceneObject.Find("spawned"));
        EngineHost.Current = _f.Host;
    }

    [Fact]
    public void Creating_an_object_without_a_host_is_a_clear_error()
    {
        // Shutdown leaves no current host, which is what makes the constructor throw. The finally
        // block puts the saved one back even if an assert fails.
        var saved = EngineHost.Current;
        _f.Host.Shutdown();
        try
        {
            var e = Assert.Throws<InvalidOperationException>(() => new SceneObject("x"));
            Assert.Contains("EngineHost", e.Message);
        }
        finally { EngineHost.Current = saved; }
    }
}
