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
    public InGameSfxAudioClips? inGameSfxAudioClips;
    public InGameBgmAudioClips? inGameBgmAudioClips;

    /// <summary>The bank created last; kept after it is destroyed, which the validity checks see.</summary>
    public static MatgoAudioClips? instance;

    public static MatgoAudioClips? Instance => instance;

    protected override void Awake() => instance = this;

    public static bool isSfxValidCheck => instance is { IsAlive: true } b && b.inGameSfxAudioClips is { IsAlive: true };
    public static bool isBgmValidCheck => instance is { IsAlive: true } b && b.inGameBgmAudioClips is { IsAlive: true };

    private static readonly IReadOnlyDictionary<string, FieldInfo> s_sfx = Fields(typeof(InGameSfxAudioClips), InGameSfxAudioClips.FieldNames);
    private static readonly IReadOnlyDictionary<string, FieldInfo> s_bgm = Fields(typeof(InGameBgmAudioClips), InGameBgmAudioClips.FieldNames);
    private static readonly HashSet<string> s_unknown = new(StringComparer.Ordinal);

    static MatgoAudioClips() => ProcessState.Register(() =>
    {
        instance = null;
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
        if (s_sfx.TryGetValue(name, out var f)) return isSfxValidCheck ? (AudioClip?)f.GetValue(instance!.inGameSfxAudioClips) : null;
        if (s_bgm.TryGetValue(name, out f)) return isBgmValidCheck ? (AudioClip?)f.GetValue(instance!.inGameBgmAudioClips) : null;
        lock (s_unknown)
            if (s_unknown.Add(name)) AppLog.Warning($"table sound {name}: no such clip in the sound bank");
        return null;
    }

    public static AudioClip? SfxRoomExit => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxRoomExit : null;
    public static AudioClip? SfxRoomJoin => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxRoomJoin : null;
    public static AudioClip? SfxVushiSun => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxVushiSun : null;
    public static AudioClip? SfxSunStart => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxSunStart : null;
    public static AudioClip? SfxSunChoice => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxSunChoice : null;
    public static AudioClip? SfxSunGood => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxSunGood : null;
    public static AudioClip? SfxSunBad => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxSunBad : null;
    public static AudioClip? SfxSunResult => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxSunResult : null;
    public static AudioClip? SfxGameStart => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxGameStart : null;
    public static AudioClip? SfxBtnClick => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxBtnClick : null;
    public static AudioClip? SfxHwatooShare => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxHwatooShare : null;
    public static AudioClip? SfxHwatooShareNew1 => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxHwatooShareNew1 : null;
    public static AudioClip? SfxHwatooPut1 => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxHwatooPut1 : null;
    public static AudioClip? SfxHwatooPut1_1 => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxHwatooPut1_1 : null;
    public static AudioClip? SfxHwatooPut2 => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxHwatooPut2 : null;
    public static AudioClip? SfxHwatooPut3_1 => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxHwatooPut3_1 : null;
    public static AudioClip? SfxHwatooPut3 => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxHwatooPut3 : null;
    public static AudioClip? SfxHwatooPut4_1 => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxHwatooPut4_1 : null;
    public static AudioClip? SfxHwatooPut4 => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxHwatooPut4 : null;
    public static AudioClip? SfxHwatooPut5 => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxHwatooPut5 : null;
    public static AudioClip? SfxHwatooPut6 => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxHwatooPut6 : null;
    public static AudioClip? SfxHwatooPut7 => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxHwatooPut7 : null;
    public static AudioClip? SfxHwatooPut8 => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxHwatooPut8 : null;
    public static AudioClip? SfxHwatooPut9 => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxHwatooPut9 : null;
    public static AudioClip? SfxHwatooMove => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxHwatooMove : null;
    public static AudioClip? SfxNotifyChongtong => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxNotifyChongtong : null;
    public static AudioClip? SfxNotifyShake => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxNotifyShake : null;
    public static AudioClip? SfxNotifyTurn => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxNotifyTurn : null;
    public static AudioClip? SfxNotifyBomb => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxNotifyBomb : null;
    public static AudioClip? SfxNotify2Bomb => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxNotify2Bomb : null;
    public static AudioClip? SfxNotifyMission => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxNotifyMission : null;
    public static AudioClip? SfxNotifyBigMission => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxNotifyBigMission : null;
    public static AudioClip? SfxMissionEat => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxMissionEat : null;
    public static AudioClip? SfxMissionFail => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxMissionFail : null;
    public static AudioClip? SfxMissionComplete => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxMissionComplete : null;
    public static AudioClip? SfxAllEat => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxAllEat : null;
    public static AudioClip? SfxNotifyJjok => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxNotifyJjok : null;
    public static AudioClip? SfxBakStamp => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxBakStamp : null;
    public static AudioClip? SfxNotify3Guang => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxNotify3Guang : null;
    public static AudioClip? SfxNotify4Guang => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxNotify4Guang : null;
    public static AudioClip? SfxNotify5Guang => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxNotify5Guang : null;
    public static AudioClip? SfxNotifyBi3Guang => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxNotifyBi3Guang : null;
    public static AudioClip? SfxNotifyChungdan => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxNotifyChungdan : null;
    public static AudioClip? SfxNotifyHongdan => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxNotifyHongdan : null;
    public static AudioClip? SfxNotifyChodan => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxNotifyChodan : null;
    public static AudioClip? SfxNotifyGodori => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxNotifyGodori : null;
    public static AudioClip? SfxNotifyCount => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxNotifyCount : null;
    public static AudioClip? SfxNotifyGoStop => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxNotifyGoStop : null;
    public static AudioClip? SfxNotifyBox => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxNotifyBox : null;
    public static AudioClip? SfxKungjjakAppear => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxKungjjakAppear : null;
    public static AudioClip? SfxKungjjakKung => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxKungjjakKung : null;
    public static AudioClip? SfxKungjjakJjak => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxKungjjakJjak : null;
    public static AudioClip? SfxKungjjakSuccess => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxKungjjakSuccess : null;
    public static AudioClip? SfxKungjjakFail => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxKungjjakFail : null;
    public static AudioClip? SfxHwatooBbuck => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxHwatooBbuck : null;
    public static AudioClip? SfxBbuckEat => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxBbuckEat : null;
    public static AudioClip? SfxJaBbuckEat => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxJaBbuckEat : null;
    public static AudioClip? SfxVushiAssa => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxVushiAssa : null;
    public static AudioClip? SfxVushiPanic => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxVushiPanic : null;
    public static AudioClip? SfxGameClear => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxGameClear : null;
    public static AudioClip? SfxNotifyDecision => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxNotifyDecision : null;
    public static AudioClip? SfxStop => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxStop : null;
    public static AudioClip? SfxResultWin => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxResultWin : null;
    public static AudioClip? SfxResultBigWinner => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxResultBigWinner : null;
    public static AudioClip? SfxResultLose => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxResultLose : null;
    public static AudioClip? SfxResultBigLoser => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxResultBigLoser : null;
    public static AudioClip? SfxAllin => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxAllin : null;
    public static AudioClip? SfxNotifyGobak => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxNotifyGobak : null;
    public static AudioClip? SfxResultDraw => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxResultDraw : null;
    public static AudioClip? SfxGuseulGet => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxGuseulGet : null;
    public static AudioClip? SfxNotifyEmoticon => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxNotifyEmoticon : null;
    public static AudioClip? SfxNotifyEmoticonVushi => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxNotifyEmoticonVushi : null;
    public static AudioClip? SfxDoubleupAcceptIcon => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxDoubleupAcceptIcon : null;
    public static AudioClip? SfxDoubleupRejectIcon => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxDoubleupRejectIcon : null;
    public static AudioClip? SfxDoubleupAccept => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxDoubleupAccept : null;
    public static AudioClip? SfxDoubleupReject => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxDoubleupReject : null;
    public static AudioClip? SfxDoubleupPoint => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxDoubleupPoint : null;
    public static AudioClip? SfxSuperDealChoiceCardBtn => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxSuperDealChoiceCardBtn : null;
    public static AudioClip? SfxSuperDealRejectBtn => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxSuperDealRejectBtn : null;
    public static AudioClip? SfxSuperDealRejectNotification => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxSuperDealRejectNotification : null;
    public static AudioClip? SfxSuperDealChoiceNotification => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxSuperDealChoiceNotification : null;
    public static AudioClip? SfxSuperDealIcon => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxSuperDealIcon : null;
    public static AudioClip? SfxNotifyBox3 => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxNotifyBox3 : null;
    public static AudioClip? SfxTung => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxTung : null;
    public static AudioClip? SfxIngamePiggyBankSave => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxIngamePiggyBankSave : null;
    public static AudioClip? SfxIngamePiggyBankComplete => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxIngamePiggyBankComplete : null;
    public static AudioClip? SfxBtnStart => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxBtnStart : null;
    public static AudioClip? SfxEffectGo12 => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxEffectGo12 : null;
    public static AudioClip? SfxEffectGo39 => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxEffectGo39 : null;
    public static AudioClip? SfxEffectScore => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxEffectScore : null;
    public static AudioClip? SfxNotifyDokbak => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxNotifyDokbak : null;
    public static AudioClip? SfxNotifyJokboAlert => isSfxValidCheck ? instance!.inGameSfxAudioClips!.sfxNotifyJokboAlert : null;

    public static AudioClip? Bgm3GoLose => isBgmValidCheck ? instance!.inGameBgmAudioClips!.bgm3GoLose : null;
    public static AudioClip? Bgm3GoWin => isBgmValidCheck ? instance!.inGameBgmAudioClips!.bgm3GoWin : null;
    public static AudioClip? BgmDoubleupBGM => isBgmValidCheck ? instance!.inGameBgmAudioClips!.bgmDoubleupBGM : null;
    public static AudioClip? BgmSuperDealBGM => isBgmValidCheck ? instance!.inGameBgmAudioClips!.bgmSuperDealBGM : null;
    public static AudioClip? BgmKungjjakBGM1 => isBgmValidCheck ? instance!.inGameBgmAudioClips!.bgmKungjjakBGM1 : null;
}
