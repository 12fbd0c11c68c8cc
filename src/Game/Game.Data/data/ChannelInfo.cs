using Matgo.Core;

namespace Matgo.Game.Data;

/// <summary>One channel of a game type as the lobby answer describes it, with the flags the readers compute.</summary>
public class ChannelInfo_0
{
    /// <summary>The label used for placement and entry; every marble channel reads as kFriend.</summary>
    public int channelType;
    /// <summary>The label exactly as sent.</summary>
    public int cType;
    /// <summary>The channel id, which is the platform lobby's category id.</summary>
    public int channelSrl;
    public string channelName = "";
    public int userCount;
    public long joinMinMoney;
    public long joinMaxMoney;
    public bool isCanJoin;
    public int dealerCharge;
    public long activeMinMoney;
    public long activeMaxMoney;
    public bool isChannelActive;
}

/// <summary>A channel with its money kind, game type and room stakes.</summary>
public class ChannelInfo : ChannelInfo_0
{
    public enum eMATGO_MONEY_TYPE { MONEY = 0, MARBLE = 1 }

    public enum ePC_CHANNEL_ITEM_UI_STATE { NORMAL = 0, DIRECT_ENTER = 1, DISABLE = 2 }

    private List<long>? roomMinMoney;

    public eMATGO_MONEY_TYPE moneyType;
    public int mType;
    public int gameInfoSrl;
    public int marbleGameCnt;
    public int matchMoneyType;
    public ePC_CHANNEL_ITEM_UI_STATE pcChannelItemState;

    /// <summary>The stakes a player may choose when making a room, in order.</summary>
    public List<long> roomEnterMinMoney
    {
        get => roomMinMoney ??= new List<long>();
        set => roomMinMoney = value;
    }

    public pConst.Channel.eCHANNEL_LABEL_TYPE LabelType => (pConst.Channel.eCHANNEL_LABEL_TYPE)channelType;
}

/// <summary>The channel lists the lobby answer stored under the category info, by game type.</summary>
public static class ChannelLists
{
    /// <summary>The stored list of a game type, or null.</summary>
    public static List<ChannelInfo>? ListOf(JsonDictionary? lists, string key) =>
        lists != null && lists.TryGetValue(key, out var v) ? v as List<ChannelInfo> : null;
}
