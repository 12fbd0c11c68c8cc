using Matgo.Core;
using Matgo.RoomProtocol;

namespace Matgo.Game.OutGame.Channel.Friend;

/// <summary>One friend of the help-request grid: whether it may be asked today.</summary>
public sealed class SosFriendInfo
{
    public friendInfo info = new();
    public bool isSosRequetable;
    public int index;
}

/// <summary>What the help-request popup shows: the friends, the request's and the day's limits, and the reward of one answer.</summary>
public sealed class SosRequestContext
{
    public const long RewardMoney = 1_000_000;

    public readonly List<SosFriendInfo> friendList = new();
    public long countPerOne;
    public long possibleCount;
    public bool isSosRequestable;
    public long rewardValue = RewardMoney;
    public QTLDivMoney.MONEY_TYPE rewardType = QTLDivMoney.MONEY_TYPE.GOLD;

    /// <summary>An amount as the help popups write it: the two highest unit groups, no spaces, the reward's suffix.</summary>
    public string MoneyText(long money) => QTLDivMoney.getDivMoneyString(money, 2, false, rewardType);
}
