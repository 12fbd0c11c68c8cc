using Matgo.Game.OutGame.MyBag.ClassMoney;
using Matgo.Game.OutGame.MyBag.Paybook;

namespace Matgo.Game.OutGame.Channel.Money;

/// <summary>The profile panel's money buttons: the withdrawal bankbook, the class-money popup of a player without a class, the class bank.</summary>
public sealed class MoneyProfileNeighbours : IPCProfileNeighbours
{
    public void StartPaybook(ePAYBOOK_CALL_TYPE callType) => new PaybookPreProcess().StartProcess(callType);
    public void OpenChannelReceiveClassMoneyNonClass() => ChannelMoneyPopupList.Instance?.OpenChannelReceiveClassMoneyNonClass();
    public void OpenClassMoneyPopup() => ClassMoneyPopupList_0.Instance?.OpenClassMoneyPopup();
}
