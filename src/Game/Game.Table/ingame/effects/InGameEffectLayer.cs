/*
 * Turns the effect codes of the race stream into pictures, sounds and voice lines, and answers
 * with the seconds to wait. PlayCardEffect is the main way in and places most pictures through
 * ShowEffect, counted from lastCardPosition, so that position has to be set before the call. Bombs
 * and hits have their own methods, because they pick a clip by effect type or go count. A card
 * effect whose scene object is null loses its picture but keeps its sound and its wait. The go
 * banner is driven by a server notice registered in Start, and countdown calls are handed on to
 * the timers.
 */
using System.Collections;
using System.Numerics;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Effects;

/// <summary>
/// The table's card effects: jjok, ttadak, bbuck and the taking of bbuck piles, bombs, the sweep,
/// kung and jjak, the tear, the hits, the toong shuffle, the mission-card pop and the go and stop
/// banners, each with its table sound and the seat's voice line. Every call returns the seconds
/// the race stream waits. The turn countdowns live on the same layer (<see cref="timers"/>).
/// </summary>
public sealed class InGameEffectLayer : InGameLayer<InGameEffectLayer>, IInGameEffectLayer
{
    public const string BombClip = "EffectBomb", BombBigClip = "EffectBombP", HitBackgroundClip = "HitBackground";
    public const string HitNormalClip = "EffectHitNormal02", HitClip = "EffectHit", HitBigClip = "EffectHitBig", MissionClip = "MissionGetIcon";
    /// <summary>
    /// Both background delays are shorter than the 0.8 seconds of EffectDelay.bomb, so the
    /// background starts while the stream still waits for the bomb.
    /// </summary>
    public const float BombBackgroundDelay2 = 0.2f, BombBackgroundDelay3 = 0.26f, MissionScale = 0.64f;

    /// <summary>
    /// A pool of mission pops: PlayGetMission reuses an idle one and adds another when none is
    /// idle, so the list grows to the number that played at once.
    /// </summary>
    public readonly List<SceneObject> getMissionList = new();
    public Func<Transform, SceneObject>? getMissionPrefab;
    public SceneObject? getMissionLayer;
    public SceneObject? ddaDakObj, jjockObj, tearObj, bbuckObj, bbuckEatObj, selfBBuckEatObj;
    public AnimationPlayer? bombObj;
    public readonly List<AnimationPlayer> bombAnim = new();
    public AnimationPlayer? normalHit02Obj, hitObj;
    public SceneObject? eatAllObj, kungObj, jjakObj;
    public AnimationPlayer? toongAnim;
    public EffectGoStop? goStop;
    /// <summary>
    /// A local position that gets an offset added: at (100, 50, 0) the jjock picture, with offset
    /// (0, 32, 0), stands at (100, 82, 0).
    /// </summary>
    public Vector3 lastCardPosition { get; set; }

    /// <summary>The countdown slots of the seats (the timers' half of the layer).</summary>
    public InGameEffectTimers? timers;

    /// <summary>
    /// Holds the delayed bomb background while it waits, so that a second bomb can cancel it; null
    /// once the delay is over.
    /// </summary>
    private Routine? bombBackground;

    public override eINGAME_LAYER GetLayerType() => eINGAME_LAYER.EFFECTS;
    public override bool NeedDarkBG() => false;

    /// <summary>
    /// The banner returns to the centre on Go-Stop tables alone, since SetGoStopPos moves it on no
    /// other table.
    /// </summary>
    public override void CleanUp()
    {
        StopAllTimer();
        if (Table.Seats?.IsGameTypeGostop() == true && goStop != null) goStop.Transform.LocalPosition = Vector3.Zero;
    }

    protected override void Awake()
    {
        base.Awake();
        // ShowStop and OnNotifyGo use the banner without switching its object on, so it has to be
        // active from here on.
        if (goStop != null && !goStop.SceneObject.ActiveSelf) goStop.SceneObject.SetActive(true);
    }

    protected override void Start() => Table.Scene.fromGRC.RegistReceiver(eSC_TYPE.NotifyGo, OnNotifyGo);

    // ----- countdowns -----

    public bool isActiveMyTimer() => timers?.isActiveMyTimer() ?? false;
    /// <summary>
    /// Without timers nothing starts, and neither callback is ever called.
    /// </summary>
    public void StartTimer(eTIMER_TYPE pType, Action? pTimeOut, Action<int>? pTimeUpdate, int pLimitTime) => timers?.StartTimer(pType, pTimeOut, pTimeUpdate, pLimitTime);
    public void StopTimer(eTIMER_TYPE pType) => timers?.StopTimer(pType);
    public void StopTimer(eDISPLAY_TYPE seat) => timers?.StopTimer(seat);
    public void StopAllTimer() => timers?.StopAllTimer();

    // ----- card effects -----

    public float PlayCardEffect(eRACESTREAM_EFFECT pEffectType, eDISPLAY_TYPE pDisplayType, eRACESTREAM_EFFECT oriEffectType)
    {
        var audio = Table.Audio;
        // The shown effect follows pEffectType; oriEffectType matters just to the bbuck voice
        // line.
        switch (pEffectType)
        {
            case eRACESTREAM_EFFECT.KUNG:
                ShowEffect(kungObj, EffectOffset.kung, false);
                audio.PlaySfx("SfxKungjjakKung");
                // This pause is 0, so the stream goes straight on while the kung picture is still
                // showing; the same holds for jjak.
                return EffectDelay.kungJJak;
            case eRACESTREAM_EFFECT.JJAK:
                ShowEffect(jjakObj, EffectOffset.JJak, false);
                audio.PlaySfx("SfxKungjjakJjak");
                return EffectDelay.kungJJak;
            case eRACESTREAM_EFFECT.JJOCK:
                ShowEffect(jjockObj, EffectOffset.jjock, false);
                audio.PlaySfx("SfxNotifyJjok");
                audio.PlayVoice("VoicePlayerJjock", pDisplayType);
                return EffectDelay.jjock;
            case eRACESTREAM_EFFECT.DDADAK:
                ShowEffect(ddaDakObj, EffectOffset.ddaDak, false);
                audio.PlayVoice("VoicePlayerDdadak", pDisplayType);
                return EffectDelay.ddaDak;
            case eRACESTREAM_EFFECT.BBUCK:
            case eRACESTREAM_EFFECT.BBUCK3:
                ShowEffect(bbuckObj, EffectOffset.bbuck, false);
                audio.PlaySfx("SfxHwatooBbuck");
                // BBUCK and BBUCK3 look alike here, so the place in a run is read from the
                // original type.
                audio.PlayVoice(BbuckLine(oriEffectType, pDisplayType), pDisplayType);
                return EffectDelay.bbuck;
            case eRACESTREAM_EFFECT.SELFBBUCK_EAT:
            case eRACESTREAM_EFFECT.SELFBBUCK_EAT2:
                ShowEffect(selfBBuckEatObj, EffectOffset.selfBBuckEat, false);
                audio.PlaySfx("SfxJaBbuckEat");
                audio.PlayVoice("VoicePlayerBringjabbuck", pDisplayType);
                return EffectDelay.selfBBuckEat;
            case eRACESTREAM_EFFECT.BOMB3:
            case eRACESTREAM_EFFECT.BOMB2:
                return ShowBombEffect(pEffectType, pDisplayType);
            case eRACESTREAM_EFFECT.BBUCK_EAT:
            case eRACESTREAM_EFFECT.BBUCK_EAT2:
                ShowEffect(bbuckEatObj, EffectOffset.bbuckEat, false);
                audio.PlaySfx("SfxBbuckEat");
                audio.PlayVoice("VoicePlayerBringbbuck", pDisplayType);
                return EffectDelay.bbuckEat;
            case eRACESTREAM_EFFECT.EAT_ALL:
                // The sweep concerns the whole floor rather than one card, so it is centred and
                // lastCardPosition is left out.
                ShowEffect(eatAllObj, Vector3.Zero, true);
                audio.PlaySfx("SfxAllEat");
                audio.PlayVoice("VoicePlayerSseul", pDisplayType);
                return EffectDelay.eatAll;
            case eRACESTREAM_EFFECT.TEAR:
            case eRACESTREAM_EFFECT.TEAR_NOSOUND:
                // Place and pause both depend on the build: (26, 30) and 0.36 seconds on PC, (35,
                // 34) and 0.5 seconds elsewhere.
                ShowEffect(tearObj, EffectOffset.tear, false);
                return EffectDelay.tear;
            case eRACESTREAM_EFFECT.NORMAL_HIT:
                return ShowHitEffect();
            default:
                // An effect type without a case shows nothing and adds no wait.
                return 0;
        }
    }

    /// <summary>A run of bbucks speaks its count; a bank without that line falls back to the plain one.</summary>
    private static string BbuckLine(eRACESTREAM_EFFECT original, eDISPLAY_TYPE seat)
    {
        var line = original switch
        {
            eRACESTREAM_EFFECT.CONT_BBUCK1 => "VoicePlayerPuckFirst",
            eRACESTREAM_EFFECT.CONT_BBUCK2 => "VoicePlayerPuckSecond",
            eRACESTREAM_EFFECT.CONT_BBUCK3 => "VoicePlayerPuckThird",
            _ => "VoicePlayerPuck",
        };
        // For CONT_BBUCK2 in a bank that lacks "VoicePlayerPuckSecond" this gives
        // "VoicePlayerPuck". The plain line is returned without a lookup, as there is nothing
        // further to fall back to.
        return line != "VoicePlayerPuck" && MatgoVoiceClips.Line(line, seat) == null ? "VoicePlayerPuck" : line;
    }

    public void ShowEffect(SceneObject? obj, Vector3 offset, bool isCenter)
    {
        if (obj == null) return;
        // Switched off first, so an effect still on from the last time is switched on anew, and
        // the move to its new place is not seen.
        obj.SetActive(false);
        obj.Transform.LocalPosition = isCenter ? Vector3.Zero : lastCardPosition + offset;
        obj.SetActive(true);
    }

    public void HideEffect(SceneObject? obj) => obj?.SetActive(false);

    public float ShowBombEffect(eRACESTREAM_EFFECT effectType, eDISPLAY_TYPE seat)
    {
        if (bombObj != null)
        {
            bombObj.SceneObject.SetActive(true);
            bombObj.Transform.LocalPosition = lastCardPosition;
        }
        // A background still waiting from an earlier bomb is dropped, so two bombs in quick
        // succession give one background, timed from the later bomb.
        if (bombBackground != null) StopRoutine(bombBackground);
        var audio = Table.Audio;
        bool two = effectType == eRACESTREAM_EFFECT.BOMB2;
        bombBackground = StartRoutine(After(two ? BombBackgroundDelay2 : BombBackgroundDelay3, OBB_BombBackground));
        audio.PlayVoice(two ? "VoicePlayer2Poktan" : "VoicePlayer3Poktan", seat);
        audio.PlaySfx(two ? "SfxNotify2Bomb" : "SfxNotifyBomb");
        InGameAnimationHandler.Play(bombObj, two ? BombClip : BombBigClip);
        return EffectDelay.bomb;
    }

    private IEnumerator After(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        // Cleared before the action runs, so the next bomb does not try to stop a routine that has
        // done its waiting.
        bombBackground = null;
        action();
    }

    public void OBB_BombBackground()
    {
        // The background players start together, and the handler adds the "go_" prefix on a
        // Go-Stop table.
        foreach (var anim in bombAnim) InGameAnimationHandler.Play(anim, HitBackgroundClip);
    }

    public float ShowHitEffect()
    {
        // The hit grows with the go count: 0 to 2 gives the normal clip, 3 and 4 the stronger one,
        // 5 and above the big one. A table without seats counts as 0.
        int goCount = Table.Seats?.goCount ?? 0;
        if (goCount < 3)
        {
            ShowAt(normalHit02Obj);
            InGameAnimationHandler.PlayQueued(normalHit02Obj, HitNormalClip, QueueMode.PlayNow);
            // This is 0 outside the PC build, so there a normal hit does not hold up the stream,
            // while the stronger hits take 0.5 seconds on either build.
            return EffectDelay.normalHit;
        }
        ShowAt(hitObj);
        InGameAnimationHandler.PlayQueued(hitObj, goCount > 4 ? HitBigClip : HitClip, QueueMode.PlayNow);
        return EffectDelay.bigHit;
    }

    private void ShowAt(AnimationPlayer? anim)
    {
        if (anim == null) return;
        anim.SceneObject.SetActive(true);
        anim.Transform.LocalPosition = lastCardPosition;
    }

    public float ShowToongEffect()
    {
        if (toongAnim == null) return 0;
        toongAnim.SceneObject.SetActive(true);
        if (Table.Dealer?.GetDeck(eDECK_ID.MAIN) is { } main)
        {
            // The shuffle stands at the end of the pile: each card shifts it by the card spacing,
            // so with 20 cards spaced 0.5 apart it sits 10 units from the deck's own place on that
            // axis.
            int n = main.deckList.Count;
            var p = main.localPosition;
            toongAnim.Transform.LocalPosition = new Vector3(p.X + main.maxCardSpaceX * n, p.Y + main.maxCardSpaceY * n, p.Z);
        }
        // The wait is the clip's own length, so a longer clip lengthens the pause without a change
        // here.
        return toongAnim.Clip?.Length ?? 0;
    }

    public void PlayGetMission(Vector3 pPosition)
    {
        SceneObject? pop = null;
        // A pop is reused if it is alive and its player has finished; one still playing is passed
        // over, so pops close together do not cut each other off.
        foreach (var o in getMissionList)
            if (o.IsAlive && o.GetComponent<AnimationPlayer>() is { IsPlaying: false })
            {
                pop = o;
                break;
            }
        if (pop == null)
        {
            // With no idle pop and no means to build one the call ends here, before the sound.
            if (getMissionPrefab == null || getMissionLayer == null) return;
            pop = getMissionPrefab(getMissionLayer.Transform);
            getMissionList.Add(pop);
        }
        if (getMissionLayer != null) pop.Transform.SetParent(getMissionLayer.Transform, false);
        pop.SetActive(true);
        // Counted from the given position, not from lastCardPosition. It is set after the parent,
        // because it is local to the mission layer.
        pop.Transform.LocalPosition = pPosition + EffectOffset.mission;
        pop.Transform.LocalScale = new Vector3(MissionScale);
        InGameAnimationHandler.Play(pop.GetComponent<AnimationPlayer>(), MissionClip);
        Table.Audio.PlaySfx("SfxMissionEat");
    }

    // ----- go and stop -----

    public void SetGoStopPos(eDISPLAY_TYPE displayType, bool isGo)
    {
        // On a Matgo table the banner stays where it is.
        if (goStop == null || Table.Seats?.IsGameTypeGostop() != true) return;
        // The guarded MY arm has to stand before the plain one, which takes the player's seat on
        // other builds.
        goStop.Transform.LocalPosition = displayType switch
        {
            eDISPLAY_TYPE.OTHER => isGo ? EffectGoStopPosition.otherGoPos : EffectGoStopPosition.otherStopPos,
            eDISPLAY_TYPE.NEXT => isGo ? EffectGoStopPosition.nextGoPos : EffectGoStopPosition.nextStopPos,
            eDISPLAY_TYPE.MY when InGameScene.IsPcBuild => isGo ? EffectGoStopPosition.myGoPos : EffectGoStopPosition.myStopPos,
            eDISPLAY_TYPE.MY => isGo ? EffectGoStopPosition.myGoPos_MOB : EffectGoStopPosition.myStopPos_MOB,
            _ => Vector3.Zero,
        };
    }

    public float ShowStop(eDISPLAY_TYPE displayType)
    {
        SetGoStopPos(displayType, false);
        return goStop?.ShowStop() ?? 0;
    }

    public float OnNotifyGo(SC_Request request)
    {
        var go = request.Notifygo;
        if (go == null || goStop == null) return 0;
        var seat = Table.Seats?.GetDisplayType(go.Gsn) ?? eDISPLAY_TYPE.NONE;
        // The banner is moved before it is shown, so it does not appear at the place of the last
        // caller.
        SetGoStopPos(seat, true);
        return goStop.ShowGo(go.Count, Table.Scene.IsMyGsn(go.Gsn), seat);
    }
}
