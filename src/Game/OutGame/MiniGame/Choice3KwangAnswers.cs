namespace Matgo.Game.OutGame.MiniGame;

/// <summary>The choose-three-brights game's two answers, read into its shared state with the "CK" codes.</summary>
public static class Choice3KwangAnswers
{
    public const string InfoPath = MiniGameAnswerReader.InfoPath, PlayPath = MiniGameAnswerReader.PlayPath, Family = "CK";

    public static void ReadInfo(string json, Choice3KwangShared shared) =>
        (shared.diaChanceDiaCnt, shared.diaChanceMultiple) = MiniGameAnswerReader.ReadInfo(json, shared.miniGameinfoList, Family);

    /// <summary>Serials 13 and 14 are the dia chance's rules, 6 and 8 the marble games'.</summary>
    public static int EntryOf(long serial) => serial switch { 13 or 14 => 1, 6 or 8 => 0, _ => -1 };

    /// <summary>The play answer: the row is the number of brights among three picks.</summary>
    public static void ReadPlay(string json, Choice3KwangShared shared) =>
        (shared.rewardDSrl, shared.rewardMoney) = MiniGameAnswerReader.ReadPlay(json, shared.miniGameinfoList, Family, EntryOf, Choice3KwangConst.KWANG_COUNT);
}
