using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Portal.Friends;
using Matgo.LocalServer.Portal.Profiles;

namespace Matgo.LocalServer.Portal.Requests;

/// <summary>
/// The common part of the portal's friend paths: the verified account only, one method, parameters
/// from the forwarded "params" text, refusals as {"response_code": 300, "value": {"result_code": text}}.
/// </summary>
public abstract class FriendPortalRequest(string method) : IPortalRequest
{
    public const string NoSuchPlayer = "110", AlreadyFriends = "205", OverLimit = "210", Blocked = "215", Refused = "100";

    public bool NeedsAccount => true;

    public PortalAnswer Handle(PortalRequest request)
    {
        if (PortalRequestText.Of(request.Body, "method") != method || request.Account is not { } account) return Refuse(Refused);
        JsonObject? p;
        try
        {
            var text = PortalRequestText.Of(request.Body, "params");
            p = JsonNode.Parse(string.IsNullOrWhiteSpace(text) ? "{}" : text) as JsonObject;
        }
        catch (JsonException)
        {
            p = null;
        }
        return p == null ? Refuse(Refused) : Answer(account.Gsn, request.PathNumber, p);
    }

    protected abstract PortalAnswer Answer(long gsn, long pathNumber, JsonObject parameters);

    protected static PortalAnswer Ok(JsonNode? value) => new(200, PortalApi.Success(value));

    protected static PortalAnswer Refuse(string resultCode) =>
        new(200, new JsonObject { ["response_code"] = 300, ["value"] = new JsonObject { ["error_message"] = "LOGIC_FAIL", ["result_code"] = resultCode } }.ToJsonString());

    protected static JsonArray Members(IEnumerable<PortalFriend> friends) =>
        new(friends.Select(f => (JsonNode)new JsonObject { ["member_id"] = f.Gsn, ["nickname"] = f.Nickname, ["profile_img_url"] = f.ImageUrl }).ToArray());
}

/// <summary>GET "/apps/554/friendsAll": the account's friends; "phone_auth_cd" "DEL" until the account consented to contact mapping.</summary>
public sealed class FriendsAll(FriendRelations relations, Contacts.PhoneContacts phones) : FriendPortalRequest("GET")
{
    protected override PortalAnswer Answer(long gsn, long pathNumber, JsonObject parameters)
    {
        var list = new JsonArray(relations.Friends(gsn).Select(f => (JsonNode)new JsonObject
        {
            ["member_id"] = f.Gsn, ["profile_img_url"] = f.ImageUrl, ["nickname"] = f.Nickname, ["feeling"] = "",
            ["recent_login_dt"] = 0, ["friend_accept_cd"] = "GAME", ["email"] = f.PortalId,
        }).ToArray());
        return Ok(new JsonObject { ["list"] = list, ["phone_auth_cd"] = phones.Consent(gsn).Mapping ? "Y" : "DEL" });
    }
}

/// <summary>POST "/frnd_reqs/make/one_way/{gsn}" and "/frnd_reqs/make/{gsn}": a friendship with the named member, both ways.</summary>
public sealed class FriendMake(FriendRelations relations) : FriendPortalRequest("POST")
{
    protected override PortalAnswer Answer(long gsn, long pathNumber, JsonObject parameters) => relations.Request(gsn, pathNumber) switch
    {
        FriendRequestResult.Made => Ok(true),
        FriendRequestResult.NoSuchPlayer => Refuse(NoSuchPlayer),
        FriendRequestResult.AlreadyFriends => Refuse(AlreadyFriends),
        FriendRequestResult.OverLimit => Refuse(OverLimit),
        FriendRequestResult.Blocked => Refuse(Blocked),
        _ => Refuse(Refused),
    };
}

/// <summary>GET "/contact/friends/blocked/listAll": whom the account blocked.</summary>
public sealed class FriendBlockedList(FriendRelations relations) : FriendPortalRequest("GET")
{
    protected override PortalAnswer Answer(long gsn, long pathNumber, JsonObject parameters) =>
        Ok(new JsonObject { ["list"] = Members(relations.Blocked(gsn)) });
}

/// <summary>POST "/contact/friends/{gsn}/setBlock" {"block"}: blocks one of the account's friends or unblocks one it blocked.</summary>
public sealed class FriendSetBlock(FriendRelations relations) : FriendPortalRequest("POST")
{
    protected override PortalAnswer Answer(long gsn, long pathNumber, JsonObject parameters)
    {
        if (parameters["block"] is not JsonValue v || !v.TryGetValue<bool>(out var block)) return Refuse(Refused);
        return relations.SetBlock(gsn, pathNumber, block) ? Ok(true) : Refuse(Refused);
    }
}

/// <summary>POST "/contact/friends/block/list" {"data": {"block_list": [{"member_id", "block": false}]}}: up to five of the account's own blocks lifted, all or none.</summary>
public sealed class FriendRevokeBlocks(FriendRelations relations) : FriendPortalRequest("POST")
{
    protected override PortalAnswer Answer(long gsn, long pathNumber, JsonObject parameters)
    {
        if (parameters["data"]?["block_list"] is not JsonArray list || list.Count > FriendRelations.MaxRevokes) return Refuse(Refused);
        var targets = new List<long>();
        foreach (var node in list)
        {
            if (node is not JsonObject o || o["block"] is not JsonValue b || !b.TryGetValue<bool>(out var block) || block) return Refuse(Refused);
            try
            {
                targets.Add(ProfileSeed.Number(o["member_id"] ?? throw new FormatException("no member_id"), "member_id"));
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException)
            {
                return Refuse(Refused);
            }
        }
        return relations.Revoke(gsn, targets) ? Ok(true) : Refuse(Refused);
    }
}

/// <summary>
/// GET "/members/51596/search_by_id" {"id"}: the member of a portal id with its level as text; a
/// word that names no portal id finds the member of that nickname (a guest met at a table has no id).
/// </summary>
public sealed class MemberSearchById(FriendRelations relations) : FriendPortalRequest("GET")
{
    protected override PortalAnswer Answer(long gsn, long pathNumber, JsonObject parameters)
    {
        var id = parameters["id"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";
        // Only the characters a portal id has reach the id query; the nickname query takes a parameter.
        long found = FriendRelations.IsPortalId(id) ? relations.FindById(id) : 0;
        if (found <= 0) found = relations.FindByNickname(id);
        if (found <= 0) return Refuse(NoSuchPlayer);
        return Ok(new JsonObject { ["member_id"] = found, ["level"] = FriendRelations.Text(relations.Level(found)) });
    }
}

/// <summary>
/// GET "/members/profile/{gsn}/selectAll": another member's profile with its relation to the account;
/// a number that is no member (or a withdrawn one) is refused "110".
/// </summary>
public sealed class MemberProfileAll(FriendRelations relations, MemberProfileStore profiles, ProfileCatalog catalog) : FriendPortalRequest("GET")
{
    protected override PortalAnswer Answer(long gsn, long pathNumber, JsonObject parameters)
    {
        if (!relations.IsMember(pathNumber)) return Refuse(NoSuchPlayer);
        var p = profiles.Get(pathNumber);
        var (district, county) = ProfileSelect.GeoNames(catalog, p);
        var (friend, blocked) = relations.Relation(gsn, pathNumber);
        return Ok(new JsonObject
        {
            ["member_id"] = p.Gsn, ["nickname"] = p.Nickname, ["name"] = "", ["gender"] = p.Gender, ["profile_img_url"] = p.ImageUrl,
            ["district_name"] = district ?? "", ["county_name"] = county ?? "",
            ["default_img_yn"] = p.ImageUrl.Length == 0 ? "Y" : "N",
            ["default_nickname_yn"] = profiles.HasGeneratedNickname(p) ? "Y" : "N",
            ["friend_yn"] = friend || blocked ? "Y" : "N", ["friend_blind"] = blocked ? "Y" : "N", ["friend_cd"] = "GAME",
        });
    }
}

/// <summary>GET "/apps/friend/51596/knows/me" {"start", "size"}: who added the account one way, neither befriended nor refused back.</summary>
public sealed class KnowMeList(FriendKnowMe knowMe) : FriendPortalRequest("GET")
{
    protected override PortalAnswer Answer(long gsn, long pathNumber, JsonObject parameters)
    {
        if (!Count(parameters, "start", 0, out var start) || !Count(parameters, "size", 10, out var size)) return Refuse(Refused);
        var list = new JsonArray(knowMe.List(gsn, start, size).Select(k => (JsonNode)new JsonObject
        {
            ["member_id"] = k.Gsn, ["nickname"] = k.Nickname, ["profile_img_url"] = k.ImageUrl,
            ["level"] = FriendRelations.Text(k.Level), ["crt_dt"] = k.CreatedMs,
        }).ToArray());
        return Ok(new JsonObject { ["list"] = list });
    }

    private static bool Count(JsonObject p, string key, int fallback, out int value)
    {
        value = fallback;
        if (p[key] is null) return true;
        return p[key] is JsonValue v && v.TryGetValue<int>(out value) && value >= 0;
    }
}

/// <summary>POST "/apps/friend/{gsn}/refuse": the account refuses one who added it; an entry it does not have is refused.</summary>
public sealed class KnowMeRefuse(FriendKnowMe knowMe) : FriendPortalRequest("POST")
{
    protected override PortalAnswer Answer(long gsn, long pathNumber, JsonObject parameters) =>
        knowMe.Refuse(gsn, pathNumber) ? Ok(true) : Refuse(NoSuchPlayer);
}
