using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Friends;

/// <summary>
/// "social/req" {"friends": "gsn|nickname,...", "gifter_nick"}: asks the named friends for help, one
/// "sos" gift each, all or none. "result" 1 when sent, else 0 with "result_code" (<see cref="SosRequestResult"/>);
/// the nicknames of the body are not trusted: the gifts carry the stored ones.
/// </summary>
public sealed class SocialReq(SosRequests sos) : IWebApiWrite
{
    public const string Key = "RES_SOCIAL_REQ";

    public byte[] Write(WebApiRequest request, SqliteConnection connection)
    {
        var friends = Friends(request);
        var result = sos.Request(connection, request.Gsn, friends);
        var value = new JsonObject { ["result_code"] = (int)result };
        if (result == SosRequestResult.Sent) value["req_cnt"] = friends.Count;
        return Inventory.InventoryAnswers.Answer(Key, value, result == SosRequestResult.Sent ? 1 : 0);
    }

    /// <summary>The friends named, in order; a name twice, a missing or malformed list is a bad request.</summary>
    public static IReadOnlyCollection<long> Friends(WebApiRequest request)
    {
        using var doc = Inventory.InventoryAnswers.Body(request, "social/req");
        if (!doc.RootElement.TryGetProperty("friends", out var list) || list.ValueKind != JsonValueKind.String)
            throw new FormatException("social/req names no friends");
        var text = list.GetString()!;
        var friends = new List<long>();
        if (text.Length == 0) return friends;
        foreach (var entry in text.Split(','))
        {
            var bar = entry.IndexOf('|');
            var number = bar < 0 ? entry : entry[..bar];
            if (!long.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var gsn) || gsn <= 0)
                throw new FormatException("social/req friend is not a number");
            if (friends.Contains(gsn)) throw new FormatException("social/req names a friend twice");
            friends.Add(gsn);
            if (friends.Count > SosRequests.CountPerOne) break;
        }
        return friends;
    }
}
