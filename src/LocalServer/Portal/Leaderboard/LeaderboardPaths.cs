namespace Matgo.LocalServer.Portal.Leaderboard;

/// <summary>The leaderboard's REST paths for the game's portal app (554) and leaderboard (51596), the client's defaults.</summary>
public static class LeaderboardPaths
{
    public const string Update = "/apps/554/leaderboards/51596/contacts_fb/update";
    public const string List = "/apps/554/leaderboards/51596/@default/@default/friendsAll";
}
