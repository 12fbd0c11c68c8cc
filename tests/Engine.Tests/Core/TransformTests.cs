/*
 * Checks the scene tree: how a Transform's world placement follows from its parents, how siblings
 * are ordered and found by path, and how component lookups walk up or down. xUnit builds a new
 * instance of the class for each test case, so the EngineFixture is set up before a test and
 * disposed after it. The tests share the active scene and EngineLog.Sink through static state, so
 * what one leaves behind could reach the next.
 */
using System.Numerics;
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Engine.Core;

public sealed class TransformTests : IDisposable
{
    /// <summary>
    /// Needed even by tests that don't mention it: new SceneObjects land in the active scene, and
    /// the root order test expects just its own two objects there.
    /// </summary>
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static void Near(Vector3 expected, Vector3 actual)
    {
        // Compares by distance because rotating by 90 degrees goes through sine and cosine, which
        // leave small float errors that exact equality would reject.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void World_placement_combines_scale_rotation_and_position_of_the_parents()
    {
        var parent = new SceneObject("parent").Transform;
        parent.LocalPosition = new Vector3(100, 50, 0);
        parent.LocalRotation = 90;
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("child").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(10, 0, 0);

        // The local offset is scaled, then rotated, then moved: (10, 0) doubles to (20, 0), a
        // quarter turn makes it (0, 20), and adding (100, 50) gives (100, 70).
        Near(new Vector3(100, 70, 0), child.Position);
        Assert.Equal(90, child.Rotation, 3);
        Near(new Vector3(2, 2, 1), child.LossyScale);
        Near(new Vector3(10, 0, 0), parent.InverseTransformPoint(child.Position));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_placement_only_when_asked(bool keepWorld)
    {
        var a = new SceneObject("a").Transform;
        a.LocalPosition = new Vector3(5, 5, 0);
        var b = new SceneObject("b").Transform;
        b.LocalPosition = new Vector3(100, 0, 0);
        b.LocalScale = new Vector3(2, 2, 1);
        a.SetParent(b, keepWorld);

        // Keeping the world placement rewrites the local values: under a parent at (100, 0) with
        // scale 2, a's local scale must become 0.5. Otherwise the local (5, 5) stays and is
        // doubled and shifted to (110, 10).
        if (keepWorld) { Near(new Vector3(5, 5, 0), a.Position); Near(new Vector3(1, 1, 1), a.LossyScale); }
        else { Near(new Vector3(5, 5, 0), a.LocalPosition); Near(new Vector3(110, 10, 0), a.Position); }
    }

    [Fact]
    public void Children_keep_sibling_order_and_can_be_found_by_path()
    {
        var root = new SceneObject("root").Transform;
        var names = new[] { "x", "y", "z" };
        foreach (var n in names) new SceneObject(n).Transform.SetParent(root);
        new SceneObject("leaf").Transform.SetParent(root.Find("y"));

        // The moves build on each other: x y z becomes z x y, then z goes last for x y z, and x at
        // index 1 gives y x z.
        root.GetChild(2).SetAsFirstSibling();
        Assert.Equal(["z", "x", "y"], root.Children.Select(c => c.Name));
        root.GetChild(0).SetAsLastSibling();
        root.GetChild(0).SiblingIndex = 1;
        Assert.Equal(["y", "x", "z"], root.Children.Select(c => c.Name));
        Assert.Equal(2, root.Find("z")!.SiblingIndex);

        Assert.Equal("leaf", root.Find("y/leaf")!.Name);
        Assert.Null(root.Find("x/leaf"));
        // The scene-wide search starts its path at the root object's name, while Transform.Find
        // starts below the transform it is called on.
        Assert.Same(root.Find("y/leaf"), SceneObject.Find("root/y/leaf")!.Transform);
        Assert.Same(root, root.Find("y/leaf")!.Root);
    }

    [Fact]
    public void Root_objects_have_a_sibling_order_within_their_scene()
    {
        var first = new SceneObject("first").Transform;
        var second = new SceneObject("second").Transform;
        second.SetAsFirstSibling();
        Assert.Equal(0, second.SiblingIndex);
        Assert.Equal(1, first.SiblingIndex);
        Assert.Equal(["second", "first"], SceneManager.GetActiveScene().GetRootObjects().Select(o => o.Name));
    }

    [Fact]
    public void A_cycle_is_refused()
    {
        // The sink is static, so it is silenced just for the refused calls and reset in the
        // finally block, even if an assertion fails.
        EngineLog.Sink = (_, _) => { };
        try
        {
            var a = new SceneObject("a").Transform;
            var b = new SceneObject("b").Transform;
            b.SetParent(a);
            // Refusal means no exception and no change: a stays a root and b stays its child.
            a.SetParent(b);
            a.SetParent(a);
            Assert.Null(a.Parent);
            Assert.Same(a, b.Parent);
        }
        finally { EngineLog.Sink = null; }
    }

    [Fact]
    public void Component_lookups_search_the_right_part_of_the_tree()
    {
        // The tree is root > mid > (leaf, hidden). Mid has no Probe, so its lookups have to go up
        // to root or down to leaf, and hidden is inactive to show that child lookups skip it
        // unless asked.
        var root = _f.Make("root");
        var mid = new SceneObject("mid");
        mid.Transform.SetParent(root.Transform);
        var leaf = _f.Make("leaf", mid.Transform);
        var hidden = _f.Make("hidden", mid.Transform);
        hidden.SceneObject.SetActive(false);

        Assert.Same(root, mid.GetComponentInParent<Probe>());
        Assert.Same(leaf, mid.GetComponentInChildren<Probe>());
        Assert.Equal(["root", "leaf"], root.GetComponentsInChildren<Probe>().Select(p => p.Name));
        Assert.Equal(["root", "leaf", "hidden"], root.GetComponentsInChildren<Probe>(includeInactive: true).Select(p => p.Name));
        Assert.Same(mid.Transform, mid.GetComponent<Transform>());
        Assert.True(leaf.TryGetComponent<Probe>(out var same) && same == leaf);
        // An object already has its one Transform, so adding another by type has to throw.
        Assert.Throws<ArgumentException>(() => mid.AddComponent(typeof(Transform)));
    }
}
