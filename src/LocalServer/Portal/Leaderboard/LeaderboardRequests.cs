using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Matgo.LocalServer.Portal.Leaderboard;

/// <summary>
/// The portal's leaderboard paths for a verified account: the update records LocalServer's own
/// standing of the account (the posted body is checked for form only, so no client sets its score),
/// and the rank list answers {"total","list"} for the account and its friends, each under the
/// nickname and picture its profile holds, a gift possible to each friend not gifted today.
/// </summary>
public sealed class LeaderboardRequests(LeaderboardStore store, Func<long, string>? nicknameOf = null, Func<long, string>? pictureOf = null,
    Portal.Friends.FriendGifts? gifts = null)
{
    private readonly Func<long, string> nicknameOf = nicknameOf ?? (g => "손님" + PortalDirectory.UsnOf(g).ToString(CultureInfo.InvariantCulture));
    private readonly Func<long, string> pictureOf = pictureOf ?? (_ => "");

    /// <summary>The portal's code for an app-friend ranking it cannot give; the client asks the game-friends ranking instead.</summary>
    public const int FallbackCode = 700;

    public const int MaxPageSize = 100;

    private static readonly PortalAnswer BadRequest = new(200, PortalApi.Failure(300, "잘못된 요청입니다.", 400));

    public LeaderboardStore Store { get; } = store;

    /// <summary>The portal device code ("device_cd") each account's client named with its last rank list.</summary>
    public Clients.ClientCodes DeviceCodes { get; init; } = new();

    /// <summary>The update: POST with {"score": digits, "item_title": digits}.</summary>
    public PortalAnswer Update(long gsn, string method, string? paramsText)
    {
        if (method != "POST" || ParamsOf(paramsText) is not { } p || !Digits(p, "score") || !Digits(p, "item_title"))
            return BadRequest;
        var row = Store.Update(gsn);
        return new PortalAnswer(200, PortalApi.Success(new JsonObject { ["score"] = row.Score, ["item_title"] = row.Level.ToString(CultureInfo.InvariantCulture) }));
    }

    /// <summary>
    /// The rank list: POST with "start" and "size" as digit texts (0 and 50 when absent); the
    /// app-friend form is refused with 700 for an account seeded so, the game-friends form
    /// ("qn_friend_only" "Y") never.
    /// </summary>
    public PortalAnswer List(long gsn, string method, string? paramsText)
    {
        if (method != "POST" || ParamsOf(paramsText) is not { } p) return BadRequest;
        DeviceCodes.Saw(gsn, p["device_cd"] is JsonValue d && d.TryGetValue<string>(out var device) ? device : null);
        if (!Number(p, "start", 0, out var start) || !Number(p, "size", 50, out var size) || size < 1 || size > MaxPageSize)
            return BadRequest;
        var gameFriends = p["qn_friend_only"] is JsonValue q && q.TryGetValue<string>(out var only) && only == "Y";
        if (!gameFriends && Store.FallsBack(gsn)) return new PortalAnswer(200, PortalApi.Failure(300, "친구 목록을 준비하고 있습니다.", FallbackCode));
        var (total, page) = Store.Ranking(gsn, start, size);
        var gifted = gifts?.GiftedToday(gsn) ?? new HashSet<long>();
        var list = new JsonArray();
        var rank = start;
        foreach (var row in page)
        {
            rank++;
            var nickname = nicknameOf(row.Gsn);
            list.Add(new JsonObject
            {
                ["ranking"] = rank,
                ["item_title"] = row.Level.ToString(CultureInfo.InvariantCulture),
                ["score"] = row.Score,
                ["member_id"] = row.Gsn,
                ["nickname"] = nickname,
                // No contact names here: the portal knows none without the device's address book.
                ["name"] = "",
                ["profile_img_url"] = pictureOf(row.Gsn),
                ["gift_enabled"] = YN(row.Gsn != gsn && !gifted.Contains(row.Gsn)),
                ["new_friend"] = "N",
                ["active"] = "Y",
                ["member_extern_srl"] = "",
            });
        }
        return new PortalAnswer(200, PortalApi.Success(new JsonObject { ["total"] = total, ["list"] = list, ["send_count"] = gifts?.SentToday(gsn) ?? 0 }));
    }

    private static string YN(bool on) => on ? "Y" : "N";

    private static JsonObject? ParamsOf(string? text)
    {
        try
        {
            return JsonNode.Parse(string.IsNullOrWhiteSpace(text) ? "{}" : text) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static bool Digits(JsonObject p, string key) =>
        p[key] is JsonValue v && v.TryGetValue<string>(out var s) && s.Length is > 0 and <= 19 && s.All(char.IsAsciiDigit);

    private static bool Number(JsonObject p, string key, int fallback, out int value)
    {
        value = fallback;
        if (p[key] is null) return true;
        return Digits(p, key) && int.TryParse(((JsonValue)p[key]!).GetValue<string>(), NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }
}
