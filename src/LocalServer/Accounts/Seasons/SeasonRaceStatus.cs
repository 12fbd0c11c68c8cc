namespace Matgo.LocalServer.Accounts.Seasons;

/// <summary>The race's status as the lobby names it: racing, counting the ranks, paying the rewards, no season.</summary>
public enum SeasonRaceStatus { Racing = 1, RankingCalculating = 2, Rewarding = 3, Off = 4 }
