using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.PC.Extras;

/// <summary>
/// The piggy bank's gauge on the PC lobby until the bag's own piggy-bank widget exists: the saved
/// money against its maximum (empty when no maximum is known).
/// </summary>
public sealed class PiggyBankGauge : Behaviour
{
    public Image? gauge;

    public void UpdateUI()
    {
        var asset = GameData.assetInfo;
        if (gauge is not null) gauge.FillAmount = asset.piggyPointMax > 0 ? (float)asset.piggyPoint / asset.piggyPointMax : 0;
    }
}
