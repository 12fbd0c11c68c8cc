/*
 * Checks what shutting down the host destroys, in which order, and when it is refused. Tests build
 * objects through the fixture, some of them kept across scenes, call `Shutdown`, then read the
 * lifecycle log and the state of references they still hold. Shutdown clears the current host, so
 * a test that goes on using the engine must set it again.
 */
using System.Collections;
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Engine.Core;

public class ShutdownTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    /// <summary>
    /// Reading the log also empties it, so a second call shows only what happened since the first.
    /// </summary>
    private string[] Teardown() => _f.TakeLog().Where(l => l.EndsWith(".OnDisable") || l.EndsWith(".OnDestroy")).ToArray();

    [Fact]
    public void Shutdown_destroys_scene_objects_in_load_order_then_kept_ones_and_stops_their_work()
    {
        SceneManager.Register("extra", _ => _f.Make("c"));
        var a = _f.Make("a");
        var a1 = _f.Make("a1", a.Transform);
        var b = _f.Make("b");
        var kept = _f.Make("k");
        EngineObject.DontDestroyOnLoad(kept);
        SceneManager.LoadScene("extra", LoadSceneMode.Additive);
        _f.Frames(1);
        var routine = a1.StartRoutine(Forever());
        // Lasts 10 s, far longer than the test runs, so only the shutdown can end it.
        var tween = Tweens.Value(b, 0f, 1f, 10f, _ => { });
        _f.TakeLog();

        _f.Host.Shutdown();

        // Within one root the whole tree is disabled, parent first, before any of it is destroyed;
        // the next root starts only after that.
        Assert.Equal(new[]
        {
            "a.OnDisable", "a1.OnDisable", "a.OnDestroy", "a1.OnDestroy",
            "b.OnDisable", "b.OnDestroy",
            "c.OnDisable", "c.OnDestroy",
            "k.OnDisable", "k.OnDestroy",
        }, Teardown());
        Assert.All(new EngineObject[] { a, a1, b, kept, a.SceneObject, kept.SceneObject }, o => Assert.True(o == null));
        Assert.True(routine.IsDone);
        Assert.False(tween.IsActive);
        Assert.Null(EngineHost.CurrentOrNull);

        EngineHost.Current = _f.Host;
        _f.Host.Shutdown(); // a second shutdown finds nothing left
        Assert.Empty(Teardown());
        Assert.Null(EngineHost.CurrentOrNull);
    }

    [Fact]
    public void A_kept_object_is_destroyed_at_shutdown_and_what_its_OnDestroy_makes_goes_too()
    {
        var kept = _f.Make("manager");
        EngineObject.DontDestroyOnLoad(kept);
        var destroyed = kept.SceneObject.AddComponent<OnDestroyAction>();
        SceneObject? late = null;
        string? sceneSeen = null;
        destroyed.Action = () =>
        {
            sceneSeen = SceneManager.GetActiveScene().Name; // the engine's statics still answer
            late = new SceneObject("late");
            EngineObject.DontDestroyOnLoad(late);
        };

        // Fetched before the shutdown, because no current host is left afterwards to ask for it.
        var keptScene = SceneManager.KeptScene;
        _f.Host.Shutdown();

        Assert.True(kept == null);
        Assert.NotNull(sceneSeen);
        Assert.NotNull(late as object);
        // The object was made and kept during teardown, after destruction had begun, yet it is
        // destroyed too.
        Assert.True(late == null);
        Assert.Equal(0, keptScene.RootCount);
    }

    [Fact]
    public void Shutdown_inside_a_frame_is_refused_and_leaves_the_world_alive()
    {
        var p = _f.Make("p");
        Exception? seen = null;
        // `Record.Exception` catches the refusal inside Update, so the frame goes on and the test
        // can inspect it afterwards.
        p.OnUpdate = _ => seen = Record.Exception(() => _f.Host.Shutdown());
        _f.Frames(2);
        Assert.IsType<InvalidOperationException>(seen);
        Assert.True(p.IsAlive);
        Assert.Same(_f.Host, EngineHost.CurrentOrNull);
    }
}

public sealed class OnDestroyAction : Behaviour
{
    public Action? Action;
    /// <summary>
    /// Runs the code a test supplies at the moment of destruction; with no action set it does
    /// nothing.
    /// </summary>
    protected override void OnDestroy() => Action?.Invoke();
}
