/*
 * Builds the table that maps portal REST paths to their handlers, and resolves a requested path
 * against it. Create wires the handlers to the stores held by the directory, sharing one store
 * object among handlers that work on the same data. Find tries the path as a literal key first,
 * then tests the keys containing a member segment, and hands back the handler with the parsed
 * number. That number is what a caller can pass on as the PathNumber of the request, which friend
 * handlers receive as pathNumber.
 */
using Matgo.LocalServer.Portal.Leaderboard;

namespace Matgo.LocalServer.Portal.Requests;

/// <summary>
/// The REST paths the portal answers, one line each: a path not listed answers "잘못된 경로입니다.".
/// A handler that changes state reads and writes it through <see cref="PortalDirectory"/>, for the
/// request's <see cref="PortalRequest.Account"/> only.
/// </summary>
public static class PortalRequestTable
{
    /// <summary>
    /// Handlers are built once per call and reused for each request resolved through the returned
    /// table, so data of a single request must stay out of their fields.
    /// </summary>
    public static IReadOnlyDictionary<string, IPortalRequest> Create(PortalDirectory directory)
    {
        var (profiles, catalog) = (directory.Profiles, directory.ProfileCatalog);
        // One instance serves the leaderboard, the gift count and the gift sending, so all three
        // work through the same gift object.
        var gifts = new Friends.FriendGifts(directory.Friends);
        var knowMe = new Friends.FriendKnowMe(directory.Friends);
        var invitations = new Friends.InvitationStore(directory.Friends);
        // Nickname and picture go in as delegates, so they are read from the profile store when
        // invoked rather than fixed while the table is built.
        var leaderboard = new LeaderboardRequests(new LeaderboardStore(directory.Accounts), profiles.Nickname, g => profiles.Get(g).ImageUrl, gifts)
        {
            DeviceCodes = directory.DeviceCodes,
        };
        // Ordinal keys make paths case-sensitive. With the indexer form, a repeated path would
        // silently replace the earlier handler instead of throwing.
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
            ["/members/profile/random"] = new ProfileRandom(profiles, catalog),
            ["/members/profile/nickname/update"] = new ProfileNicknameUpdate(profiles),
            ["/members/profile/gender/update"] = new ProfileGenderUpdate(profiles),
            ["/members/profile/geo/update"] = new ProfileGeoUpdate(profiles, catalog),
            ["/members/profile/img/url"] = new ProfileImageUpdate(profiles, catalog),
            ["/apps/554/friendsAll"] = new FriendsAll(directory.Friends, directory.Phones),
            ["/frnd_reqs/make/one_way/{gsn}"] = new FriendMake(directory.Friends),
            ["/frnd_reqs/make/{gsn}"] = new FriendMake(directory.Friends),
            ["/contact/friends/blocked/listAll"] = new FriendBlockedList(directory.Friends),
            ["/contact/friends/{gsn}/setBlock"] = new FriendSetBlock(directory.Friends),
            ["/contact/friends/block/list"] = new FriendRevokeBlocks(directory.Friends),
            ["/members/51596/search_by_id"] = new MemberSearchById(directory.Friends),
            ["/members/profile/{gsn}/selectAll"] = new MemberProfileAll(directory.Friends, profiles, catalog),
            ["/members/by_id"] = new MembersById(profiles, directory.Accounts),
            ["/apps/554/gift_send_count"] = new GiftSendCount(gifts),
            ["/contact/gifts/{gsn}/send/10"] = new GiftSend(gifts, profiles),
            ["/apps/friend/{gsn}/status"] = new FriendStatus(directory.Friends),
            ["/fcm/554/friend"] = new FriendPush(directory.Pushes),
            ["/apps/friend/51596/knows/me"] = new KnowMeList(knowMe),
            ["/apps/friend/{gsn}/refuse"] = new KnowMeRefuse(knowMe),
            [PhoneAuthCode.Path] = new PhoneAuthCode(directory.Phones),
            [PhoneVerifyAuthCode.Path] = new PhoneVerifyAuthCode(directory.Phones),
            [PhoneRegister.Path] = new PhoneRegister(directory.Phones),
            [FriendMappingUpdate.Path] = new FriendMappingUpdate(directory.Phones),
            ["/contact/invitations/count"] = new InvitationCount(invitations),
            ["/contact/invitations/incoming/list"] = new InvitationIncomingList(invitations),
            [InvitationShare.Path] = new InvitationShare(invitations),
            [InvitationWirl.Path] = new InvitationWirl(invitations),
            [InvitationAccept.Path] = new InvitationAccept(invitations),
        };
    }

    /// <summary>A pattern's place for a member number: a segment of 1 to 18 decimal digits.</summary>
    public const string MemberSegment = "{gsn}";

    /// <summary>
    /// The handler of a path: its own entry, else the entry whose "{gsn}" segments stand for member
    /// numbers there (the number handed on); null when none matches.
    /// </summary>
    public static IPortalRequest? Find(IReadOnlyDictionary<string, IPortalRequest> table, string path, out long number)
    {
        number = 0;
        // An exact hit leaves number at 0 and wins over patterns, so "/contact/friends/block/list"
        // never reaches the scan.
        if (table.TryGetValue(path, out var exact)) return exact;
        var parts = path.Split('/');
        foreach (var (pattern, handler) in table)
        {
            // Keys without the placeholder were already settled by the exact lookup.
            if (!pattern.Contains(MemberSegment, StringComparison.Ordinal)) continue;
            var want = pattern.Split('/');
            // Equal segment counts keep the indexing below in range, and keep
            // "/frnd_reqs/make/one_way/7" (5 parts, counting the empty one before the first slash)
            // away from "/frnd_reqs/make/{gsn}" (4 parts).
            if (want.Length != parts.Length) continue;
            long found = 0;
            var match = true;
            // For "/contact/friends/42/setBlock" the literals must be equal and "42" sets found to
            // 42. The loop stops at the first mismatch.
            for (int i = 0; i < want.Length && match; i++)
                match = want[i] == MemberSegment ? IsNumber(parts[i], out found) : want[i] == parts[i];
            if (!match) continue;
            // Assigned only after the whole pattern matched, so a number parsed from a
            // half-matching pattern does not leak out.
            number = found;
            return handler;
        }
        return null;
    }

    private static bool IsNumber(string segment, out long value)
    {
        value = 0;
        // Eighteen digits stay below the long maximum of about 9.22e18, so parsing cannot
        // overflow. Signs, blanks and non-ASCII digits fail, while "0" and leading zeros pass
        // ("007" gives 7).
        return segment.Length is > 0 and <= 18 && segment.All(char.IsAsciiDigit)
            && long.TryParse(segment, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out value);
    }
}
