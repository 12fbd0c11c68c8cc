/*
 * Checks how scenes load, replace each other, sit side by side and unload, and what that does to
 * their objects. The constructor registers builders for three scenes and records load and unload
 * events; a builder runs when its scene is loaded, not when it is registered. Between frames
 * `LoadScene` acts at once, while asynchronous loads and unloads need frames from the fixture to
 * go on. Results are read from the fixture's log of lifecycle calls, from `_events` and from the
 * live `Probe` components.
 */
using System.Collections;
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Engine.Core;

public sealed class SceneTests : IDisposable
{
    private readonly EngineFixture _f = new();
    private readonly List<string> _events = new();

    public SceneTests()
    {
        foreach (var name in new[] { "A", "B", "Extra" })
            SceneManager.Register(name, scene => _f.Make($"{scene.Name}.obj"));
        SceneManager.SceneLoaded += (s, m) => _events.Add($"loaded {s.Name} {m}");
        SceneManager.SceneUnloaded += s => _events.Add($"unloaded {s.Name}");
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Keeps the order in which the search returns components, so the comparisons below also pin
    /// the walk order over scenes.
    /// </summary>
    private static string[] Names<T>() where T : Component => EngineObject.FindObjectsOfType<T>().Select(c => c.Name).ToArray();

    [Fact]
    public void A_single_load_replaces_the_scenes_but_kept_objects_stay()
    {
        SceneManager.LoadScene("A");
        var keeper = _f.Make("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        // Only the parent was marked as kept. The child goes along because it sits under it, which
        // the `IsKept` check on its scene confirms.
        var keptChild = _f.Make("keptChild", keeper.Transform);
        _f.Frames();
        _f.TakeLog();
        _events.Clear();

        SceneManager.LoadScene("B");

        // The old scene is torn down completely before the new one wakes, so objects of the two
        // never overlap during a single load.
        Assert.Equal(["A.obj.OnDisable", "A.obj.OnDestroy", "B.obj.Awake", "B.obj.OnEnable"], _f.TakeLog());
        Assert.Equal(["unloaded A", "loaded B Single"], _events);
        Assert.Equal("B", SceneManager.GetActiveScene().Name);
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.True(keeper.IsAlive && keptChild.IsAlive);
        Assert.True(keeper.SceneObject.Scene.IsKept);
        Assert.True(keptChild.SceneObject.Scene.IsKept);
        // The search lists loaded scenes first and the kept scene last, although the kept objects
        // are older than `B.obj`.
        Assert.Equal(["B.obj", "keeper", "keptChild"], Names<Probe>());

        _f.Frames();
        // `Start` of the new object comes before any Update of the frame. Updates then run with
        // the older kept objects first, unlike the search order above.
        Assert.Equal(["B.obj.Start", "keeper.Update", "keptChild.Update", "B.obj.Update"], _f.TakeLog().Where(e => !e.EndsWith("LateUpdate")));
    }

    [Fact]
    public void Scene_builders_assemble_the_tree_before_anything_wakes()
    {
        string? seen = null;
        SceneManager.Register("Built", _ =>
        {
            var root = new SceneObject("root");
            var reader = root.AddComponent<FieldReader>();
            reader.Seen = s => seen = s;
            // Set after `AddComponent` has returned, so the reader sees it only if `Awake` waits
            // until the whole builder is done.
            reader.Value = "set by the builder";
        });
        SceneManager.LoadScene("Built");
        Assert.Equal("set by the builder", seen);
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_happens_at_the_end_of_that_frame()
    {
        SceneManager.LoadScene("A");
        var caller = EngineObject.FindObjectOfType<Probe>()!;
        caller.OnUpdate = _ => SceneManager.LoadScene("B");
        _f.TakeLog();
        _f.Frames();
        var log = _f.TakeLog();
        // The caller still gets its LateUpdate before its scene is torn down. An immediate load
        // would destroy the object in the middle of its own Update.
        Assert.Equal(["A.obj.Start", "A.obj.Update", "A.obj.LateUpdate", "A.obj.OnDisable", "A.obj.OnDestroy", "B.obj.Awake", "B.obj.OnEnable"], log);
    }

    [Fact]
    public void An_async_load_holds_at_point_nine_until_activation_is_allowed()
    {
        SceneManager.LoadScene("A");
        var op = SceneManager.LoadSceneAsync("B");
        op.AllowSceneActivation = false;
        int completed = 0;
        op.Completed += _ => completed++;

        _f.Frames(5);
        // Progress stops at 0.9 for as long as activation is held, so a loop waiting for 1 would
        // never end. The old scene stays active, and nothing of the new one is found yet.
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Equal(["A.obj"], Names<Probe>());
        Assert.Equal("A", SceneManager.GetActiveScene().Name);

        op.AllowSceneActivation = true;
        _f.Frames();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completed);
        Assert.Equal("B", op.Scene!.Name);
        Assert.Equal(["B.obj"], Names<Probe>());
        Assert.Equal("B", SceneManager.GetActiveScene().Name);

        op.Completed += _ => completed++;
        // A handler added after completion is called right away, so late subscribers do not miss
        // the event. The handler added earlier is not called again: the count goes from 1 to 2.
        Assert.Equal(2, completed);
    }

    [Fact]
    public void Progress_rises_over_the_loading_frames_and_a_waiting_routine_resumes_in_the_activation_frame()
    {
        SceneManager.LoadFrames = 3;
        var op = SceneManager.LoadSceneAsync("A");
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < 4; i++) { _f.Frames(); progress.Add(op.Progress); }
        // Three loading frames share the 0.9, so each adds 0.3, and the fourth frame stays at the
        // limit because activation is held.
        Assert.Equal([0.3f, 0.6f, 0.9f, 0.9f], progress.Select(p => MathF.Round(p, 3)));

        var waiter = new SceneObject("waiter");
        // The load is a single one and replaces the current scene. Without this the waiter would
        // be destroyed together with its routine before it could resume.
        EngineObject.DontDestroyOnLoad(waiter);
        int resumedAt = -1;
        waiter.AddComponent<RoutineHost>().StartRoutine(WaitFor(op, () => resumedAt = Time.FrameCount));
        op.AllowSceneActivation = true;
        _f.Frames();
        Assert.True(op.IsDone);
        Assert.Equal(Time.FrameCount, resumedAt);
    }

    private static IEnumerator WaitFor(AsyncOperation op, Action then)
    {
        yield return op;
        then();
    }

    private sealed class Splash : Behaviour
    {
        public readonly List<string> Steps = new();
        /// <summary>
        /// Keeps the splash, and so the routine it runs, alive when "Intro" replaces the scene it
        /// came from.
        /// </summary>
        protected override void Awake() => DontDestroyOnLoad(SceneObject);
        protected override void Start() => StartRoutine(Run());

        private IEnumerator Run()
        {
            var op = SceneManager.LoadSceneAsync("Intro");
            // Set before the first yield, so no frame can pass in which the scene would activate
            // too early.
            op.AllowSceneActivation = false;
            yield return new WaitForSeconds(2f);
            while (op.Progress < 0.5f) yield return null;
            Steps.Add($"rating at {Time.FrameCount}");
            yield return new WaitForSeconds(2f);
            // Reached in frame 41, 20 frames of 0.1 s after the rating in frame 21. The scene
            // activates in frame 42, and the yield below resumes in that same frame.
            op.AllowSceneActivation = true;
            yield return op;
            Steps.Add($"intro active at {Time.FrameCount}: {SceneManager.GetActiveScene().Name}");
        }
    }

    [Fact]
    public void A_kept_splash_holds_the_next_scene_until_its_waits_are_over()
    {
        SceneManager.Register("Splash", _ => new SceneObject("splash").AddComponent<Splash>());
        SceneManager.Register("Intro", _ => _f.Make("intro"));
        SceneManager.LoadScene("Splash");
        var splash = EngineObject.FindObjectOfType<Splash>()!;

        _f.Frames(50, 0.1f);

        // Start in frame 1; 2 s of 0.1 s frames end in frame 21, then 2 s more; activation the frame after.
        Assert.Equal(["rating at 21", "intro active at 42: Intro"], splash.Steps);
        Assert.True(splash.IsAlive);
        Assert.Equal(["intro"], Names<Probe>());
    }

    [Fact]
    public void Additive_loads_sit_beside_the_active_scene_and_unload_on_their_own()
    {
        SceneManager.LoadScene("A");
        _events.Clear();
        var op = SceneManager.LoadSceneAsync("Extra", LoadSceneMode.Additive);
        _f.Frames();
        Assert.True(op.IsDone);
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.Equal("A", SceneManager.GetActiveScene().Name);
        Assert.Equal(["A.obj", "Extra.obj"], Names<Probe>());

        // An additive load leaves the active scene alone, so new objects still go to "A" and not
        // to the scene loaded last.
        var created = new SceneObject("lands in the active scene");
        Assert.Equal("A", created.Scene.Name);

        var unload = SceneManager.UnloadSceneAsync("Extra");
        _f.Frames();
        Assert.True(unload.IsDone);
        Assert.Null(unload.Error);
        Assert.Equal(["A.obj"], Names<Probe>());
        Assert.Equal(["loaded Extra Additive", "unloaded Extra"], _events);
    }

    private sealed class SpawnsOnDestroy : Behaviour
    {
        public SceneObject? Spawned;
        /// <summary>
        /// Makes an object while its own scene is being taken down, the moment at which a new
        /// object could outlive the scene.
        /// </summary>
        protected override void OnDestroy() => Spawned = new SceneObject("spawned while unloading");
    }

    [Fact]
    public void Objects_made_while_a_scene_unloads_go_with_it()
    {
        SpawnsOnDestroy? spawner = null;
        SceneManager.Register("Spawner", _ => spawner = new SceneObject("s").AddComponent<SpawnsOnDestroy>());
        SceneManager.LoadScene("Spawner");
        // A second scene is needed because the only loaded scene cannot be unloaded. "Spawner" was
        // loaded first and stays the active one, the place where new objects land.
        SceneManager.LoadScene("A", LoadSceneMode.Additive);
        var spawnerScene = SceneManager.GetSceneByName("Spawner")!;
        SceneManager.UnloadSceneAsync(spawnerScene);
        _f.Frames();
        Assert.False(spawnerScene.IsLoaded);
        // The cast to `object` asks whether the reference was set at all. Destroyed engine objects
        // compare equal to null through their own operator, so a plain comparison would not tell
        // "never made" from "destroyed".
        Assert.NotNull(spawner!.Spawned as object);
        Assert.False(spawner.Spawned!.IsAlive);
    }

    [Fact]
    public void Unloading_the_active_scene_makes_another_one_active()
    {
        SceneManager.LoadScene("A");
        SceneManager.LoadScene("B", LoadSceneMode.Additive);
        SceneManager.UnloadSceneAsync("A");
        _f.Frames();
        Assert.Equal("B", SceneManager.GetActiveScene().Name);
    }

    [Theory]
    [InlineData("A", "is the only loaded scene")]
    [InlineData("Nowhere", "not loaded")]
    public void Unloads_that_cannot_happen_finish_with_an_error(string name, string error)
    {
        SceneManager.LoadScene("A");
        // A refused unload does not throw: the operation finishes with its reason in `Error`, and
        // the loaded scene is left as it was.
        var op = SceneManager.UnloadSceneAsync(name);
        _f.Frames();
        Assert.True(op.IsDone);
        Assert.Contains(error, op.Error);
        Assert.Equal(["A.obj"], Names<Probe>());
    }

    [Fact]
    public void Unregistered_scenes_are_refused_clearly()
    {
        var e = Assert.Throws<InvalidOperationException>(() => SceneManager.LoadScene("Missing"));
        Assert.Contains("\"Missing\"", e.Message);
        // The asynchronous call throws at once as well, rather than returning an operation that
        // fails later.
        Assert.Throws<InvalidOperationException>(() => SceneManager.LoadSceneAsync("Missing"));
    }

    [Fact]
    public void A_held_load_blocks_later_loads_until_it_activates()
    {
        var first = SceneManager.LoadSceneAsync("A");
        first.AllowSceneActivation = false;
        var second = SceneManager.LoadSceneAsync("B", LoadSceneMode.Additive);
        _f.Frames(3);
        // Nothing holds the second load itself; it waits behind the first. The order matters,
        // since "A" is a single load and would sweep "B" away if "B" came first.
        Assert.False(second.IsDone);
        first.AllowSceneActivation = true;
        _f.Frames(2);
        Assert.True(first.IsDone && second.IsDone);
        Assert.Equal(["A.obj", "B.obj"], Names<Probe>());
    }

    [Fact]
    public void Find_by_type_walks_loaded_and_kept_scenes_and_skips_inactive_and_destroyed()
    {
        SceneManager.LoadScene("A");
        SceneManager.LoadScene("B", LoadSceneMode.Additive);
        var kept = _f.Make("kept");
        EngineObject.DontDestroyOnLoad(kept.SceneObject);
        var hidden = _f.Make("hidden");
        hidden.SceneObject.SetActive(false);
        var gone = _f.Make("gone");
        EngineObject.DestroyImmediate(gone.SceneObject);

        Assert.Equal(["A.obj", "B.obj", "kept"], Names<Probe>());
        // `hidden` was made while "A" was active, so it is listed with that scene, before `B.obj`.
        // The destroyed object stays out even when inactive ones are asked for.
        Assert.Equal(["A.obj", "hidden", "B.obj", "kept"], EngineObject.FindObjectsOfType<Probe>(includeInactive: true).Select(p => p.Name));
        Assert.Equal("A.obj", EngineObject.FindObjectOfType<Probe>()!.Name);
        Assert.Same(kept.SceneObject, SceneObject.Find("kept"));
        Assert.Null(SceneObject.Find("hidden"));
    }

    private sealed class FieldReader : Behaviour
    {
        public string? Value;
        public Action<string?>? Seen;
        protected override void Awake() => Seen?.Invoke(Value);
    }
}

/// <summary>
/// Adds nothing to `Behaviour`; it is a concrete component on which tests can start routines.
/// </summary>
public sealed class RoutineHost : Behaviour { }
