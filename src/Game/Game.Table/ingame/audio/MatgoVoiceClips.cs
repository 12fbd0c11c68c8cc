/*
 * Turns a seat and a line name into an audio clip by way of the voice chosen for that seat.
 * SetVoiceType must run first: it records the seat's voice and has TableBankLoader create that
 * voice's bank under this object. Line then goes from seat to voice to bank and asks the bank for
 * a take, and the named accessors below it only supply the line's name. Banks are held per voice,
 * not per seat, so two seats with the same voice share one.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.InGame.Audio;

/// <summary>
/// Which voice each seat speaks with, and the voice banks, each loaded from the content the first
/// time a seat needs it and kept for the run. The static line accessors give one take of a line
/// in the seat's voice, or none.
/// </summary>
public sealed class MatgoVoiceClips : QTL.SingletonMono<MatgoVoiceClips>
{
    /// <summary>
    /// Indexed by VoiceHelper.ToIndex, with null for a voice whose bank has not been loaded. The
    /// length must cover the enum's numbers, now 0 to 5: a voice numbered 6 without a larger Count
    /// would fail the range checks and stay silent.
    /// </summary>
    public InGameVoicePlayerAudioClips?[] voicePlayers = new InGameVoicePlayerAudioClips?[VoiceHelper.Count];
    /// <summary>
    /// The keys are the seats the table knows, and only the values change. MALE here is just a
    /// starting choice: no bank is loaded for it, so a seat has no voice until SetVoiceType has
    /// loaded one.
    /// </summary>
    public readonly Dictionary<eDISPLAY_TYPE, eMG_VOICE_TYPE> dicVoiceType = new()
    {
        [eDISPLAY_TYPE.MY] = eMG_VOICE_TYPE.MALE,
        [eDISPLAY_TYPE.NEXT] = eMG_VOICE_TYPE.MALE,
        [eDISPLAY_TYPE.OTHER] = eMG_VOICE_TYPE.MALE,
    };

    /// <summary>The content key of a voice's bank: "voice_" and the voice's stored name.</summary>
    public static string BankKey(eMG_VOICE_TYPE type) => "voice_" + VoiceHelper.ToString(type);

    /// <summary>Sets a seat's voice and loads its bank once; a seat outside the table is ignored.</summary>
    public void SetVoiceType(eDISPLAY_TYPE pDisplayType, eMG_VOICE_TYPE pVoiceType)
    {
        // Without this test the assignment below would add the unknown seat as a new key.
        if (!dicVoiceType.ContainsKey(pDisplayType)) return;
        // Stored before the bank is loaded, so a failed load leaves the seat silent in its new
        // voice instead of speaking in the old one.
        dicVoiceType[pDisplayType] = pVoiceType;
        int index = VoiceHelper.ToIndex(pVoiceType);
        // The cast to uint covers both ends of the range in one test: -1 becomes 4294967295 and is
        // refused just as 6 is. A bank that is no longer alive counts as missing and is created
        // again.
        if ((uint)index >= (uint)voicePlayers.Length || voicePlayers[index] is { IsAlive: true }) return;
        // On failure Create has already reported the key and the slot is left as it was, so the
        // next SetVoiceType for this voice tries again.
        var o = TableBankLoader.Create(BankKey(pVoiceType), Transform);
        if (o == null) return;
        o.Transform.LocalScale = System.Numerics.Vector3.One;
        voicePlayers[index] = o.GetComponent<InGameVoicePlayerAudioClips>();
        // An object without the component leaves the slot null, so isVoiceValidCheck refuses the
        // voice and Line gives null.
        if (voicePlayers[index] == null) TableBankLoader.Report(BankKey(pVoiceType), "holds no voice lines");
    }

    /// <summary>
    /// An unknown seat reads as MALE here, while Line gives that seat no clip at all.
    /// </summary>
    public eMG_VOICE_TYPE GetVoiceType(eDISPLAY_TYPE pDisplayType) =>
        dicVoiceType.TryGetValue(pDisplayType, out var t) ? t : eMG_VOICE_TYPE.MALE;

    /// <summary>
    /// True only once the voice's bank has been loaded and is still alive; a voice that is merely
    /// chosen for a seat does not pass.
    /// </summary>
    public static bool isVoiceValidCheck(eMG_VOICE_TYPE voiceType)
    {
        if (!IsActive || Instance is not { } clips) return false;
        int index = VoiceHelper.ToIndex(voiceType);
        return (uint)index < (uint)clips.voicePlayers.Length && clips.voicePlayers[index] is { IsAlive: true };
    }

    /// <summary>One take of the named line in the seat's voice; none without the singleton, the seat, the bank or the line.</summary>
    public static AudioClip? Line(string line, eDISPLAY_TYPE seat)
    {
        if (!IsActive || Instance is not { } clips || !clips.dicVoiceType.TryGetValue(seat, out var type)) return null;
        if (!isVoiceValidCheck(type)) return null;
        // The null-forgiving mark holds because isVoiceValidCheck has just found a live bank at
        // this same index.
        return clips.voicePlayers[VoiceHelper.ToIndex(type)]!.Get(line);
    }

    /// <summary>
    /// The string, not the method's name, is what reaches the bank. VoiceSounds derives rhythm and
    /// melody from a hash of the line name it is given, so a changed string would also change the
    /// tune.
    /// </summary>
    public static AudioClip? VoicePlayerPuck(eDISPLAY_TYPE seat) => Line("VoicePlayerPuck", seat);
    public static AudioClip? VoicePlayerPuckFirst(eDISPLAY_TYPE seat) => Line("VoicePlayerPuckFirst", seat);
    public static AudioClip? VoicePlayerPuckSecond(eDISPLAY_TYPE seat) => Line("VoicePlayerPuckSecond", seat);
    public static AudioClip? VoicePlayerPuckThird(eDISPLAY_TYPE seat) => Line("VoicePlayerPuckThird", seat);
    public static AudioClip? VoicePlayerResultWin(eDISPLAY_TYPE seat) => Line("VoicePlayerResultWin", seat);
    public static AudioClip? VoicePlayerResultLose(eDISPLAY_TYPE seat) => Line("VoicePlayerResultLose", seat);
    public static AudioClip? VoicePlayerResultDraw(eDISPLAY_TYPE seat) => Line("VoicePlayerResultDraw", seat);
    public static AudioClip? VoicePlayerStartMultiple(eDISPLAY_TYPE seat) => Line("VoicePlayerStartMultiple", seat);
    public static AudioClip? VoicePlayerGoodStart(eDISPLAY_TYPE seat) => Line("VoicePlayerGoodStart", seat);
    public static AudioClip? VoicePlayerBadStart(eDISPLAY_TYPE seat) => Line("VoicePlayerBadStart", seat);
    public static AudioClip? VoicePlayer2Poktan(eDISPLAY_TYPE seat) => Line("VoicePlayer2Poktan", seat);
    public static AudioClip? VoicePlayer3Poktan(eDISPLAY_TYPE seat) => Line("VoicePlayer3Poktan", seat);
    public static AudioClip? VoicePlayerDdadak(eDISPLAY_TYPE seat) => Line("VoicePlayerDdadak", seat);
    public static AudioClip? VoicePlayerJjock(eDISPLAY_TYPE seat) => Line("VoicePlayerJjock", seat);
    public static AudioClip? VoicePlayerBringbbuck(eDISPLAY_TYPE seat) => Line("VoicePlayerBringbbuck", seat);
    public static AudioClip? VoicePlayerBringjabbuck(eDISPLAY_TYPE seat) => Line("VoicePlayerBringjabbuck", seat);
    public static AudioClip? VoicePlayerSseul(eDISPLAY_TYPE seat) => Line("VoicePlayerSseul", seat);
    public static AudioClip? VoicePlayerBonusPi(eDISPLAY_TYPE seat) => Line("VoicePlayerBonusPi", seat);
    public static AudioClip? VoicePlayerBring1Pi(eDISPLAY_TYPE seat) => Line("VoicePlayerBring1Pi", seat);
    public static AudioClip? VoicePlayerMissionS(eDISPLAY_TYPE seat) => Line("VoicePlayerMissionS", seat);
    public static AudioClip? VoicePlayer3Hndl(eDISPLAY_TYPE seat) => Line("VoicePlayer3Hndl", seat);
    public static AudioClip? VoicePlayer4Hndl(eDISPLAY_TYPE seat) => Line("VoicePlayer4Hndl", seat);
    public static AudioClip? VoicePlayerChodan(eDISPLAY_TYPE seat) => Line("VoicePlayerChodan", seat);
    public static AudioClip? VoicePlayerHongdan(eDISPLAY_TYPE seat) => Line("VoicePlayerHongdan", seat);
    public static AudioClip? VoicePlayerChungdan(eDISPLAY_TYPE seat) => Line("VoicePlayerChungdan", seat);
    public static AudioClip? VoicePlayerGodori(eDISPLAY_TYPE seat) => Line("VoicePlayerGodori", seat);
    public static AudioClip? VoicePlayerBi3Guang(eDISPLAY_TYPE seat) => Line("VoicePlayerBi3Guang", seat);
    public static AudioClip? VoicePlayer3Guang(eDISPLAY_TYPE seat) => Line("VoicePlayer3Guang", seat);
    public static AudioClip? VoicePlayer4Guang(eDISPLAY_TYPE seat) => Line("VoicePlayer4Guang", seat);
    public static AudioClip? VoicePlayer5Guang(eDISPLAY_TYPE seat) => Line("VoicePlayer5Guang", seat);
    /// <summary>
    /// EffectGoStop.ShowGo builds the same nine names from its count, 1 to 9, so a rename here has
    /// to be made there too.
    /// </summary>
    public static AudioClip? VoicePlayer1Go(eDISPLAY_TYPE seat) => Line("VoicePlayer1Go", seat);
    public static AudioClip? VoicePlayer2Go(eDISPLAY_TYPE seat) => Line("VoicePlayer2Go", seat);
    public static AudioClip? VoicePlayer3Go(eDISPLAY_TYPE seat) => Line("VoicePlayer3Go", seat);
    public static AudioClip? VoicePlayer4Go(eDISPLAY_TYPE seat) => Line("VoicePlayer4Go", seat);
    public static AudioClip? VoicePlayer5Go(eDISPLAY_TYPE seat) => Line("VoicePlayer5Go", seat);
    public static AudioClip? VoicePlayer6Go(eDISPLAY_TYPE seat) => Line("VoicePlayer6Go", seat);
    public static AudioClip? VoicePlayer7Go(eDISPLAY_TYPE seat) => Line("VoicePlayer7Go", seat);
    public static AudioClip? VoicePlayer8Go(eDISPLAY_TYPE seat) => Line("VoicePlayer8Go", seat);
    public static AudioClip? VoicePlayer9Go(eDISPLAY_TYPE seat) => Line("VoicePlayer9Go", seat);
    public static AudioClip? VoicePlayerStop(eDISPLAY_TYPE seat) => Line("VoicePlayerStop", seat);
    public static AudioClip? VoicePlayerChongtong(eDISPLAY_TYPE seat) => Line("VoicePlayerChongtong", seat);
    public static AudioClip? VoicePlayer3Bbuck(eDISPLAY_TYPE seat) => Line("VoicePlayer3Bbuck", seat);
    public static AudioClip? VoicePlayerGobak(eDISPLAY_TYPE seat) => Line("VoicePlayerGobak", seat);
}
