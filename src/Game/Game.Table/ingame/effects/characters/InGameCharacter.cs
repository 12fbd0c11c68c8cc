using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.InGame.Effects.Characters;

/// <summary>What a table character is asked to play.</summary>
public enum eCHARACTER_TRIGGER
{
    NONE = 0, SUN_OPEN = 1, SUN_WIN = 2, SUN_LOSE = 3, HAPPY = 4, UNHAPPY = 5, KWANG_3 = 6, KWANG_4 = 7, KWANG_5 = 8,
    KWANG_RAIN = 9, HONGDAN = 10, CHUNGDAN = 11, CHODAN = 12, GODORI = 13, WIN = 14, WIN_1 = 15, WIN_2 = 16, WIN_3 = 17,
    LOSE = 18, LOSE_1 = 19,
}

/// <summary>A character of the table: its animator, its place and scale, its reactions and how long each lasts.</summary>
public abstract class InGameCharacter : TableBehaviour
{
    public Animator? m_animator;

    protected override void Start() => Initialize();

    public abstract void Initialize();

    public virtual void SetTransform(Vector3 position, float pScale)
    {
        Transform.LocalPosition = position;
        Transform.LocalScale = new Vector3(pScale);
    }

    public abstract void Play(eCHARACTER_TRIGGER pTrigger);

    /// <summary>Seconds the reaction lasts; 0 keeps the character up.</summary>
    public abstract float GetAnimationDelay(eCHARACTER_TRIGGER pTrigger);

    protected static void ItemDisable(IEnumerable<SceneObject?> props)
    {
        foreach (var p in props) p?.SetActive(false);
    }

    /// <summary>
    /// The length of the state the trigger leads to (three lengths when it loops, at most
    /// <paramref name="loopCap"/>); the animator takes a trigger only at its next step, so its current
    /// state at the call is still the one before.
    /// </summary>
    protected float TargetStateLength(string? trigger, float loopCap)
    {
        if (trigger == null || m_animator?.Controller is not { } controller) return 0;
        var to = controller.Transitions.FirstOrDefault(t => t.Trigger == trigger)?.To;
        if (to == null || controller.GetState(to) is not { } state) return 0;
        float length = (state.Clip?.Length ?? 0) / (state.Speed > 0 ? state.Speed : 1);
        return state.Loop ? MathF.Min(3 * length, loopCap) : length;
    }
}
