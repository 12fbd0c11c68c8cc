using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Portal.Profiles;

namespace Matgo.LocalServer.Portal.Requests;

/// <summary>
/// The common part of the portal profile paths: each answers for the verified account only, takes
/// one method, and reads its parameters from the forwarded "params" text.
/// </summary>
public abstract class ProfileRequest(string method) : IPortalRequest
{
    public const int BadParameters = 1, NicknameTaken = 2, NicknameInvalid = 3, NotListed = 4;

    public virtual bool NeedsAccount => true;

    public PortalAnswer Handle(PortalRequest request)
    {
        if (PortalRequestText.Of(request.Body, "method") != method) return Refuse(BadParameters, "잘못된 요청입니다.");
        if (Params(PortalRequestText.Of(request.Body, "params")) is not { } p) return Refuse(BadParameters, "잘못된 요청입니다.");
        return Answer(request.Account?.Gsn ?? 0, p);
    }

    protected abstract PortalAnswer Answer(long gsn, JsonObject parameters);

    protected static PortalAnswer Ok(JsonNode value) => new(200, PortalApi.Success(value));

    /// <summary>A logic failure; <paramref name="detail"/> is the text the player reads.</summary>
    protected static PortalAnswer Refuse(int resultCode, string detail)
    {
        var value = new JsonObject { ["error_message"] = "LOGIC_FAIL", ["result_code"] = resultCode, ["error_message_detail"] = detail };
        return new PortalAnswer(200, new JsonObject { ["response_code"] = 300, ["value"] = value }.ToJsonString());
    }

    private static JsonObject? Params(string text)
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

    protected static string Text(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    /// <summary>A serial given as a number or as decimal text.</summary>
    protected static bool Serial(JsonObject o, string key, out long value)
    {
        value = 0;
        return o[key] is JsonValue v && (v.TryGetValue(out value)
            || (v.TryGetValue<string>(out var s) && long.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value)));
    }

    protected static JsonArray Areas(IEnumerable<ProfileArea> areas) =>
        new(areas.Select(a => (JsonNode)new JsonObject { ["srl"] = a.Srl, ["name"] = a.Name }).ToArray());
}
