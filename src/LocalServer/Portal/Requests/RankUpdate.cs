using Matgo.LocalServer.Portal.Leaderboard;

namespace Matgo.LocalServer.Portal.Requests;

/// <summary>The leaderboard update: the verified account's own standing, whatever score the body names.</summary>
public sealed class RankUpdate(LeaderboardRequests leaderboard) : IPortalRequest
{
    public bool NeedsAccount => true;

    public PortalAnswer Handle(PortalRequest request) =>
        leaderboard.Update(request.Account!.Value.Gsn, PortalRequestText.Of(request.Body, "method"), PortalRequestText.Of(request.Body, "params"));
}
