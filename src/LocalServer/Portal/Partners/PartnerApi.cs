using System.Text.Json.Nodes;

namespace Matgo.LocalServer.Portal.Partners;

/// <summary>
/// The partner platforms' host, the part of the portal host the partner SDK stand-in talks to. Every
/// path takes {"platform"} and, after the sign-in, the partner's "access_token"; answers are the
/// portal's {"response_code", "value"} envelope. A refusal carries the partner's "result_code".
/// </summary>
public sealed class PartnerApi(PartnerPlatforms partners)
{
    public const string SignInPath = "/partner/sign_in", SessionPath = "/partner/session", SignOutPath = "/partner/sign_out",
        FriendsPath = "/partner/friends", SyncPath = "/partner/sync", GroupsPath = "/partner/groups", GroupMembersPath = "/partner/group_members",
        PostPath = "/partner/post", InvitePath = "/partner/invite", ProfilePath = "/partner/profile", InboxPath = "/partner/inbox", OpenPath = "/partner/open";

    public static readonly IReadOnlySet<string> Paths = new HashSet<string>(StringComparer.Ordinal)
    {
        SignInPath, SessionPath, SignOutPath, FriendsPath, SyncPath, GroupsPath, GroupMembersPath, PostPath, InvitePath, ProfilePath, InboxPath, OpenPath,
    };

    /// <summary>
    /// The partner's result codes: no session, a token it does not know, the day's posts all written,
    /// the same post or invitation already made, and a write refused (a group or friend the player is
    /// not in, an empty text).
    /// </summary>
    public const int NoSession = 100, BadToken = 120, DayMax = 1002, Already = 1003, Refused = 60400;

    public PortalAnswer Handle(string path, JsonObject body)
    {
        var platform = Text(body, "platform");
        if (!PartnerPlatforms.Platforms.Contains(platform)) return Refuse(400, "UNKNOWN_PLATFORM");
        if (path is SignInPath or SessionPath)
        {
            var device = Text(body, "device");
            if (device.Length is 0 or > 256) return Refuse(400, "BAD_DEVICE");
            if (partners.SignIn(platform, device, path == SignInPath) is not var (account, token)) return Refuse(NoSession, "NO_SESSION");
            var value = Account(account);
            value["access_token"] = token;
            value["remaining_invite_count"] = partners.RemainingInvites(account);
            value["profile_on"] = partners.ProfileOn(account);
            value["talk_user"] = account.TalkUser;
            return Ok(value);
        }
        var auth = Text(body, "access_token");
        if (path == SignOutPath) return partners.SignOut(auth) ? Ok(new JsonObject()) : Refuse(BadToken, "INVALID_TOKEN");
        if (partners.Authenticate(platform, auth) is not { } me) return Refuse(BadToken, "INVALID_TOKEN");
        switch (path)
        {
            case FriendsPath:
                return Ok(new JsonArray(partners.FriendsOf(me).Select(a => (JsonNode)Account(a)).ToArray()));
            case SyncPath:
                return Ok(new JsonObject { ["added"] = partners.SyncFriends(me), ["friends"] = partners.FriendsOf(me).Count });
            case GroupsPath:
                return Ok(new JsonArray(partners.GroupsOf(me).Select(g => (JsonNode)new JsonObject
                {
                    ["key"] = g.Key, ["name"] = g.Name, ["member_count"] = g.Members.Count,
                }).ToArray()));
            case GroupMembersPath:
                return Ok(new JsonArray(partners.GroupMembers(me, Text(body, "group_key")).Select(a => (JsonNode)Account(a)).ToArray()));
            case ProfilePath:
                // {"profile_on": bool} sets the choice; without it the choice is only read.
                if (body["profile_on"] is JsonValue flag && flag.TryGetValue<bool>(out var on)) partners.SetProfileOn(me, on);
                return Ok(new JsonObject { ["profile_on"] = partners.ProfileOn(me) });
            case InboxPath:
                return Ok(new JsonArray(partners.Inbox(me).Select(m => (JsonNode)new JsonObject
                {
                    ["serial"] = m.Serial, ["from_name"] = m.FromName, ["message"] = m.Message,
                }).ToArray()));
            case OpenPath:
                return body["serial"] is JsonValue serial && serial.TryGetValue<long>(out var n) && partners.Open(me, n) is { } opened
                    ? Ok(new JsonObject { ["message"] = opened }) : Refuse(Refused, "NOT_YOURS");
            case PostPath:
                return Written(partners.Post(me, Text(body, "group_key"), Text(body, "body"), Text(body, "image_url")));
            default:
                // A room's invitation names the friend by the game account it plays, a help request by its portal member.
                var to = Text(body, "to_key") is { Length: > 0 } key ? key
                    : Text(body, "to_portal_id") is { Length: > 0 } member ? partners.FriendKeyOfPortalMember(me, member)
                    : long.TryParse(Text(body, "to_gsn"), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var gsn)
                        ? partners.FriendsOf(me).FirstOrDefault(f => f.Gsn == gsn)?.Key ?? "" : "";
                return Written(partners.Invite(me, to, Text(body, "kind") is { Length: > 0 } k ? k : "invite", Text(body, "message")));
        }
    }

    private static PortalAnswer Written((long Serial, PartnerRefusal Refusal) result) => result.Refusal switch
    {
        PartnerRefusal.None => Ok(new JsonObject { ["serial"] = result.Serial }),
        PartnerRefusal.Already => Refuse(Already, "ALREADY"),
        PartnerRefusal.DayMax => Refuse(DayMax, "DAY_MAX"),
        PartnerRefusal.NotMember => Refuse(Refused, "NOT_MEMBER"),
        PartnerRefusal.NotFriend => Refuse(Refused, "NOT_FRIEND"),
        _ => Refuse(Refused, "EMPTY"),
    };

    private static JsonObject Account(PartnerAccount a) => new()
    {
        ["user_key"] = a.Key, ["id"] = a.Id, ["name"] = a.Name, ["image_url"] = a.ImageUrl, ["plays"] = a.Gsn.HasValue,
    };

    private static PortalAnswer Ok(JsonNode value) => new(200, PortalApi.Success(value));

    private static PortalAnswer Refuse(int code, string message) => new(200, PortalApi.Failure(300, message, code));

    private static string Text(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";
}
