using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game;

/// <summary>
/// The PC lobby's profile panel. Until the panel is built in full it shows the nickname, the level
/// and the money of the player's records; its buttons do nothing yet.
/// </summary>
public sealed class PCChannelProfileController : Behaviour
{
    public Text? nickname, level, money, quilnCash;

    public void Init()
    {
        var user = GameData.userInfo;
        var asset = GameData.assetInfo;
        if (nickname is not null) nickname.Value = user.nickName;
        if (level is not null) level.Value = user.strLevel;
        if (money is not null) money.Value = QTLDivMoney.getDivMoneyString(asset.currMoney, 2, true, QTLDivMoney.MONEY_TYPE.NONE);
        if (quilnCash is not null) quilnCash.Value = QTLDivMoney.getDivMoneyString(asset.quilnCash, 2, true, QTLDivMoney.MONEY_TYPE.NONE);
    }
}
