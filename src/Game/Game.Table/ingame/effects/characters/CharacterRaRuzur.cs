/*
 * Turns a reaction trigger into one prop and one animator trigger through the Row table. Play
 * clears the props, then applies the row; CharacterLayer next asks GetAnimationDelay how many
 * seconds to wait before hiding the figure.
 */
using Matgo.Engine;

namespace Matgo.Game.InGame.Effects.Characters;

/// <summary>The Go-Stop table's character; it takes no part in the first-player pick.</summary>
public sealed class CharacterRaRuzur : InGameCharacter
{
    /// <summary>
    /// Marks a row with no animation: Play compares against it and leaves the animator alone.
    /// </summary>
    public const string NotImpl = "NotImpl";

    public SceneObject? ChodanObj, HongdanObj, ChungdanObj, GodoriObj, FiveKwangObj, FourKwangObj, ThreeKwangdanObj, BiThreeKwangObj;
    public SceneObject? BbuckObj, WinObj, LoseObj, HappyObj, SadObj;

    public override void Initialize() { }

    /// <summary>
    /// Rebuilt on each read from the current fields. A prop added to Row belongs here too, or Play
    /// will not clear it before the next reaction.
    /// </summary>
    private SceneObject?[] Props => new[] { ChodanObj, HongdanObj, ChungdanObj, GodoriObj, FiveKwangObj, FourKwangObj, ThreeKwangdanObj, BiThreeKwangObj, BbuckObj, WinObj, LoseObj, HappyObj, SadObj };

    /// <summary>
    /// Null means the trigger is unknown here; a row may also carry a null prop, which Play skips.
    /// </summary>
    public (SceneObject? Prop, string Trigger)? Row(eCHARACTER_TRIGGER trigger) => trigger switch
    {
        eCHARACTER_TRIGGER.SUN_OPEN or eCHARACTER_TRIGGER.SUN_WIN or eCHARACTER_TRIGGER.SUN_LOSE => (null, NotImpl),
        eCHARACTER_TRIGGER.HAPPY => (HappyObj, "Happy"),
        eCHARACTER_TRIGGER.UNHAPPY => (BbuckObj, "Bbuck"),
        eCHARACTER_TRIGGER.KWANG_3 => (ThreeKwangdanObj, "ThreeKwang"),
        eCHARACTER_TRIGGER.KWANG_4 => (FourKwangObj, "FourKwang"),
        eCHARACTER_TRIGGER.KWANG_5 => (FiveKwangObj, "FiveKwang"),
        eCHARACTER_TRIGGER.KWANG_RAIN => (BiThreeKwangObj, "BiThreeKwang"),
        eCHARACTER_TRIGGER.HONGDAN => (HongdanObj, "Hongdan"),
        eCHARACTER_TRIGGER.CHUNGDAN => (ChungdanObj, "Chungdan"),
        eCHARACTER_TRIGGER.CHODAN => (ChodanObj, "Chodan"),
        eCHARACTER_TRIGGER.GODORI => (GodoriObj, "Godori"),
        eCHARACTER_TRIGGER.WIN or eCHARACTER_TRIGGER.WIN_1 => (WinObj, "Win1"),
        eCHARACTER_TRIGGER.WIN_2 => (WinObj, "Win2"),
        eCHARACTER_TRIGGER.WIN_3 => (WinObj, "Win3"),
        eCHARACTER_TRIGGER.LOSE => (LoseObj, "Lose"),
        eCHARACTER_TRIGGER.LOSE_1 => (LoseObj, "Lose1"),
        _ => null,
    };

    public override void Play(eCHARACTER_TRIGGER pTrigger)
    {
        // Must come before the row's prop is switched on, since that prop is in the same list.
        ItemDisable(Props);
        if (Row(pTrigger) is not { } row) return;
        row.Prop?.SetActive(true);
        if (row.Trigger != NotImpl) m_animator?.SetTrigger(row.Trigger);
    }

    /// <summary>
    /// Keyed by the trigger's number, so renumbering the enum shifts these lengths: 17 gives 2.55
    /// seconds, 18 gives 1.2. For 0, CharacterLayer schedules no hiding and the figure stays up.
    /// </summary>
    public override float GetAnimationDelay(eCHARACTER_TRIGGER pTrigger) => (int)pTrigger switch
    {
        >= 4 and <= 13 => 2.04f,
        >= 14 and <= 17 => 2.55f,
        18 => 1.2f,
        19 => 2.2f,
        _ => 0,
    };
}
