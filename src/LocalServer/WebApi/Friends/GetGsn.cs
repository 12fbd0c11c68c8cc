/*
 * Looks up a member by recommendation code: Handle reads the code from the JSON body, asks
 * FriendRelations for its owner and answers with the account number and level, or with result 0
 * when nobody has it.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Portal.Friends;

namespace Matgo.LocalServer.WebApi.Friends;

/// <summary>"user/get_gsn" {"recommend_code"}: the member of a recommendation code, {"gsn_info": {"gsn", "lev"}}; "result" 0 when none.</summary>
public sealed class GetGsn(FriendRelations relations) : IWebApiRead
{
    public byte[] Handle(WebApiRequest request)
    {
        using var doc = JsonDocument.Parse(request.Body.ToArray());
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("recommend_code", out var v))
            throw new FormatException("user/get_gsn names no code");
        // The code may come as a JSON number or as text. NumberStyles.None admits digits only, so
        // "123" parses while "+123" or " 123" throws, as does a fraction.
        long code = v.ValueKind switch
        {
            JsonValueKind.Number when v.TryGetInt64(out var n) => n,
            JsonValueKind.String when long.TryParse(v.GetString(), NumberStyles.None, CultureInfo.InvariantCulture, out var t) => t,
            _ => throw new FormatException("user/get_gsn code is not a number"),
        };
        var gsn = relations.FindByCode(code);
        // FindByCode's 0 means no member, so the level is read only for a found one.
        var answer = gsn == 0
            ? new JsonObject { ["result"] = 0, ["key"] = "RES_GET_GSN" }
            : new JsonObject { ["result"] = 1, ["key"] = "RES_GET_GSN", ["value"] = new JsonObject { ["gsn_info"] = new JsonObject { ["gsn"] = gsn, ["lev"] = relations.Level(gsn) } } };
        return Encoding.UTF8.GetBytes(answer.ToJsonString());
    }
}
