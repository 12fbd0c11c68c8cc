/*
 * Holds the effect clips of a table in 92 public fields, null until something outside this class
 * assigns them, with a read-only property over each. FieldNames repeats the field names as
 * strings, and MatgoAudioClips resolves those strings by reflection into its lookup by name, so
 * list and fields must agree in spelling and case. MatgoAudioClips reads the fields themselves,
 * both by name and in its static accessors, and does not go through the properties here. There is
 * no order of calls to keep, except that a clip read before it is assigned comes back as null.
 */
using Matgo.Engine;

namespace Matgo.Game.InGame.Audio;

/// <summary>The effect clips of a table sound bank, one per table sound.</summary>
public sealed class InGameSfxAudioClips : Behaviour
{
    /// <summary>The clip fields in their declared order.</summary>
    public static readonly IReadOnlyList<string> FieldNames = new[]
    {
        "sfxRoomExit", "sfxRoomJoin", "sfxVushiSun", "sfxSunStart", "sfxSunChoice", "sfxSunGood",
        "sfxSunBad", "sfxSunResult", "sfxGameStart", "sfxBtnClick", "sfxHwatooShare", "sfxHwatooShareNew1",
        "sfxHwatooPut1", "sfxHwatooPut1_1", "sfxHwatooPut2", "sfxHwatooPut3_1", "sfxHwatooPut3", "sfxHwatooPut4_1",
        "sfxHwatooPut4", "sfxHwatooPut5", "sfxHwatooPut6", "sfxHwatooPut7", "sfxHwatooPut8", "sfxHwatooPut9",
        "sfxHwatooMove", "sfxNotifyChongtong", "sfxNotifyShake", "sfxNotifyTurn", "sfxNotifyBomb", "sfxNotify2Bomb",
        "sfxNotifyMission", "sfxNotifyBigMission", "sfxMissionEat", "sfxMissionFail", "sfxMissionComplete", "sfxAllEat",
        "sfxNotifyJjok", "sfxBakStamp", "sfxNotify3Guang", "sfxNotify4Guang", "sfxNotify5Guang", "sfxNotifyBi3Guang",
        "sfxNotifyChungdan", "sfxNotifyHongdan", "sfxNotifyChodan", "sfxNotifyGodori", "sfxNotifyCount", "sfxNotifyGoStop",
        "sfxNotifyBox", "sfxKungjjakAppear", "sfxKungjjakKung", "sfxKungjjakJjak", "sfxKungjjakSuccess", "sfxKungjjakFail",
        "sfxHwatooBbuck", "sfxBbuckEat", "sfxJaBbuckEat", "sfxVushiAssa", "sfxVushiPanic", "sfxGameClear",
        "sfxNotifyDecision", "sfxStop", "sfxResultWin", "sfxResultBigWinner", "sfxResultLose", "sfxResultBigLoser",
        "sfxAllin", "sfxNotifyGobak", "sfxResultDraw", "sfxGuseulGet", "sfxNotifyEmoticon", "sfxNotifyEmoticonVushi",
        "sfxDoubleupAcceptIcon", "sfxDoubleupRejectIcon", "sfxDoubleupAccept", "sfxDoubleupReject", "sfxDoubleupPoint", "sfxSuperDealChoiceCardBtn",
        "sfxSuperDealRejectBtn", "sfxSuperDealRejectNotification", "sfxSuperDealChoiceNotification", "sfxSuperDealIcon", "sfxNotifyBox3", "sfxTung",
        "sfxIngamePiggyBankSave", "sfxIngamePiggyBankComplete", "sfxBtnStart", "sfxEffectGo12", "sfxEffectGo39", "sfxEffectScore",
        "sfxNotifyDokbak", "sfxNotifyJokboAlert",
    };

    /// <summary>
    /// A new clip needs its field, its string in FieldNames, its property here and its static
    /// accessor in MatgoAudioClips. The compiler ties the field to the two accessors but not to the
    /// string: after a rename that misses FieldNames, GetField gives null for the old name, and
    /// ByName throws on it once a live bank is present. The field must stay public, since
    /// GetField(name) searches public members only.
    /// </summary>
    public AudioClip? sfxRoomExit;
    public AudioClip? sfxRoomJoin;
    public AudioClip? sfxVushiSun;
    public AudioClip? sfxSunStart;
    public AudioClip? sfxSunChoice;
    public AudioClip? sfxSunGood;
    public AudioClip? sfxSunBad;
    public AudioClip? sfxSunResult;
    public AudioClip? sfxGameStart;
    public AudioClip? sfxBtnClick;
    public AudioClip? sfxHwatooShare;
    /// <summary>
    /// Separate from sfxHwatooShare, with no fallback between the two: if only one is assigned, the
    /// other still reads as null.
    /// </summary>
    public AudioClip? sfxHwatooShareNew1;
    public AudioClip? sfxHwatooPut1;
    /// <summary>
    /// The underscore survives the change to an accessor name, because only the first letter is
    /// altered: sfxHwatooPut1_1 is asked for as "SfxHwatooPut1_1".
    /// </summary>
    public AudioClip? sfxHwatooPut1_1;
    public AudioClip? sfxHwatooPut2;
    /// <summary>
    /// This variant stands before sfxHwatooPut3, as sfxHwatooPut4_1 does before sfxHwatooPut4,
    /// while sfxHwatooPut1_1 follows sfxHwatooPut1. FieldNames keeps the same sequence, so the two
    /// lists can be compared side by side; lookup goes by name and is not affected by position.
    /// </summary>
    public AudioClip? sfxHwatooPut3_1;
    public AudioClip? sfxHwatooPut3;
    public AudioClip? sfxHwatooPut4_1;
    public AudioClip? sfxHwatooPut4;
    public AudioClip? sfxHwatooPut5;
    public AudioClip? sfxHwatooPut6;
    public AudioClip? sfxHwatooPut7;
    public AudioClip? sfxHwatooPut8;
    public AudioClip? sfxHwatooPut9;
    public AudioClip? sfxHwatooMove;
    public AudioClip? sfxNotifyChongtong;
    public AudioClip? sfxNotifyShake;
    public AudioClip? sfxNotifyTurn;
    public AudioClip? sfxNotifyBomb;
    /// <summary>
    /// A digit inside the name is plain text to the lookup: "SfxNotify2Bomb" and "SfxNotifyBomb"
    /// are two unrelated keys, and neither stands in for the other when its clip is unset.
    /// </summary>
    public AudioClip? sfxNotify2Bomb;
    public AudioClip? sfxNotifyMission;
    public AudioClip? sfxNotifyBigMission;
    public AudioClip? sfxMissionEat;
    public AudioClip? sfxMissionFail;
    public AudioClip? sfxMissionComplete;
    public AudioClip? sfxAllEat;
    public AudioClip? sfxNotifyJjok;
    public AudioClip? sfxBakStamp;
    /// <summary>
    /// The 3, 4 and 5 Guang clips are three fields and not an array, so the caller picks the name
    /// that fits its case. Nothing here takes a number, and a name outside the list, such as
    /// "SfxNotify6Guang", ends in ByName as an unknown sound.
    /// </summary>
    public AudioClip? sfxNotify3Guang;
    public AudioClip? sfxNotify4Guang;
    public AudioClip? sfxNotify5Guang;
    public AudioClip? sfxNotifyBi3Guang;
    public AudioClip? sfxNotifyChungdan;
    public AudioClip? sfxNotifyHongdan;
    public AudioClip? sfxNotifyChodan;
    public AudioClip? sfxNotifyGodori;
    public AudioClip? sfxNotifyCount;
    public AudioClip? sfxNotifyGoStop;
    public AudioClip? sfxNotifyBox;
    public AudioClip? sfxKungjjakAppear;
    public AudioClip? sfxKungjjakKung;
    public AudioClip? sfxKungjjakJjak;
    public AudioClip? sfxKungjjakSuccess;
    public AudioClip? sfxKungjjakFail;
    public AudioClip? sfxHwatooBbuck;
    public AudioClip? sfxBbuckEat;
    /// <summary>
    /// Its name contains most of sfxBbuckEat, but keys are compared whole and ordinally, so asking
    /// for "SfxBbuckEat" cannot reach this clip.
    /// </summary>
    public AudioClip? sfxJaBbuckEat;
    public AudioClip? sfxVushiAssa;
    public AudioClip? sfxVushiPanic;
    public AudioClip? sfxGameClear;
    public AudioClip? sfxNotifyDecision;
    /// <summary>
    /// Traced by name: "sfxStop" in FieldNames becomes the key "SfxStop", whose entry is this
    /// field, so ByName("SfxStop") returns the clip held here. ByName("sfxStop"), with the small
    /// first letter, matches no key and returns null with a warning.
    /// </summary>
    public AudioClip? sfxStop;
    public AudioClip? sfxResultWin;
    public AudioClip? sfxResultBigWinner;
    public AudioClip? sfxResultLose;
    public AudioClip? sfxResultBigLoser;
    public AudioClip? sfxAllin;
    public AudioClip? sfxNotifyGobak;
    public AudioClip? sfxResultDraw;
    public AudioClip? sfxGuseulGet;
    public AudioClip? sfxNotifyEmoticon;
    public AudioClip? sfxNotifyEmoticonVushi;
    /// <summary>
    /// The Icon clips are distinct from sfxDoubleupAccept and sfxDoubleupReject below; each of the
    /// four has to be assigned for itself.
    /// </summary>
    public AudioClip? sfxDoubleupAcceptIcon;
    public AudioClip? sfxDoubleupRejectIcon;
    public AudioClip? sfxDoubleupAccept;
    public AudioClip? sfxDoubleupReject;
    public AudioClip? sfxDoubleupPoint;
    public AudioClip? sfxSuperDealChoiceCardBtn;
    public AudioClip? sfxSuperDealRejectBtn;
    public AudioClip? sfxSuperDealRejectNotification;
    public AudioClip? sfxSuperDealChoiceNotification;
    public AudioClip? sfxSuperDealIcon;
    /// <summary>
    /// Stands well apart from sfxNotifyBox, both here and in FieldNames; keep the two places in
    /// step when moving either one.
    /// </summary>
    public AudioClip? sfxNotifyBox3;
    public AudioClip? sfxTung;
    public AudioClip? sfxIngamePiggyBankSave;
    public AudioClip? sfxIngamePiggyBankComplete;
    public AudioClip? sfxBtnStart;
    /// <summary>
    /// The digits of this name and the next are never parsed here or in MatgoAudioClips, so which
    /// of the two clips fits a given moment is the caller's decision.
    /// </summary>
    public AudioClip? sfxEffectGo12;
    public AudioClip? sfxEffectGo39;
    public AudioClip? sfxEffectScore;
    public AudioClip? sfxNotifyDokbak;
    /// <summary>
    /// Last of the fields and last string of FieldNames. A clip added after it should extend both
    /// lists; a string entered twice would make ToDictionary throw while MatgoAudioClips
    /// initialises its statics.
    /// </summary>
    public AudioClip? sfxNotifyJokboAlert;

    /// <summary>
    /// The properties read their field anew on each call, so a clip assigned or replaced later is
    /// seen at once. They need an instance in hand and do not test IsAlive, unlike the static
    /// accessors of the same names in MatgoAudioClips. Logic put into a property would be missed by
    /// those accessors and by ByName, which read the fields.
    /// </summary>
    public AudioClip? SfxRoomExit => sfxRoomExit;
    public AudioClip? SfxRoomJoin => sfxRoomJoin;
    public AudioClip? SfxVushiSun => sfxVushiSun;
    public AudioClip? SfxSunStart => sfxSunStart;
    public AudioClip? SfxSunChoice => sfxSunChoice;
    public AudioClip? SfxSunGood => sfxSunGood;
    public AudioClip? SfxSunBad => sfxSunBad;
    public AudioClip? SfxSunResult => sfxSunResult;
    public AudioClip? SfxGameStart => sfxGameStart;
    public AudioClip? SfxBtnClick => sfxBtnClick;
    public AudioClip? SfxHwatooShare => sfxHwatooShare;
    public AudioClip? SfxHwatooShareNew1 => sfxHwatooShareNew1;
    public AudioClip? SfxHwatooPut1 => sfxHwatooPut1;
    /// <summary>
    /// Property names follow the same rule as the lookup keys, first letter raised and the rest
    /// kept, underscore included, so one name serves for this property, the static accessor and
    /// ByName.
    /// </summary>
    public AudioClip? SfxHwatooPut1_1 => sfxHwatooPut1_1;
    public AudioClip? SfxHwatooPut2 => sfxHwatooPut2;
    public AudioClip? SfxHwatooPut3_1 => sfxHwatooPut3_1;
    public AudioClip? SfxHwatooPut3 => sfxHwatooPut3;
    public AudioClip? SfxHwatooPut4_1 => sfxHwatooPut4_1;
    public AudioClip? SfxHwatooPut4 => sfxHwatooPut4;
    public AudioClip? SfxHwatooPut5 => sfxHwatooPut5;
    public AudioClip? SfxHwatooPut6 => sfxHwatooPut6;
    public AudioClip? SfxHwatooPut7 => sfxHwatooPut7;
    public AudioClip? SfxHwatooPut8 => sfxHwatooPut8;
    public AudioClip? SfxHwatooPut9 => sfxHwatooPut9;
    public AudioClip? SfxHwatooMove => sfxHwatooMove;
    public AudioClip? SfxNotifyChongtong => sfxNotifyChongtong;
    public AudioClip? SfxNotifyShake => sfxNotifyShake;
    public AudioClip? SfxNotifyTurn => sfxNotifyTurn;
    public AudioClip? SfxNotifyBomb => sfxNotifyBomb;
    public AudioClip? SfxNotify2Bomb => sfxNotify2Bomb;
    public AudioClip? SfxNotifyMission => sfxNotifyMission;
    public AudioClip? SfxNotifyBigMission => sfxNotifyBigMission;
    public AudioClip? SfxMissionEat => sfxMissionEat;
    public AudioClip? SfxMissionFail => sfxMissionFail;
    public AudioClip? SfxMissionComplete => sfxMissionComplete;
    public AudioClip? SfxAllEat => sfxAllEat;
    public AudioClip? SfxNotifyJjok => sfxNotifyJjok;
    public AudioClip? SfxBakStamp => sfxBakStamp;
    public AudioClip? SfxNotify3Guang => sfxNotify3Guang;
    public AudioClip? SfxNotify4Guang => sfxNotify4Guang;
    public AudioClip? SfxNotify5Guang => sfxNotify5Guang;
    public AudioClip? SfxNotifyBi3Guang => sfxNotifyBi3Guang;
    public AudioClip? SfxNotifyChungdan => sfxNotifyChungdan;
    public AudioClip? SfxNotifyHongdan => sfxNotifyHongdan;
    public AudioClip? SfxNotifyChodan => sfxNotifyChodan;
    public AudioClip? SfxNotifyGodori => sfxNotifyGodori;
    public AudioClip? SfxNotifyCount => sfxNotifyCount;
    public AudioClip? SfxNotifyGoStop => sfxNotifyGoStop;
    public AudioClip? SfxNotifyBox => sfxNotifyBox;
    public AudioClip? SfxKungjjakAppear => sfxKungjjakAppear;
    public AudioClip? SfxKungjjakKung => sfxKungjjakKung;
    public AudioClip? SfxKungjjakJjak => sfxKungjjakJjak;
    public AudioClip? SfxKungjjakSuccess => sfxKungjjakSuccess;
    public AudioClip? SfxKungjjakFail => sfxKungjjakFail;
    public AudioClip? SfxHwatooBbuck => sfxHwatooBbuck;
    public AudioClip? SfxBbuckEat => sfxBbuckEat;
    public AudioClip? SfxJaBbuckEat => sfxJaBbuckEat;
    public AudioClip? SfxVushiAssa => sfxVushiAssa;
    public AudioClip? SfxVushiPanic => sfxVushiPanic;
    public AudioClip? SfxGameClear => sfxGameClear;
    public AudioClip? SfxNotifyDecision => sfxNotifyDecision;
    /// <summary>
    /// Returns the same clip as ByName("SfxStop") when this component belongs to the bank held last
    /// and is alive; after a newer bank takes over, this property still gives its own component's
    /// clip.
    /// </summary>
    public AudioClip? SfxStop => sfxStop;
    public AudioClip? SfxResultWin => sfxResultWin;
    public AudioClip? SfxResultBigWinner => sfxResultBigWinner;
    public AudioClip? SfxResultLose => sfxResultLose;
    public AudioClip? SfxResultBigLoser => sfxResultBigLoser;
    public AudioClip? SfxAllin => sfxAllin;
    public AudioClip? SfxNotifyGobak => sfxNotifyGobak;
    public AudioClip? SfxResultDraw => sfxResultDraw;
    public AudioClip? SfxGuseulGet => sfxGuseulGet;
    public AudioClip? SfxNotifyEmoticon => sfxNotifyEmoticon;
    public AudioClip? SfxNotifyEmoticonVushi => sfxNotifyEmoticonVushi;
    public AudioClip? SfxDoubleupAcceptIcon => sfxDoubleupAcceptIcon;
    public AudioClip? SfxDoubleupRejectIcon => sfxDoubleupRejectIcon;
    public AudioClip? SfxDoubleupAccept => sfxDoubleupAccept;
    public AudioClip? SfxDoubleupReject => sfxDoubleupReject;
    public AudioClip? SfxDoubleupPoint => sfxDoubleupPoint;
    public AudioClip? SfxSuperDealChoiceCardBtn => sfxSuperDealChoiceCardBtn;
    public AudioClip? SfxSuperDealRejectBtn => sfxSuperDealRejectBtn;
    public AudioClip? SfxSuperDealRejectNotification => sfxSuperDealRejectNotification;
    public AudioClip? SfxSuperDealChoiceNotification => sfxSuperDealChoiceNotification;
    public AudioClip? SfxSuperDealIcon => sfxSuperDealIcon;
    public AudioClip? SfxNotifyBox3 => sfxNotifyBox3;
    public AudioClip? SfxTung => sfxTung;
    public AudioClip? SfxIngamePiggyBankSave => sfxIngamePiggyBankSave;
    public AudioClip? SfxIngamePiggyBankComplete => sfxIngamePiggyBankComplete;
    public AudioClip? SfxBtnStart => sfxBtnStart;
    public AudioClip? SfxEffectGo12 => sfxEffectGo12;
    public AudioClip? SfxEffectGo39 => sfxEffectGo39;
    public AudioClip? SfxEffectScore => sfxEffectScore;
    public AudioClip? SfxNotifyDokbak => sfxNotifyDokbak;
    /// <summary>
    /// Null here means only that the clip is unset, whereas null from the static accessor can also
    /// mean that there is no bank or no live component.
    /// </summary>
    public AudioClip? SfxNotifyJokboAlert => sfxNotifyJokboAlert;
}
