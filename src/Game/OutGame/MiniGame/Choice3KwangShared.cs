using Matgo.Core;

namespace Matgo.Game.OutGame.MiniGame;

public enum eCHOICE_3KWANG_RULE { NORMAL = 0, DIA_CHANCE = 1 }

public enum eCHOICE_3KWANG_STATE
{
    ENTER = 0, READY = 1, START = 2, SUFFLE_END = 3, SELECT_CARD_1ST_END = 4, SELECT_CARD_2ND_END = 5, SELECT_CARD_3RD_END = 6, RESULT = 7, RESET = 8,
}

/// <summary>One prize row of a mini game: its number (1-based) and its money.</summary>
public sealed record MiniGameDInfo(long miniGameDSrl, long money);

/// <summary>One rule of a mini game as "minigame/info" lists it: its serial, price and prize rows.</summary>
public sealed record MiniGameInfo(long miniGameSrl, string giveType, long marbleCnt, long diaGoodsId, string miniGameDescr, IReadOnlyList<MiniGameDInfo> miniGameDinfo)
{
    public long TopPrize => miniGameDinfo.Count > 0 ? miniGameDinfo[^1].money : 0;
}

public static class Choice3KwangConst
{
    public const string REQ_KEY_MINI_GAME_SRL = "mini_game_srl";
    public const float TIP_TIME = 1.0f, DELAY_RESULT_TIME = 2.5f, CLOSE_RESULT_TIME = 3.0f, TIMER_DELAY_TIME = 10.0f, TIMER_PLAY_TIME = 5.0f, AUTO_PLAY_DELAY_TIME = 1.0f;
    public const int CARD_COUNT = 5, PICK_COUNT = 3, KWANG_COUNT = 3;

    public const string VUSHI_START1 = "게임을", VUSHI_START2 = "시작해 주세요!";
    public const string VUSHI_DIA_CHANCE1 = "다이아찬스를", VUSHI_DIA_CHANCE2 = "선택하셨습니다!";
    public const string VUSHI_SUFFLE_NORMAL1 = "자~ 한번", VUSHI_SUFFLE_NORMAL2 = "시작해 볼까요!";
    public const string VUSHI_SUFFLE_DIA1 = "큰 판 한번", VUSHI_SUFFLE_DIA2 = "돌려 봅시다!";
    public const string VUSHI_PICK_FIRST_CARD1 = "카드 3장을", VUSHI_PICK_FIRST_CARD2 = "선택해 주세요!";
    public const string VUSHI_PICK_SECOND_CARD1 = "카드 2장을", VUSHI_PICK_SECOND_CARD2 = "선택해 주세요!";
    public const string VUSHI_PICK_THIRD_CARD1 = "마지막 카드를", VUSHI_PICK_THIRD_CARD2 = "선택해 주세요!";
}

/// <summary>The choose-three-brights game's state for the whole run: the rule, the step of the play and the last play's outcome.</summary>
public sealed class Choice3KwangShared
{
    /// <summary>The current lobby visit's; for code outside the feature, which is not handed it.</summary>
    public static Choice3KwangShared Instance => LobbyVisit.Current.Choice3Kwang;

    public eCHOICE_3KWANG_RULE choice3KwangRule;
    public eCHOICE_3KWANG_STATE choice3KwangState;
    /// <summary>The outcome of each pick in pick order (true a bright); the last two are the cards left down.</summary>
    public List<bool> cardAnimationOrderList = new();
    public readonly List<MiniGameInfo> miniGameinfoList = new();
    public long diaChanceDiaCnt;
    public long diaChanceMultiple;
    public long rewardMoney;
    public int rewardDSrl;
    public int cardIndex;
    public int kwangCount;
    public bool isAutoPlay;
    public bool isDiaChanceTarget = true;

    public bool IsDiaChance => choice3KwangRule == eCHOICE_3KWANG_RULE.DIA_CHANCE;

    /// <summary>The entry of the rule in force: 0 the marble game, 1 the dia chance.</summary>
    public MiniGameInfo? RuleInfo => miniGameinfoList.Count > (int)choice3KwangRule ? miniGameinfoList[(int)choice3KwangRule] : null;
}
