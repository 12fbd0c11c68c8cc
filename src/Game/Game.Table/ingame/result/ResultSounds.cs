/*
 * Names the clips that the end of a hand asks for, as compile-time string constants; nothing here
 * loads or plays a sound, so a changed value must match the name under which the clip is stored.
 */
namespace Matgo.Game.InGame.Result;

/// <summary>The table bank's clips and the seat voice lines the end of a hand plays.</summary>
public static class ResultSounds
{
    public const string ButtonClick = "SfxBtnClick";
    public const string Win = "SfxResultWin", BigWinner = "SfxResultBigWinner", Lose = "SfxResultLose", BigLoser = "SfxResultBigLoser";
    public const string Draw = "SfxResultDraw", AllIn = "SfxAllin", GoBakNotice = "SfxNotifyGobak", DokBakNotice = "SfxNotifyDokbak";
    public const string PiggyBankSave = "SfxIngamePiggyBankSave", PiggyBankComplete = "SfxIngamePiggyBankComplete";
    public const string VoiceWin = "VoicePlayerResultWin", VoiceLose = "VoicePlayerResultLose", VoiceDraw = "VoicePlayerResultDraw";
    public const string VoiceChongtong = "VoicePlayerChongtong", VoiceThreeBbuck = "VoicePlayer3Bbuck", VoiceGoBak = "VoicePlayerGobak";
}
