using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.Portal.Friends;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Friends;

/// <summary>
/// "event/set_recommend" {"recommend_code": decimal text or number}: names the session's recommender
/// by the recommender's member code. "result_code" 1 linked (with "r_gsn", both gifts granted);
/// 0 the account is linked already; -1 declined ("-1"); -2 no member has the code; -5 the code is the
/// account's own. Only 1 and -1 end the offer; a body without a code is refused as malformed.
/// </summary>
public sealed class SetRecommend(RecommendLinks links) : IWebApiWrite
{
    public const int Complete = 1, AlreadyRegistered = 0, Declined = -1, NoRecommendCode = -2, MyRecommendCode = -5;

    public byte[] Write(WebApiRequest request, SqliteConnection connection)
    {
        var code = ReadCode(request.Body);
        var gsn = request.Gsn;
        if (code == -1)
        {
            RecommendLinks.Decline(connection, gsn, InventoryStore.Stamp(links.Lobby.Now));
            links.Lobby.ForgetAfterCommit(gsn);
            return Answer(Declined, 0);
        }
        var recommender = code > 0 ? FriendRelations.CodeOwner(connection, code) : 0;
        if (recommender == gsn) return Answer(MyRecommendCode, 0);
        if (recommender == 0) return Answer(NoRecommendCode, 0);
        return links.Link(connection, gsn, recommender) ? Answer(Complete, recommender) : Answer(AlreadyRegistered, 0);
    }

    private static long ReadCode(ReadOnlyMemory<byte> body)
    {
        using var doc = JsonDocument.Parse(body);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("recommend_code", out var v))
            throw new FormatException("event/set_recommend names no code");
        return v.ValueKind switch
        {
            JsonValueKind.Number when v.TryGetInt64(out var n) => n,
            JsonValueKind.String when long.TryParse(v.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var t) => t,
            _ => throw new FormatException("event/set_recommend code is not a number"),
        };
    }

    private static byte[] Answer(int code, long recommender)
    {
        var answer = new JsonObject { ["result_code"] = code };
        if (code == Complete) answer["r_gsn"] = recommender;
        return Encoding.UTF8.GetBytes(new JsonObject
        {
            ["result"] = 1, ["key"] = "RES_SET_RECOMMEND", ["value"] = new JsonObject { ["set_recommend"] = answer },
        }.ToJsonString());
    }
}
