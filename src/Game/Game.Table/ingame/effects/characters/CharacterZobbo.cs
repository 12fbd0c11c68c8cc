/*
 * Turns a table reaction into one visible prop and one animator trigger. Row is the single table
 * behind both Play and GetAnimationDelay, so the prop shown, the state started and the reported
 * duration stay in step. The delay is worked out from the animator controller's transitions rather
 * than its current state, so it does not depend on Play having run first.
 */
using Matgo.Engine;

namespace Matgo.Game.InGame.Effects.Characters;

/// <summary>The Matgo table's character: a prop and an animator trigger for each reaction.</summary>
public sealed class CharacterZobbo : InGameCharacter
{
    /// <summary>
    /// Ceiling in seconds for a looping state, which otherwise counts as three lengths: a 1 s loop
    /// lasts 3 s, a 1.5 s loop is cut from 4.5 to 3.4.
    /// </summary>
    public const float LoopCap = 3.4f;

    public SceneObject? ChodanObj, HongdanObj, ChungdanObj, GodoriObj, FiveKwangObj, FourKwangObj, ThreeKwangdanObj, BiThreeKwangObj;
    public SceneObject? WinObj, LoseObj, HappyObj, SadObj, SunObj;

    public override void Initialize() { }

    /// <summary>
    /// Play hides just what is listed here, so a prop used in Row but left out would stay visible
    /// into the next reaction.
    /// </summary>
    private SceneObject?[] Props => new[] { ChodanObj, HongdanObj, ChungdanObj, GodoriObj, FiveKwangObj, FourKwangObj, ThreeKwangdanObj, BiThreeKwangObj, WinObj, LoseObj, HappyObj, SadObj, SunObj };

    /// <summary>The prop and trigger of each reaction.</summary>
    public (SceneObject? Prop, string Trigger)? Row(eCHARACTER_TRIGGER trigger) => trigger switch
    {
        eCHARACTER_TRIGGER.SUN_OPEN => (SunObj, "Sun_Idle"),
        eCHARACTER_TRIGGER.SUN_WIN => (SunObj, "Sun_Win"),
        eCHARACTER_TRIGGER.SUN_LOSE => (SunObj, "Sun_Lose"),
        eCHARACTER_TRIGGER.HAPPY => (HappyObj, "Happy"),
        eCHARACTER_TRIGGER.UNHAPPY => (SadObj, "Sad"),
        eCHARACTER_TRIGGER.KWANG_3 => (ThreeKwangdanObj, "ThreeKwang"),
        eCHARACTER_TRIGGER.KWANG_4 => (FourKwangObj, "FourKwang"),
        eCHARACTER_TRIGGER.KWANG_5 => (FiveKwangObj, "FiveKwang"),
        eCHARACTER_TRIGGER.KWANG_RAIN => (BiThreeKwangObj, "BiThreeKwang"),
        eCHARACTER_TRIGGER.HONGDAN => (HongdanObj, "Hongdan"),
        eCHARACTER_TRIGGER.CHUNGDAN => (ChungdanObj, "Chungdan"),
        eCHARACTER_TRIGGER.CHODAN => (ChodanObj, "Chodan"),
        eCHARACTER_TRIGGER.GODORI => (GodoriObj, "Godori"),
        eCHARACTER_TRIGGER.WIN or eCHARACTER_TRIGGER.WIN_1 => (WinObj, "Win_0"),
        eCHARACTER_TRIGGER.WIN_2 => (WinObj, "Win_1"),
        eCHARACTER_TRIGGER.WIN_3 => (WinObj, "Win_2"),
        eCHARACTER_TRIGGER.LOSE => (LoseObj, "Lose_0"),
        eCHARACTER_TRIGGER.LOSE_1 => (LoseObj, "Lose_1"),
        _ => null,
    };

    public override void Play(eCHARACTER_TRIGGER pTrigger)
    {
        // Hiding comes before the lookup, so a trigger without a row, such as NONE, still clears
        // the props.
        ItemDisable(Props);
        if (Row(pTrigger) is not { } row) return;
        row.Prop?.SetActive(true);
        m_animator?.SetTrigger(row.Trigger);
    }

    /// <summary>
    /// Without a row the trigger is null and the result is 0, which keeps the character up.
    /// </summary>
    public override float GetAnimationDelay(eCHARACTER_TRIGGER pTrigger) => TargetStateLength(Row(pTrigger)?.Trigger, LoopCap);
}
