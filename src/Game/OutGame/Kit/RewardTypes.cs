namespace Matgo.Game.OutGame.Kit;

/// <summary>The reward icon kinds the bag, the lotteries and the store draw.</summary>
public enum eQTL_UI_REWARDTYPE
{
    MARBLE = 0, GOLDMONEY = 1, DIA = 2, CARD = 3, SAFE = 4, ITEM = 5, BASIC_LOTTERY = 6, SILVER_LOTTERY = 7, GOLD_LOTTERY = 8, RANDOMBOX = 9, STAR = 10,
}
