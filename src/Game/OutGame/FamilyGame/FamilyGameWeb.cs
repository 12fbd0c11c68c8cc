using Matgo.Core;

namespace Matgo.Game.OutGame.FamilyGame;

/// <summary>"banner/family_game": the sibling games' cards, by the installed packages ("|a|b").</summary>
public sealed record FamilyGameListRequest(string PackageList) : IWebRequest
{
    public string Path => FamilyGameScene.Path;

    public JsonDictionary? ToJson() => new() { ["package_list"] = PackageList };
}

/// <summary>"banner/family_game_reward": the desktop's install reward of one sibling game, by its number and referrer.</summary>
public sealed record FamilyGameRewardRequest(long Ssn, string Referrer) : IWebRequest
{
    public string Path => FamilyGameMenuItem.DesktopRewardPath;

    public JsonDictionary? ToJson() => new() { ["ssn"] = Ssn, ["referrer"] = Referrer };
}
