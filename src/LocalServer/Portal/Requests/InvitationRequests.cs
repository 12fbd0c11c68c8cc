using System.Text.Json.Nodes;
using Matgo.LocalServer.Portal.Friends;

namespace Matgo.LocalServer.Portal.Requests;

/// <summary>GET "/contact/invitations/count": the account's invitations someone joined through ("incoming_cnt") and those sent today ("today_cnt").</summary>
public sealed class InvitationCount(InvitationStore invitations) : FriendPortalRequest("GET")
{
    protected override PortalAnswer Answer(long gsn, long pathNumber, JsonObject parameters)
    {
        var (incoming, today) = invitations.Counts(gsn);
        return Ok(new JsonObject { ["incoming_cnt"] = incoming, ["today_cnt"] = today });
    }
}

/// <summary>GET "/contact/invitations/incoming/list": the invitations the account joined through, each sender's "nickname" and "profile_img_url".</summary>
public sealed class InvitationIncomingList(InvitationStore invitations) : FriendPortalRequest("GET")
{
    protected override PortalAnswer Answer(long gsn, long pathNumber, JsonObject parameters) =>
        Ok(new JsonObject
        {
            ["result_code"] = 0,
            ["list"] = new JsonArray(invitations.Received(gsn).Select(i => (JsonNode)new JsonObject
            {
                ["member_id"] = i.From, ["nickname"] = i.Nickname, ["profile_img_url"] = i.ImageUrl,
            }).ToArray()),
        });
}

/// <summary>
/// POST "/contact/invitations/554/accept" {"invite_code"}: the token's account, a new one, accepts the
/// invitation of a shared link; its sender's invitation refill then pays. "invite_member_id" the sender
/// once accepted; refused with a result code of its own for each reason.
/// </summary>
public sealed class InvitationAccept(InvitationStore invitations) : FriendPortalRequest("POST")
{
    public const string Path = "/contact/invitations/554/accept";
    public const string NoSuchCode = "1101", Taken = "1102", OwnInvitation = "1103", AcceptedBefore = "1104", NotNew = "1105";

    protected override PortalAnswer Answer(long gsn, long pathNumber, JsonObject parameters)
    {
        if (parameters["invite_code"] is not JsonValue v || !v.TryGetValue<string>(out var code) || code.Length is 0 or > 64) return Refuse(NoSuchCode);
        return invitations.Accept(gsn, code) switch
        {
            InvitationStore.Acceptance.Accepted => Ok(new JsonObject { ["result_code"] = 0 }),
            InvitationStore.Acceptance.Taken => Refuse(Taken),
            InvitationStore.Acceptance.OwnInvitation => Refuse(OwnInvitation),
            InvitationStore.Acceptance.AcceptedBefore => Refuse(AcceptedBefore),
            InvitationStore.Acceptance.NotNew => Refuse(NotNew),
            _ => Refuse(NoSuchCode),
        };
    }
}

/// <summary>POST "/contact/invitations/554/send/SHARE": records one share of the account's invitation link and gives its code; past the day's limit "1002".</summary>
public sealed class InvitationShare(InvitationStore invitations) : FriendPortalRequest("POST")
{
    public const string Path = "/contact/invitations/554/send/SHARE";
    public const string DayLimitCode = "1002";

    protected override PortalAnswer Answer(long gsn, long pathNumber, JsonObject parameters) =>
        invitations.RecordShare(gsn) is { } code ? Ok(new JsonObject { ["invite_code"] = code }) : Refuse(DayLimitCode);
}

/// <summary>
/// POST "/contact/invitations/554/send/WIRL" {"sns_user_srl", "reward_id"}: records the invitation of a
/// partner group's member the partner sent; counts with the day's invitations, past its limit "1002".
/// </summary>
public sealed class InvitationWirl(InvitationStore invitations) : FriendPortalRequest("POST")
{
    public const string Path = "/contact/invitations/554/send/WIRL";
    public const string NoMember = "60400";

    protected override PortalAnswer Answer(long gsn, long pathNumber, JsonObject parameters)
    {
        if (parameters["sns_user_srl"] is not JsonValue v || !v.TryGetValue<string>(out var member) || member.Length is 0 or > 64) return Refuse(NoMember);
        return invitations.Record(gsn, InvitationStore.Wirl) is { } code ? Ok(new JsonObject { ["invite_code"] = code }) : Refuse(InvitationShare.DayLimitCode);
    }
}
