using Matgo.LocalServer.Portal.Leaderboard;

namespace Matgo.LocalServer.Portal.Requests;

/// <summary>The rank list of the verified account and its friends.</summary>
public sealed class RankList(LeaderboardRequests leaderboard) : IPortalRequest
{
    public bool NeedsAccount => true;

    public PortalAnswer Handle(PortalRequest request) =>
        leaderboard.List(request.Account!.Value.Gsn, PortalRequestText.Of(request.Body, "method"), PortalRequestText.Of(request.Body, "params"));
}
