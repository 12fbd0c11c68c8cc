using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Kit;

public enum eGC_STAR_MOVE_TYPE { STRONG_1 = 0, STRONG_2 = 1, SOFT = 2 }

/// <summary>
/// Flies pooled stars from one point to another and tells its caller when the first one lands: the first star
/// stays to show its arrival, the others go back to the pool; a burst stays at the start. One per scene.
/// </summary>
public sealed class GoldCarStarEffect : Behaviour
{
    public delegate void OnComplete();

    /// <summary>Ends sounded at most: the raffle never flies more than ten stars.</summary>
    public const int SoundedArrivals = 10;

    public Template? starTemplate;
    public SceneObject? startPosition;
    public readonly List<SceneObject> starList = new();
    public OnComplete? callback;
    public int completeCount;
    private bool registered;

    private static readonly ProcessSlot<GoldCarStarEffect> s_slot = new();

    public static GoldCarStarEffect? Instance => s_slot.Value;

    // Shared by every flight; its draws only shape the path.
    [ProcessLong("path noise only")]
    private static readonly Random s_random = new();

    protected override void Awake() => s_slot.Hold(this);

    protected override void OnDestroy()
    {
        Spawner.Remove(SPAWNER_POOL_TYPE.GOLDCAR_STAREFFECT, starList);
        starList.Clear();
        s_slot.Release(this);
    }

    public static void Make(eGC_STAR_MOVE_TYPE type, SceneObject to, int count, float time, OnComplete? complete)
    {
        if (Instance is { } e && e.startPosition != null) e.Process(type, e.startPosition, to, count, time, complete);
    }

    public static void Make(eGC_STAR_MOVE_TYPE type, SceneObject from, SceneObject to, int count, float time, OnComplete? complete) =>
        Instance?.Process(type, from, to, count, time, complete);

    public void Process(eGC_STAR_MOVE_TYPE type, SceneObject from, SceneObject to, int count, float time, OnComplete? complete)
    {
        if (!registered) registered = Spawner.Register(SPAWNER_POOL_TYPE.GOLDCAR_STAREFFECT, Transform, starTemplate, 5, SPAWNER_CACHE_TYPE.UNLIMIT);
        callback = complete;
        completeCount = 0;
        var f = Point(from);
        var t = Point(to);
        for (int i = 0; i < count; i++)
        {
            if (Take("Delivery", f) is not { } star) continue;
            if (type == eGC_STAR_MOVE_TYPE.SOFT) Soft(star, f, t, time, () => StarEffectComplete(type, star));
            else Strong(star, f, t, time, () => StarEffectComplete(type, star));
        }
        Take("Start", f);
    }

    /// <summary>Where an object's middle stands in the effect's own space (y up, from its middle).</summary>
    private Vector2 Point(SceneObject o)
    {
        if (o.RectTransform is { } r && SceneObject.RectTransform is { } own && own.ScreenToLocal(r.ScreenRect.Center, out var local)) return local;
        var world = o.Transform.Position - Transform.Position;
        return new Vector2(world.X, world.Y);
    }

    private static void Place(SceneObject star, Vector2 at)
    {
        if (star.RectTransform is { } r)
        {
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.5f);
            r.AnchoredPosition = at;
        }
        else star.Transform.LocalPosition = new Vector3(at, 0);
    }

    private SceneObject? Take(string trigger, Vector2 at)
    {
        var star = Spawner.Get(SPAWNER_POOL_TYPE.GOLDCAR_STAREFFECT);
        if (star == null) return null;
        starList.Add(star);
        star.Transform.SetParent(Transform, false);
        star.Transform.LocalRotation = 0;
        star.Transform.LocalScale = Vector3.One;
        Place(star, at);
        star.GetComponent<GoldCarStarEffectItem>()?.Fire(trigger);
        return star;
    }

    private static float Next(float max) => (float)s_random.NextDouble() * max;

    private void Strong(SceneObject star, Vector2 f, Vector2 t, float time, Action done)
    {
        var r = Next(0.3f * Vector2.Distance(f, t));
        var angle = Next(MathF.Tau);
        var mid = f + r * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var seq = Tweens.Sequence(star);
        seq.AppendInterval(Next(0.5f));
        seq.AppendCallback(() => SFXPlayer.PlaySound(SFX_OUTGAME.GC_STARTEFFECT_START_1, null));
        seq.Append(Tweens.Value(star, f, mid, time / 2, p => Place(star, p)).SetEase(Ease.InOutQuint));
        seq.Append(Tweens.Value(star, mid, t, time / 2, p => Place(star, p)).SetEase(Ease.InOutQuint));
        seq.OnComplete(done);
    }

    private void Soft(SceneObject star, Vector2 f, Vector2 t, float time, Action done)
    {
        var delay = Next(0.5f);
        var along = t - f;
        var length = along.Length();
        var side = length > 0 ? along / length : Vector2.Zero;
        side = s_random.NextDouble() < 0.5 ? new Vector2(-side.Y, side.X) : new Vector2(side.Y, -side.X);
        var offset = side * Next(0.3f * length);
        Tweens.Value(star, 0f, 1f, time, k =>
        {
            // The side offset rises over the first half and falls back over the second: an arc.
            var bulge = k < 0.5f ? k * 2 : (1 - k) * 2;
            Place(star, Vector2.Lerp(f, t, k) + offset * bulge);
        }).SetEase(Ease.InOutSine).SetDelay(delay)
            .OnStart(() => SFXPlayer.PlaySound(SFX_OUTGAME.DDAKJI_STAR_EFX, null))
            .OnComplete(done);
    }

    public void StarEffectComplete(eGC_STAR_MOVE_TYPE type, SceneObject star)
    {
        if (completeCount == 0) star.GetComponent<GoldCarStarEffectItem>()?.Fire("Show");
        else Give(star);
        var pending = callback;
        callback = null;
        pending?.Invoke();
        if (completeCount < SoundedArrivals)
        {
            if (type == eGC_STAR_MOVE_TYPE.STRONG_2) SFXPlayer.PlaySound(SFX_OUTGAME.GC_STARTEFFECT_END_2, null);
            else if (type == eGC_STAR_MOVE_TYPE.STRONG_1) SFXPlayer.PlaySound(SFX_OUTGAME.GC_STARTEFFECT_END_1, null);
        }
        completeCount++;
    }

    public void Give(SceneObject star)
    {
        starList.Remove(star);
        Spawner.Remove(SPAWNER_POOL_TYPE.GOLDCAR_STAREFFECT, star);
    }
}

/// <summary>One star: a flying star, the start burst, or the first arrival, which gives itself back once shown.</summary>
public sealed class GoldCarStarEffectItem : Behaviour
{
    /// <summary>How long our star's burst and arrival show before it goes back, without clips of its own.</summary>
    public const float ShowSeconds = 0.5f;

    public Animator? animator;
    public string? lastTrigger;

    public void Fire(string trigger)
    {
        lastTrigger = trigger;
        Tweens.Kill(this);
        if (animator != null)
        {
            animator.SetTrigger(trigger);
            return;
        }
        if (trigger is "Start" or "Show") Tweens.DelayedCall(this, ShowSeconds, OnEndAnimationShow);
    }

    public void SetAnimationDelivery() => Fire("Delivery");
    public void SetAnimationStart() => Fire("Start");
    public void SetAnimationShow() => Fire("Show");

    public void OnEndAnimationShow() => GoldCarStarEffect.Instance?.Give(SceneObject);
}
