/*
 * Tests two pieces of the UI on a simulated screen: a raycast filter that rejects part of its
 * rectangle, and a particle system stepped with fixed frame times. The filter test asks UiRaycast
 * what lies at a point, and the particle tests read the live count and the draw commands of the
 * frame.
 */
using System.Numerics;
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Engine.Ui;

public class ParticleAndFilterTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>Takes the pointer only on the left half of its rectangle.</summary>
    public sealed class LeftHalfOnly : Behaviour, IRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 screenPoint) => screenPoint.X < ((RectTransform)Transform).ScreenRect.Center.X;
    }

    [Fact]
    public void A_raycast_filter_narrows_the_hit_area()
    {
        var back = _ui.Box("back", new Vector2(400, 400));
        var front = _ui.Box("front", new Vector2(100, 100));
        front.SceneObject.AddComponent<LeftHalfOnly>();
        // front spans x 590 to 690, so 620 is in its accepted half, while 660 is inside it but
        // refused and falls through to back.
        Assert.Same(front, UiRaycast.Topmost(new Vector2(620, 360)));
        Assert.Same(back, UiRaycast.Topmost(new Vector2(660, 360)));
        Assert.Equal(new Graphic[] { front, back }, UiRaycast.All(new Vector2(620, 360)));
    }

    [Fact]
    public void Particles_emit_at_their_rate_live_their_lifetime_and_draw_fading()
    {
        var o = _ui.Ui("sparks", new Vector2(10, 10));
        var ps = o.AddComponent<ParticleSystem>();
        ps.EmissionRate = 10;
        ps.Lifetime = 0.5f;
        ps.Gravity = 100;
        _ui.Frames(10, 0.1f);
        // One second at 10 per second emits ten, and the 0.5 s lifetime leaves the newest five.
        Assert.Equal(5, ps.ParticleCount);
        Assert.Equal(5, _ui.Commands.Length);
        Assert.All(_ui.Commands, c => Assert.InRange(c.Color.A, 0.01f, 1f));
        Assert.Null(UiRaycast.Topmost(new Vector2(640, 360)));

        ps.ClipRect = new Rect(0, 0, 640, 720);
        _ui.Frame(0.01f);
        Assert.Equal(DrawKind.PushClip, _ui.Commands[0].Kind);
        Assert.Equal(DrawKind.PopClip, _ui.Commands[^1].Kind);

        ps.Stop();
        _ui.Frames(6, 0.1f);
        Assert.Equal(0, ps.ParticleCount);
        ps.Emit(3);
        Assert.Equal(3, ps.ParticleCount);
    }

    [Fact]
    public void Particles_are_the_same_on_every_run()
    {
        Vector2[] Run()
        {
            using var ui = new UiFixture();
            var ps = ui.Ui("sparks", new Vector2(10, 10)).AddComponent<ParticleSystem>();
            // Spread and speed variation make the motion vary between particles; two separate
            // fixtures must still give equal positions in the same order.
            ps.Spread = 90;
            ps.SpeedVariation = 50;
            ui.Frames(5, 0.1f);
            return ui.Commands.Select(c => c.Position).ToArray();
        }
        Assert.Equal(Run(), Run());
    }
}
