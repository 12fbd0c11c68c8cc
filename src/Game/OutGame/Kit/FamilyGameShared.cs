using Matgo.Core;

namespace Matgo.Game.OutGame.Kit;

/// <summary>One card of the family-game scene as the server sent it.</summary>
public sealed class FamilyGameInfo
{
    public string name = "", gamePackageName = "", img = "", link = "", trackingCode = "";
    public int status;
    public string rewardDesc = "";
    public int goalLev, curLev, ssn;
    public string content = "";
}

/// <summary>The family-game scene's run-long state: the recommended games, whether each is installed, and the last answer's cards.</summary>
public static class FamilyGameShared
{
    public static readonly Dictionary<string, bool> introRecommendInfo = new(StringComparer.Ordinal);

    /// <summary>Outstanding installed-app checks of the recommended games.</summary>
    public static int countCheckGameInstall;

    public static readonly List<FamilyGameInfo> familyGameInfoList = new();

    /// <summary>Below this number of cards one coming-soon card is added.</summary>
    public const int limitGameCount = 3;

    /// <summary>The service number of the more-games card.</summary>
    public const int moreGamesSSN = 999;

    static FamilyGameShared() => ProcessState.Register(() =>
    {
        introRecommendInfo.Clear();
        familyGameInfoList.Clear();
        countCheckGameInstall = 0;
    });
}
