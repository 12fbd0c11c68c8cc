using System.Collections;
using System.Numerics;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Effects.Characters;

/// <summary>
/// The table's character: chosen by the game type of the room's category, created once on first
/// use, switched on by each reaction at the seat's anchor and off again after the reaction's
/// length. Reactions never hold the race stream; their sounds and seat lines play even when the
/// category has no character.
/// </summary>
public sealed class CharacterLayer : InGameLayer<CharacterLayer>
{
    public SceneObject? sunPosition;
    public readonly List<SceneObject> userPositionList = new();
    public SceneObject? resultPosition;
    public SceneObject? container3D;
    public Template? mPrefab;
    public InGameCharacter? mCharacter;

    private Routine? hide;

    public override eINGAME_LAYER GetLayerType() => eINGAME_LAYER.VUSHI;
    public override bool NeedDarkBG() => false;

    // Only a character already made is hidden: the hand's first clean-up comes in the table's first
    // frame, where making it would cost that frame what making it as a later part saves.
    public override void CleanUp()
    {
        if (mCharacter is { IsAlive: true } c) c.SceneObject.SetActive(false);
    }

    public void OBB_CleanUp() => CleanUp();

    /// <summary>
    /// Makes the character ahead of its first reaction and keeps it hidden (one of the table's later
    /// parts), so that reaction only switches it on instead of building it in its own frame.
    /// </summary>
    public void MakeHidden()
    {
        if (mCharacter is { IsAlive: true }) return;
        if (character is { } made) made.SceneObject.SetActive(false);
    }

    /// <summary>The character's template path by the category's game type; empty when the game has none.</summary>
    public static string PrefabPath() => GameData.categoryInfo.gameType switch
    {
        eGAME_TYPE.DUNRO => "Character/CharacterVushi",
        eGAME_TYPE.MATGO => "Character/CharacterZobbo",
        eGAME_TYPE.GOSTOP => "Character/CharacterRaRuzur",
        _ => "",
    };

    public InGameCharacter? character
    {
        get
        {
            if (mCharacter is { IsAlive: true }) return mCharacter;
            var path = PrefabPath();
            if (path.Length == 0) return null;
            var parent = GameData.categoryInfo.gameType == eGAME_TYPE.DUNRO && container3D != null ? container3D.Transform : Transform;
            mPrefab ??= Resources.Load<Template>(path);
            if (mPrefab == null) return null;
            var o = Resources.Instantiate(path, parent);
            if (o == null) return null;
            o.Transform.LocalScale = Vector3.One;
            mCharacter = o.GetComponent<InGameCharacter>();
            mCharacter?.SetTransform(new Vector3(-800, 0, 0), 1);
            return mCharacter;
        }
    }

    /// <summary>A seat's card effect: a cheer or a panic, with its sound.</summary>
    public void ShowCharacter(eRACESTREAM_EFFECT pEffectType, eDISPLAY_TYPE pDisplayType)
    {
        var audio = Table.Audio;
        switch (pEffectType)
        {
            case eRACESTREAM_EFFECT.DDADAK or eRACESTREAM_EFFECT.SELFBBUCK_EAT or eRACESTREAM_EFFECT.SELFBBUCK_EAT2
                or eRACESTREAM_EFFECT.BBUCK_EAT or eRACESTREAM_EFFECT.BBUCK_EAT2:
                audio.PlaySfx("SfxVushiAssa");
                ShowCharacter(eCHARACTER_TRIGGER.HAPPY, pDisplayType);
                break;
            case eRACESTREAM_EFFECT.JJOCK or eRACESTREAM_EFFECT.EAT_ALL:
                ShowCharacter(eCHARACTER_TRIGGER.HAPPY, pDisplayType);
                break;
            case eRACESTREAM_EFFECT.BBUCK:
                audio.PlaySfx("SfxVushiPanic");
                ShowCharacter(eCHARACTER_TRIGGER.UNHAPPY, pDisplayType);
                break;
        }
    }

    /// <summary>A combination a seat completed: its sound, the seat's line and the character's routine.</summary>
    public void ShowCharacter(eRACESTREAM_EVENT pEventType, eDISPLAY_TYPE pDisplayType)
    {
        (string Sound, string Line, eCHARACTER_TRIGGER Trigger)? row = pEventType switch
        {
            eRACESTREAM_EVENT.KWANG5 => ("SfxNotify5Guang", "VoicePlayer5Guang", eCHARACTER_TRIGGER.KWANG_5),
            eRACESTREAM_EVENT.GODORI => ("SfxNotifyGodori", "VoicePlayerGodori", eCHARACTER_TRIGGER.GODORI),
            eRACESTREAM_EVENT.KWANG4 => ("SfxNotify4Guang", "VoicePlayer4Guang", eCHARACTER_TRIGGER.KWANG_4),
            eRACESTREAM_EVENT.KWANG3 => ("SfxNotify3Guang", "VoicePlayer3Guang", eCHARACTER_TRIGGER.KWANG_3),
            eRACESTREAM_EVENT.HONGDAN => ("SfxNotifyHongdan", "VoicePlayerHongdan", eCHARACTER_TRIGGER.HONGDAN),
            eRACESTREAM_EVENT.CHUNGDAN => ("SfxNotifyChungdan", "VoicePlayerChungdan", eCHARACTER_TRIGGER.CHUNGDAN),
            eRACESTREAM_EVENT.CHODAN => ("SfxNotifyChodan", "VoicePlayerChodan", eCHARACTER_TRIGGER.CHODAN),
            eRACESTREAM_EVENT.KWANG3BE => ("SfxNotifyBi3Guang", "VoicePlayerBi3Guang", eCHARACTER_TRIGGER.KWANG_RAIN),
            _ => null,
        };
        if (row is not { } r) return;
        Table.Audio.PlaySfx(r.Sound);
        Table.Audio.PlayVoice(r.Line, pDisplayType);
        ShowCharacter(r.Trigger, pDisplayType);
    }

    /// <summary>Plays a trigger at the seat's anchor; the character hides after the reaction's length.</summary>
    public void ShowCharacter(eCHARACTER_TRIGGER pTrigger, eDISPLAY_TYPE pDisplayType)
    {
        if (pTrigger == eCHARACTER_TRIGGER.NONE || (int)pDisplayType < 0 || (int)pDisplayType >= userPositionList.Count) return;
        if (character is not { } c) return;
        c.SceneObject.SetActive(true);
        c.SetTransform(userPositionList[(int)pDisplayType].Transform.LocalPosition, Table.GameType == eGAME_TYPE.GOSTOP ? 1.1f : 1f);
        c.Play(pTrigger);
        float delay = c.GetAnimationDelay(pTrigger);
        CancelHide();
        if (delay > 0) hide = StartRoutine(HideAfter(delay));
    }

    public void ShowSunCharacter(eCHARACTER_TRIGGER pTrigger) => ShowAt(pTrigger, sunPosition, 1f);

    public void ShowResultCharacter(eCHARACTER_TRIGGER pTrigger) =>
        ShowAt(pTrigger, resultPosition, Table.GameType == eGAME_TYPE.DUNRO ? 1.25f : 1f);

    private void ShowAt(eCHARACTER_TRIGGER pTrigger, SceneObject? anchor, float scale)
    {
        if (pTrigger == eCHARACTER_TRIGGER.NONE || character is not { } c) return;
        c.SceneObject.SetActive(true);
        c.SetTransform(anchor?.Transform.LocalPosition ?? Vector3.Zero, scale);
        c.Play(pTrigger);
        CancelHide();
    }

    private void CancelHide()
    {
        if (hide != null) StopRoutine(hide);
        hide = null;
    }

    private IEnumerator HideAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        hide = null;
        OBB_CleanUp();
    }
}
