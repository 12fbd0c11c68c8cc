using System.Numerics;

namespace Matgo.Engine;

/// <summary>
/// Simple sprite particles drawn in the UI: emitted at a rate and in bursts from the element's
/// centre (or anywhere in its rectangle), flying at a speed in a cone, falling with gravity, shrinking
/// or growing, and fading from a start to an end colour over their lifetime. Runs on scaled time with
/// a seeded random source, so a manual clock gives the same particles every run.
/// </summary>
public class ParticleSystem : Graphic
{
    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Rotation, Spin;
    }

    [NonCopied] private readonly List<Particle> _particles = new();
    [NonCopied] private Random _random = new(1);
    [NonCopied] private float _emitCarry;
    [NonCopied] private float _playTime;

    public Sprite? Sprite { get; set; }
    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;
    public int MaxParticles { get; set; } = 200;
    public float Lifetime { get; set; } = 1f;
    /// <summary>Seconds the emitter emits after Play; 0 or less emits until stopped.</summary>
    public float Duration { get; set; }
    public bool Loop { get; set; } = true;
    public bool PlayOnEnable { get; set; } = true;
    public float StartSpeed { get; set; } = 100f;
    public float SpeedVariation { get; set; }
    /// <summary>Direction in degrees, 90 = up (canvas space).</summary>
    public float Direction { get; set; } = 90f;
    /// <summary>Full width of the emission cone in degrees.</summary>
    public float Spread { get; set; } = 30f;
    /// <summary>Canvas units per second squared, downwards.</summary>
    public float Gravity { get; set; }
    public float StartSize { get; set; } = 16f;
    public float EndSize { get; set; } = 16f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    /// <summary>Degrees per second, random between minus and plus this.</summary>
    public float SpinRange { get; set; }
    /// <summary>Emit from anywhere in the rectangle rather than its pivot.</summary>
    public bool EmitFromRect { get; set; }

    /// <summary>When set, particles are drawn only inside this screen rectangle (beside any mask above).</summary>
    public Rect? ClipRect { get; set; }

    [field: NonCopied] public bool IsPlaying { get; private set; }
    public int ParticleCount => _particles.Count;
    public bool HasParticlesOrIsPlaying => IsPlaying || _particles.Count > 0;

    public void SetSeed(int seed) => _random = new Random(seed);

    public void Play()
    {
        IsPlaying = true;
        _playTime = 0;
        _emitCarry = 0;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the particles in flight vanish too.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) _particles.Clear();
    }

    public void Clear() => _particles.Clear();

    /// <summary>Emits <paramref name="count"/> particles at once.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && _particles.Count < MaxParticles; i++) Spawn();
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable() => Stop(clear: true);

    protected override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) { _particles.RemoveAt(i); continue; }
            p.Velocity.Y -= Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            _particles[i] = p;
        }
        if (!IsPlaying) return;
        _playTime += dt;
        if (Duration > 0 && _playTime >= Duration)
        {
            if (Loop) _playTime %= Duration;
            else { IsPlaying = false; return; }
        }
        _emitCarry += EmissionRate * dt;
        while (_emitCarry >= 1f)
        {
            _emitCarry -= 1f;
            if (_particles.Count < MaxParticles) Spawn();
        }
    }

    private float Range(float a, float b) => a + (float)_random.NextDouble() * (b - a);

    private void Spawn()
    {
        var start = Vector2.Zero;
        if (EmitFromRect)
        {
            var r = RectTransform.Rect;
            start = new Vector2(Range(r.X, r.XMax), Range(r.Y, r.YMax));
        }
        float angle = (Direction + Range(-Spread / 2, Spread / 2)) * MathF.PI / 180f;
        float speed = StartSpeed + Range(-SpeedVariation, SpeedVariation);
        _particles.Add(new Particle
        {
            Position = start,
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Life = MathF.Max(0.01f, Lifetime),
            Spin = Range(-SpinRange, SpinRange),
        });
    }

    internal override void Draw(DrawContext context)
    {
        if (_particles.Count == 0) return;
        var rt = RectTransform;
        var m = rt.LocalToWorld;
        float unit = UnitScale(rt);
        var tint = TintColor * Color;
        if (ClipRect is { } clip) context.List.Add(new DrawCommand { Kind = DrawKind.PushClip, Clip = clip });
        foreach (var p in _particles)
        {
            float k = p.Age / p.Life;
            var c = Color.Lerp(StartColor, EndColor, k) * tint;
            c = c.WithAlpha(c.A * context.GroupAlpha);
            if (c.A <= 0) continue;
            float size = (StartSize + (EndSize - StartSize) * k) * unit;
            if (size <= 0) continue;
            var centre = Vector2.Transform(p.Position, m);
            var cmd = new DrawCommand
            {
                Kind = Sprite is null ? DrawKind.Rect : DrawKind.Sprite,
                Position = centre, Size = new Vector2(size), Origin = new Vector2(size / 2), Rotation = -p.Rotation,
                Color = c, Texture = Sprite?.Texture, Source = Sprite?.Rect ?? default,
            };
            context.List.Add(cmd);
        }
        if (ClipRect is not null) context.List.Add(new DrawCommand { Kind = DrawKind.PopClip });
    }

    internal override bool DrawsFromOutside => true;

    /// <summary>Particles do not take the pointer.</summary>
    public override bool Raycast(Vector2 screenPoint) => false;
}
