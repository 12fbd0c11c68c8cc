using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game;

/// <summary>
/// The piggy bank's gauge on the PC lobby until the bag's own piggy-bank widget exists: the saved
/// money against its maximum, and "가득" once full.
/// </summary>
public sealed class PiggyBankGauge : Behaviour
{
    public Image? gauge;
    public Text? amount;

    public void UpdateUI()
    {
        var asset = GameData.assetInfo;
        var full = asset.piggyPointMax > 0 && asset.piggyPoint >= asset.piggyPointMax;
        if (gauge is not null) gauge.FillAmount = asset.piggyPointMax > 0 ? (float)asset.piggyPoint / asset.piggyPointMax : 0;
        if (amount is not null) amount.Value = full ? "가득" : QTLDivMoney.getDivMoneyString(asset.piggyPoint, 2, true, QTLDivMoney.MONEY_TYPE.GOLD);
    }
}
