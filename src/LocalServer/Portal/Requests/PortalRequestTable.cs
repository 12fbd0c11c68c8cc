using Matgo.LocalServer.Leaderboard;

namespace Matgo.LocalServer.Portal.Requests;

/// <summary>
/// The REST paths the portal answers, one line each: a path not listed answers "잘못된 경로입니다.".
/// A handler that changes state reads and writes it through <see cref="PortalDirectory"/>, for the
/// request's <see cref="PortalRequest.Account"/> only.
/// </summary>
public static class PortalRequestTable
{
    public static IReadOnlyDictionary<string, IPortalRequest> Create(PortalDirectory directory)
    {
        var leaderboard = new LeaderboardRequests(new LeaderboardStore(directory.Accounts));
        return new Dictionary<string, IPortalRequest>(StringComparer.Ordinal)
        {
            ["/adult_auth/auth_info"] = new AdultAuthInfo(),
            ["/referrer/code"] = new ReferrerCode(),
            [LeaderboardPaths.Update] = new RankUpdate(leaderboard),
            [LeaderboardPaths.List] = new RankList(leaderboard),
        };
    }
}
