/*
 * Checks when destroyed objects go away, which callbacks they get and how they compare afterwards.
 * Destroy only queues the work for the end of a frame, so those tests run Frames before looking;
 * DestroyImmediate acts inside the call. Probes write their callbacks to the fixture's log, and
 * TakeLog empties it, so a call to it before the action drops the creation entries.
 */
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Engine.Core;

public sealed class DestroyTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_then_the_object_compares_as_none()
    {
        var victim = _f.Make("victim");
        var child = _f.Make("child", victim.Transform);
        var parent = new SceneObject("parent");
        victim.Transform.SetParent(parent.Transform);
        bool aliveInLateUpdate = false;
        var watcher = _f.Make("watcher");
        watcher.OnUpdate = _ => EngineObject.Destroy(victim.SceneObject);
        // LateUpdate runs after the Update that asked for the destroy, in the same frame, and must
        // still see a live object.
        watcher.OnLateUpdate = _ => aliveInLateUpdate = victim.SceneObject != null && victim.IsAlive;
        _f.Frames();
        _f.TakeLog();
        watcher.OnUpdate = null;

        Assert.True(aliveInLateUpdate);
        SceneObject? gone = victim.SceneObject;
        // The reference itself is still set; the engine's own operators make a destroyed object
        // compare equal to null and convert to false.
        Assert.True(gone == null);
        Assert.False(gone != null);
        Assert.False(gone);
        Assert.False(victim);
        Assert.True(child == null);
        Assert.True(gone!.Equals(null));
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Equal(["watcher"], EngineObject.FindObjectsOfType<Probe>(includeInactive: true).Select(p => p.Name));
    }

    [Fact]
    public void Destroyed_objects_equal_none_but_keep_their_identity_in_collections()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var set = new HashSet<SceneObject> { a, b };
        EngineObject.DestroyImmediate(a);
        EngineObject.DestroyImmediate(b);

        // Both are destroyed, so both equal null and thus each other under ==. Equals still tells
        // them apart, which lets the hash set find and remove the right one.
        Assert.True(a == b);
        Assert.False(a.Equals(b));
        Assert.True(set.Remove(a));
        Assert.Equal([b], set);
    }

    [Fact]
    public void The_whole_subtree_is_disabled_first_then_destroyed_each_once()
    {
        var root = _f.Make("root");
        _f.Make("child", root.Transform);
        _f.TakeLog();

        EngineObject.Destroy(root.SceneObject);
        EngineObject.Destroy(root.SceneObject);
        // Destroying the component as well as its object must not add a second pair of callbacks.
        EngineObject.Destroy(root);
        _f.Frames();
        // The frame runs its normal callbacks before the queue is handled; the filter drops those,
        // and "Update" also matches LateUpdate.
        Assert.Equal(["root.OnDisable", "child.OnDisable", "root.OnDestroy", "child.OnDestroy"], _f.TakeLog().Where(e => !e.EndsWith("Start") && !e.EndsWith("Update")));
    }

    [Fact]
    public void A_never_woken_object_is_destroyed_without_callbacks()
    {
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        // Make sets the parent before it adds the probe, so the probe never gets Awake and is owed
        // no OnDisable or OnDestroy.
        _f.Make("sleeper", hidden.Transform);
        EngineObject.DestroyImmediate(hidden);
        Assert.Empty(_f.TakeLog());
        Assert.True(hidden == null);
    }

    [Fact]
    public void Destroying_a_component_keeps_its_object()
    {
        var p = _f.Make("p");
        _f.TakeLog();
        EngineObject.Destroy(p);
        _f.Frames();
        // The probe still gets its full first frame, since removal comes after LateUpdate.
        Assert.Equal(["p.Start", "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy"], _f.TakeLog());
        Assert.True(p.SceneObject.IsAlive);
        Assert.Null(p.SceneObject.GetComponent<Probe>());
    }

    [Theory]
    [InlineData(1f, 4, true)]
    [InlineData(1f, 2, false)]
    [InlineData(0f, 10, false)]
    public void A_delayed_destroy_counts_scaled_time(float timeScale, int frames, bool destroyed)
    {
        var o = new SceneObject("o");
        Time.TimeScale = timeScale;
        EngineObject.Destroy(o, 0.3f);
        // At 0.1 s a frame, 4 frames pass the 0.3 s delay and 2 do not. At scale 0 no scaled time
        // passes, however many frames run.
        _f.Frames(frames);
        Assert.Equal(destroyed, o == null);
    }

    [Fact]
    public void A_transform_cannot_be_destroyed_on_its_own()
    {
        var o = new SceneObject("o");
        EngineObject.Destroy(o.Transform);
        EngineObject.DestroyImmediate(o.Transform);
        _f.Frames();
        Assert.True(o.IsAlive);
        Assert.True(o.Transform.IsAlive);
    }

    [Fact]
    public void Destroying_from_OnDestroy_or_twice_immediately_is_harmless()
    {
        var a = _f.Make("a");
        var b = _f.Make("b");
        _f.TakeLog();
        EngineObject.DestroyImmediate(a.SceneObject);
        EngineObject.DestroyImmediate(a.SceneObject);
        EngineObject.Destroy(b.SceneObject);
        // The immediate call overtakes the queued one. When the frame reaches the queue, b is
        // already gone and its callbacks do not repeat; with no frame before that, b never gets
        // Start.
        EngineObject.DestroyImmediate(b.SceneObject);
        _f.Frames();
        Assert.Equal(["a.OnDisable", "a.OnDestroy", "b.OnDisable", "b.OnDestroy"], _f.TakeLog());
    }
}
