/*
 * Gives static access to the clips of whichever sound bank was held last, so callers need no
 * reference to the scene object. Awake puts the bank into a shared slot; each static accessor then
 * checks that the slot holds a bank whose matching component is alive, and reads the clip field
 * from it. ByName reaches the same fields through two maps from accessor name to FieldInfo, built
 * once by reflection from the FieldNames lists of the two clip classes. Effects and music are
 * checked apart, so one may answer while the other gives null. Names found in neither map are
 * remembered in a locked set, so that each is logged once until the registered callback clears it.
 */
using System.Reflection;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.InGame.Audio;

/// <summary>
/// The table's sound bank: the object the in-game scene creates from the content key of its game,
/// with the effect and music clips. The static accessors give the clip of the bank created last,
/// or none once that bank is gone or lacks the component.
/// </summary>
public sealed class MatgoAudioClips : Behaviour
{
    /// <summary>
    /// Nothing in this class assigns the two components; whoever builds the bank must set them.
    /// Until then the matching validity check is false and its accessors return null without an
    /// error.
    /// </summary>
    public InGameSfxAudioClips? inGameSfxAudioClips;
    /// <summary>
    /// Independent of the effects component: a bank that has only effects still answers the Sfx
    /// accessors, while the Bgm accessors give null.
    /// </summary>
    public InGameBgmAudioClips? inGameBgmAudioClips;

    /// <summary>The bank created last; kept after it is destroyed, which the validity checks see.</summary>
    private static readonly ProcessSlot<MatgoAudioClips> s_slot = new();

    /// <summary>
    /// Hands out the slot's value without a test of life, so it may be a bank that is already
    /// destroyed. Use isSfxValidCheck or isBgmValidCheck before reading clips through it.
    /// </summary>
    public static MatgoAudioClips? Instance => s_slot.Value;

    /// <summary>
    /// Each bank that awakes takes the slot from the one before it, and from then on the static
    /// accessors read the newer bank. The clip components need not be set yet at this point, as
    /// they are looked at only when a clip is asked for.
    /// </summary>
    protected override void Awake() => s_slot.Hold(this);

    /// <summary>
    /// Two things must hold: the slot has a bank, and its effects component is set and alive. The
    /// property pattern also fails on a null component, so IsAlive is never read from null. Because
    /// the component is tested here and not the bank, a bank without effects counts as invalid for
    /// effects even while it exists.
    /// </summary>
    public static bool isSfxValidCheck => s_slot.Value is { } b && b.inGameSfxAudioClips is { IsAlive: true };
    /// <summary>
    /// The same test for the music component; it says nothing about effects, so code that needs
    /// both must ask both.
    /// </summary>
    public static bool isBgmValidCheck => s_slot.Value is { } b && b.inGameBgmAudioClips is { IsAlive: true };

    /// <summary>
    /// The map keeps FieldInfo objects and not clips, which is why it can be built once and still
    /// serve each later bank: the clip is read from the current component at the time of the call.
    /// The first entry pairs "SfxRoomExit" with the field sfxRoomExit.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, FieldInfo> s_sfx = Fields(typeof(InGameSfxAudioClips), InGameSfxAudioClips.FieldNames);
    /// <summary>
    /// Built the same way from the music names, for example "Bgm3GoWin" from "bgm3GoWin". Its keys
    /// begin with Bgm and those of s_sfx with Sfx, so no name is in both maps and the order in
    /// which they are searched does not change a result.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, FieldInfo> s_bgm = Fields(typeof(InGameBgmAudioClips), InGameBgmAudioClips.FieldNames);
    /// <summary>
    /// Names already reported by ByName. HashSet is not made for concurrent writes, so both places
    /// that change it, ByName and the reset callback, lock the set itself; a new use must take the
    /// same lock.
    /// </summary>
    private static readonly HashSet<string> s_unknown = new(StringComparer.Ordinal);

    /// <summary>
    /// The static field initialisers run before this body, so s_unknown exists by the time the
    /// callback is registered. Having an explicit static constructor also means that the maps and
    /// this registration are done at the latest on the first use of a static member or the first
    /// creation of a bank.
    /// </summary>
    static MatgoAudioClips() => ProcessState.Register(() =>
    {
        // After this, a name that was already reported is logged again on its next use. The two
        // maps are left alone, as they depend only on the clip classes and not on any bank.
        lock (s_unknown) s_unknown.Clear();
    });

    // Accessor name ("SfxStop") to the clip field it reads.
    private static Dictionary<string, FieldInfo> Fields(Type type, IReadOnlyList<string> names) =>
        names.ToDictionary(n => char.ToUpperInvariant(n[0]) + n[1..], n => type.GetField(n)!, StringComparer.Ordinal);

    /// <summary>Whether a name is one of the bank's accessors.</summary>
    public static bool IsAccessor(string name) => s_sfx.ContainsKey(name) || s_bgm.ContainsKey(name);

    /// <summary>
    /// The clip of an accessor named by the table ("SfxStop", "Bgm3GoWin"); none without a bank. A
    /// name that is no accessor is a fault of the caller, logged once.
    /// </summary>
    public static AudioClip? ByName(string name)
    {
        // A known name without a live component returns null right here, so it is neither searched
        // for among the music nor logged as unknown. The forgiving operator on the slot value
        // rests on the check just before it. GetValue returns object, hence the cast, which passes
        // an unset clip on as null.
        if (s_sfx.TryGetValue(name, out var f)) return isSfxValidCheck ? (AudioClip?)f.GetValue(s_slot.Value!.inGameSfxAudioClips) : null;
        // Reached only when the name is no effect. The variable f is used again: the failed lookup
        // above left it null, and this one fills it with the music field.
        if (s_bgm.TryGetValue(name, out f)) return isBgmValidCheck ? (AudioClip?)f.GetValue(s_slot.Value!.inGameBgmAudioClips) : null;
        // Add returns true only for a name not yet in the set, so testing and remembering are one
        // step and two threads asking for the same wrong name write one warning. With "SfxStopp"
        // asked three times, the first call logs and the other two only return null.
        lock (s_unknown)
            if (s_unknown.Add(name)) AppLog.Warning($"table sound {name}: no such clip in the sound bank");
        // Wrong names end as silence and not as an exception. A null name does not get this far,
        // since the dictionary lookup above throws on a null key.
        return null;
    }

    /// <summary>
    /// Pattern of the effect accessors from here on: check first, then read the field directly,
    /// with no reflection. Null has three possible causes that the caller cannot tell apart: no
    /// bank held, the component missing or not alive, or the clip itself unset. The slot is read on
    /// each call, so keep no clip across a change of bank if the newer bank's sound is wanted.
    /// </summary>
    public static AudioClip? SfxRoomExit => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxRoomExit : null;
    public static AudioClip? SfxRoomJoin => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxRoomJoin : null;
    public static AudioClip? SfxVushiSun => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxVushiSun : null;
    public static AudioClip? SfxSunStart => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxSunStart : null;
    public static AudioClip? SfxSunChoice => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxSunChoice : null;
    public static AudioClip? SfxSunGood => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxSunGood : null;
    public static AudioClip? SfxSunBad => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxSunBad : null;
    public static AudioClip? SfxSunResult => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxSunResult : null;
    public static AudioClip? SfxGameStart => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxGameStart : null;
    public static AudioClip? SfxBtnClick => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxBtnClick : null;
    public static AudioClip? SfxHwatooShare => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxHwatooShare : null;
    public static AudioClip? SfxHwatooShareNew1 => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxHwatooShareNew1 : null;
    public static AudioClip? SfxHwatooPut1 => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxHwatooPut1 : null;
    /// <summary>
    /// By name this is "SfxHwatooPut1_1", underscore kept; an unset clip gives null here and does
    /// not fall back to SfxHwatooPut1.
    /// </summary>
    public static AudioClip? SfxHwatooPut1_1 => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxHwatooPut1_1 : null;
    public static AudioClip? SfxHwatooPut2 => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxHwatooPut2 : null;
    public static AudioClip? SfxHwatooPut3_1 => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxHwatooPut3_1 : null;
    public static AudioClip? SfxHwatooPut3 => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxHwatooPut3 : null;
    public static AudioClip? SfxHwatooPut4_1 => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxHwatooPut4_1 : null;
    public static AudioClip? SfxHwatooPut4 => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxHwatooPut4 : null;
    public static AudioClip? SfxHwatooPut5 => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxHwatooPut5 : null;
    public static AudioClip? SfxHwatooPut6 => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxHwatooPut6 : null;
    public static AudioClip? SfxHwatooPut7 => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxHwatooPut7 : null;
    public static AudioClip? SfxHwatooPut8 => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxHwatooPut8 : null;
    public static AudioClip? SfxHwatooPut9 => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxHwatooPut9 : null;
    public static AudioClip? SfxHwatooMove => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxHwatooMove : null;
    public static AudioClip? SfxNotifyChongtong => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxNotifyChongtong : null;
    public static AudioClip? SfxNotifyShake => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxNotifyShake : null;
    public static AudioClip? SfxNotifyTurn => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxNotifyTurn : null;
    public static AudioClip? SfxNotifyBomb => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxNotifyBomb : null;
    /// <summary>
    /// A mistyped name is caught by the compiler here, but only at run time, by a warning, when it
    /// goes through ByName. Prefer the property wherever the sound is known in advance.
    /// </summary>
    public static AudioClip? SfxNotify2Bomb => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxNotify2Bomb : null;
    public static AudioClip? SfxNotifyMission => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxNotifyMission : null;
    public static AudioClip? SfxNotifyBigMission => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxNotifyBigMission : null;
    public static AudioClip? SfxMissionEat => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxMissionEat : null;
    public static AudioClip? SfxMissionFail => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxMissionFail : null;
    public static AudioClip? SfxMissionComplete => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxMissionComplete : null;
    public static AudioClip? SfxAllEat => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxAllEat : null;
    public static AudioClip? SfxNotifyJjok => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxNotifyJjok : null;
    public static AudioClip? SfxBakStamp => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxBakStamp : null;
    public static AudioClip? SfxNotify3Guang => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxNotify3Guang : null;
    public static AudioClip? SfxNotify4Guang => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxNotify4Guang : null;
    public static AudioClip? SfxNotify5Guang => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxNotify5Guang : null;
    public static AudioClip? SfxNotifyBi3Guang => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxNotifyBi3Guang : null;
    public static AudioClip? SfxNotifyChungdan => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxNotifyChungdan : null;
    public static AudioClip? SfxNotifyHongdan => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxNotifyHongdan : null;
    public static AudioClip? SfxNotifyChodan => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxNotifyChodan : null;
    public static AudioClip? SfxNotifyGodori => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxNotifyGodori : null;
    public static AudioClip? SfxNotifyCount => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxNotifyCount : null;
    public static AudioClip? SfxNotifyGoStop => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxNotifyGoStop : null;
    public static AudioClip? SfxNotifyBox => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxNotifyBox : null;
    public static AudioClip? SfxKungjjakAppear => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxKungjjakAppear : null;
    public static AudioClip? SfxKungjjakKung => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxKungjjakKung : null;
    public static AudioClip? SfxKungjjakJjak => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxKungjjakJjak : null;
    public static AudioClip? SfxKungjjakSuccess => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxKungjjakSuccess : null;
    public static AudioClip? SfxKungjjakFail => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxKungjjakFail : null;
    public static AudioClip? SfxHwatooBbuck => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxHwatooBbuck : null;
    public static AudioClip? SfxBbuckEat => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxBbuckEat : null;
    public static AudioClip? SfxJaBbuckEat => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxJaBbuckEat : null;
    public static AudioClip? SfxVushiAssa => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxVushiAssa : null;
    public static AudioClip? SfxVushiPanic => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxVushiPanic : null;
    public static AudioClip? SfxGameClear => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxGameClear : null;
    public static AudioClip? SfxNotifyDecision => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxNotifyDecision : null;
    /// <summary>
    /// Gives the same result as ByName("SfxStop"), by a direct read where ByName goes through the
    /// FieldInfo.
    /// </summary>
    public static AudioClip? SfxStop => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxStop : null;
    public static AudioClip? SfxResultWin => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxResultWin : null;
    public static AudioClip? SfxResultBigWinner => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxResultBigWinner : null;
    public static AudioClip? SfxResultLose => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxResultLose : null;
    public static AudioClip? SfxResultBigLoser => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxResultBigLoser : null;
    public static AudioClip? SfxAllin => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxAllin : null;
    public static AudioClip? SfxNotifyGobak => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxNotifyGobak : null;
    public static AudioClip? SfxResultDraw => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxResultDraw : null;
    public static AudioClip? SfxGuseulGet => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxGuseulGet : null;
    public static AudioClip? SfxNotifyEmoticon => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxNotifyEmoticon : null;
    public static AudioClip? SfxNotifyEmoticonVushi => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxNotifyEmoticonVushi : null;
    public static AudioClip? SfxDoubleupAcceptIcon => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxDoubleupAcceptIcon : null;
    public static AudioClip? SfxDoubleupRejectIcon => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxDoubleupRejectIcon : null;
    public static AudioClip? SfxDoubleupAccept => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxDoubleupAccept : null;
    public static AudioClip? SfxDoubleupReject => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxDoubleupReject : null;
    public static AudioClip? SfxDoubleupPoint => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxDoubleupPoint : null;
    public static AudioClip? SfxSuperDealChoiceCardBtn => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxSuperDealChoiceCardBtn : null;
    public static AudioClip? SfxSuperDealRejectBtn => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxSuperDealRejectBtn : null;
    public static AudioClip? SfxSuperDealRejectNotification => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxSuperDealRejectNotification : null;
    public static AudioClip? SfxSuperDealChoiceNotification => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxSuperDealChoiceNotification : null;
    public static AudioClip? SfxSuperDealIcon => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxSuperDealIcon : null;
    /// <summary>
    /// Each accessor must name the field that its key leads to, here sfxNotifyBox3 for
    /// "SfxNotifyBox3". Nothing checks this, so a copied line that still reads sfxNotifyBox would
    /// compile and make the property and ByName disagree.
    /// </summary>
    public static AudioClip? SfxNotifyBox3 => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxNotifyBox3 : null;
    public static AudioClip? SfxTung => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxTung : null;
    public static AudioClip? SfxIngamePiggyBankSave => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxIngamePiggyBankSave : null;
    public static AudioClip? SfxIngamePiggyBankComplete => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxIngamePiggyBankComplete : null;
    public static AudioClip? SfxBtnStart => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxBtnStart : null;
    public static AudioClip? SfxEffectGo12 => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxEffectGo12 : null;
    public static AudioClip? SfxEffectGo39 => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxEffectGo39 : null;
    public static AudioClip? SfxEffectScore => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxEffectScore : null;
    public static AudioClip? SfxNotifyDokbak => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxNotifyDokbak : null;
    /// <summary>
    /// Last of the effect accessors. One added without its string in FieldNames works as a
    /// property, but IsAccessor returns false for its name and ByName reports it as unknown.
    /// </summary>
    public static AudioClip? SfxNotifyJokboAlert => isSfxValidCheck ? s_slot.Value!.inGameSfxAudioClips!.sfxNotifyJokboAlert : null;

    /// <summary>
    /// The music accessors rest on isBgmValidCheck and the other component. Pairing a Bgm field
    /// with the effect check would compile, yet fail on a null component in a bank that has effects
    /// only.
    /// </summary>
    public static AudioClip? Bgm3GoLose => isBgmValidCheck ? s_slot.Value!.inGameBgmAudioClips!.bgm3GoLose : null;
    public static AudioClip? Bgm3GoWin => isBgmValidCheck ? s_slot.Value!.inGameBgmAudioClips!.bgm3GoWin : null;
    public static AudioClip? BgmDoubleupBGM => isBgmValidCheck ? s_slot.Value!.inGameBgmAudioClips!.bgmDoubleupBGM : null;
    public static AudioClip? BgmSuperDealBGM => isBgmValidCheck ? s_slot.Value!.inGameBgmAudioClips!.bgmSuperDealBGM : null;
    /// <summary>
    /// Ends the music list in the same order as FieldNames. The trailing 1 is part of the name, so
    /// "BgmKungjjakBGM" without it is unknown to ByName.
    /// </summary>
    public static AudioClip? BgmKungjjakBGM1 => isBgmValidCheck ? s_slot.Value!.inGameBgmAudioClips!.bgmKungjjakBGM1 : null;
}
