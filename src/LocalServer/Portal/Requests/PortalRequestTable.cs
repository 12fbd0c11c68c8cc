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
        var leaderboard = new LeaderboardRequests(new LeaderboardStore(directory.Accounts), directory.Profiles.Nickname);
        var (profiles, catalog) = (directory.Profiles, directory.ProfileCatalog);
        return new Dictionary<string, IPortalRequest>(StringComparer.Ordinal)
        {
            ["/adult_auth/auth_info"] = new AdultAuthInfo(),
            ["/referrer/code"] = new ReferrerCode(),
            [LeaderboardPaths.Update] = new RankUpdate(leaderboard),
            [LeaderboardPaths.List] = new RankList(leaderboard),
            ["/members/profile/nickname/select"] = new ProfileSelect(profiles, catalog, ProfileSelect.Part.Nickname),
            ["/members/profile/gender/select"] = new ProfileSelect(profiles, catalog, ProfileSelect.Part.Gender),
            ["/members/profile/geo/select"] = new ProfileSelect(profiles, catalog, ProfileSelect.Part.Geo),
            ["/members/profile/selectAll"] = new ProfileSelect(profiles, catalog, ProfileSelect.Part.All),
            ["/members/profile/geo/list"] = new ProfileGeoList(catalog),
            ["/members/profile/imgs"] = new ProfileImages(catalog),
            ["/members/profile/nickname/update"] = new ProfileNicknameUpdate(profiles),
            ["/members/profile/gender/update"] = new ProfileGenderUpdate(profiles),
            ["/members/profile/geo/update"] = new ProfileGeoUpdate(profiles, catalog),
            ["/members/profile/img/url"] = new ProfileImageUpdate(profiles, catalog),
        };
    }
}
