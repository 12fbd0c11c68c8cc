using System.Globalization;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Portal.Friends;
using Matgo.LocalServer.Portal.Profiles;

namespace Matgo.LocalServer.Portal.Requests;

/// <summary>POST "/members/by_id" {"memberIds": "1|2|2"}: each named member's picture, once a member, unknown numbers left out.</summary>
public sealed class MembersById(MemberProfileStore profiles, Accounts.AccountStore accounts) : FriendPortalRequest("POST")
{
    public const int MaxMembers = 200;

    protected override PortalAnswer Answer(long gsn, long pathNumber, JsonObject parameters)
    {
        var text = parameters["memberIds"]?.GetValueKind() == System.Text.Json.JsonValueKind.String ? parameters["memberIds"]!.GetValue<string>() : "";
        var ids = new List<long>();
        foreach (var part in text.Split('|', StringSplitOptions.RemoveEmptyEntries).Take(MaxMembers))
            if (long.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && !ids.Contains(id) && accounts.IsAccount(id)) ids.Add(id);
        return Ok(new JsonArray(ids.Select(id => (JsonNode)new JsonObject { ["member_id"] = id, ["profile_img_url"] = profiles.Get(id).ImageUrl }).ToArray()));
    }
}

/// <summary>GET "/apps/554/gift_send_count": the return gifts the account sent today.</summary>
public sealed class GiftSendCount(FriendGifts gifts) : FriendPortalRequest("GET")
{
    protected override PortalAnswer Answer(long gsn, long pathNumber, JsonObject parameters) =>
        Ok(new JsonObject { ["send_count"] = gifts.SentToday(gsn), ["max_count"] = FriendGifts.DailyLimit });
}

/// <summary>
/// GET "/contact/gifts/{gsn}/send/10" {"new_friend": "N"}: a gift to a friend, one a day to each and at
/// most ten a day; to anyone else ("200"), a second to the same friend that day ("711"), or past the
/// limit ("712"), refused with nothing sent.
/// </summary>
public sealed class GiftSend(FriendGifts gifts, MemberProfileStore profiles) : FriendPortalRequest("GET")
{
    public const string NotFriends = "200", AlreadyTodayCode = "711", OverLimitCode = "712";

    protected override PortalAnswer Answer(long gsn, long pathNumber, JsonObject parameters) => gifts.Send(gsn, pathNumber, profiles.Nickname(gsn)) switch
    {
        FriendGiftResult.Sent => Ok(new JsonObject { ["send_count"] = gifts.SentToday(gsn) }),
        FriendGiftResult.AlreadyToday => Refuse(AlreadyTodayCode),
        FriendGiftResult.OverLimit => Refuse(OverLimitCode),
        _ => Refuse(NotFriends),
    };
}
