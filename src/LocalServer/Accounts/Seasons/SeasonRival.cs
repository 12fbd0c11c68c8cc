/*
 * Carries one "rivals" entry from SeasonCatalogue.Parse into SeasonInfo.Rivals.
 */
namespace Matgo.LocalServer.Accounts.Seasons;

public sealed record SeasonRival(long Gsn, string Nickname, int Group, long Points);
