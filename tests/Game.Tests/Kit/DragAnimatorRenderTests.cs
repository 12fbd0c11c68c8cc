/*
 * Checks the drag, animator and rendering helpers of the UI kit on a headless host. The first
 * class drives real pointer input for swipes, calls the strip and spot methods directly, and
 * compares mask and touch areas in screen pixels. The blur class works with two backends: a
 * recording one that turns each blit into a line of text, so that the order of passes can be
 * compared, and a CPU one that computes real pixels. Its tests share the host made in the
 * constructor, so a test that brings in another host must put the first one back.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Game.Ui;
using Xunit;

namespace Matgo.Tests.Game.Kit;

[Collection(UiCollection.Name)]
public sealed class DragAnimatorRenderTests : KitTestBase
{
    /// <summary>Pointer stops, in pixels from where the drag began, and the swipes they fire (left actions, right actions).</summary>
    public static TheoryData<int[], int, int> Swipes => new()
    {
        { new[] { 399, -500 }, 0, 1 },
        { new[] { 400 }, 0, 0 },
        { new[] { -400 }, 0, 0 },
        { new[] { 401, -500 }, 1, 0 },
        { new[] { -401, 500 }, 0, 1 },
    };

    /// <summary>
    /// The drag point is 400 pixels and must be exceeded: 400 fires nothing, 401 does. Moving right
    /// fires the left action and moving left the right one. In the case 401, -500 the left action
    /// has used up the drag, so the way back fires nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Swipes))]
    public void A_swipe_fires_once_per_drag_and_only_past_the_drag_point(int[] stops, int lefts, int rights)
    {
        var o = Ui("goods", new Vector2(1200, 400));
        o.AddComponent<Image>();
        var helper = o.AddComponent<DragEventHelper>();
        int left = 0, right = 0;
        helper.OnLeftDrag = () => left++;
        helper.OnRightDrag = () => right++;
        Press(new Vector2(620, 360));
        MoveTo(new Vector2(640, 360), 1);
        Assert.False(helper.dragLimit);
        // The origin is read from the helper after the drag has begun, because the stops are
        // measured from there and not from the press at 620.
        float start = helper.startPosition;
        foreach (var stop in stops) MoveTo(new Vector2(start + stop, 360), Math.Abs(stop) / 50 + 1);
        Release();
        Assert.Equal((lefts, rights), (left, right));
        // The flag is false while a drag may still fire and true once it is over, also when no
        // swipe was reached.
        Assert.True(helper.dragLimit);
    }

    /// <summary>
    /// With a limit of -500 the strip rests anywhere from -500 to 0; positions outside that are
    /// overshoot.
    /// </summary>
    private DraggableList Strip()
    {
        var strip = Ui("strip", new Vector2(1000, 100)).AddComponent<DraggableList>();
        strip.limit = -500;
        return strip;
    }

    [Fact]
    public void The_strip_moves_no_further_two_hundred_past_an_end_and_springs_back_in_four_tenths()
    {
        var strip = Strip();
        strip.OnItemPress(true);
        // The step starts at 0, inside the limits, so it counts in full; its vertical part of 30
        // is dropped.
        strip.OnItemDrag(new Vector2(200, 30));
        Assert.Equal(new Vector3(200, 0, 0), strip.Transform.LocalPosition);
        strip.OnItemDrag(new Vector2(50, 0));
        Assert.Equal(200f, strip.Transform.LocalPosition.X);
        strip.OnItemDrag(new Vector2(-100, 0)); // even a step back: 200 past the end every step is scaled to nothing
        Assert.Equal(200f, strip.Transform.LocalPosition.X);

        strip.OnItemPress(false);
        // 0.2 and 0.25 seconds make 0.45 together: the first check falls inside the spring of 0.4
        // seconds, the second just after it.
        Run(0.2f);
        float mid = strip.Transform.LocalPosition.X;
        Assert.InRange(mid, 0.01f, 199f);
        Run(0.25f);
        Assert.Equal(Vector3.Zero, strip.Transform.LocalPosition);
        Assert.False(strip.fling);
    }

    [Fact]
    public void Past_the_far_end_the_resistance_grows_with_the_overshoot()
    {
        var strip = Strip();
        strip.Transform.LocalPosition = new Vector3(-600, 5, 0); // 100 past the limit
        // At 100 past the limit, half of the allowed 200, a step counts half: -40 becomes -20, and
        // -600 becomes -620.
        strip.OnItemDrag(new Vector2(-40, 0));
        Assert.Equal(-620f, strip.Transform.LocalPosition.X, 3);
        Assert.Equal(5f, strip.Transform.LocalPosition.Y);
        strip.OnItemPress(false);
        Run(0.5f);
        // Dragging left the height of 5 alone, but the spring returns to (-500, 0, 0) and so
        // resets it too.
        Assert.Equal(new Vector3(-500, 0, 0), strip.Transform.LocalPosition);
    }

    [Fact]
    public void A_slow_release_inside_the_limits_stops_the_next_frame_without_a_spring()
    {
        var strip = Strip();
        strip.Transform.LocalPosition = new Vector3(-100, 0, 0);
        strip.OnItemDrag(new Vector2(0.5f, 0));
        strip.OnItemPress(false);
        Frame();
        Assert.False(strip.fling);
        float x = strip.Transform.LocalPosition.X;
        // The drag step moves the strip from -100 to -99.5. The frame after release adds 0.45,
        // nine tenths of that step, and then the strip stands still.
        Assert.Equal(-99.5f + 0.45f, x, 3);
        Run(1f);
        Assert.Equal(x, strip.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_press_while_sliding_stops_the_strip_and_items_forward_to_their_wiring()
    {
        var strip = Strip();
        var item = Ui("item", new Vector2(100, 100), parent: strip.Transform).AddComponent<DraggableListItem>();
        // An item moves nothing itself; it passes press, drag and click on to the handlers set
        // here.
        item.onItemPress = strip.OnItemPress;
        item.onItemDrag = strip.OnItemDrag;
        SceneObject? clicked = null;
        item.onItemClick = o => clicked = o;
        item.OnDrag(new Vector2(-30, 0));
        item.OnPress(false);
        // Three frames after a release at 30 pixels per step the strip must still be sliding, or
        // the press below would have nothing to stop.
        Frame(count: 3);
        Assert.True(strip.fling);
        item.OnPress(true);
        Assert.Equal(0f, strip.speed);
        item.OnClick();
        Assert.Same(item.SceneObject, clicked);
        item.Clear();
        // Clear has removed the handlers, so these calls must get by without them.
        item.OnClick();
        item.OnPress(false);
        Assert.Null(item.onItemPress);
    }

    /// <summary>
    /// Builds the state chain the spot relies on: Hidden goes to Showing on the Show trigger,
    /// Showing runs out into Idle, Idle goes to Hiding on Hide, and Hiding runs out into Hidden.
    /// The enter triggers carry the keys Hidden and Showing; the exit trigger is handed back so
    /// that a test can listen to it.
    /// </summary>
    private static (Animator Animator, SpotAnimator Spot, AnimatorStateExitTrigger Exit) Spot(SceneObject o)
    {
        var controller = new AnimatorController { DefaultState = "Hidden" };
        var hidden = new AnimatorState("Hidden", null, Loop: true);
        hidden.Behaviours.Add(new AnimatorStateEnterTrigger { m_key = "Hidden" });
        var showing = new AnimatorState("Showing", new AnimationClip("show") { Length = 0.3f }, Loop: false);
        showing.Behaviours.Add(new AnimatorStateEnterTrigger { m_key = "Showing" });
        var exit = new AnimatorStateExitTrigger { m_key = "Showing" };
        showing.Behaviours.Add(exit);
        controller.AddState(hidden).AddState(showing).AddState("Idle", null, loop: true).AddState("Hiding", new AnimationClip("hide") { Length = 0.3f });
        controller.AddExit("Showing", "Idle").AddTrigger("Show", "Showing").AddTrigger("Hide", "Hiding").AddExit("Hiding", "Hidden");
        var animator = o.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, o.AddComponent<SpotAnimator>(), exit);
    }

    [Fact]
    public void The_spot_stays_showing_until_the_animator_enters_hidden()
    {
        var (animator, spot, exit) = Spot(Ui("spot", new Vector2(50, 50)));
        var left = new List<string>();
        exit.onStateExitCallback = left.Add;
        int hidden = 0;
        spot.onHidden += () => hidden++;

        // While hidden, SafeHide must not set the trigger at all, and further down SafeShow must
        // do the same while shown.
        spot.SafeHide();
        Assert.False(animator.IsTriggerSet("Hide"));
        spot.Show();
        Assert.True(spot.isShowing);
        // Thirty frames outlast the clip of 0.3 seconds, so Showing has been left once and Idle
        // reached.
        Frame(count: 30);
        Assert.Equal("Idle", animator.CurrentState.Name);
        Assert.Equal(new[] { "Showing" }, left);
        spot.SafeShow();
        Assert.False(animator.IsTriggerSet("Show"));

        spot.Hide();
        // Five frames are too few for the hiding clip to end, which shows that isShowing drops
        // only on entering Hidden and not on the call to Hide.
        Frame(count: 5);
        Assert.Equal("Hiding", animator.CurrentState.Name);
        Assert.True(spot.isShowing);
        Assert.Equal(0, hidden);
        Frame(count: 30);
        Assert.False(spot.isShowing);
        Assert.Equal(1, hidden);
    }

    [Fact]
    public void The_particle_mask_becomes_the_screen_rectangle_of_the_local_rectangle()
    {
        var o = Ui("sparkles", new Vector2(100, 50), new Vector2(100, 50));
        var particles = o.AddComponent<ParticleSystem>();
        var masker = o.AddComponent<ParticleMasker>();
        masker.maskRect = new Rect(-50, -25, 100, 50);
        Frame();
        // The screen centre is (640, 360) and screen y grows downwards. The element's centre is
        // therefore at (740, 310), and taking off half of 100 by 50 gives the corner (690, 285).
        Assert.Equal(new Rect(690, 285, 100, 50), particles.ClipRect);
        o.RectTransform!.AnchoredPosition = new Vector2(0, 0);
        o.Transform.LocalScale = new Vector3(2, 2, 1);
        Frame();
        // Scale 2 doubles the rectangle to 200 by 100 around the screen centre, so its corner is
        // (540, 310).
        Assert.Equal(new Rect(540, 310, 200, 100), particles.ClipRect);
    }

    /// <summary>Element pivot, collider (offset, size) or none, a screen point and whether it hits.</summary>
    public static TheoryData<Vector2, Vector4?, Vector2, bool> Filters => new()
    {
        { new(0.5f, 0.5f), null, new(545, 315), true },
        { new(0.5f, 0.5f), null, new(735, 405), true },
        { new(0.5f, 0.5f), new Vector4(50, 0, 100, 100), new(600, 360), false },
        { new(0.5f, 0.5f), new Vector4(50, 0, 100, 100), new(700, 360), true },
        { new(0f, 0f), new Vector4(0, 0, 100, 50), new(740, 310), true },
        { new(0f, 0f), new Vector4(0, 0, 100, 50), new(650, 350), false },
        { new(0f, 0f), new Vector4(0, 20, 100, 50), new(740, 285), true },
    };

    /// <summary>
    /// The collider's offset counts from the centre of the rectangle, not from its pivot. With
    /// pivot (0, 0) the element covers x 640 to 840 and y 260 to 360, so a collider of 100 by 50
    /// without offset lies around (740, 310), and (650, 350) misses it. Without a collider the
    /// whole rectangle answers.
    /// </summary>
    [Theory]
    [MemberData(nameof(Filters))]
    public void The_raycast_filter_narrows_touches_to_the_box_collider(Vector2 pivot, Vector4? box, Vector2 screen, bool hit)
    {
        var o = Ui("target", new Vector2(200, 100));
        o.RectTransform!.Pivot = pivot;
        o.RectTransform.AnchoredPosition = Vector2.Zero;
        o.AddComponent<Image>();
        if (box is { } b)
        {
            var collider = o.AddComponent<BoxCollider2D>();
            collider.Offset = new Vector2(b.X, b.Y);
            collider.Size = new Vector2(b.Z, b.W);
        }
        o.AddComponent<RaycastFilter>();
        Frame();
        // With nothing under the point Topmost gives null, which compares as no hit.
        Assert.Equal(hit, UiRaycast.Topmost(screen)?.SceneObject == o);
    }
}

/// <summary>Render-target calls, recorded: which target went where through which pass and radius.</summary>
public sealed class RecordingRenderTargets : IRenderTargetBackend
{
    /// <summary>
    /// One entry per blit, as source&gt;destination, pass and radius. A blit without a material
    /// leaves the radius empty, so its entry ends in a blank.
    /// </summary>
    public readonly List<string> Blits = new();

    public void Allocate(RenderTarget target) { }
    public void Clear(RenderTarget target, Color color) { }
    public void Draw(RenderTarget target, DrawList list, Rect screenRegion) { }
    public void Blit(RenderTarget source, RenderTarget destination, Material? material, int pass) =>
        Blits.Add($"{source.Name}>{destination.Name} {pass} {material?.GetFloat("_Radius")}");
    public void Blit(Texture source, RenderTarget destination) { }
    /// <summary>
    /// No pixels are kept, so reading gives a blank picture of the target's size; tests on this
    /// backend can compare calls only.
    /// </summary>
    public ImageData Read(RenderTarget target) => new(target.Width, target.Height);
    public void Free(RenderTarget target) { }
}

/// <summary>
/// xUnit runs the classes of one collection one after another, which is needed here because they
/// share the current engine host.
/// </summary>
[Collection(UiCollection.Name)]
public sealed class SuperBlurerTests : IDisposable
{
    private readonly RecordingRenderTargets _backend = new();
    private readonly EngineHost _host;

    public SuperBlurerTests() => _host = new EngineHost(new EngineServices { RenderTargets = _backend });

    public void Dispose() => _host.Shutdown();

    /// <summary>Kernel, iterations, interpolation, whether the source is also the destination, and the blits in order (T the temporary).</summary>
    public static TheoryData<BlurKernelSize, int, float, bool, string[]> Runs => new()
    {
        { BlurKernelSize.Small, 1, 1f, false, new[] { "S>Temporary 1 1", "Temporary>D 2 1" } },
        { BlurKernelSize.Medium, 2, 1.5f, false, new[] { "S>Temporary 3 1.5", "Temporary>S 4 1.5", "S>Temporary 3 3", "Temporary>D 4 3" } },
        { BlurKernelSize.Big, 3, 1f, false, new[] { "S>Temporary 5 1", "Temporary>S 6 1", "S>Temporary 5 2", "Temporary>S 6 2", "S>Temporary 5 3", "Temporary>D 6 3" } },
        { BlurKernelSize.Small, 2, 2f, true, new[] { "S>Temporary 1 2", "Temporary>S 2 2", "S>Temporary 1 4", "Temporary>S 2 4" } },
        { BlurKernelSize.Big, 0, 1f, false, Array.Empty<string>() },
    };

    /// <summary>
    /// Each kernel has its own pair of passes: 1 and 2, 3 and 4, or 5 and 6. The radius is the
    /// interpolation times the round, so 1.5 gives 1.5 and then 3. Rounds before the last write
    /// back into the source, which therefore loses its picture; only the last one writes to the
    /// destination. Zero rounds blit nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void The_blur_runs_its_kernels_passes_with_a_growing_radius(BlurKernelSize kernel, int iterations, float interpolation, bool inPlace, string[] expected)
    {
        var source = RenderTarget.Create(64, 32, "S");
        var destination = inPlace ? source : RenderTarget.Create(64, 32, "D");
        var blurer = new SuperBlurer { kernelSize = kernel, iterations = iterations, interpolation = interpolation, downsample = 4 };
        blurer.Run(source, destination);
        Assert.Equal(expected, _backend.Blits);
        Assert.Equal(BlurShader.Name, blurer.blurMaterial!.Shader.Name);
        // The temporary goes back to the pool and is taken again.
        _backend.Blits.Clear();
        // One round is set so that the case with zero iterations also makes a blit; otherwise
        // there would be no first entry to check.
        blurer.iterations = 1;
        blurer.Run(source, destination);
        Assert.StartsWith("S>Temporary ", _backend.Blits[0]);
    }

    /// <summary>The source's width and the fraction of the picture's size it was drawn at, and the blits in order: the radius stays the picture's.</summary>
    public static TheoryData<int, float, string[]> Smaller => new()
    {
        { 64, 1f, new[] { "S>Temporary 0 ", "Temporary>D 0 ", "D>Temporary 1 0.5", "Temporary>D 2 0.5", "D>Temporary 1 1", "Temporary>D 2 1" } },
        { 32, 0.5f, new[] { "S>D 0 ", "D>Temporary 1 0.5", "Temporary>D 2 0.5", "D>Temporary 1 1", "Temporary>D 2 1" } },
    };

    /// <summary>
    /// A width of 64 reaches 16 through two plain halvings, 32 through one. The radius shrinks with
    /// the picture: 16/64 times interpolation 2 gives 0.5, then 1 in the second round. The narrower
    /// source was drawn at 0.5, so the picture still counts as 64 wide and the radii stay the same.
    /// All blurring happens between destination and temporary.
    /// </summary>
    [Theory]
    [MemberData(nameof(Smaller))]
    public void A_smaller_destination_is_filled_by_halves_then_blurred_at_its_size_with_the_radius_scaled(int sourceWidth, float drawnAt, string[] expected)
    {
        var source = RenderTarget.Create(sourceWidth, sourceWidth / 2, "S");
        var destination = RenderTarget.Create(16, 8, "D");
        var blurer = new SuperBlurer { kernelSize = BlurKernelSize.Small, iterations = 2, interpolation = 2f };
        // The blur is cut into steps, and the work is done only as the enumerator is moved on, so
        // it has to be run to its end.
        using (var steps = blurer.Steps(source, destination, drawnAt))
            while (steps.MoveNext()) { }
        Assert.Equal(expected, _backend.Blits);
    }

    [Fact]
    public void Blurred_at_a_quarter_of_its_size_the_picture_is_the_full_blur_scaled_down()
    {
        // A new host becomes the current one, so the Graphics calls below go to the CPU backend.
        var cpu = new EngineHost(new EngineServices { RenderTargets = new CpuRenderTargets() });
        // Dark felt with a bright block and a one-pixel line, as text and panels stand on the lobby.
        var picture = new ImageData(128, 64);
        for (int y = 0; y < 64; y++)
        for (int x = 0; x < 128; x++)
        {
            // The block is 32 by 24 pixels; row 50 is the line, one pixel high over the whole
            // width.
            bool bright = (x is >= 40 and < 72 && y is >= 16 and < 40) || y == 50;
            int i = (y * 128 + x) * 4;
            picture.Rgba[i] = bright ? (byte)250 : (byte)20;
            picture.Rgba[i + 1] = bright ? (byte)220 : (byte)36;
            picture.Rgba[i + 2] = bright ? (byte)120 : (byte)28;
            picture.Rgba[i + 3] = 255;
        }
        var full = RenderTarget.Create(128, 64, "full");
        var small = RenderTarget.Create(32, 16, "small");
        Graphics.Blit(new Texture("picture", picture), full);
        var blurer = new SuperBlurer { kernelSize = BlurKernelSize.Big, iterations = 3, interpolation = 1.5f };
        // The small blur has to come first: it only reads the full picture, while the second run
        // blurs that picture in place.
        blurer.Run(full, small);
        blurer.Run(full, full);
        var big = Graphics.ReadPixels(full);
        var quarter = Graphics.ReadPixels(small);
        int worst = 0;
        for (int y = 0; y < 16; y++)
        for (int x = 0; x < 32; x++)
        for (int c = 0; c < 3; c++)
        {
            // Each small pixel is compared with the average of the 4 by 4 block it covers in the
            // full blur, 16 pixels in all. Alpha is left out, and the largest difference is kept.
            int sum = 0;
            for (int dy = 0; dy < 4; dy++)
            for (int dx = 0; dx < 4; dx++) sum += big.Rgba[((y * 4 + dy) * 128 + x * 4 + dx) * 4 + c];
            worst = Math.Max(worst, Math.Abs(sum / 16 - quarter.Rgba[(y * 32 + x) * 4 + c]));
        }
        // The first host is put back before the check, so that a failed comparison still leaves it
        // current for Dispose.
        cpu.Shutdown();
        EngineHost.Current = _host;
        // The two ways round differently, so up to 12 of 255 colour levels are allowed.
        Assert.InRange(worst, 0, 12);
    }
}
