using Matgo.Core;

namespace Matgo.Game.OutGame.MiniGame;

public enum eMG_VUSHIVUSHI_RULE { NORMAL = 0, DIA_CHANCE = 1 }

public enum eMG_VUSHIVUSHI_STATE { ENTER = 0, START = 1, RESULT = 2, RESET = 3 }

public static class VushiVushiBangBangConst
{
    public const string REQ_KEY_MINI_GAME_SRL = "mini_game_srl";
    public const float TIP_TIME = 1.0f, VUSHI_TIP_TIME = 2.0f, RESULT_TIME = 3.0f, TIMER_DELAY_TIME = 10.0f, TIMER_PLAY_TIME = 5.0f;
    public const string VUSHI_DIA_START = "뱅글뱅글~\n돌고돈다~!", VUSHI_MARBLE_START = "돌려라 돌려~!";
    public const int SLOT_COUNT = 6;
}

/// <summary>The roulette's state for the whole run: the rule, the step of the play and the slot the server drew.</summary>
public sealed class VushiVushiBangBangShared
{
    /// <summary>The current lobby visit's; for code outside the feature, which is not handed it.</summary>
    public static VushiVushiBangBangShared Instance => LobbyVisit.Current.VushiVushiBangBang;

    public eMG_VUSHIVUSHI_RULE vushivushiRule;
    public eMG_VUSHIVUSHI_STATE vushivushiState;
    public readonly List<MiniGameInfo> miniGameinfoList = new();
    public long diaChanceDiaCnt;
    public long diaChanceMultiple;
    public long rewardMoney;
    public int rewardDSrl;
    public bool isDiaChanceTarget = true;

    public bool IsDiaChance => vushivushiRule == eMG_VUSHIVUSHI_RULE.DIA_CHANCE;

    public MiniGameInfo? RuleInfo => miniGameinfoList.Count > (int)vushivushiRule ? miniGameinfoList[(int)vushivushiRule] : null;
}

/// <summary>The roulette's two answers, read into its shared state with the "BB" codes.</summary>
public static class VushiVushiBangBangAnswers
{
    public const string Family = "BB";

    public static void ReadInfo(string json, VushiVushiBangBangShared shared) =>
        (shared.diaChanceDiaCnt, shared.diaChanceMultiple) = MiniGameAnswerReader.ReadInfo(json, shared.miniGameinfoList, Family);

    /// <summary>Serials 11 and 12 are the dia chance's rules, 7 and 9 the marble games'.</summary>
    public static int EntryOf(long serial) => serial switch { 11 or 12 => 1, 7 or 9 => 0, _ => -1 };

    public static void ReadPlay(string json, VushiVushiBangBangShared shared) =>
        (shared.rewardDSrl, shared.rewardMoney) = MiniGameAnswerReader.ReadPlay(json, shared.miniGameinfoList, Family, EntryOf, VushiVushiBangBangConst.SLOT_COUNT);
}
