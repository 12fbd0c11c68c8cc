namespace Matgo.LocalServer.Accounts.Seasons;

/// <summary>A row of the race that no player holds: the field an account races against.</summary>
/// <summary>A window of the race in which points count <see cref="PointRate"/> times.</summary>
public sealed record SeasonPeakTerm(long Start, long End, int PointRate);
