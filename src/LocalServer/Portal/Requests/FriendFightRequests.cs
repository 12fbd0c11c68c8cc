using System.Globalization;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Portal.Friends;

namespace Matgo.LocalServer.Portal.Requests;

/// <summary>GET "/apps/friend/{gsn}/status": whether the named member is the account's friend, and whether either side blocked the other.</summary>
public sealed class FriendStatus(FriendRelations relations) : FriendPortalRequest("GET")
{
    protected override PortalAnswer Answer(long gsn, long pathNumber, JsonObject parameters)
    {
        if (!relations.IsMember(pathNumber)) return Refuse(NoSuchPlayer);
        var (friend, blocked) = relations.Relation(gsn, pathNumber);
        var blockedBack = relations.Relation(pathNumber, gsn).Blocked;
        return Ok(new JsonObject { ["friend"] = friend, ["blind"] = blocked || blockedBack });
    }
}

/// <summary>
/// POST "/fcm/554/friend" {"member_ids", "message", "payload"}: a push to the listed friends'
/// devices, kept one row each. A list naming anyone but the account's friends, or a payload that is
/// no friend-fight invitation ("fight|" and its JSON), is refused and nothing is kept.
/// </summary>
public sealed class FriendPush(FriendPushes pushes) : FriendPortalRequest("POST")
{
    public const string Prefix = "fight|";

    protected override PortalAnswer Answer(long gsn, long pathNumber, JsonObject parameters)
    {
        var ids = Text(parameters, "member_ids").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var targets = new List<long>();
        foreach (var id in ids)
        {
            if (!long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var to) || to == gsn) return Refuse(Refused);
            if (!targets.Contains(to)) targets.Add(to);
        }
        var payload = Text(parameters, "payload");
        if (!payload.StartsWith(Prefix, StringComparison.Ordinal) || !IsOwnInvitation(payload[Prefix.Length..], gsn)) return Refuse(Refused);
        return pushes.Send(gsn, targets, payload) ? Ok(new JsonObject { ["count"] = targets.Count }) : Refuse(Refused);
    }

    private static string Text(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    // The invitation inside must be the account's own: its "sender" is the account.
    private static bool IsOwnInvitation(string json, long gsn)
    {
        try
        {
            return JsonNode.Parse(json) is JsonObject o && o["sender"] is JsonValue v
                && (v.TryGetValue<string>(out var s) ? s == gsn.ToString(CultureInfo.InvariantCulture) : v.TryGetValue<long>(out var n) && n == gsn);
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }
}
