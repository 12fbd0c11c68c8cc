namespace Matgo.Game.OutGame.Channel.AutoPopup;

/// <summary>One day of the attendance grid: the reward's text as sent.</summary>
public class AttendInfo_0
{
    public string rewardName = "";
}

/// <summary>One day of the attendance grid with its reward's icon kind.</summary>
public sealed class AttendInfo : AttendInfo_0
{
    public eQTL_UI_REWARDTYPE rewardType = eQTL_UI_REWARDTYPE.CARD;

    /// <summary>The icon kind of an "icon_type"; any other text, or none, is a card.</summary>
    public static eQTL_UI_REWARDTYPE RewardTypeOf(string? iconType) => iconType switch
    {
        "0" => eQTL_UI_REWARDTYPE.GOLDMONEY,
        "1" => eQTL_UI_REWARDTYPE.DIA,
        "2" => eQTL_UI_REWARDTYPE.MARBLE,
        "3" => eQTL_UI_REWARDTYPE.BASIC_LOTTERY,
        "6" => eQTL_UI_REWARDTYPE.SILVER_LOTTERY,
        "7" => eQTL_UI_REWARDTYPE.GOLD_LOTTERY,
        _ => eQTL_UI_REWARDTYPE.CARD,
    };
}
