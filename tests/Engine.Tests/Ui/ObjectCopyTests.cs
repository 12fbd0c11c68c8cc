/*
 * Tests how Instantiate copies a tree of scene objects: which values carry over, which references
 * are redirected into the copy, where the copy lands and what starts from nothing. Build makes a
 * small tree whose Rig component points both inside and outside it, and the first two tests copy
 * that tree or a part of it. The other two tests make their own objects, one with a button and
 * animation components, the other destroyed before the copy is tried. The objects come from a
 * UiFixture, whose host Dispose shuts down.
 */
using System.Numerics;
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Engine.Ui;

public sealed class ObjectCopyTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Host.Shutdown();

    /// <summary>A component pointing into its own tree and out of it, with lists of both, and what it saw when it woke.</summary>
    private sealed class Rig : Behaviour
    {
        public SceneObject? hand, outside;
        public Image? face;
        public SceneObject?[] props = [];
        public readonly List<SceneObject> anchors = new();
        public int count;
        public string? label;
        /// <summary>
        /// Marked NonCopied: Build sets 9 on the original, and the copy must still have the initial
        /// 0.
        /// </summary>
        [NonCopied] public int runs;
        /// <summary>
        /// Carries no NonCopied mark, yet the copy is expected to have null here.
        /// </summary>
        public Action? callback;
        /// <summary>
        /// Null until Awake runs, then a snapshot of what was already set at that moment, so a
        /// later assignment can't hide a wrong order.
        /// </summary>
        public (string? Label, bool Parented, bool HandIsMine)? woke;

        protected override void Awake() => woke = (label, Transform.Parent != null, hand != null && hand.Transform.IsChildOf(Transform));
    }

    /// <summary>
    /// Returns the root, its Rig and the object beside the tree. Mascot holds Body and the inactive
    /// Hidden, and Body holds Hand, so hand is two levels down and a mapping that stopped at direct
    /// children would show.
    /// </summary>
    private (SceneObject Root, Rig Rig, SceneObject Outside) Build()
    {
        var outside = _ui.Ui("outside", new Vector2(10, 10));
        var root = _ui.Ui("Mascot", new Vector2(200, 300), new Vector2(40, -20));
        var body = _ui.Ui("Body", new Vector2(80, 90), new Vector2(0, 30), root.Transform);
        var hand = _ui.Ui("Hand", new Vector2(20, 20), new Vector2(50, 0), body.Transform);
        var hidden = _ui.Ui("Hidden", new Vector2(20, 20), parent: root.Transform);
        hidden.SetActive(false);
        ((RectTransform)body.Transform).Pivot = new Vector2(0.5f, 0);
        body.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        var face = body.AddComponent<Image>();
        face.Color = Color.Red;
        face.RaycastTarget = false;
        var rig = root.AddComponent<Rig>();
        rig.hand = hand;
        rig.outside = outside;
        rig.face = face;
        // One entry inside the tree, one outside and one null, to cover the three outcomes of
        // mapping an array element.
        rig.props = [hand, outside, null];
        rig.anchors.AddRange([body, outside]);
        rig.count = 3;
        rig.label = "뷔시";
        rig.runs = 9;
        rig.callback = () => { };
        return (root, rig, outside);
    }

    [Fact]
    public void A_copy_has_the_trees_objects_placements_and_fields_with_references_into_the_tree_mapped_to_the_copy()
    {
        var (root, rig, outside) = Build();
        _ui.Frame();

        // The same parent is passed, so the copy's anchored position resolves to the same world
        // position as the original's.
        var copy = EngineObject.Instantiate(root, root.Transform.Parent);
        var c = copy.GetComponent<Rig>()!;

        Assert.Equal("Mascot(Clone)", copy.Name);
        var body = copy.Transform.Find("Body")!;
        var hand = body.Find("Hand")!.SceneObject;
        Assert.False(copy.Transform.Find("Hidden")!.SceneObject.ActiveSelf);
        var (rb, ob) = ((RectTransform)body, (RectTransform)root.Transform.Find("Body")!);
        Assert.Equal((ob.SizeDelta, ob.AnchoredPosition, ob.Pivot, ob.LocalScale), (rb.SizeDelta, rb.AnchoredPosition, rb.Pivot, rb.LocalScale));
        Assert.Equal(root.Transform.Position, copy.Transform.Position);

        Assert.Same(hand, c.hand);
        Assert.Same(outside, c.outside);
        Assert.Same(body.SceneObject.GetComponent<Image>(), c.face);
        Assert.Equal((Color.Red, false), (c.face!.Color, c.face.RaycastTarget));
        Assert.Equal(new SceneObject?[] { hand, outside, null }, c.props);
        Assert.NotSame(rig.props, c.props);
        Assert.Equal(new[] { body.SceneObject, outside }, c.anchors);
        Assert.NotSame(rig.anchors, c.anchors);
        Assert.Equal((3, "뷔시", 0), (c.count, c.label, c.runs));
        Assert.Null(c.callback);
        // The copy woke with its fields set, under its parent, and the original kept its own.
        Assert.Equal(("뷔시", true, true), c.woke);
        Assert.Same(root.Transform.Find("Body/Hand")!.SceneObject, rig.hand);
        Assert.Equal(3, rig.props.Length);
    }

    [Fact]
    public void A_copy_is_placed_at_a_world_position_or_keeps_its_world_place_under_another_parent()
    {
        var (root, _, _) = Build();
        var hand = root.Transform.Find("Body/Hand")!;
        var elsewhere = _ui.Ui("Elsewhere", new Vector2(100, 100), new Vector2(-300, 200));

        var atPoint = EngineObject.Instantiate(hand.SceneObject, new Vector3(123, -45, 0), root.Transform);
        // worldPositionStays keeps the world position and lets the anchored one change; the call
        // below, without it, keeps the anchored (50, 0) and so lands relative to Elsewhere.
        var kept = EngineObject.Instantiate(hand.SceneObject, elsewhere.Transform, worldPositionStays: true);
        var local = EngineObject.Instantiate(hand.SceneObject, elsewhere.Transform);
        var rootCopy = EngineObject.Instantiate(hand.SceneObject);

        Assert.Same(root.Transform, atPoint.Transform.Parent);
        AssertNear(new Vector3(123, -45, 0), atPoint.Transform.Position);
        AssertNear(hand.Position, kept.Transform.Position);
        Assert.Equal(((RectTransform)hand).AnchoredPosition, ((RectTransform)local.Transform).AnchoredPosition);
        Assert.Null(rootCopy.Transform.Parent);
        AssertNear(hand.Position, rootCopy.Transform.Position);
    }

    /// <summary>
    /// World positions pass through scaled and offset parents, so they are compared within 0.01
    /// units and not exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_copy_starts_afresh_its_listeners_playheads_and_states_and_keeps_its_clips()
    {
        var root = _ui.Ui("Effect", new Vector2(50, 50));
        var button = root.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var controller = new AnimatorController()
            .AddState("Idle", new AnimationClip("Idle") { Length = 1f }, loop: true)
            .AddState("Spawn", new AnimationClip("Spawn") { Length = 2f })
            .AddTrigger("tSpawn", "Spawn");
        controller.DefaultState = "Idle";
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        var player = root.AddComponent<AnimationPlayer>();
        player.AddClip(new AnimationClip("Pop") { Length = 0.5f });
        player.AddClip(new AnimationClip("Fade") { Length = 0.3f });
        player.PlayAutomatically = false;
        // Moves the original off its default state before the copy, so Idle on the copy can't be a
        // state carried over.
        animator.SetTrigger("tSpawn");
        _ui.Frames(3);
        Assert.True(animator.CurrentState.IsName("Spawn"));

        // Passing a component copies the whole object and returns the copy's matching component;
        // the copied Button and AnimationPlayer are reached through it.
        var copy = EngineObject.Instantiate(animator, root.Transform.Parent);
        copy.GetComponent<Button>()!.OnClick.Invoke();

        Assert.Equal(0, clicks);
        Assert.Equal(0, copy.GetComponent<Button>()!.OnClick.ListenerCount);
        // The controller is shared by reference, while the player's clips, checked below, are
        // separate instances.
        Assert.Same(controller, copy.Controller);
        Assert.True(copy.CurrentState.IsName("Idle"));
        Assert.Equal(0, copy.CurrentState.NormalizedTime);
        var players = copy.GetComponent<AnimationPlayer>()!;
        Assert.Equal((2, false), (players.ClipCount, players.PlayAutomatically));
        Assert.NotSame(player["Pop"], players["Pop"]);
        Assert.True(players.Play("Fade"));
        Assert.False(player.IsPlayingClip("Fade"));
    }

    [Fact]
    public void Copying_a_destroyed_object_is_refused()
    {
        var o = _ui.Ui("gone", new Vector2(1, 1));
        // Immediate destruction, so the object is already gone when Instantiate receives it.
        EngineObject.DestroyImmediate(o);
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(o));
    }
}
