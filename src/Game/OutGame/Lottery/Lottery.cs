namespace Matgo.Game.OutGame.Lottery;

/// <summary>The lottery kinds and their names, effect codes and gift reward kinds.</summary>
public static class Lottery
{
    public enum LOTTERY_TYPE { BASIC = 0, SILVER = 1, GOLD = 2, UNLIMIT = 3, RANDOM = 4 }

    /// <summary>The name of any kind outside the table.</summary>
    public const string General = "복권";

    private static readonly (LOTTERY_TYPE Type, string Name, string? Code, eQTL_UI_REWARDTYPE? Reward)[] Kinds =
    [
        (LOTTERY_TYPE.BASIC, "행운복권", "lottery_basic", eQTL_UI_REWARDTYPE.BASIC_LOTTERY),
        (LOTTERY_TYPE.SILVER, "대박복권", "lottery_silver", eQTL_UI_REWARDTYPE.SILVER_LOTTERY),
        (LOTTERY_TYPE.GOLD, "초대박복권", "lottery_gold", eQTL_UI_REWARDTYPE.GOLD_LOTTERY),
        (LOTTERY_TYPE.UNLIMIT, General, null, null),
        (LOTTERY_TYPE.RANDOM, "랜덤박스", null, eQTL_UI_REWARDTYPE.RANDOMBOX),
    ];

    public static string GetLotteryNameFromType(LOTTERY_TYPE type) => Kinds.FirstOrDefault(k => k.Type == type).Name ?? General;

    public static string GetLotteryNameFromType(eQTL_UI_REWARDTYPE type) => Kinds.FirstOrDefault(k => k.Reward == type).Name ?? General;

    public static string GetLotteryNameFromCode(string? effectCode) =>
        effectCode == null ? General : Kinds.FirstOrDefault(k => k.Code == effectCode).Name ?? General;

    /// <summary>The kind of a name; no name or one outside the table is the basic lottery.</summary>
    public static LOTTERY_TYPE GetLotteryTypeFromName(string? name) =>
        Kinds.Any(k => k.Name == name) ? Kinds.First(k => k.Name == name).Type : LOTTERY_TYPE.BASIC;

    /// <summary>The gift reward kind of a name; no name or one outside the table gives the basic lottery's.</summary>
    public static eQTL_UI_REWARDTYPE GetLotteryRewardTypeFromName(string? name) =>
        Kinds.FirstOrDefault(k => k.Name == name && k.Reward != null).Reward ?? eQTL_UI_REWARDTYPE.BASIC_LOTTERY;
}

/// <summary>The lottery popups opened by id: the unlimited lottery and its waiting notice.</summary>
public enum eLOTTERY_POPUP_ID { kUnlimitLotteryOpenPopup = 0, kUnlimitLotteryWaitNoticePopup = 1 }
