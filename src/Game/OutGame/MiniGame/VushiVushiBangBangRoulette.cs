using Matgo.Engine;

namespace Matgo.Game.OutGame.MiniGame;

/// <summary>
/// The six-slot wheel: a start of one turn, a steady spin, and the stop that always lands inside the drawn slot d,
/// whose middle rests under the pointer at 30 - 60·d degrees. Angles are degrees; negative turns clockwise.
/// </summary>
public sealed class VushiVushiBangBangRoulette : Behaviour
{
    /// <summary>The game's state of this lobby visit, handed by the scene's builder.</summary>
    public VushiVushiBangBangShared game = null!;
    public const string LightClip = "Roulette_light";

    public VushiVushiBangBangUI? vushivushiUIManager;
    public Animator? aniRoulette;
    public SceneObject? imgRoulettePan;
    /// <summary>Where the stop's few degrees inside the slot are drawn from; a test gives its own seed.</summary>
    public Random random = new();

    private (float From, float By, float Seconds, Ease Ease, Action? Done)? _turn;
    private float _elapsed;

    public float Angle
    {
        get => imgRoulettePan?.Transform.LocalRotation ?? 0;
        set
        {
            if (imgRoulettePan != null) imgRoulettePan.Transform.LocalRotation = value;
        }
    }

    /// <summary>The wheel's angle in 0 to 360.</summary>
    public float NormalizedAngle => ((Angle % 360) + 360) % 360;

    public bool IsTurning => _turn != null;

    public void RotateRoulette()
    {
        aniRoulette?.Play(LightClip);
        Turn(-360, 2f, Ease.InCubic, SpinRoulette);
    }

    public void SpinRoulette() => Turn(-8280, 19f, Ease.Linear, null);

    /// <summary>The stop's turn: from any angle z, by -(330 + z + a) with a within the slot, in whole seconds.</summary>
    public static (float By, float Seconds) StopTurn(float z, int a)
    {
        var by = -(330 + z + a);
        return (by, MathF.Ceiling(MathF.Abs(by) * 0.007f));
    }

    /// <summary>The few degrees past slot d's start the wheel rests at: 60·d - 5 to 60·d + 9.</summary>
    public static int DrawLanding(int d, Random random) => random.Next(60 * d - 5, 60 * d + 10);

    public void SlowRoulette()
    {
        _turn = null;
        var shared = game;
        var a = DrawLanding(shared.rewardDSrl, random);
        shared.vushivushiState = eMG_VUSHIVUSHI_STATE.RESULT;
        var (by, seconds) = StopTurn(NormalizedAngle, a);
        Turn(by, seconds, Ease.OutCubic, ResultEffect);
    }

    public void ResultEffect()
    {
        _turn = null;
        aniRoulette?.Play("Idle");
        vushivushiUIManager?.PlayResultEffect();
    }

    private void Turn(float by, float seconds, Ease ease, Action? done)
    {
        _turn = (Angle, by, seconds, ease, done);
        _elapsed = 0;
    }

    protected override void Update()
    {
        if (_turn is not { } turn) return;
        _elapsed += Time.DeltaTime;
        var t = turn.Seconds <= 0 ? 1 : Math.Min(1, _elapsed / turn.Seconds);
        Angle = turn.From + turn.By * Easing.Evaluate(turn.Ease, t);
        if (t < 1) return;
        _turn = null;
        turn.Done?.Invoke();
    }
}
