namespace Matgo.Game.OutGame.MarbleWorld;

public enum eMARBLE_PRODUCT_TYPE { FORTUNE = 0, MARBLE_TREE = 1, MARBLE_EXCHANGE = 2, CHOICE_3KWANG = 3, VUSHIVUSHI_BANGBNAG = 4, COMING_SOON = 5 }

public enum eMARBLE_PRODUCT_MENU_LABEL_TYPE { NONE = 0, NEW = 1, HOT = 2, UPDATE = 3, EVENT = 4 }

public enum eMARBLE_PRODUCT_BORDER_DESIGN_TYPE { NONE = 0, SPECIAL = 1 }

public enum eMARBLE_WORLD_POPUP_ID { LACK_MARBLE = 0, FORTUNE_SHARE = 1, FORTUNE_SHARE_COMPLETE = 2 }

public static class MarbleWorldConst
{
    public const int DRAG_PIXEL_NUM = 15;
    /// <summary>The furthest a cell's pictures move sideways while the row is dragged.</summary>
    public const float DRAG_OFFSET_LIMIT = 25;
    public const float DRAG_RETURN_TIME = 0.5f;
    public const string COMING_SOON = "comingsoon";
}

/// <summary>One cell of the row, as the server lists it (the coming-soon cell is ours).</summary>
public sealed record MarbleProductInfo
{
    public int miniGameSrl { get; init; }
    public string giveType { get; init; } = "";
    public int minLev { get; init; }
    public int maxLev { get; init; }
    public int marbleCnt { get; init; }
    public long money { get; init; }
    public int labelType { get; init; }
    public int design { get; init; }

    public static MarbleProductInfo ComingSoon { get; } = new() { miniGameSrl = -1, giveType = MarbleWorldConst.COMING_SOON, minLev = 1, maxLev = 999 };
}
