using Matgo.Core;

namespace Matgo.Game.OutGame.MarbleWorld;

/// <summary>The marble world's records that outlive its scene: the products, the tapped cell's serial and the fortune page's result.</summary>
public sealed class MarbleWorldShared
{
    /// <summary>The current lobby visit's; for code outside the feature, which is not handed it.</summary>
    public static MarbleWorldShared Instance => LobbyVisit.Current.MarbleWorld;

    public readonly List<MarbleProductInfo> marbleProductInfoList = new();
    /// <summary>The serial of the last tapped cell; the mini games send it and navigation picks the roulette's look by it.</summary>
    public long selectMiniGameSrl;
    public int fortuneShareScore;
    public bool openFortuneSharePopup;
}
